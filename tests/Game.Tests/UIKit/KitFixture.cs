using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Game.UIKit;
using Game.UIKit.QPGUI;
using Game.UIKit.QPGUI.UIInput;

namespace Game.Tests.UIKit;

/// <summary>A screen that records its hooks as "name:Hook".</summary>
public class RecordingScreen : QPViewController
{
    public List<string> journal = new();
    public int backCalls;

    private void Note(string hook) => journal.Add(Name + ":" + hook);

    public override void ViewWillAppear() => Note("ViewWillAppear");
    public override void ViewFocused() => Note("ViewFocused");
    public override void ViewDidAppear() => Note("ViewDidAppear");
    public override void ViewWillDisappear() => Note("ViewWillDisappear");
    public override void ViewUnfocused() => Note("ViewUnfocused");
    public override void ViewDidDisappear() => Note("ViewDidDisappear");

    public override void SetDefaultSelected()
    {
        Note("SetDefaultSelected");
        base.SetDefaultSelected();
    }

    public override void Back()
    {
        backCalls++;
        base.Back();
    }
}

/// <summary>
/// A headless host with the kit's event-system controller and input source, canvases with priority handlers,
/// screens that record their hooks into one journal, and navigation controllers over them.
/// </summary>
public sealed class KitFixture : IDisposable
{
    private readonly TestHost test = new();

    public KitFixture(DebugLogLevels level = DebugLogLevels.All)
    {
        QPGUIDebug.DebugLevel = level;
        EventVariableManager.ForceReset();
        var es = Inactive("EventSystem");
        EventSystem = es.AddComponent<EventSystem>();
        Controller = es.AddComponent<QPEventSystemController>();
        es.AddComponent<QPGUIInputStandard>();
        es.SetActive(true);
    }

    public Engine.Hosting.HeadlessHost Host => test.Host;
    public ScriptedInput Input => Host.Input;
    public EventSystem EventSystem { get; }
    public QPEventSystemController Controller { get; }
    public readonly List<string> Journal = new();

    public static SceneObject Inactive(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        obj.AddComponent<RectTransform>();
        if (parent != null) obj.Transform.SetParent(parent.Transform, false);
        return obj;
    }

    /// <summary>A full-screen overlay canvas root with the kit's raycaster and a priority handler (showing while enabled).</summary>
    public Canvas MakeCanvas(string name, int priority, int sortingOrder = 0, bool active = true)
    {
        var obj = Inactive(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        obj.AddComponent<QPGraphicRaycaster>();
        var handler = obj.AddComponent<QPCanvasEventSystemHandler>();
        handler.priority = priority;
        handler.isShowingOnEnable = true;
        obj.SetActive(active);
        return canvas;
    }

    /// <summary>A nested canvas of its own (sorted over its parent) with its own kit raycaster.</summary>
    public Canvas MakeNestedCanvas(string name, Canvas parent, int sortingOrder)
    {
        var obj = Inactive(name, parent.Object);
        Stretch(obj);
        var canvas = obj.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = sortingOrder;
        obj.AddComponent<QPGraphicRaycaster>();
        obj.SetActive(true);
        return canvas;
    }

    /// <summary>An inactive full-screen screen with a canvas group and a selectable default object.</summary>
    public T MakeScreen<T>(string name, SceneObject parent) where T : RecordingScreen, new()
    {
        var obj = Inactive(name, parent);
        Stretch(obj);
        obj.AddComponent<CanvasGroup>();
        obj.AddComponent<Image>().Color = new Color(0.2f, 0.5f, 0.9f, 1f);
        var screen = obj.AddComponent<T>();
        screen.journal = Journal;
        var button = new SceneObject(name + "Button");
        button.AddComponent<RectTransform>();
        button.Transform.SetParent(obj.Transform, false);
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        screen.DefaultSelected = button;
        return screen;
    }

    public RecordingScreen MakeScreen(string name, SceneObject parent) => MakeScreen<RecordingScreen>(name, parent);

    /// <summary>A navigation controller on its own object under the canvas, with its root shown (active) when given.</summary>
    public QPNavigationController MakeNavigation(string name, Canvas canvas, QPViewController? root, SceneObject? parent = null, bool showRoot = true)
    {
        var obj = Inactive(name, parent ?? canvas.Object);
        Stretch(obj);
        var nav = obj.AddComponent<QPNavigationController>();
        nav.canvas = canvas;
        nav.rootViewController = root;
        obj.SetActive(true);
        if (root != null && showRoot) root.Object.SetActive(true);
        return nav;
    }

    public static void Stretch(SceneObject obj)
    {
        var rt = (RectTransform)obj.Transform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Steps until the controller is idle; false when it never got there.</summary>
    public bool Settle(QPNavigationController nav, int maxFrames = 120) => Host.StepUntil(() => !nav.IsInTransition && nav.TransitionQueue.Count == 0, maxFrames);

    /// <summary>Presses Escape for one frame and releases it.</summary>
    public void PressBack()
    {
        Input.Press(Key.Escape);
        Step();
        Input.Release(Key.Escape);
        Step();
    }

    public bool Logged(Engine.Platform.LogLevel level, string message) => Host.Log.Any(e => e.Level == level && e.Message == message);

    public void Dispose()
    {
        QPGUIInputStandard.BlockInput = false;
        test.Dispose();
    }
}
