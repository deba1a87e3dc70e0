/*
 * Checks the daily challenge promotion of the main menu: what it shows and where its two buttons
 * lead. One test lets the menu's rotation choose the promotion and then presses its race button,
 * online and offline; the other pushes the promotion itself and closes it. Both step the host
 * until the navigation controller has settled, because pushes and pops take time.
 */
using Game.Core;
using Game.Data.Player;
using Game.Race.DailyChallenge;
using Game.Screens.Menu;
using Game.Services.Promo;

namespace Game.Tests.Screens;

public class DailyChallengePromoTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheRotationShowsThePromotionWithTheTopPrizesAndItsRaceButtonOpensTheDailyChallenge(bool online)
    {
        // The rotation's second slot is the daily-challenge promotion.
        using var m = new MenuFixture(save =>
        {
            // Slots count from zero, so index 1 is the second one.
            save.PromotypeToShowIndex = 1;
            save.CanShowPopups = true;
            save.PlayerStatistics.timesFinishedAnyRace = 4;
        });
        PromoScreenShower.Instance!.showsPromosOnMenuReturn = true;
        var menu = MenuFixture.MainMenu!;
        var nav = menu.NavigationController!;
        var promo = menu.dailyChallengePromoViewcontroller!;
        menu.ShowPromoType();
        Assert.True(m.Host.StepUntil(() => nav.TopViewController == promo && !nav.IsInTransition, 600), "the promotion did not show");
        m.Host.StepSeconds(0.5f);
        // The expected prizes come from the same lookup by rank and league, Bronze without a
        // controller, so new prize amounts do not break the test.
        var league = DailyChallengeController.Instance?.league ?? DailyChallengeLeague.Bronze;
        var first = DailyChallengeViewController.PrizeOfRank(1, league)!;
        var third = DailyChallengeViewController.PrizeOfRank(3, league)!;
        Assert.Equal(first.diamondAmount.ToString(), promo.firstprize!.prizeText!.Value);
        Assert.Equal(third.diamondAmount.ToString(), promo.thirdprize!.prizeText!.Value);

        // Set only once the promotion is up, so the difference between the two cases lies in the
        // button's handling alone.
        Engine.Platform.AppInfo.IsOnline = online;
        m.ClickButton(promo, "Card/ButtonRace");
        // This waits for the promotion to go, whatever follows it; the extra second lets a further
        // screen arrive before the top one is compared.
        Assert.True(m.Host.StepUntil(() => !nav.IsInTransition && nav.TopViewController != promo, 600));
        m.Host.StepSeconds(1f);
        Assert.Equal(NavigateToType.None, GameController.PlayerData.navigateToToken);
        // Offline the player ends on the menu itself, and the pending navigation token is cleared
        // in both cases.
        Assert.Same(online ? menu.dailyChallengeViewController : menu, nav.TopViewController);
    }

    [Fact]
    public void ClosingThePromotionReturnsToTheMenu()
    {
        using var m = new MenuFixture();
        var menu = MenuFixture.MainMenu!;
        var nav = menu.NavigationController!;
        var promo = menu.dailyChallengePromoViewcontroller!;
        // Pushed directly, so the rotation index and the save's popup settings play no part.
        nav.PushViewController(promo, true);
        Assert.True(m.Host.StepUntil(() => nav.TopViewController == promo && !nav.IsInTransition, 600));
        m.ClickButton(promo, "Card/ButtonClose");
        Assert.True(m.Host.StepUntil(() => nav.TopViewController == menu && !nav.IsInTransition, 600));
    }
}
