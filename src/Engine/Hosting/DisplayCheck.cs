using System.Runtime.InteropServices;

namespace Engine.Hosting;

/// <summary>
/// Finds out whether the window can open before raylib tries: on Linux and the BSDs the window needs an
/// X11 display that answers and offers OpenGL (GLX), and raylib ends the process when either is missing.
/// </summary>
public static class DisplayCheck
{
    /// <summary>The program's hint on what to do without a display.</summary>
    public const string ProgramHint = "--headless runs without a display";

    /// <summary>Null when a display is there (or the platform has no such check); otherwise the message to show, ending in <paramref name="hint"/>.</summary>
    public static string? Problem(string hint = ProgramHint)
    {
        string advice = "the window needs one; " + hint;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return $"no display found (DISPLAY is not set): {advice}";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) && !NativeLibrary.TryLoad("libX11.so", out x11))
            return $"no display found: the X11 library (libX11) is not installed; {advice}";
        // The library stays loaded: the window opens through it next.
        var open = Marshal.GetDelegateForFunctionPointer<XOpenDisplay>(NativeLibrary.GetExport(x11, "XOpenDisplay"));
        var close = Marshal.GetDelegateForFunctionPointer<XCloseDisplay>(NativeLibrary.GetExport(x11, "XCloseDisplay"));
        var queryExtension = Marshal.GetDelegateForFunctionPointer<XQueryExtension>(NativeLibrary.GetExport(x11, "XQueryExtension"));
        var connection = open(IntPtr.Zero);
        if (connection == IntPtr.Zero) return $"no display found (DISPLAY={display} does not answer): {advice}";
        bool hasOpenGl = queryExtension(connection, "GLX", out _, out _, out _) != 0;
        close(connection);
        return hasOpenGl ? null : $"the display {display} has no OpenGL (the GLX extension): the window needs OpenGL 3.3; {hint}";
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr XOpenDisplay(IntPtr name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XCloseDisplay(IntPtr display);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, out int majorOpcode, out int firstEvent, out int firstError);
}
