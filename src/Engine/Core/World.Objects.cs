/*
 * Drives the life of scene objects and their components: creation, enabling, activation,
 * destruction, moves between scenes and searches. A new component enters at ComponentAdded, goes
 * through Create once its owner is active, and from then on Refresh alone decides whether it is
 * registered for frame calls. Creation is held back while deferDepth is above zero and caught up
 * by FlushDeferred. Destruction has two steps: MarkDead cuts an object off at once, and the
 * FinishDestroy methods run the last callbacks, normally from EndFrame. Callbacks can change the
 * hierarchy at many of these points, so state is set before they run and walks that invoke them
 * use pooled snapshots.
 */
namespace Engine.Core;

public sealed partial class World
{
    /// <summary>The scene new objects go to: the one being built, else the active scene.</summary>
    internal Scene? TargetScene => buildingDetached > 0 ? null : buildingScene ?? activeScene ?? EnsureDefaultScene();

    /// <summary>
    /// A depth rather than a flag, so that a detached build inside another does not end the outer
    /// one. While it is above zero TargetScene is null, and a component whose owner has no scene is
    /// left Pending by ComponentAdded.
    /// </summary>
    private int buildingDetached;

    /// <summary>
    /// Bumped whenever a transform's children or an object's name change, so that paths resolved below a
    /// transform (animation bindings) know when to look again.
    /// </summary>
    internal int HierarchyVersion { get; private set; }

    internal void HierarchyChanged() => HierarchyVersion++;

    /// <summary>
    /// Builds a detached template: objects made inside belong to no scene, get no callbacks and stay
    /// until instantiated (copied) into a scene.
    /// </summary>
    public SceneObject BuildDetached(Func<SceneObject> build)
    {
        buildingDetached++;
        try { return build(); }
        finally { buildingDetached--; }
    }

    /// <summary>
    /// Reached only when no scene is being built and none is active, so CreateEmptyScene makes the
    /// new scene active and the next read of TargetScene finds it instead of making another.
    /// </summary>
    private Scene EnsureDefaultScene()
    {
        var scene = CreateEmptyScene("Untitled");
        return scene;
    }

    internal Scene CreateEmptyScene(string name)
    {
        // IsLoaded is set here and the scene listed before SetActiveScene is called, because that
        // method refuses a scene that is not loaded or not in the list.
        var scene = new Scene(name, -1) { IsLoaded = true };
        scenes.Add(scene);
        if (activeScene == null) SetActiveScene(scene);
        return scene;
    }

    /// <summary>
    /// Runs <paramref name="build"/> with creation callbacks held back: components get <c>OnCreated</c> and
    /// <c>OnEnabled</c> after it returns, once their fields are set, in the order they were added.
    /// </summary>
    public void Deferred(Action build)
    {
        deferDepth++;
        try { build(); }
        finally
        {
            // Only the outermost level flushes: with two nested calls the depth goes 2, 1, 0 and
            // the callbacks run at 0. Being in the finally block, this also happens when build
            // throws, so the depth cannot stay raised.
            if (--deferDepth == 0) FlushDeferred();
        }
    }

    /// <summary>
    /// Must be paired with EndDeferred. A missing end leaves the depth above zero, and no component
    /// is created or enabled from then on.
    /// </summary>
    internal void BeginDeferred() => deferDepth++;

    internal void EndDeferred()
    {
        if (--deferDepth == 0) FlushDeferred();
    }

    private void FlushDeferred()
    {
        // Components added by callbacks below are appended and handled in the same pass.
        for (int i = 0; i < deferred.Count; i++)
        {
            var c = deferred[i];
            // Things may have changed since the component was queued. One whose owner is inactive
            // is dropped from the list but stays Pending, and RefreshActive creates it when the
            // owner becomes active.
            if (c.life == ComponentLife.Pending && c.owner.alive && c.owner.activeInHierarchy)
                Create(c);
        }
        deferred.Clear();
    }

    internal void ComponentAdded(Component c)
    {
        if (deferDepth > 0 || c.owner.scene == null)
        {
            if (c.owner.scene != null) deferred.Add(c);
            return;
        }
        if (c.owner.activeInHierarchy) Create(c);
    }

    private void Create(Component c)
    {
        // Set before the callback: if OnCreated leads to a nested flush, that flush meets this
        // component again, finds it no longer Pending and does not create it twice.
        c.life = ComponentLife.Live;
        c.wasCreated = true;
        Invoke(c, static x => x.OnCreated());
        Refresh(c);
    }

