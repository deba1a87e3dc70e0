/*
 * Holds how many levels a player has bought for each of a ride's four stats and turns them into
 * upgrade-sheet records. Reading runs from a counter through LevelOf, which adds the ride's
 * starting level and applies its cap, to RecordAt, which fetches the record carrying level and
 * price. Writing goes three ways: UpgradeStat adds one level and saves, the SetAcceleration group
 * works back from a record, and SetCounter stores a raw count. The data sheet must be loaded
 * before a stat is read, since starting levels and caps are not stored here.
 */
using System.Text.Json.Serialization;
using Game.Core;
using Game.Data.Selectables;
using Game.Data.SheetAssets;
using Game.Data.Upgrades;
using Game.Screens.Menu;

namespace Game.Data.Player;

/// <summary>One owned ride and the stat levels bought above its starting levels.</summary>
public class PlayerRideUnlock : PlayerSelectableUnlock
{
    /// <summary>
    /// The counters hold only bought levels, so a changed starting level or cap in the sheet takes
    /// effect on existing saves. JsonInclude is needed because the serializer skips internal fields
    /// without it.
    /// </summary>
    [JsonInclude] internal int statOneUpgradeCounter;
    [JsonInclude] internal int statTwoUpgradeCounter;
    [JsonInclude] internal int statThreeUpgradeCounter;
    [JsonInclude] internal int statFourUpgradeCounter;

    public PlayerRideUnlock() { }

    public PlayerRideUnlock(string identifier) => this.identifier = identifier;

    /// <summary>
    /// Looked up on each access rather than kept; an identifier missing from the sheet throws, so
    /// code with a doubtful id must check HasRide first, as the merge does.
    /// </summary>
    private DataRide Row => GameController.DataSheet!.Rides.GetRideByIdentifier(identifier)
        ?? throw new InvalidOperationException("PlayerRideUnlock: the data sheet has no ride " + identifier);

    /// <summary>The stat level: starting level plus what was bought, never above the cap.</summary>
    internal static int Level(DataRide ride, StatType stat, int counter) => stat switch
    {
        StatType.Acceleration => Math.Min(counter + ride.startingAcceleration, ride.accelerationCap),
        StatType.Speed => Math.Min(counter + ride.startingSpeed, ride.speedCap),
        StatType.Balance => Math.Min(counter + ride.startingBalance, ride.balanceCap),
        StatType.Boost => Math.Min(counter + ride.startingBoost, ride.boostCap),
        _ => throw new ArgumentException(string.Format("trying to get GetUpgradeLevel with invalid statType {0}", (int)stat)),
    };

    private int Counter(StatType stat) => stat switch
    {
        StatType.Acceleration => statOneUpgradeCounter,
        StatType.Speed => statTwoUpgradeCounter,
        StatType.Balance => statThreeUpgradeCounter,
        StatType.Boost => statFourUpgradeCounter,
        _ => 0,
    };

    /// <summary>
    /// With a starting level of 3, 4 bought levels and a cap of 6, this gives Min(4 + 3, 6) = 6.
    /// </summary>
    private int LevelOf(StatType stat) => Level(Row, stat, Counter(stat));

    public AccelerationUpgradeRecord GetAcceleration() => RecordAt(DataSheetManager.AccelerationUpgradeModel, LevelOf(StatType.Acceleration));
    public SpeedUpgradeRecord GetSpeed() => RecordAt(DataSheetManager.SpeedUpgradeModel, LevelOf(StatType.Speed));
    public BalanceUpgradeRecord GetBalance() => RecordAt(DataSheetManager.BalanceUpgradeModel, LevelOf(StatType.Balance));
    public BoostUpgradeRecord GetBoost() => RecordAt(DataSheetManager.BoostUpgradeModel, LevelOf(StatType.Boost));

    /// <summary>The upgrade sheet's record of a level (its highest-level record when it has none of that level).</summary>
    internal static TRecord RecordAt<TRecord, TRaw, TId>(UpgradeSheetModel<TRecord, TRaw, TId> sheet, int level)
        where TRecord : UpgradeSheetRecord<TRecord, TRaw, TId> where TRaw : UpgradeRecordRawBase, new() where TId : struct, Enum =>
        sheet.GetDataSheetRecord(level)!;

