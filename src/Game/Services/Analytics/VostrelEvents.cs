using Engine.Platform;

namespace Game.Services.Analytics;

/// <summary>The publisher's standard tracking events. The tracking is not connected yet.</summary>
public static class VostrelEvents
{
    public static void TrackPlayerLevelUpEvent(int playerLevel) { }

    public static void TrackMilestoneAchievedEvent(string name)
    {
        if (string.IsNullOrEmpty(name)) Log.Error("TrackMilestoneAchievedEvent parameter is null! Not sending null params for milestones");
    }
}
