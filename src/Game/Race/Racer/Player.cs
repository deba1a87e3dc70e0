/*
 * Builds a racer from a character id and a ride id, and tells the race how far along the track it
 * is. InitByIds loads each asset or its fallback. The character goes through InitializeCharacter
 * and the ride goes straight to InternalInit, where both paths meet. InternalInit links the two
 * halves once both exist, then resets the target field of view and the collision rule. The
 * instances, the menu flag and the target field of view are shared state: a build sets the target,
 * and the frame update eases the menu camera towards it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Platform;
using Engine.Rendering;
using Game.Core;
using Game.Core.Constants;
using Game.Core.Identifiers;
using Game.Data.Settings;
using Game.Race.Cameras;
using Game.Race.Controller;
using Game.Race.Tracks;

namespace Game.Race.Racer;

/// <summary>Any racer as the race screens and the ranking see it: the local racer and the ghosts alike.</summary>
public interface IPlayer
{
    Transform? characterContainer { get; }
    SpringDynamics? SpringDynamics { get; }
    RigidBody? Rigidbody { get; }
    bool IsMenuPlayer { get; }
    string PlayerName { get; }
    string PlayerRideIdentifier { get; }
    string PlayerCharacterIdentifier { get; }
    float CurrentProgressToFinish { get; }
    float FinishTime { get; }
    void SetCollisionBetweenCharacterAndRide(bool enabled);
}

/// <summary>
/// The racer object: a physics body with a container for the character and one for the ride. Given a
/// character and a ride identifier it builds both, links them to the body and the race camera, and keeps the
/// racer's identity for the race screens.
/// </summary>
public sealed class Player : Component, IPlayer
{
    /// <summary>
    /// Caps only the field of view worked out from mesh size; an override from the ride's data row
    /// is used as it is.
    /// </summary>
    public const float MAXIMUM_CAMERA_FOV = 35.2f;
    public const float DEFAULT_CAMERA_FOV = 27.3f;
    public const float SIZE_TO_FOV_MULTIPLIER = 10.0f;

    /// <summary>A world's local racer.</summary>
    private sealed class Reference
    {
        public Player? Local;
    }

    /// <summary>
    /// The running world's local racer: the last one created, or the one that called
    /// <see cref="ResetPlayerReference"/>; none outside a world.
    /// </summary>
    public static Player? PlayerReference
    {
        // Gives null when no world is running or when the stored racer is no longer alive, so
        // callers need only a null check.
        get => World.CurrentOrNull is { } world && world.Service<Reference>().Local is { IsAlive: true } local ? local : null;
        set => World.CurrentService<Reference>().Local = value;
    }

    public Transform? characterContainerTransform;
    public Transform? rideContainer;
    public PhysicalPlayer? PhysicalPlayer;
    public SpringDynamics? springDynamics;
    public RideBounce? RideBounce;
    public Camera? MenuCamera;
    public Camera? mainCamera;
    /// <summary>
    /// When true, building a ride leaves the main camera on whatever it is showing.
    /// </summary>
    public bool PreviewCameraBehaviour;
    [NotCopied] public Character? CharInstance;
    [NotCopied] public Ride? RideInstance;
    [NotCopied] public bool isMenuPlayer;
    /// <summary>
    /// Zero marks a position as not yet read from the track; CurrentProgressToFinish fills each one
    /// on first need and then reuses it.
    /// </summary>
    [NotCopied] private float cachedStartPosition, cachedFinishPosition;
    [NotCopied] private float finishTime;
    [NotCopied] public string playerRideIdentifier = "";
    [NotCopied] public string playerCharacterIdentifier = "";
    [NotCopied] public float targetFOV = DEFAULT_CAMERA_FOV;

    public Transform? characterContainer => characterContainerTransform;
    public SpringDynamics? SpringDynamics => springDynamics;
    public RigidBody? Rigidbody => PhysicalPlayer?.Rigidbody;
    public bool IsMenuPlayer => isMenuPlayer;
    /// <summary>
    /// The name comes from the local user's profile, whatever character or ride this racer carries,
    /// and is empty until the data manager exists.
    /// </summary>
    public string PlayerName => Game.Data.Manager.DataManager.IsCreated ? GameController.PlayerData.userProfileModel.GetUserName() : "";
    public string PlayerRideIdentifier => playerRideIdentifier;
    public string PlayerCharacterIdentifier => playerCharacterIdentifier;
    public bool IsFullyInitialized => CharInstance != null && RideInstance != null;
    public bool IsInvincible => CharInstance != null && CharInstance.IsInvincible;
    public float FinishTime { get => finishTime; set => finishTime = value; }

    protected override void OnCreated() => ResetPlayerReference();

    protected override void OnStarted()
    {
        var scene = SceneManager.GetActiveScene()?.Name;
        // Only ever raises the flag, so a value set earlier by other code survives in other
        // scenes. InternalInit reads the flag to choose the camera, so a ride built before it is
        // set takes the race branch.
        if (scene == KZConstants.C_SCENE_MAINMENU || scene == KZConstants.C_SCENE_LAUNCHSCENE) isMenuPlayer = true;
    }

    protected override void OnFrame() => UpdateTargetFOV();

    protected override void OnDisabled()
    {
        // Restores the main camera only; MenuCamera keeps the value it had eased to.
        if (isMenuPlayer && mainCamera != null) mainCamera.fieldOfView = DEFAULT_CAMERA_FOV;
    }

    protected override void OnDestroyed()
    {
        var reference = Object.World.Service<Reference>();
        // A racer created later may already have taken the slot, and destroying this one must not
        // clear that newer reference.
        if (reference.Local == this) reference.Local = null;
    }

    public void ResetPlayerReference() => Object.World.Service<Reference>().Local = this;

    /// <summary>Builds the character and the ride from "Player/Characters/" + id and "Player/Rides/" + id, falling back once to the data settings' ids.</summary>
    public void InitByIds(string characterIdentifier, string rideIdentifier)
    {
        // The requested ids are stored before loading because a failed load overwrites them with
        // the fallback id. An empty id is stored too, but builds nothing for that half.
        playerCharacterIdentifier = characterIdentifier;
        playerRideIdentifier = rideIdentifier;
        if (!string.IsNullOrEmpty(characterIdentifier)) OnCharacterLoaded(LoadCharacter(characterIdentifier));
        if (!string.IsNullOrEmpty(rideIdentifier)) OnRideLoaded(LoadRide(rideIdentifier), rideIdentifier);
    }

    private void OnCharacterLoaded(CharacterAsset? asset)
    {
        if (asset != null)
        {
            InitializeCharacter(asset);
            return;
        }
        var fallback = Fallback(DataSettingIdentifier.FallbackCharacterIdentifier);
        var fallbackAsset = LoadCharacter(fallback);
        playerCharacterIdentifier = fallback;
        // If the fallback asset is missing as well, null goes in: the present character stays and
        // only the linking step runs.
        InitializeCharacter(fallbackAsset);
    }

    private void OnRideLoaded(SceneObject? template, string identifier)
    {
        if (template != null)
        {
            InternalInit(template, identifier);
            return;
        }
        var fallback = Fallback(DataSettingIdentifier.FallbackRideIdentifier);
        playerRideIdentifier = fallback;
        InternalInit(LoadRide(fallback), fallback);
    }

    /// <summary>
    /// The data sheet's setting wins; the built-in id serves when the sheet is absent or its
    /// setting is empty.
    /// </summary>
    private static string Fallback(DataSettingIdentifier key)
    {
        var value = GameController.DataSheet?.Settings.GetString(key);
        if (!string.IsNullOrEmpty(value)) return value;
        return key == DataSettingIdentifier.FallbackCharacterIdentifier ? "CH_Surfer_Skin01" : "RI_Tube_Skin01";
    }

    // Ids come from the save and from opponents' data: only a plain identifier reaches a resource path.
    private static CharacterAsset? LoadCharacter(string id) =>
        IsPlainId(id) ? Engine.Core.Resources.Load<CharacterAsset>(KZConstants.C_PATH_PLAYER_CHARACTERS + id) : null;

    private static SceneObject? LoadRide(string id) =>
        IsPlainId(id) ? Engine.Core.Resources.Load<SceneObject>(KZConstants.C_PATH_PLAYER_RIDES + id) : null;

    /// <summary>
    /// Accepts 1 to 128 ASCII letters, digits, underscores or hyphens. "CH_Surfer_Skin01" passes;
    /// "a/b" and "a.b" fail, and the loaders then return null, which leads to the fallback.
    /// </summary>
    internal static bool IsPlainId(string id) =>
        id.Length is > 0 and <= 128 && id.All(c => char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-');

    /// <summary>Builds (or re-skins) the character from its asset, then re-links the racer.</summary>
    public void InitializeCharacter(CharacterAsset? data)
    {
        if (data != null)
        {
            bool riderWasAlive = false;
            // An asset with the same template keeps the living instance and is only applied
            // through Init below, which is the re-skin case. A different template destroys the
            // instance, after noting whether its rider was alive so the replacement can inherit
            // that.
            if (CharInstance != null && CharInstance.CharData?.Template != data.Template)
            {
                riderWasAlive = CharInstance.IsRiderAlive;
                SceneObject.Destroy(CharInstance.Object);
                CharInstance = null;
            }
            if (CharInstance == null && data.Template != null)
            {
                var obj = SceneObject.Instantiate(data.Template, Vector3.Zero, Quaternion.Identity);
                CharInstance = obj.GetComponent<Character>();
                // A rider swapped in mid-race (the superhero powerup) is live at once, not only when its head starts next frame.
                if (CharInstance != null && riderWasAlive) CharInstance.IsRiderAlive = true;
            }
            if (CharInstance != null)
            {
                CharInstance.Init(data);
                CharInstance.Transform.SetParent(characterContainerTransform, false);
                if (PhysicalPlayer != null) PhysicalPlayer.Character = CharInstance;
            }
        }
        // Runs even when data is null, so a ride already present is linked to the new character
        // and the field of view is worked out again.
        InternalInit(null, null);
    }

    public void Init(SceneObject? rideTemplate, string? rideIdentifier) => InternalInit(rideTemplate, rideIdentifier);

    /// <summary>
    /// A null template means the ride stays as it is and only the linking, field of view and
    /// collision steps run; a template replaces the current ride.
    /// </summary>
    private void InternalInit(SceneObject? rideTemplate, string? rideIdentifier)
    {
        if (rideTemplate != null)
        {
            if (RideInstance != null)
            {
                // The character sits on the old ride's seat: it steps off before that ride goes.
                if (CharInstance != null && CharInstance.IsAlive) CharInstance.Transform.SetParent(characterContainerTransform, false);
                SceneObject.Destroy(RideInstance.Object);
            }
            var obj = SceneObject.Instantiate(rideTemplate, rideContainer);
            // A template without a Ride component leaves this null, so the stats, camera and
            // linking steps are all skipped.
            RideInstance = obj.GetComponent<Ride>();
            if (RideInstance != null)
            {
                // Must come before RecalculateFOV, which reads the identifier stored here. A null
                // identifier becomes empty: the stats then follow the selected ride skin, and the
                // field of view stays at the default.
                RideInstance.UpdateStats(rideIdentifier ?? "");
                if (RideBounce != null) RideBounce.Enabled = RideInstance.IsBouncing;
                if (PhysicalPlayer != null) PhysicalPlayer.Ride = RideInstance;
                if (!PreviewCameraBehaviour)
                {
                    var main = LevelManager.Instance?.MainCamera;
                    if (isMenuPlayer) main?.SetCamera(MenuCamera, 0f, MainCamera.Blender.FadeCurve.Smooth);
                    else if (main != null && RideInstance.FollowingCamera != null)
                    {
                        // The ride's camera object is switched on before the main camera is told
                        // to follow it.
                        RideInstance.FollowingCamera.Object.SetActive(true);
                        main.SetCamera(RideInstance.FollowingCamera.cameraComponent, 2.0f, MainCamera.Blender.FadeCurve.Linear);
                    }
                }
            }
        }
        // Whichever half is built second finds the other here, so the order of loading does not
        // matter. The IK controller is fetched again each time because a new ride brings its own,
        // and InitIK comes last, once RideIK and Player are set.
        if (CharInstance != null && RideInstance != null)
        {
            CharInstance.RideIK = RideInstance.GetComponent<RideIKController>();
            CharInstance.Player = this;
            if (isMenuPlayer)
            {
                RideInstance.FollowingCamera?.Object.SetActive(false);
                CharInstance.FollowingCamera?.Object.SetActive(false);
            }
            CharInstance.InitIK();
        }
        RecalculateFOV();
        SetCollisionBetweenCharacterAndRide(false);
    }

    /// <summary>
    /// The character's flag and shield object change only if there is a character; the body's
    /// shield collider is switched either way.
    /// </summary>
    public void SetShieldEnabled(bool enabled)
    {
        if (CharInstance != null)
        {
            CharInstance.IsInvincible = enabled;
            CharInstance.ShieldObject?.SetActive(enabled);
        }
        PhysicalPlayer?.ShieldCollider?.Object.SetActive(enabled);
    }

    public void SetPlayerPosition(Vector3 position, Quaternion rotation, bool resetVelocity) =>
        PhysicalPlayer?.SetPositionOfRigidbody(position, rotation, resetVelocity);

    public void SetCollisionBetweenCharacterAndRide(bool enabled)
    {
        if (Engine.Physics.PhysicsWorld.Current == null) return;
        // The last argument says whether to ignore contacts, hence the negation. The rule covers
        // the two whole layers, not just this racer's colliders.
        Physics.IgnoreLayerCollision(KelvanZorraHash.LAYER_RIDE, KelvanZorraHash.LAYER_CHARACTER, !enabled);
    }

    /// <summary>Takes the racer out of the world before a reset, with its rider even when it fell off as a ragdoll.</summary>
    public void Withdraw()
    {
        Object.SetActive(false);
        if (CharInstance != null && CharInstance.IsAlive) CharInstance.Object.SetActive(false);
    }

    /// <summary>
    /// Ride and character are destroyed by name because either may sit outside this object's
    /// hierarchy, as a fallen rider does; the racer's own object goes last.
    /// </summary>
    public void Cleanup()
    {
        SetCollisionBetweenCharacterAndRide(false);
        if (RideInstance != null) SceneObject.Destroy(RideInstance.Object);
        if (CharInstance != null) SceneObject.Destroy(CharInstance.Object);
        SceneObject.Destroy(Object);
    }

    /// <summary>
    /// Changes only the recorded identity; no asset is loaded and the character on screen stays.
    /// </summary>
    public void ForceSetCharacterIdentifier(string identifier) => playerCharacterIdentifier = identifier;

    public void ForceSetRideIdentifier(string identifier) => playerRideIdentifier = identifier;

    /// <summary>
    /// Sets the target in order of preference: the default outside the menu or without a ride
    /// identifier, then the data row's override, where 0 means none, then a value from the combined
    /// mesh size.
    /// </summary>
    public void RecalculateFOV()
    {
        if (!isMenuPlayer || RideInstance == null || string.IsNullOrEmpty(RideInstance.rideIdentifier))
        {
            targetFOV = DEFAULT_CAMERA_FOV;
            return;
        }
        var row = GameController.DataSheet?.Rides.GetRideByIdentifier(RideInstance.rideIdentifier);
        if (row != null && row.cameraFOVOverride != 0f)
        {
            targetFOV = row.cameraFOVOverride;
            return;
        }
        bool any = false;
        // The corners start inside out, so the first mesh box replaces both of them.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        void Gather(SceneObject root)
        {
            // Bounds are merged as the meshes give them, with no transform applied here, so where
            // a part sits on the model does not count.
            foreach (var filter in root.GetComponentsInChildren<MeshFilter>())
                if (filter.sharedMesh is { } mesh) Encapsulate(mesh.Bounds);
            foreach (var skinned in root.GetComponentsInChildren<SkinnedMeshRenderer>())
                if (skinned.sharedMesh is { } mesh) Encapsulate(mesh.Bounds);
        }
        void Encapsulate(Bounds b)
        {
            any = true;
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
        }
        Gather(RideInstance.Object);
        // Without a character the ride is gathered twice, which leaves the box unchanged.
        Gather(CharInstance != null ? CharInstance.Object : RideInstance.Object);
        // With no mesh found the corners are still inside out and would yield the maximum, so the
        // previous target is kept.
        if (!any) return;
        // The box diagonal sets the angle: a diagonal of 3 gives 30, while 4 would give 40 and is
        // cut to 35.2.
        targetFOV = MathF.Min(Vector3.Distance(min, max) * SIZE_TO_FOV_MULTIPLIER, MAXIMUM_CAMERA_FOV);
    }

    public void UpdateTargetFOV()
    {
        // Closes a share of the gap equal to the frame time: from 27.3 towards 35.2 at 0.02
        // seconds, the step is 7.9 * 0.02 = 0.158. The approach slows as the gap shrinks.
        if (MenuCamera != null) MenuCamera.fieldOfView += (targetFOV - MenuCamera.fieldOfView) * Time.DeltaTime;
    }

    /// <summary>
    /// Moves only the target; the menu camera drifts back over the following frames.
    /// </summary>
    public void ResetFOV() => targetFOV = DEFAULT_CAMERA_FOV;

    // The race's managers, held between frames (the race screens read the progress every frame).
    [NotCopied] private LevelManager? heldManager;
    [NotCopied] private TrackManager? heldTracks;

    /// <summary>Progress from the start (0) to the finish (1), unclamped.</summary>
    public float CurrentProgressToFinish
    {
        get
        {
            var manager = LevelManager.Held(ref heldManager);
            if (manager == null) return 0f;
            var tracks = TrackManager.Held(ref heldTracks);
            if (cachedStartPosition == 0f && tracks != null) cachedStartPosition = tracks.GetStartingPosition(null).X;
            float x = PhysicalPlayer != null ? PhysicalPlayer.Transform.Position.X : 0f;
            float finish;
            // The dynamic finish is read on each call rather than cached, so a change in its
            // distance shows at once.
            if (manager.DynamicFinishEnabledThisRace) finish = manager.DynamicFinishDistance;
            else
            {
                if (cachedFinishPosition == 0f && tracks != null) cachedFinishPosition = tracks.GetFinishPosition().X;
                finish = cachedFinishPosition;
            }
            // With the start at 10 and the finish at 510, x = 260 gives 0.5, x = 0 gives -0.02 and
            // x = 560 gives 1.1.
            return (x - cachedStartPosition) / (finish - cachedStartPosition);
        }
    }
}
