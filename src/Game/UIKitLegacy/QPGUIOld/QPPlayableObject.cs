namespace Game.UIKitLegacy.QPGUIOld;

/// <summary>
/// One effect of an effects group, with its own start delay. The base plays nothing and is finished at
/// once; subclasses play a tween template, a sound, an animation or a particle system.
/// </summary>
[Serializable]
public class QPPlayableObject
{
    /// <summary>A label for editing tools.</summary>
    public string dynamicName = "";
    public float startDelay;
    /// <summary>Count the delay in real time.</summary>
    public bool unscaledTime;

    internal float timeToPlay;
    internal bool playAfterTime;
    internal bool cachedPlayDirection;

    /// <summary>Plays now without a delay, else stores the pending start that the group counts down.</summary>
    public void Play(bool forward)
    {
        if (startDelay == 0f)
        {
            PlayInternal(forward);
            return;
        }
        cachedPlayDirection = forward;
        timeToPlay = startDelay;
        playAfterTime = true;
    }

    /// <summary>Counts a pending start down by the frame's time; plays once it falls below 0.</summary>
    internal void CountDown(float scaledDelta, float unscaledDelta)
    {
        if (!playAfterTime) return;
        timeToPlay -= unscaledTime ? unscaledDelta : scaledDelta;
        if (timeToPlay < 0f)
        {
            playAfterTime = false;
            PlayInternal(cachedPlayDirection);
        }
    }

    public virtual void PlayInternal(bool forward) { }

    public virtual bool IsFinished() => true;

    public virtual void UpdateName(int index) => dynamicName = string.Format("Element ({0})", index);
}
