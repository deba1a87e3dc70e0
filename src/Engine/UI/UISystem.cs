using System.Numerics;
using Engine.Core;
using Engine.Platform;

namespace Engine.UI;

/// <summary>
/// The UI's per-world machinery: it sizes root canvases to the screen, keeps each canvas batch's drawing
/// order, runs queued layouts and mesh rebuilds, advances cross-fades, lets the event system process
/// input right after the input system, and (in the window host) draws the canvases.
/// </summary>
public sealed class UISystem : IFrameSystem
{

    private readonly World world;
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> batches = new();
    private readonly List<BaseRaycaster> raycasters = new();
    private readonly List<RectTransform> layoutQueue = new();
    private readonly List<RectTransform> layoutBatch = new();
    private readonly List<Graphic> graphicQueue = new();
    private readonly List<Graphic> graphicBatch = new();
    private readonly List<Graphic> fades = new();
    internal readonly List<Selectable> selectables = new();
    private bool orderDirty = true;
    private int canvasCounter;
    private Vector2 lastScreen;

    private UISystem(World world) => this.world = world;

    /// <summary>The UI system of the current world (installed on first use).</summary>
    public static UISystem Current
    {
        get
        {
            var w = World.Current;
            return w.GetService<UISystem>() ?? Install(w);
        }
    }

    /// <summary>Adds the UI system to a world: event processing after input, layout and meshes after the late frame.</summary>
    public static UISystem Install(World world)
    {
        var existing = world.GetSystem<UISystem>();
        if (existing != null) return existing;
        Core.ResourceRegistry.Of(world).RegisterFileDecoder(typeof(UITexture), LoadTexture);
        Core.ResourceRegistry.Of(world).RegisterFileDecoder(typeof(Sprite), path => LoadTexture(path) is UITexture t ? Sprite.Create(t, default, t.Name) : null);
        var system = new UISystem(world);
        world.AddSystem(system, FramePhase.Input, -900);
        world.AddSystem(system, FramePhase.AfterLateFrame, 500);
        return system;
    }

    private static UITexture? LoadTexture(string path)
    {
        var rgba = Rendering.PngReader.ReadRgba(path, out int w, out int h);
        return rgba == null ? null : new UITexture(w, h, rgba, Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>Draws the canvases in the render phase, after the 3D renderer (window host only).</summary>
    public void EnableDrawing()
    {
        if (Renderer != null) return;
        Renderer = new UIRenderer(this, Rendering.Graphics.ScreenCover(world));
        world.AddSystem(Renderer.PrepareStep, FramePhase.Render, Rendering.RenderSystem.RenderOrder - 100);
        world.AddSystem(Renderer, FramePhase.Render, 1000);
    }

    internal UIRenderer? Renderer { get; private set; }

    /// <summary>A renderer that only prepares draw lists (benchmarks measure it without a window).</summary>
    internal void EnableDrawingHeadlessForBench() => Renderer ??= new UIRenderer(this);

    internal void PrepareDrawForBench() => Renderer?.Prepare();

    internal int DrawVertexCountForBench => Renderer?.VertexCount ?? 0;

    internal bool RebuildingLayout { get; set; }

    /// <summary>The enabled canvas batches in drawing order (root canvases and nested canvases that override sorting).</summary>
    public IReadOnlyList<Canvas> Batches => batches;

    public IReadOnlyList<BaseRaycaster> Raycasters => raycasters;

    /// <summary>The camera the raycasters fall back to for camera canvases without one (the renderer sets it).</summary>
    public Func<IUICamera?>? MainCamera { get; set; }

    /// <summary>Marks the drawing order of all canvases for rebuilding (hierarchy, activation or sorting changed).</summary>
    public static void MarkOrderDirty()
    {
        // A world without a UI system yet has nothing to reorder: a new system starts with its order dirty.
        if (World.HasCurrent && World.Current.GetService<UISystem>() is { } system) system.orderDirty = true;
    }

    public void Run(FramePhase phase)
    {
        if (phase == FramePhase.Input)
        {
            UpdateCanvases();
            var es = EventSystem.Current;
            if (es != null && es.IsActiveAndEnabled) es.Process();
            return;
        }
        if (phase == FramePhase.AfterLateFrame)
        {
            AdvanceFades();
            UpdateCanvases();
        }
    }

    // ---- registration ----------------------------------------------------------------------------

    internal void AddCanvas(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvas.registrationIndex = canvasCounter++;
        canvases.Add(canvas);
        orderDirty = true;
        // Canvases under this one now have it as their parent.
        foreach (var c in canvases) if (c != canvas && c.Transform.IsChildOf(canvas.Transform)) c.OnCanvasHierarchyChanged();
    }

    internal void RemoveCanvas(Canvas canvas)
    {
        canvases.Remove(canvas);
        orderDirty = true;
        foreach (var c in canvases) if (c.Transform.IsChildOf(canvas.Transform)) c.OnCanvasHierarchyChanged();
    }

    internal void AddRaycaster(BaseRaycaster r) { if (!raycasters.Contains(r)) raycasters.Add(r); }
    internal void RemoveRaycaster(BaseRaycaster r) => raycasters.Remove(r);

    internal void QueueLayout(RectTransform root)
    {
        if (!layoutQueue.Contains(root)) layoutQueue.Add(root);
    }

    internal void QueueGraphic(Graphic g) => graphicQueue.Add(g);

    internal void AddFade(Graphic g) => fades.Add(g);

    private void AdvanceFades()
    {
        for (int i = fades.Count - 1; i >= 0; i--)
            if (!fades[i].IsAlive || !fades[i].AdvanceFade()) fades.RemoveAt(i);
    }

    // ---- the canvas update ------------------------------------------------------------------------

    /// <summary>
    /// Brings every canvas up to date: screen fit, drawing order, queued layouts, then queued meshes.
    /// Runs before event processing and after the late frame; call it to read fresh layout at once.
    /// </summary>
    public void UpdateCanvases()
    {
        var screen = new Vector2(Screen.Width, Screen.Height);
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsRootCanvas) { if (c.CheckOverrideChanged()) orderDirty = true; continue; }
            var scaler = c.Scaler;
            float scale = scaler != null && scaler.IsActiveAndEnabled ? scaler.ComputeScale(screen) : c.ScaleFactor;
            c.FitToScreen(screen, scale);
        }
        lastScreen = screen;

        for (int guard = 0; guard < 4 && layoutQueue.Count > 0; guard++)
        {
            layoutBatch.AddRange(layoutQueue);
            layoutQueue.Clear();
            RebuildingLayout = true;
            try
            {
                foreach (var root in layoutBatch)
                {
                    try { LayoutRebuilder.Rebuild(root); }
                    catch (Exception e) { Log.Exception(e, "UISystem::Layout "); }
                }
            }
            finally { RebuildingLayout = false; layoutBatch.Clear(); }
        }

        if (orderDirty) RebuildOrder();
        SortBatches();

        if (graphicQueue.Count > 0)
        {
            graphicBatch.AddRange(graphicQueue);
            graphicQueue.Clear();
            foreach (var g in graphicBatch)
            {
                g.queued = false;
                if (!g.verticesDirty || !g.IsAlive) continue;
                try { g.Rebuild(); }
                catch (Exception e) { Log.Exception(e, $"UISystem::Rebuild {g} "); }
            }
            graphicBatch.Clear();
        }
    }

