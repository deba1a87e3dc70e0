using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Each frame: advances particles and trails after the late callbacks, then draws every enabled camera by
/// depth: its visible renderers, opaque front to back, then blended ones back to front, with what shares a
/// drawing state merged into batches (<see cref="DrawBatcher"/>). Headless, where nothing is drawn, the cameras'
/// callbacks run every frame and the culling only when its result (<see cref="Renderer.IsVisible"/>,
/// <see cref="LastFrame"/>) is read.
/// </summary>
internal sealed class RenderSystem
{
    /// <summary>3D drawing order inside the render phase; the UI draws at 1000 and above.</summary>
    public const int RenderOrder = 0;

    private readonly List<DrawItem> opaque = new();
    private readonly List<DrawItem> blended = new();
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
        simulating.AddRange(Registry.simulated);
        foreach (var s in simulating)
        {
            try { s.Simulate(dt, udt); }
            catch (Exception e) { Platform.Log.Exception(e, $"{s.GetType().Name}::Simulate "); }
        }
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
        foreach (var camera in cameraOrder)
        {
            if (!camera.IsActiveAndEnabled) continue;
            RenderCamera(camera);
        }
        batcher.EndFrame();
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
            foreach (var op in batcher.Ops) Draw(op);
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
            camera.RaiseBeforeRender();
            var pass = new CameraPass(camera, camera.WorldToCameraMatrix, camera.ProjectionMatrix, camera.PixelRect,
                camera.Transform.Position, camera.clearFlags, camera.backgroundColor);
            Stats.Cameras++;
            Collect(camera, pass.Position);
            batcher.Plan(opaque, blended);
            Backend.BeginCamera(pass);
            var ops = batcher.Ops;
            for (int i = 0; i < ops.Count; i++)
            {
                if (i == batcher.OpaqueOps) Backend.EndOpaque(pass);
                Draw(ops[i]);
            }
            if (batcher.OpaqueOps >= ops.Count) Backend.EndOpaque(pass);
            Backend.EndCamera(pass);
            camera.RaiseAfterRender();
        }
        finally
        {
            DrawingCamera = null;
        }
    }

    private void Collect(Camera camera, Vector3 eye)
    {
        opaque.Clear();
        blended.Clear();
        dynamicUsed = 0;
        Span<Vector4> planes = stackalloc Vector4[6];
        camera.GetFrustumPlanes(planes);
        foreach (var r in Registry.renderers)
        {
            if (!r.IsActiveAndEnabled || (camera.cullingMask & (1 << r.Object.Layer)) == 0) continue;
            var box = r.Bounds;
            if (!Inside(planes, box)) continue;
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

    internal static bool Inside(ReadOnlySpan<Vector4> planes, Bounds box)
    {
        foreach (var p in planes)
        {
            float r = MathF.Abs(p.X) * box.Extents.X + MathF.Abs(p.Y) * box.Extents.Y + MathF.Abs(p.Z) * box.Extents.Z;
            if (p.X * box.Center.X + p.Y * box.Center.Y + p.Z * box.Center.Z + p.W < -r) return false;
        }
        return true;
    }

    private void Draw(in DrawBatcher.Op op)
    {
        Stats.DrawCalls++;
        switch (op.Kind)
        {
            case DrawBatcher.OpKind.Dynamic:
                dynamicRun.Clear();
                for (int i = op.Start; i < op.Start + op.Count; i++)
                {
                    var geometry = blended[i].Geometry!;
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

/// <summary>A visible sub-mesh (or a dynamic renderer's triangles) of one camera, with its distance for sorting.</summary>
internal readonly record struct DrawItem(Renderer Renderer, Mesh? Mesh, int SubMesh, Material Material, float Distance, DynamicGeometry? Geometry);

/// <summary>A renderer that builds its triangles for each camera (billboards face it).</summary>
internal interface IDynamicRenderer
{
    void Build(Camera camera, DynamicGeometry geometry);
}
