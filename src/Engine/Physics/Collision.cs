using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>One point of contact between two colliders.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation, Collider ThisCollider, Collider OtherCollider);

/// <summary>
/// A contact between two colliders, as the contact callbacks report it. The physics world hands the same instance
/// (and contact array) to every contact callback of a step, filled for each: a callback that keeps a contact past
/// its return keeps a copy (<see cref="Copy"/>).
/// </summary>
public sealed class Collision
{
    public Collision(Collider collider, Collider ownCollider, Vector3 relativeVelocity, Vector3 impulse, ContactPoint[] contacts)
    {
        Set(collider, ownCollider, relativeVelocity, impulse, contacts);
    }

    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(Collider), nameof(OwnCollider), nameof(Contacts))]
    internal void Set(Collider collider, Collider ownCollider, Vector3 relativeVelocity, Vector3 impulse, ContactPoint[] contacts)
    {
        Collider = collider;
        OwnCollider = ownCollider;
        RelativeVelocity = relativeVelocity;
        Impulse = impulse;
        Contacts = contacts;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; }
    /// <summary>The collider of the object receiving the callback.</summary>
    public Collider OwnCollider { get; private set; }
    public SceneObject Object => Collider.Object;
    public Transform Transform => Collider.Transform;
    public RigidBody? Body => Collider.AttachedBody;
    public Vector3 RelativeVelocity { get; private set; }
    /// <summary>The total impulse of the pair in this step.</summary>
    public Vector3 Impulse { get; private set; }
    public ContactPoint[] Contacts { get; private set; }
    public int ContactCount => Contacts.Length;
    public ContactPoint GetContact(int index) => Contacts[index];

    /// <summary>A copy that stays as it is when the physics world reuses this instance.</summary>
    public Collision Copy() => new(Collider, OwnCollider, RelativeVelocity, Impulse, (ContactPoint[])Contacts.Clone());
}
