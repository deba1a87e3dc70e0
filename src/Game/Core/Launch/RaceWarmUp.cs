using System.Reflection;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Platform;

namespace Game.Core.Launch;

/// <summary>
/// Compiles, on a few workers from the moment the menu is first up (or the first race's request, whichever comes first), the methods marked for full optimisation in the
/// physics library, the engine and the game. The ahead-of-time images leave those out, so the runtime compiles
/// each one at its first call: without this, the race's first contacts and pickups pay tens of milliseconds of
/// compilation in one frame. Generic ones are prepared over the engine's own value types that fit them (the
/// instantiations the engine's collision code makes) and over one reference type for shared code; so are the
/// physics library's other generic methods over the engine's value types, which no ahead-of-time image holds.
/// Beside that it races a throwaway ride in a world of its own; then it writes the finish's texts once (see below).
/// </summary>
public static class RaceWarmUp
{
    /// <summary>
    /// Frames after which a frame-clocked host lands the warm-up (it has no result): long after it has ended, so
    /// that such a host never waits for it in a frame of the loading screen or of the race.
    /// </summary>
    private const int WarmUpFrames = 1800;

    private sealed class Started { public Task? Work; }

    // Compiled code is the process's, not a world's: worlds after the first (tests run many) share the first one's run.
    // The throwaway race runs beside the compiling from the start: the methods it calls often enough join the runtime's
    // one queue of methods to recompile optimised ahead of the menu's and the race load's own, and so are optimised
    // before the race starts.
    private static readonly Lazy<Task> Work = new(static () =>
        Task.WhenAll(Task.Run(RunThrowawayRace), Task.Run(static () => PrepareAll()))
            .ContinueWith(static _ => WarmFinishFormats(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default));

    /// <summary>
    /// The content's share of the warm-up, registered with the world's services: it makes the race's generated
    /// art on a worker of its own (once per process) and lands that work in the world it is started in.
    /// </summary>
    public sealed class ContentWork(Action<World> start)
    {
        public void Start(World world) => start(world);
    }

    /// <summary>Starts the warm-up once per process and lands it once per world; the task ends with it (the content's share runs beside it).</summary>
    public static Task Start()
    {
        var world = World.Current;
        var started = world.Service<Started>();
        if (started.Work != null) return started.Work;
        var work = Work.Value;
        started.Work = work;
        WorkerScheduler.Of(world).Land(work, static () => { }, WarmUpFrames);
        world.GetService<ContentWork>()?.Start(world);
        return work;
    }

    /// <summary>Whether the world has started (or landed) the warm-up.</summary>
    internal static bool StartedIn(World world) => world.Service<Started>().Work != null;

    /// <summary>The texts a race's finish writes first: the leaderboard score's request and the achievements' progress file.</summary>
    internal static void WarmFinishFormats()
    {
        try
        {
            Game.Core.Web.BaseRequest.GetDataString(Game.Core.Web.HttpRequestMethod.POST, new Game.Race.Leaderboards.SubmitScoreRequest { leaderboardIdentifier = "warm", score = 1f });
            Game.Services.Achievements.DesktopGamesService.WarmFormat();
        }
        catch (Exception e)
        {
            Log.Warning("RaceWarmUp::WarmFinishFormats stopped: " + e.Message);
        }
    }

    /// <summary>
    /// Frames of the throwaway race, one physics step each: more calls than the runtime counts before it recompiles a
    /// method optimised (the program's call count threshold is 200).
    /// </summary>
    internal const int ThrowawaySteps = 240;

    /// <summary>
    /// Races a ball-and-capsule body with continuous collision down a bumpy slope through a trigger, sweeping a
    /// sphere and casting a ray down onto the slope every step, with an animated rig beside it and a pebble thrown
    /// at the slope fast enough to sweep, in a world of its own on the calling thread, then ends that world. The race's
    /// physics step, contact and trigger delivery, transform and animation code is then called often enough for
    /// the runtime to recompile it optimised before the real race runs it, and the physics library's continuous
    /// collision has made what it makes once per process. Nothing of the game's world is touched.
    /// </summary>
    internal static bool RunThrowawayRace()
    {
        var world = new World();
        try
        {
            // Current for this worker's flow only: the game's world stays current on its own thread.
            world.Activate();
            world.Physics = new Engine.Physics.PhysicsWorld(world);
            Time.FixedDeltaTime = 0.01f;
            BuildSlope();
            var body = BuildRide();
            var rig = BuildRig();
            var pebble = BuildPebble();
            bool caught = false;
            for (int i = 0; i < ThrowawaySteps; i++)
            {
                if (i == PebbleLanded) caught = pebble.Position.Y > SlopeHeight(pebble.Position.X, pebble.Position.Z) - 0.2f;
                if (i % 30 == 0) rig.SetTrigger("Wave");
                rig.SetFloat("Speed", i * 0.1f);
                // The race's sphere and ray queries against the slide (a rider's head, the cameras) sweep its mesh shapes.
                Engine.Physics.Physics.SphereCast(body.Position + new System.Numerics.Vector3(0f, 1f, 0f), 0.2f, -System.Numerics.Vector3.UnitY, out _, 3f);
                Engine.Physics.Physics.Raycast(body.Position + new System.Numerics.Vector3(0f, 1f, 0f), -System.Numerics.Vector3.UnitY, out _, 3f);
                world.Frame(0.01f);
            }
            // The ride starts 4.2 up the slope: true when it slid down it as a ride would, and the pebble was stopped by
            // the slope rather than passing through it.
            return body.Position.Y < 3.4f && body.Position.Z > -8f && caught;
        }
        catch (Exception e)
        {
            Log.Warning("RaceWarmUp::RunThrowawayRace stopped: " + e.Message);
            return false;
        }
        finally
        {
            world.Shutdown();
        }
    }

    private static float SlopeHeight(float x, float z) => -z * 0.4f + MathF.Sin(x + z) * 0.15f;

    private static void BuildSlope()
    {
        const int cells = 12;
        const float size = 24f;
        int n = cells + 1;
        var vertices = new System.Numerics.Vector3[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                float px = -size / 2 + size * x / cells, pz = -size / 2 + size * z / cells;
                vertices[z * n + x] = new System.Numerics.Vector3(px, SlopeHeight(px, pz), pz);
            }
        var triangles = new int[cells * cells * 6];
        int t = 0;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int i = z * n + x;
                triangles[t++] = i; triangles[t++] = i + n; triangles[t++] = i + 1;
                triangles[t++] = i + 1; triangles[t++] = i + n; triangles[t++] = i + n + 1;
            }
        new SceneObject("WarmSlope").AddComponent<Engine.Physics.MeshCollider>().SetMesh(vertices, triangles);
        var gate = new SceneObject("WarmGate");
        gate.Transform.Position = new System.Numerics.Vector3(0f, 2.2f, -7f);
        var trigger = gate.AddComponent<Engine.Physics.SphereCollider>();
        trigger.Radius = 1.5f;
        trigger.isTrigger = true;
    }

