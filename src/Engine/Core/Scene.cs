namespace Engine.Core;

public enum LoadSceneMode { Single = 0, Additive = 1 }

/// <summary>A loaded (or loading) scene: a name and its root objects.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>The scene's place in the content catalogue, or -1 for scenes made at run time.</summary>
    public int BuildIndex { get; }

    /// <summary>True once built and until unloaded.</summary>
    public bool IsLoaded { get; internal set; }

    public int RootCount => roots.Count;

    public SceneObject[] GetRootObjects() => roots.ToArray();

    public void GetRootObjects(List<SceneObject> result) => result.AddRange(roots);

    public override string ToString() => Name;
}

/// <summary>Builds the contents of a named scene: creates its objects and sets their fields.</summary>
public delegate void SceneBuilder(Scene scene);

/// <summary>
/// Builds a large scene in stages: each <c>yield return</c> ends a stage. A synchronous load runs every stage at
/// once; an asynchronous load runs them over several frames (one a frame on a frame clock, else within a frame
/// budget) and activates the scene, with its creation callbacks, only after the last stage. A stage that
/// stands alone at the end (a final <c>yield return null</c>) gives the activation a frame of its own. A stage
/// may yield work run off the main thread (a <see cref="WorkerJob{T}"/>): the next stage waits until it has
/// landed (a load at once finishes it on the spot).
/// </summary>
public delegate System.Collections.IEnumerable StagedSceneBuilder(Scene scene);

/// <summary>The scenes the current world knows, in build order. Content registers a builder per scene name.</summary>
public static class SceneCatalog
{
    /// <summary>The build of one world.</summary>
    private sealed class Build { public readonly List<(string Name, StagedSceneBuilder Builder)> Entries = new(); }

    private static List<(string Name, StagedSceneBuilder Builder)> Entries => World.CurrentService<Build>().Entries;

    public static void Register(string name, SceneBuilder builder) => Register(name, scene => OneStage(builder, scene));

    private static System.Collections.IEnumerable OneStage(SceneBuilder builder, Scene scene)
    {
        builder(scene);
        yield break;
    }

    public static void Register(string name, StagedSceneBuilder builder)
    {
        var entries = Entries;
        int index = entries.FindIndex(e => e.Name == name);
        if (index >= 0) entries[index] = (name, builder);
        else entries.Add((name, builder));
    }

    /// <summary>Whether a scene of this name is in the build.</summary>
    public static bool Contains(string name) => Entries.Exists(e => e.Name == name);

    /// <summary>Whether a scene of this name is in the build of <paramref name="world"/>.</summary>
    public static bool Contains(World world, string name) => world.Service<Build>().Entries.Exists(e => e.Name == name);

    public static int IndexOf(string name) => Entries.FindIndex(e => e.Name == name);

    public static int Count => Entries.Count;

    public static string NameAt(int index) => Entries[index].Name;

    /// <summary>The first scene of the build: the one the program boots into. Setting it moves that scene to the front.</summary>
    public static string? FirstScene
    {
        get => Entries is { Count: > 0 } entries ? entries[0].Name : null;
        set
        {
            var entries = Entries;
            int index = entries.FindIndex(e => e.Name == value);
            if (index <= 0) return;
            var entry = entries[index];
            entries.RemoveAt(index);
            entries.Insert(0, entry);
        }
    }

    internal static StagedSceneBuilder? Find(string name)
    {
        foreach (var entry in Entries)
            if (entry.Name == name) return entry.Builder;
        return null;
    }

    public static void Clear() => Entries.Clear();
}

/// <summary>Loads, unloads and activates scenes.</summary>
public static class SceneManager
{
    private static World W => World.Current;

    public static event Action<Scene, LoadSceneMode>? SceneLoaded { add => W.sceneLoaded += value; remove => W.sceneLoaded -= value; }
    public static event Action<Scene>? SceneUnloaded { add => W.sceneUnloaded += value; remove => W.sceneUnloaded -= value; }
    /// <summary>Raised with the old and the new active scene.</summary>
    public static event Action<Scene?, Scene>? ActiveSceneChanged { add => W.activeSceneChanged += value; remove => W.activeSceneChanged -= value; }

    /// <summary>The loaded scenes, the scene kept across loads excluded.</summary>
    public static int SceneCount => W.scenes.Count;
    public static Scene GetSceneAt(int index) => W.scenes[index];

    public static Scene? GetActiveScene() => W.activeScene;

    /// <summary>Makes a loaded scene active (new objects go there). False when it is not loaded.</summary>
    public static bool SetActiveScene(Scene scene) => W.SetActiveScene(scene);

    public static Scene? GetSceneByName(string name)
    {
        foreach (var scene in W.scenes)
            if (scene.Name == name) return scene;
        return null;
    }

    public static bool IsInBuild(string name) => SceneCatalog.Contains(name);

    /// <summary>Loads a scene now; in single mode every other scene is unloaded first.</summary>
    public static Scene? LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => W.LoadSceneNow(name, mode);

    /// <summary>Loads a scene over the coming frames; the operation completes once it is built.</summary>
    public static SceneOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => W.QueueLoad(name, mode);

    /// <summary>Moves the root of <paramref name="obj"/>'s hierarchy into <paramref name="scene"/> (it then goes with that scene).</summary>
    public static void MoveObjectToScene(SceneObject obj, Scene scene) => W.MoveRootToScene(obj, scene);

    /// <summary>Unloads a scene now, with its objects' callbacks. False when it is not loaded.</summary>
    public static bool UnloadScene(Scene scene)
    {
        if (!scene.IsLoaded || !W.scenes.Contains(scene)) return false;
        W.UnloadNow(scene);
        return true;
    }

    public static SceneOperation UnloadSceneAsync(string name)
    {
        var scene = GetSceneByName(name);
        return scene == null ? SceneOperation.Failed($"scene '{name}' is not loaded") : W.QueueUnload(scene);
    }

    public static SceneOperation UnloadSceneAsync(Scene scene) => W.QueueUnload(scene);

    /// <summary>Makes an empty scene at run time and loads it additively.</summary>
    public static Scene CreateScene(string name) => W.CreateEmptyScene(name);
}

/// <summary>A scene load or unload in progress; routines can wait on it.</summary>
public sealed class SceneOperation : AsyncOperation
{
    internal string sceneName = "";
    internal LoadSceneMode mode;
    internal bool unload;
    internal Scene? target;

    /// <summary>The scene loaded (or unloaded), once done.</summary>
    public Scene? Scene => target;

    /// <summary>The error text when the operation failed, else null.</summary>
    public string? Error { get; internal set; }

    internal static SceneOperation Failed(string error)
    {
        var op = new SceneOperation { Error = error };
        op.Complete();
        return op;
    }
}
