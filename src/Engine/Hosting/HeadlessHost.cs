using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Platform;

namespace Engine.Hosting;

/// <summary>
/// A host with no window and no sound, on a fixed clock: every frame advances real time by
/// <see cref="FrameDelta"/>. Tests and benchmarks step it, drive its input and read its log.
/// </summary>
public class HeadlessHost : EngineHost
{
    private readonly List<LogEntry> log = new();
    private readonly Action<LogEntry> listener;

    public HeadlessHost(string? dataDir = null, float frameDelta = 1f / 60f, int screenWidth = 1280, int screenHeight = 720)
        : base(new ScriptedInput(), new SilentAudioBackend(), dataDir)
    {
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

    /// <summary>Every line logged since the host started.</summary>
    public IReadOnlyList<LogEntry> Log
    {
        get { lock (log) return log.ToArray(); }
    }

    public IEnumerable<LogEntry> Errors => Log.Where(e => e.Level >= LogLevel.Error);

    public void Step() => RunFrame(FrameDelta);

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

    /// <summary>
    /// Steps frames until the condition holds, yielding the processor between frames, for work that runs
    /// on worker threads or sockets (their results reach the main thread at frame starts). False on time-out.
    /// </summary>
    public bool StepUntilWorkDone(Func<bool> condition, TimeSpan timeout)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > timeout) return false;
            Step();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameDelta));

    public override void Dispose()
    {
        Platform.Log.MessageReceived -= listener;
        base.Dispose();
    }
}
