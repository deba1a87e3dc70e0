/*
 * Replays a recorded run as a racer driven by the race clock instead of input or physics.
 * SetRecordingData comes first, then InitFromRecording loads the character and, a frame later, the
 * ride; PlayRecording lets the ghost move. OnFrame updates the fade, samples the curves into
 * currentKeyFrame, places the transform and starts recorded boosts that are due. Once the clock
 * reaches FinishTime the trigger collider goes on and, without a dynamic finish, BreakPlay slides
 * the ghost onwards, while TriggerDeath starts DeathPlay from wherever it stands. The routines and
 * the per-frame code share isPlaying, ghostBreakRoutine and the collider state, which must stay in
 * step.
 */
using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Engine.Platform;
using Engine.Rendering;
using Game.Core;
using Game.Core.Constants;
using Game.Core.Singletons;
using Game.Data.SheetAssets;
using Game.Race.Cameras;
using Game.Race.Controller;
using Game.Race.Racer;
using Game.Race.Tracks;

namespace Game.Race.Ghosts;

/// <summary>The knock-away path of a ghost: offsets in world units over normalised time 0..1.</summary>
public sealed class DeathCurves
{
    public AnimationCurve posX = new();
    public AnimationCurve posY = new();
    public AnimationCurve posZ = new();
}

/// <summary>
/// One ghost racer: replays a recorded run by sampling its curves at the race clock and placing a
/// non-physical copy of the recorded character and ride on the pose every frame. It fades near the rider,
/// replays the recorded boosts, slides to a stop after its finish and can then be knocked away by the rider.
/// </summary>
public sealed class GhostPlayer : Component, IPlayer
{
    public const string GhostLayerName = "Ghost";
    public const string ObstacleLayerName = "Obstacle";
    public const float DeathCurveSeconds = 2f;
    /// <summary>
    /// Spread over DeathCurveSeconds this gives 300 / 2 = 150 offsets per second of flight; it also
    /// sizes deathOffsets, so the sampling loop and the index clamp in DeathPlay must use the same
    /// constant.
    /// </summary>
    public const int DeathCurveSamples = 300;

    public Transform? characterContainerTransform;
    public Transform? rideContainer;
    public Shader? ghostShader;
    public Collider? destructibleCollider;
    public AnimationCurve ghostBreakCurve = new();
    public GhostPlayerTrigger? ghostPlayerTrigger;
    public List<DeathCurves> ghostDeathCurves = new();

    [NotCopied] public Ride? RideInstance;
    [NotCopied] public Character? CharInstance;
    [NotCopied] public readonly List<Renderer> ghostRenderers = new();
    [NotCopied] private readonly List<Material> ghostMaterials = new();
    [NotCopied] public bool didFinishLoading;
    /// <summary>
    /// The alpha last written to the materials. -1 lies outside the 0.5 to 1 that AlphaForDistance
    /// returns, so setting it forces a write at the next UpdateGhostAlpha.
    /// </summary>
    [NotCopied] public float lastSetAlpha = -1f;
    [NotCopied] public GhostRecordingCurve? loadedRecording;
    /// <summary>
    /// One object, created by the first sampling and overwritten by later ones; code that keeps the
    /// reference sees its values change from frame to frame.
    /// </summary>
    [NotCopied] public GhostKeyFrame? currentKeyFrame;
    [NotCopied] public float currentRecordingTime;
    [NotCopied] public Routine? activeBoostRoutine;
    /// <summary>
    /// Index of the last recorded boost already started, -1 for none; the next candidate is this
    /// plus one.
    /// </summary>
    [NotCopied] public int lastBoostPlayIndex = -1;
    [NotCopied] public bool didFinishGhost;
    [NotCopied] public Routine? ghostBreakRoutine;
    [NotCopied] public Routine? ghostDeathRoutine;
    [NotCopied] public Vector3 oldPosForVelocity;
    [NotCopied] public CountryIdentifier ghostPlayerCountry = CountryIdentifier.None;
    [NotCopied] public string ghostPlayerName = "";
    [NotCopied] public string rideIdentifier = "", characterIdentifier = "";
    /// <summary>
    /// Track x positions read on first need by CurrentProgressToFinish; 0 means not read yet.
    /// </summary>
    [NotCopied] private float cachedStartPosition, cachedFinishPosition;
    /// <summary>
    /// Result of the search in FinishTime, 0 while there is none. A search for another finish
    /// distance happens only after this is 0 again.
    /// </summary>
    [NotCopied] public float distanceBasedFinishTime;
    [NotCopied] public bool isPlaying;
    [NotCopied] public bool isBoosting;
    [NotCopied] public float FurthestDistance;
    /// <summary>Called when playback ends after the finish slide.</summary>
    [NotCopied] public Action? OnDidFinishGhost;
    /// <summary>
    /// Offsets from the point of the hit, refilled at the start of a knock-away so that the flight
    /// itself only reads an array.
    /// </summary>
    [NotCopied] private readonly Vector3[] deathOffsets = new Vector3[DeathCurveSamples];

