/*
 * Checks that a popup shown before a scene switch, and a second one requested while the switch is
 * running, both survive it on the same controller. The test boots to the menu, shows the first
 * popup, starts loading the game scene, asks for the second popup while the loader is busy, and
 * then answers the two in turn. The button callbacks append to one list, so its final content
 * proves both that they ran and in which order.
 */
using Game.Core;
using Game.Core.Scenes;
using Game.Screens.Menu;
using Game.Tests.Boot;

namespace Game.Tests.Screens;

public class PopupSceneSwitchTests
{
    [Fact]
    public void ThePopupsServeTheGameFromTheBootAndWaitThroughASceneSwitch()
    {
        using var b = new GameTestHost();
        TestSupport.GameTestHost.PastTutorialToday(GameController.PlayerData);
        b.BootToMenu();
        var controller = PopupController.Instance!;
        var ran = new List<string>();

        PopupUtil.Show(PopupUtil.POPUP_ERROR_GENERIC, () => ran.Add("generic"));
        GameController.Instance!.LoadGameScene(true, true, true);
        Assert.True(b.Host.StepUntil(() => LoadSceneLoader.IsLoading, 3000));
        PopupUtil.Show(PopupUtil.POPUP_SAVED_LEVEL, () => ran.Add("saved:yes"), null, true); // asked for mid-switch
        Assert.True(b.Host.StepUntil(() => Engine.Core.SceneManager.GetActiveScene()?.Name == KZConstants.C_SCENE_GAMETEST
            && LoadSceneLoader.ActiveLoadSceneLoader == null, 3000));

        Assert.Same(controller, PopupController.Instance);
        Assert.Equal(PopupUtil.POPUP_ERROR_GENERIC, controller.ActiveIdentifier);
        // The second request sits in the queue because the first popup is still open; closing that
        // one lets it through.
        Assert.Equal(new[] { PopupUtil.POPUP_SAVED_LEVEL }, controller.QueuedIdentifiers);
        controller.GetPopupViewController(PopupUtil.POPUP_ERROR_GENERIC)!.OnClose();
        Assert.True(b.Host.StepUntil(() => controller.ActiveIdentifier == PopupUtil.POPUP_SAVED_LEVEL, 600));
        controller.GetPopupViewController(PopupUtil.POPUP_SAVED_LEVEL)!.OnYes();
        Assert.True(b.Host.StepUntil(() => !PopupUtil.IsShowingAnyPopup, 600));
        Assert.Equal(new[] { "generic", "saved:yes" }, ran);
    }
}
