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
        if (Interval > 0f) StartRoutine(IntervalRoutine());
    }

    /// <summary>Starts a run when ready (or always ready); otherwise does nothing.</summary>
    public void Trigger()
    {
        if (IsReady || AlwaysReady) StartRoutine(Run());
    }

    private IEnumerator Run()
    {
        IsReady = false;
        IsTriggered = true;
        OnStart();
        yield return new WaitForSeconds(Duration);
        IsTriggered = false;
        OnStop();
        yield return new WaitForSeconds(Cooldown);
        IsReady = true;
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
