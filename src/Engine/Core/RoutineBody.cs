using System.Collections;

namespace Engine.Core;

/// <summary>
/// A routine written as a state machine, for a routine a component starts again and again: the body and its entry
/// are made with the body and kept from run to run, so that no start allocates, the first included.
/// <see cref="MoveNext"/> sees <see cref="Step"/> at 0 on each run's first call; it sets <see cref="Current"/> to
/// what the routine waits on, as an iterator would yield it. One body runs one routine at a time.
/// </summary>
public abstract class RoutineBody : IEnumerator
{
    private readonly Component owner;
    private Routine entry;

    protected RoutineBody(Component owner)
    {
        this.owner = owner;
        entry = new Routine(owner);
    }

    /// <summary>How far the run has got; 0 at its start.</summary>
    protected int Step;

    /// <summary>What the routine waits on after the last step.</summary>
    public object? Current { get; protected set; }

    /// <summary>True while a run of this body is going on.</summary>
    public bool IsRunning => entry.IsRunning;

    /// <summary>
    /// Starts a run on the owner; null (nothing started) when the owner is inactive or destroyed, and an error while
    /// a run still goes on.
    /// </summary>
    public Routine? Start()
    {
        if (IsRunning) throw new InvalidOperationException("The routine body is already running");
        Step = 0;
        Current = null;
        var started = owner.StartRoutine(this, entry);
        if (started != null) entry = started;
        return started;
    }

    private readonly WaitForSeconds wait = new(0f);

    /// <summary>
    /// The body's own wait for <paramref name="seconds"/> of game time, to set as <see cref="Current"/>: one object,
    /// set again for each wait, so that a wait whose length changes from run to run allocates nothing.
    /// </summary>
    protected WaitForSeconds WaitForSeconds(float seconds)
    {
        wait.Seconds = seconds;
        return wait;
    }

    /// <summary>Stops the run going on, if any.</summary>
    public void Stop() => entry.Stop();

    public abstract bool MoveNext();

    void IEnumerator.Reset() => throw new NotSupportedException();
}
