using Engine.Core;

namespace Game.Race.Controller;

/// <summary>
/// The race clock, on unscaled real time so that slow motion does not slow it; pausing stops it explicitly.
/// The scoring of coins, stunts and air time joins it here.
/// </summary>
public sealed class ScoreManager : Component
{
    [NotCopied] public float currentGameTime;
    [NotCopied] public bool isTimerRunning;
    [NotCopied] public int NormalScore;
    [NotCopied] public int NormalTrialScore;
    /// <summary>Whole seconds of air time scored in this race.</summary>
    [NotCopied] public int AirTimeSeconds;

    public bool IsTimerRunning => isTimerRunning;

    public void StartTimer() => isTimerRunning = true;

    public void StopTimer() => isTimerRunning = false;

    public void ResetTimer()
    {
        isTimerRunning = false;
        currentGameTime = 0f;
    }

    public void OnAirTimeScore(int seconds) => AirTimeSeconds += seconds;

    protected override void OnFrame()
    {
        if (isTimerRunning) currentGameTime += Time.UnscaledDeltaTime;
    }
}
