using Engine.Core;
using Game.Core;
using Game.Core.Observables;
using Game.Data.SheetAssets;
using Game.Data.Upgrades;

namespace Game.Screens.Menu;

/// <summary>
/// The ride shown on the menu rider: its identifier, its four stat records and whether the player lacks it.
/// One model per running world, built on first use from the save's selected ride.
/// </summary>
public sealed class SelectedRideStats
{
    private readonly ControlledEventVariable<SelectedRideStats, string> identifier;
    private readonly ControlledEventVariable<SelectedRideStats, UpgradeRecord> accelerationLevel, speedLevel, balanceLevel, boostLevel;
    private readonly EventVariable<SelectedRideStats, bool> locked;

    private static SelectedRideStats instance => World.Current.Service(static _ => new SelectedRideStats());

    private SelectedRideStats()
    {
        var first = FirstAvailableRide();
        accelerationLevel = StatVariable(first, StatType.Acceleration);
        speedLevel = StatVariable(first, StatType.Speed);
        balanceLevel = StatVariable(first, StatType.Balance);
        boostLevel = StatVariable(first, StatType.Boost);
        locked = new EventVariable<SelectedRideStats, bool>(this, true);
        identifier = new ControlledEventVariable<SelectedRideStats, string>(this, GameController.PlayerData.RideSkinSelections.GetSelectedIdentifier(), CheckIdentifier);
        identifier.onValueChangeImmediate += OnValueChanged_Identifier;
    }

    public static ControlledEventVariable<SelectedRideStats, string> Identifier => instance.identifier;
    public static ControlledEventVariable<SelectedRideStats, UpgradeRecord> AccelerationLevel => instance.accelerationLevel;
    public static ControlledEventVariable<SelectedRideStats, UpgradeRecord> SpeedLevel => instance.speedLevel;
    public static ControlledEventVariable<SelectedRideStats, UpgradeRecord> BalanceLevel => instance.balanceLevel;
    public static ControlledEventVariable<SelectedRideStats, UpgradeRecord> BoostLevel => instance.boostLevel;
    public static EventVariable<SelectedRideStats, bool> Locked => instance.locked;

    /// <summary>Whether the running world has built the model.</summary>
    public static bool IsCreated => World.CurrentOrNull is { } world && world.GetService<SelectedRideStats>() != null;

    /// <summary>The observable of a stat.</summary>
    public static ControlledEventVariable<SelectedRideStats, UpgradeRecord> GetRecordForStat(StatType statType) => statType switch
    {
        StatType.Acceleration => AccelerationLevel,
        StatType.Speed => SpeedLevel,
        StatType.Balance => BalanceLevel,
        StatType.Boost => BoostLevel,
        _ => throw new ArgumentException(string.Format("SelectedRideStats::GetLevelForStat with invalid statType '{0}'", statType)),
    };

    /// <summary>Re-reads the four stats and the lock state of the shown ride.</summary>
    public static void Refresh() => instance.RefreshInternal();

    /// <summary>Refreshes only a model already built: the save's own changes need not build one (they run while the save loads).</summary>
    public static void RefreshIfCreated()
    {
        if (IsCreated) Refresh();
    }

    /// <summary>Shows a ride when the model is built; an unbuilt model starts from the save's selection anyway.</summary>
    public static void SetIdentifierIfCreated(string rideIdentifier)
    {
        if (IsCreated) Identifier.value = rideIdentifier;
    }

    /// <summary>Forgets the model so the next use builds it from the current save and sheet.</summary>
    internal static void Reset()
    {
        if (World.CurrentOrNull is { } world) world.RemoveService<SelectedRideStats>();
    }

    private void OnValueChanged_Identifier(string oldValue, string newValue)
    {
        if (newValue != null) RefreshInternal();
    }

    private void RefreshInternal()
    {
        var id = identifier.value;
        accelerationLevel.value = UpgradeModel.GetPlayerUpgradeRecord(id, StatType.Acceleration);
        speedLevel.value = UpgradeModel.GetPlayerUpgradeRecord(id, StatType.Speed);
        balanceLevel.value = UpgradeModel.GetPlayerUpgradeRecord(id, StatType.Balance);
        boostLevel.value = UpgradeModel.GetPlayerUpgradeRecord(id, StatType.Boost);
        locked.value = !GameController.PlayerData.RideUnlocks.OwnsRide(id);
    }

    private static string FirstAvailableRide()
    {
        var rides = GameController.DataSheet!.Rides.AvailableRides;
        return rides.Count > 0 ? rides[0].identifier : "";
    }

    private static string CheckIdentifier(string value) =>
        !string.IsNullOrEmpty(value) && GameController.DataSheet!.Rides.HasRide(value) ? value : FirstAvailableRide();

    private ControlledEventVariable<SelectedRideStats, UpgradeRecord> StatVariable(string firstRide, StatType stat)
    {
        UpgradeRecord Check(UpgradeRecord record)
        {
            if (record == null) return UpgradeModel.GetPlayerUpgradeRecord(FirstAvailableRide(), stat);
            var highest = HighestLevel(stat);
            return highest != null && record.upgradeLevel > highest.upgradeLevel ? highest : record;
        }
        return new ControlledEventVariable<SelectedRideStats, UpgradeRecord>(this, UpgradeModel.GetPlayerUpgradeRecord(firstRide, stat), Check);
    }

    private static UpgradeRecord? HighestLevel(StatType stat) => stat switch
    {
        StatType.Acceleration => DataSheetManager.AccelerationUpgradeModel.HighestRecord() is { } a ? new UpgradeRecord(a) : null,
        StatType.Speed => DataSheetManager.SpeedUpgradeModel.HighestRecord() is { } s ? new UpgradeRecord(s) : null,
        StatType.Balance => DataSheetManager.BalanceUpgradeModel.HighestRecord() is { } b ? new UpgradeRecord(b) : null,
        _ => DataSheetManager.BoostUpgradeModel.HighestRecord() is { } o ? new UpgradeRecord(o) : null,
    };
}
