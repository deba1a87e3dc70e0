using System.Numerics;
using Engine.Core;
using System.Runtime.CompilerServices;

namespace Game.Race.Racer;

/// <summary>
/// A spring-damper follower: lags behind its target when the target accelerates, springs back at the spring
/// rates, never strays further than the limits, and its remembered velocity dies away at the damping rates.
/// Its pose relative to the target sways the rider on the ride.
/// </summary>
public sealed class SpringDynamics : Component
{
    public Transform? target;
    public float linearLimit = 0.15f, linearSpring = 8f, linearDamping = 4f;
    public float angularLimit = 0.25f, angularSpring = 8f, angularDamping = 4f;
    [NotCopied] public Vector3 LocalPosition;
    [NotCopied] public Quaternion LocalRotation = Quaternion.Identity;
    [NotCopied] public Vector3 lVelocity, aVelocity;
    // The follower's own world pose: kept here so that a parent's motion does not carry it along.
    [NotCopied] private Vector3 position;
    [NotCopied] private Quaternion rotation = Quaternion.Identity;
    [NotCopied] private bool placed;

    protected override void OnPhysicsStep() => Step(Time.DeltaTime);

    /// <summary>One step of the follower over <paramref name="dt"/> seconds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Step(float dt)
    {
        if (dt <= 0f || target == null) return;
        if (!placed)
        {
            position = Transform.Position;
            rotation = Transform.Rotation;
            placed = true;
        }
        var targetPosition = target.Position;
        var targetRotation = target.Rotation;
        var inverse = Quaternion.Inverse(targetRotation);

        var d0 = position - targetPosition;
        var d = (d0 + lVelocity * dt) * MathF.Exp(-dt * linearSpring);
        float length = d.Length();
        if (length > linearLimit) d = linearLimit > 0f ? d * (linearLimit / length) : Vector3.Zero;
        position = targetPosition + d;
        lVelocity = (d - d0) * MathF.Exp(-dt * linearDamping) / dt;
        LocalPosition = Vector3.Transform(d, inverse);

        var q0 = inverse * rotation;
        var a0 = new Vector3(MathF.Asin(Math.Clamp(q0.X, -1f, 1f)), MathF.Asin(Math.Clamp(q0.Y, -1f, 1f)), MathF.Asin(Math.Clamp(q0.Z, -1f, 1f)));
        var a = (a0 + aVelocity * dt) * MathF.Exp(-dt * angularSpring);
        float angle = a.Length();
        if (angle > angularLimit)
        {
            a = angularLimit > 0f ? a * (angularLimit / angle) : Vector3.Zero;
            angle = a.Length();
        }
        rotation = Quaternion.Normalize(targetRotation * new Quaternion(MathF.Sin(a.X), MathF.Sin(a.Y), MathF.Sin(a.Z), MathF.Cos(angle)));
        aVelocity = (a - a0) * MathF.Exp(-dt * angularDamping) / dt;
        LocalRotation = inverse * rotation;

        Transform.Position = position;
        Transform.Rotation = rotation;
    }
}
