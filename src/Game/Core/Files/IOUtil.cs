using System.Collections;
using System.Text;
using Engine.Core;
using Engine.Platform;
using Game.Core.Singletons;

namespace Game.Core.Files;

/// <summary>
/// The game's one gateway to its own files, all under the data folder in sub-folders named by the caller.
/// Every file error becomes a neutral result (false, null or an empty list) with a log line. Names are file
/// names: a rooted name, "..", or a separator in a name is refused with a logged error. Text is UTF-8 with a
/// byte-order mark; a name without extension gets ".txt" (text) or ".bytes" (binary). Writes are atomic
/// (a temporary file in the same folder, then a rename over the old one); temporary files that a killed
/// process left behind are removed when file access starts. Three operations leave the main
/// thread: the asynchronous text load, the queued text saves, taken one at a time in call order, and the writing
/// of the player's save (<see cref="SaveUtf8{TState}"/>) and of the queued saves, which the data folder's writer puts
/// on disk moments later (<see cref="DataFolder.WriteAtomicSoon"/>); a read of a file here waits for its writes.
/// Writes of one file keep the order their texts were taken in: a queued save whose text is older than what a
/// later save already handed over is dropped, never written over it.
/// </summary>
public sealed class IOUtil : Singleton<IOUtil>
{
    public const string TEXT_EXTENSION = ".txt";
    public const string BINARY_EXTENSION = ".bytes";

    /// <summary>One queued text save.</summary>
    public readonly record struct EnqueuedSaveData(string data, string fileName, Action<bool>? callback, string subpath, bool subPathIsCustomPath)
    {
        /// <summary>When the text was taken, in this instance's order of writes.</summary>
        public long Order { get; init; }
        /// <summary>For a coalesced save: writes the text as UTF-8 into the stream when the save's turn comes; false writes nothing.</summary>
        public Func<Stream, bool>? Produce { get; init; }
        /// <summary>For a coalesced save whose text is kept on the main thread and written out on the worker.</summary>
        public ICoalescedText? Text { get; init; }
        /// <summary>A coalesced save's text once taken, as UTF-8 with its byte-order mark; written in place of <see cref="data"/>.</summary>
        public ReadOnlyMemory<byte> Encoded { get; init; }
    }

    /// <summary>
    /// A coalesced save's text in two steps: what is to be written is kept on the main thread when the save's turn
    /// comes, and written out as UTF-8 on the thread that then writes the file (a worker, or the data folder's writer),
    /// so that the main thread pays only for keeping it.
    /// </summary>
    public interface ICoalescedText
    {
        /// <summary>
        /// On the main thread at the save's turn: keeps what is to be written; false writes nothing. The next save's
        /// keep may come while the text kept before is still being written out: it must leave that one as it is.
        /// </summary>
        bool Keep();

        /// <summary>On the writing thread: writes what <see cref="Keep"/> kept last, as UTF-8 without a byte-order mark.</summary>
        void Write(Stream utf8);

        /// <summary>On the main thread, for a save that cannot wait for a worker (a quit): writes the text as it is now; false writes nothing.</summary>
        bool WriteNow(Stream utf8);
    }

    private static readonly UTF8Encoding Utf8WithMark = new(encoderShouldEmitUTF8Identifier: true);

    private string persistentDataPath = "";
    // Room for the files saved in a run, so that the first queued saves (a coin counted in a race) grow nothing.
    private const int SaveQueueRoom = 16;
    private readonly Queue<EnqueuedSaveData> saveQueue = new(SaveQueueRoom);
    /// <summary>Files with a coalesced save waiting in the queue (by folder and name).</summary>
    private readonly HashSet<string> coalescedWaiting = new(SaveQueueRoom);
    /// <summary>The keys of <see cref="coalescedWaiting"/> by file name and folder (main thread only).</summary>
    private readonly Dictionary<(string, string), string> waitingKeys = new(SaveQueueRoom);
    // Order of the texts taken for writing, and of the text on disk per file (under writeGate).
    private long lastOrder;
    private readonly object writeGate = new();
    private readonly Dictionary<string, long> orderOnDisk = new();
    /// <summary>Whether the queue's head is being written.</summary>
    private bool headStarted;
    // Room for a save's text from the start, so that the first saves of a run (often in a race) do not grow them.
    private const int SaveTextRoom = 8 * 1024;
    /// <summary>The text of the coalesced save at the queue's head, kept from one save to the next.</summary>
    private readonly MemoryStream coalescedText = new(SaveTextRoom);
    /// <summary>The text of the last direct save written from UTF-8 (<see cref="SaveUtf8{TState}"/>), kept for the next one.</summary>
    private readonly MemoryStream directText = new(SaveTextRoom);

