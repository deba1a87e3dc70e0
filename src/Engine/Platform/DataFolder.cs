using Engine.Core;

namespace Engine.Platform;

/// <summary>
/// The one folder the program writes to. Resolved from, in order: the folder the world's host was given
/// (the <c>--data-dir</c> flag, a test's folder), the program's data-folder environment variable
/// (<see cref="AppInfo.DataFolderVariable"/>), <c>$XDG_DATA_HOME/NAME</c>, <c>~/.local/share/NAME</c>,
/// where NAME is <see cref="AppInfo.ProductName"/>.
/// </summary>
public static class DataFolder
{
    /// <summary>The folder of one world, resolved on first use.</summary>
    private sealed class Slot { public string? Root; }

    /// <summary>The absolute path of the current world's data folder; created on first access.</summary>
    public static string Root
    {
        get
        {
            var slot = World.CurrentService<Slot>();
            var root = slot.Root ??= Resolve(null);
            Directory.CreateDirectory(root);
            return root;
        }
    }

    /// <summary>Points the current world's data folder somewhere else (null: back to the resolved default).</summary>
    public static void Override(string? path) => World.CurrentService<Slot>().Root = path == null ? null : Path.GetFullPath(path);

    public static string Resolve(string? explicitPath)
    {
        if (!string.IsNullOrEmpty(explicitPath)) return Path.GetFullPath(explicitPath);
        var variable = AppInfo.DataFolderVariable;
        var env = string.IsNullOrEmpty(variable) ? null : Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg)) return Path.Combine(xdg, AppInfo.ProductName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", AppInfo.ProductName);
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
