/*
 * Displays chest rewards behind a closed chest that opens on a tap; the code shows the items and
 * does not grant them. SimpleChestRewardViewController takes the taps and sets the order:
 * SetRewards picks a layout, ViewWillAppear resets the view, ViewDidAppear starts the wobble, a
 * tap opens the chest and continuing pops the screen. ChestRewardView times the animation and
 * drives a ChestContainerObject for the chest's look and one ChestRewardsContainer for the items.
 * While its IsPlayingChestAnimation is true, opening and continuing are both refused.
 */
using System.Collections;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Core.Singletons;
using Game.Data.Rewards;
using Game.UIKit.QPGUI;

namespace Game.Progression.Rewards;

/// <summary>One layout of chest rewards (for 1, 2, 3 or 4 items).</summary>
public class ChestRewardsContainer : Component
{
    public sealed class RewardPanel
    {
        public SceneObject? panelObject;
        public Text? textRewardValue;
        public RewardIconView? imageReward;
    }

    public List<RewardPanel> chestRewards = new();
    public List<QPEffectsGroupPlayer?> openChestRewardEffects = new();

    /// <summary>
    /// Fills the panels in order and hides those left over: 2 items in a layout of 3 panels fill
    /// the first two and hide the third. Items beyond the last panel are not shown.
    /// </summary>
    public void SetRewards(List<SingleReward> items)
    {
        int i = 0;
        for (; i < items.Count && i < chestRewards.Count; i++)
        {
            var panel = chestRewards[i];
            var item = items[i];
            panel.panelObject?.SetActive(true);
            string iconValue = RewardIconView.IconValueOf(item.rewardType, item.rewardValue, out int amount);
            panel.imageReward?.Show(SpriteSize.Small, item.rewardType, iconValue, item.rewardValue);
            if (panel.textRewardValue != null) panel.textRewardValue.Value = RewardIconView.AmountText(item.rewardType, iconValue, amount);
        }
        // Goes on where the filling stopped, so panels used by an earlier, longer list do not keep
        // showing old items.
        for (; i < chestRewards.Count; i++) chestRewards[i].panelObject?.SetActive(false);
    }

    public void ResetAnimation() { foreach (var e in openChestRewardEffects) e?.ResetToStart(); }

    public void PlayAnimation() { foreach (var e in openChestRewardEffects) e?.Play(true); }
}

/// <summary>The chest itself: its closed or open look and its sunburst.</summary>
public class ChestContainerObject : Component
{
    public Sprite? openSprite;
    public Sprite? closedSprite;
    public SceneObject? chestContainer;
    public SceneObject? sunburstContainer;
    public Image? chestImage;
    public SceneObject? lid;
    public Graphic? buttonChest;

    /// <summary>
    /// The last look applied while active; hiding the chest leaves it unchanged.
    /// </summary>
    public bool IsOpened { get; private set; }

    public void SetState(bool active, bool opened)
    {
        if (chestContainer == null) return;
        if (!active)
        {
            chestContainer.SetActive(false);
            return;
        }
        IsOpened = opened;
        // A missing sprite keeps the picture already there instead of blanking it.
        if (chestImage != null && (opened ? openSprite : closedSprite) is { } sprite) chestImage.Sprite = sprite;
        lid?.SetActive(!opened);
        sunburstContainer?.SetActive(opened);
        // Activated last, so the chest does not come up with the look of its previous use.
        if (!chestContainer.ActiveSelf) chestContainer.SetActive(true);
    }

    /// <summary>
    /// Decides whether the chest graphic takes taps: switched on in Prepare and off when the
    /// opening begins.
    /// </summary>
    public void SetRaycast(bool enabled)
    {
        if (buttonChest != null) buttonChest.RaycastTarget = enabled;
    }
}

