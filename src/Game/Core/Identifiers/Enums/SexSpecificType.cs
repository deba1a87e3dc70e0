namespace Game.Core.Identifiers;

/// <summary>Which sex an item is meant for.</summary>
public enum SexSpecificType
{
    [Identifier("Male")] Male = 0,
    [Identifier("Female")] Female = 1,
    [Identifier("Both")] Both = 2,
}
