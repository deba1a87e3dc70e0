using Game.Core;
using Game.Data.DailyChallenge;
using Game.Data.Rewards;
using Game.Data.SheetAssets;

namespace Game.Race.DailyChallenge;

/// <summary>
/// The per-league rules of the daily challenge (time limit, experience, reward, target, track count, unlock
/// level, matchmaking score band, names), read from the league sheet of the build's challenge kind.
/// </summary>
public static class DailyChallengeModel
{
    public const string DAILYCHALLENGE_LOCALIZATIONKEY_BRONZE = "dailychallenge_league_bronze";
    public const string DAILYCHALLENGE_LOCALIZATIONKEY_SILVER = "dailychallenge_league_silver";
    public const string DAILYCHALLENGE_LOCALIZATIONKEY_GOLD = "dailychallenge_league_gold";

    private static DailyChallengeType Type => KZConstants.DAILYCHALLENGE_TYPE;

    private static bool IsDistance => Type switch
    {
        DailyChallengeType.TimeChallenge => true,
        DailyChallengeType.ScoreChallenge => false,
        _ => throw new ArgumentException(string.Format("invalid DailyChallengeType {0}", Type)),
    };

    private static DailyDistanceChallengeRecord DistanceRow(DailyChallengeLeague league) =>
        DataSheetManager.DailyDistanceChallengeModel.GetDataSheetRecord(ToDistanceIdentifier(league));

    private static DailyScoreChallengeRecord ScoreRow(DailyChallengeLeague league) =>
        DataSheetManager.DailyScoreChallengeModel.GetDataSheetRecord(ToScoreIdentifier(league));

    /// <summary>The race's time limit in seconds.</summary>
    public static float GetTimerDuration(DailyChallengeLeague league) => IsDistance ? DistanceRow(league).timerDuration : ScoreRow(league).timerDuration;

    /// <summary>
    /// The race's time limit in seconds without throwing: false (and 0) outside a world, without the league
    /// sheets, or for a league the sheet has no row for.
    /// </summary>
    public static bool TryGetTimerDuration(DailyChallengeLeague league, out float seconds)
    {
        seconds = 0f;
        if (!Engine.Core.World.HasCurrent || league is not (DailyChallengeLeague.Bronze or DailyChallengeLeague.Silver or DailyChallengeLeague.Gold)) return false;
        var sheets = DataSheetManager.Instance;
        if (IsDistance)
        {
            DailyDistanceChallengeRecord? row = null;
            if (sheets?.DailyDistanceChallengeModelInternal?.TryGetDataSheetRecord(ToDistanceIdentifier(league), out row) != true || row == null) return false;
            seconds = row.timerDuration;
            return true;
        }
        DailyScoreChallengeRecord? scoreRow = null;
        if (sheets?.DailyScoreChallengeModelInternal?.TryGetDataSheetRecord(ToScoreIdentifier(league), out scoreRow) != true || scoreRow == null) return false;
        seconds = scoreRow.timerDuration;
        return true;
    }

    public static int GetExperienceWinner(DailyChallengeLeague league) => IsDistance ? DistanceRow(league).experienceWinner : ScoreRow(league).experienceWinner;

    public static int GetExperienceLoser(DailyChallengeLeague league) => IsDistance ? DistanceRow(league).experienceLoser : ScoreRow(league).experienceLoser;

    /// <summary>The distance (time challenge) or score (score challenge) a race aims at.</summary>
    public static int GetTargetValue(DailyChallengeLeague league) => IsDistance ? DistanceRow(league).targetDistance : ScoreRow(league).targetScore;

    /// <summary>The number of endless tracks of a league race; only the distance leagues have one.</summary>
    public static int GetTrackSize(DailyChallengeLeague league)
    {
        if (Type != DailyChallengeType.TimeChallenge)
            throw new ArgumentException(string.Format("trying to GetTrackSize with invalid DailyChallengeType {0}", Type));
        return DistanceRow(league).trackSegments;
    }

    public static int GetUnlockLevel(DailyChallengeLeague league) => IsDistance ? DistanceRow(league).unlockLevel : ScoreRow(league).unlockLevel;

