/*
 * Drives the menu's top bar. While enabled it listens to the experience and currency models and
 * writes their values into the level, progress and balance widgets. Screens slide it in and out,
 * show or hide its back button, and lend that button an action. The back action and the one-time
 * slide-in permission are kept per world, so static callers reach them without a reference to the
 * bar. The add buttons lead to the store through the navigation controller, and clicks do nothing
 * while a tutorial should play.
 */
using System.Collections;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Core;
using Game.Core.Identifiers;
using Game.Core.UI;
using Game.Data.Player;
using Game.Progression;
using Game.Progression.Store;
using Game.UIKit;
using Game.UIKit.QPGUI;
using Game.Progression.Tutorials;

namespace Game.Screens.Menu;

/// <summary>
/// The menu's top bar: the player's level and its progress, the gold and diamond balances with their add buttons
/// (to the store at that category), and a back button whose action belongs to the screen showing.
/// </summary>
public sealed class PlayerStatsView : Component
{
    /// <summary>
    /// Held as a world service, so the values belong to the world rather than to one bar and can be
    /// set before a bar is enabled.
    /// </summary>
    private sealed class Shared
    {
        public Action? currentBackAction;
        public bool canPlayTransition;
    }

    /// <summary>What the back button of the calling world's bar does; set by the screen showing (see <see cref="SetBackAction"/>).</summary>
    public static Action? CurrentBackAction
    {
        get => World.CurrentOrNull is { } world ? world.Service<Shared>().currentBackAction : null;
        // Outside any world the assignment is dropped silently, and the getter gives null.
        set { if (World.CurrentOrNull is { } world) world.Service<Shared>().currentBackAction = value; }
    }

    /// <summary>The bar may play its slide-in once; the bar clears it when it plays (false outside any world).</summary>
    public static bool CanPlayTransition
    {
        get => World.CurrentOrNull is { } world && world.Service<Shared>().canPlayTransition;
        set { if (World.CurrentOrNull is { } world) world.Service<Shared>().canPlayTransition = value; }
    }

    public QPNavigationController? navController;
    public StoreViewController? storeViewController;
    public QPEffectsGroupSequence? effectGroupSequenceIn;
    public QPEffectsGroupSequence? effectGroupSequenceOut;
    public Text? textGoldAmount;
    public Text? textDiamondAmount;
    public SceneObject? addGoldButtonObj;
    public SceneObject? addDiamondButtonObj;
    public Text? textLevelNumber;
    public Image? progressBarFiller;
    public QPEffectsGroupPlayer? buttonBackInEffect;
    public QPEffectsGroupPlayer? buttonBackOutEffect;
    public CanvasGroup? buttonBack;
    public PackContentDisplay? packContentsDisplay;

    /// <summary>
    /// Null until the first request, so that the first Slide runs whichever direction it asks for.
    /// </summary>
    private bool? shouldShowStats;
    private Routine? slideRoutine;
    /// <summary>
    /// Both delegates are created on the first enable and reused, so OnDisabled removes the very
    /// handlers that OnEnabled added.
    /// </summary>
    private PlayerExperienceModel.OnUserLevelUpdateHandler? levelHandler;
    private PlayerCurrencyModel.OnUserCurrencyUpdateHandler? currencyHandler;

    /// <summary>The last requested state of the bar: none before the first request.</summary>
    public bool? ShouldShowStats => shouldShowStats;

    /// <summary>Sets the back action of a screen as it appears.</summary>
    public static void SetBackAction(Action action) => CurrentBackAction = action;

    /// <summary>Clears the back action as a screen disappears, only when it still holds that screen's action.</summary>
    public static void ClearBackAction(Action action)
    {
        // When one screen replaces another, the new one may set its action before the old one
        // clears its own; the comparison then leaves the new action in place. Delegates are equal
        // when target and method match, so a screen should pass the same method or stored delegate
        // to both calls.
        if (CurrentBackAction == action) CurrentBackAction = null;
    }

    protected override void OnEnabled()
    {
        levelHandler ??= UpdateUserLevelValues;
        currencyHandler ??= UpdateUserCurrencyDataValues;
        PlayerExperienceModel.onUserLevelDataUpdated += levelHandler;
        PlayerCurrencyModel.onUserCurrencyDataUpdated += currencyHandler;
        var save = GameController.PlayerData;
        // Raised after subscribing, so the bar's own handlers receive the current values and fill
        // the texts without waiting for the next change.
        save.Experience.RaiseUpdateUserLevelEventManually();
        save.Currencies.RaiseUpdateCurrencyEventManually();
        StartRoutine(WaitForTransitionPermission());
    }

    protected override void OnDisabled()
    {
        PlayerExperienceModel.onUserLevelDataUpdated -= levelHandler;
        PlayerCurrencyModel.onUserCurrencyDataUpdated -= currencyHandler;
    }