    private static readonly int UniversalFlameId = Shader.PropertyToID("_UniversalFlame");

    // The race's managers, held between frames (each frame reads them several times).
    [NotCopied] private LevelManager? heldManager;
    [NotCopied] private GameController? heldController;
    [NotCopied] private TrackManager? heldTracks;

    private LevelManager? Manager => LevelManager.Held(ref heldManager);
    private bool Observing => GameController.HeldIfExists(ref heldController) is { IsObserving: true };

    // ---- the racer interface -----------------------------------------------------------------------

    public Transform? characterContainer => characterContainerTransform;
    /// <summary>None: a ghost is placed by its transform and has no body, so it never touches the racer or the line triggers.</summary>
    public RigidBody? Rigidbody => null;
    public Racer.SpringDynamics? SpringDynamics => null;
    public bool IsMenuPlayer => false;
    public CountryIdentifier PlayerCountry => ghostPlayerCountry;
    public string PlayerName => ghostPlayerName;
    public string PlayerRideIdentifier => rideIdentifier;
    public string PlayerCharacterIdentifier => characterIdentifier;
    public void SetCollisionBetweenCharacterAndRide(bool enabled) { }

    public bool IsFullyInitialized => didFinishLoading;
    public static bool IsObservingGhost => GameController.Existing is { IsObserving: true };
    public GhostRecordingCurve? Recording => loadedRecording;

    protected override void OnCreated()
    {
        FurthestDistance = 0f;
        // The first velocity is then measured from where the ghost was created rather than from
        // the world origin.
        oldPosForVelocity = Transform.Position;
        boostPlay ??= new BoostPlay(this);
        breakPlay ??= new BreakPlay(this);
        deathPlay ??= new DeathPlay(this);
    }

    // ---- set-up ------------------------------------------------------------------------------------

    public void SetRecordingData(GhostRecordingCurve? recording)
    {
        // Also sets didFinishLoading, so OnFrame handles the fade, boosts and early reset from
        // here on, even while the models are still to come.
        loadedRecording = recording;
        didFinishLoading = true;
    }

    public void SetCountryAndName(CountryIdentifier country, string name)
    {
        ghostPlayerCountry = country;
        ghostPlayerName = name ?? "";
    }

    public void InitFromRecording(string characterId, string rideId)
    {
        // Without a recording or with an empty id nothing is started, so SetRecordingData must
        // have been called before this.
        if (loadedRecording == null || string.IsNullOrEmpty(characterId) || string.IsNullOrEmpty(rideId)) return;
        StartRoutine(InitByIds(characterId, rideId));
    }

    /// <summary>Builds the character, then (a frame later) the ride, falling back once to the data settings' ids.</summary>
    public IEnumerator InitByIds(string characterId, string rideId)
    {
        OnCharacterLoaded(LoadCharacter(characterId), true);
        yield return null;
        // Both ids are set before the ride is loaded: OnRideLoaded may replace rideIdentifier with
        // the fallback, and setting it afterwards would undo that. ApplyGhostShader also looks the
        // models up by these ids.
        characterIdentifier = characterId;
        rideIdentifier = rideId;
        OnRideLoaded(LoadRide(rideId), true);
        // The finish ranking's pictures of the ghost, made while the race loads rather than at its first showing.
        Game.Screens.Race.Results.ResultsRankingContainer.PreparePictures(characterId, rideId);
    }

    /// <summary>
    /// The id becomes part of a resource path, so one that is not plain is not loaded at all; the
    /// null result takes the same fallback route as a missing asset.
    /// </summary>
    private static CharacterAsset? LoadCharacter(string id) =>
        Player.IsPlainId(id) ? Engine.Core.Resources.Load<CharacterAsset>(KZConstants.C_PATH_PLAYER_CHARACTERS + id) : null;