    /// <summary>Saves still waiting in the queue (the one being written included).</summary>
    public int QueuedSaveCount => saveQueue.Count;

    protected override void OnCreated()
    {
        persistentDataPath = DataFolder.Root;
        DataFolder.RemoveStaleTemporaryFiles(persistentDataPath);
        StartRoutine(ProcessSaveQueue());
    }

    private static string CachedDataPath => Exists ? Instance!.persistentDataPath : DataFolder.Root;

    // ---- text ------------------------------------------------------------------------------------

    /// <summary>The text of a file, or null: a missing file gives null without a log line, a read error is logged.</summary>
    public static string? LoadText(string fileName, string subPath) => LoadTextFrom(CachedDataPath, fileName, subPath, "LoadText");

    /// <summary>Reads a file on a worker thread; the callback gets on the main thread what <see cref="LoadText"/> would return.</summary>
    public static void LoadTextAsync(string fileName, string subPath, Action<string?> callback)
    {
        var service = Instance;
        if (service == null)
        {
            Log.Error("IOUtil::LoadTextAsync no engine world is running");
            callback(null);
            return;
        }
        service.StartRoutine(service.LoadTextAsyncInternal(fileName, subPath, callback));
    }

    /// <summary>Writes a text file (creating its folder); false, with the failure logged, when it cannot be written.</summary>
    public static bool SaveText(string data, string fileName, string subPath, bool subPathIsCustomPath = false)
    {
        if (!Exists) return SaveTextTo(CachedDataPath, data, fileName, subPath, subPathIsCustomPath);
        var self = Instance!;
        return self.WriteInOrder(new EnqueuedSaveData(data, fileName, null, subPath, subPathIsCustomPath) { Order = self.NextOrder() }, self.persistentDataPath, soon: false);
    }

    /// <summary>
    /// <see cref="SaveText"/> for a text written straight into a stream as UTF-8 (a large save written without
    /// building it as a string): the same file, bytes and order of writes. The text is written into the stream here
    /// and the file is put on disk by the data folder's writer moments later (<see cref="DataFolder.WriteAtomicSoon"/>),
    /// so that the caller never waits for the disk. The buffer is kept for the next such save.
    /// </summary>
    public bool SaveUtf8<TState>(string fileName, string subPath, TState state, Action<Stream, TState> write)
    {
        lock (directText)
        {
            directText.SetLength(0);
            directText.Write(Utf8WithMark.Preamble);
            write(directText, state);
            var encoded = new ReadOnlyMemory<byte>(directText.GetBuffer(), 0, (int)directText.Length);
            return WriteInOrder(new EnqueuedSaveData("", fileName, null, subPath, false) { Encoded = encoded, Order = NextOrder() }, persistentDataPath, soon: true);
        }
    }

    /// <summary>Queues a text save; it is written on a worker thread after every save queued before it, and the callback learns on the main thread whether it was written.</summary>
    public void SaveTextAsync(string data, string fileName, string subPath, bool subPathIsCustomPath = false, Action<bool>? callback = null) =>
        saveQueue.Enqueue(new EnqueuedSaveData(data, fileName, callback, subPath, subPathIsCustomPath) { Order = NextOrder() });

    /// <summary>
    /// Queues a save whose text is taken when its turn comes (on the main thread, at the end of a frame), then
    /// written on a worker thread like the other queued saves. While one for the file is still waiting, asking
    /// again adds nothing: a burst of changes is written once, with the text as it is after the last of them.
    /// A null text writes nothing.
    /// </summary>
    public void SaveTextCoalesced(string fileName, string subPath, Func<string?> text, Action<bool>? written = null)
    {
        if (IsSaveWaiting(fileName, subPath)) return;
        SaveUtf8Coalesced(fileName, subPath, stream =>
        {
            var taken = text();
            if (taken == null) return false;
            var bytes = Encoding.UTF8.GetBytes(taken);
            stream.Write(bytes, 0, bytes.Length);
            return true;
        }, written);
    }

