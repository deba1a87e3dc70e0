namespace Game.Race.Controller;

/// <summary>The start line of a track; the rider spawns at its pose.</summary>
public class StartLine : CheckPoint
{
}
