using Engine.Core;
using Game.Core.Launch;

namespace Content.Scenes;

/// <summary>The first scene of the build: the data check, which then loads "LaunchScene".</summary>
public static class BootScene
{
    public const string Name = "Boot";

    public static void Register() => SceneCatalog.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var root = new SceneObject("ObbDownloader");
        var downloader = root.AddComponent<ObbDownloader>();
        downloader.LOGGING = true;

        var restartPopup = new SceneObject("RestartPopup");
        restartPopup.Transform.SetParent(root.Transform, false);
        restartPopup.SetActive(false);
        downloader.RestartPopup = restartPopup;
    }
}
