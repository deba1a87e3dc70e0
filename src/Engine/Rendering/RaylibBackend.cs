using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Raylib_cs;
using Color = Engine.Core.Color;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.Rendering;

/// <summary>
/// Draws through raylib inside the window host's frame. The world is left-handed and GL right-handed: the
/// view matrix flips z, so the picture is not mirrored and front faces (clockwise on screen) are GL's back
/// faces, hence the front-face culling.
/// </summary>
internal sealed unsafe class RaylibBackend : IRenderBackend
{
    private const int CullFront = 0, CullBack = 1;

    // GPU copies made under an earlier window (another GL context) are stale and get made again.
    private static int generations;

    /// <summary>Bumped for every window (GL context); GPU copies made under an older one are stale.</summary>
    internal static int Generation => Volatile.Read(ref generations);

    public RaylibBackend() => Interlocked.Increment(ref generations);

    // The programs by variant: kind, texture read or not, fog mode (see ShaderSource.Fragment); made on first use.
    private readonly GpuProgram?[] programs = new GpuProgram?[3 * 2 * 4];
    private FrameValues frame;
    private int fogVariant, passCount;
    private readonly List<(WeakReference<object> Owner, IDisposable Gpu)> uploads = new();
    private int frameOfLastSweep;
    private RenderTexture? target;

    /// <summary>
    /// The share of the window's width and height the 3D view is drawn at (1: every pixel). Below 1 the cameras that
    /// draw to the window draw into a smaller picture, stretched over the window before the UI draws at full size.
    /// </summary>
    public float ResolutionScale { get; set; } = 1f;
    // The smaller picture, made again when its size changes; whether this frame drew into it, and the pass now does.
    private RenderTexture2D reduced;
    // Stretches the reduced picture over the window (made on first use, with raylib's default vertex stage; tried once).
    private Raylib_cs.Shader stretchProgram;
    private bool stretchProgramTried;
    private const string StretchFragment = "#version 330\nin vec2 fragTexCoord;\nuniform sampler2D texture0;\nout vec4 finalColor;\nvoid main() { finalColor = texture(texture0, fragTexCoord); }\n";
    private bool reducedDrawn, intoReduced;

    /// <summary>The program of a material's draw, with this camera pass's values set.</summary>
    private GpuProgram Program(Material m, bool textured)
    {
        var kind = m.shader.FadeProperty != null ? ProgramKind.Fade : m.shader.Kind == ShaderKind.Lit ? ProgramKind.Lit : ProgramKind.Unlit;
        int index = ((int)kind * 2 + (textured ? 1 : 0)) * 4 + fogVariant;
        var program = programs[index] ??= new GpuProgram(ShaderSource.VertexOf(kind, textured, fogVariant), ShaderSource.Fragment(kind, textured, fogVariant));
        if (program.Pass != passCount)
        {
            program.Pass = passCount;
            program.SetFrame(frame);
        }
        return program;
    }

    public void BeginCamera(in CameraPass pass)
    {
        Rlgl.DrawRenderBatchActive();
        SweepUploads();
        // A screen texture the callbacks drew goes behind the opaque geometry when it is opaque, covers the whole
        // screen and nothing but the depth is cleared over it; else it is drawn now, as it was drawn.
        pendingBackdrop = null;
        if (pass.ScreenTexture is { } screen)
        {
            if (Behind(pass, screen)) pendingBackdrop = screen;
            else
            {
                // Into the picture the pass draws in: the frame's 2D projection spans it whatever its size.
                bool reducedPass = Reduces(pass);
                if (reducedPass) EnterReduced();
                DrawScreenTexture(screen.Texture, screen.Rect, screen.Tint);
                Rlgl.DrawRenderBatchActive();
                if (reducedPass) LeaveReduced();
            }
            Rlgl.DrawRenderBatchActive();
        }
        Target(pass);
        Viewport(pass, out int x, out int y, out int w, out int h, out int fullW, out int fullH);
        // Clearing and the sky use a 2D projection over the whole target (origin top left).
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, fullW, fullH, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.Viewport(0, 0, fullW, fullH);
        Clear(pass, x, y, w, h, fullH);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();

        var sun = Graphics.Registry.Sun();
        var fogMode = RenderSettings.fog ? (int)RenderSettings.fogMode : 0;
        fogVariant = fogMode is >= 1 and <= 3 ? fogMode : 0;
        frame = new FrameValues(
            sun != null ? sun.Transform.Forward : new Vector3(0, -1, 0),
            sun != null ? sun.color * sun.intensity : Color.Black,
            RenderSettings.ambientLight,
            Shader.HasGlobal(ShaderIds.GlobalColor) ? Shader.GetGlobalColor(ShaderIds.GlobalColor) : Color.White,
            // Linear fog reads x as one over its range.
            new Vector4(1f / MathF.Max(RenderSettings.fogEndDistance - RenderSettings.fogStartDistance, 1e-6f), RenderSettings.fogEndDistance, RenderSettings.fogDensity, fogVariant),
            RenderSettings.fogColor,
            Shader.GetGlobalVector(ShaderIds.RealTime).Y);
        Enter(pass);
    }

    public void SuspendCamera(in CameraPass pass)
    {
        var camera = pass.Camera;
        for (int i = suspended.Count - 1; i >= 0; i--)
            if (suspended[i].Camera == camera) suspended.RemoveAt(i);
        suspended.Add(new Suspended(camera, frame, fogVariant, pendingSky, pendingBackdrop));
        pendingSky = null;
        pendingBackdrop = null;
        EndCamera(pass);
    }

