using Engine.Core;
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Engine.Platform;

/// <summary>
/// The one folder the program writes to. Resolved from, in order: the folder the world's host was given
/// (the <c>--data-dir</c> flag, a test's folder), the program's data-folder environment variable
/// (<see cref="AppInfo.DataFolderVariable"/>), <c>$XDG_DATA_HOME/NAME</c>, <c>~/.local/share/NAME</c>,
/// where NAME is <see cref="AppInfo.ProductName"/>.
/// </summary>
public static partial class DataFolder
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
            // Asked every frame by some callers: the check allocates nothing, the creation does.
            if (!Directory.Exists(root)) Directory.CreateDirectory(root);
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
    /// Writes a file atomically: a temporary file in the same folder (".{name}.{process}.{thread}.tmp"),
    /// flushed, then renamed over the old one, and the folder flushed so that the new name survives a power
    /// loss. A crash mid-write leaves the previous content whole. The file is readable by its owner only.
    /// A write of the file still waiting in the background (<see cref="WriteAtomicSoon"/>) is dropped, this one being newer.
    /// </summary>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> bytes) => Writer.WriteNow(path, bytes, flush: true);

    /// <summary>
    /// <see cref="WriteAtomic"/> for a write that must not wait for the disk (a save written during a race): the
    /// temporary file is renamed over the old one as soon as it is written, so that the call returns with the new
    /// content in place (a crash of the program leaves the old content or the new one whole), and the file and its
    /// folder are flushed to the disk moments later on a thread of their own. Writes of one file asked for again
    /// before their flush are flushed once. <see cref="FlushPending"/> waits for the flushes; the program's end
    /// calls it.
    /// </summary>
    public static void WriteAtomicFlushLater(string path, ReadOnlySpan<byte> bytes) => Writer.WriteNow(path, bytes, flush: false);

    /// <summary>
    /// <see cref="WriteAtomic"/> left to a thread of its own, for a write that must not keep its caller waiting at all
    /// (the player's save from the main thread, a save queued during a race): the bytes are copied and the call
    /// returns; the file is put in place moments later and flushed after that. Writes of one file keep their order, and
    /// one still waiting when a newer one is asked for is dropped (the newest content is written). The file's first
    /// write in the process, and one after a write of it failed, is made at once on the calling thread and throws when
    /// the file cannot be written, so that the caller learns it. <see cref="WaitWritten"/> waits for the file's writes
    /// (a read of the file calls it), <see cref="FlushPending"/> for every write and flush; the program's end calls it.
    /// </summary>
    public static void WriteAtomicSoon(string path, ReadOnlySpan<byte> bytes) => Writer.WriteSoon(path, bytes);

    /// <summary>
    /// <see cref="WriteAtomicSoon(string, ReadOnlySpan{byte})"/> for content the writer's thread writes out itself (a
    /// save's text made from a copy kept on the main thread), when the file's last write went through; false, handing
    /// nothing over, when the file's write is to be made by its caller (its first write in the process, or one after a failure).
    /// </summary>
    public static bool TryWriteAtomicSoon(string path, IFileContent content) => Writer.TryWriteSoon(path, content);

    /// <summary><see cref="TryWriteAtomicSoon(string, IFileContent)"/> for bytes (copied), written as they are.</summary>
    public static bool TryWriteAtomicSoon(string path, ReadOnlySpan<byte> bytes) => Writer.TryWriteSoon(path, bytes);

    /// <summary>
    /// Waits until the writes of <paramref name="path"/> (named as it was written) asked for so far are in place, so that
    /// a read sees the newest content; at once when none is on its way. False when they took longer than the timeout
    /// (a stalled disk), logged.
    /// </summary>
    public static bool WaitWritten(string path)
    {
        if (Writer.WaitWritten(path, WrittenTimeout)) return true;
        Log.Warning("DataFolder::WaitWritten " + Path.GetFileName(path) + " was not yet written");
        return false;
    }

    private static readonly TimeSpan WrittenTimeout = TimeSpan.FromSeconds(10);

    /// <summary>Waits until every file written by <see cref="WriteAtomicSoon"/> or <see cref="WriteAtomicFlushLater"/> so far is written and flushed to the disk; false when that took longer than <paramref name="timeout"/>.</summary>
    public static bool FlushPending(TimeSpan timeout) => Writer.WaitFlushed(timeout);

    /// <summary>
    /// The writes and flushes left to a thread of their own: one thread for the process, like a disk's own write
    /// cache; it keeps no game state.
    /// </summary>
    private static readonly DiskWriter Writer = new(Write);

    /// <summary>Writes the temporary file (flushed when <paramref name="flush"/>, with the folder after the rename) and renames it over <paramref name="path"/>; returns the folder.</summary>
    internal static string Write(string path, ReadOnlySpan<byte> bytes, bool flush) => Write(path, bytes, flush, null);

    /// <summary>
    /// <see cref="Write(string, ReadOnlySpan{byte}, bool)"/>, telling <paramref name="beforeRename"/> once the temporary
    /// file is written (a test stops there to see what a crash at that point leaves).
    /// </summary>
    internal static string Write(string path, ReadOnlySpan<byte> bytes, bool flush, Action? beforeRename)
    {
        var (dir, temp) = TargetOf(path);
        if (!Directory.Exists(dir)) Directory.CreateDirectory(dir);
        try
        {
            // Written in one call: the stream needs no buffer of its own.
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None, BufferSize = 0 };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(bytes);
                if (flush) stream.Flush(flushToDisk: true);
            }
            beforeRename?.Invoke();
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            // A failed write leaves no temporary file behind.
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
        if (flush && !DirectorySync.Flush(dir)) Log.Warning("DataFolder::WriteAtomic could not flush the folder of " + Path.GetFileName(path));
        return dir;
    }

    /// <summary>
    /// Moves an unreadable file aside as "name.corrupt-time" (numbered when that name is taken), so that defaults can
    /// take its place and nothing overwrites it: the new file name, or null with the reason in <paramref name="error"/>.
    /// </summary>
    public static string? KeepAside(string path, out string? error)
    {
        var stamp = Clock.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var kept = path + ".corrupt-" + stamp;
        for (int i = 1; File.Exists(kept); i++) kept = path + ".corrupt-" + stamp + "-" + i;
        try
        {
            File.Move(path, kept);
            error = null;
            return Path.GetFileName(kept);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>The folder of a written file and the temporary name the calling thread writes it under.</summary>
    private static (string Folder, string Temporary) TargetOf(string path)
    {
        var key = (path, Environment.CurrentManagedThreadId);
        if (Targets.TryGetValue(key, out var target)) return target;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        target = (dir, Path.Combine(dir, "." + Path.GetFileName(path) + "." + Environment.ProcessId + "." + key.Item2 + TemporarySuffix));
        // Only full paths are kept: a relative one depends on the working folder of the moment.
        if (!Path.IsPathFullyQualified(path)) return target;
        if (Targets.Count >= MaxTargets) Targets.Clear();
        Targets[key] = target;
        return target;
    }

    // The targets of files written again and again (a save, a state file), worked out once per file and thread.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string Path, int Thread), (string Folder, string Temporary)> Targets = new();
    private const int MaxTargets = 1024;

    private const string TemporarySuffix = ".tmp";
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    [GeneratedRegex(@"^\..+\.(?<process>[0-9]{1,10})\.[0-9]{1,10}\.tmp$", RegexOptions.CultureInvariant)]
    private static partial Regex TemporaryName();

    /// <summary>
    /// Removes the temporary files that atomic writes left behind when their process was killed mid-write:
    /// files of the write's own name pattern, anywhere under <paramref name="folder"/>, whose process is gone
    /// (or whose process id now belongs to a process started after the file was written). Returns how many
    /// were removed; each is logged.
    /// </summary>
    public static int RemoveStaleTemporaryFiles(string folder)
    {
        if (!Directory.Exists(folder)) return 0;
        int removed = 0;
        IEnumerable<string> candidates;
        try
        {
            candidates = Directory.EnumerateFiles(folder, "*" + TemporarySuffix, new EnumerationOptions
            {
                RecurseSubdirectories = true,
                IgnoreInaccessible = true,
                AttributesToSkip = FileAttributes.ReparsePoint,
                MatchType = MatchType.Simple,
            }).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("DataFolder::RemoveStaleTemporaryFiles could not list " + folder + ": " + e.Message);
            return 0;
        }
        foreach (var file in candidates)
        {
            var match = TemporaryName().Match(Path.GetFileName(file));
            if (!match.Success || !int.TryParse(match.Groups["process"].Value, out int process)) continue;
            try
            {
                if (!IsStale(process, File.GetLastWriteTimeUtc(file))) continue;
                File.Delete(file);
                removed++;
                Log.Warning("DataFolder::RemoveStaleTemporaryFiles removed " + Path.GetRelativePath(folder, file) + ", left by an interrupted write");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("DataFolder::RemoveStaleTemporaryFiles could not remove " + Path.GetRelativePath(folder, file) + ": " + e.Message);
            }
        }
        return removed;
    }

    /// <summary>Whether no running process can still be writing a temporary file of that process id, last written then.</summary>
    private static bool IsStale(int processId, DateTime writtenUtc)
    {
        try
        {
            using var process = Process.GetProcessById(processId);
            return process.StartTime.ToUniversalTime() > writtenUtc;
        }
        catch (ArgumentException)
        {
            return true; // no such process
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            return false; // a process we may not look at: leave its file alone
        }
    }
}
