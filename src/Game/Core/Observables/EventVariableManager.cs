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
    private static readonly Lazy<EventVariableManager> Detached = new(() => new EventVariableManager(null));

    /// <summary>
    /// The running world's manager (drained each frame by that world), created by the first queued change;
    /// without a world, one that delivers every change at once.
    /// </summary>
    public static EventVariableManager instance =>
        World.CurrentOrNull is { } world ? world.Service(static w => new EventVariableManager(w)) : Detached.Value;

    /// <summary>The thread that created the manager.</summary>
    public readonly int mainThreadID;

    private readonly ConcurrentQueue<EventVariableBase> sideThreadEvents = new();
    // One queue per dispatch depth, kept from dispatch to dispatch: the first is where changes wait while no
    // dispatch runs, each deeper one takes the changes the listeners of the level above make.
    private readonly List<Queue<EventVariableBase>> levels = new() { new() };
    private Queue<EventVariableBase> currentPushingEventStack;
    private bool running;
    private readonly World? world;

    private EventVariableManager(World? world)
    {
        mainThreadID = Environment.CurrentManagedThreadId;
        this.world = world;
        currentPushingEventStack = levels[0];
        // The drain runs first in the frame's input phase.
        world?.AddSystem(new FrameHook(this), FramePhase.Input, int.MinValue);
    }

    /// <summary>Whether a dispatch is in progress.</summary>
    public bool IsRunning => running;

    /// <summary>Takes one change record: queued for the frame drain when made off the main thread, otherwise delivered now or after the delivery in progress.</summary>
    public void AddEvent(EventVariableBase eventVariableBase)
    {
        if (!IsMainThread())
        {
            sideThreadEvents.Enqueue(eventVariableBase);
            return;
        }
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
    public void TriggerEvents(Queue<EventVariableBase> events) => TriggerEvents(events, 1);

    private void TriggerEvents(Queue<EventVariableBase> events, int depth)
    {
        if (depth == levels.Count) levels.Add(new Queue<EventVariableBase>());
        var deeper = levels[depth];
        currentPushingEventStack = deeper;
        while (events.Count > 0)
        {
            var record = events.Dequeue();
            try { record.Trigger(); }
            catch (Exception e) { Log.Exception(e, "EventVariableManager::TriggerEvents exception! "); }
            record.Delivered();
            if (deeper.Count > 0)
            {
                TriggerEvents(deeper, depth + 1);
                currentPushingEventStack = deeper;
            }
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
        try { TriggerEvents(levels[0], 1); }
        finally
        {
            running = false;
            currentPushingEventStack = levels[0];
        }
    }

    // Without a world there is no frame drain to wait for, so every caller counts as the main thread.
    private bool IsMainThread() => world == null || World.IsMainThread;

    private sealed class FrameHook : IFrameSystem
    {
        private readonly EventVariableManager manager;
        public FrameHook(EventVariableManager manager) => this.manager = manager;
        public void Run(FramePhase phase) => manager.OnFrame();
    }
}
