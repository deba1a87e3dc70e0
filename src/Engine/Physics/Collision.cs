using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>One point of contact between two colliders.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation, Collider ThisCollider, Collider OtherCollider);

/// <summary>A contact between two colliders, as the contact callbacks report it.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Collider ownCollider, Vector3 relativeVelocity, Vector3 impulse, ContactPoint[] contacts)
    {
        Collider = collider;
        OwnCollider = ownCollider;
        RelativeVelocity = relativeVelocity;
        Impulse = impulse;
        Contacts = contacts;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }
    /// <summary>The collider of the object receiving the callback.</summary>
    public Collider OwnCollider { get; }
    public SceneObject Object => Collider.Object;
    public Transform Transform => Collider.Transform;
    public RigidBody? Body => Collider.AttachedBody;
    public Vector3 RelativeVelocity { get; }
    /// <summary>The total impulse of the pair in this step.</summary>
    public Vector3 Impulse { get; }
    public ContactPoint[] Contacts { get; }
    public int ContactCount => Contacts.Length;
    public ContactPoint GetContact(int index) => Contacts[index];
}
