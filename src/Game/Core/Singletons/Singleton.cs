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
            if (slot.Instance is { IsAlive: true } live) return live;
            if (!slot.ApplicationIsQuitting) Init();
            return IsLive(slot.Instance) ? slot.Instance : null;
        }
    }

    /// <summary>
    /// The instance through a caller's field, for look-ups of every step: the held one while it lives (a live
    /// instance stays the instance until it is destroyed), otherwise <see cref="Instance"/>, held from then on.
    /// </summary>
    public static T? Held(ref T? held) => held is { IsAlive: true } live ? live : held = Instance;

    /// <summary>Like <see cref="Held"/>, but never creates the instance: null while there is none.</summary>
    public static T? HeldIfExists(ref T? held) => held is { IsAlive: true } live ? live : held = Existing;

    /// <summary>Whether a live instance exists; never creates one.</summary>
    public static bool Exists => World.CurrentOrNull is { } world && IsLive(world.GetService<Slot>()?.Instance);

    /// <summary>The live instance, or null; never creates one (<see cref="Exists"/> and <see cref="Instance"/> in one look-up).</summary>
    public static T? Existing => World.CurrentOrNull is { } world && world.GetService<Slot>()?.Instance is { IsAlive: true } live ? live : null;

    /// <summary><see cref="Existing"/> of a given world: a component's per-step check asks its own world.</summary>
    public static T? ExistingIn(World world) => world.GetService<Slot>()?.Instance is { IsAlive: true } live ? live : null;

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
