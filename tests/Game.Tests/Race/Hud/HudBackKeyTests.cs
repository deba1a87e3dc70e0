/*
 * Checks two HUD behaviours in a running race: the order in which the back key closes stacked
 * popups, and the running combo text next to the gold. Each test starts level 1 on its own
 * RaceFixture, then sends input or lets a bot ride while stepping the host until a condition
 * holds. Because Escape can also pause the race, the popup test clears such a pause between its
 * two key presses.
 */
using Game.Race.Controller;
using Game.Screens.Race;
using Game.Tests.Race.Racing;

namespace Game.Tests.Race.Hud;

public sealed class HudBackKeyTests : IDisposable
{
    private readonly RaceFixture race = new();

    public void Dispose() => race.Dispose();

    private static GameHUDViewController Hud => RaceFixture.Manager.gameHUDViewController!;

    [Fact]
    public void TheBackKeyClosesTheCurrencyPopupFirstThenTheProductOffer()
    {
        race.StartLevel(1);
        var hud = Hud;
        Assert.True(hud.backButtonEnabled);
        var currency = IngameViewControllerReferencer.InstantBuyCurrencyPopup!;
        var offer = hud.iapStoreView!;
        Assert.NotNull(offer);
        offer.ShowPurchaseButton(Game.Core.GameController.DataSheet!.StoreItems.storeItems.First(r => r.iap.Length > 0).iap, "Ingame", null);
        currency.ShowBuyDiamondsPopup(50, null);
        // The offer was opened first and the currency popup second, so both must be up before
        // Escape is tapped; otherwise the first press would not prove an order. The number is a
        // limit in steps, not milliseconds.
        Assert.True(race.b.Host.StepUntil(() => currency.IsShowing && offer.IsShowing, 120), "the popups did not open");

        race.b.Host.Input.Tap(Engine.Input.Key.Escape);
        Assert.True(race.b.Host.StepUntil(() => !currency.IsShowing, 120), "the back key left the currency popup open");
        Assert.True(offer.IsShowing, "one back press closes one popup");
        GameControllerResume();
        race.b.Host.Input.Tap(Engine.Input.Key.Escape);
        Assert.True(race.b.Host.StepUntil(() => !offer.IsShowing, 120), "the back key left the product offer open");
    }

    [Fact]
    public void TheRunningComboShowsBesideTheGoldAndClearsWhenItIsBanked()
    {
        race.StartLevel(1);
        var text = Hud.textDelayedScore!;
        Assert.Equal("", text.Value);
        race.AttachBot();
        var score = RaceFixture.Manager.scoreManager!;
        Assert.True(race.b.Host.StepUntil(() => score.DelayedCoinScore > 0, 60 * 60), "no combo built up");
        // The wait ends as soon as the score changes; one more step lets the HUD write that score
        // into its text before the two are compared.
        race.b.Host.Step();
        Assert.Equal("+" + score.DelayedCoinScore, text.Value);
        Assert.True(race.b.Host.StepUntil(() => score.DelayedCoinScore == 0, 60 * 60), "the combo was never banked");
        race.b.Host.Step();
        Assert.Equal("", text.Value);
    }

    // Escape also pauses a running race; the second press must reach the HUD, not the pause screen.
    private void GameControllerResume()
    {
        var m = RaceFixture.Manager;
        // Returns at once when the first Escape left the race running, so the helper can be called
        // either way.
        if (m.GameState != GameState.Paused) return;
        var pause = Hud.pauseViewController!;
        Assert.True(race.b.Host.StepUntil(() => pause.isShowing, 120));
        pause.OnContinueButtonClick();
        // Playing alone is not enough: the HUD must also be the top screen with no transition
        // running, so that the next Escape meets a settled screen.
        Assert.True(race.b.Host.StepUntil(() => m.GameState == GameState.Playing && Hud.NavigationController!.TopViewController == Hud && !Hud.NavigationController.IsInTransition, 600));
    }
}
