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
        var scale = Vector3.Abs(JitterMath.AxisScale(toBody));
        float r = ShapeSize.Positive(radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
        var offset = Vector3.Transform(center, toBody);
        into.Add(new ColliderShape(this, new SphereShape(r), offset.ToJ(), JMatrix.Identity));
    }
}
