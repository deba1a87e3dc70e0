using Engine.Core;
using Game.UIKit.QPGUI.CustomRaycast;
using Game.UIKit.QPGUI.Popups;

namespace Game.UIKit.QPGUI;

/// <summary>
/// The kit's shared state (canvas handlers, the selection controller, input contexts, hit-target registry,
/// popup facade), owned by the engine world: a new world starts with none of the last one's.
/// </summary>
internal sealed class KitState
{
    /// <summary>The calling world's state; outside any world an empty one that nothing keeps.</summary>
    public static KitState Current => World.CurrentOrNull is { } world ? world.Service<KitState>() : new KitState();

    public readonly List<QPEventSystemController.HandlerData> handlers = new();
    public QPEventSystemController? eventSystemController;
    public readonly List<QPGUIInputContext> trackedContexts = new();
    public bool blockInput;
    public RaycastableRegistry? raycastableRegistry;
    public QPPopup? popup;
}
