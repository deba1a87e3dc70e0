using System.Globalization;
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Data.Levels;
using Game.Editor;
using Game.Sdk.Tracking;

namespace Game.Services.Analytics;

/// <summary>
/// The publisher platform's standard events at the game's moments: each picks its values from the game state,
/// starts the SDK's builder, adds the optional parameters and tracks it ("trackEvent").
/// </summary>
public static class VostrelEvents
{
    private sealed class State
    {
        public bool logEvents;
        // The campaign finish's event, filled anew at each finish.
        public readonly CindralTracking.BaseLevelComplete levelComplete = CindralTracking.LevelComplete(null);
        // The milestone event (an achievement's unlock, a tutorial step), filled anew for each.
        public readonly CindralTracking.BaseMilestoneAchieved milestone = CindralTracking.MilestoneAchieved(null);
        // The wallet batch, filled anew for each reason sent.
        public readonly CindralTracking.BaseWalletInventoryEvent walletBatch = CindralTracking.WalletInventoryEvent(null, null);
    }

    /// <summary>When on (for the running world), each operation first logs "[EVENT] " and its description.</summary>
    public static bool LogEvents
    {
        get => World.CurrentOrNull is { } world && world.Service<State>().logEvents;
        set => World.Current.Service<State>().logEvents = value;
    }

    private static readonly string[] TutorialStepWords =
    {
        "unknown", "charSelect", "continueToLevel1", "moveButtons", "rotateButtons", "stunts", "resultsContinue", "worldmapSelectLevel",
        "recommendedRide", "selectNewRide", "purchaseNewRide", "backToWorldmap", "startLevel2", "purchasePowerup", "activatePowerup", "pickupDiamond",
    };

    // Callers test LogEvents first, so that an event sent unlogged builds no description.
    private static void LogEvent(string description) => Log.Info("[EVENT] " + description);

    private static GameMode CurrentMode => GameController.Instance?.GameMode ?? GameMode.Normal;

    /// <summary>"DailyChallenge", "UserCreated", else "Level" directly followed by the selected campaign level's id.</summary>
    public static string GetEventLevelName(GameMode gameMode) => gameMode switch
    {
        GameMode.DailyChallenge or GameMode.DailyScoreChallenge => "DailyChallenge",
        GameMode.UserCreated => "UserCreated",
        _ => LevelEventNames.Joined(LevelModel.SelectedLevel.value.levelID),
    };

    /// <summary>"tutorial_step016_Completed" for -1, else "tutorial_step" + the state in at least three digits + "_" + its word.</summary>
    public static string GetTutorialMilestoneParam(int tutorialState)
    {
        if (tutorialState == -1) return "tutorial_step016_Completed";
        string word = tutorialState >= 1 && tutorialState < TutorialStepWords.Length ? TutorialStepWords[tutorialState] : "unknown";
        return "tutorial_step" + tutorialState.ToString("000", CultureInfo.InvariantCulture) + "_" + word;
    }

    /// <summary>Nothing for the daily modes.</summary>
    public static void TrackLevelStartEvent(GameMode gameMode)
    {
        if (GameController.IsDailyMode(gameMode)) return;
        string level = GetEventLevelName(gameMode);
        if (LogEvents) LogEvent("TrackLevelStartEvent: " + level);
        CindralTracking.LevelStart(level).Track();
    }

    /// <summary>Needs the race: without one it logs an error and sends nothing.</summary>
    public static void TrackLevelCompleteEvent(float score, int starsEarned)
    {
        if (RaceProgress.Current == null)
        {
            Log.Error("LevelManager.Instance == null");
            return;
        }
        string level = GetEventLevelName(CurrentMode);
        if (LogEvents) LogEvent("TrackLevelCompleteEvent: " + level + ", score " + score + ", stars " + starsEarned);
        World.Current.Service<State>().levelComplete.Again(level).AddScore(score).AddStars(starsEarned).Track();
    }

    /// <summary>`score` is the ride's distance in hundreds, rounded up (0 without a race or ride).</summary>
    public static void TrackLevelFailedEvent()
    {
        string level = GetEventLevelName(CurrentMode);
        int segment = RaceProgress.Segment;
        if (LogEvents) LogEvent("TrackLevelFailedEvent: " + level + ", score " + segment);
        CindralTracking.LevelFailed(level).AddScore(segment).Track();
    }

