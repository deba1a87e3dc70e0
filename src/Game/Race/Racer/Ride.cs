using System.Numerics;
using Engine.Core;
using Game.Data.Upgrades;
using Game.Race.Cameras;

namespace Game.Race.Racer;

/// <summary>The ride's collider size class.</summary>
public enum RideColliderType
{
    Default = 0,
    NORMAL = 1,
    LARGE = 2,
    XLARGE = 3,
}

/// <summary>The collider preset of a ride size: sphere offset along x and radius, capsule height and radius.</summary>
public readonly record struct RideColliderSettings(float SphereOffset, float SphereRadius, float CapsuleHeight, float CapsuleRadius)
{
    public static bool TryGet(RideColliderType type, out RideColliderSettings settings)
    {
        settings = type switch
        {
            RideColliderType.NORMAL => new RideColliderSettings(0.5f, 0.2f, 1.4f, 0.2f),
            RideColliderType.LARGE => new RideColliderSettings(1.0f, 0.2f, 2.8f, 0.2f),
            RideColliderType.XLARGE => new RideColliderSettings(1.5f, 0.2f, 4.2f, 0.2f),
            _ => default,
        };
        return type is RideColliderType.NORMAL or RideColliderType.LARGE or RideColliderType.XLARGE;
    }
}

/// <summary>The ride component on a ride's object template: its stat levels, size class and following camera.</summary>
public sealed class Ride : Component
{
    /// <summary>The camera that follows the ride, or none.</summary>
    public FollowingCamera? FollowingCamera;
    public RideColliderType colliderType = RideColliderType.NORMAL;
    public bool IsBouncing;
    public string Identifier = "";
    /// <summary>Stat levels 1..20.</summary>
    public int Acceleration = 1, Speed = 1, Balance = 1, Boost = 1;
    /// <summary>Where the rider sits on the ride.</summary>
    public Transform? Seat;

    /// <summary>Takes the stat levels of the ride from the save (its starting levels when not owned).</summary>
    public void UpdateStats(string rideIdentifier)
    {
        Identifier = rideIdentifier;
        if (!Game.Data.Manager.DataManager.IsCreated || Game.Core.GameController.DataSheet == null) return;
        try
        {
            Acceleration = UpgradeModel.GetPlayerUpgradeRecord(rideIdentifier, StatType.Acceleration).upgradeLevel;
            Speed = UpgradeModel.GetPlayerUpgradeRecord(rideIdentifier, StatType.Speed).upgradeLevel;
            Balance = UpgradeModel.GetPlayerUpgradeRecord(rideIdentifier, StatType.Balance).upgradeLevel;
            Boost = UpgradeModel.GetPlayerUpgradeRecord(rideIdentifier, StatType.Boost).upgradeLevel;
        }
        catch (Exception e)
        {
            Engine.Platform.Log.Warning($"Ride::UpdateStats no stats for '{rideIdentifier}' ({e.Message}); keeping the template's");
        }
    }
}
