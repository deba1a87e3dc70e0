using Engine.Core;

namespace Game.Core.Singletons;

/// <summary>
/// A manager placed in a scene that exists once at a time in its world; a copy created while another is
/// registered removes itself. The registered copy lives in its world's registry, so two worlds never see
/// each other's managers.
/// </summary>
public abstract class SingleSceneSingleton<T> : Component where T : SingleSceneSingleton<T>
{
    /// <summary>The registered copy of one world.</summary>
    private sealed class Slot { public T? Instance; }

    /// <summary>The registered copy of the calling world, or null.</summary>
    public static T? Instance
    {
        get => World.CurrentOrNull is { } world ? Live(world.GetService<Slot>()) : null;
        set => World.Current.Service<Slot>().Instance = value;
    }

    /// <summary>The registered copy of <paramref name="world"/>, or null.</summary>
    public static T? In(World world) => Live(world.GetService<Slot>());

    public static bool Exists => Instance != null;

    /// <summary>
    /// The registered copy through a caller's field, for look-ups of every step: the held one while it lives (a live
    /// copy stays registered until it is destroyed), otherwise <see cref="Instance"/>, held from then on.
    /// </summary>
    public static T? Held(ref T? held) => held is { IsAlive: true } live ? live : held = Instance;

    private static T? Live(Slot? slot) => slot?.Instance is { IsAlive: true } instance ? instance : null;

    protected override void OnCreated()
    {
        var slot = Object.World.Service<Slot>();
        if (Live(slot) != null)
        {
            SceneObject.Destroy(this);
            return;
        }
        slot.Instance = (T)this;
    }

    protected override void OnDestroyed()
    {
        var slot = Object.World.GetService<Slot>();
        if (slot != null && ReferenceEquals(slot.Instance, this)) slot.Instance = null;
    }
}