    private static Transform BuildRide()
    {
        var ride = new SceneObject("WarmRide");
        ride.Transform.Position = new System.Numerics.Vector3(0f, 4.2f, -9f);
        var body = ride.AddComponent<Engine.Physics.RigidBody>();
        body.ContinuousCollision = true;
        var front = ride.AddComponent<Engine.Physics.SphereCollider>();
        front.Radius = 0.3f;
        front.Center = new System.Numerics.Vector3(0f, 0f, 0.4f);
        var back = ride.AddComponent<Engine.Physics.SphereCollider>();
        back.Radius = 0.3f;
        back.Center = new System.Numerics.Vector3(0f, 0f, -0.4f);
        var capsule = ride.AddComponent<Engine.Physics.CapsuleCollider>();
        capsule.Radius = 0.25f;
        capsule.Height = 1.2f;
        body.AddForce(new System.Numerics.Vector3(0f, 0f, 2f), Engine.Physics.ForceMode.VelocityChange);
        return ride.Transform;
    }

    /// <summary>A step after the pebble has reached the slope (it falls 5 at 30 a second), while it rolls down it.</summary>
    private const int PebbleLanded = 60;

    /// <summary>A small ball with continuous collision thrown down at the slope, away from the ride's way, each of its first steps a sweep.</summary>
    private static Transform BuildPebble()
    {
        var pebble = new SceneObject("WarmPebble");
        pebble.Transform.Position = new System.Numerics.Vector3(8f, 5f, 0f);
        var body = pebble.AddComponent<Engine.Physics.RigidBody>();
        body.ContinuousCollision = true;
        pebble.AddComponent<Engine.Physics.SphereCollider>().Radius = 0.1f;
        body.AddForce(new System.Numerics.Vector3(0f, -30f, 0f), Engine.Physics.ForceMode.VelocityChange);
        return pebble.Transform;
    }

