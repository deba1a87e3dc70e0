using Engine.Core;
using Engine.UI;

namespace Game.UIKitLegacy.QPGUIOld;

/// <summary>
/// The UI events that play an effects group or a play tween: each event plays forward when the
/// component's trigger is the event's own kind and may play in reverse on the partner kind.
/// </summary>
public abstract class QPTriggerReceiver : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDropHandler, ISelectHandler, IDeselectHandler
{
    /// <summary>Plays forward on <paramref name="forwardOn"/>, in reverse on <paramref name="reverseOn"/> when the component allows it.</summary>
    protected abstract void Trigger(CustomEventTriggerType forwardOn, CustomEventTriggerType? reverseOn);

    public void OnPointerEnter(PointerEventData eventData) => Trigger(CustomEventTriggerType.OnHoverEnter, CustomEventTriggerType.OnHoverExit);
    public void OnPointerExit(PointerEventData eventData) => Trigger(CustomEventTriggerType.OnHoverExit, CustomEventTriggerType.OnHoverEnter);
    public void OnPointerDown(PointerEventData eventData) => Trigger(CustomEventTriggerType.OnPress, CustomEventTriggerType.OnRelease);
    public void OnPointerUp(PointerEventData eventData) => Trigger(CustomEventTriggerType.OnRelease, CustomEventTriggerType.OnPress);
    public void OnPointerClick(PointerEventData eventData) => Trigger(CustomEventTriggerType.OnClick, null);
    public void OnBeginDrag(PointerEventData eventData) => Trigger(CustomEventTriggerType.OnDrag, CustomEventTriggerType.OnDrop);
    public void OnDrop(PointerEventData eventData) => Trigger(CustomEventTriggerType.OnDrop, CustomEventTriggerType.OnDrag);
    public virtual void OnSelect(BaseEventData eventData) => Trigger(CustomEventTriggerType.OnSelect, CustomEventTriggerType.OnDeselect);
    public virtual void OnDeselect(BaseEventData eventData) => Trigger(CustomEventTriggerType.OnDeselect, CustomEventTriggerType.OnSelect);
}
