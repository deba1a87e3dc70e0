/*
 * Checks the popup that sells missing gold for diamonds and missing diamonds for a store bundle.
 * Most tests build a MenuFixture first, because Popup is read from the menu's static referencer,
 * then open a mode with a callback. Answers are mostly gathered in a list, which shows both the
 * result and how often it came. Gold mode without enough diamonds passes into diamond mode and
 * returns once the bundle is granted. The last test runs without a menu, to see how
 * InstantCurrencyPopups answers when it has no popup.
 */
using Engine.Platform;
using Game.Core;
using Game.Progression.Store;
using Game.Screens.Menu;
using Game.Sdk.Desktop;
using Game.Tests.Screens;

namespace Game.Tests.Progression.Store;

public class InstantCurrencyPopupTests
{
    private static IAPInstantBuyCurrencyPopupView Popup => MainMenuViewControllerReferencer.InstantCurrencyBuyPopup!;

    // (gold in hand, cost) -> (diamond price); the exchange then leaves exactly the cost in gold.
    [Theory]
    [InlineData(1000, 1250, 3)]
    [InlineData(300, 500, 2)]
    [InlineData(499, 500, 1)]
    [InlineData(0, 10001, 101)]
    public void TheGoldModeSellsExactlyTheMissingGoldAtOneDiamondPerHundredRoundedUp(int gold, int cost, int price)
    {
        using var m = new MenuFixture();
        StoreFixture.SetBalances(gold, 200);
        var answers = new List<bool>();
        Popup.ShowBuyGoldPopup(null, cost, answers.Add);
        m.Host.Step(3);
        Assert.True(Popup.IsShowing);
        // The price is the missing gold divided by 100 and rounded up: 1250 - 1000 = 250 gives 3,
        // a single missing gold gives 1, and 10001 gives 101.
        Assert.Equal(price, Popup.AmountOfDiamondsToBuyGold);
        Assert.Equal(price.ToString(), Popup.diamondAmountInButtonText!.Value);
        Assert.Equal((cost - gold).ToString(), Popup.goldAmountSubText!.Value);
        AmountStandsBesideThePile(Popup.goldAmountSubText);
        m.Click(MenuFixture.ScreenCentre(Popup.Object.Transform.Find("Card")!.Find("BuyWithDiamonds")!.Find("ExchangeButton")!.Object));
        m.Host.StepSeconds(0.5f);
        // The exchange only tops the gold up and does not spend the cost: 300 in hand plus the 200
        // bought leaves 500, and 200 diamonds become 198.
        Assert.Equal(cost, GameController.PlayerData.Currencies.Gold);
        Assert.Equal(200 - price, GameController.PlayerData.Currencies.Diamonds);
        Assert.Equal(new[] { true }, answers);
        Assert.False(Popup.IsShowing);
    }

    /// <summary>The amount reads as the pile's: on its line, right of it and clear of it, the pair about the card's middle.</summary>
    private static void AmountStandsBesideThePile(Engine.UI.Text amount)
    {
        // Corner 0 serves as the low left point and corner 2 as the high right one, so these two
        // are enough for edges and middles.
        var pile = ((Engine.UI.RectTransform)Popup.mainImage!.Transform).GetWorldCorners();
        var card = ((Engine.UI.RectTransform)Popup.Object.Transform.Find("Card")!).GetWorldCorners();
        var m = amount.Transform.LocalToWorldMatrix;
        // The drawn letters are measured through the mesh rather than the text's rectangle, which
        // can be wider than what is drawn. The extremes start inverted so that the first vertex
        // replaces them; with no vertices, right stays at float.MinValue and the centring check
        // fails.
        float left = float.MaxValue, right = float.MinValue, low = float.MaxValue, high = float.MinValue;
        foreach (var v in amount.Mesh.Vertices)
        {
            var p = System.Numerics.Vector3.Transform(v.Position, m);
            left = MathF.Min(left, p.X); right = MathF.Max(right, p.X);
            low = MathF.Min(low, p.Y); high = MathF.Max(high, p.Y);
        }
        Assert.True(left >= pile[2].X + 4f, $"the amount ({left:0}) touches the pile ({pile[2].X:0})");
        Assert.InRange((low + high) / 2f - (pile[0].Y + pile[2].Y) / 2f, -10f, 10f);
        // The pair runs from the pile's left edge to the last letter's right edge. With a pile
        // from 800, text up to 1100 and a card from 700 to 1220, the middles are 950 and 960, and
        // the offset of -10 passes.
        Assert.InRange((pile[0].X + right) / 2f - (card[0].X + card[2].X) / 2f, -40f, 40f);
    }

