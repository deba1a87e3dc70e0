namespace Game.Race.Ghosts;

/// <summary>The ghost recordings kept after a race.</summary>
public static class GhostRecordingUtility
{
    /// <summary>The last cached recording: its key ("DC_..." or "Level_...") and bytes; empty until one is cached.</summary>
    public static (string Key, byte[]? Bytes) RecordingCache = ("", null);
}
