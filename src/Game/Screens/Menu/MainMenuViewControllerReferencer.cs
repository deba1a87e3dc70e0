/*
 * Gives menu code static access to the screens and widgets held by one component of the menu
 * scene. Its public fields hold the references, and each static getter reads one of them through
 * the copy registered for the calling world. A copy registers itself in OnCreated and withdraws in
 * OnDestroyed, so the getters give null before the first and after the second. The registration is
 * a service of the world rather than a static field, so worlds do not see each other's menu.
 */
using Engine.Core;

namespace Game.Screens.Menu;

/// <summary>The menu GUI scene's registry of its screens and shared widgets; the first registered copy stays.</summary>
public sealed class MainMenuViewControllerReferencer : Component
{
    private sealed class Registration
    {
        public MainMenuViewControllerReferencer? instance;
    }

    /// <summary>The calling world's registered copy; none outside any world.</summary>
    private static MainMenuViewControllerReferencer? instance => World.CurrentOrNull is { } world ? world.Service<Registration>().instance : null;

    public MainMenuViewController? mainMenuViewController;
    public LevelSelectionViewController? levelSelectViewController;
    public PlayerStatsView? playerStatsView;
    /// <summary>
    /// These four share one controller type, so the type does not tell them apart; the field an
    /// instance is assigned to decides which static getter returns it.
    /// </summary>
    public Editor.LevelCreator.LevelCreatorViewController? topRatedLevelViewController, newLevelViewController, downloadLevelViewController, createLevelViewController;
    public Editor.LevelCreator.LevelEditorPromoViewController? levelEditorPromoViewController;
    public Selection.SelectionViewController? selectionViewController;
    public Settings.SettingsViewController? settingsViewController;
    public Settings.FlagSelectionViewController? flagSelectionViewController;
    public Progression.Store.StoreViewController? storeViewController;
    public Progression.Store.PackContentsViewController? packContentsViewController;
    public Progression.Store.PackPreviewViewController? packPreviewViewController;
    public Progression.Store.IAPInstantBuyCurrencyPopupView? instantCurrencyBuyPopup;
    public Progression.Store.IAPPackView? iapPackView;
    public Progression.Store.IAPStoreView? iapStoreView;

    /// <summary>
    /// Also asks whether the registered copy is alive, which the getters below do not; they test
    /// only for null, and also give null when the field itself was left unassigned.
    /// </summary>
    public static bool Exists => instance != null && instance.IsAlive;
    public static MainMenuViewController? MainMenuViewController => instance?.mainMenuViewController;
    public static LevelSelectionViewController? LevelSelectViewController => instance?.levelSelectViewController;
    public static PlayerStatsView? PlayerStatsView => instance?.playerStatsView;
    public static Editor.LevelCreator.LevelCreatorViewController? TopRatedLevelViewController => instance?.topRatedLevelViewController;
    public static Editor.LevelCreator.LevelCreatorViewController? NewLevelViewController => instance?.newLevelViewController;
    public static Editor.LevelCreator.LevelCreatorViewController? DownloadLevelViewController => instance?.downloadLevelViewController;
    public static Editor.LevelCreator.LevelCreatorViewController? CreateLevelViewController => instance?.createLevelViewController;
    public static Editor.LevelCreator.LevelEditorPromoViewController? LevelEditorPromoViewController => instance?.levelEditorPromoViewController;
    public static Selection.SelectionViewController? SelectionViewController => instance?.selectionViewController;
    public static Settings.SettingsViewController? SettingsViewController => instance?.settingsViewController;
    public static Settings.FlagSelectionViewController? FlagSelectionViewController => instance?.flagSelectionViewController;
    public static Progression.Store.StoreViewController? StoreViewController => instance?.storeViewController;
    public static Progression.Store.PackContentsViewController? PackContentsViewController => instance?.packContentsViewController;
    public static Progression.Store.PackPreviewViewController? PackPreviewViewController => instance?.packPreviewViewController;
    public static Progression.Store.IAPInstantBuyCurrencyPopupView? InstantCurrencyBuyPopup => instance?.instantCurrencyBuyPopup;
    public static Progression.Store.IAPPackView? IAPPackView => instance?.iapPackView;
    public static Progression.Store.IAPStoreView? IAPStoreView => instance?.iapStoreView;

    protected override void OnCreated()
    {
        // Uses the world this component belongs to, not the calling world the static getters go
        // through.
        var registration = Object.World.Service<Registration>();
        // A live copy keeps its place, while an empty slot or a copy no longer alive is taken
        // over.
        if (registration.instance is { IsAlive: true })
        {
            // Removes the newcomer's whole scene object, not just this component, and returns
            // before the registration is touched.
            SceneObject.Destroy(Object);
            return;
        }
        registration.instance = this;
    }

    protected override void OnDestroyed()
    {
        var registration = Object.World.Service<Registration>();
        // Only the registered copy may empty the slot. Without this test, a duplicate being
        // destroyed would unregister the copy that stays, and the getters would turn null.
        if (ReferenceEquals(registration.instance, this)) registration.instance = null;
    }
}