    public void ResumeCamera(in CameraPass pass)
    {
        Rlgl.DrawRenderBatchActive();
        for (int i = 0; i < suspended.Count; i++)
        {
            if (suspended[i].Camera != pass.Camera) continue;
            var s = suspended[i];
            suspended.RemoveAt(i);
            frame = s.Frame;
            fogVariant = s.FogVariant;
            pendingSky = s.Sky;
            pendingBackdrop = s.Backdrop;
            break;
        }
        Target(pass);
        Enter(pass);
    }

    // Passes set aside for another camera's drawing, with their lighting, fog and what waits behind their geometry.
    private readonly record struct Suspended(Camera Camera, FrameValues Frame, int FogVariant, SkyBands? Sky, ScreenTexture? Backdrop);
    private readonly List<Suspended> suspended = new();

    private void Target(in CameraPass pass)
    {
        target = pass.Camera.targetTexture;
        if (target != null) Rlgl.EnableFramebuffer(GpuRenderTarget.For(target, uploads).Target.Id);
        else if (Reduces(pass)) EnterReduced();
    }

    /// <summary>Whether the pass draws into the reduced picture: it draws to the window while the scale is below 1.</summary>
    private bool Reduces(in CameraPass pass) => ResolutionScale < 1f && pass.Camera.targetTexture == null;

    /// <summary>Binds the reduced picture (made at the scale's size; cleared at its first use in a frame) and spans the viewport over it.</summary>
    private void EnterReduced()
    {
        int w = Math.Max(1, (int)MathF.Round(Rlgl.GetFramebufferWidth() * ResolutionScale));
        int h = Math.Max(1, (int)MathF.Round(Rlgl.GetFramebufferHeight() * ResolutionScale));
        if (reduced.Id == 0 || reduced.Texture.Width != w || reduced.Texture.Height != h)
        {
            if (reduced.Id != 0) Raylib.UnloadRenderTexture(reduced);
            reduced = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(reduced.Texture, TextureFilter.Bilinear);
            // Clamped: the stretching reads past the edges by half a pixel of it.
            Raylib.SetTextureWrap(reduced.Texture, TextureWrap.Clamp);
        }
        Rlgl.EnableFramebuffer(reduced.Id);
        Rlgl.Viewport(0, 0, w, h);
        intoReduced = true;
        if (reducedDrawn) return;
        reducedDrawn = true;
        Rlgl.ClearColor(0, 0, 0, 255);
        Rlgl.ClearScreenBuffers();
        CoverDepth();
    }

