using System.Numerics;
using Engine.Physics;
using Game.Core.Singletons;
using Game.Race.Racer;

namespace Game.Race.LevelObjects;

/// <summary>Turns its object at a constant angular velocity (radians per second); a rider on it is knocked off at start.</summary>
public sealed class SpitRoast : UpdatableComponent
{
    public Vector3 angularVelocity;
    public Character? character;
    public RigidBody? hips;

    protected override void OnStarted() => character?.OnHitHead();

    public override void OnUpdate(float deltaTime)
    {
        if (hips != null) hips.IsKinematic = true;
        var a = angularVelocity * deltaTime;
        float theta = a.Length();
        if (theta == 0f) return;
        var q = new Quaternion(a / theta * MathF.Sin(theta / 2f), MathF.Cos(theta / 2f));
        Transform.LocalRotation = q * Transform.LocalRotation;
    }
}
