using Engine.Platform;
using Game.Core.Resources;
using Game.Data.Levels;
using Game.Race.DailyChallenge;
using Game.Race.Tracks;

namespace Game.Core;

// The track lists of the daily races and the name under which the selected track's ghosts are stored.
public sealed partial class GameController
{
    public const string ENDLESS_TRACKS_PATH = "Track Data/Endless/Endless_Level_";
    public const int ENDLESS_TRACK_COUNT = 10;

    /// <summary>Hands a track list to the next daily race.</summary>
    public void SetEndlessTrackData(List<string>? tracks) => downloadedEndlessTrackData = tracks;

    /// <summary>The handed-over list (used once), else a freshly drawn one.</summary>
    public List<string> GetTracksForEndless()
    {
        var handedOver = downloadedEndlessTrackData;
        if (handedOver == null) return GetRandomizedTracksForEndlessGame();
        downloadedEndlessTrackData = null;
        return handedOver;
    }

    /// <summary>The handed-over or a freshly drawn list, cut to the league's track count (all of it when shorter).</summary>
    public List<string> GetTracksForTimeTrial()
    {
        var available = downloadedEndlessTrackData ?? GetRandomizedTracksForEndlessGame();
        downloadedEndlessTrackData = null;
        int count = DailyChallengeModel.GetTrackSize(DailyChallengeController.Instance?.league ?? DailyChallengeLeague.Bronze);
        if (available.Count < count)
            Log.Warning(string.Format("GameController::GetTracksForTimeTrial only {0} tracks for a race of {1}", available.Count, count));
        return available.Take(count).ToList();
    }

    /// <summary>Draws 10 tracks from the selected level's pools (or those of level 0) and remembers them under the level id.</summary>
    public List<string> GetRandomizedTracksForEndlessGame()
    {
        loadedEndlessLevels.Clear();
        int levelId = LevelModel.SelectedLevel.value.levelID;
        var pools = KZResources.Load<SOEndlessLevelTracks>(ResourceType.IP_SPECIFIC, ENDLESS_TRACKS_PATH + levelId)
            ?? KZResources.Load<SOEndlessLevelTracks>(ResourceType.IP_SPECIFIC, ENDLESS_TRACKS_PATH + 0);
        List<string> tracks;
        if (pools == null)
        {
            Log.Error("GameController::GetRandomizedTracksForEndlessGame no track pools for level " + levelId + " nor level 0");
            tracks = new List<string>();
        }
        else tracks = pools.GetPoolsTracksInRandomOrder(ENDLESS_TRACK_COUNT);
        // Registered assets stay loaded in this engine, so there is nothing to release.
        loadedEndlessLevels[levelId] = tracks;
        return tracks;
    }

    /// <summary>"DC_" + the league in the daily modes, else "Level_" + the selected world + "_" + the selected level's id.</summary>
    public string GetPlayerSelectedTrackResourceName()
    {
        if (IsDailyMode(GameMode)) return "DC_" + (DailyChallengeController.Instance?.league ?? DailyChallengeLeague.Bronze);
        return "Level_" + LevelModel.SelectedWorld + "_" + LevelModel.SelectedLevel.value.levelID;
    }
}
