using Engine.Core;
using Engine.Platform;

namespace Engine.UI;

/// <summary>
/// Sends an event to the handlers of one object (every active, enabled component implementing the
/// handler interface), or to the first object up the hierarchy that has one.
/// </summary>
public static class ExecuteEvents
{
    public delegate void EventFunction<in T, in TData>(T handler, TData eventData);

    public static readonly EventFunction<IPointerEnterHandler, PointerEventData> PointerEnterHandler = static (h, d) => h.OnPointerEnter(d);
    public static readonly EventFunction<IPointerExitHandler, PointerEventData> PointerExitHandler = static (h, d) => h.OnPointerExit(d);
    public static readonly EventFunction<IPointerDownHandler, PointerEventData> PointerDownHandler = static (h, d) => h.OnPointerDown(d);
    public static readonly EventFunction<IPointerUpHandler, PointerEventData> PointerUpHandler = static (h, d) => h.OnPointerUp(d);
    public static readonly EventFunction<IPointerClickHandler, PointerEventData> PointerClickHandler = static (h, d) => h.OnPointerClick(d);
    public static readonly EventFunction<IInitializePotentialDragHandler, PointerEventData> InitializePotentialDrag = static (h, d) => h.OnInitializePotentialDrag(d);
    public static readonly EventFunction<IBeginDragHandler, PointerEventData> BeginDragHandler = static (h, d) => h.OnBeginDrag(d);
    public static readonly EventFunction<IDragHandler, PointerEventData> DragHandler = static (h, d) => h.OnDrag(d);
    public static readonly EventFunction<IEndDragHandler, PointerEventData> EndDragHandler = static (h, d) => h.OnEndDrag(d);
    public static readonly EventFunction<IDropHandler, PointerEventData> DropHandler = static (h, d) => h.OnDrop(d);
    public static readonly EventFunction<IScrollHandler, PointerEventData> ScrollHandler = static (h, d) => h.OnScroll(d);
    public static readonly EventFunction<IUpdateSelectedHandler, BaseEventData> UpdateSelectedHandler = static (h, d) => h.OnUpdateSelected(d);
    public static readonly EventFunction<ISelectHandler, BaseEventData> SelectHandler = static (h, d) => h.OnSelect(d);
    public static readonly EventFunction<IDeselectHandler, BaseEventData> DeselectHandler = static (h, d) => h.OnDeselect(d);
    public static readonly EventFunction<IMoveHandler, AxisEventData> MoveHandler = static (h, d) => h.OnMove(d);
    public static readonly EventFunction<ISubmitHandler, BaseEventData> SubmitHandler = static (h, d) => h.OnSubmit(d);
    public static readonly EventFunction<ICancelHandler, BaseEventData> CancelHandler = static (h, d) => h.OnCancel(d);

    /// <summary>Calls the handlers on <paramref name="target"/>; true when there was at least one.</summary>
    public static bool Execute<T, TData>(SceneObject? target, TData eventData, EventFunction<T, TData> function) where T : class, IEventSystemHandler
    {
        if (target == null || !target.IsAlive) return false;
        var list = target.components;
        bool any = false;
        // Handlers may add or remove components; walk by index over the count at the start.
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            if (list[i] is not T handler || !list[i].IsActiveAndEnabled) continue;
            any = true;
            try { function(handler, eventData); }
            catch (Exception e) { Log.Exception(e, $"ExecuteEvents::Execute {typeof(T).Name} on {target.Name} "); }
        }
        return any;
    }

    /// <summary>Sends the event to the first object at or above <paramref name="root"/> that handles it; returns that object.</summary>
    public static SceneObject? ExecuteHierarchy<T, TData>(SceneObject? root, TData eventData, EventFunction<T, TData> function) where T : class, IEventSystemHandler
    {
        var handler = GetEventHandler<T>(root);
        if (handler != null) Execute(handler, eventData, function);
        return handler;
    }

    /// <summary>Whether the object itself has an active, enabled handler of the kind.</summary>
    public static bool CanHandle<T>(SceneObject obj) where T : class
    {
        var list = obj.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T && list[i].IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>The first object at or above <paramref name="root"/> that handles the event kind.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root) where T : class
    {
        for (var t = root?.Transform; t != null; t = t.Parent)
            if (CanHandle<T>(t.Object)) return t.Object;
        return null;
    }
}
