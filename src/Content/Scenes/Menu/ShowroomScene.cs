/*
 * Assembles the menu's 3D showroom: sky, camera, sun, pool scenery, a turning stand with the
 * player's rider, the stage for pack previews and a burst of sparks. Build creates parents before
 * children and the rider before the parts that refer to it. Frame by frame, Turntable turns the
 * stand, and with it the menu rider and the preview riders, while RestOnStand shifts a rider up or
 * down when it has a new ride. RestOnStand sits on the turntable object because it takes its own
 * height as the level to rest on. Bobbing is a separate motion that rocks an object about its
 * starting pose.
 */
using System.Numerics;
using Content.Tracks;
using Engine.Core;
using Engine.Rendering;
using Game.Core.Constants;
using Game.Race.Racer;
using Game.Screens.Menu;

namespace Content.Scenes.Menu;

/// <summary>"CharacterRideInMenu": the selected rider on the selected ride, on a splash pool under a sunny sky.</summary>
public static class ShowroomScene
{
    /// <summary>
    /// World position of the stand, also used for the preview's centre point and camera. The
    /// showroom camera has its own fixed position and doesn't follow a change made here.
    /// </summary>
    public static readonly Vector3 RiderAt = new(0f, 0f, 1.5f);

    public static void Build()
    {
        var root = MenuScenes.Root(KZConstants.C_SCENE_CHARACTERRIDEINMENU);
        var style = WorldStyles.For(1);
        MenuScenes.SunnySky(root, "Showroom Sky", 60f, 220f, new Color(0.55f, 0.6f, 0.7f, 1f));

        var camObject = new SceneObject("ShowroomCamera");
        camObject.Transform.SetParent(root.Transform, false);
        camObject.Tag = "MainCamera";
        // The camera stands 12.5 in front of the stand and looks 8.6 degrees down, so its middle
        // line passes the stand's axis at about 3.6 - 12.5 x 0.151 = 1.7, roughly the middle of a
        // rider.
        camObject.Transform.Position = new Vector3(0f, 3.6f, -11f);
        camObject.Transform.Rotation = MathX.Euler(8.6f, 0f, 0f);
        var camera = camObject.AddComponent<Camera>();
        camera.fieldOfView = 45f;
        camera.keepWidthBelowAspect = 16f / 9f;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 300f;
        camera.clearFlags = CameraClearFlags.Skybox;

        var sun = new SceneObject("Sun");
        sun.Transform.SetParent(root.Transform, false);
        sun.Transform.Rotation = MathX.Euler(50f, -35f, 0f);
        sun.AddComponent<Light>().intensity = 1.1f;

        // Pool deck, water, a slide tower and palms behind the rider.
        MenuMeshes.Part(root, "Deck", DecorMeshes.Box(new Vector3(80f, 0.4f, 60f)), new Color(0.98f, 0.88f, 0.68f, 1f), new Vector3(0, -0.4f, 20f));
        MenuMeshes.Part(root, "Pool", DecorMeshes.Box(new Vector3(14f, 0.2f, 8f)), new Color(0.2f, 0.75f, 0.95f, 1f), new Vector3(-10f, -0.12f, 3f));
        // One unit larger than the pool each way around the same centre, with its top slightly
        // lower than the water's, so it shows as a white band half a unit wide.
        MenuMeshes.Part(root, "PoolRim", DecorMeshes.Box(new Vector3(15f, 0.25f, 9f)), Color.White, new Vector3(-10f, -0.2f, 3f));
        // One colour per slide; the loop below indexes this array, so its count of 3 must not
        // exceed the length.
        var slideColours = new[] { new Color(1f, 0.35f, 0.3f, 1f), new Color(1f, 0.8f, 0.15f, 1f), new Color(0.3f, 0.85f, 0.45f, 1f) };
        for (int i = 0; i < 3; i++)
        {
            // Each step goes right, back and up: towers stand at x 5, 9.5 and 14, at z 14, 17 and
            // 20, and are 9, 11 and 13 high. Each slide lies 1.5 to the left of its tower and 4
            // nearer the camera.
            float x = 5f + i * 4.5f;
            MenuMeshes.Part(root, "Tower" + i, DecorMeshes.Cylinder(0.5f, 0.5f, 9f + i * 2f, 10), Color.White, new Vector3(x, 0f, 14f + i * 3f));
            MenuMeshes.Part(root, "Slide" + i, DecorMeshes.Box(new Vector3(1.6f, 0.5f, 10f)), slideColours[i], new Vector3(x - 1.5f, 5f + i, 10f + i * 3f), null, null)
                .Transform.LocalRotation = MathX.Euler(-35f, 0f, 0f);
        }
        // The fixed seed puts the palms in the same places each time the scene is built. An extra
        // NextDouble call in the loop would move the palms that follow.
        var random = new Random(7);
        for (int i = 0; i < 7; i++)
        {
            // Palms are 5 apart with up to 2 of random shift, so neighbours stay at least 3 apart
            // in x. Their depth of 22 to 30 keeps them behind the last tower at 20.
            var at = new Vector3(-16f + i * 5f + (float)random.NextDouble() * 2f, 0f, 22f + (float)random.NextDouble() * 8f);
            MenuMeshes.Part(root, "Trunk" + i, DecorMeshes.Cylinder(0.35f, 0.22f, 7f, 6), new Color(0.6f, 0.42f, 0.25f, 1f), at);
            MenuMeshes.Part(root, "Palm" + i, DecorMeshes.Palm(), style.DecorA, at);
        }

        // The rider turns slowly on a round stand at the pool's edge.
        var stand = new SceneObject("Stand");
        stand.Transform.SetParent(root.Transform, false);
        stand.Transform.Position = RiderAt;
        MenuMeshes.Part(stand, "Plinth", DecorMeshes.Cylinder(1.8f, 2.0f, 0.35f, 28), new Color(0.95f, 0.95f, 0.98f, 1f), Vector3.Zero);
        MenuMeshes.Part(stand, "Top", DecorMeshes.Cylinder(1.65f, 1.65f, 0.08f, 28), new Color(0.2f, 0.7f, 0.95f, 1f), new Vector3(0f, 0.35f, 0f));
        var turntable = new SceneObject("Turntable");
        turntable.Transform.SetParent(stand.Transform, false);
        // The plinth is 0.35 high and the disc on it 0.08, so 0.43 is the stand's top. RestOnStand
        // reads this height, so a change to either part must be made here too.
        turntable.Transform.LocalPosition = new Vector3(0f, 0.43f, 0f);
        turntable.Transform.LocalRotation = MathX.Euler(0f, -60f, 0f);
        turntable.AddComponent<Turntable>();

        var riderRoot = new SceneObject("MenuPlayer");
        riderRoot.Transform.SetParent(turntable.Transform, false);
        riderRoot.Transform.LocalScale = Vector3.One * 1.7f;
        var characterContainer = new SceneObject("CharacterContainer");
        characterContainer.Transform.SetParent(riderRoot.Transform, false);
        var rideContainer = new SceneObject("RideContainer");
        rideContainer.Transform.SetParent(riderRoot.Transform, false);
        var rider = riderRoot.AddComponent<Player>();
        rider.characterContainerTransform = characterContainer.Transform;
        rider.rideContainer = rideContainer.Transform;
        rider.PreviewCameraBehaviour = true;

        // Passing the turntable makes the preview riders turn with the stand just as the menu
        // rider does.
        var preview = BuildPreviewSet(root, camObject, riderRoot, turntable.Transform);
        var rest = turntable.AddComponent<RestOnStand>();
        rest.menuRider = rider;
        rest.preview = preview;
        MenuBackgroundContent.Build(root, camera, rider);
        // Golden sparks burst from the stand after each stat upgrade.
        var sparks = new SceneObject("RideUpgradeEffect");
        sparks.Transform.SetParent(stand.Transform, false);
        sparks.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        // Turns the emitter's forward axis straight up, so the sparks leave the stand as an upward
        // cone.
        sparks.Transform.LocalRotation = MathX.Euler(-90f, 0f, 0f);
        var particles = sparks.AddComponent<ParticleSystem>();
        // Nothing bursts while the scene is built; the system waits to be started. One run emits
        // for 0.5 s at 160 a second, about 80 sparks, and the last fade 0.9 s later.
        particles.playOnAwake = false;
        particles.loop = false;
        particles.duration = 0.5f;
        particles.rateOverTime = 160f;
        particles.startLifetime = 0.9f;
        particles.startSpeed = 4.5f;
        particles.startSize = 0.22f;
        particles.shapeAngle = 35f;
        particles.shapeRadius = 1.2f;
        particles.gravityModifier = 0.6f;
        // Keeps the burst at normal speed even while game time is slowed or stopped.
        particles.useUnscaledTime = true;
        particles.startColor = new Color(1f, 0.85f, 0.2f, 1f);
        particles.colorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
        particles.simulationSpace = ParticleSystemSimulationSpace.World;
        sparks.AddComponent<Game.Screens.Menu.Stats.RideUpgradeEffect>().upgradeParticles = particles;

        var init = root.AddComponent<MenuCharacterRideInitialization>();
        init.playerInstance = rider;
        // Looks up the main menu scene's object, which therefore has to exist before this runs. If
        // it or its SceneInitializer isn't found, the field becomes null and the build still
        // completes.
        init.sceneInitializer = Game.Core.Scenes.SceneContainerObject.GetReference(KZConstants.C_SCENE_MAINMENU)?.GetComponent<Game.Core.Scenes.SceneInitializer>();
    }

