using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Game.Core;
using Game.Race.Controller;
using Game.Screens.Race;
using Game.Tests.Screens;
using Xunit.Abstractions;
using Game.Progression.Tutorials;

namespace Game.Tests.Race.PostResults;

public class PostResultsWindowTests(ITestOutputHelper output)
{
    /// <summary>The special offer over a paused race in the window, with a video ready and the gift box landed; then the upgrade screen.</summary>
    [SkippableFact]
    public void TheSpecialOfferAndTheUpgradeScreenDrawInTheWindow()
    {
        Skip.If(Environment.GetEnvironmentVariable("DISPLAY") is null or "", "no display (DISPLAY unset): run under xvfb-run");
        var shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(shots);
        var dir = Path.Combine(Path.GetTempPath(), "kz-offer-" + Guid.NewGuid().ToString("N"));
        Log.ConsoleEnabled = false;
        try
        {
            using var host = new WindowHost("offer", 1280, 720, dir);
            Content.ContentCatalog.Register(Game.Core.Composition.GameSettings.Unattended());
            GameController.ResetSharedData();
            // Past the tutorial from the start, so that none of its step cards shows.
            GameController.PlayerData.didPlayTutorial = true;
            host.Boot();
            TestSupport.StartScreenPasser.Install();
            bool RunUntil(Func<bool> done, int frames)
            {
                for (int i = 0; i < frames && !done(); i++) host.Run(1);
                return done();
            }
            Assert.True(RunUntil(() => SceneManager.GetActiveScene()?.Name == "MainMenu" && SceneManager.GetSceneByName("LaunchScene") == null, 3000), "no menu");
            Game.Progression.Tutorials.Tutorial.Step = -1;
            var record = Game.Data.Levels.LevelModel.GetRecord(5);
            record.Unlock();
            record.UnlockStarGate();
            Game.Data.Levels.LevelModel.SelectedLevel.value = record;
            RunUntil(() => false, 30);
            GameController.Instance!.LoadGameScene(true, true, true);
            Assert.True(RunUntil(() => LevelManager.Instance is { IsInitialized: true, GameState: GameState.Playing }
                && SceneManager.GetSceneByName(Game.Core.Scenes.LoadSceneLoader.LoadingSceneName) == null, 3000), "the race never started");
            RunUntil(() => false, 90);
            GameController.PauseGame();
            GameController.PlayerData.Currencies.currencyData.diamondAmount = 42;
            Game.Services.Ads.VostrelAds.Instance.rewardAdAvailable.value = true;
            var nav = LevelManager.Instance!.gameHUDViewController!.NavigationController!;
            var offer = IngameViewControllerReferencer.SpecialOfferViewController!;
            nav.PushViewController(offer, true);
            Assert.True(RunUntil(() => nav.TopViewController == offer && !offer.IsInTransition, 300), "no special offer");
            RunUntil(() => false, 60);
            Assert.True(offer.objectGiftboxDiamondSpin!.ActiveInHierarchy, "no gift box with a video ready");
            output.WriteLine("gifts: " + string.Join(", ", offer.giftPanels.Select(p => p.GiftTierType + " " + string.Join("+", offer.GetRewardForTier(p.GiftTierType)?.CreateRewardCollection().Select(r => r.rewardType + ":" + r.rewardValue) ?? []))));
            WindowShot.Take(host, shots, "special_offer.png", "special offer", output, 60);

            offer.WinRateOpenButtonClick();
            WindowShot.Take(host, shots, "special_offer_odds.png", "special offer odds", output, 10);
            offer.WinRateCloseButtonClick();

            var upgrade = IngameViewControllerReferencer.PostResultsUpgradeViewController!;
            nav.PopViewController(false);
            RunUntil(() => false, 10);
            nav.PushViewController(upgrade, true);
            Assert.True(RunUntil(() => nav.TopViewController == upgrade && !upgrade.IsInTransition, 300), "no upgrade screen");
            WindowShot.Take(host, shots, "post_results_upgrade.png", "upgrade screen", output, 40);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
