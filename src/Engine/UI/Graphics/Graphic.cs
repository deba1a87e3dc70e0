using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The base of everything drawn on a canvas: a colour, a material, a mesh built by
/// <see cref="OnPopulateMesh"/> and rewritten by the mesh effects on its object, and a hit test.
/// Meshes are rebuilt once per frame when dirty, after layout, before drawing.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    [Serialized] private Vector4 color = Vector4.One;
    [Serialized] private bool raycastTarget = true;
    [Serialized] private UIMaterial? material;

    private Canvas? canvas;
    private UIMesh mesh = new();
    private bool meshReleased;
    internal bool verticesDirty = true, queued;
    internal int clipIndex = -1, groupIndex = -1;
    internal bool culled;

    private Vector4 rendererColor = Vector4.One;
    private Vector4 fadeFrom, fadeTo;
    private float fadeTime, fadeDuration;
    private bool fadeUnscaled, fading;

    /// <summary>The vertex buffer a world's graphics rebuild their meshes in, one after another.</summary>
    private sealed class Scratch { public readonly VertexHelper Helper = new(); }

    /// <summary>
    /// The meshes of a world's destroyed graphics: a graphic whose mesh outgrows its lists takes the smallest one
    /// that holds the new mesh, so that the screens of a race built again (the next race's HUD) reuse the last
    /// one's lists instead of growing new ones while the race runs.
    /// </summary>
    private sealed class MeshPool
    {
        private const int Limit = 2048;
        private readonly List<UIMesh> free = new();

        public void Release(UIMesh mesh)
        {
            if (mesh.Vertices.Capacity == 0 || free.Count >= Limit) return;
            mesh.Vertices.Clear();
            mesh.Indices.Clear();
            free.Add(mesh);
        }

        /// <summary>The smallest free mesh that holds this many vertices and indices, given in exchange for the one too small; that one when none does.</summary>
        public UIMesh Exchange(UIMesh tooSmall, int vertices, int indices)
        {
            int best = -1;
            for (int i = 0; i < free.Count; i++)
            {
                var m = free[i];
                if (m.Vertices.Capacity < vertices || m.Indices.Capacity < indices) continue;
                if (best < 0 || m.Vertices.Capacity < free[best].Vertices.Capacity) best = i;
            }
            if (best < 0) return tooSmall;
            var found = free[best];
            free[best] = free[^1];
            free.RemoveAt(free.Count - 1);
            Release(tooSmall);
            return found;
        }
    }

    /// <summary>The graphic's colour (RGBA, 0 to 1).</summary>
    public Core.Color Color
    {
        get => color;
        set
        {
            Vector4 v = value;
            if (color == v) return;
            color = v;
            SetVerticesDirty();
        }
    }

    /// <summary>Whether the graphic takes pointer hits.</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }

    public UIMaterial? Material
    {
        get => material;
        set { if (material == value) return; material = value; SetMaterialDirty(); }
    }

    /// <summary>The material used for drawing (the set one, else none: the default path).</summary>
    public virtual UIMaterial? MaterialForRendering => material;

    /// <summary>The texture the mesh samples; none draws with plain colour.</summary>
    public virtual UITexture? MainTexture => material?.MainTexture;

    /// <summary>The nearest enabled canvas at or above this object.</summary>
    public Canvas? Canvas => canvas;

    /// <summary>The drawing depth within its canvas batch (greater draws later); -1 when not drawn.</summary>
    public int Depth { get; internal set; } = -1;

    /// <summary>The colour the drawing multiplies in, animated by the cross-fades (white at rest).</summary>
    public Vector4 RendererColor
    {
        get => rendererColor;
        set { rendererColor = value; fading = false; }
    }

    /// <summary>The built mesh in local space.</summary>
    public UIMesh Mesh => mesh;

    // ---- dirtying --------------------------------------------------------------------------------

    public virtual void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    public virtual void SetVerticesDirty()
    {
        verticesDirty = true;
        if (!queued && IsActiveAndEnabled)
        {
            queued = true;
            UISystem.Current.QueueGraphic(this);
        }
    }

    public virtual void SetLayoutDirty()
    {
        if (IsActiveAndEnabled) LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    public virtual void SetMaterialDirty() { }

    /// <summary>Rebuilds the mesh now (normally done once per frame before drawing).</summary>
    public void Rebuild()
    {
        verticesDirty = false;
        // A destroyed graphic's mesh may serve another graphic by now.
        if (meshReleased) return;
        var vh = Object.World.Service<Scratch>().Helper;
        vh.Clear();
        if (IsActiveAndEnabled)
        {
            OnPopulateMesh(vh);
            var list = Object.components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is IMeshModifier modifier && list[i].IsActiveAndEnabled) modifier.ModifyMesh(vh);
        }
        if (mesh.Vertices.Capacity < vh.CurrentVertCount || mesh.Indices.Capacity < vh.CurrentIndexCount)
            mesh = Object.World.Service<MeshPool>().Exchange(mesh, vh.CurrentVertCount, vh.CurrentIndexCount);
        vh.FillMesh(mesh);
        OnMeshRebuilt();
    }

    /// <summary>The world's vertex buffer the graphics build their meshes in.</summary>
    internal VertexHelper ScratchHelper => Object.World.Service<Scratch>().Helper;

    /// <summary>
    /// Gives the mesh's lists room for the mesh in <paramref name="vh"/> once the enabled mesh effects ran on it (on
    /// a hidden object too, for when it shows), and clears <paramref name="vh"/>; the mesh itself stays as built.
    /// </summary>
    internal void ReserveMesh(VertexHelper vh)
    {
        if (!meshReleased)
        {
            var list = Object.components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is IMeshModifier modifier && list[i].Enabled) modifier.ModifyMesh(vh);
        }
        int vertices = vh.CurrentVertCount, indices = vh.CurrentIndexCount;
        vh.Clear();
        ReserveMesh(vertices, indices);
    }

    /// <summary>Gives the mesh's lists, and the world's vertex buffer the meshes are built in, room for this many vertices and indices.</summary>
    internal void ReserveMesh(int vertices, int indices)
    {
        if (meshReleased) return;
        ScratchHelper.Reserve(vertices, indices);
        if (mesh.Vertices.Capacity < vertices) mesh.Vertices.Capacity = vertices;
        if (mesh.Indices.Capacity < indices) mesh.Indices.Capacity = indices;
    }

    /// <summary>Called after the mesh was rebuilt.</summary>
    protected virtual void OnMeshRebuilt() { }

    /// <summary>Builds the mesh; the default is the rectangle in the graphic's colour.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        var r = RectTransform.Rect;
        vh.AddQuad(r.Min, r.Max, color, Vector2.Zero, Vector2.One);
    }

    /// <summary>The rectangle drawn into (the rect transform's rectangle).</summary>
    public Rect GetPixelAdjustedRect() => RectTransform.Rect;

    /// <summary>Sizes the rectangle to the content's own size (images: the sprite).</summary>
    public virtual void SetNativeSize() { }

    // ---- hit test --------------------------------------------------------------------------------

    private RectTransformUtility.ContainsCache pointerTest;

    /// <summary>
    /// Whether a screen point falls inside the graphic's rectangle; the raycasters ask it for every graphic each
    /// frame, so the last answer is kept while the point, the rectangle and its pose stay the same.
    /// </summary>
    public bool RectangleContainsScreenPoint(Vector2 screenPoint, IUICamera? eventCamera) =>
        RectTransformUtility.RectangleContainsScreenPoint(RectTransform, screenPoint, eventCamera, ref pointerTest);

    /// <summary>
    /// Whether a screen point may hit this graphic: every raycast filter on this object and above must
    /// accept it; canvas groups above one that ignores its parents are skipped; the walk stops at a
    /// canvas that overrides sorting.
    /// </summary>
    public virtual bool Raycast(Vector2 screenPoint, IUICamera? eventCamera)
    {
        if (!IsActiveAndEnabled) return false;
        bool ignoreParentGroups = false;
        for (var t = Transform; t != null; t = t.Parent)
        {
            bool stop = false;
            var list = t.Object.components;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c is Canvas cv && cv.IsActiveAndEnabled && cv.overrideSorting) stop = true;
                if (c is not ICanvasRaycastFilter filter || !c.IsActiveAndEnabled) continue;
                bool valid;
                if (c is CanvasGroup group)
                {
                    if (ignoreParentGroups) continue;
                    if (group.IgnoreParentGroups) ignoreParentGroups = true;
                    valid = filter.IsRaycastLocationValid(screenPoint, eventCamera);
                }
                else valid = filter.IsRaycastLocationValid(screenPoint, eventCamera);
                if (!valid) return false;
            }
            if (stop) break;
        }
        return true;
    }

    // ---- cross-fades -----------------------------------------------------------------------------

    /// <summary>Fades the drawing colour to <paramref name="target"/> over <paramref name="duration"/> seconds.</summary>
    public void CrossFadeColor(Core.Color target, float duration, bool ignoreTimeScale, bool useAlpha, bool useRGB = true)
    {
        var to = rendererColor;
        if (useRGB) { to.X = target.R; to.Y = target.G; to.Z = target.B; }
        if (useAlpha) to.W = target.A;
        StartFade(to, duration, ignoreTimeScale);
    }

    /// <summary>Fades the drawing alpha to <paramref name="alpha"/> over <paramref name="duration"/> seconds.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var to = rendererColor;
        to.W = alpha;
        StartFade(to, duration, ignoreTimeScale);
    }

    private void StartFade(Vector4 to, float duration, bool unscaled)
    {
        if (duration <= 0f || !IsActiveAndEnabled)
        {
            rendererColor = to;
            fading = false;
            return;
        }
        fadeFrom = rendererColor;
        fadeTo = to;
        fadeTime = 0f;
        fadeDuration = duration;
        fadeUnscaled = unscaled;
        if (!fading) UISystem.Current.AddFade(this);
        fading = true;
    }

    /// <summary>Advances a running fade; false once it is over.</summary>
    internal bool AdvanceFade()
    {
        if (!fading) return false;
        fadeTime += fadeUnscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
        float t = fadeDuration <= 0f ? 1f : Math.Clamp(fadeTime / fadeDuration, 0f, 1f);
        rendererColor = Vector4.Lerp(fadeFrom, fadeTo, t);
        if (t >= 1f) fading = false;
        return fading;
    }

    // ---- life cycle ------------------------------------------------------------------------------

    protected internal override void OnEnabled()
    {
        _ = RectTransform;
        FindCanvas();
        UISystem.MarkOrderDirty();
        queued = false;
        SetAllDirty();
    }

    protected internal override void OnDisabled()
    {
        canvas?.graphics.Remove(this);
        canvas = null;
        Depth = -1;
        UISystem.MarkOrderDirty();
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    // The mesh goes to the world's pool; nothing draws a destroyed graphic.
    protected internal override void OnDestroyed()
    {
        meshReleased = true;
        Object.World.Service<MeshPool>().Release(mesh);
    }

    protected internal override void OnRectTransformDimensionsChange() => SetVerticesDirty();

    protected internal override void OnTransformParentChanged()
    {
        if (!IsActiveAndEnabled) return;
        FindCanvas();
        SetAllDirty();
    }

    protected internal override void OnCanvasHierarchyChanged()
    {
        if (IsActiveAndEnabled) FindCanvas();
    }

    protected internal override void OnDidApplyAnimationProperties() => SetAllDirty();

    /// <summary>The canvas's scale factor changed (texts pick a new glyph size).</summary>
    internal protected virtual void OnCanvasScaleChanged() { }

    private void FindCanvas()
    {
        Canvas? found = null;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var list = t.Object.components;
            for (int i = 0; i < list.Count && found == null; i++)
                if (list[i] is Canvas c && c.IsActiveAndEnabled) found = c;
            if (found != null) break;
        }
        if (found == canvas) return;
        canvas?.graphics.Remove(this);
        canvas = found;
        canvas?.graphics.Add(this);
        UISystem.MarkOrderDirty();
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        verticesDirty = true;
    }
}
