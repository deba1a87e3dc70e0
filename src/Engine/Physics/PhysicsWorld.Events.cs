using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Collider of each shape on a rigid body (static bodies carry their collider as the tag).</summary>
    private readonly Dictionary<ulong, Collider> shapeOwners = new();
    // Room for the pairs and events of a race's steps from the start (pickups and volumes met along the track).
    private const int PairRoom = 64;
    private readonly Dictionary<PairKey, TriggerPair> triggerPairs = new(PairRoom);
    // Ended trigger pairs, reused: a ghost or pickup entering and leaving volumes allocates nothing.
    private readonly Stack<TriggerPair> freeTriggerPairs = NewPairs<TriggerPair>(PairRoom / 4);
    private readonly Dictionary<PairKey, ContactPair> contactPairs = new(PairRoom);
    // Ended contact pairs, reused once the step's events (which carry them) are delivered.
    private readonly Stack<ContactPair> freeContactPairs = NewPairs<ContactPair>(PairRoom / 4);
    private readonly List<ContactPair> endedContactPairs = new(PairRoom / 4);
    private readonly List<PairKey> pairOrder = new(PairRoom);
    private readonly List<IDynamicTreeProxy> candidates = new();
    private int[] treeStack = new int[64];
    // One tree walk for the boxes of several shapes: the shapes, their boxes and the proxies found for each.
    private const int MaxQueryBoxes = 32;
    private readonly List<(Collider Collider, ColliderShape Shape)> bodyShapes = new();
    private readonly JBoundingBox[] queryBoxes = new JBoundingBox[MaxQueryBoxes];
    private readonly TreeBox[] queryTreeBoxes = new TreeBox[MaxQueryBoxes];
    private readonly List<List<IDynamicTreeProxy>> shapeCandidates = new();
    private (int Node, uint Boxes)[] multiStack = new (int, uint)[64];
    private List<PendingEvent> events = new(PairRoom);
    private readonly List<PendingEvent> removalEvents = new(PairRoom / 4);
    // The step's events while they are delivered (swapped with the gathering list, so a step allocates nothing).
    private List<PendingEvent> deliveryBatch = new(PairRoom);
    private readonly List<Component> receivers = new(PairRoom / 4);
    // The collision and contact arrays handed to contact callbacks, filled again for each.
    private Collision? delivered;
    private readonly List<ContactPoint[]> contactArrays = ContactArrays(ContactArrayRoom);
    private readonly List<Arbiter> staleArbiters = new();
    private int stepIndex;

    private readonly record struct PairKey(Collider A, Collider B)
    {
        public static PairKey Of(Collider x, Collider y) => x.order < y.order ? new(x, y) : new(y, x);
    }

    /// <summary>A pair of colliders: the step it was last found overlapping or touching, and whether it was reported.</summary>
    private class PairState
    {
        public int seenStep = -1;
        public bool active;
    }

    private sealed class TriggerPair : PairState { }

    private sealed class ContactPair : PairState
    {
        /// <summary>Contacts with normals pointing towards A; the impulse A received.</summary>
        public readonly List<(Vector3 Point, Vector3 Normal, float Separation)> points = new(8);
        public Vector3 impulseOnA;

        public void Clear()
        {
            points.Clear();
            impulseOnA = Vector3.Zero;
        }
    }

    private enum EventKind { VolumeEntered, VolumeStayed, VolumeLeft, Collided, ContactStayed, ContactLeft }

    /// <summary>
    /// A pending callback. A removal event ends the pairs of A, which left the simulation; <paramref name="GoneBody"/>
    /// is the object of the body A had then.
    /// </summary>
    private readonly record struct PendingEvent(EventKind Kind, Collider A, Collider B, ContactPair? Contact, bool Removal = false, SceneObject? GoneBody = null);

    // ---- triggers --------------------------------------------------------------------------------

    /// <summary>
    /// Finds trigger overlaps around the shapes of every rigid body (a pair needs a body on one side). The tree is
    /// walked once per body for all its shapes.
    /// </summary>
    private void GatherTriggers()
    {
        bool anyTrigger = false;
        foreach (var c in colliders)
            if (c.isTrigger) { anyTrigger = true; break; }
        if (anyTrigger)
        {
            foreach (var rb in bodies)
            {
                if (!rb.DetectCollisions) continue;
                int count = 0;
                foreach (var c in rb.attachedColliders)
                {
                    foreach (var shape in c.shapes)
                    {
                        if (shape is not ColliderShape s) continue;
                        if (count == MaxQueryBoxes)
                        {
                            FindTriggerOverlaps(count);
                            count = 0;
                        }
                        if (count == bodyShapes.Count)
                        {
                            bodyShapes.Add(default);
                            shapeCandidates.Add(new List<IDynamicTreeProxy>(PairRoom / 4));
                        }
                        bodyShapes[count] = (c, s);
                        queryBoxes[count] = s.WorldBoundingBox;
                        count++;
                    }
                }
                FindTriggerOverlaps(count);
            }
        }

        EmitPairEvents(triggerPairs, EventKind.VolumeEntered, EventKind.VolumeStayed, EventKind.VolumeLeft, stayOnBegin: true);
    }

    /// <summary>The trigger overlaps of the first <paramref name="count"/> of <see cref="bodyShapes"/>, in their order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FindTriggerOverlaps(int count)
    {
        if (count == 0) return;
        for (int i = 0; i < count; i++) shapeCandidates[i].Clear();
        QueryTree(queryBoxes.AsSpan(0, count), shapeCandidates);
        for (int i = 0; i < count; i++)
        {
            var (c, shape) = bodyShapes[i];
            FindTriggerOverlaps(c, shape, shapeCandidates[i]);
        }
        for (int i = 0; i < count; i++)
        {
            bodyShapes[i] = default;
            shapeCandidates[i].Clear();
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FindTriggerOverlaps(Collider c, ColliderShape shape, List<IDynamicTreeProxy> found)
    {
        var bodyA = shape.RigidBody!;
        foreach (var proxy in found)
        {
            // Most proxies near a moving body are static meshes: their collider is at hand, and only a trigger one counts.
            Collider? oc;
            if (proxy is MeshShape mesh) oc = mesh.Collider;
            else if (proxy is RigidBodyShape) oc = ColliderOf(proxy);
            else continue;
            if (oc == null || (!c.isTrigger && !oc.isTrigger) || oc == c || oc.attached == c.attached) continue;
            if (!LayersCollide(c, oc) || !(oc.attached?.DetectCollisions ?? true)) continue;
            var key = PairKey.Of(c, oc);
            if (!triggerPairs.TryGetValue(key, out var pair))
            {
                if (!Overlaps(shape, bodyA, proxy)) continue;
                triggerPairs[key] = pair = freeTriggerPairs.TryPop(out var reused) ? reused : new TriggerPair();
            }
            else if (pair.seenStep == stepIndex || !Overlaps(shape, bodyA, proxy)) continue;
            pair.seenStep = stepIndex;
        }
    }

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "root")]
    private static extern ref int TreeRoot(DynamicTree tree);

    /// <summary>
    /// The proxies whose boxes overlap <paramref name="box"/>, added in the order Jitter's box query gives them: the
    /// same walk of the tree, on a stack of this world's own instead of the thread's shared one.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void QueryTree(in JBoundingBox box, List<IDynamicTreeProxy> into)
    {
        var tree = jitter.DynamicTree;
        int root = TreeRoot(tree);
        if (root == -1) return;
        var nodes = tree.Nodes;
        var query = new TreeBox(in box);
        var stack = treeStack;
        int top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            ref readonly var node = ref nodes[stack[--top]];
            if (node.IsLeaf)
            {
                if (!JBoundingBox.Disjoint(node.Proxy!.WorldBoundingBox, box)) into.Add(node.Proxy);
                continue;
            }
            if (top + 2 > stack.Length)
            {
                Array.Resize(ref treeStack, stack.Length * 2);
                stack = treeStack;
            }
            if (!TreeBox.Disjoint(nodes[node.Left].ExpandedBox, query)) stack[top++] = node.Left;
            if (!TreeBox.Disjoint(nodes[node.Right].ExpandedBox, query)) stack[top++] = node.Right;
        }
    }

    /// <summary>
    /// The proxies whose boxes overlap each of the boxes (at most <see cref="MaxQueryBoxes"/>), added to the list of
    /// the same index: one walk of the tree, each box's list in the order <see cref="QueryTree(in JBoundingBox, List{IDynamicTreeProxy})"/>
    /// gives it (a node goes on the stack with the boxes that reach it; its children can only be reached by those).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void QueryTree(ReadOnlySpan<JBoundingBox> boxes, List<List<IDynamicTreeProxy>> into)
    {
        var tree = jitter.DynamicTree;
        int root = TreeRoot(tree);
        if (root == -1 || boxes.Length == 0) return;
        var nodes = tree.Nodes;
        var queries = queryTreeBoxes;
        for (int i = 0; i < boxes.Length; i++) queries[i] = new TreeBox(in boxes[i]);
        var stack = multiStack;
        int top = 0;
        stack[top++] = (root, boxes.Length == 32 ? uint.MaxValue : (1u << boxes.Length) - 1u);
        while (top > 0)
        {
            var (index, mask) = stack[--top];
            ref readonly var node = ref nodes[index];
            if (node.IsLeaf)
            {
                var proxyBox = node.Proxy!.WorldBoundingBox;
                for (uint m = mask; m != 0; m &= m - 1)
                {
                    int i = System.Numerics.BitOperations.TrailingZeroCount(m);
                    if (!JBoundingBox.Disjoint(proxyBox, boxes[i])) into[i].Add(node.Proxy);
                }
                continue;
            }
            if (top + 2 > stack.Length)
            {
                Array.Resize(ref multiStack, stack.Length * 2);
                stack = multiStack;
            }
            uint left = 0, right = 0;
            ref readonly var leftBox = ref nodes[node.Left].ExpandedBox;
            ref readonly var rightBox = ref nodes[node.Right].ExpandedBox;
            for (uint m = mask; m != 0; m &= m - 1)
            {
                int i = System.Numerics.BitOperations.TrailingZeroCount(m);
                if (!TreeBox.Disjoint(leftBox, queries[i])) left |= 1u << i;
                if (!TreeBox.Disjoint(rightBox, queries[i])) right |= 1u << i;
            }
            if (left != 0) stack[top++] = (node.Left, left);
            if (right != 0) stack[top++] = (node.Right, right);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Overlaps(ColliderShape shape, JBody bodyA, IDynamicTreeProxy proxy)
    {
        if (proxy is MeshShape mesh) return mesh.Overlaps(shape, bodyA.Orientation, bodyA.Position, shape.WorldBoundingBox, meshCandidates);
        var other = (RigidBodyShape)proxy;
        var bodyB = other.RigidBody!;
        return NarrowPhase.Overlap(shape, other, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position);
    }

    // ---- contacts --------------------------------------------------------------------------------

    private void GatherContacts()
    {
        foreach (var rb in bodies)
        {
            var body = rb.body!;
            foreach (var arbiter in body.Contacts)
            {
                // An arbiter between two rigid bodies is listed by both; take it once.
                if (arbiter.Body1.Tag is RigidBody && arbiter.Body2.Tag is RigidBody && arbiter.Body1 != body) continue;
                if (arbiter.Body1.MotionType != MotionType.Dynamic && arbiter.Body2.MotionType != MotionType.Dynamic) continue;
                ref var data = ref arbiter.Handle.Data;
                if ((data.UsageMask & ContactData.MaskContactAll) == 0) continue;
                var c1 = ShapeCollider(arbiter.Body1, data.Key.Key1, arbiter.Body2);
                var c2 = ShapeCollider(arbiter.Body2, data.Key.Key2, arbiter.Body1);
                if (c1 == null || c2 == null || c1 == c2) continue;
                var key = PairKey.Of(c1, c2);
                if (!contactPairs.TryGetValue(key, out var pair)) contactPairs[key] = pair = freeContactPairs.TryPop(out var reused) ? reused : new ContactPair();
                if (pair.seenStep != stepIndex)
                {
                    pair.seenStep = stepIndex;
                    pair.Clear();
                }
                // Jitter's normal points from the first body to the second; A receives its negation when it is first.
                float towardsA = key.A == c1 ? -1f : 1f;
                var p1 = arbiter.Body1.Position.ToV();
                var p2 = arbiter.Body2.Position.ToV();
                for (int i = 0; i < 4; i++)
                {
                    if ((data.UsageMask & (ContactData.MaskContact0 << i)) == 0) continue;
                    ref var contact = ref ContactAt(ref data, i);
                    var n = contact.Normal.ToV();
                    var a = p1 + contact.RelativePosition1.ToV();
                    var b = p2 + contact.RelativePosition2.ToV();
                    pair.points.Add(((a + b) * 0.5f, n * towardsA, Vector3.Dot(b - a, n)));
                    pair.impulseOnA += n * (contact.Impulse * towardsA);
                }
            }
        }

        EmitPairEvents(contactPairs, EventKind.Collided, EventKind.ContactStayed, EventKind.ContactLeft);
    }

    /// <summary>
    /// Begin, stay and end events of the pairs, in collider order; ended pairs are dropped. A volume stays from
    /// the step it is entered in (every step inside reports it); a contact stays from the step after it began.
    /// </summary>
    private void EmitPairEvents<T>(Dictionary<PairKey, T> pairs, EventKind begin, EventKind stay, EventKind end, bool stayOnBegin = false) where T : PairState
    {
        pairOrder.Clear();
        foreach (var (key, pair) in pairs)
            if (pair.seenStep == stepIndex || pair.active) pairOrder.Add(key);
        SortPairs(pairOrder);
        foreach (var key in pairOrder)
        {
            var pair = pairs[key];
            var contact = pair as ContactPair;
            if (pair.seenStep == stepIndex)
            {
                if (!pair.active) events.Add(new PendingEvent(begin, key.A, key.B, contact));
                if (pair.active || stayOnBegin) events.Add(new PendingEvent(stay, key.A, key.B, contact));
                pair.active = true;
            }
            else
            {
                contact?.Clear();
                events.Add(new PendingEvent(end, key.A, key.B, contact));
                pairs.Remove(key);
                if (pair is TriggerPair ended) RecycleTriggerPair(ended);
                else if (contact != null) endedContactPairs.Add(contact);
            }
        }
    }

    /// <summary>
    /// Removes contacts that may no longer exist (a collider became a trigger, a layer pair or a body stopped
    /// colliding): Jitter consults the pair filter only for new pairs.
    /// </summary>
    private void PruneContacts()
    {
        foreach (var rb in bodies)
        {
            foreach (var arbiter in rb.body!.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                var c1 = ShapeCollider(arbiter.Body1, data.Key.Key1, arbiter.Body2);
                var c2 = ShapeCollider(arbiter.Body2, data.Key.Key2, arbiter.Body1);
                if (c1 != null && c2 != null && !MayCollide(c1, c2) && !staleArbiters.Contains(arbiter)) staleArbiters.Add(arbiter);
            }
        }
        foreach (var arbiter in staleArbiters)
        {
            if (arbiter.Body1.MotionType != MotionType.Static) Wake(arbiter.Body1);
            if (arbiter.Body2.MotionType != MotionType.Static) Wake(arbiter.Body2);
            jitter.Remove(arbiter);
        }
        staleArbiters.Clear();
    }

    private static ref ContactData.Contact ContactAt(ref ContactData data, int index)
    {
        if (index == 0) return ref data.Contact0;
        if (index == 1) return ref data.Contact1;
        if (index == 2) return ref data.Contact2;
        return ref data.Contact3;
    }

    /// <summary>The collider of a contact's shape: a rigid body's shapes are listed, a static body carries its collider.</summary>
    private Collider? ShapeCollider(JBody body, ulong shapeId, JBody otherBody) =>
        shapeOwners.GetValueOrDefault(shapeId) ?? body.Tag as Collider ?? otherBody.Tag as Collider;

    private static Stack<T> NewPairs<T>(int count) where T : PairState, new()
    {
        var pairs = new Stack<T>(count);
        for (int i = 0; i < count; i++) pairs.Push(new T());
        return pairs;
    }

    private void RecycleTriggerPair(TriggerPair pair)
    {
        pair.seenStep = -1;
        pair.active = false;
        freeTriggerPairs.Push(pair);
    }

    /// <summary>
    /// Puts the pairs in collider order in place: an insertion sort, as few pairs touch at once. The core library's
    /// sort over the pair type has no ahead-compiled code, and the runtime would compile it in a race's first steps.
    /// </summary>
    private static void SortPairs(List<PairKey> keys)
    {
        for (int i = 1; i < keys.Count; i++)
        {
            var key = keys[i];
            int j = i - 1;
            for (; j >= 0 && ComparePairs(keys[j], key) > 0; j--) keys[j + 1] = keys[j];
            keys[j + 1] = key;
        }
    }

    private static int ComparePairs(PairKey x, PairKey y)
    {
        int c = x.A.order.CompareTo(y.A.order);
        return c != 0 ? c : x.B.order.CompareTo(y.B.order);
    }

    /// <summary>Ends the pairs of a collider that leaves the simulation; the other side hears that it left.</summary>
    private void DropPairs(Collider gone)
    {
        foreach (var (key, pair) in triggerPairs)
        {
            if (key.A != gone && key.B != gone) continue;
            triggerPairs.Remove(key);
            if (pair.active) removalEvents.Add(new PendingEvent(EventKind.VolumeLeft, gone, key.A == gone ? key.B : key.A, null, true, gone.attached?.Object));
            RecycleTriggerPair(pair);
        }
        foreach (var (key, pair) in contactPairs)
        {
            if (key.A != gone && key.B != gone) continue;
            contactPairs.Remove(key);
            if (!pair.active) continue;
            pair.Clear();
            removalEvents.Add(new PendingEvent(EventKind.ContactLeft, gone, key.A == gone ? key.B : key.A, pair, true, gone.attached?.Object));
        }
    }

    // ---- delivery --------------------------------------------------------------------------------

    /// <summary>Volume events first (entered, stayed, left), then contact events, each to both sides.</summary>
    private void DeliverEvents()
    {
        if (removalEvents.Count > 0)
        {
            // Pairs ended by a removal come before this step's volume and contact events of their kind.
            var merged = deliveryBatch;
            merged.Clear();
            AddKind(merged, removalEvents, volume: true);
            AddKind(merged, events, volume: true);
            AddKind(merged, removalEvents, volume: false);
            AddKind(merged, events, volume: false);
            removalEvents.Clear();
            events.Clear();
            deliveryBatch = events;
            events = merged;
        }

        var batch = events;
        events = deliveryBatch;
        events.Clear();
        deliveryBatch = batch;
        for (int i = 0; i < batch.Count; i++)
        {
            var e = batch[i];
            // A callback earlier in the batch may have taken one of the colliders out; its pairs ended then.
            if (!e.Removal && (e.A.world != this || e.B.world != this)) continue;
            if (e.Kind <= EventKind.VolumeLeft)
            {
                DeliverVolume(e.Kind, e.A, e.B, e.GoneBody);
                DeliverVolume(e.Kind, e.B, e.A, null);
            }
            else
            {
                DeliverContact(e.Kind, e.A, e.B, e.Contact!, e.A == Owned(e), e.GoneBody);
                DeliverContact(e.Kind, e.B, e.A, e.Contact!, e.B == Owned(e), null);
            }
        }
        batch.Clear();
        foreach (var pair in endedContactPairs)
        {
            pair.Clear();
            pair.seenStep = -1;
            pair.active = false;
            freeContactPairs.Push(pair);
        }
        endedContactPairs.Clear();
    }

    private static void AddKind(List<PendingEvent> into, List<PendingEvent> from, bool volume)
    {
        foreach (var e in from)
            if ((e.Kind <= EventKind.VolumeLeft) == volume) into.Add(e);
    }

    /// <summary>The A of the pair key the event's contact data was gathered for.</summary>
    private static Collider Owned(in PendingEvent e) => e.A.order < e.B.order ? e.A : e.B;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DeliverVolume(EventKind kind, Collider own, Collider other, SceneObject? goneBody)
    {
        if (!CollectReceivers(own, goneBody, CallbackSet.Volume)) return;
        foreach (var c in receivers)
        {
            if (!c.liveEnabled) continue;
            try
            {
                if (kind == EventKind.VolumeEntered) c.OnVolumeEntered(other);
                else if (kind == EventKind.VolumeStayed) c.OnVolumeStayed(other);
                else c.OnVolumeLeft(other);
            }
            catch (Exception ex) { Platform.Log.Exception(ex, $"{c.GetType().Name} volume callback "); }
        }
    }

    private void DeliverContact(EventKind kind, Collider own, Collider other, ContactPair pair, bool ownIsA, SceneObject? goneBody)
    {
        if (!CollectReceivers(own, goneBody, CallbackSet.Contact)) return;
        float sign = ownIsA ? 1f : -1f;
        var points = ContactArray(pair.points.Count);
        for (int i = 0; i < points.Length; i++)
        {
            var (p, n, s) = pair.points[i];
            points[i] = new ContactPoint(p, n * sign, s, own, other);
        }
        var ownBody = own.attached;
        var otherBody = other.attached;
        var at = points.Length > 0 ? points[0].Point : own.Transform.Position;
        var relative = (otherBody?.GetPointVelocity(at) ?? Vector3.Zero) - (ownBody?.GetPointVelocity(at) ?? Vector3.Zero);
        var impulse = pair.impulseOnA * sign;
        var collision = delivered;
        if (collision == null) delivered = collision = new Collision(other, own, relative, impulse, points);
        else collision.Set(other, own, relative, impulse, points);
        foreach (var c in receivers)
        {
            if (!c.liveEnabled) continue;
            try
            {
                if (kind == EventKind.Collided) c.OnCollided(collision);
                else if (kind == EventKind.ContactStayed) c.OnContactStayed(collision);
                else c.OnContactLeft(collision);
            }
            catch (Exception ex) { Platform.Log.Exception(ex, $"{c.GetType().Name} contact callback "); }
        }
    }

    /// <summary>
    /// The contact arrays made with the world, one per length up to this: a ride tumbling on the track after the finish
    /// touches several triangles at once, more than in the race.
    /// </summary>
    private const int ContactArrayRoom = 16;

    private static List<ContactPoint[]> ContactArrays(int longest)
    {
        var arrays = new List<ContactPoint[]>(2 * (longest + 1));
        for (int length = 0; length <= longest; length++) arrays.Add(new ContactPoint[length]);
        return arrays;
    }

    /// <summary>The contact array of the given length the contact callbacks are handed (one per length, reused).</summary>
    private ContactPoint[] ContactArray(int length)
    {
        while (contactArrays.Count <= length) contactArrays.Add(new ContactPoint[contactArrays.Count]);
        return contactArrays[length];
    }

    /// <summary>The live components of the collider's object, and of its body's object when that differs.</summary>
    private bool CollectReceivers(Collider own, SceneObject? goneBody, CallbackSet flag)
    {
        receivers.Clear();
        if (own.Object.IsAlive) Add(own.Object, flag);
        var bodyObject = goneBody ?? own.attached?.Object;
        if (bodyObject != null && bodyObject != own.Object && bodyObject.IsAlive) Add(bodyObject, flag);
        return receivers.Count > 0;

        void Add(SceneObject obj, CallbackSet f)
        {
            foreach (var c in obj.components)
                if ((c.callbacks & f) != 0 && c.liveEnabled) receivers.Add(c);
        }
    }
}
