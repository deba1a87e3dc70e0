/*
 * Switches a flag by click or submit, shows it through a graphic and lets an optional group
 * overrule it. Clicks and property writes meet in Set, which settles the value with the group
 * before drawing and raising the event. The toggle is registered with its group only while active,
 * by OnEnabled or the Group setter.
 */
using Engine.Core;

namespace Engine.UI;

/// <summary>An on/off control; its <see cref="graphic"/> shows while on. In a <see cref="ToggleGroup"/> at most one toggle is on.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>The check mark shown while on.</summary>
    public Graphic? graphic;
    public UIEvent<bool> onValueChanged = new();
    [Serialized] private bool isOn;
    [Serialized] private ToggleGroup? group;

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.UnregisterToggle(this);
            group = value;
            // An inactive toggle only stores the group; OnEnabled registers it later. Registration
            // comes before the notification.
            if (group != null && IsActiveAndEnabled) group.RegisterToggle(this);
            if (group != null && isOn && IsActiveAndEnabled) group.NotifyToggleOn(this);
        }
    }

    /// <summary>Sets the value without raising <see cref="onValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        isOn = value;
        if (group != null && IsActiveAndEnabled)
        {
            // Switching off the last active toggle is refused unless the group allows it: isOn
            // became false above, the group finds none on, and isOn goes back to true.
            if (isOn || (!group.AnyTogglesOn() && !group.allowSwitchOff))
            {
                isOn = true;
                group.NotifyToggleOn(this, notify);
            }
        }
        ShowState();
        // Sends isOn rather than the requested value, because the group may have reversed it.
        if (notify) onValueChanged.Invoke(isOn);
    }

    private void ShowState()
    {
        // A duration of 0 makes the mark appear or vanish at once.
        if (graphic != null) graphic.CrossFadeAlpha(isOn ? 1f : 0f, 0f, true);
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        if (group != null) group.RegisterToggle(this);
        if (group != null && isOn) group.NotifyToggleOn(this);
        ShowState();
    }

    protected internal override void OnDisabled()
    {
        group?.UnregisterToggle(this);
        base.OnDisabled();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) InternalToggle();
    }

    public virtual void OnSubmit(BaseEventData eventData) => InternalToggle();

    private void InternalToggle()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        // Goes through the property so that group rules and the event apply.
        IsOn = !isOn;
    }
}
