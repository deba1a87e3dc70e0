namespace Game.Race.Controller;

/// <summary>A checkpoint on the piece before the finish.</summary>
public class LastPieceBeforeFinish : CheckPoint
{
}
