using Game.Core;
using Game.Data.Sheet;

namespace Game.Data.Levels;

/// <summary>One piece the level editor knows: whether the palette shows it and how many a track may hold (-1: no limit).</summary>
public sealed class DataTrackPiece
{
    public string identifier = "";
    public bool visibleForUser;
    public int amount;

    public DataTrackPiece() { }

    public DataTrackPiece(RawDataTrackPiece raw)
    {
        identifier = raw.identifier ?? "";
        visibleForUser = raw.visibleForUser;
        amount = raw.amount;
    }
}

/// <summary>The TrackPieces sheet: the editor's palette.</summary>
public sealed class DataTrackPieceModel
{
    public List<DataTrackPiece> trackPieceData = new();

    public DataTrackPieceModel() { }

    public DataTrackPieceModel(List<RawDataTrackPiece> rows)
    {
        foreach (var row in rows) trackPieceData.Add(new DataTrackPiece(row));
    }

    public DataTrackPiece? GetById(string identifier) => trackPieceData.FindSafe(p => string.Equals(p.identifier, identifier, StringComparison.Ordinal));

    public bool IsVisibleToUser(string identifier) => GetById(identifier) is { visibleForUser: true };
}
