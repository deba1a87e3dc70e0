/*
 * Projects one table of three leagues into two sheets, one for distance challenges and one for
 * score challenges. Both take the same unlock level, reward, experience and timer, and each adds
 * the goal columns of its own record, so a change to a shared value reaches both sheets.
 */
using Game.Data.DailyChallenge;
using Game.Data.SheetAssets;

namespace Content.DataSheetObjects;

/// <summary>The rows of the two daily-challenge league assets: Bronze from level 1, Silver from 8, Gold from 15.</summary>
internal static class LeagueRows
{
    /// <summary>
    /// Position sets identity: entry i becomes enum value i + 1 in both challenge enums, so the
    /// entry unlocked at level 8, at index 1, is cast from 2. Reordering entries therefore gives an
    /// identifier another league's numbers.
    /// </summary>
    private static readonly (int unlock, int segments, int distance, int score, int scoreGap, RewardDataIdentifier reward, int xpWin, int xpLose, float timer)[] Leagues =
    {
        (1, 6, 1200, 25000, 2500, RewardDataIdentifier.TimeChallengeLeagueBronze, 60, 20, 120f),
        (8, 8, 1800, 45000, 4000, RewardDataIdentifier.TimeChallengeLeagueSilver, 120, 40, 150f),
        (15, 10, 2500, 70000, 6000, RewardDataIdentifier.TimeChallengeLeagueGold, 240, 80, 180f),
    };

    public static DailyDistanceChallengeModel Distance() => new()
    {
        dataSheetRecordsRaw = SheetAssetContent.Indexed(Leagues.Select((l, i) => new DailyDistanceChallengeRecordRaw
        {
            identifier = SheetAssetContent.Text((DailyDistanceChallengeIdentifier)(i + 1)),
            unlocklevel = l.unlock, tracksegments = l.segments, targetdistance = l.distance,
            rewarddataidentifierwinner = SheetAssetContent.Text(l.reward),
            experiencewinner = l.xpWin, experienceloser = l.xpLose, timerduration = l.timer,
        })),
    };

    public static DailyScoreChallengeModel Score() => new()
    {
        dataSheetRecordsRaw = SheetAssetContent.Indexed(Leagues.Select((l, i) => new DailyScoreChallengeRecordRaw
        {
            identifier = SheetAssetContent.Text((DailyScoreChallengeIdentifier)(i + 1)),
            unlocklevel = l.unlock, maxscoredifference = l.scoreGap, targetscore = l.score,
            rewarddataidentifierwinner = SheetAssetContent.Text(l.reward),
            experiencewinner = l.xpWin, experienceloser = l.xpLose, timerduration = l.timer,
        })),
    };
}
