/*
 * Builds the world map's scenes in code. BuildController and BuildWorld are the two entry points;
 * they hand each other nothing, and their scenes line up because both take coordinates from
 * NodePosition and the spacing constants. BuildWorld lays an island and its stepping stones,
 * scatters scenery through Decor, makes the nodes through Node and ArenaNode, and then hangs a
 * screen label on each node. The components at the end do the per-frame work on what was built:
 * ScreenFollow ties labels on a canvas to points in the 3D scene, NumberShadow copies label text,
 * and Spin turns ornaments.
 */
using System.Numerics;
using Content.Art;
using Content.Tracks;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Core.Constants;
using Game.Screens.Menu.WorldMap;

namespace Content.Scenes.Menu;

/// <summary>
/// The world map: "Level_selection" holds the controller, avatar, camera, sea and star gate; each
/// "Level_selection_world{n}" holds one island in its world's colours with its twelve level nodes on a path.
/// The islands follow one another up the map, so the path runs from world 1 to world 4 in level order.
/// </summary>
public static class WorldMapScenes
{
    /// <summary>
    /// Also fixes the numbering: world w holds levels (w - 1) * 12 + 1 to w * 12, so world 3 has
    /// levels 25 to 36. The swing, the islands' centres and the camera bounds all follow from it.
    /// </summary>
    public const int NodesPerWorld = 12;
    /// <summary>One step between nodes, the same across a world's border, so a world's first node has its
    /// predecessor just below it on the screen rather than down among the map's buttons.</summary>
    public const float NodeSpacing = 6f, WorldSpacing = NodeSpacing * NodesPerWorld;

    /// <summary>
    /// The path's sideways swing, in eighths of its round: each step moves half the swing sideways, so neighbours never
    /// stand one behind the other (their numbers would stack where the far end of the view crowds them), and two steps
    /// never move further than the swing (the node two back stays between the buttons at the screen's bottom).
    /// </summary>
    private static readonly float[] Sway = { 0f, 0.5f, 1f, 0.5f, 0f, -0.5f, -1f, -0.5f };
    /// <summary>
    /// Sway runs from -1 to 1, so nodes stand between x = -10 and x = 10. The workshop and the
    /// landmarks are placed by hand outside or between those nodes and have to be checked if this
    /// grows.
    /// </summary>
    private const float SwayWidth = 10f;
    /// <summary>
    /// 30 up and 26 back gives a downward angle of atan(30 / 26), about 49 degrees, which is the
    /// pitch BuildController sets on the camera. Change the two together, or a node at this offset
    /// leaves the middle of the view.
    /// </summary>
    private static readonly Vector3 CameraOffset = new(0f, 30f, -26f);

    /// <summary>Where the level editor's workshop stands: on world 1's beach, left of the path between levels 2 and 5.</summary>
    public static readonly Vector3 ArenaPosition = new(-10.5f, 0.6f, 15f);

    /// <summary>The map position of a level's node (levels numbered from 1).</summary>
    public static Vector3 NodePosition(int level)
    {
        // Levels must be 1 or more, since level 0 would index Sway with -1. Level 3 is step 2, so
        // it stands at x = 10, z = 16. Level 12 is step 11, and 11 % 8 = 3 gives x = 5, z = 70;
        // level 13 restarts the swing at x = 0, z = 76.
        int step = level - 1;
        // Each world starts its swing afresh, so every world's first node (where a star gate stands) leads off to the right.
        return new Vector3(SwayWidth * Sway[step % NodesPerWorld % Sway.Length], 0.6f, 4f + step * NodeSpacing);
    }

