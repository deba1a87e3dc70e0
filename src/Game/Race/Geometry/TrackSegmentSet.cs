using Engine.Rendering;

namespace Game.Race.Geometry;

/// <summary>
/// One slide style (one per world): its materials and 16 segment variants, indexed by the kinds of the
/// segment's start and end knots. Segments lie along +x from 0 to <see cref="SegmentLength"/>.
/// </summary>
public sealed class TrackSegmentSet
{
    public string Name = "";
    public float SegmentLength = 2.5f;
    public Material?[] Materials = Array.Empty<Material?>();
    public TrackSegment?[] Segments = new TrackSegment?[16];

    public TrackSegment? GetSegment(KnotType start, KnotType end)
    {
        int index = (int)start * 4 + (int)end;
        return index >= 0 && index < Segments.Length ? Segments[index] : null;
    }
}
