using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Platform;

namespace Engine.Hosting;

/// <summary>
/// A host with no window and no sound, on a fixed clock: every frame advances real time by
/// <see cref="FrameDelta"/>, and work run off the main thread lands a fixed number of frames after it started
/// (<see cref="Workers"/>), so a flow takes the same frames however busy the machine is. Tests and benchmarks
/// step it, drive its input and read its log.
/// </summary>
public class HeadlessHost : EngineHost
{
    private readonly List<LogEntry> log = new();
    private readonly Action<LogEntry> listener;

    /// <summary>The longest the host waits, at the frame it is due, for one piece of work run off the main thread.</summary>
    public static readonly TimeSpan WorkerSafetyCap = TimeSpan.FromSeconds(120);

    /// <param name="workerFrames">
    /// Frames after which work run off the main thread (worker jobs, routine steps on a worker, web calls) lands;
    /// 0 runs worker jobs inline (a web call still lands at the next frame).
    /// </param>
    public HeadlessHost(string? dataDir = null, float frameDelta = 1f / 60f, int screenWidth = 1280, int screenHeight = 720, int workerFrames = 1)
        : base(new ScriptedInput(), new SilentAudioBackend(), dataDir)
    {
        Workers = new FrameWorkerScheduler(World, workerFrames, WorkerSafetyCap);
        WorkerScheduler.Install(World, Workers);
        World.RandomState.fixedSeed = GameRandom.FrameClockSeed;
        FrameDelta = frameDelta;
        AppInfo.IsHeadless = true;
        Screen.SetSize(screenWidth, screenHeight);
        Screen.SetDpi(96f);
        listener = entry => { lock (log) log.Add(entry); };
        Platform.Log.MessageReceived += listener;
    }

    /// <summary>Real seconds each frame takes.</summary>
    public float FrameDelta { get; set; }

    public ScriptedInput Input => (ScriptedInput)InputSystem.Source;

    public SilentAudioBackend Sound => (SilentAudioBackend)Audio.Backend;

    /// <summary>Makes room for <paramref name="lines"/> more lines in <see cref="Log"/>, so that a measured stretch's lines grow nothing.</summary>
    public void ReserveLog(int lines)
    {
        lock (log) log.EnsureCapacity(log.Count + lines);
    }

    /// <summary>Every line logged since the host started.</summary>
    public IReadOnlyList<LogEntry> Log
    {
        get { lock (log) return log.ToArray(); }
    }

    public IEnumerable<LogEntry> Errors => Log.Where(e => e.Level >= LogLevel.Error);

    /// <summary>The frame-clocked scheduler of work run off the main thread.</summary>
    public FrameWorkerScheduler Workers { get; }

    /// <summary>Runs one frame; the work due at it lands first (the host waits for it if it is still running).</summary>
    public void Step()
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        Workers.LandDue();
        LastLandingWait = System.Diagnostics.Stopwatch.GetElapsedTime(start);
        RunFrame(FrameDelta);
    }

    /// <summary>
    /// How long the last <see cref="Step"/> waited, before its frame, for work run off the main thread that was due
    /// and still running (a host on real time takes such results whenever they are ready and never waits).
    /// </summary>
    public TimeSpan LastLandingWait { get; private set; }

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Steps until the condition holds (checked before each frame); false when it never did within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameDelta));

    public override void Dispose()
    {
        Platform.Log.MessageReceived -= listener;
        base.Dispose();
    }
}
