using System.Diagnostics;
using System.Runtime.CompilerServices;
using Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Engine.Rendering;
using Game.Core;
using Game.Core.Composition;
using Game.Data.Levels;
using Xunit;

namespace TestSupport;

/// <summary>
/// A test's real window: skipped with a clear message when no display can take it, opened over a fresh
/// temporary data folder, quiet on the console; optionally the game set up and booted in it as the program
/// does. Screenshots go to the test output's screenshots folder, under the name of the test. The process has
/// one window: window tests belong to the <see cref="Collection"/> collection so that they never overlap.
/// </summary>
public sealed class WindowTestHost : IDisposable
{
    /// <summary>The xunit collection of the tests that open the process-wide window.</summary>
    public const string Collection = "Window";

    /// <summary>How long one run-until may take on the display before it gives up, however many frames are left.</summary>
    public static readonly TimeSpan DisplayBound = TimeSpan.FromMinutes(10);

    private readonly TempFolder folder;
    private readonly bool consoleWasEnabled;

    private WindowTestHost(WindowHost host, TempFolder folder, string test, bool consoleWasEnabled)
    {
        Host = host;
        this.folder = folder;
        Test = test;
        this.consoleWasEnabled = consoleWasEnabled;
    }

    public WindowHost Host { get; }

    public World World => Host.World;

    /// <summary>The data folder of the run.</summary>
    public string DataFolder => folder.Path;

    /// <summary>The name of the test; its screenshots go to a folder of that name.</summary>
    public string Test { get; }

    /// <summary>Why no window can open here, or null when one can.</summary>
    public static string? DisplayProblem()
    {
        const string hint = "window tests run under xvfb-run -a -s \"-screen 0 1280x720x24\"";
        // A display that is set but busy (test processes opening windows at once on a loaded machine) can refuse a
        // connection for a moment: only a display that keeps not answering skips the test.
        for (int attempt = 1; ; attempt++)
        {
            var problem = DisplayCheck.Problem(hint);
            if (problem == null || attempt == 5 || !problem.Contains("does not answer", StringComparison.Ordinal)) return problem;
            Thread.Sleep(250 * attempt);
        }
    }

    /// <summary>Skips the running test, saying why, when no window can open here.</summary>
    public static void SkipWithoutDisplay()
    {
        var problem = DisplayProblem();
        Skip.If(problem != null, "window test skipped: " + problem);
    }

    /// <summary>
    /// Opens the window (the test is skipped when no display can take it) over a fresh data folder laid out by
    /// <paramref name="prepareDataFolder"/>.
    /// </summary>
    public static WindowTestHost Open(string title, int width = 1280, int height = 720, Action<string>? prepareDataFolder = null,
        [CallerMemberName] string test = "")
    {
        SkipWithoutDisplay();
        var folder = new TempFolder("kz-window");
        bool consoleWasEnabled = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        try
        {
            prepareDataFolder?.Invoke(folder.Path);
            var host = OpenWindow(title, width, height, folder.Path);
            host.UseFrameClock();
            return new WindowTestHost(host, folder, test, consoleWasEnabled);
        }
        catch (WindowUnavailableException e)
        {
            Log.ConsoleEnabled = consoleWasEnabled;
            folder.Dispose();
            Skip.If(true, "window test skipped: " + e.Message);
            throw;
        }
        catch
        {
            Log.ConsoleEnabled = consoleWasEnabled;
            folder.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Keeps the OpenGL libraries and the software driver loaded for the whole process. Each window closed
    /// unloads them and the next one loads them again, often at other addresses, and a window opened after
    /// that now and then crashed in its first texture upload. Tests open one window after another; the program
    /// opens one.
    /// </summary>
    private static readonly Lazy<int> GraphicsLibrariesPinned = new(static () =>
    {
        if (!OperatingSystem.IsLinux()) return 0;
        int pinned = 0;
        foreach (var name in new[] { "libGL.so.1", "libGLX.so.0", "libGLdispatch.so.0", "libGLX_mesa.so.0", "libglapi.so.0" })
            if (System.Runtime.InteropServices.NativeLibrary.TryLoad(name, out _)) pinned++;
        foreach (var folder in new[] { "/usr/lib/x86_64-linux-gnu/dri", "/usr/lib/aarch64-linux-gnu/dri", "/usr/lib64/dri", "/usr/lib/dri" })
        {
            var driver = Path.Combine(folder, "swrast_dri.so");
            if (File.Exists(driver) && System.Runtime.InteropServices.NativeLibrary.TryLoad(driver, out _)) pinned++;
        }
        return pinned;
    });

    /// <summary>
    /// Opens the window; with a display present, a failed open is tried again a few times, since a display
    /// server shared by several test processes under load can refuse a context now and then.
    /// </summary>
    private static WindowHost OpenWindow(string title, int width, int height, string dataDir)
    {
        _ = GraphicsLibrariesPinned.Value;
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                return new WindowHost(title, width, height, dataDir);
            }
            catch (WindowUnavailableException) when (attempt < 4 && DisplayProblem() == null)
            {
                Thread.Sleep(500 * attempt);
            }
        }
    }

