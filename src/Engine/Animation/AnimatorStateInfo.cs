namespace Engine.Animation;

/// <summary>A snapshot of a layer's current (or next) state.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(string layer, AnimatorState? state, float time, float speed)
    {
        Name = state?.name ?? "";
        ShortNameHash = Animator.StringToHash(Name);
        FullPathHash = Animator.StringToHash(layer + "." + Name);
        Length = state?.Length ?? 0f;
        NormalizedTime = Length > 0f ? time / Length : 0f;
        this.Speed = speed;
        Loop = state?.IsLooping ?? false;
    }

    public string Name { get; }
    public int ShortNameHash { get; }
    public int FullPathHash { get; }
    /// <summary>Seconds of one pass of the state.</summary>
    public float Length { get; }
    /// <summary>Passes played: the integer part counts loops, the fraction is the progress.</summary>
    public float NormalizedTime { get; }
    public float Speed { get; }
    public bool Loop { get; }

    public bool IsName(string name) => name == Name || Animator.StringToHash(name) == FullPathHash || Animator.StringToHash(name) == ShortNameHash;
}
