using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Core;

/// <summary>A phase of the frame at which an engine system runs.</summary>
public enum FramePhase
{
    /// <summary>Before any callback: input, UI event dispatch.</summary>
    Input = 0,
    /// <summary>After all <c>OnLateFrame</c> calls: animation, IK, particles, UI layout.</summary>
    AfterLateFrame = 1,
    /// <summary>Drawing.</summary>
    Render = 2,
    /// <summary>After end-of-frame routines: screen capture.</summary>
    EndOfFrame = 3,
}

/// <summary>An engine system called once a frame at its phase.</summary>
public interface IFrameSystem
{
    void Run(FramePhase phase);
}

/// <summary>The physics simulation, stepped after all <c>OnPhysicsStep</c> calls of each fixed step.</summary>
public interface IPhysicsSystem
{
    /// <summary>Simulates one step and delivers the trigger and contact callbacks of that step.</summary>
    void Step(float deltaTime);
}

/// <summary>
/// The engine's whole state: scenes, objects, callback lists, time, routines and the services that hold
/// everything else (<see cref="Service{T}()"/>). One world is current; a host makes a new one per run
/// (tests make one per test).
/// </summary>
public sealed partial class World
{
    // The current world flows with the caller (across awaits, tasks and the worker jobs that carry it), so
    // worlds run side by side on different threads each see their own. While a world runs its frame, the
    // frame's thread answers it from a thread-local slot: the hot path reads no execution context.
    private static class Flowing { public static readonly AsyncLocal<World?> Value = new(); }
    private static class Framing { [ThreadStatic] public static World? Value; }

    private int mainThreadId = -1;

