/*
 * Shows one stat of the selected ride as a number, a bar and a cap. OnEnabled subscribes to the
 * stat's record and to the ride identifier in SelectedRideStats; a new record sets rideValue at
 * once and starts FillBar, which moves currentValue towards it frame by frame. The text is drawn
 * from rideValue and the bar from currentValue, so after a change from 3 to 4 the number reads 4
 * while the bar is still running up.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Core.Observables;
using Game.Data.Upgrades;

namespace Game.Screens.Menu.Stats;

/// <summary>The stat bar of the ride shown on the menu rider: follows its level with a short fill and marks the ride's cap.</summary>
public sealed class PlayerStatDisplay : StatDisplay
{
    public Image? maxStatBar;
    public Text? statLevelCap;
    public Image? aboveRecommendedStatBar;
    public Image? belowRecommendedStatBar;
    [NotCopied] public float currentValue;
    [NotCopied] public int maxUpgradeLevel;
    /// <summary>The level the last comparison data asks for.</summary>
    [NotCopied] public int recommendedValue;

    /// <summary>
    /// True while FillBar runs, so a further change does not start a second routine; the running
    /// one picks up the new target.
    /// </summary>
    [NotCopied] private bool barRunning;
    [NotCopied] private ControlledEventVariable<SelectedRideStats, UpgradeRecord>? subscribedStat;
    [NotCopied] private ControlledEventVariable<SelectedRideStats, UpgradeRecord>.EventDelegate? onStatChanged;
    [NotCopied] private ControlledEventVariable<SelectedRideStats, string>.EventDelegate? onRideChanged;

    protected override void OnCreated()
    {
        base.OnCreated();
        aboveRecommendedStatBar?.Object.SetActive(false);
        belowRecommendedStatBar?.Object.SetActive(false);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        onStatChanged ??= OnValueChanged_Stat;
        onRideChanged ??= OnValueChanged_RideIdentifier;
        subscribedStat = SelectedRideStats.GetRecordForStat(statType);
        subscribedStat.onValueChange += onStatChanged;
        SelectedRideStats.Identifier.onValueChangeImmediate += onRideChanged;
        rideValue = subscribedStat.value?.upgradeLevel ?? 0;
        // Bar and level start equal, so enabling shows the level without a fill.
        currentValue = rideValue;
        UpdateTextField();
        UpdateStatBars();
    }

    protected override void OnDisabled()
    {
        if (subscribedStat != null && onStatChanged != null) subscribedStat.onValueChange -= onStatChanged;
        // Identifier is touched only while SelectedRideStats exists; the stat variable is held in
        // a field and needs no such check.
        if (onRideChanged != null && SelectedRideStats.IsCreated) SelectedRideStats.Identifier.onValueChange -= onRideChanged;
        subscribedStat = null;
        // A fill cut short never reaches its own reset, and a flag left true would block later
        // fills.
        barRunning = false;
    }

    private void OnValueChanged_Stat(UpgradeRecord oldValue, UpgradeRecord newValue)
    {
        if (newValue == null) return;
        rideValue = newValue.upgradeLevel;
        if (!barRunning)
        {
            barRunning = true;
            StartRoutine(FillBar());
        }
        UpdateTextField();
    }

    private IEnumerator FillBar()
    {
        while (currentValue != rideValue)
        {
            float step = FILL_SPEED * Time.UnscaledDeltaTime;
            // Min and Max stop the step at the target, so the float comparison above does come out
            // equal: from 3 to 4 in steps of 0.4 it goes 3.4, 3.8, 4.
            currentValue = currentValue < rideValue ? MathF.Min(rideValue, currentValue + step) : MathF.Max(rideValue, currentValue - step);
            UpdateStatBars();
            yield return null;
        }
        barRunning = false;
    }

    private void OnValueChanged_RideIdentifier(string oldValue, string newValue)
    {
        if (string.IsNullOrEmpty(newValue)) return;
        maxUpgradeLevel = UpgradeModel.GetMaxedStat(newValue, statType).upgradeLevel;
        if (maxStatBar != null && normalStatBar != null)
        {
            var barRect = (RectTransform)normalStatBar.Transform;
            float w = barRect.Rect.Width;
            float r = normalStatBar.Sprite?.Border.Z ?? 0f;
            var maxRect = (RectTransform)maxStatBar.Transform;
            // The cap's width is its levels' share of the bar plus the sprite's border, at most
            // the bar's width: with w 200, r 10 and 0.1 per level, cap 5 gives 110 and cap 10
            // gives 210, cut to 200.
            maxRect.SizeDelta = new Vector2(MathF.Min(w, r + maxUpgradeLevel * FILLAMOUNT_PER_LEVEL * w), maxRect.SizeDelta.Y);
        }
        UpdateTextField();
    }

    public override void UpdateStatBars()
    {
        if (normalStatBar != null) normalStatBar.FillAmount = currentValue * FILLAMOUNT_PER_LEVEL;
    }

    public override void UpdateTextField()
    {
        if (statLevel != null) statLevel.Value = LevelText(rideValue);
        if (statLevelCap != null) statLevelCap.Value = LevelText(maxUpgradeLevel);
    }

    /// <summary>Takes the recommended level; the level shown stays the ride's own.</summary>
    public override void UpdateRecommendedRideStats(RecommendedStatData data)
    {
        recommendedValue = data.GetUpgradeLevelForStat(statType);
        UpdateTextField();
        UpdateStatBars();
    }
}
