using System.ComponentModel;
using System.Diagnostics;

namespace Engine.Platform;

/// <summary>Opens a web address in the device's browser; a world's opener is registered by its composition root.</summary>
public interface IUrlOpener
{
    /// <summary>Hands the address to the browser; false when no browser could be started.</summary>
    bool Open(string url);
}

/// <summary>
/// The desktop's browser: the platform's opener program (xdg-open, open, explorer) started directly with the
/// address as its one argument, never through a shell.
/// </summary>
public sealed class SystemBrowser : IUrlOpener
{
    public bool Open(string url)
    {
        string program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        start.ArgumentList.Add(url);
        try
        {
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"SystemBrowser::Open {program} could not be started: {e.Message}");
            return false;
        }
    }
}

/// <summary>An opener that starts nothing and keeps the addresses it was given (runs with no one at the screen, tests).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public readonly List<string> Opened = new();

    /// <summary>Whether it answers as a device with a browser does.</summary>
    public bool HasBrowser { get; set; } = true;

    public bool Open(string url)
    {
        Opened.Add(url);
        return HasBrowser;
    }
}
