using System.Diagnostics;

namespace App.Tests;

public class WindowSmokeTests
{
    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    private static (int ExitCode, string Output) RunApp(params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "KelvanZorra.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            return (-1, "timed out");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    [SkippableFact]
    public void TheWindowOpensAndItsFirstFramesShowSomething()
    {
        Skip.If(!HasDisplay, "no display (DISPLAY unset): the window test runs under xvfb-run in CI");
        using var dir = new TestSupport.TempFolder("kz-smoke");
        var shot = dir["boot.png"];
        var (code, output) = RunApp("--data-dir", dir.Path, "--frames", "45", "--screenshot", shot, "--screenshot-frame", "30");
        Assert.True(code == 0, output);
        Assert.True(File.Exists(shot), "no screenshot written: " + output);
        Assert.True(PngCheck.DistinctColours(shot) > 2, "the screenshot is blank");
    }

    [SkippableFact]
    public void TheWindowBootsToTheMenuAndItsScreenshotShowsSomething()
    {
        Skip.If(!HasDisplay, "no display (DISPLAY unset): the window test runs under xvfb-run in CI");
        using var dir = new TestSupport.TempFolder("kz-smoke-menu");
        var shot = dir["menu.png"];
        var (code, output) = RunApp("--data-dir", dir.Path, "--until-menu", "--frames", "1800", "--screenshot", shot);
        Assert.True(code == 0, output);
        Assert.Contains("menu active at frame", output);
        Assert.True(File.Exists(shot), "no screenshot written: " + output);
        Assert.True(PngCheck.DistinctColours(shot) > 2, "the menu screenshot is blank");
    }

    [Fact]
    public void HeadlessBootReachesTheMenu()
    {
        using var dir = new TestSupport.TempFolder("kz-headless-menu");
        var (code, output) = RunApp("--headless", "--until-menu", "--frames", "2000", "--data-dir", dir.Path);
        Assert.True(code == 0, output);
        Assert.Contains("menu active at frame", output);
    }

    [Fact]
    public void HeadlessRunsTheGivenFramesAndExitsCleanly()
    {
        using var dir = new TestSupport.TempFolder("kz-headless");
        var (code, output) = RunApp("--headless", "--frames", "30", "--data-dir", dir.Path);
        Assert.True(code == 0, output);
        Assert.Contains("ran 30 frames headless", output);
    }
}
