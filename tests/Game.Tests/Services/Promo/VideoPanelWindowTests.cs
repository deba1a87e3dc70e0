using Engine.Hosting;
using Game.Core;
using Game.Data.Levels;
using Game.Services.Promo;

namespace Game.Tests.Services.Promo;

public class VideoPanelWindowTests
{
    [SkippableFact]
    public void TheVideoPanelsAndTheRatePromptDrawInTheWindow()
    {
        Skip.If(Environment.GetEnvironmentVariable("DISPLAY") is null or "", "no display (DISPLAY unset): the window test runs under xvfb-run");
        var dir = Path.Combine(Path.GetTempPath(), "kz-video-panel-" + Guid.NewGuid().ToString("N"));
        var shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(shots);
        try
        {
            Directory.CreateDirectory(dir);
            WindowHost host;
            try
            {
                host = new WindowHost("video panel", 1280, 720, dir);
            }
            catch (WindowUnavailableException e)
            {
                Skip.If(true, "no window: " + e.Message);
                throw;
            }
            using (host)
            {
                Content.ContentCatalog.Register(Game.Core.Composition.GameSettings.Unattended());
                GameController.ResetSharedData();
                GameController.PlayerData.didPlayTutorial = true;
                host.Boot();
                for (int i = 0; i < 3000 && !GameTestHost.MenuIsUp; i++) host.Run(1);
                host.Run(120);

                void Shoot(string file)
                {
                    var path = Path.Combine(shots, file);
                    File.Delete(path);
                    host.ScreenshotPath = path;
                    host.Run(1);
                    Assert.True(File.Exists(path), "no screenshot " + file);
                }

                Shoot("menu-cross-promo.png");
                var panel = FallbackAd.Current!;
                panel.showFallbackAd("RI_Skateboard_Skin02");
                host.Run(40);
                Assert.True(panel.IsShowing);
                Shoot("video-panel-counting.png");
                for (int i = 0; i < 60 * 17 && !panel.IsClosable; i++) host.Run(1);
                Assert.True(panel.IsClosable);
                Shoot("video-panel-closable.png");
                panel.fallbackCloseButtonClick();

                var after = FallbackAd_after_level.Current!;
                LevelModel.SelectedLevel.value = LevelModel.GetRecord(9);
                after.showFallbackAd("", null);
                host.Run(70);
                Assert.Equal(FallbackTitle.Sister, after.ShownTitle);
                Shoot("video-panel-after-race.png");
                after.dontshowFallbackAd();

                var shower = PromoScreenShower.Instance!;
                shower.ShowPromo(Game.Services.Promo.PromoType.Rate, 0f);
                for (int i = 0; i < 600 && shower.mainNavigationController!.TopViewController != shower.rateAppPromo; i++) host.Run(1);
                host.Run(60);
                Shoot("promo-rate-app.png");
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
