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
    private DrawVertex[] vertices = new DrawVertex[4096];
    private int vertexCount;
    private readonly List<DrawCommand> commands = new();

    public UIRenderer(UISystem system) => this.system = system;

    internal struct DrawVertex
    {
        public float X, Y, U, V;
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

    internal int VertexCount => vertexCount;
    internal int CommandCount => commands.Count;

    /// <summary>Time spent preparing and submitting, in stopwatch ticks (read by the benchmark).</summary>
    internal long PrepareTicks, SubmitTicks;

    public void Run(FramePhase phase)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Prepare();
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
                if (!Emit(g, mesh, camera, screenHeight, tint, ref cmd) && cmd.ShaderMaterial == null)
                {
                    vertexCount = cmd.Start;
                    continue;
                }
                AddCommand(cmd);
            }
        }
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
            if (other.Texture == cmd.Texture && other.ShaderMaterial == cmd.ShaderMaterial && other.Clip == cmd.Clip && other.ClipX == cmd.ClipX && other.ClipY == cmd.ClipY && other.ClipW == cmd.ClipW && other.ClipH == cmd.ClipH)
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
        commands[target] = t;
    }

    /// <summary>Writes the graphic's vertices to the draw list; false when none of them has any opacity.</summary>
    private bool Emit(Graphic g, UIMesh mesh, IUICamera? camera, float screenHeight, Vector4 tint, ref DrawCommand cmd)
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
                U = v.Uv0.X,
                V = 1f - v.Uv0.Y,
                R = UITexture.ToByte(c.X), G = UITexture.ToByte(c.Y), B = UITexture.ToByte(c.Z), A = a,
            };
        }
        cmd.MinX = minX; cmd.MinY = minY; cmd.MaxX = maxX; cmd.MaxY = maxY;
        return opacity != 0;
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
        bool scissor = false;
        for (int c = 0; c < commands.Count; c++)
        {
            var cmd = commands[c];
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
            bool shaded = cmd.ShaderMaterial != null && BeginShader(cmd.ShaderMaterial, cmd.ScreenToCanvas);
            uint texture = cmd.Texture != null ? Upload(cmd.Texture) : Rlgl.GetTextureIdDefault();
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
                        Rlgl.Vertex2f(v.X, v.Y);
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
        Rlgl.EnableBackfaceCulling();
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
        a.X == b.X && a.Y == b.Y && a.U == b.U && a.V == b.V && a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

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
