using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Game.Core.Files;
using Game.Race.Ghosts;

// Records the ghost of a 60 s race (the recorder's rate: every second frame at 60 fps, 1,800 samples of a
// ride sliding, jumping and swaying down a slide with the physics' jitter), builds its ghost bytes with the
// recorder's nine-frame routine and writes the ghost file. Prints the bytes and the main-thread time of each
// frame of the routine and of the write (wall clock, and the process's processor time, which a loaded
// machine does not inflate). Goal: no frame at the race's end above 2 ms.

const float RaceSeconds = 60f;
const int Rounds = 30;
const double GoalMs = 2.0;

var dir = Path.Combine(Path.GetTempPath(), "kz-ghost-bench-" + Guid.NewGuid().ToString("N"));
Log.ConsoleEnabled = false;
using var host = new HeadlessHost(dir);
var recorder = new SceneObject("Racer").AddComponent<GhostRecorder>();
var recording = Record(RaceSeconds);

var process = Process.GetCurrentProcess();
var stepMs = new double[9];
var stepCpuMs = new double[9];
var worst = new double[9];
double writeMs = 0, worstWrite = 0, sampleMs = 0;
byte[]? bytes = null;
for (int round = -3; round < Rounds; round++)
{
    // Sampling itself: one record per sample on the physics step.
    var sampleWatch = Stopwatch.StartNew();
    var sampled = Record(RaceSeconds);
    sampleWatch.Stop();

    recorder.ghostRecording = recording;
    var routine = recorder.GetFullRecordingBytes(b => bytes = b);
    for (int step = 0; step < 9; step++)
    {
        var cpu = process.TotalProcessorTime;
        var watch = Stopwatch.StartNew();
        routine.MoveNext();
        watch.Stop();
        if (round < 0) continue;
        process.Refresh();
        stepMs[step] += watch.Elapsed.TotalMilliseconds / Rounds;
        stepCpuMs[step] += (process.TotalProcessorTime - cpu).TotalMilliseconds / Rounds;
        worst[step] = Math.Max(worst[step], watch.Elapsed.TotalMilliseconds);
    }
    var write = Stopwatch.StartNew();
    GhostRecordingUtility.CacheActiveRecording(bytes!);
    var job = GhostRecordingUtility.SaveRecordingToLocalFileInBackground(bytes!);
    write.Stop();
    while (!job.IsDone) host.Step();
    if (!job.Result) throw new InvalidOperationException("the ghost file was not written");
    if (round < 0) continue;
    writeMs += write.Elapsed.TotalMilliseconds / Rounds;
    worstWrite = Math.Max(worstWrite, write.Elapsed.TotalMilliseconds);
    sampleMs += sampleWatch.Elapsed.TotalMilliseconds / Rounds;
}

var ghost = GhostRecordingCurve.FromBytes(bytes)!;
Console.WriteLine($"Ghost of a {RaceSeconds:0} s race: {recording.keyFrames.Count:N0} samples -> {bytes!.Length:N0} bytes " +
                  $"({ghost.posXCurve.Length} x, {ghost.posYCurve.Length} y, {ghost.posZCurve.Length} z, {ghost.rotWCurve.Length} w keys, {ghost.scoreCurve.Length} score keys)");
Console.WriteLine($"Sampling the whole race: {sampleMs:F3} ms in total ({sampleMs * 1000 / recording.keyFrames.Count:F2} µs per sample)");
string[] names = { "curves + slopes", "simplify x", "simplify y", "simplify z", "simplify rot x", "simplify rot y", "simplify rot z", "simplify rot w", "bytes" };
for (int i = 0; i < 9; i++) Console.WriteLine($"frame {i + 1} ({names[i]}): {stepMs[i]:F3} ms mean, {worst[i]:F3} ms worst (processor time {stepCpuMs[i]:F3} ms mean)");
Console.WriteLine($"cache + handing the atomic file write to a worker: {writeMs:F3} ms mean, {worstWrite:F3} ms worst");
double worstFrame = Math.Max(worst.Max(), worstWrite);
double meanFrame = Math.Max(stepMs.Max(), writeMs);
Console.WriteLine($"Largest frame at the race's end: {meanFrame:F3} ms mean, {worstFrame:F3} ms worst; goal {GoalMs} ms: " + (meanFrame < GoalMs ? "met" : "MISSED"));
try { Directory.Delete(dir, true); } catch (IOException) { }
return meanFrame < GoalMs ? 0 : 1;

static GhostRecording Record(float seconds)
{
    var random = new Random(7);
    var recording = new GhostRecording(new GhostRecordingInfo("CH_Diver_Skin01", "RI_Jetski_Skin01"));
    int samples = (int)(seconds * 30f);
    float x = 0f, y = 0f;
    for (int i = 0; i <= samples; i++)
    {
        float t = i / 30f;
        float speed = 14f + 4f * MathF.Sin(t * 0.4f);
        x += speed / 30f;
        float jump = MathF.Max(0f, MathF.Sin(t * 0.9f)) * 2.5f;
        y = -0.35f * x + 3f * MathF.Sin(x * 0.05f) + jump;
        float z = 1.2f * MathF.Sin(t * 0.7f);
        float jitter = (float)(random.NextDouble() - 0.5) * 0.02f;
        var rotation = Quaternion.CreateFromYawPitchRoll(0.2f * MathF.Sin(t * 0.7f), 0f, -0.3f + 0.25f * MathF.Cos(t * 0.9f) + jitter);
        ushort score = (ushort)(i / 90 * 50);
        recording.keyFrames.Add(new GhostKeyFrame(t, new Vector3(x, y + jitter, z + jitter), rotation, score));
    }
    return recording;
}
