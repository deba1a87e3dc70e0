using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Game.Core.Constants;
using Game.Race.Racer;

namespace Content.Racer;

/// <summary>
/// One character asset per character of the data sheet under "Player/Characters/", each with a seated figure
/// template ("Player/Figures/" + id) in the character's colours and its headwear.
/// </summary>
public static class CharacterContent
{
    public const string FigureFolder = "Player/Figures/";
    private static readonly Material FigureMaterial = new(Shader.Lit) { name = "Rider", color = Color.White };

    private readonly record struct Look(Color Skin, Color Shirt, Color Legs, Color Hair, string Hat);

    public static void Register()
    {
        foreach (var id in ContentIds.CharacterIds)
        {
            var characterId = id;
            Resources.RegisterTemplate(FigureFolder + characterId, () => BuildFigure(characterId));
            Resources.RegisterAsset(KZConstants.C_PATH_PLAYER_CHARACTERS + characterId, () => new CharacterAsset
            {
                Name = characterId,
                BodyType = characterId.Contains("Girl", StringComparison.Ordinal) || characterId.Contains("Mermaid", StringComparison.Ordinal)
                    || characterId.Contains("Queen", StringComparison.Ordinal) ? CharacterBodyType.Female : CharacterBodyType.Male,
                Template = Resources.Load<SceneObject>(FigureFolder + characterId),
            });
        }
    }

    private static Look LookOf(string id)
    {
        bool second = id.EndsWith("02", StringComparison.Ordinal);
        var skin = new Color(0.96f, 0.78f, 0.62f);
        var tan = new Color(0.72f, 0.5f, 0.35f);
        return id switch
        {
            _ when id.StartsWith("CH_Surfer", StringComparison.Ordinal) => new(second ? tan : skin, second ? new Color(0.2f, 0.8f, 0.5f) : new Color(1f, 0.55f, 0.15f), new Color(0.15f, 0.4f, 0.9f), new Color(0.95f, 0.85f, 0.4f), ""),
            _ when id.StartsWith("CH_Lifeguard", StringComparison.Ordinal) => new(second ? tan : skin, new Color(0.95f, 0.15f, 0.15f), new Color(0.95f, 0.15f, 0.15f), new Color(0.35f, 0.2f, 0.1f), "cap"),
            _ when id.StartsWith("CH_Diver", StringComparison.Ordinal) => new(skin, new Color(0.1f, 0.1f, 0.15f), new Color(0.1f, 0.1f, 0.15f), second ? new Color(1f, 0.8f, 0.1f) : new Color(0.2f, 0.9f, 1f), "mask"),
            _ when id.StartsWith("CH_Mermaid", StringComparison.Ordinal) => new(skin, second ? new Color(0.7f, 0.35f, 1f) : new Color(1f, 0.5f, 0.7f), new Color(0.1f, 0.8f, 0.65f), new Color(0.9f, 0.2f, 0.3f), "tail"),
            _ when id.StartsWith("CH_Pirate", StringComparison.Ordinal) => new(tan, new Color(0.95f, 0.95f, 0.9f), new Color(0.3f, 0.2f, 0.15f), new Color(0.1f, 0.1f, 0.1f), "tricorn"),
            _ when id.StartsWith("CH_Captain", StringComparison.Ordinal) => new(skin, new Color(0.1f, 0.2f, 0.5f), new Color(0.95f, 0.95f, 0.95f), new Color(0.6f, 0.6f, 0.6f), "captain"),
            _ when id.StartsWith("CH_Astronaut", StringComparison.Ordinal) => new(skin, new Color(0.92f, 0.92f, 0.95f), new Color(0.92f, 0.92f, 0.95f), new Color(0.3f, 0.2f, 0.1f), "helmet"),
            _ when id.StartsWith("CH_Skater", StringComparison.Ordinal) => new(skin, new Color(0.3f, 0.85f, 0.2f), new Color(0.25f, 0.25f, 0.3f), new Color(0.55f, 0.3f, 0.15f), "cap"),
            _ when id.StartsWith("CH_SantaClaus", StringComparison.Ordinal) => new(skin, new Color(0.85f, 0.1f, 0.1f), new Color(0.85f, 0.1f, 0.1f), new Color(0.97f, 0.97f, 0.97f), "santa"),
            _ when id.StartsWith("CH_SnowQueen", StringComparison.Ordinal) => new(new Color(0.9f, 0.88f, 0.95f), new Color(0.5f, 0.8f, 1f), new Color(0.5f, 0.8f, 1f), new Color(0.97f, 0.97f, 1f), "crown"),
            _ when id.StartsWith("CH_SuperheroGirl", StringComparison.Ordinal) => new(skin, new Color(0.95f, 0.2f, 0.5f), new Color(0.2f, 0.2f, 0.6f), new Color(0.95f, 0.8f, 0.2f), "mask"),
            _ when id.StartsWith("CH_Superhero", StringComparison.Ordinal) => new(skin, new Color(0.15f, 0.35f, 0.95f), new Color(0.9f, 0.1f, 0.1f), new Color(0.15f, 0.1f, 0.05f), "mask"),
            _ => new(skin, new Color(1f, 0.6f, 0.1f), new Color(0.2f, 0.4f, 0.9f), new Color(0.4f, 0.25f, 0.1f), ""),
        };
    }

