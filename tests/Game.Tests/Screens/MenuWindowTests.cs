using Content.Scenes;
using Engine.Core;
using Engine.Hosting;
using Game.Core;
using Game.Screens.Menu;

namespace Game.Tests.Screens;

public class MenuWindowTests
{
    [SkippableFact]
    public void TheTopBarAndAPopupShowOverAMenuScreenWithTheSharedArt()
    {
        Skip.If(Environment.GetEnvironmentVariable("DISPLAY") is null or "", "no display (DISPLAY unset): the window test runs under xvfb-run");
        var dir = Path.Combine(Path.GetTempPath(), "kz-menu-window-" + Guid.NewGuid().ToString("N"));
        var shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
        string menu = Path.Combine(shots, "menu-topbar.png"), popup = Path.Combine(shots, "menu-popup.png");
        try
        {
            using var host = new WindowHost("menu", 1280, 720, dir);
            Content.ContentCatalog.Register(Game.Core.Composition.GameSettings.Unattended());
            GameController.ResetSharedData();
            host.Boot(MenuArtShowcaseScene.Name);
            SceneManager.LoadScene(PopupScene.Name, LoadSceneMode.Additive);
            var save = GameController.PlayerData;
            save.Currencies.AddGold(12500, "Test", "Window", saveAutomatically: false);
            save.Currencies.AddDiamonds(340, "Test", "Window", saveAutomatically: false);
            save.Experience.AddExperience(150);
            host.Run(20);
            host.ScreenshotPath = menu;
            host.Run(1);

            bool yes = false;
            PopupUtil.Show(PopupUtil.POPUP_RATE_LEVEL, () => yes = true, null, true);
            host.Run(30);
            host.ScreenshotPath = popup;
            host.Run(1);
            Assert.Equal(PopupUtil.POPUP_RATE_LEVEL, PopupController.Instance!.ActiveIdentifier);
            Assert.Equal(save.Currencies.Gold.ToString(), SceneObject.FindFirstOfType<PlayerStatsView>()!.textGoldAmount!.Value);
            PopupController.Instance.GetPopupViewController(PopupUtil.POPUP_RATE_LEVEL)!.OnYes();
            Assert.True(yes);

            PopupUtil.Show(PopupUtil.POPUP_LOADING_MATCH_LIST);
            host.Run(50);
            host.ScreenshotPath = Path.Combine(shots, "menu-loading.png");
            host.Run(1);
            Assert.Equal(PopupUtil.POPUP_LOADING_MATCH_LIST, PopupController.Instance.ActiveIdentifier);
            Assert.True(File.Exists(menu) && File.Exists(popup));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
