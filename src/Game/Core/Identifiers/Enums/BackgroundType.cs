namespace Game.Core.Identifiers;

/// <summary>The menu background of rides, characters and packs.</summary>
public enum BackgroundType
{
    [Identifier("Default")] Default = 0,
    [Identifier("Night")] Night = 1,
}
