using Engine.Core;

namespace Game.Services.Promo;

/// <summary>The loaded panel of one kind in each world: set when it is created, forgotten when it goes.</summary>
internal static class CurrentPanel<T> where T : Component
{
    private sealed class Slot { public T? panel; }

    public static T? Get() =>
        World.CurrentOrNull is { } world && world.GetService<Slot>()?.panel is { IsAlive: true } panel ? panel : null;

    public static void Set(T panel) => panel.Object.World.Service<Slot>().panel = panel;

    public static void Clear(T panel)
    {
        var slot = panel.Object.World.GetService<Slot>();
        if (slot != null && ReferenceEquals(slot.panel, panel)) slot.panel = null;
    }
}
