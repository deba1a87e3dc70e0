using Engine.UI;
using System.Runtime.CompilerServices;

namespace Game.UIKit.QPGUI;

/// <summary>
/// A run-time effects group: the playables built from a definition, started together by <see cref="Play"/>,
/// advanced once per frame by the owning player, and reported finished once per run.
/// </summary>
public sealed class QPEffectsGroup
{
    public readonly EGTriggerSettings TriggerSettings;
    public readonly EGEffectSettings EffectSettings;
    public readonly QPEffectsGroupDefinition definition;
    private readonly Action? onFinished;
    public readonly List<QPPlayableTweenObject> tweens = new();
    public readonly List<QPPlayableAudioObject> audios = new();
    public readonly List<QPPlayableAnimationObject> animations = new();
    public readonly List<QPPlayableParticleSystemObject> particleSystems = new();
    public readonly List<QPPlayableObject> customs = new();
    private bool didTriggerFinished;

    public QPEffectsGroup(QPEffectsGroupPlayer player, EGTriggerSettings triggerSettings, EGEffectSettings effectSettings,
        QPEffectsGroupDefinition definition, Action? onFinished)
    {
        Player = player;
        TriggerSettings = triggerSettings;
        EffectSettings = effectSettings;
        this.definition = definition;
        this.onFinished = onFinished;
        foreach (var d in definition.tweens) tweens.Add(new QPPlayableTweenObject(this, d));
        foreach (var d in definition.audios) audios.Add(new QPPlayableAudioObject(this, d));
        foreach (var d in definition.animations) animations.Add(new QPPlayableAnimationObject(this, d));
        foreach (var d in definition.particleSystems) particleSystems.Add(new QPPlayableParticleSystemObject(this, d));
        foreach (var d in definition.customs) customs.Add(new QPPlayableObject(this, d));
    }

    /// <summary>A run is under way.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>The owning player; its tween target is the group's target.</summary>
    public QPEffectsGroupPlayer Player { get; }

    /// <summary>
    /// Starts a run. With an inactive target and no <c>PlayAnyway</c>: <c>EnableThenPlay</c> activates it, the
    /// others report finished at once and change nothing.
    /// </summary>
    public void Play(bool forward)
    {
        var target = Player.TweenTarget;
        if (target != null && !target.ActiveInHierarchy && EffectSettings.ifTargetDisabledOnPlay != EnableCondition.PlayAnyway)
        {
            if (EffectSettings.ifTargetDisabledOnPlay == EnableCondition.EnableThenPlay) target.SetActive(true);
            else
            {
                onFinished?.Invoke();
                return;
            }
        }
        if (tweens.Count == 0 && EffectSettings.whenFinished == DisableCondition.DisableAfterForward) target?.SetActive(false);
        IsPlaying = true;
        Player.OnGroupStarted();
        didTriggerFinished = false;
        for (int i = 0; i < tweens.Count; i++) tweens[i].Play(forward);
        for (int i = 0; i < audios.Count; i++) audios[i].Play(forward);
        for (int i = 0; i < animations.Count; i++) animations[i].Play(forward);
        for (int i = 0; i < particleSystems.Count; i++) particleSystems[i].Play(forward);
        for (int i = 0; i < customs.Count; i++) customs[i].Play(forward);
    }

    /// <summary>One frame of a run: pending starts count down, tweens advance, and the finish is reported once.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void UpdateFrame()
    {
        if (!IsPlaying) return;
        if (ShouldDisableTweenTargetBecauseFinished()) Player.TweenTarget?.SetActive(false);
        for (int i = 0; i < tweens.Count; i++) tweens[i].Update();
        for (int i = 0; i < audios.Count; i++) audios[i].Update();
        for (int i = 0; i < animations.Count; i++) animations[i].Update();
        for (int i = 0; i < particleSystems.Count; i++) particleSystems[i].Update();
        for (int i = 0; i < customs.Count; i++) customs[i].Update();
        if (didTriggerFinished || !CheckIsFinished()) return;
        // The run ends now and is not advanced again: a target that goes off once the tweens are done goes off here.
        if (ShouldDisableTweenTargetBecauseFinished()) Player.TweenTarget?.SetActive(false);
        if (!didTriggerFinished)
        {
            didTriggerFinished = true;
            IsPlaying = false;
            onFinished?.Invoke();
        }
    }

    /// <summary>The player's object was deactivated: a run jumps to its start or end, and may report finished.</summary>
    public void OnPlayerDisable()
    {
        if (IsPlaying)
        {
            if (EffectSettings.resetToStartOnDisable) ResetToStart();
            else SkipToEnd();
        }
        if (!EffectSettings.raiseOnFinishedOnDisable) return;
        IsPlaying = false;
        if (didTriggerFinished) return;
        didTriggerFinished = true;
        onFinished?.Invoke();
    }

    /// <summary>Every tween back to its start, sampled there; nothing else changes.</summary>
    public void ResetToStart()
    {
        for (int i = 0; i < tweens.Count; i++) tweens[i].ResetToStart();
    }

    /// <summary>Every tween to its end; nothing else changes.</summary>
    public void SkipToEnd()
    {
        for (int i = 0; i < tweens.Count; i++) tweens[i].SkipToEnd();
    }

    /// <summary>Every tween shows the state at <paramref name="factor"/> (clamped to 0..1).</summary>
    public void SampleTweens(float factor, bool isFinished)
    {
        for (int i = 0; i < tweens.Count; i++) tweens[i].SampleTween(factor, isFinished);
    }

    /// <summary>Ends the run without a finished notification; every playable stops.</summary>
    public void ForceStopManual()
    {
        didTriggerFinished = false;
        IsPlaying = false;
        for (int i = 0; i < tweens.Count; i++) tweens[i].ForceStopManual();
        for (int i = 0; i < audios.Count; i++) audios[i].ForceStopManual();
        for (int i = 0; i < animations.Count; i++) animations[i].ForceStopManual();
        for (int i = 0; i < particleSystems.Count; i++) particleSystems[i].ForceStopManual();
        for (int i = 0; i < customs.Count; i++) customs[i].ForceStopManual();
    }

    /// <summary>Every playable has finished (asked in list order, stopping at the first that has not).</summary>
    public bool CheckIsFinished()
    {
        for (int i = 0; i < tweens.Count; i++) if (!tweens[i].IsFinished()) return false;
        for (int i = 0; i < audios.Count; i++) if (!audios[i].IsFinished()) return false;
        for (int i = 0; i < animations.Count; i++) if (!animations[i].IsFinished()) return false;
        for (int i = 0; i < particleSystems.Count; i++) if (!particleSystems[i].IsFinished()) return false;
        for (int i = 0; i < customs.Count; i++) if (!customs[i].IsFinished()) return false;
        return true;
    }

    /// <summary>The target goes off once no tween is still playing, when the settings ask for it.</summary>
    public bool ShouldDisableTweenTargetBecauseFinished()
    {
        if (EffectSettings.whenFinished != DisableCondition.DisableAfterForward) return false;
        for (int i = 0; i < tweens.Count; i++) if (tweens[i].IsPlaying) return false;
        return true;
    }

    public void OnCustomTriggerEnter(BaseEventData? eventData) => Play(true);

    public void OnCustomTriggerExit(BaseEventData? eventData)
    {
        if (TriggerSettings.alsoPlayReverse) Play(false);
    }
}
