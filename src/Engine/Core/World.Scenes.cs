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
        var previousTarget = buildingScene;
        buildingScene = scene;
        deferDepth++;
        try { builder(scene); }
        catch (Exception e) { Log.Exception(e, $"SceneManager::LoadScene building '{name}' "); }
        finally
        {
            buildingScene = previousTarget;
            deferDepth--;
        }
        // Objects built with the scene become active now that it is in place.
        foreach (var root in scene.roots.ToArray()) RefreshActiveTree(root);
        if (deferDepth == 0) FlushDeferred();
        scene.IsLoaded = true;
        if (mode == LoadSceneMode.Single || activeScene == null || !activeScene.IsLoaded) SetActiveScene(scene);
        sceneLoaded?.Invoke(scene, mode);
        return scene;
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

    /// <summary>Runs the next queued scene operation: one a frame, in the order asked.</summary>
    private void AdvanceSceneOperations()
    {
        if (sceneOps.Count == 0) return;
        var op = sceneOps.Dequeue();
        if (op.unload)
        {
            if (op.target != null && op.target.IsLoaded) UnloadNow(op.target);
        }
        else
        {
            op.target = LoadSceneNow(op.sceneName, op.mode);
            if (op.target == null) op.Error = $"scene '{op.sceneName}' failed to load";
        }
        op.Complete();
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
