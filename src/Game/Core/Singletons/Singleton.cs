using Engine.Core;

namespace Game.Core.Singletons;

/// <summary>
/// A service component of the running world: created on first access as a new object that survives scene
/// loads, never placed in a scene by hand. Once destroyed (at shutdown) it is never created again in that
/// world; a new world starts without one.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    /// <summary>The instance of one world.</summary>
    private sealed class Slot
    {
        public T? Instance;
        public bool ApplicationIsQuitting;
    }

    /// <summary>The instance, created when absent; nothing once the instance has been destroyed.</summary>
    public static T? Instance
    {
        get
        {
            var slot = World.CurrentService<Slot>();
            if (!IsLive(slot.Instance) && !slot.ApplicationIsQuitting) Init();
            return IsLive(slot.Instance) ? slot.Instance : null;
        }
    }

    /// <summary>Whether a live instance exists; never creates one.</summary>
    public static bool Exists => World.CurrentOrNull is { } world && IsLive(world.GetService<Slot>()?.Instance);

    /// <summary>Creates the instance unless a live one exists.</summary>
    public static void Init()
    {
        var slot = World.CurrentService<Slot>();
        if (IsLive(slot.Instance)) return;
        var obj = new SceneObject(typeof(T).Name);
        slot.Instance = obj.AddComponent<T>();
        SceneObject.KeepAcrossLoads(obj);
    }

    private static bool IsLive(T? candidate) => candidate != null && candidate.IsAlive;

    protected override void OnDestroyed() => Object.World.Service<Slot>().ApplicationIsQuitting = true;
}
