/*
 * Starts the real program in short runs and checks that it draws something, reaches the menu and
 * stops at its frame limit. The windowed tests skip themselves without a display and examine a
 * screenshot written by the process; the headless ones rely on exit code and output. Each run gets
 * its own temporary data folder, so no save carries over from one to another.
 */
namespace App.Tests;

[Collection(TestSupport.WindowTestHost.Collection)]
public class WindowSmokeTests
{
    [SkippableFact]
    public void TheWindowOpensAndItsFirstFramesShowSomething()
    {
        TestSupport.WindowTestHost.SkipWithoutDisplay();
        using var dir = new TestSupport.TempFolder("kz-smoke");
        var shot = TestSupport.WindowTestHost.ShotPathOf(nameof(TheWindowOpensAndItsFirstFramesShowSomething), "boot.png");
        // The shot is asked for at frame 30 of 45, which leaves frames after it before the run
        // ends.
        var (code, output) = AppProcess.Run("--data-dir", dir, "--frames", "45", "--screenshot", shot, "--screenshot-frame", "30");
        Assert.True(code == 0, output);
        Assert.True(File.Exists(shot), "no screenshot written: " + output);
        // A cleared window has a single colour, so more than two distinct colours are taken as
        // proof that something was drawn.
        Assert.True(TestSupport.PngCheck.DistinctColours(shot) > 2, "the screenshot is blank");
    }

    [SkippableFact]
    public void TheWindowBootsToTheMenuAndItsScreenshotShowsSomething()
    {
        TestSupport.WindowTestHost.SkipWithoutDisplay();
        using var dir = new TestSupport.TempFolder("kz-smoke-menu");
        var shot = TestSupport.WindowTestHost.ShotPathOf(nameof(TheWindowBootsToTheMenuAndItsScreenshotShowsSomething), "menu.png");
        var (code, output) = AppProcess.Run("--data-dir", dir, "--until-menu", "--frames", "1800", "--screenshot", shot);
        Assert.True(code == 0, output);
        // The exit code alone does not say how far the run came; this line of output shows that
        // the menu was active.
        Assert.Contains("menu active at frame", output);
        Assert.True(File.Exists(shot), "no screenshot written: " + output);
        Assert.True(TestSupport.PngCheck.DistinctColours(shot) > 2, "the menu screenshot is blank");
    }

    /// <summary>The menu is drawn by its own screens only: no status box of scene names over the top bar.</summary>
    [SkippableFact]
    public void TheMenuHasNoStatusBoxDrawnOverIt()
    {
        TestSupport.WindowTestHost.SkipWithoutDisplay();
        using var dir = new TestSupport.TempFolder("kz-smoke-nobox");
        var shot = TestSupport.WindowTestHost.ShotPathOf(nameof(TheMenuHasNoStatusBoxDrawnOverIt), "menu.png");
        var (code, output) = AppProcess.Run("--data-dir", dir, "--until-menu", "--frames", "1800", "--screenshot", shot);
        Assert.True(code == 0, output);
        var (width, _, channels, pixels) = TestSupport.PngCheck.Decode(File.ReadAllBytes(shot));
        int boxBlue = 0;
        // Looks at every second pixel in both directions over x 42 to 797 and y 42 to 127, which
        // makes 43 rows of 378, or 16254 samples. The image must be at least 798 wide and 128 high
        // for the region to exist.
        for (int y = 42; y < 128; y += 2)
            for (int x = 42; x < 798; x += 2)
            {
                // Pixels lie row by row with their channels side by side. In an image 1280 wide
                // with 4 channels, x 42 and y 42 give (42 * 1280 + 42) * 4 = 215208.
                int i = (y * width + x) * channels;
                if (pixels[i] == 40 && pixels[i + 1] == 110 && pixels[i + 2] == 200) boxBlue++;
            }
        // Fewer than 100 hits, about 0.6 percent of the samples, are tolerated, so a few menu
        // pixels of the same colour do not fail the test while a filled box would.
        Assert.True(boxBlue < 100, $"{boxBlue} pixels of the status box's blue over the menu's top left");
    }

    [Fact]
    public void HeadlessBootReachesTheMenu()
    {
        using var dir = new TestSupport.TempFolder("kz-headless-menu");
        var (code, output) = AppProcess.Run("--headless", "--until-menu", "--frames", "2000", "--data-dir", dir);
        Assert.True(code == 0, output);
        Assert.Contains("menu active at frame", output);
    }

    [Fact]
    public void HeadlessRunsTheGivenFramesAndExitsCleanly()
    {
        using var dir = new TestSupport.TempFolder("kz-headless");
        var (code, output) = AppProcess.Run("--headless", "--frames", "30", "--data-dir", dir);
        Assert.True(code == 0, output);
        // The count in the message must equal the requested limit, so a run that stopped early
        // fails even with exit code 0.
        Assert.Contains("ran 30 frames headless", output);
    }
}
