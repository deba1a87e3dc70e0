using Engine.Platform;

namespace Engine.Core;

/// <summary>A text or binary file loaded as a resource.</summary>
public sealed class TextAsset
{
    private string? text;

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    public TextAsset(string name, string text)
    {
        Name = name;
        this.text = text;
        Bytes = System.Text.Encoding.UTF8.GetBytes(text);
    }

    public string Name { get; }
    public byte[] Bytes { get; }

    /// <summary>The bytes as UTF-8 text, a leading byte-order mark skipped.</summary>
    public string Text => text ??= DecodeUtf8(Bytes);

    private static string DecodeUtf8(byte[] bytes)
    {
        int offset = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return System.Text.Encoding.UTF8.GetString(bytes, offset, bytes.Length - offset);
    }

    public override string ToString() => Text;
}

/// <summary>
/// Resources by path ("Folder/Name"), without extension: object templates
/// and assets registered by the content, and files under the program's "Resources" folder. Each world
/// has its own (<see cref="ResourceRegistry"/>); these reach the current world's.
/// </summary>
public static class Resources
{
    private static ResourceRegistry R => ResourceRegistry.Of(World.Current);

    /// <summary>The folder that holds the resource files (default: "Resources" beside the program).</summary>
    public static string Root { get => R.Root; set => R.Root = value; }

    /// <summary>Registers a template: <paramref name="build"/> makes its root object (detached, built once on first load).</summary>
    public static void RegisterTemplate(string path, Func<SceneObject> build) => R.RegisterTemplate(path, build);

    /// <summary>Registers an asset made on first load (a sheet asset, a settings object, a mesh).</summary>
    public static void RegisterAsset(string path, Func<object> create) => R.RegisterAsset(path, create);

    public static bool Exists(string path) => R.Exists(path);

    /// <summary>The resource at the path as T, or null (with no log) when there is none of that type.</summary>
    public static T? Load<T>(string path) where T : class => R.Load<T>(path);

    public static object? Load(string path, Type type) => R.Load(path, type);

    /// <summary>Teaches the loader to make assets of a type from files (see <see cref="ResourceRegistry.RegisterFileDecoder"/>).</summary>
    public static void RegisterFileDecoder(Type type, Func<string, object?> decode) => R.RegisterFileDecoder(type, decode);

    /// <summary>Loads on a later frame; the request completes with the asset (or null).</summary>
    public static ResourceRequest LoadAsync<T>(string path) where T : class => R.LoadAsync(path, typeof(T));

    public static ResourceRequest LoadAsync(string path, Type type) => R.LoadAsync(path, type);

    /// <summary>Every asset under a folder of this type (files and registered assets).</summary>
    public static T[] LoadAll<T>(string folder) where T : class => R.LoadAll<T>(folder);

    /// <summary>Releases what nothing uses any more (see <see cref="ResourceRegistry.UnloadUnused"/>).</summary>
    public static void UnloadUnused() => R.UnloadUnused();

    /// <summary>Forgets every loaded asset and template (the next load makes them again); for content reloads.</summary>
    public static void Reset() => R.Reset();
}

