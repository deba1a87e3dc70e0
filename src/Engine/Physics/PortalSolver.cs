/*
 * Tests two convex shapes for overlap by searching the set of differences between their points for
 * the origin, and returns a contact point on each shape, a normal and a depth. Solve moves the
 * problem into A's frame, SolveLocal finds and refines a portal there, and ToWorld carries the
 * result back. Deep contacts go through SolveEpa; others try a face of either shape with
 * TryFaceContact, then fall back to weighting the portal's corners. Solve leaves its poses and,
 * for a shallow hit, its portal in fields that a following Refine consumes, so an instance serves
 * one test at a time and Refine must come before the next Solve.
 */
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Vertex = Jitter2.Collision.MinkowskiDifference.Vertex;

namespace Engine.Physics;

/// <summary>
/// Jitter's overlap test (minkowski portal refinement, with expanding-polytope refinement of deep contacts), the
/// same operations in the same order, so its results match <see cref="NarrowPhase.MprEpa{Ta,Tb}(in Ta, in Tb, in JQuaternion, in JQuaternion, in JVector, in JVector, out JVector, out JVector, out JVector, out float, float)"/>
/// bit for bit. It keeps the final portal of the last test: <see cref="Refine"/> then gives what the test with no
/// depth threshold would have given, running only the polytope refinement instead of the whole test again (the
/// mesh edge filter asks for that of contacts near an inner edge).
/// </summary>
internal sealed class PortalSolver
{
    /// <summary>The depth above which Jitter refines a portal's contact by default.</summary>
    private const float EpaThreshold = 0.02f;

    /// <summary>
    /// Scratch space that SolveLocal and Refine both fill before calling SolveEpa. It is a mutable
    /// struct, so making the field readonly would turn its calls into calls on a copy.
    /// </summary>
    private ConvexPolytope polytope;
    /// <summary>
    /// The interior point and the three corners of the kept portal, in A's frame. They are current
    /// only while refinable is set; otherwise they may belong to an earlier test.
    /// </summary>
    private Vertex center, v1, v2, v3;
    // The last test's poses (B in A's frame, and A in the world) and whether its portal waits for refinement.
    private JQuaternion lastOrientationA, lastOrientationB;
    private JVector lastPositionA, lastPositionB;
    /// <summary>
    /// Set only by a portal hit with a depth above 0 and at most EpaThreshold. SolveLocal clears it
    /// on entry and Refine clears it on use, so one result is refined at most once.
    /// </summary>
    private bool refinable;

    public PortalSolver() => polytope.InitHeap();

    /// <summary>Jitter's world-space overlap test of A and B at their poses, with its default depth threshold.</summary>
    public bool Solve<Ta, Tb>(in Ta supportA, in Tb supportB, in JQuaternion orientationA, in JQuaternion orientationB,
        in JVector positionA, in JVector positionB, out JVector pointA, out JVector pointB, out JVector normal,
        out float penetration)
        where Ta : ISupportMappable where Tb : ISupportMappable
    {
        JQuaternion.ConjugateMultiply(in orientationA, in orientationB, out var relative);
        // The offset between the positions is still in world axes here; the next call turns it
        // into A's axes, so that A sits unrotated at the origin for the whole local test.
        JVector.Subtract(in positionB, in positionA, out var offset);
        JVector.ConjugatedTransform(in offset, in orientationA, out offset);
        bool hit = SolveLocal(in supportA, in supportB, in relative, in offset, out pointA, out pointB, out normal, out penetration);
        lastOrientationA = orientationA;
        lastPositionA = positionA;
        // What is kept for B is the relative pose, because Refine calls SolveEpa directly in A's
        // frame and must see the same numbers as the test did.
        lastOrientationB = relative;
        lastPositionB = offset;
        // Runs on a miss as well, when the points and normal are only by-products of the search
        // and describe no contact.
        ToWorld(in orientationA, in positionA, ref pointA, ref pointB, ref normal);
        return hit;
    }

