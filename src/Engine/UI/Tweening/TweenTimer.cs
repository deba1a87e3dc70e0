using Engine.Core;

namespace Engine.UI.Tweening;

/// <summary>How a tween repeats once its factor reaches an end.</summary>
public enum TweenStyle
{
    Once = 0,
    Loop = 1,
    PingPong = 2,
}

/// <summary>What one advance of a <see cref="TweenTimer"/> did.</summary>
public enum TweenStep
{
    /// <summary>The run waits for its delay; the factor did not move.</summary>
    Waiting,
    /// <summary>The factor moved; the run goes on.</summary>
    Moving,
    /// <summary>A <see cref="TweenStyle.Once"/> run reached its end; the factor is clamped to 0..1.</summary>
    Finished,
}

/// <summary>
/// The timing core of a tween: waits for its delay from the first advance of each run, moves a factor
/// from 0 to 1 (or back) at 1/<see cref="Duration"/> per second, loops, ping-pongs or ends.
/// Plain state, no allocation; the owner applies the factor to its target.
/// </summary>
public sealed class TweenTimer
{
    private const float NotComputed = 1000f;

    public TweenStyle Style;
    /// <summary>Seconds to wait before moving, counted from the first advance after a (re)start.</summary>
    public float Delay;
    /// <summary>Seconds of one run from factor 0 to 1; 0 or less makes a run last one advance.</summary>
    public float Duration = 1f;
    /// <summary>Advance on unscaled frame time and clock instead of game time.</summary>
    public bool IgnoreTimeScale;

    private float amountPerDelta = NotComputed;

    /// <summary>Position in the run, 0..1.</summary>
    public float Factor { get; set; }
    /// <summary>The current run has begun: its start time is fixed.</summary>
    public bool Started { get; private set; }
    /// <summary>Clock time at which the run may move (first advance plus <see cref="Delay"/>).</summary>
    public float StartTime { get; private set; }

    /// <summary>
    /// Factor change per second, its sign the direction. Computed from <see cref="Duration"/> at its first use
    /// (a positive duration is read once); a duration of 0 or less keeps the marker value 1000.
    /// </summary>
    public float AmountPerDelta
    {
        get
        {
            if (MathF.Abs(amountPerDelta) == NotComputed)
            {
                float magnitude = Duration > 0f ? 1f / Duration : NotComputed;
                amountPerDelta = amountPerDelta < 0f ? -magnitude : magnitude;
            }
            return amountPerDelta;
        }
    }

    /// <summary>True while the factor moves towards 1.</summary>
    public bool Forward => AmountPerDelta >= 0f;

    /// <summary>Sets the direction; the owner advances once at once in the same frame.</summary>
    public void SetDirection(bool forward)
    {
        float magnitude = MathF.Abs(AmountPerDelta);
        amountPerDelta = forward ? magnitude : -magnitude;
    }

    /// <summary>Flips the direction.</summary>
    public void Toggle() => amountPerDelta = -AmountPerDelta;

    /// <summary>Sets <see cref="Duration"/> and computes the rate from it again, keeping the direction.</summary>
    public void SetDuration(float seconds)
    {
        bool forward = Forward;
        Duration = seconds;
        amountPerDelta = forward ? NotComputed : -NotComputed;
    }

    /// <summary>Ends the current run where it is: the next advance begins a new one and counts the delay again.</summary>
    public void Interrupt() => Started = false;

    /// <summary>Advances by this frame's time, scaled or unscaled as <see cref="IgnoreTimeScale"/> says.</summary>
    public TweenStep Advance() =>
        IgnoreTimeScale ? Advance(Time.UnscaledDeltaTime, Time.UnscaledTime) : Advance(Time.DeltaTime, Time.GameTime);

    /// <summary>Advances by <paramref name="deltaTime"/> at clock time <paramref name="clock"/>.</summary>
    public TweenStep Advance(float deltaTime, float clock)
    {
        if (!Started)
        {
            Started = true;
            StartTime = clock + Delay;
        }
        if (clock < StartTime) return TweenStep.Waiting;

        float factor = Factor + AmountPerDelta * deltaTime;
        if (Style == TweenStyle.Loop)
        {
            // A backward loop is not wrapped: it stops at 0 and never ends.
            if (factor > 1f) factor -= MathF.Floor(factor);
            else if (factor < 0f) factor = 0f;
        }
        else if (Style == TweenStyle.PingPong)
        {
            if (factor > 1f)
            {
                factor = 1f - (factor - MathF.Floor(factor));
                amountPerDelta = -amountPerDelta;
            }
            else if (factor < 0f)
            {
                factor = -factor;
                factor -= MathF.Floor(factor);
                amountPerDelta = -amountPerDelta;
            }
        }

        if (Style == TweenStyle.Once && (Duration <= 0f || factor > 1f || factor < 0f))
        {
            // A run without duration ends at its end even on a frame of no time (paused, or the first frame).
            if (Duration <= 0f) factor = Forward ? 1f : 0f;
            Factor = Math.Clamp(factor, 0f, 1f);
            Started = false;
            return TweenStep.Finished;
        }
        Factor = factor;
        return TweenStep.Moving;
    }

    /// <summary>Back to factor 0, direction forward, the delay to be counted again.</summary>
    public void ResetToBeginning()
    {
        Started = false;
        SetDirection(true);
        Factor = 0f;
    }

    /// <summary>To factor 1, direction forward, the delay to be counted again.</summary>
    public void SkipToEnd()
    {
        Started = false;
        SetDirection(true);
        Factor = 1f;
    }
}
