/*
 * Maps a StatType to its translated name and its sprites, which StatDisplay puts on a row when it
 * is created. The icon with a ride is chosen in two steps: first the edition from
 * KZConstants.GAME_TYPE, then the stat within that edition. An unknown stat or edition throws,
 * while a null sprite only means that StatIconReferencer had none to give. A new StatType value
 * therefore needs an arm in each switch over the stat.
 */
using Engine.UI;
using Game.Core.Constants;
using Game.Core.Localization;
using Game.Data.Upgrades;

namespace Game.Screens.Menu.Stats;

/// <summary>Names and icons of the four ride stats.</summary>
public static class StatTypeExtensions
{
    /// <summary>
    /// The text is looked up on each call and not kept here, so a caller that stores it has to ask
    /// again after a language change.
    /// </summary>
    public static string GetStatName(this StatType statType) => statType switch
    {
        StatType.Acceleration => QPLocalization.GetTranslation("menu_rideselect_acceleration_txt"),
        StatType.Speed => QPLocalization.GetTranslation("menu_rideselect_speed_txt"),
        StatType.Balance => QPLocalization.GetTranslation("menu_charselect_balancing_txt"),
        StatType.Boost => QPLocalization.GetTranslation("menu_charselect_boost_txt"),
        _ => throw new ArgumentException(string.Format("trying to GetStatName with invalid statType '{0}'", statType)),
    };

    /// <summary>
    /// The plain icons don't depend on the edition: the _OG sprites serve all of them.
    /// </summary>
    public static Sprite? GetStatIconSprite(this StatType statType) => statType switch
    {
        StatType.Acceleration => StatIconReferencer.AccelerationIcon_OG,
        StatType.Speed => StatIconReferencer.SpeedIcon_OG,
        StatType.Balance => StatIconReferencer.BalanceIcon_OG,
        StatType.Boost => StatIconReferencer.BoostIcon_OG,
        _ => throw new MissingMemberException(string.Format("StatTypeExtensions::GetStatIconSprite Stattype {0} not found", statType)),
    };

    /// <summary>
    /// For example, Boost in the Ostra edition goes to GetStatIconWithRideSprite_Ostra, then
    /// BoostIconWithRide_Ostra, and ends at the speed sprite of that edition.
    /// </summary>
    public static Sprite? GetStatIconWithRideSprite(this StatType statType) => KZConstants.GAME_TYPE switch
    {
        GameType.Original => GetStatIconWithRideSprite_OG(statType),
        GameType.Ostra => GetStatIconWithRideSprite_Ostra(statType),
        GameType.BrenvoltZorra => GetStatIconWithRideSprite_BZ(statType),
        _ => throw new MissingMemberException(string.Format("StatTypeExtensions::WithRide GameType {0} not found", KZConstants.GAME_TYPE)),
    };

    public static Sprite? GetStatIconWithRideSprite_OG(StatType statType) => statType switch
    {
        StatType.Acceleration => StatIconReferencer.AccelerationIconWithRide_OG,
        StatType.Speed => StatIconReferencer.SpeedIconWithRide_OG,
        StatType.Balance => StatIconReferencer.BalanceIconWithRide_OG,
        StatType.Boost => StatIconReferencer.BoostIconWithRide_OG,
        _ => throw NotFound(statType),
    };

    public static Sprite? GetStatIconWithRideSprite_Ostra(StatType statType) => statType switch
    {
        StatType.Acceleration => StatIconReferencer.AccelerationIconWithRide_Ostra,
        StatType.Speed => StatIconReferencer.SpeedIconWithRide_Ostra,
        StatType.Balance => StatIconReferencer.BalanceIconWithRide_Ostra,
        StatType.Boost => StatIconReferencer.BoostIconWithRide_Ostra,
        _ => throw NotFound(statType),
    };

    public static Sprite? GetStatIconWithRideSprite_BZ(StatType statType) => statType switch
    {
        StatType.Acceleration => StatIconReferencer.AccelerationIconWithRide_BZ,
        StatType.Speed => StatIconReferencer.SpeedIconWithRide_BZ,
        StatType.Balance => StatIconReferencer.BalanceIconWithRide_BZ,
        StatType.Boost => StatIconReferencer.BoostIconWithRide_BZ,
        _ => throw NotFound(statType),
    };

    /// <summary>
    /// Returns the exception instead of throwing it, so that the switch arms can use it in a throw
    /// expression.
    /// </summary>
    private static MissingMemberException NotFound(StatType statType) =>
        new(string.Format("StatTypeExtensions::GetStatIconWithRideSprite Stattype {0} not found", statType));
}
