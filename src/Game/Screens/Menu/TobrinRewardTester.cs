using Engine.Core;
using Game.UIKitLegacy.QPGUIOld;

namespace Game.Screens.Menu;

/// <summary>
/// A developer test of the legacy screen kit: buttons play two background effects groups, push and pop a
/// test screen, and push a nested reward navigation stack that is closed by popping its last screen.
/// </summary>
public class TobrinRewardTester : Component
{
    public QPEffectsGroup? backgroundIn;
    public QPEffectsGroup? backgroundOut;
    public QPViewController? testViewController;
    public QPNavigationController? rewardController;
    public QPNavigationController? navigationController;
    public bool showingAView;

    public void OnBackgroundInPress() => backgroundIn?.Play(true);

    public void OnBackgroundOutPress() => backgroundOut?.Play(true);

    public void OnVCInPress()
    {
        if (showingAView || navigationController == null) return;
        navigationController.PushViewController(testViewController, true);
        showingAView = true;
    }

    public void OnVCOutPress()
    {
        if (!showingAView || navigationController == null) return;
        navigationController.PopViewController(true);
        showingAView = false;
    }

    public void OnRewardInPress()
    {
        if (showingAView || navigationController == null) return;
        navigationController.PushNavigationController(rewardController, true, true);
        showingAView = true;
    }

    public void OnRewardOutPress()
    {
        if (!showingAView || rewardController == null) return;
        rewardController.PopViewController(true);
        showingAView = false;
    }
}
