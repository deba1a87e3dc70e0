/*
 * Upgrades a save in place by comparing its version stamp with the version at which a step was
 * introduced. The public entry points pass their own edition and the running one to Migrate, which
 * does nothing when the two differ. Otherwise the steps run from the oldest threshold to the
 * newest, and the save is then stamped with the running version. The stamp is what keeps a step
 * from running again, which matters because level shifts and renames give other results on a
 * second pass. The tables in the other part of the class drive the renames.
 */
using Engine.Platform;
using Game.Core;

namespace Game.Data.Player;

/// <summary>Brings a loaded save up to the running version of the running edition, then stamps it.</summary>
public static partial class PlayerDataMigrator
{
    public static void MigrateBZ(PlayerData save) => Migrate(save, GameType.BrenvoltZorra, KZConstants.GAME_TYPE, AppInfo.Version);

    public static void MigrateOstra(PlayerData save) => Migrate(save, GameType.Ostra, KZConstants.GAME_TYPE, AppInfo.Version);

    public static void MigrateLumo(PlayerData save) => Migrate(save, GameType.Original, KZConstants.GAME_TYPE, AppInfo.Version);

    /// <summary>The migration of the given running edition.</summary>
    public static void MigrateForEdition(PlayerData save, GameType edition)
    {
        // Any edition other than Original and Ostra takes the MigrateBZ path.
        switch (edition)
        {
            case GameType.Original: MigrateLumo(save); break;
            case GameType.Ostra: MigrateOstra(save); break;
            default: MigrateBZ(save); break;
        }
    }

    /// <summary>Runs the steps of <paramref name="own"/> when it is the running edition; the version tests use the stamp as it was at the start.</summary>
    internal static void Migrate(PlayerData save, GameType own, GameType running, string runningVersion)
    {
        if (own != running) return;
        // Without a stamp Below answers false for every threshold, so such a save skips all the
        // steps and is only stamped at the end.
        var stored = save.PlayerDataGameVersion;
        bool Below(string version) => stored != null && VersionComparer.CompareVersions(stored, version) < 0;
        switch (own)
        {
            case GameType.BrenvoltZorra:
                if (Below("2.0.0")) UpdateBrenvoltZorraIdentifiers(save);
                if (Below("2.42.0")) FoldStatistics(save);
                if (Below("2.42.0"))
                {
                    Log.Info("PlayerDataMigrator:MigrateBZ Migrating SaveData -- BZ_Level_Changes_01");
                    // Level 16 becomes 21 and level 30 becomes 35, while ids outside 16 to 30
                    // stay. A second run would move 16 on to 26, so this must stay behind its
                    // version test.
                    ShiftLevels(save, id => id is >= 16 and <= 30 ? id + 5 : id);
                }
                if (Below("2.50.0")) DetermineReachedMilestones(save);
                break;
            case GameType.Ostra:
                if (Below("1.38.0"))
                {
                    Log.Info("PlayerDataMigrator:MigrateOstra Migrating SaveData -- Ostra_Level_Changes_01");
                    // The switch looks at the old id once, so 11 becomes 21 and is not then caught
                    // by the second range. Old 21 becomes 41 and old 30 becomes 50.
                    ShiftLevels(save, id => id switch { >= 11 and <= 20 => id + 10, >= 21 and <= 30 => id + 20, _ => id });
                }
                if (Below("1.42.0")) FoldStatistics(save);
                if (Below("1.50.0")) DetermineReachedMilestones(save);
                break;
            default:
                if (Below("3.42.0")) FoldStatistics(save);
                if (Below("3.50.0")) DetermineReachedMilestones(save);
                break;
        }
        // Stamping comes last, so a step that throws leaves the old version on the save.
        save.PlayerDataGameVersion = runningVersion;
    }

    /// <summary>
    /// Unlocks and scores refer to levels by the same ids, so both lists go through one function;
    /// shifting only one would attach scores to the wrong levels.
    /// </summary>
    private static void ShiftLevels(PlayerData save, Func<int, int> shift)
    {
        foreach (var unlock in save.WorldmapUnlocks.data) unlock.levelIdentifier = shift(unlock.levelIdentifier);
        foreach (var score in save.LevelScores.levelScores) score.levelIdentifier = shift(score.levelIdentifier);
    }

    /// <summary>
    /// Takes the larger of the two counters instead of their sum: 12 in the statistics and 40 on
    /// the save give 40. Running it again changes nothing.
    /// </summary>
    private static void FoldStatistics(PlayerData save)
    {
        var stats = save.PlayerStatistics;
        stats.numberOfTimesStartedAnyRace = Math.Max(stats.numberOfTimesStartedAnyRace, save.NumberOfTimesStartedAnyRace);
        stats.numberOfTimesStartedDailyChallengeRace = Math.Max(stats.numberOfTimesStartedDailyChallengeRace, save.NumberOfTimesStartedDailyChallenge);
        stats.numberOfTimesStartedNormalRace = Math.Max(stats.numberOfTimesStartedNormalRace, save.NumberOfTimesStartedNormalRace);
    }

    /// <summary>
    /// Zero is read as "not set yet". The levels below PreviousLevel are then counted as paid,
    /// three milestones per level: level 5 gives 5 * 3 - 3 = 12, and level 1 gives 0. Milestones
    /// already crossed inside the current level stay open for payment.
    /// </summary>
    public static void DetermineReachedMilestones(PlayerData save)
    {
        var xp = save.Experience;
        if (xp.PreviousMilestone == 0) xp.PreviousMilestone = xp.PreviousLevel * 3 - 3;
    }

    /// <summary>
    /// Ids are looked up once and the result is not looked up again. CH_FemaleAngel becomes
    /// CH_AngelGirl, which is itself an old id leading to CH_DressGirl_02, so a second run would
    /// change the character. Ids missing from the tables are kept.
    /// </summary>
    public static void UpdateBrenvoltZorraIdentifiers(PlayerData save)
    {
        Log.Info(string.Format("Starting Savegame Upgrade from version {0} to 2.x", save.PlayerDataGameVersion));
        foreach (var unlock in save.CharacterUnlocks.playerCharacterUnlocks)
        {
            if (!CharacterTable.TryGetValue(unlock.identifier, out var renamed)) continue;
            Log.Info(string.Format("Replacing Character identifier '{0}' with '{1}'", unlock.identifier, renamed));
            unlock.identifier = renamed;
        }
        foreach (var unlock in save.RideUnlocks.playerRideUnlocks)
        {
            if (!RideTable.TryGetValue(unlock.identifier, out var renamed)) continue;
            Log.Info(string.Format("Replacing Ride identifier '{0}' with '{1}'", unlock.identifier, renamed));
            unlock.identifier = renamed;
        }
        // The selection stores its own id, so it needs the same rename as the unlocks to keep
        // pointing at an unlocked skin. It may be null, and is then left alone.
        var character = save.CharacterSkinSelections.mainSelectedSkin;
        if (character != null && CharacterTable.TryGetValue(character.identifier, out var newCharacter))
        {
            Log.Info(string.Format("Replacing Selected Character identifier '{0}' with '{1}'", character.identifier, newCharacter));
            character.identifier = newCharacter;
        }
        var ride = save.RideSkinSelections.mainSelectedSkin;
        if (ride != null && RideTable.TryGetValue(ride.identifier, out var newRide))
        {
            Log.Info(string.Format("Replacing Selected Ride identifier '{0}' with '{1}'", ride.identifier, newRide));
            ride.identifier = newRide;
        }
    }
}
