/*
 * Records a racer moving on a known path and checks the samples and the ghost built from them. The
 * constructor sets up the managers and a racer that carries both PathMover and GhostRecorder, and
 * each test drives the clock through scores.StartTimer and host.Step. Samples are read straight
 * from recorder.Recording, while Bytes runs the multi-frame build whose result
 * GhostRecordingCurve.FromBytes turns back into curves. Recording does not depend on the timer
 * having been started.
 */
using System.Numerics;
using Engine.Core;
using Game.Race.Controller;
using Game.Race.Ghosts;

namespace Game.Tests.Race.Ghosts;

public sealed class GhostRecorderTests : IDisposable
{
    private readonly TestHost host = new();
    private readonly ScoreManager scores;
    private readonly GhostRecorder recorder;

    /// <summary>Moves its object along a smooth path over the race clock on every physics step.</summary>
    private sealed class PathMover : Component
    {
        protected override void OnPhysicsStep()
        {
            // The pose depends on the race clock alone, so a clock that stands still gives the
            // same pose again and a sample can be checked by its timestamp.
            float t = LevelManager.Instance!.GameTime;
            Transform.Position = new Vector3(12f * t, 3f * MathF.Sin(t), 0.5f * MathF.Cos(0.5f * t));
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f * MathF.Sin(t));
        }
    }

    public GhostRecorderTests()
    {
        var controller = new SceneObject("LevelManager");
        scores = controller.AddComponent<ScoreManager>();
        controller.AddComponent<LevelManager>().scoreManager = scores;
        var racer = new SceneObject("Racer");
        racer.AddComponent<PathMover>();
        recorder = racer.AddComponent<GhostRecorder>();
        // Physics steps of 0.01 s are what the sampling test relies on: its two frame lengths hold
        // five steps and one step.
        Time.FixedDeltaTime = 0.01f;
        host.Step(3);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Starts the build as a routine and steps frames until its callback has come, failing after
    /// 20. The separate flag ends the wait on the callback itself, whatever it delivered.
    /// </summary>
    private byte[] Bytes()
    {
        byte[]? bytes = null;
        bool done = false;
        recorder.StartRoutine(recorder.GetFullRecordingBytes(b => { bytes = b; done = true; }));
        Assert.True(host.StepUntil(() => done, 20));
        return bytes!;
    }

    /// <summary>
    /// At 0.05 s a frame holds five physics steps but one clock value, so 120 frames give about 120
    /// samples. At 0.01 s every second value is taken, giving about 60. The margin of 3 covers both
    /// ends of the run.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 1)]
    [InlineData(0.01f, 2)]
    public void AtMostOneSamplePerClockValueAndEverySecondNewValue(float frameDelta, int framesPerSample)
    {
        host.FrameDelta = frameDelta;
        scores.StartTimer();
        recorder.StartRecording();
        host.Step(120);
        var samples = recorder.Recording!.keyFrames;
        Assert.Equal(samples.Count, samples.Select(s => s.timestamp).Distinct().Count());
        Assert.InRange(samples.Count, 120 / framesPerSample - 3, 120 / framesPerSample + 3);
        Assert.Equal(0f, samples[0].timestamp);
    }

    [Fact]
    public void ARecordedRunReadsBackAsTheSamePosesAtTheSameTimes()
    {
        scores.StartTimer();
        recorder.StartRecording();
        // Saved before any frame is stepped, so its time must read back as exactly 0.
        recorder.SaveCheckpoint("0-4");
        host.Step(300);
        recorder.SaveSuperBoostPerform(1.5f);
        recorder.SaveCheckpoint("0-9");
        host.Step(300);
        recorder.StopRecording();

        var ghost = GhostRecordingCurve.FromBytes(Bytes());
        Assert.NotNull(ghost);
        var samples = recorder.Recording!.keyFrames;
        // The x movement is linear in time, so most of its keys can be dropped without bending the
        // curve; the loop below checks that all axes stay within 0.1 units of each sample.
        Assert.True(ghost!.posXCurve.Length < samples.Count / 2, "the straight run is simplified");
        foreach (var s in samples)
        {
            var p = new Vector3(ghost.posXCurve.Evaluate(s.timestamp), ghost.posYCurve.Evaluate(s.timestamp), ghost.posZCurve.Evaluate(s.timestamp));
            Assert.True(Vector3.Distance(p, s.position) < 0.1f, $"at {s.timestamp}: {p} against {s.position}");
            var q = new Quaternion(ghost.rotXCurve.Evaluate(s.timestamp), ghost.rotYCurve.Evaluate(s.timestamp), ghost.rotZCurve.Evaluate(s.timestamp), ghost.rotWCurve.Evaluate(s.timestamp));
            // The four components are interpolated separately, so the result has to be normalised
            // first. The absolute value is taken because q and -q are the same rotation; a dot
            // product of 0.999 allows roughly 5 degrees.
            Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(q), s.rotation)) > 0.999f, $"rotation at {s.timestamp}");
        }
        Assert.Equal(new[] { "0-4", "0-9" }, ghost.checkpointTimes.Select(c => c.checkpointID));
        Assert.Equal(0f, ghost.checkpointTimes[0].timestamp);
        Assert.Equal(5f, ghost.checkpointTimes[1].timestamp, 1);
        var boost = Assert.Single(ghost.info.superBoostTimes);
        // The boost and the second checkpoint were saved with no frame between them, so their
        // times must match exactly.
        Assert.Equal((ghost.checkpointTimes[1].timestamp, 1.5f), (boost.timestamp, boost.duration));
        // Simplifying must keep the final sample's time, or the ghost's run would be shorter than
        // the recorded one.
        Assert.Equal(samples[^1].timestamp, ghost.posXCurve[ghost.posXCurve.Length - 1].time);
    }

    [Fact]
    public void BuildingTheGhostTakesNineFramesAndLeavesTheRecordingAsItIs()
    {
        scores.StartTimer();
        recorder.StartRecording();
        host.Step(60);
        recorder.StopRecording();
        int count = recorder.Recording!.keyFrames.Count;
        int frames = 0;
        byte[]? first = null;
        recorder.StartRoutine(recorder.GetFullRecordingBytes(b => first = b));
        // The frame limit ends the loop if the callback does not come; the range check then fails
        // with 20.
        while (first == null && frames < 20)
        {
            host.Step();
            frames++;
        }
        Assert.InRange(frames, 8, 9);
        Assert.Equal(count, recorder.Recording.keyFrames.Count);
        // A second build from the same recording must give identical bytes, which shows that the
        // first changed nothing the result depends on.
        Assert.Equal(first, Bytes());
    }

    [Fact]
    public void StartedAndStoppedBeforeTheClockMovesGivesOneKeyPerCurve()
    {
        recorder.StartRecording();
        recorder.StopRecording();
        // Starting and stopping each happen at the same clock value here, leaving two samples with
        // one timestamp that become a single key.
        Assert.Equal(2, recorder.Recording!.keyFrames.Count);
        var ghost = GhostRecordingCurve.FromBytes(Bytes())!;
        Assert.Equal(1, ghost.posXCurve.Length);
        Assert.Equal(1, ghost.rotWCurve.Length);
    }

    /// <summary>
    /// The stored score is 16 bits wide, so 65536 + 7 comes back as 7. 65535 equals the start
    /// value, so it counts as no change and the curve stays empty.
    /// </summary>
    [Theory]
    [InlineData(40, 1)]
    [InlineData(65535, 0)]
    [InlineData(65536 + 7, 1)]
    public void AConstantScoreGivesOneScoreKeyAndNoneAtTheStartValue(int score, int keys)
    {
        scores.currentScoreData.normalTrialScore = score;
        scores.StartTimer();
        recorder.StartRecording();
        host.Step(30);
        recorder.StopRecording();
        var ghost = GhostRecordingCurve.FromBytes(Bytes())!;
        Assert.Equal(keys, ghost.scoreCurve.Length);
        // The key is read just where one is expected, since indexing an empty curve would fail.
        if (keys == 1) Assert.Equal((0f, (float)(ushort)score), (ghost.scoreCurve[0].time, ghost.scoreCurve[0].value));
    }

    [Fact]
    public void TheRecordedScoreIncludesTheComboNotYetBanked()
    {
        scores.currentScoreData.normalTrialScore = 40;
        scores.currentScoreData.delayedTrialScore = 25;
        scores.StartTimer();
        recorder.StartRecording();
        host.Step(10);
        recorder.StopRecording();
        // Every sample must hold 40 + 25 = 65, including those taken at the start and the stop.
        Assert.All(recorder.Recording!.keyFrames, k => Assert.Equal(65, k.score));
    }

    [Fact]
    public void PausesResumeTheSameRecordingAndKeepBoostsReportedMeanwhile()
    {
        scores.StartTimer();
        recorder.StartRecording();
        // A second start while recording must not begin anew, and the second stop below must not
        // add another sample.
        recorder.StartRecording();
        host.Step(20);
        recorder.StopRecording();
        int afterStop = recorder.Recording!.keyFrames.Count;
        recorder.StopRecording();
        // Reported while stopped, yet it has to be in the list after the resume, because the
        // recording object is kept.
        recorder.SaveSuperBoostPerform(2f);
        host.Step(20);
        Assert.Equal(afterStop, recorder.Recording.keyFrames.Count);
        var first = recorder.Recording;
        recorder.StartRecording();
        host.Step(20);
        Assert.Same(first, recorder.Recording);
        Assert.True(recorder.Recording.keyFrames.Count > afterStop);
        Assert.Single(recorder.Recording.info.superBoostTimes);

        recorder.ClearRecording();
        Assert.Empty(recorder.Recording.keyFrames);
        Assert.Empty(recorder.Recording.info.superBoostTimes);
    }

    [Fact]
    public void WithoutARecordingNothingIsNoted()
    {
        // Recording stays null until StartRecording is called, so each of these calls has to cope
        // with null and must not create one.
        recorder.SaveCheckpoint("0-1");
        recorder.SaveSuperBoostPerform(1f);
        recorder.StopRecording();
        recorder.ClearRecording();
        Assert.Null(recorder.Recording);
    }
}
