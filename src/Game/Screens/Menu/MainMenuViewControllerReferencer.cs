using Engine.Core;

namespace Game.Screens.Menu;

/// <summary>The menu GUI scene's registry of its screens and shared widgets; the first registered copy stays.</summary>
public sealed class MainMenuViewControllerReferencer : Component
{
    private static MainMenuViewControllerReferencer? instance;

    public MainMenuViewController? mainMenuViewController;
    public LevelSelectionViewController? levelSelectViewController;
    public PlayerStatsView? playerStatsView;
    public Settings.SettingsViewController? settingsViewController;
    public Settings.FlagSelectionViewController? flagSelectionViewController;
    public Editor.LevelCreator.LevelCreatorViewController? topRatedLevelViewController, newLevelViewController, downloadLevelViewController, createLevelViewController;
    public Editor.LevelCreator.LevelEditorPromoViewController? levelEditorPromoViewController;

    public static bool Exists => instance != null && instance.IsAlive;
    public static MainMenuViewController? MainMenuViewController => instance?.mainMenuViewController;
    public static LevelSelectionViewController? LevelSelectViewController => instance?.levelSelectViewController;
    public static PlayerStatsView? PlayerStatsView => instance?.playerStatsView;
    public static Settings.SettingsViewController? SettingsViewController => instance?.settingsViewController;
    public static Settings.FlagSelectionViewController? FlagSelectionViewController => instance?.flagSelectionViewController;
    public static Editor.LevelCreator.LevelCreatorViewController? TopRatedLevelViewController => instance?.topRatedLevelViewController;
    public static Editor.LevelCreator.LevelCreatorViewController? NewLevelViewController => instance?.newLevelViewController;
    public static Editor.LevelCreator.LevelCreatorViewController? DownloadLevelViewController => instance?.downloadLevelViewController;
    public static Editor.LevelCreator.LevelCreatorViewController? CreateLevelViewController => instance?.createLevelViewController;
    public static Editor.LevelCreator.LevelEditorPromoViewController? LevelEditorPromoViewController => instance?.levelEditorPromoViewController;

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