/// <summary>The closed chest that wobbles until tapped, then bounces, opens and shows up to four rewards.</summary>
public class ChestRewardView : Component
{
    public CanvasGroup? rewardsContainer;
    public ChestRewardsContainer? rewardViewOne, rewardViewTwo, rewardViewThree, rewardViewFour;
    /// <summary>What the wobble turns (the chest); a short sway each loop.</summary>
    public Transform? wobbleTarget;
    public float wobbleSeconds = 0.6f;
    public float closedChestWaitTime = 1.2f;
    public QPEffectsGroupPlayer? closedChestEffect, openChestBounceEffect, openChestPartyEffect, rewardsFadeOutEffect;
    public float openBounceWaitTime = 0.35f, openWaitTime = 0.25f, openEffectsWaitTime = 0.6f;
    public ChestContainerObject? activeChestObject;
    public Transform? sunburst;

    private ChestRewardsContainer? activeRewardView;
    /// <summary>
    /// True from Show until the opening starts. Once false, the wobble loop ends and OnFrame holds
    /// the chest upright.
    /// </summary>
    private bool shouldPlayClosedChestEffect;
    /// <summary>
    /// Set while the opening routine runs, so that PlayOpenChest does not start a second one beside
    /// it.
    /// </summary>
    private Routine? openChestEffectRoutine;
    /// <summary>
    /// Far enough in the past that no sway is due before the first loop: at time 0 it gives 100 /
    /// 0.6, about 167, well over the limit of 1.
    /// </summary>
    private float wobbleStart = -100f;

    public bool IsPlayingChestAnimation { get; private set; }
    public ChestRewardsContainer? ActiveRewardView => activeRewardView;

    /// <summary>
    /// Returns the view to its closed state. It resets the layout last chosen by SetRewards, so the
    /// items have to be set before this runs for the right layout to be reset.
    /// </summary>
    public void Prepare()
    {
        if (rewardsContainer != null) rewardsContainer.Alpha = 0f;
        closedChestEffect?.ResetToStart();
        // PlayOpenChest disables this player, so it is switched on again here for the next Show.
        if (closedChestEffect != null) closedChestEffect.Enabled = true;
        activeChestObject?.SetRaycast(true);
        activeChestObject?.SetState(true, false);
        ResetOpenEffects();
        IsPlayingChestAnimation = false;
    }

    private void ResetOpenEffects()
    {
        activeRewardView?.ResetAnimation();
        openChestBounceEffect?.ResetToStart();
        openChestPartyEffect?.ResetToStart();
        rewardsFadeOutEffect?.ResetToStart();
        if (rewardsContainer != null) rewardsContainer.Alpha = 0f;
    }

    public void Show()
    {
        // Comes before the routine, whose loop tests the flag ahead of its first pass and would
        // otherwise end at once.
        shouldPlayClosedChestEffect = true;
        StartRoutine(WobbleLoop());
        closedChestEffect?.Play(true);
    }

    private IEnumerator WobbleLoop()
    {
        while (shouldPlayClosedChestEffect)
        {
            // Only restarts the clock of the sway; OnFrame does the turning. With the default
            // values a sway of 0.6 seconds starts every 1.2 seconds, leaving 0.6 at rest.
            wobbleStart = Time.UnscaledTime;
            yield return RoutineUtil.WaitForSecondsRealtime(closedChestWaitTime);
        }
    }

    protected override void OnFrame()
    {
        if (wobbleTarget != null)
        {
            float t = (Time.UnscaledTime - wobbleStart) / wobbleSeconds;
            // Two full swings that fade out within one sway. At t = 0.125 the sine is 1, so the
            // angle is 9 * 0.875 = 7.875; from t = 1 on it is 0.
            float angle = shouldPlayClosedChestEffect && t < 1f ? MathF.Sin(t * MathF.PI * 4f) * 9f * (1f - t) : 0f;
            RewardMotion.SetRotationZ(wobbleTarget, angle);
        }
        if (sunburst != null && sunburst.Object.ActiveInHierarchy)
            RewardMotion.SetRotationZ(sunburst, Time.UnscaledTime * 30f);
    }

    public void PlayOpenChest()
    {
        if (IsPlayingChestAnimation) return;
        shouldPlayClosedChestEffect = false;
        if (closedChestEffect != null) closedChestEffect.Enabled = false;
        if (openChestEffectRoutine != null) return;
        ResetOpenEffects();
        // Raised before the routine starts, so taps are refused from the first moment of the
        // opening.
        IsPlayingChestAnimation = true;
        openChestEffectRoutine = StartRoutine(OpenRoutine());
    }

