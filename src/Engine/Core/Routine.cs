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
    internal readonly Stack<IEnumerator> stack = new(2);
    internal WaitKind kind;
    internal double until;
    internal int readyFrame;
    internal object? waitOn;
    internal bool inList;
    internal int listIndex;
    // The routine's reusable trip to a worker, made on its first one.
    internal RoutineScheduler.BackgroundHop? hop;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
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
