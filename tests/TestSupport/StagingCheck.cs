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
/// The featured 3D model (the rider on its ride on the showroom's turntable: the menu, the selection and its
/// offer cards, the pack previews): where the showroom is in view (its camera on, no backdrop over the whole
/// screen), every rider shown there rests on the pedestal (its ride's foot on the pedestal's top, neither
/// floating over it nor sunk into it, as the camera sees it) and no card covers much of it.
/// </summary>
public static class StagingCheck
{
    /// <summary>The share of the model's projected bounds that pictures and texts may cover.</summary>
    public const float MaxCovered = 0.25f;

    /// <summary>How far (in screen pixels, at least) the model's foot may hover over the pedestal's top.</summary>
    public const float MaxFloat = 4f;

    internal static void Run(string screen, List<Drawn> top, List<Finding> findings)
    {
        // Under a screen's or a popup's backdrop the showroom is out of play.
        if (LayoutCheck.BackdropIndex(top) >= 0) return;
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
            foreach (var rider in riders) Check(screen, camera, rider, pedestalTop.Bounds, onScreen, screenUi, findings);
        }
    }

    private static void Check(string screen, Camera camera, Player rider, Bounds pedestalTop, Rect pedestal, List<Drawn> top, List<Finding> findings)
    {
        if (WorldBounds(rider.Object) is not { } bounds || Project(camera, bounds) is not { } model) return;
        var name = LayoutCheck.Path(rider.Object);
        // The model rests on what carries it (its ride: a rider's legs may hang through a tube), under its centre.
        var rest = rider.RideInstance is { } ride && WorldBounds(ride.Object, rider.CharInstance?.Object) is { } rideBounds ? rideBounds : bounds;
        var foot = new Vector3(rest.Center.X, rest.Min.Y, rest.Center.Z);
        var onTop = new Vector3(foot.X, pedestalTop.Max.Y, foot.Z);
        var footOnScreen = camera.WorldToScreenPoint(foot);
        var offCentre = new Vector2(foot.X - pedestalTop.Center.X, foot.Z - pedestalTop.Center.Z).Length();
        if (footOnScreen.Z <= 0f || offCentre > pedestalTop.Extents.X * 1.1f)
        {
            findings.Add(new Finding("staging", $"{screen}: the model {name} {LayoutCheck.Describe(model)} stands at [{footOnScreen.X:0},{footOnScreen.Y:0}], off its pedestal {LayoutCheck.Describe(pedestal)}"));
            return;
        }
        // Resting on the top: neither floating over it nor sunk into it, as the camera sees it.
        float gap = footOnScreen.Y - camera.WorldToScreenPoint(onTop).Y;
        float restHeight = camera.WorldToScreenPoint(new Vector3(foot.X, rest.Max.Y, foot.Z)).Y - footOnScreen.Y;
        if (gap > MathF.Max(MaxFloat, 0.05f * model.Height) || gap < -0.3f * restHeight)
        {
            findings.Add(new Finding("staging", $"{screen}: the model {name} {LayoutCheck.Describe(model)} {(gap > 0f ? "floats" : "sinks")} {MathF.Abs(gap):0} px {(gap > 0f ? "above" : "into")} its pedestal {LayoutCheck.Describe(pedestal)}"));
            return;
        }
        // A screen's panel drawn over all of the model (the settings) puts the showroom out of play; a card over it hides it.
        // Measured against the 1280x720 layout the panel is laid out in: a window of another shape adds room around it.
        float layoutArea = LayoutCheck.LayoutWidth * 720f * LayoutCheck.LayoutScale;
        if (top.Any(d => d.Graphic is not Text && Alpha(d) >= 0.5f && Area(d.Bounds) >= 0.25f * layoutArea && LayoutCheck.Contains(d.Bounds, model))) return;
        float covered = CoveredShare(model, top);
        if (covered > MaxCovered)
            findings.Add(new Finding("staging", $"{screen}: the model {name} {LayoutCheck.Describe(model)} is {covered:P0} covered by the screen's pictures and texts"));
    }

    /// <summary>The screen rectangle (pixels, y up) of a model's drawn parts as a camera sees them; null when none is in front of it.</summary>
    public static Rect? ProjectedBounds(Camera camera, SceneObject model) =>
        WorldBounds(model) is { } bounds ? Project(camera, bounds) : null;

    /// <summary>The box around a model's drawn parts (particles and trails aside), less those under a part left out.</summary>
    private static Bounds? WorldBounds(SceneObject model, SceneObject? without = null)
    {
        Bounds? world = null;
        foreach (var renderer in model.GetComponentsInChildren<Renderer>())
        {
            if (!renderer.IsActiveAndEnabled || renderer is ParticleSystem or TrailRenderer) continue;
            if (without != null && IsWithin(renderer.Transform, without.Transform)) continue;
            var b = renderer.Bounds;
            if (b.Extents == Vector3.Zero) continue;
            world = world is { } w ? Bounds.FromMinMax(Vector3.Min(w.Min, b.Min), Vector3.Max(w.Max, b.Max)) : b;
        }
        return world;
    }

    /// <summary>The share of a rectangle that the drawn pictures and texts cover, sampled on a grid.</summary>
    private static float CoveredShare(Rect r, List<Drawn> top)
    {
        // A picture over the whole screen that is no backdrop (a painted sky) is part of the view.
        float screenArea = Screen.Width * (float)Screen.Height;
        var over = top.Where(d => Alpha(d) >= 0.5f && LayoutCheck.Intersection(d.Bounds, r).Width > 0f && Area(d.Bounds) < 0.9f * screenArea).ToList();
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

    private static bool IsWithin(Transform t, Transform part)
    {
        for (var p = t; p != null; p = p.Parent) if (p == part) return true;
        return false;
    }

    private static bool OnScreen(Rect r) => r.XMax > 0f && r.YMax > 0f && r.X < Screen.Width && r.Y < Screen.Height;

    private static float Area(Rect r) => r.Width * r.Height;

    private static float Alpha(Drawn d) => d.Graphic.Color.A * CanvasGroup.EffectiveAlpha(d.Graphic.Object);
}
