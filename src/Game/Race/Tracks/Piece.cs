using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Editor;
using Game.Race.Controller;
using Game.Race.Geometry;

namespace Game.Race.Tracks;

/// <summary>The base of every placeable level block: its block record, editor settings and resettable objects.</summary>
public class Piece : Component
{
    /// <summary>Every enabled piece of the running world, in the order they were enabled; the editor saves blocks in this order.</summary>
    public static List<Piece> Blocks => World.CurrentOrNull is { } world ? world.Service<PieceTable>().Blocks : new List<Piece>();

    /// <summary>Raised when the running world's editor selection changes (the editor's handles follow it).</summary>
    public static event Action<Piece?>? SelectionChanged
    {
        add => World.CurrentService<PieceSelection>().SelectionChanged += value;
        remove { if (World.CurrentOrNull is { } world) world.Service<PieceSelection>().SelectionChanged -= value; }
    }

    public string UIName = "";
    public Transform? _pivot;
    public bool rotatable = true;
    public FixtureType fixtureType;
    public bool fixtureRotation = true;
    public Sprite? Icon;
    public List<ResettableComponent> ResettableComponents = new();
    public bool AvailableInEditor;
    public bool Persistent;
    [NotCopied] public TrackContainer? trackContainer;
    public PieceData Data = new();

    /// <summary>The piece selected in the running world's level editor; none outside a world.</summary>
    public static Piece? Selected
    {
        get => World.CurrentOrNull is { } world ? world.Service<PieceSelection>().Selected : null;
        set => World.CurrentService<PieceSelection>().Selected = value;
    }

    protected override void OnEnabled() => Object.World.Service<PieceTable>().Blocks.Add(this);

    protected override void OnDisabled() => Object.World.Service<PieceTable>().Blocks.RemoveReference(this);

    public virtual void Rebuild() { }

    public virtual void Disconnect() { }

    /// <summary>Snaps onto the nearest fixture of the piece's kind closer than 1 unit.</summary>
    public virtual void Snap()
    {
        if (fixtureType == FixtureType.None) return;
        var fixture = Fixture.GetNearestFixture(Object.World, Transform.Position, fixtureType);
        if (fixture == null) return;
        Transform.Position = fixture.Transform.Position;
        if (fixtureRotation) Transform.Rotation = fixture.Transform.Rotation;
    }

    public virtual void ResetInstance() { }

    /// <summary>The point the editor moves the piece about, in the piece's parent space.</summary>
    public Vector3 LocalPivotPosition
    {
        get
        {
            if (_pivot != null) return _pivot.LocalPosition;
            if (this is TrackPiece track) return (track.Nodes[0] + track.Nodes[1]) * 0.5f;
            return Transform.LocalPosition;
        }
    }

    /// <summary>The editor's pivot in world space.</summary>
    public Vector3 PivotPosition
    {
        get
        {
            if (_pivot != null) return _pivot.Position;
            if (this is TrackPiece track) return Transform.TransformPoint((track.Nodes[0] + track.Nodes[1]) * 0.5f);
            return Transform.Position;
        }
    }

    /// <summary>Whether the ray hits the bounds of any mesh renderer on the piece's active objects.</summary>
    public bool IntersectsRay(Ray ray)
    {
        foreach (var r in GetComponentsInChildren<MeshRenderer>())
            if (HitsBox(r.Bounds, ray)) return true;
        return false;
    }

    private static bool HitsBox(Bounds box, Ray ray)
    {
        float near = 0f, far = float.MaxValue;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = ray.Origin[axis], d = ray.Direction[axis], min = box.Min[axis], max = box.Max[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min || o > max) return false;
                continue;
            }
            float t1 = (min - o) / d, t2 = (max - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            near = MathF.Max(near, t1);
            far = MathF.Min(far, t2);
            if (near > far) return false;
        }
        return true;
    }

    /// <summary>Whether the box overlaps the bounds of any mesh renderer on the piece's active objects.</summary>
    public bool IntersectsBounds(Bounds box)
    {
        foreach (var r in GetComponentsInChildren<MeshRenderer>())
            if (r.Bounds.Intersects(box)) return true;
        return false;
    }

    /// <summary>Disconnects, destroys and deselects the selected piece.</summary>
    public static void DeleteSelected()
    {
        var piece = Selected;
        if (piece == null) return;
        piece.Disconnect();
        SceneObject.Destroy(piece.Object);
        Selected = null;
    }

    /// <summary>After an editor move: clamps the pivot into the building area (x-y) and snaps.</summary>
    public void PostTransform(Rect buildingArea)
    {
        var p = PivotPosition;
        var clamped = new Vector3(Math.Clamp(p.X, buildingArea.XMin, buildingArea.XMax), Math.Clamp(p.Y, buildingArea.YMin, buildingArea.YMax), p.Z);
        Transform.Position += clamped - p;
        Snap();
    }

    /// <summary>Copies the local placement into the block record.</summary>
    public void UpdateTransformData()
    {
        Data.Position = Transform.LocalPosition;
        Data.Rotation = Transform.LocalRotation;
        Data.Scale = Transform.LocalScale;
    }
}
