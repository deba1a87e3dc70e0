using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>The data of a UI event; a handler that uses the event marks it.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem? eventSystem) => EventSystem = eventSystem;

    public EventSystem? EventSystem { get; }
    public bool Used { get; private set; }
    public void Use() => Used = true;
    public void Reset() => Used = false;

    /// <summary>The event system's current selection.</summary>
    public SceneObject? SelectedObject => EventSystem?.CurrentSelectedObject;
}

public enum PointerButton { Left = 0, Right = 1, Middle = 2 }

public enum MoveDirection { Left = 0, Up = 1, Right = 2, Down = 3, None = 4 }

/// <summary>One hit of a raycaster under a pointer.</summary>
public struct RaycastResult
{
    public SceneObject? Object;
    public BaseRaycaster? Module;
    public float Distance;
    public float Index;
    public int Depth;
    public int SortingLayer;
    public int SortingOrder;
    public Vector3 WorldPosition;
    public Vector3 WorldNormal;
    public Vector2 ScreenPosition;

    public readonly bool IsValid => Module != null && Object != null;
    public void Clear() => this = default;
    public override readonly string ToString() => Object == null ? "(none)" : $"{Object.Name} depth {Depth} order {SortingOrder}";
}

/// <summary>A pointer's state and the objects it is over, pressing and dragging.</summary>
public class PointerEventData : BaseEventData
{
    public PointerEventData(EventSystem? eventSystem) : base(eventSystem) { }

    public int PointerId { get; set; }
    /// <summary>Position in pixels from the bottom-left of the screen.</summary>
    public Vector2 Position { get; set; }
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    public Vector2 ScrollDelta { get; set; }
    public PointerButton Button { get; set; }
    public int ClickCount { get; set; }
    public float ClickTime { get; set; }
    public bool EligibleForClick { get; set; }
    public bool UseDragThreshold { get; set; } = true;
    public bool Dragging { get; set; }

    /// <summary>The object the pointer is over (the handler of enter/exit).</summary>
    public SceneObject? PointerEnter { get; set; }
    /// <summary>The object that took the press (the handler of down/up/click).</summary>
    public SceneObject? PointerPress { get; set; }
    /// <summary>The object hit at the press, whether or not it handles presses.</summary>
    public SceneObject? RawPointerPress { get; set; }
    /// <summary>The object being dragged.</summary>
    public SceneObject? PointerDrag { get; set; }
    /// <summary>The object that would have taken a press had the pointer been pressed now.</summary>
    public SceneObject? LastPress { get; set; }

    public RaycastResult PointerCurrentRaycast;
    public RaycastResult PointerPressRaycast;

    /// <summary>The objects between <see cref="PointerEnter"/> and the root that got an enter event.</summary>
    public readonly List<SceneObject> Hovered = new();

    public IUICamera? EnterEventCamera => PointerCurrentRaycast.Module?.EventCamera;
    public IUICamera? PressEventCamera => PointerPressRaycast.Module?.EventCamera;

    public bool IsPointerMoving() => Delta.LengthSquared() > 0f;
    public bool IsScrolling() => ScrollDelta.LengthSquared() > 0f;

    public override string ToString() => $"pointer {PointerId} at {Position} press {PointerPress?.Name ?? "-"} drag {PointerDrag?.Name ?? "-"}";
}

/// <summary>A navigation move (keys or pad).</summary>
public class AxisEventData : BaseEventData
{
    public AxisEventData(EventSystem? eventSystem) : base(eventSystem) { }

    public Vector2 MoveVector { get; set; }
    public MoveDirection MoveDir { get; set; }
}
