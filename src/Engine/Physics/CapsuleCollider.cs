/*
 * Turns a capsule's local settings into one Jitter shape in the body's frame. Property setters
 * that change a value call Invalidate, which marks the shapes for rebuilding; BuildShapes then
 * applies the object's scale and adds either a capsule or, when no straight part is left, a
 * sphere. ShapeSize keeps the dimensions above what Jitter refuses, for the box collider too.
 */
using System.Numerics;
using Engine.Core;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A capsule: <see cref="Height"/> is the full length, caps included, along <see cref="Direction"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    [Serialized] private Vector3 center;
    [Serialized] private float radius = 0.5f;
    [Serialized] private float height = 2f;
    [Serialized] private int direction = 1;

    /// <summary>The centre in the object's local space.</summary>
    public Vector3 Center { get => center; set { if (center != value) { center = value; Invalidate(); } } }

    public float Radius { get => radius; set { if (radius != value) { radius = value; Invalidate(); } } }

    public float Height { get => height; set { if (height != value) { height = value; Invalidate(); } } }

    /// <summary>The local axis of the capsule: 0 x, 1 y, 2 z.</summary>
    public int Direction
    {
        get => direction;
        set
        {
            if (value is < 0 or > 2)
            {
                Platform.Log.Error($"CapsuleCollider::Direction {value} is not an axis (0, 1 or 2)");
                return;
            }
            if (direction != value) { direction = value; Invalidate(); }
        }
    }

    internal override void BuildShapes(in Matrix4x4 toBody, Vector3 centerOfMass, List<RigidBodyShape> into)
    {
        var scale = Vector3.Abs(JitterMath.AxisScale(toBody));
        float along = direction switch { 0 => scale.X, 1 => scale.Y, _ => scale.Z };
        // A capsule's cross-section stays round, so uneven scale takes the larger of the two side
        // axes.
        float across = direction switch { 0 => MathF.Max(scale.Y, scale.Z), 1 => MathF.Max(scale.X, scale.Z), _ => MathF.Max(scale.X, scale.Y) };
        float r = ShapeSize.Positive(radius * across);
        // Jitter's length is the straight part without the caps. The defaults at scale 1 give 2 -
        // 2 * 0.5 = 1; a side scale of 3 gives 2 - 3 = -1, which becomes a sphere of radius 1.5.
        float length = height * along - 2f * r;
        var offset = Vector3.Transform(center, toBody).ToJ();
        if (length <= ShapeSize.Min)
        {
            into.Add(new ColliderShape(this, new SphereShape(r), offset, Jitter2.LinearMath.JMatrix.Identity));
            return;
        }
        // Jitter's capsule runs along its y axis.
        var align = direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        // The right-hand factor turns first: align brings y onto the chosen axis, then the
        // object's rotation applies.
        var rotation = JitterMath.ToJ3(Matrix4x4.CreateFromQuaternion(JitterMath.RotationOf(toBody) * align));
        into.Add(new ColliderShape(this, new CapsuleShape(r, length), offset, rotation));
    }
}

internal static class ShapeSize
{
    /// <summary>
    /// Also the straight length at or below which a capsule is built as a sphere.
    /// </summary>
    public const float Min = 1e-4f;

    /// <summary>Jitter refuses sizes of zero; tiny or negative sizes become the smallest it takes.</summary>
    public static float Positive(float value) => value > Min ? value : Min;
}
