using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Each frame: advances particles and trails after the late callbacks, then draws every enabled camera by
/// depth: its visible renderers, opaque front to back, then blended ones back to front, with what shares a
/// drawing state merged into batches (<see cref="DrawBatcher"/>). A camera that only clears the depth over the
/// picture of the camera before it (a race over its far background) draws its opaque geometry first, in the
/// nearer half of the depth range, and the camera under it then fills only the pixels left uncovered, in the
/// farther half: the picture is the same and the hidden background is never shaded. Headless, where nothing is
/// drawn, the cameras' callbacks run every frame and the culling only when its result
/// (<see cref="Renderer.IsVisible"/>, <see cref="LastFrame"/>) is read.
/// </summary>
internal sealed class RenderSystem
{
    /// <summary>3D drawing order inside the render phase; the UI draws at 1000 and above.</summary>
    public const int RenderOrder = 0;

    private List<DrawItem> opaque = new();
    private List<DrawItem> blended = new();
    // The planned draws of the camera under a layered pair, kept while the camera over it draws its opaque part.
    private List<DrawItem> underOpaque = new();
    private List<DrawItem> underBlended = new();
    private readonly List<DrawBatcher.Op> underOps = new();
    private int underOpaqueOps;
    // The pass of the camera under a layered pair while its drawing waits.
    private CameraPass? underWaiting;
    // The camera whose before-render callbacks run now, and the screen texture they drew.
    private Camera? preparing;
    private ScreenTexture? screenTexture;
    // The triangles of the camera's dynamic renderers, filled anew for every camera (drawing does not keep them).
    private readonly List<DynamicGeometry> dynamicGeometry = new();
    private int dynamicUsed;
    private readonly DrawBatcher batcher = new();
    private readonly List<DynamicGeometry> dynamicRun = new();

    public RenderSystem(World world)
    {
        world.AddSystem(new Step(Simulate), FramePhase.AfterLateFrame, 0);
        world.AddSystem(new Step(Render), FramePhase.Render, RenderOrder);
    }

    public RenderRegistry Registry { get; } = new();

    /// <summary>The screen rectangles (points, y down) the UI covers opaquely in this frame, filled before the 3D drawing.</summary>
    public List<Rect> ScreenCover { get; } = new();

    /// <summary>The camera drawing right now (inside its render callbacks), else null.</summary>
    public Camera? DrawingCamera { get; set; }

    public IRenderBackend Backend { get; set; } = new NullBackend();
    public RenderStats Stats { get; } = new();

    // Reused every frame so that the steady state allocates nothing.
    private readonly List<ISimulated> simulating = new();
    private readonly List<Camera> cameraOrder = new();
    // Headless: the cameras of the last frame whose culling has not run yet.
    private readonly List<Camera> culledCameras = new();
    private bool cullPending;

