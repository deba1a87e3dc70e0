/*
 * Drives a booted game in a window host through the video panel, the after-race panel and the rate
 * prompt, saving a screenshot at each stage. The stages share one window, so each panel is
 * dismissed before the next one opens.
 */
using Game.Data.Levels;
using Game.Services.Promo;

namespace Game.Tests.Services.Promo;

[Collection(WindowTestHost.Collection)]
public class VideoPanelWindowTests
{
    [SkippableFact]
    public void TheVideoPanelsAndTheRatePromptDrawInTheWindow()
    {
        using var window = WindowTestHost.Game("video panel");
        window.BootToMenu();
        window.Run(120);

        window.Shot("menu-cross-promo.png");
        var panel = FallbackAd.Current!;
        panel.showFallbackAd("RI_Skateboard_Skin02");
        window.Run(40);
        Assert.True(panel.IsShowing);
        window.Shot("video-panel-counting.png");
        // The limit is 60 * 17 = 1020; the assertion after it fails if that runs out before the
        // panel can be closed.
        window.RunUntil(() => panel.IsClosable, 60 * 17);
        Assert.True(panel.IsClosable);
        window.Shot("video-panel-closable.png");
        panel.fallbackCloseButtonClick();

        var after = FallbackAd_after_level.Current!;
        // The level is selected before the panel opens, and the expected title holds for record 9.
        LevelModel.SelectedLevel.value = LevelModel.GetRecord(9);
        after.showFallbackAd("", null);
        window.Run(70);
        Assert.Equal(FallbackTitle.Sister, after.ShownTitle);
        window.Shot("video-panel-after-race.png");
        after.dontshowFallbackAd();

        var shower = PromoScreenShower.Instance!;
        shower.ShowPromo(Game.Services.Promo.PromoType.Rate, 0f);
        window.RunUntil(() => shower.mainNavigationController!.TopViewController == shower.rateAppPromo, 600);
        window.Run(60);
        window.Shot("promo-rate-app.png");
    }
}
