/*
 * Replays made-up recordings through a ghost inside a stepped host and checks pose, fade, boosts,
 * finish and knock-away. The constructor puts the score and level managers on one object, Run
 * builds a recording whose pose is known at each moment, and Spawn turns it into a ghost that is
 * ready to play. The race clock does not run until a test calls scores.StartTimer, and from then
 * on stepping frames carries the ghost along. Distance-finish settings go on the manager before
 * Spawn, so that they are in place when the ghost is set up.
 */
using System.Numerics;
using Content.Racer;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Game.Core;
using Game.Race.Controller;
using Game.Race.Ghosts;

namespace Game.Tests.Race.Ghosts;

public sealed class GhostPlaybackTests : IDisposable
{
    private readonly GameTestHost host = new(loadData: true);
    private readonly ScoreManager scores;
    private readonly LevelManager manager;

    public GhostPlaybackTests()
    {
        var controller = new SceneObject("LevelManager");
        scores = controller.AddComponent<ScoreManager>();
        manager = controller.AddComponent<LevelManager>();
        manager.scoreManager = scores;
        host.Host.Step();
    }

    public void Dispose()
    {
        // The pause is reached through static calls, so it is lifted here as well: a test that
        // fails between pausing and resuming would otherwise hand a paused game to the next one.
        GameController.ResumeGame();
        host.Dispose();
    }

    /// <summary>A straight run along x at the given speed for the given seconds, keyed every half second.</summary>
    private static GhostRecordingCurve Run(float speed, float seconds, params GhostSuperBoostRecord[] boosts)
    {
        var r = new GhostRecordingCurve { info = new GhostRecordingInfo("CH_Diver_Skin01", "RI_Jetski_Skin01") };
        // Run(10f, 2f) keys t = 0, 0.5, 1, 1.5 and 2. The small tolerance keeps the end key in; a
        // length that is no multiple of 0.5 ends at the multiple below it.
        for (float t = 0f; t <= seconds + 1e-4f; t += 0.5f)
        {
            // Both tangents equal the speed, so the curve is a straight line between keys and the
            // tests can expect x = speed * t at times that fall between them.
            r.posXCurve.AddKey(new Keyframe(t, speed * t, speed, speed));
            r.posYCurve.AddKey(t, 1f);
            r.posZCurve.AddKey(t, -0.5f);
            r.rotWCurve.AddKey(t, 1f);
        }
        r.info.superBoostTimes.AddRange(boosts);
        return r;
    }

    /// <summary>
    /// The call order matters: the recording is handed over first, then the ghost is built from the
    /// two identifiers, reset and told to play. The three frames let that set-up run before a test
    /// looks at the result.
    /// </summary>
    private GhostPlayer Spawn(GhostRecordingCurve? recording)
    {
        var obj = SceneObject.Instantiate(Resources.Load<SceneObject>(GhostContent.TemplatePath)!);
        obj.SetActive(true);
        var ghost = obj.GetComponent<GhostPlayer>()!;
        ghost.SetRecordingData(recording);
        ghost.InitFromRecording("CH_Diver_Skin01", "RI_Jetski_Skin01");
        ghost.ResetGhost();
        ghost.PlayRecording();
        host.Host.Step(3);
        return ghost;
    }

