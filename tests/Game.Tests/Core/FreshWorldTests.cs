/*
 * Runs one GameTestHost after another, then a relaunch inside a single host, to check which state
 * ends with its world and which returns from disk. The first test carries references out of the
 * first host and compares them with what the second one hands out. The second test writes the
 * save, relaunches and reads it back.
 */
using Engine.Core;
using Game.Core;
using Game.Core.Launch;
using Game.Core.Scenes;
using Game.Data.Manager;
using Game.Data.Player;

namespace Game.Tests.Core;

/// <summary>What one run leaves in its world is gone in the next, with no reset by hand in between.</summary>
public class FreshWorldTests
{
    [Fact]
    public void TheSaveTheSheetAndTheServicesBelongToTheirWorld()
    {
        // Declared outside the using block because the references must outlive the first host: the
        // NotSame checks need the old instances to compare with.
        PlayerData first;
        DataSheetManager? sheets;
        using (new GameTestHost(loadData: true))
        {
            first = GameController.PlayerData;
            first.LoginToken = "from the first run";
            Assert.NotNull(GameController.Instance);
            sheets = DataSheetManager.Instance;
            Assert.NotNull(sheets);
            SplashScreenShower.IsDoneWithSplashScreens = true;
        }
        using (new GameTestHost())
        {
            Assert.False(DataManager.IsCreated);
            Assert.False(GameController.Exists);
            Assert.False(SplashScreenShower.IsDoneWithSplashScreens);
            Assert.False(LoadSceneLoader.IsLoading);
            Assert.NotSame(first, GameController.PlayerData);
            Assert.Equal("", GameController.PlayerData.LoginToken);
            Assert.NotSame(sheets, DataSheetManager.Instance);
        }
    }

    [Fact]
    public void ARelaunchInOneWorldLoadsTheSaveAgainFromItsFile()
    {
        using var host = new GameTestHost(loadData: true);
        GameController.PlayerData.LoginToken = "kept";
        TestSupport.GameTestHost.PastTutorialToday(GameController.PlayerData);
        // The write has to come before the relaunch, since the token asserted at the end must
        // arrive in a new PlayerData object by way of the file.
        Assert.True(GameController.SaveLocalPlayerData());
        var before = GameController.PlayerData;
        GameTestHost.Relaunch();
        Assert.False(DataManager.IsCreated);
        Assert.NotSame(before, GameController.PlayerData);
        Assert.Equal("kept", GameController.PlayerData.LoginToken);
    }
}
