using Engine.Core;
using Game.Core.Scenes;

namespace Game.Tests.Boot;

public class WarmUpTests
{
    [Fact]
    public void TheBootBuildsTheLoadingScreenOnceWithoutStartingASwitch()
    {
        using var b = new GameTestHost();
        int loads = 0;
        bool activeWhileWarm = false;
        SceneManager.SceneLoaded += (scene, _) => { if (scene.Name == LoadSceneLoader.LoadingSceneName) loads++; };
        b.BootToMenu();
        Assert.True(b.StepUntil(() =>
        {
            activeWhileWarm |= LoadSceneLoader.ActiveLoadSceneLoader != null;
            return loads == 1 && SceneManager.GetSceneByName(LoadSceneLoader.LoadingSceneName) == null;
        }, 60), "the loading screen was not built and unloaded after the boot");
        Assert.False(activeWhileWarm);
        Assert.False(LoadSceneLoader.IsLoading || LoadSceneLoader.IsLoadingFromOtherScene);
        Assert.Empty(b.Errors);
    }
}
