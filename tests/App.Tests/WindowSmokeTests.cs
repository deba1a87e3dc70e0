namespace App.Tests;

public class WindowSmokeTests
{
    private static bool HasDisplay => DisplayCheck.Problem() == null;

    [SkippableFact]
    public void TheWindowOpensAndItsFirstFramesShowSomething()
    {
        Skip.If(!HasDisplay, "no display with OpenGL: the window test runs under xvfb-run in CI");
        var dir = Path.Combine(Path.GetTempPath(), "kz-smoke-" + Guid.NewGuid().ToString("N"));
        var shot = Path.Combine(dir, "boot.png");
        try
        {
            var (code, output) = AppProcess.Run("--data-dir", dir, "--frames", "45", "--screenshot", shot, "--screenshot-frame", "30");
            Assert.True(code == 0, output);
            Assert.True(File.Exists(shot), "no screenshot written: " + output);
            Assert.True(PngCheck.DistinctColours(shot) > 2, "the screenshot is blank");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [SkippableFact]
    public void TheWindowBootsToTheMenuAndItsScreenshotShowsSomething()
    {
        Skip.If(!HasDisplay, "no display with OpenGL: the window test runs under xvfb-run in CI");
        var dir = Path.Combine(Path.GetTempPath(), "kz-smoke-menu-" + Guid.NewGuid().ToString("N"));
        var shot = Path.Combine(dir, "menu.png");
        try
        {
            var (code, output) = AppProcess.Run("--data-dir", dir, "--until-menu", "--frames", "1800", "--screenshot", shot);
            Assert.True(code == 0, output);
            Assert.Contains("menu active at frame", output);
            Assert.True(File.Exists(shot), "no screenshot written: " + output);
            Assert.True(PngCheck.DistinctColours(shot) > 2, "the menu screenshot is blank");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void HeadlessBootReachesTheMenu()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kz-headless-menu-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, output) = AppProcess.Run("--headless", "--until-menu", "--frames", "2000", "--data-dir", dir);
            Assert.True(code == 0, output);
            Assert.Contains("menu active at frame", output);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void HeadlessRunsTheGivenFramesAndExitsCleanly()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kz-headless-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, output) = AppProcess.Run("--headless", "--frames", "30", "--data-dir", dir);
            Assert.True(code == 0, output);
            Assert.Contains("ran 30 frames headless", output);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
