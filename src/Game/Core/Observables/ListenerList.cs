namespace Game.Core.Observables;

/// <summary>
/// An immutable snapshot of listeners, swapped atomically on every change so that a raise in progress
/// keeps the list it read. A listener added twice is called twice; removing takes out its most recent
/// registration; removing one that is not registered does nothing. A change that undoes the one before it (a
/// widget's listener removed as it is disabled and added back as it is enabled again) takes back the snapshot
/// from before that change instead of making one.
/// </summary>
internal sealed class ListenerList<TDelegate> where TDelegate : Delegate
{
    private TDelegate[] items = Array.Empty<TDelegate>();

    // Writers take turns; readers read the snapshot without waiting.
    private readonly object changing = new();
    // The last change: the snapshots before and after it, its listener and whether it was an addition (at the end) or
    // a removal of the last entry. Only such a change is one the next can undo by taking back the earlier snapshot.
    private TDelegate[]? changedFrom, changedTo;
    private TDelegate? changedListener;
    private bool changeAdded;

    /// <summary>The listeners at this moment, in order of subscription.</summary>
    public TDelegate[] Snapshot => Volatile.Read(ref items);

    public bool IsEmpty => Snapshot.Length == 0;

    public void Add(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        lock (changing)
        {
            var current = items;
            TDelegate[] next;
            if (!changeAdded && changedTo == current && changedListener == listener) next = changedFrom!;
            else
            {
                next = new TDelegate[current.Length + 1];
                Array.Copy(current, next, current.Length);
                next[^1] = listener;
            }
            Changed(current, next, listener, true);
        }
    }

    public void Remove(TDelegate? listener)
    {
        if (listener == null) return;
        lock (changing)
        {
            var current = items;
            int at = Array.LastIndexOf(current, listener);
            if (at < 0) return;
            if (changeAdded && changedTo == current && changedListener == listener)
            {
                Changed(current, changedFrom!, listener, false);
                return;
            }
            var next = current.Length == 1 ? Array.Empty<TDelegate>() : new TDelegate[current.Length - 1];
            Array.Copy(current, 0, next, 0, at);
            Array.Copy(current, at + 1, next, at, current.Length - at - 1);
            if (at == current.Length - 1) Changed(current, next, listener, false);
            else
            {
                Volatile.Write(ref items, next);
                changedFrom = changedTo = null;
                changedListener = null;
            }
        }
    }

    private void Changed(TDelegate[] from, TDelegate[] to, TDelegate listener, bool added)
    {
        Volatile.Write(ref items, to);
        changedFrom = from;
        changedTo = to;
        changedListener = listener;
        changeAdded = added;
    }
}
