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
        public int Start, Count;
        public bool Clip;
        public int ClipX, ClipY, ClipW, ClipH;
    }

    internal int VertexCount => vertexCount;
    internal int CommandCount => commands.Count;

    public void Run(FramePhase phase)
    {
        Prepare();
        Submit();
    }

    /// <summary>Fills the draw list from the canvases (screen pixels, y down as raylib draws).</summary>
    internal void Prepare()
    {
        vertexCount = 0;
        commands.Clear();
        float screenHeight = Screen.Height;
        var batches = system.Batches;
        for (int b = 0; b < batches.Count; b++)
        {
            var canvas = batches[b];
            if (!canvas.IsActiveAndEnabled) continue;
            var camera = canvas.Camera;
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
                var cmd = new DrawCommand { Texture = g.MaterialForRendering?.MainTexture ?? g.MainTexture, Start = vertexCount, Count = mesh.Indices.Count };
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
                Emit(g, mesh, camera, screenHeight, tint);
                AddCommand(cmd);
            }
        }
    }

    private void AddCommand(DrawCommand cmd)
    {
        if (commands.Count > 0)
        {
            var last = commands[^1];
            if (last.Texture == cmd.Texture && last.Clip == cmd.Clip && last.ClipX == cmd.ClipX && last.ClipY == cmd.ClipY && last.ClipW == cmd.ClipW && last.ClipH == cmd.ClipH && last.Start + last.Count == cmd.Start)
            {
                last.Count += cmd.Count;
                commands[^1] = last;
                return;
            }
        }
        commands.Add(cmd);
    }

    private void Emit(Graphic g, UIMesh mesh, IUICamera? camera, float screenHeight, Vector4 tint)
    {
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
            vertices[vertexCount++] = new DrawVertex
            {
                X = screen.X,
                Y = screenHeight - screen.Y,
                U = v.Uv0.X,
                V = 1f - v.Uv0.Y,
                R = UITexture.ToByte(c.X), G = UITexture.ToByte(c.Y), B = UITexture.ToByte(c.Z), A = UITexture.ToByte(c.W),
            };
        }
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
            uint texture = cmd.Texture != null ? Upload(cmd.Texture) : Rlgl.GetTextureIdDefault();
            int end = cmd.Start + cmd.Count;
            // Triangles go out as quads with a repeated last corner: rlgl keeps the texture of a draw
            // call only in its quad mode (a mode change starts a call with the default texture).
            Rlgl.SetTexture(texture);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = cmd.Start; i < end; i += 3)
            {
                Rlgl.CheckRenderBatchLimit(4);
                for (int k = 0; k < 4; k++)
                {
                    ref var v = ref vertices[i + (k < 3 ? k : 2)];
                    Rlgl.Color4ub(v.R, v.G, v.B, v.A);
                    Rlgl.TexCoord2f(v.U, v.V);
                    Rlgl.Vertex2f(v.X, v.Y);
                }
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        if (scissor) Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static unsafe uint Upload(UITexture texture)
    {
        uint external = texture.ExternalGpuId;
        if (external != 0) return external;
        if (texture.gpuId != 0 && texture.gpuVersion == texture.Version) return texture.gpuId;
        fixed (byte* data = texture.Pixels)
        {
            if (texture.gpuId == 0)
            {
                texture.gpuId = Rlgl.LoadTexture(data, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                var t = new Texture2D { Id = texture.gpuId, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                Raylib.SetTextureFilter(t, texture.Bilinear ? TextureFilter.Bilinear : TextureFilter.Point);
                Raylib.SetTextureWrap(t, TextureWrap.Clamp);
            }
            else Rlgl.UpdateTexture(texture.gpuId, 0, 0, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, data);
        }
        texture.gpuVersion = texture.Version;
        return texture.gpuId;
    }
}
