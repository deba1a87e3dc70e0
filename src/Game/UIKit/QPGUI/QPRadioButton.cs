using Engine.Core;
using Engine.UI;

namespace Game.UIKit.QPGUI;

/// <summary>One option of a <see cref="QPRadioButtonGroup"/>: wraps a toggle whose change event is wired to <see cref="OnValueChanged"/>.</summary>
public sealed class QPRadioButton : Component
{
    public Toggle? toggle;
    public QPRadioButtonGroup? buttonGroup;
    /// <summary>Stored with the button for the editor; not called at run time.</summary>
    public Action<bool>? onValueChanged;
    public bool editor_didInitialiseRadioButton;

    public void OnValueChanged(bool newValue)
    {
        if (buttonGroup != null) buttonGroup.OnRadioButtonValueChanged(this, newValue);
        else QPGUIDebug.LogWarning("QPRadioButton value changed but doesn't belong to a buttonGroup!");
    }
}
