/*
 * Tests reading and writing files below the data folder through IOUtil, each test with its own
 * temporary folder and headless host. The static calls work at once on the calling thread, while
 * the instance keeps a queue of saves that moves on as the host steps frames and reports back on
 * the main thread. Direct and queued writes can target the same file, and the tests fix which text
 * wins. Files are replaced as a whole through a temporary file, so the folder contents are checked
 * as well as the results.
 */
using Engine.Hosting;
using Engine.Platform;
using Game.Core.Files;

namespace Game.Tests.Core.Files;

public class IOUtilTests : IDisposable
{
    private readonly TempFolder dir = new();
    /// <summary>
    /// The host uses the temporary folder as its data folder, so paths built with dir are the ones
    /// that IOUtil writes.
    /// </summary>
    private readonly HeadlessHost host;

    public IOUtilTests()
    {
        host = new HeadlessHost(dir.Path);
    }

    /// <summary>
    /// The host goes first, because it may still use the folder that is deleted after it.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        dir.Dispose();
    }

    /// <summary>
    /// Evaluated anew at each use, so it also covers entries logged since the last check.
    /// </summary>
    private IEnumerable<LogEntry> Errors => host.Log.Where(e => e.Level >= LogLevel.Error);

    [Fact]
    public void SaveLoadsFromTheSubFolderWithTxtAdded()
    {
        Assert.True(IOUtil.SaveText("{\"a\":1}", "PlayerData", "Player"));
        var bytes = File.ReadAllBytes(dir["Player/PlayerData.txt"]);
        // Text files start with the UTF-8 byte order mark. LoadText strips it, so the text comes
        // back without an extra character.
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
        Assert.Equal("{\"a\":1}", IOUtil.LoadText("PlayerData", "Player"));
    }

    [Fact]
    public void TrackNamesKeepTheirExtensionAndTheFolderIsCreated()
    {
        // The name already has an extension, so no .txt is added. The sub folder may be given with
        // a closing slash, as here, or without one.
        Assert.True(IOUtil.SaveText("track ü", "my_track.json", "Tracks/"));
        Assert.True(File.Exists(dir["Tracks/my_track.json"]));
        Assert.False(File.Exists(dir["Tracks/my_track.json.txt"]));
        Assert.Equal("track ü", IOUtil.LoadText("my_track.json", "Tracks/"));
    }

    [Fact]
    public void BinaryGetsBytesAndAnEmptySubFolderIsTheDataFolder()
    {
        Assert.True(IOUtil.SaveBinary(new byte[] { 1, 2, 3 }, "DC_Gold", "Recordings"));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(dir["Recordings/DC_Gold.bytes"]));
        Assert.True(IOUtil.SaveText("x", "root", ""));
        Assert.True(File.Exists(dir["root.txt"]));
    }

    [Fact]
    public void CustomPathWritesOutsideTheDataFolder()
    {
        using var other = new TempFolder();
        // With the flag set, the sub path is the whole target folder and the data folder plays no
        // part; the extension is still added.
        Assert.True(IOUtil.SaveText("custom", "Notes", other.Path, subPathIsCustomPath: true));
        Assert.True(File.Exists(other["Notes.txt"]));
        Assert.False(File.Exists(dir["Notes.txt"]));
    }

    [Fact]
    public void FileExistsUsesBothArgumentsUnchanged()
    {
        IOUtil.SaveText("{}", "PlayerData", "Player");
        // Unlike the save and load calls, FileExists adds no .txt, so a caller must pass the name
        // as it is on disk.
        Assert.False(IOUtil.FileExists("PlayerData", "Player"));
        Assert.True(IOUtil.FileExists("PlayerData.txt", "Player/"));
    }

    [Fact]
    public void MissingFilesLoadAsNullTextSilentlyAndBinaryWithAnError()
    {
        // A missing text file is an ordinary answer and logs nothing, while a missing binary file
        // also logs an error. The binary load creates the folder even though there is nothing to
        // read.
        Assert.Null(IOUtil.LoadText("nothing", "Player"));
        Assert.Empty(Errors);
        Assert.Null(IOUtil.LoadBinary("nothing", "Recordings"));
        Assert.NotEmpty(Errors);
        Assert.True(Directory.Exists(dir["Recordings"]));
    }

    [Fact]
    public void DeleteAndRenameFollowTheirRules()
    {
        IOUtil.DeleteFileAt("missing", "Tracks/");
        Assert.Empty(Errors);

        IOUtil.SaveText("a", "a.json", "Tracks/");
        IOUtil.SaveText("b", "b.json", "Tracks/");
        // Without permission to overwrite, the rename returns false and leaves both files as they
        // were. With it, the target takes the content of the source and the source is gone.
        Assert.False(IOUtil.RenameFile("a.json", "b.json", "Tracks/", false));
        Assert.Equal("a", IOUtil.LoadText("a.json", "Tracks/"));
        Assert.Equal("b", IOUtil.LoadText("b.json", "Tracks/"));
        Assert.True(IOUtil.RenameFile("a.json", "b.json", "Tracks/", true));
        Assert.Null(IOUtil.LoadText("a.json", "Tracks/"));
        Assert.Equal("a", IOUtil.LoadText("b.json", "Tracks/"));
        // A missing source fails even when overwriting is allowed.
        Assert.False(IOUtil.RenameFile("gone.json", "c.json", "Tracks/", true));

        IOUtil.DeleteFileAt("b.json", "Tracks/");
        Assert.False(File.Exists(dir["Tracks/b.json"]));
    }

    [Fact]
    public void GetFilesInListsNamesWithoutExtensionMinusExclusions()
    {
        IOUtil.SaveText("1", "one.json", "Tracks/");
        IOUtil.SaveText("2", "two.json", "Tracks/sub");
        IOUtil.SaveText("3", "ucl_downloaded.json", "Tracks/");
        IOUtil.SaveText("4", "notes", "Tracks/");
        // Searching the sub folders finds two. The exclusion is compared with the name without its
        // extension, and notes drops out because it was saved as notes.txt.
        var names = IOUtil.GetFilesIn("Tracks/", ".json", true, new[] { "ucl_downloaded" });
        Assert.Equal(new[] { "one", "two" }, names.OrderBy(n => n));
        Assert.Equal(new[] { "one", "ucl_downloaded" }, IOUtil.GetFilesIn("Tracks", ".json", false, null).OrderBy(n => n));
        // A null extension accepts any file: one, ucl_downloaded and notes. The file in sub isn't
        // counted, because sub folders are off.
        Assert.Equal(3, IOUtil.GetFilesIn("Tracks/", null, false, null).Count);
    }

    [Fact]
    public void MissingFolderListsEmptyWithOneWarning()
    {
        Assert.Empty(IOUtil.GetFilesIn("Tracks/", ".json", true, null));
        // The message repeats the folder as the caller passed it, not the full path.
        Assert.Single(host.Log, e => e.Level == LogLevel.Warning && e.Message == "GetFilesIn: Directory does not exist \"Tracks/\"");
    }

    /// <summary>
    /// The first six rows have a bad file name: a step upwards, either kind of separator, an
    /// absolute path or nothing at all. The last three have a bad sub path, including one that
    /// starts inside the data folder and climbs out of it.
    /// </summary>
    [Theory]
    [InlineData("../escape", "Player")]
    [InlineData("..", "Player")]
    [InlineData("a/b", "Player")]
    [InlineData("a\\b", "Player")]
    [InlineData("/etc/passwd", "Player")]
    [InlineData("", "Player")]
    [InlineData("ok", "../outside")]
    [InlineData("ok", "/tmp")]
    [InlineData("ok", "Tracks/../../x")]
    public void TraversalNamesAreRefusedWithANeutralResult(string name, string subPath)
    {
        // No call throws; each returns its usual value for failure, so callers need no special
        // handling for a refused path.
        Assert.False(IOUtil.SaveText("x", name, subPath));
        Assert.False(IOUtil.SaveBinary(new byte[] { 1 }, name, subPath));
        Assert.Null(IOUtil.LoadText(name, subPath));
        Assert.Null(IOUtil.LoadBinary(name, subPath));
        Assert.False(IOUtil.FileExists(name, subPath));
        Assert.False(IOUtil.RenameFile(name, "ok", subPath, true));
        IOUtil.DeleteFileAt(name, subPath);
        Assert.Contains(Errors, e => e.Message.StartsWith("IOUtil::SaveText refused the file name", StringComparison.Ordinal));
        // Looks beside the data folder for what the rows would have created there if the path had
        // been followed.
        var parent = Directory.GetParent(dir.Path)!.FullName;
        Assert.False(File.Exists(Path.Combine(parent, "escape.txt")));
        Assert.False(Directory.Exists(Path.Combine(parent, "outside")));
        Assert.Empty(IOUtil.GetFilesIn("../", null, true, null));
    }

    [Fact]
    public void FailedSaveLogsTheFileNameAndLeavesTheOldFileWhole()
    {
        Assert.True(IOUtil.SaveText("old save", "PlayerData", "Player"));
        // A folder where the file should go makes the rename fail.
        Directory.CreateDirectory(dir["Player/Blocked.txt"]);
        Assert.False(IOUtil.SaveText("new", "Blocked", "Player"));
        // The log names the file with its added extension but without the folder.
        Assert.Contains(host.Log, e => e.Message == "Exception for saving the file Blocked.txt");
        Assert.Equal("old save", IOUtil.LoadText("PlayerData", "Player"));
        // The failed rename must not leave its temporary file behind, or such files would pile up
        // with each failed save.
        Assert.Empty(Directory.GetFiles(dir["Player"], "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void WritesReplaceTheFileWholeInsteadOfRewritingItInPlace()
    {
        IOUtil.SaveText("old content", "PlayerData", "Player");
        // A reader that opened the old file keeps seeing all of it: the new file was renamed over it.
        using var oldReader = new FileStream(dir["Player/PlayerData.txt"], FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        Assert.True(IOUtil.SaveText("new", "PlayerData", "Player"));
        Assert.True(IOUtil.SaveBinary(new byte[] { 9 }, "PlayerData", "Player"));
        using var text = new StreamReader(oldReader);
        Assert.Equal("old content", text.ReadToEnd());
        Assert.Equal("new", IOUtil.LoadText("PlayerData", "Player"));
        // The binary save uses the same base name but its own extension, so it sits beside the
        // text file and doesn't replace it. No temporary file remains after either write.
        Assert.Equal(new[] { "PlayerData.bytes", "PlayerData.txt" }, Directory.GetFiles(dir["Player"]).Select(Path.GetFileName).OrderBy(n => n));
    }

    [Fact]
    public void TemporaryFilesOfAKilledWriteAreRemovedWhenFileAccessStarts()
    {
        Assert.True(IOUtil.SaveText("whole", "PlayerData", "Player"));
        // What a process killed between writing its temporary file and the rename leaves behind.
        var left = dir["Player/.PlayerData.txt.999999999.1.tmp"];
        File.WriteAllText(left, "half");
        // Asking for the instance creates it, and the creation clears out leftover temporary
        // files. Finished files stay.
        Assert.NotNull(IOUtil.Instance);
        Assert.False(File.Exists(left));
        Assert.Equal("whole", IOUtil.LoadText("PlayerData", "Player"));
        Assert.Equal(new[] { "PlayerData.txt" }, Directory.GetFiles(dir["Player"]).Select(Path.GetFileName));
    }

    [Fact]
    public void InstanceIsCreatedOnceAsAPersistentObject()
    {
        // Exists only looks; it doesn't create the instance as the Instance property does.
        Assert.False(IOUtil.Exists);
        var first = IOUtil.Instance;
        Assert.NotNull(first);
        Assert.Same(first, IOUtil.Instance);
        Assert.Equal("IOUtil", first!.Name);
    }

    [Fact]
    public void QueuedSavesAreWrittenInOrderOneAtATimeWithCallbacksOnTheMainThread()
    {
        var io = IOUtil.Instance!;
        var events = new List<string>();
        // The callback reads the file back at the moment it runs. If the queue had already written
        // the next text, the content would not match the name of the save.
        void Save(string name, string text) =>
            io.SaveTextAsync(text, "NotificationData.json", "NotificationData/", false, ok =>
            {
                var content = IOUtil.LoadText("NotificationData.json", "NotificationData/");
                events.Add($"{name} ok={ok} main={Engine.Core.World.IsMainThread} frame={host.FrameCount} content={content}");
            });

        Save("first", "1");
        Save("second", "2");
        // This save has no callback, which is why four queued saves give three events. It still
        // takes its place in the order.
        io.SaveTextAsync("3", "NotificationData.json", "NotificationData/");
        Save("fourth", "4");
        Assert.Equal(4, io.QueuedSaveCount);

        // Frames must be stepped for the queue to move; the limit of 1800 ends the wait if it gets
        // stuck.
        Assert.True(host.StepUntil(() => io.QueuedSaveCount == 0, 1800));
        Assert.Equal(3, events.Count);
        Assert.StartsWith("first ok=True main=True", events[0]);
        Assert.EndsWith("content=1", events[0]);
        Assert.StartsWith("second ok=True main=True", events[1]);
        Assert.EndsWith("content=2", events[1]);
        Assert.StartsWith("fourth ok=True main=True", events[2]);
        Assert.EndsWith("content=4", events[2]);
        int Frame(string e) => int.Parse(e.Split("frame=")[1].Split(' ')[0]);
        // Strictly later frames show that two saves of the queue don't finish in the same one.
        Assert.True(Frame(events[1]) > Frame(events[0]));
        Assert.True(Frame(events[2]) > Frame(events[1]));
        Assert.True(IOUtil.FileExists("NotificationData.json", "NotificationData/"));
        Assert.Equal("4", IOUtil.LoadText("NotificationData.json", "NotificationData/"));
    }

    [Fact]
    public void ACoalescedSaveTakesItsTextOnceAtItsTurnAndAnOlderQueuedTextNeverReplacesANewerFile()
    {
        var io = IOUtil.Instance!;
        int taken = 0, value = 0;
        string Text() { taken++; return value.ToString(System.Globalization.CultureInfo.InvariantCulture); }
        for (int i = 0; i < 5; i++)
        {
            value++;
            io.SaveTextCoalesced("Counter", "Player", Text);
        }
        // The five requests name the same file, so they share one place in the queue. Text is
        // called once, at that save's turn, when value has reached 5; calling it at each request
        // would have given taken = 5.
        Assert.Equal(1, io.QueuedSaveCount);
        Assert.True(host.StepUntil(() => io.QueuedSaveCount == 0, 1800));
        Assert.Equal(1, taken);
        Assert.Equal("5", IOUtil.LoadText("Counter", "Player"));

        // Queued first, written at once second: the queued (older) text is dropped, not written over the newer.
        bool? queuedResult = null;
        io.SaveTextAsync("old", "Counter", "Player", false, ok => queuedResult = ok);
        Assert.True(IOUtil.SaveText("new", "Counter", "Player"));
        Assert.True(host.StepUntil(() => io.QueuedSaveCount == 0, 1800));
        // The dropped save still reports true: the file holds a newer text, which doesn't count as
        // a failure.
        Assert.True(queuedResult);
        Assert.Equal("new", IOUtil.LoadText("Counter", "Player"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void StreamedCoalescedSavesReuseOneBufferAndWriteEachTextWholeWithItsMark()
    {
        var io = IOUtil.Instance!;
        // A long text, then a shorter one in the same kept buffer, then one that declines: each file holds exactly its own text.
        var texts = new[] { new string('x', 5000) + "ü", "short ä", null };
        foreach (var text in texts)
        {
            io.SaveUtf8Coalesced("Streamed", "Player", stream =>
            {
                // Returning false declines the save, so in the last round the file still holds the
                // text of the round before, as the check below expects.
                if (text == null) return false;
                var bytes = System.Text.Encoding.UTF8.GetBytes(text);
                stream.Write(bytes, 0, bytes.Length);
                return true;
            });
            Assert.True(host.StepUntil(() => io.QueuedSaveCount == 0, 1800));
            var onDisk = File.ReadAllBytes(dir["Player/Streamed.txt"]);
            // The callback writes the bytes of its text alone, so the mark in front comes from
            // IOUtil. The second text is much shorter than the first, so leftover bytes in the
            // buffer would show in the file.
            Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, onDisk[..3]);
            Assert.Equal(text ?? "short ä", IOUtil.LoadText("Streamed", "Player"));
        }
        Assert.Empty(Errors);
    }

    /// <summary>A two-step text: a counter kept on the main thread, written out on the worker; where each step ran.</summary>
    private sealed class KeptCounter : IOUtil.ICoalescedText
    {
        /// <summary>
        /// value changes freely on the main thread, while kept is the copy that the worker writes.
        /// Without the copy, a change during the write could reach the file.
        /// </summary>
        public int value, kept;
        public readonly List<string> steps = new();
        /// <summary>
        /// Taken when the object is built, so the counter must be created on the test's main thread
        /// for Where to be right.
        /// </summary>
        private readonly int mainThread = Environment.CurrentManagedThreadId;

        private string Where => Environment.CurrentManagedThreadId == mainThread ? "main" : "worker";

        public bool Keep()
        {
            // The steps are added from two threads, and List isn't made for that without a lock.
            lock (steps) steps.Add("keep on " + Where);
            kept = value;
            // A negative value declines the save, which the test uses further down.
            return value >= 0;
        }

        public void Write(Stream utf8)
        {
            lock (steps) steps.Add("write on " + Where);
            utf8.Write(System.Text.Encoding.UTF8.GetBytes("n=" + kept));
        }

        public bool WriteNow(Stream utf8)
        {
            lock (steps) steps.Add("now on " + Where);
            // Uses value and not kept, because this way of saving has no Keep before it.
            utf8.Write(System.Text.Encoding.UTF8.GetBytes("n=" + value));
            return true;
        }
    }

    [Fact]
    public void ATwoStepSaveKeepsItsTextOnTheMainThreadAtItsTurnAndWritesItOutOnTheWorkerInOrder()
    {
        var io = IOUtil.Instance!;
        var counter = new KeptCounter();
        var results = new List<bool>();
        // A burst is one write of the value as it was at the save's turn; changes after the keep wait for the next save.
        for (int i = 0; i < 3; i++)
        {
            counter.value++;
            io.SaveUtf8Coalesced("Kept", "Player", counter, results.Add);
        }
        Assert.Equal(1, io.QueuedSaveCount);
        // One frame is enough for Keep to run and copy 3. The change to 40 comes after that, so
        // the file must still read n=3.
        host.Step(1);
        counter.value = 40;
        Assert.True(host.StepUntil(() => io.QueuedSaveCount == 0, 1800));
        Assert.Equal("n=3", IOUtil.LoadText("Kept", "Player"));
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, File.ReadAllBytes(dir["Player/Kept.txt"])[..3]);
        Assert.Equal(new[] { "keep on main", "write on worker" }, counter.steps);
        // Three requests were made with a callback each, but one write gives one result.
        Assert.Equal(new[] { true }, results);

        // Kept, then a newer text written at once before the kept one's turn on the worker: the older is dropped.
        io.SaveUtf8Coalesced("Kept", "Player", counter, results.Add);
        // This step lets Keep copy 40, so an older text is already waiting when the direct save
        // below writes the file.
        host.Step(1);
        Assert.True(IOUtil.SaveText("direct", "Kept", "Player"));
        Assert.True(host.StepUntil(() => io.QueuedSaveCount == 0, 1800));
        Assert.Equal("direct", IOUtil.LoadText("Kept", "Player"));

        // Declined at its turn: nothing written, no callback. Waiting at a quit: written at once with the text as it is.
        counter.value = -1;
        io.SaveUtf8Coalesced("Kept", "Player", counter, results.Add);
        Assert.True(host.StepUntil(() => io.QueuedSaveCount == 0, 1800));
        Assert.Equal("direct", IOUtil.LoadText("Kept", "Player"));
        // The second true belongs to the dropped save; the declined one has added nothing.
        Assert.Equal(new[] { true, true }, results);
        counter.value = 7;
        // The kept text dropped above may still be written out on the writer's thread (its bytes then set aside, as
        // the newer write is in place): the steps are counted from when the writer has nothing left.
        Assert.True(DataFolder.FlushPending(TimeSpan.FromSeconds(30)));
        counter.steps.Clear();
        io.SaveUtf8Coalesced("Kept", "Player", counter, results.Add);
        // Quitting runs the waiting save at once through WriteNow on the main thread, with no Keep
        // and no worker, since no later frame would give it a turn.
        host.World.Quit();
        Assert.Equal("n=7", IOUtil.LoadText("Kept", "Player"));
        Assert.Equal(new[] { "now on main" }, counter.steps);
        Assert.Empty(Errors);
    }

    [Fact]
    public void QueuedSaveThatFailsTellsItsCallbackFalseAndTheQueueGoesOn()
    {
        var io = IOUtil.Instance!;
        var results = new List<bool>();
        // The bad name isn't refused with an exception at the call; it is queued, and its callback
        // gets false in its turn, ahead of the result for the good one.
        io.SaveTextAsync("x", "../bad", "NotificationData/", false, results.Add);
        io.SaveTextAsync("y", "good", "NotificationData/", false, results.Add);
        Assert.True(host.StepUntil(() => io.QueuedSaveCount == 0, 1800));
        Assert.Equal(new[] { false, true }, results);
    }

    [Fact]
    public void AsyncLoadCallsBackOnTheMainThread()
    {
        IOUtil.SaveText("hello", "t.json", "Tracks/");
        string? text = null;
        bool main = false, called = false;
        IOUtil.LoadTextAsync("t.json", "Tracks/", t => { text = t; main = Engine.Core.World.IsMainThread; called = true; });
        // The callback arrives while frames are stepped, so waiting without stepping would never
        // end.
        Assert.True(host.StepUntil(() => called, 1800));
        Assert.Equal("hello", text);
        Assert.True(main);

        // Reset so that the next wait really waits for the second load. The text still holds hello
        // from the first one, so the null checked below must come from the callback.
        called = false;
        IOUtil.LoadTextAsync("missing.json", "Tracks/", t => { text = t; called = true; });
        Assert.True(host.StepUntil(() => called, 1800));
        Assert.Null(text);
    }
}
