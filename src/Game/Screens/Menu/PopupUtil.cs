namespace Game.Screens.Menu;

/// <summary>Access to the popup controller of the loaded scenes.</summary>
public static class PopupUtil
{
    /// <summary>Answers whether the loaded popup controller has a popup queued or showing; set by the controller while it exists.</summary>
    public static Func<bool>? popupControllerState;

    /// <summary>False when no popup controller exists in the loaded scenes.</summary>
    public static bool IsShowingAnyPopup => popupControllerState?.Invoke() ?? false;
}
