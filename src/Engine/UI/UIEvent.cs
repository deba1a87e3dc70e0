/*
 * Keeps callbacks for UI code to raise, in one form without an argument and one that passes a
 * value; each walks its own live list by index, so a callback may add or remove listeners during a
 * raise.
 */
using Engine.Platform;

namespace Engine.UI;

/// <summary>A list of callbacks raised in order; a failing callback is logged and the rest still run.</summary>
[Serializable]
public sealed class UIEvent
{
    private readonly List<Action> listeners = new();

    public void AddListener(Action listener) => listeners.Add(listener);
    /// <summary>
    /// Takes out the first entry with an equal target and method, so a listener added twice still
    /// runs once per raise.
    /// </summary>
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    public void Invoke()
    {
        // Count is read again at each step, so a listener added during the raise runs in this same
        // pass; a foreach would throw there.
        for (int i = 0; i < listeners.Count; i++)
        {
            try { listeners[i](); }
            catch (Exception e) { Log.Exception(e, "UIEvent::Invoke "); }
        }
    }
}

/// <summary>A list of callbacks with one argument.</summary>
[Serializable]
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    public void AddListener(Action<T> listener) => listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    public void Invoke(T value)
    {
        for (int i = 0; i < listeners.Count; i++)
        {
            // The try sits inside the loop so that an exception ends only this listener's call.
            try { listeners[i](value); }
            catch (Exception e) { Log.Exception(e, "UIEvent::Invoke "); }
        }
    }
}
