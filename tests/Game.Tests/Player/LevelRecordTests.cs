using Game.Core;
using Game.Data.Levels;

namespace Game.Tests.Player;

public class LevelRecordTests
{
    private static LevelRecord Record(int one = 45, int two = 35, int three = 30, bool finished = true)
    {
        var row = new DataLevel { id = 1, worldId = 1, star1ScoreRequired = one, star2ScoreRequired = two, star3ScoreRequired = three };
        var score = new Game.Data.Player.PlayerLevelScore(1) { levelFinishedBefore = finished };
        return new LevelRecord(row, score, new Game.Data.Player.PlayerWorldmapUnlock { levelIdentifier = 1 });
    }

    [Theory]
    [InlineData(40.0f, new float[0], 1)]
    [InlineData(35.0f, new float[0], 1)]
    [InlineData(34.99f, new float[0], 2)]
    [InlineData(29.0f, new float[0], 3)]
    [InlineData(45.0f, new float[0], 0)]
    [InlineData(65f, new[] { 50f, 60f, 70f, 80f }, 1)]
    [InlineData(40f, new[] { 50f }, 1)]
    [InlineData(10f, new[] { 50f, 60f, 70f, 80f }, 3)]
    public void StarsOfARun(float time, float[] ghosts, int stars)
    {
        using var host = new GameTestHost();
        Assert.Equal(stars, Record().GetStars(time, ghosts));
    }

    [Fact]
    public void RecordsOnlyEverImproveAndTheNextLevelUnlocks()
    {
        using var host = new GameTestHost();
        var save = GameTestHost.Save;
        var first = LevelModel.GetRecord(1);
        // Level 1 is a tutorial level: its stars come from its time limits (9, 11 and 17 s).
        first.UpdateScore(8.5f, 500, true, null);
        var stored = save.LevelScores.GetById(1);
        Assert.Equal((8.5f, 500L, true, true, 3), (stored.fastestTime, stored.highScore, stored.didCollectDiamond, stored.levelFinishedBefore, stored.starsGained));
        Assert.True(LevelModel.lastLevelWasWon);

        first.UpdateScore(15f, 700, false, null);
        Assert.Equal((8.5f, 700L, true), (stored.fastestTime, stored.highScore, stored.didCollectDiamond));
        Assert.Equal((1, 3, 3), (first.starsEarned, stored.starsGained, stored.previousStarsGained));
        first.UpdateScore(8.5f, 700, false, null);
        Assert.Equal((8.5f, 700L), (stored.fastestTime, stored.highScore));

        Assert.True(LevelModel.TryGetRecord(2, out var next));
        Assert.False(next!.IsUnlocked());
        next.Unlock();
        Assert.True(next.IsUnlocked() && save.WorldmapUnlocks.GetById(2).isUnlocked);
        Assert.Equal(3, LevelModel.GetTotalStarsEarned());
    }

    [Fact]
    public void StarGateNeedsTheStarsAndTheOpenedGate()
    {
        using var host = new GameTestHost();
        var gated = LevelModel.GetRecord(13);
        Assert.True(gated.starsRequired > 0);
        gated.Unlock();
        Assert.False(gated.IsUnlocked());
        gated.UnlockStarGate();
        Assert.True(gated.IsUnlocked());
        Assert.False(LevelModel.StarGateUnlocked(13));
        LevelModel.RewardStars(gated.starsRequired);
        Assert.True(LevelModel.GetTotalStarsEarned() >= gated.starsRequired);
        Assert.True(LevelModel.StarGateUnlocked(13));
        Assert.False(LevelModel.StarGateUnlocked(999));
    }

    [Fact]
    public void SelectionIsMirroredIntoTheSaveAndStartsAtLevelOneForAnUnknownId()
    {
        using var host = new GameTestHost();
        GameTestHost.Save.selectedLevelIndex = 4242;
        Assert.Equal(1, LevelModel.SelectedLevel.value.levelID);
        LevelModel.SelectedLevel.value = LevelModel.GetRecord(5);
        Assert.Equal(5, GameTestHost.Save.selectedLevelIndex);
        LevelModel.SelectedLevel.value = null!;
        Assert.Equal(5, LevelModel.SelectedLevel.value.levelID);
    }

    [Theory]
    [InlineData("Level_1_7", true, 7)]
    [InlineData("Level_2_17", true, 17)]
    [InlineData("Level_x", false, -1)]
    [InlineData("Level_1", false, -1)]
    [InlineData("Bonus_1_7", false, -1)]
    [InlineData("", false, -1)]
    public void LevelIdOfATrackName(string name, bool found, int id)
    {
        Assert.Equal(found, LevelModel.TryGetIdFromTrackName(name, out var parsed));
        if (found) Assert.Equal(id, parsed);
        else if (!name.StartsWith("Level_", StringComparison.Ordinal)) Assert.Equal(-1, parsed);
    }

    [Fact]
    public void LevelEditorUnlocksOnceAtItsLevel()
    {
        using var host = new GameTestHost();
        GameTestHost.Save.didPlayTutorial = true;
        int unlockLevel = GameTestHost.Sheet.Settings.GetInt(Game.Data.Settings.DataSettingIdentifier.LevelEditorUnlockLevel);
        Assert.True(LevelModel.TryGetRecord(unlockLevel, out var record), "the unlock level is a campaign level");
        Assert.NotEqual(unlockLevel, LevelModel.SelectedLevel.value.levelID);
        Assert.False(LevelModel.TryUnlockLevelEditor());
        LevelModel.SelectedLevel.value = record!;
        Assert.True(LevelModel.TryUnlockLevelEditor());
        Assert.False(LevelModel.TryUnlockLevelEditor());
        Assert.True(GameTestHost.Save.LevelEditorModel.isUnlocked);
    }
}
