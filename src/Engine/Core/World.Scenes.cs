using Engine.Platform;

namespace Engine.Core;

public sealed partial class World
{
    internal bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || !scenes.Contains(scene)) return false;
        if (activeScene == scene) return true;
        var old = activeScene;
        activeScene = scene;
        activeSceneChanged?.Invoke(old, scene);
        return true;
    }

    /// <summary>Real time an asynchronous load spends building a staged scene in one frame (at least one stage runs).</summary>
    private static readonly TimeSpan StageBudget = TimeSpan.FromMilliseconds(8);

    /// <summary>A scene an asynchronous load builds stage by stage over frames; it joins the world when its last stage has run.</summary>
    private sealed class SceneBuild(SceneOperation op, Scene scene, System.Collections.IEnumerator stages)
    {
        public readonly SceneOperation Op = op;
        public readonly Scene Scene = scene;
        public readonly System.Collections.IEnumerator Stages = stages;
        /// <summary>The components of the stages run so far, waiting for the scene's activation.</summary>
        public readonly List<Component> Pending = new();
        /// <summary>What the last stage yielded for the next one to wait on (work off the main thread), if anything.</summary>
        public AsyncOperation? WaitingOn;
    }

    private SceneBuild? building;

    internal Scene? LoadSceneNow(string name, LoadSceneMode mode)
    {
        var builder = SceneCatalog.Find(name);
        if (builder == null)
        {
            Log.Error($"SceneManager::LoadScene scene '{name}' is not in the build");
            return null;
        }
        if (mode == LoadSceneMode.Single)
            foreach (var loaded in scenes.ToArray()) UnloadNow(loaded);

        var scene = new Scene(name, SceneCatalog.IndexOf(name));
        scenes.Add(scene);
        var stages = StartStages(builder, scene);
        if (stages != null)
            while (RunStage(scene, stages, null))
            {
                // Loaded at once: work a stage waits on is finished here rather than landing on a later frame.
                if (stages.Current is AsyncOperation { IsDone: false } wait && !wait.FinishNow())
                    Log.Error($"SceneManager::LoadScene '{name}' waits on work that cannot finish within a load at once; building on without it");
            }
        ActivateBuiltScene(scene, mode);
        return scene;
    }

    private static System.Collections.IEnumerator? StartStages(StagedSceneBuilder builder, Scene scene)
    {
        try { return builder(scene).GetEnumerator(); }
        catch (Exception e)
        {
            Log.Exception(e, $"SceneManager::LoadScene building '{scene.Name}' ");
            return null;
        }
    }

    /// <summary>
    /// Runs one stage of a scene's builder with the scene as the target of new objects and creation callbacks
    /// held back; false once the builder has ended (or failed). With <paramref name="pending"/> the scene is a
    /// world scene only while its stage runs, and the stage's held-back components move there.
    /// </summary>
    private bool RunStage(Scene scene, System.Collections.IEnumerator stages, List<Component>? pending)
    {
        if (pending != null) scenes.Add(scene);
        int mark = deferred.Count;
        var previousTarget = buildingScene;
        buildingScene = scene;
        deferDepth++;
        bool more;
        try { more = stages.MoveNext(); }
        catch (Exception e)
        {
            Log.Exception(e, $"SceneManager::LoadScene building '{scene.Name}' ");
            more = false;
        }
        finally
        {
            buildingScene = previousTarget;
            deferDepth--;
        }
        if (pending != null)
        {
            scenes.Remove(scene);
            for (int i = mark; i < deferred.Count; i++) pending.Add(deferred[i]);
            deferred.RemoveRange(mark, deferred.Count - mark);
        }
        return more;
    }

    /// <summary>Makes a built scene's objects active with their creation callbacks, marks it loaded and (as asked) active.</summary>
    private void ActivateBuiltScene(Scene scene, LoadSceneMode mode, List<Component>? pending = null)
    {
        if (!scenes.Contains(scene)) scenes.Add(scene);
        if (pending != null) deferred.AddRange(pending);
        // Objects built with the scene become active now that it is in place.
        foreach (var root in scene.roots.ToArray()) RefreshActiveTree(root);
        if (deferDepth == 0) FlushDeferred();
        scene.IsLoaded = true;
        if (mode == LoadSceneMode.Single || activeScene == null || !activeScene.IsLoaded) SetActiveScene(scene);
        sceneLoaded?.Invoke(scene, mode);
    }

    /// <summary>Starts an asynchronous load: the builder's stages run from this frame on.</summary>
    private void BeginBuild(SceneOperation op)
    {
        var builder = SceneCatalog.Find(op.sceneName);
        if (builder == null)
        {
            Log.Error($"SceneManager::LoadSceneAsync scene '{op.sceneName}' is not in the build");
            op.Error = $"scene '{op.sceneName}' failed to load";
            op.Complete();
            return;
        }
        if (op.mode == LoadSceneMode.Single)
            foreach (var loaded in scenes.ToArray()) UnloadNow(loaded);
        var scene = new Scene(op.sceneName, SceneCatalog.IndexOf(op.sceneName));
        var stages = StartStages(builder, scene);
        if (stages == null)
        {
            ActivateBuiltScene(scene, op.mode);
            op.target = scene;
            op.Complete();
            return;
        }
        building = new SceneBuild(op, scene, stages);
        ContinueBuild();
    }

    /// <summary>
    /// Runs the next stages of the scene being built: one a frame on a frame clock, else as many as fit in
    /// <see cref="StageBudget"/>. After the last stage the scene is activated and its operation completes.
    /// </summary>
    private void ContinueBuild()
    {
        var b = building!;
        if (b.WaitingOn is { IsDone: false }) return;
        b.WaitingOn = null;
        var watch = WorkerScheduler.Of(this).RealTime ? System.Diagnostics.Stopwatch.StartNew() : null;
        bool more;
        do
        {
            more = RunStage(b.Scene, b.Stages, b.Pending);
            if (more && b.Stages.Current is AsyncOperation { IsDone: false } wait)
            {
                b.WaitingOn = wait;
                return;
            }
        }
        while (more && watch != null && watch.Elapsed < StageBudget);
        if (more) return;
        building = null;
        ActivateBuiltScene(b.Scene, b.Op.mode, b.Pending);
        b.Op.target = b.Scene;
        b.Op.Complete();
    }

    /// <summary>Sets the active flags of a freshly built tree (callbacks are held back by the caller).</summary>
    private static void RefreshActiveTree(SceneObject obj)
    {
        obj.activeInHierarchy = obj.ComputeActiveInHierarchy();
        foreach (var child in obj.transform.children) RefreshActiveTree(child.owner);
    }

    internal SceneOperation QueueLoad(string name, LoadSceneMode mode)
    {
        if (!SceneCatalog.Contains(name))
        {
            Log.Error($"SceneManager::LoadSceneAsync scene '{name}' is not in the build");
            return SceneOperation.Failed($"scene '{name}' is not in the build");
        }
        var op = new SceneOperation { sceneName = name, mode = mode };
        sceneOps.Enqueue(op);
        return op;
    }

    internal SceneOperation QueueUnload(Scene scene)
    {
        if (!scene.IsLoaded || !scenes.Contains(scene))
            return SceneOperation.Failed($"scene '{scene.Name}' is not loaded");
        var op = new SceneOperation { sceneName = scene.Name, unload = true, target = scene };
        sceneOps.Enqueue(op);
        return op;
    }

    /// <summary>
    /// Runs the queued scene operations one at a time, in the order asked: an unload or a one-stage load in
    /// the frame it comes up, a staged load over the frames its stages take.
    /// </summary>
    private void AdvanceSceneOperations()
    {
        if (building != null)
        {
            ContinueBuild();
            return;
        }
        if (sceneOps.Count == 0) return;
        var op = sceneOps.Dequeue();
        if (op.unload)
        {
            if (op.target != null && op.target.IsLoaded) UnloadNow(op.target);
            op.Complete();
        }
        else BeginBuild(op);
    }

    /// <summary>Destroys a scene's objects with their callbacks and removes it.</summary>
    internal void UnloadNow(Scene scene)
    {
        foreach (var root in scene.roots.ToArray())
        {
            if (!root.alive && !destroyQueue.Contains(root)) continue;
            MarkDead(root);
            destroyQueue.Remove(root);
            FinishDestroyTree(root);
        }
        scene.roots.Clear();
        scene.IsLoaded = false;
        scenes.Remove(scene);
        if (activeScene == scene)
        {
            activeScene = null;
            if (scenes.Count > 0) SetActiveScene(scenes[0]);
        }
        sceneUnloaded?.Invoke(scene);
    }
}
