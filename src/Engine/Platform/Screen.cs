namespace Engine.Platform;

/// <summary>The size of the screen (the window, or the headless host's virtual screen) in pixels.</summary>
public static class Screen
{
    public static int Width { get; internal set; } = 1280;
    public static int Height { get; internal set; } = 720;

    /// <summary>Dots per inch; the desktop reports 96.</summary>
    public static float Dpi { get; internal set; } = 96f;

    /// <summary>Sets the reported dots per inch (a host, or a test standing in for a device).</summary>
    public static void SetDpi(float dpi) => Dpi = Math.Max(0f, dpi);

    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
