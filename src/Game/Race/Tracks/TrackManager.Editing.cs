using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Game.Core.Resources;
using Game.Race.Geometry;
using Game.Services.Analytics;

namespace Game.Race.Tracks;

// The level editor's operations on the first track: spawning, deleting, clearing, counting and saving pieces.
public partial class TrackManager
{
    private PieceSelection Selection => Object.World.Service<PieceSelection>();
    private PieceTable PlacedPieces => Object.World.Service<PieceTable>();

    public const string LOCAL_TRACK_PREFIX = "local_";

    /// <summary>Places a new piece of the template at a world point (its pivot there), selecting it when asked.</summary>
    public Piece? SpawnPieceAt(Piece template, Vector3 worldPoint, bool select)
    {
        if (trackContainers.Length == 0) return null;
        var container = trackContainers[0];
        var p = container.Transform.InverseTransformPoint(worldPoint) - template.LocalPivotPosition;
        var block = new PieceData(template.Name, p, Quaternion.Identity, Vector3.One, -1);
        var piece = SpawnBuildingBlockEditor(block, container.Transform);
        Selection.Selected = select ? piece : null;
        return piece;
    }

    /// <summary>Builds one block of the edited track under the parent; null (logged) when its template is missing.</summary>
    public Piece? SpawnBuildingBlockEditor(PieceData block, Transform parent)
    {
        var template = IsPieceName(block.Source) ? KZResources.Load<Piece>(ResourceType.IP_SPECIFIC, PIECES_PATH + block.Source) : null;
        if (template == null)
        {
            Log.Error("TrackPiece \"" + block.Source + "\" not found.");
            return null;
        }
        var instance = SceneObject.Instantiate(template.Object, parent);
        instance.Transform.LocalScale = block.Scale;
        instance.Transform.SetLocalPositionAndRotation(block.Position, block.Rotation);
        instance.Name = block.Source;
        var piece = instance.GetComponent<Piece>()!;
        piece.Data = block;
        piece.trackContainer = trackContainers.Length > 0 ? trackContainers[0] : null;
        if (piece is TrackPiece trackPiece) SetTrackPieceInstanceSegmentSet(trackPiece);
        if (tracks.Count > 0) tracks[0].AddPiece(piece);
        piece.Rebuild();
        return piece;
    }

    /// <summary>Deletes the selected piece unless it is persistent.</summary>
    public void Delete()
    {
        var selected = Selection.Selected;
        if (selected == null || selected.Persistent) return;
        if (tracks.Count > 0) tracks[0].RemovePiece(selected);
        Piece.DeleteSelected();
    }

    /// <summary>Removes and destroys every piece that is not persistent.</summary>
    public void Clear()
    {
        for (int i = PlacedPieces.Blocks.Count - 1; i >= 0; i--)
        {
            var piece = PlacedPieces.Blocks[i];
            if (piece.Persistent) continue;
            if (tracks.Count > 0) tracks[0].RemovePiece(piece);
            SceneObject.Destroy(piece.Object);
        }
        Selection.Selected = null;
    }

    /// <summary>Destroys every registered piece and empties the list.</summary>
    public void ResetTrackManager()
    {
        foreach (var piece in PlacedPieces.Blocks.ToArray()) SceneObject.Destroy(piece.Object);
        PlacedPieces.Blocks.Clear();
    }

    /// <summary>
    /// Saves every track from the enabled pieces (a never-saved track gets a fresh local name); false when a file
    /// could not be written. Blocks that had no template are written back as they were read.
    /// </summary>
    public bool Save()
    {
        bool allWritten = true;
        for (int i = 0; i < tracks.Count; i++)
        {
            if (tracks.Count != trackContainers.Length)
                throw new InvalidOperationException("tracks and trackContainers not of the same length. amount of tracks: " + tracks.Count + ", amount of trackContainers: " + trackContainers.Length);
            var track = tracks[i];
            track.trackData ??= new Track();
            track.trackData.Blocks.Clear();
            foreach (var piece in PlacedPieces.Blocks)
                if (piece.Name != UNKNOWN_PIECE) track.trackData.Blocks.Add(piece.Data);
            track.trackData.Blocks.AddRange(track.unresolvedBlocks);
            if (track.levelName == TEMPLATE_TRACK) track.levelName = GetNewLocalTrackName();
            track.trackData.WorldIndex = WorldToLoad;
            KZEvents.TrackLevelEditor_Saved(track.trackData.WorldIndex);
            allWritten &= track.trackData.SaveAs(track.levelName);
            // Saved, a track begun from the built-in template lives in the local folder under its new name.
            track.trackFileLocation = TrackFileLocation.LocalFolder;
        }
        return allWritten;
    }

    /// <summary>"local_" followed by one more than the largest number among the local "local_" names, or "local_0".</summary>
    public static string GetNewLocalTrackName()
    {
        long best = -1;
        foreach (var name in Track.GetAllLocalTrackNames())
        {
            if (!name.StartsWith(LOCAL_TRACK_PREFIX, StringComparison.Ordinal)) continue;
            var digits = name[LOCAL_TRACK_PREFIX.Length..];
            if (digits.Length > 0 && digits.All(char.IsAsciiDigit) && long.TryParse(digits, out long n)) best = Math.Max(best, n);
        }
        return LOCAL_TRACK_PREFIX + (best + 1);
    }

    // Both are read every frame by the editor's counter and palette cells: plain loops, no allocation.
    public int GetTotalBlocksUsed()
    {
        int total = 0;
        for (int i = 0; i < tracks.Count; i++) total += tracks[i].totalBlockCounter;
        return total;
    }

    public int GetBuildingBlockUsedAmount(string source)
    {
        int total = 0;
        for (int i = 0; i < tracks.Count; i++)
            if (tracks[i].buildingBlockCounter.TryGetValue(source, out int n)) total += n;
        return total;
    }

    public string? GetSavedTrackData(int trackIndex) =>
        trackIndex < 0 || trackIndex >= tracks.Count ? null : Track.LoadJson(tracks[trackIndex].levelName, tracks[trackIndex].trackFileLocation);

    public bool RenameTrackFile(int trackIndex, string newName) =>
        trackIndex >= 0 && trackIndex < tracks.Count && Track.RenameFile(tracks[trackIndex].levelName, newName);
}
