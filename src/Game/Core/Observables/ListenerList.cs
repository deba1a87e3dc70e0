namespace Game.Core.Observables;

/// <summary>
/// An immutable snapshot of listeners, swapped atomically on every change so that a raise in progress
/// keeps the list it read. A listener added twice is called twice; removing takes out its most recent
/// registration; removing one that is not registered does nothing.
/// </summary>
internal sealed class ListenerList<TDelegate> where TDelegate : Delegate
{
    private TDelegate[] items = Array.Empty<TDelegate>();

    /// <summary>The listeners at this moment, in order of subscription.</summary>
    public TDelegate[] Snapshot => Volatile.Read(ref items);

    public bool IsEmpty => Snapshot.Length == 0;

    public void Add(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        while (true)
        {
            var current = Snapshot;
            var next = new TDelegate[current.Length + 1];
            Array.Copy(current, next, current.Length);
            next[^1] = listener;
            if (Interlocked.CompareExchange(ref items, next, current) == current) return;
        }
    }

    public void Remove(TDelegate? listener)
    {
        if (listener == null) return;
        while (true)
        {
            var current = Snapshot;
            int at = Array.LastIndexOf(current, listener);
            if (at < 0) return;
            var next = new TDelegate[current.Length - 1];
            Array.Copy(current, 0, next, 0, at);
            Array.Copy(current, at + 1, next, at, current.Length - at - 1);
            if (Interlocked.CompareExchange(ref items, next, current) == current) return;
        }
    }
}
