using System.Numerics;
using Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>A sphere; under a non-uniform scale its radius follows the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    [Serialized] private Vector3 center;
    [Serialized] private float radius = 0.5f;

    /// <summary>The centre in the object's local space.</summary>
    public Vector3 Center { get => center; set { if (center != value) { center = value; Invalidate(); } } }

    public float Radius { get => radius; set { if (radius != value) { radius = value; Invalidate(); } } }

    internal override void BuildShapes(in Matrix4x4 toBody, Vector3 centerOfMass, List<RigidBodyShape> into)
    {
        var offset = Vector3.Transform(center, toBody);
        into.Add(new ColliderShape(this, new SphereShape(ScaledRadius(toBody)), offset.ToJ(), JMatrix.Identity));
    }

    internal override bool MoveShapes(in Matrix4x4 toBody, Vector3 centerOfMass, List<RigidBodyShape> shapes)
    {
        // An animated bone's scale wobbles in the last bits: a radius within a millionth is kept.
        if (shapes.Count != 1 || shapes[0] is not ColliderShape { OriginalShape: SphereShape sphere } shape
            || MathF.Abs(sphere.Radius - ScaledRadius(toBody)) > 1e-6f * sphere.Radius) return false;
        shape.PivotOffset = Vector3.Transform(center, toBody).ToJ();
        shape.Translation = shape.PivotOffset - centerOfMass.ToJ();
        return true;
    }

    private float ScaledRadius(in Matrix4x4 toBody)
    {
        var scale = Vector3.Abs(JitterMath.AxisScale(toBody));
        return ShapeSize.Positive(radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
    }
}
