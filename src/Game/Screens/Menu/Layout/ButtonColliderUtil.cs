/*
 * Gives a button a larger touch area through a graphic that draws nothing yet still receives
 * pointer, selection, move and submit events, and passes each one to the handler of the same name
 * on owningButton.
 */
using Engine.UI;

namespace Game.Screens.Menu.Layout;

/// <summary>An invisible hit area that hands every press and selection event to its button, enlarging its touch area.</summary>
public sealed class ButtonColliderUtil : Graphic, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, ISelectHandler, IDeselectHandler, IMoveHandler, ISubmitHandler
{
    /// <summary>
    /// While this is null, the null-conditional calls below drop the events without an error.
    /// </summary>
    public Button? owningButton;

    /// <summary>
    /// Clearing the vertex helper leaves the mesh without geometry, so the area stays invisible.
    /// </summary>
    protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();

    public void OnPointerEnter(PointerEventData eventData) => owningButton?.OnPointerEnter(eventData);
    public void OnPointerExit(PointerEventData eventData) => owningButton?.OnPointerExit(eventData);
    public void OnPointerDown(PointerEventData eventData) => owningButton?.OnPointerDown(eventData);
    public void OnPointerUp(PointerEventData eventData) => owningButton?.OnPointerUp(eventData);
    public void OnPointerClick(PointerEventData eventData) => owningButton?.OnPointerClick(eventData);
    public void OnSelect(BaseEventData eventData) => owningButton?.OnSelect(eventData);
    public void OnDeselect(BaseEventData eventData) => owningButton?.OnDeselect(eventData);
    public void OnMove(AxisEventData eventData) => owningButton?.OnMove(eventData);
    public void OnSubmit(BaseEventData eventData) => owningButton?.OnSubmit(eventData);
}
