using Engine.Core;
using Engine.Platform;

namespace Game.Core.Scenes;

/// <summary>A scene's root object, registered by scene name so that other scenes can reach it.</summary>
public sealed class SceneContainerObject : Component
{
    /// <summary>The world's scene roots by scene name.</summary>
    private sealed class Registry
    {
        public readonly Dictionary<string, SceneObject> roots = new(StringComparer.Ordinal);
    }

    public string startingSceneName = "";
    public bool disableIfLoadingFromElsewhere;
    public bool disableOnAwake;

    /// <summary>The registered root of a scene, or null (also when it was destroyed).</summary>
    public static SceneObject? GetReference(string sceneName) =>
        World.CurrentOrNull is { } world && world.Service<Registry>().roots.TryGetValue(sceneName, out var root) && root.IsAlive ? root : null;

    protected override void OnCreated()
    {
        if (string.IsNullOrEmpty(startingSceneName))
        {
            Log.Error("No starting scene name defined. this is required!");
            return;
        }
        // One root per name: a later registration replaces the earlier one.
        Object.World.Service<Registry>().roots[startingSceneName] = Object;
        if (disableIfLoadingFromElsewhere && !SceneStart.IsStartingFromScene(startingSceneName)) Object.SetActive(false);
        if (disableOnAwake) Object.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        var roots = Object.World.Service<Registry>().roots;
        if (startingSceneName.Length > 0 && roots.TryGetValue(startingSceneName, out var root) && root == Object) roots.Remove(startingSceneName);
    }
}
