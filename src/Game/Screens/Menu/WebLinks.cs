using Engine.Platform;

namespace Game.Screens.Menu;

/// <summary>The menus' web links: opened in the device's browser, and the player told when none opens.</summary>
public static class WebLinks
{
    /// <summary>Opens the address (<see cref="AppInfo.OpenURL"/>); when no browser opens it, the popup "noBrowser" says so and false is returned.</summary>
    public static bool Open(string url)
    {
        if (AppInfo.OpenURL(url)) return true;
        PopupUtil.Show(PopupUtil.POPUP_NO_BROWSER);
        return false;
    }
}
