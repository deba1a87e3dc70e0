using Engine.Physics;
using Engine.Platform;

namespace Game.Race.Controller;

/// <summary>The start line of a track: the rider spawns at its pose, and passing it clears the restart point.</summary>
public class StartLine : CheckPoint
{
    protected override void OnVolumeEntered(Collider other)
    {
        if (owner == null)
        {
            Log.Error("StartLine::OnVolumeEntered the start line's piece has no owner reference; set it in the piece template");
            return;
        }
        LevelManager.Instance?.SetCheckPoint(null, Transform.Position, Transform.Rotation);
    }
}
