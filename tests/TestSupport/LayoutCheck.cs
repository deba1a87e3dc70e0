using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Core.Localization;

namespace TestSupport;

/// <summary>
/// Reads the laid-out UI tree of the current screen and reports what a player would see as broken: texts
/// whose lines do not fit their rectangle, visible texts drawn over one another, interactive elements that
/// another element covers, buttons that show neither a label nor an icon, and texts that show a
/// localisation key instead of its translation. Works without a window: only layout and meshes are read.
/// </summary>
public static class LayoutCheck
{
    /// <summary>Slack in screen pixels before a text counts as overflowing or two texts as overlapping.</summary>
    public const float Slack = 2f;

    /// <summary>
    /// Screen pixels per pixel of the 1280x720 the screens are laid out at (their canvases keep at least that much
    /// room each way): a length the checks measure at 720 lines, on a window of another size.
    /// </summary>
    public static float LayoutScale => MathF.Min(Screen.Width / 1280f, Screen.Height / 720f);

    /// <summary>The width the screens' 1280x720 layout takes on this window (all of a 16:9 or narrower window).</summary>
    public static float LayoutWidth => 1280f * LayoutScale;

    /// <summary>How opaque a picture must be to hide what is drawn under it: a panel at 0.6 still shows the scene through.</summary>
    public const float CoverAlpha = 0.95f;

    public sealed record Finding(string Kind, string Message)
    {
        public override string ToString() => Kind + ": " + Message;
    }

    internal sealed class Drawn
    {
        public required Graphic Graphic;
        public required Canvas Canvas;
        /// <summary>Screen pixels, y up.</summary>
        public Rect Bounds;
        public int Order;
        /// <summary>Cut by a mask (a list row scrolled half out of view).</summary>
        public bool Clipped;
        /// <summary>The screen corners of a turned graphic (null when it stands upright): its bounds hold more than it covers.</summary>
        public Vector2[]? Turned;
    }

    /// <summary>Everything found on the screen now (an empty list when it is clean).</summary>
    public static List<Finding> Run(string screen)
    {
        UISystem.Current.UpdateCanvases();
        var all = CollectDrawn();
        var findings = new List<Finding>();
        var drawn = TopLayer(all);
        var covers = Covers(drawn);
        drawn = Unhidden(drawn, covers);
        // What a dimmer does not hide still shows: its texts meet the popup's.
        var allCovers = Covers(all);
        var shown = Unhidden(all, allCovers);
        var keys = LocalisationKeys();
        if (Environment.GetEnvironmentVariable("KZ_LAYOUT_DUMP") == "1")
            foreach (var d in drawn)
                Console.WriteLine($"{screen}: {d.Graphic.GetType().Name} {Path(d.Graphic.Object)} {Describe(d.Bounds)} {(d.Graphic as Text)?.Value}");
        foreach (var d in drawn)
            if (d.Graphic is Text text)
            {
                Overflow(screen, text, d, findings);
                KeyShown(screen, text, keys, findings);
            }
        Overlaps(screen, shown, allCovers, drawn, findings);
        CutTexts(screen, drawn, covers, findings);
        Controls(screen, drawn, findings);
        FinishRules.Run(screen, all, drawn, covers, findings);
        return findings;
    }

    /// <summary>The texts a player sees on the screen now (the top layer's, less those an opaque picture hides).</summary>
    public static List<Text> VisibleTexts()
    {
        UISystem.Current.UpdateCanvases();
        var drawn = TopLayer(CollectDrawn());
        var texts = new List<Text>();
        foreach (var d in Unhidden(drawn, Covers(drawn)))
            if (d.Graphic is Text text && !string.IsNullOrWhiteSpace(text.Value)) texts.Add(text);
        return texts;
    }

    /// <summary>The findings as one message per line (for an assertion).</summary>
    public static string Describe(IEnumerable<Finding> findings)
    {
        var sb = new StringBuilder();
        foreach (var f in findings) sb.AppendLine(f.ToString());
        return sb.ToString();
    }

    // ---- what is drawn ------------------------------------------------------------------------------

