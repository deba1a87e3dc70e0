/*
 * Builds the moving decor pieces as templates that Register files under the piece folder by name.
 * Each builder makes a Root carrying an editor-visible Piece, hangs coloured meshes on it through
 * Part, and adds motion components to just the objects that should move, so poles, towers and
 * posts stand still. Geometry goes through Cached, where the key identifies the shape, while
 * materials that scroll or glow are created inside the builder that needs them. Lengths are in the
 * piece's own space: Y is up, the base sits at Y = 0 and negative Z faces the viewer.
 */
using System.Numerics;
using Content.Racer;
using Engine.Core;
using Engine.Rendering;
using Game.Race.LevelObjects;
using Game.Race.Tracks;

namespace Content.Tracks;

/// <summary>
/// Moving decor mounted on the slide's far rim (templates under "Track Data/Pieces/"): pinwheels and windmills
/// that turn, balloons that bob, beacons whose lamp sweeps round, arrow signs whose chevrons scroll, a fish
/// roasting over a campfire, a paddle wheel turning with the rider's speed, a snow groomer with rolling tracks, a
/// dancing tube figure and a circling cyclist.
/// </summary>
public static partial class DecorTemplates
{
    public const string Pinwheel = "Decor_Pinwheel";
    public const string Balloon = "Decor_Balloon";
    public const string Beacon = "Decor_Beacon";
    public const string Windmill = "Decor_Windmill";
    public const string ArrowSign = "Decor_ArrowSign";
    public const string Campfire = "Decor_Campfire";
    public const string WaterWheel = "Decor_WaterWheel";
    public const string SnowGroomer = "Decor_SnowGroomer";

    /// <summary>
    /// Kept by hand in step with Register: a new decor piece needs its constant, an entry here and
    /// a registration there, because neither list is derived from the other.
    /// </summary>
    public static readonly string[] Names = { Pinwheel, Balloon, Beacon, Windmill, ArrowSign, Campfire, WaterWheel, SnowGroomer, AirDancer, Cyclist };

    /// <summary>
    /// One instance serves each Part call that passes no material, so changing it while the game
    /// runs would change all of those parts at once. Anything animated through its material has to
    /// bring its own.
    /// </summary>
    private static readonly Material VertexColour = new(Shader.Lit) { name = "Decor", color = Color.White };
    private static readonly Color Pole = new(0.92f, 0.92f, 0.95f), Red = new(0.92f, 0.2f, 0.2f), Yellow = new(1f, 0.85f, 0.15f);
    private static readonly Color Blue = new(0.2f, 0.5f, 1f), Green = new(0.25f, 0.8f, 0.4f), Pink = new(1f, 0.45f, 0.7f), Wood = new(0.62f, 0.42f, 0.24f);

    /// <summary>
    /// The path is the piece folder plus the same constant the builder gives its root object, so
    /// path and object name agree. The builder methods are passed as delegates, and building
    /// happens through them.
    /// </summary>
    public static void Register()
    {
        Resources.RegisterTemplate(PieceTemplates.Folder + Pinwheel, BuildPinwheel);
        Resources.RegisterTemplate(PieceTemplates.Folder + Balloon, BuildBalloon);
        Resources.RegisterTemplate(PieceTemplates.Folder + Beacon, BuildBeacon);
        Resources.RegisterTemplate(PieceTemplates.Folder + Windmill, BuildWindmill);
        Resources.RegisterTemplate(PieceTemplates.Folder + ArrowSign, BuildArrowSign);
        Resources.RegisterTemplate(PieceTemplates.Folder + Campfire, BuildCampfire);
        Resources.RegisterTemplate(PieceTemplates.Folder + WaterWheel, BuildWaterWheel);
        Resources.RegisterTemplate(PieceTemplates.Folder + SnowGroomer, BuildSnowGroomer);
        Resources.RegisterTemplate(PieceTemplates.Folder + AirDancer, BuildAirDancer);
        Resources.RegisterTemplate(PieceTemplates.Folder + Cyclist, BuildCyclist);
    }

    /// <summary>
    /// The key alone tells one shape from another, so two different shapes must never use the same
    /// key, and any parameter that changes the geometry has to be part of it. The "Decor/" prefix
    /// keeps these keys apart from others in the ObstacleMeshes cache.
    /// </summary>
    private static Mesh Cached(string key, Func<ShapeMesh> build) => ObstacleMeshes.Cached("Decor/" + key, build);

