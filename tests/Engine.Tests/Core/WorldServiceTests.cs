/*
 * Checks that a world owns its services: Service makes one on first use, GetService only looks it
 * up and gives null when there is none, and both removal and the end of the world dispose it. The
 * facade table applies the same rule to static-looking settings, each set in one TestHost and read
 * again in the next. The last tests keep two hosts alive at once, where the newest is current, to
 * show that objects stay with the world they were made in.
 */
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;

namespace Engine.Tests.Core;

public class WorldServiceTests
{
    /// <summary>
    /// Keeps a value and a disposed mark, enough to tell a kept instance from a fresh one.
    /// </summary>
    private sealed class Counter : IDisposable
    {
        public int Value;
        public bool Disposed;
        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void AServiceIsMadeOnceAndDisposedWithItsWorld()
    {
        Counter counter;
        using (var host = new TestHost())
        {
            counter = host.World.Service<Counter>();
            counter.Value = 3;
            Assert.Same(counter, World.CurrentService<Counter>());
            Assert.Same(counter, host.World.GetService<Counter>());
            Assert.False(counter.Disposed);
        }
        Assert.True(counter.Disposed);
        using var next = new TestHost();
        // Asked before Service is called, because that call would make the instance and hide a
        // leftover.
        Assert.Null(next.World.GetService<Counter>());
        Assert.Equal(0, next.World.Service<Counter>().Value);
    }

    [Fact]
    public void RemovingAServiceDisposesItAndTheNextUseMakesANewOne()
    {
        using var host = new TestHost();
        var first = host.World.Service<Counter>();
        host.World.RemoveService<Counter>();
        Assert.True(first.Disposed);
        Assert.NotSame(first, host.World.Service<Counter>());
    }

    /// <summary>
    /// Never made or added, so looking it up must give null whatever happens to Counter.
    /// </summary>
    private sealed class Other { }

    [Fact]
    public void AReplacedOrRemovedServiceIsSeenAtOnceAndEachWorldKeepsItsOwn()
    {
        using var first = new TestHost();
        var a = first.World.Service<Counter>();
        // The second world becomes current here, so every call below names the world it means.
        using var second = new TestHost();
        Assert.Null(second.World.GetService<Counter>());
        var b = second.World.Service<Counter>();
        Assert.NotSame(a, b);
        Assert.Same(a, first.World.GetService<Counter>());

        var replacement = new Counter { Value = 9 };
        // Adding over an existing service takes its place, and the next lookup must already see
        // it, with no old instance remembered.
        first.World.AddService(replacement);
        Assert.Same(replacement, first.World.Service<Counter>());
        Assert.Same(replacement, first.World.GetService<Counter>());
        Assert.Same(b, second.World.GetService<Counter>());
        first.World.RemoveService<Counter>();
        // Removal leaves nothing behind: the lookup does not fall back to the instance that was
        // replaced.
        Assert.Null(first.World.GetService<Counter>());
        Assert.Null(first.World.GetService<Other>());
        Assert.Same(b, second.World.Service<Counter>());

        var physics = second.World.Physics;
        Assert.NotNull(physics);
        // The property and the service are one entry, so setting null here also empties the lookup
        // by type.
        second.World.Physics = null;
        Assert.Null(second.World.GetService<Engine.Physics.PhysicsWorld>());
    }

    [Fact]
    public void SystemsAreServicesUnderTheirOwnType()
    {
        using var host = new TestHost();
        Assert.Same(host.InputSystem, host.World.GetService<Engine.Input.InputSystem>());
        Assert.Same(host.Audio, host.World.GetSystem<Engine.Audio.AudioManager>());
        Assert.Same(host.World.Physics, host.World.GetService<Engine.Physics.PhysicsWorld>());
    }