    private static Engine.Animation.Animator BuildRig()
    {
        var root = new SceneObject("WarmRig");
        var parent = root.Transform;
        for (int i = 0; i < 6; i++)
        {
            var bone = new SceneObject("Bone" + i);
            bone.Transform.SetParent(parent, false);
            parent = bone.Transform;
        }
        var controller = new Engine.Animation.AnimatorController();
        controller.AddParameter("Wave", Engine.Animation.AnimatorControllerParameterType.Trigger).AddParameter("Speed", Engine.Animation.AnimatorControllerParameterType.Float);
        var idle = controller.AddState("Idle", Clip("idle", 1f, Engine.Animation.WrapMode.Loop));
        var wave = controller.AddState("Wave", Clip("wave", 0.3f, Engine.Animation.WrapMode.Once));
        idle.transitions.Add(new Engine.Animation.AnimatorStateTransition
        {
            destinationState = "Wave",
            duration = 0.1f,
            conditions = { new Engine.Animation.AnimatorCondition { parameter = "Wave", mode = Engine.Animation.AnimatorConditionMode.If } },
        });
        wave.transitions.Add(new Engine.Animation.AnimatorStateTransition { destinationState = "Idle", hasExitTime = true, exitTime = 1f, duration = 0.1f });
        var animator = root.AddComponent<Engine.Animation.Animator>();
        animator.runtimeAnimatorController = controller;
        return animator;
    }

    private static Engine.Animation.AnimationClip Clip(string name, float seconds, Engine.Animation.WrapMode wrap)
    {
        var clip = new Engine.Animation.AnimationClip(name) { wrapMode = wrap };
        string path = "";
        for (int i = 0; i < 6; i++)
        {
            path = i == 0 ? "Bone0" : path + "/Bone" + i;
            clip.SetCurve(path, Engine.Animation.ClipProperty.EulerX, new Engine.Animation.AnimationCurve(
                new Engine.Animation.Keyframe(0f, 0f), new Engine.Animation.Keyframe(seconds * 0.5f, 20f + i), new Engine.Animation.Keyframe(seconds, 0f)));
            clip.SetCurve(path, Engine.Animation.ClipProperty.EulerZ, Engine.Animation.AnimationCurve.Linear(0f, 0f, seconds, 10f));
        }
        clip.SetCurve("Bone0", Engine.Animation.ClipProperty.PositionY, Engine.Animation.AnimationCurve.EaseInOut(0f, 0f, seconds, 0.2f));
        return clip;
    }

    /// <summary>The assemblies whose optimised methods are prepared: the physics library, the engine and the game.</summary>
    internal static Assembly[] Assemblies() =>
        new[] { typeof(Jitter2.World).Assembly, typeof(World).Assembly, typeof(RaceWarmUp).Assembly };

