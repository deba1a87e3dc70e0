namespace Game.Race.Ghosts;

/// <summary>One curve key in storable form. Type id 4 of the binary object format.</summary>
public sealed class KeyframeBinary
{
    public float inTangent;
    public float outTangent;
    public float time;
    public float value;
}
