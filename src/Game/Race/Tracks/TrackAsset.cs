using System.Numerics;

namespace Game.Race.Tracks;

/// <summary>A track's content as an asset, without its world.</summary>
public sealed class TrackAsset
{
    public Vector3 Offset;
    public Vector3 Orientation;
    public List<PieceData> Blocks = new();
}
