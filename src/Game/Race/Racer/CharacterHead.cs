using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Game.Core;

namespace Game.Race.Racer;

/// <summary>
/// The rider's head: sweeps its sphere along its path each physics step and kills the rider on what it hits,
/// and makes the face blink while the rider lives.
/// </summary>
public sealed class CharacterHead : Component
{
    public const float BLINK_MIN_SECONDS = 0.5f, BLINK_MAX_SECONDS = 4f;

    public Character? Character;
    /// <summary>What the head can hit.</summary>
    public int Layers;
    /// <summary>The face animator with its "Blink" trigger.</summary>
    public Animator? Animator;
    public RigidBody? rigidbodyComponent;
    public SphereCollider? colliderComponent;
    [NotCopied] public Vector3 LastPosition;
    [NotCopied] public RaycastHit hit;
    [NotCopied] private Routine? blinkingRoutine;

    private Vector3 HeadPosition => rigidbodyComponent != null ? rigidbodyComponent.Position : Transform.Position;

    protected override void OnCreated()
    {
        colliderComponent ??= GetComponent<SphereCollider>();
        rigidbodyComponent ??= GetComponent<RigidBody>();
    }

    protected override void OnStarted()
    {
        LastPosition = HeadPosition;
        if (Character != null) Character.IsRiderAlive = true;
    }

    protected override void OnEnabled() => blinkingRoutine = StartRoutine(Blink());

    protected override void OnDisabled()
    {
        if (blinkingRoutine == null) return;
        StopRoutine(blinkingRoutine);
        blinkingRoutine = null;
    }

    private IEnumerator Blink()
    {
        // The rider comes alive when the head starts, after its first enable: a routine begun before waits for that.
        if (!HasStarted) yield return null;
        // The first blink comes at once; the routine ends at the first check that finds the rider dead.
        while (Character != null && Character.IsRiderAlive)
        {
            Animator?.SetTrigger(KelvanZorraHash.ANIMATION_BLINK);
            // Waited out frame by frame on game time: a wait object per blink would be garbage on every screen a rider shows.
            float until = Time.GameTime + BLINK_MIN_SECONDS + (float)Random.Shared.NextDouble() * (BLINK_MAX_SECONDS - BLINK_MIN_SECONDS);
            while (Time.GameTime < until) yield return null;
        }
        blinkingRoutine = null;
    }

    protected override void OnPhysicsStep()
    {
        if (Character == null || !Character.IsRiderAlive || Character.Player == null || Character.Player.IsMenuPlayer) return;
        var position = HeadPosition;
        var movement = position - LastPosition;
        float distance = movement.Length();
        if (distance > 1e-6f)
        {
            float radius = colliderComponent != null ? colliderComponent.Radius * MathF.Abs(Transform.LossyScale.X) : 0.1f;
            if (Physics.SphereCast(LastPosition, radius, movement / distance, out hit, distance, Layers))
            {
                // The hit knocks the rider off: the head is read again where that left it.
                Character.OnHitHead();
                position = HeadPosition;
            }
        }
        LastPosition = position;
    }
}
