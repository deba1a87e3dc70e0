using Game.Core;

namespace Game.Data.SheetAssets;

/// <summary>One row of the REWARD DATA sheet: named reward amounts, one set of columns per edition.</summary>
public sealed class RewardDataRecordRaw : DataSheetRecordRaw
{
    public int ogdiamonds;
    public int oggold;
    public int ogexperience;
    public string ogcharacters = "";
    public string ogrides = "";
    public string ogother = "";
    public int bzdiamonds;
    public int bzgold;
    public int bzexperience;
    public string bzcharacters = "";
    public string bzrides = "";
    public string bzother = "";
    public int ostradiamonds;
    public int ostragold;
    public int ostraexperience;
    public string ostracharacters = "";
    public string ostrarides = "";
    public string ostraother = "";
}

/// <summary>A named reward of the running edition: diamonds, gold, experience and other prizes.</summary>
public sealed class RewardDataRecord : DataSheetRecord<RewardDataRecordRaw, RewardDataIdentifier>
{
    public int diamonds { get; private set; }
    public int gold { get; private set; }
    public int experience { get; private set; }
    public string other { get; private set; } = "";

    public RewardDataRecord(RewardDataRecordRaw raw) : base(raw) { }

    public override void ParseDataRaw() => ParseForEdition(KZConstants.GAME_TYPE);

    internal void ParseForEdition(GameType edition)
    {
        var r = recordRaw;
        (diamonds, gold, experience, other) = edition switch
        {
            GameType.Original => (r.ogdiamonds, r.oggold, r.ogexperience, r.ogother),
            GameType.Ostra => (r.ostradiamonds, r.ostragold, r.ostraexperience, r.ostraother),
            _ => (r.bzdiamonds, r.bzgold, r.bzexperience, r.bzother),
        };
        other ??= "";
    }
}

/// <summary>The REWARD DATA sheet, which the daily bonus, achievements, leagues and milestones point to.</summary>
public sealed class RewardDataModel : DataSheetModel<RewardDataRecord, RewardDataRecordRaw, RewardDataIdentifier>
{
    public override DataSheetType GetDataSheetType() => DataSheetType.RewardData;
    public override int IdentifierToInt(RewardDataIdentifier identifier) => (int)identifier;
    public override RewardDataRecord CreateDataSheetRecordInstance(RewardDataRecordRaw recordRaw) => new(recordRaw);
}
