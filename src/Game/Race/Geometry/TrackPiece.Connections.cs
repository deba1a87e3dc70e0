using System.Numerics;
using Game.Race.Geometry.Topology;
using Game.Race.Tracks;

namespace Game.Race.Geometry;

// Links between neighbouring pieces (both directions and the stored ids kept in step) and the editor's snapping.
// "start" 0 names the other piece's start node, which meets this piece's end (the other becomes the next
// neighbour); 1 names its end node, which meets this piece's start (it becomes the previous one).
public partial class TrackPiece
{
    public Vector3 GetWorldNode(int index) => Transform.TransformPoint(Nodes[index]);

    /// <summary>From this piece's node (start xor 1) to the other's node start, in world space with z dropped; zero without another.</summary>
    public Vector3 GetSnapVector(TrackPiece? other, int start)
    {
        if (other == null) return Vector3.Zero;
        var v = other.GetWorldNode(start) - GetWorldNode(start ^ 1);
        return v with { Z = 0f };
    }

    /// <summary>Moves this piece (position only) so that its node (start xor 1) lies on the other's node start.</summary>
    public void SnapToPiece(TrackPiece other, int start)
    {
        var target = other.GetWorldNode(start);
        Transform.Position = target - Transform.TransformVector(Nodes[start ^ 1]);
    }

    /// <summary>Links the other piece (or nothing) into slot start xor 1, on both sides.</summary>
    public void SetNeighbor(TrackPiece? other, int start)
    {
        int slot = start ^ 1;
        if (ReferenceEquals(Neighbors[slot], other)) return;
        var old = Neighbors[slot];
        if (old != null)
        {
            old.Neighbors[start] = null;
            old.Data.Neighbors[start] = "";
            old.Rebuild();
        }
        Neighbors[slot] = other;
        Data.Neighbors[slot] = other?.Data.ID ?? "";
        Rebuild();
        if (other != null)
        {
            other.Neighbors[start] = this;
            other.Data.Neighbors[start] = Data.ID;
            other.Rebuild();
        }
    }

    public override void Disconnect()
    {
        for (int i = 0; i < 2; i++)
        {
            var n = Neighbors[i];
            if (n == null) continue;
            n.Neighbors[1 - i] = null;
            n.Data.Neighbors[1 - i] = "";
            n.Rebuild();
            Neighbors[i] = null;
            Data.Neighbors[i] = "";
        }
        Rebuild();
    }

    /// <summary>Snaps onto and links the nearest free piece ends within <see cref="SnapDistance"/> (x-y only).</summary>
    public override void Snap()
    {
        var previous = NearestFreeEnd(1);
        var next = NearestFreeEnd(0);
        var vp = GetSnapVector(previous, 1);
        var vn = GetSnapVector(next, 0);
        float limit = SnapDistance * SnapDistance;
        bool hasP = !VectorRules.IsZero(vp), hasN = !VectorRules.IsZero(vn);
        if ((vp - vn).LengthSquared() < 0.01f)
        {
            if (hasP && vp.LengthSquared() < limit)
            {
                SnapToPiece(previous!, 1);
                SetNeighbor(previous, 1);
                SetNeighbor(next, 0);
            }
            else
            {
                SetNeighbor(null, 1);
                SetNeighbor(null, 0);
            }
        }
        else if (hasP && vp.LengthSquared() < vn.LengthSquared())
        {
            if (vp.LengthSquared() < limit)
            {
                SnapToPiece(previous!, 1);
                SetNeighbor(previous, 1);
                SetNeighbor(null, 0);
            }
            else SetNeighbor(null, 1);
        }
        else
        {
            if (hasN && vn.LengthSquared() < limit)
            {
                SnapToPiece(next!, 0);
                SetNeighbor(next, 0);
                SetNeighbor(null, 1);
            }
            else SetNeighbor(null, 0);
        }
    }

    // The nearest other piece whose end (start 1) or start (start 0) is free or already ours; this piece is no candidate of its own.
    private TrackPiece? NearestFreeEnd(int start)
    {
        TrackPiece? best = null;
        float bestDistance = float.MaxValue;
        foreach (var p in Object.World.Service<PieceTable>().TrackPieces)
        {
            if (ReferenceEquals(p, this) || !p.IsAlive) continue;
            var slot = p.Neighbors[start];
            if (slot != null && !ReferenceEquals(slot, this)) continue;
            float d = GetSnapVector(p, start).LengthSquared();
            if (best == null || (int)(d - bestDistance) < 0)
            {
                best = p;
                bestDistance = d;
            }
        }
        return best;
    }
}
