using Engine.Core;
using Engine.UI;

namespace Game.UIKit.QPGUI;

/// <summary>Turns a set of toggles of one toggle group into a one-of-n choice that reports the chosen index.</summary>
public sealed class QPRadioButtonGroup : Component
{
    public List<QPRadioButton?> radioButtons = new();
    /// <summary>Index of the selected option; -1 when none.</summary>
    public int selectedRadioButton = -1;
    /// <summary>Raised with the new index after each change (never empty).</summary>
    public UIEvent<int> OnOptionSelected = NewEvent();

    private static UIEvent<int> NewEvent()
    {
        var e = new UIEvent<int>();
        e.AddListener(static _ => { });
        return e;
    }

    /// <summary>A toggle switched on selects its option; one switched off changes nothing.</summary>
    public void OnRadioButtonValueChanged(QPRadioButton radioButton, bool newValue)
    {
        int index = radioButtons.IndexOf(radioButton);
        if (index >= 0 && newValue) SetSelectedIndex(index);
    }

    /// <summary>Selects an option: switches its toggle on (the toggle group switches the others off) and raises the event.</summary>
    public void SetSelectedIndex(int index)
    {
        if (index == selectedRadioButton) return;
        if (index < 0 || index >= radioButtons.Count)
        {
            QPGUIDebug.LogError("QPRadioButtonGroup:SetSelectedIndex: IndexOutOfBounds, unable to set selected index!");
            return;
        }
        selectedRadioButton = index;
        var toggle = radioButtons[index]?.toggle;
        if (toggle != null) toggle.IsOn = true;
        OnOptionSelected.Invoke(index);
    }
}
