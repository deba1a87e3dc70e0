using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Drawn = TestSupport.LayoutCheck.Drawn;
using Finding = TestSupport.LayoutCheck.Finding;

namespace TestSupport;

/// <summary>
/// The layout check's rules of a finished screen: panels that carry text hide the scene behind them, a card's
/// buttons and tile rows sit centred in it, an empty list says so, a popup leaves nothing outside it to press,
/// and the featured 3D model stands on its pedestal in view (<see cref="StagingCheck"/>).
/// </summary>
internal static class FinishRules
{
    /// <summary>How far (in screen pixels, at least) a row's centre may sit from its card's.</summary>
    public const float CentreSlack = 8f;

    public static void Run(string screen, List<Drawn> all, List<Drawn> top, List<Drawn> covers, List<Finding> findings)
    {
        SeeThrough(screen, all, top, findings);
        ButtonRows(screen, top, findings);
        TileRows(screen, top, findings);
        SiblingTiles(screen, top, findings);
        EmptyLists(screen, top, findings);
        LiveUnderModal(screen, all, findings);
        StagingCheck.Run(screen, top, findings);
    }

    private static float Alpha(Graphic g) => g.Color.A * CanvasGroup.EffectiveAlpha(g.Object);

    private static float Area(Rect r) => r.Width * r.Height;

    private static bool IsText(Drawn d) => d.Graphic is Text t && !string.IsNullOrWhiteSpace(t.Value);

    /// <summary>A panel that carries text over the 3D scene is nearly opaque: the scene must not show through it.</summary>
    internal static void SeeThrough(string screen, List<Drawn> all, List<Drawn> top, List<Finding> findings)
    {
        float screenArea = Screen.Width * (float)Screen.Height;
        foreach (var panel in top)
        {
            if (panel.Graphic is not Image { Sprite: not null }) continue;
            float alpha = Alpha(panel.Graphic), area = Area(panel.Bounds);
            if (alpha < 0.3f || alpha >= LayoutCheck.CoverAlpha || area < 0.04f * screenArea || area >= 0.9f * screenArea) continue;
            // Over an opaque picture the panel only tints it: the scene is out of sight there.
            if (all.Any(c => c.Order < panel.Order && c.Graphic is Image { Sprite: not null } && Alpha(c.Graphic) >= LayoutCheck.CoverAlpha
                && LayoutCheck.Contains(c.Bounds, panel.Bounds))) continue;
            // Texts on an opaque picture of their own (a list's rows) do not show the scene.
            var carried = top.FirstOrDefault(t => t.Order > panel.Order && IsText(t) && LayoutCheck.Contains(panel.Bounds, t.Bounds)
                && LayoutCheck.Related(panel.Graphic.Transform, t.Graphic.Transform)
                && !top.Any(c => c.Order > panel.Order && c.Order < t.Order && c.Graphic is Image && Alpha(c.Graphic) >= LayoutCheck.CoverAlpha && LayoutCheck.Contains(c.Bounds, t.Bounds)));
            if (carried == null) continue;
            findings.Add(new Finding("see-through", $"{screen}: panel {LayoutCheck.Path(panel.Graphic.Object)} {LayoutCheck.Describe(panel.Bounds)} carries \"{LayoutCheck.Short(((Text)carried.Graphic).Value)}\" at {alpha:0.00} opacity (needs {LayoutCheck.CoverAlpha:0.00})"));
        }
    }

    /// <summary>The card a control sits on: the nearest picture above it that holds it with room to spare.</summary>
    private static Drawn? CardOf(Drawn control, Dictionary<SceneObject, Drawn> byObject)
    {
        for (var t = control.Graphic.Transform.Parent; t != null; t = t.Parent)
        {
            if (!byObject.TryGetValue(t.Object, out var d) || d.Graphic is not Image) continue;
            if (d.Bounds.Width < control.Bounds.Width * 1.5f || !LayoutCheck.Contains(d.Bounds, control.Bounds)) continue;
            return d;
        }
        return null;
    }

