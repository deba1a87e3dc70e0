using Engine.Core;

namespace Game.Screens.Menu;

/// <summary>The menu GUI scene's registry of its screens and shared widgets; the first registered copy stays.</summary>
public sealed class MainMenuViewControllerReferencer : Component
{
    private static MainMenuViewControllerReferencer? instance;

    public MainMenuViewController? mainMenuViewController;
    public LevelSelectionViewController? levelSelectViewController;
    public PlayerStatsView? playerStatsView;
    public Progression.Store.StoreViewController? storeViewController;
    public Progression.Store.PackContentsViewController? packContentsViewController;
    public Progression.Store.PackPreviewViewController? packPreviewViewController;
    public Progression.Store.IAPInstantBuyCurrencyPopupView? instantCurrencyBuyPopup;
    public Progression.Store.IAPPackView? iapPackView;
    public Progression.Store.IAPStoreView? iapStoreView;

    public static bool Exists => instance != null && instance.IsAlive;
    public static MainMenuViewController? MainMenuViewController => instance?.mainMenuViewController;
    public static LevelSelectionViewController? LevelSelectViewController => instance?.levelSelectViewController;
    public static PlayerStatsView? PlayerStatsView => instance?.playerStatsView;
    public static Progression.Store.StoreViewController? StoreViewController => instance?.storeViewController;
    public static Progression.Store.PackContentsViewController? PackContentsViewController => instance?.packContentsViewController;
    public static Progression.Store.PackPreviewViewController? PackPreviewViewController => instance?.packPreviewViewController;
    public static Progression.Store.IAPInstantBuyCurrencyPopupView? InstantCurrencyBuyPopup => instance?.instantCurrencyBuyPopup;
    public static Progression.Store.IAPPackView? IAPPackView => instance?.iapPackView;
    public static Progression.Store.IAPStoreView? IAPStoreView => instance?.iapStoreView;

    protected override void OnCreated()
    {
        if (Exists)
        {
            SceneObject.Destroy(Object);
            return;
        }
        instance = this;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
