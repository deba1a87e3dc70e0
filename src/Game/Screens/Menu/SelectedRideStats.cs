namespace Game.Screens.Menu;

/// <summary>The menu's stats view of the shown ride; the view itself comes with the menu screens.</summary>
public static class SelectedRideStats
{
    /// <summary>The ride whose stats the menu shows.</summary>
    public static string Identifier { get; set; } = "";

    public static event Action? Refreshed;

    public static void Refresh() => Refreshed?.Invoke();
}
