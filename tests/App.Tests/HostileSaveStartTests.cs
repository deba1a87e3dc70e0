/*
 * Starts the program as a separate process on a temporary data folder and checks that a bad save
 * or an unwritable save folder does not stop it from reaching the menu. Unreadable saves go
 * through AppProcess.Run and must turn up unchanged under a new name. The read-only case builds
 * its own shell command, since the folder must be locked first, by a mount for root and by file
 * modes for other users.
 */
using System.Diagnostics;
using System.Text;
using TestSupport;

namespace App.Tests;

/// <summary>The program started headless to the menu over a save it cannot read, or a save folder it cannot write to.</summary>
public class HostileSaveStartTests
{
    public static TheoryData<string, byte[]> UnreadableSaves => new()
    {
        { "an array", Encoding.UTF8.GetBytes("[1,2,3]\n") },
        { "truncated", Encoding.UTF8.GetBytes("{\"didPlayTutorial\": tru") },
        { "null-filled", new byte[2048] },
        { "random bytes", new byte[] { 0x9c, 0x00, 0xfe, 0x41, 0x7d, 0x22, 0x0a, 0xc3 } },
        { "a repeated key", Encoding.UTF8.GetBytes("{\"didPlayTutorial\":true,\"didPlayTutorial\":false}") },
    };

    [Theory]
    [MemberData(nameof(UnreadableSaves))]
    public void AnUnreadableSaveIsKeptAsideAndTheStartReachesTheMenu(string what, byte[] save)
    {
        using var dir = new TempFolder();
        var player = Directory.CreateDirectory(Path.Combine(dir.Path, "Player")).FullName;
        File.WriteAllBytes(Path.Combine(player, "PlayerData.txt"), save);

        var (exitCode, output) = AppProcess.Run("--headless", "--until-menu", "--frames", "3000", "--data-dir", dir.Path);

        Assert.True(exitCode == 0, $"{what}: exit code {exitCode}: {output}");
        Assert.Contains("menu active at frame", output);
        // Assert.Single fails on no copy and on more than one, and the byte comparison shows that
        // the copy was not re-encoded or cut short.
        Assert.Equal(save, File.ReadAllBytes(Assert.Single(Directory.GetFiles(player, "PlayerData.corrupt-*"))));
    }

    [SkippableFact]
    public void AReadOnlySaveFolderStillStartsToTheMenuAndLeavesTheSaveAsItWas()
    {
        // The superuser writes through folder modes: the folder is mounted read-only in a mount namespace of the run's own.
        bool root = Environment.UserName == "root";
        Skip.IfNot(OperatingSystem.IsLinux() && (!root || File.Exists("/usr/bin/unshare")), "a read-only folder needs Linux (and unshare for the superuser)");
        using var dir = new TempFolder();
        var player = Directory.CreateDirectory(Path.Combine(dir.Path, "Player")).FullName;
        const string save = "{\"didPlayTutorial\":true,\"timesApplicationStarted\":4}";
        var file = Path.Combine(player, "PlayerData.txt");
        File.WriteAllText(file, save);
        var dll = Path.Combine(AppContext.BaseDirectory, AppProcess.GameProgram);
        var run = $"dotnet '{dll}' --headless --until-menu --frames 3000 --data-dir '{dir.Path}'";
        ProcessStartInfo info;
        // A bind mount of the folder onto itself gives it a mount of its own, which can then be
        // made read-only without touching the rest of the data folder. If either step fails the
        // script exits with 90 and the game is not started.
        if (root) info = new ProcessStartInfo("unshare", new[] { "-m", "sh", "-c", $"mount --bind '{player}' '{player}' && mount -o remount,bind,ro '{player}' || exit 90\n{run}" });
        else
        {
            File.SetUnixFileMode(player, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            info = new ProcessStartInfo("sh", new[] { "-c", run });
        }
        info.RedirectStandardOutput = info.RedirectStandardError = true;
        try
        {
            using var process = Process.Start(info)!;
            var errors = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEnd();
            Assert.True(process.WaitForExit(120_000), "the program did not end");
            var text = output + errors.GetAwaiter().GetResult();
            Skip.If(process.ExitCode == 90, "no read-only mount could be made here");

            Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}: {text}");
            Assert.Contains("menu active at frame", text);
            // The output has to name the save routine as well: an unchanged file alone would also
            // result from a run that never tried to write.
            Assert.Contains("IOUtil::SaveText", text);
            Assert.Equal(save, File.ReadAllText(file));
        }
        finally
        {
            // Write permission comes back before the outer using disposes the temporary folder,
            // since the save inside a read-only folder could not be deleted.
            if (!root) File.SetUnixFileMode(player, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }
}
