/*
 * Checks how a save from an older game version is brought up to the running one: identifiers are
 * renamed, level numbers shifted, race counters folded into the statistics and milestones worked
 * out from the level reached. The direct tests build a save in memory, pass it to
 * PlayerDataMigrator with two editions and a target version, then inspect the same object, which
 * is changed in place. The stored version decides which steps run, and the steps differ between
 * editions. The last test starts from a save file, to show that loading migrates too.
 */
using Game.Data.Player;
using Engine.Platform;

namespace Game.Tests.Player;

public class MigrationTests
{
    /// <summary>
    /// The values expose a step that is applied twice. CH_AngelGirl is the new name of
    /// CH_FemaleAngel and also an old name itself, and level 25 moves onto 30, which has to move as
    /// well. The larger race counter is once on each side, 12 against 9 and 5 against 9, so copying
    /// one side over the other would fail.
    /// </summary>
    private static PlayerData Fixture(string version)
    {
        var save = new PlayerData { PlayerDataGameVersion = version };
        save.CharacterUnlocks.playerCharacterUnlocks.Add(new PlayerCharacterUnlock { identifier = "CH_FemaleAngel" });
        save.CharacterUnlocks.playerCharacterUnlocks.Add(new PlayerCharacterUnlock { identifier = "CH_AngelGirl" });
        save.CharacterUnlocks.playerCharacterUnlocks.Add(new PlayerCharacterUnlock { identifier = "CH_Unknown" });
        save.RideUnlocks.playerRideUnlocks.Add(new PlayerRideUnlock("RI_Unicorn"));
        save.CharacterSkinSelections.mainSelectedSkin = new PlayerSkinSelection("CH_Santaclaus");
        save.RideSkinSelections.mainSelectedSkin = new PlayerSkinSelection("RI_Hoverboard");
        save.NumberOfTimesStartedAnyRace = 12;
        save.PlayerStatistics.numberOfTimesStartedAnyRace = 9;
        save.NumberOfTimesStartedNormalRace = 5;
        save.PlayerStatistics.numberOfTimesStartedNormalRace = 9;
        foreach (var id in new[] { 12, 15, 16, 25, 30, 31 })
        {
            save.WorldmapUnlocks.data.Add(new PlayerWorldmapUnlock { levelIdentifier = id });
            save.LevelScores.levelScores.Add(new PlayerLevelScore(id));
        }
        save.Experience.PreviousLevel = 4;
        return save;
    }

    private static int[] Levels(PlayerData save) => save.WorldmapUnlocks.data.Select(u => u.levelIdentifier).ToArray();

    [Fact]
    public void OldBrenvoltZorraSaveGetsEveryStepAndTheRunningStamp()
    {
        using var log = new LogCapture();
        var save = Fixture("1.9.3");
        PlayerDataMigrator.Migrate(save, GameType.BrenvoltZorra, GameType.BrenvoltZorra, "2.60.1");
        // An entry is renamed once: the first becomes CH_AngelGirl and stops there, while the one
        // that already had that name becomes CH_DressGirl_02. An identifier without a replacement
        // is kept.
        Assert.Equal(new[] { "CH_AngelGirl", "CH_DressGirl_02", "CH_Unknown" }, save.CharacterUnlocks.playerCharacterUnlocks.Select(u => u.identifier));
        Assert.Equal("RI_RealUnicorn_Skin01", save.RideUnlocks.playerRideUnlocks[0].identifier);
        Assert.Equal(("CH_SantaClaus_Skin01", "RI_Skateboard_Skin03"), (save.CharacterSkinSelections.GetSelectedIdentifier(), save.RideSkinSelections.GetSelectedIdentifier()));
        Assert.Equal((12, 9), (save.PlayerStatistics.numberOfTimesStartedAnyRace, save.PlayerStatistics.numberOfTimesStartedNormalRace));
        // Levels 16, 25 and 30 move up by 5, while 12, 15 and 31 stay. The scores must move in
        // step with the unlocks, or they would belong to other levels.
        Assert.Equal(new[] { 12, 15, 21, 30, 35, 31 }, Levels(save));
        Assert.Equal(Levels(save), save.LevelScores.levelScores.Select(s => s.levelIdentifier));
        Assert.Equal(9, save.Experience.PreviousMilestone);
        Assert.Equal("2.60.1", save.PlayerDataGameVersion);
        Assert.True(log.Has(LogLevel.Info, "Starting Savegame Upgrade from version 1.9.3 to 2.x"));
        Assert.True(log.Has(LogLevel.Info, "Replacing Character identifier 'CH_FemaleAngel' with 'CH_AngelGirl'"));
        Assert.True(log.Has(LogLevel.Info, "PlayerDataMigrator:MigrateBZ Migrating SaveData -- BZ_Level_Changes_01"));
    }

