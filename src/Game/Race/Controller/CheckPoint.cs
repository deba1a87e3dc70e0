using Engine.Core;
using Game.Race.Tracks;

namespace Game.Race.Controller;

/// <summary>A line trigger of a track piece that marks a restart point; its id is "{container index}-{piece id}".</summary>
public class CheckPoint : Component
{
    /// <summary>The piece this trigger belongs to (set in the piece's template).</summary>
    public Piece? owner;
    public string Id = "";
}
