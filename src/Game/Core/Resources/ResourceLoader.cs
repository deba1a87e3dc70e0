/*
 * Serves resource requests from memory where it can and otherwise polls a background load. Load
 * and LoadSprite both go through Request, which answers from a cache, joins a pending load or
 * starts one through KZResources. OnFrame then runs Finish, which moves completed loads into the
 * cache and calls the waiting callbacks. General assets and sprites have separate caches and
 * pending lists, so one path can be held in both.
 */
using Engine.Core;
using Game.Core.Singletons;

namespace Game.Core.Resources;

/// <summary>
/// A cache over the asynchronous load of edition resources: one load per path, every caller called
/// back on the main thread in request order; emptied on every scene switch.
/// </summary>
public sealed class ResourceLoader : Singleton<ResourceLoader>
{
    public struct LoadObject
    {
        public string identifier;
        /// <summary>
        /// The struct is copied when read from its list, but the copy points to this same callback
        /// list, so adding through pending[i] reaches the stored entry.
        /// </summary>
        public List<Action<object?>> callbacks;
        public ResourceRequest resourceRequest;
    }

    /// <summary>
    /// A load that ended with no asset is stored as null, and later requests for that path get null
    /// at once until Unload or ClearCache removes the entry.
    /// </summary>
    private readonly Dictionary<string, object?> loadedResources = new(StringComparer.Ordinal);
    private readonly List<LoadObject> loadingObjects = new();
    private readonly Dictionary<string, object?> loadedSprites = new(StringComparer.Ordinal);
    private readonly List<LoadObject> loadingSprites = new();

    private static readonly Type SpriteType = typeof(Engine.UI.Sprite);

    public void Load(string resourceLoadPath, Action<object?> loadedCallback) =>
        Request(resourceLoadPath, loadedCallback, loadedResources, loadingObjects, typeof(object));

    public void LoadSprite(string resourceLoadPath, Action<object?> loadedCallback) =>
        Request(resourceLoadPath, loadedCallback, loadedSprites, loadingSprites, SpriteType);

    /// <summary>
    /// On a cache hit the callback runs before this returns; otherwise it runs from a later
    /// OnFrame. Callers must be ready for both.
    /// </summary>
    private static void Request(string path, Action<object?> callback, Dictionary<string, object?> cache, List<LoadObject> pending, Type type)
    {
        if (cache.TryGetValue(path, out var cached))
        {
            callback(cached);
            return;
        }
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i].identifier != path) continue;
            pending[i].callbacks.Add(callback);
            return;
        }
        pending.Add(new LoadObject
        {
            identifier = path,
            callbacks = new List<Action<object?>> { callback },
            resourceRequest = KZResources.LoadAsync(ResourceType.IP_SPECIFIC, path, type),
        });
    }

    /// <summary>
    /// Touches the caches alone: a load still pending goes on and puts its path back when it
    /// finishes. The entries go first because a collection cannot free what the dictionaries still
    /// refer to.
    /// </summary>
    public void Unload(string path, bool performGCCollect)
    {
        loadedResources.Remove(path);
        loadedSprites.Remove(path);
        if (!performGCCollect) return;
        Engine.Core.Resources.UnloadUnused();
        GC.Collect();
    }

    public void UnloadAndLoad(string pathToUnload, string pathToLoad, Action<object?> loadedCallback)
    {
        Unload(pathToUnload, false);
        Load(pathToLoad, loadedCallback);
    }

    /// <summary>Empties the pending loads and the caches; callbacks of dropped loads never run.</summary>
    public void ClearCache()
    {
        loadingObjects.Clear();
        loadedResources.Clear();
        loadingSprites.Clear();
        loadedSprites.Clear();
    }

    protected override void OnFrame()
    {
        Finish(loadingObjects, loadedResources, null);
        Finish(loadingSprites, loadedSprites, SpriteType);
    }

    private static void Finish(List<LoadObject> pending, Dictionary<string, object?> cache, Type? requiredType)
    {
        for (int i = 0; i < pending.Count; i++)
        {
            var entry = pending[i];
            if (entry.resourceRequest == null || !entry.resourceRequest.IsDone) continue;
            var asset = entry.resourceRequest.Asset;
            // For sprites, an asset of another type is treated as missing, so callbacks receive a
            // Sprite or null.
            if (requiredType != null && asset != null && !requiredType.IsInstanceOfType(asset)) asset = null;
            cache[entry.identifier] = asset;
            // Stepping i back makes the loop visit the entry that slides into this slot. Caching
            // and removal come before the callbacks, so one that asks for the same path again hits
            // the cache instead of adding to the list being enumerated, which would throw.
            pending.RemoveAt(i--);
            foreach (var callback in entry.callbacks) callback(asset);
        }
    }
}
