using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Game.Race.Tracks;

/// <summary>The root of one loaded track: its place in the race's chain, start and finish points, and padded bounds.</summary>
public class TrackContainer : Component
{
    public int Index;
    /// <summary>[0] the start point, [1] the finish point, in container space.</summary>
    public Vector3[] Nodes = new Vector3[2];
    public bool IsHalfWay;
    /// <summary>Padded bounds of the track's colliders; the centre relative to the container's position.</summary>
    public Bounds _bounds;

    /// <summary>The stored box, moved with the container.</summary>
    public Bounds Bounds => new(_bounds.Center + Transform.Position, _bounds.Size);

    public float heightDelta => Nodes[1].Y - Nodes[0].Y;

    /// <summary>Progress along world x: 0 at the start point, 1 at the finish point.</summary>
    public float CalculateProgress(Vector3 worldPoint)
    {
        var s = Transform.TransformPoint(Nodes[0]);
        var f = Transform.TransformPoint(Nodes[1]);
        return (worldPoint.X - s.X) / (f.X - s.X);
    }

    /// <summary>True once each time the point crosses the middle of the track, either way.</summary>
    public bool CheckHalfWay(Vector3 worldPoint, out float progress)
    {
        progress = CalculateProgress(worldPoint);
        bool halfWay = progress > 0.5f;
        if (halfWay == IsHalfWay) return false;
        IsHalfWay = halfWay;
        return true;
    }

    /// <summary>
    /// The colliders' world box padded 25 units along x on each side, 1000 units upwards and to at least 25 units
    /// deep; unchanged when the track has no active collider.
    /// </summary>
    public void RecalculateBounds()
    {
        var colliders = GetComponentsInChildren<Collider>();
        if (colliders.Length == 0) return;
        var box = colliders[0].Bounds;
        for (int i = 1; i < colliders.Length; i++) box.Encapsulate(colliders[i].Bounds);
        var c = box.Center - Transform.Position;
        var s = box.Size;
        _bounds = new Bounds(new Vector3(c.X, c.Y + 500f, c.Z), new Vector3(s.X + 50f, s.Y + 1000f, MathF.Max(s.Z, 25f)));
    }
}
