using Engine.Core;

namespace Engine.Platform;

/// <summary>
/// The size of the current world's screen (the window, or the headless host's virtual screen) in pixels;
/// with no world running, the desktop's defaults.
/// </summary>
public static class Screen
{
    /// <summary>The screen of one world.</summary>
    internal sealed class State
    {
        public int Width = 1280, Height = 720;
        public float Dpi = 96f;
    }

    private static readonly State Defaults = new();

    private static State Read => World.CurrentOrNull?.ScreenState ?? Defaults;

    public static int Width { get => Read.Width; internal set => World.Current.ScreenState.Width = value; }
    public static int Height { get => Read.Height; internal set => World.Current.ScreenState.Height = value; }

    /// <summary>Dots per inch; the desktop reports 96.</summary>
    public static float Dpi { get => Read.Dpi; internal set => World.Current.ScreenState.Dpi = value; }

    /// <summary>Sets the reported dots per inch (a host, or a test standing in for a device).</summary>
    public static void SetDpi(float dpi) => Dpi = Math.Max(0f, dpi);

    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
