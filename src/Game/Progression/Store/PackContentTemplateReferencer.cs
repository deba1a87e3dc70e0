/*
 * Gives static access to the display templates, which are read from the referencer that
 * GetInstance supplies for the resource path.
 */
using Game.Core.Resources;
using Game.Screens.Menu.Displays;
using Game.Screens.Menu.Effects;
using Game.Screens.Race.Powerups;

namespace Game.Progression.Store;

/// <summary>The item widget templates that reward items make their displays from (a currency, a ride, a character, a powerup).</summary>
public sealed class PackContentTemplateReferencer : TemplateReferencer<PackContentTemplateReferencer>
{
    public const string REFERENCER_FILENAME = "GUI/Referencers/PackContentTemplateReferencer";

    public CurrencyDisplay? currencyDisplayTemplate;
    public RideDisplayLarge? rideDisplayTemplate;
    public CharacterDisplayLarge? characterDisplayTemplate;
    public PowerupDisplay? powerupDisplay;

    /// <summary>
    /// The shared directory path joined with the file name, computed once when the type is
    /// initialised.
    /// </summary>
    private static readonly string ResourcePath = ResourceType.SHARED.GetDirectoryPath() + REFERENCER_FILENAME;

    public static PackContentTemplateReferencer? Instance => GetInstance(ResourcePath);

    /// <summary>
    /// These shortcuts yield null when there is no referencer or its template is unassigned, so
    /// callers must check.
    /// </summary>
    public static CurrencyDisplay? CurrencyDisplayTemplate => Instance?.currencyDisplayTemplate;
    public static RideDisplayLarge? RideDisplayTemplate => Instance?.rideDisplayTemplate;
    public static CharacterDisplayLarge? CharacterDisplayTemplate => Instance?.characterDisplayTemplate;
    public static PowerupDisplay? PowerupDisplay => Instance?.powerupDisplay;
}
