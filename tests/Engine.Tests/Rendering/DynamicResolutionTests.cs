using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class DynamicResolutionTests
{
    /// <summary>Feeds frames of one length for a while; the scale at the end.</summary>
    private static float Run(DynamicResolution resolution, float frameMs, float seconds)
    {
        float scale = resolution.Scale;
        for (float t = 0; t < seconds; t += frameMs / 1000f) scale = resolution.Next(frameMs / 1000f, 60);
        return scale;
    }

    [Theory]
    // Frames at the frame rate keep every pixel; slow frames lower the view a step each half second, to half size at most.
    [InlineData(16.7f, 10f, 1f)]
    [InlineData(30f, 0.55f, 0.875f)]
    [InlineData(30f, 1.05f, 0.75f)]
    [InlineData(45f, 20f, 0.5f)]
    public void SlowFramesLowerTheViewStepByStep(float frameMs, float seconds, float expected)
    {
        Assert.Equal(expected, Run(new DynamicResolution(), frameMs, seconds));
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
        Assert.Equal(0.5f, Run(resolution, 40f, 5f));
        // Not at once: a few calm seconds after the last lowering.
        float firstTry = UntilRaised(resolution);
        Assert.InRange(firstTry, 3f, 5f);
        Assert.Equal(0.625f, resolution.Scale);
        // The step up was too much: down again, and the next try waits about twice as long.
        Assert.Equal(0.5f, Run(resolution, 25f, 1f));
        Assert.InRange(UntilRaised(resolution), 7f, 9f);
        // Calm long enough, the view comes back to every pixel.
        Assert.Equal(1f, Run(resolution, 16.7f, 60f));
    }
}
