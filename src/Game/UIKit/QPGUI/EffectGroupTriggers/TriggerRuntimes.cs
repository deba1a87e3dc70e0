using Engine.Core;
using Engine.Platform;
using Engine.UI;

namespace Game.UIKit.QPGUI.EffectGroupTriggers;

/// <summary>
/// The base of the event components that start effects: callback lists raised in registration order.
/// One component of a kind per object, shared by every player and trigger set up on it; callbacks are never removed.
/// </summary>
public abstract class TriggerRuntime : Component
{
    protected static void Raise(List<Action<BaseEventData?>> callbacks, BaseEventData? eventData)
    {
        for (int i = 0; i < callbacks.Count; i++)
        {
            try { callbacks[i](eventData); }
            catch (Exception e) { Log.Exception(e, "TriggerRuntime::Raise "); }
        }
    }

    /// <summary>The component of the kind on the object, added when missing.</summary>
    protected static T GetOrAdd<T>(SceneObject target) where T : TriggerRuntime, new() => target.GetComponent<T>() ?? target.AddComponent<T>();
}

/// <summary>Pointer click, and submit (the confirm action of keyboard or controller navigation).</summary>
public sealed class TriggerOnClickRuntime : TriggerRuntime, IPointerClickHandler, ISubmitHandler
{
    public readonly List<Action<BaseEventData?>> clickEvent = new();

    public static void RegisterOnObject(SceneObject? target, Action<BaseEventData?> click)
    {
        if (target != null) GetOrAdd<TriggerOnClickRuntime>(target).Register(click);
    }

    public void Register(Action<BaseEventData?> click) => clickEvent.Add(click);

    public void OnPointerClick(PointerEventData eventData) => Raise(clickEvent, eventData);
    public void OnSubmit(BaseEventData eventData) => Raise(clickEvent, eventData);
}

/// <summary>Pointer enter; pointer exit.</summary>
public sealed class TriggerOnHoverRuntime : TriggerRuntime, IPointerEnterHandler, IPointerExitHandler
{
    public readonly List<Action<BaseEventData?>> enterEvent = new();
    public readonly List<Action<BaseEventData?>> exitEvent = new();

    public static void RegisterOnObject(SceneObject? target, Action<BaseEventData?> enter, Action<BaseEventData?> exit)
    {
        if (target != null) GetOrAdd<TriggerOnHoverRuntime>(target).Register(enter, exit);
    }

    public void Register(Action<BaseEventData?> enter, Action<BaseEventData?> exit)
    {
        enterEvent.Add(enter);
        exitEvent.Add(exit);
    }

    public void OnPointerEnter(PointerEventData eventData) => Raise(enterEvent, eventData);
    public void OnPointerExit(PointerEventData eventData) => Raise(exitEvent, eventData);
}

/// <summary>Pointer down; pointer up.</summary>
public sealed class TriggerOnPressRuntime : TriggerRuntime, IPointerDownHandler, IPointerUpHandler
{
    public readonly List<Action<BaseEventData?>> downEvent = new();
    public readonly List<Action<BaseEventData?>> upEvent = new();

    public static void RegisterOnObject(SceneObject? target, Action<BaseEventData?> down, Action<BaseEventData?> up)
    {
        if (target != null) GetOrAdd<TriggerOnPressRuntime>(target).Register(down, up);
    }

    public void Register(Action<BaseEventData?> down, Action<BaseEventData?> up)
    {
        downEvent.Add(down);
        upEvent.Add(up);
    }

    public void OnPointerDown(PointerEventData eventData) => Raise(downEvent, eventData);
    public void OnPointerUp(PointerEventData eventData) => Raise(upEvent, eventData);
}

/// <summary>
/// Select; deselect. Also raised when the component is enabled (select) or disabled (deselect) while its
/// object is the event system's current selection, with no event data.
/// </summary>
public sealed class TriggerOnSelectRuntime : TriggerRuntime, ISelectHandler, IDeselectHandler
{
    public readonly List<Action<BaseEventData?>> selectEvent = new();
    public readonly List<Action<BaseEventData?>> deselectEvent = new();

    public static void RegisterOnObject(SceneObject? target, Action<BaseEventData?> select, Action<BaseEventData?> deselect)
    {
        if (target != null) GetOrAdd<TriggerOnSelectRuntime>(target).Register(select, deselect);
    }

    public void Register(Action<BaseEventData?> select, Action<BaseEventData?> deselect)
    {
        selectEvent.Add(select);
        deselectEvent.Add(deselect);
    }

    public void OnSelect(BaseEventData eventData) => Raise(selectEvent, eventData);
    public void OnDeselect(BaseEventData eventData) => Raise(deselectEvent, eventData);

    private bool IsCurrentSelection => EventSystem.Current?.CurrentSelectedObject == Object;

    protected override void OnEnabled()
    {
        if (IsCurrentSelection) Raise(selectEvent, null);
    }

    protected override void OnDisabled()
    {
        if (IsCurrentSelection) Raise(deselectEvent, null);
    }
}

/// <summary>Begin drag; drop (not the end of the drag).</summary>
public sealed class TriggerOnDragRuntime : TriggerRuntime, IBeginDragHandler, IDragHandler, IDropHandler
{
    public readonly List<Action<BaseEventData?>> beginEvent = new();
    public readonly List<Action<BaseEventData?>> endEvent = new();

    public static void RegisterOnObject(SceneObject? target, Action<BaseEventData?> begin, Action<BaseEventData?> end)
    {
        if (target != null) GetOrAdd<TriggerOnDragRuntime>(target).Register(begin, end);
    }

    public void Register(Action<BaseEventData?> begin, Action<BaseEventData?> end)
    {
        beginEvent.Add(begin);
        endEvent.Add(end);
    }

    public void OnBeginDrag(PointerEventData eventData) => Raise(beginEvent, eventData);
    // The event system starts a drag only on an object that takes drag moves.
    public void OnDrag(PointerEventData eventData) { }
    public void OnDrop(PointerEventData eventData) => Raise(endEvent, eventData);
}

/// <summary>The component's start (once, before its first frame).</summary>
public sealed class TriggerOnStartRuntime : TriggerRuntime
{
    public readonly List<Action<BaseEventData?>> startEvent = new();

    public static void RegisterOnObject(SceneObject? target, Action<BaseEventData?> start)
    {
        if (target != null) GetOrAdd<TriggerOnStartRuntime>(target).Register(start);
    }

    public void Register(Action<BaseEventData?> start) => startEvent.Add(start);

    protected override void OnStarted() => Raise(startEvent, null);
}

/// <summary>
/// Every enable of the component. An enable with no callbacks yet is remembered, and the first registration
/// then raises the list at once (the component added to an active object is enabled before anyone can register).
/// </summary>
public sealed class TriggerOnEnableRuntime : TriggerRuntime
{
    public readonly List<Action<BaseEventData?>> enableEvent = new();
    public bool hasCachedOnEnable;

    public static void RegisterOnObject(SceneObject? target, Action<BaseEventData?> enable)
    {
        if (target != null) GetOrAdd<TriggerOnEnableRuntime>(target).Register(enable);
    }

    public void Register(Action<BaseEventData?> enable)
    {
        enableEvent.Add(enable);
        if (!hasCachedOnEnable) return;
        hasCachedOnEnable = false;
        Raise(enableEvent, null);
    }

    protected override void OnEnabled()
    {
        if (enableEvent.Count == 0) hasCachedOnEnable = true;
        else Raise(enableEvent, null);
    }

    protected override void OnDisabled() => hasCachedOnEnable = false;
}
