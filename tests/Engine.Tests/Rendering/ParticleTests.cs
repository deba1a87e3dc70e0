/*
 * Checks how particle systems emit, age, stop and start again, and how trails gather and drop
 * points, by stepping simulated time in a TestHost. Each particle test opens the host first,
 * because the System helper builds its object in the current world. Expected counts follow from
 * rate, lifetime and elapsed time, and are mostly given as ranges so that a step more or less at
 * the edge does not matter.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class ParticleTests
{
    private static ParticleSystem System(Action<ParticleSystem> setup)
    {
        var obj = new SceneObject("Splash");
        ParticleSystem ps = null!;
        // Adding the component and setting it up share one deferred callback, so settings such as
        // playOnAwake = false hold before the system can start. The callback has run by the time
        // Deferred returns, since ps is handed straight back.
        World.Current.Deferred(() =>
        {
            ps = obj.AddComponent<ParticleSystem>();
            setup(ps);
        });
        return ps;
    }

    [Fact]
    public void EmitOverridesAndLiveParticlesCanBeRewritten()
    {
        using var host = new TestHost();
        var ps = System(p =>
        {
            p.playOnAwake = false;
            p.simulationSpace = ParticleSystemSimulationSpace.World;
            p.startLifetime = 1f;
        });
        // No lifetime is given here, so the particles take the system's startLifetime of 1 second.
        ps.Emit(new EmitParams { position = new Vector3(1, 2, 3), velocity = new Vector3(0, 2, 0), startSize = 0.5f }, 3);
        Assert.Equal(3, ps.ParticleCount);
        host.Step(30); // half a second
        var buffer = new Particle[10];
        int n = ps.GetParticles(buffer);
        Assert.Equal(3, n);
        // Starting at y = 2 and rising 2 per second for half a second gives 3, compared to one
        // decimal.
        Assert.Equal(3f, buffer[0].position.Y, 1);
        Assert.Equal(0.5f, buffer[0].startSize);
        Assert.InRange(buffer[0].remainingLifetime, 0.45f, 0.55f);
        // A particle written back with no lifetime left is dropped, so the count falls from 3 to
        // 2.
        buffer[0].remainingLifetime = 0f;
        buffer[1].position = Vector3.Zero;
        ps.SetParticles(buffer, n);
        Assert.Equal(2, ps.ParticleCount);
        // 40 steps are about 0.67 seconds, more than the half second the two others have left.
        host.Step(40);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsRunning());
    }

    [Fact]
    public void RateEmitsWhilePlayingAndStopActionDestroys()
    {
        using var host = new TestHost();
        var ps = System(p =>
        {
            p.rateOverTime = 20f;
            p.startLifetime = 0.5f;
            p.loop = true;
            p.stopAction = ParticleSystemStopAction.Destroy;
        });
        host.StepSeconds(0.25f);
        // 20 per second for 0.25 seconds gives 5, and none has yet reached its 0.5 second
        // lifetime.
        Assert.InRange(ps.ParticleCount, 4, 6);
        Assert.True(ps.IsPlaying);
        // Stop ends the emission but lets living particles finish. The stop action waits for the
        // last of them, which is gone within 0.5 seconds.
        ps.Stop();
        host.StepSeconds(0.6f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.Object.IsAlive);
    }

    // A system waiting for its trigger (never played, or played out) holds still, then plays from its start delay
    // when started, and a played-out one with a stop action still acts on it once its last particle is gone.
    [Theory]
    [InlineData(0f, ParticleSystemStopAction.None)]
    [InlineData(0.2f, ParticleSystemStopAction.Disable)]
    [InlineData(0.5f, ParticleSystemStopAction.Destroy)]
    public void WaitingSystemStartsFromItsDelayWhenPlayed(float delay, ParticleSystemStopAction stopAction)
    {
        using var host = new TestHost();
        var ps = System(p =>
        {
            p.playOnAwake = false;
            p.loop = false;
            p.duration = 0.5f;
            p.startDelay = delay;
            p.rateOverTime = 20f;
            p.startLifetime = 0.3f;
            p.stopAction = stopAction;
        });
        host.StepSeconds(1f);
        Assert.True(ps.IsStopped);
        Assert.Equal(0f, ps.Time);
        ps.Play();
        host.StepSeconds(delay + 0.25f);
        Assert.InRange(ps.ParticleCount, 4, 6);
        // Time leaves out the start delay: it reads about 0.25 whichever delay was set.
        Assert.InRange(ps.Time, 0.2f, 0.3f);
        // Emission has 0.25 seconds left and the last particle lives 0.3 more, so one second
        // covers both and the stop action.
        host.StepSeconds(1f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.Equal(stopAction != ParticleSystemStopAction.Destroy, ps.Object.IsAlive);
        // ActiveSelf is read only while the object lives; of the two actions that keep it alive,
        // Disable switches it off and None leaves it on.
        if (ps.Object.IsAlive) Assert.Equal(stopAction == ParticleSystemStopAction.None, ps.Object.ActiveSelf);
    }

    [Fact]
    public void TrailDropsOldPoints()
    {
        using var host = new TestHost();
        var obj = new SceneObject("Boost");
        var trail = obj.AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        for (int i = 0; i < 60; i++)
        {
            obj.Transform.Position = new Vector3(i * 0.5f, 0, 0);
            host.Step();
        }
        // One point is added per step and lives 0.5 seconds, which is 30 steps, so about half of
        // the 60 points remain.
        Assert.InRange(trail.PositionCount, 29, 31);
        Assert.True(trail.GetPosition(trail.PositionCount - 1).X > 29f);
        // Oldest first and none skipped, after the oldest have expired past the start of the buffer.
        for (int i = 1; i < trail.PositionCount; i++) Assert.Equal(trail.GetPosition(0).X + 0.5f * i, trail.GetPosition(i).X, 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => trail.GetPosition(trail.PositionCount));
        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
        obj.Transform.Position = new Vector3(100f, 0, 0);
        host.Step();
        // After Clear the trail starts at the new place, with no point left to join it to the old
        // path.
        Assert.Equal(1, trail.PositionCount);
        Assert.Equal(100f, trail.GetPosition(0).X);
    }

    // A system that played out rests until something starts it again, whichever way it is started, also while
    // its object is switched off; its particles then advance and die as before.
    [Theory]
    [InlineData("play")]
    [InlineData("emit")]
    [InlineData("set")]
    [InlineData("play while off")]
    public void RestingSystemAdvancesAgainOnceStarted(string how)
    {
        using var host = new TestHost();
        var ps = System(p =>
        {
            p.loop = false;
            p.duration = 0.2f;
            p.rateOverTime = 20f;
            p.startLifetime = 0.3f;
            // Without a start speed, gravity alone moves the particles, so a y below zero later
            // proves that they were simulated.
            p.startSpeed = 0f;
            p.gravityModifier = 1f;
        });
        // Emission ends at 0.2 seconds and the last particle dies by about 0.5, so the system is
        // at rest well before 1 second.
        host.StepSeconds(1f);
        Assert.True(ps.IsStopped);
        switch (how)
        {
            case "play": ps.Play(); break;
            case "emit": ps.Emit(3); break;
            case "set": ps.SetParticles(new[] { new Particle { startLifetime = 0.3f, remainingLifetime = 0.3f } }, 1); break;
            case "play while off":
                ps.Object.SetActive(false);
                host.Step();
                ps.Play();
                host.StepSeconds(0.5f);
                // Play on a switched-off object is remembered, but time does not run until the
                // object is active again.
                Assert.Equal(0f, ps.Time);
                ps.Object.SetActive(true);
                break;
        }
        host.StepSeconds(0.1f);
        Assert.True(ps.ParticleCount > 0);
        var buffer = new Particle[64];
        ps.GetParticles(buffer);
        Assert.True(buffer[0].position.Y < 0f);
        // A particle starts with 0.3 seconds, so less than 0.25 shows that it has aged since the
        // restart.
        Assert.True(buffer[0].remainingLifetime < 0.25f);
        host.StepSeconds(1f);
        Assert.True(ps.IsStopped);
    }
}
