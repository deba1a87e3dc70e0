using Engine.Core;
using Game.UIKit.QPGUI.CustomRaycast;
using Game.UIKit.QPGUI.Popups;

namespace Game.UIKit.QPGUI;

/// <summary>
/// The kit's static state (canvas handlers, the selection controller, input contexts, hit-target registry,
/// popup facade), kept for the engine world that is running: a new world starts with none of the last one's.
/// </summary>
internal sealed class KitState
{
    private static KitState? current;
    private static World? currentWorld;

    public static KitState Current
    {
        get
        {
            var world = World.HasCurrent ? World.Current : null;
            if (current == null || currentWorld != world)
            {
                current = new KitState();
                currentWorld = world;
            }
            return current;
        }
    }

    public readonly List<QPEventSystemController.HandlerData> handlers = new();
    public QPEventSystemController? eventSystemController;
    public readonly List<QPGUIInputContext> trackedContexts = new();
    public bool blockInput;
    public RaycastableRegistry? raycastableRegistry;
    public QPPopup? popup;
}
