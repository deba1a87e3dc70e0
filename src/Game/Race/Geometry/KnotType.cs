namespace Game.Race.Geometry;

/// <summary>The kind of a segment boundary; <see cref="None"/> marks a piece end without a neighbour.</summary>
public enum KnotType
{
    None = 0,
    Open = 1,
    Closed = 2,
    Invisible = 3,
}
