using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Core.Composition;
using Game.UIKitLegacy;
using Game.UIKitLegacy.QPGUIOld;

namespace Game.Tests.UIKitLegacy;

/// <summary>A headless host with an event system and one canvas with its raycaster, the kit logging everything.</summary>
internal sealed class LegacyFixture : IDisposable
{
    private readonly TestHost test = new();

    public LegacyFixture()
    {
        GameRoot.Install(test.World, GameSettings.Unattended());
        QPGUIDebug.DebugLevel = DebugLogLevels.All;
        EventSystem = new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        Canvas = canvasObject.AddComponent<Canvas>();
        Raycaster = canvasObject.AddComponent<GraphicRaycaster>();
    }

    public Engine.Hosting.HeadlessHost Host => test.Host;
    public EventSystem EventSystem { get; }
    public Canvas Canvas { get; }
    public GraphicRaycaster Raycaster { get; }

    /// <summary>The world's back key, where an external source of back presses installs itself.</summary>
    public BackPressGate BackPresses => GameRoot.Get<BackPressGate>(test.World);

    public bool Logged(string fragment) => Host.Log.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    /// <summary>An inactive screen with a canvas group under the canvas.</summary>
    public T Screen<T>(string name) where T : QPViewController, new()
    {
        var obj = new SceneObject(name);
        obj.AddComponent<RectTransform>().SetParent(Canvas.Transform, false);
        obj.AddComponent<CanvasGroup>();
        var screen = obj.AddComponent<T>();
        obj.SetActive(false);
        return screen;
    }

    public QPViewController Screen(string name) => Screen<QPViewController>(name);

    /// <summary>A navigation controller on the canvas's raycaster, with an optional root screen.</summary>
    public QPNavigationController Navigation(string name, QPViewController? root)
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        obj.AddComponent<RectTransform>().SetParent(Canvas.Transform, false);
        var nav = obj.AddComponent<QPNavigationController>();
        nav.canvas = Canvas;
        nav.rootViewController = root;
        obj.SetActive(true);
        return nav;
    }

    public static RectTransform Rect(Transform parent, string name, Vector2 size)
    {
        var obj = new SceneObject(name);
        var rt = obj.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.SizeDelta = size;
        return rt;
    }

    public void Dispose()
    {
        QPGUIDebug.DebugLevel = 0;
        test.Dispose();
    }
}
