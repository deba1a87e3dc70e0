/*
 * Drives a racer's rigid body along a track in one fixed order per physics step. OnPhysicsStep has
 * UpdateTrackFrame find the track, applies water, steering and drive, then handles flight, scoring
 * and the end of the race, and finishes with Stabilize. These share trackFrame and the contact and
 * submersion state that is written between steps. Boosts run as reused routines that switch
 * isSuperTurboEnabled, which the drive reads. A kinematic racer skips nearly the whole step until
 * Release is called; a menu player is released when it starts.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Core;
using Game.Core.Geometry;
using Game.Core.Identifiers;
using Game.Core.Singletons;
using Game.Data.Upgrades;
using Game.Race.Controller;
using Game.Race.Input;
using Game.Race.Tracks;

namespace Game.Race.Racer;

/// <summary>
/// The racer's physics body and step: finds the track under the ride, reads its flow and surface from the
/// collider mesh, applies submersion, righting, steering, drive and flow, counts flips and air time, starts
/// boosts, checks the distance finish and the fall out of the level, and keeps the body on the track's centre plane.
/// </summary>
public sealed class PhysicalPlayer : Component
{
    public const float MAX_RAYCAST_DISTANCE_BZ = 2.0f;
    public const string SOUND_BOOSTER = "sfx_booster_speed";
    public const string SOUND_RIDE_HIT = "sfx_player_ridehitimpact";

    public bool IsMenuPlayer;
    public bool IsPreviewPlayer;
    [NotCopied] private Ride? ride;
    [NotCopied] public Character? Character;
    public Transform? CenterOfMass;
    public Transform? CenterOfMassFloating;
    public float RightingForce = 1f;
    public Vector2 StatRangeSpeed = new(14f, 22f);
    public Vector2 StatRangeAcceleration = new(6f, 12f);
    public Vector2 StatRangeBalance = new(500f, 900f);
    public Vector2 StatRangeAngularDrift = new(-40f, -10f);
    public Vector2 StuntBoostDurationRange = new(0.6f, 1.2f);
    public Vector2 BoostDurationRange = new(1.2f, 2.5f);
    public float SuperTurbo = 1.6f;
    public SphereCollider? ShieldCollider;
    public RideBounce? RideBounce;
    public RigidBody? Rigidbody;
    public Collider[] colliders = Array.Empty<Collider>();

    /// <summary>
    /// Column 0 points along the track, column 1 is its up and column 2 its cross axis; the
    /// translation is the frame's origin. With no track found it is the world axes placed at the
    /// body.
    /// </summary>
    [NotCopied] public Matrix4x4 trackFrame = Matrix4x4.Identity;
    [NotCopied] public Routine? activeBoostRoutine;
    [NotCopied] public Vector3 trackRayOrigin, trackRayDirection;
    [NotCopied] public RaycastHit hit;
    [NotCopied] public float waterSpeed;
    [NotCopied] public bool fallen;
    /// <summary>
    /// Flips waiting to be paid out as boost time. It grows in the air, is capped by maxBoostChain,
    /// and is spent on touching down, or once a running boost has ended.
    /// </summary>
    [NotCopied] public int stuntBoostCounter;
    [NotCopied] public int maxBoostChain = 1;
    [NotCopied] public float airbornRotation;
    [NotCopied] public int airbornFullRotations;
    [NotCopied] public Vector3 currentUpVector = Vector3.UnitY, previousUpVector = Vector3.UnitY;
    /// <summary>
    /// Counts touching collider pairs, not single points: OnCollided adds one and OnContactLeft
    /// takes one away, so the two must stay paired for the airborne test to work.
    /// </summary>
    [NotCopied] public int ContactPoints;
    /// <summary>
    /// Written from outside between steps and cleared at the end of the step. A value of 2 or more
    /// counts as fully under water.
    /// </summary>
    [NotCopied] public float Submersion;
    [NotCopied] public bool IsGrounded;
    [NotCopied] public bool IsOnWaterTrack;
    public float FurthestDistance { get; set; }
    [NotCopied] public bool isSuperTurboEnabled;
    [NotCopied] public bool fullySubmersed;
    [NotCopied] public float airBorneTime;
    public Vector3 inertiaTensor = new(0.0185f, 0.266f, 0.2685f);
    [NotCopied] public bool wasFlying;
    /// <summary>Counts of the step's outcomes, for tools and tests.</summary>
    [NotCopied] public int FrontFlips, BackFlips;

    /// <summary>The layers the track ray hits; the layer numbers are the same in every world.</summary>
    private static readonly int trackRayMask = (1 << KelvanZorraHash.LAYER_OBSTACLE) | (1 << KelvanZorraHash.LAYER_TRACK) | (1 << KelvanZorraHash.LAYER_DESTRUCTIBLE);

    public Ride? Ride
    {
        get => ride;
        set
        {
            ride = value;
            // With no ride, or a collider type without a preset, the colliders keep their present
            // shape.
            if (value == null || !RideColliderSettings.TryGet(value.colliderType, out var preset)) return;
            foreach (var c in colliders)
            {
                switch (c)
                {
                    case CapsuleCollider capsule:
                        capsule.Height = preset.capsuleHeight;
                        capsule.Radius = preset.capsuleRadius;
                        break;
                    case SphereCollider sphere:
                        var centre = sphere.Center;
                        // The sign of the old x decides the side: with an offset of 0.6 a sphere
                        // at -0.4 moves to -0.6, while one at 0 goes to the positive side.
                        sphere.Center = new Vector3(centre.X < 0f ? -preset.sphereOffset : preset.sphereOffset, centre.Y, centre.Z);
                        sphere.Radius = preset.sphereRadius;
                        break;
                }
            }
        }
    }

    // The race's managers, held between steps (each step reads them several times).
    [NotCopied] private InputController? heldInput;
    [NotCopied] private LevelManager? heldManager;
    [NotCopied] private TrackManager? heldTracks;

    private InputController? Input => InputController.Held(ref heldInput);
    private LevelManager? Manager => LevelManager.Held(ref heldManager);
    private TrackManager? Tracks => TrackManager.Held(ref heldTracks);

    private Vector3 BodyPosition => Rigidbody != null ? Rigidbody.Position : Transform.Position;
    private Quaternion BodyRotation => Rigidbody != null ? Rigidbody.Rotation : Transform.Rotation;
    private Vector3 BodyUp => Vector3.Transform(Vector3.UnitY, BodyRotation);

    /// <summary>
    /// Measured along world x from the start, not along the curve of the track; without a level
    /// manager the start counts as 0.
    /// </summary>
    public float CurrentDistance => BodyPosition.X - (Manager?.StartingPosition.X ?? 0f);
    public bool IsFlying => ContactPoints == 0 && !IsGrounded && Submersion == 0f;
    public float SpeedRelativeToTrack => Rigidbody == null ? 0f : Vector3.Dot(Rigidbody.Velocity, Column(0));

    public float GetTurboFactor() => isSuperTurboEnabled ? SuperTurbo : 1f;

    /// <summary>
    /// A missing ride is rated as level 1. With SuperTurbo at 1.6, a mapped speed of 20 becomes 32
    /// during a boost.
    /// </summary>
    public float GetMaxSpeedOfRide() => UpgradeModel.MapStat(ride?.Speed ?? 1, StatRangeSpeed) * GetTurboFactor();

    private Vector3 Column(int i)
    {
        var c = trackFrame.GetColumn(i);
        return new Vector3(c.X, c.Y, c.Z);
    }

    protected override void OnCreated()
    {
        Rigidbody ??= GetComponent<RigidBody>();
        if (Rigidbody != null)
        {
            // Lifts the cap on spin, so that fast flips are not cut short.
            Rigidbody.MaxAngularVelocity = float.PositiveInfinity;
            if (CenterOfMass != null) Rigidbody.CenterOfMass = CenterOfMass.LocalPosition;
            Rigidbody.InertiaTensor = inertiaTensor;
        }
        // The first track ray already reads this frame's up axis, so it needs a usable value
        // before any step has run.
        trackFrame = Transform.LocalToWorldMatrix;
        if (colliders.Length == 0) colliders = GetComponents<Collider>();
        FurthestDistance = 0f;
        // A missing setting, or one of zero or less, leaves the chain at 1, so a flip can still
        // earn a boost.
        maxBoostChain = GameController.DataSheet?.Settings.TryGetInt(Game.Data.Settings.DataSettingIdentifier.MaxBoostChain, out var chain) == true && chain > 0 ? chain : 1;
        if (superBoosts.Count == 0) superBoosts.Add(new SuperBoost(this));
        Engine.Audio.AudioManager.Instance?.Preload(SOUND_BOOSTER);
        Engine.Audio.AudioManager.Instance?.Preload(SOUND_RIDE_HIT);
    }

    protected override void OnStarted()
    {
        if (LevelManager.Instance is { } manager) manager.PhysicalPlayer = this;
        if (IsMenuPlayer) Release();
    }

    protected override void OnEnabled()
    {
        // The saved player data is read just when the data manager exists; an absent control type
        // counts as Buttons.
        if (Game.Data.Manager.DataManager.IsCreated) OnValueChanged_ControlType(GameController.PlayerData.controlType?.value ?? PlayerControlType.Buttons);
    }

    /// <summary>Tilt control follows the save's control type.</summary>
    public void OnValueChanged_ControlType(PlayerControlType newValue)
    {
        if (Input is { } input) input.isTiltEnabled = newValue == PlayerControlType.Tilt;
    }

    /// <summary>Makes the body dynamic with continuous collision detection.</summary>
    public void Release()
    {
        if (Rigidbody == null) return;
        Rigidbody.IsKinematic = false;
        Rigidbody.ContinuousCollision = true;
    }

    public void SetPositionOfRigidbody(Vector3 position, Quaternion rotation, bool resetVelocity)
    {
        if (Rigidbody == null) return;
        if (resetVelocity)
        {
            Rigidbody.Velocity = Vector3.Zero;
            Rigidbody.AngularVelocity = Vector3.Zero;
        }
        // Both the transform and the body are written, so code that reads either one in the same
        // step finds the new pose.
        Transform.Rotation = rotation;
        Transform.Position = position;
        Rigidbody.Rotation = rotation;
        Rigidbody.Position = position;
    }

    // ---- the step --------------------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void UpdateTrackFrame()
    {
        var body = Rigidbody!;
        trackRayOrigin = body.WorldCenterOfMass;
        // The ray runs halfway between the body's down and the down of the previous frame: a body
        // pitched 90 degrees from the track looks 45 degrees between them. This reads the old
        // trackFrame, so it has to come before the frame is replaced.
        trackRayDirection = VectorMath.Normalize(-BodyUp - Column(1));
        // The two directions cancel when the body is upside down to the track; world down then
        // stands in.
        if (trackRayDirection == Vector3.Zero) trackRayDirection = -Vector3.UnitY;
        bool didHit = Physics.Raycast(trackRayOrigin, trackRayDirection, out hit, MAX_RAYCAST_DISTANCE_BZ, trackRayMask);
        // Obstacles and destructibles are in the ray's mask too, so one lying nearer than the
        // track hides it and the step goes on without a track. Any submersion does the same.
        if (didHit && Submersion == 0f && hit.Collider != null && hit.Collider.Object.Layer == KelvanZorraHash.LAYER_TRACK)
        {
            trackFrame = hit.Frame(out var uv0, out var uv1);
            waterSpeed = uv0.Y;
            // The ray reaches 2 units but grounding asks for a hit within 1 of the body: a track
            // 1.5 away still supplies its frame and flow without counting as ground.
            IsGrounded = uv1.X > 0.5f && Vector3.Distance(hit.Point, body.Position) < 1.0f;
            IsOnWaterTrack = uv1.Y > 0.5f;
        }
        else
        {
            // Placing the frame at the body makes its local position zero, so Stabilize leaves the
            // position alone and just damps sideways motion and tilt.
            trackFrame = Matrix4x4.CreateTranslation(body.Position);
            waterSpeed = 0f;
            IsGrounded = false;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void OnPhysicsStep()
    {
        var body = Rigidbody;
        if (body == null) return;
        var velocity = body.Velocity;
        var flame = 0.5f * Vector3.UnitY - 0.25f * velocity;
        // Set ahead of the exits below, so the value goes on following the body after the rider
        // has died.
        Shader.SetGlobalVector(KelvanZorraHash.SHADER_UNIVERSALFLAME, new Vector4(flame, 0f));
        if (Character == null || !Character.IsRiderAlive || ride == null) return;
        if (body.IsKinematic && !IsMenuPlayer) return; // held at the start until released
        // A ride wedged still for a moment must not fall asleep in the physics world: in the air nothing would wake it.
        if (body.IsSleeping) body.WakeUp();

        UpdateTrackFrame();
        // Water volumes report each sphere's submerged fraction; the weight is kept within 0..1 (fully under).
        float w = Math.Clamp(Submersion * 0.5f, 0f, 1f);
        float wl = w;

        // The exact comparison works because the clamp returns 1 itself. Comparing with the last
        // state starts and stops the bubbles on a change, not on each step.
        bool full = w == 1f;
        if (full != fullySubmersed)
        {
            fullySubmersed = full;
            if (full) ride.EffectsManager?.EmitDiveBubbles();
            else ride.EffectsManager?.StopDiveBubbles();
        }

        // Water makes the ride slower to turn: inertia and angular drag grow from 1 to 4 times. A
        // Submersion of 1 gives a weight of 0.5 and a factor of 2.5.
        body.InertiaTensor = inertiaTensor * MathX.Lerp(1f, 4f, wl);
        body.AngularDrag = MathX.Lerp(1f, 4f, wl);
        if (CenterOfMass != null && CenterOfMassFloating != null)
            body.CenterOfMass = Vector3.Lerp(CenterOfMass.LocalPosition, CenterOfMassFloating.LocalPosition, wl);

        var up = BodyUp;
        // The cross product turns the body's up towards world up with a strength that follows the
        // sine of the tilt, so it is zero when upright and also when exactly upside down.
        if (w != 0f) body.AddTorque(Vector3.Cross(up, Vector3.UnitY) * RightingForce * w, ForceMode.Acceleration);

        float r = Input?.Rotation ?? 0f;
        const float deg = MathF.PI / 180f;
        // Two angular accelerations, turned from degrees to radians: a drift about the track's
        // cross axis and the player's steering about world z. The power weakens steering under
        // water: the factor is 1 when dry, about 0.22 at half weight and 0.05 fully under.
        var torque = Column(2) * UpgradeModel.MapStat(ride.Balance, StatRangeAngularDrift) * deg
                     + new Vector3(0f, 0f, -1f) * r * MathF.Pow(20f, -w) * UpgradeModel.MapStat(ride.Balance, StatRangeBalance) * deg;
        body.AddTorque(torque, ForceMode.Acceleration);

        // The same test as IsFlying, except that a preview player takes the grounded branch even
        // in mid-air.
        bool airborne = ContactPoints == 0 && !IsGrounded && Submersion == 0f && !IsPreviewPlayer;
        if (!airborne)
        {
            var tangent = Column(0);
            if (RideBounce != null) RideBounce.speed = Vector3.Dot(tangent, velocity);
            if (!IsPreviewPlayer && !IsMenuPlayer)
            {
                float m = Input?.Movement ?? 0f;
                // A boost drives forward by itself when the player gives no movement input.
                if (m == 0f && isSuperTurboEnabled) m = 1f;
                var d = tangent * m;
                float v = Vector3.Dot(d, velocity);
                float s = GetMaxSpeedOfRide();
                // Drive fades as the speed nears its limit: 5 below it the factor is about 0.99, 1
                // below it 0.63, and at the limit no force is added. Speed is measured along the
                // wanted direction, so rolling the other way gets nearly full drive.
                if (v < s)
                    body.AddForce(d * GetTurboFactor() * (1f - MathF.Exp(-(s - v))) * UpgradeModel.MapStat(ride.Acceleration, StatRangeAcceleration), ForceMode.Acceleration);
            }
            // The flow pulls and brakes at once, balancing where half the velocity equals the
            // water speed: a waterSpeed of 5 alone settles at 10. A menu player gets the value as
            // a direct change of velocity, without scaling by the step time.
            var flow = tangent * waterSpeed - velocity * 0.5f;
            body.AddForce(flow, IsMenuPlayer ? ForceMode.VelocityChange : ForceMode.Acceleration);
            // Flips landed during a boost stay counted until it ends. Two flips double the
            // duration, so a mapped 0.9 seconds becomes 1.8. The routine is not stored in
            // activeBoostRoutine, so it does not block the boost button.
            if (stuntBoostCounter >= 1 && !isSuperTurboEnabled)
            {
                StartSuperBoost(UpgradeModel.MapStat(ride.Boost, StuntBoostDurationRange) * stuntBoostCounter);
                stuntBoostCounter = 0;
            }
            // Touching down drops a part turn, so a flip has to be completed within one flight.
            airbornRotation = 0f;
        }
        else
        {
            wasFlying = true;
            if (RideBounce != null) RideBounce.speed = 0f;
            currentUpVector = up;
            var z = Vector3.Transform(Vector3.UnitZ, BodyRotation);
            // The sine of the turn since the last step, positive when the body tips towards
            // positive x, which counts as a front flip. The clamp keeps rounding from giving Asin
            // a value outside its range, and the angle reads true up to 90 degrees per step.
            float sin = Math.Clamp(Vector3.Dot(Vector3.Cross(currentUpVector, previousUpVector), z), -1f, 1f);
            airbornRotation += MathF.Asin(sin) * 57.29578f;
            if (airbornRotation > 360f)
            {
                FrontFlips++;
                Manager?.OnPlayerDidFrontFlip();
                // Starting again from zero drops the excess: a turn that reaches 365 degrees does
                // not carry 5 into the next flip.
                airbornRotation = 0f;
                stuntBoostCounter++;
                airbornFullRotations++;
            }
            else if (airbornRotation < -360f)
            {
                BackFlips++;
                Manager?.OnPlayerDidBackFlip();
                airbornRotation = 0f;
                stuntBoostCounter++;
                airbornFullRotations--;
            }
            // With a chain of 1, a second flip in the same flight adds no boost time.
            if (stuntBoostCounter >= 1) stuntBoostCounter = Math.Clamp(stuntBoostCounter, 0, maxBoostChain);
            if (airbornFullRotations >= 3 || airbornFullRotations <= -3)
                Game.Services.Achievements.SocialAchievements.SetAchievementProgress(Game.Data.SheetAssets.AchievementIdentifier.TrippleFlip, 100);
        }

        if (!IsPreviewPlayer && !IsMenuPlayer)
        {
            var manager = Manager;
            if (ContactPoints == 0 && !IsGrounded && Submersion == 0f && manager != null && manager.GameState == GameState.Playing)
            {
                airBorneTime += Time.DeltaTime;
                manager.OnAirTimeChanged(airBorneTime);
            }
            else if (wasFlying)
            {
                // Closes a flight on landing, or in mid-air once the game is no longer Playing.
                // The cast drops the fraction, so 2.9 seconds score as 2 and less than one second
                // as 0.
                if (airBorneTime > 0f)
                {
                    manager?.scoreManager?.OnAirTimeScore((int)airBorneTime);
                    airBorneTime = 0f;
                    manager?.OnAirTimeChanged(0f);
                }
                wasFlying = false;
            }
        }

        previousUpVector = currentUpVector;

        if (Input?.DidPressBoost == true) HandlePlayerPressedBoostButton();

        if (!IsMenuPlayer && !IsPreviewPlayer)
        {
            var manager = Manager;
            var position = body.Position;
            Tracks?.DailyChainUpdate(position);
            // FurthestDistance still holds the value of the step before, as it is raised at the
            // end. The fallen flag is set for a win too, which keeps a later fall from also being
            // reported.
            if (!fallen && manager != null && manager.DynamicFinishEnabledThisRace && FurthestDistance > manager.SelectedLevelFinishDistance)
            {
                fallen = true;
                manager.OnWinGame();
            }
            // The flag takes the answer of OnGameOver, so if that is false, or there is no
            // manager, the bounds are tested again next step.
            if (!fallen && Tracks is { } tracks && !tracks.CheckPlayerInsideBounds(position))
                fallen = manager?.OnGameOver(GameOverReason.BelowLevel) ?? false;
        }

        Stabilize();

        // Cleared after its last reader in the step; clearing it sooner would make a submerged
        // ride look airborne.
        Submersion = 0f;
        FurthestDistance = Math.Max(FurthestDistance, CurrentDistance);
    }

    /// <summary>Pulls the body towards the track's centre plane, keeping only the rotation about the cross axis.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Stabilize()
    {
        var body = Rigidbody;
        if (body == null) return;
        var forward = Column(2);
        var rotation = body.Rotation;
        // On the ground the body is drawn towards the track's up. Otherwise its own up is used, so
        // just the lean out of the plane is corrected and a flip can turn freely.
        var reference = IsGrounded ? MathX.LookRotation(forward, Column(1)) : MathX.LookRotation(forward, Vector3.Transform(Vector3.UnitY, rotation));
        // A frame that cannot be inverted leaves the body as it is for this step.
        if (!Matrix4x4.Invert(trackFrame, out var inverse)) return;

        var p = inverse.MultiplyPoint3x4(body.Position);
        var v = inverse.MultiplyVector(body.Velocity);
        var omega = inverse.MultiplyVector(body.AngularVelocity);
        var q = Quaternion.Inverse(reference) * rotation;

        // The share corrected per step, 0.5 at the frame's origin and less farther off: 2 units
        // away it is 1 / (4 + 2), about 0.17. It does not depend on the step time, so another
        // physics rate would change how firmly the body is held.
        float t = 1f / (p.LengthSquared() + 2f);
        body.Velocity = Vector3.Zero;
        float y = p.Y, vy = v.Y, wz = omega.Z;
        if (IsGrounded)
        {
            // The height is blended here and again below, which makes the pull to the surface
            // gentler than the one to the centre plane. For p = (0, 0.4, 0), t is 0.46, y becomes
            // 0.21 and the final height is about 0.31.
            y = MathX.Lerp(p.Y, 0f, t);
            vy = MathX.Lerp(v.Y, 0f, t);
            wz = MathX.Lerp(omega.Z, 0f, t);
        }
        var p2 = Vector3.Lerp(p, new Vector3(p.X, y, 0f), t);
        var v2 = SlerpVector(v, new Vector3(v.X, vy, 0f), t);
        var w2 = SlerpVector(omega, new Vector3(0f, 0f, wz), t);
        // q is the rotation left over relative to the reference, so moving it towards the identity
        // turns the body towards the reference.
        var q2 = Quaternion.Slerp(q, Quaternion.Identity, t);

        body.MovePosition(trackFrame.MultiplyPoint3x4(p2));
        body.Velocity = trackFrame.MultiplyVector(v2);
        body.AngularVelocity = trackFrame.MultiplyVector(w2);
        body.MoveRotation(reference * q2);
    }

    /// <summary>Blends direction (about their common plane) and length.</summary>
    public static Vector3 SlerpVector(Vector3 a, Vector3 b, float t)
    {
        // Direction and length blend apart: halfway from (2, 0, 0) to (0, 4, 0) the length is 3 at
        // 45 degrees, about (2.12, 2.12, 0), where a straight blend would give the shorter (1, 2,
        // 0).
        float la = a.Length(), lb = b.Length();
        // A vector of almost no length has no usable direction, so the blend is a straight one.
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
        var da = a / la;
        var db = b / lb;
        float dot = Math.Clamp(Vector3.Dot(da, db), -1f, 1f);
        float angle = MathF.Acos(dot);
        float length = la + (lb - la) * t;
        // For nearly equal directions the sine below would be close to zero as a divisor, so the
        // directions are blended straight and normalized.
        if (angle < 1e-4f) return Vector3.Normalize(Vector3.Lerp(da, db, t)) * length;
        float sin = MathF.Sin(angle);
        var dir = (MathF.Sin((1f - t) * angle) / sin) * da + (MathF.Sin(t * angle) / sin) * db;
        return dir * length;
    }

    // ---- boosts ----------------------------------------------------------------------------------

    public void HandlePlayerPressedBoostButton()
    {
        // A press is ignored while a pressed boost runs; the routine clears this field when it
        // finishes.
        if (activeBoostRoutine != null) return;
        if (Input is { } input) input.menuBoostUsed = false;
        activeBoostRoutine = StartSuperBoost(UpgradeModel.MapStat(ride?.Boost ?? 1, BoostDurationRange));
    }

    // The boosts kept for the next: a stunt boost can start while a pressed one runs.
    private readonly List<SuperBoost> superBoosts = new(2);

    private Routine? StartSuperBoost(float duration)
    {
        SuperBoost? idle = null;
        foreach (var boost in superBoosts)
            if (!boost.IsRunning) { idle = boost; break; }
        // The list grows just when every kept boost is running. The duration has to be set before
        // Start, since the routine's first move reads it.
        if (idle == null) superBoosts.Add(idle = new SuperBoost(this));
        idle.duration = duration;
        return idle.Start();
    }

    /// <summary>Raises the speed and the drive for the given seconds of game time.</summary>
    private sealed class SuperBoost(PhysicalPlayer player) : RoutineBody(player)
    {
        public float duration;
        private bool superEffect;

        public override bool MoveNext()
        {
            var ride = player.ride;
            // The routine moves twice: the first call switches the boost on and waits for the
            // duration, the second switches it off and ends.
            if (Step++ == 0)
            {
                // A single kick on top of the raised drive: a SuperTurbo of 1.6 multiplies the
                // velocity by 1.08.
                if (player.Rigidbody != null) player.Rigidbody.Velocity *= 1f + player.SuperTurbo * 0.05f;
                player.isSuperTurboEnabled = true;
                player.GetComponent<Ghosts.GhostRecorder>()?.SaveSuperBoostPerform(duration);
                // Remembered for the second call, so that the effect is switched off if it was
                // switched on, even when the selected skin has changed meanwhile.
                superEffect = HasSuperTurboEffect();
                ride?.EffectsManager?.SetTrail(true);
                if (superEffect) ride?.EffectsManager?.SetTurboEffect(true);
                Engine.Audio.AudioManager.Instance?.PlaySound(SOUND_BOOSTER, 1f);
                Current = WaitForSeconds(duration);
                return true;
            }
            Current = null;
            player.isSuperTurboEnabled = false;
            ride?.EffectsManager?.SetTrail(false);
            if (superEffect) ride?.EffectsManager?.SetTurboEffect(false);
            player.activeBoostRoutine = null;
            return false;
        }
    }

    private static bool HasSuperTurboEffect()
    {
        if (!Game.Data.Manager.DataManager.IsCreated || GameController.DataSheet == null) return false;
        var skin = GameController.PlayerData.RideSkinSelections.mainSelectedSkin?.identifier;
        return !string.IsNullOrEmpty(skin) && GameController.DataSheet.Rides.RideHasSuperTurboEffects(skin);
    }

    // ---- contacts --------------------------------------------------------------------------------

    protected override void OnCollided(Collision collision)
    {
        if (collision.Collider != null && collision.Collider.GetComponentInParent<DeathTrigger>() != null)
            LevelManager.Instance?.PhysicalPlayer?.Character?.OnHitHead();
        OnCollision(collision);
        float impulse = collision.Impulse.Length();
        // Loudness rises with the impulse towards 1; since 3 or less is silent, it begins near
        // 0.78 and is about 0.95 at 6.
        if (impulse > 3f) Engine.Audio.AudioManager.Instance?.PlaySound(SOUND_RIDE_HIT, 1f - MathF.Exp(-0.5f * impulse));
        ContactPoints++;
    }

    protected override void OnContactStayed(Collision collision)
    {
        OnCollision(collision);
        // This runs for as long as contact lasts, so the check keeps the particle systems from
        // being started again while they are on.
        if (ride?.EffectsManager is { ContactSystemsEnabled: false } effects) effects.PlayContactParticleSystems();
    }

    protected override void OnContactLeft(Collision collision)
    {
        ContactPoints--;
        if (ContactPoints == 0 && ride?.EffectsManager is { } effects) effects.StopContactParticleSystems();
    }

    /// <summary>The water effects of a contact with a water track: ripples, hover spray, wakes on both sides and an impact splash.</summary>
    private void OnCollision(Collision collision)
    {
        if (ride?.EffectsManager is not { } effects || Rigidbody == null) return;
        // IsOnWaterTrack comes from the track ray of the physics step, not from this contact.
        if (collision.Collider == null || collision.Collider.Object.Layer != KelvanZorraHash.LAYER_TRACK || !IsOnWaterTrack) return;
        float speed = Rigidbody.Velocity.Length();
        var side = Vector3.Transform(Vector3.UnitZ, BodyRotation) * 0.5f;
        float impulse = collision.Impulse.Length();
        bool alive = Character != null && Character.IsRiderAlive;
        var trackUp = Column(1);
        foreach (var contact in collision.Contacts)
        {
            var n = contact.Normal;
            var p = contact.Point;
            effects.EmitRipple(p + 0.05f * Vector3.UnitY, MathX.LookRotation(n, Vector3.UnitY), 0.1f);
            effects.EmitHover(p, n, 0.1f, alive);
            // Wakes start above a speed of 2 and take the excess as their strength, so they grow
            // from nothing: a speed of 5 emits 3.
            if (speed - 2f > 0f)
            {
                effects.EmitWake(p + side, n, speed - 2f, 0f);
                effects.EmitWake(p - side, n, speed - 2f, 0.01f);
            }
            if (impulse > 1f) effects.EmitSplash(p, MathX.LookRotation(trackUp, Vector3.UnitY), impulse, false);
        }
    }

    protected override void OnVolumeEntered(Collider other)
    {
        // Colliders of this same racer are left out, so its own parts entering the volume do not
        // count as a hit by another racer.
        if (other.GetComponentInParent<PhysicalPlayer>() != null && other.GetComponentInParent<PhysicalPlayer>() != this)
            LevelManager.Instance?.PhysicalPlayer?.Character?.OnHitHead();
    }
}
