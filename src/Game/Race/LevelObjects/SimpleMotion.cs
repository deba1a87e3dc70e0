/*
 * Moves and turns a transform each frame from values cached by two property setters. Creation
 * passes the serialized fields through those setters, which derive the zero flag and the angular
 * magnitude that OnUpdate tests to skip idle work. Later changes must therefore go through the
 * properties: a write to the Velocity field after creation moves nothing.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Core;
using Game.Core.Singletons;

namespace Game.Race.LevelObjects;

/// <summary>Moves and turns its transform at a constant velocity (in the parent's space) and angular velocity (own axes, radians per second).</summary>
public sealed class SimpleMotion : UpdatableComponent
{
    public Vector3 Velocity;
    public Vector3 angularVelocity;
    [NotCopied] public float angularVelocityMagnitudeDeg;
    [NotCopied] private Vector3 _cachedVelocity;
    [NotCopied] private bool _cachedIsVelocityZero = true;
    [NotCopied] private Transform? _transform;

    public Vector3 velocity
    {
        get => _cachedVelocity;
        set
        {
            _cachedVelocity = value;
            _cachedIsVelocityZero = value == Vector3.Zero;
        }
    }

    public Vector3 AngularVelocity
    {
        get => angularVelocity;
        set
        {
            // Vector and magnitude must change together, because OnUpdate takes the axis from one
            // and the angle from the other.
            angularVelocity = value;
            angularVelocityMagnitudeDeg = value.Length() * 57.29578f;
        }
    }

    protected override void OnCreated()
    {
        _transform = Transform;
        velocity = Velocity;
        AngularVelocity = angularVelocity;
    }

    public void Reset(Vector3 position, Quaternion rotation)
    {
        // Both motions stop here. Velocity keeps its configured value, while angularVelocity
        // itself is overwritten with zero.
        velocity = Vector3.Zero;
        AngularVelocity = Vector3.Zero;
        var t = _transform ?? Transform;
        t.LocalPosition = position;
        t.LocalRotation = rotation;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void OnUpdate(float deltaTime)
    {
        var t = _transform ?? Transform;
        if (!_cachedIsVelocityZero) t.LocalPosition += _cachedVelocity * deltaTime;
        if (angularVelocityMagnitudeDeg != 0f)
        {
            // A nonzero magnitude set by the property means a nonzero length, so the division is
            // defined.
            var axis = angularVelocity / angularVelocity.Length();
            // For (0, 2, 0) the magnitude is about 114.59 degrees, so a deltaTime of 0.5 turns 1
            // radian about Y.
            t.LocalRotation *= Quaternion.CreateFromAxisAngle(axis, angularVelocityMagnitudeDeg * deltaTime * MathF.PI / 180f);
        }
    }
}
