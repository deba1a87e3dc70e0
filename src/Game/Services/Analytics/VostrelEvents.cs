using Engine.Platform;
using Game.Core;

namespace Game.Services.Analytics;

/// <summary>The publisher's standard tracking events. The tracking is not connected yet.</summary>
public static class VostrelEvents
{
    public static void TrackPlayerLevelUpEvent(int playerLevel) { }

    public static void TrackMilestoneAchievedEvent(string name)
    {
        if (string.IsNullOrEmpty(name)) Log.Error("TrackMilestoneAchievedEvent parameter is null! Not sending null params for milestones");
    }

    /// <summary>"Level" + the level id, or "UserCreated"; nothing in the daily modes.</summary>
    public static void TrackLevelStartEvent(GameMode mode) { }

    public static void TrackTransitionToGame(string type) { }

    public static void TrackTransitionToMenu() { }

    /// <summary>The level-rate event with rating +1 or -1.</summary>
    public static void TrackUCLRateEvent(bool isRatedUp) { }
}
