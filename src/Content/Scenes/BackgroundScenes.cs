using System.Numerics;
using Content.Tracks;
using Engine.Core;
using Engine.Rendering;
using Game.Core;
using Game.Core.Identifiers;
using Game.Core.Scenes;
using Game.Race.Cameras.Background;
using Game.Race.Tracks.WorldContent;

namespace Content.Scenes;

/// <summary>
/// The race backgrounds "GameBackground_World_{n}" (and their "_lowend" forms with less decor): the ground and
/// the near scenery along the course under the foreground lighting, and a repeating far layer (ridges, far
/// trees or rocks, clouds, the sun) drawn first by a parallax camera under the background lighting.
/// </summary>
public static class BackgroundScenes
{
    public const float CourseStart = -80f, CourseEnd = 900f;

    /// <summary>
    /// How far the ground (and the sea or lava beside it) runs on past the course's own, which ends 200 past either end
    /// of the course: the level editor's camera, at its widest zoom on an ultra-wide window over either end of the
    /// building area, still sees ground.
    /// </summary>
    public const float GroundMargin = 1000f;

    public static void Register()
    {
        for (int world = 1; world <= ContentIds.WorldCount; world++)
        {
            foreach (bool lowEnd in new[] { false, true })
            {
                int w = world;
                bool low = lowEnd;
                SceneCatalog.Register(IngameBackgroundLoader.SceneNameFor(w, low), _ => Build(w, low));
            }
        }
    }

    private static readonly Dictionary<(int, bool), Mesh[]> Scenery = new();
    private static readonly Dictionary<(int, bool), Mesh[]> FarScenery = new();
    private static readonly Dictionary<bool, Mesh> Skylines = new();

    /// <summary>Width of one background tile, in background units.</summary>
    public const float TileWidth = 600f;

    private static Material Sky(string name, Color top, Color horizon)
    {
        var sky = new Material(Shader.Unlit) { name = name };
        sky.SetColor("_TopColor", top);
        sky.SetColor("_HorizonColor", horizon);
        sky.SetColor("_BottomColor", horizon);
        return sky;
    }