    private void RebuildOrder()
    {
        orderDirty = false;
        batches.Clear();
        foreach (var c in canvases)
        {
            for (int i = 0; i < c.graphics.Count; i++) c.graphics[i].Depth = -1;
            c.isBatchRoot = c.IsRootCanvas || c.overrideSorting;
            if (c.isBatchRoot) batches.Add(c);
        }
        foreach (var b in batches)
        {
            b.drawList.Clear();
            b.clippers.Clear();
            b.groups.Clear();
            int depth = 0;
            Walk(b, b.Transform, b, -1, -1, ref depth);
        }
    }

    private static void Walk(Canvas batch, Transform t, Canvas? root, int clip, int group, ref int depth)
    {
        var obj = t.Object;
        if (!obj.ActiveInHierarchy) return;
        var list = obj.components;
        // A nested canvas that sorts itself is a batch of its own.
        if (root == null)
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Canvas c && c.IsActiveAndEnabled && c.overrideSorting) return;
        for (int i = 0; i < list.Count; i++)
        {
            var comp = list[i];
            if (!comp.IsActiveAndEnabled) continue;
            if (comp is CanvasGroup cg)
            {
                batch.groups.Add(new Canvas.GroupEntry { Group = cg, Parent = cg.IgnoreParentGroups ? -1 : group, Alpha = 1f });
                group = batch.groups.Count - 1;
            }
        }
        for (int i = 0; i < list.Count; i++)
        {
            var comp = list[i];
            if (comp is Graphic g && comp.IsActiveAndEnabled && g.Canvas != null)
            {
                g.Depth = depth++;
                g.clipIndex = clip;
                g.groupIndex = group;
                batch.drawList.Add(g);
            }
            else if (comp is ICanvasDepthReceiver receiver && comp.IsActiveAndEnabled) receiver.CanvasDepth = depth++;
        }
        // Clippers clip the children, and a mask graphic on the same object draws unclipped by itself.
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is IClipper clipper && list[i].IsActiveAndEnabled)
            {
                batch.clippers.Add(new Canvas.ClipEntry { Clipper = clipper, Parent = clip });
                clip = batch.clippers.Count - 1;
            }
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++) Walk(batch, children[i], null, clip, group, ref depth);
    }

    private void SortBatches()
    {
        // Insertion sort: stable, no allocation, few canvases.
        for (int i = 1; i < batches.Count; i++)
        {
            var item = batches[i];
            int j = i - 1;
            while (j >= 0 && Compare(batches[j], item) > 0) { batches[j + 1] = batches[j]; j--; }
            batches[j + 1] = item;
        }
        for (int i = 0; i < batches.Count; i++) batches[i].RenderOrder = i;
    }

    /// <summary>Camera canvases first (by camera depth, farther planes first), then overlays; within each by layer and order.</summary>
    private static int Compare(Canvas a, Canvas b)
    {
        bool oa = a.EffectiveRenderMode == RenderMode.ScreenSpaceOverlay, ob = b.EffectiveRenderMode == RenderMode.ScreenSpaceOverlay;
        if (oa != ob) return oa ? 1 : -1;
        if (!oa)
        {
            int cd = (a.Camera?.Depth ?? 0f).CompareTo(b.Camera?.Depth ?? 0f);
            if (cd != 0) return cd;
        }
        int l = a.EffectiveSortingLayer.CompareTo(b.EffectiveSortingLayer);
        if (l != 0) return l;
        int o = a.EffectiveSortingOrder.CompareTo(b.EffectiveSortingOrder);
        if (o != 0) return o;
        if (!oa && a.IsRootCanvas && b.IsRootCanvas)
        {
            int pd = b.RootCanvas.planeDistance.CompareTo(a.RootCanvas.planeDistance);
            if (pd != 0) return pd;
        }
        return a.registrationIndex.CompareTo(b.registrationIndex);
    }
}
