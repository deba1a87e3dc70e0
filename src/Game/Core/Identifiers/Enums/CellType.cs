namespace Game.Core.Identifiers;

/// <summary>The kinds of store cell.</summary>
public enum CellType
{
    [Identifier("default")] Default = 0,
    [Identifier("pack")] Pack = 3,
}
