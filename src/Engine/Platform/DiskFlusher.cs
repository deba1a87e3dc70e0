using Engine.Core;

namespace Engine.Platform;

/// <summary>
/// Flushes written files and their folders to the disk on a thread of its own, so that a write that must not keep
/// its caller waiting (a save during a race) still reaches the disk moments later. Files asked for again before
/// their flush are flushed once. <see cref="WaitFlushed"/> waits until every file asked for so far is flushed; the
/// program's end calls it, so nothing asked for is left in the cache when the process exits.
/// </summary>
internal sealed class DiskFlusher
{
    private readonly object gate = new();
    // Asked for and not yet taken by the flushing thread; swapped with the taken sets so that asking allocates nothing.
    private HashSet<string> files = new(8);
    private HashSet<string> folders = new(4);
    private HashSet<string> takenFiles = new(8);
    private HashSet<string> takenFolders = new(4);
    private long asked;
    private long flushed;
    private Thread? thread;

    /// <summary>Asks for <paramref name="file"/> and its folder to be flushed; returns at once.</summary>
    public void Request(string file, string folder)
    {
        lock (gate)
        {
            files.Add(file);
            folders.Add(folder);
            asked++;
            if (thread == null)
            {
                thread = new Thread(Run) { IsBackground = true, Name = "Disk flush", Priority = ThreadPriority.BelowNormal };
                thread.Start();
            }
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Waits until every file asked for before the call is flushed; false when that took longer than <paramref name="timeout"/>.</summary>
    public bool WaitFlushed(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (gate)
        {
            long target = asked;
            while (flushed < target)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(gate, left)) return flushed >= target;
            }
            return true;
        }
    }

    private void Run()
    {
        while (true)
        {
            long target;
            lock (gate)
            {
                while (asked == flushed) Monitor.Wait(gate);
                (files, takenFiles) = (takenFiles, files);
                (folders, takenFolders) = (takenFolders, folders);
                target = asked;
            }
            // Files first, then the folders that hold their new names.
            foreach (var file in takenFiles)
                if (!DirectorySync.FlushFile(file) && File.Exists(file)) Log.Warning("DiskFlusher could not flush " + Path.GetFileName(file));
            foreach (var folder in takenFolders)
                if (!DirectorySync.Flush(folder) && Directory.Exists(folder)) Log.Warning("DiskFlusher could not flush the folder of " + Path.GetFileName(folder));
            takenFiles.Clear();
            takenFolders.Clear();
            lock (gate)
            {
                flushed = target;
                Monitor.PulseAll(gate);
            }
        }
    }
}