    /// <summary>
    /// Bounces the closed chest, swaps it to its open look, then reveals the rewards. With the
    /// default times the look changes after 0.35 seconds, the rewards appear at 0.6 and taps are
    /// accepted again at 1.2.
    /// </summary>
    private IEnumerator OpenRoutine()
    {
        activeChestObject?.SetRaycast(false);
        openChestBounceEffect?.Play(true);
        yield return RoutineUtil.WaitForSecondsRealtime(openBounceWaitTime);
        activeChestObject?.SetState(true, true);
        yield return RoutineUtil.WaitForSecondsRealtime(openWaitTime);
        if (rewardsContainer != null) rewardsContainer.Alpha = 1f;
        activeRewardView?.PlayAnimation();
        openChestPartyEffect?.Play(true);
        yield return RoutineUtil.WaitForSecondsRealtime(openEffectsWaitTime);
        IsPlayingChestAnimation = false;
        openChestEffectRoutine = null;
    }

    /// <summary>
    /// Starts the fade only; popping the screen is left to the caller. During the opening it does
    /// nothing.
    /// </summary>
    public void Hide()
    {
        if (IsPlayingChestAnimation) return;
        rewardsFadeOutEffect?.Play(true);
    }

    public void SetRewards(List<SingleReward> items)
    {
        // Counts out of range are logged and still use the four-item layout: 6 items fill as many
        // panels as it has, and 0 items hide them all.
        if (items.Count == 0 || items.Count > 4) Log.Error("Invalid reward count! Showing 4");
        activeRewardView = items.Count switch
        {
            1 => rewardViewOne,
            2 => rewardViewTwo,
            3 => rewardViewThree,
            _ => rewardViewFour,
        };
        activeRewardView?.SetRewards(items);
        // Goes through the four layouts, so one left active by an earlier list is switched off.
        foreach (var layout in new[] { rewardViewOne, rewardViewTwo, rewardViewThree, rewardViewFour })
            layout?.Object.SetActive(layout == activeRewardView);
    }
}

/// <summary>The chest screen of chest rewards: tap to open, continue to close.</summary>
public class SimpleChestRewardViewController : QPViewController
{
    public Text? textTitle;
    public CanvasGroup? textTapToOpen;
    public ChestRewardView? chestRewardView;
    /// <summary>
    /// True from the opening tap until the player continues; it decides which of the two clicks has
    /// an effect.
    /// </summary>
    private bool didOpenChest;

    public bool DidOpenChest => didOpenChest;

    public void SetRewards(List<SingleReward> items)
    {
        chestRewardView?.SetRewards(items);
        if (textTitle != null) textTitle.Value = RewardUtil.Text("chest_free_txt");
    }

    public override void ViewWillAppear()
    {
        chestRewardView?.Prepare();
        if (textTapToOpen != null) textTapToOpen.Alpha = 1f;
        didOpenChest = false;
        RewardScreenServices.Of(this).SetPackHighlight(false);
    }

    public override void ViewDidAppear()
    {
        chestRewardView?.Show();
        RewardScreenServices.Of(this).SetCurrentScreen("Chest Reward");
    }

    public override void ViewDidDisappear() => RewardScreenServices.Of(this).SetPackHighlight(true);

    public void OnOpenChestClick()
    {
        if (didOpenChest || chestRewardView == null || chestRewardView.IsPlayingChestAnimation) return;
        if (textTapToOpen != null) textTapToOpen.Alpha = 0f;
        didOpenChest = true;
        chestRewardView.PlayOpenChest();
    }

    public void OnContinueClick()
    {
        if (!didOpenChest || chestRewardView == null || chestRewardView.IsPlayingChestAnimation) return;
        // Pops only when this screen is on top and no transition is running, because the pop call
        // does not name the screen it removes.
        if (NavigationController == null || NavigationController.IsInTransition || NavigationController.LocalTopViewController != this) return;
        chestRewardView.Hide();
        // A second press then fails the first check above and cannot pop again.
        didOpenChest = false;
        NavigationController.PopViewController(true);
    }

    /// <summary>
    /// Does nothing until the chest has been opened and its animation has ended.
    /// </summary>
    public override void Back() => OnContinueClick();
}
