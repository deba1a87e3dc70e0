using Game.Data.Cooldowns;
using Game.Data.DailyChallenge;
using Game.Data.Levels;
using Game.Data.Packs;
using Game.Data.Rewards;
using Game.Data.Selectables;
using Game.Data.Settings;
using Game.Data.Store;

namespace Game.Data.Sheet;

/// <summary>
/// The data sheet in use: its version row and one model per sheet. Its JSON (public fields in this
/// order) is also the form the sheet cache stores.
/// </summary>
public sealed class ParsedDataSheet
{
    public int versionNumber = -1;
    public string gameVersion = "0.0.0";
    public string identifier = "";
    public DataLevelModel Levels = new();
    public DataCharacterModel Characters = new();
    public DataRideModel Rides = new();
    public DataTrackPieceModel TrackPieces = new();
    public DataRewardsModel Rewards = new();
    public DataDestructableModel Destructables = new();
    public DataSettingsModel Settings = new();
    public DataCooldownTimesModel CooldownTimes = new();
    public DataPrizeWheelModel PrizeWheel = new();
    public DataUserLevelModel UserLevels = new();
    public DataPowerupsModel Powerups = new();
    public DataStoreItemModel StoreItems = new();
    public DataIAPPackModel IAPPacks = new();
    public DataDailyChallengeRewardModel DailyChallengeRewards = new();
    public DataSpecialOfferModel SpecialOfferModel = new();

    /// <summary>An empty sheet, for reading the cached form.</summary>
    public ParsedDataSheet() { }

    /// <summary>Parses a raw sheet; any row that does not convert throws, failing the whole parse.</summary>
    public ParsedDataSheet(RawDataSheet raw)
    {
        if (raw.SheetVersion is { Count: > 0 })
        {
            versionNumber = raw.SheetVersionValue;
            gameVersion = raw.GameVersionValue ?? "";
            identifier = raw.IdentifierValue ?? "";
        }
        Levels = new DataLevelModel(raw.Levels ?? new());
        Characters = new DataCharacterModel(raw.Characters ?? new());
        Rides = new DataRideModel(raw.Rides ?? new());
        TrackPieces = new DataTrackPieceModel(raw.TrackPieces ?? new());
        Rewards = new DataRewardsModel(raw.Rewards ?? new());
        Destructables = new DataDestructableModel(raw.Destructables ?? new());
        Settings = new DataSettingsModel(raw.Settings ?? new());
        CooldownTimes = new DataCooldownTimesModel(raw.CooldownTimes ?? new());
        PrizeWheel = new DataPrizeWheelModel(raw.PrizeWheel ?? new());
        UserLevels = new DataUserLevelModel(raw.UserLevels ?? new());
        Powerups = new DataPowerupsModel(raw.Powerups ?? new());
        StoreItems = new DataStoreItemModel(raw.StoreItems ?? new());
        IAPPacks = new DataIAPPackModel(raw.Packs ?? new());
        DailyChallengeRewards = new DataDailyChallengeRewardModel(raw.DailyChallengeRewards ?? new());
        SpecialOfferModel = new DataSpecialOfferModel(raw.SpecialOfferItems ?? new());
    }
}
