/*
 * Decode unpacks a PNG held in memory into one flat array of bytes, row after row with no padding,
 * and both counting methods walk that array. They pack red, green and blue into one int per pixel
 * and let a set drop the repeats, so alpha never affects a count.
 */
using System.IO.Compression;

namespace TestSupport;

/// <summary>Reads an 8-bit RGB or RGBA PNG far enough to count its colours.</summary>
public static class PngCheck
{
    /// <summary>
    /// Stops as soon as the limit is reached, so a result equal to it means "at least that many".
    /// </summary>
    public static int DistinctColours(string path, int limit = 64)
    {
        var (width, height, channels, pixels) = Decode(File.ReadAllBytes(path));
        var seen = new HashSet<int>();
        for (int i = 0; i + channels <= pixels.Length && seen.Count < limit; i += channels)
            seen.Add(pixels[i] << 16 | pixels[i + 1] << 8 | pixels[i + 2]);
        _ = (width, height);
        return seen.Count;
    }

    /// <summary>The number of distinct colours in a sparse grid (every <paramref name="step"/> pixels) over the image.</summary>
    public static int GridColours(string path, int step = 16)
    {
        var (width, height, channels, pixels) = Decode(File.ReadAllBytes(path));
        var seen = new HashSet<int>();
        for (int y = 0; y < height; y += step)
            for (int x = 0; x < width; x += step)
            {
                // At width 100 with 4 channels, pixel (16, 16) starts at (16 * 100 + 16) * 4 =
                // 6464.
                int i = (y * width + x) * channels;
                seen.Add(pixels[i] << 16 | pixels[i + 1] << 8 | pixels[i + 2]);
            }
        return seen.Count;
    }

    public static (int Width, int Height, int Channels, byte[] Pixels) Decode(byte[] png)
    {
        // Chunks start after the 8-byte signature.
        int pos = 8, width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= png.Length)
        {
            int length = png[pos] << 24 | png[pos + 1] << 16 | png[pos + 2] << 8 | png[pos + 3];
            string type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            if (type == "IHDR")
            {
                width = png[pos + 8] << 24 | png[pos + 9] << 16 | png[pos + 10] << 8 | png[pos + 11];
                height = png[pos + 12] << 24 | png[pos + 13] << 16 | png[pos + 14] << 8 | png[pos + 15];
                if (png[pos + 16] != 8) throw new NotSupportedException("only 8-bit PNGs");
                channels = png[pos + 17] switch { 2 => 3, 6 => 4, _ => throw new NotSupportedException("only RGB/RGBA PNGs") };
            }
            else if (type == "IDAT") idat.Write(png, pos + 8, length);
            // Length counts only the data; the other 12 bytes are the length, type and CRC fields,
            // and the CRC is not checked.
            pos += 12 + length;
        }
        // The IDAT chunks together form one zlib stream, so they are joined before inflating.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var data = raw.ToArray();
        int stride = width * channels;
        var pixels = new byte[height * stride];
        var prev = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            // Each inflated row is one filter byte followed by stride bytes.
            int filter = data[y * (stride + 1)];
            var line = new byte[stride];
            Array.Copy(data, y * (stride + 1) + 1, line, 0, stride);
            for (int x = 0; x < stride; x++)
            {
                int a = x >= channels ? line[x - channels] : 0, b = prev[x], c = x >= channels ? prev[x - channels] : 0;
                // Filters add to already restored bytes, left to right, and the sum wraps at 256:
                // 200 + 100 gives 44.
                line[x] = (byte)(line[x] + filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                });
            }
            Array.Copy(line, 0, pixels, y * stride, stride);
            prev = line;
        }
        return (width, height, channels, pixels);
    }

    private static int Paeth(int a, int b, int c)
    {
        // With a = 10, b = 20, c = 12, p is 18 and the distances are 8, 2 and 6, so b wins; ties
        // prefer a, then b.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
