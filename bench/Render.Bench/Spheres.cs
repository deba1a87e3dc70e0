/*
 * Times the same grid of spheres drawn two ways in one open window, so that the engine's overhead
 * shows as a ratio. The meshes are built once, then each round runs the direct raylib path
 * followed by the engine path on the same list, and the milliseconds per frame of both go into the
 * report. Both paths take positions and tints from the shared scene helpers, and both must stay
 * alike in camera distance, light, background and mesh count for the ratio to mean anything. Each
 * path makes its own GPU meshes or scene objects and lets them go before the other draws.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Raylib_cs;
using Color = Engine.Core.Color;
using Mesh = Engine.Rendering.Mesh;
using Material = Engine.Rendering.Material;
using Shader = Engine.Rendering.Shader;

/// <summary>
/// Frame time of the engine's renderer against bare Raylib-cs drawing the same meshes with the same shader, in
/// one window: 300 meshes, 200,000 triangles.
/// </summary>
internal static class Spheres
{
    private const int Warmup = 20, Frames = 100, Rounds = 5;

    public static int Run(WindowHost host, int width, int height)
    {
        var meshes = Scene.BuildMeshes();
        Console.WriteLine($"scene: {meshes.Count} meshes, {meshes.Sum(m => m.Triangles.Length / 3):N0} triangles, {width}x{height}, {Frames} frames per round");
        var bare = new List<double>();
        var engine = new List<double>();
        for (int round = 0; round < Rounds; round++)
        {
            // The two paths alternate within a round, so a slow spell of the machine tends to
            // touch both rather than one.
            bare.Add(Bare.Run(meshes, width, height, Warmup, Frames));
            engine.Add(EngineRun.Run(host, meshes, Warmup, Frames));
            Console.WriteLine($"round {round + 1}: bare {bare[^1]:F2} ms, engine {engine[^1]:F2} ms, ratio {engine[^1] / bare[^1]:F3}");
        }
        // The smallest time of each side is the round least disturbed by other work.
        double b = bare.Min(), e = engine.Min();
        // Zip pairs times of the same round. With 5 rounds, index 5 / 2 = 2 is the true middle; an
        // even count would take the upper of the two middle ratios.
        var ratios = bare.Zip(engine, (x, y) => y / x).Order().ToArray();
        Console.WriteLine($"best frame time: bare raylib {b:F2} ms, engine {e:F2} ms");
        Console.WriteLine($"ratio engine/bare: best-to-best {e / b:F3}, median of rounds {ratios[ratios.Length / 2]:F3} (goal <= 1.15)");
        // The goal is only printed: the result is 0 whatever the ratio.
        return 0;
    }
}

internal static class Scene
{
    public const int Columns = 20, Rows = 15;

    /// <summary>100 spheres of 640 and 200 of 680 triangles: 200,000 in all.</summary>
    public static List<Mesh> BuildMeshes()
    {
        var list = new List<Mesh>();
        for (int i = 0; i < Columns * Rows; i++) list.Add(Sphere(0.45f, 20, i % 3 == 0 ? 16 : 17));
        return list;
    }

    /// <summary>
    /// Centres the grid on the origin: i = 0 lands at (-9.975, -7.35) and i = 299 at (9.975, 7.35).
    /// The step of 1.05 leaves 0.15 between spheres of diameter 0.9.
    /// </summary>
    public static Vector3 Place(int i) => new((i % Columns - (Columns - 1) * 0.5f) * 1.05f, (i / Columns - (Rows - 1) * 0.5f) * 1.05f, 0f);

    /// <summary>
    /// The four tints repeat by index. Both paths build arrays of 4 from this and pick with i % 4,
    /// so a fifth tint means changing those counts too.
    /// </summary>
    public static Color Tint(int i) => (i % 4) switch
    {
        0 => new Color(0.9f, 0.3f, 0.3f),
        1 => new Color(0.3f, 0.8f, 0.4f),
        2 => new Color(0.3f, 0.5f, 0.9f),
        _ => new Color(0.9f, 0.8f, 0.3f),
    };

    /// <summary>
    /// Makes (bands + 1) * (segments + 1) vertices and 2 * bands * segments triangles: 20 bands and
    /// 16 segments give 357 and 640.
    /// </summary>
    private static Mesh Sphere(float radius, int bands, int segments)
    {
        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (int i = 0; i <= bands; i++)
        {
            float theta = MathF.PI * i / bands;
            // Runs one past the last segment, so the seam has two vertices at the same place, one
            // with u = 0 and one with u = 1.
            for (int j = 0; j <= segments; j++)
            {
                float phi = 2f * MathF.PI * j / segments;
                verts.Add(new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi)) * radius);
                uvs.Add(new Vector2(j / (float)segments, 1f - i / (float)bands));
            }
        }
        var tris = new List<int>();
        for (int i = 0; i < bands; i++)
            for (int j = 0; j < segments; j++)
            {
                // A ring holds segments + 1 vertices, so b lies directly below a. With 16
                // segments, i = 1 and j = 2 give a = 19, b = 36, c = 37, d = 20.
                int a = i * (segments + 1) + j, b = a + segments + 1, c = b + 1, d = a + 1;
                tris.AddRange(new[] { a, b, c, a, c, d });
            }
        var mesh = new Mesh("Sphere") { Vertices = verts.ToArray() };
        mesh.Triangles = tris.ToArray();
        mesh.RecalculateNormals();
        // Keep front faces outside (clockwise seen from outside).
        int mid = (bands / 2) * (segments + 1) + 1;
        // The sphere is centred on the origin, so a vertex's position is also its outward
        // direction, and a negative dot product means the normals point inwards. The vertex tested
        // is on the equator, away from the collapsed triangles at the poles.
        if (Vector3.Dot(mesh.Normals[mid], mesh.Vertices[mid]) < 0f)
        {
            var flipped = mesh.Triangles;
            for (int t = 0; t < flipped.Length; t += 3) (flipped[t + 1], flipped[t + 2]) = (flipped[t + 2], flipped[t + 1]);
            mesh.Triangles = flipped;
            mesh.RecalculateNormals();
        }
        mesh.UV = uvs.ToArray();
        return mesh;
    }
}

/// <summary>The engine drawing the meshes through the window host's world; the objects are destroyed after the round.</summary>
internal static class EngineRun
{
    public static double Run(WindowHost host, List<Mesh> meshes, int warmup, int frames)
    {
        host.World.TargetFrameRate = 0;
        var made = new List<SceneObject>();
        var camObj = new SceneObject("Camera") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0, 0, -17f);
        var cam = camObj.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.1f, 0.1f, 0.15f);
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Transform.Forward = Vector3.Normalize(new Vector3(0.5f, -0.6f, 0.6f));
        made.Add(camObj);
        made.Add(sun.Object);
        var materials = Enumerable.Range(0, 4).Select(i => new Material(Shader.Lit) { color = Scene.Tint(i) }).ToArray();
        for (int i = 0; i < meshes.Count; i++)
        {
            var obj = new SceneObject("Mesh " + i);
            obj.Transform.Position = Scene.Place(i);
            obj.AddComponent<MeshFilter>().sharedMesh = meshes[i];
            obj.AddComponent<MeshRenderer>().SharedMaterial = materials[i % 4];
            made.Add(obj);
        }
        host.Run(warmup);
        var sw = Stopwatch.StartNew();
        host.Run(frames);
        double ms = sw.Elapsed.TotalMilliseconds / frames;
        // The bare path draws every mesh, so an engine frame that skipped some would look cheaper
        // than it is.
        if (Graphics.LastFrame.Renderers != meshes.Count) Console.WriteLine($"warning: engine drew {Graphics.LastFrame.Renderers} of {meshes.Count} meshes");
        foreach (var obj in made) SceneObject.Destroy(obj);
        host.Run(1);
        return ms;
    }
}

/// <summary>Bare raylib drawing the same meshes with the same shader in the window already open.</summary>
internal static unsafe class Bare
{
    public static double Run(List<Mesh> meshes, int width, int height, int warmup, int frames)
    {
        // Zero lifts raylib's frame-rate cap; under a cap the wait would be timed instead of the
        // drawing.
        Raylib.SetTargetFPS(0);
        var shader = Raylib.LoadShaderFromMemory(ShaderSource.Vertex, ShaderSource.LitFragment);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var sunDir = Vector3.Normalize(new Vector3(0.5f, -0.6f, 0.6f));
        Set(shader, "sunDir", new Vector3(-sunDir.X, sunDir.Y, -sunDir.Z), ShaderUniformDataType.Vec3);
        Set(shader, "sunColor", Vector3.One, ShaderUniformDataType.Vec3);
        Set(shader, "ambient", new Vector3(0.2f), ShaderUniformDataType.Vec3);
        Set(shader, "globalColor", Vector4.One, ShaderUniformDataType.Vec4);
        Set(shader, "fogParams", Vector4.Zero, ShaderUniformDataType.Vec4);
        Set(shader, "fogColor", Vector3.Zero, ShaderUniformDataType.Vec3);
        Set(shader, "texST", new Vector4(1, 1, 0, 0), ShaderUniformDataType.Vec4);
        Set(shader, "scroll", Vector2.Zero, ShaderUniformDataType.Vec2);
        Set(shader, "time", 0f, ShaderUniformDataType.Float);
        var gpu = meshes.Select(Upload).ToArray();
        // System.Numerics keeps the translation in the last row, while raylib reads it from the
        // last column, hence the transpose.
        var transforms = meshes.Select((_, i) => Matrix4x4.Transpose(Matrix4x4.CreateTranslation(Mirror(Scene.Place(i))))).ToArray();
        var colors = Enumerable.Range(0, 4).Select(i => ToRl(Scene.Tint(i))).ToArray();
        // Mirrors the engine camera's z of -17. At that distance 60 degrees shows about 19.6 units
        // of height, enough for the grid's 15.6.
        var camera = new Camera3D(new Vector3(0, 0, 17f), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);
        for (int f = 0; f < warmup; f++) Frame();
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++) Frame();
        double ms = sw.Elapsed.TotalMilliseconds / frames;
        foreach (var m in gpu) Raylib.UnloadMesh(m);
        Raylib.UnloadShader(shader);
        return ms;

        void Frame()
        {
            Raylib.BeginDrawing();
            // The engine path's background of (0.1, 0.1, 0.15) in bytes, rounded down.
            Raylib.ClearBackground(new Raylib_cs.Color(25, 25, 38, 255));
            Raylib.BeginMode3D(camera);
            // Zero culls front faces. The meshes wind clockwise seen from outside, which OpenGL
            // takes as back faces, so the default culling would hide the outer surface.
            Rlgl.SetCullFace(0);
            for (int i = 0; i < gpu.Length; i++)
            {
                material.Maps[0].Color = colors[i % 4];
                Raylib.DrawMesh(gpu[i], material, transforms[i]);
            }
            // Puts back raylib's default back-face culling, as this state outlives the frame.
            Rlgl.SetCullFace(1);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }
    }

    // The bare camera is right-handed: mirror z so the same spheres sit in view.
    private static Vector3 Mirror(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>
    /// A name the shader lacks gives location -1, and the value then has no effect.
    /// </summary>
    private static void Set<T>(Raylib_cs.Shader shader, string name, T value, ShaderUniformDataType type) where T : unmanaged =>
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), value, type);

    /// <summary>
    /// The cast drops the fraction, so 0.3 becomes 76 (from 76.5). Channels must lie within 0 to 1,
    /// and alpha is fixed at opaque.
    /// </summary>
    private static Raylib_cs.Color ToRl(Color c) => new((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255);

    private static Raylib_cs.Mesh Upload(Mesh source)
    {
        int n = source.VertexCount;
        var tris = source.Triangles;
        var m = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = tris.Length / 3 };
        // Allocated by raylib because UnloadMesh frees these arrays with raylib's own allocator.
        // Sizes are in bytes: 12 for three floats, 8 for two.
        m.Vertices = (float*)Raylib.MemAlloc((uint)(n * 12));
        m.Normals = (float*)Raylib.MemAlloc((uint)(n * 12));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 8));
        for (int i = 0; i < n; i++)
        {
            var p = Mirror(source.Vertices[i]);
            var q = Mirror(source.Normals[i]);
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            m.Normals[i * 3] = q.X; m.Normals[i * 3 + 1] = q.Y; m.Normals[i * 3 + 2] = q.Z;
            m.TexCoords[i * 2] = source.UV[i].X; m.TexCoords[i * 2 + 1] = source.UV[i].Y;
        }
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(tris.Length * 2));
        // Raylib's indices are 16-bit, so a mesh may have at most 65,536 vertices before the cast
        // wraps. The largest here has 21 * 18 = 378.
        for (int i = 0; i < tris.Length; i++) m.Indices[i] = (ushort)tris[i];
        // Writes the GPU buffer ids into m, so the struct must be returned after this call; false
        // asks for static buffers.
        Raylib.UploadMesh(&m, false);
        return m;
    }
}
