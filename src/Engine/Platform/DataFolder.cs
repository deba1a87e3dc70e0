namespace Engine.Platform;

/// <summary>
/// The one folder the game writes to. Resolved from, in order: an explicit override
/// (the <c>--data-dir</c> flag), the <c>KZ_DATA_DIR</c> environment variable,
/// <c>$XDG_DATA_HOME/KelvanZorra</c>, <c>~/.local/share/KelvanZorra</c>.
/// </summary>
public static class DataFolder
{
    public const string GameFolderName = "KelvanZorra";
    public const string EnvironmentVariable = "KZ_DATA_DIR";

    private static string? root;

    /// <summary>The absolute path of the data folder; created on first access.</summary>
    public static string Root
    {
        get
        {
            if (root == null)
                root = Resolve(null);
            Directory.CreateDirectory(root);
            return root;
        }
    }

    /// <summary>Points the data folder somewhere else (a test's temporary folder, the command line).</summary>
    public static void Override(string? path) => root = path == null ? null : Path.GetFullPath(path);

    public static string Resolve(string? explicitPath)
    {
        if (!string.IsNullOrEmpty(explicitPath)) return Path.GetFullPath(explicitPath);
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg)) return Path.Combine(xdg, GameFolderName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", GameFolderName);
    }

    /// <summary>
    /// Writes a file atomically: a temporary file in the same folder, flushed, then renamed over
    /// the old one, so a crash mid-write leaves the previous content whole.
    /// </summary>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            // A failed write leaves no temporary file behind.
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }
}
