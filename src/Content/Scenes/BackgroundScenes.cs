using System.Numerics;
using Content.Tracks;
using Engine.Core;
using Engine.Rendering;
using Game.Core.Scenes;
using Game.Race.Tracks.WorldContent;

namespace Content.Scenes;

/// <summary>
/// The race backgrounds "GameBackground_World_{n}" (and their "_lowend" forms with less decor): the world's
/// sky and fog, the ground, a far ridge and the world's scenery along the course, merged into one mesh.
/// </summary>
public static class BackgroundScenes
{
    public const float CourseStart = -80f, CourseEnd = 900f;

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

    private static readonly Dictionary<(int, bool), Mesh> Scenery = new();

    private static void Build(int world, bool lowEnd)
    {
        var style = WorldStyles.For(world);
        var root = new SceneObject(IngameBackgroundLoader.SceneNameFor(world, lowEnd));
        root.AddComponent<SceneContainerObject>().startingSceneName = root.Name;

        var sky = new Material(Shader.Unlit) { name = style.Name + " Sky" };
        sky.SetColor("_TopColor", style.SkyTop);
        sky.SetColor("_HorizonColor", style.SkyHorizon);
        sky.SetColor("_BottomColor", style.SkyHorizon);
        var settings = root.AddComponent<WorldRenderSettings>();
        settings.sky = sky;
        settings.fogColor = style.Fog;
        settings.ambient = Color.Lerp(style.SkyHorizon, Color.White, 0.3f) * 0.55f;

        Mesh scenery;
        lock (Scenery)
            if (!Scenery.TryGetValue((world, lowEnd), out scenery!)) Scenery[(world, lowEnd)] = scenery = BuildScenery(world, lowEnd);
        var obj = new SceneObject("Scenery");
        obj.Transform.SetParent(root.Transform, false);
        obj.AddComponent<MeshFilter>().sharedMesh = scenery;
        obj.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Lit) { name = style.Name + " Scenery", color = Color.White };
    }

    private static Mesh Tinted(Mesh mesh, Color colour)
    {
        var copy = mesh.Copy();
        var colours = new Color[copy.VertexCount];
        Array.Fill(colours, colour);
        copy.Colors = colours;
        return copy;
    }

    private static Mesh BuildScenery(int world, bool lowEnd)
    {
        var style = WorldStyles.For(world);
        var random = new Random(world * 101 + (lowEnd ? 1 : 0));
        var parts = new List<CombineInstance>();
        void Place(Mesh mesh, Vector3 position, float scale = 1f, float yaw = 0f) =>
            parts.Add(new CombineInstance(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(position)));

        float length = CourseEnd - CourseStart;
        float centreX = (CourseStart + CourseEnd) * 0.5f;
        Place(Tinted(DecorMeshes.Ground(length + 400f, 60f, 420f), style.Ground), new Vector3(centreX, -0.05f, 0f));
        if (!lowEnd)
        {
            Place(Tinted(DecorMeshes.Ridge(length + 600f, 110f, 26, world), Color.Lerp(style.DecorB, style.SkyHorizon, 0.55f)), new Vector3(centreX, -2f, 330f));
            Place(Tinted(DecorMeshes.Ridge(length + 500f, 60f, 34, world + 10), Color.Lerp(style.DecorA, style.SkyHorizon, 0.35f)), new Vector3(centreX, -2f, 230f));
        }
        if (world == 1 || world == 4)
        {
            // The sea (beach) or the lava river running behind the course.
            var band = world == 1 ? new Color(0.2f, 0.7f, 0.9f) : new Color(1f, 0.45f, 0.1f);
            Place(Tinted(DecorMeshes.Ground(length + 400f, -120f, 175f), band), new Vector3(centreX, 0.02f, 0f));
        }

        int count = lowEnd ? 40 : 150;
        for (int i = 0; i < count; i++)
        {
            float x = CourseStart + (float)random.NextDouble() * length;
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
        var mesh = new Mesh($"Scenery World {world}");
        mesh.CombineMeshes(parts.ToArray());
        return mesh;
    }
}