    /// <summary>
    /// Writes the nearest depth where the UI will cover the window opaquely this frame, the colour untouched: the
    /// depth test then turns away the 3D drawing there before it is shaded, and the UI fills those pixels as before.
    /// In the reduced picture the rectangles shrink by a pixel of it, which the stretching reads around its edges.
    /// </summary>
    private void CoverDepth()
    {
        var cover = Graphics.Current.ScreenCover;
        if (cover.Count == 0) return;
        float sw = Math.Max(1, Platform.Screen.Width), sh = Math.Max(1, Platform.Screen.Height);
        float inset = intoReduced ? 1.5f / ResolutionScale : 0f;
        BeginClipSpace();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        foreach (var r in cover)
        {
            float x0 = (r.XMin + inset) / sw * 2f - 1f, x1 = (r.XMax - inset) / sw * 2f - 1f;
            float y0 = 1f - (r.YMin + inset) / sh * 2f, y1 = 1f - (r.YMax - inset) / sh * 2f;
            if (x1 <= x0 || y0 <= y1) continue;
            Rlgl.Vertex3f(x0, y0, -1f);
            Rlgl.Vertex3f(x0, y1, -1f);
            Rlgl.Vertex3f(x1, y1, -1f);
            Rlgl.Vertex3f(x1, y0, -1f);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        EndClipSpace();
    }

    /// <summary>
    /// Draws what follows in clip space (the batch so far flushed): an identity projection pushed, the model-view
    /// reset and not pushed (a pushed model-view matrix becomes rlgl's vertex transform); the passes set their own after.
    /// </summary>
    private static void BeginClipSpace()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>Back from <see cref="BeginClipSpace"/>: the projection popped.</summary>
    private static void EndClipSpace()
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    private void LeaveReduced()
    {
        Rlgl.DisableFramebuffer();
        intoReduced = false;
        Rlgl.Viewport(0, 0, Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
    }

    public void EndCameras()
    {
        if (!reducedDrawn) return;
        reducedDrawn = false;
        Rlgl.DrawRenderBatchActive();
        // Stretched over the whole window, replacing what is under it, but for the largest rectangle the UI covers
        // opaquely: the strips around it are drawn. Rows are stored bottom first.
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        float sw = Math.Max(1, Platform.Screen.Width), sh = Math.Max(1, Platform.Screen.Height);
        var cover = Graphics.Current.ScreenCover;
        Rect hole = default;
        foreach (var r in cover)
            if (r.Width * r.Height > hole.Width * hole.Height) hole = r;
        hole = Rect.MinMax(Math.Clamp(hole.XMin, 0f, sw), Math.Clamp(hole.YMin, 0f, sh), Math.Clamp(hole.XMax, 0f, sw), Math.Clamp(hole.YMax, 0f, sh));
        // A plain texture read: the default program's tints by white cost a software rasteriser per pixel.
        if (!stretchProgramTried)
        {
            stretchProgramTried = true;
            stretchProgram = Raylib.LoadShaderFromMemory(null, StretchFragment);
            if (stretchProgram.Id == 0) Log.Error("RaylibBackend: the stretching program failed to compile");
        }
        if (stretchProgram.Id != 0) Raylib.BeginShaderMode(stretchProgram);
        Rlgl.Begin(DrawMode.Quads);
        // The texture after the mode: starting a draw of another mode resets it to the default texture.
        Rlgl.SetTexture(reduced.Texture.Id);
        Rlgl.Color4ub(255, 255, 255, 255);
        if (hole.Width <= 0f || hole.Height <= 0f) Strip(0f, 0f, sw, sh);
        else
        {
            Strip(0f, 0f, sw, hole.YMin);
            Strip(0f, hole.YMax, sw, sh);
            Strip(0f, hole.YMin, hole.XMin, hole.YMax);
            Strip(hole.XMax, hole.YMin, sw, hole.YMax);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        if (stretchProgram.Id != 0) Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableColorBlend();

        void Strip(float x0, float y0, float x1, float y1)
        {
            if (x1 <= x0 || y1 <= y0) return;
            Rlgl.TexCoord2f(x0 / sw, 1f - y0 / sh); Rlgl.Vertex2f(x0, y0);
            Rlgl.TexCoord2f(x0 / sw, 1f - y1 / sh); Rlgl.Vertex2f(x0, y1);
            Rlgl.TexCoord2f(x1 / sw, 1f - y1 / sh); Rlgl.Vertex2f(x1, y1);
            Rlgl.TexCoord2f(x1 / sw, 1f - y0 / sh); Rlgl.Vertex2f(x1, y0);
        }
    }

    /// <summary>The pass's viewport in framebuffer pixels (origin bottom left) and the size of what it draws into.</summary>
    private void Viewport(in CameraPass pass, out int x, out int y, out int w, out int h, out int fullW, out int fullH)
    {
        fullW = target?.Width ?? (intoReduced ? reduced.Texture.Width : Rlgl.GetFramebufferWidth());
        fullH = target?.Height ?? (intoReduced ? reduced.Texture.Height : Rlgl.GetFramebufferHeight());
        // Screen points may be fewer than framebuffer pixels (high-density displays, the reduced picture).
        float scale = target != null ? 1f : fullW / (float)Math.Max(1, Platform.Screen.Width);
        var r = pass.PixelRect;
        x = (int)MathF.Round(r.X * scale);
        y = (int)MathF.Round(r.Y * scale);
        w = Math.Max(1, (int)MathF.Round(r.Width * scale));
        h = Math.Max(1, (int)MathF.Round(r.Height * scale));
    }

    /// <summary>Sets up the 3D drawing of a pass whose values are in <see cref="frame"/>; <see cref="EndCamera"/> undoes it.</summary>
    private void Enter(in CameraPass pass)
    {
        // Programs take this pass's values when they first draw in it.
        passCount++;
        Viewport(pass, out int x, out int y, out int w, out int h, out _, out _);
        Rlgl.Viewport(x, y, w, h);
        var projection = pass.Projection;
        if (pass.Band != DepthBand.Whole)
        {
            // Clip z becomes z/2 -+ w/2: the depth lands in the nearer or the farther half of the range.
            var band = Matrix4x4.Identity;
            band.M33 = 0.5f;
            band.M43 = pass.Band == DepthBand.Near ? -0.5f : 0.5f;
            projection *= band;
        }
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(pass.View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
    }

    /// <summary>True when a screen texture can be drawn behind the pass's opaque geometry instead of before the pass.</summary>
    private bool Behind(in CameraPass pass, in ScreenTexture screen)
    {
        if (pass.Clear != CameraClearFlags.Depth || pass.Camera.targetTexture != null || screen.Tint.A < 1f) return false;
        if (screen.Texture is not Texture2D t || !GpuTexture.For(t, uploads).Opaque) return false;
        float sw = Platform.Screen.Width, sh = Platform.Screen.Height;
        var r = screen.Rect;
        var p = pass.PixelRect;
        return r.X <= 0f && r.Y <= 0f && r.X + r.Width >= sw && r.Y + r.Height >= sh
            && p.X <= 0f && p.Y <= 0f && p.X + p.Width >= sw && p.Y + p.Height >= sh;
    }

    private void Clear(in CameraPass pass, int x, int y, int w, int h, int fullH)
    {
        if (pass.Clear == CameraClearFlags.Nothing) return;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        if (pass.Clear == CameraClearFlags.Depth)
        {
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        else
        {
            var bg = ToRl(pass.Background);
            if (pass.Clear == CameraClearFlags.Skybox && RenderSettings.SkyColors() is { } colours
                && LowerBandIsClear(ToRl(colours.Top), ToRl(colours.Horizon), ToRl(colours.Bottom))) bg = ToRl(colours.Horizon);
            Rlgl.ClearColor(bg.R, bg.G, bg.B, 255);
            Rlgl.ClearScreenBuffers();
        }
        Rlgl.DisableScissorTest();
        if (target == null) CoverDepth();
        if (pass.Clear == CameraClearFlags.Skybox && RenderSettings.SkyColors() is { } sky)
        {
            var top = ToRl(sky.Top);
            var horizon = ToRl(sky.Horizon);
            var bottom = ToRl(sky.Bottom);
            if (top.A == 255 && horizon.A == 255 && bottom.A == 255)
            {
                // An opaque sky is drawn after the opaque geometry, behind it: only the pixels nothing covers are
                // filled. A lower band of one colour is the clear colour already, and only the upper band is drawn.
                pendingSky = new SkyBands(top, horizon, bottom, h, LowerBandIsClear(top, horizon, bottom));
                return;
            }
            // A gradient in the camera's rectangle, drawn in the frame's 2D mode (origin top left).
            int topRow = fullH - (y + h);
            Raylib.DrawRectangleGradientV(x, topRow, w, h / 2, top, horizon);
            Raylib.DrawRectangleGradientV(x, topRow + h / 2, w, h - h / 2, horizon, bottom);
            Rlgl.DrawRenderBatchActive();
        }
    }

    /// <summary>The sky of a camera: colours, the camera's height in pixels, and whether the lower band is left to the clear.</summary>
    private readonly record struct SkyBands(Raylib_cs.Color Top, Raylib_cs.Color Horizon, Raylib_cs.Color Bottom, int Height, bool LowerCleared);

    /// <summary>
    /// True when an opaque sky's lower band is of one colour: the pass then clears to it, which fills the band for
    /// free, where drawing it would pass every pixel of the band through the depth test.
    /// </summary>
    private static bool LowerBandIsClear(Raylib_cs.Color top, Raylib_cs.Color horizon, Raylib_cs.Color bottom) =>
        top.A == 255 && horizon.A == 255 && bottom.A == 255
        && horizon.R == bottom.R && horizon.G == bottom.G && horizon.B == bottom.B;

    // The sky or the backdrop of the camera being drawn, waiting for its opaque geometry.
    private SkyBands? pendingSky;
    private ScreenTexture? pendingBackdrop;

    public void EndOpaque(in CameraPass pass)
    {
        if (pendingSky == null && pendingBackdrop == null) return;
        var sky0 = pendingSky;
        var backdrop0 = pendingBackdrop;
        pendingSky = null;
        pendingBackdrop = null;
        // On the far plane in the camera's viewport, where the depth test lets it through only where nothing was
        // drawn, in the 2D drawing's places: the horizon row of the sky's gradient at half the height, rounded
        // down; a backdrop's rows bottom first.
        BeginClipSpace();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        if (sky0 is { } bands)
        {
            float split = 1f - 2f * (bands.Height / 2) / Math.Max(1, bands.Height);
            Rlgl.Begin(DrawMode.Quads);
            Band(1f, split, bands.Top, bands.Horizon);
            if (!bands.LowerCleared) Band(split, -1f, bands.Horizon, bands.Bottom);
            Rlgl.End();
        }
        if (backdrop0 is { } screen)
        {
            var tint = ToRl(screen.Tint);
            uint id = GpuTextureOf(screen.Texture).Id;
            // The texture after the mode: starting a draw of another mode resets it to the default texture.
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.SetTexture(id);
            Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
            Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex3f(-1f, 1f, 1f);
            Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex3f(-1f, -1f, 1f);
            Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex3f(1f, -1f, 1f);
            Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex3f(1f, 1f, 1f);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        EndClipSpace();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(pass.View));

        static void Band(float upper, float lower, Raylib_cs.Color above, Raylib_cs.Color below)
        {
            Rlgl.Color4ub(above.R, above.G, above.B, above.A);
            Rlgl.Vertex3f(-1f, upper, 1f);
            Rlgl.Color4ub(below.R, below.G, below.B, below.A);
            Rlgl.Vertex3f(-1f, lower, 1f);
            Rlgl.Vertex3f(1f, lower, 1f);
            Rlgl.Color4ub(above.R, above.G, above.B, above.A);
            Rlgl.Vertex3f(1f, upper, 1f);
        }
    }

    public bool DrawsGeometry => true;

    public void DrawMesh(Mesh mesh, int subMesh, Material material, MaterialPropertyBlock? block, in Matrix4x4 world)
    {
        var gpu = GpuMesh.For(mesh, uploads);
        var parts = gpu.Parts(subMesh);
        if (parts.Length == 0) return;
        var program = Prepare(material, block, Value(material, block, ShaderIds.Color, Color.White));
        bool transparent = material.IsTransparent && material.shader.FadeProperty == null;
        if (transparent) Rlgl.DisableDepthMask();
        bool mirrored = world.GetDeterminant() < 0f;
        if (mirrored) Rlgl.SetCullFace(CullBack);
        var rlWorld = Matrix4x4.Transpose(world);
        foreach (var part in parts) Raylib.DrawMesh(part, program.Material, rlWorld);
        if (mirrored) Rlgl.SetCullFace(CullFront);
        if (transparent) Rlgl.EnableDepthMask();
    }

    public void DrawBatch(MeshBatch batch)
    {
        if (batch.IndexCount == 0) return;
        var gpu = GpuBatch.For(batch, uploads);
        var material = batch.Material;
        // The members' colours are in the vertices.
        var program = Prepare(material, batch.Block, Color.White);
        bool transparent = material.IsTransparent && material.shader.FadeProperty == null;
        if (transparent) Rlgl.DisableDepthMask();
        var mesh = gpu.Mesh;
        mesh.TriangleCount = batch.IndexCount / 3;
        Raylib.DrawMesh(mesh, program.Material, Matrix4x4.Identity);
        if (transparent) Rlgl.EnableDepthMask();
    }

    /// <summary>Sets the program's values for one draw in a material's state with the colour given; the program.</summary>
    private GpuProgram Prepare(Material material, MaterialPropertyBlock? block, Color color)
    {
        var source = block?.GetTexture(ShaderIds.MainTex) ?? material.mainTexture;
        // Reading the white texture multiplies by one: such draws take the program without the read.
        bool textured = source != null && source != Texture2D.WhiteTexture;
        var program = Program(material, textured);
        var texture = GpuTextureOf(source ?? Texture2D.WhiteTexture);
        var st = ValueVector(material, block, ShaderIds.MainTexST, new Vector4(1, 1, 0, 0));
        var scroll = ValueVector(material, block, ShaderIds.ScrollSpeed, Vector4.Zero);
        program.SetDraw(st, new Vector2(scroll.X, scroll.Y));
        var shader = material.shader;
        if (shader.FadeProperty != null)
        {
            float amount = block != null && block.HasProperty(shader.FadePropertyId) ? block.GetFloat(shader.FadePropertyId)
                : material.HasProperty(shader.FadePropertyId) ? material.GetFloat(shader.FadePropertyId) : 1f;
            program.SetFade(amount, shader.FadeTint, shader.FadeOpacity);
        }
        program.Material.Maps[0].Texture = texture;
        program.Material.Maps[0].Color = ToRl(color);
        return program;
    }

    public void DrawDynamic(List<DynamicGeometry> parts, Material material)
    {
        var texture = TextureOf(material, null);
        // Particle and trail materials tint with "_TintColor" when they have it.
        var tint = material.HasProperty(ShaderIds.TintColor) ? material.GetColor(ShaderIds.TintColor) : material.color;
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        // The texture after the mode: starting a draw of another mode resets it to the default (white) texture.
        Rlgl.Begin(0x0004); // triangles
        Rlgl.SetTexture(texture.Id);
        foreach (var g in parts)
        {
            for (int i = 0; i < g.count; i++)
            {
                var c = g.colors[i] * tint;
                Rlgl.Color4f(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(g.uvs[i].X, g.uvs[i].Y);
                var p = g.positions[i];
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public void EndCamera(in CameraPass pass)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        if (target != null || intoReduced)
        {
            Rlgl.DisableFramebuffer();
            target = null;
            intoReduced = false;
        }
        Rlgl.Viewport(0, 0, Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
    }

    public void DrawScreenTexture(Texture texture, Rect topLeftPixels, Color tint)
    {
        var t = GpuTextureOf(texture);
        // Rows are stored bottom first, so the source is read upside down.
        var source = new Rectangle(0, t.Height, t.Width, -t.Height);
        var dest = new Rectangle(topLeftPixels.X, topLeftPixels.Y, topLeftPixels.Width, topLeftPixels.Height);
        Raylib.DrawTexturePro(t, source, dest, Vector2.Zero, 0f, ToRl(tint));
    }

    /// <summary>The GPU texture of an engine texture (uploaded on demand); rows are bottom first.</summary>
    internal RlTexture GpuTextureOf(Texture texture) => texture switch
    {
        Texture2D t2 => GpuTexture.For(t2, uploads).Texture,
        RenderTexture rt => GpuRenderTarget.For(rt, uploads).Target.Texture,
        _ => GpuTexture.For(Texture2D.WhiteTexture, uploads).Texture,
    };

    private RlTexture TextureOf(Material m, MaterialPropertyBlock? block)
    {
        var t = block?.GetTexture(ShaderIds.MainTex) ?? m.mainTexture;
        return GpuTextureOf(t ?? Texture2D.WhiteTexture);
    }

    private static Color Value(Material m, MaterialPropertyBlock? block, int id, Color fallback)
    {
        if (block != null && block.HasProperty(id)) return block.GetColor(id);
        return m.HasProperty(id) ? m.GetColor(id) : fallback;
    }

    private static Vector4 ValueVector(Material m, MaterialPropertyBlock? block, int id, Vector4 fallback)
    {
        if (block != null && block.HasProperty(id)) return block.GetVector(id);
        if (m.HasProperty(id)) return m.GetVector(id);
        return Shader.HasGlobal(id) ? Shader.GetGlobalVector(id) : fallback;
    }

    internal static Raylib_cs.Color ToRl(Color c)
    {
        Color32 b = c;
        return new Raylib_cs.Color(b.R, b.G, b.B, b.A);
    }

    /// <summary>Frees GPU copies of meshes and textures nothing holds any more (once a second).</summary>
    private void SweepUploads()
    {
        int frame = Time.FrameCount;
        if (frame - frameOfLastSweep < 60) return;
        frameOfLastSweep = frame;
        for (int i = uploads.Count - 1; i >= 0; i--)
        {
            if (uploads[i].Owner.TryGetTarget(out _)) continue;
            uploads[i].Gpu.Dispose();
            uploads.RemoveAt(i);
        }
    }

    // ---- GPU objects -----------------------------------------------------------------------------

    /// <summary>A GPU copy tied to the window (GL context) it was made under.</summary>
    private abstract class GpuObject : IDisposable
    {
        public readonly int generation = generations;
        public abstract void Dispose();
    }

    /// <summary>The GPU copy held in <paramref name="slot"/>, made (and listed for the sweep) when missing or stale.</summary>
    /// <remarks>The factory takes the owner, so that callers pass a static lambda: a capturing one would be made on every draw.</remarks>
    private static T Cached<T, TOwner>(ref IDisposable? slot, TOwner owner, List<(WeakReference<object>, IDisposable)> uploads, Func<TOwner, T> make)
        where T : GpuObject where TOwner : class
    {
        if (slot is not T g || g.generation != generations)
        {
            slot = g = make(owner);
            uploads.Add((new WeakReference<object>(owner), g));
        }
        return g;
    }

    /// <summary>The values every program takes once per camera pass.</summary>
    internal readonly record struct FrameValues(Vector3 SunDir, Color SunColor, Color Ambient, Color GlobalColor, Vector4 Fog, Color FogColor, float Time);

    internal sealed class GpuProgram
    {
        private readonly int texST, scroll, time, sunDir, sunColor, ambient, fogParams, fogColor, fade, fadeTint, fadeOpacity;
        public Raylib_cs.Material Material;

        public GpuProgram(string vertex, string fragment)
        {
            var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            if (shader.Id == 0) Log.Error("RaylibBackend: shader program failed to compile");
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = shader;
            texST = Raylib.GetShaderLocation(shader, "texST");
            scroll = Raylib.GetShaderLocation(shader, "scroll");
            time = Raylib.GetShaderLocation(shader, "time");
            sunDir = Raylib.GetShaderLocation(shader, "sunDir");
            sunColor = Raylib.GetShaderLocation(shader, "sunColor");
            ambient = Raylib.GetShaderLocation(shader, "ambient");
            fogParams = Raylib.GetShaderLocation(shader, "fogParams");
            fogColor = Raylib.GetShaderLocation(shader, "fogColor");
            fade = Raylib.GetShaderLocation(shader, "fade");
            fadeTint = Raylib.GetShaderLocation(shader, "fadeTint");
            fadeOpacity = Raylib.GetShaderLocation(shader, "fadeOpacity");
        }

        private float lastFade = float.NaN;
        private Color lastTint = new(float.NaN, 0, 0, 0);
        private Vector2 lastOpacity = new(float.NaN);

        public void SetFade(float amount, Color tint, Vector2 opacity)
        {
            if (opacity != lastOpacity) Raylib.SetShaderValue(Material.Shader, fadeOpacity, lastOpacity = opacity, ShaderUniformDataType.Vec2);
            if (amount != lastFade) Raylib.SetShaderValue(Material.Shader, fade, lastFade = amount, ShaderUniformDataType.Float);
            if (tint != lastTint) Raylib.SetShaderValue(Material.Shader, fadeTint, (lastTint = tint).ToVector4(), ShaderUniformDataType.Vec4);
        }

        /// <summary>The camera pass whose values the program holds.</summary>
        public int Pass = -1;

        public void SetFrame(in FrameValues f)
        {
            var s = Material.Shader;
            Raylib.SetShaderValue(s, sunDir, Vector3.Normalize(f.SunDir), ShaderUniformDataType.Vec3);
            // The lit programs multiply both light terms by the global colour: it is folded in here.
            var g = new Vector3(f.GlobalColor.R, f.GlobalColor.G, f.GlobalColor.B);
            Raylib.SetShaderValue(s, sunColor, new Vector3(f.SunColor.R, f.SunColor.G, f.SunColor.B) * g, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, ambient, new Vector3(f.Ambient.R, f.Ambient.G, f.Ambient.B) * g, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, fogParams, f.Fog, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(s, fogColor, new Vector3(f.FogColor.R, f.FogColor.G, f.FogColor.B), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, time, f.Time, ShaderUniformDataType.Float);
        }

        private Vector4 lastST = new(float.NaN);
        private Vector2 lastScroll = new(float.NaN);

        /// <summary>Sets the per-material values, skipping those the previous draw already set.</summary>
        public void SetDraw(Vector4 st, Vector2 scrollSpeed)
        {
            if (st != lastST) Raylib.SetShaderValue(Material.Shader, texST, lastST = st, ShaderUniformDataType.Vec4);
            if (scrollSpeed != lastScroll) Raylib.SetShaderValue(Material.Shader, scroll, lastScroll = scrollSpeed, ShaderUniformDataType.Vec2);
        }
    }

    /// <summary>A mesh's GPU copy: each sub-mesh in parts of at most 65535 vertices (raylib's 16-bit indices).</summary>
    private sealed class GpuMesh : GpuObject
    {
        private int version = -1, deformVersion = -1;
        private RlMesh[][] subMeshes = Array.Empty<RlMesh[]>();
        // Which mesh vertex each part's vertex is, kept for deformable meshes to rewrite positions and normals.
        private readonly List<int[]> vertexOrders = new();
        private readonly Mesh mesh;

        private GpuMesh(Mesh mesh) => this.mesh = mesh;

        public static GpuMesh For(Mesh mesh, List<(WeakReference<object>, IDisposable)> uploads)
        {
            var g = Cached(ref mesh.gpu, mesh, uploads, static m => new GpuMesh(m));
            if (g.version != mesh.Version) g.Upload();
            else if (g.deformVersion != mesh.DeformVersion) g.Refresh();
            return g;
        }

        public RlMesh[] Parts(int subMesh) => subMesh < subMeshes.Length ? subMeshes[subMesh] : Array.Empty<RlMesh>();

        private void Upload()
        {
            Dispose();
            version = mesh.Version;
            deformVersion = mesh.DeformVersion;
            subMeshes = new RlMesh[mesh.SubMeshCount][];
            for (int s = 0; s < subMeshes.Length; s++) subMeshes[s] = Build(mesh.GetTriangles(s));
        }

        private RlMesh[] Build(int[] tris)
        {
            var parts = new List<RlMesh>();
            var map = new Dictionary<int, int>();
            var order = new List<int>();
            var indices = new List<int>();
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                if (order.Count > 65535 - 3)
                {
                    parts.Add(Make(order, indices));
                    map.Clear(); order.Clear(); indices.Clear();
                }
                for (int k = 0; k < 3; k++)
                {
                    int v = tris[i + k];
                    if (!map.TryGetValue(v, out int local))
                    {
                        map[v] = local = order.Count;
                        order.Add(v);
                    }
                    indices.Add(local);
                }
            }
            if (indices.Count > 0) parts.Add(Make(order, indices));
            return parts.ToArray();
        }

        private RlMesh Make(List<int> order, List<int> indices)
        {
            int n = order.Count;
            var m = new RlMesh { VertexCount = n, TriangleCount = indices.Count / 3 };
            var src = mesh;
            m.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
            m.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
            m.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
            bool hasColors = src.Colors.Length > 0;
            if (hasColors) m.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
            for (int i = 0; i < n; i++)
            {
                int v = order[i];
                var p = src.Vertices[v];
                m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
                var nn = src.Normals.Length > 0 ? src.Normals[v] : Vector3.UnitY;
                m.Normals[i * 3] = nn.X; m.Normals[i * 3 + 1] = nn.Y; m.Normals[i * 3 + 2] = nn.Z;
                var uv = src.UV.Length > 0 ? src.UV[v] : Vector2.Zero;
                m.TexCoords[i * 2] = uv.X; m.TexCoords[i * 2 + 1] = uv.Y;
                if (hasColors)
                {
                    Color32 c = src.Colors[v];
                    m.Colors[i * 4] = c.R; m.Colors[i * 4 + 1] = c.G; m.Colors[i * 4 + 2] = c.B; m.Colors[i * 4 + 3] = c.A;
                }
            }
            m.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Count * sizeof(ushort)));
            for (int i = 0; i < indices.Count; i++) m.Indices[i] = (ushort)indices[i];
            Raylib.UploadMesh(&m, mesh.deformable);
            if (mesh.deformable) vertexOrders.Add(order.ToArray());
            return m;
        }

        /// <summary>Rewrites the positions and normals of every part in place (the triangles are unchanged).</summary>
        private void Refresh()
        {
            deformVersion = mesh.DeformVersion;
            var positions = mesh.Vertices;
            var normals = mesh.Normals;
            int part = 0;
            foreach (var parts in subMeshes)
            {
                foreach (var m in parts)
                {
                    if (part >= vertexOrders.Count) return;
                    var order = vertexOrders[part++];
                    for (int i = 0; i < order.Length; i++)
                    {
                        var p = positions[order[i]];
                        m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
                        if (normals.Length == 0) continue;
                        var n = normals[order[i]];
                        m.Normals[i * 3] = n.X; m.Normals[i * 3 + 1] = n.Y; m.Normals[i * 3 + 2] = n.Z;
                    }
                    Raylib.UpdateMeshBuffer(m, 0, m.Vertices, order.Length * 3 * sizeof(float), 0);
                    Raylib.UpdateMeshBuffer(m, 2, m.Normals, order.Length * 3 * sizeof(float), 0);
                }
            }
        }

        public override void Dispose()
        {
            foreach (var parts in subMeshes)
                foreach (var p in parts) Raylib.UnloadMesh(p);
            subMeshes = Array.Empty<RlMesh[]>();
            vertexOrders.Clear();
            version = -1;
        }
    }

    /// <summary>
    /// A batch's GPU copy: buffers made for updates, written again when the batch was built again, made anew (twice
    /// the size) only when the batch outgrew them.
    /// </summary>
    private sealed class GpuBatch : GpuObject
    {
        private const int Positions = 0, TexCoords = 1, Normals = 2, Colors = 3, Indices = 6;
        private int version = -1, layoutVersion = -1;
        private int vertexCapacity, indexCapacity;
        public RlMesh Mesh;
        private readonly MeshBatch batch;

        private GpuBatch(MeshBatch batch) => this.batch = batch;

        public static GpuBatch For(MeshBatch batch, List<(WeakReference<object>, IDisposable)> uploads)
        {
            var g = Cached(ref batch.gpu, batch, uploads, static b => new GpuBatch(b));
            if (g.version != batch.Version) g.Upload();
            return g;
        }

        private void Upload()
        {
            // Only the positions and normals moved since the last upload (the batch was built once since).
            bool placementOnly = version == batch.Version - 1 && layoutVersion == batch.LayoutVersion && Mesh.VaoId != 0;
            version = batch.Version;
            layoutVersion = batch.LayoutVersion;
            int vertices = batch.VertexCount, indices = batch.IndexCount;
            // Updates go to the GPU buffers straight from the batch's arrays (the mesh's own copies serve its first upload).
            if (placementOnly)
            {
                fixed (Vector3* p = batch.Positions) Raylib.UpdateMeshBuffer(Mesh, Positions, p, vertices * 3 * sizeof(float), 0);
                fixed (Vector3* q = batch.Normals) Raylib.UpdateMeshBuffer(Mesh, Normals, q, vertices * 3 * sizeof(float), 0);
                return;
            }
            if (vertices > vertexCapacity || indices > indexCapacity)
            {
                Dispose();
                vertexCapacity = Math.Max(vertices, 2 * vertexCapacity);
                indexCapacity = Math.Max(indices, 2 * indexCapacity);
                var m = new RlMesh { VertexCount = vertexCapacity, TriangleCount = indexCapacity / 3 };
                m.Vertices = (float*)Raylib.MemAlloc((uint)(vertexCapacity * 3 * sizeof(float)));
                m.Normals = (float*)Raylib.MemAlloc((uint)(vertexCapacity * 3 * sizeof(float)));
                m.TexCoords = (float*)Raylib.MemAlloc((uint)(vertexCapacity * 2 * sizeof(float)));
                m.Colors = (byte*)Raylib.MemAlloc((uint)(vertexCapacity * 4));
                m.Indices = (ushort*)Raylib.MemAlloc((uint)(indexCapacity * sizeof(ushort)));
                Fill(ref m);
                Raylib.UploadMesh(&m, true);
                Mesh = m;
                return;
            }
            fixed (Vector3* p = batch.Positions) Raylib.UpdateMeshBuffer(Mesh, Positions, p, vertices * 3 * sizeof(float), 0);
            fixed (Vector3* q = batch.Normals) Raylib.UpdateMeshBuffer(Mesh, Normals, q, vertices * 3 * sizeof(float), 0);
            fixed (Vector2* t = batch.UV) Raylib.UpdateMeshBuffer(Mesh, TexCoords, t, vertices * 2 * sizeof(float), 0);
            fixed (Color32* c = batch.Colors) Raylib.UpdateMeshBuffer(Mesh, Colors, c, vertices * 4, 0);
            fixed (ushort* i = batch.Indices) Raylib.UpdateMeshBuffer(Mesh, Indices, i, indices * sizeof(ushort), 0);
        }

        private void Fill(ref RlMesh m)
        {
            int n = batch.VertexCount;
            fixed (Vector3* p = batch.Positions) Buffer.MemoryCopy(p, m.Vertices, (long)vertexCapacity * 12, (long)n * 12);
            fixed (Vector3* q = batch.Normals) Buffer.MemoryCopy(q, m.Normals, (long)vertexCapacity * 12, (long)n * 12);
            fixed (Vector2* t = batch.UV) Buffer.MemoryCopy(t, m.TexCoords, (long)vertexCapacity * 8, (long)n * 8);
            fixed (Color32* c = batch.Colors) Buffer.MemoryCopy(c, m.Colors, (long)vertexCapacity * 4, (long)n * 4);
            fixed (ushort* i = batch.Indices) Buffer.MemoryCopy(i, m.Indices, (long)indexCapacity * 2, (long)batch.IndexCount * 2);
        }

        public override void Dispose()
        {
            if (Mesh.VaoId != 0) Raylib.UnloadMesh(Mesh);
            Mesh = default;
            vertexCapacity = indexCapacity = 0;
            version = layoutVersion = -1;
        }
    }

    private sealed class GpuTexture : GpuObject
    {
        private int version = -1;
        public RlTexture Texture;

        /// <summary>True when every pixel is fully opaque.</summary>
        public bool Opaque { get; private set; }
        private readonly Texture2D source;

        private GpuTexture(Texture2D source) => this.source = source;

        public static GpuTexture For(Texture2D t, List<(WeakReference<object>, IDisposable)> uploads)
        {
            var g = Cached(ref t.gpu, t, uploads, static texture => new GpuTexture(texture));
            if (g.version != t.Version) g.Upload();
            return g;
        }

        private void Upload()
        {
            Dispose();
            version = source.Version;
            var pixels = source.RawPixels;
            bool opaque = true;
            foreach (var c in pixels)
                if (c.A != 255) { opaque = false; break; }
            Opaque = opaque;
            fixed (Color32* p = pixels)
            {
                var image = new Image
                {
                    Data = p,
                    Width = source.Width,
                    Height = source.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                Texture = Raylib.LoadTextureFromImage(image);
            }
            Raylib.SetTextureFilter(Texture, source.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(Texture, source.wrapMode == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        }

        public override void Dispose()
        {
            if (Texture.Id != 0) Raylib.UnloadTexture(Texture);
            Texture = default;
        }
    }

    private sealed class GpuRenderTarget : GpuObject
    {
        public RenderTexture2D Target;

        public static GpuRenderTarget For(RenderTexture t, List<(WeakReference<object>, IDisposable)> uploads) =>
            Cached(ref t.gpu, t, uploads, static target => new GpuRenderTarget { Target = Raylib.LoadRenderTexture(target.Width, target.Height) });

        public override void Dispose()
        {
            if (Target.Id != 0) Raylib.UnloadRenderTexture(Target);
            Target = default;
        }
    }
}
