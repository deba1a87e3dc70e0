/*
 * Follows one paid checkpoint retry from a wallet one diamond short, through buying a bundle, to
 * the restarted race, and compares the numbers on screen with the save at each stage. The test
 * sets up the checkpoint, retry count and wallet before the crash, so that the game-over screen
 * opens with them. It runs in the default language and in German, because the shown amounts are
 * read back through the current culture.
 */
using System.Globalization;
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Core.Localization;
using Game.Race.Controller;
using Game.Screens.Race;
using Game.Sdk.Desktop;
using Game.Tests.Race.Racing;
using Game.Tests.Screens;

namespace Game.Tests.Race.Hud;

/// <summary>The game-over screen's checkpoint retry takes the diamonds its button shows, and its wallet shows the player's diamonds throughout.</summary>
public sealed class GameOverPriceTests
{
    private static LevelManager M => RaceFixture.Manager;
    private static GameOverNoLivesViewController Over => M.gameHUDViewController!.gameOverViewController!;

    /// <summary>
    /// Reads a label back as a number in the game's culture, so German "1.234" gives 1234. Only
    /// digits and group separators pass; a sign, a space or other text fails the test.
    /// </summary>
    private static long Shown(Engine.UI.Text? text)
    {
        Assert.True(long.TryParse(text!.Value, NumberStyles.AllowThousands, QPLocalization.Culture, out long number), $"\"{text.Value}\" is no number");
        return number;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheCheckpointRetryTakesItsShownPriceOrNothingWhenShortAndTheWalletFollowsABoughtBundle(bool german)
    {
        using var race = new RaceFixture();
        if (german)
        {
            var localization = QPLocalization.Instance!;
            // Set before the level starts, so the race's screens come up in German.
            localization.LocalizationSetting.value = localization.AllLanguagesNames.First(l => l.representative == SystemLanguage.German);
        }
        race.StartLevel(4);
        // Past the free checkpoint retries, at a checkpoint.
        M.currentCheckpointIdentifier = Game.Race.Tracks.TrackManager.Instance!.cachedCheckpoints.First(c => c.owner!.Data.IsCheckpoint).Id;
        M.RetriesFromCheckpoint = 2;
        var save = GameController.PlayerData;
        // Taken from the settings rather than from the screen, so the label is checked against an
        // independent value.
        int cost = GameHUDViewController.Setting(Game.Data.Settings.DataSettingIdentifier.RestartfroMCheckpointDiamondsCost, 5);
        // One short is the edge case: with a cost of 5 the wallet holds 4, and the retry must be
        // refused.
        save.Currencies.currencyData.diamondAmount = cost - 1;
        // No video ready: the retry is offered for diamonds.
        Game.Services.Ads.VostrelAds.Instance.rewardAdAvailable.value = false;
        M.PhysicalPlayer!.Character!.OnHitHead();
        Assert.True(race.b.Host.StepUntil(() => Over.isShowing && !Over.NavigationController!.IsInTransition, 600), "no game over");
        race.b.Host.Step(2);
        Assert.True(Over.diamondRestartToCheckpointButton!.ActiveInHierarchy, $"the diamond retry does not show: area {Over.checkpointRestartParentObj!.ActiveInHierarchy}, ad {Game.Services.Ads.VostrelAds.Instance.rewardAdAvailable.value}, cost {Over.restartToCheckpointDiamondsCost}, cp {M.currentCheckpointIdentifier}, retries {M.RetriesFromCheckpoint}");
        Assert.Equal(cost, Shown(Over.restartCheckpointDiamondsCostText));
        Assert.Equal(cost - 1, Shown(Over.playerDiamondsAmountText));

        // Short by one: nothing is taken; the popup sells a bundle and the screen's wallet shows it.
        PointerTaps.Tap(race.b.Host, Over.diamondRestartToCheckpointButton);
        var popup = IngameViewControllerReferencer.InstantBuyCurrencyPopup!;
        Assert.True(race.b.Host.StepUntil(() => popup.IsShowing, 60), "the diamond popup did not open");
        // Opening the popup must leave the wallet as it was.
        Assert.Equal(cost - 1, save.Currencies.Diamonds);
        var desktop = DesktopStore.Instance;
        // Makes the store answer at once with success. The store is a shared instance, so the
        // finally block restores Ask even when an assertion fails.
        desktop.ForcedAnswer = StorePurchaseAnswer.Success;
        try
        {
            popup.OnPurchaseDiamondsButtonClick();
            race.b.Host.StepSeconds(0.5f);
            Progression.Store.StoreFixture.CloseRewardScreens(race.b.Host);
            Assert.True(race.b.Host.StepUntil(() => !popup.Object.ActiveSelf, 120), "the popup stayed after the purchase");
        }
        finally
        {
            desktop.ForcedAnswer = StorePurchaseAnswer.Ask;
        }
        int diamonds = save.Currencies.Diamonds;
        Assert.True(diamonds >= cost);
        // The save already holds the new amount; the label is given some steps to catch up.
        Assert.True(race.b.Host.StepUntil(() => Shown(Over.playerDiamondsAmountText) == diamonds, 120), $"the game over's wallet shows {Over.playerDiamondsAmountText!.Value}, not {diamonds}");

        PointerTaps.Tap(race.b.Host, Over.diamondRestartToCheckpointButton);
        Assert.Equal(diamonds - cost, save.Currencies.Diamonds);
        Assert.True(race.b.Host.StepUntil(() => M.GameState == GameState.Playing, 600), "the checkpoint retry never started");
        // Checked again once the race runs, so that a second charge during the restart would show.
        Assert.Equal(diamonds - cost, save.Currencies.Diamonds);
    }
}
