using System.Numerics;
using Game.Core.Singletons;

namespace Game.Race.LevelObjects;

/// <summary>Turns its object about an axis at <see cref="RPS"/> revolutions per second, in world or own space.</summary>
public class SpitRoast_02 : UpdatableComponent
{
    public enum RotationSpace
    {
        World = 0,
        Self = 1,
    }

    public float RPS = 1f;
    public Vector3 Axis = Vector3.UnitY;
    public RotationSpace Space = RotationSpace.World;

    public override void OnUpdate(float deltaTime) => Rotate(deltaTime);

    protected void Rotate(float deltaTime)
    {
        if (Axis == Vector3.Zero) return;
        float radians = RPS * deltaTime * MathF.Tau;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Axis), radians);
        if (Space == RotationSpace.Self) Transform.LocalRotation *= q;
        else Transform.Rotation = q * Transform.Rotation;
    }
}
