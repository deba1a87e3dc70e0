using Engine.Core;

namespace Engine.Physics;

/// <summary>The base of every collider shape. A collider without a body on its object or a parent is static.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports volumes entered and left instead of colliding.</summary>
    public bool isTrigger;

    /// <summary>The rigid body this collider moves with, if any.</summary>
    public virtual RigidBody? AttachedBody => GetComponentInParent<RigidBody>(true);
}
