/*
 * Shows one of two start buttons and launches the game mode that the screen was opened for. While
 * enabled it listens to the four ride stats and recomputes the buttons on each change;
 * UpdateDisplay does the same when the kind of start changes. A press publishes the selected
 * level, may be diverted to a try-out of the recommended ride, and otherwise calls the game
 * controller by currentType. Init must supply the screen before the buttons can update.
 */
using Engine.Core;
using Game.Core;
using Game.Data.Levels;
using Game.Progression;
using Game.UIKit.QPGUI;
using Game.Progression.Tutorials;

namespace Game.Screens.Menu.Selection;

/// <summary>
/// The start block of the selection screen: a green or red start button by the saved ride's stats against the
/// selected level's recommendation, and the start of whatever the screen was opened for.
/// </summary>
public sealed class SelectionStartController : Component
{
    public SceneObject? greenStartButton;
    public SceneObject? redStartButton;
    /// <summary>The world chooser of a new editor level.</summary>
    public QPViewController? selectWorldViewController;
    [NotCopied] public SelectionViewController? selectionViewController;
    /// <summary>
    /// Chooses both the stat check and the branch taken on start; UpdateDisplay sets it.
    /// </summary>
    [NotCopied] public LevelSelectionType currentType;
    /// <summary>
    /// Set once a start is under way, so that a second press does not start again.
    /// </summary>
    [NotCopied] private bool ignoreButtons;
    [NotCopied] private Game.Core.Observables.ControlledEventVariable<SelectedRideStats, Game.Data.Upgrades.UpgradeRecord>.EventDelegate? onStatChanged;

    public bool IgnoreButtons => ignoreButtons;

    public void Init(SelectionViewController screen) => selectionViewController = screen;

    protected override void OnEnabled()
    {
        // The delegate is created once and kept, because OnDisabled must remove the same instance
        // that was added here.
        onStatChanged ??= (_, _) => UpdateStartButton();
        SelectedRideStats.AccelerationLevel.onValueChange += onStatChanged;
        SelectedRideStats.SpeedLevel.onValueChange += onStatChanged;
        SelectedRideStats.BalanceLevel.onValueChange += onStatChanged;
        SelectedRideStats.BoostLevel.onValueChange += onStatChanged;
        // Catches up with stat changes made while nothing was listening.
        UpdateStartButton();
    }

    protected override void OnDisabled()
    {
        // Without created stats there is nothing to detach from, for instance when they are gone
        // before this component is disabled.
        if (!SelectedRideStats.IsCreated) return;
        SelectedRideStats.AccelerationLevel.onValueChange -= onStatChanged;
        SelectedRideStats.SpeedLevel.onValueChange -= onStatChanged;
        SelectedRideStats.BalanceLevel.onValueChange -= onStatChanged;
        SelectedRideStats.BoostLevel.onValueChange -= onStatChanged;
    }

    public void UpdateDisplay(LevelSelectionType levelSelectedType)
    {
        currentType = levelSelectedType;
        if (selectionViewController != null) UpdateStartButton();
    }

    /// <summary>Green when the saved ride meets the selected level's recommended stats (always during the tutorial and outside campaign levels).</summary>
    public void UpdateStartButton()
    {
        if (selectionViewController == null) return;
        bool met = StatsMet();
        if (greenStartButton != null && greenStartButton.ActiveSelf != met) greenStartButton.SetActive(met);
        // The red button is always the opposite of the green one, so being equal to met means it
        // is wrong: with met true and red active, it is switched off.
        if (redStartButton != null && redStartButton.ActiveSelf == met) redStartButton.SetActive(!met);
    }

    public bool StatsMet()
    {
        // The recommendation counts only for Normal levels outside the tutorial; in all other
        // cases the button is green without reading the ride.
        if (Tutorial.ShouldPlay || currentType != LevelSelectionType.Normal) return true;
        var ride = GameController.PlayerData.RideSkinSelections.GetSelectedIdentifier();
        return GameController.DataSheet!.Rides.CheckRecommendedStats(ride, LevelModel.SelectedLevel.value.levelID);
    }

    /// <summary>
    /// This and the next two handlers pass false, so each of them can end in the try-out offer
    /// instead of a start.
    /// </summary>
    public void OnStartLevelButtonNormalClicked() => OnStartLevelButtonClicked(false);

    public void OnStartLevelButtonVideoClicked() => OnStartLevelButtonClicked(false);

    public void OnStartDailyChallengeWithGoldButtonClicked() => OnStartLevelButtonClicked(false);

    /// <summary>Starts the race, user level, world choice or editor that the screen was opened for.</summary>
    public void OnStartLevelButtonClicked(bool skipRecommendedStatsCheck)
    {
        var level = LevelModel.SelectedLevel.value;
        // These two steps run on each press, before the try-out and the ignoreButtons check, so
        // they happen even if the press starts nothing.
        LevelModel.VisibleLevel.value = level;
        level.UnlockVisually();

        var save = GameController.PlayerData;
        // The try-out is offered only when one is available, none is running, the level recommends
        // a ride, the selected ride falls short and the recommended one is not owned.
        if (!skipRecommendedStatsCheck && save.TryOuts.IsTryOutAvailable() && string.IsNullOrEmpty(save.TryOuts.CurrentTryingOutIdentifier))
        {
            var sheet = GameController.DataSheet!;
            var recommended = level.recommendedRide;
            if (recommended != null && !sheet.Rides.CheckRecommendedStats(save.RideSkinSelections.GetSelectedIdentifier(), level.levelID)
                && !save.RideUnlocks.OwnsRide(recommended.identifier)
                && selectionViewController?.ShowTryOutRecommendedRide(recommended.identifier, false) == true)
                return;
        }

        if (ignoreButtons) return;
        ignoreButtons = true;
        var controller = GameController.Instance;
        if (controller == null)
        {
            // Nothing was started, so the buttons are released for another press.
            ignoreButtons = false;
            return;
        }
        // Each branch initializes its game mode before it starts or loads anything. The create
        // branch loads no scene yet, because a world has to be chosen first.
        switch (currentType)
        {
            case LevelSelectionType.Normal:
                controller.InitializeNormalGameMode();
                controller.StartCampaignGameFromMenu();
                break;
            case LevelSelectionType.DailyChallenge:
                controller.InitializeDailyChallengeGameMode();
                controller.StartCampaignGameFromMenu();
                break;
            case LevelSelectionType.UserCreated:
                controller.InitializeUserCreatedGameMode();
                controller.LoadUserCreatedScene(true, true);
                break;
            case LevelSelectionType.LevelEditorCreate:
                controller.InitializeUserCreatedGameMode();
                ShowWorldViewController();
                break;
            case LevelSelectionType.LevelEditorEdit:
                controller.InitializeUserCreatedGameMode();
                controller.LoadGameEditorScene(true, true, LevelEditorOpenReason.Edit);
                break;
        }
    }

    /// <summary>Pushes the world chooser of a new editor level; later presses work again.</summary>
    public void ShowWorldViewController()
    {
        // Released before the navigation check, so a press that falls into a running transition
        // pushes nothing but can be repeated.
        ignoreButtons = false;
        var nav = selectionViewController?.NavigationController;
        if (selectWorldViewController != null && nav != null && !nav.IsInTransition) nav.PushViewController(selectWorldViewController, true);
    }
}
