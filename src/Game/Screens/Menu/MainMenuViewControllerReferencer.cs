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

    public static bool Exists => instance != null && instance.IsAlive;
    public static MainMenuViewController? MainMenuViewController => instance?.mainMenuViewController;
    public static LevelSelectionViewController? LevelSelectViewController => instance?.levelSelectViewController;
    public static PlayerStatsView? PlayerStatsView => instance?.playerStatsView;
    public static Settings.SettingsViewController? SettingsViewController => instance?.settingsViewController;
    public static Settings.FlagSelectionViewController? FlagSelectionViewController => instance?.flagSelectionViewController;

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