/// <summary>
/// The resources of one world by path, without extension: object templates and assets registered by the
/// content, the templates and assets made from them, and files under the resource folder.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly World world;

    private ResourceRegistry(World world) => this.world = world;

    /// <summary>The registry of a world, made on first use.</summary>
    public static ResourceRegistry Of(World world) => world.Service(static w => new ResourceRegistry(w));

    private readonly Dictionary<string, Func<SceneObject>> templateBuilders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object>> assetFactories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, Func<string, object?>> fileDecoders = new();
    private readonly Dictionary<(string, Type), object?> decoded = new();
    private readonly object gate = new();
    private Dictionary<string, string>? files;
    private string root = Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>The folder that holds the resource files (default: "Resources" beside the program).</summary>
    public string Root
    {
        get => root;
        set { root = value; lock (gate) files = null; }
    }

    /// <summary>Registers a template: <paramref name="build"/> makes its root object (detached, built once on first load).</summary>
    public void RegisterTemplate(string path, Func<SceneObject> build)
    {
        lock (gate)
        {
            templateBuilders[path] = build;
            loaded.Remove(path);
        }
    }

    /// <summary>Registers an asset made on first load (a sheet asset, a settings object, a mesh).</summary>
    public void RegisterAsset(string path, Func<object> create)
    {
        lock (gate)
        {
            assetFactories[path] = create;
            loaded.Remove(path);
        }
    }

    public bool Exists(string path)
    {
        lock (gate)
            return templateBuilders.ContainsKey(path) || assetFactories.ContainsKey(path) || Files.ContainsKey(Normalize(path));
    }

    /// <summary>The resource at the path as T, or null (with no log) when there is none of that type.</summary>
    public T? Load<T>(string path) where T : class
    {
        var asset = Load(path, typeof(T));
        return asset as T;
    }

    public object? Load(string path, Type type)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (type == typeof(object)) return LoadAny(path);
        if (type == typeof(TextAsset) || type == typeof(byte[]) || type == typeof(string))
        {
            var text = LoadRegistered(path) as TextAsset ?? LoadFile(path);
            if (text == null) return null;
            if (type == typeof(byte[])) return text.Bytes;
            if (type == typeof(string)) return text.Text;
            return text;
        }
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type))
        {
            var template = LoadTemplate(path);
            if (template == null) return null;
            return type == typeof(SceneObject) ? template : template.GetComponent(type);
        }
        var registered = LoadRegistered(path);
        if (registered != null) return type.IsInstanceOfType(registered) ? registered : null;
        return LoadDecoded(path, type);
    }

    /// <summary>
    /// Teaches the loader to make assets of a type from files (an image file as a texture or sprite).
    /// The decoder gets the file's path and returns the asset, or null when it cannot read it.
    /// </summary>
    public void RegisterFileDecoder(Type type, Func<string, object?> decode)
    {
        lock (gate) fileDecoders[type] = decode;
    }

    private object? LoadDecoded(string path, Type type)
    {
        Func<string, object?>? decode;
        string? file;
        lock (gate)
        {
            if (decoded.TryGetValue((path, type), out var cached)) return cached;
            if (!fileDecoders.TryGetValue(type, out decode)) return null;
            Files.TryGetValue(Normalize(path), out file);
        }
        if (file == null) return null;
        object? asset;
        try { asset = decode(file); }
        catch (Exception e)
        {
            Log.Error($"Resources::Load could not decode '{path}' as {type.Name}: {e.Message}");
            asset = null;
        }
        lock (gate) decoded[(path, type)] = asset;
        return asset;
    }

    /// <summary>A registered asset, made on first load and kept until <see cref="UnloadUnused"/>.</summary>
    private object? LoadRegistered(string path)
    {
        Func<object>? factory;
        lock (gate)
        {
            if (loaded.TryGetValue(path, out var cached)) return cached;
            assetFactories.TryGetValue(path, out factory);
        }
        if (factory == null) return null;
        var asset = factory();
        lock (gate)
        {
            // Two threads may make it at once: the first one kept is the one everybody gets.
            if (loaded.TryGetValue(path, out var first)) return first;
            loaded[path] = asset;
        }
        return asset;
    }

    /// <summary>Whatever the path holds: a registered asset, a template, or a file as a text asset.</summary>
    private object? LoadAny(string path)
    {
        bool asset, template;
        lock (gate)
        {
            asset = assetFactories.ContainsKey(path);
            template = templateBuilders.ContainsKey(path);
        }
        if (asset) return LoadRegistered(path);
        if (template) return LoadTemplate(path);
        return LoadFile(path);
    }

    /// <summary>Loads on a later frame; the request completes with the asset (or null).</summary>
    public ResourceRequest LoadAsync<T>(string path) where T : class => LoadAsync(path, typeof(T));

    public ResourceRequest LoadAsync(string path, Type type)
    {
        var request = new ResourceRequest(path, type);
        lock (gate)
        {
            asyncLoads.Enqueue(request);
            if (asyncLoads.Count > 1) return request;
        }
        world.Post(LandAsyncLoads);
        return request;
    }

    /// <summary>Real time the asynchronous loads of one frame may take before the rest wait for the next frame.</summary>
    private static readonly TimeSpan AsyncLoadBudget = TimeSpan.FromMilliseconds(6);

    private readonly Queue<ResourceRequest> asyncLoads = new();

    /// <summary>
    /// At a frame start: completes the asynchronous loads in the order asked. Loads that make something (a
    /// template built, an asset made or decoded) are spread: one a frame on a frame clock, else as many as fit
    /// in <see cref="AsyncLoadBudget"/>; what is already made completes at once. The rest wait for the next frame.
    /// </summary>
    private void LandAsyncLoads()
    {
        var watch = WorkerScheduler.Of(world).RealTime ? System.Diagnostics.Stopwatch.StartNew() : null;
        bool made = false;
        while (true)
        {
            ResourceRequest request;
            lock (gate)
            {
                if (asyncLoads.Count == 0) return;
                request = asyncLoads.Peek();
                bool ready = loaded.ContainsKey(request.Path) || decoded.ContainsKey((request.Path, request.Type));
                if (!ready && made && (watch == null || watch.Elapsed >= AsyncLoadBudget)) break;
                asyncLoads.Dequeue();
                made |= !ready;
            }
            try { request.Finish(Load(request.Path, request.Type)); }
            catch (Exception e) { Log.Exception(e, $"Resources::LoadAsync '{request.Path}' "); }
        }
        world.Post(LandAsyncLoads);
    }

    /// <summary>Every asset under a folder of this type (files and registered assets).</summary>
    public T[] LoadAll<T>(string folder) where T : class
    {
        var prefix = folder.TrimEnd('/') + "/";
        var paths = new SortedSet<string>(StringComparer.Ordinal);
        lock (gate)
        {
            foreach (var key in templateBuilders.Keys) if (key.StartsWith(prefix, StringComparison.Ordinal)) paths.Add(key);
            foreach (var key in assetFactories.Keys) if (key.StartsWith(prefix, StringComparison.Ordinal)) paths.Add(key);
            foreach (var key in Files.Keys) if (key.StartsWith(prefix, StringComparison.Ordinal)) paths.Add(key);
        }
        var result = new List<T>();
        foreach (var path in paths)
            if (Load<T>(path) is T t) result.Add(t);
        return result.ToArray();
    }

    /// <summary>
    /// Releases what nothing uses any more. Registered assets and templates stay (code holds them and
    /// expects the same instance on the next load); file resources are not cached, so nothing else is held.
    /// </summary>
    public void UnloadUnused() { }

    /// <summary>Forgets every loaded asset and template (the next load makes them again); for tests and content reloads.</summary>
    public void Reset()
    {
        lock (gate)
        {
            loaded.Clear();
            decoded.Clear();
        }
    }

    private SceneObject? LoadTemplate(string path)
    {
        Func<SceneObject>? build;
        lock (gate)
        {
            if (loaded.TryGetValue(path, out var cached)) return cached as SceneObject;
            if (!templateBuilders.TryGetValue(path, out build)) return null;
        }
        var template = world.BuildDetached(build);
        lock (gate) loaded[path] = template;
        return template;
    }

    private TextAsset? LoadFile(string path)
    {
        string? file;
        lock (gate) Files.TryGetValue(Normalize(path), out file);
        if (file == null) return null;
        try
        {
            return new TextAsset(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file));
        }
        catch (IOException e)
        {
            Log.Error($"Resources::Load could not read '{path}': {e.Message}");
            return null;
        }
    }

    private static string Normalize(string path) => path.Replace('\\', '/');

    /// <summary>Path without extension (relative to the root, '/'-separated) to file.</summary>
    private Dictionary<string, string> Files
    {
        get
        {
            if (files != null) return files;
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            if (Directory.Exists(root))
            {
                foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
                {
                    var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
                    var dot = relative.LastIndexOf('.');
                    var slash = relative.LastIndexOf('/');
                    var key = dot > slash ? relative[..dot] : relative;
                    map.TryAdd(key, file);
                }
            }
            files = map;
            return map;
        }
    }
}

/// <summary>An asynchronous resource load.</summary>
public sealed class ResourceRequest : AsyncOperation
{
    internal ResourceRequest(string path, Type type)
    {
        Path = path;
        Type = type;
    }

    public string Path { get; }
    public Type Type { get; }
    public object? Asset { get; private set; }

    internal void Finish(object? asset)
    {
        Asset = asset;
        Complete();
    }
}
