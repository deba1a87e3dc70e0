/*
 * Holds one clip's playback values. Time is stored in seconds, and the normalised properties
 * convert it, and the speed, through the clip's length on each access.
 */
namespace Engine.Animation;

/// <summary>The playback of one clip of an <see cref="Animation"/>.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, AnimationClip clip)
    {
        this.Name = name;
        this.Clip = clip;
        wrapMode = clip.wrapMode;
    }

    public string Name { get; }
    public AnimationClip Clip { get; }
    public bool enabled;
    public float speed = 1f;
    public float time;
    public float weight = 1f;
    public WrapMode wrapMode;

    public float Length => Clip.Length;

    /// <summary>Speed in clip lengths per second.</summary>
    public float NormalizedSpeed
    {
        // A clip without length reads 0 rather than dividing by zero. At length 2, a speed of 1
        // reads 0.5.
        get => Length > 0f ? speed / Length : 0f;
        set => speed = value * Length;
    }

    public float NormalizedTime
    {
        get => Length > 0f ? time / Length : 0f;
        set => time = value * Length;
    }
}
