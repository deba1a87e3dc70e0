using Engine.Core;
using Engine.Platform;
using Engine.UI;

namespace Game.UIKitLegacy.QPGUIOld;

/// <summary>The legacy kit's access to the current UI selection of the engine's event system.</summary>
public static class SelectionUtil
{
    /// <summary>Makes the object the current selection; without an event system it warns and does nothing.</summary>
    public static void SetSelected(SceneObject? obj)
    {
        var system = EventSystem.Current;
        if (system == null)
        {
            Log.Warning("SelectionUtil::SetSelected there is no current EventSystem");
            return;
        }
        system.SetSelectedObject(obj);
    }

    public static bool IsAnythingSelected() => EventSystem.Current?.CurrentSelectedObject != null;

    public static bool IsSelected(SceneObject? obj) => obj != null && EventSystem.Current is { } system && system.CurrentSelectedObject == obj;
}
