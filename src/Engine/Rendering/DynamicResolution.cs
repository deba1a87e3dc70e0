namespace Engine.Rendering;

/// <summary>
/// Chooses the share of the window's pixels the 3D view is drawn at from the frame times: when frames run longer
/// than the target frame rate allows over half a second, the view is drawn smaller by a step (down to half the width
/// and height, a quarter of the pixels); after a few seconds at the target it tries a step larger again. A step down
/// that does not shorten the frames (a renderer whose reduced picture costs what it saves, frames held up by the
/// processor) is undone at the next look and not tried again for a while, twice as long each time; so is a smaller
/// view whose frames are no shorter than they were at full size (steps that each seemed to pay, the first one by
/// chance on a busy machine), which goes back to full size. While a smaller view still runs long, full size is drawn
/// again for one look now and then (after 8 s, twice as long each time the smaller view proves quicker): the machine's
/// load may have changed since the steps down were judged, and a smaller view no quicker than full size is left. The UI
/// is always drawn at full size.
/// </summary>
public sealed class DynamicResolution
{
    public const float Lowest = 0.5f, Step = 0.125f;
    private const float Window = 0.5f, CalmBeforeRaising = 3f, HoldAfterLowering = 4f, LongestHold = 30f;
    // A step down pays when it shortens the frames by this share at least; one that does not keeps the view from
    // stepping down for a while (doubled for each that fails, up to the longest).
    private const float Pays = 0.97f, NoGainHold = 10f, LongestNoGainHold = 120f;

    private float windowSeconds, calmSeconds, holdSeconds, sinceRaise = float.MaxValue, hold = HoldAfterLowering;
    private int windowFrames;
    // The mean frame before the last step down, while that step waits to be judged (0 when none does).
    private float meanBeforeLowering;
    // The mean frame at full size before the first step down.
    private float meanAtFullSize;
    private float noLoweringSeconds, noGainHold = NoGainHold;
    // The look at full size from a smaller view that still runs long: the seconds of long frames left until it, its
    // interval, and while it runs, the scale it came from (0 when none runs) and that scale's mean frame.
    private const float RecheckAfter = 8f, LongestRecheck = 120f;
    private float recheckSeconds, recheckEvery = RecheckAfter, recheckFrom, meanBeforeRecheck;

    /// <summary>The share of the window's width and height the 3D view is drawn at now.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Takes a frame's length in seconds (its waiting for the frame rate included); returns the scale for the next frame.</summary>
    public float Next(float frameSeconds, int targetFrameRate)
    {
        windowSeconds += frameSeconds;
        windowFrames++;
        holdSeconds -= frameSeconds;
        noLoweringSeconds -= frameSeconds;
        if (sinceRaise < float.MaxValue) sinceRaise += frameSeconds;
        if (windowSeconds < Window) return Scale;
        float budget = 1f / (targetFrameRate > 0 ? targetFrameRate : 60);
        float mean = windowSeconds / windowFrames;
        // The look at full size comes after this long of long frames at a smaller view.
        if (Scale < 1f && mean >= budget * 1.03f) recheckSeconds -= windowSeconds;
        windowSeconds = 0f;
        windowFrames = 0;
        if (recheckFrom > 0f) return Rechecked(mean);
        float before = meanBeforeLowering;
        meanBeforeLowering = 0f;
        bool noGainOnFullSize = before > 0f && meanAtFullSize > 0f && mean > meanAtFullSize * Pays;
        if (before > 0f && (mean > before * Pays || noGainOnFullSize))
        {
            // The smaller view did not make the frames shorter: back to the step before (to full size when it is no
            // quicker than that), and no step down for a while.
            Scale = noGainOnFullSize ? 1f : MathF.Min(1f, Scale + Step);
            noLoweringSeconds = noGainHold;
            noGainHold = MathF.Min(LongestNoGainHold, noGainHold * 2f);
            calmSeconds = 0f;
            holdSeconds = 0f;
            sinceRaise = float.MaxValue;
            return Scale;
        }
        if (mean > budget * 1.08f)
        {
            calmSeconds = 0f;
            if (Scale > Lowest && noLoweringSeconds <= 0f)
            {
                meanBeforeLowering = mean;
                if (Scale >= 1f)
                {
                    meanAtFullSize = mean;
                    recheckSeconds = recheckEvery;
                }
                Scale = MathF.Max(Lowest, Scale - Step);
                // A step up that proved too much is tried again only after twice the while.
                hold = sinceRaise <= 2f * Window ? MathF.Min(LongestHold, hold * 2f) : HoldAfterLowering;
                holdSeconds = hold;
                sinceRaise = float.MaxValue;
            }
            else if (Scale < 1f && recheckSeconds <= 0f) RecheckFullSize(mean);
        }
        else if (mean >= budget * 1.03f)
        {
            if (Scale < 1f && recheckSeconds <= 0f) RecheckFullSize(mean);
        }
        else
        {
            calmSeconds += Window;
            if (calmSeconds >= CalmBeforeRaising && holdSeconds <= 0f && Scale < 1f)
            {
                Scale = MathF.Min(1f, Scale + Step);
                calmSeconds = 0f;
                sinceRaise = 0f;
            }
        }
        return Scale;
    }

    private void RecheckFullSize(float meanNow)
    {
        recheckFrom = Scale;
        meanBeforeRecheck = meanNow;
        Scale = 1f;
    }

    /// <summary>Judges the look at full size: the smaller view is taken back only when its frames were shorter.</summary>
    private float Rechecked(float meanAtFull)
    {
        meanAtFullSize = meanAtFull;
        if (meanBeforeRecheck <= meanAtFull * Pays)
        {
            Scale = recheckFrom;
            recheckEvery = MathF.Min(LongestRecheck, recheckEvery * 2f);
        }
        else
        {
            // No quicker than full size: stay there, and no step down for a while.
            noLoweringSeconds = noGainHold;
            noGainHold = MathF.Min(LongestNoGainHold, noGainHold * 2f);
            recheckEvery = RecheckAfter;
        }
        recheckFrom = 0f;
        recheckSeconds = recheckEvery;
        calmSeconds = 0f;
        holdSeconds = 0f;
        sinceRaise = float.MaxValue;
        return Scale;
    }
}