    private void Simulate()
    {
        float dt = Time.DeltaTime, udt = Time.UnscaledDeltaTime;
        simulating.Clear();
        // As much room as the awake list has: more systems awake than ever before grow neither.
        simulating.EnsureCapacity(Registry.awake.Capacity);
        simulating.AddRange(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Registry.awake));
        foreach (var s in simulating)
        {
            // Particle systems, the most of them, called on their sealed type: no interface dispatch.
            try
            {
                if (s is ParticleSystem particles) ((ISimulated)particles).Simulate(dt, udt);
                else s.Simulate(dt, udt);
            }
            catch (Exception e) { Platform.Log.Exception(e, $"{s.GetType().Name}::Simulate "); }
        }
        Registry.DropIdle();
    }

    private void Render()
    {
        Registry.SortedCameras(cameraOrder);
        if (!Backend.DrawsGeometry)
        {
            // Nothing is drawn: the cameras' callbacks run now, and what the frame would draw (the renderers' visibility
            // and the counts) is worked out only when it is read.
            culledCameras.Clear();
            foreach (var camera in cameraOrder)
            {
                if (!camera.IsActiveAndEnabled) continue;
                culledCameras.Add(camera);
                DrawingCamera = camera;
                try
                {
                    camera.RaiseBeforeRender();
                    camera.RaiseAfterRender();
                }
                finally
                {
                    DrawingCamera = null;
                }
            }
            cullPending = true;
            return;
        }
        cullPending = false;
        Stats.Clear();
        foreach (var r in Registry.renderers) r.IsVisible = false;
        batcher.BeginFrame();
        for (int i = 0; i < cameraOrder.Count; i++)
        {
            var camera = cameraOrder[i];
            if (!camera.IsActiveAndEnabled) continue;
            int next = i + 1;
            while (next < cameraOrder.Count && !cameraOrder[next].IsActiveAndEnabled) next++;
            if (next < cameraOrder.Count && Layered(camera, cameraOrder[next]))
            {
                RenderLayered(camera, cameraOrder[next]);
                i = next;
                continue;
            }
            RenderCamera(camera);
        }
        batcher.EndFrame();
        Backend.EndCameras();
    }

    /// <summary>
    /// True when <paramref name="over"/> only clears the depth over the whole picture <paramref name="under"/>
    /// draws after clearing at least the depth: the two can share the depth range, nearer and farther half.
    /// </summary>
    private static bool Layered(Camera under, Camera over) =>
        over.clearFlags == CameraClearFlags.Depth && under.clearFlags != CameraClearFlags.Nothing
        && over.targetTexture == under.targetTexture && over.PixelRect == under.PixelRect;

    /// <summary>
    /// Draws a texture over a screen rectangle. Drawn by a camera's before-render callback, it is handed to that
    /// camera's pass, which may draw it behind its opaque geometry; else it is drawn now.
    /// </summary>
    internal void DrawScreenTexture(Texture texture, Rect topLeftPixels, Color tint)
    {
        if (preparing == null || !Backend.DrawsGeometry)
        {
            Backend.DrawScreenTexture(texture, topLeftPixels, tint);
            return;
        }
        // A texture drawn for the camera over a layered pair lies over the whole picture under it: that is drawn first.
        if (underWaiting is { } under) DrawUnder(under);
        // Only the last one can go behind the geometry: an earlier one is drawn now, under it.
        if (screenTexture is { } earlier) Backend.DrawScreenTexture(earlier.Texture, earlier.Rect, earlier.Tint);
        screenTexture = new ScreenTexture(texture, topLeftPixels, tint);
    }

    /// <summary>Without drawing, runs the last frame's culling and counting for its cameras if it has not run yet.</summary>
    internal void EnsureCulled()
    {
        if (!cullPending) return;
        cullPending = false;
        Stats.Clear();
        foreach (var r in Registry.renderers) r.IsVisible = false;
        batcher.BeginFrame();
        foreach (var camera in culledCameras)
        {
            if (!camera.IsActiveAndEnabled) continue;
            Stats.Cameras++;
            Collect(camera, camera.Transform.Position);
            batcher.Plan(opaque, blended);
            foreach (var op in batcher.Ops) Draw(op, blended);
        }
        batcher.EndFrame();
        culledCameras.Clear();
    }

    /// <summary>What the last frame drew.</summary>
    public RenderStats LastFrame
    {
        get
        {
            EnsureCulled();
            return Stats;
        }
    }

    private void RenderCamera(Camera camera)
    {
        DrawingCamera = camera;
        try
        {
            var pass = Prepare(camera, DepthBand.Whole, true);
            Backend.BeginCamera(pass);
            DrawPlanned(pass, batcher.Ops, batcher.OpaqueOps, blended);
            Backend.EndCamera(pass);
            camera.RaiseAfterRender();
        }
        finally
        {
            DrawingCamera = null;
        }
    }

    /// <summary>
    /// Draws a layered pair: the pass of <paramref name="under"/> is opened (cleared, its lighting taken) and set
    /// aside; <paramref name="over"/> draws its opaque geometry in the nearer half of the depth range; then under
    /// draws all of it in the farther half, where the depth test passes only uncovered pixels; over's blended
    /// geometry comes last. A screen texture drawn by over's callbacks must lie over under's whole picture: the
    /// pair is then drawn one after the other.
    /// </summary>
    private void RenderLayered(Camera under, Camera over)
    {
        CameraPass underPass;
        DrawingCamera = under;
        try
        {
            underPass = Prepare(under, DepthBand.Far, true);
            (opaque, underOpaque) = (underOpaque, opaque);
            (blended, underBlended) = (underBlended, blended);
            underOps.Clear();
            underOps.AddRange(batcher.Ops);
            underOpaqueOps = batcher.OpaqueOps;
            Backend.BeginCamera(underPass);
            Backend.SuspendCamera(underPass);
            underWaiting = underPass;
            under.RaiseAfterRender();
        }
        finally
        {
            DrawingCamera = null;
        }
        DrawingCamera = over;
        // Under's pass is drawn before over's blended geometry, or sooner when over's callbacks draw on the screen.
        try
        {
            var overPass = Prepare(over, DepthBand.Near, false);
            if (underWaiting == null)
            {
                // Over's callbacks drew on the screen, and under's picture with it: over draws on its own.
                overPass = overPass with { Band = DepthBand.Whole };
                Backend.BeginCamera(overPass);
                DrawPlanned(overPass, batcher.Ops, batcher.OpaqueOps, blended);
                Backend.EndCamera(overPass);
            }
            else
            {
                // The under pass cleared the depth already.
                overPass = overPass with { Clear = CameraClearFlags.Nothing };
                var ops = batcher.Ops;
                Backend.BeginCamera(overPass);
                for (int i = 0; i < batcher.OpaqueOps; i++) Draw(ops[i], blended);
                Backend.SuspendCamera(overPass);
                DrawUnder(underPass);
                Backend.ResumeCamera(overPass);
                for (int i = batcher.OpaqueOps; i < ops.Count; i++) Draw(ops[i], blended);
                Backend.EndCamera(overPass);
            }
            over.RaiseAfterRender();
        }
        finally
        {
            underWaiting = null;
            DrawingCamera = null;
        }
    }

    private void DrawUnder(in CameraPass pass)
    {
        underWaiting = null;
        var drawing = DrawingCamera;
        DrawingCamera = pass.Camera;
        try
        {
            Backend.ResumeCamera(pass);
            DrawPlanned(pass, underOps, underOpaqueOps, underBlended);
            Backend.EndCamera(pass);
        }
        finally
        {
            DrawingCamera = drawing;
        }
    }

    /// <summary>Runs the camera's before-render callbacks and plans its draws; its pass.</summary>
    private CameraPass Prepare(Camera camera, DepthBand band, bool freshDynamics)
    {
        screenTexture = null;
        preparing = camera;
        try
        {
            camera.RaiseBeforeRender();
        }
        finally
        {
            preparing = null;
        }
        var pass = new CameraPass(camera, camera.WorldToCameraMatrix, camera.ProjectionMatrix, camera.PixelRect,
            camera.Transform.Position, camera.clearFlags, camera.backgroundColor, band, screenTexture);
        screenTexture = null;
        Stats.Cameras++;
        Collect(camera, pass.Position, freshDynamics);
        batcher.Plan(opaque, blended);
        return pass;
    }

    /// <summary>Draws a camera's planned opaque draws, what goes behind them, then its blended draws.</summary>
    private void DrawPlanned(in CameraPass pass, List<DrawBatcher.Op> ops, int opaqueOps, List<DrawItem> blendedItems)
    {
        for (int i = 0; i < opaqueOps; i++) Draw(ops[i], blendedItems);
        Backend.EndOpaque(pass);
        for (int i = opaqueOps; i < ops.Count; i++) Draw(ops[i], blendedItems);
    }

    /// <summary>Gathers the camera's visible items; the dynamic renderers' triangles of an earlier camera are kept unless <paramref name="freshDynamics"/>.</summary>
    private void Collect(Camera camera, Vector3 eye, bool freshDynamics = true)
    {
        opaque.Clear();
        blended.Clear();
        if (freshDynamics) dynamicUsed = 0;
        Span<Vector4> planes = stackalloc Vector4[6];
        camera.GetFrustumPlanes(planes);
        bool covered = CoveredRect(camera, out var hidden);
        var viewProjection = camera.ViewProjection;
        var pixels = camera.PixelRect;
        foreach (var r in Registry.renderers)
        {
            if (!r.IsActiveAndEnabled || (camera.cullingMask & (1 << r.Object.Layer)) == 0) continue;
            var box = r.Bounds;
            if (!Inside(planes, box)) continue;
            // Wholly behind the UI's largest opaque panel: every pixel it would shade is drawn over.
            if (covered && Within(box, viewProjection, pixels, hidden)) continue;
            var materials = r.DrawMaterials;
            if (materials.Length == 0) continue;
            float distance = Vector3.DistanceSquared(box.Center, eye);
            var mesh = r.DrawMesh;
            if (mesh == null)
            {
                if (r is not IDynamicRenderer dyn || materials[0] is not { } mat) continue;
                if (dynamicUsed == dynamicGeometry.Count) dynamicGeometry.Add(new DynamicGeometry());
                var geometry = dynamicGeometry[dynamicUsed];
                geometry.Clear();
                dyn.Build(camera, geometry);
                if (geometry.count == 0) continue;
                dynamicUsed++;
                r.IsVisible = true;
                blended.Add(new DrawItem(r, null, 0, mat, distance, geometry));
                continue;
            }
            int count = Math.Min(mesh.SubMeshCount, materials.Length);
            bool any = false;
            for (int i = 0; i < count; i++)
            {
                if (materials[i] is not { } m || mesh.GetTriangles(i).Length == 0) continue;
                (m.IsTransparent ? blended : opaque).Add(new DrawItem(r, mesh, i, m, distance, null));
                any = true;
            }
            if (any)
            {
                r.IsVisible = true;
                Stats.Renderers++;
            }
        }
        opaque.Sort(static (a, b) =>
        {
            int c = a.Material.renderQueue.CompareTo(b.Material.renderQueue);
            if (c != 0) return c;
            c = a.Renderer.sortingOrder.CompareTo(b.Renderer.sortingOrder);
            return c != 0 ? c : a.Distance.CompareTo(b.Distance);
        });
        blended.Sort(static (a, b) =>
        {
            int c = a.Material.renderQueue.CompareTo(b.Material.renderQueue);
            if (c != 0) return c;
            c = a.Renderer.sortingOrder.CompareTo(b.Renderer.sortingOrder);
            return c != 0 ? c : b.Distance.CompareTo(a.Distance);
        });
    }

    /// <summary>
    /// The largest screen rectangle (points, y down) the UI covers opaquely this frame, less a margin the reduced
    /// picture's stretching reads across, when the camera draws to the window; false when there is none to cull by.
    /// </summary>
    private bool CoveredRect(Camera camera, out Rect hidden)
    {
        hidden = default;
        if (!Backend.DrawsGeometry || camera.targetTexture != null) return false;
        const float Margin = 4f;
        foreach (var r in ScreenCover)
            if (r.Width * r.Height > hidden.Width * hidden.Height) hidden = r;
        hidden = Rect.MinMax(hidden.XMin + Margin, hidden.YMin + Margin, hidden.XMax - Margin, hidden.YMax - Margin);
        return hidden.Width > 0f && hidden.Height > 0f;
    }

    /// <summary>True when the box lies in front of the camera and its picture inside the screen rectangle (points, y down).</summary>
    internal static bool Within(Bounds box, in Matrix4x4 viewProjection, Rect pixels, Rect screen)
    {
        float screenHeight = Platform.Screen.Height;
        for (int k = 0; k < 8; k++)
        {
            var corner = box.Center + new Vector3((k & 1) == 0 ? -box.Extents.X : box.Extents.X, (k & 2) == 0 ? -box.Extents.Y : box.Extents.Y, (k & 4) == 0 ? -box.Extents.Z : box.Extents.Z);
            var clip = Vector4.Transform(new Vector4(corner, 1f), viewProjection);
            if (clip.W <= 1e-3f) return false;
            float x = pixels.X + (clip.X / clip.W * 0.5f + 0.5f) * pixels.Width;
            float y = screenHeight - (pixels.Y + (clip.Y / clip.W * 0.5f + 0.5f) * pixels.Height);
            if (x < screen.XMin || x > screen.XMax || y < screen.YMin || y > screen.YMax) return false;
        }
        return true;
    }

    internal static bool Inside(ReadOnlySpan<Vector4> planes, Bounds box)
    {
        foreach (var p in planes)
        {
            float r = MathF.Abs(p.X) * box.Extents.X + MathF.Abs(p.Y) * box.Extents.Y + MathF.Abs(p.Z) * box.Extents.Z;
            if (p.X * box.Center.X + p.Y * box.Center.Y + p.Z * box.Center.Z + p.W < -r) return false;
        }
        return true;
    }

    private void Draw(in DrawBatcher.Op op, List<DrawItem> blendedItems)
    {
        Stats.DrawCalls++;
        switch (op.Kind)
        {
            case DrawBatcher.OpKind.Dynamic:
                dynamicRun.Clear();
                for (int i = op.Start; i < op.Start + op.Count; i++)
                {
                    var geometry = blendedItems[i].Geometry!;
                    Stats.Triangles += geometry.count / 3;
                    dynamicRun.Add(geometry);
                }
                Backend.DrawDynamic(dynamicRun, op.Item.Material);
                dynamicRun.Clear();
                return;
            case DrawBatcher.OpKind.Batch:
                var batch = op.Batch!;
                Stats.Triangles += batch.MemberIndexCount / 3;
                if (!Backend.DrawsGeometry) return;
                if (batch.Dirty) batch.Build();
                Backend.DrawBatch(batch);
                return;
            default:
                var item = op.Item;
                Stats.Triangles += item.Mesh!.GetTriangles(item.SubMesh).Length / 3;
                Backend.DrawMesh(item.Mesh, item.SubMesh, item.Material, item.Renderer.Block, item.Renderer.DrawMatrix);
                return;
        }
    }

    private sealed class Step : IFrameSystem
    {
        private readonly Action action;
        public Step(Action action) => this.action = action;
        public void Run(FramePhase phase) => action();
    }
}

/// <summary>A texture drawn over a screen rectangle (pixels, origin top left) with a tint.</summary>
internal readonly record struct ScreenTexture(Texture Texture, Rect Rect, Color Tint);

/// <summary>A visible sub-mesh (or a dynamic renderer's triangles) of one camera, with its distance for sorting.</summary>
internal readonly record struct DrawItem(Renderer Renderer, Mesh? Mesh, int SubMesh, Material Material, float Distance, DynamicGeometry? Geometry);

/// <summary>A renderer that builds its triangles for each camera (billboards face it).</summary>
internal interface IDynamicRenderer
{
    void Build(Camera camera, DynamicGeometry geometry);
}
