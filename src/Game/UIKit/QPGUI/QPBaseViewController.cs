using Engine.Core;

namespace Game.UIKit.QPGUI;

/// <summary>What a navigation stack holds: a screen or a nested navigation controller.</summary>
public abstract class QPBaseViewController : Component
{
    protected bool isInTransition;

    /// <summary>True while a navigation routine is moving this entry.</summary>
    public bool IsInTransition => isInTransition;

    /// <summary>The navigation controller whose stack holds this entry; set and cleared only by navigation controllers.</summary>
    public QPNavigationController? NavigationController { get; set; }

    public virtual void SetIsInTransition(bool value) => isInTransition = value;

    /// <summary>Asks the navigation controller for an animated pop; without one only warns.</summary>
    public virtual void Back()
    {
        if (NavigationController == null)
        {
            QPGUIDebug.LogWarning("Attempting to use NavigationController features without a NavigationController being set!");
            return;
        }
        NavigationController.PopViewController(true);
    }
}
