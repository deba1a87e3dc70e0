using Engine.Platform;

using Game.UIKitLegacy.QPGUIOld;

namespace Game.UIKitLegacy;

/// <summary>The finished event of a component tween: its listeners get the finishing tween.</summary>
[Serializable]
public sealed class ComponentTweenerEvent
{
    private readonly List<Action<ComponentTweener>> listeners = new();

    public int ListenerCount => listeners.Count;

    /// <summary>Adds a listener unless it is already there.</summary>
    public void AddListener(Action<ComponentTweener> listener)
    {
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    public void RemoveListener(Action<ComponentTweener> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Raises the event; a listener may remove itself or add others while it runs.</summary>
    public void Invoke(ComponentTweener tween)
    {
        for (int i = 0; i < listeners.Count; i++)
        {
            var listener = listeners[i];
            try { listener(tween); }
            catch (Exception e) { Log.Exception(e, "ComponentTweenerEvent::Invoke "); }
            if (i < listeners.Count && listeners[i] != listener) i--;
        }
    }
}
