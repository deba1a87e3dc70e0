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

    /// <summary>
    /// For a caller on the main thread that cannot wait frames for it (a scene loaded at once): finishes the
    /// operation now where it can; false when it cannot finish before a later frame.
    /// </summary>
    internal virtual bool FinishNow() => IsDone;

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
