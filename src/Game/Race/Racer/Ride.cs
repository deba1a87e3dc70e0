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

/// <summary>A collider preset: the spheres' offset along x and radius, the capsule's radius and height.</summary>
public readonly record struct RideColliderSettings(float sphereOffset, float sphereRadius, float capsuleRadius, float capsuleHeight)
{
    /// <summary>
    /// The preset of a size class; <see cref="RideColliderType.Default"/> has none (the colliders stay). A switch,
    /// not a table keyed by the enum: the first race's spawn compiles no dictionary code for it.
    /// </summary>
    public static bool TryGet(RideColliderType type, out RideColliderSettings settings)
    {
        settings = type switch
        {
            RideColliderType.NORMAL => new(0.5f, 0.2f, 0.2f, 1.4f),
            RideColliderType.LARGE => new(1.0f, 0.2f, 0.2f, 2.8f),
            RideColliderType.XLARGE => new(1.5f, 0.2f, 0.2f, 4.2f),
            _ => default,
        };
        return type is RideColliderType.NORMAL or RideColliderType.LARGE or RideColliderType.XLARGE;
    }
}

/// <summary>The ride on a ride's template: its identity, stat levels, size class, following camera and effects.</summary>
public sealed class Ride : Component
{
    public FollowingCamera? FollowingCamera;
    public RideEffectsManager? EffectsManager;
    public bool IsBouncing;
    [NotCopied] public string rideIdentifier = "";
    public RideColliderType colliderType = RideColliderType.NORMAL;
    /// <summary>Stat levels 1..20.</summary>
    public int Acceleration = 1, Speed = 1, Balance = 1, Boost = 1;

    /// <summary>Takes the save's stat levels of the ride (the selected ride skin's when the identifier is empty).</summary>
    public void UpdateStats(string rideIdentifier)
    {
        this.rideIdentifier = rideIdentifier;
        if (!Game.Data.Manager.DataManager.IsCreated || Game.Core.GameController.DataSheet == null) return;
        var id = string.IsNullOrEmpty(rideIdentifier) ? Game.Core.GameController.PlayerData.RideSkinSelections.mainSelectedSkin?.identifier ?? "" : rideIdentifier;
        try
        {
            Acceleration = UpgradeModel.GetPlayerUpgradeRecord(id, StatType.Acceleration).upgradeLevel;
            Speed = UpgradeModel.GetPlayerUpgradeRecord(id, StatType.Speed).upgradeLevel;
            Balance = UpgradeModel.GetPlayerUpgradeRecord(id, StatType.Balance).upgradeLevel;
            Boost = UpgradeModel.GetPlayerUpgradeRecord(id, StatType.Boost).upgradeLevel;
        }
        catch (Exception e)
        {
            Engine.Platform.Log.Warning($"Ride::UpdateStats no stats for '{id}' ({e.Message}); keeping the template's");
        }
    }
}
