namespace Game.Editor.Sharing;

/// <summary>One row of a level-creator list: a draft or a shared level.</summary>
public class LevelCreatorCellData
{
    public int index;
    public string code = "";
    public bool isShared;
    public int rating;
    public long timestampUTC;
    public string creatorId = "";
    public int worldNumber = 1;

    /// <summary>The name a row shows: the code without its "UCL_".</summary>
    public string DisplayName => code.StartsWith(Race.Tracks.Track.SHARED_TRACK_PREFIX, StringComparison.Ordinal) ? code[Race.Tracks.Track.SHARED_TRACK_PREFIX.Length..] : code;

    /// <summary>Whether the row shows the dislike icon (a rating below 0) rather than the like icon.</summary>
    public bool IsDisliked => rating < 0;
}
