using Engine.Core;
using Engine.UI;
using Game.UIKitLegacy.QPGUIOld;

namespace Game.UIKitLegacy;

/// <summary>Plays a list of component tweens on a UI trigger or on request, and raises <see cref="onFinished"/> when the last one finished.</summary>
public class QPPlayTween : QPTriggerReceiver
{
    private sealed class State
    {
        public QPPlayTween? current;
    }

    /// <summary>The calling world's play tween whose finished event is being raised, or none.</summary>
    public static QPPlayTween? current
    {
        get => World.CurrentOrNull is { } world ? world.Service<State>().current : null;
        set { if (World.CurrentOrNull is { } world) world.Service<State>().current = value; }
    }

    public SceneObject? tweenTarget;
    public List<ComponentTweener> tweenGroups = new();
    public CustomEventTriggerType triggerCondition = CustomEventTriggerType.Manual;
    public Direction playDirection = Direction.Forward;
    public EnableCondition ifTargetDisabledOnPlay = EnableCondition.DoNothing;
    public ResetOnPlay onActivation = ResetOnPlay.ContinueFromCurrent;
    public DisableCondition whenFinished = DisableCondition.DoNotDisable;
    public UIEvent onFinished = new();

    private int mActive;
    private bool played;
    [NotCopied] private Action<ComponentTweener>? onTweenFinished;

    /// <summary>Tweens started in the current play and not yet finished.</summary>
    public int ActiveTweens => mActive;

    protected override void OnStarted() => tweenTarget ??= Object;

    public void Play(bool forward)
    {
        mActive = 0;
        played = true;
        var target = tweenTarget ?? Object;
        if (!target.ActiveInHierarchy)
        {
            if (ifTargetDisabledOnPlay != EnableCondition.EnableThenPlay) return;
            target.SetActive(true);
        }
        if (tweenGroups.Count == 0)
        {
            if (whenFinished != DisableCondition.DoNotDisable) target.SetActive(false);
            return;
        }
        bool activated = false;
        foreach (var tween in tweenGroups)
        {
            if (tween == null || !tween.IsAlive) continue;
            if (!activated && !target.ActiveInHierarchy)
            {
                activated = true;
                target.SetActive(true);
            }
            mActive++;
            tween.onFinished.AddListener(onTweenFinished ??= OnFinished);
            if (playDirection == Direction.Toggle)
            {
                tween.Toggle();
                continue;
            }
            bool direction = playDirection == Direction.Reverse ? !forward : forward;
            if (QPTweenFab.ShouldRestart(onActivation, tween))
            {
                tween.Play(direction);
                tween.ResetToBeginning();
            }
            tween.Play(direction);
        }
    }

    /// <summary>A started tween finished; the last one raises <see cref="onFinished"/> (unless another play tween is raising its own).</summary>
    public void OnFinished(ComponentTweener tween)
    {
        if (onTweenFinished != null) tween.onFinished.RemoveListener(onTweenFinished);
        var state = Object.World.Service<State>();
        if (mActive-- != 1 || state.current != null) return;
        state.current = this;
        try { onFinished.Invoke(); }
        finally { state.current = null; }
    }

    /// <summary>After a play, deactivates the target once every tween has stopped at its forward end.</summary>
    protected override void OnFrame()
    {
        if (whenFinished == DisableCondition.DoNotDisable || !played) return;
        var target = tweenTarget ?? Object;
        if (tweenGroups.Count == 0)
        {
            target.SetActive(false);
            return;
        }
        foreach (var tween in tweenGroups)
            if (tween != null && (tween.Enabled || !tween.IsForward)) return;
        target.SetActive(false);
    }

    protected override void Trigger(CustomEventTriggerType forwardOn, CustomEventTriggerType? reverseOn)
    {
        if (triggerCondition == forwardOn) Play(true);
        else if (reverseOn == triggerCondition) Play(false);
    }
}