    /// <summary>
    /// The pack preview's stage: two rider carriers on the showroom's turntable (each new rider takes the stand
    /// from the one before), the spawn point on the stand's top, and a preview camera that circles the stand.
    /// </summary>
    private static Game.Progression.Store.PreviewModeHandler BuildPreviewSet(SceneObject root, SceneObject showroomCamera, SceneObject menuRider, Transform turntable)
    {
        var set = new SceneObject("PackPreviewSet");
        set.Transform.SetParent(root.Transform, false);
        var handler = set.AddComponent<Game.Progression.Store.PreviewModeHandler>();
        handler.menuPlayer = menuRider;
        handler.mainCameraContainer = showroomCamera;
        handler.secondsUntilNextSpawn = 4f;

        var centre = new SceneObject("CenterPoint");
        centre.Transform.SetParent(set.Transform, false);
        // Placed under the set and not the turntable, so the centre point stands still while the
        // riders turn.
        centre.Transform.Position = RiderAt;
        handler.CenterPoint = centre.Transform;

        var begin = new SceneObject("BeginPoint");
        // Without an offset it lies at the turntable's origin, in the middle of the stand's top.
        begin.Transform.SetParent(turntable, false);
        handler.beginPoint = begin.Transform;

        for (int i = 0; i < 2; i++)
        {
            var carrier = new SceneObject("PreviewRider" + i);
            carrier.Transform.SetParent(turntable, false);
            carrier.Transform.LocalScale = Vector3.One * 1.6f;
            // Carriers start hidden, and only the carrier object is filled in here. RestOnStand
            // skips an entry as long as its playerObj is null.
            carrier.SetActive(false);
            handler.previewPlayerInstances.Add(new Game.Progression.Store.PreviewModeHandler.PreviewPlayerObject { extraPreviewPlayerObj = carrier });
        }

        var camObject = new SceneObject("PreviewCamera");
        camObject.Transform.SetParent(set.Transform, false);
        camObject.Tag = "MainCamera";
        camObject.Transform.Position = RiderAt + new Vector3(0f, 2.1f, -6.8f);
        camObject.Transform.Rotation = MathX.Euler(6f, 0f, 0f);
        var camera = camObject.AddComponent<Camera>();
        camera.fieldOfView = 50f;
        camera.keepWidthBelowAspect = 16f / 9f;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 300f;
        camera.clearFlags = CameraClearFlags.Skybox;
        // Both cameras carry the MainCamera tag, so this one starts switched off and leaves the
        // view to the showroom camera.
        camObject.SetActive(false);
        handler.previewCamera = camObject;
        // The pivot is the camera's own transform, so turning or moving the pivot moves the camera
        // directly.
        handler.cameraRotationPivot = camObject.Transform;
        handler.cameraSpeed = 1.5f;
        return handler;
    }
}