    private static SceneObject? LoadRide(string id) =>
        Player.IsPlainId(id) ? Engine.Core.Resources.Load<SceneObject>(KZConstants.C_PATH_PLAYER_RIDES + id) : null;

    /// <summary>The fallback id of a data setting (600 character, 601 ride).</summary>
    public static string FallbackId(Game.Data.Settings.DataSettingIdentifier key)
    {
        var value = GameController.DataSheet?.Settings.GetString(key);
        if (!string.IsNullOrEmpty(value)) return value;
        // Reached without a data sheet or with an empty setting. Any key other than the character
        // one gets the ride id.
        return key == Game.Data.Settings.DataSettingIdentifier.FallbackCharacterIdentifier ? "CH_Surfer_Skin01" : "RI_Tube_Skin01";
    }

    private void OnCharacterLoaded(CharacterAsset? asset, bool mayFallBack)
    {
        if (asset == null)
        {
            // The second attempt passes false, so a fallback that is missing too ends here instead
            // of recursing without end; the ghost then gets no new character.
            if (mayFallBack) OnCharacterLoaded(LoadCharacter(FallbackId(Game.Data.Settings.DataSettingIdentifier.FallbackCharacterIdentifier)), false);
            return;
        }
        // An instance made from the same template is kept and merely initialised again with the
        // new asset; one from another template is destroyed and rebuilt below.
        if (CharInstance != null && CharInstance.CharData?.Template != asset.Template)
        {
            SceneObject.Destroy(CharInstance.Object);
            CharInstance = null;
        }
        if (CharInstance == null && asset.Template != null)
            CharInstance = SceneObject.Instantiate(asset.Template, Vector3.Zero, Quaternion.Identity).GetComponent<Character>();
        if (CharInstance != null)
        {
            CharInstance.Init(asset);
            CharInstance.Transform.SetParent(characterContainerTransform, false);
            CharInstance.Transform.LocalPosition = Vector3.Zero;
            CharInstance.Transform.LocalRotation = Quaternion.Identity;
            if (!IsObservingGhost) MakeNonPhysical(CharInstance.Object);
            CharInstance.Enabled = false;
        }
        // No ride template is passed, so a ride that already exists is kept and the set-up is
        // completed around the new character.
        StartRoutine(FinishInit(null));
    }

    private void OnRideLoaded(SceneObject? template, bool mayFallBack)
    {
        if (template == null)
        {
            if (mayFallBack)
            {
                var fallback = FallbackId(Game.Data.Settings.DataSettingIdentifier.FallbackRideIdentifier);
                // Keeps the id in step with the model actually shown, since the shader check and
                // PlayerRideIdentifier read it.
                rideIdentifier = fallback;
                OnRideLoaded(LoadRide(fallback), false);
            }
            return;
        }
        StartRoutine(FinishInit(template));
    }

    /// <summary>Rebuilds the ride from a template and finishes the set-up.</summary>
    public void Init(SceneObject? rideTemplate) => StartRoutine(FinishInit(rideTemplate));

    private static void MakeNonPhysical(SceneObject root)
    {
        // The true argument takes in inactive children too, so a part switched on later does not
        // bring a live collider with it.
        foreach (var c in root.GetComponentsInChildren<Collider>(true)) c.Enabled = false;
        foreach (var b in root.GetComponentsInChildren<RigidBody>(true)) b.Sleep();
    }

