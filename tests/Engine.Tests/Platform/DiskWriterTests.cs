using System.Text;
using Engine.Platform;

namespace Engine.Tests.Platform;

/// <summary>
/// The data folder's writer, on a writer of the test's own that can be held before its writes (and, for the crash,
/// between a temporary file and its rename): what lands, in which order, and what the file holds meanwhile.
/// </summary>
public class DiskWriterTests
{
    private static readonly TimeSpan Cap = TimeSpan.FromSeconds(30);

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>A writer whose thread stops before its first write once <see cref="Hold"/> is set, and the texts it put in place.</summary>
    private sealed class HeldWriter : IDisposable
    {
        public readonly TempFolder Dir = new();
        public readonly List<string> Placed = new();
        public readonly ManualResetEventSlim Reached = new(), Released = new();
        public volatile bool Hold;
        public readonly DiskWriter Writer;

        public HeldWriter(DiskWriter.FileWrite? write = null)
        {
            write ??= DataFolder.Write;
            Writer = new DiskWriter((path, bytes, flush) =>
            {
                var folder = write(path, bytes, flush);
                lock (Placed) Placed.Add(Encoding.UTF8.GetString(bytes));
                return folder;
            }, _ =>
            {
                if (!Hold) return;
                Hold = false;
                Reached.Set();
                Assert.True(Released.Wait(Cap));
            });
        }

        public string Path => Dir["Player/save.txt"];

        public string Read() => File.ReadAllText(Path);

        public void Dispose()
        {
            Released.Set();
            Writer.WaitFlushed(Cap);
            Dir.Dispose();
        }
    }

    [Fact]
    public void AWriteWaitingIsReplacedByANewerOneAndAnOlderOneNeverLandsAfterANewer()
    {
        using var w = new HeldWriter();
        // The file's first write is made by its caller: the file is known to be writable before anything is handed over.
        w.Writer.WriteSoon(w.Path, Bytes("first"));
        Assert.Equal("first", w.Read());

        w.Hold = true;
        w.Writer.WriteSoon(w.Path, Bytes("taken"));
        Assert.True(w.Reached.Wait(Cap));
        // While "taken" is on its way, two more: the second replaces the first before its turn.
        w.Writer.WriteSoon(w.Path, Bytes("dropped"));
        w.Writer.WriteSoon(w.Path, Bytes("newest"));
        Assert.Equal("first", w.Read());
        w.Released.Set();
        Assert.True(w.Writer.WaitWritten(w.Path, Cap));
        Assert.Equal("newest", w.Read());
        Assert.Equal(["first", "taken", "newest"], w.Placed);

        // A caller's own write while an older one is held on the writer's thread: the held one is dropped, not put over it.
        w.Hold = true;
        w.Released.Reset();
        w.Reached.Reset();
        w.Writer.WriteSoon(w.Path, Bytes("older"));
        Assert.True(w.Reached.Wait(Cap));
        w.Writer.WriteNow(w.Path, Bytes("written at once"), flush: true);
        w.Released.Set();
        Assert.True(w.Writer.WaitFlushed(Cap));
        Assert.Equal("written at once", w.Read());
        Assert.Equal(["first", "taken", "newest", "written at once"], w.Placed);
    }

    /// <summary>Content written out by the writer's thread: the thread it ran on, and the text.</summary>
    private sealed class Content(string text) : IFileContent
    {
        public readonly List<string> Threads = new();

        public bool WriteTo(Stream stream)
        {
            lock (Threads) Threads.Add(Thread.CurrentThread.Name ?? "?");
            stream.Write(Bytes(text));
            return text.Length > 0;
        }
    }

