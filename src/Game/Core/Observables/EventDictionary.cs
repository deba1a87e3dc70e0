namespace Game.Core.Observables;

/// <summary>
/// A map that calls its listeners synchronously after each entry added or removed, and after a present
/// key received a new value through the indexer. Changes through the plain map view raise nothing.
/// </summary>
public class EventDictionary<TKey, TValue> : Dictionary<TKey, TValue> where TKey : notnull
{
    public delegate void DictionaryEvent(TKey key, TValue value);

    private readonly ListenerList<DictionaryEvent> addListeners = new();
    private readonly ListenerList<DictionaryEvent> removeListeners = new();

    public event DictionaryEvent onAdd
    {
        add => addListeners.Add(value);
        remove => addListeners.Remove(value);
    }

    public event DictionaryEvent onRemove
    {
        add => removeListeners.Add(value);
        remove => removeListeners.Remove(value);
    }

    public void TriggerOnAdd(TKey key, TValue value)
    {
        foreach (var listener in addListeners.Snapshot) listener(key, value);
    }

    public void TriggerOnRemove(TKey key, TValue value)
    {
        foreach (var listener in removeListeners.Snapshot) listener(key, value);
    }

    /// <summary>Adds the entry (a present key fails before any change), then raises <see cref="onAdd"/>.</summary>
    public new void Add(TKey key, TValue value)
    {
        base.Add(key, value);
        TriggerOnAdd(key, value);
    }

    /// <summary>Removes a present key and raises <see cref="onRemove"/> with the value it held; a missing key does nothing.</summary>
    public new void Remove(TKey key)
    {
        if (base.Remove(key, out var old)) TriggerOnRemove(key, old);
    }

    /// <summary>Reading is the map's lookup; writing raises <see cref="onAdd"/> only when it replaced the value of a present key.</summary>
    public new TValue this[TKey key]
    {
        get => base[key];
        set
        {
            bool present = ContainsKey(key);
            base[key] = value;
            if (present) TriggerOnAdd(key, value);
        }
    }

    public new void Clear()
    {
        var removed = new KeyValuePair<TKey, TValue>[Count];
        ((ICollection<KeyValuePair<TKey, TValue>>)this).CopyTo(removed, 0);
        base.Clear();
        foreach (var entry in removed) TriggerOnRemove(entry.Key, entry.Value);
    }
}
