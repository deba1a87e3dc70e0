/*
 * Sets a wheel's rate from how fast its vehicle moves along its own forward axis. Each update
 * rotates first, then measures the speed from the level's physical player, or from the change in
 * position where there is no such body, and RpsFor maps it to the RPS left for the next update.
 */
using System.Numerics;
using Engine.Core;
using Game.Race.Controller;
using Game.Race.Racer;

namespace Game.Race.LevelObjects;

/// <summary>A wheel that turns with its vehicle's speed along its forward axis: ±<see cref="maxRPS"/> at ±<see cref="maxRPSVelocity"/>.</summary>
public sealed class VelocityBasedSpitRoast : SpitRoast_02
{
    public float maxRPS = 10f;
    public float maxRPSVelocity = 30f;
    public Transform? vehicleTransform;
    [NotCopied] public float projectedVelocity;
    [NotCopied] public Vector3 previousPosition;
    [NotCopied] public PhysicalPlayer? physicalPlayer;
    [NotCopied] private LevelManager? heldManager;

    protected override void OnCreated()
    {
        vehicleTransform ??= Transform.Parent;
        if (vehicleTransform != null) previousPosition = vehicleTransform.Position;
    }

    public override void OnUpdate(float deltaTime)
    {
        Rotate(deltaTime);
        if (vehicleTransform == null) return;
        var forward = vehicleTransform.Forward;
        physicalPlayer = LevelManager.Held(ref heldManager)?.PhysicalPlayer;
        float v;
        if (physicalPlayer?.Rigidbody is { } body) v = Vector3.Dot(body.Velocity, forward);
        else
        {
            var position = vehicleTransform.Position;
            // A zero time step counts as standing still, which avoids dividing by zero.
            v = deltaTime > 0f ? Vector3.Dot((position - previousPosition) / deltaTime, forward) : 0f;
            previousPosition = position;
        }
        projectedVelocity = v;
        RPS = RpsFor(v, maxRPS, maxRPSVelocity);
    }

    public static float RpsFor(float velocity, float maxRps, float maxRpsVelocity)
    {
        // With limits of 10 and 30, a velocity of 15 gives t = 45 / 60 = 0.75 and a rate of 5;
        // beyond 30 either way the clamp holds the rate at 10 or -10.
        float t = Math.Clamp((maxRpsVelocity + velocity) / (2f * maxRpsVelocity), 0f, 1f);
        return -maxRps + (2f * maxRps) * t;
    }
}
