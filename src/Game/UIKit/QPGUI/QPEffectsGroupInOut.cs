/*
 * Pairs two effects groups under one player, so that showing and hiding can have separate effects.
 * The base class's one-time Init builds both groups and puts the in group at its start; Play then
 * picks a group, and the base class's frame hook advances them until neither runs. Both groups
 * report to the same finished notification, which does not say which of them ended.
 */
namespace Game.UIKit.QPGUI;

/// <summary>
/// An in group and an out group, for screen transitions: <c>Play(true)</c> plays the in group, <c>Play(false)</c>
/// the out group, both forward. Resetting, skipping and sampling touch the in group only.
/// </summary>
public class QPEffectsGroupInOut : QPEffectsGroupPlayer
{
    public QPEffectsGroup? inGroup;
    public QPEffectsGroup? outGroup;
    public QPEffectsGroupDefinition? inDefinition;
    public QPEffectsGroupDefinition? outDefinition;

    /// <summary>Raised with the direction each time the player is played (the loading visuals follow it).</summary>
    public event Action<bool>? Played;

    public QPEffectsGroup? inEffectGroup
    {
        get { Init(); return inGroup; }
    }

    public QPEffectsGroup? outEffectGroup
    {
        get { Init(); return outGroup; }
    }

    /// <summary>
    /// Reads the fields, not the properties, so that asking does not set the player up.
    /// </summary>
    public override bool IsPlaying => IsInitialized && (inGroup is { IsPlaying: true } || outGroup is { IsPlaying: true });

    protected override void InitSub()
    {
        if (inDefinition == null || outDefinition == null)
        {
            QPGUIDebug.LogError("QPEffectsGroupInOut needs its in and out definitions", this);
            // Both groups stay null, yet Init still marks the player initialised and does not
            // retry; later operations pass over the null groups.
            return;
        }
        var trigger = QPEffectsGroupUtility.FixedTriggerSettings();
        var effect = QPEffectsGroupUtility.FixedEffectSettings();
        inGroup = new QPEffectsGroup(this, trigger, effect, inDefinition, OnEffectFinished);
        outGroup = new QPEffectsGroup(this, trigger, effect, outDefinition, OnEffectFinished);
    }

    /// <summary>
    /// The Init call inside ResetToStart returns at once, because the base class sets IsInitialized
    /// before this hook.
    /// </summary>
    protected override void PostInitSub() => ResetToStart();

    public override void Play(bool forward)
    {
        Init();
        if (forward) inGroup?.Play(true);
        else outGroup?.Play(true);
        // Raised after the group's Play, and even when that group is null.
        Played?.Invoke(forward);
    }

    public override void ResetToStart()
    {
        Init();
        inGroup?.ResetToStart();
    }

    public override void SkipToEnd()
    {
        Init();
        inGroup?.SkipToEnd();
    }

    public override void SampleTweens(float factor, bool isFinished)
    {
        Init();
        inGroup?.SampleTweens(factor, isFinished);
    }

    public override void ForceStopManual()
    {
        Init();
        inGroup?.ForceStopManual();
        outGroup?.ForceStopManual();
    }

    protected override void UpdateGroups()
    {
        inGroup?.UpdateFrame();
        outGroup?.UpdateFrame();
    }

    /// <summary>
    /// Read after UpdateGroups, so a finished callback that calls Play(false) as the in group ends
    /// keeps the frames coming for the out group.
    /// </summary>
    protected override bool AnyGroupRunning => inGroup is { IsPlaying: true } || outGroup is { IsPlaying: true };

    protected override void DisableGroups()
    {
        inGroup?.OnPlayerDisable();
        outGroup?.OnPlayerDisable();
    }
}
