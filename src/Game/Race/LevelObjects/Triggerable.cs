using System.Collections;
using Engine.Core;

namespace Game.Race.LevelObjects;

/// <summary>
/// A gadget with a common timing model: a run starts (<see cref="OnStart"/>), lasts <see cref="Duration"/>,
/// stops (<see cref="OnStop"/>) and cools down for <see cref="Cooldown"/> before the next trigger is accepted.
/// It can also trigger itself every <see cref="Interval"/> seconds or run for good (<see cref="AlwaysOn"/>).
/// All waits are game time, so they stand still while the game is paused.
/// </summary>
public abstract class Triggerable : Component
{
    public bool AlwaysOn;
    public bool AlwaysReady;
    public float Duration = 1f;
    public float Cooldown;
    public float Interval;
    [NotCopied] public bool IsReady;
    [NotCopied] public bool IsTriggered;

    public virtual void OnStart() { }

    public virtual void OnStop() { }

    /// <summary>The level is reset; only what the gadget itself defines changes, the timing goes on.</summary>
    public virtual void OnReset() { }

    protected override void OnStarted()
    {
        if (AlwaysOn)
        {
            IsReady = false;
            IsTriggered = true;
            OnStart();
            return;
        }
        IsReady = true;
        // Made at the start, so that the race's first trigger allocates nothing either.
        if (runs.Count == 0) runs.Add(new Run(this));
        if (Interval > 0f) StartRoutine(IntervalRoutine());
    }

    /// <summary>Starts a run when ready (or always ready); otherwise does nothing.</summary>
    public void Trigger()
    {
        if (IsReady || AlwaysReady) IdleRun().Start();
    }

    // The runs kept for the next triggers: an always-ready gadget can be triggered again while a run goes on.
    private readonly List<Run> runs = new(1);

    private Run IdleRun()
    {
        foreach (var run in runs)
            if (!run.IsRunning) return run;
        var made = new Run(this);
        runs.Add(made);
        return made;
    }

    /// <summary>A run: start, <see cref="Duration"/>, stop, <see cref="Cooldown"/>, ready again.</summary>
    private sealed class Run(Triggerable gadget) : RoutineBody(gadget)
    {
        public override bool MoveNext()
        {
            switch (Step++)
            {
                case 0:
                    gadget.IsReady = false;
                    gadget.IsTriggered = true;
                    gadget.OnStart();
                    Current = WaitForSeconds(gadget.Duration);
                    return true;
                case 1:
                    gadget.IsTriggered = false;
                    gadget.OnStop();
                    Current = WaitForSeconds(gadget.Cooldown);
                    return true;
                case 2:
                    gadget.IsReady = true;
                    break;
            }
            Current = null;
            return false;
        }
    }

    private IEnumerator IntervalRoutine()
    {
        var wait = new WaitForSeconds(Interval);
        while (true)
        {
            yield return wait;
            Trigger();
        }
    }
}
