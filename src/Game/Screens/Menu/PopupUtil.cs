using Engine.Core;
using Engine.Platform;

namespace Game.Screens.Menu;

/// <summary>Access to the popup controller of the loaded scenes.</summary>
public static class PopupUtil
{
    /// <summary>The popup controller's hooks in one world.</summary>
    private sealed class Hooks
    {
        public Func<bool>? State;
        public Action<string, Action?, bool>? Show;
    }

    private static Hooks? Current => World.HasCurrent ? World.Current.Service<Hooks>() : null;

    /// <summary>Answers whether the loaded popup controller has a popup queued or showing; set by the controller while it exists.</summary>
    public static Func<bool>? popupControllerState
    {
        get => Current?.State;
        set => World.CurrentService<Hooks>().State = value;
    }

    /// <summary>Queues a popup (identifier, close callback, animated) on the loaded popup controller; set by the controller while it exists.</summary>
    public static Action<string, Action?, bool>? popupControllerShow
    {
        get => Current?.Show;
        set => World.CurrentService<Hooks>().Show = value;
    }

    /// <summary>False when no popup controller exists in the loaded scenes.</summary>
    public static bool IsShowingAnyPopup => popupControllerState?.Invoke() ?? false;

    /// <summary>Queues the popup; without a popup controller the close callback runs at once.</summary>
    public static void Show(string identifier, Action? onClose = null, bool animated = true)
    {
        if (popupControllerShow is { } show)
        {
            show(identifier, onClose, animated);
            return;
        }
        Log.Warning("PopupUtil::Show no popup controller for " + identifier);
        onClose?.Invoke();
    }
}