    internal void ComponentEnabledChanged(Component c) => Refresh(c);

    /// <summary>Brings a component's registration in line with its enabled and active state.</summary>
    internal void Refresh(Component c)
    {
        bool want = c.life == ComponentLife.Live && c.Enabled && c.owner.alive && c.owner.activeInHierarchy && deferDepth == 0;
        // Makes repeated calls harmless and keeps OnEnabled and OnDisabled strictly alternating,
        // since each is sent only when the state really flips.
        if (want == c.liveEnabled) return;
        if (want)
        {
            // The flag changes before the callback, so a callback that switches Enabled re-enters
            // Refresh and compares against the new state.
            c.liveEnabled = true;
            Register(c);
            // Frame callbacks skip a component until RunStartQueue has set startedFlag. Enabling,
            // disabling and enabling again before that queues it twice, and the second entry is
            // skipped there by the same flag.
            if (!c.startedFlag) startQueue.Add(c);
            Invoke(c, static x => x.OnEnabled());
        }
        else
        {
            c.liveEnabled = false;
            Unregister(c);
            Invoke(c, static x => x.OnDisabled());
        }
    }

    private void Register(Component c)
    {
        var set = c.callbacks;
        if ((set & CallbackSet.Frame) != 0) c.frameSlot = frameList.Add(c);
        if ((set & CallbackSet.LateFrame) != 0) c.lateSlot = lateList.Add(c);
        if ((set & CallbackSet.PhysicsStep) != 0) c.physicsSlot = physicsList.Add(c);
    }

    /// <summary>
    /// A slot of -1 means not in that list, so a second call does nothing. That matters because
    /// MarkDead unregisters while liveEnabled is still true, and a later Refresh may unregister
    /// again.
    /// </summary>
    private void Unregister(Component c)
    {
        if (c.frameSlot >= 0) { frameList.RemoveAt(c.frameSlot); c.frameSlot = -1; }
        if (c.lateSlot >= 0) { lateList.RemoveAt(c.lateSlot); c.lateSlot = -1; }
        if (c.physicsSlot >= 0) { physicsList.RemoveAt(c.physicsSlot); c.physicsSlot = -1; }
    }

    /// <summary>Recomputes the active-in-hierarchy flags below <paramref name="obj"/> and runs the callbacks of what changed.</summary>
    internal void RefreshActive(SceneObject obj)
    {
        bool active = obj.ComputeActiveInHierarchy();
        // An unchanged flag ends the walk here, without visiting the children.
        if (active == obj.activeInHierarchy) return;
        obj.activeInHierarchy = active;
        // Callbacks may add or remove children and components: walk snapshots, kept in reused lists.
        if (active)
        {
            // Children's flags first, so callbacks see a consistent hierarchy.
            var children = RentSnapshot(obj.transform.children);
            try { foreach (var child in children) RefreshActive(child.owner); }
            finally { ReturnSnapshot(children); }
            if (deferDepth > 0)
            {
                // A component may already be in the list; the duplicate does no harm because
                // FlushDeferred creates only what is still Pending.
                foreach (var c in obj.components)
                    if (c.life == ComponentLife.Pending) deferred.Add(c);
                return;
            }
            var components = RentSnapshot(obj.components);
            try
            {
                foreach (var c in components)
                {
                    // A callback may have deactivated the object again. The nested RefreshActive
                    // has then already dealt with its components, so the rest of this pass is
                    // dropped.
                    if (!obj.activeInHierarchy) break;
                    if (c.life == ComponentLife.Pending) Create(c);
                    else Refresh(c);
                }
            }
            finally { ReturnSnapshot(components); }
        }
        else
        {
            // Deactivation runs the opposite way to activation: routines stop first, then the
            // object's own components are disabled, then its children, whereas activation handles
            // children before the object's own components.
            Routines.StopAllOnObject(obj);
            var components = RentSnapshot(obj.components);
            try { foreach (var c in components) Refresh(c); }
            finally { ReturnSnapshot(components); }
            var children = RentSnapshot(obj.transform.children);
            try { foreach (var child in children) RefreshActive(child.owner); }
            finally { ReturnSnapshot(children); }
        }
    }

