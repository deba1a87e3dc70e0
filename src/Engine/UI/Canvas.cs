using System.Numerics;
using Engine.Core;

namespace Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over everything; world units are screen pixels (divided by the scale factor).</summary>
    ScreenSpaceOverlay = 0,
    /// <summary>Placed in front of a camera at <see cref="Canvas.planeDistance"/>, filling its view.</summary>
    ScreenSpaceCamera = 1,
    /// <summary>A rectangle in the 3D world, seen through a camera.</summary>
    WorldSpace = 2,
}

/// <summary>
/// The root of a tree of UI graphics. A root canvas sizes itself to the screen (overlay and camera modes),
/// keeps the registry of the graphics below it and draws them in hierarchy order. A nested canvas with
/// <see cref="overrideSorting"/> draws as a batch of its own with its own sort order.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    /// <summary>The camera of camera and world-space canvases; a camera canvas without one draws as an overlay.</summary>
    [NotCopied] public IUICamera? worldCamera;
    public float planeDistance = 100f;
    /// <summary>Order within the sorting layer: greater draws later (on top) and is hit first.</summary>
    public int sortingOrder;
    /// <summary>Sorting layer value: greater layers draw on top of smaller ones.</summary>
    public int sortingLayer;
    /// <summary>A nested canvas with its own sort order instead of its parent's.</summary>
    public bool overrideSorting;

    private float scaleFactor = 1f;
    private Canvas? parentCanvas;
    internal readonly IndexedSet<Graphic> graphics = new();
    internal readonly List<Graphic> drawList = new();
    internal readonly List<ClipEntry> clippers = new();
    internal readonly List<GroupEntry> groups = new();
    internal bool isBatchRoot;
    internal int registrationIndex;
    private bool lastOverrideSorting;
    private CanvasScaler? scaler;
    // The rectangle, screen and pose of the last fit of an overlay.
    private RectTransform? fitted;
    private Vector2 fittedScreen;
    private int fittedPose;

    /// <summary>Scale from canvas units to screen pixels (set by a <see cref="CanvasScaler"/> on root canvases).</summary>
    public float ScaleFactor
    {
        get => IsRootCanvas ? scaleFactor : RootCanvas.ScaleFactor;
        set
        {
            if (value <= 0f || value == scaleFactor) return;
            scaleFactor = value;
        }
    }

    /// <summary>The nearest enabled canvas above this one, or none for a root canvas.</summary>
    public Canvas? ParentCanvas => parentCanvas;
    public bool IsRootCanvas => parentCanvas == null;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (c.parentCanvas != null) c = c.parentCanvas;
            return c;
        }
    }

    /// <summary>The render mode in effect (a nested canvas follows its root).</summary>
    public RenderMode EffectiveRenderMode => IsRootCanvas ? (renderMode == RenderMode.ScreenSpaceCamera && worldCamera == null ? RenderMode.ScreenSpaceOverlay : renderMode) : RootCanvas.EffectiveRenderMode;

    /// <summary>The camera that sees this canvas (a world canvas without one uses the main camera); none for overlays.</summary>
    public IUICamera? Camera => EffectiveRenderMode == RenderMode.ScreenSpaceOverlay ? null : RootCanvas.worldCamera ?? UISystem.Current.MainCamera?.Invoke();

    /// <summary>The sort order in effect: its own when root or overriding, else its parent's.</summary>
    public int EffectiveSortingOrder => IsRootCanvas || overrideSorting ? sortingOrder : parentCanvas!.EffectiveSortingOrder;
    public int EffectiveSortingLayer => IsRootCanvas || overrideSorting ? sortingLayer : parentCanvas!.EffectiveSortingLayer;

    /// <summary>The place of this canvas's batch in the drawing order (0 first).</summary>
    public int RenderOrder { get; internal set; }

    /// <summary>The graphics registered with this canvas (the registry the raycasters read).</summary>
    public IndexedSet<Graphic> Graphics => graphics;

    /// <summary>The canvas whose batch draws this canvas's graphics.</summary>
    internal Canvas BatchCanvas => IsRootCanvas || overrideSorting ? this : parentCanvas!.BatchCanvas;

    protected internal override void OnEnabled()
    {
        _ = RectTransform;
        FindParentCanvas();
        lastOverrideSorting = overrideSorting;
        UISystem.Current.AddCanvas(this);
        UIBehaviour.Broadcast(Object, static b => { if (b is not Canvas) b.OnCanvasHierarchyChanged(); }, true);
    }

    protected internal override void OnDisabled()
    {
        UISystem.Current.RemoveCanvas(this);
        UIBehaviour.Broadcast(Object, static b => { if (b is not Canvas) b.OnCanvasHierarchyChanged(); }, true);
    }

    protected internal override void OnCanvasHierarchyChanged()
    {
        if (!IsActiveAndEnabled) return;
        FindParentCanvas();
        UISystem.MarkOrderDirty();
    }

    private void FindParentCanvas()
    {
        parentCanvas = null;
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var c = t.Object.GetComponent<Canvas>();
            if (c != null && c.IsActiveAndEnabled) { parentCanvas = c; break; }
        }
    }

    internal bool CheckOverrideChanged()
    {
        if (lastOverrideSorting == overrideSorting) return false;
        lastOverrideSorting = overrideSorting;
        return true;
    }

    /// <summary>The canvas scaler on this object, looked up again only when the one found is gone.</summary>
    internal CanvasScaler? Scaler => scaler != null && scaler.IsAlive ? scaler : scaler = GetComponent<CanvasScaler>();

    /// <summary>Places a root canvas over the screen (or in front of its camera) at the given scale.</summary>
    internal void FitToScreen(Vector2 screen, float scale)
    {
        if (!IsRootCanvas || renderMode == RenderMode.WorldSpace) return;
        bool scaleChanged = scale != scaleFactor;
        scaleFactor = scale;
        var rt = RectTransform;
        // An overlay already fitted to this screen at this scale, whose rectangle and pose nobody changed since, fits as it is.
        bool overlay = EffectiveRenderMode != RenderMode.ScreenSpaceCamera;
        if (overlay && !scaleChanged && ReferenceEquals(fitted, rt) && fittedScreen == screen && fittedPose == rt.poseVersion
            && rt.AnchorMin == Vector2.Zero && rt.AnchorMax == Vector2.Zero && rt.Pivot == new Vector2(0.5f, 0.5f) && rt.SizeDelta == screen / scale)
            return;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = screen / scale;
        var cam = EffectiveRenderMode == RenderMode.ScreenSpaceCamera ? worldCamera : null;
        if (cam == null)
        {
            SetPose(rt, new Vector3(screen * 0.5f, 0f), Quaternion.Identity, new Vector3(scale, scale, scale));
        }
        else
        {
            var center = cam.ScreenToWorldPoint(new Vector3(screen * 0.5f, planeDistance));
            var right = cam.ScreenToWorldPoint(new Vector3(screen.X, screen.Y * 0.5f, planeDistance));
            var up = cam.ScreenToWorldPoint(new Vector3(screen.X * 0.5f, screen.Y, planeDistance));
            var xAxis = right - center;
            var yAxis = up - center;
            float perPixel = xAxis.Length() / (screen.X * 0.5f);
            var forward = Vector3.Cross(Vector3.Normalize(xAxis), Vector3.Normalize(yAxis));
            var rotation = MathX.LookRotation(forward, Vector3.Normalize(yAxis));
            float s = perPixel * scale;
            SetPose(rt, center, rotation, new Vector3(s, s, s));
        }
        if (scaleChanged)
        {
            UIBehaviour.Broadcast(Object, static b => { if (b is Graphic g) g.OnCanvasScaleChanged(); }, true);
        }
        fitted = overlay ? rt : null;
        fittedScreen = screen;
        fittedPose = rt.poseVersion;
    }

    /// <summary>Sets the world pose; a root canvas under a plain parent object is placed in world space all the same.</summary>
    private static void SetPose(RectTransform rt, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var parent = rt.Parent;
        if (parent != null)
        {
            var ps = parent.LossyScale;
            position = parent.InverseTransformPoint(position);
            rotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
            scale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        if (Vector3.DistanceSquared(rt.LocalPosition, position) > 1e-10f) rt.LocalPosition = position;
        if (rt.LocalRotation != rotation && MathF.Abs(Quaternion.Dot(rt.LocalRotation, rotation)) < 0.9999999f) rt.LocalRotation = rotation;
        if (Vector3.DistanceSquared(rt.LocalScale, scale) > 1e-14f) rt.LocalScale = scale;
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>A mask that clips the graphics below it, in a batch's walk.</summary>
    internal struct ClipEntry
    {
        public IClipper Clipper;
        public int Parent;
        public Rect ScreenRect;
        public bool Empty;
    }

    /// <summary>A canvas group met in a batch's walk and its effective values.</summary>
    internal struct GroupEntry
    {
        public CanvasGroup Group;
        public int Parent;
        public float Alpha;
    }
}
