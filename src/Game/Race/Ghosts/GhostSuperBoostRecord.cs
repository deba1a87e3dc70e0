namespace Game.Race.Ghosts;

/// <summary>One super boost of a recorded run. Type id 5 of the binary object format.</summary>
public sealed class GhostSuperBoostRecord
{
    /// <summary>Race clock, in seconds, when the boost began.</summary>
    public float timestamp;
    public float duration;

    public GhostSuperBoostRecord() { }

    public GhostSuperBoostRecord(float timestamp, float duration)
    {
        this.timestamp = timestamp;
        this.duration = duration;
    }
}
