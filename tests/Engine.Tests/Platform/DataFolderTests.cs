/*
 * Checks how save files are replaced on disk: written under a temporary name, put in place whole,
 * readable by their owner only, and flushed at once or later. It also checks the cleanup of
 * temporary files that an interrupted write left behind. The tests work in a TempFolder of their
 * own, and those that flush later wait on FlushPending.
 */
using System.Diagnostics;
using System.Text;
using Engine.Platform;

namespace Engine.Tests.Platform;

public class DataFolderTests
{
    /// <summary>A process id that no running process has.</summary>
    private static int DeadProcessId()
    {
        // Steps down from a high id until GetProcessById throws ArgumentException, its sign that
        // no such process runs.
        for (int id = 4_000_000; id > 1000; id -= 7919)
        {
            try { using var _ = Process.GetProcessById(id); }
            catch (ArgumentException) { return id; }
        }
        throw new InvalidOperationException("no free process id found");
    }

    /// <summary>
    /// A file goes only if its name has the full pattern, a leading dot, a process id, a counter
    /// and .tmp, and its writer is gone. An id equal to our own counts as gone if the file is older
    /// than this process, since ids are reused.
    /// </summary>
    [Theory]
    [InlineData("Player/.PlayerData.txt.DEAD.1.tmp", false, true)]
    [InlineData("Tracks/mine/.track.json.DEAD.12.tmp", false, true)]
    [InlineData(".prefs.json.SELF.1.tmp", false, false)]
    [InlineData(".prefs.json.SELF.1.tmp", true, true)]
    [InlineData("Player/notes.tmp", false, false)]
    [InlineData("Player/.PlayerData.txt.tmp", false, false)]
    [InlineData("Player/PlayerData.txt", false, false)]
    public void StaleTemporaryFilesOfAtomicWritesAreRemoved(string name, bool writtenBeforeThisProcess, bool removed)
    {
        using var dir = new TempFolder();
        var path = Path.Combine(dir.Path, name.Replace("DEAD", DeadProcessId().ToString()).Replace("SELF", Environment.ProcessId.ToString()));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "half a save");
        if (writtenBeforeThisProcess) File.SetLastWriteTimeUtc(path, Process.GetCurrentProcess().StartTime.ToUniversalTime().AddMinutes(-5));
        var warnings = new List<string>();
        // Log messages may arrive from other threads, hence the lock around the list.
        void Listen(LogEntry e) { if (e.Level == LogLevel.Warning) lock (warnings) warnings.Add(e.Message); }
        Log.MessageReceived += Listen;
        try
        {
            Assert.Equal(removed ? 1 : 0, DataFolder.RemoveStaleTemporaryFiles(dir.Path));
        }
        finally
        {
            // The log event is static, so a listener left attached would go on collecting messages
            // from later tests.
            Log.MessageReceived -= Listen;
        }
        Assert.Equal(!removed, File.Exists(path));
        Assert.Equal(removed, warnings.Any(m => m.Contains("interrupted write")));
    }

    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void AtomicWritesAreReadableByTheirOwnerOnly()
    {
        Skip.If(OperatingSystem.IsWindows(), "file modes are a Unix matter");
        using var dir = new TempFolder();
        var path = Path.Combine(dir.Path, "save.txt");
        // The file starts out readable by all, so the check fails if the replacement takes over
        // the old mode.
        File.WriteAllText(path, "old");
        File.SetUnixFileMode(path, (UnixFileMode)0b110_100_100);
        DataFolder.WriteAtomic(path, Encoding.UTF8.GetBytes("new"));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        Assert.Equal("new", File.ReadAllText(path));
    }

    [Fact]
    public void AWriteFlushedLaterIsInPlaceAtOnceAndItsFlushIsAwaited()
    {
        using var dir = new TempFolder();
        var path = Path.Combine(dir.Path, "Player", "save.txt");
        // The test does not create the Player folder, so the write has to. Fifty writes to one
        // path must leave the last in place while earlier flushes may still be waiting.
        for (int i = 0; i < 50; i++) DataFolder.WriteAtomicFlushLater(path, Encoding.UTF8.GetBytes("save " + i));
        // In place under its name when the call returns, with no temporary file beside it.
        Assert.Equal("save 49", File.ReadAllText(path));
        Assert.Equal(["save.txt"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
        Assert.True(DataFolder.FlushPending(TimeSpan.FromSeconds(30)));
    }

    [Fact]
    public void AFlushOfAFileRemovedMeanwhileDoesNotHoldUpTheWait()
    {
        // Not a using declaration, because the folder must be deleted before the pending flush is
        // awaited.
        var dir = new TempFolder();
        var path = Path.Combine(dir.Path, "gone", "state.json");
        DataFolder.WriteAtomicFlushLater(path, Encoding.UTF8.GetBytes("{}"));
        dir.Dispose();
        Assert.True(DataFolder.FlushPending(TimeSpan.FromSeconds(30)));
        using var next = new TempFolder();
        // A second write after the failed flush shows that later flushes still get done.
        DataFolder.WriteAtomicFlushLater(Path.Combine(next.Path, "next.json"), Encoding.UTF8.GetBytes("{}"));
        Assert.True(DataFolder.FlushPending(TimeSpan.FromSeconds(30)));
    }
}
