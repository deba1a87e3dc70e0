using Engine.Core;
using Engine.Platform;
using Engine.UI.Tweening;

namespace Game.UIKit.QPGUI.Tween;

/// <summary>
/// A runtime tween: the timing core moves its factor (delay, runs from 0 to 1 or back, loops, ping-pong,
/// end); the tweener maps the factor through its definition's curve and applies the value to its target.
/// A <see cref="TweenStyle.Once"/> run raises <see cref="onFinished"/> once at its end.
/// </summary>
public abstract class Tweener
{
    /// <summary>Raised when a <see cref="TweenStyle.Once"/> run ends.</summary>
    public Action<Tweener>? onFinished;
    public readonly TweenerDefinition? data;
    protected readonly Transform? transform;
    private readonly TweenTimer timer = new();

    // Finished callbacks raised while another one runs wait in their world's queue and follow when it returns.
    private sealed class FinishedQueue
    {
        public readonly Queue<Tweener> pending = new();
        public bool raising;
    }

    protected Tweener(QPEffectsGroup? owner, TweenerDefinition? definition)
    {
        data = definition;
        transform = owner?.Player.TweenTransform;
        if (definition == null) return;
        timer.Style = definition.style;
        timer.Delay = definition.delay;
        timer.Duration = definition.duration;
        // Laid out with the tweener, so that its first sample (often the first of a race's effects) makes nothing.
        definition.animationCurve?.Prepare();
    }

    /// <summary>Use unscaled frame time and clock.</summary>
    public bool IgnoreTimeScale
    {
        get => timer.IgnoreTimeScale;
        set => timer.IgnoreTimeScale = value;
    }

    public Transform? Transform => transform;

    /// <summary>Factor change per second, its sign the direction (computed from the duration at first use).</summary>
    public float AmountPerDelta => timer.AmountPerDelta;

    /// <summary>Takes the direction, then advances once in the calling frame.</summary>
    public void Play(bool forward)
    {
        timer.SetDirection(forward);
        Update();
    }

    /// <summary>Advances one frame on scaled or unscaled time and applies the value.</summary>
    public void Update()
    {
        switch (timer.Advance())
        {
            case TweenStep.Waiting:
                return;
            case TweenStep.Finished:
                Sample(timer.Factor, true);
                RaiseFinished();
                return;
            default:
                Sample(timer.Factor, false);
                return;
        }
    }

    /// <summary>Applies the value for <paramref name="factor"/> (clamped to 0..1, then through the curve).</summary>
    public void Sample(float factor, bool isFinished)
    {
        float v = Math.Clamp(factor, 0f, 1f);
        var curve = data?.animationCurve;
        if (curve != null) v = curve.Evaluate(v);
        OnUpdate(v, isFinished);
    }

    /// <summary>Back to factor 0 and forward, the delay to be counted again; applies the start value when asked.</summary>
    public void ResetToBeginningManual(bool sample)
    {
        timer.ResetToBeginning();
        if (sample) Sample(0f, false);
    }

    /// <summary>To factor 1 and forward, the delay to be counted again; applies the end value when asked.</summary>
    public void SkipToEndManual(bool sample)
    {
        timer.SkipToEnd();
        if (sample) Sample(1f, false);
    }

    /// <summary>Applies <paramref name="value"/> to the target.</summary>
    protected virtual void OnUpdate(float value, bool isFinished) { }

    private void RaiseFinished()
    {
        var queue = World.CurrentOrNull is { } world ? world.Service<FinishedQueue>() : new FinishedQueue();
        if (queue.raising)
        {
            queue.pending.Enqueue(this);
            return;
        }
        queue.raising = true;
        try
        {
            Invoke(this);
            while (queue.pending.TryDequeue(out var next)) Invoke(next);
        }
        finally { queue.raising = false; }
    }

    private static void Invoke(Tweener tweener)
    {
        try { tweener.onFinished?.Invoke(tweener); }
        catch (Exception e) { Log.Exception(e, "Tweener::onFinished "); }
    }
}
