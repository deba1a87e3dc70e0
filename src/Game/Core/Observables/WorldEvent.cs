using Engine.Core;

namespace Game.Core.Observables;

/// <summary>
/// The listeners of a static event, kept per world: <typeparamref name="TOwner"/> names the event's owner, so
/// each owner's event has its own list. Outside any world, adding and removing do nothing and no one hears.
/// </summary>
public static class WorldEvent<TOwner, THandler> where THandler : Delegate
{
    private sealed class Slot { public THandler? Handlers; }

    public static void Add(THandler? handler)
    {
        if (handler == null || World.CurrentOrNull is not { } world) return;
        var slot = world.Service<Slot>();
        slot.Handlers = (THandler?)Delegate.Combine(slot.Handlers, handler);
    }

    public static void Remove(THandler? handler)
    {
        if (handler == null || World.CurrentOrNull is not { } world || world.GetService<Slot>() is not { } slot) return;
        slot.Handlers = (THandler?)Delegate.Remove(slot.Handlers, handler);
    }

    /// <summary>The listeners of <paramref name="world"/>, or null when it has none.</summary>
    public static THandler? In(World world) => world.GetService<Slot>()?.Handlers;

    /// <summary>The listeners of the calling world, or null.</summary>
    public static THandler? Current => World.CurrentOrNull is { } world ? In(world) : null;
}