    [Fact]
    public void TheGhostIsBuiltAsItsRiderAndRideWithTheGhostShaderAndNothingPhysical()
    {
        var ghost = Spawn(Run(10f, 5f));
        Assert.NotNull(ghost.CharInstance);
        Assert.NotNull(ghost.RideInstance);
        Assert.Equal("CH_Diver_Skin01", ghost.PlayerCharacterIdentifier);
        Assert.Equal("RI_Jetski_Skin01", ghost.PlayerRideIdentifier);
        Assert.NotEmpty(ghost.ghostRenderers);
        Assert.All(ghost.ghostRenderers.SelectMany(r => r.SharedMaterials), m => Assert.Same(GhostContent.GhostShader, m!.shader));
        // Passing true takes in inactive children too, so a solid collider hidden under a
        // switched-off object would still fail the test.
        Assert.All(ghost.Object.GetComponentsInChildren<Engine.Physics.Collider>(true), c => Assert.True(!c.Enabled || c.isTrigger));
        Assert.Null(ghost.Rigidbody);
        Assert.Equal(Layers.NameToLayer("Ghost"), ghost.RideInstance!.Object.Layer);
        Assert.Equal(Layers.NameToLayer("Obstacle"), ghost.ghostPlayerTrigger!.ghostCollider!.Object.Layer);
        Assert.False(ghost.RideInstance.FollowingCamera!.Object.ActiveSelf);
        // Seated on its ride in the ride's pose, as the rider is (not standing beside it).
        var ik = ghost.RideInstance.GetComponent<Game.Race.Racer.RideIKController>();
        Assert.NotNull(ik);
        Assert.Same(ik, ghost.CharInstance!.RideIK);
        Assert.True(ghost.CharInstance.animator!.GetCurrentAnimatorStateInfo(0).IsName(Game.Race.Racer.CharacterPoses.GetCharacterPoseFromEnum(ik!.Pose)));
    }

    [Fact]
    public void TheGhostFollowsItsRecordingOnTheRaceClockThenSlidesToAStop()
    {
        var ghost = Spawn(Run(10f, 2f));
        bool finished = false;
        ghost.OnDidFinishGhost = () => finished = true;
        scores.StartTimer();
        host.Host.Step(60);
        // Compared to two decimals with the ghost's own time, but on the next line just to whole
        // units with the manager's clock, which leaves room for a small offset between the two.
        Assert.Equal(10f * ghost.currentRecordingTime, ghost.Transform.Position.X, 2);
        Assert.Equal(10f * manager.GameTime, ghost.Transform.Position.X, 0);
        Assert.Equal(new Vector2(1f, -0.5f), new Vector2(ghost.Transform.Position.Y, ghost.Transform.Position.Z));
        Assert.Equal(2f, ghost.FinishTime);

        host.Host.Step(150);
        Assert.True(finished);
        Assert.False(ghost.isPlaying);
        Assert.True(ghost.ghostPlayerTrigger!.GetColliderState(), "a finished ghost can be knocked away");
        float end = ghost.Transform.Position.X;
        // The recording ends at 10 * 2 = 20, so the slide itself must cover between 3.5 and 4.5
        // units.
        Assert.InRange(end, 20f + 3.5f, 20f + 4.5f);
        host.Host.Step(30);
        Assert.Equal(end, ghost.Transform.Position.X);
    }

    /// <summary>
    /// The argument is the squared distance. At distance 2 it is 4, and 2^-4 = 0.0625 gives ((1 -
    /// 0.0625) + 1) / 2 = 0.96875, which rounds to 0.97.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(2f, 0.97f)]
    [InlineData(10f, 1f)]
    public void TheFadeIsHalfAtTheRiderAndRisesWithDistance(float distance, float alpha) =>
        Assert.Equal(alpha, GhostPlayer.AlphaForDistance(distance * distance), 2);

    [Fact]
    public void TheFadeAwayFromTheRiderIsTheBlendToTheBit()
    {
        // Far from the rider the fade is full without its power; the blend itself gives the same float there.
        for (float d2 = 20f; d2 < 400f; d2 = MathF.BitIncrement(d2 * 1.001f))
        {
            // At d2 = 20 this is still 1 - 2^-21, just short of 1, while by 24 float rounding has
            // made it exactly 1. The sweep therefore crosses the point where the fade becomes
            // full.
            float blend = ((1f - MathF.Pow(2f, -d2)) + 1f) * 0.5f;
            Assert.True(BitConverter.SingleToInt32Bits(blend) == BitConverter.SingleToInt32Bits(GhostPlayer.AlphaForDistance(d2)), $"d2 {d2}");
        }
    }

