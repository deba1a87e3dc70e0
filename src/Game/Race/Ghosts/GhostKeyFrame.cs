using System.Numerics;
using Game.Core.Curves;

namespace Game.Race.Ghosts;

/// <summary>One sample of a recorded run: race clock, world pose and the running trial score.</summary>
public sealed class GhostKeyFrame
{
    /// <summary>Seconds on the race clock.</summary>
    public float timestamp;
    public Vector3 position;
    public Quaternion rotation = Quaternion.Identity;
    public ushort score;

    public GhostKeyFrame() { }

    public GhostKeyFrame(float timestamp, Vector3 position, Quaternion rotation, ushort score)
    {
        this.timestamp = timestamp;
        this.position = position;
        this.rotation = rotation;
        this.score = score;
    }

    /// <summary>The sample a packed one holds (z read back as thousandths).</summary>
    public GhostKeyFrame(GhostKeyFrameBinary binary)
    {
        timestamp = binary.timestamp;
        position = new Vector3(binary.pX, binary.pY, binary.pZ / (float)GhostKeyFrameBinary.pZ_SHORT_OFFSET);
        rotation = QuaternionCompressor.ReadCompressedRotation(binary.compressedRotationMaxIndex,
            binary.compressedRotationA, binary.compressedRotationB, binary.compressedRotationC);
        score = binary.score;
    }
}
