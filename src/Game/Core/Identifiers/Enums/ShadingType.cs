namespace Game.Core.Identifiers;

/// <summary>The material override of rides, characters and packs.</summary>
public enum ShadingType
{
    [Identifier("Default")] Default = 0,
    [Identifier("Neon")] NEON = 1,
    [Identifier("XMAS")] Christmas = 2,
}
