using Engine.Hosting;
using Engine.Platform;

namespace Engine.Rendering;

/// <summary>Saves the screen as a PNG file at the end of the current frame (window host only).</summary>
public static class ScreenCapture
{
    /// <summary>Asks for the frame being drawn to be written to <paramref name="path"/>; false (logged) without a window.</summary>
    public static bool CaptureScreenshot(string path)
    {
        if (WindowHost.Current is not { } host)
        {
            Log.Warning($"ScreenCapture::CaptureScreenshot no window to capture for \"{path}\"");
            return false;
        }
        host.ScreenshotPath = path;
        return true;
    }
}