    /// <summary>
    /// Prepares every fully optimised method of <see cref="Assemblies"/>, on a few workers at once; returns how many were
    /// prepared (listed in <paramref name="done"/> when given).
    /// </summary>
    internal static int PrepareAll(List<MethodInfo>? done = null)
    {
        var work = new List<(MethodInfo Method, Type[]? Arguments)>();
        int prepared = 0;
        try
        {
            var engine = typeof(World).Assembly;
            var physics = typeof(Jitter2.World).Assembly;
            var valueTypes = new List<Type>();
            foreach (var type in Types(engine))
                if (type.IsValueType && !type.IsEnum && !type.IsGenericTypeDefinition && !type.IsByRefLike) valueTypes.Add(type);
            foreach (var assembly in Assemblies())
                foreach (var type in Types(assembly))
                {
                    if (type.IsGenericTypeDefinition || type.IsInterface) continue;
                    foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly))
                    {
                        if (method.IsAbstract) continue;
                        bool optimised = (method.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) != 0;
                        if (optimised)
                        {
                            if (method.IsGenericMethodDefinition) AddInstantiations(method, valueTypes, false, work);
                            else work.Add((method, null));
                        }
                        // The physics library's generic code over the engine's value types is in no ahead-of-time image.
                        else if (method.IsGenericMethodDefinition && assembly == physics) AddInstantiations(method, valueTypes, true, work);
                    }
                }
            // The runtime's compiler runs on any number of threads: a few share the list, and the race's methods are
            // ready sooner after the menu is up.
            var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 4) };
            Parallel.ForEach(work, options, item =>
            {
                if (Prepare(item.Method, item.Arguments, done)) Interlocked.Increment(ref prepared);
            });
        }
        catch (Exception e)
        {
            // Only time is lost: the methods are compiled at their first call instead.
            Log.Warning("RaceWarmUp::PrepareAll stopped: " + (e is AggregateException { InnerException: { } inner } ? inner.Message : e.Message));
        }
        return prepared;
    }

    private static Type[] Types(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null).ToArray()!; }
    }

    private static bool Prepare(MethodInfo method, Type[]? arguments, List<MethodInfo>? done)
    {
        try
        {
            var target = arguments == null ? method : method.MakeGenericMethod(arguments);
            RuntimeHelpers.PrepareMethod(target.MethodHandle);
            if (done != null)
                lock (done) done.Add(target);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException or BadImageFormatException)
        {
            return false;
        }
    }

    /// <summary>
    /// Each generic parameter takes the fitting value types and one fitting reference type; every combination is
    /// added to <paramref name="work"/> (with <paramref name="engineTypeOnly"/> only those holding at least one of the engine's types).
    /// </summary>
    private static void AddInstantiations(MethodInfo method, List<Type> valueTypes, bool engineTypeOnly, List<(MethodInfo, Type[]?)> work)
    {
        var parameters = method.GetGenericArguments();
        var choices = new List<Type>[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            choices[i] = new List<Type>();
            foreach (var candidate in valueTypes)
                if (Fits(parameters[i], candidate)) choices[i].Add(candidate);
            var shared = SharedReference(parameters[i], method.DeclaringType!.Assembly);
            if (shared != null) choices[i].Add(shared);
            if (choices[i].Count == 0) return;
        }
        var arguments = new Type[parameters.Length];
        void Combine(int at)
        {
            if (at == parameters.Length)
            {
                if (engineTypeOnly && Array.TrueForAll(arguments, a => !a.IsValueType)) return;
                work.Add((method, (Type[])arguments.Clone()));
                return;
            }
            foreach (var choice in choices[at])
            {
                arguments[at] = choice;
                Combine(at + 1);
            }
        }
        Combine(0);
    }

    /// <summary>
    /// Whether a type fits a generic parameter that one of its library's own interfaces constrains (a support map,
    /// say): parameters bound only by the language's kinds (a struct, an unmanaged type) would take every value
    /// type of the engine, none of which the collision code instantiates them with.
    /// </summary>
    private static bool Fits(Type parameter, Type candidate)
    {
        var attributes = parameter.GenericParameterAttributes;
        if ((attributes & GenericParameterAttributes.ReferenceTypeConstraint) != 0 && candidate.IsValueType) return false;
        if ((attributes & GenericParameterAttributes.NotNullableValueTypeConstraint) != 0 && !candidate.IsValueType) return false;
        bool own = false;
        foreach (var constraint in parameter.GetGenericParameterConstraints())
        {
            if (constraint.ContainsGenericParameters || !constraint.IsAssignableFrom(candidate)) return false;
            own |= constraint.IsInterface && constraint.Assembly == parameter.DeclaringMethod?.DeclaringType?.Assembly;
        }
        return own;
    }

    /// <summary>A class of the method's own library that fits the parameter: shared code serves every reference type.</summary>
    private static Type? SharedReference(Type parameter, Assembly library)
    {
        if ((parameter.GenericParameterAttributes & GenericParameterAttributes.NotNullableValueTypeConstraint) != 0) return null;
        foreach (var type in Types(library))
            if (type.IsClass && !type.ContainsGenericParameters && Fits(parameter, type)) return type;
        return null;
    }
}
