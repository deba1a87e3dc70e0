using Engine.Core;
using Game.Core.Singletons;

namespace Game.Core;

/// <summary>Sets another physics step while its scene needs one, and restores the game's step when destroyed.</summary>
public sealed class TimeStepChangerScript : Component
{
    public float newTimeStep = 0.03f;
    public bool resetTimestepOnDestroy = true;

    protected override void OnEnabled()
    {
        if (Time.FixedDeltaTime != newTimeStep) Time.FixedDeltaTime = newTimeStep;
        Time.TimeScale = 1f;
    }

    protected override void OnDestroyed()
    {
        if (resetTimestepOnDestroy) GameController.Instance?.ResetTimeScale();
    }
}
