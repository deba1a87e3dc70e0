/*
 * Draws a track piece's icon in software, pixel by pixel, and keeps it by the piece's name. For
 * takes the lock and calls Draw on a miss; Draw samples the piece's curve through Profile into 48
 * pixel positions and strokes them in layers on a Canvas, then adds marks chosen from the knot
 * kind and the line marker. The marks pick their places by index into those 48 points, so the
 * sample count and the indices belong together. Canvas builds its shapes from signed distances or
 * segment distances, and all of them reach the pixel array through Blend.
 */
using System.Numerics;
using Content.Tracks;
using Engine.UI;

namespace Content.Art;

/// <summary>
/// The palette icons of the pieces: the piece's side profile as an orange slide with its water on a sky-blue
/// tile, plus a mark for what is special about it (gate flags, booster arrows, tube, pool, gem).
/// </summary>
public static class PieceIcons
{
    public const int Size = 128;
    private static readonly Dictionary<string, Sprite> Cache = new();
    private static readonly Vector4 Tile = new(0.62f, 0.88f, 1f, 1f);
    private static readonly Vector4 TileEdge = new(0.2f, 0.62f, 0.95f, 1f);
    private static readonly Vector4 Slide = new(1f, 0.55f, 0.12f, 1f);
    private static readonly Vector4 Shell = new(0.85f, 0.32f, 0.1f, 1f);
    private static readonly Vector4 Water = new(0.15f, 0.55f, 1f, 1f);

    public static Sprite For(PieceCatalog.Definition d)
    {
        // Drawing happens inside the lock, so two threads asking for the same piece cannot both
        // draw it, and a second caller waits for the first. The name alone is the key: two
        // definitions with equal names share the icon of whichever came first. If Draw throws,
        // nothing is stored and the next call tries again.
        lock (Cache)
        {
            if (Cache.TryGetValue(d.Name, out var s)) return s;
            s = Draw(d);
            Cache[d.Name] = s;
            return s;
        }
    }

    private static Sprite Draw(PieceCatalog.Definition d)
    {
        var px = new Canvas(Size);
        px.RoundedTile(Tile, TileEdge, 18f, 5f);
        // A piece without a curve has no profile to trace, so it gets the gem alone; Profile
        // relies on this early return.
        if (d.Curve == null)
        {
            px.Gem(new Vector2(64, 64), 30f);
            return px.ToSprite("icon_" + d.Name);
        }
        var points = Profile(d);
        // The basin goes under the slide, so it has to be painted before the strokes.
        if (d.KnotKind == PieceCatalog.Knots.Pool) px.Basin(points);
        // One line is stroked three times, each narrower: 13 then 9 leaves 2 pixels of shell on
        // either side, and the water, 3 wide and raised by 2.5, lies 1 to 4 pixels above the
        // centre line, inside the slide's half width of 4.5.
        px.Polyline(points, 13f, Shell);
        px.Polyline(points, 9f, Slide);
        px.Polyline(Offset(points, 2.5f), 3f, Water);
        switch (d.KnotKind)
        {
            case PieceCatalog.Knots.Tube: px.Tube(points); break;
            case PieceCatalog.Knots.Boost: px.Chevrons(points); break;
        }
        switch (d.Line)
        {
            // With 48 points the flags stand at index 2, 24 and 45, just inside the ends for start
            // and finish.
            case PieceCatalog.Marker.Start: px.Flag(points[2], new Vector4(0.2f, 0.85f, 0.3f, 1f), false); break;
            case PieceCatalog.Marker.CheckPoint: px.Flag(points[points.Length / 2], new Vector4(1f, 0.85f, 0.1f, 1f), false); break;
            case PieceCatalog.Marker.Finish: px.Flag(points[^3], Vector4.One, true); break;
        }
        return px.ToSprite("icon_" + d.Name);
    }

