using Engine.Core;
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// What one camera's pass needs to know to set up drawing: the part of the depth range it draws in, and the
/// screen texture its callbacks drew just before it, if any.
/// </summary>
internal readonly record struct CameraPass(
    Camera Camera, Matrix4x4 View, Matrix4x4 Projection, Rect PixelRect, Vector3 Position, CameraClearFlags Clear, Color Background,
    DepthBand Band = DepthBand.Whole, ScreenTexture? ScreenTexture = null);

/// <summary>The part of the depth range a camera's geometry lands in: all of it, or the nearer or farther half.</summary>
internal enum DepthBand { Whole, Near, Far }

/// <summary>Where drawing goes: the GPU in the window host, nowhere headless.</summary>
internal interface IRenderBackend
{
    /// <summary>False when nothing is drawn: batches are then not built.</summary>
    bool DrawsGeometry { get; }
    /// <summary>Clears what the pass clears, takes the lighting and fog in force now and sets up its drawing.</summary>
    void BeginCamera(in CameraPass pass);
    /// <summary>Leaves a begun pass for another one, keeping its lighting and fog for <see cref="ResumeCamera"/>.</summary>
    void SuspendCamera(in CameraPass pass);
    /// <summary>Goes on drawing a suspended pass in the lighting and fog it began with.</summary>
    void ResumeCamera(in CameraPass pass);
    void DrawMesh(Mesh mesh, int subMesh, Material material, MaterialPropertyBlock? block, in Matrix4x4 world);
    /// <summary>Draws a built batch (world space) in its members' state.</summary>
    void DrawBatch(MeshBatch batch);
    /// <summary>Draws the triangles of dynamic renderers that share a material, in order.</summary>
    void DrawDynamic(List<DynamicGeometry> parts, Material material);
    /// <summary>Called between the camera's opaque draws and its blended ones (what goes behind the opaque geometry draws here).</summary>
    void EndOpaque(in CameraPass pass);
    void EndCamera(in CameraPass pass);
    /// <summary>After the frame's last camera, before the UI.</summary>
    void EndCameras();
    /// <summary>Draws a texture over a screen rectangle in pixels, origin top left.</summary>
    void DrawScreenTexture(Texture texture, Rect topLeftPixels, Color tint);
}

/// <summary>The headless renderer: every computation runs, nothing is drawn.</summary>
internal sealed class NullBackend : IRenderBackend
{
    public bool DrawsGeometry => false;
    public void BeginCamera(in CameraPass pass) { }
    public void SuspendCamera(in CameraPass pass) { }
    public void ResumeCamera(in CameraPass pass) { }
    public void DrawMesh(Mesh mesh, int subMesh, Material material, MaterialPropertyBlock? block, in Matrix4x4 world) { }
    public void DrawBatch(MeshBatch batch) { }
    public void DrawDynamic(List<DynamicGeometry> parts, Material material) { }
    public void EndOpaque(in CameraPass pass) { }
    public void EndCamera(in CameraPass pass) { }
    public void EndCameras() { }
    public void DrawScreenTexture(Texture texture, Rect topLeftPixels, Color tint) { }
}
