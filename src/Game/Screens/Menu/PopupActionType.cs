namespace Game.Screens.Menu;

/// <summary>How a popup was closed; selects which of its callbacks run.</summary>
public enum PopupActionType
{
    None = 0,
    Close = 1,
    Yes = 2,
    No = 3,
    ExtraAction1 = 4,
}
