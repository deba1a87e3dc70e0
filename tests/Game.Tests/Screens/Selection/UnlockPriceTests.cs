using System.Globalization;
using Engine.Platform;
using Game.Core;
using Game.Core.Localization;
using Game.Data.Selectables;
using Game.Screens.Menu;
using Game.Screens.Menu.Selection;

namespace Game.Tests.Screens.Selection;

/// <summary>Every ride and character sold for gold or diamonds on the locked view takes the price its button shows, read as the language writes it.</summary>
public class UnlockPriceTests
{
    private static SelectionViewController Screen => SelectionFixture.Screen;

    [Theory]
    [InlineData(SelectionType.Ride, false)]
    [InlineData(SelectionType.Ride, true)]
    [InlineData(SelectionType.Character, false)]
    [InlineData(SelectionType.Character, true)]
    public void EachUnlockButtonTakesItsShownPriceOrNothingWhenShort(SelectionType tab, bool german)
    {
        using var s = new SelectionFixture(LevelSelectionType.None, tab, save =>
        {
            if (german) AppInfo.SystemLanguage = SystemLanguage.German;
            // Every level reached before this visit, and the first-purchase rewards had: the balances show only the prices.
            var experience = save.Experience;
            experience.data.experience = GameTestHost.Sheet.UserLevels.userLevels[^1].requiredXp;
            experience.previousExperience = experience.data.experience;
            experience.PreviousLevel = experience.PlayerLevel;
            experience.PreviousMilestone = experience.CurrentMilestone;
            save.Achievements.SetAchievementProgress(Game.Data.SheetAssets.AchievementIdentifier.FirstRide, 100);
            save.Achievements.SetAchievementProgress(Game.Data.SheetAssets.AchievementIdentifier.PurchaseACharacter, 100);
        });
        Assert.Equal(german ? "de" : "en", QPLocalization.Culture.TwoLetterISOLanguageName);
        var save = SelectionFixture.Save;
        var sheet = GameTestHost.Sheet;
        IEnumerable<DataSelectable> records = tab == SelectionType.Ride ? sheet.Rides.AvailableRides : sheet.Characters.AvailableCharacters;
        bool Owns(string id) => tab == SelectionType.Ride ? save.RideUnlocks.OwnsRide(id) : save.CharacterUnlocks.IsOwned(id);
        var popup = MainMenuViewControllerReferencer.InstantCurrencyBuyPopup!;
        int tested = 0;
        foreach (var record in records.Where(r => string.IsNullOrEmpty(r.iap) && (r.goldCost > 0 || r.diamondCost > 0)).ToList())
        {
            if (Owns(record.identifier) || Screen.tableView!.enhancedScroller == null) continue;
            s.View(record.identifier);
            var offer = Screen.buttonContainerGoldDiamondBuySkin;
            if (!Screen.objectLockedView!.ActiveInHierarchy || offer.objectContainer is not { ActiveInHierarchy: true }) continue;
            // Gold where it is sold for gold, else diamonds.
            bool gold = offer.goldButton is { ActiveInHierarchy: true };
            var (button, price) = gold ? (offer.goldButton!, offer.textButtonGold) : (offer.diamondButton!, offer.textButtonDiamonds);
            Assert.True(button.ActiveInHierarchy, $"{record.identifier}: no price button");
            Assert.True(int.TryParse(price!.Value, NumberStyles.AllowThousands, QPLocalization.Culture, out int shown), $"{record.identifier}: \"{price.Value}\" is no price");
            Assert.Equal(gold ? record.goldCost : record.diamondCost, shown);

            if (gold)
            {
                // Short by one: nothing is taken; the popup offers the missing gold.
                SetBalances(shown - 1, 0);
                s.Menu.Click(MenuFixture.ScreenCentre(button));
                s.Host.Step(3);
                Assert.False(Owns(record.identifier));
                Assert.Equal((shown - 1, 0), (save.Currencies.Gold, save.Currencies.Diamonds));
                Assert.True(popup.IsShowing && popup.IsBuyingGold, $"{record.identifier}: no gold popup");
                popup.Hide();
                s.Host.StepSeconds(0.5f);
            }
            SetBalances(gold ? shown : 0, gold ? 0 : shown);
            s.Menu.Click(MenuFixture.ScreenCentre(button));
            s.Host.Step(3);
            Assert.True(Owns(record.identifier), $"{record.identifier}: not bought for {shown}");
            Assert.Equal((0, 0), (save.Currencies.Gold, save.Currencies.Diamonds));
            s.Host.StepSeconds(0.5f);
            Game.Tests.Progression.Store.StoreFixture.CloseRewardScreens(s.Host);
            tested++;
        }
        Assert.True(tested >= 2, $"only {tested} items were on sale");
    }

    private static void SetBalances(int gold, int diamonds)
    {
        var currencies = GameController.PlayerData.Currencies;
        currencies.AddGold(gold - currencies.Gold, "Test", "Test", saveAutomatically: false);
        currencies.AddDiamonds(diamonds - currencies.Diamonds, "Test", "Test", saveAutomatically: false);
    }
}