    /// <summary>
    /// <see cref="SaveTextCoalesced"/> for a text written straight into a stream as UTF-8 (a large save taken
    /// without building it as a string): <paramref name="write"/> returns false to write nothing.
    /// </summary>
    public void SaveUtf8Coalesced(string fileName, string subPath, Func<Stream, bool> write, Action<bool>? written = null)
    {
        if (!coalescedWaiting.Add(WaitingKey(fileName, subPath))) return;
        saveQueue.Enqueue(new EnqueuedSaveData("", fileName, written, subPath, false) { Produce = write });
    }

    /// <summary>
    /// <see cref="SaveUtf8Coalesced(string, string, Func{Stream, bool}, Action{bool})"/> for a text kept on the main
    /// thread at the save's turn and written out on the worker that writes the file.
    /// </summary>
    public void SaveUtf8Coalesced(string fileName, string subPath, ICoalescedText text, Action<bool>? written = null)
    {
        if (!coalescedWaiting.Add(WaitingKey(fileName, subPath))) return;
        saveQueue.Enqueue(new EnqueuedSaveData("", fileName, written, subPath, false) { Text = text });
    }

    /// <summary>Takes a coalesced save's text into <paramref name="buffer"/> now: the save to write, or null when there is nothing to write.</summary>
    private EnqueuedSaveData? Take(in EnqueuedSaveData save, MemoryStream buffer)
    {
        buffer.SetLength(0);
        buffer.Write(Utf8WithMark.Preamble);
        bool taken = false;
        try { taken = save.Produce != null ? save.Produce(buffer) : save.Text!.WriteNow(buffer); }
        catch (Exception e) { Log.Exception(e, "IOUtil::SaveTextCoalesced text exception! "); }
        if (!taken) return null;
        return save with { Produce = null, Text = null, Encoded = new ReadOnlyMemory<byte>(buffer.GetBuffer(), 0, (int)buffer.Length), Order = NextOrder() };
    }

    /// <summary>Keeps a two-step save's text on the main thread: the save to write (in this instance's order of writes from now), or null when there is nothing to write.</summary>
    private EnqueuedSaveData? Keep(in EnqueuedSaveData save)
    {
        bool kept = false;
        try { kept = save.Text!.Keep(); }
        catch (Exception e) { Log.Exception(e, "IOUtil::SaveTextCoalesced text exception! "); }
        return kept ? save with { Order = NextOrder() } : null;
    }

    /// <summary>On the writing worker: a kept text written out into <paramref name="buffer"/>, as UTF-8 with its mark.</summary>
    private static EnqueuedSaveData WriteOut(in EnqueuedSaveData save, MemoryStream buffer)
    {
        buffer.SetLength(0);
        buffer.Write(Utf8WithMark.Preamble);
        save.Text!.Write(buffer);
        return save with { Text = null, Encoded = new ReadOnlyMemory<byte>(buffer.GetBuffer(), 0, (int)buffer.Length) };
    }

    /// <summary>Whether a coalesced save of the file is waiting for its turn.</summary>
    public bool IsSaveWaiting(string fileName, string subPath) => coalescedWaiting.Contains(WaitingKey(fileName, subPath));

    /// <summary>The key of a file for the waiting coalesced saves, built once per file (a coin's save asks for it every time).</summary>
    private string WaitingKey(string fileName, string subPath)
    {
        if (!waitingKeys.TryGetValue((fileName, subPath), out var key)) waitingKeys[(fileName, subPath)] = key = FileKey(fileName, subPath);
        return key;
    }

    private long NextOrder() => Interlocked.Increment(ref lastOrder);

    private static string FileKey(string fileName, string subPath) => NormalizeSubPath(subPath) + WithExtension(fileName, TEXT_EXTENSION);

