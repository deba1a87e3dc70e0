using Engine.Platform;

namespace App;

/// <summary>
/// Makes sure the data folder can hold the save before anything is written to it: it is created when
/// missing, and a file is written to it and removed again.
/// </summary>
internal static class DataFolderCheck
{
    /// <summary>Null when the folder is usable; otherwise one line naming the folder, the setting that chose it and what is wrong.</summary>
    public static string? Problem(string? dataDirOption)
    {
        string source = SourceOf(dataDirOption);
        string folder;
        try { folder = DataFolder.Resolve(dataDirOption); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"the data folder \"{dataDirOption}\" ({source}) cannot be used: it is not a valid path";
        }
        string Unusable(string why) => $"the data folder {folder} ({source}) cannot be used: {why}";

        if (File.Exists(folder)) return Unusable("it is a file, not a folder");
        try { Directory.CreateDirectory(folder); }
        catch (UnauthorizedAccessException) { return Unusable("it cannot be created (permission denied)"); }
        catch (IOException e) { return Unusable($"it cannot be created ({e.Message})"); }

        var probe = Path.Combine(folder, $".write-check-{Environment.ProcessId}");
        try
        {
            // A few blocks written through to the disk: a folder on a full disk takes an empty file but not its bytes.
            using var stream = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            stream.Write(new byte[ProbeBytes]);
            stream.Flush(flushToDisk: true);
        }
        catch (UnauthorizedAccessException) { return Unusable("it is read-only (permission denied)"); }
        catch (IOException e) when (IsDiskFull(e)) { return DiskFull(folder, source); }
        catch (IOException e) { return Unusable($"it cannot be written to ({e.Message})"); }
        return null;
    }

    private const int ProbeBytes = 64 * 1024;

    /// <summary>The line that tells the player the data folder's disk is full.</summary>
    public static string DiskFull(string folder, string? source = null) =>
        $"the data folder {folder}{(source == null ? "" : $" ({source})")} cannot be used: its disk is full; free some space and start again";

    /// <summary>Whether a write failed for want of space (ENOSPC on Unix, ERROR_DISK_FULL or ERROR_HANDLE_DISK_FULL on Windows).</summary>
    public static bool IsDiskFull(IOException e)
    {
        const int ENOSPC = 28, ERROR_HANDLE_DISK_FULL = 39, ERROR_DISK_FULL = 112;
        int code = e.HResult & 0xFFFF;
        return code is ENOSPC or ERROR_HANDLE_DISK_FULL or ERROR_DISK_FULL || e.Message.Contains("No space left on device", StringComparison.Ordinal);
    }

    /// <summary>Which setting picks the folder, in the order <see cref="DataFolder.Resolve"/> follows.</summary>
    private static string SourceOf(string? dataDirOption)
    {
        if (!string.IsNullOrEmpty(dataDirOption)) return "set by --data-dir";
        var variable = AppInfo.DataFolderVariable;
        if (!string.IsNullOrEmpty(variable) && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(variable))) return $"set by {variable}";
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("XDG_DATA_HOME"))) return "under XDG_DATA_HOME";
        return "the default";
    }
}
