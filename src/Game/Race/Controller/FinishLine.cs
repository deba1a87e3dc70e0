using Engine.Physics;
using Game.Race.Racer;

namespace Game.Race.Controller;

/// <summary>The finish line of a track: the race's own racer crossing it wins the race.</summary>
public class FinishLine : CheckPoint
{
    protected override void OnVolumeEntered(Collider other)
    {
        var manager = LevelManager.Instance;
        if (manager == null || manager.PhysicalPlayer == null) return;
        if (other.GetComponentInParent<PhysicalPlayer>() == manager.PhysicalPlayer) manager.OnWinGame();
    }
}
