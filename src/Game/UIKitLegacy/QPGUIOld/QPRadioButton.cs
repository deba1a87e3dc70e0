using Engine.Core;
using Engine.UI;

namespace Game.UIKitLegacy.QPGUIOld;

/// <summary>A toggle that belongs to a radio group: switching it on selects its index in the group.</summary>
public class QPRadioButton : Component
{
    public Toggle? toggle;
    public QPRadioButtonGroup? buttonGroup;
    /// <summary>Kept for editing tools.</summary>
    public Action<bool>? onValueChanged;
    public bool editor_didInitialiseRadioButton;

    [NotCopied] private Action<bool>? listener;

    protected override void OnEnabled()
    {
        toggle ??= GetComponent<Toggle>();
        toggle?.onValueChanged.AddListener(listener ??= OnValueChanged);
    }

    protected override void OnDisabled()
    {
        if (listener != null) toggle?.onValueChanged.RemoveListener(listener);
    }

    public void OnValueChanged(bool newValue)
    {
        if (buttonGroup == null)
        {
            QPGUIDebug.LogWarning("QPRadioButton value changed but doesn't belong to a buttonGroup!", this);
            return;
        }
        buttonGroup.OnRadioButtonValueChanged(this, newValue);
    }
}
