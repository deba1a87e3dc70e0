/*
 * Maps a currency to its sprite through RewardImageReferencer, so the result is null when no world
 * is current or the template cannot be loaded. A value outside the three cases throws
 * ArgumentException.
 */
using Engine.UI;
using Game.Core.Identifiers;
using Game.Screens.Menu.Effects;

namespace Game.Screens.Menu.Displays;

public static class CurrencyTypeExtension
{
    /// <summary>The icon of a currency: gold, diamonds or experience.</summary>
    public static Sprite? GetCurrencyImage(this CurrencyType type) => type switch
    {
        CurrencyType.Gold => RewardImageReferencer.GoldImage,
        CurrencyType.Diamonds => RewardImageReferencer.DiamondImage,
        CurrencyType.XP => RewardImageReferencer.ExperienceImage,
        _ => throw new ArgumentException(string.Format("Trying to GetCurrencyImage with invalid CurrencyType {0}", type)),
    };
}
