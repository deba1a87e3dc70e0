using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Raylib_cs;

namespace Engine.UI;

/// <summary>
/// Draws the canvas batches with raylib's 2D batch: each graphic's mesh is transformed to screen pixels
/// (through its canvas's camera for camera and world canvases), tinted by its drawing colour and the
/// canvas groups above it, and clipped to its masks with the scissor. Preparing the draw list needs no
/// window; submitting it does.
/// </summary>
internal sealed class UIRenderer : IFrameSystem
{
    private readonly UISystem system;
    // The screen rectangles (y down) the UI covers opaquely this frame, handed to the 3D drawing, which skips them.
    private readonly List<Rect>? cover;
    private DrawVertex[] vertices = new DrawVertex[4096];
    private int vertexCount;
    private readonly List<DrawCommand> commands = new();

    public UIRenderer(UISystem system, List<Rect>? cover = null)
    {
        this.system = system;
        this.cover = cover;
    }

    /// <summary>Prepares the frame's draw list before the 3D drawing, which then knows what the UI will cover.</summary>
    internal IFrameSystem PrepareStep => prepareStep ??= new Preparing(this);
    private IFrameSystem? prepareStep;
    private bool prepared;

    private sealed class Preparing(UIRenderer renderer) : IFrameSystem
    {
        public void Run(FramePhase phase)
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            renderer.Prepare();
            renderer.prepared = true;
            renderer.PrepareTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        }
    }

    internal struct DrawVertex
    {
        public float X, Y, U, V;
        /// <summary>The depth of the graphic's place in the drawing order: later graphics are nearer.</summary>
        public float Z;
        public byte R, G, B, A;
    }

    internal struct DrawCommand
    {
        public UITexture? Texture;
        /// <summary>The material when it draws with its own shader (never joined with other materials).</summary>
        public UIMaterial? ShaderMaterial;
        /// <summary>Window position (y up) to canvas local space, for shaded commands.</summary>
        public Matrix4x4 ScreenToCanvas;
        public int Start, Count;
        /// <summary>Drawn without the texture: every pixel its quads read is one colour, folded into their vertex colours.</summary>
        public bool Flat;
        /// <summary>Drawn without blending: its quads and everything they read are fully opaque.</summary>
        public bool Opaque;
        /// <summary>Drawn depth tested: an opaque graphic later in the order may hide part of it.</summary>
        public bool DepthTested;
        /// <summary>The depth of its farthest graphic.</summary>
        public float FarZ;
        public bool Clip;
        public int ClipX, ClipY, ClipW, ClipH;
        /// <summary>Screen bounds of everything in the command (y down).</summary>
        public float MinX, MinY, MaxX, MaxY;
        /// <summary>First and last entry of the command's chain of vertex runs.</summary>
        public int FirstRun, LastRun;
    }

    /// <summary>A run of vertices of one command; runs of a command chain through <see cref="VertexRun.Next"/>.</summary>
    private struct VertexRun
    {
        public int Start, Count, Next;
    }

    private readonly List<VertexRun> runs = new();
    private const int Lookback = 32;

    /// <summary>A screen rectangle (y down) that a graphic later in the draw list covers with full opacity.</summary>
    private struct Occluder
    {
        public int Index;
        public float MinX, MinY, MaxX, MaxY;
    }

    private readonly List<Occluder> occluders = new();
    /// <summary>Occluders smaller than this share of the screen are not looked for: the pixels they would spare are few.</summary>
    private const float OccluderShare = 1f / 16f;

    /// <summary>The opaque rectangles (screen, y down) with the depth of their graphic, written into the depth buffer before the UI draws.</summary>
    private struct DepthCover
    {
        public float MinX, MinY, MaxX, MaxY, Z;
    }

    private readonly List<DepthCover> depthCover = new();

    /// <summary>
    /// The 2D projection maps z to the depth -z: a graphic's place in the frame's drawing order is its depth
    /// from the farthest, one step in 65536 per graphic (the depth buffer resolves 2^24).
    /// </summary>
    private static float DepthOf(int order) => Math.Min(order, 65535) / 65536f - 1f;

    internal int VertexCount => vertexCount;
    internal int CommandCount => commands.Count;
    internal IReadOnlyList<DrawCommand> Commands => commands;

    /// <summary>Time spent preparing and submitting, in stopwatch ticks (read by the benchmark).</summary>
    internal long PrepareTicks, SubmitTicks;

    public void Run(FramePhase phase)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (!prepared) Prepare();
        prepared = false;
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        Submit();
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        PrepareTicks += t1 - t0;
        SubmitTicks += t2 - t1;
    }

    /// <summary>Fills the draw list from the canvases (screen pixels, y down as raylib draws).</summary>
    internal void Prepare()
    {
        vertexCount = 0;
        commands.Clear();
        runs.Clear();
        cover?.Clear();
        depthCover.Clear();
        int orderBase = 0;
        float screenHeight = Screen.Height;
        var batches = system.Batches;
        for (int b = 0; b < batches.Count; b++)
        {
            var canvas = batches[b];
            if (!canvas.IsActiveAndEnabled) continue;
            var camera = canvas.Camera;
            if (camera == null && canvas.EffectiveRenderMode != RenderMode.ScreenSpaceOverlay) continue;
            float inherited = canvas.IsRootCanvas || canvas.Transform.Parent == null ? 1f : CanvasGroup.EffectiveAlpha(canvas.Transform.Parent.Object);
            UpdateGroups(canvas, inherited);
            UpdateClips(canvas, camera, screenHeight);
            var list = canvas.drawList;
            FindOccluders(canvas, camera, screenHeight, inherited);
            foreach (var o in occluders)
            {
                if (list[o.Index].Mesh.Indices.Count == 0) continue;
                cover?.Add(Rect.MinMax(o.MinX, o.MinY, o.MaxX, o.MaxY));
                depthCover.Add(new DepthCover { MinX = o.MinX, MinY = o.MinY, MaxX = o.MaxX, MaxY = o.MaxY, Z = DepthOf(orderBase + o.Index) });
            }
            int canvasBase = orderBase;
            orderBase += list.Count;
            for (int i = 0; i < list.Count; i++)
            {
                var g = list[i];
                g.culled = false;
                if (!g.IsActiveAndEnabled) continue;
                var mesh = g.Mesh;
                if (mesh.Indices.Count == 0) continue;
                if (g.Object.GetComponent<Mask>() is { ShowMaskGraphic: false }) continue;
                float alpha = g.groupIndex >= 0 ? canvas.groups[g.groupIndex].Alpha : inherited;
                var tint = g.RendererColor * (g.MaterialForRendering?.Tint ?? Vector4.One);
                tint.W *= alpha;
                if (tint.W <= 0f) continue;
                var material = g.MaterialForRendering;
                var cmd = new DrawCommand { Texture = material?.MainTexture ?? g.MainTexture, Start = vertexCount, Count = mesh.Indices.Count };
                if (material?.Shader != null)
                {
                    cmd.ShaderMaterial = material;
                    cmd.ScreenToCanvas = ScreenToCanvas(canvas, camera);
                }
                if (g.clipIndex >= 0)
                {
                    var clip = canvas.clippers[g.clipIndex];
                    if (clip.Empty) { g.culled = true; continue; }
                    cmd.Clip = true;
                    cmd.ClipX = (int)MathF.Floor(clip.ScreenRect.X);
                    cmd.ClipY = (int)MathF.Floor(screenHeight - clip.ScreenRect.YMax);
                    cmd.ClipW = (int)MathF.Ceiling(clip.ScreenRect.Width);
                    cmd.ClipH = (int)MathF.Ceiling(clip.ScreenRect.Height);
                }
                // A graphic whose every vertex rounds to no opacity leaves the pixels as they are (an invisible
                // blocker over the whole screen among them): it is not drawn, which spares a pass over its area.
                bool drawn = occluders.Count > 0 && cmd.ShaderMaterial == null && !cmd.Clip && material?.MainTexture == null
                    && g is Image { IsUniformQuad: true } && mesh.Indices.Count == 6 && EmitAroundOccluder(g, mesh, camera, screenHeight, tint, i, DepthOf(canvasBase + i), ref cmd, out bool holed)
                    ? holed
                    : Emit(g, mesh, camera, screenHeight, tint, DepthOf(canvasBase + i), ref cmd);
                if (!drawn && cmd.ShaderMaterial == null)
                {
                    vertexCount = cmd.Start;
                    continue;
                }
                cmd.FarZ = DepthOf(canvasBase + i);
                AddByState(g, cmd);
            }
        }
        // Depth tested are only the commands an opaque graphic drawn after them overlaps: for the rest the test
        // turns nothing away and costs a software renderer a depth read per pixel.
        for (int c = 0; c < commands.Count; c++)
        {
            var cmd = commands[c];
            foreach (var d in depthCover)
            {
                if (d.Z <= cmd.FarZ || d.MinX >= cmd.MaxX || d.MaxX <= cmd.MinX || d.MinY >= cmd.MaxY || d.MaxY <= cmd.MinY) continue;
                cmd.DepthTested = true;
                commands[c] = cmd;
                break;
            }
        }
    }

    // The texel maps of the textures drawn (small ones), made again when a texture's pixels change.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<UITexture, TexelMap> texelMaps = new();
    private DrawVertex[] scratch = new DrawVertex[256];
    private int[] quadStates = new int[64];

    private TexelMap? TexelMapOf(UITexture texture)
    {
        if (texture.ExternalGpuId != 0 || texture.Width * texture.Height > TexelMap.MaxPixels) return null;
        if (texelMaps.TryGetValue(texture, out var map) && map.Version == texture.Version) return map;
        map = new TexelMap(texture);
        texelMaps.AddOrUpdate(texture, map);
        return map;
    }

    /// <summary>
    /// Adds a graphic's command split by the cheapest drawing state its quads allow: a quad whose texture reads
    /// one colour wherever it is sampled draws without the texture (the colour folded into its vertices), a quad
    /// opaque in its vertices and all it reads draws without blending; the pixels come out the same. The quads of
    /// an image without effects do not overlap, so they may go into separate commands; any other graphic is one
    /// command, untextured when it has no texture.
    /// </summary>
    private void AddByState(Graphic g, DrawCommand cmd)
    {
        if (cmd.ShaderMaterial != null)
        {
            AddCommand(cmd);
            return;
        }
        // Only an image's texture is read for its pixels: a font atlas changes as glyphs are added.
        bool image = g is Image { HasDisjointQuads: true };
        TexelMap? map = null;
        if (cmd.Texture != null && (!image || (map = TexelMapOf(cmd.Texture)) == null))
        {
            AddCommand(cmd);
            return;
        }
        int start = cmd.Start, end = cmd.Start + cmd.Count;
        bool quads = image && cmd.Count % 6 == 0;
        for (int i = start; quads && i < end; i += 6)
            quads = Same(vertices[i + 3], vertices[i + 2]) && Same(vertices[i + 5], vertices[i]);
        if (!quads)
        {
            if (map == null)
            {
                // No texture: the white one would be read. Opaque when every vertex is.
                int alpha = 255;
                for (int i = start; i < end; i++) alpha &= vertices[i].A;
                cmd.Flat = true;
                cmd.Opaque = alpha == 255;
            }
            AddCommand(cmd);
            return;
        }
        // The state of each quad: 0 textured and blended, 1 textured and opaque, 2 flat and blended, 3 flat and opaque.
        Span<int> counts = stackalloc int[4];
        int quadCount = cmd.Count / 6;
        if (quadStates.Length < quadCount) Array.Resize(ref quadStates, Math.Max(quadStates.Length * 2, quadCount));
        for (int q = 0; q < quadCount; q++)
        {
            int i = start + q * 6;
            ref var a = ref vertices[i];
            ref var b = ref vertices[i + 1];
            ref var c = ref vertices[i + 2];
            ref var d = ref vertices[i + 4];
            bool opaqueVertices = (a.A & b.A & c.A & d.A) == 255;
            int state;
            if (map == null) state = opaqueVertices ? 3 : 2;
            else
            {
                float u0 = MathF.Min(MathF.Min(a.U, b.U), MathF.Min(c.U, d.U)), u1 = MathF.Max(MathF.Max(a.U, b.U), MathF.Max(c.U, d.U));
                float v0 = MathF.Min(MathF.Min(a.V, b.V), MathF.Min(c.V, d.V)), v1 = MathF.Max(MathF.Max(a.V, b.V), MathF.Max(c.V, d.V));
                map.Read(u0, v0, u1, v1, out bool uniform, out bool opaque, out uint rgba);
                state = (uniform ? 2 : 0) + (opaque && opaqueVertices ? 1 : 0);
                if (uniform)
                    for (int k = 0; k < 6; k++) Tint(ref vertices[i + k], rgba);
            }
            counts[state]++;
            quadStates[q] = state;
        }
        int states = 0;
        for (int k = 0; k < 4; k++) if (counts[k] > 0) states++;
        if (states == 1)
        {
            int only = counts.IndexOf(quadCount);
            cmd.Flat = only >= 2;
            cmd.Opaque = (only & 1) == 1;
            if (cmd.Flat) cmd.Texture = null;
            AddCommand(cmd);
            return;
        }
        // Grouped by state, each group a command of its own with its own bounds.
        if (scratch.Length < cmd.Count) Array.Resize(ref scratch, Math.Max(scratch.Length * 2, cmd.Count));
        Array.Copy(vertices, start, scratch, 0, cmd.Count);
        int at = start;
        for (int state = 0; state < 4; state++)
        {
            if (counts[state] == 0) continue;
            var part = cmd;
            part.Start = at;
            part.Flat = state >= 2;
            part.Opaque = (state & 1) == 1;
            if (part.Flat) part.Texture = null;
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            for (int q = 0; q < quadCount; q++)
            {
                if (quadStates[q] != state) continue;
                for (int k = 0; k < 6; k++)
                {
                    ref var v = ref scratch[q * 6 + k];
                    minX = MathF.Min(minX, v.X); maxX = MathF.Max(maxX, v.X);
                    minY = MathF.Min(minY, v.Y); maxY = MathF.Max(maxY, v.Y);
                    vertices[at++] = v;
                }
            }
            part.Count = at - part.Start;
            part.MinX = minX; part.MinY = minY; part.MaxX = maxX; part.MaxY = maxY;
            AddCommand(part);
        }
    }

    /// <summary>Multiplies a vertex colour by a pixel's (RGBA bytes), as the texture read would.</summary>
    private static void Tint(ref DrawVertex v, uint rgba)
    {
        if (rgba == uint.MaxValue) return;
        v.R = Times(v.R, (byte)rgba);
        v.G = Times(v.G, (byte)(rgba >> 8));
        v.B = Times(v.B, (byte)(rgba >> 16));
        v.A = Times(v.A, (byte)(rgba >> 24));

        static byte Times(byte a, byte b) => UITexture.ToByte(a / 255f * (b / 255f));
    }

    /// <summary>
    /// Adds a graphic's vertices to the draw list. It joins an earlier command of the same texture and
    /// clip when nothing drawn after that command overlaps it, so the drawing order that can be seen is
    /// kept while texture switches (draw calls) stay few.
    /// </summary>
    private void AddCommand(DrawCommand cmd)
    {
        int target = -1;
        float minX = cmd.MinX, minY = cmd.MinY, maxX = cmd.MaxX, maxY = cmd.MaxY;
        for (int c = commands.Count - 1, seen = 0; c >= 0 && seen < Lookback; c--, seen++)
        {
            var other = commands[c];
            if (other.Texture == cmd.Texture && other.ShaderMaterial == cmd.ShaderMaterial && other.Flat == cmd.Flat && other.Opaque == cmd.Opaque && other.Clip == cmd.Clip && other.ClipX == cmd.ClipX && other.ClipY == cmd.ClipY && other.ClipW == cmd.ClipW && other.ClipH == cmd.ClipH)
            {
                target = c;
                break;
            }
            if (other.MinX < maxX && other.MaxX > minX && other.MinY < maxY && other.MaxY > minY) break;
        }
        runs.Add(new VertexRun { Start = cmd.Start, Count = cmd.Count, Next = -1 });
        int run = runs.Count - 1;
        if (target < 0)
        {
            cmd.FirstRun = cmd.LastRun = run;
            commands.Add(cmd);
            return;
        }
        var t = commands[target];
        var last = runs[t.LastRun];
        if (last.Start + last.Count == cmd.Start)
        {
            last.Count += cmd.Count;
            runs[t.LastRun] = last;
            runs.RemoveAt(run);
        }
        else
        {
            last.Next = run;
            runs[t.LastRun] = last;
            t.LastRun = run;
        }
        t.Count += cmd.Count;
        t.MinX = MathF.Min(t.MinX, minX); t.MinY = MathF.Min(t.MinY, minY);
        t.MaxX = MathF.Max(t.MaxX, maxX); t.MaxY = MathF.Max(t.MaxY, maxY);
        t.FarZ = MathF.Min(t.FarZ, cmd.FarZ);
        commands[target] = t;
    }

    /// <summary>Writes the graphic's vertices to the draw list; false when none of them has any opacity.</summary>
    private bool Emit(Graphic g, UIMesh mesh, IUICamera? camera, float screenHeight, Vector4 tint, float z, ref DrawCommand cmd)
    {
        int opacity = 0;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        var m = g.Transform.LocalToWorldMatrix;
        var verts = mesh.Vertices;
        var idx = mesh.Indices;
        if (vertexCount + idx.Count > vertices.Length) Array.Resize(ref vertices, Math.Max(vertices.Length * 2, vertexCount + idx.Count));
        for (int i = 0; i < idx.Count; i++)
        {
            var v = verts[idx[i]];
            var world = Vector3.Transform(v.Position, m);
            Vector2 screen = camera == null ? new Vector2(world.X, world.Y) : ToScreen(camera, world);
            var c = v.Color * tint;
            float y = screenHeight - screen.Y;
            minX = MathF.Min(minX, screen.X); maxX = MathF.Max(maxX, screen.X);
            minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
            byte a = UITexture.ToByte(c.W);
            opacity |= a;
            vertices[vertexCount++] = new DrawVertex
            {
                X = screen.X,
                Y = y,
                Z = z,
                U = v.Uv0.X,
                V = 1f - v.Uv0.Y,
                R = UITexture.ToByte(c.X), G = UITexture.ToByte(c.Y), B = UITexture.ToByte(c.Z), A = a,
            };
        }
        cmd.MinX = minX; cmd.MinY = minY; cmd.MaxX = maxX; cmd.MaxY = maxY;
        return opacity != 0;
    }

    /// <summary>
    /// Collects the canvas's graphics that cover a large screen rectangle with full opacity (an opaque panel), so
    /// that a plain layer drawn before one of them (a full-screen dimmer) leaves out the pixels it would hide.
    /// </summary>
    private void FindOccluders(Canvas canvas, IUICamera? camera, float screenHeight, float inherited)
    {
        occluders.Clear();
        float least = Screen.Width * screenHeight * OccluderShare;
        var list = canvas.drawList;
        Span<Vector3> corners = stackalloc Vector3[4];
        // The first graphic hides nothing of its canvas, but may hide the 3D view and the canvases under it.
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Image image || !image.IsActiveAndEnabled || image.clipIndex >= 0) continue;
            var material = image.MaterialForRendering;
            if (material?.Shader != null || material?.MainTexture != null) continue;
            if (image.Object.GetComponent<Mask>() is { ShowMaskGraphic: false }) continue;
            float alpha = image.groupIndex >= 0 ? canvas.groups[image.groupIndex].Alpha : inherited;
            if (UITexture.ToByte(image.RendererColor.W * (material?.Tint.W ?? 1f) * alpha) < 255) continue;
            if (!image.TryGetOpaqueRect(out var local)) continue;
            var m = image.Transform.LocalToWorldMatrix;
            corners[0] = new Vector3(local.XMin, local.YMin, 0f);
            corners[1] = new Vector3(local.XMax, local.YMax, 0f);
            corners[2] = new Vector3(local.XMin, local.YMax, 0f);
            corners[3] = new Vector3(local.XMax, local.YMin, 0f);
            if (!ScreenRect(corners, m, camera, screenHeight, out var minX, out var minY, out var maxX, out var maxY)) continue;
            // A pixel's worth inside, against rounding at the rectangle's edges.
            minX += 1f; minY += 1f; maxX -= 1f; maxY -= 1f;
            if ((maxX - minX) * (maxY - minY) < least || maxX <= minX || maxY <= minY) continue;
            occluders.Add(new Occluder { Index = i, MinX = minX, MinY = minY, MaxX = maxX, MaxY = maxY });
        }
    }

    /// <summary>
    /// The screen rectangle (y down) of four local corners (lower-left, upper-right, upper-left, lower-right)
    /// when they stay axis-aligned on the screen.
    /// </summary>
    private static bool ScreenRect(Span<Vector3> corners, in Matrix4x4 m, IUICamera? camera, float screenHeight, out float minX, out float minY, out float maxX, out float maxY)
    {
        Span<Vector2> s = stackalloc Vector2[4];
        for (int k = 0; k < 4; k++)
        {
            var world = Vector3.Transform(corners[k], m);
            var screen = camera == null ? new Vector2(world.X, world.Y) : ToScreen(camera, world);
            s[k] = new Vector2(screen.X, screenHeight - screen.Y);
        }
        minX = MathF.Min(s[0].X, s[1].X); maxX = MathF.Max(s[0].X, s[1].X);
        minY = MathF.Min(s[0].Y, s[1].Y); maxY = MathF.Max(s[0].Y, s[1].Y);
        const float Eps = 0.01f;
        bool upright = MathF.Abs(s[2].X - s[0].X) < Eps && MathF.Abs(s[2].Y - s[1].Y) < Eps && MathF.Abs(s[3].X - s[1].X) < Eps && MathF.Abs(s[3].Y - s[0].Y) < Eps;
        bool turned = MathF.Abs(s[2].Y - s[0].Y) < Eps && MathF.Abs(s[2].X - s[1].X) < Eps && MathF.Abs(s[3].Y - s[1].Y) < Eps && MathF.Abs(s[3].X - s[0].X) < Eps;
        return upright || turned;
    }

    /// <summary>
    /// Writes a plain one-colour quad as the strips around the largest part of it that a later occluder hides
    /// (the same pixels come out: the hidden ones are overdrawn opaquely anyway). False when no occluder hides
    /// enough of it to be worth it; <paramref name="drawn"/> is false when the quad has no opacity.
    /// </summary>
    private bool EmitAroundOccluder(Graphic g, UIMesh mesh, IUICamera? camera, float screenHeight, Vector4 tint, int index, float z, ref DrawCommand cmd, out bool drawn)
    {
        drawn = false;
        var verts = mesh.Vertices;
        if (verts.Count != 4) return false;
        var colour = verts[0].Color;
        for (int k = 1; k < 4; k++)
            if (verts[k].Color != colour) return false;
        // The quad's corners: the lower-left and upper-right by position, with their texture coordinates.
        int lo = 0, hi = 0;
        for (int k = 1; k < 4; k++)
        {
            if (verts[k].Position.X <= verts[lo].Position.X && verts[k].Position.Y <= verts[lo].Position.Y) lo = k;
            if (verts[k].Position.X >= verts[hi].Position.X && verts[k].Position.Y >= verts[hi].Position.Y) hi = k;
        }
        var a = verts[lo];
        var b = verts[hi];
        Span<Vector3> corners = stackalloc Vector3[4];
        corners[0] = a.Position;
        corners[1] = b.Position;
        corners[2] = new Vector3(a.Position.X, b.Position.Y, a.Position.Z);
        corners[3] = new Vector3(b.Position.X, a.Position.Y, a.Position.Z);
        var m = g.Transform.LocalToWorldMatrix;
        if (!ScreenRect(corners, m, camera, screenHeight, out var x0, out var y0, out var x1, out var y1) || x1 <= x0 || y1 <= y0) return false;
        float bestArea = (x1 - x0) * (y1 - y0) / 4f;
        int best = -1;
        for (int o = 0; o < occluders.Count; o++)
        {
            var occ = occluders[o];
            if (occ.Index <= index) continue;
            float w = MathF.Min(x1, occ.MaxX) - MathF.Max(x0, occ.MinX), h = MathF.Min(y1, occ.MaxY) - MathF.Max(y0, occ.MinY);
            if (w > 0f && h > 0f && w * h > bestArea) { bestArea = w * h; best = o; }
        }
        if (best < 0) return false;
        var hole = occluders[best];
        float hx0 = MathF.Max(x0, hole.MinX), hx1 = MathF.Min(x1, hole.MaxX), hy0 = MathF.Max(y0, hole.MinY), hy1 = MathF.Min(y1, hole.MaxY);
        // Texture coordinates follow the screen position linearly across an axis-aligned quad.
        var sa = Vector3.Transform(a.Position, m);
        var sb = Vector3.Transform(b.Position, m);
        var pa = camera == null ? new Vector2(sa.X, sa.Y) : ToScreen(camera, sa);
        var pb = camera == null ? new Vector2(sb.X, sb.Y) : ToScreen(camera, sb);
        var c = colour * tint;
        var v = new DrawVertex { Z = z, R = UITexture.ToByte(c.X), G = UITexture.ToByte(c.Y), B = UITexture.ToByte(c.Z), A = UITexture.ToByte(c.W) };
        float ax = pa.X, ay = screenHeight - pa.Y, dx = pb.X - pa.X, dy = (screenHeight - pb.Y) - ay;
        float au = a.Uv0.X, av = 1f - a.Uv0.Y, du = b.Uv0.X - a.Uv0.X, dv = a.Uv0.Y - b.Uv0.Y;
        if (vertexCount + 24 > vertices.Length) Array.Resize(ref vertices, Math.Max(vertices.Length * 2, vertexCount + 24));
        Strip(x0, y0, x1, hy0);
        Strip(x0, hy1, x1, y1);
        Strip(x0, hy0, hx0, hy1);
        Strip(hx1, hy0, x1, hy1);
        cmd.Count = vertexCount - cmd.Start;
        cmd.MinX = x0; cmd.MinY = y0; cmd.MaxX = x1; cmd.MaxY = y1;
        drawn = v.A != 0 && cmd.Count > 0;
        return true;

        void Strip(float left, float top, float right, float bottom)
        {
            if (right <= left || bottom <= top) return;
            // Two triangles (a, b, c) and (c, d, a), as the submission joins them into one quad.
            Corner(left, top); Corner(right, top); Corner(right, bottom);
            Corner(right, bottom); Corner(left, bottom); Corner(left, top);
        }

        void Corner(float x, float y)
        {
            v.X = x;
            v.Y = y;
            v.U = dx != 0f ? au + (x - ax) / dx * du : au;
            v.V = dy != 0f ? av + (y - ay) / dy * dv : av;
            vertices[vertexCount++] = v;
        }
    }

    /// <summary>The affine map from window positions (y up) to the canvas's local plane.</summary>
    private static Matrix4x4 ScreenToCanvas(Canvas canvas, IUICamera? camera)
    {
        var m = canvas.Transform.LocalToWorldMatrix;
        Vector2 At(Vector3 local)
        {
            var world = Vector3.Transform(local, m);
            return camera == null ? new Vector2(world.X, world.Y) : ToScreen(camera, world);
        }
        var origin = At(Vector3.Zero);
        var x = At(Vector3.UnitX) - origin;
        var y = At(Vector3.UnitY) - origin;
        var canvasToScreen = new Matrix4x4(x.X, x.Y, 0, 0, y.X, y.Y, 0, 0, 0, 0, 1, 0, origin.X, origin.Y, 0, 1);
        return Matrix4x4.Invert(canvasToScreen, out var inverse) ? inverse : Matrix4x4.Identity;
    }

    private static Vector2 ToScreen(IUICamera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private static void UpdateGroups(Canvas canvas, float inherited)
    {
        var groups = canvas.groups;
        for (int i = 0; i < groups.Count; i++)
        {
            var e = groups[i];
            float parent = e.Parent >= 0 ? groups[e.Parent].Alpha : e.Group.IgnoreParentGroups ? 1f : inherited;
            e.Alpha = parent * e.Group.Alpha;
            groups[i] = e;
        }
    }

    private static void UpdateClips(Canvas canvas, IUICamera? camera, float screenHeight)
    {
        var clips = canvas.clippers;
        Span<Vector3> corners = stackalloc Vector3[4];
        for (int i = 0; i < clips.Count; i++)
        {
            var e = clips[i];
            e.Clipper.ClipRect.GetWorldCorners(corners);
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (int k = 0; k < 4; k++)
            {
                var s = camera == null ? new Vector2(corners[k].X, corners[k].Y) : ToScreen(camera, corners[k]);
                min = Vector2.Min(min, s);
                max = Vector2.Max(max, s);
            }
            var r = Rect.MinMax(min.X, min.Y, max.X, max.Y);
            if (e.Parent >= 0) r = Rect.Intersect(r, clips[e.Parent].ScreenRect);
            e.ScreenRect = r;
            e.Empty = r.Width <= 0f || r.Height <= 0f;
            clips[i] = e;
        }
    }

    // ---- raylib ----------------------------------------------------------------------------------

    private void Submit()
    {
        if (commands.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        bool depthTested = false;
        foreach (var cmd in commands) depthTested |= cmd.DepthTested;
        if (depthTested) CoverDepth();
        bool scissor = false, testing = false, blending = true;
        for (int c = 0; c < commands.Count; c++)
        {
            var cmd = commands[c];
            // State changes reach GL at once: what is batched so far is drawn under the state it was made in.
            if (cmd.DepthTested != testing)
            {
                Rlgl.DrawRenderBatchActive();
                if (cmd.DepthTested) Rlgl.EnableDepthTest();
                else Rlgl.DisableDepthTest();
                testing = cmd.DepthTested;
            }
            if (cmd.Opaque == blending)
            {
                Rlgl.DrawRenderBatchActive();
                if (cmd.Opaque) Rlgl.DisableColorBlend();
                else Rlgl.EnableColorBlend();
                blending = !cmd.Opaque;
            }
            if (cmd.Clip)
            {
                Raylib.BeginScissorMode(cmd.ClipX, cmd.ClipY, Math.Max(0, cmd.ClipW), Math.Max(0, cmd.ClipH));
                scissor = true;
            }
            else if (scissor)
            {
                Raylib.EndScissorMode();
                scissor = false;
            }
            bool shaded = cmd.ShaderMaterial != null ? BeginShader(cmd.ShaderMaterial, cmd.ScreenToCanvas) : cmd.Flat && BeginFlat();
            uint texture = cmd.Texture != null && !cmd.Flat ? Upload(cmd.Texture) : Rlgl.GetTextureIdDefault();
            // Triangles go out as quads with a repeated last corner: rlgl keeps the texture of a draw
            // call only in its quad mode (a mode change starts a call with the default texture).
            Rlgl.SetTexture(texture);
            Rlgl.Begin(DrawMode.Quads);
            uint lastColor = 0;
            bool hasColor = false;
            for (int r = cmd.FirstRun; r >= 0; r = runs[r].Next)
            {
                var run = runs[r];
                int end = run.Start + run.Count;
                for (int i = run.Start; i < end; i += 3)
                {
                    // Two triangles (a, b, c) and (c, d, a) make one quad (a, b, c, d).
                    bool quad = i + 5 < end && Same(vertices[i + 3], vertices[i + 2]) && Same(vertices[i + 5], vertices[i]);
                    Rlgl.CheckRenderBatchLimit(4);
                    for (int k = 0; k < 4; k++)
                    {
                        ref var v = ref vertices[i + (k < 3 ? k : quad ? 4 : 2)];
                        uint color = (uint)(v.R | v.G << 8 | v.B << 16 | v.A << 24);
                        if (!hasColor || color != lastColor)
                        {
                            Rlgl.Color4ub(v.R, v.G, v.B, v.A);
                            lastColor = color;
                            hasColor = true;
                        }
                        Rlgl.TexCoord2f(v.U, v.V);
                        Rlgl.Vertex3f(v.X, v.Y, v.Z);
                    }
                    if (quad) i += 3;
                }
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            if (shaded) Raylib.EndShaderMode();
        }
        if (scissor) Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        if (depthTested) Rlgl.EnableDepthMask();
        if (!blending) Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
    }

    // The program of the flat commands: the vertex colour alone, no texture read (a software renderer's costliest step).
    private Raylib_cs.Shader flatProgram;
    private int flatGeneration = -1;
    private const string FlatFragment = "#version 330\nin vec4 fragColor;\nout vec4 finalColor;\nvoid main() { finalColor = fragColor; }\n";

    /// <summary>Switches to the flat program; false when it cannot be compiled (the white texture is read instead).</summary>
    private bool BeginFlat()
    {
        if (flatGeneration != Engine.Rendering.RaylibBackend.Generation)
        {
            flatGeneration = Engine.Rendering.RaylibBackend.Generation;
            flatProgram = Raylib.LoadShaderFromMemory(null, FlatFragment);
            if (flatProgram.Id == 0) Log.Error("UIRenderer: the flat UI program failed to compile");
        }
        if (flatProgram.Id == 0) return false;
        Raylib.BeginShaderMode(flatProgram);
        return true;
    }

    /// <summary>
    /// Clears the depth and writes each opaque rectangle's depth, the colour untouched; the UI then draws depth
    /// tested without writing depth: what an opaque graphic later in the order hides is turned away before it is
    /// shaded, and the pixels come out as before (the hidden ones are drawn over opaquely anyway).
    /// </summary>
    private void CoverDepth()
    {
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.Begin(DrawMode.Quads);
        foreach (var c in depthCover)
        {
            Rlgl.Vertex3f(c.MinX, c.MinY, c.Z);
            Rlgl.Vertex3f(c.MinX, c.MaxY, c.Z);
            Rlgl.Vertex3f(c.MaxX, c.MaxY, c.Z);
            Rlgl.Vertex3f(c.MaxX, c.MinY, c.Z);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableDepthMask();
        Rlgl.DisableDepthTest();
    }

    /// <summary>Switches to the material's shader with its values; false when it cannot be compiled.</summary>
    private static bool BeginShader(UIMaterial material, in Matrix4x4 screenToCanvas)
    {
        var shader = material.Shader!;
        if (!shader.compiled || shader.gpuGeneration != Engine.Rendering.RaylibBackend.Generation)
        {
            shader.gpuGeneration = Engine.Rendering.RaylibBackend.Generation;
            shader.locations.Clear();
            shader.compiled = true;
            shader.gpu = Raylib.LoadShaderFromMemory(null, shader.FragmentSource);
            if (shader.gpu.Id == 0) Log.Error("UIRenderer: UI shader " + shader.Name + " failed to compile");
        }
        if (shader.gpu.Id == 0) return false;
        Raylib.BeginShaderMode(shader.gpu);
        // Our matrices multiply row vectors; GLSL multiplies column vectors: the programs get the transposes.
        Raylib.SetShaderValueMatrix(shader.gpu, shader.Location("uiScreenToCanvas"), Matrix4x4.Transpose(screenToCanvas));
        foreach (var (name, value) in material.Floats)
            Raylib.SetShaderValue(shader.gpu, shader.Location(name), value, ShaderUniformDataType.Float);
        foreach (var (name, value) in material.Matrices)
            Raylib.SetShaderValueMatrix(shader.gpu, shader.Location(name), Matrix4x4.Transpose(value));
        return true;
    }

    private static bool Same(in DrawVertex a, in DrawVertex b) =>
        a.X == b.X && a.Y == b.Y && a.Z == b.Z && a.U == b.U && a.V == b.V && a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    private static unsafe uint Upload(UITexture texture)
    {
        uint external = texture.ExternalGpuId;
        if (external != 0) return external;
        if (texture.gpuGeneration != Engine.Rendering.RaylibBackend.Generation)
        {
            // Made under an earlier window: its GPU copy went with that context.
            texture.gpuId = 0;
            texture.gpuGeneration = Engine.Rendering.RaylibBackend.Generation;
        }
        if (texture.gpuId != 0 && texture.gpuVersion == texture.Version) return texture.gpuId;
        var (top, count, version) = texture.TakeChangedRows();
        fixed (byte* data = texture.Pixels)
        {
            if (texture.gpuId == 0)
            {
                texture.gpuId = Rlgl.LoadTexture(data, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                var t = new Texture2D { Id = texture.gpuId, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                Raylib.SetTextureFilter(t, texture.Bilinear ? TextureFilter.Bilinear : TextureFilter.Point);
                Raylib.SetTextureWrap(t, TextureWrap.Clamp);
            }
            // Only the rows changed since the last upload (a font atlas gains a few glyphs at a time).
            else if (count > 0)
                Rlgl.UpdateTexture(texture.gpuId, 0, top, texture.Width, count, PixelFormat.UncompressedR8G8B8A8, data + (long)top * texture.Width * 4);
        }
        texture.gpuVersion = version;
        return texture.gpuId;
    }
}
