using Engine.Core;

namespace Game.Race.Tracks;

/// <summary>The base of every placeable level block.</summary>
public class Piece : Component
{
}
