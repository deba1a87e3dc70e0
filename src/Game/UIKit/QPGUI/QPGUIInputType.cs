namespace Game.UIKit.QPGUI;

public enum QPGUIInputType
{
    /// <summary>1 only in the frame the button went down.</summary>
    ButtonDown = 0,
    /// <summary>1 while the button is held.</summary>
    Button = 1,
    /// <summary>1 only in the frame the button was released.</summary>
    ButtonUp = 2,
    /// <summary>The smoothed axis value.</summary>
    Axis = 3,
    /// <summary>The raw axis value.</summary>
    AxisRaw = 4,
}

public static class InputKeys
{
    public const string BACK = "Back";
}