    /// <summary>A new reward built from the league's winner reward row.</summary>
    public static DataReward GetRewardWinner(DailyChallengeLeague league)
    {
        var row = IsDistance ? DistanceRow(league).rewardDataWinner : ScoreRow(league).rewardDataWinner;
        return row == null ? new DataReward() : new DataReward(row);
    }

    /// <summary>The width of the matchmaking score band; always read from the score sheet.</summary>
    public static int GetMaxScoreDifference(DailyChallengeLeague league) => ScoreRow(league).maxscoredifference;

    /// <summary>Whether the player's current level reaches the league's unlock level.</summary>
    public static bool IsLeagueUnlocked(DailyChallengeLeague league) => IsDistance
        ? DataSheetManager.DailyDistanceChallengeModel.IsLeagueUnlocked(ToDistanceIdentifier(league))
        : DataSheetManager.DailyScoreChallengeModel.IsLeagueUnlocked(ToScoreIdentifier(league));

    public static DailyChallengeLeague GetHighestUnlockedLeague(int playerLevel) => IsDistance
        ? DataSheetManager.DailyDistanceChallengeModel.GetHighestUnlockedLeague(playerLevel)
        : DataSheetManager.DailyScoreChallengeModel.GetHighestUnlockedLeague(playerLevel);

    /// <summary>The highest league open at the player's current experience level.</summary>
    public static DailyChallengeLeague GetHighestUnlockedLeague() => GetHighestUnlockedLeague(GameController.PlayerData.Experience.PlayerLevel);

    public static string GetLocalizationKey(DailyChallengeLeague league) => league switch
    {
        DailyChallengeLeague.Bronze => DAILYCHALLENGE_LOCALIZATIONKEY_BRONZE,
        DailyChallengeLeague.Silver => DAILYCHALLENGE_LOCALIZATIONKEY_SILVER,
        DailyChallengeLeague.Gold => DAILYCHALLENGE_LOCALIZATIONKEY_GOLD,
        _ => throw new ArgumentException(string.Format("trying to GetLocalizationKey with invalid DailyChallengeLeague {0}", league)),
    };

    /// <summary>Appends the leagues that open at the player's current level to the reward's other prizes, comma-separated.</summary>
    public static void AddLeaguesUnlockedForPlayerLevel(DataReward reward)
    {
        int level = GameController.PlayerData.Experience.PlayerLevel;
        var identifiers = IsDistance
            ? DataSheetManager.DailyDistanceChallengeModel.GetNewlyUnlockedRecords(level).Select(r => r.identifier.GetIdentifier())
            : DataSheetManager.DailyScoreChallengeModel.GetNewlyUnlockedRecords(level).Select(r => r.identifier.GetIdentifier());
        foreach (var identifier in identifiers)
        {
            if (!string.IsNullOrEmpty(reward.otherPrizes)) reward.otherPrizes += ",";
            reward.otherPrizes += identifier;
        }
    }

    private static DailyDistanceChallengeIdentifier ToDistanceIdentifier(DailyChallengeLeague league) => league switch
    {
        DailyChallengeLeague.Bronze => DailyDistanceChallengeIdentifier.Bronze,
        DailyChallengeLeague.Silver => DailyDistanceChallengeIdentifier.Silver,
        DailyChallengeLeague.Gold => DailyDistanceChallengeIdentifier.Gold,
        _ => throw new MissingMemberException(string.Format("Missing conversion from DailyChallengeLeague to DailyTimeChallengeIdentifier for {0}", league)),
    };

    private static DailyScoreChallengeIdentifier ToScoreIdentifier(DailyChallengeLeague league) => league switch
    {
        DailyChallengeLeague.Bronze => DailyScoreChallengeIdentifier.Bronze,
        DailyChallengeLeague.Silver => DailyScoreChallengeIdentifier.Silver,
        DailyChallengeLeague.Gold => DailyScoreChallengeIdentifier.Gold,
        _ => throw new MissingMemberException(string.Format("Missing conversion from DailyChallengeLeague to DailyScoreChallengeIdentifier for {0}", league)),
    };
}
