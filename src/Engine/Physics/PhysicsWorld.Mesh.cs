using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// Static meshes: one broad-phase proxy per mesh collider, its triangles tested here against the convex shapes that
/// reach it. A triangle the shape straddles the plane of gets the exact test and Jitter's contact manifold; a
/// triangle in front of the shape is only tested when the body moves continuously and its approach to that triangle
/// this step could carry it through (the contact is then a speculative one, which lets it close the gap and no more).
/// </summary>
public sealed partial class PhysicsWorld
{
    // Jitter's triangle-edge filter settings (its defaults), applied to mesh contacts.
    private const float EdgeThreshold = 0.01f;
    private const float ProjectionThreshold = 0.5f;
    private const float EdgeCosAngle = 0.999f;

    private readonly List<int> meshCandidates = new();
    /// <summary>The overlap test of a shape and a triangle, which keeps its portal for the edge filter's refinement.</summary>
    private readonly PortalSolver portal = new();
    private float stepDelta = 0.01f;

    private void BuildStaticMesh(MeshCollider c)
    {
        var mesh = c.BuildStatic(ToBody(c));
        if (mesh == null) return;
        var body = jitter.CreateRigidBody();
        body.Tag = c;
        body.MotionType = MotionType.Static;
        body.Position = c.Transform.Position.ToJ();
        body.Orientation = c.Transform.Rotation.ToJ();
        c.staticBody = body;
        mesh.Body = body;
        mesh.SetPose(body.Position, body.Orientation);
        jitter.DynamicTree.AddProxy(mesh, false);
    }

    /// <summary>
    /// Whether the body's motion this step could carry its thinnest shape through a surface: only then does it
    /// need continuous collision.
    /// </summary>
    private static bool CanTunnel(RigidBody rb, JBody body, float dt)
    {
        float thinnest = float.MaxValue, reach = 0f;
        var centre = body.Position;
        foreach (var c in rb.attachedColliders)
        {
            if (c.isTrigger) continue;
            foreach (var s in c.shapes)
            {
                thinnest = MathF.Min(thinnest, s is ColliderShape cs ? cs.Thickness : 0f);
                var box = s.WorldBoundingBox;
                reach = MathF.Max(reach, JVector.Max(JVector.Abs(box.Min - centre), JVector.Abs(box.Max - centre)).Length());
            }
        }
        if (thinnest == float.MaxValue) return false;
        float motion = (body.Velocity.Length() + body.AngularVelocity.Length() * reach) * dt;
        return motion > thinnest;
    }

    /// <summary>Contacts between a convex shape of a moving body and the triangles of a static mesh near it.</summary>
    private void CollideMesh(MeshShape mesh, RigidBodyShape shape)
    {
        var body = shape.RigidBody;
        var meshBody = mesh.Body;
        if (body == null || meshBody == null) return;
        ref var data = ref body.Data;
        if (data.MotionType != MotionType.Dynamic || !data.IsActive) return;
        var collider = ColliderOf(shape);
        if (collider == null || !MayCollide(collider, mesh.Collider)) return;

        meshCandidates.Clear();
        mesh.Query(mesh.ToLocal(shape.WorldBoundingBox), meshCandidates);
        if (meshCandidates.Count == 0) return;

        var orientation = data.Orientation;
        var position = data.Position;
        var meshOrientation = mesh.Orientation;
        var meshPosition = mesh.Position;
        bool continuous = body.EnableCcd;
        float thickness = shape is ColliderShape cs ? cs.Thickness : 0f;
        float angularReach = 0f;
        var velocity = data.Velocity;
        if (continuous)
        {
            var box = shape.WorldBoundingBox;
            float extent = JVector.Max(JVector.Abs(box.Min - position), JVector.Abs(box.Max - position)).Length();
            angularReach = data.AngularVelocity.Length() * extent * stepDelta;
        }

        // A sphere's distance to a triangle is cheaper to bound than its reach past the triangle's sides.
        bool sphere = shape is ColliderShape { OriginalShape: SphereShape } sphereShape && sphereShape.Transformation == JMatrix.Identity;
        var sphereCentre = sphere ? JVector.Transform(((ColliderShape)shape).Translation, orientation) + position : default;
        float sphereReach = sphere ? ((SphereShape)((ColliderShape)shape).OriginalShape).Radius + SideClearance : 0f;

        foreach (int t in meshCandidates)
        {
            var normal = mesh.WorldNormal(t);
            float plane = JVector.Dot(mesh.WorldCorner(t), normal);
            float lowest = JVector.Dot(Support(shape, orientation, position, -normal), normal) - plane;
            // In front of the plane and not moving continuously: no contact, whatever the far side.
            if (lowest > 0f && !continuous) continue;
            float highest = JVector.Dot(Support(shape, orientation, position, normal), normal) - plane;
            // Wholly behind the triangle's plane: no contact with it.
            if (highest < 0f) continue;
            var triangle = new TriangleSupport(mesh, t);
            ulong id = mesh.FirstId + (ulong)t;

            if (lowest > 0f)
            {
                // In front of the plane: only a continuous body that could pass the triangle this step is held by it.
                if (!continuous) continue;
                float approach = -JVector.Dot(velocity, normal) * stepDelta + angularReach;
                if (approach <= thickness || lowest > approach) continue;
                if (NarrowPhase.Distance(triangle, shape, meshOrientation, orientation, meshPosition, position,
                        out var onTriangle, out var onShape, out _, out float distance) == false) continue;
                if (!(distance > 0f) || distance > approach) continue;
                var n = onShape - onTriangle;
                n *= 1f / distance;
                float separation = -distance;
                if (!FilterEdge(mesh, t, shape, triangle, ref onTriangle, ref onShape, ref n, ref separation)) continue;
                jitter.RegisterContact(id, shape.ShapeId, meshBody, body, onTriangle, onShape, n);
                continue;
            }

            // Many triangles whose plane the shape straddles lie beside it (neighbours of the one it rests on).
            if (sphere ? SphereApart(mesh, t, sphereCentre, sphereReach) : BesideTriangle(mesh, t, shape, orientation, position, normal)) continue;
            if (!portal.Solve(triangle, shape, meshOrientation, orientation, meshPosition, position,
                    out var pointA, out var pointB, out var contactNormal, out float penetration)) continue;
            if (!FilterEdge(mesh, t, shape, triangle, ref pointA, ref pointB, ref contactNormal, ref penetration)) continue;
            if (jitter.EnableAuxiliaryContactPoints)
            {
                System.Runtime.CompilerServices.Unsafe.SkipInit(out CollisionManifold manifold);
                manifold.BuildManifold(triangle, shape, meshOrientation, orientation, meshPosition, position, pointA, pointB, contactNormal);
                jitter.RegisterContact(id, shape.ShapeId, meshBody, body, contactNormal, ref manifold);
            }
            else
            {
                jitter.RegisterContact(id, shape.ShapeId, meshBody, body, pointA, pointB, contactNormal);
            }
        }
    }

