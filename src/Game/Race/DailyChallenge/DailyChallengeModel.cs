using Game.Data.DailyChallenge;
using Game.Data.SheetAssets;

namespace Game.Race.DailyChallenge;

/// <summary>The league questions of the daily challenge, over the league sheet of the build's challenge kind.</summary>
public static class DailyChallengeModel
{
    public static DailyChallengeLeague GetHighestUnlockedLeague(int playerLevel) =>
        KZConstants.DAILYCHALLENGE_TYPE == DailyChallengeType.ScoreChallenge
            ? DataSheetManager.DailyScoreChallengeModel.GetHighestUnlockedLeague(playerLevel)
            : DataSheetManager.DailyDistanceChallengeModel.GetHighestUnlockedLeague(playerLevel);

    /// <summary>The number of track segments of a league race; only the distance leagues have one.</summary>
    public static int GetTrackSize(DailyChallengeLeague league)
    {
        if (KZConstants.DAILYCHALLENGE_TYPE != DailyChallengeType.TimeChallenge)
            throw new ArgumentException(string.Format("trying to GetTrackSize with invalid DailyChallengeType {0}", KZConstants.DAILYCHALLENGE_TYPE));
        return DataSheetManager.DailyDistanceChallengeModel.GetDataSheetRecord(ToDistanceIdentifier(league)).trackSegments;
    }

    private static DailyDistanceChallengeIdentifier ToDistanceIdentifier(DailyChallengeLeague league) => league switch
    {
        DailyChallengeLeague.Bronze => DailyDistanceChallengeIdentifier.Bronze,
        DailyChallengeLeague.Silver => DailyDistanceChallengeIdentifier.Silver,
        DailyChallengeLeague.Gold => DailyDistanceChallengeIdentifier.Gold,
        _ => throw new MissingMemberException(string.Format("Missing conversion from DailyChallengeLeague to DailyTimeChallengeIdentifier for {0}", league)),
    };
}
