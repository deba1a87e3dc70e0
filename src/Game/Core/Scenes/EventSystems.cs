using Engine.Core;
using Engine.UI;

namespace Game.Core.Scenes;

/// <summary>The UI event systems of the loaded scenes.</summary>
internal static class EventSystems
{
    /// <summary>Disables every UI event system of the loaded scenes (before a single-scene load).</summary>
    public static void DisableAll()
    {
        foreach (var system in SceneObject.FindAllOfType<EventSystem>())
            system.Enabled = false;
    }
}
