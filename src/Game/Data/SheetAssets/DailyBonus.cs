using Game.Core;
using Game.Data.Player;
using Game.Data.Rewards;

namespace Game.Data.SheetAssets;

/// <summary>One day of the DAILY BONUS sheet.</summary>
public sealed class DailyBonusRecordRaw : DataSheetRecordRaw
{
    public int daynumber;
    public string rewarddataidentifier = "";
    public string unlocknextavailableride = "";
}

public sealed class DailyBonusRecord : DataSheetRecord<DailyBonusRecordRaw, DailyBonusIdentifier>
{
    public int dayNumber { get; private set; }
    public RewardDataRecord? rewardData { get; private set; }
    public bool unlockNextAvailableRide { get; private set; }

    public DailyBonusRecord(DailyBonusRecordRaw raw) : base(raw) { }

    public override bool ValidateData() => EnumExtensions.ValidateIdentifierEnum<RewardDataIdentifier>(recordRaw.rewarddataidentifier);

    public override void ParseDataRaw()
    {
        dayNumber = recordRaw.daynumber;
        rewardData = DataSheetManager.RewardDataModel.GetDataSheetRecord(recordRaw.rewarddataidentifier);
        unlockNextAvailableRide = StringExtensions.ConvertToBool(recordRaw.unlocknextavailableride);
    }
}

/// <summary>The seven-day login bonus.</summary>
public sealed class DailyBonusModel : DataSheetModel<DailyBonusRecord, DailyBonusRecordRaw, DailyBonusIdentifier>
{
    public override DataSheetType GetDataSheetType() => DataSheetType.DailyBonus;
    public override int IdentifierToInt(DailyBonusIdentifier identifier) => (int)identifier;
    public override DailyBonusRecord CreateDataSheetRecordInstance(DailyBonusRecordRaw recordRaw) => new(recordRaw);

    /// <summary>The reward of a login day: days 1 to 7 are the first week, day 8 starts again at day 1.</summary>
    public DataReward GetDailyBonus(int day) => GetDailyBonus(DayOf(day));

    /// <summary>The day row of a login-day count; any remainder outside 0..5 (day 7 and days below 1) is day 7.</summary>
    public static DailyBonusIdentifier DayOf(int day)
    {
        int remainder = (day - 1) % 7;
        return remainder is >= 0 and <= 5 ? (DailyBonusIdentifier)(remainder + 1) : DailyBonusIdentifier.Day7;
    }

    public DataReward GetDailyBonus(DailyBonusIdentifier identifier)
    {
        var record = GetDataSheetRecord(identifier);
        var reward = record.rewardData == null ? new DataReward() : new DataReward(record.rewardData);
        if (record.unlockNextAvailableRide)
            reward.otherPrizes = GameController.DataSheet?.Rides.GetNextLockedRideIdentifierForReward() ?? "";
        return reward;
    }
}