    /// <summary>Clearance beyond a triangle's side that counts as apart: far above the exact test's tolerances.</summary>
    private const float SideClearance = 1e-3f;

    /// <summary>
    /// Whether the shape lies wholly outside one of the triangle's sides (the plane through the side, upright on the
    /// triangle) by more than <see cref="SideClearance"/>: the two are then apart and the exact test finds no contact.
    /// </summary>
    private static bool BesideTriangle(MeshShape mesh, int t, RigidBodyShape shape, in JQuaternion orientation, in JVector position, in JVector normal)
    {
        mesh.GetWorldVertices(t, out var a, out var b, out var c);
        return BesideSide(a, b, c, shape, orientation, position, normal)
               || BesideSide(b, c, a, shape, orientation, position, normal)
               || BesideSide(c, a, b, shape, orientation, position, normal);
    }

    /// <summary>
    /// Whether a sphere's centre lies farther than <paramref name="reach"/> (its radius and <see cref="SideClearance"/>)
    /// from the triangle: the two are then apart and the exact test finds no contact.
    /// </summary>
    private static bool SphereApart(MeshShape mesh, int t, in JVector centre, float reach)
    {
        mesh.GetWorldVertices(t, out var a, out var b, out var c);
        // A degenerate triangle's NaN keeps the pair for the exact test.
        return (centre - ClosestOnTriangle(centre, a, b, c)).LengthSquared() > reach * reach;
    }

    /// <summary>The point of triangle abc nearest to p (by the region of the triangle's plane p projects into).</summary>
    internal static JVector ClosestOnTriangle(in JVector p, in JVector a, in JVector b, in JVector c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = JVector.Dot(ab, ap), d2 = JVector.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        float d3 = JVector.Dot(ab, bp), d4 = JVector.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + d1 / (d1 - d3) * ab;
        var cp = p - c;
        float d5 = JVector.Dot(ab, cp), d6 = JVector.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + d2 / (d2 - d6) * ac;
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (d4 - d3) / (d4 - d3 + (d5 - d6)) * (c - b);
        float denominator = 1f / (va + vb + vc);
        return a + ab * (vb * denominator) + ac * (vc * denominator);
    }

    private static bool BesideSide(in JVector from, in JVector to, in JVector opposite, RigidBodyShape shape, in JQuaternion orientation, in JVector position, in JVector normal)
    {
        var outward = JVector.Cross(to - from, normal);
        float length = outward.Length();
        if (!(length > 1e-6f)) return false;
        outward *= 1f / length;
        if (JVector.Dot(opposite - from, outward) > 0f) outward = -outward;
        float side = MathF.Max(JVector.Dot(from, outward), JVector.Dot(to, outward));
        float nearest = JVector.Dot(Support(shape, orientation, position, -outward), outward);
        return nearest - side > SideClearance;
    }

