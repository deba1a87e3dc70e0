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

    private struct Point
    {
        public Vector3 Position;
        public float Age;
    }

    // The points, oldest first, in a ring: the oldest expire from its start without moving the others.
    private Point[] ring = new Point[16];
    private int first, count;

    public int PositionCount => count;

    /// <summary>A point of the trail, oldest first.</summary>
    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        return At(index).Position;
    }

    private ref Point At(int index)
    {
        int i = first + index;
        if (i >= ring.Length) i -= ring.Length;
        return ref ring[i];
    }

    private void Append(Vector3 position)
    {
        if (count == ring.Length)
        {
            var grown = new Point[ring.Length * 2];
            for (int i = 0; i < count; i++) grown[i] = At(i);
            ring = grown;
            first = 0;
        }
        ref var p = ref At(count++);
        p.Position = position;
        p.Age = 0f;
    }

    /// <summary>Removes every point.</summary>
    public void Clear()
    {
        first = 0;
        count = 0;
    }

    protected internal override void OnCreated()
    {
        if (SharedMaterial == null) SharedMaterial = new Material(Shader.Particle) { name = "Default-Trail" };
        // Room for the points of a whole trail at a point a frame (at 60 frames a second): the trail grows nothing as it lengthens.
        int room = (int)MathF.Min(MaxRoom, MathF.Ceiling(MathF.Max(0f, time) * 60f) + 1f);
        if (room > ring.Length) ring = new Point[room];
    }

    private const int MaxRoom = 1024;

    // A trail follows its object every frame (emitting is a plain field).
    bool ISimulated.Idle => false;

    void ISimulated.Simulate(float deltaTime, float unscaledDeltaTime)
    {
        for (int i = 0; i < count; i++) At(i).Age += deltaTime;
        while (count > 0 && ring[first].Age >= time)
        {
            if (++first == ring.Length) first = 0;
            count--;
        }
        if (count == 0) first = 0;
        if (!emitting) return;
        var here = Transform.Position;
        if (count == 0 || Vector3.Distance(At(count - 1).Position, here) >= minVertexDistance) Append(here);
        else if (autodestruct && count <= 1 && !Transform.HasChanged) SceneObject.Destroy(Object);
    }

    public override Bounds LocalBounds
    {
        get
        {
            if (count == 0) return default;
            var inverse = Transform.WorldToLocalMatrix;
            var box = new Bounds(Vector3.Transform(At(0).Position, inverse), Vector3.Zero);
            for (int i = 0; i < count; i++) box.Encapsulate(Vector3.Transform(At(i).Position, inverse));
            box.Expand(MathF.Max(startWidth, endWidth));
            return box;
        }
    }

    internal override Mesh? DrawMesh => null;

    void IDynamicRenderer.Build(Camera camera, DynamicGeometry g)
    {
        if (count < 2) return;
        var eye = camera.Transform.Position;
        for (int i = 0; i + 1 < count; i++)
        {
            var (a, ageA) = (At(i).Position, At(i).Age);
            var (b, ageB) = (At(i + 1).Position, At(i + 1).Age);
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
