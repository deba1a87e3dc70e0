using System.Numerics;
using Engine.Physics;

namespace Game.Core.Geometry;

/// <summary>Centre, equivalent radius and volume of any collider shape.</summary>
public static class ColliderExtension
{
    private const float OneThird = 0.3333333f;

    /// <summary>The centre setting of a sphere, capsule or box (local space); else the world bounding box's centre.</summary>
    public static Vector3 Center(this Collider c)
    {
        ArgumentNullException.ThrowIfNull(c);
        return c switch
        {
            SphereCollider s => s.Center,
            CapsuleCollider cap => cap.Center,
            BoxCollider b => b.Center,
            _ => c.Bounds.Center,
        };
    }

    public static float Radius(this Collider c)
    {
        ArgumentNullException.ThrowIfNull(c);
        return c switch
        {
            SphereCollider s => s.Radius,
            CapsuleCollider cap => MathF.Pow(cap.Radius * cap.Radius * cap.Height * 0.5f, OneThird),
            BoxCollider b => 0.5f * MathF.Pow(b.Size.X * b.Size.Y * b.Size.Z, OneThird),
            _ => 0.5f * MathF.Pow(c.Bounds.Size.X * c.Bounds.Size.Y * c.Bounds.Size.Z, OneThird),
        };
    }

    /// <summary>A capsule counts as a stretched sphere, a box (or bounding box) as its inscribed ellipsoid.</summary>
    public static float Volume(this Collider c)
    {
        ArgumentNullException.ThrowIfNull(c);
        return c switch
        {
            SphereCollider s => s.Radius * s.Radius * s.Radius * 4.18879f,
            CapsuleCollider cap => cap.Radius * cap.Radius * cap.Height * 2.094395f,
            BoxCollider b => b.Size.X * b.Size.Y * b.Size.Z * 0.5235988f,
            _ => c.Bounds.Size.X * c.Bounds.Size.Y * c.Bounds.Size.Z * 0.5235988f,
        };
    }
}
