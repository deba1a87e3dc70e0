namespace Game.Editor;

/// <summary>The kind of fixture a piece snaps onto.</summary>
public enum FixtureType
{
    None = 0,
    Support = 1,
    Ornament = 2,
    Pickup = 3,
    TrackEnd = 4,
}
