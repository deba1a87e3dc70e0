/*
 * Turns each PieceCatalog definition into a scene object builder and registers it under a resource
 * path. Register is the entry point: it hands over the fixtures, the piece builders, then the
 * level object and decor templates. A definition with a curve goes through BuildTrackPiece, which
 * sets up the TrackPiece first and then hangs lines, gates and gadgets on its root, chosen once by
 * marker and once by name. One without a curve goes through BuildDiamond. Both paths use AddDecor
 * for visible parts, and the static materials are shared between the pieces.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Core.Resources;
using Game.Editor;
using Game.Race.Controller;
using Game.Race.Geometry;
using Game.Race.Tracks;

namespace Content.Tracks;

/// <summary>The piece templates under "Track Data/Pieces/": slide pieces with their curve, knots and lines, and the diamond.</summary>
public static class PieceTemplates
{
    /// <summary>
    /// Piece names are appended directly, so the path must already end in its separator.
    /// </summary>
    public static readonly string Folder = ResourceType.IP_SPECIFIC.GetDirectoryPath() + TrackManager.PIECES_PATH;

    public static void Register()
    {
        // Building a segment loads the pickup point by its path, so this template has to be
        // registered before any segment is built.
        SlideSegments.RegisterFixtures();
        foreach (var definition in PieceCatalog.All)
        {
            var d = definition;
            // The missing curve alone selects the diamond, not the name: a new catalog entry
            // without a curve would also be built as one.
            Resources.RegisterTemplate(Folder + d.Name, () => d.Curve == null ? BuildDiamond(d) : BuildTrackPiece(d));
        }
        LevelObjectTemplates.Register();
        DecorTemplates.Register();
    }

    private static readonly Material GateMaterial = new(Shader.Lit) { name = "Gate", color = new Color(0.96f, 0.96f, 0.98f) };
    private static readonly Material StartBanner = new(Shader.Lit) { name = "Start Banner", color = new Color(0.2f, 0.85f, 0.35f) };
    private static readonly Material CheckpointBanner = new(Shader.Lit) { name = "Checkpoint Banner", color = new Color(0.25f, 0.6f, 1f) };
    /// <summary>
    /// A cell is dark when its column and row numbers add up to an even number: u = 0.1, v = 0.3
    /// gives 1 + 1 = 2, dark, while u = 0.1, v = 0.1 gives 1 + 0 = 1, white.
    /// </summary>
    private static readonly Material FinishBanner = new(Shader.Unlit)
    {
        name = "Finish Banner",
        color = Color.White,
        mainTexture = WorldStyles.MakeTexture("Checker", 16, 4, (u, v) => ((int)(u * 16) + (int)(v * 4)) % 2 == 0 ? new Color(0.1f, 0.1f, 0.12f) : Color.White),
    };
    private static readonly Material DiamondMaterial = new(Shader.Lit) { name = "Diamond", color = new Color(0.35f, 0.95f, 1f) };
    private static readonly Material WallMaterial = new(Shader.Lit) { name = "Piece Walls", color = new Color(1f, 0.85f, 0.3f) };

    /// <summary>
    /// Needs a definition with a curve, which Register ensures by sending the others to
    /// BuildDiamond.
    /// </summary>
    private static SceneObject BuildTrackPiece(PieceCatalog.Definition d)
    {
        var root = new SceneObject(d.Name) { Layer = Layers.NameToLayer("Track") };
        root.AddComponent<MeshFilter>();
        root.AddComponent<MeshRenderer>();
        root.AddComponent<MeshCollider>();
        var piece = root.AddComponent<TrackPiece>();
        piece.UIName = d.UIName;
        piece.Icon = Art.PieceIcons.For(d);
        piece.Curve = d.Curve!();
        piece.SegmentSet = WorldStyles.SegmentSet(1);
        piece.Persistent = d.Persistent;
        piece.AvailableInEditor = d.Name is not ("Start" or "Circle");
        piece.fixtureType = FixtureType.TrackEnd;
        // Worlds count from 1 while the settings are added in order, so world 1 comes first and
        // world 2 second; the loop order is what ties knots to a world.
        for (int world = 1; world <= ContentIds.WorldCount; world++)
            piece.WorldSettings.Add(new TrackPiece.WorldSpecificSettings { Knots = PieceCatalog.KnotsFor(d.KnotKind, world) });
        // Comes after the curve, segment set and world settings are assigned, so both calls see a
        // fully configured piece.
        piece.OnValidated();
        piece.Init();

        switch (d.Line)
        {
            case PieceCatalog.Marker.Start:
                AddLine<StartLine>(root, piece, "StartLine", 3f);
                AddGate(root, "StartGate", 1.5f, StartBanner);
                // "Start" and "Circle" can share the Start marker, so the name decides between the
                // barrier and the pad.
                if (d.Name == "Start") PieceGadgets.AddStartBarrier(root, piece);
                if (d.Name == "Circle") AddDecor(root, "StartPad", DecorMeshes.Cylinder(3.2f, 3.2f, 0.3f, 16), StartBanner, new Vector3(-1.2f, -0.6f, 0));
                break;
            case PieceCatalog.Marker.CheckPoint:
                AddLine<CheckPoint>(root, piece, "CheckPoint", 2.5f);
                AddGate(root, "CheckPointGate", 2.5f, CheckpointBanner);
                break;
            case PieceCatalog.Marker.Finish:
                // The line, the gate and the show each receive the same 4; move them together or
                // the trigger no longer sits under its gate.
                AddLine<FinishLine>(root, piece, "FinishLine", 4f);
                AddGate(root, "FinishGate", 4f, FinishBanner);
                PieceGadgets.AddFinishShow(root, piece, 4f);
                break;
            case PieceCatalog.Marker.LastPiece:
                AddLine<LastPieceBeforeFinish>(root, piece, "LastPieceBeforeFinish", 2.5f);
                AddGate(root, "LastCheckPointGate", 2.5f, CheckpointBanner);
                break;
        }
        // Extras hang on the exact catalog name, independent of the marker; renaming a piece there
        // drops them here without an error.
        switch (d.Name)
        {
            // The boards' centres fall at x = 2.5, 7.5 and 12.5, fixed numbers that don't follow
            // the curve's length.
            case "Halfpipe":
                // Boards on the far side only: the race camera looks in from the near side, where they would hide the rider.
                for (int i = 0; i < 3; i++)
                    AddDecor(root, "Wall", DecorMeshes.Box(new Vector3(4.6f, 3.2f, 0.3f)), WallMaterial, new Vector3(2.5f + i * 5f, 1.6f, 2.6f));
                PieceGadgets.AddHalfpipeGadgets(root, piece, (float)piece.Curve!.Length);
                break;
            case "Tunnel":
                PieceGadgets.AddTunnelCamera(root, piece, (float)piece.Curve!.Length);
                break;
            case "Slope_Up":
                PieceGadgets.AddBetterRideZone(root, (float)piece.Curve!.Length);
                break;
            case "Funnel":
                // One cone on either side of the slide. The 1.2 and 3.5 passed to MakeDeadly
                // repeat the cylinder's own numbers, so change both places together.
                foreach (float z in new[] { -3.2f, 3.2f })
                    PieceGadgets.MakeDeadly(AddDecor(root, "FunnelCone", DecorMeshes.Cylinder(1.2f, 0.4f, 3.5f, 8), WallMaterial, new Vector3(1.5f, 0f, z)), 1.2f, 3.5f);
                break;
            case "Splash_Pool":
                AddPool(root, (float)piece.Curve!.Length);
                PieceGadgets.AddTippingBucket(root, piece, (float)piece.Curve!.Length);
                break;
            case "Ramp_Jump":
                // Pole and cloth are separate children of the root, so their common x of 11.2 must
                // be changed in both.
                AddDecor(root, "RampFlag", DecorMeshes.Cylinder(0.08f, 0.08f, 3f, 4), GateMaterial, new Vector3(11.2f, 1.5f, -2.1f));
                AddDecor(root, "RampFlagCloth", DecorMeshes.Box(new Vector3(0.05f, 0.7f, 1f)), StartBanner, new Vector3(11.2f, 4.1f, -1.55f));
                break;
        }
        return root;
    }

    // The basin's water: a box whose top is the surface the ride floats on, and a springboard at the far end
    // that lifts the ride back up to the slide.
    private static void AddPool(SceneObject root, float length)
    {
        var water = new SceneObject("Water");
        water.Transform.SetParent(root.Transform, false);
        // Half the length centres the box on the piece: a length of 10 puts it at x = 5, reaching
        // from 0 to 10.
        water.Transform.LocalPosition = new Vector3(length * 0.5f, 0f, 0f);
        var box = water.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // Centred on y = 0, a height of 1.4 puts the top at 0.7, the level of the water sheet that
        // SlideSegments draws for pools. The width follows the basin's half width on both sides.
        box.Size = new Vector3(length, 1.4f, SlideSegments.PoolHalfWidth * 2f);
        var pool = water.AddComponent<Game.Race.LevelObjects.SwimmingPoolForceArea>();
        pool.boxCollider = box;
        // Less drag along the flow than the still-water default, so a ride keeps its way through the basin.
        pool.Drag = new Vector3(0.25f, 3f, 0.75f);

        var board = AddDecor(root, "DivingBoard", DecorMeshes.Box(new Vector3(1.8f, 0.12f, 1.2f)), StartBanner, new Vector3(length - 1.6f, 0.35f, 0f));
        // Tilts the board about z so that its downstream end is the higher one.
        board.Transform.LocalRotation = MathX.Euler(0f, 0f, 12f);
        // The trigger is its own child of the root rather than of the board, so the board's tilt
        // doesn't turn it. It covers x from length - 2.5 to length - 0.3 and y from 0 to 1.4.
        var lift = new SceneObject("DivingBoardLift");
        lift.Transform.SetParent(root.Transform, false);
        lift.Transform.LocalPosition = new Vector3(length - 1.4f, 0.7f, 0f);
        var liftBox = lift.AddComponent<BoxCollider>();
        liftBox.isTrigger = true;
        liftBox.Size = new Vector3(2.2f, 1.4f, 3f);
        lift.AddComponent<Game.Race.LevelObjects.DivingBoard>().Strength = 3f;
    }

    /// <summary>
    /// Adds a checkpoint-type component with a trigger at x along the piece. The constraint to
    /// CheckPoint is what lets one method set the owner and list the line among the piece's
    /// resettable components for all four kinds.
    /// </summary>
    private static void AddLine<T>(SceneObject root, TrackPiece piece, string name, float x) where T : CheckPoint, new()
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(root.Transform, false);
        obj.Transform.LocalPosition = new Vector3(x, 0.6f, 0f);
        var line = obj.AddComponent<T>();
        line.owner = piece;
        piece.ResettableComponents.Add(line);
        var trigger = obj.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        // Thin along the ride but 4 across, so it reaches z = -2 to 2 and spans the trough, whose
        // outer radius is 1.9.
        trigger.Size = new Vector3(0.5f, 4f, 4f);
    }

    // A gate across the slide, and a sign on a mast behind it that faces the race camera (which looks along +z).
    private static void AddGate(SceneObject root, string name, float x, Material banner)
    {
        var gate = AddDecor(root, name, DecorMeshes.Gate(2.3f, 3.6f), GateMaterial, new Vector3(x, 1.1f, 0f));
        // The parts below are children of the gate, so their offsets add to its position: with the
        // gate at x = 2.5, y = 1.1, the sign ends up at x = 5, y = 4.1. The mast's -1.1 cancels
        // the gate's height and brings it back to the root's y = 0.
        AddDecor(gate, "Banner", DecorMeshes.Banner(2.0f, 0.9f), banner, new Vector3(0f, 3.35f, 0f));
        AddDecor(gate, "Mast", DecorMeshes.Cylinder(0.12f, 0.12f, 5.6f, 6), GateMaterial, new Vector3(0.5f, -1.1f, 3.1f));
        AddDecor(gate, "Sign", DecorMeshes.Panel(4.2f, 1.4f), banner, new Vector3(2.5f, 3.0f, 3.1f));
    }

    /// <summary>
    /// The position is relative to the parent. No collider is added, so a part that must react to
    /// the rider needs one from its caller, as the funnel cones get through MakeDeadly.
    /// </summary>
    private static SceneObject AddDecor(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = position;
        obj.AddComponent<MeshFilter>().sharedMesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
        return obj;
    }

    /// <summary>
    /// Uses a plain Piece, with no curve, segments or world settings, so OnValidated and Init are
    /// not called as they are for track pieces.
    /// </summary>
    private static SceneObject BuildDiamond(PieceCatalog.Definition d)
    {
        var root = new SceneObject(d.Name);
        var piece = root.AddComponent<Piece>();
        piece.UIName = d.UIName;
        piece.Icon = Art.PieceIcons.For(d);
        // The same fixture type as the pickup points on the slide segments, where track pieces use
        // TrackEnd instead.
        piece.fixtureType = FixtureType.Pickup;
        piece.AvailableInEditor = true;
        var gem = AddDecor(root, "Gem", DecorMeshes.Octahedron(0.45f), DiamondMaterial, Vector3.Zero);
        LevelObjectTemplates.MakeDiamond(root, gem);
        return root;
    }
}
