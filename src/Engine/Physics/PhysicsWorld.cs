using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>
/// The physics system of one engine world, over a Jitter world stepped single-threaded with fixed solver
/// iterations. Each step: moved transforms, queued forces and kinematic moves go in, the simulation runs,
/// dynamic poses come back to the transforms, then the step's callbacks go to the components of both
/// colliders' objects (and of their bodies' objects): volumes entered, stayed in (every step inside, the
/// entering one included) and left, then contacts begun, lasting (from the next step) and ended. A collider
/// that is disabled or destroyed ends its pairs, reported as left at the next step to the live components.
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsSystem, IBroadPhaseFilter, IDisposable
{
    private readonly JWorld jitter;
    private readonly List<RigidBody> bodies = new();
    private readonly List<Collider> colliders = new();
    private readonly uint[] collisionMatrix = new uint[32];
    private bool structureDirty, shapesDirty, massDirty;
    private int nextOrder;
    /// <summary>The world's hierarchy version when the colliders' parents were last checked.</summary>
    private int checkedHierarchy = -1;
    private readonly BroadPhasePairs pairs;

    public PhysicsWorld(World world)
    {
        Owner = world;
        jitter = new JWorld
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            SolverIterations = (6, 4),
            SubstepCount = 1,
            BroadPhaseFilter = this,
            // The default solver's results differ between program runs even single-threaded; this one repeats them.
            SolveMode = Jitter2.SolveMode.Deterministic,
        };
        Array.Fill(collisionMatrix, uint.MaxValue);
        jitter.DynamicTree.Filter = KeepsPair;
        pairs = new BroadPhasePairs(jitter.DynamicTree);
        queryPre = QueryPre;
        rayPre = CastPre;
        rayPost = RayPost;
        sweepPre = CastPre;
        sweepPost = SweepPost;
        WarmPenetrationSolver();
        ReserveJitterRoom(jitter);
        KeepFreeNodeRoom();
    }

    /// <summary>
    /// Jitter's penetration solver takes its scratch memory (tens of kilobytes, once per thread) at its first deep
    /// contact: one solve of a box deep in a sphere here takes it as the world is made, not in a race's frame.
    /// </summary>
    private static void WarmPenetrationSolver()
    {
        var box = new BoxShape(1f);
        var sphere = new SphereShape(1f);
        NarrowPhase.MprEpa(box, sphere, JQuaternion.Identity, JQuaternion.Identity, JVector.Zero, new JVector(0.3f, 0.2f, 0.1f),
            out _, out _, out _, out _, 0f);
    }

    /// <summary>The engine world this system belongs to.</summary>
    public World Owner { get; }

    /// <summary>The physics system of the current world, when it has this one.</summary>
    public static PhysicsWorld? Current => World.HasCurrent ? World.Current.Physics as PhysicsWorld : null;

    internal static PhysicsWorld? Of(SceneObject obj) => obj.world.Physics as PhysicsWorld;

    /// <summary>The Jitter world (for tools and benchmarks).</summary>
    internal JWorld Jitter => jitter;

    public Vector3 Gravity
    {
        get => jitter.Gravity.ToV();
        set => jitter.Gravity = value.ToJ();
    }

    // ---- layers ----------------------------------------------------------------------------------

    /// <summary>Whether colliders on the two layers pass through each other (for contacts and triggers).</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if (layerA is < 0 or > 31 || layerB is < 0 or > 31)
        {
            Platform.Log.Error($"Physics::IgnoreLayerCollision layers {layerA}, {layerB} outside 0..31");
            return;
        }
        if (ignore)
        {
            collisionMatrix[layerA] &= ~(1u << layerB);
            collisionMatrix[layerB] &= ~(1u << layerA);
        }
        else
        {
            collisionMatrix[layerA] |= 1u << layerB;
            collisionMatrix[layerB] |= 1u << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        layerA is >= 0 and <= 31 && layerB is >= 0 and <= 31 && (collisionMatrix[layerA] & (1u << layerB)) == 0;

    private bool LayersCollide(Collider a, Collider b) => (collisionMatrix[a.Object.Layer & 31] & (1u << (b.Object.Layer & 31))) != 0;

    /// <summary>Whether two colliders may touch: no trigger, layers collide, both bodies detect collisions.</summary>
    private bool MayCollide(Collider a, Collider b) =>
        !a.isTrigger && !b.isTrigger && LayersCollide(a, b) &&
        (a.attached?.DetectCollisions ?? true) && (b.attached?.DetectCollisions ?? true);

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // A static mesh's pairs are tested here, against the triangles near the shape; Jitter never sees them.
        if (proxyA is MeshShape meshA)
        {
            if (proxyB is RigidBodyShape shapeB) CollideMesh(meshA, shapeB);
            return false;
        }
        if (proxyB is MeshShape meshB)
        {
            if (proxyA is RigidBodyShape shapeA) CollideMesh(meshB, shapeA);
            return false;
        }
        var a = ColliderOf(proxyA);
        var b = ColliderOf(proxyB);
        return a == null || b == null || MayCollide(a, b);
    }

    /// <summary>
    /// Which overlapping proxies the broad phase keeps as a candidate pair: not two shapes of one body (Jitter's rule),
    /// and not two static ones (the track's meshes and other static colliders never touch each other; triggers are found
    /// by queries). A static shape stays static: a collider that gains a body gets new shapes.
    /// </summary>
    private static bool KeepsPair(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        !(IsStatic(a) && IsStatic(b)) && JWorld.DefaultDynamicTreeFilter(a, b);

    private static bool IsStatic(IDynamicTreeProxy proxy) =>
        proxy is MeshShape || (proxy is RigidBodyShape { RigidBody: { } body } && body.MotionType == MotionType.Static);

    internal static Collider? ColliderOf(IDynamicTreeProxy proxy) => proxy switch
    {
        MeshTriangleShape t => t.Collider,
        ColliderShape s => s.Collider,
        MeshShape m => m.Collider,
        _ => null,
    };

    // ---- registration ----------------------------------------------------------------------------

    internal void Register(RigidBody rb)
    {
        if (rb.world != null) return;
        rb.world = this;
        rb.order = nextOrder++;
        var body = jitter.CreateRigidBody();
        MakeContactRoom(body, BodyContactRoom);
        body.Tag = rb;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.UseGravity;
        body.EnableCcd = rb.ContinuousCollision;
        rb.body = body;
        rb.appliedCenterOfMass = rb.CustomCenterOfMass ? rb.centerOfMassValue : Vector3.Zero;
        PlaceBody(rb, rb.Transform.Position, rb.Transform.Rotation);
        bodies.Add(rb);
        rb.massDirty = true;
        massDirty = true;
        structureDirty = true;
    }

    internal void Unregister(RigidBody rb)
    {
        if (rb.world != this) return;
        foreach (var c in rb.attachedColliders)
        {
            DropShapeOwners(c);
            c.shapes.Clear();
            c.attached = null;
            c.shapesDirty = true;
        }
        rb.attachedColliders.Clear();
        if (rb.body != null) jitter.Remove(rb.body);
        rb.body = null;
        rb.world = null;
        rb.ClearQueued();
        rb.hasMovePosition = rb.hasMoveRotation = false;
        bodies.Remove(rb);
        structureDirty = shapesDirty = syncListsDirty = true;
    }

    internal void Register(Collider c)
    {
        if (c.world != null) return;
        c.world = this;
        c.order = nextOrder++;
        c.attached = null;
        c.shapesDirty = true;
        colliders.Add(c);
        structureDirty = shapesDirty = syncListsDirty = true;
    }

    internal void Unregister(Collider c)
    {
        if (c.world != this) return;
        DropPairs(c);
        DetachShapes(c);
        if (c.attached != null) c.attached.attachedColliders.Remove(c);
        c.attached = null;
        colliders.Remove(c);
        c.world = null;
        syncListsDirty = true;
    }

    internal void ColliderChanged(Collider c) => shapesDirty = true;

    internal void BodyChanged(RigidBody rb) => massDirty = true;

    /// <summary>Takes the body's pose from its transform now (the pivot moved by the game).</summary>
    internal void Teleport(RigidBody rb)
    {
        if (rb.body == null) return;
        Flush();
        PlaceBody(rb, rb.Transform.Position, rb.Transform.Rotation);
        Wake(rb.body);
    }

    private static void PlaceBody(RigidBody rb, Vector3 pivot, Quaternion rotation)
    {
        rb.SetBodyPose(pivot, rotation);
        rb.syncedPosition = rb.Transform.Position;
        rb.syncedRotation = rb.Transform.Rotation;
    }

    // ---- building --------------------------------------------------------------------------------

    /// <summary>Brings bodies and shapes in line with the registered components, and the broad phase with the bodies.</summary>
    internal void Flush()
    {
        Build();
        RefreshAllSweptBounds();
    }

    private void Build()
    {
        SyncStructure();
        if (shapesDirty)
        {
            shapesDirty = false;
            foreach (var c in colliders)
                if (c.shapesDirty) Rebuild(c);
        }
        if (massDirty)
        {
            massDirty = false;
            foreach (var rb in bodies)
                if (rb.massDirty) UpdateMass(rb);
        }
    }

    /// <summary>Attaches every registered collider to the body above it (marking what moved for rebuilding).</summary>
    private void SyncStructure()
    {
        if (structureDirty)
        {
            structureDirty = false;
            foreach (var c in colliders)
            {
                var body = FindBody(c);
                c.ancestry = Ancestry(c.Transform, c.ancestry);
                if (body == c.attached && (body != null || c.staticBody != null || c.shapesDirty)) continue;
                DetachShapes(c);
                c.attached?.attachedColliders.Remove(c);
                c.attached = body;
                syncListsDirty = true;
                body?.attachedColliders.Add(c);
                c.shapesDirty = shapesDirty = true;
            }
        }
    }

    /// <summary>
    /// Builds the shapes of at most <paramref name="maxColliders"/> of the colliders waiting to enter the
    /// simulation (in the order they were enabled); true while more wait. A loader that enables many colliders
    /// at once calls it over several frames, so that no single step or query builds them all.
    /// </summary>
    internal bool BuildPendingShapes(int maxColliders)
    {
        SyncStructure();
        if (!shapesDirty) return false;
        int built = 0;
        foreach (var c in colliders)
        {
            if (!c.shapesDirty) continue;
            if (built == maxColliders) return true;
            Rebuild(c);
            built++;
        }
        shapesDirty = false;
        return false;
    }

    private RigidBody? FindBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.parent)
        {
            var list = t.owner.components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is RigidBody rb && rb.world == this) return rb;
        }
        return null;
    }

    private static Transform?[] Ancestry(Transform t, Transform?[] reuse)
    {
        int depth = 0;
        for (var p = t; p != null; p = p.parent) depth++;
        var chain = reuse.Length == depth ? reuse : new Transform?[depth];
        int i = 0;
        for (var p = t; p != null; p = p.parent) chain[i++] = p;
        return chain;
    }

    private static bool AncestryChanged(Collider c)
    {
        var chain = c.ancestry;
        if (chain.Length == 0) return true;
        for (int i = 0; i < chain.Length; i++)
        {
            var expected = i + 1 < chain.Length ? chain[i + 1] : null;
            if (chain[i]!.parent != expected) return true;
        }
        return false;
    }

    /// <summary>The collider's local space in the unscaled frame of its body's pivot (its own, when static).</summary>
    private static Matrix4x4 ToBody(Collider c)
    {
        var bodyTransform = c.attached?.Transform ?? c.Transform;
        var m = Matrix4x4.Identity;
        for (var t = c.Transform; t != bodyTransform && t != null; t = t.parent) m *= t.LocalMatrix;
        return m * Matrix4x4.CreateScale(bodyTransform.LossyScale);
    }

    /// <summary><see cref="ToBody"/>, multiplied out again only when a pose it is made of changed.</summary>
    private static Matrix4x4 CachedToBody(Collider c)
    {
        var bodyTransform = c.attached?.Transform ?? c.Transform;
        var cache = c.bodyFrame ??= new BodyFrameCache();
        if (cache.Matches(c.Transform, bodyTransform)) return cache.Frame;
        var frame = ToBody(c);
        cache.Take(c.Transform, bodyTransform, frame);
        return frame;
    }

    private void DetachShapes(Collider c)
    {
        syncListsDirty = true;
        if (c.staticBody != null)
        {
            if (c is MeshCollider { meshShape: { } mesh })
            {
                if (mesh.NodePtr >= 0) jitter.DynamicTree.RemoveProxy(mesh);
                ((MeshCollider)c).meshShape = null;
            }
            jitter.Remove(c.staticBody);
            c.staticBody = null;
        }
        else if (c.attached?.body != null && c.shapes.Count > 0)
        {
            c.attached.body.RemoveShapes(c.shapes, MassInertiaUpdateMode.Preserve);
            c.attached.massDirty = massDirty = true;
            DropShapeOwners(c);
        }
        c.shapes.Clear();
        c.shapesDirty = true;
    }

    private void Rebuild(Collider c)
    {
        // (DetachShapes has the lists SyncStatics walks taken again.)
        DetachShapes(c);
        c.shapesDirty = false;
        var rb = c.attached;
        if (rb?.body == null)
        {
            c.builtPose = c.Transform.LocalToWorldMatrix;
            c.builtScale = c.Transform.LossyScale;
            if (c is MeshCollider meshCollider)
            {
                BuildStaticMesh(meshCollider);
                return;
            }
            c.BuildShapes(ToBody(c), Vector3.Zero, c.shapes);
            if (c.shapes.Count == 0) return;
            var body = jitter.CreateRigidBody();
            // Triggers never pair in Jitter (the trigger search finds their overlaps): a trigger's body holds no contact.
            if (!c.isTrigger) MakeContactRoom(body, StaticContactRoom);
            body.Tag = c;
            body.MotionType = MotionType.Static;
            body.Position = c.Transform.Position.ToJ();
            body.Orientation = c.Transform.Rotation.ToJ();
            body.AddShapes(c.shapes, MassInertiaUpdateMode.Preserve);
            c.staticBody = body;
            return;
        }
        c.builtPose = ToBody(c);
        c.BuildShapes(c.builtPose, rb.appliedCenterOfMass, c.shapes);
        foreach (var s in c.shapes)
        {
            if (s is ColliderShape cs) cs.Translation = cs.PivotOffset - rb.appliedCenterOfMass.ToJ();
            shapeOwners[s.ShapeId] = c;
        }
        if (c.shapes.Count > 0) rb.body.AddShapes(c.shapes, MassInertiaUpdateMode.Preserve);
        rb.massDirty = massDirty = true;
    }

    private void DropShapeOwners(Collider c)
    {
        foreach (var s in c.shapes) shapeOwners.Remove(s.ShapeId);
    }

    /// <summary>Centre of mass, inertia and shape offsets of a body from its colliders and settings.</summary>
    private void UpdateMass(RigidBody rb)
    {
        rb.massDirty = false;
        var body = rb.body;
        if (body == null) return;

        float volume = 0f;
        var centroid = Vector3.Zero;
        foreach (var c in rb.attachedColliders)
        {
            if (!c.HasVolume || c.isTrigger) continue;
            foreach (var s in c.shapes)
            {
                if (s is not ColliderShape cs) continue;
                cs.OriginalShape.CalculateMassInertia(out _, out _, out float m);
                volume += m;
                centroid += cs.PivotOffset.ToV() * m;
            }
        }
        var com = rb.CustomCenterOfMass ? rb.centerOfMassValue : volume > 0f ? centroid / volume : Vector3.Zero;

        // Move the body so the pivot stays where it is.
        var pivot = rb.BodyPivot();
        bool comMoved = com != rb.appliedCenterOfMass;
        rb.appliedCenterOfMass = com;
        rb.SetBodyPose(pivot, body.Orientation.ToQ());

        var inertia = new Inertia();
        foreach (var c in rb.attachedColliders)
        {
            if (comMoved && !c.HasVolume)
            {
                Rebuild(c);
                continue;
            }
            foreach (var s in c.shapes)
            {
                if (s is not ColliderShape cs) continue;
                cs.Translation = cs.PivotOffset - com.ToJ();
                if (c.HasVolume && !c.isTrigger) inertia.Add(cs);
            }
        }

        JSymmetricMatrix tensor;
        if (rb.CustomInertia)
        {
            var d = rb.inertiaTensorValue;
            tensor = new JSymmetricMatrix(d.X, 0f, 0f, d.Y, 0f, d.Z);
        }
        else
        {
            tensor = inertia.Scaled(rb.Mass);
            rb.inertiaTensorValue = new Vector3(tensor.M11, tensor.M22, tensor.M33);
        }
        rb.centerOfMassValue = com;
        body.SetMassInertia(tensor, rb.Mass, false);
    }

    // ---- the step --------------------------------------------------------------------------------

    public void Step(float deltaTime)
    {
        if (!(deltaTime > 0f)) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        // A collider's chain of parents can only have changed when the world's hierarchy did.
        int hierarchy = Owner.HierarchyVersion;
        if (hierarchy != checkedHierarchy)
        {
            checkedHierarchy = hierarchy;
            for (int i = 0; i < colliders.Count; i++)
                if (AncestryChanged(colliders[i])) { structureDirty = true; break; }
        }
        // The bodies' shapes move in the broad phase in PreStep, once each, after the step's last pose and velocities.
        Build();
        KeepFreeNodeRoom();
        SyncStatics();
        Build();
        PruneContacts();
        stepDelta = deltaTime;
        foreach (var rb in bodies) PreStep(rb, deltaTime);
        pairs.Trim();
        jitter.Step(deltaTime, false);
        Times.AddJitter(jitter);
        foreach (var rb in bodies) PostStep(rb);
        stepIndex++;
        GatherTriggers();
        GatherContacts();
        long simulated = System.Diagnostics.Stopwatch.GetTimestamp();
        DeliverEvents();
        Times.Steps++;
        Times.Simulation += simulated - start;
        Times.Delivery += System.Diagnostics.Stopwatch.GetTimestamp() - simulated;
    }

    /// <summary>A static collider with its own static body, its transform and that transform's pose version when last compared.</summary>
    private struct StaticPose
    {
        public Collider Collider;
        public Transform Transform;
        public int Version;
        /// <summary>Whether <see cref="Version"/> is the version the collider's pose was last compared at.</summary>
        public bool Compared;
    }

    private StaticPose[] staticPoses = Array.Empty<StaticPose>();
    private int staticPoseCount;
    private readonly List<Collider> attachedToSync = new();
    /// <summary>Set when colliders, their bodies or their static bodies changed: the lists SyncStatics walks are taken again.</summary>
    private bool syncListsDirty = true;
    private int syncListsHierarchy = -1;

    /// <summary>The colliders SyncStatics looks at, in registration order: static ones with a static body, and those on a body.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void TakeSyncLists()
    {
        syncListsDirty = false;
        syncListsHierarchy = Owner.HierarchyVersion;
        staticPoseCount = 0;
        attachedToSync.Clear();
        foreach (var c in colliders)
        {
            if (c.attached != null)
            {
                attachedToSync.Add(c);
                continue;
            }
            if (c.staticBody == null) continue;
            if (staticPoseCount == staticPoses.Length) Array.Resize(ref staticPoses, Math.Max(16, staticPoses.Length * 2));
            var transform = c.Transform;
            staticPoses[staticPoseCount++] = new StaticPose
            {
                Collider = c,
                Transform = transform,
                Version = c.checkedPoseVersion,
                Compared = transform == c.checkedTransform,
            };
        }
        Array.Clear(staticPoses, staticPoseCount, staticPoses.Length - staticPoseCount);
    }

    /// <summary>
    /// Moves static bodies whose transforms moved, and rebuilds shapes whose scale or offset changed. A static collider
    /// whose transform's pose version is the one last compared is passed over on the version alone.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SyncStatics()
    {
        if (syncListsDirty || syncListsHierarchy != Owner.HierarchyVersion) TakeSyncLists();
        for (int i = 0; i < staticPoseCount; i++)
        {
            ref var entry = ref staticPoses[i];
            if (entry.Compared && entry.Transform.poseVersion == entry.Version) continue;
            var c = entry.Collider;
            if (c.shapesDirty) continue;
            // A static collider's pose can only differ from the built one after its transform changed.
            var transform = entry.Transform;
            c.checkedTransform = transform;
            c.checkedPoseVersion = entry.Version = transform.poseVersion;
            entry.Compared = true;
            var pose = transform.LocalToWorldMatrix;
            if (pose == c.builtPose) continue;
            if (c.Transform.LossyScale != c.builtScale)
            {
                c.shapesDirty = shapesDirty = true;
                continue;
            }
            c.builtPose = pose;
            c.staticBody!.Position = c.Transform.Position.ToJ();
            c.staticBody.Orientation = c.Transform.Rotation.ToJ();
            if (c is MeshCollider { meshShape: { } mesh })
            {
                mesh.SetPose(c.staticBody.Position, c.staticBody.Orientation);
                jitter.DynamicTree.Update(mesh);
            }
        }
        for (int i = 0; i < attachedToSync.Count; i++)
        {
            var c = attachedToSync[i];
            if (c.shapesDirty) continue;
            var toBody = CachedToBody(c);
            if (toBody == c.builtPose) continue;
            // The shapes follow a moved collider in place where they can (a collider on an animated bone), else
            // they are built again. Either way the body wakes, so that its shapes' bounds are refreshed in the step.
            var rb = c.attached!;
            if (rb.body != null && c.MoveShapes(toBody, rb.appliedCenterOfMass, c.shapes))
            {
                c.builtPose = toBody;
                rb.massDirty = massDirty = true;
                Wake(rb.body);
            }
            else c.shapesDirty = shapesDirty = true;
        }
    }

    private static void PreStep(RigidBody rb, float dt)
    {
        var body = rb.body!;
        var t = rb.Transform;
        if (t.Position != rb.syncedPosition || t.Rotation != rb.syncedRotation)
        {
            PlaceBody(rb, t.Position, t.Rotation);
            Wake(body);
        }

        if (body.MotionType == MotionType.Kinematic)
        {
            rb.ClearQueued();
            KinematicVelocities(rb, body, dt);
            return;
        }

        if (rb.hasMovePosition || rb.hasMoveRotation)
        {
            var (pivot, rotation) = rb.MoveTarget();
            rb.SetBodyPose(pivot, rotation);
            rb.hasMovePosition = rb.hasMoveRotation = false;
            Wake(body);
        }

        var key = (rb.Drag, rb.AngularDrag, dt);
        if (key != rb.dampingKey)
        {
            rb.dampingKey = key;
            body.Damping = (1f - 1f / (1f + rb.Drag * dt), 1f - 1f / (1f + rb.AngularDrag * dt));
        }

        if (rb.hasQueuedForces)
        {
            rb.SetBodyVelocity((body.Velocity.ToV() + rb.accelLinear * dt + rb.deltaLinear).ToJ());
            rb.SetBodyAngularVelocity((body.AngularVelocity.ToV() + rb.accelAngular * dt + rb.deltaAngular).ToJ());
            rb.ClearQueued();
            Wake(body);
        }
        ClampSpin(rb, body);
        RefreshSweptBounds(rb);
        // Continuous collision costs a sweep per nearby shape: a body asks for it only in steps that could carry it through.
        if (rb.ContinuousCollision) body.EnableCcd = CanTunnel(rb, body, dt);
    }

    /// <summary>A kinematic body moves only towards its move targets, by the velocity that reaches them in one step.</summary>
    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Method, Name = "get_BroadphaseStepDt")]
    private static extern float BroadphaseStepDt(JWorld world);

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Method, Name = "UpdateWorldInertia")]
    private static extern void UpdateWorldInertia(JBody body);

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Method, Name = "ActivateBodyNextStep")]
    private static extern void ActivateBodyNextStep(JWorld world, JBody body, bool wakeUpStatic);

    /// <summary>What Jitter does when a body's pose is set, but for moving its shapes in the broad phase.</summary>
    internal static void Moved(JBody body)
    {
        UpdateWorldInertia(body);
        body.ClearContactCache();
        ActivateBodyNextStep(body.World, body, true);
    }

    /// <summary>Moves the shapes of every body whose pose or swept bounds changed (before queries read the broad phase).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RefreshAllSweptBounds()
    {
        for (int i = 0; i < bodies.Count; i++) RefreshSweptBounds(bodies[i]);
    }

    /// <summary>
    /// Brings the bounds of the body's shapes up to its pose and velocities set since they were last computed. A shape
    /// still inside its node in the broad phase stays there (its pairs are all known); one that left it is moved.
    /// </summary>
    internal static void RefreshSweptBounds(RigidBody rb)
    {
        if (!rb.sweptBoundsStale) return;
        rb.sweptBoundsStale = false;
        var body = rb.body;
        if (body == null) return;
        var jitter = body.World;
        var tree = jitter.DynamicTree;
        float dt = BroadphaseStepDt(jitter);
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            shape.UpdateWorldBoundingBox(dt);
            int node = ((IDynamicTreeProxy)shape).NodePtr;
            if (node < 0) continue;
            if (!tree.Nodes[node].ExpandedBox.Contains(shape.WorldBoundingBox)) tree.Update(shape, dt);
        }
    }

    private static void KinematicVelocities(RigidBody rb, JBody body, float dt)
    {
        var velocity = Vector3.Zero;
        var spin = Vector3.Zero;
        var rotation = body.Orientation.ToQ();
        if (rb.hasMoveRotation)
        {
            var delta = rb.moveRotation * Quaternion.Inverse(rotation);
            if (delta.W < 0f) delta = Quaternion.Negate(delta);
            float sinHalf = new Vector3(delta.X, delta.Y, delta.Z).Length();
            if (sinHalf > 1e-7f)
            {
                float angle = 2f * MathF.Atan2(sinHalf, delta.W);
                spin = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
            }
        }
        if (rb.hasMovePosition || rb.hasMoveRotation)
        {
            var (pivot, targetRotation) = rb.MoveTarget();
            var target = pivot + Vector3.Transform(rb.appliedCenterOfMass, targetRotation);
            velocity = (target - body.Position.ToV()) / dt;
            Wake(body);
        }
        rb.SetBodyVelocity(velocity.ToJ());
        rb.SetBodyAngularVelocity(spin.ToJ());
        RefreshSweptBounds(rb);
    }

    private static void Wake(JBody body)
    {
        if (!body.IsActive) body.SetActivationState(true);
    }

    private static void ClampSpin(RigidBody rb, JBody body)
    {
        float max = rb.MaxAngularVelocity;
        if (float.IsPositiveInfinity(max)) return;
        var w = body.AngularVelocity.ToV();
        float len = w.Length();
        if (len > max) rb.SetBodyAngularVelocity((w * (max / len)).ToJ());
    }

    private static void PostStep(RigidBody rb)
    {
        var body = rb.body!;
        if (body.MotionType == MotionType.Kinematic)
        {
            if (!rb.hasMovePosition && !rb.hasMoveRotation) return;
            var (pivot, rotation) = rb.MoveTarget();
            rb.SetBodyPose(pivot, rotation);
            rb.SetBodyVelocity(JVector.Zero);
            rb.SetBodyAngularVelocity(JVector.Zero);
            rb.hasMovePosition = rb.hasMoveRotation = false;
        }
        else
        {
            if (!body.IsActive) return;
            ClampSpin(rb, body);
        }
        RefreshSweptBounds(rb);
        var t = rb.Transform;
        t.SetPositionAndRotation(rb.BodyPivot(), body.Orientation.ToQ());
        rb.syncedPosition = t.Position;
        rb.syncedRotation = t.Rotation;
    }

    public void Dispose()
    {
        if (!jitter.IsDisposed) jitter.Dispose();
    }

    /// <summary>Sums shape inertias about the body's centre of mass (unit density).</summary>
    private struct Inertia
    {
        private float xx, xy, xz, yy, yz, zz, mass;

        public void Add(ColliderShape shape)
        {
            shape.OriginalShape.CalculateMassInertia(out var local, out _, out float m);
            var r = shape.Transformation;
            // R I R^T, then the parallel-axis term for the offset d.
            var i = (JMatrix)local;
            var ri = JMatrix.Multiply(r, i);
            var rot = JMatrix.MultiplyTransposed(ri, r);
            var d = shape.Translation.ToV();
            float dd = d.LengthSquared();
            xx += rot.M11 + m * (dd - d.X * d.X);
            yy += rot.M22 + m * (dd - d.Y * d.Y);
            zz += rot.M33 + m * (dd - d.Z * d.Z);
            xy += rot.M12 - m * d.X * d.Y;
            xz += rot.M13 - m * d.X * d.Z;
            yz += rot.M23 - m * d.Y * d.Z;
            mass += m;
        }

        /// <summary>The tensor for a body of <paramref name="bodyMass"/>; a unit sphere's shape without colliders.</summary>
        public readonly JSymmetricMatrix Scaled(float bodyMass)
        {
            if (!(mass > 0f)) return new JSymmetricMatrix(bodyMass, 0f, 0f, bodyMass, 0f, bodyMass);
            float k = bodyMass / mass;
            return new JSymmetricMatrix(xx * k, xy * k, xz * k, yy * k, yz * k, zz * k);
        }
    }
}