    /// <summary>
    /// Checks the permission once a frame and clears it after use, so one grant gives one slide-in.
    /// It bypasses Slide and leaves shouldShowStats as it was, so a later first ShowPlayerStats
    /// still plays the sequence.
    /// </summary>
    private IEnumerator WaitForTransitionPermission()
    {
        while (!CanPlayTransition) yield return null;
        effectGroupSequenceIn?.Play(true);
        CanPlayTransition = false;
    }

    public void ShowPlayerStats() => Slide(true);

    public void HidePlayerStats() => Slide(false);

    private void Slide(bool show)
    {
        // Repeating the last request does nothing, so screens may ask for the same state again
        // without restarting the animation.
        if (shouldShowStats == show) return;
        shouldShowStats = show;
        if (slideRoutine != null) StopRoutine(slideRoutine);
        // While the bar is inactive the request is only recorded and no animation starts.
        slideRoutine = IsActiveAndEnabled ? StartRoutine(SlideRoutine(show)) : null;
    }

    private IEnumerator SlideRoutine(bool show)
    {
        // Both directions are stopped first, because a slide cut short by the opposite request may
        // have left its sequence playing, and the two would work against each other.
        effectGroupSequenceIn?.Stop();
        effectGroupSequenceOut?.Stop();
        var sequence = show ? effectGroupSequenceIn : effectGroupSequenceOut;
        if (sequence == null) yield break;
        sequence.Play(true);
        while (sequence.IsPlaying) yield return null;
    }

    public void ShowBackButton()
    {
        Log.Info("PlayerStatsView::ShowBackButton -- SHOWING!!");
        // The opposite effect is stopped before this one starts, so the two do not run together
        // when show and hide follow closely.
        buttonBackOutEffect?.ForceStopManual();
        buttonBackInEffect?.Play(true);
        if (buttonBack != null) buttonBack.BlocksRaycasts = true;
    }

    public void HideBackButton()
    {
        Log.Info("PlayerStatsView::HideBackButton -- HIDING!!");
        buttonBackInEffect?.ForceStopManual();
        buttonBackOutEffect?.Play(true);
        // Clicks are cut off at once, while the out effect is still playing.
        if (buttonBack != null) buttonBack.BlocksRaycasts = false;
    }

    /// <summary>
    /// The raycast flag doubles as the button's state, so this changes at the call and not at the
    /// end of the effect. Without a canvas group it is false even after ShowBackButton.
    /// </summary>
    public bool IsShowingBackButton() => buttonBack != null && buttonBack.BlocksRaycasts;

    /// <summary>
    /// Nothing in this class turns the add buttons on again once hidden.
    /// </summary>
    public void HideGoldAddButton() => addGoldButtonObj?.SetActive(false);

    public void HideDiamondAddButton() => addDiamondButtonObj?.SetActive(false);

    public void OnGoldAddButtonClick()
    {
        if (!Tutorial.ShouldPlay) GoToStore(StoreItemType.Gold);
    }

    public void OnDiamondAddButtonClick()
    {
        if (!Tutorial.ShouldPlay) GoToStore(StoreItemType.Diamonds);
    }

    public void OnButtonBackClick()
    {
        // With no action set, the click has no effect.
        if (!Tutorial.ShouldPlay) CurrentBackAction?.Invoke();
    }

    public void UpdateUserLevelValues(int playerLevel, float nextLevelProgress)
    {
        if (textLevelNumber != null) textLevelNumber.Value = playerLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (progressBarFiller != null) progressBarFiller.FillAmount = FillAmountUtil.OffsetFillAmount(nextLevelProgress, 1f);
    }

    /// <summary>Shows the balances, less what a reward screen has granted and not yet shown.</summary>
    public void UpdateUserCurrencyDataValues(int playerGold, int playerDiamonds)
    {
        (playerGold, playerDiamonds) = Game.Progression.Rewards.RewardManager.ShownBalances(playerGold, playerDiamonds);
        // PlayerCurrencyIndicator prepares its balances with the same calls; change both together,
        // or the two read-outs may differ.
        Effects.GUIUtil.ShowBalance(textGoldAmount, playerGold, Game.Progression.Rewards.RewardManager.IsCollecting);
        Effects.GUIUtil.ShowBalance(textDiamondAmount, playerDiamonds, Game.Progression.Rewards.RewardManager.IsCollecting);
    }

    private void GoToStore(StoreItemType category)
    {
        // A click during a running transition is dropped, not remembered for later.
        if (navController == null || storeViewController == null || navController.IsInTransition) return;
        packContentsDisplay?.SetVisibility(false);
        // With the store already on top, it is only moved to the category, as pushing it again
        // would stack the same controller on itself.
        if (ReferenceEquals(navController.LocalTopViewController, storeViewController))
        {
            storeViewController.NavigateTo(category, true);
            return;
        }
        // The category is handed over before the push, so the store already knows its target when
        // it appears; a gold click from another screen thus opens it at gold.
        storeViewController.SetAutoNavigateTo(category);
        navController.PushViewController(storeViewController, true);
    }
}
