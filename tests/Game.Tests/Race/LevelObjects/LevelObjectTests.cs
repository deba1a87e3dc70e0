/*
 * Exercises pools, force areas, triggered gadgets, pickups, breakable obstacles and moving decor
 * one at a time, without a window or a level. Each test builds its few objects with the helpers
 * Body, Volume, Pool, Gadget, PickupWith and Obstacle, advances the test host in simulated time,
 * and then reads positions, counters or recorded calls. The pure formulas are checked directly
 * with rows of numbers, and some decor is driven by calling its update by hand with a chosen time
 * step. Distances, speeds and waiting times are matched to each other, so changing one of them
 * usually means working out the others again.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Game.Race.LevelObjects;
using Game.Race.Racer;

namespace Game.Tests.Race.LevelObjects;

/// <summary>The level objects on their own, in a headless world with physics: water, force areas, gadgets, pickups, obstacles and decor.</summary>
public sealed class LevelObjectTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own host,
    /// and Dispose ends it.
    /// </summary>
    private readonly TestHost test = new();

    /// <summary>
    /// Field initializers run before the constructor body, so the host already exists when this
    /// object is added.
    /// </summary>
    public LevelObjectTests() => new SceneObject("Updates").AddComponent<Game.Core.Singletons.UpdatableManager>();

    public void Dispose() => test.Dispose();

    /// <summary>
    /// Makes a sphere of mass 1, so a force and the acceleration it gives have the same number.
    /// With racer set it also gets a PhysicalPlayer and a Ride, wired by hand; without it the
    /// sphere is the same body but no racer, which lets tests show that only the racer part makes
    /// the difference.
    /// </summary>
    private static RigidBody Body(string name, Vector3 at, bool racer, bool gravity = true, float radius = 0.2f)
    {
        var obj = new SceneObject(name) { Layer = Game.Core.GameLayers.Ride };
        obj.Transform.Position = at;
        var body = obj.AddComponent<RigidBody>();
        body.Mass = 1f;
        body.UseGravity = gravity;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        if (racer)
        {
            var physical = obj.AddComponent<PhysicalPlayer>();
            physical.Rigidbody = body;
            physical.colliders = new Collider[] { sphere };
            // The Ride sits on a child object, and the splash test hangs its recorder on that
            // child, not on the body.
            var ride = new SceneObject("Ride");
            ride.Transform.SetParent(obj.Transform, false);
            var r = ride.AddComponent<Ride>();
            r.colliderType = RideColliderType.Default;
            physical.Ride = r;
        }
        return body;
    }

    /// <summary>
    /// The box is a trigger, so bodies pass through it and are noticed instead of bouncing off.
    /// Size is the full edge length: 4 around the origin reaches from -2 to 2.
    /// </summary>
    private static BoxCollider Volume(string name, Vector3 at, Vector3 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        var box = obj.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.Size = size;
        return box;
    }

    /// <summary>
    /// The box is 2 high and centred 1 below the surface, so its top face is the water level.
    /// Pool(0) fills y -2 to 0, x -20 to 20 and z -5 to 5.
    /// </summary>
    private static SwimmingPoolForceArea Pool(float surfaceY)
    {
        var box = Volume("Pool", new Vector3(0f, surfaceY - 1f, 0f), new Vector3(40f, 2f, 10f));
        var pool = box.Object.AddComponent<SwimmingPoolForceArea>();
        pool.boxCollider = box;
        return pool;
    }

    private void Seconds(float s) => test.Host.StepSeconds(s);

    // ---- water -----------------------------------------------------------------------------------

    [Theory]
    [InlineData(-1.0f, 1f)]
    [InlineData(-0.2f, 1f)]
    [InlineData(0f, 0.5f)]
    [InlineData(0.1f, 0.15625f)]
    [InlineData(0.2f, 0f)]
    [InlineData(0.4f, 0f)]
    [InlineData(0.6f, 0f)]
    public void TheSubmergedFractionOfASphereRunsFromOneUnderTheSurfaceToZeroAboveIt(float h, float expected)
    {
        // Radius 0.2: above the surface by a radius or more the sphere is dry (the plain formula would grow again).
        Assert.Equal(expected, SwimmingPoolForceArea.SubmergedFraction(h, 0.2f), 4);
    }

    [Fact]
    public void APoolFloatsARacerAtItsSurfaceAndBrakesItByHowDeepItLies()
    {
        Pool(0f);
        test.Host.Step();
        var swimmer = Body("Swimmer", new Vector3(-5f, 1.5f, 0f), racer: true);
        swimmer.Velocity = new Vector3(4f, 0f, 0f);
        // The control: the same speed far above the water and without gravity. It keeps its 4 m/s,
        // so the swimmer's loss of speed must come from the pool.
        var dry = Body("Dry", new Vector3(-5f, 40f, 0f), racer: true, gravity: false);
        dry.Velocity = new Vector3(4f, 0f, 0f);
        // Long enough for the drop from 1.5 and the bobbing to settle. Even unbraked the swimmer
        // would get only from x -5 to 11, still inside the pool's end at 20.
        Seconds(4f);
        // Afloat: the centre rests just under the surface, at rest vertically.
        Assert.InRange(swimmer.Position.Y, -0.2f, 0.05f);
        Assert.InRange(swimmer.Velocity.Y, -0.3f, 0.3f);
        Assert.True(swimmer.Velocity.X < 1f, $"the water's drag did not brake the swimmer ({swimmer.Velocity.X})");
        Assert.Equal(4f, dry.Velocity.X, 2);
        Assert.Equal(0f, dry.GetComponent<PhysicalPlayer>()!.Submersion);
    }

    [Fact]
    public void APoolIgnoresBodiesThatAreNoRacerButADivingBoardLiftsThem()
    {
        Pool(0f);
        var stone = Body("Stone", new Vector3(0f, 0.5f, 0f), racer: false);
        Seconds(0.5f);
        // A free fall at 9.81 m/s² would take the stone from 0.5 to about -0.73 in half a second,
        // so a limit of -0.5 leaves no room for real buoyancy.
        Assert.True(stone.Position.Y < -0.5f, "the pool held up a body that is no racer");

        // The board lies inside the pool's length, but the jumper is no racer and gets no lift
        // from the water, so an upward speed can only come from the board.
        var board = Volume("Board", new Vector3(10f, 0f, 0f), new Vector3(4f, 4f, 4f));
        board.Object.AddComponent<DivingBoard>().Strength = 20f;
        var jumper = Body("Jumper", new Vector3(10f, 0f, 0f), racer: false);
        Seconds(0.2f);
        Assert.True(jumper.Velocity.Y > 1f, "the diving board did not push up");
    }

    [Fact]
    public void EnteringTheWaterFastSplashesDeepAndSlowlyOnlyRipples()
    {
        var pool = Pool(0f);
        var effects = new RecordingWaterEffects();
        var fast = Body("Fast", new Vector3(0f, 0.5f, 0f), racer: true, gravity: false);
        fast.Velocity = new Vector3(0f, -6f, 0f);
        fast.GetComponent<PhysicalPlayer>()!.Ride!.Object.AddComponent<RecordingWaterEffectsComponent>().Sink = effects;
        // At 6 m/s the sphere's underside, 0.3 above the water, touches after 0.05 s and its
        // centre goes under after about 0.08 s, well within the wait.
        Seconds(0.3f);
        Assert.Contains(effects.Calls, c => c.StartsWith("ripple 0.1", StringComparison.Ordinal));
        Assert.Contains(effects.Calls, c => c.StartsWith("splash deep", StringComparison.Ordinal));

        // Both bodies report to the same list, so the first one's entries must go before the slow
        // one is judged. Anything the fast body still reports lands here as well.
        effects.Calls.Clear();
        var slow = Body("Slow", new Vector3(5f, 0.25f, 0f), racer: true, gravity: false);
        slow.Velocity = new Vector3(0f, -0.5f, 0f);
        slow.GetComponent<PhysicalPlayer>()!.Ride!.Object.AddComponent<RecordingWaterEffectsComponent>().Sink = effects;
        // At 0.5 m/s the underside touches the water after 0.1 s, and the centre needs the whole
        // half second to reach the surface.
        Seconds(0.5f);
        Assert.Contains(effects.Calls, c => c.StartsWith("ripple 0.1", StringComparison.Ordinal));
        Assert.DoesNotContain(effects.Calls, c => c.StartsWith("splash", StringComparison.Ordinal) && c.Contains("deep"));
        _ = pool;
    }

    /// <summary>
    /// Keeps the calls as text in the order they come in, so tests can match them by their first
    /// words.
    /// </summary>
    public sealed class RecordingWaterEffects
    {
        public readonly List<string> Calls = new();
    }

    /// <summary>
    /// Stands in for the real water effects on a racer's Ride object and passes each call on to
    /// Sink. With no Sink set the calls are dropped.
    /// </summary>
    public sealed class RecordingWaterEffectsComponent : Component, IWaterEffects
    {
        public RecordingWaterEffects? Sink;
        /// <summary>
        /// The invariant culture matters: with a decimal comma the text would be "ripple 0,1" and
        /// the tests' "ripple 0.1" would not match.
        /// </summary>
        public void EmitRipple(Vector3 position, Quaternion rotation, float timeout) => Sink?.Calls.Add("ripple " + timeout.ToString(System.Globalization.CultureInfo.InvariantCulture));
        public void EmitSplash(Vector3 position, Quaternion rotation, float magnitude, bool deep) => Sink?.Calls.Add(deep ? "splash deep" : "splash shallow");
        public void EmitWake(Vector3 position, Vector3 normal, float magnitude, float timeout) => Sink?.Calls.Add("wake");
    }

    // ---- force areas and gadgets -----------------------------------------------------------------

    [Fact]
    public void AForceAreaPushesSpheresOnlyWhileTheyAreInside()
    {
        var box = Volume("Jet", Vector3.Zero, new Vector3(4f, 4f, 4f));
        var area = box.Object.AddComponent<TriggerableForceArea>();
        area.AlwaysOn = true;
        area.Force = new Vector3(6f, 0f, 0f);
        var inside = Body("Inside", new Vector3(-1.5f, 0f, 0f), racer: false, gravity: false);
        var outside = Body("Outside", new Vector3(0f, 0f, 30f), racer: false, gravity: false);
        // Placed inside the box just like the pushed sphere, so that the tag set on the next line
        // is the one reason it stays still.
        var ignored = Body("Ignored", new Vector3(-1.5f, 0f, 1f), racer: false, gravity: false);
        ignored.Object.Tag = Game.Core.KelvanZorraHash.TAG_IGNORE_FORCES;

        Seconds(0.3f);
        Assert.True(inside.Velocity.X > 1f, "no push inside");
        Assert.Equal(Vector3.Zero, outside.Velocity);
        Assert.Equal(Vector3.Zero, ignored.Velocity);

        // The box ends at x 2 and the sphere's radius is 0.2, so at 2.5 it is fully outside and
        // its speed must no longer change.
        Assert.True(test.Host.StepUntil(() => inside.Position.X > 2.5f, 600));
        float leaving = inside.Velocity.X;
        Seconds(0.5f);
        Assert.Equal(leaving, inside.Velocity.X, 3);
        // The tagged sphere still rests inside the box, so an empty set also shows that it is not
        // kept as affected.
        Assert.Empty(area.affected);
    }

    [Fact]
    public void AForceAreaDropsADestroyedColliderAndInRelativeModeWithoutABodyOnlyDrags()
    {
        var box = Volume("Area", Vector3.Zero, new Vector3(4f, 4f, 4f));
        var area = box.Object.AddComponent<TriggerableForceArea>();
        area.AlwaysOn = true;
        area.ForceVector = TriggerableForceArea.ForceVectorType.RelativeVelocity;
        // A large force on purpose: if it were applied in this mode, the mover would gain speed on
        // both axes at once.
        area.Force = new Vector3(50f, 50f, 50f);
        area.Drag = new Vector3(2f, 0f, 0f);
        var mover = Body("Mover", new Vector3(-1f, 0f, 0f), racer: false, gravity: false);
        mover.Velocity = new Vector3(1f, 0f, 0f);
        var gone = Body("Gone", new Vector3(0f, 0f, 1f), racer: false, gravity: false);
        Seconds(0.1f);
        Assert.Equal(2, area.affected.Count);
        // A drag of 2 over 0.1 s takes a speed of 1 to about e^-0.2 = 0.82. The wide range allows
        // for how the steps add up.
        Assert.InRange(mover.Velocity.X, 0.1f, 0.95f);
        Assert.Equal(0f, mover.Velocity.Y, 3);
        SceneObject.Destroy(gone.Object);
        // The mover has gone at most 0.15 from x -1 by now, so it is still inside and is the one
        // collider left.
        Seconds(0.05f);
        Assert.Single(area.affected);
    }

    /// <summary>
    /// Counts the calls of the three hooks, so a test can tell a refused trigger from one that
    /// started a run.
    /// </summary>
    private sealed class CountingGadget : Triggerable
    {
        public int Starts, Stops, Resets;
        public override void OnStart() => Starts++;
        public override void OnStop() => Stops++;
        public override void OnReset() => Resets++;
    }

    private CountingGadget Gadget(float duration, float cooldown, bool alwaysReady = false, float interval = 0f)
    {
        var g = new SceneObject("Gadget").AddComponent<CountingGadget>();
        g.Duration = duration;
        g.Cooldown = cooldown;
        g.AlwaysReady = alwaysReady;
        g.Interval = interval;
        // The step comes after the fields are set, so the gadget's first frame already sees the
        // wanted times.
        test.Host.Step();
        return g;
    }

    [Fact]
    public void AGadgetRefusesATriggerWhileRunningOrCoolingDownUnlessAlwaysReady()
    {
        // The run lasts until 1 s and the cooldown until 2 s. A trigger at 0 s starts it, a second
        // one at once and one at 1.2 s are refused, and at 2.2 s it is ready again.
        var g = Gadget(1f, 1f);
        var trigger = new SceneObject("Trigger").AddComponent<Trigger>();
        trigger.Targets.Add(g);
        g.Trigger();
        Assert.True(g.IsTriggered && !g.IsReady);
        g.Trigger();
        Assert.Equal(1, g.Starts);
        Seconds(1.2f);
        Assert.Equal(1, g.Stops);
        Assert.False(g.IsTriggered || g.IsReady);
        g.Trigger();
        Assert.Equal(1, g.Starts);
        Seconds(1f);
        Assert.True(g.IsReady);
        g.Trigger();
        Assert.Equal(2, g.Starts);

        var eager = Gadget(1f, 1f, alwaysReady: true);
        eager.Trigger();
        eager.Trigger();
        Assert.Equal(2, eager.Starts);

        var reset = trigger.Object.AddComponent<Game.Race.Controller.ResettableTrigger>();
        reset.trigger = trigger;
        // The reset goes through the trigger to its targets. Only g was added to them, so g counts
        // one reset.
        reset.ResetComponent();
        Assert.Equal(1, g.Resets);
    }

    [Fact]
    public void AGadgetWithAnIntervalTriggersItselfAndAnAlwaysOnOneRunsForGood()
    {
        // With a run of 0.5 s and no cooldown the gadget is ready again well before the next 2 s
        // interval is over, so its own trigger is not refused.
        var g = Gadget(0.5f, 0f, interval: 2f);
        Seconds(6.1f);
        Assert.Equal(3, g.Starts);
        var on = new SceneObject("On").AddComponent<CountingGadget>();
        on.AlwaysOn = true;
        test.Host.Step();
        Seconds(5f);
        Assert.True(on.IsTriggered && !on.IsReady);
        // One start and no stop in 5 s rule out a gadget that stays on only by being started again
        // and again.
        Assert.Equal(1, on.Starts);
        Assert.Equal(0, on.Stops);
    }

    // ---- pickups and obstacles -------------------------------------------------------------------

    private static Pickup PickupWith(params int[] scale)
    {
        var p = new SceneObject("Pickup").AddComponent<Pickup>();
        p.pickupIdentifier = "pickup_coin";
        p.pickupAudioIdentifier = "test_coin";
        p.scale = scale.ToList();
        // Lies between the two gaps used in the test below: 0.1 s keeps the scale climbing and 1 s
        // starts it again.
        p.timeout = 0.3f;
        p.meshParentObjects = new SceneObject?[] { new SceneObject("Mesh") };
        return p;
    }

    [Fact]
    public void QuickPickupsClimbTheScaleSharedByAllPickupsAndAPauseStartsItAgain()
    {
        AudioManager.Register("test_coin", () => new AudioClip("test_coin", new short[64], 22050));
        var notes = new[] { 0, 200, 400 };
        var pickups = Enumerable.Range(0, 5).Select(_ => PickupWith(notes)).ToList();
        var shortScale = PickupWith(0, 700);
        // The place in the scale is shared by all pickups, so a quiet second first makes sure that
        // the run begins at its first note.
        Seconds(1f);
        foreach (var p in pickups.Take(4))
        {
            p.OnPickup();
            Seconds(0.1f);
        }
        shortScale.OnPickup();
        Seconds(1f);
        pickups[4].OnPickup();
        // Turns a pitch factor back into cents, 1200 to the octave: a pitch of about 1.1225 gives
        // 200. Rounding takes away the float error, so whole numbers can be compared.
        float Cents(float pitch) => MathF.Round(MathF.Log2(pitch) * 1200f);
        var played = test.Host.Sound.Pitches.Where(p => p.Name == "test_coin").Select(p => Cents(p.Pitch)).ToList();
        // 0, 1, 2, the top note again, the shorter scale's last note, then after the pause note 0.
        Assert.Equal(new float[] { 0, 200, 400, 400, 700, 0 }, played);
        Assert.All(pickups, p => Assert.True(p.isPickedUp && !p.meshParentObjects[0]!.ActiveSelf));

        pickups[0].ResetComponent();
        Assert.False(pickups[0].isPickedUp);
        Assert.True(pickups[0].meshParentObjects[0]!.ActiveSelf);
    }

    [Theory]
    [InlineData(0f, 2f, 10f)]
    [InlineData(3f, 2f, 1f / 9.1f)]
    [InlineData(1f, 1f, 1f / 1.1f)]
    public void AnObstaclesPartsAreKickedLessTheFurtherTheyAreFromTheImpact(float distance, float exponent, float expected)
    {
        // The rows fit 1 / (distance^exponent + 0.1): distance 3 with exponent 2 gives 1 / 9.1.
        // The added 0.1 keeps the kick finite at distance 0, where it is 10.
        Assert.Equal(expected, Destructible.KickFalloff(distance, exponent), 4);
    }

    private static Destructible Obstacle(Vector3 at)
    {
        var obj = new SceneObject("Obstacle");
        obj.Transform.Position = at;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 2f, 2f);
        var part = new SceneObject("Part");
        part.Transform.SetParent(obj.Transform, false);
        part.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var motion = part.AddComponent<SimpleMotion>();
        // Starts switched off so the part stays in place; the break is what enables it and gives
        // it a velocity.
        motion.Enabled = false;
        var d = obj.AddComponent<Destructible>();
        d.children.Add(motion);
        d.Jump = 4f;
        d.Impulse = 1f;
        d.CleanupDelay = 1f;
        // Built like a template, so the copy starts with its parts set.
        var copy = SceneObject.Instantiate(obj, at, Quaternion.Identity);
        // The pattern stands at the same place as its copy, so it has to go, or racers would meet
        // two obstacles.
        SceneObject.Destroy(obj);
        return copy.GetComponent<Destructible>()!;
    }

    [Fact]
    public void ARacerBreaksAnObstacleAndAResetDuringTheCleanupKeepsItShown()
    {
        var d = Obstacle(new Vector3(5f, 0f, 0f));
        test.Host.Step();
        // The near face is at x 4.5, so at 8 m/s the stone touches it after about 0.29 s, and 0.6
        // s is enough to see that nothing breaks.
        var stone = Body("Stone", new Vector3(2f, 0f, 0f), racer: false, gravity: false);
        stone.Velocity = new Vector3(8f, 0f, 0f);
        Seconds(0.6f);
        Assert.False(d.isDestroyed, "a sphere that is no racer broke the obstacle");

        // Starts 1 to the side of the stone's path, more than the 0.4 of two radii, yet its sphere
        // still overlaps the obstacle, which reaches to z 1.
        var racer = Body("Racer", new Vector3(2f, 0f, 1f), racer: true, gravity: false);
        racer.Velocity = new Vector3(8f, 0f, 0f);
        Assert.True(test.Host.StepUntil(() => d.isDestroyed, 120));
        var part = d.children[0]!;
        Assert.True(part.Enabled && part.velocity != Vector3.Zero, "the part was not kicked");
        Seconds(0.3f);
        Assert.True(d.Transform.Position.Y > 0.3f, "the obstacle did not jump");

        // Only about 0.3 s of the 1 s cleanup delay has passed, so the cleanup is still pending
        // when the reset comes.
        d.ResetComponent();
        Assert.Equal(new Vector3(5f, 0f, 0f), d.Transform.Position);
        Assert.Equal(new Vector3(0f, 0.5f, 0f), part.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, part.velocity);
        // Waits past the moment the old cleanup was due: a reset that left it running would let it
        // hide the obstacle now.
        Seconds(1.5f);
        Assert.True(d.Object.ActiveSelf && !d.isDestroyed);
    }

    // ---- decor -----------------------------------------------------------------------------------

    [Theory]
    [InlineData(30f, 10f)]
    [InlineData(60f, 10f)]
    [InlineData(-30f, -10f)]
    [InlineData(0f, 0f)]
    [InlineData(15f, 5f)]
    public void AWheelTurnsWithItsVehiclesSpeed(float velocity, float rps)
    {
        // Full speed is 30 and gives 10 turns a second. Below that the rate is in proportion, so
        // 15 gives 5, beyond it the rate stays at 10, and the sign is kept.
        Assert.Equal(rps, VelocityBasedSpitRoast.RpsFor(velocity, 10f, 30f), 4);
    }

    /// <summary>
    /// A pedalling clip driven by hand: without a racer by its own motion along its forward axis (capped, and no
    /// step when it is not finite); on a racer that is in the air by a speed that decays.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 0.1f, 0f, 0.5f)]
    [InlineData(false, 0.5f, 0.1f, 2f, 0.2f)]
    [InlineData(false, -0.5f, 0.1f, 0f, -0.5f)]
    [InlineData(false, 0.5f, 0f, 0f, 0f)]
    [InlineData(true, 0f, 0.5f, 0f, 0.5f * 4f * 0.60653067f)]
    public void ABicycleClipFollowsItsSpeed(bool inTheAir, float moved, float deltaTime, float maxAnimSpeed, float expectedStep)
    {
        // Nothing lies under the racer at height 50 and gravity is off, so it counts as in the air
        // for the whole test.
        SceneObject? racer = inTheAir ? Body("Racer", new Vector3(0f, 50f, 0f), racer: true, gravity: false).Object : null;
        var bike = new SceneObject("Bike");
        if (racer != null) bike.Transform.SetParent(racer.Transform, false);
        var clip = new Engine.Animation.AnimationClip("Pedal") { wrapMode = Engine.Animation.WrapMode.Loop };
        // The clip is one second long, so a step in normalized time is speed times time step.
        // Moving 0.5 in 0.1 s is speed 5 and gives 0.5; a cap of 2 gives 0.2, while a cap of 0
        // means no limit.
        clip.SetCurve("", Engine.Animation.ClipProperty.EulerX, Engine.Animation.AnimationCurve.Linear(0f, 0f, 1f, 360f));
        var animation = bike.AddComponent<Engine.Animation.Animation>();
        animation.clip = clip;
        var pedalling = bike.AddComponent<BicycleAnimationController>();
        pedalling.maxAnimSpeed = maxAnimSpeed;
        test.Host.Step();
        var state = animation["Pedal"]!;
        // At speed 0 the clip does not advance by itself, so the step measured below comes from
        // OnUpdate alone.
        Assert.Equal(0f, state.speed);
        // Set after the host's step, so no frame comes between it and the measured update. Over
        // 0.5 s it decays by e^-0.5 = 0.6065, which gives a step of 4 * 0.6065 * 0.5 = 1.213.
        if (inTheAir) pedalling.speed = 4f;
        float before = state.NormalizedTime;
        bike.Transform.Position += bike.Transform.Forward * moved;
        pedalling.OnUpdate(deltaTime);
        Assert.Equal(expectedStep, state.NormalizedTime - before, 3);
    }

    [Fact]
    public void TankTracksScrollAgainstTheirWheelAndTumbleStartsFromTheIdentity()
    {
        var material = new Engine.Rendering.Material(Engine.Rendering.Shader.Lit);
        var wheel = new SceneObject("Wheel").AddComponent<SpitRoast_02>();
        wheel.RPS = 0.5f;
        var tracks = new SceneObject("Tracks").AddComponent<TankTracks>();
        tracks.Material = material;
        tracks.wheel = wheel;
        var spinner = new SceneObject("Tumbler");
        spinner.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f);
        var tumble = spinner.AddComponent<Tumble>();
        tumble.Reset = true;
        tumble.Angles = new Vector3(0f, 0f, 90f);
        test.Host.Step();
        float start = tracks.offset.Y;
        Seconds(2f);
        // Half a turn a second for 2 s is one whole turn, and the texture moves by one the other
        // way. The start is subtracted because the first step may already have moved it.
        Assert.Equal(-1f, tracks.offset.Y - start, 1);
        Assert.Equal(tracks.offset, material.GetTextureOffset("_MainTex"));
        Assert.False(tumble.Reset);
        // Only the turn about z is left of the first rotation.
        var z = Vector3.Transform(Vector3.UnitZ, spinner.Transform.LocalRotation);
        // Turning about z leaves the z axis where it is. If the first turn of 1 radian about x
        // were still there, this would be cos(1) = 0.54.
        Assert.Equal(1f, z.Z, 3);
    }

    [Theory]
    [InlineData(SpitRoast_02.RotationSpace.Self)]
    [InlineData(SpitRoast_02.RotationSpace.World)]
    public void ASpinnerTurnsByItsRateAndAxisOfEachFrameAndFollowsTheirChanges(SpitRoast_02.RotationSpace space)
    {
        var parent = new SceneObject("Holder");
        // The tilt makes the two spaces differ: under an upright parent a turn in the parent's
        // axes and one in the world's would be the same.
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f);
        var spin = new SceneObject("Spinner").AddComponent<SpitRoast_02>();
        spin.Transform.SetParent(parent.Transform, false);
        spin.Space = space;
        spin.RPS = 0.6f;
        // A twin turned by the turn made afresh every frame.
        var twin = new SceneObject("Twin").Transform;
        twin.SetParent(parent.Transform, false);
        void Turn(float dt)
        {
            spin.OnUpdate(dt);
            // The axis is normalized, so its length does not change the rate. At 0.6 turns a
            // second a frame of 1/60 s turns by 0.01 of a circle, or 3.6 degrees.
            var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(spin.Axis), spin.RPS * dt * MathF.Tau);
            if (space == SpitRoast_02.RotationSpace.Self) twin.LocalRotation *= q;
            else twin.Rotation = q * twin.Rotation;
            // Compared without a tolerance, so the spinner must do the same arithmetic in the same
            // order as the twin, not just come close.
            Assert.Equal(twin.LocalRotation, spin.Transform.LocalRotation);
        }
        for (int i = 0; i < 3; i++) Turn(1f / 60f);
        // From here one input changes at a time, first the rate, then the time step, then the
        // axis, so a turn kept from an earlier frame would show up at once.
        spin.RPS = -2f;
        Turn(1f / 60f);
        Turn(1f / 30f);
        spin.Axis = new Vector3(0f, 0f, 3f);
        Turn(1f / 30f);
        // The sum is plain (0, 0, 1), the same direction as before at a third of the length, so
        // the turn must not change.
        spin.Axis = -0f * Vector3.UnitX + Vector3.UnitZ;
        Turn(1f / 30f);
    }

    [Fact]
    public void ADanceWithoutBlendShapesOnlyWeighsItsRestPose()
    {
        // There is no mesh on the object and so no blend shape; the one weight left is that of the
        // rest pose.
        var dance = new SceneObject("Dancer").AddComponent<Dance>();
        dance.Apply(1.3f);
        Assert.Single(dance.weights);
        dance.Random = true;
        dance.Apply(2.7f);
        Assert.InRange(dance.weights[0], 0f, 1f);
    }
}