    /// <summary>
    /// Builds the scene that all worlds share. The gate and the editor marker get no map position
    /// here; they are handed to the WorldController at the end, after the canvas their labels need
    /// has been made.
    /// </summary>
    public static void BuildController()
    {
        var root = MenuScenes.Root(KZConstants.C_SCENE_LEVELSELECTION);
        MenuScenes.SunnySky(root, "Map Sky", 70f, 190f, new Color(0.5f, 0.55f, 0.65f, 1f));

        var controller = root.AddComponent<WorldController>();
        var sun = Child(root, "Sun");
        sun.Transform.Rotation = MathX.Euler(55f, -30f, 0f);
        sun.AddComponent<Light>().intensity = 1.05f;

        float length = WorldSpacing * ContentIds.WorldCount;
        // The sea is centred on the middle of the whole map and is 300 longer than it, so 150 of
        // water lies beyond each end. Its size follows WorldCount, so another world needs no
        // change here.
        MenuMeshes.Part(root, "Sea", DecorMeshes.Box(new Vector3(400f, 0.2f, length + 300f)), new Color(0.15f, 0.62f, 0.92f, 1f), new Vector3(0f, -0.6f, length * 0.5f));

        var cameraObject = Child(root, "WorldCamera");
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.Rotation = MathX.Euler(49f, 0f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 50f;
        // A window narrower than 16:10 sees across what a 16:10 one does: the path's swing stays between the bottom
        // buttons, and the far end of the view (where the numbers crowd) grows only a little.
        camera.keepWidthBelowAspect = 16f / 10f;
        camera.nearClipPlane = 0.5f;
        camera.farClipPlane = 220f;
        camera.clearFlags = CameraClearFlags.Skybox;
        var worldCamera = cameraObject.AddComponent<WorldCamera>();
        worldCamera.viewOffset = CameraOffset;
        // The camera's limits come from the first and last node, each shifted by the same offset.
        // They reach 4 further at each end, so with four worlds z runs from -26 to 264. Both
        // corners share one Y, which leaves the box no height.
        var first = NodePosition(1) + CameraOffset;
        var last = NodePosition(ContentIds.WorldCount * NodesPerWorld) + CameraOffset;
        worldCamera.BoundsLower = new Vector3(-14f, first.Y, first.Z - 4f);
        worldCamera.BoundsUpper = new Vector3(14f, first.Y, last.Z + 4f);
        cameraObject.Transform.Position = first;

        var avatarObject = Child(root, "WorldAvatar");
        var (figure, body, ride) = MenuMeshes.Rider(avatarObject, "Figure", new Color(1f, 0.8f, 0.62f, 1f));
        // The figure is lifted, turned and scaled as a child, so avatarObject itself stays free of
        // these corrections and can be placed directly on a node's position.
        figure.Transform.LocalPosition = new Vector3(0f, 0.35f, 0f);
        figure.Transform.LocalRotation = MathX.Euler(0f, 180f, 0f);
        figure.Transform.LocalScale = Vector3.One * 0.8f;
        var rider = avatarObject.AddComponent<Game.Screens.Menu.MenuRider>();
        rider.body = body;
        rider.ride = ride;
        avatarObject.AddComponent<WorldAvatar>();
        // Gets the same MenuRider that was given its body and ride just above, because
        // AvatarRiderSync only passes the saved choices on and leaves the dressing to the rider.
        avatarObject.AddComponent<AvatarRiderSync>().rider = rider;

        var gateObject = Child(root, "WorldStarGate");
        var gate = gateObject.AddComponent<WorldStarGate>();
        // Arch and star are offset from gateObject towards the camera's side (lower z). Both are
        // its children and the label below follows it, so moving gateObject carries the whole gate
        // along.
        var arch = MenuMeshes.Part(gateObject, "Arch", DecorMeshes.Gate(2.6f, 4.2f), new Color(0.6f, 0.38f, 0.95f, 1f), new Vector3(0f, 0f, -2.6f));
        arch.Transform.LocalRotation = MathX.Euler(0f, 90f, 0f);
        var starMesh = MenuMeshes.Star(0.9f, 0.15f);
        MenuMeshes.Part(gateObject, "Star", starMesh, new Color(1f, 0.85f, 0.1f, 1f), new Vector3(0f, 5.8f, -2.6f)).AddComponent<Spin>();

        // The gate's number: a screen label kept over the gate.
        var canvas = UiBuilder.ScreenCanvas("MapLabels", 5);
        // The canvas hangs under this scene's root, so the labels belong to the same object tree
        // as the things they follow.
        canvas.Transform.SetParent(root.Transform, false);
        // Both anchors are zero because ScreenFollow writes the screen point straight into
        // AnchoredPosition. Any other anchor would shift the label by that anchor's place on the
        // canvas.
        var label = UiBuilder.Child(canvas, "StarGateLabel", Vector2.Zero, Vector2.Zero, new Vector2(150, 64));
        UiBuilder.AddImage(label, new Color(0.35f, 0.15f, 0.6f, 0.9f), roundedPanel: true).RaycastTarget = false;
        var icon = UiBuilder.Child(label, "Icon", new Vector2(0.25f, 0.5f), new Vector2(0.25f, 0.5f), new Vector2(50, 50));
        icon.AddComponent<Image>().Sprite = MenuArt.StarIcon;
        var text = UiBuilder.Child(label, "Stars", new Vector2(0.45f, 0f), Vector2.One, Vector2.Zero);
        gate.starsRequiredText = UiBuilder.AddText(text, "0", 34, Color.White);
        var follow = label.AddComponent<ScreenFollow>();
        follow.target = gateObject.Transform;
        // Left of the gate, where no node stands: a world's path leads off to the right from its gate.
        follow.offset = new Vector3(-8.5f, 1f, -1f);
        controller.stargate = gate;
        controller.levelEditorIndicator = LevelEditorIndicator(root, canvas);
    }

    /// <summary>The marker over the node at which the level editor unlocks: a turning badge and an "EDITOR" tag.</summary>
    private static SceneObject LevelEditorIndicator(SceneObject root, SceneObject canvas)
    {
        // The marker holds two parts that behave differently: the badge carries the Spin and
        // turns, while the ring hangs on the marker itself and stays still.
        var marker = Child(root, "LevelEditorIndicator");
        var badge = Child(marker, "Badge");
        badge.Transform.LocalPosition = new Vector3(0f, 4.2f, 0f);
        badge.AddComponent<Spin>().degreesPerSecond = 120f;
        var purple = new Color(0.6f, 0.38f, 0.95f, 1f);
        MenuMeshes.Part(badge, "Handle", DecorMeshes.Box(new Vector3(0.3f, 1.8f, 0.3f)), new Color(0.8f, 0.52f, 0.25f, 1f), Vector3.Zero);
        MenuMeshes.Part(badge, "Head", DecorMeshes.Box(new Vector3(1.2f, 0.5f, 0.5f)), new Color(0.78f, 0.82f, 0.9f, 1f), new Vector3(0f, 0.9f, 0f));
        MenuMeshes.Part(marker, "Ring", MenuMeshes.Torus(1.9f, 0.12f, 24, 4), purple, new Vector3(0f, 0.45f, 0f));

        // The label lives under the canvas, not under the marker, so switching the marker off does
        // not switch the label off directly. ScreenFollow sees that its target is inactive and
        // hides it.
        var label = UiBuilder.Child(canvas, "LevelEditorIndicatorLabel", Vector2.Zero, Vector2.Zero, new Vector2(150, 44));
        UiBuilder.AddImage(label, new Color(purple.R, purple.G, purple.B, 0.96f), roundedPanel: true).RaycastTarget = false;
        var icon = UiBuilder.Child(label, "Icon", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(38, 38));
        icon.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(24, 0);
        icon.AddComponent<Image>().Sprite = LevelCreatorArt.EditorBadge;
        var text = UiBuilder.Child(label, "Text", new Vector2(0.3f, 0f), Vector2.One, Vector2.Zero);
        UiBuilder.AddLabel(text, "EDITOR", 22, Color.White).RaycastTarget = false;
        var follow = label.AddComponent<ScreenFollow>();
        follow.target = marker.Transform;
        // Clears the badge: its centre is at 4.2 and the head reaches up to about 4.2 + 0.9 + 0.25
        // = 5.35, so a label at 6.4 stands above it.
        follow.offset = new Vector3(0f, 6.4f, 0f);
        return marker;
    }

    /// <summary>
    /// The level editor's workshop node: a hexagonal dock with a crane over a slide piece, grey with a padlock
    /// until the editor is unlocked. It comes last in world 4's list, so the levels keep their numbers.
    /// </summary>
    private static WorldArenaNode ArenaNode(SceneObject parent, SceneObject labels)
    {
        var nodeObject = Child(parent, "LevelEditorNode");
        // Set as a map position after parenting, not relative to an island's centre, so the node
        // stands by world 1 although its parent is the last world's root.
        nodeObject.Transform.Position = ArenaPosition;
        MenuMeshes.Part(nodeObject, "Dock", DecorMeshes.Cylinder(2.3f, 2.1f, 0.6f, 6), new Color(0.55f, 0.4f, 0.28f, 1f), Vector3.Zero);

        var geometryObject = Child(nodeObject, "Geometry");
        var geometry = geometryObject.AddComponent<WorldLevelNodeGeometry>();
        var top = DecorMeshes.Cylinder(2f, 1.9f, 0.25f, 6);
        var open = MenuMeshes.Part(geometryObject, "Unlocked", top, new Color(0.6f, 0.38f, 0.95f, 1f), new Vector3(0f, 0.55f, 0f));
        var slide = new Color(0.25f, 0.82f, 0.95f, 1f);
        // The crane's boxes are sized to meet. The tower is 3.2 high and ends at the arm, the arm
        // spans x from -1.3 to 1.1 and so covers both tower and cable, and the cable hangs from
        // 3.2 down to 2.0, where the piece begins.
        MenuMeshes.Part(open, "Tower", DecorMeshes.Box(new Vector3(0.35f, 3.2f, 0.35f)), Color.White, new Vector3(-1.1f, 1.6f, 0.6f));
        MenuMeshes.Part(open, "Arm", DecorMeshes.Box(new Vector3(2.4f, 0.25f, 0.25f)), new Color(1f, 0.8f, 0.1f, 1f), new Vector3(-0.1f, 3.2f, 0.6f));
        MenuMeshes.Part(open, "Cable", DecorMeshes.Box(new Vector3(0.06f, 1.2f, 0.06f)), new Color(0.2f, 0.2f, 0.25f, 1f), new Vector3(0.9f, 2.6f, 0.6f));
        MenuMeshes.Part(open, "Piece", DecorMeshes.Box(new Vector3(1.1f, 0.25f, 0.7f)), slide, new Vector3(0.9f, 1.9f, 0.6f));
        MenuMeshes.Part(open, "Ramp", DecorMeshes.Box(new Vector3(2.6f, 0.25f, 0.9f)), slide, new Vector3(0.2f, 0.55f, -0.7f))
            .Transform.LocalRotation = MathX.Euler(0f, 0f, 14f);
        // Both tops stand in the same place, so only one may show at a time. They start inactive,
        // and Refresh is called once both references are set.
        open.SetActive(false);
        var closed = MenuMeshes.Part(geometryObject, "Locked", top, new Color(0.5f, 0.55f, 0.62f, 1f), new Vector3(0f, 0.55f, 0f));
        MenuMeshes.Part(closed, "Lock", DecorMeshes.Box(new Vector3(0.9f, 0.8f, 0.35f)), new Color(0.3f, 0.32f, 0.4f, 1f), new Vector3(0f, 0.65f, 0f));
        MenuMeshes.Part(closed, "Shackle", MenuMeshes.Torus(0.32f, 0.09f, 10, 4), new Color(0.3f, 0.32f, 0.4f, 1f), new Vector3(0f, 1.1f, 0f))
            .Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
        closed.SetActive(false);
        geometry.nodeUnlocked = open;
        geometry.nodeLocked = closed;
        geometry.Refresh();

        // The ring hangs on the node and not on Geometry, so it is separate from whichever top is
        // showing.
        var ringObject = Child(nodeObject, "GlowRing");
        var ringRenderer = MenuMeshes.Part(ringObject, "Ring", MenuMeshes.Torus(2.6f, 0.14f, 24, 4), new Color(1f, 0.95f, 0.45f, 1f), new Vector3(0f, 0.3f, 0f)).GetComponent<MeshRenderer>()!;
        var ring = ringObject.AddComponent<GlowRingAnimation>();
        ring.meshRenderer = ringRenderer;
        ring.Animation = 0f;

        var node = nodeObject.AddComponent<WorldArenaNode>();
        node.GeometryObject = geometry;
        node.NewLevelEffect = ring;
        node.SelectedScale = 1.15f;

        var label = UiBuilder.Child(labels, "LevelEditorLabel", Vector2.Zero, Vector2.Zero, new Vector2(190, 40));
        UiBuilder.AddImage(label, new Color(0.04f, 0.2f, 0.45f, 0.85f), roundedPanel: true).RaycastTarget = false;
        var text = UiBuilder.Child(label, "Text", Vector2.Zero, Vector2.One, Vector2.Zero);
        UiBuilder.AddText(text, "LEVEL EDITOR", 22, Color.White).RaycastTarget = false;
        var follow = label.AddComponent<ScreenFollow>();
        follow.target = nodeObject.Transform;
        follow.offset = new Vector3(0f, 0.3f, -3.2f);
        return node;
    }

    /// <summary>
    /// Builds one island; world counts from 1. The nodes go into the container in level order, so
    /// index i holds level (world - 1) * 12 + i + 1.
    /// </summary>
    public static void BuildWorld(int world)
    {
        var root = MenuScenes.Root("Level_selection_world" + world);
        var style = WorldStyles.For(world);
        var container = root.AddComponent<LevelNodesContainer>();
        float zBase = (world - 1) * WorldSpacing;
        // The island's centre is halfway between its first and last node: for world 2, nodes 13
        // and 24 stand at z = 76 and z = 142, and the centre is at z = 109.
        var centre = new Vector3(0f, -0.5f, zBase + 4f + NodeSpacing * (NodesPerWorld - 1) * 0.5f);

        // The island: shore, ground, and a path of stepping stones from node to node.
        var shoreColour = world switch { 3 => new Color(0.8f, 0.9f, 1f, 1f), 4 => new Color(0.45f, 0.3f, 0.3f, 1f), _ => new Color(0.98f, 0.9f, 0.65f, 1f) };
        MenuMeshes.Part(root, "Shore", DecorMeshes.Cylinder(36f, 34f, 0.6f, 28), shoreColour, centre, new Vector3(1f, 1f, 1.05f));
        // World 1 has its own sand colour here; the other worlds take the ground colour from their
        // style.
        var ground = world == 1 ? new Color(0.98f, 0.8f, 0.45f, 1f) : style.Ground;
        MenuMeshes.Part(root, "Ground", DecorMeshes.Cylinder(31f, 28f, 1f, 28), ground, centre, new Vector3(1f, 1f, 1.05f));
        var stone = DecorMeshes.Cylinder(0.5f, 0.5f, 0.2f, 8);
        var stoneColour = world switch
        {
            1 => new Color(1f, 0.45f, 0.35f, 1f),
            2 => new Color(0.98f, 0.82f, 0.3f, 1f),
            3 => new Color(0.35f, 0.6f, 1f, 1f),
            _ => new Color(1f, 0.55f, 0.15f, 1f),
        };
        // Each world also lays the stones that lead to the next world's first node. From level 12
        // at x = 5, z = 70 to level 13 at x = 0, z = 76, the four stones stand at x = 4, 3, 2 and
        // 1.
        for (int level = (world - 1) * NodesPerWorld + 1; level <= world * NodesPerWorld; level++)
        {
            var from = NodePosition(level);
            var to = NodePosition(Math.Min(level + 1, ContentIds.WorldCount * NodesPerWorld));
            // The map's last level has no successor, so it gets no stones.
            if (level == ContentIds.WorldCount * NodesPerWorld) break;
            for (int s = 1; s < 5; s++)
            {
                var p = Vector3.Lerp(from, to, s / 5f);
                MenuMeshes.Part(root, "Stone", stone, stoneColour, new Vector3(p.X, 0.5f, p.Z));
            }
        }
        Decor(root, world, style, centre);

        var nodes = new List<WorldNode>();
        for (int i = 0; i < NodesPerWorld; i++) nodes.Add(Node(root, (world - 1) * NodesPerWorld + i + 1, style));
        // The list is copied into the container, and the labels below loop over the local list.
        // The workshop node, added to the container later, therefore gets a name label from
        // ArenaNode and no number.
        container.levelNodes.AddRange(nodes);

        // Each node's number, kept on the screen just in front of it.
        var labels = UiBuilder.ScreenCanvas("NodeLabels", 4);
        labels.Transform.SetParent(root.Transform, false);
        foreach (var node in nodes)
        {
            // On a navy badge: readable over snow and sand, and over a neighbour where nodes crowd.
            var label = UiBuilder.Child(labels, "Number", Vector2.Zero, Vector2.Zero, new Vector2(52, 32));
            // The badge, the shadow and the number all switch RaycastTarget off, so a label lying
            // over a node does not catch the pointer itself.
            UiBuilder.AddImage(label, new Color(0.04f, 0.16f, 0.38f, 0.96f), roundedPanel: true).RaycastTarget = false;
            var shadow = UiBuilder.Child(label, "Shadow", Vector2.Zero, Vector2.One, Vector2.Zero);
            shadow.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(1f, -1.5f);
            UiBuilder.AddText(shadow, "", 22, new Color(0.02f, 0.05f, 0.15f, 0.8f)).RaycastTarget = false;
            var front = UiBuilder.Child(label, "Text", Vector2.Zero, Vector2.One, Vector2.Zero);
            var text = UiBuilder.AddText(front, "", 22, Color.White);
            text.RaycastTarget = false;
            // Both texts start empty. The node only needs to know the front one, because
            // NumberShadow copies whatever is written there to the shadow.
            node.IndexText = text;
            front.AddComponent<NumberShadow>().shadow = shadow.GetComponent<Text>();
            var follow = label.AddComponent<ScreenFollow>();
            follow.target = node.Transform;
            follow.offset = new Vector3(0f, 0.3f, -2.4f);
        }
        // Must come after the AddRange, so that the workshop takes index 12 and the levels keep 0
        // to 11. It exists only once the last world is built, although it stands on world 1's
        // island, where Decor keeps room for it.
        if (world == ContentIds.WorldCount) container.levelNodes.Add(ArenaNode(root, labels));
    }

    /// <summary>
    /// Makes one level node: a fixed pedestal, six exchangeable tops, a row of three stars and a
    /// glow ring. The parts are wired into their own components first and those are then handed to
    /// the WorldLevelNode.
    /// </summary>
    private static WorldLevelNode Node(SceneObject parent, int level, WorldStyles.Style style)
    {
        var nodeObject = Child(parent, "Node " + level);
        nodeObject.Transform.Position = NodePosition(level);
        MenuMeshes.Part(nodeObject, "Pedestal", DecorMeshes.Cylinder(1.5f, 1.35f, 0.5f, 16), Color.White, Vector3.Zero);

        var geometryObject = Child(nodeObject, "Geometry");
        var geometry = geometryObject.AddComponent<WorldLevelNodeGeometry>();
        var disc = DecorMeshes.Cylinder(1.2f, 1.1f, 0.25f, 16);
        // Makes one top, switched off. All six share one mesh and one position, so two active at
        // once would lie inside each other.
        SceneObject Top(string name, Color colour)
        {
            var top = MenuMeshes.Part(geometryObject, name, disc, colour, new Vector3(0f, 0.5f, 0f));
            top.SetActive(false);
            return top;
        }
        geometry.nodeUnlocked = Top("Unlocked", style.Slide);
        geometry.node1Star = Top("Bronze", new Color(0.85f, 0.5f, 0.22f, 1f));
        geometry.node2Stars = Top("Silver", new Color(0.82f, 0.87f, 0.95f, 1f));
        geometry.node3Stars = Top("Gold", new Color(1f, 0.8f, 0.1f, 1f));
        geometry.nodeLocked = Top("Locked", new Color(0.5f, 0.55f, 0.62f, 1f));
        // Lock and shackle are children of the locked top, so they appear and vanish with it.
        MenuMeshes.Part(geometry.nodeLocked, "Lock", DecorMeshes.Box(new Vector3(0.8f, 0.7f, 0.3f)), new Color(0.3f, 0.32f, 0.4f, 1f), new Vector3(0f, 0.6f, 0f));
        MenuMeshes.Part(geometry.nodeLocked, "Shackle", MenuMeshes.Torus(0.28f, 0.08f, 10, 4), new Color(0.3f, 0.32f, 0.4f, 1f), new Vector3(0f, 1.0f, 0f))
            .Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
        geometry.nodeStargated = Top("Starlocked", new Color(0.6f, 0.38f, 0.95f, 1f));
        // Called after all six tops are assigned, so none of the references is still missing when
        // it runs.
        geometry.Refresh();

        var starsObject = Child(nodeObject, "Stars");
        var stars = starsObject.AddComponent<WorldLevelNodeStars>();
        var starMesh = MenuMeshes.Star(0.6f, 0.08f);
        var row = new WorldLevelNodeStar[3];
        for (int s = 0; s < 3; s++)
        {
            var starObject = Child(starsObject, "Star" + s);
            // Puts the stars at x = -1.2, 0 and 1.2 with the middle one 0.3 higher. The 50 degree
            // tilt below nearly matches the camera's pitch of 49.
            starObject.Transform.LocalPosition = new Vector3((s - 1) * 1.2f, s == 1 ? 2.1f : 1.8f, -1.2f);
            starObject.Transform.LocalRotation = MathX.Euler(50f, 0f, 0f);
            var star = starObject.AddComponent<WorldLevelNodeStar>();
            star.ImageOn = MenuMeshes.Part(starObject, "On", starMesh, new Color(1f, 0.85f, 0.1f, 1f), Vector3.Zero);
            star.ImageOff = MenuMeshes.Part(starObject, "Off", starMesh, new Color(0.25f, 0.3f, 0.45f, 1f), Vector3.Zero, new Vector3(0.8f));
            row[s] = star;
        }
        stars.StarObjects = row;
        // The whole row starts hidden; the node gets the stars component and with it the means to
        // show them.
        starsObject.SetActive(false);

        var ringObject = Child(nodeObject, "GlowRing");
        var ringRenderer = MenuMeshes.Part(ringObject, "Ring", MenuMeshes.Torus(1.9f, 0.14f, 24, 4), new Color(1f, 0.95f, 0.45f, 1f), new Vector3(0f, 0.3f, 0f)).GetComponent<MeshRenderer>()!;
        var ring = ringObject.AddComponent<GlowRingAnimation>();
        ring.meshRenderer = ringRenderer;
        ring.Animation = 0f;

        var node = nodeObject.AddComponent<WorldLevelNode>();
        node.GeometryObject = geometry;
        node.StarsObject = stars;
        node.NewLevelEffect = ring;
        node.SelectedScale = 1.25f;
        return node;
    }

    /// <summary>Each world's scenery: palms and beach huts, jungle and falls, snowy pines and ice, volcanoes and lava.</summary>
    private static void Decor(SceneObject root, int world, WorldStyles.Style style, Vector3 centre)
    {
        // The seed depends only on the world, so an island gets the same scenery each time it is
        // built. An extra or missing draw anywhere below shifts all the pieces that follow.
        var random = new Random(world * 31);
        // Draws points in a 56 by 60 box around the centre until one is within 28 of the centre,
        // at least 4.5 from each node of this world and, in world 1, at least 6 from the workshop.
        // It only returns on success, so the clearances must leave free ground.
        Vector3 Spot()
        {
            while (true)
            {
                var p = centre + new Vector3(((float)random.NextDouble() - 0.5f) * 56f, 0.5f, ((float)random.NextDouble() - 0.5f) * 60f);
                bool nearPath = world == 1 && Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(ArenaPosition.X, ArenaPosition.Z)) < 6f;
                // Only nodes are tested, not stones, but that also covers the path between them.
                // Neighbours are about 7.8 apart, so the point halfway is 3.9 from both, and
                // scenery stays at least about 2.2 to the side of it.
                for (int level = (world - 1) * NodesPerWorld + 1; level <= world * NodesPerWorld && !nearPath; level++)
                    nearPath = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(NodePosition(level).X, NodePosition(level).Z)) < 4.5f;
                if (!nearPath && Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(centre.X, centre.Z)) < 28f) return p;
            }
        }
        var trunk = DecorMeshes.Cylinder(0.35f, 0.22f, 7f, 6);
        for (int i = 0; i < 18; i++)
        {
            var at = Spot();
            // Size runs from 0.6 to 1. The yaw is drawn for each piece, even for kinds that don't
            // use it, so the kind of a piece does not alter the random sequence.
            float s = 0.6f + (float)random.NextDouble() * 0.4f;
            var yaw = MathX.Euler(0f, (float)random.NextDouble() * 360f, 0f);
            switch (world)
            {
                case 1:
                    // Trunk and crown are separate meshes for their separate colours; they need
                    // the same position, scale and yaw to fit together.
                    MenuMeshes.Part(root, "Trunk", trunk, style.DecorB, at, Vector3.One * s).Transform.LocalRotation = yaw;
                    MenuMeshes.Part(root, "Palm", DecorMeshes.Palm(), style.DecorA, at, Vector3.One * s).Transform.LocalRotation = yaw;
                    break;
                case 2:
                    if (i % 2 == 0) MenuMeshes.Part(root, "Tree", DecorMeshes.Pine(), style.DecorA, at, Vector3.One * s * 1.3f);
                    else
                    {
                        MenuMeshes.Part(root, "Trunk", trunk, new Color(0.45f, 0.32f, 0.2f, 1f), at, Vector3.One * s).Transform.LocalRotation = yaw;
                        MenuMeshes.Part(root, "Palm", DecorMeshes.Palm(), new Color(0.3f, 0.75f, 0.25f, 1f), at, Vector3.One * s).Transform.LocalRotation = yaw;
                    }
                    break;
                case 3:
                    // Every third piece is ice, which makes 6 of the 18; the other 12 are pines.
                    if (i % 3 == 0) MenuMeshes.Part(root, "Ice", DecorMeshes.Cylinder(1.2f, 0f, 4.5f, 5), style.DecorA, at, Vector3.One * s);
                    else
                    {
                        MenuMeshes.Part(root, "Pine", DecorMeshes.Pine(), style.DecorB, at, Vector3.One * s * 1.2f);
                        // The cap's height is multiplied by the same s as the tree, so it stays at
                        // the top: 4.4 up at s = 1, 2.64 at s = 0.6.
                        MenuMeshes.Part(root, "Snow", DecorMeshes.Cylinder(0.9f, 0f, 1.6f, 6), Color.White, at + new Vector3(0f, 4.4f * s, 0f), Vector3.One * s);
                    }
                    break;
                default:
                    if (i % 3 == 0) MenuMeshes.Part(root, "Rock", DecorMeshes.Rock(), style.DecorB, at, Vector3.One * s * 1.6f);
                    else MenuMeshes.Part(root, "Lava", DecorMeshes.Cylinder(1.6f, 1.4f, 0.3f, 10), style.DecorA, at + new Vector3(0f, 0.05f, 0f), new Vector3(s * 1.4f, 1f, s * 1.4f));
                    break;
            }
        }
        // A landmark at the island's far side: a slide tower, a waterfall cliff, an ice peak, a volcano.
        var far = centre + new Vector3(world % 2 == 0 ? 23f : -23f, 0.5f, 12f);
        switch (world)
        {
            case 1:
                MenuMeshes.Part(root, "Tower", DecorMeshes.Cylinder(1f, 1f, 10f, 10), Color.White, far);
                MenuMeshes.Part(root, "Slide", DecorMeshes.Box(new Vector3(2f, 0.6f, 14f)), style.Slide, far + new Vector3(0f, 5f, -6f)).Transform.LocalRotation = MathX.Euler(-38f, 0f, 0f);
                break;
            case 2:
                MenuMeshes.Part(root, "Cliff", DecorMeshes.Box(new Vector3(12f, 12f, 6f)), style.DecorB, far);
                // The cliff is 6 deep, so its front face is at -3. A sheet 0.4 thick centred at
                // -3.1 stands out 0.3 in front of it and is not swallowed by the rock.
                MenuMeshes.Part(root, "Falls", DecorMeshes.Box(new Vector3(4f, 11.5f, 0.4f)), new Color(0.55f, 0.9f, 1f, 1f), far + new Vector3(0f, 0f, -3.1f));
                break;
            case 3:
                MenuMeshes.Part(root, "Peak", DecorMeshes.Cylinder(9f, 0f, 14f, 7), new Color(0.85f, 0.92f, 1f, 1f), far);
                break;
            default:
                MenuMeshes.Part(root, "Volcano", DecorMeshes.Cylinder(11f, 3f, 11f, 10), new Color(0.35f, 0.25f, 0.25f, 1f), far);
                // Lies at the volcano's own height of 11, just inside its top radius of 3.
                MenuMeshes.Part(root, "Crater", DecorMeshes.Cylinder(2.8f, 2.8f, 0.3f, 10), style.DecorA, far + new Vector3(0f, 11f, 0f));
                break;
        }
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        return obj;
    }
}

