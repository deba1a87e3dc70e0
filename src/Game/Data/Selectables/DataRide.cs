/*
 * Turns one raw sheet row into a ride the game can look up, price, unlock and draw. The
 * constructor copies the raw cells into fields, some inherited from DataSelectable, replaces null
 * texts with empty ones and parses the two enum columns last. The path getters then work from
 * identifier and characterIconOverride at each call, and the base class loads sprites through
 * them.
 */
using Game.Core;
using Game.Data.Sheet;

namespace Game.Data.Selectables;

/// <summary>One row of the Rides sheet (every skin is a row of its own).</summary>
public sealed class DataRide : DataSelectable
{
    public string fixedCharacter = "";
    public string characterIconOverride = "";
    public float cameraFOVOverride;
    public int startingAcceleration;
    public int startingSpeed;
    public int startingBalance;
    public int startingBoost;
    public int speedCap;
    public int accelerationCap;
    public int balanceCap;
    public int boostCap;

    public DataRide() { }

    public DataRide(RawDataRide raw)
    {
        id = raw.id;
        identifier = raw.identifier ?? "";
        name = raw.rideName ?? "";
        startingAcceleration = raw.startingAcceleration;
        accelerationCap = raw.accelerationCap;
        startingSpeed = raw.startingSpeed;
        speedCap = raw.speedCap;
        startingBalance = raw.startingBalance;
        balanceCap = raw.balanceCap;
        startingBoost = raw.startingBoost;
        boostCap = raw.boostCap;
        diamondCost = raw.diamondCost;
        goldCost = raw.goldCost;
        goldUnlockLevel = raw.goldUnlockLevel;
        available = raw.available;
        iap = raw.iap ?? "";
        cameraFOVOverride = raw.cameraFovOverride;
        showIfNotPurchased = raw.showIfNotPurchased;
        excludeReward = raw.excludeReward;
        fixedCharacter = raw.fixedCharacter ?? "";
        highlightEffect = raw.highlightEffect;
        characterIconOverride = raw.characterIconOverride ?? "";
        incompatibleGhost = raw.incompatibleGhost;
        superTurboEffect = raw.superTurboEffect;
        amountofads = raw.amountofads;
        // Needs identifier to be set already, because it goes into the "Rides ..." label passed to
        // both enum parses.
        shadingType = SheetCells.ParseEnum<ShadingType>(raw.materialOverride, "Rides " + identifier, "materialOverride", absentIsDefault: true);
        backgroundType = SheetCells.ParseEnum<BackgroundType>(raw.backgroundType, "Rides " + identifier, "backgroundType", absentIsDefault: true);
    }

    /// <summary>
    /// Zero means no override, so a row cannot ask for a field of view of exactly 0.
    /// </summary>
    public bool IsCameraOverride => cameraFOVOverride != 0f;

    public override string GetTranslationKey() => string.Format("menu_rideselect_item_{0}_txt", identifier);

    /// <summary>
    /// With identifier "a" and no icon override this gives "GUI/Rides/Large/a"; with override "b"
    /// it gives "GUI/Characters/Large/b", and the identifier plays no part.
    /// </summary>
    public override string GetLargeImagePath() =>
        string.IsNullOrEmpty(characterIconOverride) ? "GUI/Rides/Large/" + identifier : "GUI/Characters/Large/" + characterIconOverride;

    /// <summary>
    /// The base class caches the small image path and rebuilds it when identifier or this value
    /// changes. GetSmallImagePath depends on the override, so without this a changed override would
    /// keep serving the old path.
    /// </summary>
    protected override string? ImageOverride => characterIconOverride;

    public override string GetSmallImagePath() =>
        string.IsNullOrEmpty(characterIconOverride) ? "GUI/Rides/Small/" + identifier : "GUI/Characters/Small/" + characterIconOverride;


    public override DataSelectableType GetDataSelectableType() => DataSelectableType.Ride;
}
