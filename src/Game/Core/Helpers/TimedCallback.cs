using Engine.Core;

namespace Game.Core.Helpers;

/// <summary>A timer on a shared container object that calls back after a delay of game time, while its guard object lives.</summary>
public sealed class TimedCallback : Component
{
    /// <summary>The world's container of timers.</summary>
    private sealed class State
    {
        public SceneObject? timerContainer;
    }

    public object? callbackCheck;
    public Action<object[]?>? callback;
    public float timerDurationRemaining;
    public object[]? callbackInfo;

    /// <summary>Starts a timer; the callback runs only while <paramref name="callbackCheck"/> (an object or component) still exists.</summary>
    public static TimedCallback InstantiateTimer(Action<object[]?> callback, float timerDuration, object? callbackCheck, object[]? callbackInfo)
    {
        var state = World.Current.Service<State>();
        if (state.timerContainer == null || !state.timerContainer.IsAlive) state.timerContainer = new SceneObject("TimedCallbacks");
        var timer = state.timerContainer.AddComponent<TimedCallback>();
        timer.callback = callback;
        timer.timerDurationRemaining = timerDuration;
        timer.callbackCheck = callbackCheck;
        timer.callbackInfo = callbackInfo;
        return timer;
    }

    protected override void OnFrame()
    {
        timerDurationRemaining -= Time.DeltaTime;
        if (timerDurationRemaining > 0f) return;
        if (GuardExists(callbackCheck)) callback?.Invoke(callbackInfo);
        SceneObject.Destroy(this);
        Enabled = false;
    }

    private static bool GuardExists(object? guard) => guard switch
    {
        null => false,
        SceneObject obj => obj.IsAlive,
        Component component => component.IsAlive,
        _ => true,
    };
}
