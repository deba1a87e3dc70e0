using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Platform;

namespace Engine.UI;

/// <summary>
/// Turns the frame's pointer and key input into UI events: it raycasts every pointer through the enabled
/// raycasters, sends enter/exit, down/up/click, drag and drop and scroll to the first handler up the
/// hierarchy of what was hit, keeps the current selection, and sends submit, cancel and move to it.
/// The mouse is a pointer with hover (id -1); further fingers are touch pointers by finger id.
/// It runs each frame right after the input system, so components see this frame's clicks.
/// </summary>
public sealed class EventSystem : UIBehaviour
{
    /// <summary>The enabled event system of a world.</summary>
    private sealed class Slot
    {
        public EventSystem? Current;
        /// <summary>The enabled event systems in the order they were enabled; the last is current.</summary>
        public readonly List<EventSystem> Enabled = new();
    }

    /// <summary>Pointer travel (in 96-dpi pixels, scaled by the screen's dpi) before a press becomes a drag.</summary>
    public int pixelDragThreshold = 10;
    public bool sendNavigationEvents = true;
    public SceneObject? firstSelectedObject;
    public string submitButton = "Submit";
    public string cancelButton = "Cancel";
    /// <summary>Longest gap between two presses that still counts them as one multi-click.</summary>
    public float multiClickTime = 0.3f;

    private SceneObject? selected;
    private bool alreadySelecting;
    private readonly Dictionary<int, PointerEventData> pointers = new();
    private readonly List<RaycastResult> results = new();
    private BaseEventData? baseData;
    private AxisEventData? axisData;
    private bool hasMouse;
    private Vector2 lastMouse;
    private bool replayMousePress;

    /// <summary>The enabled event system of the current world, or none.</summary>
    public static EventSystem? Current =>
        World.HasCurrent && World.Current.GetService<Slot>()?.Current is { IsAlive: true } current ? current : null;

    public SceneObject? CurrentSelectedObject => selected != null && selected.IsAlive ? selected : null;

    /// <summary>True while a selection change is being delivered (a nested change is refused).</summary>
    public bool AlreadySelecting => alreadySelecting;

    /// <summary>The drag threshold in screen pixels.</summary>
    public float DragThresholdPixels => pixelDragThreshold * Screen.Dpi / 96f;

    protected internal override void OnEnabled()
    {
        var slot = Object.world.Service<Slot>();
        slot.Enabled.Remove(this);
        slot.Enabled.Add(this);
        slot.Current = this;
    }

    // When the current one goes (its scene unloads), the one enabled before it takes over.
    protected internal override void OnDisabled()
    {
        var slot = Object.world.Service<Slot>();
        slot.Enabled.Remove(this);
        slot.Enabled.RemoveAll(e => !e.IsAlive);
        if (slot.Current == this) slot.Current = slot.Enabled.Count > 0 ? slot.Enabled[^1] : null;
    }

    protected internal override void OnStarted()
    {
        if (firstSelectedObject != null && selected == null) SetSelectedObject(firstSelectedObject);
    }

    // ---- selection -------------------------------------------------------------------------------

    /// <summary>Makes <paramref name="obj"/> the selection: the old one gets deselect, the new one select.</summary>
    public void SetSelectedObject(SceneObject? obj, BaseEventData? data = null)
    {
        if (alreadySelecting)
        {
            Log.Error("EventSystem::SetSelectedObject attempting to select " + (obj?.Name ?? "nothing") + " while already selecting an object");
            return;
        }
        data ??= BaseData();
        alreadySelecting = true;
        try
        {
            if (obj == CurrentSelectedObject) return;
            ExecuteEvents.Execute(CurrentSelectedObject, data, ExecuteEvents.DeselectHandler);
            selected = obj;
            ExecuteEvents.Execute(obj, data, ExecuteEvents.SelectHandler);
        }
        finally { alreadySelecting = false; }
    }

    private BaseEventData BaseData()
    {
        baseData ??= new BaseEventData(this);
        baseData.Reset();
        return baseData;
    }

