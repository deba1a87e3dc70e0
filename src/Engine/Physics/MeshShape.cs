using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A static mesh collider's whole mesh as one broad-phase proxy. Its triangles sit in a bounding-volume tree of
/// their own, in the collider's frame; the physics world tests the convex shapes that reach the proxy against the
/// triangles near them (see <c>PhysicsWorld.CollideMesh</c>). Every triangle keeps a contact identity of its own, so
/// contacts persist per triangle, and hits report the triangle's index in the source mesh.
/// </summary>
internal sealed class MeshShape : IDynamicTreeProxy, IRayCastable, ISweepTestable
{
    private const int LeafSize = 4;

    public readonly MeshCollider Collider;
    public readonly TriangleMesh Mesh;
    /// <summary>The source mesh's triangle index of each built triangle (-1 where none matched).</summary>
    private readonly int[] sourceTriangle;
    /// <summary>The contact identity of built triangle i is <c>FirstId + i</c>.</summary>
    public readonly ulong FirstId;

    private readonly Node[] nodes;
    private readonly int[] order;
    private readonly JBoundingBox localBox;
    /// <summary>Each triangle in world space, taken at the pose <see cref="worldPose"/> says (filled as triangles are met).</summary>
    /// <summary>Each triangle's box in the mesh's frame.</summary>
    private readonly JBoundingBox[] triangleBoxes;
    private readonly WorldTriangle[] world;
    private readonly int[] worldPose;
    private int pose = 1;

    public JVector Position;
    public JQuaternion Orientation = JQuaternion.Identity;
    /// <summary>The static body contacts are made with.</summary>
    public Jitter2.Dynamics.RigidBody? Body;
    /// <summary>The built triangle of the last ray or sweep that hit this mesh.</summary>
    public int LastHit = -1;
    /// <summary>
    /// How far the next ray or sweep is taken (the cast's nearest hit so far): triangles beyond are not searched. Each
    /// ray or sweep takes it back to unbounded.
    /// </summary>
    public float CastLimit = float.MaxValue;

    /// <summary>A triangle in world space: its corners, its normal and its plane's offset along the normal (the first corner's).</summary>
    internal struct WorldTriangle
    {
        public JVector A, B, C, Normal;
        public float Plane;
    }

    private struct Node
    {
        public JBoundingBox Box;
        /// <summary>Leaf: first index into <see cref="order"/>; inner: the left child (the right one follows its subtree).</summary>
        public int Start;
        /// <summary>Leaf: the number of triangles; inner: 0.</summary>
        public int Count;
        /// <summary>Inner: the right child.</summary>
        public int Right;
    }

    public MeshShape(MeshCollider collider, TriangleMesh mesh, int[] sourceTriangle)
    {
        Collider = collider;
        Mesh = mesh;
        this.sourceTriangle = sourceTriangle;
        int count = mesh.Indices.Length;
        FirstId = Jitter2.World.RequestId(Math.Max(1, count)).min;
        order = new int[count];
        world = new WorldTriangle[count];
        worldPose = new int[count];
        for (int i = 0; i < count; i++) order[i] = i;
        var boxes = new JBoundingBox[count];
        var centres = new JVector[count];
        for (int i = 0; i < count; i++)
        {
            GetLocalVertices(i, out var a, out var b, out var c);
            var box = JBoundingBox.SmallBox;
            JBoundingBox.AddPointInPlace(ref box, a);
            JBoundingBox.AddPointInPlace(ref box, b);
            JBoundingBox.AddPointInPlace(ref box, c);
            boxes[i] = box;
            centres[i] = (a + b + c) * (1f / 3f);
        }
        triangleBoxes = boxes;
        var built = new List<Node>(Math.Max(1, 2 * count / LeafSize));
        Build(built, boxes, centres, 0, count);
        nodes = built.ToArray();
        localBox = nodes[0].Box;
        UpdateWorldBox();
    }

