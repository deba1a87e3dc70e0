namespace Game.Race.Tracks;

/// <summary>One track of the scene while it is loaded or edited, with its pieces and their counts per source.</summary>
public sealed class TrackLoadData
{
    public string levelName = "";
    public TrackFileLocation trackFileLocation;
    public Track? trackData;
    public List<Piece> buildingBlocks = new();
    public Dictionary<string, int> buildingBlockCounter = new(StringComparer.Ordinal);
    public int totalBlockCounter;

    /// <summary>
    /// Blocks that no template could build: kept as read so that saving the track writes them back unchanged
    /// instead of the placeholder's empty record.
    /// </summary>
    public List<PieceData> unresolvedBlocks = new();

    public TrackLoadData() { }

    public TrackLoadData(string levelName, TrackFileLocation location)
    {
        this.levelName = levelName;
        trackFileLocation = location;
    }

    public void AddPiece(Piece piece)
    {
        buildingBlocks.Add(piece);
        var source = piece.Data.Source;
        buildingBlockCounter[source] = buildingBlockCounter.TryGetValue(source, out int n) ? n + 1 : 1;
        totalBlockCounter++;
    }

    public void RemovePiece(Piece piece)
    {
        if (!buildingBlocks.Remove(piece)) return;
        var source = piece.Data.Source;
        if (buildingBlockCounter.TryGetValue(source, out int n))
        {
            if (n <= 1) buildingBlockCounter.Remove(source);
            else buildingBlockCounter[source] = n - 1;
        }
        totalBlockCounter--;
    }
}