    /// <summary>
    /// Has the next processed frame treat the mouse as pressed where it is then, for a press that came while
    /// nothing could take it (the screen under it still arriving); when the button is up by then, the press is a whole click.
    /// </summary>
    public void ReplayMousePress() => replayMousePress = true;

    // ---- queries ---------------------------------------------------------------------------------

    /// <summary>Whether a pointer (-1: the mouse) is over a UI object.</summary>
    public bool IsPointerOverObject(int pointerId = -1) => pointers.TryGetValue(pointerId, out var d) && d.PointerEnter != null;

    /// <summary>The state of a pointer, or none when it has not been seen.</summary>
    public PointerEventData? GetPointerData(int pointerId) => pointers.TryGetValue(pointerId, out var d) ? d : null;

    /// <summary>Every raycaster's hits under the pointer, best first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults)
    {
        raycastResults.Clear();
        var modules = UISystem.Current.Raycasters;
        for (int i = 0; i < modules.Count; i++)
        {
            var m = modules[i];
            if (m == null || !m.IsActiveAndEnabled) continue;
            try { m.Raycast(eventData, raycastResults); }
            catch (Exception e) { Log.Exception(e, $"EventSystem::RaycastAll {m} "); }
        }
        for (int i = 1; i < raycastResults.Count; i++)
        {
            var item = raycastResults[i];
            int j = i - 1;
            while (j >= 0 && Compare(raycastResults[j], item) > 0) { raycastResults[j + 1] = raycastResults[j]; j--; }
            raycastResults[j + 1] = item;
        }
    }

    private static int Compare(in RaycastResult a, in RaycastResult b)
    {
        if (a.Module != b.Module && a.Module != null && b.Module != null)
        {
            var ca = a.Module.EventCamera; var cb = b.Module.EventCamera;
            if (ca != null && cb != null && ca.Depth != cb.Depth) return cb.Depth.CompareTo(ca.Depth);
            if (a.Module.SortOrderPriority != b.Module.SortOrderPriority) return b.Module.SortOrderPriority.CompareTo(a.Module.SortOrderPriority);
            if (a.Module.RenderOrderPriority != b.Module.RenderOrderPriority) return b.Module.RenderOrderPriority.CompareTo(a.Module.RenderOrderPriority);
        }
        if (a.SortingLayer != b.SortingLayer) return b.SortingLayer.CompareTo(a.SortingLayer);
        if (a.SortingOrder != b.SortingOrder) return b.SortingOrder.CompareTo(a.SortingOrder);
        if (a.Depth != b.Depth && SameBatch(a, b)) return b.Depth.CompareTo(a.Depth);
        if (a.Distance != b.Distance) return a.Distance.CompareTo(b.Distance);
        return a.Index.CompareTo(b.Index);
    }

    private static bool SameBatch(in RaycastResult a, in RaycastResult b)
    {
        if (a.Module == b.Module) return true;
        var ga = (a.Module as GraphicRaycaster)?.Canvas; var gb = (b.Module as GraphicRaycaster)?.Canvas;
        return ga != null && gb != null && ga.BatchCanvas == gb.BatchCanvas;
    }

    // ---- processing ------------------------------------------------------------------------------

    /// <summary>Processes this frame's input (called by the UI system after the input system ran).</summary>
    internal void Process()
    {
        if (CurrentSelectedObject != null) ExecuteEvents.Execute(CurrentSelectedObject, BaseData(), ExecuteEvents.UpdateSelectedHandler);
        ProcessMouse();
        ProcessTouches();
        if (sendNavigationEvents) ProcessNavigation();
    }

    private PointerEventData Pointer(int id)
    {
        if (!pointers.TryGetValue(id, out var data))
        {
            data = new PointerEventData(this) { PointerId = id };
            pointers[id] = data;
        }
        data.Reset();
        return data;
    }

