namespace Game.Race.Ghosts;

/// <summary>A checkpoint passed during a recorded run. Type id 1 of the binary object format.</summary>
public struct GhostCheckpointRecord
{
    /// <summary>Race clock, in seconds, when the checkpoint was passed.</summary>
    public float timestamp;
    public string checkpointID;

    public GhostCheckpointRecord(float timestamp, string checkpointID)
    {
        this.timestamp = timestamp;
        this.checkpointID = checkpointID;
    }
}
