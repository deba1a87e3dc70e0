/*
 * Builds the scene objects of the player's rides in code and registers a factory for each ride
 * identifier. Build splits an identifier into kind and skin, lets Shape fill one body mesh and a
 * wheel list, then assembles the root with its ride, camera, effects and rider anchors. Shape has
 * to run first, because its outputs decide the collider class, the effects' length and whether
 * AddRollingWheels is called. SeatOf holds positions that match the solids in Shape, so moving a
 * deck or a handlebar there calls for the same move in the seat table. In ride space +x is
 * forward, +y up and z across.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Game.Core.Constants;
using Game.Race.Cameras;
using Game.Race.LevelObjects;
using Game.Race.Racer;
using Engine.Animation;

namespace Content.Racer;

/// <summary>
/// One ride template per ride of the data sheet under "Player/Rides/": a generated mesh in the skin's colours
/// (rubber ring, surfboard, banana boat, jet-ski, scooter, skateboard, hovercraft, monster truck, race car,
/// rocket, superhero cloud), its seat, size class, and the following camera that frames it in the race. Wheels
/// are transforms of their own that roll with the racer's speed along the track.
/// </summary>
public static class RideTemplates
{
    /// <summary>
    /// Main and Second colour most of the skin-dependent solids and Accent the small details.
    /// Second is also handed to the ride's effects, so changing it recolours those too.
    /// </summary>
    public readonly record struct Palette(Color Main, Color Second, Color Accent);

    private static readonly Color Black = new(0.12f, 0.12f, 0.14f);
    private static readonly Color Metal = new(0.75f, 0.78f, 0.82f);
    private static readonly Color White = new(0.96f, 0.96f, 0.96f);
    /// <summary>
    /// One material serves the bodies and wheels of all rides. Skins differ only in the vertex
    /// colours baked into the meshes, so altering this instance at run time alters every ride at
    /// once.
    /// </summary>
    private static readonly Material RideMaterial = new(Shader.Lit) { name = "Ride", color = Color.White };

    /// <summary>
    /// The order is the skin number less one. Static fields are initialised in textual order, so
    /// this array must stay below White, which it reads; placed above, it would copy an unset
    /// colour.
    /// </summary>
    public static readonly Palette[] Skins =
    {
        new(new Color(1f, 0.35f, 0.2f), new Color(1f, 0.9f, 0.2f), White),
        new(new Color(0.2f, 0.55f, 1f), new Color(0.3f, 1f, 0.85f), White),
        new(new Color(0.75f, 0.3f, 1f), new Color(1f, 0.45f, 0.75f), new Color(1f, 0.9f, 0.3f)),
    };

    /// <summary>
    /// Registers factories only: Build runs when a factory is invoked, so no mesh is made here. The
    /// key is the folder constant followed by the whole identifier, skin included, which makes two
    /// skins of one kind two separate templates.
    /// </summary>
    public static void Register()
    {
        foreach (var id in ContentIds.RideIds)
        {
            var rideId = id;
            Resources.RegisterTemplate(KZConstants.C_PATH_PLAYER_RIDES + rideId, () => Build(rideId));
        }
    }

    /// <summary>The ride's kind: the identifier between "RI_" and "_Skin".</summary>
    public static string KindOf(string id)
    {
        // "RI_Tube_Skin2" loses its first three characters to become "Tube_Skin2" and is then cut
        // at "_Skin" to give "Tube". A missing prefix or suffix is tolerated: that part of the
        // text is simply kept.
        var rest = id.StartsWith("RI_", StringComparison.Ordinal) ? id[3..] : id;
        int skin = rest.IndexOf("_Skin", StringComparison.Ordinal);
        return skin >= 0 ? rest[..skin] : rest;
    }

    /// <summary>
    /// The one-based skin number after "_Skin". A missing suffix, text that is not a number, or a
    /// number below 1 gives 1, so callers can subtract one and get a valid start for an index.
    /// </summary>
    public static int SkinOf(string id)
    {
        int skin = id.IndexOf("_Skin", StringComparison.Ordinal);
        // The 5 is the length of "_Skin": "RI_Tube_Skin2" parses "2", while "RI_Tube_Skin2b" fails
        // to parse and falls back to 1.
        return skin >= 0 && int.TryParse(id.AsSpan(skin + 5), out var n) ? Math.Max(1, n) : 1;
    }

    /// <summary>The ride kinds, in the order of the sheet's rides.</summary>
    public static readonly string[] Kinds = { "Tube", "Surfboard", "BananaBoat", "Jetski", "Scooter", "Skateboard", "Hovercraft", "MonsterTruck", "RaceCar", "Rocket", "SuperHero" };

    /// <summary>How far the ride container sits above the character container on the racer.</summary>
    public const float RideAboveCharacter = 0.07f;

    /// <summary>Where and how the rider rides a kind: the pose, standing or seated, the hips' place on the ride (x forward, y up), and the handlebar grips.</summary>
    public readonly record struct Seat(CharacterPose Pose, bool Standing, Vector2 Position, bool HandsOnBars, Vector3 Bars);

    /// <summary>Hip height above the feet of a standing rider.</summary>
    private const float StandingHips = 0.62f;

    /// <summary>
    /// Seat data per kind, in ride space. Standing kinds add StandingHips to the height of the
    /// deck: the scooter's deck top is 0.22 + 0.04 = 0.26, and taking off 0.1 for a slight crouch
    /// puts the hips at 0.78. Grips follow the bar drawn in Shape: the scooter's reaches 0.25 to
    /// each side with its top at 1.0, so hands at 0.2 and height 1.0 rest on it. Kinds not listed
    /// get the superhero's seat, just as Shape gives them its cloud.
    /// </summary>
    public static Seat SeatOf(string kind) => kind switch
    {
        "Tube" => new(CharacterPose.SwimmingTube, false, new Vector2(-0.05f, 0.22f), false, default),
        "Surfboard" => new(CharacterPose.Surfboard, true, new Vector2(-0.05f, 0.15f + StandingHips), false, default),
        "BananaBoat" => new(CharacterPose.BananaBoat, false, new Vector2(0.3f, 0.55f), false, default),
        "Jetski" => new(CharacterPose.Jetski, false, new Vector2(0.1f, 0.52f), true, new Vector3(0.44f, 0.72f, 0.24f)),
        "Scooter" => new(CharacterPose.Scooter, true, new Vector2(0.12f, 0.26f + StandingHips - 0.1f), true, new Vector3(0.43f, 1.0f, 0.2f)),
        "Skateboard" => new(CharacterPose.SkateBoard, true, new Vector2(0f, 0.24f + StandingHips), false, default),
        "Hovercraft" => new(CharacterPose.Hovercraft, false, new Vector2(-0.05f, 0.46f), false, default),
        "MonsterTruck" => new(CharacterPose.MonsterTruck, false, new Vector2(-0.25f, 1.08f), false, default),
        "RaceCar" => new(CharacterPose.RaceCar, false, new Vector2(-0.2f, 0.32f), false, default),
        "Rocket" => new(CharacterPose.Jetpack, false, new Vector2(-0.1f, 0.66f), false, default),
        _ => new(CharacterPose.SuperHero, true, new Vector2(0f, 0.4f + StandingHips), false, default),
    };

    /// <summary>
    /// Makes a fresh object tree with meshes of its own on each call. An unknown kind does not
    /// fail; it comes out as the superhero's cloud in the skin's colours.
    /// </summary>
    public static SceneObject Build(string id)
    {
        var kind = KindOf(id);
        // Skin numbers wrap round the palettes: 1 takes index 0, 3 takes index 2 and 4 takes index
        // 0 again. SkinOf's minimum of 1 keeps the index from going negative.
        var palette = Skins[(SkinOf(id) - 1) % Skins.Length];
        var shape = new ShapeMesh();
        var wheels = new List<WheelShape>();
        // Static solids land in shape and go into a single mesh, while wheels are only listed,
        // because they need transforms of their own to turn.
        Shape(kind, shape, palette, wheels, out var colliderType, out bool bouncing, out float length);

        // The rendered children copy this layer explicitly when they are created, so a change of
        // layer here carries over to the body, wheels and tyres.
        var root = new SceneObject(id) { Layer = Layers.NameToLayer("Ride") };
        var ride = root.AddComponent<Ride>();
        ride.colliderType = colliderType;
        ride.IsBouncing = bouncing;
        var followable = root.AddComponent<Followable>();
        followable.Smoothing = 0.1f;

        var body = new SceneObject("Body") { Layer = root.Layer };
        body.Transform.SetParent(root.Transform, false);
        body.AddComponent<MeshFilter>().sharedMesh = shape.Data.ToMesh(id);
        body.AddComponent<MeshRenderer>().SharedMaterial = RideMaterial;
        // The check also protects AddRollingWheels, which reads the first wheel's radius and would
        // throw on an empty list.
        if (wheels.Count > 0) AddRollingWheels(root, id, wheels);

        // The rider's seat faces along +x; the handlebars (when the ride has them) take both hands of either rider set.
        var seat = SeatOf(Kinds.Contains(kind) ? kind : "SuperHero");
        var ik = root.AddComponent<RideIKController>();
        ik.Pose = seat.Pose;
        var anchor = new SceneObject("BodyAnchor");
        anchor.Transform.SetParent(root.Transform, false);
        anchor.Transform.LocalPosition = new Vector3(seat.Position.X, seat.Position.Y, 0f);
        // A quarter turn about y carries the anchor's own +z onto the ride's +x, so a rider
        // modelled facing +z looks forward.
        anchor.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        ik.BodyAnchor = anchor.Transform;
        // One entry per rider set. The per-limb arrays below hold eight, which is two sets of
        // four.
        ik.BodyDynamics = new[] { new Vector3(1f, 0.8f, 1f), new Vector3(1f, 0.8f, 1f) };
        ik.IKDynamics = Enumerable.Repeat(new Vector3(0.25f, 0.2f, 0.25f), 8).ToArray();
        // Slots left null have no anchor on the ride. Only the hand slots are ever filled here,
        // and only for kinds with handlebars.
        ik.DynamicIKAnchors = new Transform?[8];
        if (seat.HandsOnBars)
        {
            // Slots 2 and 3 are the left and right hand of the first rider set; the left grip sits
            // at negative z and the right at positive z.
            foreach (var (slot, z) in new[] { (2, -seat.Bars.Z), (3, seat.Bars.Z) })
            {
                var grip = new SceneObject(slot == 2 ? "LeftGrip" : "RightGrip");
                grip.Transform.SetParent(root.Transform, false);
                grip.Transform.LocalPosition = new Vector3(seat.Bars.X, seat.Bars.Y, z);
                grip.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
                ik.DynamicIKAnchors[slot] = grip.Transform;
                // The second rider set starts four slots on, so slots 6 and 7 share the same grip
                // transforms as 2 and 3.
                ik.DynamicIKAnchors[slot + 4] = grip.Transform;
            }
        }

        ride.EffectsManager = RideEffectsContent.AddTo(root, length, 0.02f, palette.Second);

        var cameraObject = new SceneObject("FollowingCamera");
        cameraObject.Transform.SetParent(root.Transform, false);
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 50f;
        camera.Enabled = false; // a target the race camera blends to, never drawn itself
        var follow = cameraObject.AddComponent<FollowingCamera>();
        follow.cameraComponent = camera;
        // The camera follows the smoothed Followable on the root, although its own object is a
        // child of that same root.
        follow.Target = followable;
        ride.FollowingCamera = follow;
        return root;
    }

    /// <summary>A wheel across the ride (its axle along z), turned on its own transform.</summary>
    private readonly record struct WheelShape(Vector3 Centre, float Radius, float Width, Color Tyre, Color Hub);

    /// <summary>The wheels' frame faces along the ride's travel (+x), the axis their roll is read along.</summary>
    private static readonly Quaternion AlongTravel = MathX.Euler(0f, 90f, 0f);

    /// <summary>
    /// The wheels, each its own transform under a frame facing along the ride, and the roll clip that turns
    /// them once per clip cycle, driven by the racer's speed along the track (one cycle per wheel round).
    /// </summary>
    private static void AddRollingWheels(SceneObject root, string id, List<WheelShape> wheels)
    {
        // The frame turns the ride's axes so that its +z is the direction of travel and its x axis
        // runs along the axles. A wheel can then roll by changing its Euler X alone.
        var frame = new SceneObject("Wheels") { Layer = root.Layer };
        frame.Transform.SetParent(root.Transform, false);
        frame.Transform.LocalRotation = AlongTravel;
        // Takes ride space into the frame: the scooter's front wheel at (0.45, 0.14, 0) becomes
        // (0, 0.14, 0.45). Under the turned frame it lands back at its ride-space place.
        var toFrame = Quaternion.Inverse(AlongTravel);
        const float length = 1f;
        var clip = new AnimationClip("Roll") { wrapMode = WrapMode.Loop };
        for (int i = 0; i < wheels.Count; i++)
        {
            var shape = wheels[i];
            // The clip's curves find each wheel by this name, so the index must keep the names
            // distinct under the frame.
            var wheel = new SceneObject("Wheel" + i) { Layer = root.Layer };
            wheel.Transform.SetParent(frame.Transform, false);
            wheel.Transform.LocalPosition = Vector3.Transform(shape.Centre, toFrame);
            var tyre = new SceneObject("Tyre") { Layer = root.Layer };
            tyre.Transform.SetParent(wheel.Transform, false);
            // Cancels the frame's turn, because the tyre mesh is built in ride axes with its axle
            // along z. This sits on a child since the clip overwrites the Euler angles of the
            // wheel itself.
            tyre.Transform.LocalRotation = toFrame;
            // Built about the origin so that it spins on its own axle. The hub's faces lie 0.01
            // outside the tyre's, and the bars span 0.009 to 0.015 outside it, so they stand 0.005
            // proud of the hub and stay visible.
            var mesh = new ShapeMesh().Wheel(Vector3.Zero, shape.Radius, shape.Width, shape.Tyre, shape.Hub);
            // A bar across each face shows the wheel turning.
            foreach (float side in new[] { -1f, 1f })
                mesh.Box(new Vector3(0f, 0f, side * (shape.Width * 0.5f + 0.012f)), new Vector3(shape.Radius * 1.6f, shape.Radius * 0.22f, 0.006f), shape.Hub);
            tyre.AddComponent<MeshFilter>().sharedMesh = mesh.Data.ToMesh(id + " wheel " + i);
            tyre.AddComponent<MeshRenderer>().SharedMaterial = RideMaterial;
            // The axle is the frame's x axis; a forward roll turns the wheel's top towards the frame's +z.
            clip.SetCurve(wheel.Name, ClipProperty.EulerX, AnimationCurve.Linear(0f, 0f, length, 360f));
            // Y and Z are held at zero so that the clip defines the wheel's whole rotation and
            // only X changes.
            clip.SetCurve(wheel.Name, ClipProperty.EulerY, AnimationCurve.Constant(0f, length, 0f));
            clip.SetCurve(wheel.Name, ClipProperty.EulerZ, AnimationCurve.Constant(0f, length, 0f));
        }
        var animation = frame.AddComponent<Engine.Animation.Animation>();
        animation.clip = clip;
        var rolling = frame.AddComponent<BicycleAnimationController>();
        rolling.animationComponent = animation;
        // One clip cycle is one full turn, so it must cover one circumference: a scooter wheel of
        // radius 0.14 gives about 0.88. Only the first wheel is read, which works because the
        // wheels of each kind share one radius; with mixed radii the others would appear to slip.
        rolling.unitDistance = MathF.Tau * wheels[0].Radius;
    }

    /// <summary>Adds the ride's solids and lists its wheels; gives its size class, whether it bobs, and its length along x.</summary>
    private static void Shape(string kind, ShapeMesh s, Palette p, List<WheelShape> wheels, out RideColliderType type, out bool bouncing, out float length)
    {
        // Records the wheel instead of adding solids to the body mesh. Each centre is placed as
        // high as its radius, so the tyres touch y = 0.
        void Wheel(Vector3 centre, float radius, float width, Color tyre, Color hub) => wheels.Add(new WheelShape(centre, radius, width, tyre, hub));
        // These defaults stand for kinds that do not override them, and they also satisfy the out
        // parameters before the early returns in the switch.
        type = RideColliderType.NORMAL;
        bouncing = false;
        // Set by hand and not measured from the solids, so a reshaped ride needs its number here
        // revised. Build passes it on to the effects.
        length = kind switch { "BananaBoat" => 2.7f, "MonsterTruck" => 2.2f, "RaceCar" => 2f, "Rocket" => 3f, "Surfboard" => 2.1f, "Jetski" => 1.9f, _ => 1.2f };
        // Turns a cylinder's local +y onto +x. As a cylinder's base is at its centre argument, it
        // then extends forward from that point.
        var alongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
        switch (kind)
        {
            case "Tube":
                bouncing = true;
                // Three rings of Main then three of Second, giving four bands of each over 24
                // segments. The closing ring, index 24, gives 24 % 6 = 0 and so matches ring 0,
                // leaving no colour break at the seam.
                s.Torus(new Vector3(0, 0.24f, 0), 0.52f, 0.22f, p.Main, 24, 12, null, i => i % 6 < 3 ? p.Main : p.Second);
                // The floor of the ring. Its radius of 0.36 is more than the 0.30 hole, so its
                // edge is buried in the tube.
                s.Ellipsoid(new Vector3(0, 0.12f, 0), new Vector3(0.36f, 0.06f, 0.36f), p.Accent);
                return;
            case "Surfboard":
                s.Ellipsoid(new Vector3(0, 0.08f, 0), new Vector3(1.05f, 0.07f, 0.32f), p.Main, 6, 20);
                s.Box(new Vector3(0, 0.15f, 0), new Vector3(1.9f, 0.02f, 0.08f), p.Second);
                s.Box(new Vector3(-0.85f, 0.0f, 0), new Vector3(0.16f, 0.18f, 0.03f), p.Accent);
                return;
            case "BananaBoat":
                type = RideColliderType.LARGE;
                bouncing = true;
                // The banana keeps its yellow in all skins; only the two side floats take the
                // palette's colour.
                s.Ellipsoid(new Vector3(0, 0.3f, 0), new Vector3(1.35f, 0.26f, 0.26f), new Color(1f, 0.88f, 0.15f), 10, 16);
                s.Ellipsoid(new Vector3(1.3f, 0.42f, 0), new Vector3(0.18f, 0.14f, 0.14f), new Color(0.45f, 0.3f, 0.1f));
                s.Ellipsoid(new Vector3(0, 0.18f, 0.42f), new Vector3(1.0f, 0.14f, 0.14f), p.Main);
                s.Ellipsoid(new Vector3(0, 0.18f, -0.42f), new Vector3(1.0f, 0.14f, 0.14f), p.Main);
                for (int i = 0; i < 3; i++) s.Box(new Vector3(-0.6f + i * 0.6f, 0.62f, 0), new Vector3(0.05f, 0.1f, 0.34f), Metal);
                return;
            case "Jetski":
                s.Ellipsoid(new Vector3(0.05f, 0.22f, 0), new Vector3(0.95f, 0.2f, 0.36f), p.Main, 8, 16);
                s.Box(new Vector3(-0.2f, 0.43f, 0), new Vector3(0.7f, 0.14f, 0.26f), Black);
                s.Box(new Vector3(0.48f, 0.5f, 0), new Vector3(0.12f, 0.3f, 0.1f), p.Second);
                s.Box(new Vector3(0.52f, 0.66f, 0), new Vector3(0.06f, 0.05f, 0.6f), Metal);
                s.Box(new Vector3(0.05f, 0.08f, 0), new Vector3(1.6f, 0.06f, 0.5f), p.Second);
                return;
            case "Scooter":
                s.Box(new Vector3(0, 0.22f, 0), new Vector3(1.0f, 0.08f, 0.28f), p.Main);
                Wheel(new Vector3(0.45f, 0.14f, 0), 0.14f, 0.1f, Black, Metal);
                Wheel(new Vector3(-0.45f, 0.14f, 0), 0.14f, 0.1f, Black, Metal);
                // The steering column stands on y = 0.22 and is 0.75 tall, ending at 0.97, the
                // height of the bar's centre.
                s.Cylinder(new Vector3(0.45f, 0.22f, 0), 0.035f, 0.035f, 0.75f, p.Second, 8);
                s.Box(new Vector3(0.45f, 0.97f, 0), new Vector3(0.06f, 0.06f, 0.5f), Black);
                return;
            case "Skateboard":
                s.Box(new Vector3(0, 0.2f, 0), new Vector3(1.0f, 0.04f, 0.3f), p.Main);
                s.Box(new Vector3(0, 0.225f, 0), new Vector3(0.8f, 0.01f, 0.08f), p.Second);
                foreach (var x in new[] { -0.32f, 0.32f })
                    foreach (var z in new[] { -0.12f, 0.12f })
                        Wheel(new Vector3(x, 0.08f, z), 0.08f, 0.06f, p.Accent, Metal);
                return;
            case "Hovercraft":
                bouncing = true;
                s.Torus(new Vector3(0, 0.16f, 0), 0.55f, 0.16f, Black, 24, 8);
                s.Ellipsoid(new Vector3(0, 0.3f, 0), new Vector3(0.75f, 0.16f, 0.42f), p.Main, 8, 16);
                s.Cylinder(new Vector3(-0.55f, 0.3f, 0), 0.28f, 0.28f, 0.12f, p.Second, 14, alongX);
                s.Box(new Vector3(-0.5f, 0.62f, 0), new Vector3(0.04f, 0.4f, 0.04f), Metal);
                return;
            case "MonsterTruck":
                type = RideColliderType.LARGE;
                s.Box(new Vector3(0, 0.85f, 0), new Vector3(1.8f, 0.4f, 0.9f), p.Main);
                s.Box(new Vector3(-0.2f, 1.2f, 0), new Vector3(0.8f, 0.32f, 0.8f), p.Second);
                foreach (var x in new[] { -0.7f, 0.7f })
                    foreach (var z in new[] { -0.48f, 0.48f })
                        Wheel(new Vector3(x, 0.42f, z), 0.42f, 0.3f, Black, p.Accent);
                return;
            case "RaceCar":
                s.Box(new Vector3(0, 0.24f, 0), new Vector3(1.8f, 0.18f, 0.6f), p.Main);
                s.Ellipsoid(new Vector3(0.55f, 0.26f, 0), new Vector3(0.5f, 0.1f, 0.26f), p.Main);
                s.Box(new Vector3(-0.85f, 0.5f, 0), new Vector3(0.16f, 0.04f, 0.8f), p.Second);
                s.Box(new Vector3(-0.85f, 0.38f, 0), new Vector3(0.06f, 0.22f, 0.05f), Black);
                foreach (var x in new[] { -0.6f, 0.6f })
                    foreach (var z in new[] { -0.36f, 0.36f })
                        Wheel(new Vector3(x, 0.16f, z), 0.16f, 0.14f, Black, Metal);
                return;
            case "Rocket":
                type = RideColliderType.LARGE;
                // The hull runs from x = -1.1 to 0.6. The nose cone starts at 0.6 and narrows to a
                // point at 1.2, and the black nozzle widens from -1.3 to meet the hull at -1.1, so
                // these numbers have to move together.
                s.Cylinder(new Vector3(-1.1f, 0.35f, 0), 0.3f, 0.3f, 1.7f, White, 16, alongX);
                s.Cylinder(new Vector3(0.6f, 0.35f, 0), 0.3f, 0.0f, 0.6f, p.Main, 16, alongX);
                s.Cylinder(new Vector3(-1.3f, 0.35f, 0), 0.2f, 0.3f, 0.2f, Black, 12, alongX);
                // Two crossed slabs through the axis make four fins: each is 0.9 across a hull 0.6
                // thick, so 0.15 shows on either side.
                s.Box(new Vector3(-0.95f, 0.35f, 0), new Vector3(0.4f, 0.9f, 0.05f), p.Second);
                s.Box(new Vector3(-0.95f, 0.35f, 0), new Vector3(0.4f, 0.05f, 0.9f), p.Second);
                s.Ellipsoid(new Vector3(0.1f, 0.4f, -0.27f), new Vector3(0.12f, 0.12f, 0.05f), new Color(0.4f, 0.8f, 1f));
                s.Ellipsoid(new Vector3(0.1f, 0.4f, 0.27f), new Vector3(0.12f, 0.12f, 0.05f), new Color(0.4f, 0.8f, 1f));
                s.Ellipsoid(new Vector3(-1.45f, 0.35f, 0), new Vector3(0.22f, 0.16f, 0.16f), new Color(1f, 0.55f, 0.1f));
                return;
            default:
                // The superhero's cloud.
                bouncing = true;
                s.Ellipsoid(new Vector3(0, 0.2f, 0), new Vector3(0.7f, 0.2f, 0.45f), White, 8, 14);
                s.Ellipsoid(new Vector3(0.4f, 0.28f, 0.1f), new Vector3(0.35f, 0.22f, 0.3f), White);
                s.Ellipsoid(new Vector3(-0.4f, 0.26f, -0.1f), new Vector3(0.38f, 0.2f, 0.3f), White);
                // An eighth of a turn makes the square a diamond. Its underside at 0.405 clears
                // the top of the main puff at 0.4.
                s.Box(new Vector3(0, 0.42f, 0), new Vector3(0.3f, 0.03f, 0.3f), p.Main, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f));
                return;
        }
    }
}
