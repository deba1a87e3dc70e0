namespace Game.Screens.Menu;

/// <summary>The menu's player-stats bar: its entry transition may play once when set.</summary>
public static class PlayerStatsView
{
    public static bool CanPlayTransition;
}

/// <summary>The menu's main screen: what may show once when the menu opens.</summary>
public static class MainMenuViewController
{
    public static bool CanShowDailyLogin;
    public static bool ShowPromo;
}