    /// <summary>
    /// Inverse of LevelOf: a record of level 5 on a ride starting at 2 stores 3, which reads back
    /// as 5 if the cap allows it. Nothing is saved or refreshed, unlike in UpgradeStat.
    /// </summary>
    public void SetAcceleration(AccelerationUpgradeIdentifier record) =>
        statOneUpgradeCounter = DataSheetManager.AccelerationUpgradeModel.GetDataSheetRecord(record)!.upgradeLevel - Row.startingAcceleration;
    public void SetSpeed(SpeedUpgradeIdentifier record) =>
        statTwoUpgradeCounter = DataSheetManager.SpeedUpgradeModel.GetDataSheetRecord(record)!.upgradeLevel - Row.startingSpeed;
    public void SetBalance(BalanceUpgradeIdentifier record) =>
        statThreeUpgradeCounter = DataSheetManager.BalanceUpgradeModel.GetDataSheetRecord(record)!.upgradeLevel - Row.startingBalance;
    public void SetBoost(BoostUpgradeIdentifier record) =>
        statFourUpgradeCounter = DataSheetManager.BoostUpgradeModel.GetDataSheetRecord(record)!.upgradeLevel - Row.startingBoost;

    /// <summary>
    /// Reports the level of the record found, not the computed one, so it cannot exceed the sheet's
    /// highest record.
    /// </summary>
    public int GetUpgradeLevel(StatType statType) => statType switch
    {
        StatType.Acceleration => GetAcceleration().upgradeLevel,
        StatType.Speed => GetSpeed().upgradeLevel,
        StatType.Balance => GetBalance().upgradeLevel,
        StatType.Boost => GetBoost().upgradeLevel,
        _ => throw new ArgumentException(string.Format("trying to get GetUpgradeLevel with invalid statType {0}", (int)statType)),
    };

    /// <summary>
    /// The price of the next level is the cost on the record of the current level, so read it
    /// before calling UpgradeStat.
    /// </summary>
    public int GetUpgradeCostGold(StatType statType) => statType switch
    {
        StatType.Acceleration => GetAcceleration().goldCost,
        StatType.Speed => GetSpeed().goldCost,
        StatType.Balance => GetBalance().goldCost,
        StatType.Boost => GetBoost().goldCost,
        _ => throw new ArgumentException(string.Format("trying to get GetUpgradeCostGold with invalid statType {0}", (int)statType)),
    };

    /// <summary>Adds one bought level (no upper bound: at the cap the level stays), saves locally and refreshes the shown stats.</summary>
    public void UpgradeStat(StatType statType)
    {
        switch (statType)
        {
            case StatType.Acceleration: statOneUpgradeCounter++; break;
            case StatType.Speed: statTwoUpgradeCounter++; break;
            case StatType.Balance: statThreeUpgradeCounter++; break;
            case StatType.Boost: statFourUpgradeCounter++; break;
            default: throw new ArgumentException(string.Format("trying to UpgradeStat with invalid statType {0}", (int)statType));
        }
        // Runs after the counter has changed, so both the save and the shown stats get the new
        // level; an invalid stat has thrown before this point.
        GameController.SaveLocalPlayerData();
        SelectedRideStats.RefreshIfCreated();
    }

    /// <summary>Sets the bought levels of a stat directly (the merge keeps the higher of two levels this way).</summary>
    internal void SetCounter(StatType stat, int counter)
    {
        // Stores the count unchecked and without saving; a stat outside the four is ignored.
        switch (stat)
        {
            case StatType.Acceleration: statOneUpgradeCounter = counter; break;
            case StatType.Speed: statTwoUpgradeCounter = counter; break;
            case StatType.Balance: statThreeUpgradeCounter = counter; break;
            case StatType.Boost: statFourUpgradeCounter = counter; break;
        }
    }

    internal int GetCounter(StatType stat) => Counter(stat);
}
