using Engine.Core;
using Engine.UI;

namespace Game.UIKitLegacy.QPGUIOld;

/// <summary>Makes a set of toggles one choice with an index, raising <see cref="OnOptionSelected"/> on each new selection.</summary>
public class QPRadioButtonGroup : Component
{
    public List<QPRadioButton> radioButtons = new();
    /// <summary>The selected option, -1 for none.</summary>
    public int selectedRadioButton = -1;
    public UIEvent<int> OnOptionSelected = new();

    public void OnRadioButtonValueChanged(QPRadioButton button, bool newValue)
    {
        int index = radioButtons.IndexOf(button);
        if (index >= 0 && newValue) SetSelectedIndex(index);
    }

    /// <summary>Selects an option: switches its toggle on and raises the event; the selected index and one out of range are ignored.</summary>
    public void SetSelectedIndex(int index)
    {
        if (index == selectedRadioButton) return;
        if (index < 0 || index >= radioButtons.Count)
        {
            QPGUIDebug.LogError("QPRadioButtonGroup:SetSelectedIndex: IndexOutOfBounds, unable to set selected index!", this);
            return;
        }
        selectedRadioButton = index;
        var toggle = radioButtons[index]?.toggle;
        if (toggle != null) toggle.IsOn = true;
        OnOptionSelected.Invoke(index);
    }
}