    [Fact]
    public void ClosingTheGoldModeReportsFailureOnceAndChangesNothing()
    {
        using var m = new MenuFixture();
        StoreFixture.SetBalances(100, 50);
        var answers = new List<bool>();
        Popup.ShowBuyGoldPopup(null, 400, answers.Add);
        m.Host.Step(3);
        Popup.Hide();
        // The second Hide must not call the callback again, which is why the list has to hold a
        // single false.
        Popup.Hide();
        m.Host.StepSeconds(0.5f);
        Assert.Equal(new[] { false }, answers);
        Assert.Equal((100, 50), (GameController.PlayerData.Currencies.Gold, GameController.PlayerData.Currencies.Diamonds));
        Assert.False(Popup.Object.ActiveSelf);
    }

    [Fact]
    public void WithTooFewDiamondsTheDiamondBundleIsBoughtAndTheGoldModeComesBackForTheSameGold()
    {
        using var m = new MenuFixture();
        StoreFixture.SetBalances(1000, 1);
        // A forced answer settles the purchase without a confirmation panel to click.
        DesktopStore.Instance.ForcedAnswer = StorePurchaseAnswer.Success;
        var answers = new List<bool>();
        Popup.ShowBuyGoldPopup(null, 1250, answers.Add);
        m.Host.Step(3);
        // The 250 missing gold costs 3 diamonds and only 1 is held, so this click switches to
        // diamond mode instead of exchanging.
        Popup.OnPurchaseGoldButtonClick();
        m.Host.Step(3);
        // No starter pack to promote: the diamond mode for the 3 diamonds, the smallest bundle that covers them.
        Assert.False(Popup.IsBuyingGold);
        Assert.True(Popup.IsShowing);
        Assert.Equal(60, Popup.DiamondProduct!.value);
        // The gold request is still open while the bundle is being bought, so its callback has to
        // stay silent until the exchange is done.
        Assert.Empty(answers);
        Popup.OnPurchaseDiamondsButtonClick();
        m.Host.StepSeconds(0.5f);
        Assert.Equal(61, GameController.PlayerData.Currencies.Diamonds);
        // The popup is expected back in gold mode once the bundle's reward screens are closed.
        StoreFixture.CloseRewardScreens(m.Host);
        m.Host.Step(3);
        Assert.True(Popup.IsShowing);
        Assert.True(Popup.IsBuyingGold);
        Assert.Equal(250, Popup.AmountOfGoldToBuy);
        Popup.OnPurchaseGoldButtonClick();
        m.Host.StepSeconds(0.5f);
        Assert.Equal(new[] { true }, answers);
        // Gold goes from 1000 to 1250, and diamonds from 1 to 61 with the bundle and then to 58
        // after paying 3.
        Assert.Equal((1250, 58), (GameController.PlayerData.Currencies.Gold, GameController.PlayerData.Currencies.Diamonds));
        DesktopStore.Instance.ForcedAnswer = StorePurchaseAnswer.Ask;
    }

    [Fact]
    public void ADiamondCostAboveEveryBundleLogsAndReportsFailure()
    {
        using var m = new MenuFixture();
        // Starts as null because Assert.False also fails on null, so a callback that was not
        // called does not pass as a refusal.
        bool? answer = null;
        Popup.ShowBuyDiamondsPopup(5000, ok => answer = ok);
        m.Host.Step(3);
        Assert.False(answer);
        Assert.False(Popup.IsShowing);
        Assert.Contains(m.Game.Log, e => e.Level == LogLevel.Error && e.Message.Contains("No diamond product found to purchase!"));
    }

    [Fact]
    public void WithNoPopupLoadedAGoldRequestFailsAtOnceAndBothModesAreLogged()
    {
        // This host loads the data but does not open the menu, so no popup is registered.
        using var host = new GameTestHost(loadData: true);
        var popups = Game.Core.Composition.GameRoot.Get<InstantCurrencyPopups>(host.World);
        var answers = new List<bool>();
        popups.ShowBuyGold(null, 500, answers.Add);
        popups.ShowBuyDiamonds(50);
        Assert.Null(popups.Popup);
        // No frame is stepped after the request, so the false must come from within the call
        // itself.
        Assert.Equal(new[] { false }, answers);
        Assert.Contains(host.Warnings, e => e.Message == "InstantCurrencyPopups::ShowBuyGold no instant currency popup is loaded");
        Assert.Contains(host.Warnings, e => e.Message == "InstantCurrencyPopups::ShowBuyDiamonds no instant currency popup is loaded");
    }
}
