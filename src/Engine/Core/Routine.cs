using System.Collections;

namespace Engine.Core;

/// <summary>
/// A frame-stepped routine: an iterator that yields what it waits on (null for the next frame,
/// <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForEndOfFrame"/>,
/// <see cref="WaitForPhysicsStep"/>, a <see cref="KeepWaitingInstruction"/>, an <see cref="AsyncOperation"/>,
/// another routine, a nested iterator, or <see cref="WorkerThread.ToBackground"/>).
/// </summary>
public sealed class Routine
{
    // The iterator running and those it is nested in; a struct field, so a routine that nests none allocates no stack.
    internal RoutineStack stack;
    internal WaitKind kind;
    internal double until;
    internal int readyFrame;
    internal object? waitOn;
    internal bool inList;
    internal int listIndex;
    // How many end-of-frame and physics-step lists hold it: an entry they hold is not started again.
    internal int queued;
    // Counts the runs of a reused entry; a routine waiting on this one keeps the run it waits for.
    internal int run;
    internal int waitRun;
    // The routine's reusable trip to a worker, made on its first one.
    internal RoutineScheduler.BackgroundHop? hop;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    // An entry with no run yet (null: the waiting list's stand-in for an entry started again from its slot).
    internal Routine(Component? owner)
    {
        Owner = owner!;
        kind = WaitKind.Finished;
    }

    /// <summary>The component that started the routine; it stops when that object is deactivated or destroyed.</summary>
    public Component Owner { get; }

    public bool IsRunning => kind != WaitKind.Finished;
    public bool IsFinished => kind == WaitKind.Finished;

    /// <summary>Stops the routine; it never resumes.</summary>
    public void Stop()
    {
        if (kind == WaitKind.Finished) return;
        kind = WaitKind.Finished;
        Owner.routineCount--;
        Owner.owner.world.Routines.ListChanged();
    }
}

/// <summary>
/// A routine's iterators, innermost on top, with the same members as a stack: the top one is held in place and only
/// the ones below it (a routine running a nested iterator) go to a stack, made on the first nesting.
/// </summary>
internal struct RoutineStack
{
    private IEnumerator? top;
    private Stack<IEnumerator>? below;

    public readonly int Count => top == null ? 0 : 1 + (below?.Count ?? 0);

    public readonly IEnumerator Peek() => top ?? throw new InvalidOperationException("The routine has no iterator");

    public void Push(IEnumerator iterator)
    {
        if (top != null) (below ??= new Stack<IEnumerator>(2)).Push(top);
        top = iterator;
    }

    public void Clear()
    {
        top = null;
        below?.Clear();
    }

    public IEnumerator Pop()
    {
        var popped = Peek();
        top = below is { Count: > 0 } ? below.Pop() : null;
        return popped;
    }
}

internal enum WaitKind : byte
{
    NextFrame,
    ScaledTime,
    RealTime,
    Condition,
    Operation,
    Routine,
    EndOfFrame,
    PhysicsStep,
    Background,
    Finished,
}
