using Engine.Core;

namespace Engine.Platform;

/// <summary>
/// Writes files and flushes them to the disk on a thread of its own, like a disk's own write cache, so that a save
/// never keeps its caller waiting for the disk. Each file keeps the order of its writes: every write asked for gets
/// the file's next number, a write that a newer one replaces before its turn is dropped (the newest content is the
/// one written), and a write is never put in place after a newer one. The files are written atomically (see
/// <see cref="DataFolder.WriteAtomic"/>), then they and their folders are flushed. <see cref="WaitFlushed"/> waits
/// for all of it; the program's end calls it, and so does the process's exit. It keeps no game state.
/// </summary>
internal sealed class DiskWriter
{
    /// <summary>One file written through the writer: its content waiting for its turn, and where its writes are.</summary>
    private sealed class FileSlot(string path)
    {
        public readonly string Path = path;
        // Put in place one at a time (the writer's and a caller's own write), in the order of their numbers.
        public readonly object placing = new();
        public byte[] waiting = [];
        public int waitingLength;
        // Content the writer's thread writes out itself, in place of the waiting bytes.
        public IFileContent? waitingContent;
        public long waitingNumber;
        public byte[] writing = [];
        // Whether the file is in the writer's due list.
        public bool due;
        // The context of the caller of the write waiting (its world and log), where a failure of the write is told.
        public ExecutionContext? asker;
        // The numbers given out, the newest written or dropped, and the newest put in place.
        public long given;
        public long landed;
        public long placed;
        // Whether the last write of the file went through: until one has, a write is made by its caller.
        public bool writable;
    }

    private readonly object gate = new();
    private readonly Dictionary<string, FileSlot> slots = new(StringComparer.Ordinal);
    // Files whose content waits for the writer, in the order asked; swapped with the taken list so that asking allocates nothing.
    private List<FileSlot> due = new(8);
    private List<FileSlot> taken = new(8);
    // Files and folders to flush; swapped with the taken sets.
    private HashSet<string> files = new(8);
    private HashSet<string> folders = new(4);
    private HashSet<string> takenFiles = new(8);
    private HashSet<string> takenFolders = new(4);
    private long asked;
    private long done;
    private Thread? thread;
    private readonly FileWrite write;
    // The writer thread's own buffer for content it writes out (kept from one write to the next).
    private readonly MemoryStream writtenOut = new(8 * 1024);
    private readonly Action<string>? beforePlacing;

    /// <summary>Writes a file's temporary file (flushed when <paramref name="flush"/>) and renames it over the file; returns its folder.</summary>
    public delegate string FileWrite(string path, ReadOnlySpan<byte> bytes, bool flush);

    /// <param name="write">How a file is put in place.</param>
    /// <param name="beforePlacing">Told on the writer's thread before each of its writes (a test holds the writer there).</param>
    public DiskWriter(FileWrite write, Action<string>? beforePlacing = null)
    {
        this.write = write;
        this.beforePlacing = beforePlacing;
    }

    /// <summary>
    /// Hands <paramref name="bytes"/> to the writer and returns at once (the bytes are copied), when the file's last
    /// write went through; otherwise (the file's first write in this process, or one after a failed write) writes it
    /// now on the calling thread and throws when it cannot be written, so that a file that cannot be written is known
    /// at once. A write handed over that fails is logged, and the file's next write is made by its caller.
    /// </summary>
    public void WriteSoon(string path, ReadOnlySpan<byte> bytes)
    {
        if (!TryWriteSoon(path, bytes)) WriteNow(path, bytes, flush: false);
    }

