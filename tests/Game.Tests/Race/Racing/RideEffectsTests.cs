/*
 * Checks the ride's components one at a time, each on a bare scene object instead of a full race.
 * Most tests set public fields, call one method with explicit times or magnitudes and compare the
 * result with a number worked out by hand. The sound tests read the silent audio backend's list of
 * played sounds, which they clear first so that earlier sounds do not count. The splash count is
 * static and the boost scale's position is shared between managers, so those tests depend on the
 * order of their calls.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Game.Race.Racer;

namespace Game.Tests.Race.Racing;

/// <summary>The ride's bobbing, effects, sounds, stats and the rider's spring follower, on objects of their own.</summary>
public sealed class RideEffectsTests : IDisposable
{
    private readonly GameTestHost host = new(loadData: true);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The envelopes fit 1 - 0.9^speed for speeds above zero: 1 gives 0.1 and 10 gives 1 -
    /// 0.3486784 = 0.6513216. Standing still or moving backwards gives no bob.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-3f, 0f)]
    [InlineData(10f, 0.6513216f)]
    [InlineData(1f, 0.1f)]
    public void TheBobGrowsWithTheSpeedAlongTheTrack(float speed, float envelope)
    {
        var bounce = new SceneObject("Ride").AddComponent<RideBounce>();
        bounce.speed = speed;
        bounce.amplitude = 2f;
        foreach (var t in new[] { 0.3f, 1.7f, 4.2f })
        {
            // The sample point moves along a unit vector at 30 degrees (cosine 0.8660254, sine
            // 0.5). The expected angle is envelope times squared noise times the amplitude of 2.
            float noise = MathX.PerlinNoise(t * 0.8660254f, t * 0.5f);
            Assert.Equal(envelope * noise * noise * 2f, bounce.Angle(t), 4);
        }
    }

    [Fact]
    public void PerlinNoiseIsSmoothAndStaysWithinZeroAndOne()
    {
        float previous = MathX.PerlinNoise(0f, 0f);
        for (int i = 1; i < 2000; i++)
        {
            // The small steps add up to almost 20 units in x and 14 in y, so the walk crosses many
            // whole-number cell borders, where badly joined noise would jump.
            float n = MathX.PerlinNoise(i * 0.01f, i * 0.007f);
            Assert.InRange(n, 0f, 1f);
            Assert.True(MathF.Abs(n - previous) < 0.05f, $"a jump at step {i}");
            previous = n;
        }
    }

    /// <summary>
    /// The two rows sit on either side of the limit: with nine live splashes a tenth is still
    /// heard, with ten the next is silent.
    /// </summary>
    [Theory]
    [InlineData(9, true)]
    [InlineData(10, false)]
    public void SplashSoundsAreMutedWhileTenSplashesLive(int live, bool heard)
    {
        var effects = new SceneObject("Ride").AddComponent<RideEffectsManager>();
        var backend = (SilentAudioBackend)AudioManager.Instance!.Backend;
        // The count is static, so it is set by hand here instead of spawning splashes, and put
        // back to zero at the end for the tests that follow.
        SplashBehaviour.count = live;
        backend.Played.Clear();
        effects.EmitSplash(Vector3.Zero, Quaternion.Identity, 5f, true);
        Assert.Equal(heard, backend.Played.Contains(RideEffectsManager.SOUND_SPLASH));
        SplashBehaviour.count = 0;
    }

    /// <summary>A race's first splash (a ride tumbling at the finish) allocates nothing: the splash counter comes with the ride's effects.</summary>
    [Fact]
    public void ARidesFirstSplashAllocatesNothing()
    {
        // Adding the component comes before the measurement, so whatever it allocates while being
        // set up is not counted.
        var effects = new SceneObject("Ride").AddComponent<RideEffectsManager>();
        var backend = (SilentAudioBackend)AudioManager.Instance!.Backend;
        backend.Played.Clear();

        // The counter covers the current thread alone. It is read again before the assertions,
        // which may allocate themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        effects.EmitSplash(Vector3.Zero, Quaternion.Identity, 5f, false);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Proves that the splash really ran; a call that returned early would allocate nothing
        // either.
        Assert.Contains(RideEffectsManager.SOUND_SPLASH, backend.Played);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void AWakeOfMagnitudeTenStartsAtTwiceItsDraw()
    {
        Assert.Equal(2f * 0.25f, RideEffectsManager.WakeStartSize(10f, 0.25f), 5);
        Assert.Equal(2f * 1.25f, RideEffectsManager.WakeStartSize(10f, 1.25f), 5);
    }

    [Fact]
    public void QuickBoostSoundsClimbTheSharedScaleAndALatePlayStartsAgain()
    {
        var a = new SceneObject("A").AddComponent<RideEffectsManager>();
        var b = new SceneObject("B").AddComponent<RideEffectsManager>();
        foreach (var e in new[] { a, b })
        {
            e.scale = new List<int> { 0, 200, 400 };
            e.timeout = 1f;
            e.pitchOffset = 100;
        }
        // Cents to a pitch factor: 1200 cents are an octave, which doubles the pitch.
        float P(int cents) => MathF.Pow(2f, cents / 1200f);
        // Worked through with the offset of 100: a takes step 0 (100), b half a second later step
        // 1 (300), a step 2 (500), and the next call stays on the last step. The call at 13 comes
        // 1.5 s after the one before, longer than the timeout of 1, so the scale starts again at
        // 100.
        Assert.Equal(P(100), a.NextBoostPitch(10f), 5);
        Assert.Equal(P(300), b.NextBoostPitch(10.5f), 5);
        Assert.Equal(P(500), a.NextBoostPitch(11f), 5);
        Assert.Equal(P(500), a.NextBoostPitch(11.5f), 5);
        Assert.Equal(P(100), b.NextBoostPitch(13f), 5);
    }

    [Fact]
    public void UpdateStatsWithoutAnIdTakesTheSelectedRideButKeepsTheEmptyId()
    {
        var save = GameTestHost.Save;
        var selected = save.RideSkinSelections.mainSelectedSkin!.identifier;
        var expected = Game.Data.Upgrades.UpgradeModel.GetPlayerUpgradeRecord(selected, Game.Data.Upgrades.StatType.Speed).upgradeLevel;
        var ride = new SceneObject("Ride").AddComponent<Ride>();
        // A value that UpdateStats has to overwrite, so a call that did nothing would show.
        ride.Speed = 99;
        ride.UpdateStats("");
        Assert.Equal("", ride.rideIdentifier);
        Assert.Equal(expected, ride.Speed);
    }

    [Theory]
    [InlineData(RideColliderType.NORMAL, 0.5f, 1.4f)]
    [InlineData(RideColliderType.LARGE, 1.0f, 2.8f)]
    [InlineData(RideColliderType.XLARGE, 1.5f, 4.2f)]
    public void ColliderPresetsBySizeClass(RideColliderType type, float offset, float height)
    {
        Assert.True(RideColliderSettings.TryGet(type, out var preset));
        Assert.Equal(new RideColliderSettings(offset, 0.2f, 0.2f, height), preset);
        // Default has no preset of its own, so a caller has to handle a false result.
        Assert.False(RideColliderSettings.TryGet(RideColliderType.Default, out _));
    }

    [Fact]
    public void TheSpringFollowerLagsWithinItsLimitAndSettlesOnItsTarget()
    {
        var target = new SceneObject("Target").Transform;
        var spring = new SceneObject("Spring").AddComponent<SpringDynamics>();
        spring.target = target;
        spring.linearLimit = 0.2f;
        float maxLag = 0f;
        for (int i = 0; i < 100; i++)
        {
            // 0.2 units in a step of 0.01 s.
            target.Position += new Vector3(0.2f, 0f, 0f); // 20 m/s
            spring.Step(0.01f);
            maxLag = MathF.Max(maxLag, spring.LocalPosition.Length());
        }
        // The lower bound shows that the follower lags at all; the upper one is the limit of 0.2
        // plus a little for rounding.
        Assert.InRange(maxLag, 0.05f, 0.2001f);
        Assert.True(spring.LocalPosition.X < 0f, "the follower does not trail its target");
        // Three seconds with the target at rest let the spring die down to within 0.005 units.
        for (int i = 0; i < 300; i++) spring.Step(0.01f);
        Assert.InRange(spring.LocalPosition.Length(), 0f, 0.005f);

        // With a limit of zero there is no room to lag, so a single step must land exactly on the
        // target.
        spring.linearLimit = 0f;
        target.Position += new Vector3(1f, 2f, 0f);
        spring.Step(0.01f);
        Assert.Equal(target.Position, spring.Transform.Position);
    }
}
