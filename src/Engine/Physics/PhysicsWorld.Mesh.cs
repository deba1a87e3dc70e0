using System.Runtime.CompilerServices;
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

    private readonly List<int> meshCandidates = new(256);
    private float stepDelta = 0.01f;

    /// <summary>Contacts a track piece's body is given room for when it is built (the ride touches a few of its triangles at once).</summary>
    private const int MeshContactRoom = 16;

    private static readonly System.Reflection.FieldInfo? BodyContacts =
        typeof(JBody).GetField("InternalContacts", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);

    /// <summary>
    /// Jitter keeps a body's contacts in a set it grows at the body's first contacts, and a track piece's body meets
    /// the ride once per race: its set gets its room here, as the body is made, instead of in the race's frames.
    /// Which contacts it holds, and their order, are untouched; without the set (another Jitter) nothing changes.
    /// </summary>
    private static void MakeContactRoom(JBody body, int room = MeshContactRoom)
    {
        if (BodyContacts?.GetValue(body) is HashSet<Arbiter> contacts) contacts.EnsureCapacity(room);
    }

    private void BuildStaticMesh(MeshCollider c)
    {
        var mesh = c.BuildStatic(ToBody(c));
        if (mesh == null) return;
        var body = jitter.CreateRigidBody();
        MakeContactRoom(body);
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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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

        // A sphere's or a capsule's contact with a triangle has a closed form.
        if (RoundedCore(shape, orientation, position, out var coreFrom, out var coreTo, out float radius))
        {
            foreach (int t in meshCandidates)
                CollideRounded(mesh, t, shape.ShapeId, meshBody, body, coreFrom, coreTo, radius, continuous, velocity, angularReach, thickness);
            return;
        }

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
            if (BesideTriangle(mesh, t, shape, orientation, position, normal)) continue;
            if (!NarrowPhase.MprEpa(triangle, shape, meshOrientation, orientation, meshPosition, position,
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
    /// The core of a sphere (its centre) or a capsule (the segment between its caps' centres) in world space, and its
    /// radius; false for other shapes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool RoundedCore(RigidBodyShape shape, in JQuaternion orientation, in JVector position, out JVector from, out JVector to, out float radius)
    {
        from = to = default;
        radius = 0f;
        if (shape is not ColliderShape cs) return false;
        var centre = JVector.Transform(cs.Translation, orientation) + position;
        if (cs.OriginalShape is SphereShape sphere && cs.Transformation == JMatrix.Identity)
        {
            from = to = centre;
            radius = sphere.Radius;
            return true;
        }
        if (cs.OriginalShape is CapsuleShape capsule && IsRotation(cs.Transformation))
        {
            // Jitter's capsule runs along its y axis.
            var half = JVector.Transform(JVector.Transform(new JVector(0f, 1f, 0f), cs.Transformation), orientation) * (0.5f * capsule.Length);
            from = centre - half;
            to = centre + half;
            radius = capsule.Radius;
            return true;
        }
        return false;
    }

    private static bool IsRotation(in JMatrix m)
    {
        const float tolerance = 1e-4f;
        var x = new JVector(m.M11, m.M21, m.M31);
        var y = new JVector(m.M12, m.M22, m.M32);
        var z = new JVector(m.M13, m.M23, m.M33);
        return MathF.Abs(x.LengthSquared() - 1f) < tolerance && MathF.Abs(y.LengthSquared() - 1f) < tolerance && MathF.Abs(z.LengthSquared() - 1f) < tolerance
               && MathF.Abs(JVector.Dot(x, y)) < tolerance && MathF.Abs(JVector.Dot(x, z)) < tolerance && MathF.Abs(JVector.Dot(y, z)) < tolerance;
    }

    /// <summary>The squared distance between segment from-to (a point when they coincide) and triangle abc (see <see cref="ClosestCorePoints"/>).</summary>
    internal static float CoreDistanceSquared(in JVector from, in JVector to, in JVector a, in JVector b, in JVector c) =>
        ClosestCorePoints(from, to, a, b, c, out _, out _);

    /// <summary>The parameters of the nearest points of segments p1-q1 (s) and p2-q2 (t), clamped to the segments.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void SegmentsClosest(in JVector p1, in JVector q1, in JVector p2, in JVector q2, out float s, out float t)
    {
        const float tiny = 1e-12f;
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = JVector.Dot(d2, r);
        s = t = 0f;
        if (a <= tiny && e <= tiny) return;
        if (a <= tiny)
        {
            t = Math.Clamp(f / e, 0f, 1f);
            return;
        }
        float c = JVector.Dot(d1, r);
        if (e <= tiny)
        {
            s = Math.Clamp(-c / a, 0f, 1f);
            return;
        }
        float b = JVector.Dot(d1, d2);
        float denominator = a * e - b * b;
        s = denominator != 0f ? Math.Clamp((b * f - c * e) / denominator, 0f, 1f) : 0f;
        t = (b * s + f) / e;
        if (t < 0f)
        {
            t = 0f;
            s = Math.Clamp(-c / a, 0f, 1f);
        }
        else if (t > 1f)
        {
            t = 1f;
            s = Math.Clamp((b - c) / a, 0f, 1f);
        }
    }

    /// <summary>The point of triangle abc nearest to p (by the region of the triangle's plane p projects into).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
    /// the edges between its triangles. False drops the contact. A penetrating contact near an edge is first taken
    /// again with the exact test; without <paramref name="shape"/> (a contact in closed form) it is exact already.
    /// </summary>
    private static bool FilterEdge(MeshShape mesh, int t, RigidBodyShape? shape, in TriangleSupport triangle,
        ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var evaluation = EvaluateEdge(mesh, t, pointA, normal, out var triangleNormal, out var neighborNormal);
        if (evaluation == EdgeContact.Discard) return false;
        if (evaluation == EdgeContact.Keep) return true;

        bool speculative = penetration < 0f;
        if (!speculative && shape != null)
        {
            ref var data = ref shape.RigidBody!.Data;
            if (!NarrowPhase.MprEpa(triangle, shape, mesh.Orientation, data.Orientation, mesh.Position, data.Position,
                    out pointA, out pointB, out normal, out penetration, 0f)) return false;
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

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float EdgeDistanceSquared(in JVector point, in JVector from, in JVector to)
    {
        var edge = to - from;
        var offset = point - from;
        return (offset - JVector.Dot(offset, edge) * edge * (1f / edge.LengthSquared())).LengthSquared();
    }
}