/// <summary>Turns slowly about the up axis.</summary>
public sealed class Spin : Component
{
    public float degreesPerSecond = 90f;

    /// <summary>
    /// Scaled by the frame time, so the speed does not depend on the frame rate: 90 degrees a
    /// second is a full turn in 4 seconds. The step is multiplied on the right, which turns the
    /// object about its own Y axis even when it is tilted.
    /// </summary>
    protected override void OnFrame() => Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesPerSecond * MathF.PI / 180f * Time.DeltaTime);
}

/// <summary>Keeps a screen label over a point of the 3D scene (hidden while the point is behind the camera or its object inactive).</summary>
public sealed class ScreenFollow : Component
{
    /// <summary>
    /// Without a target the label is left as it is, neither moved nor hidden.
    /// </summary>
    public Transform? target;
    public Vector3 offset;
    private RectTransform? rect;
    private Canvas? canvas;

    protected override void OnLateFrame()
    {
        rect ??= GetComponent<RectTransform>();
        // Looks only at the direct parent, so the label must be an immediate child of its canvas.
        // With no canvas found, the scale below falls back to 1.
        canvas ??= Object.Transform.Parent?.Object.GetComponent<Canvas>();
        var camera = Camera.Main;
        if (rect == null || target == null || camera == null) return;
        var screen = camera.WorldToScreenPoint(target.Position + offset);
        bool visible = target.Object.ActiveInHierarchy && screen.Z > 0f;
        // Hiding by zero scale leaves the label's object active, so this component keeps running
        // and can show it again when the target returns.
        var scaleNow = visible ? Vector3.One : Vector3.Zero;
        if (rect.LocalScale != scaleNow) rect.LocalScale = scaleNow;
        // Screen points are in pixels and the layout in canvas units: at a scale of 2, pixel (800,
        // 600) becomes (400, 300).
        float scale = canvas?.ScaleFactor ?? 1f;
        // Only a real move touches the layout: a still camera leaves the canvas untouched.
        var at = new Vector2(screen.X, screen.Y) / (scale > 0f ? scale : 1f);
        // The distance is squared, so 0.01 means a move of more than 0.1 canvas units. The
        // position is kept up to date while the label is hidden too.
        if (Vector2.DistanceSquared(at, rect.AnchoredPosition) > 0.01f) rect.AnchoredPosition = at;
    }
}

/// <summary>Keeps a label's shadow text the same as the label.</summary>
public sealed class NumberShadow : Component
{
    /// <summary>
    /// The copy to write to; the source is the Text on this component's own object, so this must be
    /// added to the front label and not to the shadow.
    /// </summary>
    public Text? shadow;
    private Text? text;

    protected override void OnLateFrame()
    {
        text ??= GetComponent<Text>();
        // Compares first, so an unchanged number causes no write to the shadow.
        if (text != null && shadow != null && shadow.Value != text.Value) shadow.Value = text.Value;
    }
}

/// <summary>Dresses the map's avatar as the player's selected character on the selected ride.</summary>
public sealed class AvatarRiderSync : Component
{
    public Game.Screens.Menu.MenuRider? rider;

    /// <summary>
    /// Reads the saved selections each time the component is enabled. It does not watch them in
    /// between, so a choice made while the avatar is enabled is not picked up here.
    /// </summary>
    protected override void OnEnabled()
    {
        var save = Game.Core.GameController.PlayerData;
        rider?.InitByIds(save.CharacterSkinSelections.GetSelectedIdentifier(), save.RideSkinSelections.GetSelectedIdentifier());
    }
}
