using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Core.Constants;
using Game.Progression.Store;
using Game.Sdk;
using Game.Sdk.Records;
using Game.Screens.Menu;
using Game.Screens.Menu.Selection;
using Game.UIKit.QPGUI;

namespace Game.Services.Promo;

/// <summary>
/// The game's bridge to the publisher's splash-screen campaigns: requests the two kinds the game knows, logs
/// every splash-screen event, and turns a campaign's request to preview a pack into the game's own preview.
/// One instance per run, made on first use.
/// </summary>
public sealed class CindralSplashScreens
{
    public const string DirectIAP = "direct_iAP";
    public const string SendToPack = "send_to_pack";
    public const string SendToPackDev = "send_to_pack_dev";
    public const string PreviewOrigin = "CindralSplashScreen";

    private QPNavigationController? cachedNavigationController;
    // The screen asks for both kinds at once and each may answer "not available": that is said once per asking.
    private bool toldNotAvailable;

    public static CindralSplashScreens Instance => World.Current.Service(static _ => new CindralSplashScreens());

    public QPNavigationController? CachedNavigationController => cachedNavigationController;

    private CindralSplashScreens()
    {
        var sdk = Cindral.Instance;
        var callbacks = sdk.SplashScreenCallbacks;
        callbacks.OnSplashScreenOpen += () => Log.Info("SplashScreenCallbacks_OnSplashScreenOpen");
        callbacks.OnSplashScreenClosed += () => Log.Info("SplashScreenCallbacks_OnSplashScreenClosed");
        callbacks.OnSplashScreenError += error => Log.Error("SplashScreenCallbacks_OnSplashScreenError = \"" + error?.ToJson() + "\"");
        callbacks.OnSplashScreenAvailable += () => Log.Info("SplashScreenCallbacks_OnSplashScreenAvailable");
        callbacks.OnSplashScreenNotAvailable += () =>
        {
            if (toldNotAvailable) return;
            toldNotAvailable = true;
            Log.Warning("SplashScreenCallbacks_OnSplashScreenNotAvailable");
        };
        callbacks.OnSplashScreenData += payload => Log.Info("SplashScreenCallbacks_OnSplashScreenData payload = \"" + payload + "\"");
        callbacks.OnSplashScreenOpenShop += () => Log.Info("SplashScreenCallbacks_OnSplashScreenOpenShop");
        // On the desktop the device's campaigns ask for their pack through the stand-in.
        if (sdk.DesktopNative is { } desktop) desktop.SplashCampaignAsksForPack += PreviewPackContents;
    }

    public void RequestDirectIAPSplashScreen()
    {
        toldNotAvailable = false;
        Cindral.Instance.RequestSplashScreen(DirectIAP);
    }

    /// <summary>Remembers the stack the pack preview is to show on and asks for the pack campaigns; nothing without a stack.</summary>
    public void RequestPreviewPackContentsSplashScreen(QPNavigationController? navigationController)
    {
        if (navigationController == null)
        {
            Log.Error("Can't RequestPreviewPackContentsSplashScreen without a navigationController!");
            return;
        }
        cachedNavigationController = navigationController;
        toldNotAvailable = false;
        Cindral.Instance.RequestSplashScreen(SendToPack);
        if (KZConstants.IS_DEVELOPMENT_BUILD) Cindral.Instance.RequestSplashScreen(SendToPackDev);
    }

    /// <summary>Shows the preview of the pack sold under <paramref name="iap"/> (its product id or its limited offer's) on the remembered stack, then forgets the stack.</summary>
    public void PreviewPackContents(string iap)
    {
        var nav = cachedNavigationController;
        if (nav == null || !nav.IsAlive)
        {
            Log.Error("PreviewPackContents: Can't preview pack without navigation controller");
            return;
        }
        var pack = GameController.DataSheet?.IAPPacks.iapPacks.Find(p => p.iap == iap || p.limitedOfferIap == iap);
        if (pack == null)
        {
            Log.Error("PreviewPackContents: Failed to find valid pack with sent iap \"" + iap + "\"");
            return;
        }
        if (nav.LocalTopViewController is SelectionViewController selection) selection.OnPackPreviewButtonClickFromCindralSplashScreen(pack);
        else if (MainMenuViewControllerReferencer.PackPreviewViewController is { } preview)
        {
            preview.SetData(pack, PreviewOrigin, "");
            nav.PushViewController(preview, true);
        }
        cachedNavigationController = null;
    }

    /// <summary>A hook for manual tests: remembers the stack and previews.</summary>
    public void PreviewPackContentsTest(QPNavigationController? navigationController, string iap)
    {
        cachedNavigationController = navigationController;
        PreviewPackContents(iap);
    }

    public void RequestSplashScreen(string type) { }
}
