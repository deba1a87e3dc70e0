using Engine.Core;
using System.Numerics;

namespace Engine.Rendering;

/// <summary>What one camera's pass needs to know to set up drawing.</summary>
internal readonly record struct CameraPass(
    Camera Camera, Matrix4x4 View, Matrix4x4 Projection, Rect PixelRect, Vector3 Position, CameraClearFlags Clear, Color Background);

/// <summary>Where drawing goes: the GPU in the window host, nowhere headless.</summary>
internal interface IRenderBackend
{
    /// <summary>False when nothing is drawn: batches are then not built.</summary>
    bool DrawsGeometry { get; }
    void BeginCamera(in CameraPass pass);
    void DrawMesh(Mesh mesh, int subMesh, Material material, MaterialPropertyBlock? block, in Matrix4x4 world);
    /// <summary>Draws a built batch (world space) in its members' state.</summary>
    void DrawBatch(MeshBatch batch);
    /// <summary>Draws the triangles of dynamic renderers that share a material, in order.</summary>
    void DrawDynamic(List<DynamicGeometry> parts, Material material);
    /// <summary>Called between the camera's opaque draws and its blended ones (what goes behind the opaque geometry draws here).</summary>
    void EndOpaque(in CameraPass pass);
    void EndCamera(in CameraPass pass);
    /// <summary>Draws a texture over a screen rectangle in pixels, origin top left.</summary>
    void DrawScreenTexture(Texture texture, Rect topLeftPixels, Color tint);
}

/// <summary>The headless renderer: every computation runs, nothing is drawn.</summary>
internal sealed class NullBackend : IRenderBackend
{
    public bool DrawsGeometry => false;
    public void BeginCamera(in CameraPass pass) { }
    public void DrawMesh(Mesh mesh, int subMesh, Material material, MaterialPropertyBlock? block, in Matrix4x4 world) { }
    public void DrawBatch(MeshBatch batch) { }
    public void DrawDynamic(List<DynamicGeometry> parts, Material material) { }
    public void EndOpaque(in CameraPass pass) { }
    public void EndCamera(in CameraPass pass) { }
    public void DrawScreenTexture(Texture texture, Rect topLeftPixels, Color tint) { }
}
