/*
 * Carries each sheet row as plain fields between reading the JSON and building the models, with no
 * checks or conversions of its own. RawDataSheet keeps one list per row type, and the
 * ParsedDataSheet constructor hands such lists to the models' constructors, where a row that does
 * not convert fails the whole parse. Columns are matched by field name, so renaming a field
 * without renaming its column leaves it at its default. A number or flag the row lacks stays 0 or
 * false, which later code cannot tell from a written 0 or false.
 */
namespace Game.Data.Sheet;

// The raw rows of the data sheet: one public field per column, named as the sheet names it.
// Texts stay absent (null) when the row lacks the column, except in the packs' row.

public sealed class RawSheetVersion
{
    /// <summary>
    /// Reached through RawDataSheet.SheetVersionValue, which reads only the first version row. With
    /// no version row ParsedDataSheet keeps its -1, while a row that lacks this column gives 0.
    /// </summary>
    public int versionnumber;
    /// <summary>
    /// ParsedDataSheet turns a null here into an empty text; its own default of 0.0.0 survives only
    /// when the sheet has no version row at all.
    /// </summary>
    public string? gameversion;
    public string? identifier;
}

public sealed class RawSheetRegions
{
    public string? sheetIdentifier;
    public string? languageIdentifier;
}

public sealed class RawDataLevel
{
    public int id;
    public int worldId;
    public int finishDistance;
    public int star1ScoreRequired;
    public int star2ScoreRequired;
    public int star3ScoreRequired;
    public int rideAcceleration;
    public int rideBalance;
    public int rideSpeed;
    public int rideBoost;
    public string? recommendedRide;
    public int starRequirement;
}

public sealed class RawDataCharacter
{
    public int id;
    public string? identifier;
    public string? characterName;
    public string? sex;
    public int diamondCost;
    public int goldCost;
    public int goldUnlockLevel;
    public bool available;
    public string? iap;
    public bool excludeReward;
    public string? fixedRide;
    public bool highlightEffect;
    public bool incompatibleGhost;
    public string? materialOverride;
    public bool showIfNotPurchased;
}

public sealed class RawDataRide
{
    public int id;
    public string? identifier;
    public string? rideName;
    public int startingAcceleration;
    public int accelerationCap;
    public int startingSpeed;
    public int speedCap;
    public int startingBalance;
    public int balanceCap;
    public int startingBoost;
    public int boostCap;
    public int diamondCost;
    public int goldCost;
    public int goldUnlockLevel;
    public bool available;
    public string? iap;
    public bool excludeReward;
    public string? fixedCharacter;
    public bool highlightEffect;
    public string? characterIconOverride;
    public bool incompatibleGhost;
    public string? materialOverride;
    public string? backgroundType;
    public bool showIfNotPurchased;
    public bool superTurboEffect;
    /// <summary>
    /// The one fractional number among these rows; a row without the column gives 0.
    /// </summary>
    public float cameraFovOverride;
    public int amountofads;
}

public sealed class RawDataTrackPiece
{
    public string? identifier;
    public bool visibleForUser;
    public int amount;
}

public sealed class RawRewardData
{
    public string? identifier;
    public int diamondAmount;
    public int goldAmount;
    public int xpAmount;
    public int scoreAmount;
    public int coinDoublerAmount;
    public int shieldAmount;
    public int superHeroAmount;
    public string? otherPrizes;
}

public sealed class RawDataDestructable
{
    public string? identifier;
    public string? nameReadabilityOnly;
    public int score;
    public int trialScore;
}

public sealed class RawDataSetting
{
    public string? key;
    /// <summary>
    /// Kept as text whatever kind of value the setting holds, so a malformed number is not noticed
    /// while the row is read, only when later code converts it.
    /// </summary>
    public string? value;
}

public sealed class RawDataCooldownTime
{
    public string? identifier;
    public int timeInSeconds;
}

/// <summary>
/// One spin with its eight outcomes laid out flat, each a Type, Amount and Weight triple numbered
/// o1 to o8. The number ties a triple together, so o3Weight belongs to o3Type and o3Amount; a ninth
/// outcome needs three more fields here and matching columns.
/// </summary>
public sealed class RawPrizeWheelData
{
    public string? spinIdentifier;
    public string? o1Type;
    public int o1Amount;
    public int o1Weight;
    public string? o2Type;
    public int o2Amount;
    public int o2Weight;
    public string? o3Type;
    public int o3Amount;
    public int o3Weight;
    public string? o4Type;
    public int o4Amount;
    public int o4Weight;
    public string? o5Type;
    public int o5Amount;
    public int o5Weight;
    public string? o6Type;
    public int o6Amount;
    public int o6Weight;
    public string? o7Type;
    public int o7Amount;
    public int o7Weight;
    public string? o8Type;
    public int o8Amount;
    public int o8Weight;
}

public sealed class RawUserLevelsData
{
    public int level;
    public int requiredXp;
    public string? milestoneOne;
    public string? milestoneTwo;
    public string? milestoneThree;
}

public sealed class RawDataPowerup
{
    public string? identifier;
    public string? type;
    public string? nameTranslationKey;
    public int goldCost;
    public int diamondCost;
    public int amount;
    public string? saleBanner;
}

public sealed class RawDataStoreItem
{
    public int id;
    public string? category;
    public string? storeCellType;
    public string? name;
    public int value;
    public int costDiamonds;
    public int costGold;
    public string? iap;
    public string? limitedOfferIap;
    public string? limitedOfferKey;
    public string? discount;
}

/// <summary>
/// Texts start empty here, so a missing column reads the same as a blank cell. That matters for
/// enum cells: SheetCells.ParseEnum accepts an absent text quietly when absentIsDefault is set, but
/// an empty one still logs a warning before giving the default. The rows arrive under the sheet
/// name Packs and become ParsedDataSheet.IAPPacks.
/// </summary>
public sealed class RawDataIAPPack
{
    public int id;
    public string category = "";
    public string titleLocalizationKey = "";
    public string iap = "";
    public string iapOldPrice = "";
    public string packRewardKey = "";
    public bool display;
    public bool excludeFreeAwardCheck;
    public string limitedOfferKey = "";
    public string limitedOfferIap = "";
    public bool disableIfTimeIsOver;
    public bool highlightCell;
    public string genderSpecific = "";
    public string backgroundType = "";
    public string ribbonTextKey = "";
    public bool showAnimatedPreview;
    public string promotionalTextKey = "";
}

public sealed class RawDailyChallengeRewardData
{
    public string? league;
    public int minimumRank;
    public int maximumRank;
    public int diamondAmount;
    public int goldAmount;
    public int xpAmount;
    public string? maleRewards;
    public string? femaleRewards;
}

/// <summary>
/// Rows arrive in RawDataSheet.SpecialOfferItems, and ParsedDataSheet builds its SpecialOfferModel
/// from that list.
/// </summary>
public sealed class RawDataSpecialOfferRow
{
    public string? type;
    public int amount;
    public int tier1;
    public string? costType;
    public int costAmount;
}
