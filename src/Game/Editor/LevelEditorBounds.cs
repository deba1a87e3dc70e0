using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Game.Core.Constants;
using Game.Core.Singletons;

namespace Game.Editor;

/// <summary>The level editor's building rectangle in the track plane, and the frame drawn round it.</summary>
public sealed class LevelEditorBounds : SingleSceneSingleton<LevelEditorBounds>
{
    /// <summary>Width of the frame drawn outside the rectangle, in world units.</summary>
    public float width = 2f;
    public MeshFilter? meshFilter;
    private Rect bounds = StandardBounds;

    /// <summary>The standard building rectangle: x from -100 to 900, y from 0 to 300.</summary>
    public static Rect StandardBounds
    {
        get
        {
            var r = KZConstants.C_LEVELEDITOR_BOUNDS;
            return Rect.MinMax(r.Min.X, r.Min.Y, r.Max.X, r.Max.Y);
        }
    }

    /// <summary>The building rectangle (x along the track, y height).</summary>
    public Rect Bounds => bounds;

    /// <summary>The scene's building rectangle, or the standard one outside the editor.</summary>
    public static Rect Current => Instance?.Bounds ?? StandardBounds;

    protected override void OnCreated()
    {
        base.OnCreated();
        meshFilter ??= GetComponent<MeshFilter>();
    }

    protected override void OnStarted()
    {
        bounds = StandardBounds;
        UpdateMesh();
    }

    /// <summary>Rebuilds the frame mesh: a band of <see cref="width"/> round the rectangle, in the track plane.</summary>
    public void UpdateMesh()
    {
        if (meshFilter == null) return;
        float x0 = bounds.XMin, x1 = bounds.XMax, y0 = bounds.YMin, y1 = bounds.YMax, w = width;
        var vertices = new[]
        {
            new Vector3(x0, y1, 0f), new Vector3(x1, y1, 0f), new Vector3(x1, y0, 0f), new Vector3(x0, y0, 0f),
            new Vector3(x0 - w, y1 + w, 0f), new Vector3(x1 + w, y1 + w, 0f), new Vector3(x1 + w, y0 - w, 0f), new Vector3(x0 - w, y0 - w, 0f),
        };
        var uv = new Vector2[vertices.Length];
        for (int i = 0; i < vertices.Length; i++) uv[i] = new Vector2(vertices[i].X, vertices[i].Y) * 0.25f;
        var mesh = meshFilter.sharedMesh ?? new Mesh("LevelEditorBounds");
        mesh.Clear();
        mesh.Vertices = vertices;
        mesh.UV = uv;
        mesh.Triangles = new[] { 0, 4, 1, 1, 4, 5, 1, 5, 2, 2, 5, 6, 2, 6, 3, 3, 6, 7, 3, 7, 0, 0, 7, 4 };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        meshFilter.sharedMesh = mesh;
    }
}
