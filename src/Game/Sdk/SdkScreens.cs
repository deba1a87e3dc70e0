using Engine.Core;
using Engine.UI;

namespace Game.Sdk;

/// <summary>What the SDK's own screens (the built-in age gate, the device's ad screen) need of the scene.</summary>
internal static class SdkScreens
{
    /// <summary>A screen shown before any scene has its event system brings one of its own, so its buttons take clicks.</summary>
    public static void EnsureEventSystem(SceneObject screen)
    {
        if (EventSystem.Current != null) return;
        var events = new SceneObject("EventSystem");
        events.Transform.SetParent(screen.Transform, false);
        events.AddComponent<EventSystem>();
    }
}
