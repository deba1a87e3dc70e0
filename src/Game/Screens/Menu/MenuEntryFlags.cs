namespace Game.Screens.Menu;

/// <summary>The menu's main screen: what may show once when the menu opens.</summary>
public static class MainMenuViewController
{
    public static bool CanShowDailyLogin;
    public static bool ShowPromo;
}
