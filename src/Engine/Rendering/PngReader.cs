/*
 * Decodes an image file on the CPU and turns it into an engine texture. Read takes the top-first
 * bytes from ReadRgba and reverses the row order while filling the pixel array. A missing or
 * undecodable file gives null from both methods, with the reason logged in ReadRgba.
 */
using Engine.Platform;
using Raylib_cs;
using Color32 = Engine.Core.Color32;

namespace Engine.Rendering;

/// <summary>Reads image files through raylib's CPU image loader (no window needed).</summary>
internal static class PngReader
{
    /// <summary>The file's RGBA bytes, rows from the top; null (logged) when it cannot be read.</summary>
    public static unsafe byte[]? ReadRgba(string path, out int width, out int height)
    {
        // Set before the checks, so a missing or undecodable file returns null with both sizes 0.
        width = height = 0;
        if (!File.Exists(path))
        {
            Log.Error($"Texture2D::LoadPng no file at \"{path}\"");
            return null;
        }
        try
        {
            var image = Raylib.LoadImage(path);
            if (image.Data == null)
            {
                Log.Error($"Texture2D::LoadPng cannot read \"{path}\"");
                return null;
            }
            var colors = Raylib.LoadImageColors(image);
            width = image.Width;
            height = image.Height;
            var rgba = new byte[width * height * 4];
            for (int i = 0; i < width * height; i++)
            {
                // Pixel i fills bytes i * 4 to i * 4 + 3: pixel 3 goes to bytes 12 to 15.
                var c = colors[i];
                rgba[i * 4] = c.R;
                rgba[i * 4 + 1] = c.G;
                rgba[i * 4 + 2] = c.B;
                rgba[i * 4 + 3] = c.A;
            }
            // The colour array is a native allocation separate from the image, so each needs its
            // own unload.
            Raylib.UnloadImageColors(colors);
            Raylib.UnloadImage(image);
            return rgba;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Error($"Texture2D::LoadPng no image loader ({e.Message})");
            return null;
        }
    }

    public static Texture2D? Read(string path)
    {
        var rgba = ReadRgba(path, out int w, out int h);
        if (rgba == null) return null;
        var pixels = new Color32[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // With w = 2 and h = 3, the target pixel x = 1, y = 0 reads file row 2, at byte (2
                // * 2 + 1) * 4 = 20.
                int i = ((h - 1 - y) * w + x) * 4; // textures keep the bottom row first
                pixels[y * w + x] = new Color32(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
            }
        var texture = new Texture2D(w, h) { name = Path.GetFileNameWithoutExtension(path) };
        texture.SetPixels32(pixels);
        return texture;
    }
}