    /// <summary>The shape's farthest point along a world direction, in world space.</summary>
    private static JVector Support(RigidBodyShape shape, in JQuaternion orientation, in JVector position, in JVector direction)
    {
        shape.SupportMap(JVector.ConjugatedTransform(direction, orientation), out var local);
        return JVector.Transform(local, orientation) + position;
    }

    private enum EdgeContact { Keep, Discard, Edge }

    /// <summary>
    /// Jitter's triangle-edge filter for a mesh triangle (shape A, static) and a convex shape B: a contact near an
    /// inner edge takes the normal of one of the two faces, so a shape sliding over the mesh does not catch on
    /// the edges between its triangles. False drops the contact.
    /// </summary>
    private bool FilterEdge(MeshShape mesh, int t, RigidBodyShape shape, in TriangleSupport triangle,
        ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var evaluation = EvaluateEdge(mesh, t, pointA, normal, out var triangleNormal, out var neighborNormal);
        if (evaluation == EdgeContact.Discard) return false;
        if (evaluation == EdgeContact.Keep) return true;

        bool speculative = penetration < 0f;
        if (!speculative)
        {
            // Jitter tests such a contact again with no depth threshold: the shallow one the portal found is refined.
            portal.Refine(triangle, shape, ref pointA, ref pointB, ref normal, ref penetration);
            evaluation = EvaluateEdge(mesh, t, pointA, normal, out triangleNormal, out neighborNormal);
            if (evaluation == EdgeContact.Discard) return false;
            if (evaluation == EdgeContact.Keep) return true;
        }

        var middle = 0.5f * (pointA + pointB);
        if (JVector.Dot(triangleNormal, neighborNormal) > EdgeCosAngle)
        {
            Snap(ref pointA, ref pointB, ref normal, ref penetration, middle, speculative,
                JVector.Dot(normal, neighborNormal) > JVector.Dot(normal, triangleNormal) ? neighborNormal : triangleNormal);
            return true;
        }
        var edge = neighborNormal % triangleNormal;
        float edgeLength = edge.LengthSquared();
        var projected = normal - edge * normal / edgeLength * edge;
        if (projected.LengthSquared() < ProjectionThreshold * ProjectionThreshold) return false;
        float towardsNeighbor = projected % neighborNormal * edge;
        float towardsTriangle = projected % triangleNormal * edge;
        if (!(towardsNeighbor <= 0f) || !(towardsTriangle >= 0f))
        {
            Snap(ref pointA, ref pointB, ref normal, ref penetration, middle, speculative,
                JVector.Dot(normal, neighborNormal) > JVector.Dot(normal, triangleNormal) ? neighborNormal : triangleNormal);
        }
        return true;
    }

    private static void Snap(ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration, in JVector middle, bool speculative, in JVector to)
    {
        if (!speculative)
        {
            penetration = 0f;
            pointA = pointB = middle;
        }
        normal = to;
    }

    private static EdgeContact EvaluateEdge(MeshShape mesh, int t, in JVector contactPoint, in JVector normal, out JVector triangleNormal, out JVector neighborNormal)
    {
        ref readonly var tri = ref mesh.Mesh.Indices[t];
        triangleNormal = mesh.WorldNormal(t);
        neighborNormal = default;
        if (JVector.Dot(normal, triangleNormal) < -EdgeCosAngle) return EdgeContact.Discard;

        mesh.GetWorldVertices(t, out var a, out var b, out var c);
        var point = contactPoint;
        var planeNormal = JVector.Normalize(JVector.Cross(b - a, c - a));
        point -= JVector.Dot(point - a, planeNormal) * planeNormal;
        float ab = EdgeDistanceSquared(point, a, b);
        float ac = EdgeDistanceSquared(point, a, c);
        float bc = EdgeDistanceSquared(point, b, c);
        if (MathF.Min(MathF.Min(ab, ac), bc) > EdgeThreshold * EdgeThreshold) return EdgeContact.Keep;

        int neighbor = ab < ac && ab < bc ? tri.NeighborC : ac < bc ? tri.NeighborB : tri.NeighborA;
        if (neighbor == -1) return EdgeContact.Keep;
        neighborNormal = mesh.WorldNormal(neighbor);
        return EdgeContact.Edge;
    }

    private static float EdgeDistanceSquared(in JVector point, in JVector from, in JVector to)
    {
        var edge = to - from;
        var offset = point - from;
        return (offset - JVector.Dot(offset, edge) * edge * (1f / edge.LengthSquared())).LengthSquared();
    }
}
