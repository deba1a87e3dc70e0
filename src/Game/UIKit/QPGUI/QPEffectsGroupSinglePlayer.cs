/*
 * Forwards the player operations to a single group that a derived class creates in InitSub.
 * Operations call Init first, so they work before the object's own creation hook has run; if
 * set-up left the group null, they do nothing.
 */
namespace Game.UIKit.QPGUI;

/// <summary>The base of the players of one group (<see cref="QPEffectsGroupNormal"/>, <see cref="QPEffectsGroupManual"/>).</summary>
public abstract class QPEffectsGroupSinglePlayer : QPEffectsGroupPlayer
{
    public QPEffectsGroup? group;

    /// <summary>
    /// Does not call Init: a player not yet set up simply reads as not playing.
    /// </summary>
    public override bool IsPlaying => IsInitialized && group is { IsPlaying: true };

    public override void Play(bool forward)
    {
        Init();
        group?.Play(forward);
    }

    public override void ResetToStart()
    {
        Init();
        group?.ResetToStart();
    }

    public override void SkipToEnd()
    {
        Init();
        group?.SkipToEnd();
    }

    public override void SampleTweens(float factor, bool isFinished)
    {
        Init();
        group?.SampleTweens(factor, isFinished);
    }

    public override void ForceStopManual()
    {
        Init();
        group?.ForceStopManual();
    }

    protected override void UpdateGroups() => group?.UpdateFrame();
    /// <summary>
    /// False lets the base class skip frames until the group starts again.
    /// </summary>
    protected override bool AnyGroupRunning => group is { IsPlaying: true };
    protected override void DisableGroups() => group?.OnPlayerDisable();
}