    [Fact]
    public void TheFadeReachesTheGhostsMaterialsAndIsFullOnceFinished()
    {
        var ghost = Spawn(Run(10f, 0.5f));
        // The material is fetched once and read again after the finish, so the ghost has to keep
        // writing to this same instance.
        var material = ghost.ghostRenderers[0].SharedMaterials[0]!;
        Assert.Equal(0.5f, material.GetFloat("_GhostFade"));
        scores.StartTimer();
        host.Host.Step(60);
        Assert.True(ghost.didFinishGhost);
        Assert.Equal(1f, material.GetFloat("_GhostFade"));
    }

    [Fact]
    public void PausingFreezesThePoseAndTheBoosts()
    {
        // The boost is due at 0.5 s, which the race clock reaches between its 20th and 25th
        // running frame. If the 40 paused frames counted, it would already have started.
        var ghost = Spawn(Run(10f, 5f, new GhostSuperBoostRecord(0.5f, 1f)));
        scores.StartTimer();
        host.Host.Step(20);
        var x = ghost.Transform.Position.X;
        GameController.PauseGame();
        host.Host.Step(40);
        Assert.Equal(x, ghost.Transform.Position.X);
        Assert.False(ghost.isBoosting);
        GameController.ResumeGame();
        host.Host.Step(5);
        Assert.True(ghost.Transform.Position.X > x);
        Assert.True(ghost.isBoosting);
    }

    /// <summary>
    /// The index names the last boost whose time is at or before the reset time, or -1 when there
    /// is none. With boosts at 1 and 2.5, a reset to exactly 1 counts the first as played, while
    /// 0.99 leaves both to come.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0)]
    [InlineData(0.99f, -1)]
    [InlineData(3f, 1)]
    public void ABoostAtOrBeforeTheResetTimeIsNotReplayed(float resetTime, int lastIndex)
    {
        var ghost = Spawn(Run(10f, 5f, new GhostSuperBoostRecord(1f, 0.5f), new GhostSuperBoostRecord(2.5f, 0.5f)));
        ghost.ResetBoostPlayIndexToTime(resetTime);
        Assert.Equal(lastIndex, ghost.lastBoostPlayIndex);
    }

    [Fact]
    public void TheCheckpointTimeIsTheFirstOfThatId()
    {
        var run = Run(10f, 5f);
        run.checkpointTimes.AddRange(new[] { new GhostCheckpointRecord(1.5f, "0-3"), new GhostCheckpointRecord(2.5f, "0-3") });
        var ghost = Spawn(run);
        Assert.True(ghost.TryGetTimestampForCheckpoint("0-3", out var t));
        Assert.Equal(1.5f, t);
        // A miss returns false and also sets the out value back to 0, so the 1.5 from the earlier
        // lookup must not survive.
        Assert.False(ghost.TryGetTimestampForCheckpoint("0-4", out t));
        Assert.Equal(0f, t);
    }

    /// <summary>
    /// At speed 10 the ghost is at 30 when t = 3, and the finish is the next 0.01 step beyond it,
    /// 3.01. The run covers just 50 units, so 500 is out of reach and the last key's time, 5, is
    /// used.
    /// </summary>
    [Theory]
    [InlineData(30f, 3.01f)]
    [InlineData(500f, 5f)]
    public void ADistanceFinishIsTheFirstStepPastTheDistanceAndNeverPastTheLastKey(float distance, float expected)
    {
        manager.DynamicFinishEnabledThisRace = true;
        manager.DynamicFinishDistance = distance;
        var ghost = Spawn(Run(10f, 5f));
        Assert.Equal(expected, ghost.FinishTime, 2);
    }

