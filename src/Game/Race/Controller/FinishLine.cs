using Engine.Physics;

namespace Game.Race.Controller;

/// <summary>The finish line of a track: anything crossing it ends the race as won (a second call is ignored).</summary>
public class FinishLine : CheckPoint
{
    protected override void OnVolumeEntered(Collider other) => LevelManager.Instance?.OnWinGame();
}
