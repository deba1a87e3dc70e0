using Game.Race.Geometry;

namespace Game.Race.Tracks;

/// <summary>A world's enabled pieces: every piece (the editor's blocks, in enable order) and every track piece.</summary>
public sealed class PieceTable
{
    /// <summary>Every enabled piece, in the order they were enabled.</summary>
    public readonly List<Piece> Blocks = new();

    /// <summary>Every enabled track piece, in the order they were enabled.</summary>
    public readonly List<TrackPiece> TrackPieces = new();
}
