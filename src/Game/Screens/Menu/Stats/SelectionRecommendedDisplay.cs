/*
 * Colours a badge for each ride stat by comparing the selected ride's level with the one the
 * selected campaign level recommends. While enabled, one handler listens to all four stats in
 * SelectedRideStats and finds the matching badge through the stat type in the new record.
 * SetLevelSelectionType separately shows or hides the listed objects by the kind of level.
 */
using Engine.Core;
using Engine.UI;
using Game.Core.Observables;
using Game.Data.Levels;
using Game.Data.Upgrades;
using Game.Screens.Menu.Selection;

namespace Game.Screens.Menu.Stats;

/// <summary>The recommended-stat badges of the start view: green when the shown ride meets the level's stat, red with the level asked for otherwise.</summary>
public sealed class SelectionRecommendedDisplay : Component
{
    [Serializable]
    public sealed class RecommendedStatDisplay
    {
        public StatType statType;
        public Text? statLevelText;
        public SceneObject? greenBackground;
        public SceneObject? redBackground;
    }

    public List<SceneObject?> recommnededStatObjects = new();
    public RecommendedStatDisplay[] stats = Array.Empty<RecommendedStatDisplay>();
    [NotCopied] public LevelSelectionType currentLevelType;

    [NotCopied] private ControlledEventVariable<SelectedRideStats, UpgradeRecord>.EventDelegate? onStatChanged;

    protected override void OnEnabled()
    {
        onStatChanged ??= OnValueChanged_Stat;
        SelectedRideStats.AccelerationLevel.onValueChangeImmediate += onStatChanged;
        SelectedRideStats.SpeedLevel.onValueChangeImmediate += onStatChanged;
        SelectedRideStats.BalanceLevel.onValueChangeImmediate += onStatChanged;
        SelectedRideStats.BoostLevel.onValueChangeImmediate += onStatChanged;
    }

    protected override void OnDisabled()
    {
        // With SelectedRideStats gone there is nothing to unsubscribe from, and its variables are
        // not touched.
        if (!SelectedRideStats.IsCreated) return;
        SelectedRideStats.AccelerationLevel.onValueChange -= onStatChanged;
        SelectedRideStats.SpeedLevel.onValueChange -= onStatChanged;
        SelectedRideStats.BalanceLevel.onValueChange -= onStatChanged;
        SelectedRideStats.BoostLevel.onValueChange -= onStatChanged;
    }

    private void OnValueChanged_Stat(UpgradeRecord oldValue, UpgradeRecord newValue)
    {
        // A null record leaves the badge as it was.
        if (newValue == null) return;
        int required = new RecommendedStatData(LevelModel.SelectedLevel.value).GetUpgradeLevelForStat(newValue.rideStatType);
        foreach (var badge in stats)
        {
            if (badge.statType != newValue.rideStatType) continue;
            // Equal counts as met: with 3 required, level 3 turns the badge green and level 2 red.
            bool met = newValue.upgradeLevel >= required;
            badge.greenBackground?.SetActive(met);
            badge.redBackground?.SetActive(!met);
            if (badge.statLevelText != null) badge.statLevelText.Value = required.ToString();
            // Only the first badge of a stat type is updated.
            break;
        }
    }

    public void SetLevelSelectionType(LevelSelectionType levelType)
    {
        currentLevelType = levelType;
        // The listed objects are shown for Normal levels only; empty entries are skipped.
        foreach (var obj in recommnededStatObjects) obj?.SetActive(levelType == LevelSelectionType.Normal);
    }
}