    private void ProcessMouse()
    {
        if (!Input.Input.MousePresent)
        {
            // Without a mouse nothing is under it: no raycast, and whatever it hovered is left.
            if (pointers.TryGetValue(-1, out var gone) && gone.PointerEnter != null) HandlePointerExitAndEnter(gone, null);
            hasMouse = false;
            replayMousePress = false;
            return;
        }
        var data = Pointer(-1);
        var position = Input.Input.MousePosition;
        data.Delta = hasMouse ? position - lastMouse : Vector2.Zero;
        lastMouse = position;
        hasMouse = true;
        data.Position = position;
        data.ScrollDelta = Input.Input.MouseScrollDelta;
        data.Button = PointerButton.Left;
        Raycast(data);
        bool replay = replayMousePress;
        replayMousePress = false;
        ProcessPress(data, Input.Input.GetMouseButtonDown(0) || replay, Input.Input.GetMouseButtonUp(0) || (replay && !Input.Input.GetMouseButton(0)));
        HandlePointerExitAndEnter(data, data.PointerCurrentRaycast.Object);
        ProcessDrag(data);
        if (data.IsScrolling())
        {
            var handler = ExecuteEvents.GetEventHandler<IScrollHandler>(data.PointerCurrentRaycast.Object);
            ExecuteEvents.Execute(handler, data, ExecuteEvents.ScrollHandler);
        }
    }