    /// <summary>
    /// A load through InitByIds runs this once for the character, with a null template, and once
    /// for the ride. Posing, shading and the camera choice need both models, so that block is
    /// skipped until the second one exists.
    /// </summary>
    private IEnumerator FinishInit(SceneObject? rideTemplate)
    {
        // The materials may be about to change, so the next frame has to write the fade value
        // again even if the distance has not altered.
        lastSetAlpha = -1f;
        // Read once before the yield, so the steps on both sides of it agree even if observing is
        // switched in between.
        bool observing = IsObservingGhost;
        if (rideTemplate != null)
        {
            if (RideInstance != null) SceneObject.Destroy(RideInstance.Object);
            var obj = SceneObject.Instantiate(rideTemplate, Vector3.Zero, Quaternion.Identity);
            RideInstance = obj.GetComponent<Ride>();
            obj.Transform.SetParent(rideContainer, false);
            obj.Transform.LocalPosition = Vector3.Zero;
            obj.Transform.LocalRotation = Quaternion.Identity;
            if (RideInstance != null) RideInstance.Enabled = false;
            if (!observing) MakeNonPhysical(obj);
        }
        yield return null;

        if (!observing)
        {
            // Order matters: the recursive call puts the whole hierarchy on the ghost layer, which
            // GhostMultiplayerController makes collide with nothing. The trigger gets its obstacle
            // layer afterwards, or it would be overwritten and could not meet the rider.
            SetLayerRecursively(Object, Layers.NameToLayer(GhostLayerName));
            ghostPlayerTrigger?.SetLayer(Layers.NameToLayer(ObstacleLayerName));
        }
        // The reverse of the other colliders: this one is on while the ghost is being observed and
        // off in a race.
        if (destructibleCollider != null) destructibleCollider.Enabled = observing;
        if (CharInstance != null && RideInstance != null)
        {
            // The rider sits in the character container, posed on its ride as the local racer's is.
            if (characterContainerTransform != null) CharInstance.Transform.SetParent(characterContainerTransform, false);
            CharInstance.RideIK = RideInstance.GetComponent<RideIKController>();
            CharInstance.InitIK();
            ApplyGhostShader();
            var follow = RideInstance.FollowingCamera;
            if (observing && follow != null)
            {
                // While observed, the ride's own camera is switched on and taken over with a blend
                // time of 0; in a race it is switched off in the else branch.
                follow.Object.SetActive(true);
                LevelManager.Instance?.MainCamera?.SetCamera(follow.cameraComponent, 0f, MainCamera.Blender.FadeCurve.Smooth);
            }
            else follow?.Object.SetActive(false);
        }
        CharInstance?.FollowingCamera?.Object.SetActive(false);
        PrepareFinishCurves();
        didFinishLoading = true;
    }

    private static void SetLayerRecursively(SceneObject root, int layer)
    {
        root.Layer = layer;
        foreach (var child in root.Transform.Children) SetLayerRecursively(child.Object, layer);
    }

    private void ApplyGhostShader()
    {
        // Emptied first so that the fade is not written to materials of a ride or character that
        // has been replaced. Without a ghost shader both lists stay empty and UpdateGhostAlpha
        // writes to nothing.
        ghostRenderers.Clear();
        ghostMaterials.Clear();
        if (ghostShader == null) return;
        var sheet = GameController.DataSheet;
        // Without a data sheet a model counts as compatible; with one, an incompatible model keeps
        // its own shader and is left out of the fade.
        if (CharInstance != null && (sheet == null || sheet.Characters.IsCompatibleWithGhostShader(characterIdentifier))) ApplyGhostShader(CharInstance.Object);
        if (RideInstance != null && (sheet == null || sheet.Rides.IsCompatibleWithGhostShader(rideIdentifier))) ApplyGhostShader(RideInstance.Object);
    }

    private void ApplyGhostShader(SceneObject root)
    {
        foreach (var renderer in root.GetComponentsInChildren<Renderer>(true))
        {
            // Other renderer kinds, such as particles, keep their look. The Contains test stops a
            // renderer from being listed twice.
            if (renderer is not (MeshRenderer or SkinnedMeshRenderer) || ghostRenderers.Contains(renderer)) continue;
            foreach (var material in renderer.Materials)
            {
                // Empty slots and materials whose name starts with NULL keep their shader and do
                // not fade.
                if (material == null || material.name.StartsWith("NULL", StringComparison.Ordinal)) continue;
                material.shader = ghostShader!;
                material.renderQueue = -1;
                ghostMaterials.Add(material);
            }
            ghostRenderers.Add(renderer);
        }
    }

    // ---- every frame -------------------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void OnFrame()
    {
        // The fade comes before the pause test, so it still follows the distance while the game is
        // paused; movement, boosts and the reset do not run then.
        if (didFinishLoading) UpdateGhostAlpha();
        if (GameController.IsPausedIn(Object.World)) return;
        UpdatePosition();
        if (!didFinishLoading) return;
        // Must follow UpdatePosition, which sets the currentRecordingTime that boosts are compared
        // with.
        UpdateSuperBoostPlaying();
        // Repeated each unpaused frame until the clock passes 0.1 s, so a clock set back to the
        // start rewinds the ghost without a separate call. A missing manager counts as time 0.
        if ((Manager?.GameTime ?? 0f) <= 0.1f) ResetGhost();
    }

    /// <summary>0.5 at the rider, towards 1 with distance; 1 while observed or once finished.</summary>
    public static float AlphaForDistance(float distanceSquared) =>
        distanceSquared >= OpaqueDistanceSquared ? 1f : ((1f - MathF.Pow(2f, -distanceSquared)) + 1f) * 0.5f;

