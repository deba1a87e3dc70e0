using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A ribbon behind a moving object: a point is added whenever the object has moved <see cref="minVertexDistance"/>,
/// each point lives <see cref="time"/> seconds, and the ribbon narrows and fades from start to end values.
/// Drawn blended, facing the camera, with its first material.
/// </summary>
public sealed class TrailRenderer : Renderer, ISimulated, IDynamicRenderer
{
    public float time = 5f;
    public float startWidth = 1f;
    public float endWidth;
    public Color startColor = Color.White;
    public Color endColor = new(1, 1, 1, 0);
    public float minVertexDistance = 0.1f;
    public bool emitting = true;
    /// <summary>Destroys the object once the trail is empty and the object stood still.</summary>
    public bool autodestruct;

    private readonly List<(Vector3 Position, float Age)> points = new();

    public int PositionCount => points.Count;

    /// <summary>A point of the trail, oldest first.</summary>
    public Vector3 GetPosition(int index) => points[index].Position;

    /// <summary>Removes every point.</summary>
    public void Clear() => points.Clear();

    protected internal override void OnCreated()
    {
        if (SharedMaterial == null) SharedMaterial = new Material(Shader.Particle) { name = "Default-Trail" };
    }

    void ISimulated.Simulate(float deltaTime, float unscaledDeltaTime)
    {
        for (int i = 0; i < points.Count; i++) points[i] = (points[i].Position, points[i].Age + deltaTime);
        int expired = 0;
        while (expired < points.Count && points[expired].Age >= time) expired++;
        if (expired > 0) points.RemoveRange(0, expired);
        if (!emitting) return;
        var here = Transform.Position;
        if (points.Count == 0 || Vector3.Distance(points[^1].Position, here) >= minVertexDistance) points.Add((here, 0f));
        else if (autodestruct && points.Count <= 1 && !Transform.HasChanged) SceneObject.Destroy(Object);
    }

    public override Bounds LocalBounds
    {
        get
        {
            if (points.Count == 0) return default;
            var inverse = Transform.WorldToLocalMatrix;
            var box = new Bounds(Vector3.Transform(points[0].Position, inverse), Vector3.Zero);
            foreach (var p in points) box.Encapsulate(Vector3.Transform(p.Position, inverse));
            box.Expand(MathF.Max(startWidth, endWidth));
            return box;
        }
    }

    internal override Mesh? DrawMesh => null;

    void IDynamicRenderer.Build(Camera camera, DynamicGeometry g)
    {
        if (points.Count < 2) return;
        var eye = camera.Transform.Position;
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var (a, ageA) = points[i];
            var (b, ageB) = points[i + 1];
            var along = b - a;
            var side = Vector3.Cross(along, eye - (a + b) * 0.5f);
            if (side.LengthSquared() < 1e-12f) continue;
            side = Vector3.Normalize(side);
            float ta = time > 0f ? ageA / time : 1f, tb = time > 0f ? ageB / time : 1f;
            float wa = MathX.LerpUnclamped(startWidth, endWidth, ta) * 0.5f, wb = MathX.LerpUnclamped(startWidth, endWidth, tb) * 0.5f;
            var ca = Color.Lerp(startColor, endColor, ta);
            var cb = Color.Lerp(startColor, endColor, tb);
            g.AddQuad(a - side * wa, b - side * wb, b + side * wb, a + side * wa, ca, cb, cb, ca);
        }
    }
}
