using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A renderer's mesh placed in world space (positions and unit normals) and the mesh's vertex colours as bytes,
/// kept for the batches it joins: a member that neither moved nor changed is copied into a batch as it is, however
/// often the batches around it are built again (members enter and leave the view, batches change hands).
/// </summary>
internal sealed class PlacedGeometry
{
    private Mesh? mesh, colourMesh;
    private int version = -1, deformVersion = -1, colourVersion = -1;
    private Matrix4x4 matrix;
    private Vector3[] positions = Array.Empty<Vector3>();
    private Vector3[] normals = Array.Empty<Vector3>();
    private Color32[] colours = Array.Empty<Color32>();

    /// <summary>The kept geometry of <paramref name="renderer"/>, else <paramref name="scratch"/> (a member without a renderer).</summary>
    public static PlacedGeometry Of(Renderer? renderer, PlacedGeometry scratch) =>
        renderer == null ? scratch : renderer.placed ??= new PlacedGeometry();

    /// <summary>The mesh's positions and normals placed by <paramref name="placement"/>, worked out again only when either changed.</summary>
    public void Place(Mesh source, in Matrix4x4 placement, out ReadOnlySpan<Vector3> placedPositions, out ReadOnlySpan<Vector3> placedNormals)
    {
        int count = source.VertexCount;
        if (!ReferenceEquals(mesh, source) || version != source.Version || deformVersion != source.DeformVersion || matrix != placement)
        {
            mesh = source;
            version = source.Version;
            deformVersion = source.DeformVersion;
            matrix = placement;
            if (positions.Length < count)
            {
                positions = new Vector3[count];
                normals = new Vector3[count];
            }
            Matrix4x4.Invert(placement, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var from = source.Vertices;
            var fromNormals = source.Normals;
            for (int i = 0; i < count; i++)
            {
                positions[i] = Vector3.Transform(from[i], placement);
                var normal = Vector3.TransformNormal(fromNormals.Length > 0 ? fromNormals[i] : Vector3.UnitY, normalMatrix);
                float length = normal.Length();
                normals[i] = length > 1e-12f ? normal / length : Vector3.UnitY;
            }
        }
        placedPositions = positions.AsSpan(0, count);
        placedNormals = normals.AsSpan(0, count);
    }

    /// <summary>
    /// Writes the mesh's vertex colours as stored (bytes) times <paramref name="tint"/> into <paramref name="target"/>,
    /// the tint alone where the mesh has none.
    /// </summary>
    public void Bake(Mesh source, Color32 tint, Span<Color32> target)
    {
        var from = source.Colors;
        if (from.Length == 0)
        {
            target.Fill(tint);
            return;
        }
        if (!ReferenceEquals(colourMesh, source) || colourVersion != source.Version)
        {
            colourMesh = source;
            colourVersion = source.Version;
            if (colours.Length < from.Length) colours = new Color32[from.Length];
            for (int i = 0; i < from.Length; i++) colours[i] = from[i];
        }
        var bytes = colours.AsSpan(0, from.Length);
        if (tint.R == 255 && tint.G == 255 && tint.B == 255 && tint.A == 255)
        {
            bytes.CopyTo(target);
            return;
        }
        for (int i = 0; i < bytes.Length; i++)
        {
            var c = bytes[i];
            target[i] = new Color32(Times(c.R, tint.R), Times(c.G, tint.G), Times(c.B, tint.B), Times(c.A, tint.A));
        }
    }

    /// <summary>Two bytes as fractions of 255 multiplied, back as a byte rounded to the nearest (a product is never halfway).</summary>
    internal static byte Times(byte a, byte b) => (byte)((a * b * 2 + 255) / 510);
}
