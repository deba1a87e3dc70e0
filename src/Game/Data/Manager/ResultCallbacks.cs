using Engine.Platform;

namespace Game.Data.Manager;

/// <summary>The callbacks waiting for one job's result; each runs once, a throwing one does not stop the rest.</summary>
internal sealed class ResultCallbacks
{
    private readonly List<Action<bool>> waiting = new();

    public void Add(Action<bool>? callback)
    {
        if (callback != null) waiting.Add(callback);
    }

    public void Call(bool result)
    {
        var snapshot = waiting.ToArray();
        waiting.Clear();
        foreach (var callback in snapshot)
        {
            try { callback(result); }
            catch (Exception e) { Log.Exception(e, "DataManager callback exception! "); }
        }
    }
}