    /// <summary>
    /// <see cref="WriteSoon"/> without the caller's own write: false, handing nothing over, when the file's write is
    /// to be made by its caller (its first write in this process, or one after a failed write).
    /// </summary>
    public bool TryWriteSoon(string path, ReadOnlySpan<byte> bytes)
    {
        lock (gate)
        {
            var slot = SlotOf(path);
            if (!slot.writable) return false;
            if (slot.waiting.Length < bytes.Length) slot.waiting = new byte[Math.Max(bytes.Length, slot.waiting.Length * 2)];
            bytes.CopyTo(slot.waiting);
            slot.waitingLength = bytes.Length;
            slot.waitingContent = null;
            MakeDue(slot, ++slot.given);
            return true;
        }
    }

    /// <summary>
    /// Hands <paramref name="content"/> to the writer, whose thread writes it out when the file's turn comes (a newer
    /// write asked for before then replaces it, and it is not written out at all), when the file's last write went
    /// through; false, handing nothing over, otherwise (see <see cref="WriteSoon"/>): the caller writes it itself.
    /// </summary>
    public bool TryWriteSoon(string path, IFileContent content)
    {
        lock (gate)
        {
            var slot = SlotOf(path);
            if (!slot.writable) return false;
            slot.waitingContent = content;
            MakeDue(slot, ++slot.given);
            return true;
        }
    }

    // Under the gate: the slot's waiting content is the write numbered so.
    private void MakeDue(FileSlot slot, long number)
    {
        slot.waitingNumber = number;
        slot.asker = ExecutionContext.Capture();
        // A write still waiting is replaced, not waited for: its file is already due.
        if (!slot.due)
        {
            slot.due = true;
            due.Add(slot);
        }
        Ask();
    }

    /// <summary>
    /// Writes a file now on the calling thread, after the writes of it asked for before (a write of it still waiting is
    /// dropped, as this one is newer); flushed at once when <paramref name="flush"/>, else by the writer moments later.
    /// </summary>
    public void WriteNow(string path, ReadOnlySpan<byte> bytes, bool flush)
    {
        FileSlot slot;
        long number;
        lock (gate)
        {
            slot = SlotOf(path);
            number = ++slot.given;
        }
        WriteNow(slot, number, bytes, flush);
    }

    private void WriteNow(FileSlot slot, long number, ReadOnlySpan<byte> bytes, bool flush)
    {
        bool written = false;
        string? folder = null;
        try
        {
            lock (slot.placing)
            {
                if (number > slot.placed)
                {
                    folder = write(slot.Path, bytes, flush);
                    slot.placed = number;
                }
            }
            written = true;
        }
        finally
        {
            lock (gate)
            {
                slot.writable = written;
                Landed(slot, number);
                if (written && !flush && folder != null) Flush(slot.Path, folder);
            }
        }
    }

