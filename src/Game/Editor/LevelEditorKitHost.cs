using Engine.Core;
using Game.UIKit.QPGUI;

namespace Game.Editor;

/// <summary>
/// Gives the editor's event system the screen kit's controller once no other exists: when the editor reopens
/// itself (back from a play test) the old scene's controller is still alive while the new scene starts.
/// </summary>
public sealed class LevelEditorKitHost : Component
{
    protected override void OnStarted() => Ensure();

    protected override void OnFrame() => Ensure();

    private void Ensure()
    {
        if (!QPEventSystemController.Exists) Object.AddComponent<QPEventSystemController>();
    }
}