/// <summary>Turns the showroom stand about its axis at a steady pace on real time.</summary>
public sealed class Turntable : Component
{
    /// <summary>
    /// 24 degrees a second is one full turn in 15 seconds.
    /// </summary>
    public float degreesPerSecond = 24f;

    protected override void OnFrame() =>
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesPerSecond * MathF.PI / 180f * Time.UnscaledDeltaTime);
}

/// <summary>
/// Sets each rider on the turntable (the menu's and the pack preview's) so that the lowest point of its ride
/// rests on the stand's top, whatever the ride's shape: a racer's ride rides above its body, a board reaches
/// under its origin. Measured again whenever a rider gets a new ride.
/// </summary>
public sealed class RestOnStand : Component
{
    public Player? menuRider;
    public Game.Progression.Store.PreviewModeHandler? preview;

    /// <summary>
    /// The ride last set down for the menu rider; a different instance triggers a new measurement.
    /// </summary>
    private Ride? menuRide;
    /// <summary>
    /// Runs parallel to preview.previewPlayerInstances: entry i belongs to rider i. It grows with
    /// that list and doesn't shrink, so reordering the riders would mix up the entries.
    /// </summary>
    private readonly List<Ride?> previewRides = new();

    protected override void OnLateFrame()
    {
        Rest(menuRider, ref menuRide);
        if (preview == null) return;
        var riders = preview.previewPlayerInstances;
        while (previewRides.Count < riders.Count) previewRides.Add(null);
        for (int i = 0; i < riders.Count; i++)
        {
            // A list element can't be passed by ref, so it is copied out and written back after
            // the call.
            var shown = previewRides[i];
            Rest(riders[i].playerObj, ref shown);
            previewRides[i] = shown;
        }
    }

