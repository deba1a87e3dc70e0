using Engine.Core;
using Engine.Platform;
using Game.UIKit.QPGUI;

namespace Game.Screens.Race.Daily;

/// <summary>
/// A timed in-between screen: it stays <see cref="totalDuration"/> seconds of unscaled time after it came in,
/// then replaces itself with the next screen on the given navigation stack (its own when none is given).
/// </summary>
public sealed class SequenceViewController : QPViewController
{
    public float totalDuration = 2.5f;

    [NotCopied] public QPViewController? nextViewController;
    [NotCopied] public QPNavigationController? navigationController;
    [NotCopied] public float unscaledTimeToDisappear;
    [NotCopied] public bool isCompleted = true;

    public void Setup(QPViewController? nextView, QPNavigationController? navController)
    {
        nextViewController = nextView;
        navigationController = navController;
    }

    public override void ViewDidAppear()
    {
        isCompleted = false;
        unscaledTimeToDisappear = Time.UnscaledTime + totalDuration;
    }

    protected override void OnFrame()
    {
        if (isCompleted || Time.UnscaledTime < unscaledTimeToDisappear) return;
        isCompleted = true;
        Log.Info("SequenceViewController: the wait before the push has finished, next " + (nextViewController?.Object.Name ?? "none"));
        var nav = navigationController ?? NavigationController;
        nav?.PopAndPushViewController(nextViewController, true);
    }
}
