/*
 * Turns left clicks and submits into onClick through one shared gate, Press, while the pointer
 * down and up overrides raise onPress and onRelease after the base handling; none of the three
 * fires while the button is inactive or not interactable.
 */
namespace Engine.UI;

/// <summary>A control that raises <see cref="onClick"/> on a click or submit, and <see cref="onPress"/> / <see cref="onRelease"/> on press and release.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UIEvent onClick = new();
    public UIEvent onPress = new();
    public UIEvent onRelease = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        Press();
    }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        Press();
        // Checked again because an onClick listener may just have disabled the button; only one
        // that is still usable shows the pressed state.
        if (IsActiveAndEnabled && IsInteractable()) DoStateTransition(SelectionState.Pressed, false);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button == PointerButton.Left && IsActiveAndEnabled && IsInteractable()) onPress.Invoke();
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (eventData.Button == PointerButton.Left && IsActiveAndEnabled && IsInteractable()) onRelease.Invoke();
    }

    private void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }
}
