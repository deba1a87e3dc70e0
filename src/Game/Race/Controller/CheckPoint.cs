using Engine.Physics;
using Engine.Platform;
using Game.Race.Tracks;

namespace Game.Race.Controller;

/// <summary>A line trigger of a track piece that marks a restart point; its id is "{container index}-{piece id}".</summary>
public class CheckPoint : ResettableComponent
{
    /// <summary>The piece this trigger belongs to (set in the piece's template).</summary>
    public Piece? owner;
    [Engine.Core.NotCopied] public bool isChecked;
    public string Id = "";

    public override void ResetComponent() => isChecked = false;

    // The id worked out when the piece is placed and again only when its container or id changes.
    private string? restartPointId;
    private int restartPointIndex;
    private string? restartPointPiece;

    protected override void OnStarted()
    {
        if (owner != null) RestartPointId(owner);
        Engine.Audio.AudioManager.Instance?.Preload(LevelManager.SOUND_CHECKPOINT);
    }

    private string RestartPointId(Piece piece)
    {
        int index = piece.trackContainer?.Index ?? 0;
        string pieceId = piece.Data.ID;
        if (restartPointId == null || index != restartPointIndex || !ReferenceEquals(pieceId, restartPointPiece))
        {
            restartPointId = string.Format("{0}-{1}", index, pieceId);
            restartPointIndex = index;
            restartPointPiece = pieceId;
        }
        return restartPointId;
    }

    protected override void OnVolumeEntered(Collider other)
    {
        var manager = LevelManager.Instance;
        if (isChecked || (manager != null && manager.GameState == GameState.Finished)) return;
        if (owner == null)
        {
            Log.Error("CheckPoint::OnVolumeEntered the checkpoint's piece has no owner reference; set it in the piece template");
            return;
        }
        manager?.SetCheckPoint(RestartPointId(owner), Transform.Position, Transform.Rotation);
        isChecked = true;
    }
}