    /// <summary>
    /// The cases sit around the thresholds: 1.99.99 still gets the renames, the level shift and
    /// counters stop between 2.41.9 and 2.42, and the milestones stop between 2.45.0 and 2.50.0. A
    /// version of two parts must compare correctly too.
    /// </summary>
    [Theory]
    [InlineData("2.45.0", false, false, true)]
    [InlineData("2.41.9", false, true, true)]
    [InlineData("2.42", false, false, true)]
    [InlineData("2.50.0", false, false, false)]
    [InlineData("1.99.99", true, true, true)]
    public void BrenvoltZorraStepsFollowTheStoredVersion(string version, bool renamed, bool shifted, bool milestones)
    {
        using var log = new LogCapture();
        var save = Fixture(version);
        PlayerDataMigrator.Migrate(save, GameType.BrenvoltZorra, GameType.BrenvoltZorra, "2.60.1");
        Assert.Equal(renamed, save.CharacterUnlocks.playerCharacterUnlocks[0].identifier != "CH_FemaleAngel");
        Assert.Equal(shifted, Levels(save)[4] == 35);
        Assert.Equal(shifted, save.PlayerStatistics.numberOfTimesStartedAnyRace == 12);
        Assert.Equal(milestones ? 9 : 0, save.Experience.PreviousMilestone);
    }

    [Fact]
    public void OldOstraSaveShiftsItsLevelsOnceEach()
    {
        using var log = new LogCapture();
        var save = Fixture("1.37.0");
        PlayerDataMigrator.Migrate(save, GameType.Ostra, GameType.Ostra, "1.60.0");
        // Levels 12, 15 and 16 gain 10, levels 25 and 30 gain 20, and 31 stays. Level 15 lands on
        // 25, so shifting it again would give 45.
        Assert.Equal(new[] { 22, 25, 26, 45, 50, 31 }, Levels(save));
        Assert.Equal(12, save.PlayerStatistics.numberOfTimesStartedAnyRace);
        Assert.Equal(9, save.Experience.PreviousMilestone);
        Assert.Equal("CH_FemaleAngel", save.CharacterUnlocks.playerCharacterUnlocks[0].identifier);
        Assert.True(log.Has(LogLevel.Info, "PlayerDataMigrator:MigrateOstra Migrating SaveData -- Ostra_Level_Changes_01"));
    }

    [Theory]
    [InlineData("3.41.0", 12, 9)]
    [InlineData("3.45.0", 9, 9)]
    [InlineData("3.50.0", 9, 0)]
    public void OriginalSaveFoldsStatisticsAndMilestones(string version, int anyRaces, int milestone)
    {
        var save = Fixture(version);
        PlayerDataMigrator.Migrate(save, GameType.Original, GameType.Original, "3.60.0");
        Assert.Equal((anyRaces, milestone), (save.PlayerStatistics.numberOfTimesStartedAnyRace, save.Experience.PreviousMilestone));
        Assert.Equal(new[] { 12, 15, 16, 25, 30, 31 }, Levels(save));
    }

    [Fact]
    public void AnotherEditionsMigrationLeavesTheSaveAlone()
    {
        var save = Fixture("1.0.0");
        PlayerDataMigrator.Migrate(save, GameType.Ostra, GameType.BrenvoltZorra, "2.60.1");
        Assert.Equal("1.0.0", save.PlayerDataGameVersion);
        // Level 12 shows that the Ostra steps did not run, as they would have made it 22.
        Assert.Equal(12, Levels(save)[0]);
    }

    /// <summary>
    /// The results fit three milestones for each level above the first: level 4 gives (4 - 1) * 3 =
    /// 9 and level 1 gives 0. A counter that is already set wins, so 5 stays although level 4 would
    /// give 9.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 9)]
    [InlineData(0, 1, 0)]
    [InlineData(5, 4, 5)]
    public void ReachedMilestonesFillOnlyAnEmptyCounter(int previousMilestone, int previousLevel, int expected)
    {
        var save = new PlayerData();
        save.Experience.PreviousMilestone = previousMilestone;
        save.Experience.PreviousLevel = previousLevel;
        PlayerDataMigrator.DetermineReachedMilestones(save);
        Assert.Equal(expected, save.Experience.PreviousMilestone);
    }

    [Fact]
    public void LoadedOldSaveIsMigratedAndStampedOnLoad()
    {
        using var host = new GameTestHost();
        // The file must exist before Save is first read, because that access loads it. Level 20 is
        // in the range that gains 5, and previous level 3 gives (3 - 1) * 3 = 6 milestones.
        host.WriteSave("{\"PlayerDataGameVersion\":\"2.41.0\",\"WorldmapUnlocks\":{\"data\":[{\"levelIdentifier\":20,\"isUnlocked\":true}]},\"Experience\":{\"PreviousLevel\":3}}");
        var save = GameTestHost.Save;
        Assert.Equal(AppInfo.Version, save.PlayerDataGameVersion);
        Assert.Equal(25, save.WorldmapUnlocks.data[0].levelIdentifier);
        Assert.Equal(6, save.Experience.PreviousMilestone);
    }
}
