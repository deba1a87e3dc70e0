using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tests.Physics;

namespace Engine.Tests.Core;

/// <summary>The steady frame of a running world allocates nothing on the paths every frame takes.</summary>
public class HotPathAllocationTests
{
    private sealed class StayCounter : Component
    {
        public int Stays;
        protected internal override void OnVolumeStayed(Collider other) => Stays++;
    }

    private sealed class ContactCounter : Component
    {
        public int Stays, Points;
        protected internal override void OnContactStayed(Collision collision)
        {
            Stays++;
            foreach (var contact in collision.Contacts) if (contact.Normal.Y > 0.5f) Points++;
        }
    }

    // The least of three windows: a first use anywhere in the test process (a type met for the first time, a shared
    // table growing) can land in one window, while a cost of every frame shows in all of them.
    private static long AllocatedOver(int frames, Action step)
    {
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++) step();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }

    [Fact]
    public void VolumeEventsContactPairsAndAnimatedObjectsCostNoAllocationPerStep()
    {
        using var fx = new PhysicsFixture();
        var volume = PhysicsFixture.Box("Volume", Vector3.Zero, new Vector3(4f, 4f, 4f));
        volume.isTrigger = true;
        var volumeStays = volume.Object.AddComponent<StayCounter>();
        var floor = PhysicsFixture.Box("Floor", new Vector3(10f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        var resting = PhysicsFixture.Ball("Resting", new Vector3(10f, 0.5f, 0f));
        var restingContacts = resting.Object.AddComponent<ContactCounter>();
        var floating = PhysicsFixture.Ball("Floating", Vector3.Zero, 0.25f);
        floating.AttachedBody!.UseGravity = false;
        var spinner = new SceneObject("Spinner").AddComponent<Engine.Animation.Animation>();
        fx.Step(200);

        long bytes = AllocatedOver(200, () => fx.Step());

        Assert.True(volumeStays.Stays > 0 && restingContacts.Stays > 0 && restingContacts.Points > 0, "the events under test did not happen");
        Assert.InRange(resting.Transform.Position.Y, 0.4f, 0.6f);
        Assert.True(floor.IsAlive && spinner.IsAlive);
        Assert.Equal(0, bytes);
    }

    /// <summary>A volume that switches its collider off when entered, as a collected pickup does.</summary>
    private sealed class Collectable : Component
    {
        public bool Collected;
        protected internal override void OnVolumeEntered(Collider other)
        {
            Collected = true;
            GetComponent<Collider>()!.Enabled = false;
        }
    }

    /// <summary>
    /// A ball rolled from rest across a fine track mesh, through a row of volumes and a row of pickups: every few steps
    /// it opens pairs with triangles it has not touched, enters and leaves a volume, or collects a pickup (whose
    /// collider, and with it its body, leaves the simulation). Beside it a small fast ball sweeps (continuous
    /// collision) into a thin wall. Returns the bytes their steps allocated after the first.
    /// </summary>
    private static long RollAcrossTrack(out int entered, out int collected, out float travelled, out float swept)
    {
        using var fx = new PhysicsFixture();
        PhysicsFixture.Plane("Track", Vector3.Zero, 40f, 80);
        var counters = new List<StayCounter>();
        for (int i = 0; i < 8; i++)
        {
            var volume = PhysicsFixture.Box($"Coin{i}", new Vector3(-13f + 2.5f * i, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
            volume.isTrigger = true;
            counters.Add(volume.Object.AddComponent<StayCounter>());
        }
        var pickups = new List<Collectable>();
        for (int i = 0; i < 8; i++)
        {
            var pickup = PhysicsFixture.Box($"Pickup{i}", new Vector3(-11.75f + 2.5f * i, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
            pickup.isTrigger = true;
            pickups.Add(pickup.Object.AddComponent<Collectable>());
        }
        var ball = PhysicsFixture.Ball("Ride", new Vector3(-16f, 0.5f, 0.1f), layer: "Ride");
        PhysicsFixture.Box("Wall", new Vector3(15f, 2f, 8f), new Vector3(0.2f, 4f, 4f));
        var bullet = PhysicsFixture.Ball("Bullet", new Vector3(0f, 2f, 8f), 0.1f).AttachedBody!;
        bullet.UseGravity = false;
        bullet.ContinuousCollision = true;
        fx.Step();
        ball.AttachedBody!.Velocity = new Vector3(8f, 0f, 0f);
        bullet.Velocity = new Vector3(60f, 0f, 0f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        fx.Step(400);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        entered = counters.Count(c => c.Stays > 0);
        collected = pickups.Count(p => p.Collected);
        travelled = ball.Transform.Position.X + 16f;
        swept = bullet.Transform.Position.X;
        return bytes;
    }

    [Fact]
    public void ARideOpeningPairsWithNewTrianglesAndVolumesCostsNoAllocation()
    {
        // The first world meets every type and shared table once; the second is measured from its first contacts.
        RollAcrossTrack(out _, out _, out _, out _);
        long bytes = RollAcrossTrack(out int entered, out int collected, out float travelled, out float swept);

        Assert.True(travelled > 20f, $"the ball rolled {travelled} m");
        Assert.InRange(swept, 10f, 15f);
        Assert.Equal(8, entered);
        Assert.Equal(8, collected);
        Assert.Equal(0, bytes);
    }

    private sealed class WidestContact : Component
    {
        public int Points;
        protected internal override void OnCollided(Collision collision) => Points = Math.Max(Points, collision.Contacts.Length);
        protected internal override void OnContactStayed(Collision collision) => Points = Math.Max(Points, collision.Contacts.Length);
    }

    /// <summary>
    /// A ball landing where several triangles of a fine mesh meet (a ride tumbling on the track after the finish): its
    /// contact with the mesh has more points than one triangle gives, and handing them to the callbacks grows nothing.
    /// </summary>
    [Fact]
    public void AContactAcrossManyTrianglesIsHandedOverWithoutAllocating()
    {
        // The first world meets every type and shared table once; the second is measured from its first contacts.
        DropBallOnTrack(out _);
        long bytes = DropBallOnTrack(out int points);

        Assert.True(points > 4, $"the widest contact had {points} points");
        Assert.Equal(0, bytes);
    }

    private static long DropBallOnTrack(out int points)
    {
        using var fx = new PhysicsFixture();
        PhysicsFixture.Plane("Track", Vector3.Zero, 20f, 40);
        // Resting on a corner of the grid: each triangle around it gives the ball a point.
        var ball = PhysicsFixture.Ball("Ride", new Vector3(0f, 0.6f, 0f));
        var widest = ball.Object.AddComponent<WidestContact>();
        // Another ball already resting inside a triangle: the world's contacts have been handed over before.
        PhysicsFixture.Ball("Resting", new Vector3(5.2f, 0.45f, 5.1f)).Object.AddComponent<WidestContact>();
        fx.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        fx.Step(120);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        points = widest.Points;
        return bytes;
    }

    private sealed class Wreck : Component
    {
        public static int Destroyed;
        public SceneObject? TakesAlong;
        public Component? AndPart;

        protected internal override void OnDestroyed()
        {
            Destroyed++;
            // Destroyed from a destroy callback: the frame's end takes these in its next round.
            SceneObject.Destroy(TakesAlong);
            SceneObject.Destroy(AndPart);
        }
    }

    private sealed class Part : Component { }

    [Fact]
    public void ObjectsAndComponentsDestroyedAtFrameEndCostNoAllocation()
    {
        using var host = new TestHost();
        const int Frames = 40;
        var queue = new Queue<(SceneObject Obj, Part Part)>();
        var routines = new List<Routine>();
        // Three windows' worth, made up front: each frame destroys one object with a child, whose destroy callback
        // destroys another object and a component of a third.
        for (int i = 0; i < 3 * Frames + 10; i++)
        {
            var obj = new SceneObject("Wreck" + i);
            new SceneObject("Child").Transform.SetParent(obj.Transform, false);
            var wreck = obj.AddComponent<Wreck>();
            wreck.TakesAlong = new SceneObject("Along" + i);
            var part = new SceneObject("Keeper" + i).AddComponent<Part>();
            wreck.AndPart = part;
            // Waiting routines on both: the object's end and the component's stop them.
            routines.Add(wreck.StartRoutine(WaitForever())!);
            routines.Add(part.StartRoutine(WaitForever())!);
            queue.Enqueue((obj, part));
        }
        host.Step();
        var parts = new List<Part>(queue.Count);
        void Frame()
        {
            var (obj, part) = queue.Dequeue();
            parts.Add(part);
            SceneObject.Destroy(obj);
            host.Step();
        }
        for (int i = 0; i < 10; i++) Frame();
        int before = Wreck.Destroyed;

        long bytes = AllocatedOver(Frames, Frame);

        Assert.Equal(3 * Frames, Wreck.Destroyed - before);
        Assert.All(parts, p => Assert.False(p.IsAlive));
        Assert.All(parts, p => Assert.True(p.Object.IsAlive));
        Assert.Equal(2 * (3 * Frames + 10), routines.Count(r => r.IsFinished) + 2 * queue.Count);
        Assert.Equal(0, bytes);
    }

    // A body that waits a few frames, as boosts, gadgets and banners do between their two steps.
    private sealed class Pulse(Component owner) : RoutineBody(owner)
    {
        private readonly WaitForSeconds wait = new(0.05f);
        public int Ended;
        public override bool MoveNext()
        {
            if (Step++ == 0)
            {
                Current = wait;
                return true;
            }
            Ended++;
            return false;
        }
    }

    [Fact]
    public void RoutineBodiesStartedAgainInTheirEntriesCostNoAllocation()
    {
        using var host = new TestHost();
        var owner = new SceneObject("Gadget").AddComponent<Part>();
        var ending = new Pulse(owner);
        var cut = new Pulse(owner);
        // Bodies made up front (at load) and started for the first time, one a frame.
        var fresh = new Queue<Pulse>();
        for (int i = 0; i < 3 * 40 + 10; i++) fresh.Enqueue(new Pulse(owner));
        int frame = 0;
        // One runs out and starts again; another is stopped and started again in the same frame.
        void Frame()
        {
            fresh.Dequeue().Start();
            if (!ending.IsRunning) ending.Start();
            if (frame++ % 2 == 0)
            {
                cut.Stop();
                cut.Start();
            }
            host.Step();
        }
        for (int i = 0; i < 10; i++) Frame();
        int endedBefore = ending.Ended;

        long bytes = AllocatedOver(40, Frame);

        Assert.True(ending.Ended - endedBefore >= 3 * 40 / 4);
        Assert.Equal(0, cut.Ended);
        Assert.Empty(fresh);
        Assert.InRange(host.World.Routines.Count, 3, 8);
        Assert.Equal(0, bytes);
    }

    private static IEnumerator WaitForever()
    {
        while (true) yield return null;
    }

    [Fact]
    public void SoundsPlayedAndEndedCostNoAllocationPerFrame()
    {
        using var host = new TestHost();
        Engine.Audio.AudioManager.Register("tick", () => new Engine.Audio.AudioClip("tick", new short[64], 22050));
        Engine.Audio.AudioManager.Register("hum", () => new Engine.Audio.AudioClip("hum", new short[64], 22050));
        var carrier = new SceneObject("Carrier");
        void Frame()
        {
            // A sound that ends by itself, one stopped by name and one attached to an object.
            host.Audio.PlaySound("tick");
            host.Audio.PlaySound("hum", carrier, 1f, true);
            host.Audio.StopSound("hum");
            host.Step();
        }
        // A short warm-up only: the silent backend's record has its room from the start, and a race plays far
        // fewer sounds than it keeps, so its growth would land in the race's frames.
        for (int i = 0; i < 10; i++) Frame();

        long bytes = AllocatedOver(300, Frame);
        Assert.Equal(0, bytes);

        // Past the record limit, where the oldest half goes.
        for (int i = 0; i < Engine.Audio.SilentAudioBackend.RecordLimit; i++) Frame();
        bytes = AllocatedOver(300, Frame);

        Assert.Equal("tick", host.Sound.Played[^2]);
        Assert.Equal(0, bytes);
    }

    /// <summary>A music started while another fades out (the results' music over the race's) takes a voice of a music that has stopped.</summary>
    [Fact]
    public void MusicsStartedInTurnCostNoAllocationOnceOneHasStopped()
    {
        using var host = new TestHost();
        Engine.Audio.AudioManager.Register("race", () => new Engine.Audio.AudioClip("race", new short[64], 22050));
        Engine.Audio.AudioManager.Register("results", () => new Engine.Audio.AudioClip("results", new short[64], 22050));
        int turn = 0;
        void Frame()
        {
            // A new music every half second, the last one fading out over a quarter of a second.
            if (turn++ % 30 == 0) host.Audio.PlayMusic(turn / 30 % 2 == 0 ? "race" : "results", fadeIn: 0.1f);
            if (turn % 30 == 10) host.Audio.StopMusic(0.25f);
            host.Step();
        }
        for (int i = 0; i < 120; i++) Frame();

        long bytes = AllocatedOver(300, Frame);

        Assert.Equal(new[] { "race", "results" }, host.Sound.Played.TakeLast(2).Order());
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void ParticleBurstsWithChildSystemsCostNoAllocationPerFrame()
    {
        using var host = new TestHost();
        var burst = new SceneObject("Burst");
        var sparks = new SceneObject("Sparks");
        sparks.transform.SetParent(burst.transform);
        ParticleSystem parent = null!, child = null!;
        World.Current.Deferred(() =>
        {
            parent = burst.AddComponent<ParticleSystem>();
            child = sparks.AddComponent<ParticleSystem>();
            parent.playOnAwake = child.playOnAwake = false;
        });
        host.Step();
        bool childPlayed = false, bothPaused = false;
        void Frame()
        {
            // A pickup's burst: played with its children, paused, run on, stopped and cleared.
            parent.Play();
            childPlayed |= child.IsPlaying;
            parent.Pause();
            bothPaused |= !parent.IsPlaying && !child.IsPlaying;
            parent.Play();
            host.Step();
            if (parent.IsRunning()) parent.Stop(clear: true);
            parent.Clear();
        }
        for (int i = 0; i < 30; i++) Frame();

        long bytes = AllocatedOver(100, Frame);

        Assert.True(childPlayed && bothPaused, "the child system did not follow its parent");
        Assert.Equal(0, child.ParticleCount);
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// A level's many effects, waiting from the load, played all at once for the first time (more systems busy than
    /// ever before): the list of busy systems already has the room.
    /// </summary>
    [Fact]
    public void ManyWaitingSystemsPlayedAtOnceForTheFirstTimeCostNoAllocation()
    {
        using var host = new TestHost();
        var systems = new List<ParticleSystem>();
        World.Current.Deferred(() =>
        {
            for (int i = 0; i < 40; i++)
            {
                var system = new SceneObject("Effect" + i).AddComponent<ParticleSystem>();
                system.playOnAwake = false;
                system.rateOverTime = 120f;
                systems.Add(system);
            }
        });
        // One system played and run out warms the path.
        systems[0].Play();
        host.Step(5);
        systems[0].Stop(clear: true);
        host.Step(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var system in systems) system.Play();
        host.Step(3);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.All(systems, s => Assert.True(s.IsPlaying && s.ParticleCount > 0));
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void ATrailLengtheningToItsWholeTimeGrowsNothing()
    {
        using var host = new TestHost();
        var trail = new SceneObject("Trail").AddComponent<TrailRenderer>();
        trail.time = 2f;
        // The world's first steps (its physics among them) are not the trail's.
        host.Step(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 150; i++)
        {
            trail.Transform.Position += new Vector3(0.5f, 0f, 0f);
            host.Step();
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.InRange(trail.PositionCount, 100, 125);
        Assert.Equal(0, bytes);
    }

    [Theory]
    [InlineData(60f, 0.7f, 90)]
    [InlineData(200f, 0.5f, 40)]
    public void ASystemPlayedForTheFirstTimeEmitsAtItsRateWithoutGrowing(float rate, float lifetime, int max)
    {
        using var host = new TestHost();
        ParticleSystem Spray(string name)
        {
            ParticleSystem system = null!;
            World.Current.Deferred(() =>
            {
                system = new SceneObject(name).AddComponent<ParticleSystem>();
                system.playOnAwake = false;
                system.rateOverTime = rate;
                system.startLifetime = lifetime;
                system.maxParticles = max;
            });
            return system;
        }
        // A first system runs the emission once, so that only the second one's own costs are counted.
        var warm = Spray("Warm");
        host.Step();
        warm.Play();
        for (int i = 0; i < 60; i++) host.Step();
        var spray = Spray("Spray");
        host.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        spray.Play();
        for (int i = 0; i < 60; i++) host.Step();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.InRange(spray.ParticleCount, Math.Min(max, (int)(rate * lifetime) - 2), max);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void ACopyKeptSwitchedOffUntilLateStartsAndEmitsWithoutGrowingItsParticles()
    {
        using var host = new TestHost();
        // A level piece's finish show: a switched-off group of bursts, copied while the level loads.
        var show = new SceneObject("Show");
        var sparks = new Material(Shader.Particle) { name = "Sparks" };
        World.Current.Deferred(() =>
        {
            for (int i = 0; i < 3; i++)
            {
                var burst = new SceneObject("Burst" + i);
                burst.transform.SetParent(show.transform);
                var p = burst.AddComponent<ParticleSystem>();
                p.SharedMaterial = sparks;
                p.rateOverTime = 48f;
                p.startLifetime = 1.1f;
                p.maxParticles = 60;
            }
        });
        show.SetActive(false);
        var warm = SceneObject.Instantiate(show);
        var late = SceneObject.Instantiate(show);
        host.Step();
        // A first copy switched on grows what the world keeps for running systems.
        warm.SetActive(true);
        for (int i = 0; i < 90; i++) host.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        late.SetActive(true);
        for (int i = 0; i < 90; i++) host.Step();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.All(late.GetComponentsInChildren<ParticleSystem>(), p => Assert.InRange(p.ParticleCount, 40, 60));
        // The world's own lists may grow by a slot or two; the particles of even one burst take far more.
        int oneBurstsParticles = 53 * System.Runtime.CompilerServices.Unsafe.SizeOf<Particle>();
        Assert.InRange(bytes, 0, oneBurstsParticles / 4);
    }

    // An effect under an object switched on in the race (a camera zone's fireworks): made ready at load, its
    // start, play and emission allocate nothing.
    [Fact]
    public void ASystemPreparedAtLoadUnderAnInactiveObjectStartsAndEmitsWithoutGrowing()
    {
        using var host = new TestHost();
        ParticleSystem Spray(string name, bool inactive)
        {
            ParticleSystem system = null!;
            World.Current.Deferred(() =>
            {
                var obj = new SceneObject(name);
                system = obj.AddComponent<ParticleSystem>();
                system.playOnAwake = false;
                system.rateOverTime = 60f;
                system.startLifetime = 0.7f;
                system.maxParticles = 90;
                if (inactive) obj.SetActive(false);
            });
            return system;
        }
        var warm = Spray("Warm", false);
        host.Step();
        warm.Play();
        for (int i = 0; i < 60; i++) host.Step();
        var effect = Spray("Effect", true);
        host.Step();
        Assert.False(effect.HasStarted);
        effect.Prepare();
        effect.Object.SetActive(true);

        long before = GC.GetAllocatedBytesForCurrentThread();
        effect.Play();
        for (int i = 0; i < 60; i++) host.Step();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(effect.HasStarted);
        Assert.InRange(effect.ParticleCount, 35, 90);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void ASoundPreloadedAtLoadPlaysTheFirstTimeWithoutAllocating()
    {
        using var host = new TestHost();
        Engine.Audio.AudioManager.Register("tick", () => new Engine.Audio.AudioClip("tick", new short[64], 22050));
        Engine.Audio.AudioManager.Register("chime", () => new Engine.Audio.AudioClip("chime", new short[64], 22050));
        // Another sound's first plays warm the path and leave a voice spare.
        for (int i = 0; i < 10; i++)
        {
            host.Audio.PlaySound("tick");
            host.Step();
        }
        host.Step(5);
        host.Audio.Preload("chime");
        host.Audio.Preload("no such sound");

        long before = GC.GetAllocatedBytesForCurrentThread();
        bool played = host.Audio.PlaySound("chime");
        host.Step();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(played);
        Assert.Equal("chime", host.Sound.Played[^1]);
        Assert.DoesNotContain(host.Log, e => e.Message.Contains("no such sound"));
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void SoundsPreloadedAtLoadPlayTogetherTheFirstTimeWithoutAllocating()
    {
        using var host = new TestHost();
        string[] names = ["tick", "chime", "crash", "coin"];
        foreach (var name in names) Engine.Audio.AudioManager.Register(name, () => new Engine.Audio.AudioClip(name, new short[64], 22050));
        // One sound's first plays warm the path.
        for (int i = 0; i < 10; i++)
        {
            host.Audio.PlaySound("tick");
            host.Step();
        }
        host.Step(5);
        foreach (var name in names[1..]) host.Audio.Preload(name);

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var name in names) Assert.True(host.Audio.PlaySound(name));
        host.Step();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(names, host.Sound.Played.TakeLast(names.Length));
        Assert.Equal(0, bytes);
    }

    /// <summary>A gadget's legacy animation made ready at load: that changes no pose, and its first play makes nothing.</summary>
    [Fact]
    public void ALegacyAnimationPreparedAtLoadPlaysTheFirstTimeWithoutAllocating()
    {
        using var host = new TestHost();
        var gate = new SceneObject("Gate");
        var arm = new SceneObject("Arm");
        arm.Transform.SetParent(gate.Transform, false);
        arm.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        var clip = new AnimationClip("open");
        clip.SetCurve("Arm", ClipProperty.EulerZ, AnimationCurve.Linear(0f, 0f, 1f, 90f));
        clip.SetCurve("Arm", ClipProperty.PositionY, AnimationCurve.Linear(0f, 2f, 1f, 3f));
        var animation = gate.AddComponent<Engine.Animation.Animation>();
        animation.playAutomatically = false;
        animation.clip = clip;
        // Another animation's play warms the path.
        var other = new SceneObject("Other").AddComponent<Engine.Animation.Animation>();
        other.playAutomatically = false;
        var otherClip = new AnimationClip("spin");
        otherClip.SetCurve("", ClipProperty.EulerY, AnimationCurve.Linear(0f, 0f, 1f, 180f));
        other.clip = otherClip;
        host.Step();
        other.Play();
        host.Step(5);

        animation.Prepare();
        Assert.Equal(new Vector3(0f, 2f, 0f), arm.Transform.LocalPosition);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(animation.Play());
        host.Step(30);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.InRange(arm.Transform.LocalPosition.Y, 2.3f, 2.7f);
        Assert.Equal(0, bytes);
    }

    private sealed class HandOnGoal : Component
    {
        public int Passes;

        protected internal override void OnIKPass(int layerIndex)
        {
            Passes++;
            var a = GetComponent<Animator>()!;
            a.SetIKPosition(AvatarIKGoal.RightHand, Transform.Position + new Vector3(0.4f, 1.2f, 0.3f));
            a.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
            a.SetLookAtPosition(Transform.Position + new Vector3(3f, 1.5f, 3f));
            a.SetLookAtWeight(1f);
        }
    }

    private static AnimationClip Sway(string name, float degrees)
    {
        var clip = new AnimationClip(name) { wrapMode = WrapMode.Loop };
        clip.SetCurve("Hips/Spine/Chest", ClipProperty.EulerZ, AnimationCurve.Linear(0, -degrees, 0.5f, degrees));
        clip.SetCurve("Hips/Spine/Chest/Neck/Head", ClipProperty.EulerY, AnimationCurve.Linear(0, degrees, 0.5f, -degrees));
        clip.SetCurve("Hips", ClipProperty.PositionY, AnimationCurve.Linear(0, 0.9f, 0.5f, 1f));
        return clip;
    }

    [Fact]
    public void AnimatorsCrossFadingWithConditionsAndIKAndLegacyClipsCostNoAllocationPerFrame()
    {
        using var host = new TestHost();
        var rider = new SceneObject("Rider");
        var animator = rider.AddComponent<Animator>();
        animator.humanBones = HumanBones.CreateSkeleton(rider.Transform);
        var controller = new AnimatorController();
        controller.AddParameter("Lean", AnimatorControllerParameterType.Bool);
        var upright = controller.AddState("Upright", Sway("upright", 10f));
        var lean = controller.AddState("Lean", Sway("lean", 30f));
        upright.transitions.Add(new AnimatorStateTransition
        {
            destinationState = "Lean", duration = 0.2f,
            conditions = { new AnimatorCondition { parameter = "Lean", mode = AnimatorConditionMode.If } },
        });
        lean.transitions.Add(new AnimatorStateTransition
        {
            destinationState = "Upright", duration = 0.2f,
            conditions = { new AnimatorCondition { parameter = "Lean", mode = AnimatorConditionMode.IfNot } },
        });
        controller.layers[0].iKPass = true;
        animator.runtimeAnimatorController = controller;
        var ik = rider.AddComponent<HandOnGoal>();
        var flag = new SceneObject("Flag");
        flag.Transform.SetParent(rider.Transform, false);
        new SceneObject("Cloth").Transform.SetParent(flag.Transform, false);
        var wave = new AnimationClip("Wave") { wrapMode = WrapMode.Loop };
        wave.SetCurve("Cloth", ClipProperty.EulerX, AnimationCurve.Linear(0, 0, 1, 360));
        var legacy = flag.AddComponent<Engine.Animation.Animation>();
        legacy.clip = wave;
        int frame = 0;
        void Step()
        {
            // A cross-fade every half second, each way.
            animator.SetBool("Lean", frame++ / 30 % 2 == 1);
            host.Step();
        }
        for (int i = 0; i < 120; i++) Step();

        long bytes = AllocatedOver(240, Step);

        Assert.True(ik.Passes > 300 && legacy.IsPlaying("Wave"), "the animation under test did not run");
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void TheCameraListIsTheSameArrayUntilTheCamerasChange()
    {
        using var host = new TestHost();
        var a = new SceneObject("A").AddComponent<Camera>();
        var first = Camera.AllCameras;
        Assert.Same(first, Camera.AllCameras);
        Assert.Equal(0, AllocatedOver(10, () => _ = Camera.AllCameras));
        var b = new SceneObject("B").AddComponent<Camera>();
        b.depth = -1f;
        Assert.Equal(new[] { b, a }, Camera.AllCameras);
        var list = new List<Camera>();
        Camera.GetAllCameras(list);
        Assert.Equal(new[] { b, a }, list);
    }
}