    /// <summary>
    /// Pools rather than single lists, because the walks recurse: each level holds its own snapshot
    /// until its loop ends.
    /// </summary>
    private readonly Stack<List<Component>> componentSnapshots = new();
    private readonly Stack<List<Transform>> childSnapshots = new();

    private List<Component> RentSnapshot(List<Component> source) => Rent(componentSnapshots, source);
    private List<Transform> RentSnapshot(List<Transform> source) => Rent(childSnapshots, source);
    private void ReturnSnapshot(List<Component> list) => Return(componentSnapshots, list);
    private void ReturnSnapshot(List<Transform> list) => Return(childSnapshots, list);

    private static List<T> Rent<T>(Stack<List<T>> pool, List<T> source)
    {
        var list = pool.Count > 0 ? pool.Pop() : new List<T>(4);
        // From a span: copying a list through its collection interface dispatches per call.
        list.AddRange(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(source));
        return list;
    }

    private static void Return<T>(Stack<List<T>> pool, List<T> list)
    {
        // Rent appends to what it pops, so a list must go back empty; clearing also lets go of the
        // objects it referred to.
        list.Clear();
        pool.Push(list);
    }

    // ---- destruction -----------------------------------------------------------------------------

    internal void Destroy(SceneObject obj, float delay)
    {
        if (!obj.alive) return;
        if (delay > 0f)
        {
            // Due in scaled game time: at time 10 with a delay of 2.5 the entry reads 12.5, and
            // the first EndFrame at or past that calls Destroy again with no delay. Until then the
            // object stays alive, and a time scale of 0 holds the wait.
            delayedDestroys.Add((TimeState.time + delay, obj, null));
            return;
        }
        MarkDead(obj);
        destroyQueue.Add(obj);
    }

    private void MarkDead(SceneObject obj)
    {
        obj.alive = false;
        Routines.StopAllOnObject(obj);
        // Frame calls stop now, but liveEnabled stays true on purpose: it tells FinishDestroyTree
        // that OnDisabled is still owed.
        foreach (var c in obj.components)
            if (c.liveEnabled) Unregister(c);
        foreach (var child in obj.transform.children) MarkDead(child.owner);
    }

    private void FinishDestroy(SceneObject obj)
    {
        // Callbacks run while the tree is still attached, so they can reach the parent. Afterwards
        // only the top object is unlinked; its descendants stay linked below it.
        FinishDestroyTree(obj);
        var t = obj.transform;
        if (t.parent != null) t.parent.children.Remove(t);
        else obj.scene?.roots.Remove(obj);
        t.parent = null;
        HierarchyChanged();
    }

    private void FinishDestroyTree(SceneObject obj)
    {
        obj.activeInHierarchy = false;
        // Callbacks may add or remove children and components: walk snapshots, kept in reused lists.
        var components = RentSnapshot(obj.components);
        try
        {
            foreach (var c in components)
            {
                if (c.liveEnabled)
                {
                    c.liveEnabled = false;
                    Invoke(c, static x => x.OnDisabled());
                }
                // OnDestroyed goes only to components that had OnCreated, and only once. If a
                // child is queued and its parent is then destroyed immediately, the child is
                // finished with the parent and met again at EndFrame, where this check keeps it
                // silent.
                if (c.wasCreated && c.life != ComponentLife.Destroyed) Invoke(c, static x => x.OnDestroyed());
                c.life = ComponentLife.Destroyed;
            }
        }
        finally { ReturnSnapshot(components); }
        var children = RentSnapshot(obj.transform.children);
        try { foreach (var child in children) FinishDestroyTree(child.owner); }
        finally { ReturnSnapshot(children); }
    }

    internal void DestroyComponent(Component c, float delay)
    {
        if (c is Transform) throw new InvalidOperationException("A transform cannot be destroyed on its own; destroy the object");
        if (c.life == ComponentLife.Destroyed || c.destroyPending) return;
        if (delay > 0f)
        {
            delayedDestroys.Add((TimeState.time + delay, null, c));
            return;
        }
        // Keeps the component from being queued twice. A delayed request does not set it, so a
        // direct destroy in the meantime still works and the later entry is ignored when due.
        c.destroyPending = true;
        Routines.StopAll(c);
        if (c.liveEnabled) Unregister(c);
        componentDestroyQueue.Add(c);
    }

