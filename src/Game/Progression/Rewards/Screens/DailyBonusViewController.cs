/*
 * Shows the seven-day login bonus and lets the player leave it once its staged entrance has
 * finished. The screen builds six cells from a template and uses a fixed seventh; each cell
 * derives its past, today or future look from the player's login count. ViewWillAppear must run
 * before ViewDidAppear, because the entrance routine animates the cells built there. Continue and
 * Back share one guarded exit, which queues today's other prizes for display, starts a delayed
 * currency flight and pops the screen. Nothing is granted here.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Core.Singletons;
using Game.Data.Rewards;
using Game.Data.SheetAssets;
using Game.UIKit.QPGUI;

namespace Game.Progression.Rewards;

/// <summary>One day of the daily-bonus week: its number, its kind of prize, and whether it was received.</summary>
public class DailyBonusGridCell : Component
{
    public QPEffectsGroupPlayer? inEffect;
    public QPEffectsGroupPlayer? bounceEffect;
    public RectTransform? dayContainer;
    public Vector2 sizeDeltaForReceivedToday = new(24, 24);
    public Text[] textDayNumbers = Array.Empty<Text>();
    public Image? rewardImage;
    /// <summary>
    /// The three state arrays may share objects. SetData applies them in the order past, today, not
    /// received, and an object switched on by an earlier array stays on.
    /// </summary>
    public SceneObject?[] receivedInPastObjects = Array.Empty<SceneObject?>();
    public SceneObject?[] receivedTodayObjects = Array.Empty<SceneObject?>();
    public SceneObject?[] notReceivedObjects = Array.Empty<SceneObject?>();
    /// <summary>
    /// Set by SetData and true on at most one day of the week; the entrance uses it to find and
    /// bounce today's cell.
    /// </summary>
    public bool isNewReceivedReward;

    /// <summary>Sets the cell up for day <paramref name="day"/> of the week of the player's login count.</summary>
    public void SetData(int day, Sprite? sprite)
    {
        string label = string.Format(CultureInfo.InvariantCulture, RewardUtil.Text("dailybonus_day_txt"), day);
        foreach (var text in textDayNumbers) if (text != null) text.Value = label;
        // Zero-based position of today in a repeating week. A login count of 10 gives 2, so day 3
        // is today, days 1 and 2 are past and days 4 to 7 are still open; a count of 8 gives 0 and
        // starts again at day 1. A count of 0 gives -1, which leaves all days not received.
        int i = (GameController.PlayerData.DailyLogins.DailyLoginCount - 1) % 7;
        isNewReceivedReward = day == i + 1;
        if (dayContainer != null) dayContainer.SizeDelta = Vector2.Zero;

        var switchedOn = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        Apply(receivedInPastObjects, i >= day, switchedOn, false);
        Apply(receivedTodayObjects, isNewReceivedReward, switchedOn, false);
        Apply(notReceivedObjects, i < day && !isNewReceivedReward, switchedOn, true);
        if (sprite != null && rewardImage != null) rewardImage.Sprite = sprite;
    }

    /// <summary>
    /// Skips objects already in the set, so a later state that is false cannot hide what an earlier
    /// true state showed. An object hidden earlier can still be switched on by a later state.
    /// </summary>
    private static void Apply(SceneObject?[] objects, bool show, HashSet<SceneObject> switchedOn, bool rememberAlways)
    {
        foreach (var obj in objects)
        {
            if (obj == null || switchedOn.Contains(obj)) continue;
            obj.SetActive(show);
            if (show || rememberAlways) switchedOn.Add(obj);
        }
    }

    /// <summary>
    /// Grows the day container for today's cell; SetData puts it back to zero.
    /// </summary>
    public void SetScaled(bool scaled)
    {
        if (dayContainer != null) dayContainer.SizeDelta = scaled ? sizeDeltaForReceivedToday : Vector2.Zero;
    }

    public void PlayInEffect() => inEffect?.Play(true);

    public void PlayNewRewardEffects()
    {
        // Does nothing on other days, so callers need not check which day a cell stands for.
        if (isNewReceivedReward) bounceEffect?.Play(true);
    }

    public bool IsCurrentDayCell() => isNewReceivedReward;
}

/// <summary>
/// The daily-bonus screen: the week's six day cells and the larger seventh day, today's gold and diamonds, a
/// staged appearance, and a continue that shows today's other prizes, flies the coins and closes.
/// </summary>
public class DailyBonusViewController : QPViewController
{
    public LayoutGroup? gridContainer;
    public DailyBonusGridCell? gridCellTemplate;
    public DailyBonusGridCell? seventhDayCell;
    public float inDelayPerCell = 0.12f;
    public float coinshowDelay = 1f;
    public QPEffectsGroupPlayer? rewardContainerIn;
    public QPEffectsGroupPlayer? menuContainerIn;
    public QPEffectsGroupPlayer? weekContainerOut;
    public SceneObject? goldIcon;
    public Text? goldAmountText;
    public SceneObject? plusText;
    public SceneObject? diamondIcon;
    public Text? diamondAmountText;
    public Sprite? goldRewardSprite;
    public Sprite? diamondRewardSprite;
    public Sprite? goldAndDiamondsRewardSprite;
    public Transform? coinMoveTarget;
    public Transform? diamondMoveTarget;

    /// <summary>
    /// Owns the six instantiated cells, including today's after it has been moved out of the grid,
    /// so DestroyCells still reaches it. The seventh cell is not in this list.
    /// </summary>
    public readonly List<DailyBonusGridCell> activeGridCells = new();
    private Routine? dailyLoginRoutine;
    /// <summary>
    /// Blocks continue and back from ViewWillAppear until the entrance routine reaches its end.
    /// </summary>
    private bool isAnimating;
    private bool hasContinued;

    public bool IsAnimating => isAnimating;

    private static DataReward TodaysBonus() =>
        DataSheetManager.DailyBonusModel.GetDailyBonus(GameController.PlayerData.DailyLogins.DailyLoginCount);

    public override void ViewWillAppear()
    {
        hasContinued = false;
        isAnimating = true;
        rewardContainerIn?.ResetToStart();
        menuContainerIn?.ResetToStart();
        weekContainerOut?.ResetToStart();
        DestroyCells();
        seventhDayCell?.Object.SetActive(false);
        // The previous entrance switched the layout off to move today's cell, so it must be on
        // again to place new ones.
        if (gridContainer != null) gridContainer.Enabled = true;

        var model = DataSheetManager.DailyBonusModel;
        if (gridCellTemplate != null && gridContainer != null)
        {
            for (var day = DailyBonusIdentifier.Day1; day < DailyBonusIdentifier.Day7; day++)
            {
                var record = model.GetDataSheetRecord(day);
                var bundle = model.GetDailyBonus(day);
                // Both currencies give the combined picture. Otherwise a day without gold gets the
                // diamond picture, even if it has no diamonds either.
                var sprite = bundle.goldAmount > 0 && bundle.diamondAmount > 0 ? goldAndDiamondsRewardSprite
                    : bundle.goldAmount <= 0 ? diamondRewardSprite
                    : goldRewardSprite;
                var cell = SceneObject.Instantiate(gridCellTemplate, gridContainer.Transform);
                cell.SetData(record.dayNumber, sprite);
                activeGridCells.Add(cell);
            }
        }
        // A null sprite leaves the seventh cell's own picture in place.
        seventhDayCell?.SetData(model.GetDataSheetRecord(DailyBonusIdentifier.Day7).dayNumber, null);

        var today = TodaysBonus();
        goldIcon?.SetActive(today.goldAmount > 0);
        if (goldAmountText != null)
        {
            goldAmountText.Object.SetActive(today.goldAmount > 0);
            goldAmountText.Value = today.goldAmount.ToString(CultureInfo.InvariantCulture);
        }
        diamondIcon?.SetActive(today.diamondAmount > 0);
        if (diamondAmountText != null)
        {
            diamondAmountText.Object.SetActive(today.diamondAmount > 0);
            diamondAmountText.Value = today.diamondAmount.ToString(CultureInfo.InvariantCulture);
        }
        plusText?.SetActive(today.goldAmount > 0 && today.diamondAmount > 0);
        // Paired with ViewDidDisappear, which turns the highlight back on.
        RewardScreenServices.Of(this).SetPackHighlight(false);
    }

    public override void ViewDidAppear()
    {
        isAnimating = true;
        // Stops an entrance still running from an earlier appearance, so two routines never
        // animate the same cells.
        StopRoutine(dailyLoginRoutine);
        dailyLoginRoutine = StartRoutine(AppearanceRoutine());
        RewardScreenServices.Of(this).SetCurrentScreen("Daily Bonus");
    }

    /// <summary>
    /// With the default cell delay the waits add up to about 1.84 seconds: 0.2, six times 0.12,
    /// 0.2, 0.12, 0.4 and 0.2.
    /// </summary>
    private IEnumerator AppearanceRoutine()
    {
        yield return RoutineUtil.WaitForSecondsRealtime(0.2f);
        DailyBonusGridCell? todayCell = null;
        foreach (var cell in activeGridCells)
        {
            cell.Object.SetActive(true);
            cell.PlayInEffect();
            if (cell.IsCurrentDayCell()) todayCell = cell;
            yield return RoutineUtil.WaitForSecondsRealtime(inDelayPerCell);
        }
        if (seventhDayCell != null)
        {
            seventhDayCell.Object.SetActive(true);
            seventhDayCell.PlayInEffect();
        }
        yield return RoutineUtil.WaitForSecondsRealtime(0.2f);

        // The layout goes off before today's cell leaves the grid; otherwise the remaining cells
        // could be rearranged to fill the gap.
        if (gridContainer != null) gridContainer.Enabled = false;
        // On day seven no grid cell is today's, so this block is skipped and the seventh cell's
        // own bounce below marks the day.
        if (todayCell != null && seventhDayCell != null)
        {
            var position = todayCell.Transform.Position;
            todayCell.Transform.SetParent(seventhDayCell.Transform.Parent, true);
            todayCell.Transform.SetSiblingIndex(seventhDayCell.Transform.GetSiblingIndex() + 1);
            // Restores the position read before the move, so the cell stays where the layout had
            // put it under its new parent.
            todayCell.Transform.Position = position;
            todayCell.SetScaled(true);
            todayCell.PlayNewRewardEffects();
        }
        seventhDayCell?.PlayNewRewardEffects();
        yield return RoutineUtil.WaitForSecondsRealtime(inDelayPerCell);

        rewardContainerIn?.Play(true);
        yield return RoutineUtil.WaitForSecondsRealtime(0.4f);
        menuContainerIn?.Play(true);
        yield return RoutineUtil.WaitForSeconds(0.2f);
        isAnimating = false;
        dailyLoginRoutine = null;
    }

    public void OnContinueClick()
    {
        // Ignores clicks during the entrance, after a first continue, when another screen is on
        // top, or while either this screen or the navigation is in transition.
        if (isAnimating || hasContinued || NavigationController == null || NavigationController.LocalTopViewController != this
            || IsInTransition || NavigationController.IsInTransition) return;
        // A continue that leaves the screen is taken once.
        hasContinued = true;
        // Today's other prizes were granted with the daily bonus; this call only shows them (granting them again
        // would spin a wheel twice or hand out a second ride).
        var manager = RewardManager.Instance;
        string otherPrizes = manager?.LastDailyBonusOtherPrizes ?? "";
        if (manager != null && !string.IsNullOrEmpty(otherPrizes))
        {
            var show = new DataReward { otherPrizes = otherPrizes };
            var items = new List<SingleReward>();
            // Wheel spins are left out of the shown items; if nothing else remains, nothing is
            // queued.
            foreach (var item in show.CreateRewardCollection())
                if (item.rewardType != RewardTypes.PrizeWheel) items.Add(item);
            if (items.Count > 0) manager.AddRewardToCache(RewardSource.DailyBonusFinal, items, "", null, 0);
        }
        // The flight outlives the screen, which is switched off once popped.
        RoutineUtil.StartRoutineOnCarrier(WaitForCoinAnimationToStart());
        NavigationController.PopViewController(true);
    }

    /// <summary>
    /// Goes through the same guards, so back is also ignored during the entrance.
    /// </summary>
    public override void Back() => OnContinueClick();

    public IEnumerator WaitForCoinAnimationToStart()
    {
        yield return RoutineUtil.WaitForSeconds(coinshowDelay);
        // Passing false makes the flight start at the currency icons rather than at the targets.
        AnimateCoinsAndDiamonds(false);
    }

    /// <summary>
    /// A currency flies only if today's bonus contains it and its target is set. With atTarget
    /// true, or without an icon, the flight starts and ends at the target.
    /// </summary>
    public void AnimateCoinsAndDiamonds(bool atTarget = true)
    {
        // Looked up again from the login count at the time of the flight, not kept from when the
        // screen appeared.
        var today = TodaysBonus();
        if (today.goldAmount > 0 && coinMoveTarget != null)
            RewardCoinFlight.Fly(RewardTypes.Gold, atTarget || goldIcon == null ? coinMoveTarget : goldIcon.Transform, coinMoveTarget);
        if (today.diamondAmount > 0 && diamondMoveTarget != null)
            RewardCoinFlight.Fly(RewardTypes.Diamond, atTarget || diamondIcon == null ? diamondMoveTarget : diamondIcon.Transform, diamondMoveTarget);
    }

    public override void ViewDidDisappear()
    {
        DestroyCells();
        RewardScreenServices.Of(this).SetPackHighlight(true);
    }

    /// <summary>
    /// Runs both before building and after disappearing; clearing the list makes a repeated call
    /// harmless.
    /// </summary>
    private void DestroyCells()
    {
        foreach (var cell in activeGridCells) if (cell != null) SceneObject.Destroy(cell.Object);
        activeGridCells.Clear();
    }
}
