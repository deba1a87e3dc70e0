/*
 * Waits as a trigger volume until a racer's sphere collider enters, then breaks once.
 * OnVolumeEntered filters the contact, reports the score, sets the launch velocity, kicks the
 * parts and starts the Blend and Cleanup routines; OnUpdate then flies the obstacle while
 * isDestroyed is set. ResetComponent restores the whole state, and the checkpoint methods remember
 * separately whether the obstacle was already broken.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Platform;
using Engine.Rendering;
using Game.Core;
using Game.Data.Levels;
using Game.Race.Controller;
using Game.Race.Racer;
using Game.Race.Tracks;

namespace Game.Race.LevelObjects;

/// <summary>
/// An obstacle that breaks apart when a racer rams it: it jumps off along a ballistic path, its parts fly from
/// the point of impact with speed and spin that fall off with distance, particles and a sound play, and after
/// <see cref="CleanupDelay"/> it is hidden. The break is scored with the obstacle's row of the destructables sheet.
/// </summary>
public sealed class Destructible : ResettableComponent
{
    public enum OrbitAxis
    {
        X = 0,
        Y = 1,
        Z = 2,
    }

    public string Identifier = "";
    public float CleanupDelay = 5f;
    public float Multiplier = 1f;
    public float FalloffExponent = 2f;
    /// <summary>
    /// Share of the racer's velocity the obstacle takes over: at 0 it only gets Jump and the random
    /// part, at 1 it leaves as fast as the racer.
    /// </summary>
    public float InheritVelocity;
    public float Impulse = 1f;
    public float Jump;
    public float Spin;
    public float RandomImpulse;
    /// <summary>
    /// Scales a random vector in all three directions, so it also varies the sideways launch and
    /// not just the height.
    /// </summary>
    public float RandomJump;
    public float RandomSpin;
    public float BlendshapeDuration = 0.2f;
    public OrbitAxis Axis = OrbitAxis.Y;
    public Vector2 OrbitRange;
    public string destructibleAudioIdentifier = "";
    public List<ParticleSystem?> particleEffects = new();
    public SkinnedMeshRenderer? BlendedMeshRenderer;
    public Collider? ownCollider;
    public List<SimpleMotion?> children = new();
    public bool RemoveCollidersAtTrigger;
    public List<Collider?> colliders = new();
    /// <summary>
    /// Launch and flight velocity in world space; it has no effect until isDestroyed is set.
    /// </summary>
    [NotCopied] public Vector3 velocity;
    /// <summary>
    /// Blocks a second break and switches on the flight in OnUpdate; only ResetComponent clears it.
    /// </summary>
    [NotCopied] public bool isDestroyed;
    /// <summary>
    /// ResetComponent leaves this alone, so a restore that follows a reset still knows the obstacle
    /// was broken.
    /// </summary>
    [NotCopied] public bool destroyedAtCheckpoint;
    [NotCopied] public DataDestructable? destructableData;
    [NotCopied] public List<Vector3> childStartPositions = new();
    [NotCopied] public List<Quaternion> childStartRotations = new();
    [NotCopied] public Vector3 startPosition;
    [NotCopied] public Quaternion startRotation = Quaternion.Identity;

    protected override void OnCreated()
    {
        ownCollider ??= GetComponent<Collider>();
        // A trigger doesn't stop the racer, and it makes the ram arrive through OnVolumeEntered
        // instead of as a collision.
        if (ownCollider != null) ownCollider.isTrigger = true;
        startPosition = Transform.LocalPosition;
        startRotation = Transform.LocalRotation;
        // One draw serves all the parts, so they get the same turning rate around the chosen axis.
        float r = GameRandom.Range(OrbitRange.X, OrbitRange.Y);
        var orbit = Axis switch { OrbitAxis.X => new Vector3(r, 0f, 0f), OrbitAxis.Z => new Vector3(0f, 0f, r), _ => new Vector3(0f, r, 0f) };
        foreach (var part in children)
        {
            if (part == null)
            {
                if (GameController.debugMessagesActive) Log.Warning("Destructible::OnCreated a part of " + Name + " is missing");
                continue;
            }
            childStartPositions.Add(part.Transform.LocalPosition);
            childStartRotations.Add(part.Transform.LocalRotation);
            part.AngularVelocity = orbit;
        }
        if (BlendedMeshRenderer != null) blend = new Blend(this);
        cleanup = new Cleanup(this);
        AudioManager.Instance?.Preload(destructibleAudioIdentifier);
        // Without a row the obstacle still breaks, but the break is not reported to the level
        // manager. The error is logged only when a sheet is loaded, as otherwise no identifier
        // could be found.
        destructableData = GameController.DataSheet?.Destructables.GetDestructableById(Identifier);
        if (destructableData == null && GameController.DataSheet != null)
            Log.Error("Destructible::OnCreated no destructable with the identifier '" + Identifier + "'");
    }

    private static bool IsObserving => GameController.Existing is { IsObserving: true };

    protected override void OnVolumeEntered(Collider other)
    {
        if (other == null || other.Object.CompareTag(KelvanZorraHash.TAG_IGNORE_FORCES) || other is not SphereCollider) return;
        // This comes before the checks for an earlier break and for a racer, so any sphere that
        // passes the filter above sets off the particles, even when nothing breaks.
        PlayParticleSystems();
        if (isDestroyed) return;
        // In a normal race only a physical player breaks the obstacle, and the break is scored.
        // While observing, only a ghost racer does, with no score and without switching off the
        // extra colliders.
        if (!IsObserving)
        {
            if (other.GetComponent<PhysicalPlayer>() == null) return;
            if (RemoveCollidersAtTrigger)
                foreach (var c in colliders) c?.Object.SetActive(false);
            if (LevelManager.Instance is { } manager && destructableData != null) manager.OnObstacleDestroyed(destructableData);
        }
        else if (other.GetComponent<IGhostRacer>() == null) return;

        var rb = other.AttachedBody;
        if (ownCollider != null) ownCollider.Enabled = false;
        // A collider without a body adds no velocity: the obstacle then rises by Jump alone and
        // its parts are not kicked.
        if (rb != null) velocity = rb.Velocity * InheritVelocity + GameRandom.InsideUnitSphere * RandomJump;
        isDestroyed = true;
        velocity.Y += Jump;
        if (rb != null) AnimateChildren(other.Transform.Position, Multiplier * rb.Velocity);
        // OnCreated makes the routine only if a blended renderer was set by then; one assigned
        // later gets its routine here.
        if (BlendedMeshRenderer != null) (blend ??= new Blend(this)).Start();
        if (destructibleAudioIdentifier.Length > 0) AudioManager.Instance?.PlaySound(destructibleAudioIdentifier);
        (cleanup ??= new Cleanup(this)).Start();
    }

    protected override void OnCollided(Collision collision) => PlayParticleSystems();

    public void PlayParticleSystems()
    {
        foreach (var p in particleEffects) p?.Play(false);
    }

    public void StopParticleSystems()
    {
        foreach (var p in particleEffects) p?.Stop(false);
    }

    /// <summary>Kicks the parts away from the impact: speed and spin fall off as 1 / (distance ^ exponent + 0.1).</summary>
    public void AnimateChildren(Vector3 impactPos, Vector3 force)
    {
        float strength = force.Length();
        foreach (var part in children)
        {
            if (part == null) continue;
            part.Enabled = true;
            var d = part.Transform.Position - impactPos;
            float dist = d.Length();
            // A part right at the impact point has no direction to fly in; the zero vector avoids
            // dividing by zero and leaves it only its own velocity and the random kick.
            var dir = dist > 1e-6f ? d / dist : Vector3.Zero;
            float k = KickFalloff(dist, FalloffExponent);
            var v = (part.velocity + dir * Impulse * strength + GameRandom.InsideUnitSphere * RandomImpulse) * k;
            // The spin axis is perpendicular to both the part's direction and the force, so a part
            // lying exactly along the line of travel gets only the random spin.
            var w = (Vector3.Cross(dir, force) * Spin + GameRandom.InsideUnitSphere * RandomSpin) * k;
            var toLocal = part.Transform.WorldToLocalMatrix;
            // TransformNormal leaves out the translation, as these are directions; the motion
            // takes them in the part's own space.
            part.velocity = Vector3.TransformNormal(v, toLocal);
            part.AngularVelocity = Vector3.TransformNormal(w, toLocal);
        }
    }

    /// <summary>
    /// With exponent 2 the factor is 10 at distance 0, about 0.91 at 1 and about 0.11 at 3. The 0.1
    /// keeps it finite at the impact point.
    /// </summary>
    public static float KickFalloff(float distance, float exponent) => 1f / (MathF.Pow(distance, exponent) + 0.1f);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void OnUpdate(float deltaTime)
    {
        if (!isDestroyed) return;
        // Gravity goes in before the move: an upward velocity of 5 under a gravity of -10 becomes
        // 4 after a step of 0.1 s, and the obstacle rises by 0.4.
        velocity += Physics.Gravity * deltaTime;
        Transform.Position += velocity * deltaTime;
    }

    // Made at load, kept for the breaks after a reset: breaking allocates nothing.
    private Blend? blend;
    private Cleanup? cleanup;

    /// <summary>Blends the break's shape in over <see cref="BlendshapeDuration"/> of game time, a step a frame.</summary>
    private sealed class Blend(Destructible obstacle) : RoutineBody(obstacle)
    {
        private float duration, start;

        public override bool MoveNext()
        {
            if (Step++ == 0)
            {
                // Read once per run, so a change to BlendshapeDuration during a blend waits for
                // the next break.
                duration = obstacle.BlendshapeDuration;
                start = Time.GameTime;
            }
            // With a duration of 0.2 s, 0.05 s after the start gives 0.25 and so a weight of 25. A
            // duration of zero or less shows the full shape in the first step.
            float factor = duration <= 0f ? 1f : MathF.Min((Time.GameTime - start) / duration, 1f);
            obstacle.BlendedMeshRenderer?.SetBlendShapeWeight(0, factor * 100f);
            Current = null;
            return !(factor >= 1f);
        }
    }

    /// <summary>Hides the broken obstacle after <see cref="CleanupDelay"/> seconds of game time.</summary>
    private sealed class Cleanup(Destructible obstacle) : RoutineBody(obstacle)
    {
        public override bool MoveNext()
        {
            // The first step only hands out the wait; the hiding happens in the step after it.
            if (Step++ == 0)
            {
                Current = WaitForSeconds(obstacle.CleanupDelay);
                return true;
            }
            Current = null;
            // An obstacle that has been made whole during the wait must stay visible.
            if (obstacle.isDestroyed) obstacle.Object.SetActive(false);
            return false;
        }
    }

    public override void ResetComponent()
    {
        // Must stop a pending Cleanup and Blend first, or they could hide the restored obstacle or
        // overwrite its shape weight.
        StopAllRoutines();
        // The flight has moved the transform. On a track piece the pose comes back from the
        // piece's data, otherwise from the pose stored in OnCreated.
        if (GetComponent<Piece>() is { } piece)
        {
            Transform.LocalPosition = piece.Data.Position;
            Transform.LocalRotation = piece.Data.Rotation;
        }
        else
        {
            Transform.LocalPosition = startPosition;
            Transform.LocalRotation = startRotation;
        }
        for (int i = 0; i < children.Count; i++)
        {
            var part = children[i];
            if (part == null)
            {
                Log.Warning("Destructible's motions are not set up correctly! " + Name);
                continue;
            }
            if (i < childStartPositions.Count) part.Reset(childStartPositions[i], childStartRotations[i]);
        }
        foreach (var c in colliders) c?.Object.SetActive(true);
        StopParticleSystems();
        BlendedMeshRenderer?.SetBlendShapeWeight(0, 0f);
        velocity = Vector3.Zero;
        isDestroyed = false;
        if (ownCollider != null) ownCollider.Enabled = true;
        // Undoes the hiding done by Cleanup or by RestoreCheckpointState.
        Object.SetActive(true);
    }

    public override void SaveCheckpointState() => destroyedAtCheckpoint = isDestroyed;

    public override void RestoreCheckpointState()
    {
        // An obstacle broken only after the checkpoint is left as it is here; making it whole is
        // the work of ResetComponent.
        if (!destroyedAtCheckpoint) return;
        // Broken before the checkpoint: it stays gone, as cleared away.
        isDestroyed = true;
        if (ownCollider != null) ownCollider.Enabled = false;
        Object.SetActive(false);
    }

    public override void ClearCheckpointState() => destroyedAtCheckpoint = false;
}

/// <summary>A ghost racer, as the level objects tell it apart while a replay is watched.</summary>
public interface IGhostRacer
{
}
