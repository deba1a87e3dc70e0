using App;
using Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Game.Core.Composition;

AppInfo.Configure("KelvanZorra", "KZ_DATA_DIR");

Options options;
try { options = Options.Parse(args); }
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(Options.HelpText);
    return 0;
}
if (DataFolderCheck.Problem(options.DataDir) is { } folderProblem)
{
    Console.Error.WriteLine(folderProblem);
    return 1;
}
if (!options.Headless && DisplayCheck.Problem() is { } displayProblem)
{
    Console.Error.WriteLine(displayProblem);
    return 1;
}

using var signals = new QuitSignals();
// The embedded backend starts on a worker while the game's host opens and its content registers; the game
// reads the backend's address only when it calls it, and nothing is booted, run or written before the
// backend's store is open (everything the backend writes on its way up is written by then) and its web
// server listens, or its start has failed. The store opens beside the web server's build; the server's first
// request is served while the game boots.
var backendStart = Task.Run(() => BackendConnection.OpenAsync(options.BackendUrl, options.DataDir));
// A headless run and an unattended run to the menu have no one to answer the consent screen or close a promotion.
bool unattended = options.Headless || options.UntilMenu;
var settings = new GameSettings
{
    BuiltInConsentScreen = !unattended,
    ShowUnaskedPromotions = !unattended,
    UrlOpener = unattended ? new RecordingUrlOpener() : new SystemBrowser(),
};

if (options.Headless)
{
    var headless = new HeadlessHost(options.DataDir);
    ContentCatalog.Register(headless.World, settings);
    var (backend, failure) = BackendConnection.WhenStarted(backendStart, options.DataDir);
    // On a failed start the host is left undisposed: its shutdown would write the preferences.
    if (backend == null) return failure;
    await using var backendInUse = backend;
    using var host = headless;
    settings.ServerUrl = backend.ServerUrl;
    backend.Attach(host.World);
    var watch = options.UntilMenu ? new MenuWatch() : null;
    host.Boot();
    host.StepUntil(() => signals.Requested || host.World.QuitRequested || (watch?.Check(host.FrameCount) ?? false), options.Frames);
    QuitPath.Finish(host.World);
    Console.WriteLine($"ran {host.FrameCount} frames headless");
    if (signals.Requested) return signals.ExitCode;
    return watch == null || watch.ReachedAtFrame != null ? 0 : 3;
}

WindowHost window;
try { window = new WindowHost("KelvanZorra", 1280, 720, options.DataDir); }
catch (WindowUnavailableException e)
{
    Console.Error.WriteLine($"{e.Message}; --headless runs without a window");
    if (BackendConnection.WhenStarted(backendStart, options.DataDir) is ({ } started, _)) await started.DisposeAsync();
    return 1;
}
ContentCatalog.Register(window.World, settings);
var (windowBackend, windowFailure) = BackendConnection.WhenStarted(backendStart, options.DataDir);
if (windowBackend == null) return windowFailure;
await using (windowBackend)
using (var host = window)
{
    settings.ServerUrl = windowBackend.ServerUrl;
    windowBackend.Attach(host.World);
    host.World.FrameEnded += () =>
    {
        if (signals.Requested) host.World.Quit();
    };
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
    QuitPath.Finish(host.World);
    if (signals.Requested) return signals.ExitCode;
    if (menuWatch != null && menuWatch.ReachedAtFrame == null)
    {
        Console.Error.WriteLine("the menu was not reached");
        return 3;
    }
}
return 0;
