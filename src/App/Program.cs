using App;
using Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;

Options options;
try { options = Options.Parse(args); }
catch (Exception e) when (e is ArgumentException or FormatException)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

AppInfo.Configure("KelvanZorra", "KZ_DATA_DIR");
await using var backend = await BackendConnection.OpenAsync(options.BackendUrl, options.DataDir);

if (options.Headless)
{
    using var host = new HeadlessHost(options.DataDir);
    ContentCatalog.Register();
    backend.Attach(host.World);
    host.Boot();
    if (options.UntilMenu)
    {
        var watch = new MenuWatch();
        bool reached = host.StepUntil(() => watch.Check(host.FrameCount), options.Frames);
        Console.WriteLine($"ran {host.FrameCount} frames headless");
        return reached ? 0 : 3;
    }
    host.Step(options.Frames);
    Console.WriteLine($"ran {host.FrameCount} frames headless");
    return 0;
}

using (var host = new WindowHost("KelvanZorra", 1280, 720, options.DataDir))
{
    ContentCatalog.Register();
    host.World.AddSystem(new StatusOverlay(), FramePhase.Render, 100);
    backend.Attach(host.World);
    var menuWatch = options.UntilMenu ? new MenuWatch() : null;
    if (menuWatch != null)
    {
        // The run ends a few frames after the menu is up; a screenshot asked for is taken of it.
        int quitAt = int.MaxValue;
        host.World.FrameEnded += () =>
        {
            if (menuWatch.Check(host.FrameCount))
            {
                if (options.ScreenshotPath != null) host.ScreenshotPath = options.ScreenshotPath;
                quitAt = host.FrameCount + 3;
            }
            if (host.FrameCount >= quitAt) host.World.Quit();
        };
        if (options.ScreenshotPath != null) host.ScreenshotTaken += p => Log.Info($"screenshot written to {p}");
    }
    else if (options.ScreenshotPath != null)
    {
        var path = options.ScreenshotPath;
        int at = options.ScreenshotFrame;
        host.World.FrameEnded += () =>
        {
            if (host.FrameCount == at - 1) host.ScreenshotPath = path;
        };
        host.ScreenshotTaken += p => Log.Info($"screenshot written to {p}");
    }
    host.Boot();
    host.Run(options.Frames < 0 ? int.MaxValue : options.Frames);
    if (menuWatch != null && menuWatch.ReachedAtFrame == null)
    {
        Console.Error.WriteLine("the menu was not reached");
        return 3;
    }
}
return 0;
