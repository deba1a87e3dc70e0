namespace Game.Race.Ghosts;

/// <summary>
/// One recorded step in packed form: z as a 16-bit number of thousandths, the rotation packed by the
/// smallest-three packing (<see cref="Core.Curves.QuaternionCompressor"/>). Type id 0 of the binary object format.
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
}