    private void FinishComponentDestroy(Component c)
    {
        // The owner may have been destroyed while this component waited in the queue, in which
        // case its callbacks have already run.
        if (c.life == ComponentLife.Destroyed) return;
        if (c.liveEnabled)
        {
            c.liveEnabled = false;
            Invoke(c, static x => x.OnDisabled());
        }
        if (c.wasCreated) Invoke(c, static x => x.OnDestroyed());
        c.life = ComponentLife.Destroyed;
        c.owner.components.Remove(c);
    }

    internal void DestroyImmediate(SceneObject obj)
    {
        // A dead object still in the queue is finished now instead of at the end of the frame. A
        // dead one outside the queue, such as a child of a queued parent, is left alone and goes
        // with that parent.
        if (!obj.alive && !destroyQueue.Contains(obj)) return;
        MarkDead(obj);
        destroyQueue.Remove(obj);
        FinishDestroy(obj);
    }

    // ---- scenes of objects -----------------------------------------------------------------------

    internal void KeepAcrossLoads(SceneObject obj)
    {
        // Works on the whole tree, whichever object in it was passed. A single-mode load unloads
        // the entries of the scenes list, while keepScene is held in its own field, so what moves
        // there outlives the load.
        var root = obj.transform.Root.owner;
        if (root.scene == keepScene) return;
        root.scene?.roots.Remove(root);
        SetSceneRecursive(root, keepScene);
        keepScene.roots.Add(root);
    }

    /// <summary>Moves a root object and its children into another loaded scene.</summary>
    internal void MoveRootToScene(SceneObject obj, Scene scene)
    {
        var root = obj.transform.Root.owner;
        if (root.scene == scene) return;
        root.scene?.roots.Remove(root);
        SetSceneRecursive(root, scene);
        scene.roots.Add(root);
    }

    /// <summary>Moves a (now parented) object and its children to another scene's bookkeeping.</summary>
    internal void MoveToScene(SceneObject obj, Scene? scene) => SetSceneRecursive(obj, scene);

    /// <summary>
    /// Changes only the scene references; the callers that move a root take it out of the old roots
    /// list and add it to the new one.
    /// </summary>
    private static void SetSceneRecursive(SceneObject obj, Scene? scene)
    {
        obj.scene = scene;
        foreach (var child in obj.transform.children) SetSceneRecursive(child.owner, scene);
    }

    // ---- look-ups --------------------------------------------------------------------------------

    internal SceneObject? FindObject(string path)
    {
        // At most two parts: "Arm/Hand/Finger" gives "Arm", matched against root names, and
        // "Hand/Finger", resolved below that root. A path without a slash is one part and is
        // searched by name at any depth.
        var parts = path.Split('/', 2);
        foreach (var scene in AllScenes())
            foreach (var root in scene.roots)
            {
                if (!root.alive) continue;
                if (parts.Length == 1)
                {
                    var found = FindByName(root, path);
                    if (found != null) return found;
                }
                else if (root.Name == parts[0] && root.activeInHierarchy)
                {
                    var t = root.transform.Find(parts[1]);
                    // A missing or inactive match does not end the search; another root of the
                    // same name may still hold an active one.
                    if (t != null && t.owner.activeInHierarchy) return t.owner;
                }
            }
        return null;
    }

    private static SceneObject? FindByName(SceneObject obj, string name)
    {
        // Skips the whole subtree of an inactive object. Otherwise the search is depth first, so a
        // match deep under the first child comes before the second child itself.
        if (!obj.activeInHierarchy) return null;
        if (obj.Name == name) return obj;
        foreach (var child in obj.transform.children)
        {
            var found = FindByName(child.owner, name);
            if (found != null) return found;
        }
        return null;
    }

    internal T? FindFirst<T>(bool includeInactive) where T : class
    {
        // The scenes by index, then the kept one (as AllScenes gives them): a search makes no enumerator.
        for (int i = 0; i <= scenes.Count; i++)
        {
            // With two scenes, indexes 0 and 1 are those and index 2 is keepScene, which is why
            // the loop runs up to and including Count.
            var scene = i < scenes.Count ? scenes[i] : keepScene;
            foreach (var root in scene.roots)
            {
                if (!root.alive) continue;
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found != null) return found;
            }
        }
        return null;
    }

    internal T[] FindAll<T>(bool includeInactive) where T : class
    {
        var result = new List<T>();
        foreach (var scene in AllScenes())
            foreach (var root in scene.roots)
                if (root.alive) root.GetComponentsInChildren(result, includeInactive);
        return result.ToArray();
    }
}
