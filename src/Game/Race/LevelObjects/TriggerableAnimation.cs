/*
 * Remembers the clip's speed on creation, since a reset sets it to -1 and the next run must put it
 * back. The base class times the runs and calls OnStart; Duration does not stop the clip, as
 * OnStop is not overridden here.
 */
using Engine.Platform;

namespace Game.Race.LevelObjects;

/// <summary>Plays a legacy animation's default clip on each run; a reset plays it backwards.</summary>
public sealed class TriggerableAnimation : Triggerable
{
    public Engine.Animation.Animation? Animation;
    public bool triggerOnce;
    [Engine.Core.NotCopied] public bool triggeredBefore;
    [Engine.Core.NotCopied] public float animationSpeed = 1f;

    protected override void OnCreated()
    {
        if (State() is { } state) animationSpeed = state.NormalizedSpeed;
        Animation?.Prepare();
    }

    private Engine.Animation.AnimationState? State() =>
        Animation?.clip is { } clip ? Animation[clip.name] : null;

    public override void OnStart()
    {
        // Only the playback is skipped; the base class still goes through the run's duration and
        // cooldown.
        if (triggerOnce && triggeredBefore) return;
        triggeredBefore = true;
        if (Animation == null || !Animation.Play()) return;
        if (State() is { } state) state.NormalizedSpeed = animationSpeed;
        Log.Info("ANIMATE!");
    }

    public override void OnReset()
    {
        if (Animation != null && Animation.clip is { } clip && State() is { } state)
        {
            // Time and enabled are read before Play, which may change them. A 2-second clip
            // resting at 0 rewinds from 2, one playing at 0.5 from 0.5.
            float time = state.time;
            bool wasPlaying = state.enabled;
            Animation.Play(clip.name);
            // Backwards from where it stood (from its end when it had finished).
            state.time = wasPlaying || time > 0f ? time : state.Length;
            state.NormalizedSpeed = -1f;
        }
        // Lets a triggerOnce gadget play again after the reset.
        triggeredBefore = false;
    }
}
