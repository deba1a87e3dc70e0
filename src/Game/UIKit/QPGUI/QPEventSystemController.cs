using Engine.Core;
using Engine.UI;

namespace Game.UIKit.QPGUI;

/// <summary>
/// Keeps, per registered canvas, the object last selected there; selects it again when that canvas becomes the
/// top showing one, and each frame sends a selection that lands on a lower canvas back to the top canvas's.
/// Sits on the object of the UI event system.
/// </summary>
public sealed class QPEventSystemController : Component
{
    /// <summary>The registration of one canvas handler.</summary>
    public sealed class HandlerData
    {
        public QPCanvasEventSystemHandler handler = null!;
        public int priority;
        public bool isShowing;
        public SceneObject? currentSelectedObject;
    }

    private EventSystem? eventSystem;
    private SceneObject? lastSelected;

    private static List<HandlerData> Handlers => KitState.Current.handlers;

    /// <summary>The controller of the running world, or none.</summary>
    public static QPEventSystemController? Instance
    {
        get
        {
            var c = KitState.Current.eventSystemController;
            return c != null && c.IsAlive ? c : null;
        }
    }

    public static bool Exists => Instance != null;

    /// <summary>The registrations in registration order.</summary>
    public static IReadOnlyList<HandlerData> RegisteredHandlers => Handlers;

    protected override void OnCreated()
    {
        eventSystem = GetComponent<EventSystem>();
        if (eventSystem == null)
        {
            QPGUIDebug.LogError("QPEventSystemController script needs to be on same object as the EventSystem is on!");
            SceneObject.Destroy(Object);
            return;
        }
        // Two GUI scenes overlap while the loading screen switches them: the newer controller waits and takes
        // over once the older one's scene is gone.
        if (Exists)
        {
            waitingToTakeOver = true;
            return;
        }
        KitState.Current.eventSystemController = this;
    }

    private bool waitingToTakeOver;

    /// <summary>Whether this controller is the world's (a second one waits for the first to go).</summary>
    public bool IsActiveController => Instance == this;

    protected override void OnDestroyed()
    {
        if (KitState.Current.eventSystemController == this) KitState.Current.eventSystemController = null;
    }

    // ---- registrations ---------------------------------------------------------------------------

    public static void AddHandler(QPCanvasEventSystemHandler handler, int priority)
    {
        if (FindHandlerData(handler) != null) return;
        Handlers.Add(new HandlerData { handler = handler, priority = priority });
    }

    public static void RemoveHandler(QPCanvasEventSystemHandler handler)
    {
        var data = FindHandlerData(handler);
        if (data != null) Handlers.Remove(data);
    }

    public static void SetShowingHandler(QPCanvasEventSystemHandler handler, bool isShowing)
    {
        var data = FindHandlerData(handler);
        if (data == null) return;
        data.isShowing = isShowing;
        Instance?.SetHighestPrioritySelected();
    }

    public static bool IsHighestPriorityShowingHandler(QPCanvasEventSystemHandler handler)
    {
        var data = FindHandlerData(handler);
        return data != null && data == GetHighestPriorityHandlerData();
    }

    /// <summary>The showing registration of greatest priority; the earliest registered among equals; none when none shows.</summary>
    public static HandlerData? GetHighestPriorityHandlerData()
    {
        HandlerData? best = null;
        var list = Handlers;
        for (int i = 0; i < list.Count; i++)
        {
            var d = list[i];
            if (!d.isShowing) continue;
            if (best == null || d.priority > best.priority) best = d;
        }
        return best;
    }

    /// <summary>Showing, and no other showing registration has a strictly greater priority (every one tied at the top passes).</summary>
    public static bool IsHandlerTopShowingPriority(HandlerData data)
    {
        if (!data.isShowing) return false;
        var list = Handlers;
        for (int i = 0; i < list.Count; i++)
            if (list[i] != data && list[i].isShowing && list[i].priority > data.priority) return false;
        return true;
    }

    public static HandlerData? FindHandlerData(QPCanvasEventSystemHandler handler)
    {
        var list = Handlers;
        for (int i = 0; i < list.Count; i++)
            if (list[i].handler == handler) return list[i];
        return null;
    }

    /// <summary>The registration of the handler on the root of the object's hierarchy; none when there is none.</summary>
    public static HandlerData? FindHandlerDataBasedOnSelectionObject(SceneObject? obj)
    {
        if (obj == null) return null;
        var handler = obj.Transform.Root.Object.GetComponent<QPCanvasEventSystemHandler>();
        return handler == null ? null : FindHandlerData(handler);
    }

    // ---- selection -------------------------------------------------------------------------------

    /// <summary>
    /// Remembers the object as its canvas's selection, and selects it now when that canvas is the top showing one.
    /// An object outside every registered canvas is refused with an error.
    /// </summary>
    public static void SetCurrentSelectedObject(SceneObject? obj)
    {
        var data = FindHandlerDataBasedOnSelectionObject(obj);
        if (data == null)
        {
            QPGUIDebug.LogError("The new selection does not have QPCanvasEventSystemHandler on root parent object.");
            return;
        }
        data.currentSelectedObject = obj;
        if (IsHandlerTopShowingPriority(data)) Instance?.SetNewSelected(obj);
    }

    /// <summary>Makes the object the event system's selection (none clears it), unless a selection change is under way.</summary>
    public void SetNewSelected(SceneObject? obj)
    {
        if (eventSystem == null || eventSystem.AlreadySelecting) return;
        eventSystem.SetSelectedObject(obj);
        lastSelected = obj;
    }

    public void SetHighestPrioritySelected()
    {
        var top = GetHighestPriorityHandlerData();
        if (top != null) SetNewSelected(top.currentSelectedObject);
    }

    protected override void OnFrame()
    {
        if (waitingToTakeOver)
        {
            if (Exists) return;
            waitingToTakeOver = false;
            KitState.Current.eventSystemController = this;
        }
        if (eventSystem == null || eventSystem.AlreadySelecting) return;
        var cur = eventSystem.CurrentSelectedObject;
        if (cur == lastSelected) return;

        HandlerData? owner = null, candidate;
        var own = cur != null ? FindHandlerDataBasedOnSelectionObject(cur) : null;
        if (own != null) owner = candidate = own;
        else
        {
            candidate = GetHighestPriorityHandlerData();
            if (candidate == null) return;
        }
        if (!IsHandlerTopShowingPriority(candidate))
        {
            candidate = GetHighestPriorityHandlerData();
            if (candidate == null) return;
        }
        if (candidate.currentSelectedObject == cur) lastSelected = cur;
        else if (owner != candidate) SetNewSelected(candidate.currentSelectedObject);
        else candidate.currentSelectedObject = cur;
    }
}