    [Fact]
    public void InADistanceFinishRaceTheGhostReplaysPastItsFinishAndNeverSlides()
    {
        manager.DynamicFinishEnabledThisRace = true;
        manager.DynamicFinishDistance = 20f;
        var ghost = Spawn(Run(10f, 5f));
        scores.StartTimer();
        host.Host.StepSeconds(4f);
        Assert.True(ghost.didFinishGhost);
        Assert.True(ghost.isPlaying);
        Assert.Null(ghost.ghostBreakRoutine);
        Assert.Equal(10f * ghost.currentRecordingTime, ghost.Transform.Position.X, 2);
        // The finish lies near 2 s, but after 4 s the ghost is close to x = 40. An ordinary finish
        // at 20 would have left it standing at about 24.
        Assert.True(ghost.Transform.Position.X > 35f);
    }

    [Fact]
    public void WithoutKeysADistanceFinishDoesNotHangAndTheGhostStaysStill()
    {
        manager.DynamicFinishEnabledThisRace = true;
        manager.DynamicFinishDistance = 100f;
        // With no keys there is no last key to bound the search for the distance, so getting back
        // from Spawn is itself part of the check.
        var ghost = Spawn(new GhostRecordingCurve());
        Assert.Equal(float.MaxValue, ghost.FinishTime);
        Assert.False(ghost.isPlaying);
        var start = ghost.Transform.Position;
        scores.StartTimer();
        host.Host.Step(30);
        Assert.Equal(start, ghost.Transform.Position);
    }

    [Fact]
    public void AKnockAwayFliesAlongOneOfTheFirstTwoSets()
    {
        var ghost = Spawn(Run(10f, 0.5f));
        scores.StartTimer();
        Assert.True(host.Host.StepUntil(() => !ghost.isPlaying, 200));
        var start = ghost.Transform.Position;
        for (int round = 0; round < 6; round++)
        {
            // Each round starts from the same spot, so that the offset measured below belongs to
            // one flight alone.
            ghost.Transform.Position = start;
            ghost.TriggerDeath();
            host.Host.StepSeconds(2.1f);
            var moved = ghost.Transform.Position - start;
            var ends = ghost.ghostDeathCurves.Select(s => new Vector3(s.posX.Evaluate(1f), s.posY.Evaluate(1f), s.posZ.Evaluate(1f))).ToList();
            // The end of each curve set, at time 1, is an offset from the start. FindIndex gives
            // -1 when no set ends within 0.3 of the movement, which fails the range check as well.
            int set = ends.FindIndex(e => Vector3.Distance(e, moved) < 0.3f);
            Assert.InRange(set, 0, 1);
        }
    }

    /// <summary>
    /// A ghost's finish slide and, once it stands, the rider's knock-away run without allocating: their routines and
    /// curves are made as the ghost is set up (the slide is measured from its second frame, after the trigger switched
    /// on at the finish has entered the physics world).
    /// </summary>
    [Fact]
    public void TheFinishSlideAndTheKnockAwayAllocateNothing()
    {
        var ghost = Spawn(Run(10f, 0.5f));
        scores.StartTimer();
        Assert.True(host.Host.StepUntil(() => ghost.didFinishGhost, 200));
        // The frame after the finish starts the slide and takes the trigger into the physics world.
        host.Host.Step();
        Assert.NotNull(ghost.ghostBreakRoutine);
        // Made before the first reading, because creating the delegate allocates and would be
        // counted as part of the slide.
        Func<bool> standing = () => !ghost.isPlaying;

        // The counter covers the calling thread alone. No assertion runs until both readings are
        // taken, since its own allocations could fall inside the measured span.
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool stood = host.Host.StepUntil(standing, 200);
        long slide = GC.GetAllocatedBytesForCurrentThread() - before;
        var start = ghost.Transform.Position;
        before = GC.GetAllocatedBytesForCurrentThread();
        ghost.TriggerDeath();
        host.Host.StepSeconds(2.1f);
        long knock = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(stood, "the ghost did not slide to a stop");
        Assert.NotEqual(start, ghost.Transform.Position);
        Assert.Null(ghost.ghostDeathRoutine);
        Assert.Equal((0L, 0L), (slide, knock));
    }
}
