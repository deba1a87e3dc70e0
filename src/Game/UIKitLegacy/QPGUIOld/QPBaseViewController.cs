using Engine.Core;

namespace Game.UIKitLegacy.QPGUIOld;

/// <summary>What a legacy screen and a navigation controller share: the owning stack and the transition flag.</summary>
public abstract class QPBaseViewController : Component
{
    protected bool isInTransition;

    /// <summary>The controller whose stack holds this object; none when it stands on no stack.</summary>
    public QPNavigationController? NavigationController { get; set; }

    public bool IsInTransition => isInTransition;

    public virtual void SetIsInTransition(bool value) => isInTransition = value;

    /// <summary>Pops the owning navigation controller with animation; warns without one.</summary>
    public virtual void Back()
    {
        if (NavigationController != null) NavigationController.PopViewController(true);
        else QPGUIDebug.LogWarning("Attempting to use NavigationController features without a NavigationController being set!", this);
    }
}
