using Engine.Audio;
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Hosting;

/// <summary>
/// A host with a real window drawn through raylib. Time is the real frame time; input comes from the
/// window; drawing happens between the frame's render-phase systems.
/// </summary>
public sealed class WindowHost : EngineHost
{
    private readonly FrameBracket bracket;
    private int appliedFrameRate = -2;

    /// <exception cref="WindowUnavailableException">No window could be opened; nothing of the host is left open.</exception>
    public WindowHost(string title, int width = 1280, int height = 720, string? dataDir = null)
        : base(new RaylibInput(), CreateAudio(), dataDir)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        AppInfo.ClipboardWriter = text => Raylib.SetClipboardText(text);
        if (!Raylib.IsWindowReady())
        {
            base.Dispose();
            if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
            throw new WindowUnavailableException("the window could not be opened (no display, or no OpenGL 3.3)");
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        if (InputSystem.Source is RaylibInput input) input.HearButtons();
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Rendering.Graphics.UseWindow(World);
        Current = this;
        bracket = new FrameBracket(this);
        World.AddSystem(bracket.Begin, FramePhase.Render, int.MinValue);
        World.AddSystem(bracket.End, FramePhase.Render, int.MaxValue);
        World.AddSystem(new ConsoleOverlay(Console), FramePhase.Render, int.MaxValue - 10);
        UI.UISystem.Install(World).EnableDrawing();
        if (Audio.Backend is RaylibAudioBackend) Log.Info("WindowHost: audio device open");
    }

    private static IAudioBackend CreateAudio()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"WindowHost: no audio ({e.Message})");
        }
        return new SilentAudioBackend();
    }

    /// <summary>The colour the frame is cleared to before drawing.</summary>
    public Raylib_cs.Color ClearColor { get; set; } = new(24, 28, 36, 255);

    /// <summary>Saves the next frame as a PNG at this path (before it is shown).</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>
    /// When set, every frame advances the clock by this many seconds and frames are not paced to the target
    /// frame rate: a run's outcome then depends on its frames, not on how fast the display draws them.
    /// </summary>
    public float? FixedFrameDelta { get; set; }

    private FrameWorkerScheduler? frameWorkers;

    /// <summary>
    /// Runs the window on the frame clock, as the headless host does: every frame advances the clock by
    /// <paramref name="frameDelta"/>, unpaced, and work run off the main thread lands <paramref name="workerFrames"/>
    /// frames later (the frame waits for it), and seeds that would come from the clock are fixed. Called before
    /// anything runs in the world.
    /// </summary>
    public void UseFrameClock(float frameDelta = 1f / 60f, int workerFrames = 1)
    {
        FixedFrameDelta = frameDelta;
        frameWorkers = new FrameWorkerScheduler(World, workerFrames, HeadlessHost.WorkerSafetyCap);
        WorkerScheduler.Install(World, frameWorkers);
        World.RandomState.fixedSeed = GameRandom.FrameClockSeed;
        // A run on the frame clock is driven by its caller alone: another window taking the display's focus
        // must not pause it.
        FollowsWindowFocus = false;
    }

    /// <summary>The share of the window's pixels the 3D view is drawn at, chosen from the frame times when the host runs on real time.</summary>
    public DynamicResolution Resolution { get; } = new();

    /// <summary>
    /// Whether the 3D view's resolution follows the measured frame times on the frame clock too, as on real time
    /// (a benchmark's case; tests keep every pixel).
    /// </summary>
    public bool ResolutionFollowsFrameTimes { get; set; }

    private bool ranFrame;

    /// <summary>Whether the window's focus on the display reaches the game as a focus change (the program's case).</summary>
    public bool FollowsWindowFocus { get; set; } = true;

    /// <summary>The open window host, if any.</summary>
    public static WindowHost? Current { get; private set; }

    /// <summary>Raised after a screenshot was written, with its path.</summary>
    public event Action<string>? ScreenshotTaken;

    /// <summary>Whether a click pressed and released between two frames still counts (the window's button events are heard).</summary>
    public bool CatchesQuickClicks => InputSystem.Source is RaylibInput { CatchesQuickClicks: true };

    /// <summary>Runs until the window closes, the program quits, or <paramref name="maxFrames"/> frames ran.</summary>
    public void Run(int maxFrames = int.MaxValue)
    {
        int frames = 0;
        while (!Raylib.WindowShouldClose() && !World.QuitRequested && frames++ < maxFrames)
        {
            int frameRate = FixedFrameDelta.HasValue ? 0 : World.TargetFrameRate;
            if (appliedFrameRate != frameRate)
            {
                appliedFrameRate = frameRate;
                Raylib.SetTargetFPS(Math.Max(0, frameRate));
            }
            if (Raylib.IsWindowResized()) Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (FollowsWindowFocus)
            {
                bool focused = Raylib.IsWindowFocused();
                if (focused != AppInfo.IsFocused) AppInfo.SetFocus(focused);
            }
            float dt = FixedFrameDelta ?? (frames == 1 ? 1f / 60f : Raylib.GetFrameTime());
            // On real time the 3D view follows the frame times; on the frame clock (tests) it keeps every pixel.
            if (ranFrame && (!FixedFrameDelta.HasValue || ResolutionFollowsFrameTimes))
                Rendering.Graphics.SetResolutionScale(World, Resolution.Next(FixedFrameDelta.HasValue ? Raylib.GetFrameTime() : dt, frameRate));
            ranFrame = true;
            frameWorkers?.LandDue();
            RunFrame(dt);
        }
    }

    public override void Dispose()
    {
        if (Current == this) Current = null;
        base.Dispose();
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
        Raylib.CloseWindow();
    }

    private sealed class FrameBracket
    {
        public FrameBracket(WindowHost host)
        {
            Begin = new Step(() =>
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(host.ClearColor);
            });
            End = new Step(() =>
            {
                if (host.ScreenshotPath is { } path)
                {
                    host.ScreenshotPath = null;
                    Rlgl.DrawRenderBatchActive(); // pending batched draws reach the framebuffer first
                    var image = Raylib.LoadImageFromScreen();
                    Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                    Raylib.ExportImage(image, path);
                    Raylib.UnloadImage(image);
                    host.ScreenshotTaken?.Invoke(path);
                }
                Raylib.EndDrawing();
            });
        }

        public IFrameSystem Begin { get; }
        public IFrameSystem End { get; }
    }

    private sealed class Step : IFrameSystem
    {
        private readonly Action action;
        public Step(Action action) => this.action = action;
        public void Run(FramePhase phase) => action();
    }
}
