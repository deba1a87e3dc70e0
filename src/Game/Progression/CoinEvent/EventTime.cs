using Engine.Core;
using Game.Core;

namespace Game.Progression.CoinEvent;

/// <summary>
/// The coin event's period against the wall clock: it starts at the saved start time and lasts
/// <see cref="AllowedEventTime"/> seconds; a won prize or a clock set back starts a new one.
/// </summary>
public sealed class EventTime
{
    /// <summary>The local wall clock of the running world (<see cref="Clock"/>).</summary>
    public static DateTime Now => Clock.Now;

    public int AllowedEventTime = 900;
    public double currentTime;
    public double EventTimeDifference;
    public float totalTime;

    /// <summary>Seconds since 0001-01-01 00:00 of the local wall clock.</summary>
    public static double WallClockSeconds() => Now.Ticks / (double)TimeSpan.TicksPerSecond;

    /// <summary>Checks the saved period: a clock set back or a won prize starts a new one.</summary>
    public void GetNewEventTime()
    {
        currentTime = WallClockSeconds();
        var save = GameController.PlayerData;
        if (currentTime <= save.EventStartTimeSeconds)
        {
            save.EventStartTimeSeconds = currentTime;
            GameController.QueueLocalPlayerDataSave();
        }
        if (save.PrizeWon == 1) StartNewPeriod();
    }

    /// <summary>The seconds left in the period; a period that has run out is restarted (that call returns 0 or less).</summary>
    public float TotalTime()
    {
        currentTime = WallClockSeconds();
        var save = GameController.PlayerData;
        double d = currentTime - save.EventStartTimeSeconds;
        EventTimeDifference = d;
        if (d >= AllowedEventTime) StartNewPeriod();
        totalTime = (float)(AllowedEventTime - d) - Time.DeltaTime;
        return totalTime;
    }

    private void StartNewPeriod()
    {
        var save = GameController.PlayerData;
        save.EventStartTimeSeconds = currentTime;
        save.Event_coin_status = 0;
        save.PrizeWon = 0;
        save.Event_slider_progress = 0f;
        // The HUD's and the line-up's read-outs start periods from their frame steps: the write is queued off the frame.
        GameController.QueueLocalPlayerDataSave();
    }
}

/// <summary>The coin event's two coin targets and the weekday it was made on.</summary>
public sealed class Ingame_event
{
    public int eventTarget = 250;
    public int eventTarget2 = 2000;
    public DayOfWeek today = EventTime.Now.DayOfWeek;

    public int EventTarget { get => eventTarget; set => eventTarget = value; }
    public int EventTarget2 { get => eventTarget2; set => eventTarget2 = value; }
    public DayOfWeek Today { get => today; set => today = value; }
}