    public int TriangleCount => Mesh.Indices.Length;

    public int SourceTriangle(int built) => (uint)built < (uint)sourceTriangle.Length ? sourceTriangle[built] : -1;

    // ---- the proxy -------------------------------------------------------------------------------

    public int NodePtr { get; set; } = -1;
    public int SetIndex { get; set; } = -1;
    public JVector Velocity => JVector.Zero;
    public JBoundingBox WorldBoundingBox { get; private set; }

    /// <summary>Places the mesh; the caller updates the broad phase.</summary>
    public void SetPose(JVector position, JQuaternion orientation)
    {
        Position = position;
        Orientation = orientation;
        pose++;
        UpdateWorldBox();
    }

    private void UpdateWorldBox()
    {
        var box = JBoundingBox.SmallBox;
        for (int i = 0; i < 8; i++)
        {
            var corner = new JVector((i & 1) == 0 ? localBox.Min.X : localBox.Max.X, (i & 2) == 0 ? localBox.Min.Y : localBox.Max.Y, (i & 4) == 0 ? localBox.Min.Z : localBox.Max.Z);
            JBoundingBox.AddPointInPlace(ref box, JVector.Transform(corner, Orientation) + Position);
        }
        var margin = new JVector(0.01f);
        box.Min -= margin;
        box.Max += margin;
        WorldBoundingBox = box;
    }

    // ---- triangles -------------------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void GetLocalVertices(int triangle, out JVector a, out JVector b, out JVector c)
    {
        ref readonly var t = ref Mesh.Indices[triangle];
        a = Mesh.Vertices[t.IndexA];
        b = Mesh.Vertices[t.IndexB];
        c = Mesh.Vertices[t.IndexC];
    }

    public void GetWorldVertices(int triangle, out JVector a, out JVector b, out JVector c)
    {
        ref readonly var w = ref World(triangle);
        a = w.A;
        b = w.B;
        c = w.C;
    }

    public JVector WorldNormal(int triangle) => World(triangle).Normal;

    /// <summary>The triangle's first corner in world space (on its plane).</summary>
    public JVector WorldCorner(int triangle) => World(triangle).A;

    /// <summary>The triangle in world space at the mesh's pose.</summary>
    public ref readonly WorldTriangle WorldTriangleAt(int triangle) => ref World(triangle);

    private ref readonly WorldTriangle World(int triangle)
    {
        ref var w = ref world[triangle];
        if (worldPose[triangle] != pose)
        {
            GetLocalVertices(triangle, out var a, out var b, out var c);
            w.A = JVector.Transform(a, Orientation) + Position;
            w.B = JVector.Transform(b, Orientation) + Position;
            w.C = JVector.Transform(c, Orientation) + Position;
            w.Normal = JVector.Transform(Mesh.Indices[triangle].Normal, Orientation);
            w.Plane = JVector.Dot(w.A, w.Normal);
            worldPose[triangle] = pose;
        }
        return ref w;
    }

    /// <summary>A world box in the mesh's frame.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public JBoundingBox ToLocal(in JBoundingBox world)
    {
        var centre = JVector.ConjugatedTransform((world.Min + world.Max) * 0.5f - Position, Orientation);
        var half = (world.Max - world.Min) * 0.5f;
        // The box around the rotated box: the sum of the rotated half axes, component by component.
        var extent = JVector.Abs(JVector.ConjugatedTransform(new JVector(half.X, 0f, 0f), Orientation))
                     + JVector.Abs(JVector.ConjugatedTransform(new JVector(0f, half.Y, 0f), Orientation))
                     + JVector.Abs(JVector.ConjugatedTransform(new JVector(0f, 0f, half.Z), Orientation));
        return new JBoundingBox(centre - extent, centre + extent);
    }

