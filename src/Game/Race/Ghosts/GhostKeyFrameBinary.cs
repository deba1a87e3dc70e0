using Game.Core.Curves;

namespace Game.Race.Ghosts;

/// <summary>
/// One recorded step in packed form: z as a 16-bit number of thousandths, the rotation packed by the
/// smallest-three packing (<see cref="QuaternionCompressor"/>). Type id 0 of the binary object format.
/// </summary>
public struct GhostKeyFrameBinary
{
    /// <summary>The factor of <see cref="pZ"/>; not a stored field.</summary>
    public const int pZ_SHORT_OFFSET = 1000;

    public float timestamp;
    public float pX;
    public float pY;
    public short pZ;
    public byte compressedRotationMaxIndex;
    public short compressedRotationA;
    public short compressedRotationB;
    public short compressedRotationC;
    public ushort score;

    /// <summary>The packed form of a sample (z truncated towards zero to thousandths).</summary>
    public GhostKeyFrameBinary(GhostKeyFrame frame)
    {
        timestamp = frame.timestamp;
        pX = frame.position.X;
        pY = frame.position.Y;
        pZ = unchecked((short)(int)(frame.position.Z * pZ_SHORT_OFFSET));
        QuaternionCompressor.WriteCompressedRotation(frame.rotation, out compressedRotationMaxIndex, out compressedRotationA, out compressedRotationB, out compressedRotationC);
        score = frame.score;
    }
}
