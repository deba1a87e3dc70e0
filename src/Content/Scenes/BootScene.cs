using System.Numerics;
using Content.Art;
using Engine.Core;
using Engine.UI;
using Game.Core.Debugging;
using Game.Core.Launch;

namespace Content.Scenes;

/// <summary>
/// The first scene of the build: the data check, which then loads "LaunchScene", and the game's debug
/// console hooks, the screen kit's settings (log level, effect sounds) and the popups, which stay for the whole run.
/// </summary>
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

        // A transparent full-screen canvas above every screen that swallows input while the console shows.
        var console = new SceneObject("KZDebugConsole");
        var blocking = UiBuilder.ScreenCanvas("UIBlockingCanvas", 5000);
        blocking.Transform.SetParent(console.Transform, false);
        var blocker = UiBuilder.Child(blocking, "Blocker", Vector2.Zero, Vector2.One, Vector2.Zero).AddComponent<Image>();
        blocker.Sprite = UiSprites.White;
        blocker.Color = new Vector4(0f, 0f, 0f, 0f);
        console.AddComponent<KZDebugConsole>().uiBlockingCanvas = blocking;
        SceneObject.KeepAcrossLoads(console);

        var kitSettings = new SceneObject("QPGUISettings");
        kitSettings.AddComponent<Game.UIKit.QPGUISettings>().DebugLevel = Game.UIKit.QPGUI.DebugLogLevels.Normal;
        SceneObject.KeepAcrossLoads(kitSettings);

        // The popups serve every scene from the start; loading "PopupScene" again later adds nothing. Their views
        // are made over the boot's first frames, while it waits.
        PopupScene.Build(viewsOverFrames: true);
    }
}