    /// <summary>The triangles whose boxes overlap <paramref name="box"/> (in the mesh's frame), added to <paramref name="into"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Query(in JBoundingBox box, List<int> into)
    {
        Span<int> stack = stackalloc int[64];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref readonly var node = ref nodes[stack[--top]];
            if (!Overlaps(node.Box, box)) continue;
            if (node.Count > 0)
            {
                for (int i = node.Start; i < node.Start + node.Count; i++) into.Add(order[i]);
                continue;
            }
            if (top + 2 > stack.Length) continue;
            stack[top++] = node.Right;
            stack[top++] = node.Start;
        }
    }

    private static bool Overlaps(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    // ---- rays and sweeps -------------------------------------------------------------------------

    /// <summary>
    /// The nearest front-facing triangle on the ray beyond its origin; points on an edge count as inside, so rays
    /// through shared edges do not slip between triangles.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = float.MaxValue;
        float limit = CastLimit;
        CastLimit = float.MaxValue;
        var o = JVector.ConjugatedTransform(origin - Position, Orientation);
        var d = JVector.ConjugatedTransform(direction, Orientation);
        var inv = new JVector(1f / d.X, 1f / d.Y, 1f / d.Z);
        int best = -1;
        Span<int> stack = stackalloc int[64];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref readonly var node = ref nodes[stack[--top]];
            if (!RayHitsBox(node.Box, o, inv, MathF.Min(lambda, limit))) continue;
            if (node.Count > 0)
            {
                for (int i = node.Start; i < node.Start + node.Count; i++)
                {
                    int t = order[i];
                    if (RayTriangle(t, o, d, out float hit) && hit < lambda)
                    {
                        lambda = hit;
                        best = t;
                    }
                }
                continue;
            }
            if (top + 2 > stack.Length) continue;
            stack[top++] = node.Right;
            stack[top++] = node.Start;
        }
        if (best < 0) return false;
        LastHit = best;
        normal = WorldNormal(best);
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool RayTriangle(int triangle, in JVector origin, in JVector direction, out float t)
    {
        t = 0f;
        GetLocalVertices(triangle, out var a, out var b, out var c);
        var ab = b - a;
        var ac = c - a;
        var p = JVector.Cross(direction, ac);
        float det = JVector.Dot(ab, p);
        // Only the front (where the ray runs against the normal ab x ac) is hit.
        if (!(det > 0f)) return false;
        var ao = origin - a;
        var q = JVector.Cross(ao, ab);
        t = JVector.Dot(ac, q) / det;
        // A ray that starts on the surface does not hit it.
        if (!(t > 0f)) return false;
        float v = JVector.Dot(ao, p) / det;
        float w = JVector.Dot(direction, q) / det;
        const float tolerance = 1e-5f;
        return v >= -tolerance && w >= -tolerance && v + w <= 1f + tolerance;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool RayHitsBox(in JBoundingBox box, in JVector origin, in JVector inverse, float maxLambda)
    {
        float t1 = (box.Min.X - origin.X) * inverse.X, t2 = (box.Max.X - origin.X) * inverse.X;
        float near = MathF.Min(t1, t2), far = MathF.Max(t1, t2);
        t1 = (box.Min.Y - origin.Y) * inverse.Y;
        t2 = (box.Max.Y - origin.Y) * inverse.Y;
        near = MathF.Max(near, MathF.Min(t1, t2));
        far = MathF.Min(far, MathF.Max(t1, t2));
        t1 = (box.Min.Z - origin.Z) * inverse.Z;
        t2 = (box.Max.Z - origin.Z) * inverse.Z;
        near = MathF.Max(near, MathF.Min(t1, t2));
        far = MathF.Min(far, MathF.Max(t1, t2));
        // NaN (a ray along a box face) keeps the box.
        return !(near > far) && !(far < 0f) && !(near > maxLambda);
    }

    private const float SweepClearance = 1e-3f;

    /// <summary>
    /// The first triangle the support-mapped shape meets when moved along <paramref name="sweep"/>; triangles it overlaps
    /// at the start are passed. Compiled optimised at its first call for each kind of shape (the warm-up's throwaway race
    /// sweeps a sphere and the continuous collision of its ride's shapes): the ahead-compiled images hold no copy of it
    /// over the physics library's primitives, and a race's sphere casts would run it quickly compiled until it is recompiled.
    /// The interface's own method, so that no forwarding method stands between the tree's sweep and it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    bool ISweepTestable.Sweep<T>(in T support, in JQuaternion orientation, in JVector position, in JVector sweep, out JVector pointA, out JVector pointB, out JVector normal, out float lambda)
    {
        pointA = pointB = normal = JVector.Zero;
        lambda = float.MaxValue;
        float limit = CastLimit;
        CastLimit = float.MaxValue;
        // The shape's box in the mesh frame, swept along the direction in the mesh frame.
        var box = JBoundingBox.SmallBox;
        for (int axis = 0; axis < 3; axis++)
        {
            var dir = axis == 0 ? new JVector(1f, 0f, 0f) : axis == 1 ? new JVector(0f, 1f, 0f) : new JVector(0f, 0f, 1f);
            var worldDir = JVector.Transform(dir, Orientation);
            JBoundingBox.AddPointInPlace(ref box, JVector.ConjugatedTransform(SupportWorld(support, orientation, position, worldDir) - Position, Orientation));
            JBoundingBox.AddPointInPlace(ref box, JVector.ConjugatedTransform(SupportWorld(support, orientation, position, -worldDir) - Position, Orientation));
        }
        var centre = (box.Min + box.Max) * 0.5f;
        var half = (box.Max - box.Min) * 0.5f;
        // A triangle whose box the swept shape never comes within this of is not met: far above the sweep's tolerance.
        var reach = half + new JVector(SweepClearance);
        var d = JVector.ConjugatedTransform(sweep, Orientation);
        var inv = new JVector(1f / d.X, 1f / d.Y, 1f / d.Z);
        // A swept sphere meets a triangle in closed form (its centre's path against the triangle grown by the radius).
        bool sphere = typeof(T) == typeof(SupportPrimitives.Sphere);
        float radius = 0f;
        if (sphere)
        {
            support.SupportMap(new JVector(1f, 0f, 0f), out var rim);
            radius = rim.X;
        }
        int best = -1;
        Span<int> stack = stackalloc int[64];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref readonly var node = ref nodes[stack[--top]];
            var grown = new JBoundingBox(node.Box.Min - half, node.Box.Max + half);
            if (!RayHitsBox(grown, centre, inv, MathF.Min(lambda, limit))) continue;
            if (node.Count > 0)
            {
                for (int i = node.Start; i < node.Start + node.Count; i++)
                {
                    int t = order[i];
                    ref readonly var triangleBox = ref triangleBoxes[t];
                    if (!RayHitsBox(new JBoundingBox(triangleBox.Min - reach, triangleBox.Max + reach), centre, inv, limit)) continue;
                    JVector pa, pb, n;
                    float hit;
                    if (sphere)
                    {
                        ref readonly var w = ref World(t);
                        if (!SphereSweep(position, radius, sweep, w.A, w.B, w.C, out pa, out pb, out n, out hit)) continue;
                    }
                    else if (!NarrowPhase.Sweep(support, new TriangleSupport(this, t), orientation, Orientation, position, Position, sweep, JVector.Zero,
                                 out pa, out pb, out n, out hit)) continue;
                    if (!(hit > 0f) || !(hit < lambda)) continue;
                    lambda = hit;
                    best = t;
                    pointA = pa;
                    pointB = pb;
                    normal = n;
                }
                continue;
            }
            if (top + 2 > stack.Length) continue;
            stack[top++] = node.Right;
            stack[top++] = node.Start;
        }
        if (best < 0) return false;
        LastHit = best;
        return true;
    }

    /// <summary>
    /// The first touch of a sphere (centre <paramref name="centre"/>) moved along <paramref name="sweep"/> with triangle abc,
    /// in units of the sweep: the first of its centre's path entering the slab over the face, a cylinder round a side
    /// or a ball round a corner, each of the radius. The points are the touching point on the sphere at the sweep's
    /// start and on the triangle, the normal runs from the sphere to the triangle. False when it never touches or
    /// touches at the start.
    /// </summary>
    internal static bool SphereSweep(in JVector centre, float radius, in JVector sweep, in JVector a, in JVector b, in JVector c,
        out JVector pointA, out JVector pointB, out JVector normal, out float lambda)
    {
        pointA = pointB = normal = JVector.Zero;
        lambda = float.PositiveInfinity;
        float radiusSquared = radius * radius;
        if (!((centre - PhysicsWorld.ClosestOnTriangle(centre, a, b, c)).LengthSquared() > radiusSquared)) return false;
        var touch = JVector.Zero;
        // The face: the plane moved the radius towards the side the centre starts on, met inside the triangle.
        var face = (b - a) % (c - a);
        float faceLength = face.Length();
        if (faceLength > 0f)
        {
            face *= 1f / faceLength;
            float start = JVector.Dot(centre - a, face);
            float side = start >= 0f ? 1f : -1f;
            float closing = -JVector.Dot(sweep, face) * side;
            if (closing > 0f)
            {
                float t = (start * side - radius) / closing;
                var onPlane = centre + sweep * t - face * (side * radius);
                if (t >= 0f && Inside(onPlane, a, b, c, face))
                {
                    lambda = t;
                    touch = onPlane;
                }
            }
        }
        // The sides: the centre's path against the cylinder round each, met between its ends.
        Side(centre, radiusSquared, sweep, a, b, ref lambda, ref touch);
        Side(centre, radiusSquared, sweep, b, c, ref lambda, ref touch);
        Side(centre, radiusSquared, sweep, c, a, ref lambda, ref touch);
        // The corners: the centre's path against the ball round each.
        Corner(centre, radiusSquared, sweep, a, ref lambda, ref touch);
        Corner(centre, radiusSquared, sweep, b, ref lambda, ref touch);
        Corner(centre, radiusSquared, sweep, c, ref lambda, ref touch);
        if (float.IsPositiveInfinity(lambda)) return false;
        normal = JVector.Normalize(touch - (centre + sweep * lambda));
        pointB = touch;
        pointA = touch - sweep * lambda;
        return true;
    }

    private static bool Inside(in JVector p, in JVector a, in JVector b, in JVector c, in JVector face) =>
        JVector.Dot((b - a) % (p - a), face) >= 0f && JVector.Dot((c - b) % (p - b), face) >= 0f && JVector.Dot((a - c) % (p - c), face) >= 0f;

    private static void Side(in JVector centre, float radiusSquared, in JVector sweep, in JVector from, in JVector to, ref float lambda, ref JVector touch)
    {
        var edge = to - from;
        float length = edge.LengthSquared();
        if (!(length > 0f)) return;
        var offset = centre - from;
        // The parts of the offset and the sweep across the side.
        var across = offset - edge * (JVector.Dot(offset, edge) / length);
        var moving = sweep - edge * (JVector.Dot(sweep, edge) / length);
        float qa = moving.LengthSquared();
        if (!(qa > 0f)) return;
        if (!FirstEntry(qa, JVector.Dot(across, moving), across.LengthSquared() - radiusSquared, lambda, out float t)) return;
        float along = JVector.Dot(offset + sweep * t, edge) / length;
        if (along < 0f || along > 1f) return;
        lambda = t;
        touch = from + edge * along;
    }

    private static void Corner(in JVector centre, float radiusSquared, in JVector sweep, in JVector corner, ref float lambda, ref JVector touch)
    {
        var offset = centre - corner;
        float qa = sweep.LengthSquared();
        if (!(qa > 0f)) return;
        if (!FirstEntry(qa, JVector.Dot(offset, sweep), offset.LengthSquared() - radiusSquared, lambda, out float t)) return;
        lambda = t;
        touch = corner;
    }

    /// <summary>
    /// The first root t of qa t² + 2 qb t + qc (a path entering a round surface it starts outside of, qc ≥ 0), when it
    /// lies in [0, <paramref name="lambda"/>).
    /// </summary>
    private static bool FirstEntry(float qa, float qb, float qc, float lambda, out float t)
    {
        t = 0f;
        if (qc < 0f) return false;
        float discriminant = qb * qb - qa * qc;
        if (discriminant < 0f) return false;
        t = (-qb - MathF.Sqrt(discriminant)) / qa;
        return t >= 0f && t < lambda;
    }

    /// <summary>Whether the support-mapped shape at the pose overlaps any triangle.</summary>
    public bool Overlaps<T>(in T support, in JQuaternion orientation, in JVector position, in JBoundingBox worldBox, List<int> scratch) where T : ISupportMappable
    {
        scratch.Clear();
        Query(ToLocal(worldBox), scratch);
        foreach (int t in scratch)
        {
            var tri = new TriangleSupport(this, t);
            if (NarrowPhase.Overlap(tri, support, Orientation, orientation, Position, position)) return true;
        }
        return false;
    }

    private static JVector SupportWorld<T>(in T support, in JQuaternion orientation, in JVector position, in JVector direction) where T : ISupportMappable
    {
        support.SupportMap(JVector.ConjugatedTransform(direction, orientation), out var local);
        return JVector.Transform(local, orientation) + position;
    }

    // ---- building --------------------------------------------------------------------------------

    /// <summary>Builds the subtree over <c>order[start..start+count)</c>: split at the median of the longest axis of the centres.</summary>
    private int Build(List<Node> built, JBoundingBox[] boxes, JVector[] centres, int start, int count)
    {
        int index = built.Count;
        var box = JBoundingBox.SmallBox;
        var spreadMin = new JVector(float.MaxValue);
        var spreadMax = new JVector(float.MinValue);
        for (int i = start; i < start + count; i++)
        {
            int t = order[i];
            box = JBoundingBox.CreateMerged(box, boxes[t]);
            spreadMin = JVector.Min(spreadMin, centres[t]);
            spreadMax = JVector.Max(spreadMax, centres[t]);
        }
        if (count == 0) box = new JBoundingBox(JVector.Zero, JVector.Zero);
        built.Add(new Node { Box = box, Start = start, Count = count });
        if (count <= LeafSize) return index;

        var spread = spreadMax - spreadMin;
        int axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        var keys = new float[count];
        var items = new int[count];
        for (int i = 0; i < count; i++)
        {
            items[i] = order[start + i];
            var c = centres[items[i]];
            keys[i] = axis == 0 ? c.X : axis == 1 ? c.Y : c.Z;
        }
        Array.Sort(keys, items);
        Array.Copy(items, 0, order, start, count);
        int half = count / 2;
        int left = Build(built, boxes, centres, start, half);
        int right = Build(built, boxes, centres, start + half, count - half);
        built[index] = new Node { Box = box, Start = left, Count = 0, Right = right };
        return index;
    }
}

/// <summary>One triangle of a mesh shape as a support-mapped shape, in the mesh's frame.</summary>
internal readonly struct TriangleSupport : ISupportMappable
{
    private readonly JVector a, b, c;

    public TriangleSupport(MeshShape mesh, int triangle) => mesh.GetLocalVertices(triangle, out a, out b, out c);

    public void SupportMap(in JVector direction, out JVector result)
    {
        float da = JVector.Dot(a, direction), db = JVector.Dot(b, direction), dc = JVector.Dot(c, direction);
        result = da >= db ? (da >= dc ? a : c) : (db >= dc ? b : c);
    }

    public void GetCenter(out JVector point) => point = (a + b + c) * (1f / 3f);
}