    /// <summary>
    /// Gives the bare object its Piece with the editor label and makes it selectable there. Meshes
    /// are added by the caller, and name should be the constant the template is registered under.
    /// </summary>
    private static SceneObject Root(string name, string uiName)
    {
        var root = new SceneObject(name);
        var piece = root.AddComponent<Piece>();
        piece.UIName = uiName;
        piece.AvailableInEditor = true;
        return root;
    }

    /// <summary>
    /// Parents first without keeping the world position, then sets the local one, so position is
    /// always read relative to parent. A null material falls back to the shared vertex-colour one,
    /// which relies on the mesh carrying its own colours.
    /// </summary>
    private static SceneObject Part(SceneObject parent, string name, Vector3 position, Mesh mesh, Material? material = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = position;
        obj.AddComponent<MeshFilter>().sharedMesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterial = material ?? VertexColour;
        return obj;
    }

    /// <summary>
    /// The height is part of the key because it changes the mesh: 2.2 for the pinwheel and 1.8 for
    /// the sign give two entries, while the sign's two poles share one.
    /// </summary>
    private static Mesh PoleMesh(float height) => Cached("Pole" + height, () => new ShapeMesh().Cylinder(Vector3.Zero, 0.07f, 0.06f, height, Pole, 6));

    // A four-bladed pinwheel facing the camera, turned about its hub.
    private static SceneObject BuildPinwheel()
    {
        var root = Root(Pinwheel, "Pinwheel");
        Part(root, "Pole", Vector3.Zero, PoleMesh(2.2f));
        // The hub sits at the pole's top, 2.2 up, and 0.12 toward the viewer so the blades turn in
        // front of the pole.
        var wheel = Part(root, "Wheel", new Vector3(0f, 2.2f, -0.12f), Cached("PinwheelBlades", () =>
        {
            var s = new ShapeMesh();
            var colours = new[] { Red, Yellow, Blue, Green };
            for (int i = 0; i < 4; i++)
            {
                // Quarter turns about Z: i = 0, 1, 2, 3 gives 0, 90, 180 and 270 degrees.
                var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Tau * i / 4f);
                // The centre is rotated by the same turn as the box, otherwise the blades would
                // spin in place instead of fanning out round the hub. In the product the
                // right-hand factor applies first, so each blade is pitched 0.4 rad (about 23
                // degrees) about its own length and then turned into place; swapping the factors
                // would tilt them all about the wheel's X axis.
                s.Box(Vector3.Transform(new Vector3(0.32f, 0.1f, 0f), turn), new Vector3(0.6f, 0.28f, 0.03f), colours[i], turn * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f));
            }
            s.Ellipsoid(Vector3.Zero, new Vector3(0.08f, 0.08f, 0.08f), Pole, 4, 6);
            return s;
        }));
        var spin = wheel.AddComponent<SpitRoast_02>();
        spin.RPS = -0.8f;
        spin.Axis = Vector3.UnitZ;
        spin.Space = SpitRoast_02.RotationSpace.Self;
        return root;
    }

    // A balloon on a string, bobbing and swaying in the wind.
    private static SceneObject BuildBalloon()
    {
        var root = Root(Balloon, "Balloon");
        Part(root, "Anchor", Vector3.Zero, Cached("BalloonAnchor", () => new ShapeMesh().Box(new Vector3(0f, 0.1f, 0f), new Vector3(0.25f, 0.2f, 0.25f), Wood)));
        // An empty pivot at ground level. The motion sits here and not on the root, so string and
        // balloon swing as one while the wooden anchor stays put.
        var sway = new SceneObject("Sway");
        sway.Transform.SetParent(root.Transform, false);
        var tumble = sway.AddComponent<Tumble>();
        tumble.Angles = new Vector3(0f, 40f, 0f);
        tumble.Reset = true;
        // Starts at the anchor's top (0.2) and is 2.2 long, so it ends at 2.4. The balloon's
        // centre at 2.9 less its half height 0.55 puts its underside at 2.35, which hides the
        // string's end; moving one of these means moving the others.
        Part(sway, "String", new Vector3(0f, 0.2f, 0f), Cached("BalloonString", () => new ShapeMesh().Cylinder(Vector3.Zero, 0.012f, 0.012f, 2.2f, Pole, 4)));
        Part(sway, "Balloon", new Vector3(0.05f, 2.9f, 0f), Cached("BalloonBody", () => new ShapeMesh()
            .Ellipsoid(Vector3.Zero, new Vector3(0.45f, 0.55f, 0.45f), Pink, 8, 12)
            .Ellipsoid(new Vector3(0f, -0.57f, 0f), new Vector3(0.07f, 0.06f, 0.07f), Pink, 4, 6)));
        return root;
    }

    // A striped beacon whose lamp housing sweeps round, its glass lit in the world's signal colours.
    private static SceneObject BuildBeacon()
    {
        var root = Root(Beacon, "Beacon");
        // Cylinders are placed by their base, so each starts where the one below ends: 0.8, then
        // 1.6, then 2.3, with the 0.06 cap bringing the top to 2.36, where the lamp stands.
        // Matching radii at the joints (0.28, 0.24) keep the outline unbroken.
        Part(root, "Tower", Vector3.Zero, Cached("BeaconTower", () => new ShapeMesh()
            .Cylinder(Vector3.Zero, 0.35f, 0.28f, 0.8f, Red, 10).Cylinder(new Vector3(0f, 0.8f, 0f), 0.28f, 0.24f, 0.8f, Pole, 10)
            .Cylinder(new Vector3(0f, 1.6f, 0f), 0.24f, 0.22f, 0.7f, Red, 10).Cylinder(new Vector3(0f, 2.3f, 0f), 0.36f, 0.36f, 0.06f, Pole, 10)));
        // Created per build because EmissiveColors is pointed at this lamp's renderer; with the
        // shared vertex-colour material a colour change could reach the other decor too.
        var glassMaterial = new Material(Shader.Lit) { name = "Beacon Glass", color = new Color(1f, 0.95f, 0.6f) };
        // The box reaches from 0.14 to 0.30 along X, past the housing's radius of 0.2. This lug on
        // one side is what makes the sweep visible, since a plain round housing looks nearly the
        // same at every angle.
        var lamp = Part(root, "Lamp", new Vector3(0f, 2.36f, 0f), Cached("BeaconLamp", () => new ShapeMesh()
            .Cylinder(Vector3.Zero, 0.2f, 0.2f, 0.4f, Color.White, 8).Box(new Vector3(0.22f, 0.2f, 0f), new Vector3(0.16f, 0.22f, 0.22f), Color.White)
            .Cylinder(new Vector3(0f, 0.4f, 0f), 0.26f, 0f, 0.25f, Red, 8)), glassMaterial);
        var spin = lamp.AddComponent<SpitRoast_02>();
        spin.RPS = 0.5f;
        spin.Axis = Vector3.UnitY;
        var colours = lamp.AddComponent<EmissiveColors>();
        colours.Renderer = lamp.GetComponent<MeshRenderer>();
        colours.Colors = new[] { new Color(1f, 0.9f, 0.4f), new Color(1f, 0.5f, 0.2f) };
        return root;
    }

    // A small windmill: a wooden tower with four sails turning about its nose.
    private static SceneObject BuildWindmill()
    {
        var root = Root(Windmill, "Windmill");
        Part(root, "Tower", Vector3.Zero, Cached("WindmillTower", () => new ShapeMesh()
            .Cylinder(Vector3.Zero, 0.55f, 0.35f, 2.2f, Wood, 8).Cylinder(new Vector3(0f, 2.2f, 0f), 0.45f, 0f, 0.6f, Red, 8)));
        // A sail is centred 0.75 from the hub and 1.3 long, so its tip reaches 1.4. With the hub
        // at 1.9 the lowest tip passes 0.5 above the ground, and longer sails or a lower hub eat
        // into that.
        var sails = Part(root, "Sails", new Vector3(0f, 1.9f, -0.5f), Cached("WindmillSails", () =>
        {
            var s = new ShapeMesh();
            for (int i = 0; i < 4; i++)
            {
                var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Tau * i / 4f);
                s.Box(Vector3.Transform(new Vector3(0.75f, 0f, 0f), turn), new Vector3(1.3f, 0.3f, 0.04f), Pole, turn);
                // The sum gives a spar of 1.35 by 0.05 by 0.08. Being deeper than the 0.04 sail,
                // it shows on both faces.
                s.Box(Vector3.Transform(new Vector3(0.7f, 0f, 0f), turn), new Vector3(0.05f, 0.05f, 0.08f) + new Vector3(1.3f, 0f, 0f), Wood, turn);
            }
            s.Ellipsoid(Vector3.Zero, new Vector3(0.12f, 0.12f, 0.12f), Wood, 4, 6);
            return s;
        }));
        var spin = sails.AddComponent<SpitRoast_02>();
        spin.RPS = 0.25f;
        spin.Axis = Vector3.UnitZ;
        spin.Space = SpitRoast_02.RotationSpace.Self;
        return root;
    }

    // A sign whose chevrons scroll along the slide's direction.
    private static SceneObject BuildArrowSign()
    {
        var root = Root(ArrowSign, "Arrow sign");
        Part(root, "Pole", new Vector3(-0.6f, 0f, 0f), PoleMesh(1.8f));
        Part(root, "Pole2", new Vector3(0.6f, 0f, 0f), PoleMesh(1.8f));
        // The board and the panner must hold this same instance, because the panner works on the
        // material it is given and not on the board. A new one per build keeps the scrolling off
        // the shared material.
        var material = new Material(Shader.Unlit)
        {
            name = "Arrow Sign",
            color = Color.White,
            mainTexture = WorldStyles.MakeTexture("Chevrons", 32, 8, (u, v) =>
            {
                // Four repeats across u, shifted by the distance from the middle row, which bends
                // the stripes into chevrons. At u = 0 the middle (v = 0.5) gives 0 and is yellow,
                // while the edge (v = 0) gives 0.5 and is dark. The repeat count must stay whole
                // so that u = 0 and u = 1 match and no seam scrolls past.
                float x = (u * 4f + MathF.Abs(v - 0.5f)) % 1f;
                return x < 0.45f ? new Color(1f, 0.85f, 0.1f) : new Color(0.12f, 0.12f, 0.16f);
            }),
        };
        Part(root, "Board", new Vector3(0f, 1.8f, -0.05f), DecorMeshes.Panel(1.6f, 0.45f), material);
        var panner = root.AddComponent<UVPanner>();
        panner.Material = material;
        panner.xSpeed = -0.6f;
        return root;
    }

    // A campfire with a fish turning on a spit over it.
    private static SceneObject BuildCampfire()
    {
        var root = Root(Campfire, "Campfire");
        // The two flames are cones on the same base. The yellow one is narrower but taller, so it
        // is hidden inside the orange one up to about 0.42 above the base and shows as the tip
        // from there on.
        Part(root, "Fire", Vector3.Zero, Cached("CampfireLogs", () => new ShapeMesh()
            .Cylinder(new Vector3(0f, 0.1f, 0f), 0.08f, 0.08f, 0.7f, Wood, 5, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.2f))
            .Cylinder(new Vector3(0f, 0.1f, 0f), 0.08f, 0.08f, 0.7f, Wood, 5, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.2f))
            .Cylinder(new Vector3(0f, 0.05f, 0f), 0.3f, 0f, 0.55f, new Color(1f, 0.55f, 0.1f), 6)
            .Cylinder(new Vector3(0f, 0.05f, 0f), 0.16f, 0f, 0.75f, Yellow, 6)
            .Cylinder(new Vector3(-0.55f, 0f, 0f), 0.04f, 0.04f, 0.9f, Wood, 4)
            .Cylinder(new Vector3(0.55f, 0f, 0f), 0.04f, 0.04f, 0.9f, Wood, 4)));
        // Rod and fish are one mesh so they turn together. The rod starts at X = -0.6 and is laid
        // along +X by the -90 degree roll, ending at 0.6, just beyond the posts at 0.55 either
        // side.
        var spit = Part(root, "Spit", new Vector3(0f, 0.85f, 0f), Cached("SpitFish", () => new ShapeMesh()
            .Cylinder(new Vector3(-0.6f, 0f, 0f), 0.025f, 0.025f, 1.2f, Pole, 4, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f))
            .Ellipsoid(Vector3.Zero, new Vector3(0.32f, 0.12f, 0.07f), new Color(0.95f, 0.55f, 0.3f), 5, 8)
            .Box(new Vector3(-0.36f, 0f, 0f), new Vector3(0.12f, 0.18f, 0.03f), new Color(0.95f, 0.55f, 0.3f))));
        // About its length, a full turn every 2.5 s.
        spit.AddComponent<SpitRoast>().angularVelocity = new Vector3(MathF.Tau / 2.5f, 0f, 0f);
        return root;
    }

    // A paddle wheel on a frame beside the slide that turns with the rider's speed along the slide.
    private static SceneObject BuildWaterWheel()
    {
        var root = Root(WaterWheel, "Water wheel");
        // The frame faces along the slide, so its forward axis is the direction the rider's speed is read along.
        var frame = new SceneObject("Frame");
        frame.Transform.SetParent(root.Transform, false);
        frame.Transform.LocalRotation = MathX.Euler(0f, 90f, 0f);
        Part(frame, "Posts", Vector3.Zero, Cached("WheelPosts", () => new ShapeMesh()
            .Box(new Vector3(0.25f, 0.8f, 0f), new Vector3(0.1f, 1.6f, 0.12f), Wood).Box(new Vector3(-0.25f, 0.8f, 0f), new Vector3(0.1f, 1.6f, 0.12f), Wood)));
        // The torus is rolled so its axis lies along X, the axis the wheel spins on. Paddles run
        // from 0.45 to 1.05 out, meeting the rim, and are 0.36 wide, which leaves 0.02 on each
        // side between the posts' inner faces at 0.20.
        var wheel = Part(frame, "Wheel", new Vector3(0f, 1.5f, 0f), Cached("PaddleWheel", () =>
        {
            var s = new ShapeMesh().Torus(Vector3.Zero, 1.05f, 0.06f, Wood, 20, 6, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f));
            for (int i = 0; i < 8; i++)
            {
                var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Tau * i / 8f);
                s.Box(Vector3.Transform(new Vector3(0f, 0.75f, 0f), turn), new Vector3(0.36f, 0.6f, 0.06f), i % 2 == 0 ? Blue : Pole, turn);
            }
            return s.Cylinder(new Vector3(-0.25f, 0f, 0f), 0.08f, 0.08f, 0.5f, Pole, 6, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f));
        }));
        var spin = wheel.AddComponent<VelocityBasedSpitRoast>();
        spin.Axis = Vector3.UnitX;
        spin.Space = SpitRoast_02.RotationSpace.Self;
        // Takes the frame and not the wheel: the wheel's own forward axis goes round as it turns,
        // while the frame's stays fixed along the slide.
        spin.vehicleTransform = frame.Transform;
        spin.maxRPS = 1.5f;
        spin.maxRPSVelocity = 25f;
        return root;
    }

    // A snow groomer parked on the rim: its tracks roll round and its blade's lamp wheel turns with them.
    private static SceneObject BuildSnowGroomer()
    {
        var root = Root(SnowGroomer, "Snow groomer");
        Part(root, "Body", Vector3.Zero, Cached("GroomerBody", () => new ShapeMesh()
            .Box(new Vector3(0f, 0.95f, 0f), new Vector3(1.6f, 0.6f, 0.9f), Red).Box(new Vector3(-0.2f, 1.5f, 0f), new Vector3(0.8f, 0.55f, 0.8f), Pole)
            .Box(new Vector3(1.05f, 0.45f, 0f), new Vector3(0.12f, 0.6f, 1.3f), Yellow)));
        // Shared by both tracks and handed to TankTracks below, so one scrolling material moves
        // the pair in step. Eight bands in v alternate dark and light (v = 0.1 is band 0, dark; v
        // = 0.2 is band 1, light), and the even count lets the pattern repeat without a double
        // band.
        var treads = new Material(Shader.Lit)
        {
            name = "Groomer Tracks",
            color = Color.White,
            mainTexture = WorldStyles.MakeTexture("Treads", 8, 32, (u, v) => (int)(v * 8f) % 2 == 0 ? new Color(0.15f, 0.15f, 0.18f) : new Color(0.45f, 0.45f, 0.5f)),
        };
        foreach (float z in new[] { -0.5f, 0.5f })
            Part(root, z < 0f ? "TrackNear" : "TrackFar", new Vector3(0f, 0.35f, z), Cached("GroomerTread", () => new ShapeMesh().Box(Vector3.Zero, new Vector3(1.7f, 0.5f, 0.3f), Color.White)), treads);
        // The disc is turned to face along Z and stands 0.03 proud of the near track's outer face
        // at Z = -0.65. The red bar across it makes the turning visible.
        var wheel = Part(root, "DriveWheel", new Vector3(-0.75f, 0.35f, -0.68f), Cached("GroomerWheel", () => new ShapeMesh()
            .Cylinder(Vector3.Zero, 0.26f, 0.26f, 0.06f, Pole, 8, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f))
            .Box(Vector3.Zero, new Vector3(0.44f, 0.08f, 0.08f), Red)));
        var drive = wheel.AddComponent<SpitRoast_02>();
        drive.RPS = -0.6f;
        drive.Axis = Vector3.UnitZ;
        drive.Space = SpitRoast_02.RotationSpace.Self;
        var tracks = root.AddComponent<TankTracks>();
        tracks.Material = treads;
        // The tracks are given the wheel's spin component, so the wheel has to be created first.
        tracks.wheel = drive;
        return root;
    }
}
