namespace Engine.Animation;

/// <summary>A snapshot of a layer's current (or next) state.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(string layer, AnimatorState? state, float time, float speed)
    {
        Name = state?.name ?? "";
        shortNameHash = Animator.StringToHash(Name);
        fullPathHash = Animator.StringToHash(layer + "." + Name);
        length = state?.Length ?? 0f;
        normalizedTime = length > 0f ? time / length : 0f;
        this.speed = speed;
        loop = state?.IsLooping ?? false;
    }

    public string Name { get; }
    public int shortNameHash { get; }
    public int fullPathHash { get; }
    /// <summary>Seconds of one pass of the state.</summary>
    public float length { get; }
    /// <summary>Passes played: the integer part counts loops, the fraction is the progress.</summary>
    public float normalizedTime { get; }
    public float speed { get; }
    public bool loop { get; }

    public bool IsName(string name) => name == Name || Animator.StringToHash(name) == fullPathHash || Animator.StringToHash(name) == shortNameHash;
}
