/*
 * Keeps a list of the sphere colliders inside the volume and pushes their bodies. The enter and
 * leave callbacks maintain that list, OnStart sends Impulse through Push once, and the physics
 * step sends Force through it with drag while IsTriggered holds. Push also drops colliders that
 * have died inside the volume.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Physics;
using Game.Core;

namespace Game.Race.LevelObjects;

/// <summary>
/// A gadget that pushes the sphere colliders inside its trigger volume: an impulse at the start of each run,
/// then a continuous force and a drag while the run lasts (for the whole race with <see cref="Triggerable.AlwaysOn"/>).
/// </summary>
public sealed class TriggerableForceArea : Triggerable
{
    public enum ForceVectorType
    {
        LocalXAxis = 0,
        RelativeVelocity = 1,
    }

    public RigidBody? Rigidbody;
    public ForceVectorType ForceVector;
    public bool AffectCenterOfMass;
    public Vector3 Force;
    public Vector3 Impulse;
    public Vector3 Drag;
    public Engine.Rendering.ParticleSystem? ParticleSystem;
    public Animator? Animator;
    [Engine.Core.NotCopied] public List<Collider> affected = new(4);

    private static bool Affects(Collider other) =>
        other is SphereCollider && !other.Object.CompareTag(KelvanZorraHash.TAG_IGNORE_FORCES);

    protected override void OnVolumeEntered(Collider other)
    {
        if (!Affects(other)) return;
        affected.Add(other);
        Animator?.SetTrigger("Animation");
    }

    protected override void OnVolumeLeft(Collider other)
    {
        if (Affects(other)) affected.Remove(other);
    }

    public override void OnStart()
    {
        Push(Impulse, ForceMode.Impulse, false);
        ParticleSystem?.Play(true);
    }

    public override void OnStop() => ParticleSystem?.Stop(true);

    protected override void OnPhysicsStep()
    {
        if (IsTriggered) Push(Force, ForceMode.Force, true);
    }

    private void Push(Vector3 vector, ForceMode mode, bool withDrag)
    {
        for (int i = 0; i < affected.Count; i++)
        {
            var c = affected[i];
            if (c == null || !c.IsAlive)
            {
                // Stepping back after the removal keeps the collider that slid into this slot from
                // being skipped.
                affected.RemoveAt(i--);
                continue;
            }
            var body = c.AttachedBody;
            if (body == null) continue;
            var p = CentreOf(c);
            // RelativeVelocity multiplies axis by axis: a vector (2, 0, 0) with Rigidbody moving
            // at (5, 3, 0) gives (10, 0, 0). Without a Rigidbody the result is null, which skips
            // the push but not the drag.
            Vector3? push = ForceVector switch
            {
                ForceVectorType.LocalXAxis => Transform.TransformVector(vector),
                _ => Rigidbody != null ? vector * Rigidbody.Velocity : null,
            };
            if (push is { } f) Apply(body, f, p, mode);
            // Drag also works per world axis: a velocity of (4, 2, 0) with Drag (1, 0, 0) gives
            // (-4, 0, 0).
            if (withDrag) Apply(body, -(body.Velocity * Drag), p, ForceMode.Force);
        }
    }

    private void Apply(RigidBody body, Vector3 force, Vector3 at, ForceMode mode)
    {
        // Pushing at the sphere's centre instead can also spin a body whose centre of mass lies
        // elsewhere.
        if (AffectCenterOfMass) body.AddForce(force, mode);
        else body.AddForceAtPosition(force, at, mode);
    }

    internal static Vector3 CentreOf(Collider c) => c switch
    {
        SphereCollider s => c.Transform.TransformPoint(s.Center),
        BoxCollider b => c.Transform.TransformPoint(b.Center),
        _ => c.Transform.Position,
    };
}
