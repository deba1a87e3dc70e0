namespace Game.Race.Tracks.Files;

/// <summary>Reads the oldest layout, which stores rotations as quaternions (normalised here) and keeps scales.</summary>
public static class LegacyTrackConverter
{
    public static Track JsonTrackToTrack(JsonTrack json)
    {
        var track = json.ToEmptyTrack();
        foreach (var b in json.Blocks ?? new())
        {
            track.Blocks.Add(new PieceData(b.Source ?? "", b.P.ToVector3(), System.Numerics.Quaternion.Normalize(b.R.ToQuaternion()), b.S.ToVector3(), b.C)
            {
                ID = TrackConverterNew.ConvertIntToId(b.ID),
                Neighbors = TrackConverterNew.ConvertNeighbors(b.N),
            });
        }
        return track;
    }
}
