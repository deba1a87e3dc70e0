using Engine.Animation;
using Engine.Core;
using Engine.UI.Tweening;
using Game.UIKitLegacy;

namespace Game.UIKitLegacy.QPGUIOld;

/// <summary>
/// The base of the legacy kit's component tweens: moves a factor over <see cref="duration"/> on the
/// engine's tween timing core (delay, loop style, scaled or real time), shapes it by an easing method and
/// a curve, and hands it to <see cref="OnUpdate"/>. A tween plays while it is enabled; a run of style
/// <see cref="TweenStyle.Once"/> disables it at its end and then raises <see cref="onFinished"/>.
/// </summary>
public abstract class ComponentTweener : Component
{
    public enum Method { Linear = 0, EaseIn = 1, EaseOut = 2, EaseInOut = 3, BounceIn = 4, BounceOut = 5 }

    private sealed class State
    {
        public ComponentTweener? current;
    }

    /// <summary>The calling world's tween whose finished event is being raised, or none.</summary>
    public static ComponentTweener? current
    {
        get => World.CurrentOrNull is { } world ? world.Service<State>().current : null;
        set { if (World.CurrentOrNull is { } world) world.Service<State>().current = value; }
    }

    public Method method = Method.Linear;
    public TweenStyle style = TweenStyle.Once;
    /// <summary>Shapes the eased factor; none leaves it as it is.</summary>
    public AnimationCurve? animationCurve = new(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(1f, 1f, 1f, 1f));
    public bool ignoreTimeScale = true;
    public float delay;
    public float duration = 1f;
    public ComponentTweenerEvent onFinished = new();

    public string TweenName = "";
    /// <summary>The template this tween belongs to, when it sits on one (its values then live on the template's parent).</summary>
    public QPTweenFab? tweenFab;
    public bool hasTweenGroup;

    private readonly TweenTimer timer = new();

    /// <summary>The run's position, 0..1, before easing.</summary>
    public float tweenFactor
    {
        get => timer.Factor;
        set => timer.Factor = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Factor change per second; its sign is the direction.</summary>
    public float amountPerDelta
    {
        get { SyncTimer(); return timer.AmountPerDelta; }
    }

    /// <summary>True while the tween runs (or would run) towards its end.</summary>
    public bool IsForward
    {
        get { SyncTimer(); return timer.Forward; }
    }

    private void SyncTimer()
    {
        timer.Style = style;
        timer.Delay = delay;
        timer.IgnoreTimeScale = ignoreTimeScale;
        if (!timer.Started && timer.Duration != duration) timer.SetDuration(duration);
    }

    protected override void OnFrame() => Step();

    protected override void OnDisabled() => timer.Interrupt();

    /// <summary>Advances by this frame's time and applies the value.</summary>
    private void Step()
    {
        SyncTimer();
        var step = timer.Advance();
        if (step == TweenStep.Waiting) return;
        bool finished = step == TweenStep.Finished;
        Sample(timer.Factor, finished);
        if (!finished) return;
        Enabled = false;
        var state = Object.World.Service<State>();
        if (state.current == this) return;
        var before = state.current;
        state.current = this;
        onFinished.Invoke(this);
        state.current = before;
    }

    /// <summary>Applies the value at a factor: eased, shaped by the curve, then <see cref="OnUpdate"/>.</summary>
    public void Sample(float factor, bool isFinished)
    {
        float value = Math.Clamp(factor, 0f, 1f);
        value = method switch
        {
            Method.EaseIn => 1f - MathF.Sin(0.5f * MathF.PI * (1f - value)),
            Method.EaseOut => MathF.Sin(0.5f * MathF.PI * value),
            Method.EaseInOut => value - MathF.Sin(value * 2f * MathF.PI) / (2f * MathF.PI),
            Method.BounceIn => BounceLogic(value),
            Method.BounceOut => 1f - BounceLogic(1f - value),
            _ => value,
        };
        if (animationCurve != null) value = animationCurve.Evaluate(value);
        OnUpdate(value, isFinished);
    }

    private static float BounceLogic(float v)
    {
        if (v < 0.363636f) return 7.5685f * v * v;
        if (v < 0.727272f) { v -= 0.545454f; return 7.5625f * v * v + 0.75f; }
        if (v < 0.90909f) { v -= 0.818181f; return 7.5625f * v * v + 0.9375f; }
        v -= 0.9545454f;
        return 7.5625f * v * v + 0.984375f;
    }

    /// <summary>Plays towards the end (forward) or the start; enables the tween and advances it once now.</summary>
    public void Play(bool forward)
    {
        SyncTimer();
        timer.SetDirection(forward);
        if (!Enabled) Enabled = true;
        Step();
    }

    public void PlayForward() => Play(true);
    public void PlayReverse() => Play(false);

    /// <summary>Reverses a tween that has moved; starts one at its start forward.</summary>
    public void Toggle()
    {
        SyncTimer();
        if (timer.Factor > 0f) timer.Toggle();
        else timer.SetDirection(true);
        Enabled = true;
    }

    /// <summary>Back to the start of the current direction (factor 0 forward, 1 in reverse), applying that value.</summary>
    public void ResetToBeginning() => ResetToBeginningManual(true);

    /// <summary>Back to the start of the current direction; applies the start value at once when <paramref name="doSample"/>.</summary>
    public void ResetToBeginningManual(bool doSample)
    {
        SyncTimer();
        bool forward = timer.Forward;
        timer.ResetToBeginning();
        if (!forward)
        {
            timer.SetDirection(false);
            timer.Factor = 1f;
        }
        if (doSample) Sample(timer.Factor, false);
    }

    /// <summary>Applies the value at <paramref name="factor"/> (0..1, already eased).</summary>
    protected abstract void OnUpdate(float factor, bool isFinished);

    public virtual void SetStartToCurrentValue() { }
    public virtual void SetEndToCurrentValue() { }

    /// <summary>Looks up the component the tween drives.</summary>
    public virtual void Cache() { }

    /// <summary>The object whose component the tween drives: its own, or the template's parent for a tween on a template copy.</summary>
    protected SceneObject ValueObject => tweenFab != null && Transform.Parent != null ? Transform.Parent.Object : Object;

    /// <summary>
    /// Adds or reuses the tween of type T on the object and restarts it forward from factor 0 over
    /// <paramref name="duration"/> seconds, once.
    /// </summary>
    public static T Begin<T>(SceneObject obj, float duration) where T : ComponentTweener, new()
    {
        var tween = obj.GetComponent<T>() ?? obj.AddComponent<T>();
        tween.style = TweenStyle.Once;
        tween.duration = duration;
        tween.timer.SetDuration(duration);
        tween.timer.ResetToBeginning();
        tween.Enabled = true;
        return tween;
    }
}
