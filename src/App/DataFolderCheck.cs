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
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (UnauthorizedAccessException) { return Unusable("it is read-only (permission denied)"); }
        catch (IOException e) { return Unusable($"it cannot be written to ({e.Message})"); }
        return null;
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
