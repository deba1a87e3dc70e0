using Engine.Platform;
using Raylib_cs;
using Color32 = Engine.Core.Color32;

namespace Engine.Rendering;

/// <summary>Reads image files through raylib's CPU image loader (no window needed).</summary>
internal static class PngReader
{
    public static unsafe Texture2D? Read(string path)
    {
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
            int w = image.Width, h = image.Height;
            var pixels = new Color32[w * h];
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    var c = colors[(h - 1 - y) * w + x]; // rows are stored top first
                    pixels[y * w + x] = new Color32(c.R, c.G, c.B, c.A);
                }
            Raylib.UnloadImageColors(colors);
            Raylib.UnloadImage(image);
            var texture = new Texture2D(w, h) { name = Path.GetFileNameWithoutExtension(path) };
            texture.SetPixels32(pixels);
            return texture;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Error($"Texture2D::LoadPng no image loader ({e.Message})");
            return null;
        }
    }
}