    /// <summary>
    /// Turns the last test's result, given back in the arguments, into what the same test with no depth threshold
    /// gives: a shallow contact the portal found is refined by the polytope, from the portal kept. The supports
    /// must be those of the last test.
    /// </summary>
    public void Refine<Ta, Tb>(in Ta supportA, in Tb supportB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        where Ta : ISupportMappable where Tb : ISupportMappable
    {
        // Misses, contacts already refined, deep contacts and the early collinear hit all leave
        // the flag clear, so the caller's values stay as they are.
        if (!refinable) return;
        refinable = false;
        polytope.InitHeap();
        // The order matches the deep branch of SolveLocal: interior point first, then the portal's
        // corners.
        polytope.GetVertex(0) = center;
        polytope.GetVertex(1) = v1;
        polytope.GetVertex(2) = v2;
        polytope.GetVertex(3) = v3;
        // The refinement writes to locals, so a failure leaves the caller's shallow contact whole.
        // The caller's values are in world space, while SolveEpa yields values in A's frame.
        JVector a = default, b = default, n = default;
        float depth = 0f;
        if (!SolveEpa(in supportA, in supportB, in lastOrientationB, in lastPositionB, ref a, ref b, ref n, ref depth)) return;
        ToWorld(in lastOrientationA, in lastPositionA, ref a, ref b, ref n);
        pointA = a;
        pointB = b;
        normal = n;
        penetration = depth;
    }

    /// <summary>
    /// Points are rotated and then moved; the normal is a direction and is only rotated.
    /// </summary>
    private static void ToWorld(in JQuaternion orientation, in JVector position, ref JVector pointA, ref JVector pointB, ref JVector normal)
    {
        JVector.Transform(in pointA, in orientation, out pointA);
        JVector.Add(in pointA, in position, out pointA);
        JVector.Transform(in pointB, in orientation, out pointB);
        JVector.Add(in pointB, in position, out pointB);
        JVector.Transform(in normal, in orientation, out normal);
    }

    /// <summary>
    /// Tells whether the point lies as far along the normal as the support point does. The
    /// allowance grows with the size of the summed terms, since rounding does too: terms of 0.7071
    /// and -0.7071 cancel to 0 but still allow about 0.00000135. Identical points pass, as 0 &lt;=
    /// 0.
    /// </summary>
    private static bool IsOnSupportPlane(in JVector point, in JVector support, in JVector normal)
    {
        JVector d = support - point;
        float x = d.X * normal.X;
        float y = d.Y * normal.Y;
        float z = d.Z * normal.Z;
        return MathF.Abs(x + y + z) <= 9.536743E-07f * (MathF.Abs(x) + MathF.Abs(y) + MathF.Abs(z));
    }

    /// <summary>
    /// Tries to replace the portal's contact with one against a real face of A or B, built from the
    /// points of that shape behind the portal's corners. The normal passed in must be of unit
    /// length and the penetration a true distance. The ref arguments change only on success, so a
    /// second attempt with the other shape starts from the same values.
    /// </summary>
    private static bool TryFaceContact<Ta, Tb>(in Ta supportA, in Tb supportB, in JQuaternion orientationB, in JVector positionB,
        in Vertex p1, in Vertex p2, in Vertex p3, bool faceOnA, float tolerance,
        ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        where Ta : ISupportMappable where Tb : ISupportMappable
    {
        JVector a = faceOnA ? p1.A : p1.B;
        JVector b = faceOnA ? p2.A : p2.B;
        JVector c = faceOnA ? p3.A : p3.B;
        JVector ab = b - a;
        JVector face = ab % (c - a);
        float faceSq = face.LengthSquared();
        // Corners that coincide or fall in line on this shape span no face, which is what a vertex
        // or edge contact gives. The negated comparison also rejects NaN.
        if (!(faceSq > 1E-16f) || !float.IsFinite(faceSq)) return false;
        JVector direction = face * (1f / MathF.Sqrt(faceSq));
        // The winding of the three points on one shape need not follow the portal's, so the
        // direction is turned to agree with the portal normal.
        if (JVector.Dot(in direction, in normal) < 0f) direction = -direction;
        MinkowskiDifference.Support(in supportA, in supportB, in orientationB, in positionB, in direction, out var s);
        // The triangle may cut through the shape's interior; it counts as a face only if the shape
        // reaches no further along the direction than the triangle's plane.
        if (!IsOnSupportPlane(in a, faceOnA ? s.A : s.B, in direction)) return false;
        float depth = JVector.Dot(in s.V, in direction);
        // A face direction is accepted only if the shapes overlap along it and it is no deeper
        // than the portal's result, within the tolerance.
        if (depth < 0f || depth > penetration + tolerance) return false;
        // The other shape's support point is projected onto the face. With A's face at x = 1, B's
        // point at x = 0.99 and direction +X, the depth is 0.01 and A's point lands at 0.99 + 0.01
        // = 1.
        JVector onA = faceOnA ? (s.B + depth * direction) : s.A;
        JVector onB = faceOnA ? s.B : (s.A - depth * direction);
        JVector onFace = faceOnA ? onA : onB;
        // The projected point must lie within all three edges. The tests use the face vector
        // before any sign flip, because it matches the winding a, b, c.
        if (JVector.Dot(ab % (onFace - a), in face) < 0f || JVector.Dot((c - b) % (onFace - b), in face) < 0f
            || JVector.Dot((a - c) % (onFace - c), in face) < 0f) return false;
        pointA = onA;
        pointB = onB;
        normal = direction;
        penetration = depth;
        return true;
    }

    /// <summary>
    /// Grows the polytope from the four vertices the caller has set until its triangle closest to
    /// the origin lies on the boundary of the difference, then reads the contact from that
    /// triangle. Works in A's frame and writes the ref arguments only on success, so callers can
    /// fall back on the values they had.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool SolveEpa<Ta, Tb>(in Ta supportA, in Tb supportB, in JQuaternion orientationB, in JVector positionB,
        ref JVector point1, ref JVector point2, ref JVector normal, ref float penetration)
        where Ta : ISupportMappable where Tb : ISupportMappable
    {
        if (!polytope.InitTetrahedron()) return false;
        int iteration = 0;
        Unsafe.SkipInit(out ConvexPolytope.Triangle closest);
        while (true)
        {
            // The count rises before the comparison, so at most 84 passes run before the warning
            // and the failure.
            if (++iteration < 85)
            {
                closest = polytope.GetClosestTriangle();
                JVector direction = closest.ClosestToOrigin;
                float distanceSq = closest.ClosestToOriginSq;
                // With the origin enclosed, the search goes outwards through the closest triangle;
                // with the origin still outside, it goes from the triangle towards the origin.
                if (!polytope.OriginEnclosed) JVector.NegateInPlace(ref direction);
                // A closest point practically at the origin gives no usable direction, so the
                // triangle's normal and its squared length stand in for it.
                if (closest.ClosestToOriginSq < 1E-16f)
                {
                    direction = closest.Normal;
                    distanceSq = closest.NormalSq;
                }
                MinkowskiDifference.Support(in supportA, in supportB, in orientationB, in positionB, in direction, out var v);
                float gap = JVector.Dot(closest.ClosestToOrigin - v.V, in direction);
                // Both sides carry the squared length of the direction, which avoids a square
                // root: the loop ends once the new support point is within about 0.00001 of the
                // triangle along the direction.
                if (gap * gap <= 9.9999994E-11f * distanceSq) break;
                var added = polytope.AddVertexDetailed(in v);
                // Without a horizon the vertex cannot extend the polytope, so the current closest
                // triangle is taken as the answer; any other failure to add gives up.
                if (added == ConvexPolytope.AddVertexResult.NoHorizon) break;
                if (added != ConvexPolytope.AddVertexResult.Added) return false;
                continue;
            }
            Platform.Log.Warning("PortalSolver::SolveEpa did not converge within 85 iterations");
            return false;
        }
        // The closest distance is a penetration depth only if the origin ended up inside.
        if (!polytope.OriginEnclosed) return false;
        polytope.CalculatePoints(in closest, out point1, out point2);
        normal = closest.Normal * (1f / MathF.Sqrt(closest.NormalSq));
        penetration = MathF.Sqrt(closest.ClosestToOriginSq);
        return true;
    }

    /// <summary>
    /// The portal search itself, in A's frame. Returning true means overlap with a unit normal and
    /// a true depth; on false the out values are whatever the search last held, and the penetration
    /// may be unscaled.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    private bool SolveLocal<Ta, Tb>(in Ta supportA, in Tb supportB, in JQuaternion orientationB, in JVector positionB,
        out JVector pointA, out JVector pointB, out JVector normal, out float penetration)
        where Ta : ISupportMappable where Tb : ISupportMappable
    {
        refinable = false;
        // SkipInit leaves these with undefined contents, so each must be written before it is read
        // on every path.
        Unsafe.SkipInit(out Vertex v0);
        Unsafe.SkipInit(out Vertex p1);
        Unsafe.SkipInit(out Vertex p2);
        Unsafe.SkipInit(out Vertex p3);
        Unsafe.SkipInit(out Vertex p4);
        Unsafe.SkipInit(out JVector t1);
        Unsafe.SkipInit(out JVector t2);
        Unsafe.SkipInit(out JVector t3);
        penetration = 0f;
        MinkowskiDifference.GetCenter(in supportA, in supportB, in orientationB, in positionB, out v0);
        // Coinciding centres would leave the ray from the centre to the origin without a
        // direction, so the centre is nudged along X.
        if (Math.Abs(v0.V.X) < 1E-16f && Math.Abs(v0.V.Y) < 1E-16f && Math.Abs(v0.V.Z) < 1E-16f) v0.V.X = 1E-05f;
        JVector.Negate(in v0.V, out normal);
        MinkowskiDifference.Support(in supportA, in supportB, in orientationB, in positionB, in normal, out p1);
        pointA = p1.A;
        pointB = p1.B;
        // If the furthest point towards the origin does not pass it, a separating plane exists.
        // Shapes that only touch give 0 and count as a miss.
        if (JVector.Dot(in p1.V, in normal) <= 0f) return false;
        JVector.Cross(in p1.V, in v0.V, out normal);
        // The first support point lies on the ray itself, so no triangle is needed. With the
        // centre at (-1, 0, 0) and the support at (0.5, 0, 0), the normal is (1, 0, 0) and the
        // depth 0.5.
        if (normal.LengthSquared() < 1E-12f)
        {
            JVector.Subtract(in p1.V, in v0.V, out normal);
            JVector.NormalizeInPlace(ref normal);
            JVector.Subtract(in p1.A, in p1.B, out t1);
            penetration = JVector.Dot(in t1, in normal);
            return true;
        }
        MinkowskiDifference.Support(in supportA, in supportB, in orientationB, in positionB, in normal, out p2);
        if (JVector.Dot(in p2.V, in normal) <= 0f) return false;
        JVector.Subtract(in p1.V, in v0.V, out t1);
        JVector.Subtract(in p2.V, in v0.V, out t2);
        JVector.Cross(in t1, in t2, out normal);
        // The normal of the plane through the centre and both points must face the origin.
        // Swapping the points along with the sign keeps their winding in step with it, which the
        // side tests below rely on.
        if (JVector.Dot(in normal, in v0.V) > 0f)
        {
            JVector.Swap(ref p1.V, ref p2.V);
            JVector.Swap(ref p1.A, ref p2.A);
            JVector.Swap(ref p1.B, ref p2.B);
            JVector.Negate(in normal, out normal);
        }
        int refinements = 0;
        int searches = 0;
        bool hit = false;
        // Find a portal: a triangle of support points the ray from the centre towards the origin passes through.
        while (true)
        {
            if (searches > 34) return false;
            searches++;
            MinkowskiDifference.Support(in supportA, in supportB, in orientationB, in positionB, in normal, out p3);
            if (JVector.Dot(in p3.V, in normal) <= 0f) return false;
            JVector.Cross(in p1.V, in p3.V, out t1);
            // The origin lies outside the side plane through the centre, p1 and p3, so p3 replaces
            // p2 and the search turns to that side. The second test does the same for the other
            // side, replacing p1.
            if (JVector.Dot(in t1, in v0.V) < 0f)
            {
                p2 = p3;
                JVector.Subtract(in p1.V, in v0.V, out t1);
                JVector.Subtract(in p3.V, in v0.V, out t2);
                JVector.Cross(in t1, in t2, out normal);
                continue;
            }
            JVector.Cross(in p3.V, in p2.V, out t1);
            if (!(JVector.Dot(in t1, in v0.V) < 0f)) break;
            p1 = p3;
            JVector.Subtract(in p3.V, in v0.V, out t1);
            JVector.Subtract(in p2.V, in v0.V, out t2);
            JVector.Cross(in t1, in t2, out normal);
        }
        // Refine the portal towards the boundary of the difference.
        float normalSq;
        while (true)
        {
            refinements++;
            JVector.Subtract(in p2.V, in p1.V, out t1);
            JVector.Subtract(in p3.V, in p1.V, out t2);
            JVector.Cross(in t1, in t2, out normal);
            normalSq = normal.LengthSquared();
            if (normalSq < 1E-16f) return false;
            // Once the origin is found on the inner side of a portal the overlap is proven, so the
            // flag is never cleared by later passes.
            if (!hit) hit = JVector.Dot(in normal, in p1.V) >= 0f;
            MinkowskiDifference.Support(in supportA, in supportB, in orientationB, in positionB, in normal, out p4);
            JVector.Subtract(in p4.V, in p3.V, out t3);
            float advance = JVector.Dot(in t3, in normal);
            penetration = JVector.Dot(in p4.V, in normal);
            // Stops when the boundary is within about 0.00001 of the portal, when the origin is
            // not inside the support plane, or after 35 passes. Leaving here, before t1 is reused,
            // keeps t1 and t2 as the portal's edges for the weights below.
            if (advance * advance <= 9.9999994E-11f * normalSq || penetration <= 0f || refinements > 34) break;
            JVector.Cross(in p4.V, in v0.V, out t1);
            // The new point splits the portal into three triangles. The signs against the plane
            // through the ray and the new point pick the one the ray still crosses, and the corner
            // outside it is replaced in place, which keeps the winding.
            if (JVector.Dot(in t1, in p1.V) >= 0f)
            {
                if (JVector.Dot(in t1, in p2.V) >= 0f) p1 = p4;
                else p3 = p4;
            }
            else if (JVector.Dot(in t1, in p3.V) >= 0f) p2 = p4;
            else p1 = p4;
        }
        if (hit)
        {
            float inverse = 1f / MathF.Sqrt(normalSq);
            // The normal was not of unit length so far; dividing by its length turns the
            // projection into a distance.
            penetration *= inverse;
            if (penetration > EpaThreshold)
            {
                polytope.InitHeap();
                polytope.GetVertex(0) = v0;
                polytope.GetVertex(1) = p1;
                polytope.GetVertex(2) = p2;
                polytope.GetVertex(3) = p3;
                // If the polytope fails, the arguments are untouched and the portal's own contact
                // is worked out below instead.
                if (SolveEpa(in supportA, in supportB, in orientationB, in positionB, ref pointA, ref pointB, ref normal, ref penetration)) return true;
            }
            else if (penetration > 0f)
            {
                // The test without a threshold would refine this contact from this portal.
                center = v0;
                v1 = p1;
                v2 = p2;
                v3 = p3;
                refinable = true;
            }
            normal *= inverse;
            if (TryFaceContact(in supportA, in supportB, in orientationB, in positionB, in p1, in p2, in p3, faceOnA: true, 1E-05f, ref pointA, ref pointB, ref normal, ref penetration)
                || TryFaceContact(in supportA, in supportB, in orientationB, in positionB, in p1, in p2, in p3, faceOnA: false, 1E-05f, ref pointA, ref pointB, ref normal, ref penetration))
                return true;
            // Weights of the origin's projection onto the portal, applied to each shape's own
            // points. For corners (-1, -1), (3, -1) and (-1, 3) in the portal's plane, w3 = 4 / 16
            // = 0.25, w2 = 0.25 and w1 = 0.5.
            JVector.Cross(in p1.V, in t1, out t3);
            float w3 = JVector.Dot(in t3, in normal) * inverse;
            JVector.Cross(in t2, in p1.V, out t3);
            float w2 = JVector.Dot(in t3, in normal) * inverse;
            float w1 = 1f - w3 - w2;
            pointA = w1 * p1.A + w2 * p2.A + w3 * p3.A;
            pointB = w1 * p1.B + w2 * p2.B + w3 * p3.B;
        }
        return hit;
    }
}
