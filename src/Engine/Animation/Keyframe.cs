namespace Engine.Animation;

/// <summary>One key of a curve: time, value and the slopes leaving (out) and reaching (in) it. Weights are kept, not used.</summary>
public struct Keyframe
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;
    public float inWeight;
    public float outWeight;

    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
        inWeight = outWeight = 1f / 3f;
    }

    public override readonly string ToString() => $"({time}, {value}, in {inTangent}, out {outTangent})";
}

/// <summary>What a curve or clip does outside its keys.</summary>
public enum WrapMode
{
    /// <summary>The curve's own setting (clamp).</summary>
    Default = 0,
    /// <summary>Holds the end value (also called Clamp).</summary>
    Once = 1,
    Clamp = 1,
    Loop = 2,
    PingPong = 4,
    ClampForever = 8,
}
