using System.Numerics;
using Content.Scenes.Menu;
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using Game.Race.Racer;
using Drawn = TestSupport.LayoutCheck.Drawn;
using Finding = TestSupport.LayoutCheck.Finding;

namespace TestSupport;

/// <summary>
/// The showroom's featured 3D model (the rider on its ride, in the menus and the pack previews): where the
/// showroom is in view (its camera on, no backdrop over the whole screen), every rider shown there stands on
/// the pedestal (the bottom of its projected bounds on the pedestal's top) and no card covers much of it.
/// </summary>
public static class StagingCheck
{
    /// <summary>The share of the model's projected bounds that pictures and texts may cover.</summary>
    public const float MaxCovered = 0.25f;

    internal static void Run(string screen, List<Drawn> top, List<Finding> findings)
    {
        float screenArea = Screen.Width * (float)Screen.Height;
        if (top.Any(d => d.Graphic is not Text && Area(LayoutCheck.Intersection(d.Bounds, new Rect(0, 0, Screen.Width, Screen.Height))) >= 0.9f * screenArea
            && d.Graphic.Color.A * CanvasGroup.EffectiveAlpha(d.Graphic.Object) >= 0.25f)) return;
        foreach (var turntable in SceneObject.FindAllOfType<Turntable>())
        {
            var stand = turntable.Transform.Parent;
            if (stand == null || !turntable.Object.ActiveInHierarchy) continue;
            var root = stand.Root;
            var camera = SceneObject.FindAllOfType<Camera>().FirstOrDefault(c => c.IsActiveAndEnabled && c.Transform.Root == root);
            var pedestalTop = stand.Find("Top")?.Object.GetComponent<MeshRenderer>();
            if (camera == null || pedestalTop == null) continue;
            var pedestal = Project(camera, pedestalTop.Bounds);
            if (pedestal is not { } onScreen || !OnScreen(onScreen)) continue;
            var riders = SceneObject.FindAllOfType<Player>().Where(p => p.Object.ActiveInHierarchy && p.Transform.Root == root).ToList();
            if (riders.Count == 0)
            {
                findings.Add(new Finding("staging", $"{screen}: the pedestal {LayoutCheck.Describe(onScreen)} is in view with nobody on it"));
                continue;
            }
            // The showroom's own backdrop (its sky picture) is drawn behind the model.
            var screenUi = top.Where(d => d.Graphic.Transform.Root != root).ToList();
            foreach (var rider in riders) Check(screen, camera, rider, onScreen, screenUi, findings);
        }
    }

    private static void Check(string screen, Camera camera, Player rider, Rect pedestal, List<Drawn> top, List<Finding> findings)
    {
        if (WorldBounds(rider.Object) is not { } bounds || Project(camera, bounds) is not { } model) return;
        var name = LayoutCheck.Path(rider.Object);
        // The model's foot: its lowest point under its centre, as the camera sees it.
        var foot = camera.WorldToScreenPoint(new Vector3(bounds.Center.X, bounds.Min.Y, bounds.Center.Z));
        float reachX = pedestal.Width * 0.1f, reachY = MathF.Max(pedestal.Height, 12f);
        if (foot.Z <= 0f || foot.X < pedestal.X - reachX || foot.X > pedestal.XMax + reachX || foot.Y < pedestal.Y - reachY || foot.Y > pedestal.YMax + reachY)
        {
            findings.Add(new Finding("staging", $"{screen}: the model {name} {LayoutCheck.Describe(model)} stands at [{foot.X:0},{foot.Y:0}], off its pedestal {LayoutCheck.Describe(pedestal)}"));
            return;
        }
        // A screen drawn over nearly all of the model (the settings' panel) puts the showroom out of play.
        float covered = CoveredShare(model, top);
        if (covered > MaxCovered && covered < 0.9f)
            findings.Add(new Finding("staging", $"{screen}: the model {name} {LayoutCheck.Describe(model)} is {covered:P0} covered by the screen's pictures and texts"));
    }

    /// <summary>The screen rectangle (pixels, y up) of a model's drawn parts as a camera sees them; null when none is in front of it.</summary>
    public static Rect? ProjectedBounds(Camera camera, SceneObject model) =>
        WorldBounds(model) is { } bounds ? Project(camera, bounds) : null;

    /// <summary>The box around a model's drawn parts (particles and trails aside).</summary>
    private static Bounds? WorldBounds(SceneObject model)
    {
        Bounds? world = null;
        foreach (var renderer in model.GetComponentsInChildren<Renderer>())
        {
            if (!renderer.IsActiveAndEnabled || renderer is ParticleSystem or TrailRenderer) continue;
            var b = renderer.Bounds;
            if (b.Extents == Vector3.Zero) continue;
            world = world is { } w ? Bounds.FromMinMax(Vector3.Min(w.Min, b.Min), Vector3.Max(w.Max, b.Max)) : b;
        }
        return world;
    }

    /// <summary>The share of a rectangle that the drawn pictures and texts cover, sampled on a grid.</summary>
    private static float CoveredShare(Rect r, List<Drawn> top)
    {
        var over = top.Where(d => d.Graphic.Color.A * CanvasGroup.EffectiveAlpha(d.Graphic.Object) >= 0.5f && LayoutCheck.Intersection(d.Bounds, r).Width > 0f).ToList();
        const int n = 12;
        int hit = 0;
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                var p = new Vector2(r.X + (i + 0.5f) * r.Width / n, r.Y + (j + 0.5f) * r.Height / n);
                if (over.Any(d => p.X >= d.Bounds.X && p.X <= d.Bounds.XMax && p.Y >= d.Bounds.Y && p.Y <= d.Bounds.YMax)) hit++;
            }
        return hit / (float)(n * n);
    }

    /// <summary>The screen rectangle (pixels, y up) of a box's corners in front of the camera; null when behind it.</summary>
    private static Rect? Project(Camera camera, Bounds b)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            var s = camera.WorldToScreenPoint(corner);
            if (s.Z <= 0f) return null;
            minX = MathF.Min(minX, s.X); minY = MathF.Min(minY, s.Y);
            maxX = MathF.Max(maxX, s.X); maxY = MathF.Max(maxY, s.Y);
        }
        return Rect.MinMax(minX, minY, maxX, maxY);
    }

    private static bool OnScreen(Rect r) => r.XMax > 0f && r.YMax > 0f && r.X < Screen.Width && r.Y < Screen.Height;

    private static float Area(Rect r) => r.Width * r.Height;
}
