using System.Collections;
using Engine.Core;
using Game.Core;
using Game.Core.Composition;
using Game.Data.Settings;
using Game.Core.Debugging;
using Game.Race.DailyChallenge;
using Game.Race.Ghosts;
using Game.Progression.Tutorials;

namespace Game.Race.Controller;

// The race's ghosts: the opponents chosen by game mode, the recorder on the racer and the ghost files of
// finished campaign races.
public sealed partial class LevelManager
{
    /// <summary>Built-in recordings drawn for a campaign race.</summary>
    public const int CampaignGhostCount = 3;

    public GhostMultiplayerController? GhostController => GhostMultiplayerController.Instance;

    private static bool GhostOpponentsEnabled() =>
        GameController.DataSheet != null && RemoteSettingsUtil.TryGetBool(RemoteSettingsIdentifier.EnableGhostCompetition, out bool enabled) && enabled;

    /// <summary>The recordings the race's opponents replay, by game mode; null when the mode has none.</summary>
    public static List<byte[]?>? ChooseGhostRecordings(GameMode mode)
    {
        switch (mode)
        {
            case GameMode.DailyChallenge:
            case GameMode.DailyScoreChallenge:
                var opponent = GameRoot.Current<DailyOpponentGhost>().GhostData;
                return opponent != null ? new List<byte[]?> { opponent } : null;
            case GameMode.Normal when GhostOpponentsEnabled():
                var set = GhostPlayer.GetGhostRecordingsForSelectedTrack();
                return set?.GetRandomRecordings(CampaignGhostCount).Cast<byte[]?>().ToList();
            default:
                return null;
        }
    }

    /// <summary>Whether this race spawns ghosts: no first-run tutorial, recordings handed over, and a mode that races ghosts.</summary>
    private bool ShouldSpawnGhosts()
    {
        if (GhostController is not { HasGhostData: true }) return false;
        if (Game.Data.Manager.DataManager.IsCreated && Game.Progression.Tutorials.Tutorial.ShouldPlay) return false;
        return Mode is GameMode.DailyChallenge or GameMode.DailyScoreChallenge || (Mode == GameMode.Normal && GhostOpponentsEnabled());
    }

    private void HandOverGhostData()
    {
        var mode = Mode;
        if (mode is not (GameMode.Normal or GameMode.DailyChallenge or GameMode.DailyScoreChallenge)) return;
        GhostController?.SetGhostData(ChooseGhostRecordings(mode));
        // The daily opponent keeps the name the duel screen showed, in the race and its rankings.
        if (mode != GameMode.Normal && DailyChallengeController.Instance?.CurrentOtherPlayer is { } opponent)
            GhostController?.SetPreparedNames(opponent.PlayerName);
    }

    private void SpawnGhostsWhenRacing()
    {
        if (!ShouldSpawnGhosts()) return;
        GhostController!.SpawnGhosts();
        EndReplayWithWatchedGhost();
    }

    /// <summary>The recorder on the current racer's physics body, or none.</summary>
    public GhostRecorder? GhostRecorder => PhysicalPlayer != null ? PhysicalPlayer.GetComponent<GhostRecorder>() : null;

    /// <summary>Serialises the current recording and hands the bytes (null without one) to the callback.</summary>
    public Routine? GetGhostData(Action<byte[]?> callback)
    {
        var recorder = GhostRecorder;
        if (recorder == null)
        {
            callback(null);
            return null;
        }
        return StartRoutine(recorder.GetFullRecordingBytes(callback));
    }

    /// <summary>A retry from the start begins a new recording: the old racer's samples are dropped.</summary>
    public void ClearGhostRecording()
    {
        if (NeedsToRecordGhost()) GhostRecorder?.ClearRecording();
    }

    /// <summary>At a campaign finish with the debug ghost switch on: the run is kept as the active recording and saved under "Recordings".</summary>
    private void SaveGhostOfFinishedRace()
    {
        if (!KelvanZorraConsoleCommands.RECORDGHOST_ENABLED || GhostRecorder == null) return;
        StartRoutine(SaveGhostRoutine(GhostRecorder));
    }

    private static IEnumerator SaveGhostRoutine(GhostRecorder recorder)
    {
        yield return null;
        byte[]? bytes = null;
        bool done = false;
        var build = recorder.GetFullRecordingBytes(b => { bytes = b; done = true; });
        while (build.MoveNext()) yield return build.Current;
        while (!done) yield return null;
        if (bytes == null) yield break;
        GhostRecordingUtility.CacheActiveRecording(bytes);
        yield return GhostRecordingUtility.SaveRecordingToLocalFileInBackground(bytes);
    }
}
