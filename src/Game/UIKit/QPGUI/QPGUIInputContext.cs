using Engine.Platform;
using Game.UIKit.QPGUI.UIInput;

namespace Game.UIKit.QPGUI;

/// <summary>
/// The inputs one owner listens to, with the canvas handler that decides whether it has the focus. Handles on
/// the same type and key share one tracked input.
/// </summary>
public sealed class QPGUIInputContext
{
    public sealed class TrackedInput
    {
        public QPGUIInputType type;
        public string key;
        public EventVariable<string, float> eventVariable;

        public TrackedInput(QPGUIInputType type, string key)
        {
            this.type = type;
            this.key = key;
            eventVariable = new EventVariable<string, float>(key, 0f);
        }
    }

    public readonly object source;
    public readonly QPCanvasEventSystemHandler? eventSystemHandler;
    private List<TrackedInput> trackedInputs = new();

    public QPGUIInputContext(object source, QPCanvasEventSystemHandler? eventSystemHandler)
    {
        this.source = source;
        this.eventSystemHandler = eventSystemHandler;
    }

    public IReadOnlyList<TrackedInput> TrackedInputs => trackedInputs;

    /// <summary>True without a handler; else whether its canvas is the showing one of greatest priority.</summary>
    public bool HasFocus() => eventSystemHandler == null || eventSystemHandler.IsHighestPriorityShowingHandler();

    public void RegisterForInput(QPGUIInputHandle handle)
    {
        if (string.IsNullOrEmpty(handle.key))
        {
            Log.Error("RegisterForInput: no key!");
            return;
        }
        var tracked = Find(handle.type, handle.key);
        if (tracked == null)
        {
            tracked = new TrackedInput(handle.type, handle.key);
            trackedInputs.Add(tracked);
        }
        tracked.eventVariable.AddListener(handle.Listener);
    }

    /// <summary>Removes the handle and with it the tracked input of its type and key (other handles on it stop hearing it).</summary>
    public void UnRegisterForInput(QPGUIInputHandle handle)
    {
        if (string.IsNullOrEmpty(handle.key))
        {
            Log.Error("UnRegisterForInput: no key!");
            return;
        }
        var tracked = Find(handle.type, handle.key);
        if (tracked == null) return;
        tracked.eventVariable.RemoveListener(handle.Listener);
        trackedInputs.Remove(tracked);
    }

    public void Dispose()
    {
        foreach (var tracked in trackedInputs) tracked.eventVariable.ClearBinds();
        trackedInputs = new List<TrackedInput>();
    }

    public void ResetInput()
    {
        for (int i = 0; i < trackedInputs.Count; i++) trackedInputs[i].eventVariable.Value = 0f;
    }

    public void HandleInput(Func<QPGUIInputType, string, float> query)
    {
        var list = trackedInputs;
        for (int i = 0; i < list.Count; i++) list[i].eventVariable.Value = query(list[i].type, list[i].key);
    }

    private TrackedInput? Find(QPGUIInputType type, string key)
    {
        for (int i = 0; i < trackedInputs.Count; i++)
            if (trackedInputs[i].type == type && trackedInputs[i].key == key) return trackedInputs[i];
        return null;
    }
}