    public static World Current
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Framing.Value ?? FlowingOrThrow();
    }

    public static bool HasCurrent => CurrentOrNull != null;

    /// <summary>
    /// The current world, or null where there is none: one look-up where a caller would ask <see cref="HasCurrent"/>
    /// and then <see cref="Current"/> (each reads the thread's slot).
    /// </summary>
    public static World? CurrentOrNull
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Framing.Value ?? Flowing.Value.Value;
    }

    // While one world is alive in the process (made and not shut down), it is the current world of every thread that
    // has one: the time facade, read by many components each frame, takes its clock from here without the
    // thread-local look-up. A second world switches this off until all but one have ended (or were collected
    // without an end: such a world is current nowhere).
    private static readonly object aliveGate = new();
    private static readonly List<WeakReference<World>> alive = new();
    private static TimeState? soleTime;
    private bool ended;

    /// <summary>Drops ended and collected worlds from the alive list and sets the shortcut; under <see cref="aliveGate"/>.</summary>
    private static void RecountAlive()
    {
        alive.RemoveAll(static w => !w.TryGetTarget(out var world) || world.ended);
        World? sole = null;
        if (alive.Count == 1) alive[0].TryGetTarget(out sole);
        Volatile.Write(ref soleTime, sole?.TimeState);
    }

    /// <summary>The clock of the one world alive in the process, or null while there are none or several.</summary>
    internal static TimeState? SoleTime
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Volatile.Read(ref soleTime);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static World FlowingOrThrow() => Flowing.Value.Value ?? throw new InvalidOperationException("No engine world is running");

    internal readonly GameRandom.State RandomState = new();
    internal readonly Platform.Screen.State ScreenState = new();

    internal readonly TimeState TimeState = new();
    internal readonly RoutineScheduler Routines;
    internal readonly List<Scene> scenes = new();
    internal Scene? activeScene;
    internal readonly Scene keepScene = new("KeepAcrossLoads", -1) { IsLoaded = true };
    private Scene? buildingScene;
    private int deferDepth;
    private readonly List<Component> deferred = new();

    private readonly CallbackList frameList = new(), lateList = new(), physicsList = new();
    private readonly List<Component> startQueue = new();
    private readonly List<Component> startBatch = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly List<SceneObject> destroyBatch = new();
    private readonly List<Component> componentDestroyBatch = new();
    private readonly List<(float Time, SceneObject? Obj, Component? Comp)> delayedDestroys = new();
    private readonly ConcurrentQueue<Action> mainThreadQueue = new();
    // Each system with its Run bound once: the frame calls the systems' many types through their delegates, which
    // costs no interface dispatch.
    private readonly List<(int Order, IFrameSystem System, Action<FramePhase> Run)>[] systems = { new(), new(), new(), new() };
    private readonly Queue<SceneOperation> sceneOps = new();

    internal Action<Scene, LoadSceneMode>? sceneLoaded;
    internal Action<Scene>? sceneUnloaded;
    internal Action<Scene?, Scene>? activeSceneChanged;

    public World()
    {
        Routines = new RoutineScheduler(this);
        lock (aliveGate)
        {
            alive.Add(new WeakReference<World>(this));
            RecountAlive();
        }
    }

    /// <summary>Makes this world the current one of the caller (and what it starts) and the calling thread its main thread.</summary>
    public void Activate()
    {
        Flowing.Value.Value = this;
        if (Framing.Value != null) Framing.Value = this;
        mainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>
    /// Runs <paramref name="work"/> on the calling thread with this world current (what the static facades reach
    /// is this world's), and the world current before it current again afterwards.
    /// </summary>
    public void RunAsCurrent(Action work)
    {
        var flowing = Flowing.Value.Value;
        var framing = Framing.Value;
        Flowing.Value.Value = this;
        if (framing != null) Framing.Value = this;
        try
        {
            work();
        }
        finally
        {
            Flowing.Value.Value = flowing;
            if (framing != null) Framing.Value = framing;
        }
    }

    /// <summary>Makes this world current for a job on a worker thread (whose thread stays the world's main thread).</summary>
    internal void Enter()
    {
        Flowing.Value.Value = this;
        if (Framing.Value != null) Framing.Value = this;
    }

    /// <summary>
    /// Ends this world: every object is marked dead without callbacks (so references kept elsewhere read
    /// as gone), its services are disposed and it stops being current.
    /// </summary>
    public void Shutdown()
    {
        lock (aliveGate)
        {
            if (!ended)
            {
                ended = true;
                RecountAlive();
            }
        }
        foreach (var scene in AllScenes())
            foreach (var root in scene.roots)
                MarkDeadSilently(root);
        if (building != null)
            foreach (var root in building.Scene.roots)
                MarkDeadSilently(root);
        building = null;
        DisposeServices();
        if (Flowing.Value.Value == this) Flowing.Value.Value = null;
        if (Framing.Value == this) Framing.Value = null;
    }

    private static void MarkDeadSilently(SceneObject obj)
    {
        obj.alive = false;
        foreach (var child in obj.transform.children) MarkDeadSilently(child.owner);
    }

    /// <summary>Whether the calling thread is the main thread of the current world (the one that last activated it).</summary>
    public static bool IsMainThread
    {
        get
        {
            var world = CurrentOrNull;
            return world != null && Environment.CurrentManagedThreadId == world.mainThreadId;
        }
    }

    /// <summary>The physics simulation (also reachable as a service under its own type).</summary>
    public IPhysicsSystem? Physics
    {
        get => physics;
        set
        {
            if (physics != null) RemoveServiceOfType(physics.GetType(), physics);
            physics = value;
            if (value != null) AddServiceOfType(value.GetType(), value);
        }
    }

    private IPhysicsSystem? physics;

    /// <summary>
    /// Raised on the main thread when the physics simulation fails during a fixed step (the fault is logged
    /// first); the frame goes on, and the owner of what is simulated decides how to end it.
    /// </summary>
    public event Action<Exception>? PhysicsFaulted { add => physicsFaulted += value; remove => physicsFaulted -= value; }
    private Action<Exception>? physicsFaulted;
    private int physicsFaultRepeats;

    public int TargetFrameRate
    {
        get => TimeState.targetFrameRate;
        set => TimeState.targetFrameRate = value;
    }

    /// <summary>Set when the program has been asked to quit.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>
    /// Whether frames run their drawing phase. A host that steps through a stretch of frames it does not need
    /// to show switches it off; everything else of the frame runs as always.
    /// </summary>
    public bool RenderEnabled { get; set; } = true;

    /// <summary>Runs <paramref name="system"/> each frame at its phase; it is also a service under its own type.</summary>
    public void AddSystem(IFrameSystem system, FramePhase phase, int order = 0)
    {
        var list = systems[(int)phase];
        list.Add((order, system, system.Run));
        list.Sort((a, b) => a.Order.CompareTo(b.Order));
        if (!HasServiceOfType(system.GetType())) AddServiceOfType(system.GetType(), system);
    }

    public void RemoveSystem(IFrameSystem system)
    {
        foreach (var list in systems) list.RemoveAll(s => s.System == system);
        RemoveServiceOfType(system.GetType(), system);
    }

    /// <summary>The system (or service) of exactly this type, or null.</summary>
    public T? GetSystem<T>() where T : class => GetService<T>();

    /// <summary>Runs an action on the main thread at the start of the next frame (safe from any thread).</summary>
    public void Post(Action action) => mainThreadQueue.Enqueue(action);

    // ---- the frame -------------------------------------------------------------------------------

    /// <summary>Runs one frame that took <paramref name="realDelta"/> seconds of real time.</summary>
    public void Frame(float realDelta)
    {
        var outer = Framing.Value;
        Framing.Value = this;
        try { RunFrame(realDelta); }
        finally { Framing.Value = outer; }
    }

    private void RunFrame(float realDelta)
    {
        var t = TimeState;
        t.frameCount++;
        t.unscaledDeltaTime = realDelta;
        t.unscaledTime += realDelta;
        t.deltaTime = MathF.Min(realDelta, t.maximumDeltaTime) * t.timeScale;
        t.currentDelta = t.deltaTime;
        t.time += t.deltaTime;

        DrainMainThreadQueue();
        RunSystems(FramePhase.Input);
        AdvanceSceneOperations();
        RunStartQueue();

        // Fixed steps: game time catches up in steps of the fixed delta.
        t.accumulator += t.deltaTime;
        int guard = 0;
        while (t.accumulator >= t.fixedDeltaTime && t.fixedDeltaTime > 0f && guard++ < 200)
        {
            t.accumulator -= t.fixedDeltaTime;
            FixedStep();
        }
        if (guard >= 200) t.accumulator = 0f;

        RunStartQueue();
        RunFrameCallbacks<FrameCall>(frameList);
        Routines.RunFrame();
        RunFrameCallbacks<LateFrameCall>(lateList);
        RunSystems(FramePhase.AfterLateFrame);
        if (RenderEnabled) RunSystems(FramePhase.Render);
        Routines.RunEndOfFrame();
        RunSystems(FramePhase.EndOfFrame);
        EndFrame();
    }

    private void FixedStep()
    {
        var t = TimeState;
        t.inFixedStep = true;
        t.currentDelta = t.fixedDeltaTime;
        t.fixedTime += t.fixedDeltaTime;
        try
        {
            RunStartQueue();
            RunFrameCallbacks<PhysicsStepCall>(physicsList);
            StepPhysics(t.fixedDeltaTime);
            Routines.RunPhysicsStep();
        }
        finally
        {
            t.inFixedStep = false;
            t.currentDelta = t.deltaTime;
        }
    }

    private void StepPhysics(float delta)
    {
        var simulation = physics;
        if (simulation == null) return;
        try
        {
            simulation.Step(delta);
            physicsFaultRepeats = 0;
        }
        catch (Exception e)
        {
            // The first fault of a run of failing steps with its stack, the repeats in one line each.
            if (physicsFaultRepeats++ == 0) Platform.Log.Exception(e, "World::FixedStep the physics step failed ");
            else Platform.Log.Error("World::FixedStep the physics step failed again: " + e.GetType().Name + ": " + e.Message);
            var handlers = physicsFaulted;
            if (handlers == null) return;
            try { handlers(e); }
            catch (Exception inner) { Platform.Log.Exception(inner, "World::FixedStep a handler of the physics fault failed "); }
        }
    }

    private void RunSystems(FramePhase phase)
    {
        var list = systems[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].Run(phase); }
            catch (Exception e) { Platform.Log.Exception(e, $"World::RunSystems {list[i].System.GetType().Name} "); }
        }
    }

    private interface ICallbackCall { void Call(Component c); }
    private struct FrameCall : ICallbackCall { public readonly void Call(Component c) => c.OnFrame(); }
    private struct LateFrameCall : ICallbackCall { public readonly void Call(Component c) => c.OnLateFrame(); }
    private struct PhysicsStepCall : ICallbackCall { public readonly void Call(Component c) => c.OnPhysicsStep(); }

    /// <summary>
    /// Calls one callback on every started component of the list, in order. A callback that throws is logged and
    /// the pass goes on with the next component.
    /// </summary>
    private static void RunFrameCallbacks<TCall>(CallbackList list) where TCall : struct, ICallbackCall
    {
        int count = list.Count;
        int next = 0;
        while (next < count)
        {
            try
            {
                RunCallbacks<TCall>(list, next, count);
                return;
            }
            catch (Exception e)
            {
                var c = list[list.Running];
                Platform.Log.Exception(e, $"{c?.GetType().Name} callback ");
            }
            next = list.Running + 1;
        }
    }

    // The loop holds no exception region, so its locals stay in registers; the slot running is kept for the handler.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RunCallbacks<TCall>(CallbackList list, int from, int count) where TCall : struct, ICallbackCall
    {
        // A native-sized index: the slot addresses take no sign extension.
        for (nint i = from; i < count; i++)
        {
            // Read again each time round: a callback may have grown the array.
            ref Component slots = ref list.Slots;
            // Components lie scattered on the heap: fetch a few ahead while this one runs (past the end: vacant slots).
            CallbackList.Prefetch(ref Unsafe.Add(ref slots, i + CallbackList.Lookahead));
            // A vacant slot never started.
            var c = Unsafe.Add(ref slots, i);
            if (!c.startedFlag) continue;
            list.Running = (int)i;
            default(TCall).Call(c);
        }
    }

    private void DrainMainThreadQueue()
    {
        // Most frames find it empty: that test reads one segment, the count takes a snapshot of all of them.
        if (mainThreadQueue.IsEmpty) return;
        int budget = mainThreadQueue.Count;
        while (budget-- > 0 && mainThreadQueue.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception e) { Platform.Log.Exception(e, "World::MainThread "); }
        }
    }

    private void RunStartQueue()
    {
        while (startQueue.Count > 0)
        {
            startBatch.AddRange(CollectionsMarshal.AsSpan(startQueue));
            startQueue.Clear();
            foreach (var c in startBatch)
            {
                if (c.startedFlag || !c.liveEnabled || !c.IsAlive) continue;
                c.startedFlag = true;
                Invoke(c, static x => x.OnStarted());
                if ((c.callbacks & CallbackSet.SceneStart) != 0 && c.IsActiveAndEnabled)
                {
                    IEnumeratorHolder holder = default;
                    try { holder.Value = c.OnSceneStart(); }
                    catch (Exception e) { Platform.Log.Exception(e, $"{c.GetType().Name}::OnSceneStart "); }
                    if (holder.Value != null) Routines.Start(c, holder.Value);
                }
            }
            startBatch.Clear();
        }
    }

    private struct IEnumeratorHolder { public System.Collections.IEnumerator? Value; }

    private void EndFrame()
    {
        var now = TimeState.time;
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (when, obj, comp) = delayedDestroys[i];
            if (now < when) continue;
            delayedDestroys.RemoveAt(i);
            if (obj != null) Destroy(obj, 0f);
            else if (comp != null) DestroyComponent(comp, 0f);
        }

        // Callbacks of what is destroyed may destroy more: each round takes the queues' contents into reused batches.
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            if (componentDestroyQueue.Count > 0)
            {
                componentDestroyBatch.AddRange(CollectionsMarshal.AsSpan(componentDestroyQueue));
                componentDestroyQueue.Clear();
                try { foreach (var c in componentDestroyBatch) FinishComponentDestroy(c); }
                finally { componentDestroyBatch.Clear(); }
            }
            if (destroyQueue.Count > 0)
            {
                destroyBatch.AddRange(CollectionsMarshal.AsSpan(destroyQueue));
                destroyQueue.Clear();
                try { foreach (var o in destroyBatch) FinishDestroy(o); }
                finally { destroyBatch.Clear(); }
            }
        }

        frameList.Compact(static (c, slot) => c.frameSlot = slot);
        lateList.Compact(static (c, slot) => c.lateSlot = slot);
        physicsList.Compact(static (c, slot) => c.physicsSlot = slot);
        Routines.Compact();
        frameEnded?.Invoke();
    }

    /// <summary>Raised at the very end of each frame (preferences flush on it).</summary>
    public event Action? FrameEnded { add => frameEnded += value; remove => frameEnded -= value; }
    private Action? frameEnded;

    internal static void Invoke(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { Platform.Log.Exception(e, $"{c.GetType().Name} callback "); }
    }

    // ---- application events ----------------------------------------------------------------------

    /// <summary>Tells every component that the program's focus changed.</summary>
    public void SendFocusChanged(bool focus) => Broadcast(CallbackSet.Focus, c => c.OnFocusChanged(focus));

    public void SendSuspendChanged(bool suspended) => Broadcast(CallbackSet.Suspend, c => c.OnSuspendChanged(suspended));

    /// <summary>Asks the host to stop after this frame; every component gets <c>OnQuitting</c> first.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Broadcast(CallbackSet.Quitting, c => c.OnQuitting());
    }

    private void Broadcast(CallbackSet flag, Action<Component> call)
    {
        var targets = new List<Component>();
        foreach (var scene in AllScenes())
            foreach (var root in scene.roots.ToArray())
                CollectLive(root, flag, targets);
        foreach (var c in targets)
            if (c.IsActiveAndEnabled) Invoke(c, call);
    }

    private static void CollectLive(SceneObject obj, CallbackSet flag, List<Component> targets)
    {
        foreach (var c in obj.components)
            if ((c.callbacks & flag) != 0 && c.liveEnabled) targets.Add(c);
        foreach (var child in obj.transform.children)
            CollectLive(child.owner, flag, targets);
    }

    internal IEnumerable<Scene> AllScenes()
    {
        foreach (var scene in scenes) yield return scene;
        yield return keepScene;
    }
}
