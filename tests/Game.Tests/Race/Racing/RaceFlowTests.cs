/*
 * Plays campaign levels in a booted game to check the countdown, falling, the distance finish,
 * pausing, the race camera and slow motion, and that a race repeats exactly. Tests that need a
 * running race call StartLevel, which returns once the countdown has ended; those about the
 * countdown itself load the level and wait by hand. They then step the host and compare
 * LevelManager, the ride's rigidbody, the camera or Time. Focus and Time are reached through
 * statics, so a test that takes the focus away gives it back.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Race.Cameras;
using Game.Race.Controller;
using Game.Race.Input;

namespace Game.Tests.Race.Racing;

/// <summary>A campaign level raced from the flow: the ends of a race, pausing, the camera and slow motion.</summary>
public sealed class RaceFlowTests : IDisposable
{
    private readonly RaceFixture race = new();

    public void Dispose() => race.Dispose();

    private static LevelManager M => RaceFixture.Manager;

    [Fact]
    public void TheCountdownHoldsTheRideAndItsEndReleasesItAndStartsTheClock()
    {
        // StartLevel would return only after the countdown, so the level is loaded directly and
        // the wait stops at the point where the countdown shows.
        RaceFixture.LoadLevel(race.b, 3);
        Assert.True(race.b.Host.StepUntil(() => LevelManager.Instance is { IsInitialized: true, gameHUDViewController: not null }, 3600));
        Assert.True(race.b.Host.StepUntil(() => M.gameHUDViewController!.IsCountingDown, 600), "no countdown showed");
        Assert.Equal(GameState.Paused, M.GameState);
        // A kinematic body is not moved by gravity or forces, which is what holds the ride at the
        // start until the countdown ends.
        Assert.True(RaceFixture.Racer.Rigidbody!.IsKinematic);
        Assert.True(race.b.Host.StepUntil(() => M.GameState == GameState.Playing, 600));
        Assert.False(RaceFixture.Racer.Rigidbody.IsKinematic);
        Assert.True(M.isGameRunning && M.IsTimerRunning);
        Assert.True(InputController.Instance!.controlsEnabled);
    }

    [Fact]
    public void FallingBelowTheLevelEndsTheRaceOnce()
    {
        race.StartLevel(2);
        var racer = RaceFixture.Racer;
        // Moves the racer 400 units straight down from where it is, to end the race by height
        // alone without having to ride off the track.
        racer.SetPositionOfRigidbody(racer.Rigidbody!.Position + new Vector3(0f, -400f, 0f), Quaternion.Identity, true);
        race.b.Host.Step(3);
        Assert.Equal(GameOverReason.BelowLevel, M.LastGameOverReason);
        Assert.True(racer.fallen);
        Assert.Equal(GameState.Paused, M.GameState);
        Assert.False(M.isGameRunning);
        Assert.True(race.b.Host.StepUntil(() => M.gameHUDViewController!.NavigationController!.TopViewController == M.gameHUDViewController.gameOverViewController, 60));
    }

    [Fact]
    public void WithADistanceFinishTheRaceIsWonOnceTheRideIsFarEnough()
    {
        race.StartLevel(4);
        // Set after the level is up, so that this race ends at a distance of 25 instead of at the
        // finish line.
        M.DynamicFinishEnabledThisRace = true;
        M.SelectedLevelFinishDistance = 25f;
        race.AttachBot();
        Assert.True(race.RaceToTheEnd(60f));
        // The win comes at the first check past 25, so a little overshoot is normal. The upper
        // bound shows that it was this distance that ended the race.
        Assert.InRange(M.FurthestDistance, 25f, 30f);
        // The flag is set after a win too, so it does not by itself mean that the rider fell off.
        Assert.True(RaceFixture.Racer.fallen);
        Assert.Equal(GameState.Finished, M.GameState);
        // After a finish the clock keeps running for the ranking.
        Assert.True(M.IsTimerRunning);
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("focus")]
    public void PausingKeepsTheRaceWhereItWasAndResumingCountsDownAndGoesOn(string how)
    {
        race.StartLevel(5);
        race.b.Host.StepSeconds(2f);
        var body = RaceFixture.Racer.Rigidbody!;
        if (how == "escape") race.b.Host.Input.Tap(Engine.Input.Key.Escape);
        else AppInfo.SetFocus(false);
        race.b.Host.Step(2);
        Assert.Equal(GameState.Paused, M.GameState);
        Assert.True(GameController.IsPaused);
        var position = body.Position;
        var velocity = body.Velocity;
        float clock = M.GameTime;
        race.b.Host.StepSeconds(3f);
        // Position, velocity and clock are compared exactly: one physics step taken during the
        // three seconds would already show.
        Assert.Equal(position, body.Position);
        Assert.Equal(velocity, body.Velocity);
        Assert.Equal(clock, M.GameTime);
        // Getting the focus back does not resume the race. The pause screen still has to be
        // showing below, and its button starts the new countdown.
        if (how == "focus") AppInfo.SetFocus(true);

        var pause = M.gameHUDViewController!.pauseViewController!;
        Assert.True(race.b.Host.StepUntil(() => pause.isShowing, 60));
        pause.OnContinueButtonClick();
        Assert.True(race.b.Host.StepUntil(() => M.GameState == GameState.Playing, 600));
        // Checked at the step where play returns, before the ride has had time to move; the
        // countdown must not have shifted it.
        Assert.Equal(position, body.Position);
        race.b.Host.StepSeconds(1f);
        Assert.True(body.Position.X > position.X + 1f, "the ride did not go on");
        Assert.True(M.GameTime > clock);
    }

    [Fact]
    public void LosingFocusDuringTheCountdownDoesNothing()
    {
        RaceFixture.LoadLevel(race.b, 6);
        Assert.True(race.b.Host.StepUntil(() => LevelManager.Instance is { IsInitialized: true, gameHUDViewController: not null }, 3600));
        AppInfo.SetFocus(false);
        race.b.Host.Step();
        // The countdown itself runs with GameState.Paused, so that state could not tell a pause
        // apart; IsPaused and the pause screen can.
        Assert.False(GameController.IsPaused);
        Assert.False(M.gameHUDViewController!.pauseViewController!.isShowing);
        AppInfo.SetFocus(true);
    }

    [Fact]
    public void TheRaceCameraBlendsToTheRidesFollowingCameraAndKeepsTheRideInView()
    {
        race.StartLevel(7);
        race.b.Host.StepSeconds(4f);
        var camera = M.MainCamera!;
        var ride = RaceFixture.Racer.Ride!;
        var follow = ride.FollowingCamera!;
        // Pinned to the following camera (as it stood when the blend ran this frame).
        Assert.True(Vector3.Distance(follow.Transform.Position, camera.Transform.Position) < 0.3f);
        var cameraPosition = camera.Transform.Position;
        var ridePosition = RaceFixture.Racer.Rigidbody!.Position;
        // Beside the slide, looking along +z at the ride, at a distance within the tuning's range.
        Assert.True(cameraPosition.Z < ridePosition.Z - 5f);
        var toRide = Vector3.Normalize(ridePosition - cameraPosition);
        var forward = Vector3.Transform(Vector3.UnitZ, camera.Transform.Rotation);
        // A dot product above 0.85 keeps the ride within about 32 degrees of the camera's forward
        // direction.
        Assert.True(Vector3.Dot(toRide, forward) > 0.85f, "the ride is out of view");
        race.b.Host.StepSeconds(2f);
        Assert.True(camera.Transform.Position.X > cameraPosition.X + 5f, "the camera did not follow");
    }

    /// <summary>
    /// Running warps multiply: 0.5 * 0.2 = 0.1. The fixed step is 0.01 times the scale, so 0.5
    /// gives 0.005, but it goes no lower than 0.001: a scale of 0.05 would give 0.0005 and is held
    /// at 0.001.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.5f, 0.2f }, 0.1f, 0.001f)]
    [InlineData(new[] { 0.05f }, 0.05f, 0.001f)]
    [InlineData(new[] { 0.5f }, 0.5f, 0.005f)]
    public void SlowMotionScalesTimeAndTheFixedStep(float[] values, float scale, float step)
    {
        race.StartLevel(8);
        var camera = M.MainCamera!;
        // Both keys have the same value, so the curve reads v at whatever moment of its ten
        // seconds the step falls.
        foreach (var v in values) camera.WarpTime(new AnimationCurve(new Keyframe(0f, v), new Keyframe(10f, v)));
        race.b.Host.Step();
        Assert.Equal(scale, Time.TimeScale, 4);
        Assert.Equal(step, Time.FixedDeltaTime, 5);
        camera.Reset();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.01f, Time.FixedDeltaTime);
    }

    [Fact]
    public void WhilePausedWarpsRunOutButTheTimeStaysStopped()
    {
        race.StartLevel(8);
        var camera = M.MainCamera!;
        camera.WarpTime(new AnimationCurve(new Keyframe(0f, 0.5f), new Keyframe(0.5f, 0.5f)));
        M.ShowPause();
        race.b.Host.StepSeconds(1f);
        // The warp lasts half a second and has to run out although the game's time is stopped, so
        // its progress cannot depend on scaled time.
        Assert.Empty(camera.timeWarps);
        // The end of a warp must not set the scale back to 1 while the game is paused.
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void AMissingOrShortCurveStartsNoSlowMotion()
    {
        race.StartLevel(8);
        var camera = M.MainCamera!;
        camera.WarpTime(null);
        // A curve with a single key has no duration, so it is turned down like the missing one.
        camera.WarpTime(new AnimationCurve(new Keyframe(0f, 0.1f)));
        Assert.Empty(camera.timeWarps);
        Assert.Contains(race.b.Host.Log, e => e.Message == "timeCurve == null");
    }
}

/// <summary>
/// Races level 9 twice in one process with the bot at the controls and expects the same start
/// frame, position, velocity and distance.
/// </summary>
public sealed class RaceDeterminismTests
{
    /// <summary>Also the frame the race started at: the boot and the load (worker jobs included) take the same frames every time.</summary>
    [Fact]
    public void TheSameRaceWithTheSameInputsEndsInTheSameState()
    {
        (int, Vector3, Vector3, float) Run()
        {
            // Disposed at the end of each run, so the second game boots only after the first has
            // been torn down.
            using var again = new RaceFixture();
            again.StartLevel(9);
            int started = again.b.FrameCount;
            again.AttachBot();
            again.b.Host.StepSeconds(12f);
            var body = RaceFixture.Racer.Rigidbody!;
            return (started, body.Position, body.Velocity, RaceFixture.Racer.FurthestDistance);
        }
        // The tuples are compared without a tolerance, so a difference in the last bit of one
        // float fails the test.
        Assert.Equal(Run(), Run());
    }
}
