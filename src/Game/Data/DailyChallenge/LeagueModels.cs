/*
 * Answers which daily-challenge leagues a player level opens, for the distance and the score sheet
 * alike. Each model builds its records from raw rows and passes them to the shared LeagueQueries,
 * which relies only on a record's league and unlock level. The highest and newly unlocked queries
 * use the level the caller passes, whereas the unlocked test reads the current player's level from
 * GameController.PlayerData.
 */
using Game.Core;
using Game.Data.Player;
using Game.Data.SheetAssets;

namespace Game.Data.DailyChallenge;

/// <summary>The league queries both league sheets answer over their records.</summary>
internal static class LeagueQueries
{
    /// <summary>The league with the largest unlock level not above the player level (the first among equals); Bronze when none is open.</summary>
    public static DailyChallengeLeague GetHighestUnlockedLeague<T>(IReadOnlyList<T> records, int playerLevel) where T : ILeagueRecord
    {
        T? best = default;
        // Needed because the default of T is not null when T is a value type, so best alone cannot
        // show that nothing matched.
        bool found = false;
        foreach (var record in records)
        {
            if (record.unlockLevel > playerLevel) continue;
            // The strict comparison keeps the earlier of equal records, and rows may come in any
            // order. With unlock levels 1, 5, 5, 9 and player level 6, the first 5 wins.
            if (!found || record.unlockLevel > best!.unlockLevel) { best = record; found = true; }
        }
        return found ? best!.league : DailyChallengeLeague.Bronze;
    }

    /// <summary>
    /// Matches the exact level only, so after a jump from 4 to 6 a record at 5 is found only by
    /// asking for 5 too.
    /// </summary>
    public static List<T> GetNewlyUnlockedRecords<T>(IReadOnlyList<T> records, int playerLevel) where T : ILeagueRecord =>
        records.WhereSafeList(r => r.unlockLevel == playerLevel);

    /// <summary>
    /// Reaching the unlock level is enough, which agrees with the highest-league search.
    /// </summary>
    public static bool IsUnlocked(ILeagueRecord record) => GameController.PlayerData.Experience.PlayerLevel >= record.unlockLevel;
}

/// <summary>The distance leagues of the time challenge.</summary>
public sealed class DailyDistanceChallengeModel : DataSheetModel<DailyDistanceChallengeRecord, DailyDistanceChallengeRecordRaw, DailyDistanceChallengeIdentifier>
{
    public override DataSheetType GetDataSheetType() => DataSheetType.DailyDistanceChallenge;
    public override int IdentifierToInt(DailyDistanceChallengeIdentifier identifier) => (int)identifier;
    public override DailyDistanceChallengeRecord CreateDataSheetRecordInstance(DailyDistanceChallengeRecordRaw recordRaw) => new(recordRaw);

    public DailyChallengeLeague GetHighestUnlockedLeague(int playerLevel) => LeagueQueries.GetHighestUnlockedLeague(Records, playerLevel);
    public List<DailyDistanceChallengeRecord> GetNewlyUnlockedRecords(int playerLevel) => LeagueQueries.GetNewlyUnlockedRecords(Records, playerLevel);
    public bool IsLeagueUnlocked(DailyDistanceChallengeIdentifier identifier) => LeagueQueries.IsUnlocked(GetDataSheetRecord(identifier));
}

/// <summary>The score leagues of the score challenge.</summary>
public sealed class DailyScoreChallengeModel : DataSheetModel<DailyScoreChallengeRecord, DailyScoreChallengeRecordRaw, DailyScoreChallengeIdentifier>
{
    public override DataSheetType GetDataSheetType() => DataSheetType.DailyScoreChallenge;
    /// <summary>
    /// The cast passes on the enum's declared number, so Gold gives 3; renumbering the enum changes
    /// this result.
    /// </summary>
    public override int IdentifierToInt(DailyScoreChallengeIdentifier identifier) => (int)identifier;
    public override DailyScoreChallengeRecord CreateDataSheetRecordInstance(DailyScoreChallengeRecordRaw recordRaw) => new(recordRaw);

    public DailyChallengeLeague GetHighestUnlockedLeague(int playerLevel) => LeagueQueries.GetHighestUnlockedLeague(Records, playerLevel);
    public List<DailyScoreChallengeRecord> GetNewlyUnlockedRecords(int playerLevel) => LeagueQueries.GetNewlyUnlockedRecords(Records, playerLevel);
    public bool IsLeagueUnlocked(DailyScoreChallengeIdentifier identifier) => LeagueQueries.IsUnlocked(GetDataSheetRecord(identifier));
}
