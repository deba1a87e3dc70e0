using Engine.Core;
using Engine.Platform;

namespace Game.UIKitLegacy.QPGUIOld;

/// <summary>
/// A tween template: holds several component tweens and applies one action to all of them in one
/// direction. Effects groups copy a template under their target and play the copy.
/// </summary>
public class QPTweenFab : Component
{
    /// <summary>A tween the template holds and whether the template is waiting for it to finish.</summary>
    [Serializable]
    public sealed class TweenObject
    {
        public ComponentTweener? tween;
        /// <summary>The template listens to the tween's finished event.</summary>
        public bool isPlaying;
        public bool isFinished;

        public TweenObject() { }

        /// <summary>A record for a tween made in code: it logs each finish and marks itself finished.</summary>
        public TweenObject(ComponentTweener tween)
        {
            this.tween = tween;
            tween.onFinished.AddListener(_ =>
            {
                Log.Error("OnTweenFinished");
                isPlaying = false;
                isFinished = true;
            });
        }
    }

    public List<TweenObject> tweeners = new();
    public bool resetOnDisable = true;
    public bool resetOnInit = true;
    public bool sampleOnReset = true;
    public QPEffectsGroup? owner;
    public Direction playDirection = Direction.Forward;

    private int playingTweensCounter;
    [NotCopied] private Action<ComponentTweener>? onTweenFinished;

    /// <summary>Tweens started and not yet finished.</summary>
    public int PlayingTweensCounter => playingTweensCounter;

    /// <summary>True when every tween has reported finishing (an empty template is finished).</summary>
    public bool IsFinished
    {
        get
        {
            for (int i = 0; i < tweeners.Count; i++)
                if (!tweeners[i].isFinished) return false;
            return true;
        }
    }

    /// <summary>Resets every tween to its beginning (applying the start value when <see cref="sampleOnReset"/>) and clears both marks.</summary>
    public void ResetTween()
    {
        for (int i = 0; i < tweeners.Count; i++)
        {
            var record = tweeners[i];
            record.tween?.ResetToBeginningManual(sampleOnReset);
            record.isPlaying = false;
            record.isFinished = false;
        }
    }

    public void Init(QPEffectsGroup? group, Direction direction)
    {
        if (resetOnInit) ResetTween();
        owner = group;
        playDirection = direction;
    }

    protected override void OnDisabled()
    {
        if (resetOnDisable) ResetTween();
    }

    /// <summary>Applies the action to every tween, in list order.</summary>
    public void PlayInternal(TweenAction tweenAction, bool forward)
    {
        for (int i = 0; i < tweeners.Count; i++)
        {
            var record = tweeners[i];
            var tween = record.tween;
            if (tween == null || !tween.IsAlive) continue;
            switch (tweenAction)
            {
                case TweenAction.Stop:
                    tween.Enabled = false;
                    break;
                case TweenAction.ResetToBeginning:
                    tween.ResetToBeginning();
                    break;
                case TweenAction.SetStartToCurrentValue:
                    tween.SetStartToCurrentValue();
                    break;
                case TweenAction.SetEndToCurrentValue:
                    tween.SetEndToCurrentValue();
                    break;
                default:
                    PlayOne(record, tween, forward);
                    break;
            }
        }
    }

    private void PlayOne(TweenObject record, ComponentTweener tween, bool forward)
    {
        if (!record.isPlaying)
        {
            tween.onFinished.AddListener(onTweenFinished ??= OnFinished);
            record.isPlaying = true;
            playingTweensCounter++;
        }
        record.isFinished = false;

        if (owner != null && !owner.activated && owner.tweenTarget != null && !owner.tweenTarget.ActiveInHierarchy)
        {
            owner.activated = true;
            owner.tweenTarget.SetActive(true);
        }

        bool direction = playDirection == Direction.Reverse ? !forward : forward;
        if (playDirection == Direction.Toggle)
        {
            tween.Toggle();
            return;
        }
        if (ShouldRestart(owner?.onActivation ?? ResetOnPlay.ContinueFromCurrent, tween))
        {
            tween.Play(direction);
            tween.ResetToBeginning();
        }
        tween.Play(direction);
    }

    internal static bool ShouldRestart(ResetOnPlay rule, ComponentTweener tween) =>
        rule == ResetOnPlay.RestartTween || (rule == ResetOnPlay.RestartIfNotPlaying && !tween.Enabled);

    /// <summary>A held tween finished: it is marked finished and no longer listened to.</summary>
    public void OnFinished(ComponentTweener tween)
    {
        playingTweensCounter--;
        for (int i = 0; i < tweeners.Count; i++)
        {
            if (tweeners[i].tween != tween) continue;
            tweeners[i].isPlaying = false;
            tweeners[i].isFinished = true;
            break;
        }
        if (onTweenFinished != null) tween.onFinished.RemoveListener(onTweenFinished);
    }
}