    // From here on 2^-d² is under half the spacing of the floats just below 1: the blend rounds to exactly 1 without the power.
    private const float OpaqueDistanceSquared = 26f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void UpdateGhostAlpha()
    {
        var rider = Manager?.PhysicalPlayer;
        // Without a rider the distance counts as 0, which gives 0.5. At a distance of 1 the value
        // is ((1 - 0.5) + 1) * 0.5 = 0.75.
        float d2 = rider != null ? Vector3.DistanceSquared(Transform.Position, rider.Transform.Position) : 0f;
        float alpha = Observing || didFinishGhost ? 1f : AlphaForDistance(d2);
        // Beyond the opaque distance the value is exactly 1, so this test spares the material
        // writes for a ghost that stays far away.
        if (alpha == lastSetAlpha) return;
        lastSetAlpha = alpha;
        foreach (var material in ghostMaterials) material.SetFloat(KelvanZorraHash.SHADER_GHOST_FADE, alpha);
    }

    /// <summary>The pose of the recording at a race-clock time, written into <see cref="currentKeyFrame"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void GenerateFrameBasedOnGameTime(float t)
    {
        var r = loadedRecording;
        if (r == null) return;
        currentKeyFrame ??= new GhostKeyFrame();
        currentKeyFrame.timestamp = t;
        currentKeyFrame.position = new Vector3(r.posXCurve.Evaluate(t), r.posYCurve.Evaluate(t), r.posZCurve.Evaluate(t));
        // The four parts are interpolated separately, so the result need not have unit length;
        // UpdatePosition normalises it before use.
        currentKeyFrame.rotation = new Quaternion(r.rotXCurve.Evaluate(t), r.rotYCurve.Evaluate(t), r.rotZCurve.Evaluate(t), r.rotWCurve.Evaluate(t));
        // Rounded before the clamp: 1234.6 becomes 1235, -3 becomes 0 and 70000 becomes 65535.
        // Without the clamp a value out of range could not be held in the ushort.
        float score = MathF.Round(r.scoreCurve.Evaluate(t));
        currentKeyFrame.score = (ushort)Math.Clamp(score, 0f, ushort.MaxValue);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void UpdatePosition()
    {
        if (!isPlaying) return;
        var manager = Manager;
        bool dynamicFinish = manager != null && manager.DynamicFinishEnabledThisRace;
        // With a dynamic finish the recording goes on playing after the ghost has finished, and a
        // running slide is stopped so that the two do not both write the position. Otherwise the
        // finished ghost falls through to the slide.
        if (!didFinishGhost || dynamicFinish)
        {
            if (ghostBreakRoutine != null)
            {
                StopRoutine(ghostBreakRoutine);
                ghostBreakRoutine = null;
            }
            // While the timer is not running the last time is kept, so the ghost holds its pose.
            if (manager != null && manager.IsTimerRunning) currentRecordingTime = manager.GameTime;
            GenerateFrameBasedOnGameTime(currentRecordingTime);
            if (currentKeyFrame != null)
            {
                Transform.SetPositionAndRotation(currentKeyFrame.position, NormalizedOrIdentity(currentKeyFrame.rotation));
                float dt = Time.DeltaTime;
                var position = Transform.Position;
                // A zero time step would divide by zero, so the velocity counts as zero then.
                var velocity = dt > 0f ? (position - oldPosForVelocity) / dt : Vector3.Zero;
                oldPosForVelocity = position;
                // The flame points up at rest and leans against the motion: moving at 10 along x
                // gives (-1, 0.5, 0). The property is global, so with several ghosts the last one
                // updated in a frame sets it.
                var flame = Vector3.UnitY * 0.5f - velocity * 0.1f;
                Shader.SetGlobalVector(UniversalFlameId, new Vector4(flame, 0f));
                // Grows only, so a ghost moving backwards keeps its best distance until ResetGhost
                // sets it to 0.
                FurthestDistance = MathF.Max(FurthestDistance, position.X);
            }
            // Tested after this frame's pose has been applied, so the slide, which begins on a
            // later frame, starts from the sampled finish pose. Turning the collider on is what
            // makes the ghost hittable.
            if (loadedRecording != null && manager != null && manager.GameTime >= FinishTime)
            {
                didFinishGhost = true;
                ghostPlayerTrigger?.SetCollider(true);
            }
        }
        else if (ghostBreakRoutine == null)
        {
            // The routine is kept after it ends, which is why the test above starts the slide once
            // per finish; ResetGhost clears it for the next run.
            ghostBreakRoutine = StartBreakPlay();
        }
    }

    // The engine's transforms take unit rotations; a sampled one between keys is close to unit.
    private static Quaternion NormalizedOrIdentity(Quaternion q)
    {
        float l = q.LengthSquared();
        // Near-zero, infinite and NaN lengths give the identity, since normalising them would put
        // invalid numbers into the transform; a NaN fails the first comparison.
        return l > 1e-8f && float.IsFinite(l) ? Quaternion.Normalize(q) : Quaternion.Identity;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void UpdateSuperBoostPlaying()
    {
        var boosts = loadedRecording?.info.superBoostTimes;
        if (boosts == null) return;
        int next = lastBoostPlayIndex + 1;
        // Starts at most one boost per frame, once the clock is strictly past its timestamp. With
        // boosts at 3 s and 8 s, a jump from 2 s to 9 s starts the first now and the second on the
        // next frame.
        if (next >= boosts.Count || !(boosts[next].timestamp < currentRecordingTime)) return;
        boostPlay ??= new BoostPlay(this);
        // The same body serves each boost, so a previous run is stopped before its duration is
        // replaced; a boost still showing gives way to the new one.
        boostPlay.Stop();
        boostPlay.duration = boosts[next].duration;
        activeBoostRoutine = boostPlay.Start();
        lastBoostPlayIndex = next;
    }

    // Made with the ghost, started again with each boost of the recording.
    private BoostPlay? boostPlay;

    /// <summary>Shows the ghost boosting for the recorded seconds of game time.</summary>
    private sealed class BoostPlay(GhostPlayer ghost) : RoutineBody(ghost)
    {
        public float duration;

        public override bool MoveNext()
        {
            // The first step switches the effect on and waits for the recorded duration; the
            // second switches it off and ends.
            if (Step++ == 0)
            {
                ghost.SetBoostEffects(true);
                Current = WaitForSeconds(duration);
                return true;
            }
            Current = null;
            ghost.SetBoostEffects(false);
            ghost.activeBoostRoutine = null;
            return false;
        }
    }

    private void SetBoostEffects(bool on) => isBoosting = on;

    /// <summary>
    /// Marks boosts at or before t as played without showing them. With boosts at 2, 5 and 9 s and
    /// t = 5 the index becomes 1, so the one at 9 s is next. The early break relies on the list
    /// being in ascending time order.
    /// </summary>
    public void ResetBoostPlayIndexToTime(float t)
    {
        lastBoostPlayIndex = -1;
        var boosts = loadedRecording?.info.superBoostTimes;
        if (boosts == null) return;
        foreach (var b in boosts)
        {
            if (b.timestamp > t) break;
            lastBoostPlayIndex++;
        }
    }

    // The finish slide and the knock-away, made with the ghost, so that the ghost's finish and the rider's hit
    // allocate nothing; the curves they sample are laid out as the ghost is set up.
    [NotCopied] private BreakPlay? breakPlay;
    [NotCopied] private DeathPlay? deathPlay;

    private void PrepareFinishCurves()
    {
        ghostBreakCurve.Prepare();
        foreach (var set in ghostDeathCurves)
        {
            set.posX.Prepare();
            set.posY.Prepare();
            set.posZ.Prepare();
        }
    }

    private Routine? StartBreakPlay()
    {
        // The body is normally made in OnCreated; this covers a call that comes before it.
        // Stopping first lets the one object be used again.
        breakPlay ??= new BreakPlay(this);
        breakPlay.Stop();
        return breakPlay.Start();
    }

    /// <summary>After the finish: slides along x by the break curve for a second, unless the rider hits it first.</summary>
    private sealed class BreakPlay(GhostPlayer ghost) : RoutineBody(ghost)
    {
        private Vector3 start;
        private float elapsed;

        public override bool MoveNext()
        {
            if (Step++ == 0)
            {
                start = ghost.Transform.Position;
                elapsed = 0f;
            }
            else elapsed += Time.DeltaTime;
            Current = null;
            // The collider state doubles as the signal that the ghost has not been hit: once it
            // goes off, the slide ends early.
            if (elapsed < 1f && ghost.ghostPlayerTrigger != null && ghost.ghostPlayerTrigger.GetColliderState())
            {
                ghost.Transform.Position = start + new Vector3(ghost.ghostBreakCurve.Evaluate(elapsed / 1f), 0f, 0f);
                return true;
            }
            // After a full second, or without a trigger, the ghost is put on the curve's end so
            // that a long frame cannot leave it short. When the collider went off the position is
            // left alone, so a knock-away is not pulled back.
            if (ghost.ghostPlayerTrigger == null || elapsed >= 1f) ghost.Transform.Position = start + new Vector3(ghost.ghostBreakCurve.Evaluate(1f), 0f, 0f);
            // UpdatePosition does nothing from here on, and ResetGhost does not change that;
            // PlayRecording has to be called before the ghost moves again.
            ghost.isPlaying = false;
            ghost.OnDidFinishGhost?.Invoke();
            return false;
        }
    }

    /// <summary>The rider hit the finished ghost: it flies off along one of its death curve sets.</summary>
    public void TriggerDeath()
    {
        // Without curve sets a hit has no effect. This must come first, as the pick below needs at
        // least one entry.
        if (ghostDeathCurves.Count == 0) return;
        // The last set is only taken when it is the only one.
        var set = ghostDeathCurves[GameRandom.Range(0, ghostDeathCurves.Count - 1)];
        if (ghostDeathRoutine != null) StopRoutine(ghostDeathRoutine);
        deathPlay ??= new DeathPlay(this);
        deathPlay.Stop();
        // Must be set before Start, because the first step samples the curves from it without a
        // null test.
        deathPlay.set = set;
        ghostDeathRoutine = deathPlay.Start();
    }

    /// <summary>Flies the ghost along a death curve set for <see cref="DeathCurveSeconds"/>, sampled ahead.</summary>
    private sealed class DeathPlay(GhostPlayer ghost) : RoutineBody(ghost)
    {
        public DeathCurves? set;
        private Vector3 start;
        private float elapsed;

        public override bool MoveNext()
        {
            var offsets = ghost.deathOffsets;
            if (Step++ == 0)
            {
                // Samples run from t = 0 to 299/300, so the value at exactly 1 is not among them.
                for (int i = 0; i < DeathCurveSamples; i++)
                {
                    float t = i / (float)DeathCurveSamples;
                    offsets[i] = new Vector3(set!.posX.Evaluate(t), set.posY.Evaluate(t), set.posZ.Evaluate(t));
                }
                // Taken at the first step, so the flight begins where the ghost was hit, whether
                // it was sliding or already at rest.
                start = ghost.Transform.Position;
                elapsed = 0f;
            }
            else elapsed += Time.DeltaTime;
            Current = null;
            if (elapsed < DeathCurveSeconds)
            {
                // Maps elapsed time to the nearest stored sample: at 0.5 s of 2 s it is 0.25 * 299
                // = 74.75, so index 75. The clamp on the next line keeps the index inside the
                // array.
                int index = (int)MathF.Round(MathX.Lerp(0f, DeathCurveSamples - 1, elapsed / DeathCurveSeconds));
                ghost.Transform.Position = start + offsets[Math.Clamp(index, 0, DeathCurveSamples - 1)];
                return true;
            }
            // Nothing moves the ghost back here; it stays at the last offset applied.
            ghost.ghostDeathRoutine = null;
            return false;
        }
    }

    // ---- race state --------------------------------------------------------------------------------

    /// <summary>
    /// The race-clock time of the ghost's finish: in a distance-finish race the first 0.01 s step at which it
    /// passes the finish distance (never past its last key), otherwise its last key; the largest float without keys.
    /// </summary>
    public float FinishTime
    {
        get
        {
            var x = loadedRecording?.posXCurve;
            // With the largest float the clock test in UpdatePosition does not succeed, and such a
            // ghost sorts behind those with a real time.
            if (x == null || x.Length == 0) return float.MaxValue;
            float last = x[x.Length - 1].time;
            var manager = Manager;
            if (manager == null || !manager.DynamicFinishEnabledThisRace) return last;
            // The search below evaluates a curve many times and this property is read every frame
            // of playback, so its result is stored and returned from here.
            if (distanceBasedFinishTime != 0f) return distanceBasedFinishTime;
            float distance = manager.DynamicFinishDistance;
            // Returned without being stored, so the search can still run on a later read once a
            // finish distance has been set.
            if (distance == float.MinValue || last < 0f) return 0f;
            for (int i = 0; ; i++)
            {
                // Samples at i hundredths and reports the step after: if the sample at 0.02 s (i =
                // 2) is the first to reach the distance, the result is 0.03 s. A run that does not
                // reach it ends the loop with its last key's time.
                float position = x.Evaluate(i * 0.01f);
                float t = (i + 1) * 0.01f;
                if (position >= distance) return distanceBasedFinishTime = t;
                if (t > last) return distanceBasedFinishTime = last;
            }
        }
    }

    public float CurrentProgressToFinish
    {
        get
        {
            var manager = Manager;
            var tracks = TrackManager.Held(ref heldTracks);
            if (cachedStartPosition == 0f && tracks != null) cachedStartPosition = tracks.GetStartingPosition(null).X;
            float finish;
            // Read afresh each time, unlike the track's finish line below, which is stored once
            // found.
            if (manager != null && manager.DynamicFinishEnabledThisRace) finish = manager.DynamicFinishDistance;
            else
            {
                if (cachedFinishPosition == 0f && tracks != null) cachedFinishPosition = tracks.GetFinishPosition().X;
                finish = cachedFinishPosition;
            }
            // With the start at 10 and the finish at 210, a ghost at 110 gives 100 / 200 = 0.5.
            // The value is not clamped: it is negative before the start and above 1 past the
            // finish.
            return (Transform.Position.X - cachedStartPosition) / (finish - cachedStartPosition);
        }
    }

    /// <summary>The first recorded time of a checkpoint, by its id.</summary>
    public bool TryGetTimestampForCheckpoint(string checkpointID, out float timestamp)
    {
        // Ids are compared exactly, including case, and the first match in the list wins. On
        // failure the timestamp is 0, so callers must go by the returned bool.
        if (loadedRecording != null)
            foreach (var c in loadedRecording.checkpointTimes)
                if (string.Equals(c.checkpointID, checkpointID, StringComparison.Ordinal))
                {
                    timestamp = c.timestamp;
                    return true;
                }
        timestamp = 0f;
        return false;
    }

    /// <summary>
    /// Brings the ghost into line with the current race clock, which need not be 0. It leaves
    /// isPlaying and a running boost or knock-away as they are.
    /// </summary>
    public void ResetGhost()
    {
        didFinishGhost = false;
        // Off until the next finish, so a ghost that is still racing cannot be hit.
        ghostPlayerTrigger?.SetCollider(false);
        FurthestDistance = 0f;
        float clock = Manager?.GameTime ?? 0f;
        currentRecordingTime = clock;
        ResetBoostPlayIndexToTime(clock);
        lastSetAlpha = -1f;
        if (ghostBreakRoutine != null)
        {
            StopRoutine(ghostBreakRoutine);
            ghostBreakRoutine = null;
        }
    }

    public void PlayRecording()
    {
        // A recording without keys is not started. The time is not rewound here; that is the work
        // of ResetGhost.
        if (loadedRecording != null && loadedRecording.posXCurve.Length > 0) isPlaying = true;
    }

    /// <summary>
    /// Destroys the ghost's own object as well, so it cannot be used afterwards. Removing it from
    /// ghostPlayers is left to the caller, as GhostMultiplayerController does.
    /// </summary>
    public void Cleanup()
    {
        if (RideInstance != null) SceneObject.Destroy(RideInstance.Object);
        if (CharInstance != null) SceneObject.Destroy(CharInstance.Object);
        SceneObject.Destroy(Object);
    }

    /// <summary>The built-in recordings of the selected track, or none (logged) when the track has none.</summary>
    public static GhostRecordingsSO? GetGhostRecordingsForSelectedTrack()
    {
        string track = "";
        // A failing level lookup is logged and leaves the name empty, which skips the load and
        // returns null; callers must be ready for that.
        try { track = GameController.Instance?.GetPlayerSelectedTrackResourceName() ?? ""; }
        catch (Exception e) { Log.Warning("GhostPlayer::GetGhostRecordingsForSelectedTrack no selected level (" + e.Message + ")"); }
        var set = string.IsNullOrEmpty(track) ? null
            : Game.Core.Resources.KZResources.Load<GhostRecordingsSO>(Game.Core.Resources.ResourceType.IP_SPECIFIC, RecordingsFolder + track);
        if (set == null) Log.Error("Ghost Recording could not be loaded: " + track);
        return set;
    }

    /// <summary>Where the levels' built-in recordings live in the edition's resources.</summary>
    public const string RecordingsFolder = "Track Data/Recordings/";
}
