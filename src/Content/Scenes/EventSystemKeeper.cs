using Engine.Core;
using Game.UIKit.QPGUI;

namespace Content.Scenes;

/// <summary>
/// Gives its event system the kit's controller once no other scene's controller is alive: a scene loaded while
/// the previous set's screens are still being unloaded takes over when they have gone.
/// </summary>
public sealed class EventSystemKeeper : Component
{
    protected override void OnStarted() => Ensure();

    protected override void OnFrame() => Ensure();

    private void Ensure()
    {
        if (QPEventSystemController.Exists) return;
        Object.AddComponent<QPEventSystemController>();
    }
}
