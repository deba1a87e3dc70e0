namespace Game.Core.Observables;

/// <summary>
/// A list that calls its listeners synchronously after each item that entered or left it, once the list
/// has changed completely. Only the operations below raise; writes by index, sorting and changes through
/// the plain list view raise nothing.
/// </summary>
public class EventList<T> : List<T>
{
    public delegate void ListEvent(T item);

    private readonly ListenerList<ListEvent> addListeners = new();
    private readonly ListenerList<ListEvent> removeListeners = new();

    public event ListEvent onAdd
    {
        add => addListeners.Add(value);
        remove => addListeners.Remove(value);
    }

    public event ListEvent onRemove
    {
        add => removeListeners.Add(value);
        remove => removeListeners.Remove(value);
    }

    public void TriggerOnAdd(T item)
    {
        foreach (var listener in addListeners.Snapshot) listener(item);
    }

    public void TriggerOnRemove(T item)
    {
        foreach (var listener in removeListeners.Snapshot) listener(item);
    }

    public new void Add(T item)
    {
        base.Add(item);
        TriggerOnAdd(item);
    }

    public new void Insert(int index, T item)
    {
        base.Insert(index, item);
        TriggerOnAdd(item);
    }

    /// <summary>Appends all elements, then raises <see cref="onAdd"/> for each, enumerating the collection a second time.</summary>
    public new void AddRange(IEnumerable<T> collection)
    {
        base.AddRange(collection);
        foreach (var item in collection) TriggerOnAdd(item);
    }

    public new void InsertRange(int index, IEnumerable<T> collection)
    {
        base.InsertRange(index, collection);
        foreach (var item in collection) TriggerOnAdd(item);
    }

    /// <summary>Removes the first occurrence; raises only when one was removed.</summary>
    public new bool Remove(T item)
    {
        if (!base.Remove(item)) return false;
        TriggerOnRemove(item);
        return true;
    }

    public new void RemoveAt(int index)
    {
        var item = this[index];
        base.RemoveAt(index);
        TriggerOnRemove(item);
    }

    public new void RemoveRange(int index, int count)
    {
        var removed = GetRange(index, count);
        base.RemoveRange(index, count);
        foreach (var item in removed) TriggerOnRemove(item);
    }

    /// <summary>Removes every item the predicate matches (asked once per item, in order), keeping the order of the rest; raises for each removed item in its former order.</summary>
    public new int RemoveAll(Predicate<T> match)
    {
        int count = Count;
        var matched = new bool[count];
        int removedCount = 0;
        for (int i = 0; i < count; i++)
        {
            if (!match(this[i])) continue;
            matched[i] = true;
            removedCount++;
        }
        if (removedCount == 0) return 0;

        var removed = new T[removedCount];
        int write = 0, taken = 0;
        for (int read = 0; read < count; read++)
        {
            if (matched[read]) removed[taken++] = this[read];
            else this[write++] = this[read];
        }
        base.RemoveRange(write, count - write);
        foreach (var item in removed) TriggerOnRemove(item);
        return removedCount;
    }

    /// <summary>Removes every item, then raises <see cref="onRemove"/> for each in list order.</summary>
    public new void Clear()
    {
        var removed = ToArray();
        base.Clear();
        foreach (var item in removed) TriggerOnRemove(item);
    }
}
