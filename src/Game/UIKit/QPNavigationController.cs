using Engine.Core;

namespace Game.UIKit.QPGUI;

/// <summary>A screen of the kit.</summary>
public class QPViewController : Component { }

/// <summary>A screen stack.</summary>
public class QPNavigationController : Component
{
    public readonly List<QPViewController> stack = new();

    /// <summary>Requests a push of the screen onto this stack.</summary>
    public virtual void PushViewController(QPViewController viewController, bool animated)
    {
        stack.Add(viewController);
        viewController.Object.SetActive(true);
    }
}
