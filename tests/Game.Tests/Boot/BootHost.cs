using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Core.Launch;

namespace Game.Tests.Boot;

/// <summary>A headless engine over a fresh data folder with the game's content and a fresh save and sheet.</summary>
public sealed class BootHost : IDisposable
{
    private readonly TestHost test;

    public BootHost(Action<string>? prepareDataFolder = null)
    {
        Log.ConsoleEnabled = false;
        test = new TestHost();
        prepareDataFolder?.Invoke(test.Dir);
        Content.ContentCatalog.Register();
        GameController.ResetSharedData();
    }

    public Engine.Hosting.HeadlessHost Host => test.Host;

    public string Dir => test.Dir;

    /// <summary>The menu is the active scene and the launch scene has gone.</summary>
    public static bool MenuIsUp =>
        SceneManager.GetActiveScene()?.Name == KZConstants.C_SCENE_MAINMENU && SceneManager.GetSceneByName(KZConstants.C_SCENE_LAUNCHSCENE) == null;

    public static IEnumerable<string> LoadedScenes() => Enumerable.Range(0, SceneManager.SceneCount).Select(i => SceneManager.GetSceneAt(i).Name);

    /// <summary>Boots from the first scene of the build until the menu is up.</summary>
    public void BootToMenu()
    {
        Host.Boot();
        Assert.True(Host.StepUntil(() => MenuIsUp, 2000), "the boot did not reach the menu; loaded: " + string.Join(", ", LoadedScenes()));
        Assert.True(SplashScreenShower.IsDoneWithSplashScreens);
    }

    public void Dispose()
    {
        GameController.ResetSharedData();
        test.Dispose();
        Log.ConsoleEnabled = true;
    }
}
