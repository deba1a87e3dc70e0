using System.Diagnostics;
using Engine.Hosting;
using Engine.Rendering;
using Xunit.Abstractions;

namespace Game.Tests.Screens;

/// <summary>A window screenshot with the frame rate and triangles of the frames before it.</summary>
public static class WindowShot
{
    /// <summary>Measures <paramref name="frames"/> frames, saves a screenshot, reports the figures and checks the triangle budget.</summary>
    public static void Take(WindowHost host, string shots, string file, string what, ITestOutputHelper output, int frames)
    {
        var watch = Stopwatch.StartNew();
        host.Run(frames);
        double fps = frames / watch.Elapsed.TotalSeconds;
        var path = Path.Combine(shots, file);
        File.Delete(path);
        host.ScreenshotPath = path;
        host.Run(1);
        var stats = Graphics.LastFrame;
        output.WriteLine($"{what}: {fps:0} fps at 1280x720, {stats.Triangles} triangles, {stats.DrawCalls} draw calls");
        Assert.True(File.Exists(path), "no screenshot of the " + what);
        Assert.InRange(stats.Triangles, 1, 50_000);
    }
}
