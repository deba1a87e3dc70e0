using Engine.Core;
using Engine.Rendering;

namespace Game.Race.Racer;

public enum CharacterBodyType
{
    Male = 0,
    Female = 1,
    Mermaid = 2,
}

/// <summary>A character's look: its template and the materials of its skin.</summary>
public sealed class CharacterAsset
{
    public string Name = "";
    public CharacterBodyType BodyType;
    public SceneObject? Template;
    public Material[] Materials = Array.Empty<Material>();
}
