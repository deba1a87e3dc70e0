using Engine.Core;
using Engine.Platform;
using Game.Core.Composition;

namespace Game.Services.Promo;

/// <summary>
/// Where the game's own promotions may show unasked (the after-race panel and the promotion on a return to
/// the menu), and how they open a store page: the address is only logged, its data parts escaped.
/// </summary>
public static class InHousePromotions
{
    /// <summary>
    /// Default of the unasked promotions of the screens made in <paramref name="world"/>; unattended runs
    /// (tests, benches, --headless) switch it off in their settings, since no one is there to close a panel.
    /// Each screen copies it when created.
    /// </summary>
    public static bool ShowUnasked(World world) => world.GetService<GameSettings>()?.ShowUnaskedPromotions ?? true;

    /// <summary>The Android store page of a package id ("market://details?id={0}"), the id escaped.</summary>
    public static string MarketLink(string packageId) => "market://details?id=" + Uri.EscapeDataString(packageId ?? "");

    /// <summary>The platform's app-store page of a numeric app id, the id escaped.</summary>
    public static string AppStoreLink(string appId) => "itms-apps://itunes.apple.com/app/id" + Uri.EscapeDataString(appId ?? "");

    /// <summary>A short link with one more path segment, escaped.</summary>
    public static string WithPath(string link, string path) => (link ?? "").TrimEnd('/') + "/" + Uri.EscapeDataString(path ?? "");

    /// <summary>Opens a store page or a title's link on the device (on the desktop: logs the address).</summary>
    public static void Open(string address)
    {
        if (string.IsNullOrEmpty(address))
        {
            Log.Error("InHousePromotions::Open no address to open");
            return;
        }
        AppInfo.OpenURL(address);
    }
}