    /// <summary>
    /// The buttons of a card's lower half, taken row by row, are centred on the card (a single "collect" button
    /// as much as a row of two). Small corner buttons (a close cross) and full-screen layouts are left alone.
    /// </summary>
    internal static void ButtonRows(string screen, List<Drawn> top, List<Finding> findings)
    {
        var byObject = new Dictionary<SceneObject, Drawn>();
        foreach (var d in top) byObject[d.Graphic.Object] = d;
        var rows = new Dictionary<(Drawn Card, int Row), List<Drawn>>();
        var seen = new HashSet<Selectable>();
        foreach (var d in top)
        {
            if (d.Graphic.Object.GetComponent<Selectable>() is not { } selectable || !seen.Add(selectable) || !selectable.IsActiveAndEnabled) continue;
            if (d.Clipped || d.Bounds.Height < 36f || d.Bounds.Width < 60f) continue;
            var card = CardOf(d, byObject);
            if (card == null || card.Clipped || card.Bounds.Width > 0.8f * LayoutCheck.LayoutWidth) continue;
            if (d.Bounds.Center.Y > card.Bounds.Center.Y - 0.1f * card.Bounds.Height) continue;
            var key = (card, (int)MathF.Round(d.Bounds.Center.Y / 12f));
            if (!rows.TryGetValue(key, out var row)) rows[key] = row = new List<Drawn>();
            row.Add(d);
        }
        foreach (var ((card, _), row) in rows)
        {
            float min = row.Min(b => b.Bounds.X), max = row.Max(b => b.Bounds.XMax);
            float low = row.Min(b => b.Bounds.Y), high = row.Max(b => b.Bounds.YMax);
            // A row that also holds other content (a stat bar left of its upgrade button) is a form's line.
            if (top.Any(d => d.Graphic != card.Graphic && d.Graphic.GetComponentInParent<Selectable>() == null && IsUnder(d.Graphic.Transform, card.Graphic.Transform)
                && d.Bounds.YMax > low + 4f && d.Bounds.Y < high - 4f && (d.Bounds.XMax <= min || d.Bounds.X >= max))) continue;
            float offset = (min + max) * 0.5f - card.Bounds.Center.X;
            if (MathF.Abs(offset) <= MathF.Max(CentreSlack, 0.03f * card.Bounds.Width)) continue;
            var names = string.Join(", ", row.Select(b => LayoutCheck.Path(b.Graphic.Object)));
            findings.Add(new Finding("off-centre", $"{screen}: buttons {names} sit {offset:+0;-0} px from the centre of their card {LayoutCheck.Path(card.Graphic.Object)} {LayoutCheck.Describe(card.Bounds)}"));
        }
    }

    /// <summary>A row of tiles laid out by a horizontal group is centred in the group (unless it scrolls).</summary>
    internal static void TileRows(string screen, List<Drawn> top, List<Finding> findings)
    {
        var groups = new HashSet<HorizontalLayoutGroup>();
        foreach (var d in top)
            if (d.Graphic.Transform.Parent?.Object.GetComponent<HorizontalLayoutGroup>() is { IsActiveAndEnabled: true } g) groups.Add(g);
        foreach (var group in groups)
        {
            if (group.Object.GetComponent<ContentSizeFitter>() != null || group.GetComponentInParent<ScrollRect>() != null) continue;
            var tiles = top.Where(d => d.Graphic.Transform.Parent == group.Transform && !d.Clipped).ToList();
            if (tiles.Count < 2) continue;
            var area = LayoutCheck.ScreenRect((RectTransform)group.Transform, tiles[0].Canvas.Camera);
            float min = tiles.Min(t => t.Bounds.X), max = tiles.Max(t => t.Bounds.XMax);
            if (max - min > area.Width - 2f * CentreSlack) continue;
            float offset = (min + max) * 0.5f - area.Center.X;
            if (MathF.Abs(offset) <= CentreSlack) continue;
            findings.Add(new Finding("off-centre", $"{screen}: the tiles of {LayoutCheck.Path(group.Object)} sit {offset:+0;-0} px from the centre of their row {LayoutCheck.Describe(area)}"));
        }
    }

