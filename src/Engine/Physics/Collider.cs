using System.Numerics;
using Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// The base of every collider shape. A collider moves with the nearest enabled <see cref="RigidBody"/> on its
/// object or a parent; without one it is static and follows its transform when that is moved.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports volumes entered, stayed in and left instead of colliding; it may change at any time.</summary>
    public bool isTrigger;

    internal PhysicsWorld? world;
    internal RigidBody? attached;
    /// <summary>The collider's own static body while it has no rigid body.</summary>
    internal JBody? staticBody;
    internal readonly List<RigidBodyShape> shapes = new();
    internal bool shapesDirty = true;
    internal int order;
    /// <summary>The collider's world matrix when a static collider's pose was last taken, or its matrix relative to the body.</summary>
    internal Matrix4x4 builtPose;
    internal Vector3 builtScale;
    /// <summary>The transform and its pose version when a static collider's pose was last compared.</summary>
    internal Transform? checkedTransform;
    internal int checkedPoseVersion;
    internal Transform?[] ancestry = Array.Empty<Transform?>();
    /// <summary>The collider's frame in its body's, kept while the poses it is made of stay the same.</summary>
    internal BodyFrameCache? bodyFrame;

    /// <summary>The rigid body this collider moves with, if any.</summary>
    public RigidBody? AttachedBody
    {
        get
        {
            if (world == null) return GetComponentInParent<RigidBody>();
            world.Flush();
            return attached;
        }
    }

    /// <summary>The world-space box around the collider.</summary>
    public Bounds Bounds
    {
        get
        {
            world?.Flush();
            // A static mesh has no shapes of its own: its static body holds the pose.
            var body = shapes.Count > 0 ? shapes[0].RigidBody : staticBody;
            if (body == null) return new Bounds(Transform.Position, Vector3.Zero);
            var box = LocalBounds(body.Position, body.Orientation);
            return box;
        }
    }

    /// <summary>The point of <see cref="Bounds"/> nearest to <paramref name="point"/>.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 point) => Bounds.ClosestPoint(point);

    /// <summary>The world box of the collider's shapes for a body at the given pose.</summary>
    private protected virtual Bounds LocalBounds(JVector position, JQuaternion orientation)
    {
        JBoundingBox total = default;
        for (int i = 0; i < shapes.Count; i++)
        {
            shapes[i].CalculateBoundingBox(orientation, position, out var box);
            total = i == 0 ? box : JBoundingBox.CreateMerged(total, box);
        }
        return Bounds.FromMinMax(total.Min.ToV(), total.Max.ToV());
    }

    /// <summary>
    /// Builds the collider's shapes in the body's frame: <paramref name="toBody"/> maps the collider's local space
    /// to the unscaled frame of the body's pivot; <paramref name="centerOfMass"/> is subtracted from every shape.
    /// </summary>
    internal abstract void BuildShapes(in Matrix4x4 toBody, Vector3 centerOfMass, List<RigidBodyShape> into);

    /// <summary>
    /// Places the shapes built earlier at a new <paramref name="toBody"/> without making new ones (a collider on an
    /// animated bone); false when they cannot follow it that way and must be built again.
    /// </summary>
    internal virtual bool MoveShapes(in Matrix4x4 toBody, Vector3 centerOfMass, List<RigidBodyShape> shapes) => false;

    /// <summary>Whether the shapes can carry mass (mesh triangles cannot).</summary>
    internal virtual bool HasVolume => true;

    /// <summary>Rebuilds the shapes at the next step or query (after a size or centre change).</summary>
    private protected void Invalidate()
    {
        shapesDirty = true;
        world?.ColliderChanged(this);
    }

    protected internal sealed override void OnEnabled() => PhysicsWorld.Of(Object)?.Register(this);

    protected internal sealed override void OnDisabled() => world?.Unregister(this);
}

/// <summary>A convex shape of one collider, placed in its body's frame.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public readonly Collider Collider;
    /// <summary>The shape's offset from the body's pivot, before the centre of mass is subtracted.</summary>
    public JVector PivotOffset;

    /// <summary>Half the shape's thinnest extent: a step that moves it further than that may carry it through a surface.</summary>
    public readonly float Thickness;

    public ColliderShape(Collider collider, RigidBodyShape shape, JVector pivotOffset, JMatrix rotation)
        : base(shape, pivotOffset, rotation)
    {
        Collider = collider;
        PivotOffset = pivotOffset;
        shape.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
        var size = box.Max - box.Min;
        Thickness = 0.5f * MathF.Max(0f, MathF.Min(size.X, MathF.Min(size.Y, size.Z)));
    }
}
