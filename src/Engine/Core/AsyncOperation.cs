namespace Engine.Core;

/// <summary>Something that finishes on a later frame; a routine that yields it waits until it is done.</summary>
public class AsyncOperation
{
    private Action<AsyncOperation>? completed;

    public bool IsDone { get; private set; }

    /// <summary>0 to 1.</summary>
    public float Progress { get; protected internal set; }

    /// <summary>Higher runs first where operations queue (kept for callers that set it).</summary>
    public int Priority { get; set; }

    /// <summary>Raised once when done; subscribing after completion calls the handler at once.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else completed += value;
        }
        remove => completed -= value;
    }

    protected internal void Complete()
    {
        if (IsDone) return;
        Progress = 1f;
        IsDone = true;
        var handler = completed;
        completed = null;
        handler?.Invoke(this);
    }
}
