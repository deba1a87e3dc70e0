using Game.Core;
using Game.Data.Levels;
using Game.Sdk;

namespace Game.Tests.Boot;

/// <summary>Two games in one process share nothing: each world sees only its own managers, save, level data and SDK.</summary>
public class TwoWorldsTests
{
    [Fact]
    public void WorldsBootedOneAfterTheOtherEachSeeOnlyTheirOwnState()
    {
        using var a = new GameTestHost();
        a.BootToMenu();
        var aController = GameController.Instance!;
        var aSave = GameController.PlayerData;
        var aSdk = Cindral.Instance;
        LevelModel.SelectedLevel.value = LevelModel.GetRecord(2);

        using var b = new GameTestHost();
        b.BootToMenu();
        var bController = GameController.Instance!;
        Assert.NotSame(aController, bController);
        Assert.Same(b.World, bController.Object.World);
        Assert.NotSame(aSave, GameController.PlayerData);
        Assert.NotSame(aSdk, Cindral.Instance);
        Assert.NotEqual(2, LevelModel.SelectedLevel.value.levelID);
        var bSdk = Cindral.Instance;

        // Stepping a world makes it the one its facades answer for.
        a.Step();
        Assert.Same(aController, GameController.Instance);
        Assert.Same(aSave, GameController.PlayerData);
        Assert.Same(aSdk, Cindral.Instance);
        Assert.Equal(2, LevelModel.SelectedLevel.value.levelID);

        b.Step();
        Assert.Same(bController, GameController.Instance);
        Assert.Same(bSdk, Cindral.Instance);
        Assert.NotEqual(2, LevelModel.SelectedLevel.value.levelID);
    }
}
