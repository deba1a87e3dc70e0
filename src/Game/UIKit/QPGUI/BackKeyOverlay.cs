using Engine.Core;
using Engine.Platform;

namespace Game.UIKit.QPGUI;

/// <summary>What an overlay does on the back key.</summary>
public interface IBackKeyTarget
{
    void Back();
}

/// <summary>
/// The back key of a screen laid over the kit's screens (a consent screen, an achievements window): while the overlay is
/// up its canvas holds the input focus, so the screens under it do not hear the key, and its own back runs at the end of
/// the frame in which Escape went down (the screens under it have had their turn by then, without the focus).
/// </summary>
public sealed class BackKeyOverlay : Component
{
    private IBackKeyTarget? target;
    private bool pressed;

    /// <summary>Gives the overlay's root the focus while it is up and its <see cref="IBackKeyTarget"/> the back key.</summary>
    public static void Add(SceneObject root, int priority)
    {
        bool active = root.ActiveSelf;
        // The focus handler registers its priority as it is created: it is set first.
        root.SetActive(false);
        var handler = root.AddComponent<QPCanvasEventSystemHandler>();
        handler.priority = priority;
        handler.isShowingOnEnable = true;
        root.AddComponent<BackKeyOverlay>();
        root.SetActive(active);
    }

    protected override void OnFrame()
    {
        if (!Engine.Input.Input.GetButtonDown("Back")) return;
        if (World.Current.GetSystem<DebugConsole>() is { IsVisible: true }) return;
        pressed = true;
    }

    protected override void OnLateFrame()
    {
        if (!pressed) return;
        pressed = false;
        target ??= FindTarget();
        target?.Back();
    }

    private IBackKeyTarget? FindTarget()
    {
        foreach (var component in Object.Components)
            if (component is IBackKeyTarget back) return back;
        return null;
    }
}
