namespace Game.Data.Sheet;

/// <summary>The data sheet as read from its JSON: one list of raw rows per sheet, keyed by the sheet's name.</summary>
public sealed class RawDataSheet
{
    public List<RawSheetVersion> SheetVersion = new();
    public List<RawSheetRegions> SheetRegions = new();
    public List<RawDataLevel> Levels = new();
    public List<RawDataCharacter> Characters = new();
    public List<RawDataRide> Rides = new();
    public List<RawDataTrackPiece> TrackPieces = new();
    public List<RawRewardData> Rewards = new();
    public List<RawDataDestructable> Destructables = new();
    public List<RawDataSetting> Settings = new();
    public List<RawDataCooldownTime> CooldownTimes = new();
    public List<RawPrizeWheelData> PrizeWheel = new();
    public List<RawUserLevelsData> UserLevels = new();
    public List<RawDataPowerup> Powerups = new();
    public List<RawDataStoreItem> StoreItems = new();
    public List<RawDataIAPPack> Packs = new();
    public List<RawDailyChallengeRewardData> DailyChallengeRewards = new();
    public List<RawDataSpecialOfferRow> SpecialOfferItems = new();

    /// <summary>The first version row's number (a version row must exist).</summary>
    public int SheetVersionValue => SheetVersion[0].versionnumber;

    public string? GameVersionValue => SheetVersion[0].gameversion;

    public string? IdentifierValue => SheetVersion[0].identifier;
}
