using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JWorld = Jitter2.World;

namespace Engine.Physics;

// Room given to Jitter's growing collections as the world is made, so that a step never grows them for a pair that
// opens, a node that is freed or a body's new contact. Capacity changes no order: the simulation stays the same.
public sealed partial class PhysicsWorld
{
    /// <summary>How many pair objects Jitter keeps pooled from the start.</summary>
    internal const int PooledArbiters = 256;

    /// <summary>How many contact pairs Jitter's pair table holds before one of its parts grows.</summary>
    internal const int ArbiterTableRoom = 1024;

    /// <summary>
    /// Jitter's per-step lists and the room each is given: the pairs a step opens, breaks and hands on, the contacts
    /// it sorts, the islands it solves and puts to sleep.
    /// </summary>
    private static readonly (string Field, int Room)[] StepLists =
    [
        ("deferredArbiters", 128), ("brokenArbiters", 128), ("dispatchArbiters", 128), ("retiredArbiters", 128),
        ("sortedContacts", 512), ("islandRanges", 64), ("inactivateIslands", 64),
        ("ccdBodies", 16), ("ccdBodySet", 16), ("ccdShapes", CcdQueries), ("ccdContacts", 32), ("ccdPairs", 32),
    ];

    /// <summary>The shapes whose continuous-collision queries Jitter has ready from the start, and the hits each holds.</summary>
    private const int CcdQueries = 16;
    private const int CcdHitsRoom = 8;

    /// <summary>Contacts a moving body is given room for when it is made (a ride on the track touches many triangles).</summary>
    private const int BodyContactRoom = 64;

    /// <summary>Contacts a static collider's body is given room for when it is made (a ride hitting a wall or a box).</summary>
    private const int StaticContactRoom = 8;

    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;

    private static readonly FieldInfo? ArbiterTableField = typeof(JWorld).GetField("arbiters", Private);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    private static extern ref Stack<Arbiter> ArbiterPool(JWorld world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "freeNodes")]
    private static extern ref Stack<int> FreeNodes(DynamicTree tree);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "nodes")]
    private static extern ref DynamicTree.Node[] TreeNodes(DynamicTree tree);

    /// <summary>
    /// Pooled pair objects, a pair table whose parts (one dictionary per lock) start small and would otherwise each
    /// grow as pairs open, and room in the lists a step fills.
    /// </summary>
    private static void ReserveJitterRoom(JWorld world)
    {
        try
        {
            var pool = ArbiterPool(world);
            pool.EnsureCapacity(PooledArbiters);
            while (pool.Count < PooledArbiters) pool.Push(new Arbiter());
        }
        catch (MissingMemberException) { Platform.Log.Warning("PhysicsWorld: Jitter's pair pool is not reachable; pairs are made as they open"); }

        var table = ArbiterTableField?.GetValue(world);
        if (table?.GetType().GetField("dictionaries", Private)?.GetValue(table) is Dictionary<ArbiterKey, Arbiter>[] parts)
            foreach (var part in parts) part.EnsureCapacity((ArbiterTableRoom + parts.Length - 1) / parts.Length);
        else Platform.Log.Warning("PhysicsWorld: Jitter's pair table is not reachable; its parts grow as pairs open");

        foreach (var (field, room) in StepLists)
            if (!Reserve(typeof(JWorld).GetField(field, Private)?.GetValue(world), room))
                Platform.Log.Warning($"PhysicsWorld: Jitter's list {field} is not reachable; it grows in the steps");
        if (!MakeCcdQueries(world)) Platform.Log.Warning("PhysicsWorld: Jitter's continuous-collision queries are not reachable; they are made in the steps");
    }

    /// <summary>
    /// Jitter makes a continuous-collision query (with its list of hits) for each shape of the bodies that sweep in a
    /// step, the first time that many shapes sweep: the queries are made here, empty, as Jitter leaves them after a step.
    /// </summary>
    private static bool MakeCcdQueries(JWorld world)
    {
        if (typeof(JWorld).GetField("ccdQueries", Private)?.GetValue(world) is not System.Collections.IList queries) return false;
        var type = queries.GetType().GetGenericArguments()[0];
        var hits = type.GetField("Hits");
        if (type.GetConstructor(Private | BindingFlags.Public, [typeof(JWorld)]) is not { } make || hits == null) return false;
        while (queries.Count < CcdQueries)
        {
            var query = make.Invoke([world]);
            if (!Reserve(hits.GetValue(query), CcdHitsRoom)) return false;
            queries.Add(query);
        }
        return true;
    }

    /// <summary>Gives a list, stack or bag of Jitter's room for <paramref name="room"/> items; false when it has no way to.</summary>
    private static bool Reserve(object? collection, int room)
    {
        if (collection == null) return false;
        var type = collection.GetType();
        var ensure = type.GetMethod("EnsureCapacity", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(int)]);
        if (ensure == null) return false;
        ensure.Invoke(collection, [room]);
        return true;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPool(JWorld world);

    /// <summary>
    /// The broad phase's free-node stack holds as many nodes as the tree has, and the island pool as many islands as
    /// there are bodies, so that freeing a node or removing a body (a pickup collected) never grows them.
    /// </summary>
    private void KeepFreeNodeRoom()
    {
        if (freeNodeRoomReachable)
        {
            var tree = jitter.DynamicTree;
            try { FreeNodes(tree).EnsureCapacity(TreeNodes(tree).Length); }
            catch (MissingMemberException)
            {
                freeNodeRoomReachable = false;
                Platform.Log.Warning("PhysicsWorld: the broad phase's free nodes are not reachable; their stack grows as nodes are freed");
            }
        }
        if (islandRoomReachable)
        {
            try { IslandPool(jitter).EnsureCapacity(jitter.RigidBodies.Count); }
            catch (MissingMemberException)
            {
                islandRoomReachable = false;
                Platform.Log.Warning("PhysicsWorld: Jitter's island pool is not reachable; it grows as bodies are removed");
            }
        }
    }

    private bool freeNodeRoomReachable = true, islandRoomReachable = true;
}
