namespace Game.Core.Identifiers;

/// <summary>The sex of a character.</summary>
public enum Sex
{
    [Identifier("female")] Female = 0,
    [Identifier("male")] Male = 1,
    [Identifier("unknown")] Unknown = 2,
}
