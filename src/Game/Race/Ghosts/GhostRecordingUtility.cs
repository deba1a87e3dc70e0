using Engine.Core;
using Engine.Platform;
using Game.Core.Files;
using Game.Core.Utilities;
using Game.Data.Levels;
using Game.Data.Manager;
using Game.Race.Controller;

namespace Game.Race.Ghosts;

/// <summary>Names, keeps and writes the ghost recordings made after a race.</summary>
public static class GhostRecordingUtility
{
    /// <summary>The sub-folder of the data folder that holds local ghost files.</summary>
    public const string RecordingsFolder = "Recordings";

    /// <summary>A world's last cached recording.</summary>
    private sealed class Cache
    {
        public (string Key, byte[]? Bytes) Recording = ("", null);
    }

    /// <summary>The running world's last cached recording: its file name and bytes; empty until one is cached and outside a world.</summary>
    public static (string Key, byte[]? Bytes) RecordingCache
    {
        get => World.CurrentOrNull is { } world ? world.Service<Cache>().Recording : ("", null);
        set => World.CurrentService<Cache>().Recording = value;
    }

    /// <summary>Writes ghost bytes (atomically) as "Recordings/Level_{world}_{level}_{clock}.bytes"; false when the write failed.</summary>
    public static bool SaveRecordingToLocalFile(byte[] bytes) => IOUtil.SaveBinary(bytes, GetRecordingFileName(), RecordingsFolder);

    /// <summary>
    /// The same write on a worker thread, so that the folder flush of the atomic write stays off the race's
    /// frames; the job's result tells whether it was written (a failure is logged).
    /// </summary>
    public static WorkerJob<bool> SaveRecordingToLocalFileInBackground(byte[] bytes)
    {
        var path = Path.Combine(DataFolder.Root, RecordingsFolder, GetRecordingFileName() + IOUtil.BINARY_EXTENSION);
        return WorkerThread.Run(() =>
        {
            try
            {
                DataFolder.WriteAtomic(path, bytes);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("GhostRecordingUtility::SaveRecordingToLocalFileInBackground the ghost file " + Path.GetFileName(path) + " was not written: " + e.Message);
                return false;
            }
        });
    }

    /// <summary>Keeps the bytes, under the name a local file would get, for the debug console's export.</summary>
    public static void CacheActiveRecording(byte[] bytes) => RecordingCache = (GetRecordingFileName(), bytes);

    /// <summary>"Level_{world}_{level id}_{MM-SS-ZZ of the race clock}".</summary>
    public static string GetRecordingFileName() => GetRecordingFileName(LevelManager.Instance?.GameTime ?? 0f);

    public static string GetRecordingFileName(float raceClock)
    {
        var time = TimeToStringUtil.SecondsToStringMMSSZZ(raceClock).Replace(':', '-').Replace('.', '-');
        int world = 0, level = 0;
        if (DataManager.IsCreated && LevelModel.TryGetSelectedLevel(out var selected))
        {
            world = selected.worldID;
            level = selected.levelID;
        }
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "Level_{0}_{1}_{2}", world, level, time);
    }
}
