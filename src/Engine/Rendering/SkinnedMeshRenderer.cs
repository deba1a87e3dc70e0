using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A renderer of a character's mesh with its bone list and blend-shape weights. The mesh is drawn rigidly
/// with the renderer's object, bent by its blend shapes: when a weight changed, the shapes are blended on the
/// CPU into this renderer's own copy of the positions and normals (made once, then rewritten in place); at
/// rest (every weight 0) the shared mesh itself is drawn.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private float[] weights = Array.Empty<float>();
    private bool weightsChanged;
    // The blend target: the shared mesh's triangles and channels with its own positions and normals.
    private Mesh? deformed;
    private Mesh? deformedFrom;
    private int deformedVersion = -1;
    private Bounds reach;

    public Mesh? sharedMesh;
    public Transform[] bones = Array.Empty<Transform>();
    public Transform? rootBone;

    public float GetBlendShapeWeight(int index) => (uint)index < (uint)weights.Length ? weights[index] : 0f;

    /// <summary>Sets a blend shape's weight (100 is the full shape); the mesh is blended again when next drawn.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        if (index < 0) return;
        if (index >= weights.Length)
        {
            if (weight == 0f) return;
            Array.Resize(ref weights, Math.Max(index + 1, sharedMesh?.blendShapeCount ?? 0));
        }
        if (weights[index] == weight) return;
        weights[index] = weight;
        weightsChanged = true;
    }

    internal override Mesh? DrawMesh
    {
        get
        {
            var mesh = sharedMesh;
            if (mesh == null || mesh.blendShapeCount == 0 || AtRest(mesh)) return mesh;
            if (!Target(mesh)) return mesh;
            if (weightsChanged)
            {
                Blend(mesh, deformed!);
                weightsChanged = false;
            }
            return deformed;
        }
    }

    /// <summary>The shared mesh's box, grown to hold every blend of its shapes at weights 0 to 100.</summary>
    public override Bounds LocalBounds
    {
        get
        {
            var mesh = sharedMesh;
            if (mesh == null) return default;
            return mesh.blendShapeCount > 0 && Target(mesh) ? reach : mesh.Bounds;
        }
    }

    private bool AtRest(Mesh mesh)
    {
        int n = Math.Min(weights.Length, mesh.blendShapeCount);
        for (int i = 0; i < n; i++)
            if (weights[i] != 0f) return false;
        return true;
    }

    /// <summary>Makes the blend target for the shared mesh when missing or stale; false when it has no vertices.</summary>
    private bool Target(Mesh mesh)
    {
        if (deformed != null && deformedFrom == mesh && deformedVersion == mesh.Version) return true;
        if (mesh.VertexCount == 0) return false;
        var target = deformed ?? new Mesh { deformable = true };
        target.name = mesh.name + " (Blended)";
        target.Vertices = (Vector3[])mesh.Vertices.Clone();
        target.Normals = mesh.Normals.Length > 0 ? (Vector3[])mesh.Normals.Clone() : Array.Empty<Vector3>();
        target.Tangents = mesh.Tangents;
        target.Colors = mesh.Colors;
        target.UV = mesh.UV;
        target.UV2 = mesh.UV2;
        target.SubMeshCount = mesh.SubMeshCount;
        for (int s = 0; s < mesh.SubMeshCount; s++) target.SetTriangles(mesh.GetTriangles(s), s, false);
        reach = Reach(mesh);
        target.Bounds = reach;
        deformed = target;
        deformedFrom = mesh;
        deformedVersion = mesh.Version;
        weightsChanged = true;
        return true;
    }

    private static Bounds Reach(Mesh mesh)
    {
        var rest = mesh.Vertices;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < rest.Length; i++)
        {
            Vector3 low = rest[i], high = rest[i];
            for (int k = 0; k < mesh.blendShapeCount; k++)
            {
                var d = mesh.BlendShapeVertices(k)[i];
                low += Vector3.Min(d, Vector3.Zero);
                high += Vector3.Max(d, Vector3.Zero);
            }
            min = Vector3.Min(min, low);
            max = Vector3.Max(max, high);
        }
        var box = new Bounds();
        box.SetMinMax(min, max);
        return box;
    }

    /// <summary>Rest pose plus every weighted shape, written into the target's held arrays.</summary>
    private void Blend(Mesh mesh, Mesh target)
    {
        var position = target.Vertices;
        var normal = target.Normals;
        Array.Copy(mesh.Vertices, position, position.Length);
        bool hasNormals = normal.Length == position.Length && mesh.Normals.Length == position.Length;
        if (hasNormals) Array.Copy(mesh.Normals, normal, normal.Length);
        bool bentNormals = false;
        int shapes = Math.Min(weights.Length, mesh.blendShapeCount);
        for (int k = 0; k < shapes; k++)
        {
            float w = weights[k] / 100f;
            if (w == 0f) continue;
            var dv = mesh.BlendShapeVertices(k);
            for (int i = 0; i < position.Length; i++) position[i] += dv[i] * w;
            var dn = mesh.BlendShapeNormals(k);
            if (!hasNormals || dn.Length != normal.Length) continue;
            for (int i = 0; i < normal.Length; i++) normal[i] += dn[i] * w;
            bentNormals = true;
        }
        if (bentNormals)
            for (int i = 0; i < normal.Length; i++)
                if (normal[i].LengthSquared() > 1e-20f) normal[i] = Vector3.Normalize(normal[i]);
        target.MarkDeformed();
    }
}