    /// <summary>
    /// Writes the save unless text taken later is already on disk or handed over (then it counts as written); with
    /// <paramref name="soon"/> the write is handed to the data folder's writer.
    /// </summary>
    private bool WriteInOrder(in EnqueuedSaveData save, string dataFolder, bool soon)
    {
        var key = OrderKey(save);
        lock (writeGate)
        {
            if (orderOnDisk.TryGetValue(key, out long onDisk) && onDisk > save.Order) return true;
            bool written = SaveTextTo(dataFolder, save.data, save.Encoded, save.fileName, save.subpath, save.subPathIsCustomPath, soon ? Placing.Soon : Placing.FlushLater);
            if (written) orderOnDisk[key] = save.Order;
            return written;
        }
    }

    private static string OrderKey(in EnqueuedSaveData save) =>
        save.subPathIsCustomPath ? "custom:" + NormalizeSubPath(save.subpath) + WithExtension(save.fileName, TEXT_EXTENSION) : FileKey(save.fileName, save.subpath);

    /// <summary>
    /// On the main thread: hands a coalesced save's text (taken, or kept to be written out on the writer's thread) to
    /// the data folder's writer (<see cref="DataFolder.TryWriteAtomicSoon(string, IFileContent)"/>), in this instance's
    /// order of writes (a text older than one handed over already counts as written): true once handed over, null
    /// when the file's write is to be made on the worker (its first write, a failed one before, a refused name).
    /// Allocates nothing once the file's names are made.
    /// </summary>
    private bool? HandOver(in EnqueuedSaveData save)
    {
        if (save.subPathIsCustomPath) return null;
        var key = WaitingKey(save.fileName, save.subpath);
        // The names are checked once per file: a refused one is left to the worker, which tells it.
        if (!textPaths.TryGetValue(key, out var path))
            textPaths[key] = path = FileNameRules.IsFileName(save.fileName) && FileNameRules.IsSubFolder(save.subpath) ? TextPath(persistentDataPath, save.fileName, save.subpath, false) : null;
        if (path == null) return null;
        lock (writeGate)
        {
            if (orderOnDisk.TryGetValue(key, out long onDisk) && onDisk > save.Order) return true;
            bool handed;
            if (save.Text != null)
            {
                if (!contents.TryGetValue(save.Text, out var content)) contents[save.Text] = content = new KeptTextContent(save.Text);
                handed = DataFolder.TryWriteAtomicSoon(path, content);
            }
            else handed = DataFolder.TryWriteAtomicSoon(path, save.Encoded.Span);
            if (!handed) return null;
            orderOnDisk[key] = save.Order;
            return true;
        }
    }

    /// <summary>The paths of the files whose coalesced saves were handed over, by their key, null for a refused name (main thread only).</summary>
    private readonly Dictionary<string, string?> textPaths = new(SaveQueueRoom);

    /// <summary>The file content of a kept text: its byte-order mark, then the text as the writer's thread writes it out.</summary>
    private sealed class KeptTextContent(ICoalescedText text) : IFileContent
    {
        public bool WriteTo(Stream stream)
        {
            stream.Write(Utf8WithMark.Preamble);
            text.Write(stream);
            return true;
        }
    }

    /// <summary>The file content of each kept text handed over (under writeGate), made once per text.</summary>
    private readonly Dictionary<ICoalescedText, KeptTextContent> contents = new(ReferenceEqualityComparer.Instance);

    // ---- binary ----------------------------------------------------------------------------------

    public static bool SaveBinary(byte[] bytes, string fileName, string subPath)
    {
        if (!CheckName("SaveBinary", fileName, subPath)) return false;
        try
        {
            var path = FullPath(DataFolder.Root, NormalizeSubPath(subPath), WithExtension(fileName, BINARY_EXTENSION));
            DataFolder.WriteAtomic(path, bytes);
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return false;
        }
    }

    /// <summary>The bytes of a file, or null with the failure logged (a missing file included). The folder is created when missing.</summary>
    public static byte[]? LoadBinary(string fileName, string subPath)
    {
        if (!CheckName("LoadBinary", fileName, subPath)) return null;
        try
        {
            var folder = FolderPath(DataFolder.Root, NormalizeSubPath(subPath));
            Directory.CreateDirectory(folder);
            return File.ReadAllBytes(FullPath(DataFolder.Root, NormalizeSubPath(subPath), WithExtension(fileName, BINARY_EXTENSION)));
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return null;
        }
    }

