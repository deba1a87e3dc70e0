/*
 * Switches the animator by its speed alone: zero holds the current frame, originalSpeed lets it
 * run. OnStarted records that speed and fills in a missing duration and state from layer 0, and
 * the base class's runs then call OnStart and OnStop.
 */
using Engine.Animation;

namespace Game.Race.LevelObjects;

/// <summary>Runs an animator while triggered and freezes it in between; a reset freezes it at its state's first frame.</summary>
public sealed class TriggerableAnimator : Triggerable
{
    public Animator? animator;
    public bool shouldRestartOnTrigger;
    public int animatorStateNameHash;
    [Engine.Core.NotCopied] public float originalSpeed = 1f;

    protected override void OnStarted()
    {
        base.OnStarted();
        if (animator == null) return;
        // An animator found at speed 0 gets 1, or no run could move it.
        originalSpeed = animator.speed > 0f ? animator.speed : 1f;
        var info = animator.GetCurrentAnimatorStateInfo(0);
        if (Duration == 0f) Duration = info.Length;
        if (animatorStateNameHash == 0) animatorStateNameHash = info.FullPathHash;
        if (!AlwaysOn) OnStop();
    }

    public override void OnStart()
    {
        if (animator == null) return;
        animator.speed = originalSpeed;
        // Without a restart, the animation goes on from the frame where OnStop held it.
        if (shouldRestartOnTrigger) animator.Play(animatorStateNameHash, 0, 0f);
    }

    public override void OnStop()
    {
        if (animator != null) animator.speed = 0f;
    }

    public override void OnReset()
    {
        // A hash of 0 means no state is known yet to rewind to.
        if (animator == null || animatorStateNameHash == 0) return;
        animator.speed = originalSpeed;
        animator.Play(animatorStateNameHash, 0, 0f);
        animator.speed = 0f;
    }
}
