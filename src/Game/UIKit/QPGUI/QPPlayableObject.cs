using Engine.Core;

namespace Game.UIKit.QPGUI;

/// <summary>
/// One effect of a group: starts when the group plays, at once or after its definition's start delay, and
/// tells the group whether it has finished. A custom entry is a plain playable: nothing, always finished.
/// </summary>
public class QPPlayableObject
{
    protected readonly QPEffectsGroup owner;
    public readonly QPPlayableObjectDefinition baseDefinition;
    private float timeToPlay;
    private bool playAfterTime;
    private bool cachedPlayDirection;

    public QPPlayableObject(QPEffectsGroup owner, QPPlayableObjectDefinition definition)
    {
        this.owner = owner;
        baseDefinition = definition;
    }

    /// <summary>True while a delayed start is pending.</summary>
    public bool IsStartPending => playAfterTime;

    /// <summary>Starts at once when the start delay is exactly 0; otherwise makes the start pending (replacing one).</summary>
    public void Play(bool forward)
    {
        if (baseDefinition.startDelay == 0f)
        {
            PlayInternal(forward);
            return;
        }
        cachedPlayDirection = forward;
        timeToPlay = baseDefinition.startDelay;
        playAfterTime = true;
    }

    /// <summary>Counts a pending start down (it starts once the time left is below 0), then <see cref="OnUpdate"/>.</summary>
    public void Update()
    {
        if (playAfterTime)
        {
            timeToPlay -= baseDefinition.unscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
            if (timeToPlay < 0f)
            {
                playAfterTime = false;
                PlayInternal(cachedPlayDirection);
            }
        }
        OnUpdate();
    }

    public virtual void PlayInternal(bool forward) { }

    public virtual bool IsFinished() => true;

    /// <summary>Clears the pending start.</summary>
    public virtual void ForceStopManual()
    {
        timeToPlay = 0f;
        playAfterTime = false;
        cachedPlayDirection = false;
    }

    public virtual void OnUpdate() { }
}
