using Engine.Core;
using Engine.UI;
using Game.Data.Upgrades;

namespace Game.Screens.Menu.Stats;

/// <summary>One stat row: its name, icons, level text and a bar filled 0.05 per level.</summary>
public class StatDisplay : Component
{
    public const float FILL_SPEED = 15f;
    public const float FILLAMOUNT_PER_LEVEL = 0.05f;

    public Text? statName;
    public Text? statLevel;
    public StatType statType;
    public Image? normalStatBar;
    public Image? statIcon;
    public Image? statIconWithRide;
    [NotCopied] public int rideValue;

    protected override void OnCreated()
    {
        if (statName != null) statName.Value = statType.GetStatName();
        if (statIcon != null) statIcon.Sprite = statType.GetStatIconSprite();
        if (statIconWithRide != null) statIconWithRide.Sprite = statType.GetStatIconWithRideSprite();
    }

    protected override void OnEnabled() => rideValue = 0;

    /// <summary>Shows the data's level of this row's stat.</summary>
    public virtual void UpdateRecommendedRideStats(RecommendedStatData data)
    {
        rideValue = data.GetUpgradeLevelForStat(statType);
        UpdateTextField();
        UpdateStatBars();
    }

    public virtual void UpdateStatBars()
    {
        if (normalStatBar != null) normalStatBar.FillAmount = rideValue * FILLAMOUNT_PER_LEVEL;
    }

    public virtual void UpdateTextField()
    {
        if (statLevel != null) statLevel.Value = LevelText(rideValue);
    }

    private static readonly string[] LevelTexts = Enumerable.Range(0, UpgradeModel.MAX_STAT_LEVEL + 1).Select(i => i.ToString()).ToArray();

    /// <summary>The decimal text of a level, without a new string for the usual range.</summary>
    protected static string LevelText(int level) => level >= 0 && level < LevelTexts.Length ? LevelTexts[level] : level.ToString();
}
