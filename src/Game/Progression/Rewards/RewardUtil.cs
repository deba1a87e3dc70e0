using System.Globalization;
using Game.Core;
using Game.Data.Rewards;
using Game.Data.Settings;

namespace Game.Progression.Rewards;

/// <summary>Which reward items a reward doubler may double, and the doubled items.</summary>
public static class RewardUtil
{
    /// <summary>The translation of a key in the player's language (the key itself when no language has it).</summary>
    public static string Text(string key) => Game.Core.Localization.QPLocalization.GetTranslation(key, true);

    private static int Amount(string? value) =>
        int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : 0;

    private static int Cap(DataSettingIdentifier key) => GameController.DataSheet?.Settings.GetInt(key) ?? 0;

    /// <summary>Gold and diamonds up to their caps, and experience always.</summary>
    public static bool SingleRewardIsEgibleForDoubler(string type, string value) => type switch
    {
        RewardTypes.Gold => Amount(value) <= Cap(DataSettingIdentifier.GoldMultiplierCap),
        RewardTypes.Diamond => Amount(value) <= Cap(DataSettingIdentifier.DiamondsMultiplierCap),
        RewardTypes.XP => true,
        _ => false,
    };

    public static SingleReward DoubleSingleRewardQuantity(string type, string value) =>
        int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? new SingleReward(type, (n * 2).ToString(CultureInfo.InvariantCulture))
            : new SingleReward(type, value);

    /// <summary>Doubles every eligible item in place and removes the others; returns the same list.</summary>
    public static List<SingleReward> DoubleRewardsQuantity(List<SingleReward> rewards)
    {
        for (int i = rewards.Count - 1; i >= 0; i--)
        {
            var item = rewards[i];
            if (SingleRewardIsEgibleForDoubler(item.rewardType, item.rewardValue)) rewards[i] = DoubleSingleRewardQuantity(item.rewardType, item.rewardValue);
            else rewards.RemoveAt(i);
        }
        return rewards;
    }

    public static bool HasRewardsThatCanBeDoubled(List<SingleReward> rewards)
    {
        foreach (var item in rewards)
            if (!SingleRewardIsEgibleForDoubler(item.rewardType, item.rewardValue)) return false;
        return true;
    }
}
