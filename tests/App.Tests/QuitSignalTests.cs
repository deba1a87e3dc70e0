/*
 * Checks how the program quits on SIGINT and SIGTERM, at two levels. One test calls the signal
 * handler directly with a recording console to prove the order of notice and request. The other
 * sends a real signal to a headless process and reads its output, exit code and save file. Both
 * expect the shell's convention of 128 plus the signal number, so 130 and 143.
 */
using System.Runtime.InteropServices;
using System.Text.Json;

namespace App.Tests;

public class QuitSignalTests
{
    /// <summary>
    /// These are the raw numbers that kill takes; the PosixSignal enum has values of its own and
    /// cannot be passed to it.
    /// </summary>
    private const int SIGINT = 2, SIGTERM = 15;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>Notes, for each line written, whether the quit was already requested when it was written.</summary>
    private sealed class WhenWritten(Func<bool> requested) : StringWriter
    {
        public readonly List<(string Line, bool Requested)> Lines = new();

        /// <summary>
        /// The request flag is sampled during the write itself, as reading it afterwards could not
        /// show which came first. Text written through other overloads is not recorded.
        /// </summary>
        public override void WriteLine(string? value) => Lines.Add((value ?? "", requested()));
    }

    [Theory]
    [InlineData(PosixSignal.SIGINT, 130)]
    [InlineData(PosixSignal.SIGTERM, 143)]
    public void TheQuitNoticeIsWrittenBeforeTheQuitIsRequested(PosixSignal signal, int exitCode)
    {
        QuitSignals? signals = null;
        // The lambda reads the variable only when a line is written, so it can be set up before
        // the object it asks exists. A line written inside the constructor would meet null.
        var console = new WhenWritten(() => signals!.Requested);
        using (signals = new QuitSignals(console))
        {
            var context = new PosixSignalContext(signal);
            signals.OnSignal(context);
            // Cancel keeps the runtime from ending the process by default, which leaves time to
            // save.
            Assert.True(context.Cancel);
            Assert.Equal(exitCode, signals.ExitCode);
        }
        var (line, requested) = Assert.Single(console.Lines);
        Assert.StartsWith("quitting: writing the save", line);
        Assert.False(requested, "the frame loop could see the quit before its notice was written");
    }

    [SkippableTheory]
    [InlineData(SIGINT)]
    [InlineData(SIGTERM)]
    public void ASignalEndsAHeadlessRunThroughTheQuitPathWithTheSaveWritten(int signal)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "signals are sent through Linux's libc and env");
        var dir = Path.Combine(Path.GetTempPath(), "kz-signal-" + Guid.NewGuid().ToString("N"));
        var save = Path.Combine(dir, "Player", "PlayerData.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(save)!);
        File.WriteAllText(save, "{\"didPlayTutorial\":true}");
        try
        {
            // The frame count is far too high to be reached, so only the signal can end the run in
            // time.
            using var app = AppProcess.Start(new[] { "--headless", "--frames", "100000000", "--data-dir", dir }, defaultSignals: true);
            Assert.True(app.WaitForOutput("PlayerData loaded", TimeSpan.FromMinutes(1)), "the save was not loaded: " + app.Output);

            Assert.Equal(0, kill(app.Id, signal));
            Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)), "the run went on after the signal: " + app.Output);

            var output = app.Output;
            Assert.True(app.ExitCode == 128 + signal, $"exit code {app.ExitCode}: {output}");
            int quitting = output.IndexOf("quitting: writing the save", StringComparison.Ordinal);
            Assert.True(quitting >= 0, output);
            // Searching from the notice onwards proves order: the save and the closing frame
            // report come after it.
            Assert.Contains("QuitPath::Finish the save was written", output[quitting..]);
            Assert.Contains("frames headless", output[quitting..]);
            using var written = JsonDocument.Parse(File.ReadAllText(save).TrimStart('\uFEFF'));
            // The seeded save has no statistics, so a positive play time can only come from a save
            // written by this run.
            Assert.True(written.RootElement.GetProperty("PlayerStatistics").GetProperty("totalPlayTime").GetSingle() > 0f, "the play time was not saved");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
