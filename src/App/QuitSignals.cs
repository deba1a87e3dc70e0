using System.Runtime.InteropServices;

namespace App;

/// <summary>
/// Turns Ctrl+C (SIGINT) and SIGTERM into a quit request that the frame loop picks up, so the program
/// ends through its normal quit path. A second signal, while that path runs, ends the process at once.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;
    private readonly TextWriter console;
    private int received;
    private volatile int exitCode;

    /// <summary>Listens for the signals; <paramref name="console"/> (standard error unless given) takes the quit notice.</summary>
    public QuitSignals(TextWriter? console = null)
    {
        this.console = console ?? Console.Error;
        registrations = new[]
        {
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
        };
    }

    /// <summary>Whether a signal asked the program to quit.</summary>
    public bool Requested => exitCode != 0;

    /// <summary>The exit code a run ended by a signal returns: 128 plus the signal number, as a shell reports it.</summary>
    public int ExitCode => exitCode;

    internal void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref received) > 1)
        {
            // Leaving the signal uncancelled lets the runtime end the process as it would without us.
            context.Cancel = false;
            return;
        }
        context.Cancel = true;
        // The notice comes first: once the code is set the frame loop may save and end before a later line.
        console.WriteLine("quitting: writing the save (press Ctrl+C again to end at once)");
        exitCode = 128 + (context.Signal == PosixSignal.SIGINT ? 2 : 15);
    }

    public void Dispose()
    {
        foreach (var registration in registrations) registration.Dispose();
    }
}
