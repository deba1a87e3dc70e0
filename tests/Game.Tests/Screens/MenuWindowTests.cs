/*
 * Shows the top bar and two popups over a menu showcase scene in a window, and writes a screenshot
 * of each stage. The popup scene is loaded additively so that the menu scene stays beneath it.
 */
using Content.Scenes;
using Engine.Core;
using Game.Core;
using Game.Screens.Menu;

namespace Game.Tests.Screens;

[Collection(WindowTestHost.Collection)]
public class MenuWindowTests
{
    [SkippableFact]
    public void TheTopBarAndAPopupShowOverAMenuScreenWithTheSharedArt()
    {
        using var window = WindowTestHost.Game("menu");
        window.Boot(MenuArtShowcaseScene.Name);
        SceneManager.LoadScene(PopupScene.Name, LoadSceneMode.Additive);
        var save = GameController.PlayerData;
        save.Currencies.AddGold(12500, "Test", "Window", saveAutomatically: false);
        save.Currencies.AddDiamonds(340, "Test", "Window", saveAutomatically: false);
        save.Experience.AddExperience(150);
        window.Run(20);
        var menu = window.Shot("menu-topbar.png");

        bool yes = false;
        PopupUtil.Show(PopupUtil.POPUP_RATE_LEVEL, () => yes = true, null, true);
        window.Run(30);
        var popup = window.Shot("menu-popup.png");
        Assert.Equal(PopupUtil.POPUP_RATE_LEVEL, PopupController.Instance!.ActiveIdentifier);
        // Compared with the save's balance, not with 12500, so any gold the player starts with
        // does not matter.
        Assert.Equal(save.Currencies.Gold.ToString(), SceneObject.FindFirstOfType<PlayerStatsView>()!.textGoldAmount!.Value);
        PopupController.Instance.GetPopupViewController(PopupUtil.POPUP_RATE_LEVEL)!.OnYes();
        // No frame runs after OnYes, so the callback must have run inside that call.
        Assert.True(yes);

        // Requested while the rated popup is only starting to close; the 50 frames cover its way
        // out and the new one's way in.
        PopupUtil.Show(PopupUtil.POPUP_LOADING_MATCH_LIST);
        window.Run(50);
        window.Shot("menu-loading.png");
        Assert.Equal(PopupUtil.POPUP_LOADING_MATCH_LIST, PopupController.Instance.ActiveIdentifier);
        Assert.True(File.Exists(menu) && File.Exists(popup));
    }
}