    /// <summary>What one test sets through the static facades, and how a later world reads it.</summary>
    public static readonly TheoryData<string, Action, Func<bool>> FacadeState = new()
    {
        { "fog", () => RenderSettings.fog = true, () => !RenderSettings.fog },
        { "shader global", () => Shader.SetGlobalFloat("_Test", 2f), () => Shader.GetGlobalFloat("_Test") == 0f },
        { "layer name", () => Layers.Define(20, "Scratch"), () => Layers.NameToLayer("Scratch") == -1 },
        { "resource", () => Resources.RegisterAsset("Test/Thing", () => new object()), () => !Resources.Exists("Test/Thing") },
        { "preference", () => Prefs.SetInt("scratch", 4), () => !Prefs.HasKey("scratch") },
        { "app version", () => AppInfo.Version = "9.9.9", () => AppInfo.Version != "9.9.9" },
        { "online flag", () => AppInfo.IsOnline = false, () => AppInfo.IsOnline },
        { "web transport", () => WebCall.Transport = new NoTransport(), () => WebCall.Transport is HttpTransport },
        { "scene in the build", () => SceneCatalog.Register("Scratch", _ => { }), () => !SceneCatalog.Contains("Scratch") },
        { "sound", () => Engine.Audio.AudioManager.Register("scratch", () => new Engine.Audio.AudioClip("scratch", new short[4], 22050)), () => !Engine.Audio.AudioManager.IsRegistered("scratch") },
        { "clock", () => Clock.Source = () => new DateTime(2001, 1, 1), () => Clock.UtcNow.Year > 2001 },
    };

    /// <summary>
    /// Each row sets a value in one world and asks for the untouched state in the next. For fog,
    /// the first world must read true and the second false.
    /// </summary>
    [Theory]
    [MemberData(nameof(FacadeState))]
    public void StateSetThroughAFacadeEndsWithItsWorld(string what, Action set, Func<bool> readsFresh)
    {
        using (new TestHost())
        {
            set();
            // Without this check a facade that ignored the set would pass the second half.
            Assert.False(readsFresh(), what + " was not set");
        }
        using (new TestHost())
            Assert.True(readsFresh(), what + " leaked into the next world");
    }

    /// <summary>
    /// Exists to be a transport other than HttpTransport; its row only checks the type and sends
    /// nothing.
    /// </summary>
    private sealed class NoTransport : IWebTransport
    {
        public Task<WebReply> SendAsync(string method, string url, byte[]? body, IReadOnlyDictionary<string, string> headers, TimeSpan timeout, CancellationToken cancel) =>
            Task.FromResult(new WebReply(0, Array.Empty<byte>(), "none"));
    }

    [Fact]
    public void ComponentsReachTheirOwnWorldEvenWhenAnotherIsCurrent()
    {
        using var first = new TestHost();
        // Made while the first world is current, which ties the component to it for good.
        var spinner = new SceneObject("a").AddComponent<Probe>();
        first.Step();
        using var second = new TestHost();
        // The second world is current now; disabling a component of the first touches only the first.
        spinner.Enabled = false;
        first.Step();
        // One frame was counted before it was disabled, and the step since then must add none.
        Assert.Equal(1, spinner.Frames);
        spinner.Enabled = true;
        first.Step();
        Assert.Equal(2, spinner.Frames);
    }

    [Fact]
    public void EndingAnOlderHostLeavesTheNewerWorldCurrent()
    {
        // Has no using because it has to end in the middle of the test, while the newer host is
        // alive.
        var older = new TestHost();
        using var newer = new TestHost();
        RenderSettings.fog = true;
        older.Dispose();
        Assert.Same(newer.World, World.Current);
        // The setting was made in the newer world, so disposing the older host must neither reset
        // it nor change which world is current.
        Assert.True(RenderSettings.fog);
    }

    private sealed class Probe : Component
    {
        /// <summary>
        /// Goes up by one for each frame in which the component is enabled and its own world is
        /// stepped.
        /// </summary>
        public int Frames;
        protected internal override void OnFrame() => Frames++;
    }
}
