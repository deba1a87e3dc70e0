using Engine.Core;
using System.Numerics;

namespace Engine.Rendering;

/// <summary>Triangles rebuilt every frame in world space (particles, trails), drawn unculled and unlit.</summary>
internal sealed class DynamicGeometry
{
    public Vector3[] positions = new Vector3[256];
    public Vector2[] uvs = new Vector2[256];
    public Color[] colors = new Color[256];
    public int count;

    public void Clear() => count = 0;

    public void Add(Vector3 p, Vector2 uv, Color c)
    {
        if (count == positions.Length)
        {
            Array.Resize(ref positions, count * 2);
            Array.Resize(ref uvs, count * 2);
            Array.Resize(ref colors, count * 2);
        }
        positions[count] = p;
        uvs[count] = uv;
        colors[count] = c;
        count++;
    }

    /// <summary>Adds a quad as two triangles, corners in order around it.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color ca, Color cb, Color cc, Color cd, float u0 = 0f, float u1 = 1f)
    {
        Add(a, new Vector2(u0, 0), ca); Add(b, new Vector2(u1, 0), cb); Add(c, new Vector2(u1, 1), cc);
        Add(a, new Vector2(u0, 0), ca); Add(c, new Vector2(u1, 1), cc); Add(d, new Vector2(u0, 1), cd);
    }
}
