using Engine.Platform;
using Engine.Rendering;
using Game.Core.Files;

namespace Game.Core.ArtCapture;

/// <summary>Saves the screen as "{name}.png" in the data folder at the end of the frame.</summary>
public static class SnapShot
{
    /// <summary>The file's path; null (logged) for a name that is not a plain file name.</summary>
    public static string? MakeSnapShot(string name)
    {
        var fileName = string.Format("{0}.png", name);
        if (!FileNameRules.IsFileName(fileName))
        {
            Log.Error("MakeSnapShot refused the file name \"" + fileName + "\"");
            return null;
        }
        var path = Path.Combine(DataFolder.Root, fileName);
        // Headless there is no screen: the capture logs that and writes nothing.
        if (ScreenCapture.CaptureScreenshot(path)) Log.Info(string.Format("Screenshot saved at \"{0}\"", path));
        return path;
    }
}