    /// <summary>A figure seated with its hips at the origin, legs forward along +x, facing +x.</summary>
    public static SceneObject BuildFigure(string id)
    {
        var look = LookOf(id);
        var s = new ShapeMesh();
        var forward = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
        s.Ellipsoid(new Vector3(0f, 0.32f, 0f), new Vector3(0.16f, 0.3f, 0.2f), look.Shirt, 8, 12);
        s.Ellipsoid(new Vector3(0.02f, 0.78f, 0f), new Vector3(0.15f, 0.16f, 0.15f), look.Skin, 8, 12);
        s.Ellipsoid(new Vector3(-0.02f, 0.84f, 0f), new Vector3(0.155f, 0.12f, 0.155f), look.Hair, 6, 12);
        s.Ellipsoid(new Vector3(0.15f, 0.8f, 0.06f), new Vector3(0.02f, 0.025f, 0.02f), new Color(0.1f, 0.1f, 0.1f), 4, 6);
        s.Ellipsoid(new Vector3(0.15f, 0.8f, -0.06f), new Vector3(0.02f, 0.025f, 0.02f), new Color(0.1f, 0.1f, 0.1f), 4, 6);
        if (look.Hat == "tail")
        {
            s.Ellipsoid(new Vector3(0.32f, 0.05f, 0f), new Vector3(0.34f, 0.1f, 0.18f), look.Legs, 6, 12);
            s.Box(new Vector3(0.68f, 0.12f, 0f), new Vector3(0.1f, 0.2f, 0.34f), look.Legs);
        }
        else
        {
            foreach (var z in new[] { -0.09f, 0.09f })
            {
                s.Cylinder(new Vector3(0.02f, 0.05f, z), 0.075f, 0.065f, 0.42f, look.Legs, 8, forward);
                s.Cylinder(new Vector3(0.42f, 0.05f, z), 0.06f, 0.055f, 0.28f, look.Skin, 8, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI));
            }
        }
        foreach (var z in new[] { -0.22f, 0.22f })
            s.Cylinder(new Vector3(0.02f, 0.52f, z), 0.05f, 0.045f, 0.42f, look.Skin, 8, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 3f));
        switch (look.Hat)
        {
            case "cap": s.Cylinder(new Vector3(-0.01f, 0.88f, 0f), 0.16f, 0.15f, 0.07f, look.Shirt, 12).Box(new Vector3(0.15f, 0.9f, 0f), new Vector3(0.14f, 0.02f, 0.2f), look.Shirt); break;
            case "mask": s.Box(new Vector3(0.13f, 0.8f, 0f), new Vector3(0.06f, 0.06f, 0.3f), look.Legs); break;
            case "tricorn": s.Cylinder(new Vector3(-0.02f, 0.9f, 0f), 0.24f, 0.12f, 0.12f, new Color(0.1f, 0.1f, 0.1f), 3); break;
            case "captain": s.Cylinder(new Vector3(-0.02f, 0.9f, 0f), 0.17f, 0.18f, 0.09f, new Color(0.95f, 0.95f, 0.95f), 12).Box(new Vector3(0.14f, 0.91f, 0f), new Vector3(0.12f, 0.02f, 0.22f), new Color(0.1f, 0.1f, 0.2f)); break;
            case "helmet": s.Ellipsoid(new Vector3(0.02f, 0.8f, 0f), new Vector3(0.23f, 0.23f, 0.23f), new Color(0.75f, 0.9f, 1f, 1f), 8, 12); break;
            case "santa": s.Cylinder(new Vector3(-0.02f, 0.88f, 0f), 0.16f, 0.02f, 0.3f, new Color(0.85f, 0.1f, 0.1f), 10).Ellipsoid(new Vector3(0.1f, 0.68f, 0f), new Vector3(0.1f, 0.1f, 0.14f), look.Hair, 6, 10); break;
            case "crown": s.Cylinder(new Vector3(-0.02f, 0.92f, 0f), 0.12f, 0.14f, 0.08f, new Color(0.8f, 0.95f, 1f), 6); break;
        }

        var root = new SceneObject(id) { Layer = Layers.NameToLayer("Character") };
        var character = root.AddComponent<Character>();
        var body = new SceneObject("Figure") { Layer = root.Layer };
        body.Transform.SetParent(root.Transform, false);
        body.AddComponent<MeshFilter>().sharedMesh = s.Data.ToMesh(id);
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = FigureMaterial;
        character.SkinRenderers = new Renderer[] { renderer };
        var shield = new SceneObject("Shield");
        shield.Transform.SetParent(root.Transform, false);
        shield.Transform.LocalPosition = new Vector3(0f, 0.45f, 0f);
        shield.AddComponent<MeshFilter>().sharedMesh = new ShapeMesh().Ellipsoid(Vector3.Zero, new Vector3(0.8f, 0.75f, 0.8f), new Color(0.5f, 0.85f, 1f, 0.35f)).Data.ToMesh("Shield");
        shield.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Transparent) { name = "Shield", color = new Color(0.5f, 0.85f, 1f, 0.35f) };
        shield.SetActive(false);
        character.ShieldObject = shield;
        return root;
    }
}
