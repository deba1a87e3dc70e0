using System.Runtime.CompilerServices;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// Contacts of spheres and capsules with mesh triangles in closed form. A sphere is a point core (its centre) and a
/// capsule a segment core (between its caps' centres), each grown by its radius; against a triangle the contact is
/// the pair of nearest points of core and triangle: the normal runs from the triangle's point to the core's, the
/// depth is the radius less their distance. A capsule lying along a face touches it along a line: its two ends over
/// the face are contacts of their own.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>A capsule whose core rises across a face by less than this share of its length lies along it.</summary>
    private const float ParallelSine = 0.01f;

    /// <summary>
    /// Below this squared distance (a millimetre) the core counts as reaching the triangle and the contact takes the face's
    /// normal: the direction between points that near is lost in the rounding of coordinates hundreds of metres out.
    /// </summary>
    private const float TouchingSquared = 1e-6f;

    /// <summary>The contact of a sphere's or capsule's core (from-to, grown by <paramref name="radius"/>) with triangle t.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CollideRounded(MeshShape mesh, int t, ulong shapeId, JBody meshBody, JBody body, in JVector from, in JVector to, float radius,
        bool continuous, in JVector velocity, float angularReach, float thickness)
    {
        ref readonly var triangle = ref mesh.WorldTriangleAt(t);
        ref readonly var faceNormal = ref triangle.Normal;
        ref readonly var a = ref triangle.A;
        ref readonly var b = ref triangle.B;
        ref readonly var c = ref triangle.C;
        float plane = triangle.Plane;
        float heightFrom = JVector.Dot(from, faceNormal) - plane, heightTo = JVector.Dot(to, faceNormal) - plane;
        float lowest = MathF.Min(heightFrom, heightTo) - radius;
        // In front of the plane and not moving continuously: no contact, whatever the far side.
        if (lowest > 0f && !continuous) return;
        // Wholly behind the triangle's plane: no contact with it.
        if (MathF.Max(heightFrom, heightTo) + radius < 0f) return;
        float approach = 0f;
        if (lowest > 0f)
        {
            // In front of the plane: only a continuous body that could pass the triangle this step is held by it.
            approach = -JVector.Dot(velocity, faceNormal) * stepDelta + angularReach;
            if (approach <= thickness || lowest > approach) return;
        }
        // A triangle whose box lies beyond the core's grown by the radius (and the approach) is farther from it than that.
        float reach = radius + approach;
        var low = JVector.Min(from, to) - new JVector(reach);
        var high = JVector.Max(from, to) + new JVector(reach);
        if (MathF.Max(a.X, MathF.Max(b.X, c.X)) < low.X || MathF.Min(a.X, MathF.Min(b.X, c.X)) > high.X
            || MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) < low.Y || MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) > high.Y
            || MathF.Max(a.Z, MathF.Max(b.Z, c.Z)) < low.Z || MathF.Min(a.Z, MathF.Min(b.Z, c.Z)) > high.Z) return;
        ulong id = mesh.FirstId + (ulong)t;

        if (!RoundedContact(from, to, radius, a, b, c, faceNormal, lowest > 0f ? approach : 0f,
                out var pointA, out var pointB, out var normal, out float penetration)) return;
        if (!FilterEdge(mesh, t, null, default, ref pointA, ref pointB, ref normal, ref penetration)) return;
        if (penetration < 0f || !jitter.EnableAuxiliaryContactPoints || from == to
            || !LiesAlong(from, to, normal, faceNormal, a, b, c, out float start, out float end))
        {
            jitter.RegisterContact(id, shapeId, meshBody, body, pointA, pointB, normal);
            return;
        }
        jitter.GetOrCreateArbiter(id, shapeId, meshBody, body, out var arbiter);
        jitter.RegisterContact(arbiter, pointA, pointB, normal);
        // The ends of the line of contact: on the contact's plane through pointA, and on the capsule's surface.
        var axis = to - from;
        var first = from + axis * start;
        var last = from + axis * end;
        jitter.RegisterContact(arbiter, first - normal * JVector.Dot(first - pointA, normal), first - normal * radius, normal);
        jitter.RegisterContact(arbiter, last - normal * JVector.Dot(last - pointA, normal), last - normal * radius, normal);
    }

    /// <summary>
    /// The contact of a sphere's or capsule's core (from-to, grown by <paramref name="radius"/>) with triangle abc of
    /// face normal <paramref name="faceNormal"/>: the points on the triangle and on the shape, the normal from the
    /// triangle towards the shape and the depth (negative: apart by that much). False when the two are apart, or
    /// with a positive <paramref name="reach"/> apart by more than that.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static bool RoundedContact(in JVector from, in JVector to, float radius, in JVector a, in JVector b, in JVector c, in JVector faceNormal,
        float reach, out JVector pointA, out JVector pointB, out JVector normal, out float penetration)
    {
        float squared = ClosestCorePoints(from, to, a, b, c, out var onTriangle, out var onCore);
        if (squared > TouchingSquared)
        {
            float distance = MathF.Sqrt(squared);
            penetration = radius - distance;
            normal = (onCore - onTriangle) * (1f / distance);
            pointA = onTriangle;
            pointB = onCore - normal * radius;
            return reach > 0f ? -penetration <= reach : penetration > 0f;
        }
        // The core reaches the triangle: it leaves by the nearer side of the face, past its farthest end there.
        float plane = JVector.Dot(a, faceNormal);
        float heightFrom = JVector.Dot(from, faceNormal) - plane, heightTo = JVector.Dot(to, faceNormal) - plane;
        float front = radius - MathF.Min(heightFrom, heightTo), back = radius + MathF.Max(heightFrom, heightTo);
        if (front <= back)
        {
            var deepest = heightFrom <= heightTo ? from : to;
            normal = faceNormal;
            pointA = deepest - faceNormal * MathF.Min(heightFrom, heightTo);
            pointB = deepest - faceNormal * radius;
            penetration = front;
        }
        else
        {
            var deepest = heightFrom >= heightTo ? from : to;
            normal = -faceNormal;
            pointA = deepest - faceNormal * MathF.Max(heightFrom, heightTo);
            pointB = deepest + faceNormal * radius;
            penetration = back;
        }
        return true;
    }

    /// <summary>
    /// Whether the segment lies along the face whose normal the contact took, and the part of it over triangle abc
    /// (from <paramref name="start"/> to <paramref name="end"/> along from-to).
    /// </summary>
    internal static bool LiesAlong(in JVector from, in JVector to, in JVector normal, in JVector faceNormal, in JVector a, in JVector b, in JVector c,
        out float start, out float end)
    {
        start = 0f;
        end = 1f;
        if (JVector.Dot(normal, faceNormal) <= EdgeCosAngle) return false;
        var axis = to - from;
        if (MathF.Abs(JVector.Dot(axis, faceNormal)) > ParallelSine * axis.Length()) return false;
        // The segment seen along the face normal, cut by each side's half plane (inside lies to the left of a->b->c).
        var winding = (b - a) % (c - a);
        return Clip(a, b, winding, from, axis, ref start, ref end) && Clip(b, c, winding, from, axis, ref start, ref end)
               && Clip(c, a, winding, from, axis, ref start, ref end) && end - start > 1e-4f;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Clip(in JVector p, in JVector q, in JVector winding, in JVector from, in JVector axis, ref float start, ref float end)
    {
        var inward = winding % (q - p);
        float atFrom = JVector.Dot(from - p, inward), along = JVector.Dot(axis, inward);
        if (along == 0f) return atFrom >= 0f;
        float cross = -atFrom / along;
        if (along > 0f) start = MathF.Max(start, cross);
        else end = MathF.Min(end, cross);
        return start <= end;
    }

    /// <summary>
    /// The nearest points of segment from-to (a point when they coincide) and triangle abc, and their squared distance:
    /// by an end and the triangle, by the segment and a side, or zero where the segment passes through the triangle (the
    /// points are then where it crosses). NaN (a degenerate triangle) compares as near.
    /// </summary>
    internal static float ClosestCorePoints(in JVector from, in JVector to, in JVector a, in JVector b, in JVector c, out JVector onTriangle, out JVector onCore)
    {
        onCore = from;
        onTriangle = ClosestOnTriangle(from, a, b, c);
        float best = (from - onTriangle).LengthSquared();
        if (from == to || !(best > 0f)) return best;
        var atTo = ClosestOnTriangle(to, a, b, c);
        Nearer(ref best, ref onTriangle, ref onCore, atTo, to);
        var normal = (b - a) % (c - a);
        float above = JVector.Dot(from - a, normal), below = JVector.Dot(to - a, normal);
        if (above != below && !(above > 0f && below > 0f) && !(above < 0f && below < 0f))
        {
            // The segment meets the triangle's plane: where, if inside the triangle, the two touch.
            var crossing = from + (to - from) * (above / (above - below));
            Nearer(ref best, ref onTriangle, ref onCore, ClosestOnTriangle(crossing, a, b, c), crossing);
            if (best == 0f) return 0f;
        }
        SideNearer(ref best, ref onTriangle, ref onCore, from, to, a, b);
        SideNearer(ref best, ref onTriangle, ref onCore, from, to, b, c);
        SideNearer(ref best, ref onTriangle, ref onCore, from, to, c, a);
        return best;
    }

    private static void Nearer(ref float best, ref JVector onTriangle, ref JVector onCore, in JVector triangle, in JVector core)
    {
        float squared = (core - triangle).LengthSquared();
        if (!(squared < best)) return;
        best = squared;
        onTriangle = triangle;
        onCore = core;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void SideNearer(ref float best, ref JVector onTriangle, ref JVector onCore, in JVector from, in JVector to, in JVector p, in JVector q)
    {
        SegmentsClosest(from, to, p, q, out float s, out float t);
        Nearer(ref best, ref onTriangle, ref onCore, p + (q - p) * t, from + (to - from) * s);
    }
}