    public static void TrackPlayerDiesEvent(string levelName)
    {
        if (LogEvents) LogEvent("TrackPlayerDiesEvent: " + levelName);
        CindralTracking.PlayerDies(levelName).Track();
    }

    public static void TrackMilestoneAchievedEvent(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Error("TrackMilestoneAchievedEvent parameter is null! Not sending null params for milestones");
            return;
        }
        if (LogEvents) LogEvent("TrackMilestoneAchievedEvent: " + name);
        World.Current.Service<State>().milestone.Again(name).Track();
    }

    public static void TrackTutorialEvent(int tutorialState)
    {
        string name = GetTutorialMilestoneParam(tutorialState);
        if (LogEvents) LogEvent("TrackTutorialEvent: " + name);
        World.Current.Service<State>().milestone.Again(name).Track();
    }

    public static void TrackPlayerLevelUpEvent(int playerLevel)
    {
        string level = playerLevel.ToString(CultureInfo.InvariantCulture);
        if (LogEvents) LogEvent("TrackPlayerLevelUpEvent: " + level);
        CindralTracking.LevelUp(level, "").Track();
    }

    public static void TrackTransitionToGame(string type)
    {
        if (LogEvents) LogEvent("TrackTransitionToGame: " + type);
        CindralTracking.TransitionToGame(type).Track();
    }

    public static void TrackTransitionToMenu()
    {
        if (LogEvents) LogEvent("TrackTransitionToMenu");
        CindralTracking.TransitionToMenu().Track();
    }

    /// <summary>After a level was shared: its code and the SDK's user id; `level` is always empty.</summary>
    public static void TrackUCLCreateEvent(string levelId, string creatorId)
    {
        if (LogEvents) LogEvent("TrackUCLCreateEvent: " + levelId + ", " + creatorId);
        CindralTracking.LevelCreate(levelId, "", creatorId).Track();
    }

    /// <summary>The user level just downloaded (<see cref="UserCreatedLevelData"/>).</summary>
    public static void TrackUCLDownloadEvent()
    {
        if (LogEvents) LogEvent("TrackUCLDownloadEvent: " + UserCreatedLevelData.currentUCLName);
        CindralTracking.LevelDownload(UserCreatedLevelData.currentUCLName, UserCreatedLevelData.currentUCLCreatorId)
            .AddRating(UserCreatedLevelData.currentUCLRating).Track();
    }

    public static void TrackUCLRateEvent(bool isUserRatingUp)
    {
        if (LogEvents) LogEvent("TrackUCLRateEvent: " + UserCreatedLevelData.currentUCLName + (isUserRatingUp ? " up" : " down"));
        CindralTracking.LevelRate(UserCreatedLevelData.currentUCLName, UserCreatedLevelData.currentUCLCreatorId)
            .AddRating(isUserRatingUp ? 1 : -1).Track();
    }

    /// <summary>One wallet batch: "updatePlayerData" with the reason, the location, the wallet and the inventory.</summary>
    public static void TrackWalletInventoryEvent(string reason, string location, List<TrackingCurrency> trackingCurrencies, List<TrackingItem> trackingItems)
    {
        if (LogEvents) LogEvent("TrackWalletInventoryEvent: " + reason + ", " + location);
        World.Current.Service<State>().walletBatch.Again(reason, location).AddWallet(trackingCurrencies).AddInventory(trackingItems).Track();
    }

    /// <summary>Makes the wallet batch's trees of up to <paramref name="lines"/> lines of each kind ahead.</summary>
    public static void ReserveWalletBatch(int lines) => World.Current.Service<State>().walletBatch.ReserveLines(lines);

    public static void TrackMultiplayerFinishedPlay(bool hasWon, float distance)
    {
        if (LogEvents) LogEvent("TrackMultiplayerFinishedPlay: " + hasWon + ", " + distance);
        CindralTracking.LevelComplete("multiplayer play").AddScore(distance).AddStars(hasWon ? 3 : 0).Track();
    }

    public static void TrackMultiplayerFinishedCreate(float distance)
    {
        if (LogEvents) LogEvent("TrackMultiplayerFinishedCreate: " + distance);
        CindralTracking.LevelComplete("multiplayer create").AddScore(distance).Track();
    }
}
