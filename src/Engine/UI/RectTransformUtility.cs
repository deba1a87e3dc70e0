using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Platform;

namespace Engine.UI;

/// <summary>Conversions between screen points, world points and rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>A world point as a screen pixel (from the bottom-left); without a camera the world is the screen.</summary>
    public static Vector2 WorldToScreenPoint(IUICamera? camera, Vector3 world)
    {
        if (camera == null) return new Vector2(world.X, world.Y);
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// The world point where the ray through a screen point meets the rectangle's plane. False when the
    /// ray runs parallel to the plane or the plane lies behind the camera.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, IUICamera? camera, out Vector3 world)
    {
        if (camera == null)
        {
            // Overlay canvases: the world is the screen; project along z onto the plane.
            var m = rect.LocalToWorldMatrix;
            var normal = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, m));
            var origin = new Vector3(screenPoint, 0f);
            var p = m.Translation;
            if (MathF.Abs(normal.Z) < 1e-6f) { world = origin; return false; }
            float t = Vector3.Dot(p - origin, normal) / normal.Z;
            world = origin + new Vector3(0f, 0f, t);
            return true;
        }
        var ray = camera.ScreenPointToRay(screenPoint);
        var plane = rect.LocalToWorldMatrix;
        var n = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, plane));
        float denom = Vector3.Dot(n, ray.Direction);
        if (MathF.Abs(denom) < 1e-8f) { world = default; return false; }
        float dist = Vector3.Dot(n, plane.Translation - ray.Origin) / denom;
        world = ray.GetPoint(dist);
        return dist >= 0f;
    }

    /// <summary>A screen point in the rectangle's local space (relative to its pivot).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, IUICamera? camera, out Vector2 local)
    {
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world)) { local = default; return false; }
        var l = rect.InverseTransformPoint(world);
        local = new Vector2(l.X, l.Y);
        return true;
    }

    /// <summary>Whether a screen point falls inside the rectangle.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, IUICamera? camera) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.Rect.Contains(local);

    /// <summary>The last answer of <see cref="RectangleContainsScreenPoint(RectTransform, Vector2, IUICamera?, ref ContainsCache)"/> for one rectangle.</summary>
    public struct ContainsCache
    {
        internal RectTransform? Rect;
        internal int PoseVersion;
        internal Rect Bounds;
        internal Vector2 Point;
        internal bool Inside;
        // The screen box around the rectangle's corners (padded), for a pose and rectangle: a point outside it is outside.
        internal Vector2 BoxMin, BoxMax;
    }

    /// <summary>
    /// Whether a screen point falls inside the rectangle, for callers that ask every frame: without a camera (an
    /// overlay) the answer depends only on the point, the rectangle and its world pose, so the last answer is given
    /// again while none of them changed. A camera's view can change without the rectangle knowing, so with a camera
    /// the test always runs.
    /// </summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, IUICamera? camera, ref ContainsCache cache)
    {
        if (camera != null) return RectangleContainsScreenPoint(rect, screenPoint, camera);
        int version = rect.poseVersion;
        var bounds = rect.Rect;
        if (ReferenceEquals(cache.Rect, rect) && cache.PoseVersion == version && cache.Bounds == bounds)
        {
            if (cache.Point == screenPoint) return cache.Inside;
        }
        else
        {
            cache.Rect = rect;
            cache.PoseVersion = version;
            cache.Bounds = bounds;
            ScreenBox(rect, out cache.BoxMin, out cache.BoxMax);
        }
        // Projected along z, the rectangle covers part of its corners' box; a point off the box needs no plane test.
        bool inside = !(screenPoint.X < cache.BoxMin.X || screenPoint.X > cache.BoxMax.X || screenPoint.Y < cache.BoxMin.Y || screenPoint.Y > cache.BoxMax.Y)
            && RectangleContainsScreenPoint(rect, screenPoint, null);
        cache.Point = screenPoint;
        cache.Inside = inside;
        return inside;
    }

    private static void ScreenBox(RectTransform rect, out Vector2 min, out Vector2 max)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        min = new Vector2(MathF.Min(MathF.Min(corners[0].X, corners[1].X), MathF.Min(corners[2].X, corners[3].X)),
            MathF.Min(MathF.Min(corners[0].Y, corners[1].Y), MathF.Min(corners[2].Y, corners[3].Y)));
        max = new Vector2(MathF.Max(MathF.Max(corners[0].X, corners[1].X), MathF.Max(corners[2].X, corners[3].X)),
            MathF.Max(MathF.Max(corners[0].Y, corners[1].Y), MathF.Max(corners[2].Y, corners[3].Y)));
        // Padded, so that rounding on the way through the inverse matrix never turns a point the plane test takes away.
        var pad = new Vector2(1e-3f * (max.X - min.X + max.Y - min.Y) + 1e-2f);
        min -= pad;
        max += pad;
    }

    /// <summary>
    /// Places a marker at the screen position of a world point: the marker's anchored position becomes the
    /// point in its parent rectangle's space. <paramref name="worldCamera"/> projects the 3D point;
    /// <paramref name="canvasCamera"/> is the camera of the marker's canvas (none for an overlay).
    /// False (the marker is left as it was) when the point lies behind the world camera.
    /// </summary>
    public static bool PlaceAtWorldPoint(RectTransform marker, Vector3 worldPoint, IUICamera worldCamera, IUICamera? canvasCamera = null)
    {
        var screen = worldCamera.WorldToScreenPoint(worldPoint);
        if (screen.Z < 0f) return false;
        return PlaceAtScreenPoint(marker, new Vector2(screen.X, screen.Y), canvasCamera);
    }

    /// <summary>Places the marker's pivot at a screen point (see <see cref="PlaceAtWorldPoint"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool PlaceAtScreenPoint(RectTransform marker, Vector2 screen, IUICamera? canvasCamera = null)
    {
        if (marker.Parent is not RectTransform parent) { marker.Position = new Vector3(screen, marker.Position.Z); return true; }
        if (!ScreenPointToLocalPointInRectangle(parent, screen, canvasCamera, out var local)) return false;
        // The anchored position is relative to the anchor reference point inside the parent's rectangle.
        var pr = parent.Rect;
        var reference = pr.Position + pr.Size * (marker.AnchorMin + (marker.AnchorMax - marker.AnchorMin) * marker.Pivot);
        marker.AnchoredPosition = local - reference;
        return true;
    }

    /// <summary>The screen size in pixels.</summary>
    internal static Vector2 ScreenSize => new(Screen.Width, Screen.Height);
}
