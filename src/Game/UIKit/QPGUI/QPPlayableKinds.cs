/*
 * These playables are the concrete effects an effects group can run: tweens, sounds, a legacy
 * animation and particles. The inherited Play calls PlayInternal at once or, after the start
 * delay, from Update, so the overrides here hold only the start itself and know nothing of the
 * delay. IsFinished is how each one reports back to the group, and a playable that lacks its
 * template or animation counts as finished, so it holds nothing up. The tween and particle
 * playables build their runtime copies in the constructor, while the sound playable gets its
 * handle anew with each forward play.
 */
using Engine.Core;
using Game.UIKit.QPGUI.Tween;

namespace Game.UIKit.QPGUI;

/// <summary>Runs its own copy of a tween template.</summary>
public sealed class QPPlayableTweenObject : QPPlayableObject
{
    public readonly QPPlayableTweenObjectDefinition definition;
    public readonly QPTweenFabInstance tweenFabInstance;

    public QPPlayableTweenObject(QPEffectsGroup owner, QPPlayableTweenObjectDefinition definition) : base(owner, definition)
    {
        this.definition = definition;
        // A missing template is logged by the instance, which then has no entries and so reports
        // finished from the start.
        tweenFabInstance = new QPTweenFabInstance(owner, definition.tweenFab, definition.unscaledTime);
    }

    public bool IsPlaying => tweenFabInstance.IsPlaying;
    public string TweenFabName => definition.TweenFabName;

    /// <summary>
    /// Sets the entries' marks to playing and not finished; each tween's finish callback flips them
    /// back, which is what IsPlaying and IsFinished read.
    /// </summary>
    public override void PlayInternal(bool forward) => tweenFabInstance.PlayInternal(forward);
    public override bool IsFinished() => tweenFabInstance.IsFinished;
    /// <summary>Stops the tweens where they are; a pending start stays (the next <c>Play</c> replaces it).</summary>
    public override void ForceStopManual() => tweenFabInstance.StopTween();
    /// <summary>
    /// The base Update counts the delay down before it calls this, so a delayed tween already
    /// advances in the frame that starts it.
    /// </summary>
    public override void OnUpdate() => tweenFabInstance.OnUpdate();

    /// <summary>
    /// Forces the start value onto the target even when the template's sampleOnReset is off.
    /// </summary>
    public void ResetToStart() => tweenFabInstance.ResetTween(true);
    /// <summary>
    /// Applies the end values but leaves the marks alone, so IsFinished does not turn true through
    /// this call itself.
    /// </summary>
    public void SkipToEnd() => tweenFabInstance.SkipToEnd();
    public void SampleTween(float factor, bool isFinished) => tweenFabInstance.SampleTweeners(factor, isFinished);
}

/// <summary>Plays a sound by name through the kit's sound hooks, forward only.</summary>
public sealed class QPPlayableAudioObject : QPPlayableObject
{
    public readonly QPPlayableAudioObjectDefinition definition;
    /// <summary>
    /// Handle returned by the play hook, kept only to be passed to the stop hook; null until a
    /// first forward play.
    /// </summary>
    private object? externalAudioInstance;

    public QPPlayableAudioObject(QPEffectsGroup owner, QPPlayableAudioObjectDefinition definition) : base(owner, definition) =>
        this.definition = definition;

    public override void PlayInternal(bool forward)
    {
        // Playing backward returns before the hook, so it is silent and the handle of an earlier
        // play is kept.
        if (!forward) return;
        Transform? parent = definition.parentInstanceToObject ? owner.Player.TweenTarget?.Transform : null;
        externalAudioInstance = QPGUISettings.RaiseOnPlayAudioStringEffect(definition.audioName, parent);
    }

    public override bool IsFinished()
    {
        // A sound left out of the check reports finished even while it is audible, so the group
        // does not wait for it.
        if (!definition.includeInIsFinishedCheck) return true;
        // Asks by name, not by the kept handle; an empty name falls through to finished.
        if (!string.IsNullOrEmpty(definition.audioName)) return !QPGUISettings.RaiseIsPlayingAudioStringEffect(definition.audioName);
        return true;
    }

    public override void ForceStopManual() => QPGUISettings.RaiseStopAudioStringEffect(externalAudioInstance);
}

/// <summary>Plays the default clip of a legacy animation (the direction is ignored).</summary>
public sealed class QPPlayableAnimationObject : QPPlayableObject
{
    public readonly QPPlayableAnimationObjectDefinition definition;

    public QPPlayableAnimationObject(QPEffectsGroup owner, QPPlayableAnimationObjectDefinition definition) : base(owner, definition) =>
        this.definition = definition;

    public override void PlayInternal(bool forward) => definition.animation?.Play();
    /// <summary>
    /// Without an animation there is nothing to wait for, so this is true; otherwise any playing
    /// clip keeps it false.
    /// </summary>
    public override bool IsFinished() => definition.animation == null || !definition.animation.IsPlayingAny;
    public override void ForceStopManual() => definition.animation?.Stop();
}

/// <summary>Plays its own copy of a particle-system template (the direction is ignored).</summary>
public sealed class QPPlayableParticleSystemObject : QPPlayableObject
{
    public readonly QPPlayableParticleSystemObjectDefinition definition;
    public readonly Engine.Rendering.ParticleSystem? particleSystemInstance;

    public QPPlayableParticleSystemObject(QPEffectsGroup owner, QPPlayableParticleSystemObjectDefinition definition) : base(owner, definition)
    {
        this.definition = definition;
        // Leaves the instance null, which the other methods take as nothing to play, wait for or
        // stop.
        if (definition.particleSystemTemplate == null) return;
        var parent = definition.parentInstanceToObject ? owner.Player.TweenTarget?.Transform : null;
        particleSystemInstance = SceneObject.Instantiate(definition.particleSystemTemplate, parent);
    }

    public override void PlayInternal(bool forward) => particleSystemInstance?.Play(definition.playWithChildrenParticles);

    public override bool IsFinished() =>
        !definition.includeInIsFinishedCheck || particleSystemInstance == null || !particleSystemInstance.IsPlaying;

    /// <summary>Stops emission (child systems included); live particles run out.</summary>
    public override void ForceStopManual()
    {
        // Only a system that counts toward finishing is stopped here; one left out of the check
        // plays on.
        if (definition.includeInIsFinishedCheck && particleSystemInstance != null) particleSystemInstance.Stop(true);
    }
}