    /// <summary>
    /// Waits until the writes of <paramref name="path"/> asked for before the call are in place (not waiting for their
    /// flush), so that a read of the file sees the newest content; false when that took longer than <paramref name="timeout"/>.
    /// </summary>
    public bool WaitWritten(string path, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (gate)
        {
            if (!slots.TryGetValue(path, out var slot)) return true;
            long target = slot.given;
            while (slot.landed < target)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(gate, left)) return slot.landed >= target;
            }
            return true;
        }
    }

    /// <summary>Waits until every write and flush asked for before the call is done; false when that took longer than <paramref name="timeout"/>.</summary>
    public bool WaitFlushed(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (gate)
        {
            long target = asked;
            while (done < target)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(gate, left)) return done >= target;
            }
            return true;
        }
    }

    // Files kept track of at most before the idle ones are forgotten (a test run writes to many folders).
    private const int MaxSlots = 256;

    // Under the gate.
    private FileSlot SlotOf(string path)
    {
        if (slots.TryGetValue(path, out var slot)) return slot;
        if (slots.Count >= MaxSlots)
            foreach (var (key, idle) in slots)
                // A file forgotten has no write on its way: its next write is made by its caller again.
                if (!idle.due && idle.landed == idle.given) slots.Remove(key);
        slots[path] = slot = new FileSlot(path);
        return slot;
    }

    // Under the gate.
    private void Flush(string file, string folder)
    {
        files.Add(file);
        folders.Add(folder);
        Ask();
    }

    // Under the gate.
    private static void Landed(FileSlot slot, long number)
    {
        if (number > slot.landed) slot.landed = number;
    }

    // Under the gate.
    private void Ask()
    {
        asked++;
        if (thread == null)
        {
            thread = new Thread(Run) { IsBackground = true, Name = "Disk writer", Priority = ThreadPriority.BelowNormal };
            // The thread serves every world of the process: it carries none of the first asker's.
            using (ExecutionContext.SuppressFlow()) thread.Start();
            // A program that ends without its hosts' end (an exit on a second Ctrl+C) still writes what it asked for.
            AppDomain.CurrentDomain.ProcessExit += (_, _) => WaitFlushed(TimeSpan.FromSeconds(5));
        }
        Monitor.PulseAll(gate);
    }

    private void Run()
    {
        while (true)
        {
            long target;
            lock (gate)
            {
                while (asked == done) Monitor.Wait(gate);
                (due, taken) = (taken, due);
                (files, takenFiles) = (takenFiles, files);
                (folders, takenFolders) = (takenFolders, folders);
                target = asked;
            }
            foreach (var slot in taken) Place(slot);
            taken.Clear();
            // Files first, then the folders that hold their new names.
            foreach (var file in takenFiles)
                if (!DirectorySync.FlushFile(file) && File.Exists(file)) Log.Warning("DiskWriter could not flush " + Path.GetFileName(file));
            foreach (var folder in takenFolders)
                if (!DirectorySync.Flush(folder) && Directory.Exists(folder)) Log.Warning("DiskWriter could not flush the folder of " + Path.GetFileName(folder));
            takenFiles.Clear();
            takenFolders.Clear();
            lock (gate)
            {
                done = target;
                Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>On the writer's thread: puts the newest waiting content of a file in place, unless a newer write did already.</summary>
    private void Place(FileSlot slot)
    {
        long number;
        int length;
        ExecutionContext? asker;
        IFileContent? content;
        lock (gate)
        {
            slot.due = false;
            number = slot.waitingNumber;
            asker = slot.asker;
            slot.asker = null;
            content = slot.waitingContent;
            slot.waitingContent = null;
            if (number <= slot.landed) return;
            length = slot.waitingLength;
            if (content == null) (slot.waiting, slot.writing) = (slot.writing, slot.waiting);
        }
        bool written = true;
        string? folder = null;
        try
        {
            beforePlacing?.Invoke(slot.Path);
            var bytes = slot.writing.AsSpan(0, length);
            bool any = true;
            if (content != null)
            {
                writtenOut.SetLength(0);
                any = content.WriteTo(writtenOut);
                bytes = writtenOut.GetBuffer().AsSpan(0, (int)writtenOut.Length);
            }
            if (any)
                lock (slot.placing)
                {
                    if (number > slot.placed)
                    {
                        folder = write(slot.Path, bytes, false);
                        slot.placed = number;
                    }
                }
        }
        catch (Exception e)
        {
            written = false;
            var message = "DiskWriter could not write " + Path.GetFileName(slot.Path) + ": " + e.Message;
            if (asker != null) ExecutionContext.Run(asker, static m => Log.Error((string)m!), message);
            else Log.Error(message);
        }
        lock (gate)
        {
            // A failed write makes the file's next write its caller's, so that the failure is told there.
            if (!written) slot.writable = false;
            Landed(slot, number);
            if (folder != null)
            {
                takenFiles.Add(slot.Path);
                takenFolders.Add(folder);
            }
            Monitor.PulseAll(gate);
        }
    }
}

/// <summary>A file's content that the data folder's writer writes out on its own thread when the file's turn comes.</summary>
public interface IFileContent
{
    /// <summary>On the writer's thread: writes the file's bytes into <paramref name="stream"/>; false writes nothing.</summary>
    bool WriteTo(Stream stream);
}
