using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Core;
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

    // The last frame's turn, kept while its angle and axis stay the same to the bit (each coin turns by the same one every frame).
    [NotCopied] private bool hasTurn;
    [NotCopied] private float turnRadians;
    [NotCopied] private Vector3 turnAxis;
    [NotCopied] private Quaternion turn;

    public override void OnUpdate(float deltaTime) => Rotate(deltaTime);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected void Rotate(float deltaTime)
    {
        if (Axis == Vector3.Zero) return;
        float radians = RPS * deltaTime * MathF.Tau;
        if (!hasTurn || !Same(radians, turnRadians) || !Same(Axis.X, turnAxis.X) || !Same(Axis.Y, turnAxis.Y) || !Same(Axis.Z, turnAxis.Z))
        {
            turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Axis), radians);
            turnRadians = radians;
            turnAxis = Axis;
            hasTurn = true;
        }
        if (Space == RotationSpace.Self) Transform.LocalRotation *= turn;
        else Transform.Rotation = turn * Transform.Rotation;
    }

    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
}
