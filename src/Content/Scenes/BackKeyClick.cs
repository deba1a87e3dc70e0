using Engine.Core;
using Engine.Platform;
using Engine.UI;

namespace Content.Scenes;

/// <summary>Clicks its button when the back key (Escape) goes down, unless the debug console is open and has the keys.</summary>
public sealed class BackKeyClick : Component
{
    public Button? button;

    protected override void OnFrame()
    {
        if (button == null || !Engine.Input.Input.GetButtonDown("Back")) return;
        if (World.Current.GetSystem<DebugConsole>() is { IsVisible: true }) return;
        if (button.IsActiveAndEnabled && button.IsInteractable()) button.onClick.Invoke();
    }
}
