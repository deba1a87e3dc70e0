/*
 * Answers ray, sphere-sweep and sphere-overlap queries by searching Jitter's dynamic tree and
 * turning the shapes found into colliders or RaycastHit values. Each query validates its input,
 * then calls BeginQuery, which stores the layer mask and trigger choice that the filters read back
 * from fields. Raycast and SphereCast leave the search to the tree, whose accepted hits feed
 * castLimit, while RaycastAll and OverlapSphere collect candidates and test each shape themselves.
 * The filter fields, castLimit, the candidate lists and the probe sphere belong to the instance,
 * so one query must finish before another starts on the same world.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre queryPre;
    /// <summary>
    /// Kept in fields so that a cast passes a ready delegate rather than allocating one per call.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private readonly DynamicTree.SweepCastFilterPre sweepPre;
    private readonly DynamicTree.SweepCastFilterPost sweepPost;
    private int queryMask;
    private bool queryTriggers;
    /// <summary>
    /// Reused by each overlap query, which sets the radius before testing; the 1 here is only a
    /// starting value.
    /// </summary>
    private readonly SphereShape probeSphere = new(1f);
    /// <summary>The running cast's nearest accepted hit (its length before the first): a mesh searches no farther.</summary>
    private float castLimit;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool QueryPre(IDynamicTreeProxy proxy)
    {
        var c = ColliderOf(proxy);
        // Layer 3 tests the mask's bit of value 8. The & 31 wraps the layer into the mask's 32
        // bits, so layer 33 shares the bit of layer 1.
        return c != null && (queryTriggers || !c.isTrigger) && (queryMask & (1 << (c.Object.Layer & 31))) != 0;
    }

    /// <summary>A single cast's filter: a mesh it reaches searches only as far as the nearest hit so far.</summary>
    private bool CastPre(IDynamicTreeProxy proxy)
    {
        if (!QueryPre(proxy)) return false;
        // The limit has to reach the mesh here, before the tree casts against it. After a hit at
        // 12 on a cast of 50, the next mesh searches only to 12.
        if (proxy is MeshShape mesh) mesh.CastLimit = castLimit;
        return true;
    }

    // A cast that starts inside a shape does not hit it. A hit taken becomes the cast's nearest (the tree keeps it).
    private bool RayPost(DynamicTree.RayCastResult result)
    {
        // Written as a negated comparison so that NaN is refused along with zero and negative
        // distances.
        if (!(result.Lambda > 0f)) return false;
        castLimit = result.Lambda;
        return true;
    }

    private bool SweepPost(DynamicTree.SweepCastResult result)
    {
        if (!(result.Lambda > 0f)) return false;
        castLimit = result.Lambda;
        return true;
    }

    /// <summary>
    /// Must run before the tree is searched, or the filters would answer with the previous query's
    /// mask and trigger choice.
    /// </summary>
    private void BeginQuery(int layerMask, bool hitTriggers)
    {
        Flush();
        queryMask = layerMask;
        queryTriggers = hitTriggers;
    }

    /// <summary>
    /// With a unit direction, the lambda of a cast is a distance in world units: (3, 0, 4) has
    /// length 5 and gives (0.6, 0, 0.8). Returns false for a near-zero, infinite or NaN length, and
    /// callers then report no hit.
    /// </summary>
    private static bool Direction(Vector3 direction, out Vector3 unit)
    {
        float len = direction.Length();
        unit = len > 1e-12f ? direction / len : Vector3.Zero;
        return len > 1e-12f && float.IsFinite(len);
    }

    // Casts are bounded: an unbounded sweep overflows its swept box.
    private const float FarLimit = 1e6f;

    /// <summary>
    /// An infinite maxDistance becomes 1e6. NaN would pass through Min, so callers reject it first
    /// with !(maxDistance &gt; 0f).
    /// </summary>
    private static float Limit(float maxDistance) => MathF.Min(maxDistance, FarLimit);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        hit = default;
        if (!Direction(direction, out var dir) || !(maxDistance > 0f)) return false;
        BeginQuery(layerMask, hitTriggers);
        castLimit = Limit(maxDistance);
        if (!jitter.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), castLimit, rayPre, rayPost, out var proxy, out var normal, out float lambda))
            return false;
        hit = MakeHit(proxy, origin + dir * lambda, normal.ToV(), lambda);
        return hit.Collider != null;
    }

    /// <summary>Every collider on the ray, each once at its nearest hit, nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers)
    {
        if (!Direction(direction, out var dir) || !(maxDistance > 0f)) return Array.Empty<RaycastHit>();
        BeginQuery(layerMask, hitTriggers);
        candidates.Clear();
        var o = origin.ToJ();
        var d = dir.ToJ();
        // This search has no length limit; maxDistance is applied to each lambda in the loop, so
        // an infinite distance works here without the cap.
        jitter.DynamicTree.Query(candidates, o, d);
        var best = new Dictionary<Collider, RaycastHit>();
        foreach (var proxy in candidates)
        {
            if (proxy is not IRayCastable shape || proxy is not (RigidBodyShape or MeshShape) || !QueryPre(proxy)) continue;
            if (!shape.RayCast(o, d, out var normal, out float lambda) || !(lambda > 0f) || lambda > maxDistance) continue;
            var c = ColliderOf(proxy)!;
            // A collider may own several shapes: with hits at 7 and then 4, the 4 replaces the 7,
            // and an equal distance keeps the first.
            if (best.TryGetValue(c, out var known) && known.Distance <= lambda) continue;
            // MakeHit reads the mesh's LastHit, so it has to run before that mesh is cast against
            // again.
            best[c] = MakeHit(proxy, origin + dir * lambda, normal.ToV(), lambda);
        }
        var hits = best.Values.ToArray();
        // Equal distances fall back to the colliders' order, because Array.Sort is not stable and
        // would leave ties unpredictable.
        Array.Sort(hits, static (x, y) => x.Distance != y.Distance ? x.Distance.CompareTo(y.Distance) : x.Collider!.order.CompareTo(y.Collider!.order));
        return hits;
    }

    /// <summary>Sweeps a sphere; colliders it overlaps at the start are not hit.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        hit = default;
        if (!Direction(direction, out var dir) || !(maxDistance > 0f) || !(radius > 0f)) return false;
        BeginQuery(layerMask, hitTriggers);
        var o = origin.ToJ();
        var d = dir.ToJ();
        castLimit = Limit(maxDistance);
        if (!jitter.DynamicTree.SweepCastSphere(radius, o, d, castLimit, sweepPre, sweepPost, out var proxy, out _, out var pointB, out var normal, out float lambda))
            return false;
        var n = normal.ToV();
        // Turns the normal against the sweep: moving along (0, -1, 0), a normal of (0, -1, 0)
        // becomes (0, 1, 0).
        if (Vector3.Dot(n, dir) > 0f) n = -n;
        hit = MakeHit(proxy, pointB.ToV(), n, lambda);
        return hit.Collider != null;
    }

    /// <summary>The colliders that overlap the sphere, each once, in registration order.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask, bool hitTriggers)
    {
        if (!(radius > 0f) || !float.IsFinite(radius)) return Array.Empty<Collider>();
        BeginQuery(layerMask, hitTriggers);
        candidates.Clear();
        // The box encloses the sphere, so its corners also bring in shapes the sphere misses; the
        // exact tests below drop them.
        var box = new JBoundingBox((center - new Vector3(radius)).ToJ(), (center + new Vector3(radius)).ToJ());
        jitter.DynamicTree.Query(candidates, box);
        probeSphere.Radius = radius;
        var found = new List<Collider>();
        var c0 = center.ToJ();
        foreach (var proxy in candidates)
        {
            if (!QueryPre(proxy)) continue;
            var c = ColliderOf(proxy)!;
            // Skips only colliders already found; one whose first shape missed is still tested
            // through its other shapes.
            if (found.Contains(c)) continue;
            if (proxy is MeshShape mesh)
            {
                if (mesh.Overlaps(probeSphere, JQuaternion.Identity, c0, box, meshCandidates)) found.Add(c);
                continue;
            }
            if (proxy is not RigidBodyShape shape) continue;
            var body = shape.RigidBody!;
            if (NarrowPhase.Overlap(probeSphere, shape, JQuaternion.Identity, body.Orientation, c0, body.Position)) found.Add(c);
        }
        found.Sort(static (x, y) => x.order.CompareTo(y.order));
        return found.ToArray();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static RaycastHit MakeHit(IDynamicTreeProxy? proxy, Vector3 point, Vector3 normal, float distance)
    {
        var hit = new RaycastHit
        {
            Point = point,
            Normal = normal,
            Distance = distance,
            Collider = proxy == null ? null : ColliderOf(proxy),
            TriangleIndex = -1,
        };
        // Both branches pass the vertices in a, b, c order, which the barycentric weights follow.
        // A hit on another shape keeps index -1 and zero weights.
        if (proxy is MeshTriangleShape tri)
        {
            tri.GetWorldVertices(out var a, out var b, out var c);
            hit.TriangleIndex = tri.SourceTriangle;
            hit.BarycentricCoordinate = Barycentric(point, a.ToV(), b.ToV(), c.ToV());
        }
        else if (proxy is MeshShape mesh && mesh.LastHit >= 0)
        {
            mesh.GetWorldVertices(mesh.LastHit, out var a, out var b, out var c);
            hit.TriangleIndex = mesh.SourceTriangle(mesh.LastHit);
            hit.BarycentricCoordinate = Barycentric(point, a.ToV(), b.ToV(), c.ToV());
        }
        return hit;
    }

    /// <summary>The weights of a, b and c for the point's projection on their plane.</summary>
    internal static Vector3 Barycentric(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var v0 = b - a;
        var v1 = c - a;
        var v2 = p - a;
        float d00 = Vector3.Dot(v0, v0), d01 = Vector3.Dot(v0, v1), d11 = Vector3.Dot(v1, v1);
        float d20 = Vector3.Dot(v2, v0), d21 = Vector3.Dot(v2, v1);
        float denom = d00 * d11 - d01 * d01;
        // A triangle with almost no area would divide by nearly zero, so all the weight goes to a.
        if (MathF.Abs(denom) < 1e-20f) return new Vector3(1f, 0f, 0f);
        // With a (0,0,0), b (2,0,0), c (0,2,0) and p (0.5,1,0), denom is 16, v is 4/16 = 0.25 and
        // w is 8/16 = 0.5, leaving 0.25 for a. A point outside the triangle gets a negative
        // weight.
        float v = (d11 * d20 - d01 * d21) / denom;
        float w = (d00 * d21 - d01 * d20) / denom;
        return new Vector3(1f - v - w, v, w);
    }
}