    [Fact]
    public void ContentIsWrittenOutOnTheWritersThreadOnlyForTheNewestAndNotBeforeTheFileIsKnownWritable()
    {
        using var w = new HeldWriter();
        var first = new Content("first");
        // Unknown yet whether the file can be written: nothing is handed over, the caller writes it.
        Assert.False(w.Writer.TryWriteSoon(w.Path, first));
        w.Writer.WriteSoon(w.Path, Bytes("by the caller"));

        w.Hold = true;
        Assert.True(w.Writer.TryWriteSoon(w.Path, Bytes("held")));
        Assert.True(w.Reached.Wait(Cap));
        var replaced = new Content("replaced");
        var newest = new Content("newest");
        Assert.True(w.Writer.TryWriteSoon(w.Path, replaced));
        Assert.True(w.Writer.TryWriteSoon(w.Path, newest));
        w.Released.Set();
        Assert.True(w.Writer.WaitWritten(w.Path, Cap));
        Assert.Equal("newest", w.Read());
        Assert.Empty(first.Threads);
        Assert.Empty(replaced.Threads);
        Assert.Equal(["Disk writer"], newest.Threads);
        // Content that declines writes nothing.
        Assert.True(w.Writer.TryWriteSoon(w.Path, new Content("")));
        Assert.True(w.Writer.WaitFlushed(Cap));
        Assert.Equal("newest", w.Read());
        Assert.Equal(["by the caller", "held", "newest"], w.Placed);
    }

    [Fact]
    public void ACrashMidWriteLeavesTheOldFileWholeBesideTheTemporaryOne()
    {
        var renaming = new ManualResetEventSlim();
        var renamed = new ManualResetEventSlim();
        bool holdRename = false;
        using var w = new HeldWriter((path, bytes, flush) => DataFolder.Write(path, bytes, flush, () =>
        {
            if (!holdRename) return;
            renaming.Set();
            Assert.True(renamed.Wait(Cap));
        }));
        var old = new string('o', 20_000);
        w.Writer.WriteSoon(w.Path, Bytes(old));
        holdRename = true;
        w.Writer.WriteSoon(w.Path, Bytes("new save"));
        Assert.True(renaming.Wait(Cap));
        // What the disk holds if the process dies now: the old file whole, the new text only in a temporary file.
        Assert.Equal(old, w.Read());
        var temporary = Assert.Single(Directory.GetFiles(w.Dir["Player"], ".save.txt.*.tmp"));
        Assert.Equal("new save", File.ReadAllText(temporary));
        renamed.Set();
        Assert.True(w.Writer.WaitFlushed(Cap));
        Assert.Equal("new save", w.Read());
        Assert.Equal(["save.txt"], Directory.GetFiles(w.Dir["Player"]).Select(Path.GetFileName));
    }

    [Fact]
    public void AWriteThatFailsOnTheWritersThreadIsLoggedAndTheFilesNextWriteTellsItsCaller()
    {
        using var w = new HeldWriter();
        w.Writer.WriteSoon(w.Path, Bytes("whole"));
        // A folder where the file goes: the rename fails.
        File.Delete(w.Path);
        Directory.CreateDirectory(w.Path);
        var errors = new List<string>();
        void Listen(LogEntry e) { if (e.Level == LogLevel.Error) lock (errors) errors.Add(e.Message); }
        Log.MessageReceived += Listen;
        try
        {
            w.Writer.WriteSoon(w.Path, Bytes("handed over"));
            Assert.True(w.Writer.WaitWritten(w.Path, Cap));
            lock (errors) Assert.Contains(errors, m => m.StartsWith("DiskWriter could not write save.txt", StringComparison.Ordinal));
            Assert.ThrowsAny<IOException>(() => w.Writer.WriteSoon(w.Path, Bytes("told")));
        }
        finally
        {
            Log.MessageReceived -= Listen;
        }
        Assert.Empty(Directory.GetFiles(w.Dir["Player"], "*.tmp"));
        // Writable again: the caller's write goes through and the next ones are handed over again.
        Directory.Delete(w.Path);
        w.Writer.WriteSoon(w.Path, Bytes("back"));
        w.Writer.WriteSoon(w.Path, Bytes("handed again"));
        Assert.True(w.Writer.WaitFlushed(Cap));
        Assert.Equal("handed again", w.Read());
        Assert.Equal(["whole", "back", "handed again"], w.Placed);
    }
}
