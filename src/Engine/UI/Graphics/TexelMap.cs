namespace Engine.UI;

/// <summary>
/// What a texture's pixels allow over any rectangle of them, answered in constant time from running sums: whether
/// the rectangle is of one colour, and whether it is fully opaque. Made for a texture version; the renderer uses it
/// to draw quads that read one colour without the texture and quads opaque throughout without blending.
/// </summary>
internal sealed class TexelMap
{
    /// <summary>Textures with more pixels than this get no map: their quads (glyphs of a font atlas) are small and varied.</summary>
    public const int MaxPixels = 512 * 512;

    private readonly int width, height, stride;
    private readonly byte[] pixels;
    // Running sums over rows and columns from the top left (one row and column of zeros first): pixels that differ
    // from their right neighbour, from the one below, and pixels not fully opaque.
    private readonly int[] acrossChanges, downChanges, seeThrough;

    public int Version { get; }

    public TexelMap(UITexture texture)
    {
        Version = texture.Version;
        width = texture.Width;
        height = texture.Height;
        pixels = texture.Pixels;
        stride = width + 1;
        acrossChanges = new int[stride * (height + 1)];
        downChanges = new int[stride * (height + 1)];
        seeThrough = new int[stride * (height + 1)];
        for (int r = 0; r < height; r++)
        {
            int across = 0, down = 0, clear = 0;
            for (int c = 0; c < width; c++)
            {
                int i = (r * width + c) * 4;
                if (c + 1 < width && !SamePixel(i, i + 4)) across++;
                if (r + 1 < height && !SamePixel(i, i + width * 4)) down++;
                if (pixels[i + 3] != 255) clear++;
                int at = (r + 1) * stride + c + 1;
                acrossChanges[at] = acrossChanges[at - stride] + across;
                downChanges[at] = downChanges[at - stride] + down;
                seeThrough[at] = seeThrough[at - stride] + clear;
            }
        }
    }

    private bool SamePixel(int a, int b) =>
        pixels[a] == pixels[b] && pixels[a + 1] == pixels[b + 1] && pixels[a + 2] == pixels[b + 2] && pixels[a + 3] == pixels[b + 3];

    /// <summary>
    /// The pixels a filtered read anywhere in the texture-coordinate rectangle can reach (v from the top row, edges
    /// clamped): whether they are of one colour (given as RGBA bytes) and whether all are fully opaque.
    /// </summary>
    public void Read(float u0, float v0, float u1, float v1, out bool uniform, out bool opaque, out uint rgba)
    {
        int c0 = Math.Clamp((int)MathF.Floor(u0 * width - 0.5f), 0, width - 1);
        int c1 = Math.Clamp((int)MathF.Floor(u1 * width - 0.5f) + 1, 0, width - 1);
        int r0 = Math.Clamp((int)MathF.Floor(v0 * height - 0.5f), 0, height - 1);
        int r1 = Math.Clamp((int)MathF.Floor(v1 * height - 0.5f) + 1, 0, height - 1);
        uniform = Sum(acrossChanges, r0, r1, c0, c1 - 1) == 0 && Sum(downChanges, r0, r1 - 1, c0, c1) == 0;
        opaque = Sum(seeThrough, r0, r1, c0, c1) == 0;
        int i = (r0 * width + c0) * 4;
        rgba = (uint)(pixels[i] | pixels[i + 1] << 8 | pixels[i + 2] << 16 | pixels[i + 3] << 24);
    }

    /// <summary>The count over rows r0..r1 and columns c0..c1 (inclusive; none when empty).</summary>
    private int Sum(int[] sums, int r0, int r1, int c0, int c1)
    {
        if (r1 < r0 || c1 < c0) return 0;
        return sums[(r1 + 1) * stride + c1 + 1] - sums[r0 * stride + c1 + 1] - sums[(r1 + 1) * stride + c0] + sums[r0 * stride + c0];
    }
}
