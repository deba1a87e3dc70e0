using Engine.Core;

namespace Game.UIKit.QPGUI;

/// <summary>
/// Takes part, for the canvas hierarchy on whose root object it sits, in the choice of the canvas that owns
/// the input: among the handlers marked showing, the one of highest priority has the focus.
/// </summary>
public sealed class QPCanvasEventSystemHandler : Component
{
    public int priority;
    public bool isShowingOnEnable;

    protected override void OnCreated() => QPEventSystemController.AddHandler(this, priority);

    protected override void OnDestroyed() => QPEventSystemController.RemoveHandler(this);

    protected override void OnEnabled()
    {
        if (isShowingOnEnable) QPEventSystemController.SetShowingHandler(this, true);
    }

    protected override void OnDisabled()
    {
        if (isShowingOnEnable) QPEventSystemController.SetShowingHandler(this, false);
    }

    public void SetToShowing() => QPEventSystemController.SetShowingHandler(this, true);

    public void SetToHiding() => QPEventSystemController.SetShowingHandler(this, false);

    public bool IsHighestPriorityShowingHandler() => QPEventSystemController.IsHighestPriorityShowingHandler(this);
}
