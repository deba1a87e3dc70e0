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

    protected override void OnVolumeEntered(Collider other)
    {
        var manager = LevelManager.Instance;
        if (isChecked || (manager != null && manager.GameState == GameState.Finished)) return;
        if (owner == null)
        {
            Log.Error("CheckPoint::OnVolumeEntered the checkpoint's piece has no owner reference; set it in the piece template");
            return;
        }
        var id = string.Format("{0}-{1}", owner.trackContainer?.Index ?? 0, owner.Data.ID);
        manager?.SetCheckPoint(id, Transform.Position, Transform.Rotation);
        isChecked = true;
    }
}
