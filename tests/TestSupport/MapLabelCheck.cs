using System.Numerics;
using Content.Scenes.Menu;
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using Game.Screens.Menu.WorldMap;

namespace TestSupport;

/// <summary>
/// The world map's labels (node numbers, the star gate's count, the editor tag) against one another, against the
/// nodes they name and against the screen drawn over the map: a number on another, a number over a neighbour's
/// node, or a number or node under a button or panel is a map a player cannot read.
/// </summary>
public static class MapLabelCheck
{
    /// <summary>The part of a node's pedestal, in map units from its centre, that must stay in sight.</summary>
    public const float NodeRadius = 1f;

    public static List<LayoutCheck.Finding> Run(string screen)
    {
        var findings = new List<LayoutCheck.Finding>();
        var camera = Camera.Main;
        if (camera == null) return findings;
        UISystem.Current.UpdateCanvases();
        var drawn = LayoutCheck.CollectDrawn();
        var whole = new Rect(0, 0, Screen.Width, Screen.Height);
        var labels = new List<(LayoutCheck.Drawn Badge, ScreenFollow Follow)>();
        foreach (var d in drawn)
            if (d.Graphic is Image && d.Graphic.Object.GetComponent<ScreenFollow>() is { target: not null } follow) labels.Add((d, follow));
        // Every node in view, named or not: one whose number has left the screen can still sit under a button.
        var nodes = new List<(WorldNode Node, Rect Spot)>();
        foreach (var node in SceneObject.FindAllOfType<WorldNode>())
        {
            if (!node.Object.ActiveInHierarchy) continue;
            var at = camera.WorldToScreenPoint(node.Transform.Position);
            // The pedestal's half width as drawn here: small at the far end of the view, large near the camera.
            float r = MathF.Abs(camera.WorldToScreenPoint(node.Transform.Position + new Vector3(NodeRadius, 0f, 0f)).X - at.X);
            var spot = new Rect(at.X - r, at.Y - r * 0.6f, 2 * r, 1.2f * r);
            if (at.Z > 0f && Meets(spot, whole)) nodes.Add((node, spot));
        }
        var labelCanvases = labels.Select(l => l.Badge.Canvas).ToHashSet();
        var screenParts = drawn.Where(d => d.Graphic is Image && !labelCanvases.Contains(d.Canvas) && !LayoutCheck.IsBackdrop(d)
            && d.Graphic.Color.A * CanvasGroup.EffectiveAlpha(d.Graphic.Object) >= 0.5f).ToList();

        foreach (var (node, spot) in nodes)
            foreach (var part in screenParts)
                if (Meets(spot, part.Bounds))
                    findings.Add(new LayoutCheck.Finding("map covered", $"{screen}: node {node.Identifier} {LayoutCheck.Describe(spot)} under {LayoutCheck.Path(part.Graphic.Object)} {LayoutCheck.Describe(part.Bounds)}"));
        for (int i = 0; i < labels.Count; i++)
        {
            var a = labels[i];
            for (int j = i + 1; j < labels.Count; j++)
            {
                var b = labels[j];
                if (Meets(a.Badge.Bounds, b.Badge.Bounds))
                    findings.Add(new LayoutCheck.Finding("map overlap", $"{screen}: {Name(a)} {LayoutCheck.Describe(a.Badge.Bounds)} and {Name(b)} {LayoutCheck.Describe(b.Badge.Bounds)}"));
            }
            foreach (var (node, spot) in nodes)
                if (a.Follow.target != node.Transform && Meets(a.Badge.Bounds, spot))
                    findings.Add(new LayoutCheck.Finding("map hides node", $"{screen}: {Name(a)} {LayoutCheck.Describe(a.Badge.Bounds)} over node {node.Identifier}"));
            foreach (var part in screenParts)
                if (Meets(a.Badge.Bounds, part.Bounds))
                    findings.Add(new LayoutCheck.Finding("map covered", $"{screen}: {Name(a)} {LayoutCheck.Describe(a.Badge.Bounds)} under {LayoutCheck.Path(part.Graphic.Object)} {LayoutCheck.Describe(part.Bounds)}"));
        }
        return findings;
    }

    /// <summary>A picture laid over the map (a hint card) against a panel of the screen it must leave in view: both found by the end of their paths.</summary>
    public static List<LayoutCheck.Finding> Apart(string screen, string over, string under)
    {
        UISystem.Current.UpdateCanvases();
        var drawn = LayoutCheck.CollectDrawn().Where(d => d.Graphic is Image).ToList();
        var findings = new List<LayoutCheck.Finding>();
        var top = drawn.Where(d => LayoutCheck.Path(d.Graphic.Object).EndsWith(over, StringComparison.Ordinal)).ToList();
        var below = drawn.Where(d => LayoutCheck.Path(d.Graphic.Object).EndsWith(under, StringComparison.Ordinal)).ToList();
        if (top.Count == 0 || below.Count == 0)
            findings.Add(new LayoutCheck.Finding("map covered", $"{screen}: nothing drawn at {(top.Count == 0 ? over : under)}"));
        foreach (var a in top)
            foreach (var b in below)
                if (Meets(a.Bounds, b.Bounds))
                    findings.Add(new LayoutCheck.Finding("map covered", $"{screen}: {over} {LayoutCheck.Describe(a.Bounds)} over {under} {LayoutCheck.Describe(b.Bounds)}"));
        return findings;
    }

    private static bool Meets(Rect a, Rect b)
    {
        var overlap = LayoutCheck.Intersection(a, b);
        return overlap.Width > LayoutCheck.Slack && overlap.Height > LayoutCheck.Slack;
    }

    private static string Name((LayoutCheck.Drawn Badge, ScreenFollow Follow) label)
    {
        var text = label.Badge.Graphic.Object.GetComponentInChildren<Text>();
        return $"\"{text?.Value}\" at {LayoutCheck.Path(label.Badge.Graphic.Object)}";
    }
}