    private void ProcessTouches()
    {
        var touches = Input.Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            if (touch.FingerId == 0) continue; // the mouse
            var data = Pointer(touch.FingerId);
            bool pressed = touch.Phase == TouchPhase.Began;
            bool released = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            data.Delta = pressed ? Vector2.Zero : touch.DeltaPosition;
            data.Position = touch.Position;
            data.Button = PointerButton.Left;
            Raycast(data);
            if (pressed) HandlePointerExitAndEnter(data, data.PointerCurrentRaycast.Object);
            ProcessPress(data, pressed, released);
            if (!released)
            {
                HandlePointerExitAndEnter(data, data.PointerCurrentRaycast.Object);
                ProcessDrag(data);
            }
            else
            {
                HandlePointerExitAndEnter(data, null);
                pointers.Remove(touch.FingerId);
            }
        }
    }

    private void Raycast(PointerEventData data)
    {
        RaycastAll(data, results);
        data.PointerCurrentRaycast = default;
        for (int i = 0; i < results.Count; i++)
            if (results[i].Object != null) { data.PointerCurrentRaycast = results[i]; break; }
        results.Clear();
    }

    private void ProcessPress(PointerEventData data, bool pressed, bool released)
    {
        var currentOver = data.PointerCurrentRaycast.Object;
        if (pressed)
        {
            data.EligibleForClick = true;
            data.Delta = Vector2.Zero;
            data.Dragging = false;
            data.UseDragThreshold = true;
            data.PressPosition = data.Position;
            data.PointerPressRaycast = data.PointerCurrentRaycast;
            DeselectIfSelectionChanged(currentOver, data);
            if (data.PointerEnter != currentOver) HandlePointerExitAndEnter(data, currentOver);

            var newPressed = ExecuteEvents.ExecuteHierarchy(currentOver, data, ExecuteEvents.PointerDownHandler)
                ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(currentOver);
            float now = Time.UnscaledTime;
            if (newPressed != null && newPressed == data.LastPress && now - data.ClickTime < multiClickTime) data.ClickCount++;
            else data.ClickCount = 1;
            data.ClickTime = now;
            SetPress(data, newPressed);
            data.RawPointerPress = currentOver;
            data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(currentOver);
            if (data.PointerDrag != null) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDrag);
        }
        if (released)
        {
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(currentOver);
            if (data.PointerPress != null && data.PointerPress == clickHandler && data.EligibleForClick)
                ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerClickHandler);
            else if (data.PointerDrag != null && data.Dragging)
                ExecuteEvents.ExecuteHierarchy(currentOver, data, ExecuteEvents.DropHandler);
            data.EligibleForClick = false;
            SetPress(data, null);
            data.RawPointerPress = null;
            if (data.PointerDrag != null && data.Dragging) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
            data.Dragging = false;
            data.PointerDrag = null;
        }
    }

    private static void SetPress(PointerEventData data, SceneObject? press)
    {
        if (data.PointerPress == press) return;
        data.LastPress = data.PointerPress ?? data.LastPress;
        data.PointerPress = press;
    }

    private void ProcessDrag(PointerEventData data)
    {
        if (data.PointerDrag == null || !data.IsPointerMoving()) return;
        if (!data.Dragging && (!data.UseDragThreshold || (data.PressPosition - data.Position).LengthSquared() >= DragThresholdPixels * DragThresholdPixels))
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDragHandler);
            data.Dragging = true;
        }
        if (!data.Dragging) return;
        if (data.PointerPress != data.PointerDrag)
        {
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
            data.EligibleForClick = false;
            SetPress(data, null);
            data.RawPointerPress = null;
        }
        ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.DragHandler);
    }

    private void DeselectIfSelectionChanged(SceneObject? currentOver, BaseEventData data)
    {
        var selectHandler = ExecuteEvents.GetEventHandler<ISelectHandler>(currentOver);
        if (selectHandler != CurrentSelectedObject) SetSelectedObject(null, data);
    }

    /// <summary>Sends exit to the objects the pointer left and enter to those it entered, up to their common parent.</summary>
    private static void HandlePointerExitAndEnter(PointerEventData data, SceneObject? newEnter)
    {
        if (newEnter == null || data.PointerEnter == null)
        {
            for (int i = 0; i < data.Hovered.Count; i++) ExecuteEvents.Execute(data.Hovered[i], data, ExecuteEvents.PointerExitHandler);
            data.Hovered.Clear();
            if (newEnter == null) { data.PointerEnter = null; return; }
        }
        if (data.PointerEnter == newEnter) return;
        var common = CommonRoot(data.PointerEnter, newEnter);
        if (data.PointerEnter != null)
        {
            for (var t = data.PointerEnter.Transform; t != null; t = t.Parent)
            {
                if (common != null && t.Object == common) break;
                ExecuteEvents.Execute(t.Object, data, ExecuteEvents.PointerExitHandler);
                data.Hovered.Remove(t.Object);
            }
        }
        data.PointerEnter = newEnter;
        for (var t = newEnter.Transform; t != null && t.Object != common; t = t.Parent)
        {
            ExecuteEvents.Execute(t.Object, data, ExecuteEvents.PointerEnterHandler);
            data.Hovered.Add(t.Object);
        }
    }

    private static SceneObject? CommonRoot(SceneObject? a, SceneObject? b)
    {
        if (a == null || b == null) return null;
        for (var ta = a.Transform; ta != null; ta = ta.Parent)
            for (var tb = b.Transform; tb != null; tb = tb.Parent)
                if (ta == tb) return ta.Object;
        return null;
    }

    private void ProcessNavigation()
    {
        var sel = CurrentSelectedObject;
        if (sel == null) return;
        var dir = MoveDirection.None;
        if (Input.Input.GetKeyDown(Key.LeftArrow)) dir = MoveDirection.Left;
        else if (Input.Input.GetKeyDown(Key.RightArrow)) dir = MoveDirection.Right;
        else if (Input.Input.GetKeyDown(Key.UpArrow)) dir = MoveDirection.Up;
        else if (Input.Input.GetKeyDown(Key.DownArrow)) dir = MoveDirection.Down;
        if (dir != MoveDirection.None)
        {
            axisData ??= new AxisEventData(this);
            axisData.Reset();
            axisData.MoveDir = dir;
            axisData.MoveVector = dir switch { MoveDirection.Left => -Vector2.UnitX, MoveDirection.Right => Vector2.UnitX, MoveDirection.Up => Vector2.UnitY, _ => -Vector2.UnitY };
            ExecuteEvents.Execute(sel, axisData, ExecuteEvents.MoveHandler);
        }
        sel = CurrentSelectedObject;
        if (sel == null) return;
        if (Input.Input.GetButtonDown(submitButton)) ExecuteEvents.Execute(sel, BaseData(), ExecuteEvents.SubmitHandler);
        if (Input.Input.GetButtonDown(cancelButton)) ExecuteEvents.Execute(sel, BaseData(), ExecuteEvents.CancelHandler);
    }
}
