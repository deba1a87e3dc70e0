using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// Queries and settings of the current world's physics. Casts ignore trigger colliders unless asked, take a
/// layer mask (<see cref="Layers.GetMask"/>) and do not hit a collider they start inside.
/// </summary>
public static class Physics
{
    private static PhysicsWorld? World
    {
        get
        {
            var world = PhysicsWorld.Current;
            if (world == null) Platform.Log.Error("Physics:: no physics system in the current world");
            return world;
        }
    }

    /// <summary>
    /// Makes at most <paramref name="maxColliders"/> of the newly enabled colliders ready for the simulation;
    /// true while more are waiting (the next step or query makes the rest at once otherwise).
    /// </summary>
    public static bool PrepareColliders(int maxColliders) => World?.BuildPendingShapes(maxColliders) ?? false;

    public static Vector3 Gravity
    {
        get => World?.Gravity ?? Vector3.Zero;
        set { if (World is { } w) w.Gravity = value; }
    }

    /// <summary>Makes colliders on the two layers pass through each other (or collide again).</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => World?.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => World?.GetIgnoreLayerCollision(layerA, layerB) ?? false;

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.AllLayers, bool hitTriggers = false)
    {
        hit = default;
        return World?.Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers) ?? false;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.AllLayers, bool hitTriggers = false) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, hitTriggers);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.AllLayers, bool hitTriggers = false) =>
        World?.RaycastAll(origin, direction, maxDistance, layerMask, hitTriggers) ?? Array.Empty<RaycastHit>();

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.AllLayers, bool hitTriggers = false)
    {
        hit = default;
        return World?.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, hitTriggers) ?? false;
    }

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.AllLayers, bool hitTriggers = false) =>
        World?.OverlapSphere(center, radius, layerMask, hitTriggers) ?? Array.Empty<Collider>();
}