    /// <summary>
    /// Tiles of one row (sibling pictures of one size side by side on a card, reward panels, say) are centred
    /// on their card: fewer tiles than the row has room for leave no gap on one side.
    /// </summary>
    internal static void SiblingTiles(string screen, List<Drawn> top, List<Finding> findings)
    {
        var byObject = new Dictionary<SceneObject, Drawn>();
        foreach (var d in top) byObject[d.Graphic.Object] = d;
        foreach (var group in top.Where(d => d.Graphic is Image && !d.Clipped && d.Graphic.Transform.Parent != null).GroupBy(d => d.Graphic.Transform.Parent!))
        {
            if (group.Key.Object.GetComponentInParent<ScrollRect>() != null) continue;
            foreach (var row in group.GroupBy(d => ((int)MathF.Round(d.Bounds.Center.Y / 6f), (int)MathF.Round(d.Bounds.Width / 4f), (int)MathF.Round(d.Bounds.Height / 4f))))
            {
                // A tile holds something of its own (an icon, an amount): plain pictures side by side (a bar's segments) are not tiles.
                var tiles = row.Where(d => d.Graphic.Transform.ChildCount > 0 && top.Any(o => o != d && IsUnder(o.Graphic.Transform, d.Graphic.Transform))).ToList();
                if (tiles.Count < 2 || tiles[0].Bounds.Width < 40f * LayoutCheck.LayoutScale || tiles[0].Graphic.Object.GetComponent<Selectable>() != null) continue;
                Drawn? card = null;
                for (var t = group.Key; t != null && card == null; t = t.Parent)
                    if (byObject.TryGetValue(t.Object, out var d) && d.Graphic is Image && d.Bounds.Width >= tiles[0].Bounds.Width * 2.5f) card = d;
                if (card == null || card.Bounds.Width > 0.8f * LayoutCheck.LayoutWidth) continue;
                // The row is every tile-like sibling on that line (a wider "total" beside the tiles included).
                float y = tiles[0].Bounds.Center.Y;
                var line = group.Where(d => MathF.Abs(d.Bounds.Center.Y - y) < 6f && top.Any(o => o != d && IsUnder(o.Graphic.Transform, d.Graphic.Transform))).ToList();
                float min = line.Min(t => t.Bounds.X), max = line.Max(t => t.Bounds.XMax);
                float offset = (min + max) * 0.5f - card.Bounds.Center.X;
                if (MathF.Abs(offset) <= MathF.Max(CentreSlack, 0.03f * card.Bounds.Width)) continue;
                findings.Add(new Finding("off-centre", $"{screen}: the {tiles.Count} tiles {LayoutCheck.Path(tiles[0].Graphic.Object)}… sit {offset:+0;-0} px from the centre of their card {LayoutCheck.Path(card.Graphic.Object)} {LayoutCheck.Describe(card.Bounds)}"));
            }
        }
    }

    /// <summary>A list shown with nothing in it says why (empty, offline), in a text over or inside its view.</summary>
    internal static void EmptyLists(string screen, List<Drawn> top, List<Finding> findings)
    {
        if (top.Count == 0) return;
        var onTop = new HashSet<SceneObject>();
        foreach (var d in top) onTop.Add(d.Graphic.Object);
        foreach (var scroll in SceneObject.FindAllOfType<ScrollRect>())
        {
            if (!scroll.IsActiveAndEnabled) continue;
            // A list of a screen in view: the picture it lies on is drawn on top.
            bool shown = false;
            for (var t = scroll.Transform; t != null && !shown; t = t.Parent) shown = onTop.Contains(t.Object);
            if (!shown) continue;
            var content = scroll.content;
            if (content == null) continue;
            var camera = top[0].Canvas.Camera;
            var view = LayoutCheck.ScreenRect(scroll.viewport ?? (RectTransform)scroll.Transform, camera);
            if (view.Width < 40f || view.Height < 40f) continue;
            bool filled = top.Any(d => d.Graphic.Transform != content && IsUnder(d.Graphic.Transform, content));
            if (filled) continue;
            bool says = top.Any(d => IsText(d) && !IsUnder(d.Graphic.Transform, content) && LayoutCheck.Intersection(d.Bounds, view).Width > 0f);
            if (says) continue;
            findings.Add(new Finding("empty", $"{screen}: the list {LayoutCheck.Path(scroll.Object)} {LayoutCheck.Describe(view)} shows nothing and says nothing"));
        }
    }

    private static bool IsUnder(Transform t, Transform ancestor)
    {
        for (var p = t.Parent; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    /// <summary>
    /// A popup over a dimmer takes every click: a control under the dimmer that a click at its centre still
    /// reaches is live outside the modal.
    /// </summary>
    internal static void LiveUnderModal(string screen, List<Drawn> all, List<Finding> findings)
    {
        int at = LayoutCheck.BackdropIndex(all);
        if (at <= 0 || EventSystem.Current is not { } system) return;
        var backdrop = all[at].Graphic;
        // The tutorial's mask dims the screen round the one control its step asks for, which stays live on purpose.
        if (backdrop is Game.Progression.Tutorials.TutorialMask || backdrop.GetComponentInParent<Game.Screens.Menu.TutorialViewController>() != null) return;
        var under = all.Take(at);
        var seen = new HashSet<Selectable>();
        var hits = new List<RaycastResult>();
        foreach (var d in under)
        {
            if (d.Graphic.Object.GetComponent<Selectable>() is not { } selectable || !seen.Add(selectable)) continue;
            if (!selectable.IsActiveAndEnabled || !selectable.IsInteractable() || !CanvasGroup.EffectiveBlocksRaycasts(selectable.Object)) continue;
            hits.Clear();
            system.RaycastAll(new PointerEventData(system) { Position = d.Bounds.Center }, hits);
            if (hits.Count == 0 || hits[0].Object?.GetComponentInParent<Selectable>() != selectable) continue;
            findings.Add(new Finding("modal", $"{screen}: button {LayoutCheck.Path(selectable.Object)} {LayoutCheck.Describe(d.Bounds)} under the backdrop {LayoutCheck.Path(backdrop.Object)} still takes clicks"));
        }
    }
}
