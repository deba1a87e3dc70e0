using Engine.Core;

namespace Game.UIKit.QPGUI.UIInput;

/// <summary>
/// The world's FIFO of the kit's value changes. A change raised while the queue drains is delivered after
/// the current one, in the same drain. A listener that throws is logged (to the engine's log, whatever the kit's
/// level) and the drain goes on with the next change.
/// </summary>
public sealed class EventVariableManager
{
    private Queue<EventVariablePropertyBase> events = new();
    private bool running;

    /// <summary>The calling world's queue, made on first use; outside any world one that nothing keeps.</summary>
    public static EventVariableManager GetInstance() => World.CurrentOrNull is { } world ? world.Service<EventVariableManager>() : new EventVariableManager();

    public int PendingCount => events.Count;

    public void AddEvent(EventVariablePropertyBase record)
    {
        events.Enqueue(record);
        if (running) return;
        TriggerEvents();
    }

    /// <summary>Delivers the queued changes until the queue is empty (nothing while a drain is running).</summary>
    public void TriggerEvents()
    {
        if (running) return;
        running = true;
        try
        {
            while (events.TryDequeue(out var record))
            {
                try { record.Trigger(); }
                catch (Exception e) { Engine.Platform.Log.Exception(e, "EventVariableManager::TriggerEvents "); }
            }
        }
        finally { running = false; }
    }

    /// <summary>Drops the pending changes and ends a drain that was cut short.</summary>
    public static void ForceReset()
    {
        var manager = GetInstance();
        manager.running = false;
        manager.events = new Queue<EventVariablePropertyBase>();
    }
}
