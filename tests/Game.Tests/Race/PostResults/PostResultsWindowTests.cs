/*
 * Boots the game in a real window, pauses a campaign race and takes pictures of the special offer,
 * its odds panel and the upgrade screen. The state the offer shows, diamonds and a ready video, is
 * set before it is pushed, and each screen must have ended its transition before its first
 * picture.
 */
using Game.Core;
using Game.Race.Controller;
using Game.Screens.Race;
using Xunit.Abstractions;
using Game.Progression.Tutorials;

namespace Game.Tests.Race.PostResults;

/// <summary>
/// Tests in one collection do not run in parallel with each other, which matters for tests that
/// open the game window.
/// </summary>
[Collection(WindowTestHost.Collection)]
public class PostResultsWindowTests(ITestOutputHelper output)
{
    /// <summary>The special offer over a paused race in the window, with a video ready and the gift box landed; then the upgrade screen.</summary>
    [SkippableFact]
    public void TheSpecialOfferAndTheUpgradeScreenDrawInTheWindow()
    {
        using var window = WindowTestHost.Game("offer");
        // Past the tutorial from the start, so that none of its step cards shows.
        window.BootToMenu(passStartScreens: true);
        Tutorial.Step = -1;
        window.StartCampaignLevel(5);
        // Waiting for the loading scene to be gone as well keeps it out of the race's start; a
        // playing state alone would not prove that.
        Assert.True(window.RunUntil(() => LevelManager.Instance is { IsInitialized: true, GameState: GameState.Playing }
            && Engine.Core.SceneManager.GetSceneByName(Game.Core.Scenes.LoadSceneLoader.LoadingSceneName) == null, 3000), "the race never started");
        window.Run(90);
        GameController.PauseGame();
        GameController.PlayerData.Currencies.currencyData.diamondAmount = 42;
        Game.Services.Ads.VostrelAds.Instance.rewardAdAvailable.value = true;
        var nav = LevelManager.Instance!.gameHUDViewController!.NavigationController!;
        var offer = IngameViewControllerReferencer.SpecialOfferViewController!;
        nav.PushViewController(offer, true);
        Assert.True(window.RunUntil(() => nav.TopViewController == offer && !offer.IsInTransition, 300), "no special offer");
        window.Run(60);
        // The gift box shows only with a video ready, so this confirms that the flag set above has
        // reached the screen.
        Assert.True(offer.objectGiftboxDiamondSpin!.ActiveInHierarchy, "no gift box with a video ready");
        output.WriteLine("gifts: " + string.Join(", ", offer.giftPanels.Select(p => p.GiftTierType + " " + string.Join("+", offer.GetRewardForTier(p.GiftTierType)?.CreateRewardCollection().Select(r => r.rewardType + ":" + r.rewardValue) ?? []))));
        window.MeasuredShot("special_offer.png", "special offer", output.WriteLine, 60);

        offer.WinRateOpenButtonClick();
        window.MeasuredShot("special_offer_odds.png", "special offer odds", output.WriteLine, 10);
        offer.WinRateCloseButtonClick();

        var upgrade = IngameViewControllerReferencer.PostResultsUpgradeViewController!;
        // The offer is taken off without a transition and given 10 frames to go, so that the
        // upgrade screen does not come up on top of it.
        nav.PopViewController(false);
        window.Run(10);
        nav.PushViewController(upgrade, true);
        Assert.True(window.RunUntil(() => nav.TopViewController == upgrade && !upgrade.IsInTransition, 300), "no upgrade screen");
        window.MeasuredShot("post_results_upgrade.png", "upgrade screen", output.WriteLine, 40);
    }
}
