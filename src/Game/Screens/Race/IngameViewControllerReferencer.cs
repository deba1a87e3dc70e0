using Engine.Core;
using Engine.Platform;
using Game.Progression.Store;
using Game.Screens.Race.PostResults;
using Game.UIKit.QPGUI;

namespace Game.Screens.Race;

/// <summary>
/// The in-race GUI scene's registry of the popups that code outside the HUD opens. The first live instance
/// registers itself; a later one destroys its own object. A destroyed instance counts as absent.
/// </summary>
public sealed class IngameViewControllerReferencer : Component
{
    private sealed class Slot { public IngameViewControllerReferencer? instance; }

    public PostResultsUpgradeViewController? postResultsUpgradeViewController;
    public ResultsSpecialOfferViewController? specialOfferViewController;
    public Game.Progression.Store.IAPInstantBuyCurrencyPopupView? instantBuyCurrencyPopup;
    public Game.Progression.TryOuts.TryOutRecommendedRidePopup? tryoutPopup;

    private static Slot S => World.CurrentService<Slot>();

    public static IngameViewControllerReferencer? Instance => World.CurrentOrNull is { } world && world.Service<Slot>().instance is { IsAlive: true } live ? live : null;
    public static bool Exists => Instance != null;
    public static PostResultsUpgradeViewController? PostResultsUpgradeViewController => Instance?.postResultsUpgradeViewController;
    public static ResultsSpecialOfferViewController? SpecialOfferViewController => Instance?.specialOfferViewController;
    public static Game.Progression.Store.IAPInstantBuyCurrencyPopupView? InstantBuyCurrencyPopup => Instance?.instantBuyCurrencyPopup;
    public static Game.Progression.TryOuts.TryOutRecommendedRidePopup? TryoutPopup => Instance?.tryoutPopup;

    protected override void OnCreated()
    {
        if (Exists && S.instance != this)
        {
            SceneObject.Destroy(Object);
            return;
        }
        S.instance = this;
    }
}
