/*
 * Prepares a valid save and backend store, copies them onto a tiny full disk, runs the program
 * there and checks that it reports the problem and changes neither file. A shell script under
 * unshare does the mounting, filling and running, and its exit code carries the result back. The
 * script copies the data folder out before it ends, because the mount disappears with its
 * namespace and the assertions read only that copy.
 */
using System.Diagnostics;
using Backend;
using TestSupport;

namespace App.Tests;

/// <summary>
/// The program on a data folder whose disk is full: a small file system of its own (a tmpfs mounted in a
/// private mount namespace, so nothing outside sees it), filled up to the given free space before the start.
/// </summary>
public class FullDiskTests
{
    private const string Save = "{\"didPlayTutorial\":true,\"timesApplicationStarted\":3}";

    [SkippableTheory]
    [InlineData(0)]
    [InlineData(100_000)]
    public void OnAFullDiskTheProgramSaysSoExitsOneAndLeavesTheSaveAndStoreAsTheyWere(int freeBytes)
    {
        Skip.IfNot(OperatingSystem.IsLinux() && Environment.UserName == "root" && File.Exists("/usr/bin/unshare"),
            "a file system of its own needs Linux, root and unshare");
        using var work = new TempFolder();
        var seed = Path.Combine(work.Path, "seed");
        Directory.CreateDirectory(Path.Combine(seed, "Player"));
        File.WriteAllText(Path.Combine(seed, "Player", "PlayerData.txt"), Save);
        var store = Path.Combine(seed, "backend");
        // Starting and at once disposing a server leaves a complete backend.db to compare against.
        BackendServer.StartAsync(store).GetAwaiter().GetResult().DisposeAsync().AsTask().GetAwaiter().GetResult();
        foreach (var sidecar in new[] { "-wal", "-shm" }) File.Delete(Path.Combine(store, "backend.db" + sidecar));
        var storeBytes = File.ReadAllBytes(Path.Combine(store, "backend.db"));

        var mount = Directory.CreateDirectory(Path.Combine(work.Path, "disk")).FullName;
        var after = Path.Combine(work.Path, "after");
        var dll = Path.Combine(AppContext.BaseDirectory, "KelvanZorra.dll");
        // Code 90 is kept for a failed mount, so it can be told from the program's own exit codes.
        // dd writes until the disk is full; truncate then gives back space in whole blocks, so
        // 100000 bytes free 24 blocks of 4096. The program's code is saved before cp overwrites
        // $?.
        var script = $"""
            mount -t tmpfs -o size=4m tmpfs '{mount}' || exit 90
            cp -a '{seed}' '{mount}/data'
            dd if=/dev/zero of='{mount}/fill' bs=4096 2>/dev/null
            [ {freeBytes} -gt 0 ] && truncate -s -{freeBytes} '{mount}/fill'
            dotnet '{dll}' --headless --frames 120 --data-dir '{mount}/data'
            code=$?
            cp -a '{mount}/data' '{after}'
            exit $code
            """;
        var info = new ProcessStartInfo("unshare", new[] { "-m", "sh", "-c", script }) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var process = Process.Start(info)!;
        // Standard error is drained in the background while standard output is read, or a full
        // pipe could block both processes.
        var output = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(120_000), "the program did not end");
        var text = stdout + output.GetAwaiter().GetResult();
        Skip.If(process.ExitCode == 90, "no tmpfs could be mounted here");

        Assert.True(process.ExitCode == 1, text);
        Assert.Contains("cannot be used: its disk is full", text);
        Assert.DoesNotContain("Unhandled", text);
        Assert.Equal(Save, File.ReadAllText(Path.Combine(after, "Player", "PlayerData.txt")));
        Assert.Equal(storeBytes, File.ReadAllBytes(Path.Combine(after, "backend", "backend.db")));
    }
}
