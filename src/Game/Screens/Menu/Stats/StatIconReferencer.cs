/*
 * Gives static access to the stat sprites assigned on one shared template. The static properties
 * reach the template through Instance, so they give null, not an exception, when GetInstance
 * returns none. StatTypeExtensions chooses among them by stat and edition.
 */
using Engine.UI;
using Game.Core.Resources;
using Game.Screens.Menu.Effects;

namespace Game.Screens.Menu.Stats;

/// <summary>The stat icons, plain and with a ride per edition, from a shared template loaded on first use.</summary>
public sealed class StatIconReferencer : TemplateReferencer<StatIconReferencer>
{
    public const string REFERENCER_FILENAME = "GUI/Referencers/StatIconReferencer";

    /// <summary>
    /// These fields hold the template's own assignments; one left empty makes its static property
    /// null, which a caller can't tell apart from a missing template.
    /// </summary>
    public Sprite? accelerationIcon_OG, accelerationIconWithRide_OG, accelerationIconWithRide_Ostra, accelerationIconWithRide_BZ;
    public Sprite? speedIcon_OG, speedIconWithRide_OG, speedIconWithRide_Ostra, speedIconWithRide_BZ;
    public Sprite? balanceIcon_OG, balanceIconWithRide_OG, balanceIconWithRide_Ostra, balanceIconWithRide_BZ;
    public Sprite? boostIcon_OG;

    /// <summary>
    /// Built once when the type is initialised, from the shared directory and the file name with no
    /// separator added between them, so the directory path has to end in one.
    /// </summary>
    private static readonly string ResourcePath = ResourceType.SHARED.GetDirectoryPath() + REFERENCER_FILENAME;

    public static StatIconReferencer? Instance => GetInstance(ResourcePath);

    public static Sprite? AccelerationIcon_OG => Instance?.accelerationIcon_OG;
    public static Sprite? AccelerationIconWithRide_OG => Instance?.accelerationIconWithRide_OG;
    public static Sprite? AccelerationIconWithRide_Ostra => Instance?.accelerationIconWithRide_Ostra;
    public static Sprite? AccelerationIconWithRide_BZ => Instance?.accelerationIconWithRide_BZ;
    public static Sprite? SpeedIcon_OG => Instance?.speedIcon_OG;
    public static Sprite? SpeedIconWithRide_OG => Instance?.speedIconWithRide_OG;
    public static Sprite? SpeedIconWithRide_Ostra => Instance?.speedIconWithRide_Ostra;
    public static Sprite? SpeedIconWithRide_BZ => Instance?.speedIconWithRide_BZ;
    public static Sprite? BalanceIcon_OG => Instance?.balanceIcon_OG;
    public static Sprite? BalanceIconWithRide_OG => Instance?.balanceIconWithRide_OG;
    public static Sprite? BalanceIconWithRide_Ostra => Instance?.balanceIconWithRide_Ostra;
    public static Sprite? BalanceIconWithRide_BZ => Instance?.balanceIconWithRide_BZ;
    public static Sprite? BoostIcon_OG => Instance?.boostIcon_OG;
    // There is no boost sprite with a ride: boost shows the speed one.
    public static Sprite? BoostIconWithRide_OG => SpeedIconWithRide_OG;
    /// <summary>
    /// Both read the speed properties, so assigning another speed sprite for an edition changes its
    /// boost icon too.
    /// </summary>
    public static Sprite? BoostIconWithRide_Ostra => SpeedIconWithRide_Ostra;
    public static Sprite? BoostIconWithRide_BZ => SpeedIconWithRide_BZ;
}
