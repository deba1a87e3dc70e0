using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Content.Art;

/// <summary>
/// A small software painter for the generated icons: shapes given by signed distances, drawn with a soft
/// one-pixel edge and an optional outline, onto an RGBA canvas that becomes a sprite.
/// </summary>
public sealed class IconPainter
{
    private readonly int size;
    private readonly float[] rgba;

    public IconPainter(int size)
    {
        this.size = size;
        rgba = new float[size * size * 4];
    }

    public int Size => size;

    private static readonly Dictionary<string, Sprite> Painted = new();

    /// <summary>The sprite painted once under its name (and size) for the whole run.</summary>
    public static Sprite Cached(string name, int size, Action<IconPainter> paint)
    {
        string key = name + "@" + size;
        return Once(Painted, key, () =>
        {
            var painter = new IconPainter(size);
            paint(painter);
            return painter.ToSprite(name);
        });
    }

    /// <summary>
    /// The sprite of a process-wide cache under its key, made on first use. Worlds running side by side
    /// share the caches: the cache is locked, but not while painting (painting may read other caches).
    /// </summary>
    internal static Sprite Once(Dictionary<string, Sprite> cache, string key, Func<Sprite> make)
    {
        lock (cache)
            if (cache.TryGetValue(key, out var found)) return found;
        var made = make();
        lock (cache)
        {
            if (cache.TryGetValue(key, out var found)) return found;
            cache[key] = made;
            return made;
        }
    }

    /// <summary>Paints every pixel whose centre lies inside the shape (distance below 0), blended over what is there.</summary>
    public void Fill(Func<Vector2, float> distance, Color color, float outline = 0f, Color outlineColor = default)
    {
        float scale = size / 128f; // shapes are described on a 128-unit canvas
        float reach = outline * scale + 0.5f;
        // Blocks of 8 pixels: the distance at a block's centre bounds every pixel of it (distances grow by at most
        // one per unit), so blocks far outside are skipped and blocks deep inside filled without evaluating each pixel.
        const int block = 8;
        const float halfDiagonal = block * 0.7072f;
        for (int by = 0; by < size; by += block)
        for (int bx = 0; bx < size; bx += block)
        {
            var centre = new Vector2((bx + block * 0.5f) / scale, (size - by - block * 0.5f) / scale);
            float dc = distance(centre) * scale;
            if (dc - halfDiagonal > reach) continue;
            bool inside = dc + halfDiagonal < -0.5f;
            int yEnd = Math.Min(size, by + block), xEnd = Math.Min(size, bx + block);
            for (int y = by; y < yEnd; y++)
            for (int x = bx; x < xEnd; x++)
            {
                if (inside)
                {
                    if (outline > 0f) Blend(x, y, outlineColor, 1f);
                    Blend(x, y, color, 1f);
                    continue;
                }
                var p = new Vector2((x + 0.5f) / scale, (size - 1 - y + 0.5f) / scale);
                float d = distance(p) * scale;
                if (outline > 0f)
                {
                    float outer = Math.Clamp(0.5f - (d - outline * scale), 0f, 1f);
                    if (outer > 0f) Blend(x, y, outlineColor, outer);
                }
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover > 0f) Blend(x, y, color, cover);
            }
        }
    }

    private void Blend(int x, int y, Color c, float coverage)
    {
        int i = (y * size + x) * 4;
        float a = c.A * coverage;
        float inv = 1f - a;
        rgba[i] = c.R * a + rgba[i] * inv;
        rgba[i + 1] = c.G * a + rgba[i + 1] * inv;
        rgba[i + 2] = c.B * a + rgba[i + 2] * inv;
        rgba[i + 3] = a + rgba[i + 3] * inv;
    }

    /// <summary>The picture as a sprite (colours stored un-premultiplied).</summary>
    public Sprite ToSprite(string name)
    {
        var bytes = new byte[rgba.Length];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            float a = rgba[i + 3];
            float k = a > 0f ? 1f / a : 0f;
            bytes[i] = (byte)(Math.Clamp(rgba[i] * k, 0f, 1f) * 255f);
            bytes[i + 1] = (byte)(Math.Clamp(rgba[i + 1] * k, 0f, 1f) * 255f);
            bytes[i + 2] = (byte)(Math.Clamp(rgba[i + 2] * k, 0f, 1f) * 255f);
            bytes[i + 3] = (byte)(Math.Clamp(a, 0f, 1f) * 255f);
        }
        return Sprite.FromPixels(size, size, bytes, default, name);
    }

    // ---- shapes on the 128-unit canvas (y up) -------------------------------------------------------

    public static Func<Vector2, float> Circle(float cx, float cy, float r) => p => Vector2.Distance(p, new Vector2(cx, cy)) - r;

    public static Func<Vector2, float> Ellipse(float cx, float cy, float rx, float ry) => p =>
    {
        var q = (p - new Vector2(cx, cy)) / new Vector2(rx, ry);
        return (q.Length() - 1f) * MathF.Min(rx, ry);
    };

    public static Func<Vector2, float> Box(float x0, float y0, float x1, float y1, float radius = 0f) => p =>
    {
        var c = new Vector2((x0 + x1) * 0.5f, (y0 + y1) * 0.5f);
        var h = new Vector2((x1 - x0) * 0.5f - radius, (y1 - y0) * 0.5f - radius);
        var q = Vector2.Abs(p - c) - h;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    };

    /// <summary>A convex or concave polygon (points in order); distance to its edges, negative inside.</summary>
    public static Func<Vector2, float> Polygon(params Vector2[] points) => p =>
    {
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[j];
            var b = points[i];
            var e = b - a;
            var w = p - a;
            float t = Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, (w - e * t).Length());
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside ? -d : d;
    };

    /// <summary>A star of <paramref name="points"/> points.</summary>
    public static Func<Vector2, float> Star(float cx, float cy, float outer, float inner, int points = 5, float turn = 0f)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float angle = MathF.PI / 2f + turn + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = new Vector2(cx + MathF.Cos(angle) * r, cy + MathF.Sin(angle) * r);
        }
        return Polygon(v);
    }

    /// <summary>A thick line segment with round ends.</summary>
    public static Func<Vector2, float> Segment(float x0, float y0, float x1, float y1, float width) => p =>
    {
        var a = new Vector2(x0, y0);
        var e = new Vector2(x1, y1) - a;
        float t = Math.Clamp(Vector2.Dot(p - a, e) / Vector2.Dot(e, e), 0f, 1f);
        return (p - a - e * t).Length() - width * 0.5f;
    };

    public static Func<Vector2, float> Ring(float cx, float cy, float r, float width) => p =>
        MathF.Abs(Vector2.Distance(p, new Vector2(cx, cy)) - r) - width * 0.5f;

    public static Func<Vector2, float> Union(params Func<Vector2, float>[] shapes) => p =>
    {
        float d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s(p));
        return d;
    };

    public static Func<Vector2, float> Intersect(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Max(a(p), b(p));

    public static Func<Vector2, float> Subtract(Func<Vector2, float> shape, Func<Vector2, float> cut) => p => MathF.Max(shape(p), -cut(p));
}