    // ---- files and folders -----------------------------------------------------------------------

    /// <summary>Whether the file "data folder/{subPath}{fileName}" exists; neither argument is changed (no "/" and no extension added).</summary>
    public static bool FileExists(string fileName, string subPath)
    {
        if (!CheckName("FileExists", fileName, subPath)) return false;
        var path = FullPath(DataFolder.Root, subPath, fileName);
        DataFolder.WaitWritten(path);
        return File.Exists(path);
    }

    /// <summary>Deletes a file; a missing file is no error.</summary>
    public static void DeleteFileAt(string fileName, string subPath)
    {
        if (!CheckName("DeleteFileAt", fileName, subPath)) return;
        try
        {
            var path = FullPath(DataFolder.Root, NormalizeSubPath(subPath), WithExtension(fileName, TEXT_EXTENSION));
            // A write of the file on its way would bring it back.
            DataFolder.WaitWritten(path);
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>
    /// Moves a file within its sub-folder. False when the source is missing, when the destination exists and
    /// <paramref name="overWriteDestination"/> is false (both files untouched), or when the move fails (logged).
    /// With overwrite the destination is replaced in one rename.
    /// </summary>
    public static bool RenameFile(string source, string destination, string subPath, bool overWriteDestination)
    {
        if (!CheckName("RenameFile", source, subPath) || !CheckName("RenameFile", destination, subPath)) return false;
        try
        {
            var folder = NormalizeSubPath(subPath);
            var from = FullPath(DataFolder.Root, folder, WithExtension(source, TEXT_EXTENSION));
            var to = FullPath(DataFolder.Root, folder, WithExtension(destination, TEXT_EXTENSION));
            DataFolder.WaitWritten(from);
            DataFolder.WaitWritten(to);
            if (!File.Exists(from)) return false;
            if (File.Exists(to) && !overWriteDestination) return false;
            File.Move(from, to, overWriteDestination);
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return false;
        }
    }

    /// <summary>
    /// The names, without folder and extension, of the files in a sub-folder (and its sub-folders when asked)
    /// that end in <paramref name="fileExtension"/> (any when null), minus the excluded names (exact match).
    /// A missing folder gives an empty list and a warning.
    /// </summary>
    public static List<string> GetFilesIn(string subPath, string? fileExtension, bool searchInSubDirectories, IList<string>? excludedFiles)
    {
        var result = new List<string>();
        if (!FileNameRules.IsSubFolder(subPath) || (fileExtension != null && !FileNameRules.IsFileName("x" + fileExtension)))
        {
            Log.Error(string.Format("IOUtil::GetFilesIn refused the folder \"{0}\" or extension \"{1}\"", subPath, fileExtension));
            return result;
        }
        var normalized = NormalizeSubPath(subPath);
        var folder = FolderPath(DataFolder.Root, normalized);
        if (!Directory.Exists(folder))
        {
            Log.Warning(string.Format("GetFilesIn: Directory does not exist \"{0}\"", normalized));
            return result;
        }
        try
        {
            var pattern = fileExtension == null ? "*.*" : "*" + fileExtension;
            var option = searchInSubDirectories ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly;
            foreach (var file in Directory.GetFiles(folder, pattern, option))
            {
                var name = Path.GetFileNameWithoutExtension(file);
                if (excludedFiles != null && excludedFiles.Contains(name)) continue;
                result.Add(name);
            }
        }
        catch (Exception e)
        {
            Log.Exception(e);
            result.Clear();
        }
        return result;
    }

    // ---- path rules ------------------------------------------------------------------------------

    /// <summary>A sub-folder that is not empty ends in "/".</summary>
    public static string NormalizeSubPath(string subPath) =>
        subPath.Length == 0 || subPath.EndsWith('/') ? subPath : subPath + "/";

    /// <summary>Adds the extension when the name's last component has no "." before its last character.</summary>
    public static string WithExtension(string fileName, string extension)
    {
        var last = fileName[(fileName.LastIndexOfAny(new[] { '/', '\\' }) + 1)..];
        int dot = last.LastIndexOf('.');
        bool hasExtension = dot >= 0 && dot < last.Length - 1;
        return hasExtension ? fileName : fileName + extension;
    }

    private static string FullPath(string dataFolder, string subPath, string fileName) => string.Format("{0}/{1}{2}", dataFolder, subPath, fileName);

    private static string FolderPath(string dataFolder, string subPath) => string.Format("{0}/{1}", dataFolder, subPath);

    private static bool CheckName(string operation, string? fileName, string? subPath, bool subPathIsCustomPath = false)
    {
        bool folderOk = subPathIsCustomPath ? FileNameRules.IsCustomFolder(subPath) : FileNameRules.IsSubFolder(subPath);
        if (FileNameRules.IsFileName(fileName) && folderOk) return true;
        Log.Error(string.Format("IOUtil::{0} refused the file name \"{1}\" in \"{2}\"", operation, fileName, subPath));
        return false;
    }

    // ---- work shared by the main thread and the worker ------------------------------------------

    private static string? LoadTextFrom(string dataFolder, string fileName, string subPath, string operation)
    {
        if (!CheckName(operation, fileName, subPath)) return null;
        try
        {
            var path = FullPath(dataFolder, NormalizeSubPath(subPath), WithExtension(fileName, TEXT_EXTENSION));
            DataFolder.WaitWritten(path);
            var bytes = File.ReadAllBytes(path);
            int offset = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
            return Encoding.UTF8.GetString(bytes, offset, bytes.Length - offset);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return null;
        }
    }

    private static bool SaveTextTo(string dataFolder, string data, string fileName, string subPath, bool subPathIsCustomPath) =>
        SaveTextTo(dataFolder, data, ReadOnlyMemory<byte>.Empty, fileName, subPath, subPathIsCustomPath, Placing.Now);

    /// <summary>How a text save reaches the disk.</summary>
    private enum Placing
    {
        /// <summary>In place and flushed when the write returns (<see cref="DataFolder.WriteAtomic"/>).</summary>
        Now,
        /// <summary>In place when the write returns, flushed moments later (<see cref="DataFolder.WriteAtomicFlushLater"/>).</summary>
        FlushLater,
        /// <summary>Handed to the data folder's writer, in place and flushed moments later (<see cref="DataFolder.WriteAtomicSoon"/>).</summary>
        Soon,
    }

    /// <summary>
    /// Writes <paramref name="encoded"/> when it holds the text already encoded, else <paramref name="data"/>, placed
    /// as <paramref name="placing"/> says: neither a frame nor the frame clock waits for the disk unless it is <see cref="Placing.Now"/>.
    /// </summary>
    private static bool SaveTextTo(string dataFolder, string data, ReadOnlyMemory<byte> encoded, string fileName, string subPath, bool subPathIsCustomPath, Placing placing)
    {
        if (!CheckName("SaveText", fileName, subPath, subPathIsCustomPath)) return false;
        var name = WithExtension(fileName, TEXT_EXTENSION);
        try
        {
            var path = TextPath(dataFolder, fileName, subPath, subPathIsCustomPath);
            ReadOnlySpan<byte> bytes = encoded.Span;
            if (encoded.IsEmpty)
            {
                var preamble = Utf8WithMark.GetPreamble();
                var text = new byte[preamble.Length + Utf8WithMark.GetByteCount(data)];
                preamble.CopyTo(text, 0);
                Utf8WithMark.GetBytes(data, 0, data.Length, text, preamble.Length);
                bytes = text;
            }
            switch (placing)
            {
                case Placing.Soon: DataFolder.WriteAtomicSoon(path, bytes); break;
                case Placing.FlushLater: DataFolder.WriteAtomicFlushLater(path, bytes); break;
                default: DataFolder.WriteAtomic(path, bytes); break;
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The disk or the folder refused the write: a clear error, not a fault of the game.
            Log.Error(string.Format("Exception for saving the file {0}", name));
            Log.Error("IOUtil::SaveText the disk or the folder refused the write: " + e.Message);
            return false;
        }
        catch (Exception e)
        {
            Log.Error(string.Format("Exception for saving the file {0}", name));
            Log.Exception(e);
            return false;
        }
    }

    /// <summary>The path of a text file: in the data folder, or in a custom folder.</summary>
    private static string TextPath(string dataFolder, string fileName, string subPath, bool subPathIsCustomPath)
    {
        var folder = NormalizeSubPath(subPath);
        var name = WithExtension(fileName, TEXT_EXTENSION);
        return subPathIsCustomPath ? folder + name : FullPath(dataFolder, folder, name);
    }

    /// <summary>A quit does not wait for the queue: the saves still waiting are written now, in their order.</summary>
    protected override void OnQuitting()
    {
        if (saveQueue.Count == 0 || (headStarted && saveQueue.Count == 1)) return;
        var waiting = saveQueue.ToArray();
        saveQueue.Clear();
        coalescedWaiting.Clear();
        int first = 0;
        if (headStarted)
        {
            saveQueue.Enqueue(waiting[0]);
            first = 1;
        }
        for (int i = first; i < waiting.Length; i++)
        {
            var save = waiting[i];
            if (save.Produce != null || save.Text != null)
            {
                // A buffer of its own: the head's may still be on its way to the disk.
                if (Take(save, new MemoryStream()) is not { } taken) continue;
                save = taken;
            }
            bool written = WriteInOrder(save, persistentDataPath, soon: true);
            try { save.callback?.Invoke(written); }
            catch (Exception e) { Log.Exception(e, "IOUtil::SaveTextAsync callback exception! "); }
        }
    }

    // ---- routines --------------------------------------------------------------------------------

    /// <summary>Runs for the instance's whole life: one queued save at a time, the head kept until its write and callback are done, an end of frame between two writes.</summary>
    private IEnumerator ProcessSaveQueue()
    {
        while (true)
        {
            if (saveQueue.Count == 0)
            {
                yield return WaitForEndOfFrame.Instance;
                continue;
            }
            var head = saveQueue.Peek();
            if (head.Produce != null || head.Text != null)
            {
                coalescedWaiting.Remove(WaitingKey(head.fileName, head.subpath));
                // The buffer is free: the write before this one has finished.
                if ((head.Produce != null ? Take(head, coalescedText) : Keep(head)) is not { } taken)
                {
                    saveQueue.Dequeue();
                    continue;
                }
                head = taken;
                // The text of a file known to be writable goes to the data folder's writer (a kept one is written out
                // on its thread): nothing here waits for it, and the frame clock has nothing to land.
                if (HandOver(head) is { } handed)
                {
                    saveQueue.Dequeue();
                    if (head.callback != null)
                    {
                        try { head.callback(handed); }
                        catch (Exception e) { Log.Exception(e, "IOUtil::SaveTextAsync callback exception! "); }
                    }
                    yield return WaitForEndOfFrame.Instance;
                    continue;
                }
            }
            headStarted = true;
            // Written by this routine itself (no routine started per save): to a worker, then back for the callback.
            var dataFolder = persistentDataPath;
            bool written = false;
            yield return WorkerThread.ToBackground;
            try
            {
                if (head.Text != null) head = WriteOut(head, coalescedText);
                // Handed to the data folder's writer: the landing of this step never waits for the disk.
                written = WriteInOrder(head, dataFolder, soon: true);
            }
            catch (Exception e) { Log.Exception(e, "IOUtil::SaveTextAsync write exception! "); }
            yield return WorkerThread.ToMain;
            if (head.callback != null)
            {
                try { head.callback(written); }
                catch (Exception e) { Log.Exception(e, "IOUtil::SaveTextAsync callback exception! "); }
            }
            headStarted = false;
            if (saveQueue.Count > 0) saveQueue.Dequeue();
            yield return WaitForEndOfFrame.Instance;
        }
    }

    private IEnumerator LoadTextAsyncInternal(string fileName, string subPath, Action<string?> callback)
    {
        var dataFolder = persistentDataPath;
        yield return WorkerThread.ToBackground;
        var text = LoadTextFrom(dataFolder, fileName, subPath, "LoadTextAsync");
        yield return WorkerThread.ToMain;
        callback(text);
    }
}
