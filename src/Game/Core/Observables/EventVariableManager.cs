using System.Collections.Concurrent;
using Engine.Core;
using Engine.Platform;

namespace Game.Core.Observables;

/// <summary>
/// The one dispatcher of observable-value changes. On the main thread a change is delivered at once
/// when no delivery runs; a change made during a delivery waits until the listeners of the change in
/// progress have returned, and is then delivered before the next older change (depth-first, in the order
/// made, never re-entrantly). A change made on another thread waits for the per-frame drain.
/// </summary>
public sealed class EventVariableManager
{
    private static readonly Lazy<EventVariableManager> Created = new(() => new EventVariableManager());

    /// <summary>The process-wide manager, created by the first queued change.</summary>
    public static EventVariableManager instance => Created.Value;

    /// <summary>The thread that created the manager.</summary>
    public readonly int mainThreadID;

    private readonly ConcurrentQueue<EventVariableBase> sideThreadEvents = new();
    private Queue<EventVariableBase> currentPushingEventStack = new();
    private bool running;
    private World? hookedWorld;

    private EventVariableManager()
    {
        mainThreadID = Environment.CurrentManagedThreadId;
    }

    /// <summary>Whether a dispatch is in progress.</summary>
    public bool IsRunning => running;

    /// <summary>Takes one change record: queued for the frame drain when made off the main thread, otherwise delivered now or after the delivery in progress.</summary>
    public void AddEvent(EventVariableBase eventVariableBase)
    {
        if (!IsMainThread())
        {
            sideThreadEvents.Enqueue(eventVariableBase);
            RequestFrameHook();
            return;
        }
        HookFrame();
        currentPushingEventStack.Enqueue(eventVariableBase);
        if (running) return;
        Dispatch();
    }

    /// <summary>When no dispatch runs, dispatches the pending changes.</summary>
    public void TriggerEvents()
    {
        if (running) return;
        Dispatch();
    }

    /// <summary>One dispatch level: each record in order, and right after it the changes its listeners made (one level deeper).</summary>
    public void TriggerEvents(Queue<EventVariableBase> events)
    {
        currentPushingEventStack = new Queue<EventVariableBase>();
        while (events.Count > 0)
        {
            var record = events.Dequeue();
            try { record.Trigger(); }
            catch (Exception e) { Log.Exception(e, "EventVariableManager::TriggerEvents exception! "); }
            if (currentPushingEventStack.Count > 0) TriggerEvents(currentPushingEventStack);
        }
    }

    /// <summary>The per-frame drain on the main thread: moves the changes made on other threads into the dispatch, oldest first.</summary>
    public void OnFrame()
    {
        while (sideThreadEvents.TryDequeue(out var record))
            AddEvent(record);
    }

    private void Dispatch()
    {
        running = true;
        try { TriggerEvents(currentPushingEventStack); }
        finally { running = false; }
    }

    // Without a running engine world there is no frame drain to wait for, so every caller counts as the main thread.
    private static bool IsMainThread() => !World.HasCurrent || World.IsMainThread;

    // The drain runs as a frame system of the current engine world, first in the frame's input phase.
    private void HookFrame()
    {
        if (!World.HasCurrent) return;
        var world = World.Current;
        if (ReferenceEquals(hookedWorld, world)) return;
        hookedWorld = world;
        world.AddSystem(new FrameHook(this), FramePhase.Input, int.MinValue);
    }

    private void RequestFrameHook()
    {
        if (!World.HasCurrent) return;
        var world = World.Current;
        if (!ReferenceEquals(Volatile.Read(ref hookedWorld), world)) world.Post(HookFrame);
    }

    private sealed class FrameHook : IFrameSystem
    {
        private readonly EventVariableManager manager;
        public FrameHook(EventVariableManager manager) => this.manager = manager;
        public void Run(FramePhase phase) => manager.OnFrame();
    }
}
