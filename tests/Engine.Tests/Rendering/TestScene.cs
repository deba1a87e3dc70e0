/*
 * Builds the cubes, mesh objects and cameras that the rendering tests place in the current world.
 * Cube only makes mesh data, which AddMesh then puts on a new object, so a host or window must be
 * open before AddMesh or AddCamera is called.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>Small builders for rendering tests.</summary>
internal static class TestScene
{
    /// <summary>A unit cube with outward normals, clockwise front faces, uv and white colours.</summary>
    public static Mesh Cube(float size = 1f)
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        float h = size * 0.5f;
        // The -z face stays last: the batching window test takes the final six indices as the face
        // towards its camera.
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            // Two axes spanning the face, chosen so that (a, b, n) is left-handed: clockwise seen from outside.
            var a = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            var b = Vector3.Cross(n, a);
            // Faces share no vertices, giving 24 in all, so recalculated normals stay flat at the
            // edges.
            int start = verts.Count;
            foreach (var (u, v) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                verts.Add((n + a * u + b * v) * h);
                normals.Add(n);
                uvs.Add(new Vector2((u + 1) * 0.5f, (v + 1) * 0.5f));
            }
            tris.AddRange(new[] { start, start + 1, start + 2, start, start + 2, start + 3 });
        }
        var mesh = new Mesh("Cube") { Vertices = verts.ToArray() };
        // Indices are checked against the vertex count, so the vertices must be set first.
        mesh.Triangles = tris.ToArray();
        mesh.RecalculateNormals();
        mesh.UV = uvs.ToArray();
        return mesh;
    }

    public static MeshRenderer AddMesh(string name, Mesh mesh, Vector3 position, Material? material = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = obj.AddComponent<MeshRenderer>();
        // Without a material each call makes a new one, so such renderers share none.
        r.SharedMaterial = material ?? new Material(Shader.Lit);
        return r;
    }

    public static Camera AddCamera(Vector3 position, Quaternion rotation, string tag = "MainCamera")
    {
        var obj = new SceneObject("Camera") { Tag = tag };
        obj.Transform.SetPositionAndRotation(position, rotation);
        return obj.AddComponent<Camera>();
    }
}
