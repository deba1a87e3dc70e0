using System.Collections;
using Engine.Core;
using Game.Core.Debugging;
using Game.Race.Ghosts;

namespace Game.Race.Controller;

// The race's ghosts: the recorder on the racer and the ghost files of finished campaign races.
public sealed partial class LevelManager
{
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
        GhostRecordingUtility.SaveRecordingToLocalFile(bytes);
    }
}
