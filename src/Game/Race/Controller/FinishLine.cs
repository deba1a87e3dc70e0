namespace Game.Race.Controller;

/// <summary>The finish line of a track.</summary>
public class FinishLine : CheckPoint
{
}
