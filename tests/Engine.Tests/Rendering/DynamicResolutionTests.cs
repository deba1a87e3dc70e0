using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class DynamicResolutionTests
{
    /// <summary>Feeds frames whose length follows the scale for a while; the scale at the end.</summary>
    private static float Run(DynamicResolution resolution, Func<float, float> frameMsAt, float seconds)
    {
        float scale = resolution.Scale;
        for (float t = 0; t < seconds;)
        {
            float ms = frameMsAt(scale);
            scale = resolution.Next(ms / 1000f, 60);
            t += ms / 1000f;
        }
        return scale;
    }

    /// <summary>A view held up by its pixels: the frame shrinks with the share of them drawn.</summary>
    private static Func<float, float> FillBound(float fullMs) => scale => fullMs * scale * scale;

    [Theory]
    // Frames at the frame rate keep every pixel; slow frames lower the view a step each half second, to half size at most.
    [InlineData(16.7f, 10f, 1f)]
    [InlineData(30f, 0.55f, 0.875f)]
    [InlineData(30f, 1.05f, 0.75f)]
    [InlineData(80f, 20f, 0.5f)]
    public void SlowFramesLowerTheViewStepByStep(float frameMs, float seconds, float expected)
    {
        Assert.Equal(expected, Run(new DynamicResolution(), FillBound(frameMs), seconds));
    }

    /// <summary>Calm frames until the view is raised a step; the seconds that took.</summary>
    private static float UntilRaised(DynamicResolution resolution)
    {
        float before = resolution.Scale, seconds = 0f;
        while (resolution.Next(1f / 60f, 60) == before && seconds < 120f) seconds += 1f / 60f;
        return seconds;
    }

    [Fact]
    public void FramesBackAtTheRateRaiseTheViewAgainAndAStepThatFailsWaitsLonger()
    {
        var resolution = new DynamicResolution();
        Assert.Equal(0.5f, Run(resolution, FillBound(80f), 5f));
        // Not at once: a few calm seconds after the last lowering.
        float firstTry = UntilRaised(resolution);
        Assert.InRange(firstTry, 3f, 5f);
        Assert.Equal(0.625f, resolution.Scale);
        // The step up was too much: down again, and the next try waits about twice as long.
        Assert.Equal(0.5f, Run(resolution, FillBound(100f), 1f));
        Assert.InRange(UntilRaised(resolution), 7f, 9f);
        // Calm long enough, the view comes back to every pixel.
        Assert.Equal(1f, Run(resolution, _ => 16.7f, 60f));
    }

    [Fact]
    public void AStepDownThatDoesNotShortenTheFramesIsUndoneAndTriedAgainOnlyLater()
    {
        // Frames as long at any scale (a renderer whose reduced picture costs what it saves).
        var resolution = new DynamicResolution();
        var scales = new List<(float T, float Scale)>();
        float t = 0f;
        while (t < 60f)
        {
            scales.Add((t, resolution.Next(0.03f, 60)));
            t += 0.03f;
        }
        // Every step down is one step and is undone at the next look, half a second later.
        Assert.All(scales, s => Assert.True(s.Scale >= 1f - DynamicResolution.Step));
        var tries = new List<float>();
        for (int i = 1; i < scales.Count; i++)
            if (scales[i].Scale < 1f && scales[i - 1].Scale == 1f) tries.Add(scales[i].T);
        Assert.True(tries.Count is >= 2 and <= 4, $"tries at {string.Join(", ", tries)}");
        Assert.All(scales, s => Assert.True(s.Scale == 1f || tries.Any(at => s.T >= at && s.T < at + 0.6f)));
        // Each failed try waits twice as long as the one before: about 10 s, then 20 s.
        Assert.InRange(tries[1] - tries[0], 10f, 11.5f);
        if (tries.Count > 2) Assert.InRange(tries[2] - tries[1], 20f, 21.5f);
        // A view that pays for its smaller picture still steps down.
        Assert.Equal(0.75f, Run(new DynamicResolution(), FillBound(30f), 1.05f));
    }

    [Fact]
    public void ASmallerViewNoQuickerThanFullSizeGoesBackToFullSize()
    {
        // Full size takes 20 ms a frame and any smaller view 21 ms (its stretch costs more than it saves), but the
        // half second after the first step down happened to run quick, so that step seemed to pay.
        var resolution = new DynamicResolution();
        float t = 0f, firstLowered = -1f;
        var scales = new List<float>();
        while (t < 8f)
        {
            float ms = resolution.Scale >= 1f ? 20f : firstLowered >= 0f && t < firstLowered + 0.5f ? 17f : 21f;
            float scale = resolution.Next(ms / 1000f, 60);
            if (scale < 1f && firstLowered < 0f) firstLowered = t;
            scales.Add(scale);
            t += ms / 1000f;
        }
        Assert.True(firstLowered >= 0f);
        // The next step down is judged against full size too: back to every pixel, and it stays there for a while.
        Assert.Equal(1f, scales[^1]);
        Assert.True(scales.Min() >= 1f - 2f * DynamicResolution.Step);
    }

    [Fact]
    public void ASmallerViewThatStillRunsLongIsCheckedAgainstFullSizeNowAndThen()
    {
        // The machine was busiest while the view stepped down, so each step seemed to pay; then the load eased:
        // full size now takes 22 ms a frame and the half-size view 26 ms (its stretch costs more than it saves).
        var resolution = new DynamicResolution();
        float t = 0f;
        var atFull = new List<float>();
        while (t < 60f)
        {
            float ms = t < 3f ? 40f * (0.6f + 0.4f * resolution.Scale) : resolution.Scale >= 1f ? 22f : 26f;
            float scale = resolution.Next(ms / 1000f, 60);
            if (t is > 2.5f and < 3f) Assert.Equal(DynamicResolution.Lowest, scale);
            if (scale >= 1f) atFull.Add(t);
            t += ms / 1000f;
        }
        // Within about 8 s of reaching half size the view is drawn at full size again, and stays there (apart from a
        // step down now and then that is undone at once).
        Assert.Contains(atFull, at => at < 12f);
        Assert.True(atFull.Count(at => at > 20f) > 0.9f * (40f / 0.022f), $"{atFull.Count(at => at > 20f)} full-size frames after 20 s");

        // A smaller view that does pay goes back to it after each look, and the looks grow rarer: 8 s, 16 s, 32 s apart.
        var paying = new DynamicResolution();
        var looks = new List<float>();
        t = 0f;
        float last = paying.Scale;
        while (t < 70f)
        {
            float ms = 80f * paying.Scale * paying.Scale;
            float scale = paying.Next(ms / 1000f, 60);
            if (scale >= 1f && last < 1f) looks.Add(t);
            last = scale;
            t += ms / 1000f;
        }
        Assert.Equal(3, looks.Count);
        Assert.InRange(looks[1] - looks[0], 16f, 17.5f);
        Assert.InRange(looks[2] - looks[1], 32f, 33.5f);
        Assert.Equal(DynamicResolution.Lowest, paying.Scale);
    }
}
