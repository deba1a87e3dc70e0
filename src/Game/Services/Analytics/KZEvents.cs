using Game.Core;
using Game.Editor;

namespace Game.Services.Analytics;

/// <summary>The game's own analytics events. Analytics are not connected yet: every event is dropped.</summary>
public static class KZEvents
{
    public static void AddGoldEvent(int amount, string reason, string location) { }
    public static void SpendGoldEvent(int amount, string reason, string location, string itemId = "") { }
    public static void AddDiamondEvent(int amount, string reason, string location) { }
    public static void SpendDiamondEvent(int amount, string reason, string location, string itemId = "") { }
    public static void TrackLevelUp(int level) { }
    public static void TrackUnlockAchievement(string achievementName) { }
    public static void TrackStatUpgradeOnRide(string statIdentifier, string rideName, int newLevel, int cost) { }
    public static void TrackLevelEditor_Unlocked(bool withDiamonds) { }
    public static void TrackLevelStartEvent(GameMode mode) { }
    public static void TrackTransitionToGame(string type) { }
    public static void TrackTransitionToMenu(string mode) { }
    public static void TrackLevelEditor_StartedLevel(LevelCreatorType source, WorldType world, string levelName) { }
    public static void TrackLevelEditor_Opened(bool isNewLevel, WorldType world) { }
    public static void LogStartedLevelFromMenu(GameMode mode) { }
    public static void TrackDCStartLeague(DailyChallengeLeague league) { }
    public static void TrackTutorialComplete() { }
}