    internal static List<Drawn> CollectDrawn()
    {
        var result = new List<Drawn>();
        var canvases = UISystem.Current.Batches;
        int order = 0;
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!canvas.IsActiveAndEnabled) continue;
            var camera = canvas.Camera;
            if (camera == null && canvas.EffectiveRenderMode != RenderMode.ScreenSpaceOverlay) continue;
            var graphics = new List<Graphic>();
            for (int i = 0; i < canvas.Graphics.Count; i++) graphics.Add(canvas.Graphics[i]);
            graphics.Sort((a, b) => a.Depth.CompareTo(b.Depth));
            foreach (var g in graphics)
            {
                if (!g.IsActiveAndEnabled || g.Depth < 0 || g.Mesh.Indices.Count == 0) continue;
                if (g.Color.A <= 0.02f || CanvasGroup.EffectiveAlpha(g.Object) <= 0.02f) continue;
                if (g.Object.GetComponent<Mask>() is { ShowMaskGraphic: false }) continue;
                var bounds = MeshBounds(g, camera);
                if (bounds.Width <= 0f || bounds.Height <= 0f) continue;
                var whole = bounds;
                if (!Clip(g, camera, ref bounds)) continue;
                if (!OnScreen(bounds)) continue;
                result.Add(new Drawn { Graphic = g, Canvas = canvas, Bounds = bounds, Order = order++, Clipped = bounds != whole, Turned = TurnedCorners(g, camera) });
            }
        }
        return result;
    }

    /// <summary>
    /// What is drawn from the last backdrop over the whole screen on (a screen's or a popup's dimmer): what lies
    /// under it is out of play and only shows through.
    /// </summary>
    internal static List<Drawn> TopLayer(List<Drawn> drawn)
    {
        int at = BackdropIndex(drawn);
        return at < 0 ? drawn : drawn.GetRange(at, drawn.Count - at);
    }

    /// <summary>Where the last backdrop lies in the drawn list; -1 when there is none.</summary>
    internal static int BackdropIndex(List<Drawn> drawn)
    {
        for (int i = drawn.Count - 1; i >= 0; i--)
            if (IsBackdrop(drawn[i])) return i;
        return -1;
    }

    /// <summary>
    /// A picture over the whole screen that puts what lies under it out of play: a dimmer (a wash of one colour),
    /// a picture that takes the clicks meant for what it covers, or one that hides all of it. A painted sky or
    /// scene picture that lets the scene through and takes no clicks is part of the view, not a backdrop.
    /// </summary>
    internal static bool IsBackdrop(Drawn d)
    {
        if (d.Graphic is Text) return false;
        var b = Intersection(d.Bounds, new Rect(0, 0, Screen.Width, Screen.Height));
        if (b.Width * b.Height < 0.9f * Screen.Width * (float)Screen.Height) return false;
        float alpha = d.Graphic.Color.A * CanvasGroup.EffectiveAlpha(d.Graphic.Object);
        if (alpha < 0.25f) return false;
        if (d.Graphic.RaycastTarget && CanvasGroup.EffectiveBlocksRaycasts(d.Graphic.Object)) return true;
        var (plain, opaque) = Pixels(d.Graphic);
        return plain || opaque && alpha >= CoverAlpha;
    }

    /// <summary>Whether the texture part a graphic draws is one colour, and whether it is fully opaque.</summary>
    private static (bool Plain, bool Opaque) Pixels(Graphic g)
    {
        UITexture? texture;
        Rect rect;
        switch (g)
        {
            case Image { Sprite: { } sprite }:
                texture = sprite.Texture;
                rect = sprite.Rect;
                break;
            case RawImage raw:
                texture = raw.Texture;
                rect = texture == null ? default : new Rect(0, 0, texture.Width, texture.Height);
                break;
            default:
                texture = null;
                rect = default;
                break;
        }
        // Drawn in the graphic's own colour only.
        if (texture == null) return (true, true);
        // A video or a render's picture: its pixels are not read here.
        if (texture.ExternalGpuId != 0) return (false, false);
        var px = texture.Pixels;
        int w = texture.Width, h = texture.Height;
        int x0 = Math.Clamp((int)rect.X, 0, w), x1 = Math.Clamp((int)MathF.Ceiling(rect.XMax), x0, w);
        int y0 = Math.Clamp((int)rect.Y, 0, h), y1 = Math.Clamp((int)MathF.Ceiling(rect.YMax), y0, h);
        if (x1 <= x0 || y1 <= y0) return (false, false);
        bool plain = true, opaque = true;
        int first = ((h - 1 - y0) * w + x0) * 4;
        for (int y = y0; y < y1 && (plain || opaque); y++)
            for (int x = x0; x < x1; x++)
            {
                // Rows are stored from the top; texture rectangles count from the bottom.
                int i = ((h - 1 - y) * w + x) * 4;
                if (px[i + 3] != 255) opaque = false;
                if (px[i] != px[first] || px[i + 1] != px[first + 1] || px[i + 2] != px[first + 2] || px[i + 3] != px[first + 3]) plain = false;
            }
        return (plain, opaque);
    }

    /// <summary>The drawn graphics less the texts that an opaque picture drawn after them covers whole.</summary>
    internal static List<Drawn> Unhidden(List<Drawn> drawn, List<Drawn> covers) => drawn.Where(d => d.Graphic is not Text || !covers.Any(c => c.Order > d.Order && Contains(c.Bounds, d.Bounds)
            && !Related(c.Graphic.Transform, d.Graphic.Transform))).ToList();

    /// <summary>The opaque pictures: what is drawn under them does not show.</summary>
    internal static List<Drawn> Covers(List<Drawn> drawn) =>
        drawn.Where(d => d.Graphic is Image { Sprite: not null } image && image.Color.A * CanvasGroup.EffectiveAlpha(image.Object) >= CoverAlpha).ToList();

    internal static bool Contains(Rect outer, Rect inner) =>
        inner.X >= outer.X - Slack && inner.Y >= outer.Y - Slack && inner.XMax <= outer.XMax + Slack && inner.YMax <= outer.YMax + Slack;

    internal static Rect MeshBounds(Graphic g, IUICamera? camera)
    {
        var m = g.Transform.LocalToWorldMatrix;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var v in g.Mesh.Vertices)
        {
            var s = RectTransformUtility.WorldToScreenPoint(camera, Vector3.Transform(v.Position, m));
            minX = MathF.Min(minX, s.X); minY = MathF.Min(minY, s.Y);
            maxX = MathF.Max(maxX, s.X); maxY = MathF.Max(maxY, s.Y);
        }
        return minX > maxX ? default : Rect.MinMax(minX, minY, maxX, maxY);
    }

    /// <summary>The screen corners of a graphic's rectangle when it is turned on the screen, else null.</summary>
    private static Vector2[]? TurnedCorners(Graphic g, IUICamera? camera)
    {
        if (g is not Image) return null;
        Span<Vector3> world = stackalloc Vector3[4];
        g.RectTransform.GetWorldCorners(world);
        var corners = new Vector2[4];
        for (int i = 0; i < 4; i++) corners[i] = RectTransformUtility.WorldToScreenPoint(camera, world[i]);
        var edge = corners[1] - corners[0];
        return MathF.Abs(edge.X) <= Slack || MathF.Abs(edge.Y) <= Slack ? null : corners;
    }

    /// <summary>The area of a convex polygon inside a rectangle (the polygon cut to each of its four sides).</summary>
    internal static float ClippedArea(IReadOnlyList<Vector2> polygon, Rect rect)
    {
        var points = new List<Vector2>(polygon);
        points = ClipSide(points, p => p.X - rect.X);
        points = ClipSide(points, p => rect.XMax - p.X);
        points = ClipSide(points, p => p.Y - rect.Y);
        points = ClipSide(points, p => rect.YMax - p.Y);
        float twice = 0f;
        for (int i = 0; i < points.Count; i++)
        {
            var a = points[i]; var b = points[(i + 1) % points.Count];
            twice += a.X * b.Y - b.X * a.Y;
        }
        return MathF.Abs(twice) / 2f;
    }

    /// <summary>The part of a polygon where <paramref name="inside"/> is not negative.</summary>
    private static List<Vector2> ClipSide(List<Vector2> points, Func<Vector2, float> inside)
    {
        var kept = new List<Vector2>(points.Count + 2);
        for (int i = 0; i < points.Count; i++)
        {
            var a = points[i]; var b = points[(i + 1) % points.Count];
            float da = inside(a), db = inside(b);
            if (da >= 0f) kept.Add(a);
            if ((da >= 0f) != (db >= 0f)) kept.Add(a + (b - a) * (da / (da - db)));
        }
        return kept;
    }

    internal static Rect ScreenRect(RectTransform rt, IUICamera? camera)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var w in corners)
        {
            var s = RectTransformUtility.WorldToScreenPoint(camera, w);
            minX = MathF.Min(minX, s.X); minY = MathF.Min(minY, s.Y);
            maxX = MathF.Max(maxX, s.X); maxY = MathF.Max(maxY, s.Y);
        }
        return Rect.MinMax(minX, minY, maxX, maxY);
    }

    /// <summary>Cuts the bounds to the rect masks above the graphic; false when nothing is left.</summary>
    private static bool Clip(Graphic g, IUICamera? camera, ref Rect bounds)
    {
        for (var t = g.Transform.Parent; t != null; t = t.Parent)
        {
            var mask = t.Object.GetComponent<RectMask2D>();
            if (mask == null || !mask.IsActiveAndEnabled) continue;
            var clip = ScreenRect(mask.RectTransform, camera);
            float minX = MathF.Max(bounds.X, clip.X), minY = MathF.Max(bounds.Y, clip.Y);
            float maxX = MathF.Min(bounds.XMax, clip.XMax), maxY = MathF.Min(bounds.YMax, clip.YMax);
            if (maxX - minX <= 0.5f || maxY - minY <= 0.5f) return false;
            bounds = Rect.MinMax(minX, minY, maxX, maxY);
        }
        return true;
    }

    private static bool OnScreen(Rect r) => r.XMax > 0f && r.YMax > 0f && r.X < Screen.Width && r.Y < Screen.Height;

    // ---- texts --------------------------------------------------------------------------------------

    private static void Overflow(string screen, Text text, Drawn d, List<Finding> findings)
    {
        if (string.IsNullOrWhiteSpace(text.Value)) return;
        var rect = text.RectTransform.Rect;
        var generator = text.CachedTextGenerator;
        var settings = text.Settings(Vector2.Zero);
        settings.FontSize = generator.FontSizeUsedForBestFit;
        float width = text.HorizontalOverflow == HorizontalWrapMode.Wrap ? rect.Width : float.PositiveInfinity;
        var size = new TextGenerator().Measure(text.Value, settings, width);
        var screenRect = ScreenRect(text.RectTransform, d.Canvas.Camera);
        float toScreen = rect.Width > 0f ? screenRect.Width / rect.Width : 1f;
        float w = size.X, h = size.Y;
        float slack = Slack / MathF.Max(toScreen, 1e-3f);
        bool wide = w > rect.Width + slack;
        // A line's height includes the font's gap under the descenders: allow a fifth of a line.
        float lineSlack = generator.LineCount > 0 ? generator.Lines[0].Height / text.PixelsPerUnit * 0.2f : 0f;
        bool tall = h > rect.Height + slack + lineSlack;
        if (!wide && !tall)
        {
            // Wrapping breaks a word that is wider than the rectangle inside the word ("GRATI" / "S").
            if (text.HorizontalOverflow != HorizontalWrapMode.Wrap) return;
            var measure = new TextGenerator();
            foreach (var word in System.Text.RegularExpressions.Regex.Replace(text.Value, "<[^>]*>", " ").Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
            {
                float ww = measure.Measure(word, settings, float.PositiveInfinity).X;
                if (ww <= rect.Width + 0.01f) continue;
                findings.Add(new Finding("overflow", $"{screen}: text \"{Short(text.Value)}\" at {Path(text.Object)} breaks the word \"{word}\" ({ww:0} wide in a {rect.Width:0} wide rectangle)"));
                return;
            }
            return;
        }
        findings.Add(new Finding("overflow", $"{screen}: text \"{Short(text.Value)}\" at {Path(text.Object)} needs {w:0}x{h:0} in a {rect.Width:0}x{rect.Height:0} rectangle (screen {Describe(screenRect)})"));
    }

    private static void KeyShown(string screen, Text text, HashSet<string> keys, List<Finding> findings)
    {
        var value = text.Value.Trim();
        if (value.Length < 3 || !keys.Contains(value)) return;
        findings.Add(new Finding("key", $"{screen}: text at {Path(text.Object)} shows the localisation key \"{value}\""));
    }

    private static HashSet<string> LocalisationKeys()
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        var file = Resources.Load<TextAsset>(QPLocalization.LOCALIZATION_FILE_LOCATION + LabelKeys.SourceLanguageFile);
        if (file == null) return keys;
        foreach (var entry in JsonUtil.FromJson<TranslationData>(file.Text)?.translations ?? Array.Empty<TranslationKeyValue>())
        {
            // A key that reads as its own text (an upper-case word) is no fault when shown.
            if (entry != null && entry.key != entry.value) keys.Add(entry.key);
        }
        return keys;
    }

    /// <summary>Texts drawn over one another: two of the top layer, or one of it over one that its dimmer lets show.</summary>
    private static void Overlaps(string screen, List<Drawn> drawn, List<Drawn> covers, List<Drawn> top, List<Finding> findings)
    {
        var texts = drawn.Where(d => d.Graphic is Text t && !string.IsNullOrWhiteSpace(t.Value)).ToList();
        var onTop = top.ToHashSet();
        for (int i = 0; i < texts.Count; i++)
            for (int j = i + 1; j < texts.Count; j++)
            {
                var a = texts[i]; var b = texts[j];
                if (!onTop.Contains(a) && !onTop.Contains(b)) continue;
                if (Related(a.Graphic.Transform, b.Graphic.Transform)) continue;
                var overlap = Intersection(a.Bounds, b.Bounds);
                if (overlap.Width <= Slack || overlap.Height <= Slack) continue;
                // A panel drawn between the two hides the lower text where they meet.
                var (lower, upper) = a.Order < b.Order ? (a, b) : (b, a);
                if (covers.Any(c => c.Order > lower.Order && c.Order < upper.Order && Contains(c.Bounds, overlap))) continue;
                var ta = (Text)a.Graphic; var tb = (Text)b.Graphic;
                // A text drawn twice as its own shadow or outline is one text.
                if (ta.Value == tb.Value && Vector2.Distance(a.Bounds.Center, b.Bounds.Center) < 8f * LayoutScale) continue;
                findings.Add(new Finding("overlap", $"{screen}: \"{Short(ta.Value)}\" at {Path(ta.Object)} {Describe(a.Bounds)} and \"{Short(tb.Value)}\" at {Path(tb.Object)} {Describe(b.Bounds)}"));
            }
    }

    /// <summary>Texts that a picture drawn over them hides in part (a marker over a counter, a banner over a message).</summary>
    private static void CutTexts(string screen, List<Drawn> drawn, List<Drawn> covers, List<Finding> findings)
    {
        foreach (var d in drawn)
        {
            if (d.Graphic is not Text text || string.IsNullOrWhiteSpace(text.Value)) continue;
            float area = d.Bounds.Width * d.Bounds.Height;
            if (area <= 0f) continue;
            foreach (var c in covers)
            {
                if (c.Order <= d.Order || Related(c.Graphic.Transform, d.Graphic.Transform)) continue;
                var cut = Intersection(c.Bounds, d.Bounds);
                float share = (c.Turned == null ? cut.Width * cut.Height : ClippedArea(c.Turned, cut)) / area;
                if (share < 0.15f || Contains(c.Bounds, d.Bounds)) continue;
                findings.Add(new Finding("cut", $"{screen}: \"{Short(text.Value)}\" at {Path(text.Object)} {Describe(d.Bounds)} is {share:P0} under {Path(c.Graphic.Object)} {Describe(c.Bounds)}"));
                break;
            }
        }
    }

    internal static bool Related(Transform a, Transform b)
    {
        for (var t = a; t != null; t = t.Parent) if (t == b) return true;
        for (var t = b; t != null; t = t.Parent) if (t == a) return true;
        return false;
    }

    internal static Rect Intersection(Rect a, Rect b)
    {
        float minX = MathF.Max(a.X, b.X), minY = MathF.Max(a.Y, b.Y);
        float maxX = MathF.Min(a.XMax, b.XMax), maxY = MathF.Min(a.YMax, b.YMax);
        return maxX <= minX || maxY <= minY ? default : Rect.MinMax(minX, minY, maxX, maxY);
    }

    // ---- controls -----------------------------------------------------------------------------------

    private static void Controls(string screen, List<Drawn> drawn, List<Finding> findings)
    {
        var byObject = new Dictionary<SceneObject, Drawn>();
        foreach (var d in drawn) byObject[d.Graphic.Object] = d;
        var seen = new HashSet<Selectable>();
        foreach (var d in drawn)
        {
            var selectable = d.Graphic.GetComponentInParent<Selectable>();
            if (selectable == null || !seen.Add(selectable)) continue;
            if (!selectable.IsActiveAndEnabled || !selectable.IsInteractable()) continue;
            if (!CanvasGroup.EffectiveBlocksRaycasts(selectable.Object)) continue;
            var target = selectable.Object.GetComponent<Graphic>();
            if (target == null || !byObject.TryGetValue(target.Object, out var own)) continue;
            if (!own.Clipped && !ShowsSomething(selectable, target, drawn))
                findings.Add(new Finding("unlabelled", $"{screen}: button {Path(selectable.Object)} {Describe(own.Bounds)} shows neither a label nor an icon"));
            Covered(screen, selectable, own, findings);
        }
    }

    private static bool ShowsSomething(Selectable selectable, Graphic target, List<Drawn> drawn)
    {
        foreach (var d in drawn)
        {
            if (d.Graphic == target) continue;
            if (d.Graphic.GetComponentInParent<Selectable>() != selectable) continue;
            if (d.Graphic is Text t) { if (!string.IsNullOrWhiteSpace(t.Value)) return true; }
            else return true;
        }
        // A button that is its own picture (an icon image, no frame) shows it.
        return target is Image { Sprite: { } sprite } && !IsFrame(sprite.Name);
    }

    internal static bool IsFrame(string name)
    {
        var n = name.ToLowerInvariant();
        return n.Contains("button") || n.Contains("frame") || n.Contains("panel") || n.Contains("rounded") || n.Contains("white") || n.Length == 0;
    }

    private static void Covered(string screen, Selectable selectable, Drawn own, List<Finding> findings)
    {
        var system = EventSystem.Current;
        if (system == null) return;
        var point = own.Bounds.Center;
        var data = new PointerEventData(system) { Position = point };
        var hits = new List<RaycastResult>();
        system.RaycastAll(data, hits);
        if (hits.Count == 0) return;
        var top = hits[0].Object;
        if (top == null) return;
        for (var t = top.Transform; t != null; t = t.Parent) if (t.Object == selectable.Object) return;
        // A hit on an element inside the control (its label, its icon) takes the click for the control.
        if (top.GetComponentInParent<Selectable>() == selectable) return;
        findings.Add(new Finding("covered", $"{screen}: button {Path(selectable.Object)} {Describe(own.Bounds)} is covered at its centre by {Path(top)}"));
    }

    // ---- naming -------------------------------------------------------------------------------------

    internal static string Path(SceneObject obj)
    {
        var parts = new List<string>();
        for (var t = obj.Transform; t != null && parts.Count < 4; t = t.Parent) parts.Add(t.Object.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }

    internal static string Short(string s)
    {
        s = s.Replace('\n', ' ');
        return s.Length <= 40 ? s : s[..40] + "…";
    }

    internal static string Describe(Rect r) => $"[{r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0}]";
}
