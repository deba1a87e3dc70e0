using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// The renderer of each world: installs the drawing and simulation systems and reaches the active one.
/// A world gets the null renderer; the window host switches it to the GPU.
/// </summary>
public static class Graphics
{
    /// <summary>Installs the renderer into a new world (headless until <see cref="UseWindow"/>).</summary>
    public static void Install(World world)
    {
        Core.ResourceRegistry.Of(world).RegisterFileDecoder(typeof(Texture2D), PngReader.Read);
        For(world);
        Animation.AnimationSystem.For(world);
    }

    /// <summary>Draws the world through the open raylib window from now on.</summary>
    public static void UseWindow(World world) => For(world).Backend = new RaylibBackend();

    internal static RenderSystem For(World world) => world.Service(static w => new RenderSystem(w));

    /// <summary>The screen rectangles (points, y down) the UI will cover opaquely this frame: the 3D view leaves them unshaded.</summary>
    internal static List<Rect> ScreenCover(World world) => For(world).ScreenCover;

    internal static RenderSystem Current => For(World.Current);
    internal static RenderRegistry Registry => Current.Registry;

    /// <summary>Draws a texture over a rectangle of the screen in pixels (origin top left); for use in camera callbacks.</summary>
    public static void DrawTexture(Rect topLeftPixels, Texture texture) => Current.DrawScreenTexture(texture, topLeftPixels, Color.White);

    /// <summary>The GPU texture of an engine texture in the window host (rows bottom first), else null; for 2D drawing.</summary>
    internal static Raylib_cs.Texture2D? GpuTexture(Texture texture) => Current.Backend is RaylibBackend gpu ? gpu.GpuTextureOf(texture) : null;

    /// <summary>What the last frame drew.</summary>
    public static RenderStats LastFrame => Current.LastFrame;

    /// <summary>True when the world draws to a window.</summary>
    public static bool HasWindow => Current.Backend is RaylibBackend;

    /// <summary>Draws the world's 3D view at this share of the window's width and height (1: every pixel); without a window nothing changes.</summary>
    public static void SetResolutionScale(World world, float scale)
    {
        if (For(world).Backend is RaylibBackend gpu) gpu.ResolutionScale = Math.Clamp(scale, DynamicResolution.Lowest, 1f);
    }
}

/// <summary>Counts of the last frame's drawing.</summary>
public sealed class RenderStats
{
    public int Cameras { get; internal set; }
    public int Renderers { get; internal set; }
    public int DrawCalls { get; internal set; }
    public int Triangles { get; internal set; }

    internal void Clear() => Cameras = Renderers = DrawCalls = Triangles = 0;
}