    /// <summary>
    /// Moves the rider by the gap between the stand's top and the lowest point of its ride. With
    /// the top at 0.43, a ride reaching down to 0.25 goes up by 0.18, and one ending at 0.60 comes
    /// down by 0.17.
    /// </summary>
    private void Rest(Player? rider, ref Ride? rested)
    {
        // A hidden rider is skipped without being remembered, so it is still measured once it is
        // shown.
        if (rider == null || !rider.Object.ActiveInHierarchy || rider.RideInstance is not { } ride || ride == rested) return;
        // Remembered before measuring, so a ride without usable renderers is tried once and not
        // every frame.
        rested = ride;
        float lowest = float.MaxValue;
        var character = rider.CharInstance?.Transform;
        foreach (var renderer in ride.Object.GetComponentsInChildren<Renderer>())
        {
            // Effects have bounds that change as they play, and the character may hang under the
            // ride; neither should decide where the ride touches down.
            if (!renderer.IsActiveAndEnabled || renderer is ParticleSystem or TrailRenderer || IsWithin(renderer.Transform, character)) continue;
            var bounds = renderer.Bounds;
            // Bounds without any size mark no visible shape, and their position would give a false
            // lowest point.
            if (bounds.Extents != Vector3.Zero) lowest = MathF.Min(lowest, bounds.Min.Y);
        }
        // The start value is still there when nothing was measured; going on would throw the rider
        // out of the scene.
        if (lowest == float.MaxValue) return;
        rider.Transform.Position += new Vector3(0f, Transform.Position.Y - lowest, 0f);
    }

    private static bool IsWithin(Transform t, Transform? part)
    {
        // Climbs from t itself towards the root, so the part counts as being within itself. A null
        // part ends the loop at once and gives false, so a rider without a character has nothing
        // left out.
        for (var p = t; p != null && part != null; p = p.Parent) if (p == part) return true;
        return false;
    }
}

/// <summary>Rocks the showroom rider gently on the water.</summary>
public sealed class Bobbing : Component
{
    private Vector3 basePosition;
    private Quaternion baseRotation;

    protected override void OnStarted()
    {
        // The pose is taken once, at the start. Later moves by other code are overwritten in the
        // next frame, because OnFrame builds on these two values.
        basePosition = Transform.Position;
        baseRotation = Transform.Rotation;
    }

    protected override void OnFrame()
    {
        float t = Time.GameTime;
        // Worked out from the time and the base pose rather than added up, so the height can't
        // drift: 0.08 up and down, once in about 3.5 s.
        Transform.Position = basePosition + new Vector3(0f, MathF.Sin(t * 1.8f) * 0.08f, 0f);
        // Angles are in radians: about 7 degrees of yaw and 2.3 of roll each way. The three
        // different rates make the whole motion repeat only after about 63 s.
        Transform.Rotation = baseRotation * Quaternion.CreateFromYawPitchRoll(MathF.Sin(t * 0.7f) * 0.12f, 0f, MathF.Sin(t * 1.3f) * 0.04f);
    }
}
