namespace Engine.Animation;

/// <summary>The playback of one clip of an <see cref="Animation"/>.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, AnimationClip clip)
    {
        this.name = name;
        this.clip = clip;
        wrapMode = clip.wrapMode;
    }

    public string name { get; }
    public AnimationClip clip { get; }
    public bool enabled;
    public float speed = 1f;
    public float time;
    public float weight = 1f;
    public WrapMode wrapMode;

    public float length => clip.Length;

    /// <summary>Speed in clip lengths per second.</summary>
    public float normalizedSpeed
    {
        get => length > 0f ? speed / length : 0f;
        set => speed = value * length;
    }

    public float normalizedTime
    {
        get => length > 0f ? time / length : 0f;
        set => time = value * length;
    }
}