    /// <summary>The side view (x, y) of the piece's curve, fitted into the tile with a margin, in pixels.</summary>
    private static Vector2[] Profile(PieceCatalog.Definition d)
    {
        var curve = d.Curve!();
        // The curve is enabled before it is sampled; keep this ahead of the first EvaluateED.
        curve.OnEnabled();
        const int n = 48;
        var raw = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            // Dividing by n - 1 makes the samples run from 0 to 1 with both ends included. Z is
            // dropped, so sideways turns do not show.
            var p = curve.EvaluateED(i / (n - 1f));
            raw[i] = new Vector2(p.X, p.Y);
        }
        Vector2 min = raw[0], max = raw[0];
        for (int i = 1; i < n; i++)
        {
            min = Vector2.Min(min, raw[i]);
            max = Vector2.Max(max, raw[i]);
        }
        var extent = max - min;
        // The longer side becomes 84 pixels, and one scale for both axes keeps the slope true. The
        // floor of 1 avoids dividing by zero and leaves tiny curves small. An extent of 20 by 4
        // gives scale 4.2 and a height of 16.8, which is under 20, so it is centred at y 52; 20 by
        // 5 gives 21 and y 60.
        float scale = 84f / MathF.Max(MathF.Max(extent.X, extent.Y), 1f);
        var centre = (min + max) * 0.5f;
        // Flat pieces sit a little low so that their marks fit above them.
        var at = new Vector2(64f, extent.Y * scale < 20f ? 52f : 60f);
        for (int i = 0; i < n; i++) raw[i] = at + (raw[i] - centre) * scale;
        return raw;
    }

    private static Vector2[] Offset(Vector2[] line, float up)
    {
        var result = new Vector2[line.Length];
        for (int i = 0; i < line.Length; i++)
        {
            // The direction at a point comes from its two neighbours, or from the point and its
            // one neighbour at either end. Turning it a quarter to the left gives the normal, so a
            // positive offset is upward only for a line running left to right.
            var t = Vector2.Normalize(line[Math.Min(i + 1, line.Length - 1)] - line[Math.Max(i - 1, 0)]);
            result[i] = line[i] + new Vector2(-t.Y, t.X) * up;
        }
        return result;
    }

    /// <summary>A small RGBA pixel canvas, y up, with soft-edged shapes.</summary>
    private sealed class Canvas
    {
        private readonly int size;
        private readonly byte[] rgba;

        public Canvas(int size)
        {
            this.size = size;
            rgba = new byte[size * size * 4];
        }

        public Sprite ToSprite(string name) => Sprite.FromPixels(size, size, rgba, default, name);

        private void Blend(int x, int y, Vector4 c, float coverage)
        {
            if (x < 0 || y < 0 || x >= size || y >= size || coverage <= 0f) return;
            int i = (y * size + x) * 4;
            float a = Math.Clamp(coverage, 0f, 1f) * c.W;
            float da = rgba[i + 3] / 255f;
            // Source-over blending with colours stored unmultiplied by alpha. Dividing by outA
            // below restores the plain colour: a half-covered opaque pixel on an empty canvas
            // keeps its full hue and gets alpha 127, so soft edges do not darken.
            float outA = a + da * (1f - a);
            for (int k = 0; k < 3; k++)
            {
                float dst = rgba[i + k] / 255f;
                float src = k == 0 ? c.X : k == 1 ? c.Y : c.Z;
                float v = outA > 0f ? (src * a + dst * da * (1f - a)) / outA : 0f;
                rgba[i + k] = (byte)(Math.Clamp(v, 0f, 1f) * 255f);
            }
            rgba[i + 3] = (byte)(outA * 255f);
        }

        private void Fill(Func<Vector2, float> signedDistance, Vector4 c)
        {
            for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                Blend(x, y, c, 0.5f - signedDistance(new Vector2(x + 0.5f, y + 0.5f)));
        }

        private static float Box(Vector2 p, Vector2 centre, Vector2 half, float radius)
        {
            // The half size includes the rounded corners. At the centre of a box with half size 63
            // and radius 18, q is -45 and the result -63, the distance to the nearest side.
            var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        }

        private static float Segment(Vector2 p, Vector2 a, Vector2 b)
        {
            var ab = b - a;
            // A segment of zero length would divide by zero, so it counts as its start point and
            // is drawn as a dot.
            float t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            return Vector2.Distance(p, a + ab * t);
        }

        public void RoundedTile(Vector4 fill, Vector4 edge, float radius, float border)
        {
            var c = new Vector2(size * 0.5f);
            Fill(p => Box(p, c, new Vector2(size * 0.5f - 1f), radius), edge);
            Fill(p => Box(p, c, new Vector2(size * 0.5f - 1f - border), radius - border), fill);
        }

        // Each segment covers only its own box; the coverage is kept per pixel (the largest wins) and blended once.
        public void Polyline(Vector2[] points, float width, Vector4 c)
        {
            float half = width * 0.5f;
            // Neighbouring segments overlap at their joints. Blending each one separately would
            // show there with a translucent colour: alpha 0.9 applied twice gives 0.99.
            var coverage = new float[size * size];
            for (int i = 1; i < points.Length; i++)
            {
                var a = points[i - 1];
                var b = points[i];
                // The box is widened by the half width and 2 pixels for the soft edge, then
                // clamped so the index stays inside the array; a segment wholly off the canvas
                // yields an empty loop.
                int x0 = Math.Max(0, (int)(MathF.Min(a.X, b.X) - half - 2f)), x1 = Math.Min(size - 1, (int)(MathF.Max(a.X, b.X) + half + 2f));
                int y0 = Math.Max(0, (int)(MathF.Min(a.Y, b.Y) - half - 2f)), y1 = Math.Min(size - 1, (int)(MathF.Max(a.Y, b.Y) + half + 2f));
                for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    float cover = half + 0.5f - Segment(new Vector2(x + 0.5f, y + 0.5f), a, b);
                    ref float kept = ref coverage[y * size + x];
                    if (cover > kept) kept = cover;
                }
            }
            for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                Blend(x, y, c, coverage[y * size + x]);
        }

        public void Basin(Vector2[] points)
        {
            var a = points[0];
            var b = points[^1];
            Fill(p => Box(p, new Vector2((a.X + b.X) * 0.5f, a.Y + 9f), new Vector2((b.X - a.X) * 0.5f - 4f, 8f), 6f), new Vector4(0.2f, 0.6f, 1f, 0.85f));
        }

        public void Tube(Vector2[] points)
        {
            var up = Offset(points, 16f);
            Polyline(up, 4f, new Vector4(0.95f, 1f, 1f, 0.9f));
            // For 48 points the ribs fall at index 6, 16, 26 and 36, each joining the slide to the
            // raised line.
            for (int i = 6; i < points.Length - 3; i += 10) Polyline(new[] { points[i], up[i] }, 3f, new Vector4(0.95f, 1f, 1f, 0.9f));
        }

        public void Chevrons(Vector2[] points)
        {
            var yellow = new Vector4(1f, 0.92f, 0.15f, 1f);
            for (int k = 0; k < 3; k++)
            {
                // The tips use points 12, 22 and 32, so the line needs at least 33 points. The
                // arms trail to the left, so the arrows point right whatever the slope.
                var tip = points[12 + k * 10] + new Vector2(6f, 14f);
                Polyline(new[] { tip + new Vector2(-9f, 9f), tip, tip + new Vector2(-9f, -9f) }, 5f, yellow);
            }
        }

        public void Flag(Vector2 foot, Vector4 colour, bool chequered)
        {
            var top = foot + new Vector2(0f, 38f);
            Polyline(new[] { foot, top }, 4f, new Vector4(0.25f, 0.25f, 0.3f, 1f));
            for (int y = 0; y < 16; y++)
            for (int x = 0; x < 24; x++)
            {
                // Integer division makes squares of 6 pixels, and an odd sum of column and row is
                // dark. The cloth is 16 high, so its top row is only 4 pixels.
                bool dark = chequered && ((x / 6 + y / 6) & 1) == 1;
                Blend((int)top.X + 2 + x, (int)top.Y - 16 + y, dark ? new Vector4(0.1f, 0.1f, 0.12f, 1f) : colour, 1f);
            }
        }

        public void Gem(Vector2 c, float r)
        {
            var gem = new Vector4(0.35f, 0.95f, 1f, 1f);
            // Adding the two axis distances gives a diamond, and the 0.8 makes it taller than
            // wide: r 30 reaches 30 sideways and 37.5 up. That sum grows faster than true
            // distance, so 0.7 scales it down to keep the edge soft.
            Fill(p => (MathF.Abs(p.X - c.X) + MathF.Abs(p.Y - c.Y) * 0.8f - r) * 0.7f, new Vector4(0.1f, 0.55f, 0.85f, 1f));
            Fill(p => (MathF.Abs(p.X - c.X) + MathF.Abs(p.Y - c.Y) * 0.8f - r + 5f) * 0.7f, gem);
            Fill(p => Vector2.Distance(p, c + new Vector2(-8f, 10f)) - 5f, new Vector4(1f, 1f, 1f, 0.8f));
        }
    }
}
