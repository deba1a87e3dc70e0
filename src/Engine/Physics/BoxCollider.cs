using System.Numerics;
using Engine.Core;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A box aligned with its object's axes.</summary>
public sealed class BoxCollider : Collider
{
    [Serialized] private Vector3 center;
    [Serialized] private Vector3 size = Vector3.One;

    /// <summary>The centre in the object's local space.</summary>
    public Vector3 Center { get => center; set { if (center != value) { center = value; Invalidate(); } } }

    /// <summary>The full size in the object's local space.</summary>
    public Vector3 Size { get => size; set { if (size != value) { size = value; Invalidate(); } } }

    internal override void BuildShapes(in Matrix4x4 toBody, Vector3 centerOfMass, List<RigidBodyShape> into)
    {
        var scaled = Vector3.Abs(size * JitterMath.AxisScale(toBody));
        var box = new BoxShape(ShapeSize.Positive(scaled.X), ShapeSize.Positive(scaled.Y), ShapeSize.Positive(scaled.Z));
        var rotation = JitterMath.ToJ3(Matrix4x4.CreateFromQuaternion(JitterMath.RotationOf(toBody)));
        into.Add(new ColliderShape(this, box, Vector3.Transform(center, toBody).ToJ(), rotation));
    }
}
