using System.Numerics;

namespace Game.Race.Tracks;

/// <summary>One placed block of a track: its identity, links, template name, placement and checkpoint order.</summary>
[Serializable]
public sealed class PieceData
{
    public string ID = Guid.NewGuid().ToString();
    /// <summary>[0] the previous block's id, [1] the next block's; empty or null for none.</summary>
    public string?[] Neighbors = new string?[2];
    public string Source = "";
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;
    public int CheckPointOrder = -1;

    public PieceData() { }

    public PieceData(string source, Vector3 position, Quaternion rotation, Vector3 scale, int checkPointOrder)
    {
        Source = source;
        Position = position;
        Rotation = rotation;
        Scale = scale;
        CheckPointOrder = checkPointOrder;
    }

    public bool IsStart => Source == "Start" || Source == "Circle";
    public bool IsCheckpoint => Source == "CheckPoint" || Source == "CheckPoint_10m" || Source == "CheckPoint_Final";
    public bool IsFinish => Source == "Finish";

    public PieceData Copy() => new(Source, Position, Rotation, Scale, CheckPointOrder) { ID = ID, Neighbors = (string?[])Neighbors.Clone() };

    public override string ToString() => $"{Source} #{ID}";
}
