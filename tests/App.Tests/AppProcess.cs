using System.Diagnostics;
using System.Text;

namespace App.Tests;

/// <summary>The built program run as a child process, its standard output and error collected together.</summary>
public sealed class AppProcess : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();

    private AppProcess(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) => Append(e.Data);
        process.ErrorDataReceived += (_, e) => Append(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>The game program; the standalone backend server is <see cref="ServerProgram"/>.</summary>
    public const string GameProgram = "KelvanZorra.dll", ServerProgram = "Backend.Server.dll";

    /// <summary>
    /// Starts the program (the game unless <paramref name="program"/> names another). <paramref name="environment"/>
    /// sets variables (a null value removes one); <paramref name="defaultSignals"/> starts it with SIGINT and SIGTERM
    /// at their default handling, as a terminal does, even when this test process was started with them ignored.
    /// </summary>
    public static AppProcess Start(string[] args, IReadOnlyDictionary<string, string?>? environment = null, bool defaultSignals = false, string program = GameProgram)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, program);
        var info = new ProcessStartInfo(defaultSignals ? "env" : "dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        if (defaultSignals)
        {
            info.ArgumentList.Add("--default-signal=INT,TERM");
            info.ArgumentList.Add("dotnet");
        }
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null) info.Environment.Remove(name);
            else info.Environment[name] = value;
        }
        return new AppProcess(Process.Start(info)!);
    }

    /// <summary>Runs the program to its end; exit code -1 when it had not ended after two minutes.</summary>
    public static (int ExitCode, string Output) Run(params string[] args) => Run(args, null);

    public static (int ExitCode, string Output) Run(string[] args, IReadOnlyDictionary<string, string?>? environment)
    {
        using var app = Start(args, environment);
        return (app.WaitForExit(TimeSpan.FromMinutes(2)) ? app.ExitCode : -1, app.Output);
    }

    public int Id => process.Id;

    public int ExitCode => process.ExitCode;

    public string Output
    {
        get { lock (output) return output.ToString(); }
    }

    /// <summary>Waits for the program to end (and its output to be read); false when it had not ended in time.</summary>
    public bool WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout)) return false;
        process.WaitForExit();
        return true;
    }

    /// <summary>Waits until the output holds the text; false when the program ended or the time ran out first.</summary>
    public bool WaitForOutput(string text, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (!Output.Contains(text, StringComparison.Ordinal))
        {
            if (process.HasExited || watch.Elapsed > timeout) return Output.Contains(text, StringComparison.Ordinal);
            Thread.Sleep(20);
        }
        return true;
    }

    private void Append(string? line)
    {
        if (line == null) return;
        lock (output) output.AppendLine(line);
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }
}