    /// <summary>
    /// Opens the window with the game set up in its world through the program's own step (no one at the
    /// screen unless <paramref name="settings"/> say otherwise), on a fresh save and data sheet.
    /// </summary>
    public static WindowTestHost Game(string title, GameSettings? settings = null, Action<string>? prepareDataFolder = null,
        [CallerMemberName] string test = "", int width = 1280, int height = 720)
    {
        var window = Open(title, width, height, prepareDataFolder, test);
        try
        {
            ContentCatalog.Register(window.World, settings ?? GameSettings.Unattended());
            GameController.ResetSharedData();
            return window;
        }
        catch
        {
            window.Dispose();
            throw;
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames, drawing one in <see cref="DrawEvery"/> and the last.</summary>
    public void Run(int frames)
    {
        try
        {
            for (int i = 0; i < frames; i++)
            {
                World.RenderEnabled = i == frames - 1 || i % DrawEvery == DrawEvery - 1;
                Host.Run(1);
            }
        }
        finally { World.RenderEnabled = true; }
    }

    /// <summary>
    /// Runs frames until the condition holds (drawing one in <see cref="DrawEvery"/>), at most <paramref name="maxFrames"/> of them and no longer than
    /// <see cref="DisplayBound"/> on the display; whether it holds.
    /// </summary>
    public bool RunUntil(Func<bool> done, int maxFrames)
    {
        var watch = Stopwatch.StartNew();
        try
        {
            for (int i = 0; i < maxFrames && !done() && watch.Elapsed < DisplayBound; i++)
            {
                World.RenderEnabled = i % DrawEvery == DrawEvery - 1;
                Host.Run(1);
            }
        }
        finally { World.RenderEnabled = true; }
        return done();
    }

    /// <summary>
    /// While running frames or until a condition, one frame in this many is drawn: the stretch still runs on the display,
    /// at a quarter of the drawing. Shots draw their frame.
    /// </summary>
    public const int DrawEvery = 4;

    /// <summary>Loads the build's first scene (or the one named).</summary>
    public Scene? Boot(string? sceneName = null) => Host.Boot(sceneName);

    /// <summary>
    /// Boots from the first scene of the build until the menu is up (and <paramref name="until"/> holds);
    /// <paramref name="pastTutorial"/> marks the tutorial as played first; <paramref name="passStartScreens"/>
    /// has the race's start screens pass by themselves (<see cref="StartScreenPasser"/>).
    /// </summary>
    public void BootToMenu(bool pastTutorial = true, bool passStartScreens = false, Func<bool>? until = null)
    {
        if (pastTutorial) GameTestHost.PastTutorialToday(GameController.PlayerData);
        Host.Boot();
        if (passStartScreens) StartScreenPasser.Install();
        Assert.True(RunUntil(() => GameTestHost.MenuIsUp && (until?.Invoke() ?? true), 3000),
            "the boot did not reach the menu; loaded: " + string.Join(", ", GameTestHost.LoadedScenes()));
    }

    /// <summary>From the menu, starts a campaign level (unlocked, its star gate open) through the game's flow.</summary>
    public LevelRecord StartCampaignLevel(int levelId)
    {
        var record = LevelModel.GetRecord(levelId);
        record.Unlock();
        record.UnlockStarGate();
        LevelModel.SelectedLevel.value = record;
        Run(30);
        GameController.Instance!.LoadGameScene(true, true, true);
        return record;
    }

    /// <summary>The screenshots folder of this test under the test output.</summary>
    public string ScreenshotFolder => ScreenshotFolderOf(Test);

    /// <summary>The screenshots folder of a test under the test output (made when missing).</summary>
    public static string ScreenshotFolderOf(string test)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "screenshots", test);
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Where the screenshot of this name is saved; a file left there by an earlier run is deleted.</summary>
    public string ShotPath(string file) => ShotPathOf(Test, file);

    /// <summary>Where a test's screenshot of this name is saved; a file left there by an earlier run is deleted.</summary>
    public static string ShotPathOf(string test, string file)
    {
        var path = Path.Combine(ScreenshotFolderOf(test), file);
        File.Delete(path);
        return path;
    }

    /// <summary>Saves the next frame as the named screenshot and checks that it was written; its path.</summary>
    public string Shot(string file)
    {
        var path = ShotPath(file);
        Host.ScreenshotPath = path;
        Host.Run(1);
        Assert.True(File.Exists(path), "no screenshot written: " + path);
        return path;
    }

    /// <summary>
    /// Runs <paramref name="frames"/> frames and measures their rate, saves a screenshot, reports the figures
    /// and checks the triangle budget of a screen.
    /// </summary>
    public string MeasuredShot(string file, string what, Action<string> report, int frames)
    {
        var watch = Stopwatch.StartNew();
        Host.Run(frames);
        double fps = frames / watch.Elapsed.TotalSeconds;
        var path = Shot(file);
        var stats = Graphics.LastFrame;
        report($"{what}: {fps:0} fps at {Screen.Width}x{Screen.Height}, {stats.Triangles} triangles, {stats.DrawCalls} draw calls");
        Assert.InRange(stats.Triangles, 1, 50_000);
        return path;
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.ConsoleEnabled = consoleWasEnabled;
        folder.Dispose();
    }
}
