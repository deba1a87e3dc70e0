using Engine.Core;

namespace Game.Core.Singletons;

/// <summary>
/// A process-wide service component: created on first access as a new object that survives scene
/// loads, never placed in a scene by hand. Once destroyed (at shutdown) it is never created again.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    private static T? instance;
    private static bool applicationIsQuitting;
    private static World? owningWorld;

    /// <summary>The instance, created when absent; nothing once the instance has been destroyed.</summary>
    public static T? Instance
    {
        get
        {
            ResetForNewWorld();
            if (!IsLive(instance) && !applicationIsQuitting) Init();
            return IsLive(instance) ? instance : null;
        }
    }

    /// <summary>Whether a live instance exists; never creates one.</summary>
    public static bool Exists
    {
        get
        {
            ResetForNewWorld();
            return IsLive(instance);
        }
    }

    /// <summary>Creates the instance unless a live one exists.</summary>
    public static void Init()
    {
        ResetForNewWorld();
        if (IsLive(instance)) return;
        var obj = new SceneObject(typeof(T).Name);
        instance = obj.AddComponent<T>();
        SceneObject.KeepAcrossLoads(obj);
    }

    private static bool IsLive(T? candidate) => candidate != null && candidate.IsAlive;

    /// <summary>A new engine world (a new run, or a test) starts without instances.</summary>
    private static void ResetForNewWorld()
    {
        if (!World.HasCurrent || owningWorld == World.Current) return;
        owningWorld = World.Current;
        instance = null;
        applicationIsQuitting = false;
    }

    protected override void OnDestroyed() => applicationIsQuitting = true;
}
