namespace Game.Core.Scenes;

/// <summary>The UI event systems of the loaded scenes.</summary>
internal static class EventSystems
{
    /// <summary>Disables every UI event system of the loaded scenes (before a single-scene load).</summary>
    public static void DisableAll()
    {
        // The UI layer's event system component registers itself here once it exists.
        foreach (var system in Registered.ToArray())
            if (system.IsAlive) system.Enabled = false;
    }

    public static readonly List<Engine.Core.Component> Registered = new();
}