    private static LightProbes Probes(SceneObject parent, string name, Color fog, float start, float end, Material? sky, bool enabled)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        var probes = obj.AddComponent<LightProbes>();
        probes.IsFogEnabled = true;
        probes.FogMode = FogMode.Linear;
        probes.FogColor = fog;
        probes.FogStartDistance = start;
        probes.FogEndDistance = end;
        probes.Skybox = sky;
        probes.Enabled = enabled;
        return probes;
    }

    /// <summary>Frames after which a frame-clocked host lands the scenery meshes made on a worker (waiting for them if they still run).</summary>
    private const int MeshFrames = 45;

    private static Mesh[] SceneryOf(int world, bool lowEnd)
    {
        lock (Scenery)
        {
            if (!Scenery.TryGetValue((world, lowEnd), out var mesh)) Scenery[(world, lowEnd)] = mesh = BuildScenery(world, lowEnd);
            return mesh;
        }
    }

    private static Mesh[] FarSceneryOf(int world, bool lowEnd)
    {
        lock (FarScenery)
        {
            if (!FarScenery.TryGetValue((world, lowEnd), out var mesh)) FarScenery[(world, lowEnd)] = mesh = BuildFarScenery(world, lowEnd);
            return mesh;
        }
    }

    private static bool MeshesMade(int world, bool lowEnd)
    {
        lock (Scenery) lock (FarScenery) return Scenery.ContainsKey((world, lowEnd)) && FarScenery.ContainsKey((world, lowEnd));
    }

    /// <summary>
    /// Builds the scene once its scenery meshes are made: the first load of a world in the run makes them on a
    /// worker (they are the process's, shared by later loads) while the loading screen shows.
    /// </summary>
    private static System.Collections.IEnumerable Build(int world, bool lowEnd)
    {
        if (!MeshesMade(world, lowEnd))
        {
            // The near and the far scenery are made side by side, on two workers; both land at the same frame.
            var near = WorkerThread.Run(() => SceneryOf(world, lowEnd), MeshFrames);
            var far = WorkerThread.Run(() => FarSceneryOf(world, lowEnd), MeshFrames);
            yield return near;
            yield return far;
        }
        BuildScene(world, lowEnd);
    }

    private static void BuildScene(int world, bool lowEnd)
    {
        var style = WorldStyles.For(world);
        var root = new SceneObject(IngameBackgroundLoader.SceneNameFor(world, lowEnd));
        root.AddComponent<SceneContainerObject>().startingSceneName = root.Name;
        RenderSettings.ambientLight = Color.Lerp(style.SkyHorizon, Color.White, 0.3f) * 0.55f;

        // Foreground: the ground under the slide and the near scenery, lit by the foreground set; the scenery in
        // pieces along the course, so that the camera draws only the pieces it sees.
        var near = new SceneObject("Scenery");
        near.Transform.SetParent(root.Transform, false);
        var sceneryMaterial = new Material(Shader.Lit) { name = style.Name + " Scenery", color = Color.White };
        foreach (var piece in SceneryOf(world, lowEnd))
        {
            var part = new SceneObject(piece.name);
            part.Transform.SetParent(near.Transform, false);
            part.AddComponent<MeshFilter>().sharedMesh = piece;
            part.AddComponent<MeshRenderer>().SharedMaterial = sceneryMaterial;
        }

        // Lighting: the foreground set is in force; the background camera swaps in its own set while it draws.
        var lighting = new SceneObject("Lighting");
        lighting.Transform.SetParent(root.Transform, false);
        var sky = Sky(style.Name + " Sky", style.SkyTop, style.SkyHorizon);
        var foreground = Probes(lighting, "ForegroundProbes", style.Fog, 140f, 520f, sky, true);
        var background = Probes(lighting, "BackgroundProbes", Color.Lerp(style.Fog, style.SkyHorizon, 0.6f), 180f, 1100f, sky, false);
        background.GlobalColor = Color.Lerp(Color.White, style.SkyHorizon, 0.25f);
        var editor = Probes(lighting, "EditorBGProbes", new Color(0.8f, 0.85f, 0.9f), 120f, 700f, Sky("Editor Sky", new Color(0.55f, 0.6f, 0.7f), new Color(0.85f, 0.88f, 0.92f)), false);
        editor.GlobalColor = new Color(0.85f, 0.85f, 0.9f);
        if (world == 4)
        {
            // The lagoon glows hotter towards the volcano at the far end of the course.
            var fader = foreground.Object.AddComponent<LightProbeFader>();
            fader.Bands = new[]
            {
                Band(lighting, "Band Start", CourseStart, Color.White, style.Fog, 140f, 520f),
                Band(lighting, "Band End", CourseEnd, new Color(1f, 0.86f, 0.78f), new Color(0.75f, 0.32f, 0.22f), 110f, 440f),
            };
        }

        // Background: repeating tiles of far scenery, drawn first by a camera that follows the race camera with parallax.
        int layer = GameLayers.Background;
        var far = new SceneObject("Background") { Layer = layer };
        far.Transform.SetParent(root.Transform, false);
        var controller = far.AddComponent<BackgroundController>();
        var cameraObject = new SceneObject("BackgroundCamera") { Layer = layer };
        cameraObject.Transform.SetParent(far.Transform, false);
        var camera = cameraObject.AddComponent<Camera>();
        camera.depth = -10f;
        camera.clearFlags = CameraClearFlags.Skybox;
        camera.cullingMask = 1 << layer;
        camera.nearClipPlane = 1f;
        camera.farClipPlane = 2500f;
        camera.fieldOfView = 50f;
        var backgroundCamera = cameraObject.AddComponent<BackgroundCamera>();
        backgroundCamera.cameraComponent = camera;
        backgroundCamera.MovementRatio = new Vector3(0.3f, 0.45f, 1f);
        backgroundCamera.Offset = new Vector3(0f, 0f, 0f);
        backgroundCamera.FOVModifier = 0.5f;
        backgroundCamera.BackgroundProbes = background;
        backgroundCamera.ForegroundProbes = foreground;
        backgroundCamera.EditorBGProbes = editor;
        cameraObject.Transform.LocalPosition = new Vector3(0f, 12f, -20f);
        if (world == 3) AddSkylineTurntable(cameraObject, backgroundCamera, lowEnd);
        if (world == 4)
        {
            // The lagoon's sky is a painted backdrop of smoke and glow; the far layer is drawn over it.
            camera.clearFlags = CameraClearFlags.Depth;
            cameraObject.AddComponent<Backdrop>().Texture = LavaSky;
        }

        controller.BackgroundCamera = backgroundCamera;
        controller.TileCount = 3;
        controller.BackgroundSegmentTemplate = Tile(far, world, lowEnd);
        controller.lightprobeSettings = new[]
        {
            new BackgroundController.LightprobeSettings
            {
                probe = background,
                shadingSettings = new[]
                {
                    new BackgroundController.LightprobeShadingSettings { type = ShadingType.Default, color = background.GlobalColor, skybox = sky },
                    new BackgroundController.LightprobeShadingSettings { type = ShadingType.NEON, color = new Color(0.7f, 0.55f, 1f), skybox = Sky("Neon Sky", new Color(0.08f, 0.02f, 0.2f), new Color(0.55f, 0.15f, 0.6f)) },
                    new BackgroundController.LightprobeShadingSettings { type = ShadingType.Christmas, color = new Color(0.92f, 0.96f, 1f), skybox = Sky("Winter Sky", new Color(0.35f, 0.45f, 0.7f), new Color(0.9f, 0.93f, 1f)) },
                },
            },
        };
    }

    /// <summary>The lagoon's sky: dark smoke above, a glowing haze at the horizon, streaks of ash between.</summary>
    private static readonly Lazy<Texture2D> LavaSkyTexture = new(() => WorldStyles.MakeTexture("Lava Sky", 64, 128, (u, v) =>
    {
        var top = new Color(0.16f, 0.07f, 0.09f);
        var horizon = new Color(0.95f, 0.42f, 0.2f);
        float t = MathF.Pow(Math.Clamp(v, 0f, 1f), 1.6f);
        float streak = 0.08f * MathF.Sin(u * MathF.Tau * 3f + v * 19f) * (1f - t);
        return Color.Lerp(horizon, top, Math.Clamp(t + streak, 0f, 1f));
    }));

    private static Texture2D LavaSky => LavaSkyTexture.Value;

    // A ring of far peaks round the background camera that turns like a turntable as the camera moves on, so
    // the skyline wheels slowly past behind the parallax layer.
    private static void AddSkylineTurntable(SceneObject cameraObject, BackgroundCamera backgroundCamera, bool lowEnd)
    {
        var ring = new SceneObject("SkylineTurntable") { Layer = GameLayers.Background };
        ring.Transform.SetParent(cameraObject.Transform, false);
        var turntable = ring.AddComponent<BackgroundTurntable>();
        turntable.Target = backgroundCamera.Transform;
        turntable.Radius = 900f;
        turntable.Multiplier = 1f;
        turntable.StartPosition = 0f;
        Mesh mesh;
        lock (Skylines)
            if (!Skylines.TryGetValue(lowEnd, out mesh!)) Skylines[lowEnd] = mesh = BuildSkyline(lowEnd);
        var peaks = new SceneObject("Peaks") { Layer = GameLayers.Background };
        peaks.Transform.SetParent(ring.Transform, false);
        peaks.AddComponent<MeshFilter>().sharedMesh = mesh;
        peaks.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Lit) { name = "Skyline", color = Color.White };
    }

    private static Mesh BuildSkyline(bool lowEnd)
    {
        var random = new Random(3031);
        var parts = new List<CombineInstance>();
        int count = lowEnd ? 16 : 36;
        for (int i = 0; i < count; i++)
        {
            float angle = MathF.Tau * (i + (float)random.NextDouble() * 0.6f) / count;
            float radius = 650f + (float)random.NextDouble() * 200f;
            float height = 160f + (float)random.NextDouble() * 180f;
            var at = new Vector3(MathF.Sin(angle) * radius, -30f, MathF.Cos(angle) * radius);
            var rock = Color.Lerp(new Color(0.42f, 0.5f, 0.66f), new Color(0.6f, 0.66f, 0.8f), (float)random.NextDouble());
            parts.Add(new CombineInstance(Tinted(DecorMeshes.Cylinder(height * 0.55f, 0f, height, 6), rock), Matrix4x4.CreateTranslation(at)));
            // A snow cap on the upper third.
            parts.Add(new CombineInstance(Tinted(DecorMeshes.Cylinder(height * 0.19f, 0f, height * 0.34f, 6), new Color(0.96f, 0.97f, 1f)),
                Matrix4x4.CreateTranslation(at + new Vector3(0f, height * 0.66f, 0f))));
        }
        var mesh = new Mesh("Skyline");
        mesh.CombineMeshes(parts.ToArray());
        return mesh;
    }

    private static LightProbeFader.LightProbeBand Band(SceneObject parent, string name, float x, Color global, Color fog, float start, float end)
    {
        var marker = new SceneObject(name);
        marker.Transform.SetParent(parent.Transform, false);
        marker.Transform.Position = new Vector3(x, 0f, 0f);
        return new LightProbeFader.LightProbeBand { GlobalColor = global, FogColor = fog, FogStartDistance = start, FogEndDistance = end, FogDensity = 0.01f, Weight = marker.Transform };
    }

    /// <summary>The tile template: far ridges, a band of far scenery and clouds; a sun or a moon by the ride's shading.</summary>
    private static BackgroundSegment Tile(SceneObject parent, int world, bool lowEnd)
    {
        int layer = GameLayers.Background;
        var style = WorldStyles.For(world);
        var tile = new SceneObject("Tile") { Layer = layer };
        tile.Transform.SetParent(parent.Transform, false);
        var segment = tile.AddComponent<BackgroundSegment>();
        Transform Marker(string name, float x)
        {
            var m = new SceneObject(name) { Layer = layer };
            m.Transform.SetParent(tile.Transform, false);
            m.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            return m.Transform;
        }
        segment.start = Marker("Start", -TileWidth * 0.5f);
        segment.end = Marker("End", TileWidth * 0.5f);
        segment.trackSpaceOrigin = Marker("TrackSpaceOrigin", -TileWidth * 0.5f);

        // The far scenery in pieces across the tile, so that the camera draws only the pieces it sees.
        var farMaterial = new Material(Shader.Lit) { name = style.Name + " Far", color = Color.White };
        var slices = FarSceneryOf(world, lowEnd);
        for (int i = 0; i < slices.Length; i++)
        {
            var scenery = new SceneObject("FarScenery " + (i + 1)) { Layer = layer };
            scenery.Transform.SetParent(tile.Transform, false);
            scenery.AddComponent<MeshFilter>().sharedMesh = slices[i];
            scenery.AddComponent<MeshRenderer>().SharedMaterial = farMaterial;
        }

        SceneObject Disc(string name, Color colour, float radius, Vector3 at)
        {
            var obj = new SceneObject(name) { Layer = layer };
            obj.Transform.SetParent(tile.Transform, false);
            obj.Transform.LocalPosition = at;
            obj.AddComponent<MeshFilter>().sharedMesh = FlatDisc(radius, colour).ToMesh(name);
            obj.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Unlit) { name = name, color = Color.White };
            // A flat disc that always shows its face to the viewer.
            obj.AddComponent<Billboard>();
            return obj;
        }
        var sunAt = new Vector3(TileWidth * 0.15f, world == 4 ? 60f : 150f, 900f);
        var sun = Disc("Sun", world == 4 ? new Color(1f, 0.55f, 0.25f) : new Color(1f, 0.96f, 0.75f), 38f, sunAt);
        var neonMoon = Disc("NeonMoon", new Color(1f, 0.4f, 0.95f), 30f, sunAt);
        var winterMoon = Disc("WinterMoon", new Color(0.92f, 0.95f, 1f), 30f, sunAt);
        segment.shadingSettings = new List<BackgroundSegment.ShadingSettings>
        {
            new() { type = ShadingType.Default, shadingSpecificObjects = new SceneObject?[] { sun } },
            new() { type = ShadingType.NEON, shadingSpecificObjects = new SceneObject?[] { neonMoon } },
            new() { type = ShadingType.Christmas, shadingSpecificObjects = new SceneObject?[] { winterMoon } },
        };
        tile.SetActive(false);
        return segment;
    }

    /// <summary>
    /// An unlit sixteen-sided disc in the x-y plane seen from both sides, corners from the top round: the
    /// outline of a flattened ellipsoid of eight rings seen face on, in a tenth of its triangles.
    /// </summary>
    private static MeshData FlatDisc(float radius, Color colour)
    {
        const int Corners = 16;
        var m = new MeshData();
        foreach (var front in new[] { Vector3.UnitZ, -Vector3.UnitZ })
        {
            int centre = m.Add(Vector3.Zero, front, Vector2.Zero, Vector2.Zero, colour);
            int first = m.Positions.Count;
            for (int i = 0; i < Corners; i++)
            {
                float a = MathF.Tau * i / Corners;
                m.Add(new Vector3(MathF.Sin(a) * radius, MathF.Cos(a) * radius, 0f), front, Vector2.Zero, Vector2.Zero, colour);
            }
            for (int i = 0; i < Corners; i++) m.Triangle(centre, first + i, first + (i + 1) % Corners, front);
        }
        return m;
    }

    /// <summary>Slices of a tile's far scenery along its width.</summary>
    private const int FarSlices = 6;

    /// <summary>
    /// A tile's far scenery, centred on the tile: the ground as a piece of its own, then three ridges, a band of
    /// trees or rocks and clouds in pieces (<see cref="FarSlices"/> slices across the tile, a near and a far band),
    /// each with its parts nearest the camera first, so that what nearer parts hide is never shaded.
    /// </summary>
    private static Mesh[] BuildFarScenery(int world, bool lowEnd)
    {
        var style = WorldStyles.For(world);
        var random = new Random(world * 313 + (lowEnd ? 1 : 0));
        var parts = new List<(float Depth, CombineInstance Part)>();
        void Place(Mesh mesh, Vector3 position, float scale = 1f, float yaw = 0f) =>
            parts.Add((position.Z, new CombineInstance(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(position))));
        float w = TileWidth;
        // The ground reaches from before the camera to the far end: a piece of its own that every view draws.
        var ground = new Mesh($"Far Ground World {world}");
        ground.CombineMeshes(new[] { new CombineInstance(Tinted(DecorMeshes.Ground(w + 2f, 100f, 900f), Color.Lerp(style.Ground, style.SkyHorizon, 0.25f)), Matrix4x4.CreateTranslation(0f, -0.5f, 0f)) });
        Place(Tinted(DecorMeshes.Ridge(w, world == 3 ? 260f : 190f, 9, world * 7), Color.Lerp(style.DecorB, style.SkyHorizon, 0.6f)), new Vector3(0f, -2f, 620f));
        Place(Tinted(DecorMeshes.Ridge(w, world == 3 ? 170f : 110f, 13, world * 7 + 1), Color.Lerp(style.DecorA, style.SkyHorizon, 0.4f)), new Vector3(0f, -2f, 470f));
        Place(Tinted(DecorMeshes.Ridge(w, 45f, 17, world * 7 + 2), Color.Lerp(style.Ground, style.DecorA, 0.5f)), new Vector3(0f, -2f, 330f));
        if (world == 3)
            for (int i = 0; i < 9; i++)
                Place(Tinted(DecorMeshes.Cylinder(28f, 0f, 40f, 6), new Color(0.97f, 0.98f, 1f)), new Vector3(-w * 0.5f + (i + 0.5f) * w / 9f, 140f + (float)random.NextDouble() * 60f, 625f));
        if (world == 4)
        {
            Place(Tinted(DecorMeshes.Cylinder(120f, 28f, 170f, 12), new Color(0.3f, 0.22f, 0.25f)), new Vector3(60f, -2f, 560f));
            Place(Tinted(DecorMeshes.Cylinder(30f, 18f, 6f, 12), new Color(1f, 0.45f, 0.1f)), new Vector3(60f, 165f, 560f));
        }
        int count = lowEnd ? 14 : 40;
        for (int i = 0; i < count; i++)
        {
            var at = new Vector3(-w * 0.5f + (float)random.NextDouble() * w, 0f, 260f + (float)random.NextDouble() * 160f);
            float s = 1.4f + (float)random.NextDouble() * 1.2f;
            float yaw = (float)random.NextDouble() * MathF.Tau;
            switch (world)
            {
                case 1:
                    Place(Tinted(DecorMeshes.Cylinder(0.35f, 0.22f, 7f, 6), style.DecorB), at, s, yaw);
                    Place(Tinted(DecorMeshes.Palm(), style.DecorA), at, s, yaw);
                    break;
                case 2: Place(Tinted(DecorMeshes.Pine(), Color.Lerp(style.DecorA, style.SkyHorizon, 0.2f)), at, s * 1.5f, yaw); break;
                case 3: Place(Tinted(DecorMeshes.Pine(), Color.Lerp(style.DecorB, style.SkyHorizon, 0.2f)), at, s * 1.4f, yaw); break;
                default: Place(Tinted(DecorMeshes.Rock(), style.DecorB), at, s * 2f, yaw); break;
            }
        }
        var cloud = Color.Lerp(Color.White, style.SkyHorizon, world == 4 ? 0.6f : 0.15f);
        for (int i = 0; i < (lowEnd ? 3 : 7); i++)
        {
            var at = new Vector3(-w * 0.5f + (float)random.NextDouble() * w, 170f + (float)random.NextDouble() * 90f, 500f + (float)random.NextDouble() * 250f);
            var puff = new Content.Racer.ShapeMesh()
                .Ellipsoid(Vector3.Zero, new Vector3(30f, 9f, 10f), cloud, 5, 10)
                .Ellipsoid(new Vector3(14f, 5f, 0f), new Vector3(16f, 10f, 9f), cloud, 5, 10)
                .Ellipsoid(new Vector3(-15f, 3f, 2f), new Vector3(14f, 8f, 8f), cloud, 5, 10).Data.ToMesh("Cloud");
            Place(puff, at);
        }
        // Parts at one distance keep their order: where they coincide (a palm's trunk and the trunk under it) the
        // one drawn first stays in front.
        var order = new int[parts.Count];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) => parts[a].Depth != parts[b].Depth ? parts[a].Depth.CompareTo(parts[b].Depth) : a.CompareTo(b));
        var combine = new CombineInstance[parts.Count];
        for (int i = 0; i < combine.Length; i++) combine[i] = parts[order[i]].Part;
        var mesh = new Mesh($"Far Scenery World {world}");
        mesh.CombineMeshes(combine);
        var pieces = new List<Mesh> { ground };
        pieces.AddRange(Slice(mesh, -w * 0.5f, w / FarSlices, FarSlices, FarBandSplit));
        return pieces.ToArray();
    }

    /// <summary>
    /// The distance that parts the far scenery's near band (trees or rocks, the nearest ridge) from its far one
    /// (clouds, the farther ridges): the view is narrower at the near band, so its slices are culled more.
    /// </summary>
    private const float FarBandSplit = 450f;

    /// <summary>
    /// The triangles of a mesh in meshes by where each triangle's centre lies: in which of <paramref name="count"/>
    /// slices of width <paramref name="width"/> from <paramref name="start"/> along x (the outer slices take what
    /// lies beyond), and nearer or farther than <paramref name="split"/> along z; their order is kept and empty
    /// pieces are left out.
    /// </summary>
    private static Mesh[] Slice(Mesh mesh, float start, float width, int count, float split)
    {
        var positions = mesh.Vertices;
        var normals = mesh.Normals;
        var colours = mesh.Colors;
        var uv = mesh.UV;
        var tris = mesh.Triangles;
        var slices = new List<Mesh>();
        var map = new Dictionary<int, int>();
        for (int s = 0; s < count * 2; s++)
        {
            map.Clear();
            var order = new List<int>();
            var indices = new List<int>();
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                var centre = (positions[tris[t]] + positions[tris[t + 1]] + positions[tris[t + 2]]) / 3f;
                int piece = Math.Clamp((int)MathF.Floor((centre.X - start) / width), 0, count - 1) + (centre.Z < split ? 0 : count);
                if (piece != s) continue;
                for (int k = 0; k < 3; k++)
                {
                    int v = tris[t + k];
                    if (!map.TryGetValue(v, out int local))
                    {
                        map[v] = local = order.Count;
                        order.Add(v);
                    }
                    indices.Add(local);
                }
            }
            if (indices.Count == 0) continue;
            var part = new Mesh($"{mesh.name} Piece {s + 1}");
            part.Vertices = Pick(positions, order);
            if (normals.Length > 0) part.Normals = Pick(normals, order);
            if (colours.Length > 0) part.Colors = Pick(colours, order);
            if (uv.Length > 0) part.UV = Pick(uv, order);
            part.Triangles = indices.ToArray();
            slices.Add(part);
        }
        return slices.ToArray();

        static T[] Pick<T>(T[] source, List<int> order)
        {
            var picked = new T[order.Count];
            for (int i = 0; i < picked.Length; i++) picked[i] = source[order[i]];
            return picked;
        }
    }

    private static Mesh Tinted(Mesh mesh, Color colour)
    {
        var copy = mesh.Copy();
        var colours = new Color[copy.VertexCount];
        Array.Fill(colours, colour);
        copy.Colors = colours;
        return copy;
    }

    /// <summary>Length along the course of one piece of the near scenery.</summary>
    private const float SceneryPieceLength = 100f;

    /// <summary>The near scenery: the ground strips, then the decor in pieces of <see cref="SceneryPieceLength"/> along the course.</summary>
    private static Mesh[] BuildScenery(int world, bool lowEnd)
    {
        var style = WorldStyles.For(world);
        var random = new Random(world * 101 + (lowEnd ? 1 : 0));
        var ground = new List<CombineInstance>();
        var pieces = new List<CombineInstance>[(int)MathF.Ceiling((CourseEnd - CourseStart) / SceneryPieceLength)];
        for (int i = 0; i < pieces.Length; i++) pieces[i] = new List<CombineInstance>();
        var parts = ground;
        void Place(Mesh mesh, Vector3 position, float scale = 1f, float yaw = 0f) =>
            parts.Add(new CombineInstance(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(position)));

        float length = CourseEnd - CourseStart;
        float centreX = (CourseStart + CourseEnd) * 0.5f;
        // The sea (beach) or the lava river running behind the course.
        Color? band = world == 1 ? new Color(0.2f, 0.7f, 0.9f) : world == 4 ? new Color(1f, 0.45f, 0.1f) : null;
        void Ground(float width, float x)
        {
            Place(Tinted(DecorMeshes.Ground(width, 60f, 420f), style.Ground), new Vector3(x, -0.05f, 0f));
            if (band is { } colour) Place(Tinted(DecorMeshes.Ground(width, -120f, 175f), colour), new Vector3(x, 0.02f, 0f));
        }
        float courseGround = length + 400f;
        Ground(courseGround, centreX);
        // Beyond, in strips of their own: the course's ground, lit and fogged by its corners, stays as it is.
        foreach (float side in new[] { -1f, 1f }) Ground(GroundMargin, centreX + side * (courseGround + GroundMargin) * 0.5f);

        int count = lowEnd ? 40 : 150;
        for (int i = 0; i < count; i++)
        {
            float x = CourseStart + (float)random.NextDouble() * length;
            parts = pieces[Math.Clamp((int)((x - CourseStart) / SceneryPieceLength), 0, pieces.Length - 1)];
            float z = 14f + (float)Math.Pow(random.NextDouble(), 1.5) * 100f;
            if (random.NextDouble() < 0.18) z = -(22f + (float)random.NextDouble() * 30f);
            var at = new Vector3(x, 0f, z);
            float yaw = (float)random.NextDouble() * MathF.Tau;
            float s = 0.8f + (float)random.NextDouble() * 0.8f;
            switch (world)
            {
                case 1:
                    if (random.NextDouble() < 0.7)
                    {
                        Place(Tinted(DecorMeshes.Cylinder(0.35f, 0.22f, 7f, 6), style.DecorB), at, s, yaw);
                        Place(Tinted(DecorMeshes.Palm(), style.DecorA), at, s, yaw);
                    }
                    else Place(Tinted(DecorMeshes.Rock(), new Color(0.85f, 0.78f, 0.62f)), at, s, yaw);
                    break;
                case 2:
                    if (random.NextDouble() < 0.6) Place(Tinted(DecorMeshes.Pine(), style.DecorA), at, s * 1.5f, yaw);
                    else if (random.NextDouble() < 0.5)
                    {
                        Place(Tinted(DecorMeshes.Cylinder(0.35f, 0.22f, 7f, 6), new Color(0.45f, 0.32f, 0.2f)), at, s * 1.3f, yaw);
                        Place(Tinted(DecorMeshes.Palm(), new Color(0.25f, 0.7f, 0.25f)), at, s * 1.3f, yaw);
                    }
                    else Place(Tinted(DecorMeshes.Rock(), style.DecorB), at, s * 2f, yaw);
                    break;
                case 3:
                    if (random.NextDouble() < 0.55) Place(Tinted(DecorMeshes.Pine(), style.DecorB), at, s * 1.4f, yaw);
                    else Place(Tinted(DecorMeshes.Cylinder(1.1f, 0f, 6f, 5), style.DecorA), at, s, yaw);
                    break;
                default:
                    if (random.NextDouble() < 0.12 && z > 40f)
                    {
                        Place(Tinted(DecorMeshes.Cylinder(22f, 5f, 30f, 10), style.DecorB), at, s, yaw);
                        Place(Tinted(DecorMeshes.Cylinder(5.2f, 3f, 2f, 10), style.DecorA), at + new Vector3(0, 29.5f * s, 0), s, yaw);
                    }
                    else Place(Tinted(DecorMeshes.Rock(), random.NextDouble() < 0.5 ? style.DecorB : new Color(0.4f, 0.25f, 0.25f)), at, s * 1.6f, yaw);
                    break;
            }
        }
        var meshes = new List<Mesh>();
        var groundMesh = new Mesh($"Scenery World {world} Ground");
        groundMesh.CombineMeshes(ground.ToArray());
        meshes.Add(groundMesh);
        for (int i = 0; i < pieces.Length; i++)
        {
            if (pieces[i].Count == 0) continue;
            var mesh = new Mesh($"Scenery World {world} Piece {i + 1}");
            mesh.CombineMeshes(pieces[i].ToArray());
            meshes.Add(mesh);
        }
        return meshes.ToArray();
    }
}
