/*
 * Buys items for gold or diamonds on the selection screen's locked view and compares the price on
 * the button with what leaves the wallet. The fixture's callback first settles levels and
 * achievements, because their rewards would otherwise mix with the prices. Each purchase then
 * starts from a balance set by SetBalances, clicks the real button and reads ownership and wallet
 * back. The second test leaves the first-character achievement open, to check that its reward
 * arrives once and reaches the top bar.
 */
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

    /// <summary>
    /// Runs each tab in English and in German, since the two write thousands differently and the
    /// shown price is read back as text.
    /// </summary>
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
            // The last level's required experience puts the player at the top, so no item is held
            // back by its level.
            experience.data.experience = GameTestHost.Sheet.UserLevels.userLevels[^1].requiredXp;
            // The previous values are brought level with the current ones, so no level-up or
            // milestone is left to be celebrated or paid during the test.
            experience.previousExperience = experience.data.experience;
            experience.PreviousLevel = experience.PlayerLevel;
            experience.PreviousMilestone = experience.CurrentMilestone;
            // Completing both first-purchase achievements beforehand keeps their rewards out of
            // the balances checked below.
            save.Achievements.SetAchievementProgress(Game.Data.SheetAssets.AchievementIdentifier.FirstRide, 100);
            save.Achievements.SetAchievementProgress(Game.Data.SheetAssets.AchievementIdentifier.PurchaseACharacter, 100);
        });
        Assert.Equal(german ? "de" : "en", QPLocalization.Culture.TwoLetterISOLanguageName);
        // No video ready: a cheap item offers its prices rather than an unlock by video.
        Game.Services.Ads.VostrelAds.Instance.rewardAdAvailable.value = false;
        s.Host.Step(2);
        var save = SelectionFixture.Save;
        var sheet = GameTestHost.Sheet;
        IEnumerable<DataSelectable> records = tab == SelectionType.Ride ? sheet.Rides.AvailableRides : sheet.Characters.AvailableCharacters;
        bool Owns(string id) => tab == SelectionType.Ride ? save.RideUnlocks.OwnsRide(id) : save.CharacterUnlocks.IsOwned(id);
        var popup = MainMenuViewControllerReferencer.InstantCurrencyBuyPopup!;
        // True for an item that is itself part of its pack's reward; such items are left out
        // because the pack sells them.
        bool PackExclusive(DataSelectable r) => sheet.IAPPacks.TryGetPackWithContent(r.identifier, out var pack) && pack != null && sheet.Rewards.RewardIsInRewardKey(pack.packRewardKey, r.identifier);
        // Keeps items with a gold or diamond price that have no store purchase of their own, are
        // not barred by an unlock level of -1, belong to no pack and are not owned yet. The list
        // is fixed here, before the purchases change what is owned.
        var onSale = records.Where(r => string.IsNullOrEmpty(r.iap) && (r.goldCost > 0 || r.diamondCost > 0) && r.goldUnlockLevel != -1 && !PackExclusive(r) && !Owns(r.identifier)).ToList();
        // Guards against an empty list, with which the loop below would pass without testing
        // anything.
        Assert.True(onSale.Count >= 2, "the sheet sells fewer than two items");
        foreach (var record in onSale)
        {
            s.View(record.identifier);
            var offer = Screen.buttonContainerGoldDiamondBuySkin;
            Assert.True(Screen.objectLockedView!.ActiveInHierarchy && offer.objectContainer is { ActiveInHierarchy: true }, $"{record.identifier}: no prices on the locked view");
            // Gold where it is sold for gold, else diamonds.
            bool gold = offer.goldButton is { ActiveInHierarchy: true };
            var (button, price) = gold ? (offer.goldButton!, offer.textButtonGold) : (offer.diamondButton!, offer.textButtonDiamonds);
            Assert.True(button.ActiveInHierarchy, $"{record.identifier}: no price button");
            // Parsing follows the game's language: 1200 may read "1,200" in English and "1.200" in
            // German. A price written in the wrong style fails here or gives a different number.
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
            // Exactly the shown price in one currency and nothing in the other, so a correct
            // purchase leaves both at 0.
            SetBalances(gold ? shown : 0, gold ? 0 : shown);
            s.Menu.Click(MenuFixture.ScreenCentre(button));
            s.Host.Step(3);
            Assert.True(Owns(record.identifier), $"{record.identifier}: not bought for {shown}");
            Assert.Equal((0, 0), (save.Currencies.Gold, save.Currencies.Diamonds));
            s.Host.StepSeconds(0.5f);
            // Reward screens left open would cover the next item's button, and the clicks go to
            // screen positions.
            Game.Tests.Progression.Store.StoreFixture.CloseRewardScreens(s.Host);
        }
    }

    /// <summary>The first character bought pays its achievement's reward at once, without a screen: the wallet and the top bar take it in once.</summary>
    [Fact]
    public void TheFirstCharacterBoughtPaysItsAchievementOnceAndTheTopBarShowsIt()
    {
        // Levels are settled as in the test above, but the achievement is left open so that this
        // purchase completes it.
        using var s = new SelectionFixture(LevelSelectionType.None, SelectionType.Character, save =>
        {
            var experience = save.Experience;
            experience.data.experience = GameTestHost.Sheet.UserLevels.userLevels[^1].requiredXp;
            experience.previousExperience = experience.data.experience;
            experience.PreviousLevel = experience.PlayerLevel;
            experience.PreviousMilestone = experience.CurrentMilestone;
        });
        Game.Services.Ads.VostrelAds.Instance.rewardAdAvailable.value = false;
        s.Host.Step(2);
        var sheet = GameTestHost.Sheet;
        var record = sheet.Characters.AvailableCharacters.First(r => r.goldCost > 0 && string.IsNullOrEmpty(r.iap) && !SelectionFixture.Save.CharacterUnlocks.IsOwned(r.identifier)
            && !(sheet.IAPPacks.TryGetPackWithContent(r.identifier, out var pack) && pack != null && sheet.Rewards.RewardIsInRewardKey(pack.packRewardKey, r.identifier)));
        string character = record.identifier;
        var achievement = Game.Data.SheetAssets.DataSheetManager.AchievementModel.GetReward(Game.Data.SheetAssets.AchievementIdentifier.PurchaseACharacter);
        // With a reward of nothing the later checks could not tell a payment from none.
        Assert.True(achievement.goldAmount + achievement.diamondAmount > 0, "the first-character achievement pays nothing");
        s.View(character);
        Assert.True(Screen.buttonContainerGoldDiamondBuySkin.goldButton is { ActiveInHierarchy: true }, $"{character}: no gold button; viewing {Screen.currentViewingSkinIdentifier}, locked {Screen.objectLockedView!.ActiveInHierarchy}, level {SelectionFixture.Save.Experience.PlayerLevel} of {record.goldUnlockLevel}, both {Screen.buttonContainerGoldDiamondBuySkin.objectContainer!.ActiveInHierarchy}, only {Screen.buttonContainerOnlyDiamondBuySkin.objectContainer?.ActiveInHierarchy}, gold {record.goldCost}");
        // The wallet holds just the price, so whatever is left after the purchase is the
        // achievement's reward. A double payment would show as twice that amount.
        SetBalances(record.goldCost, 0);
        s.Menu.Click(MenuFixture.ScreenCentre(Screen.buttonContainerGoldDiamondBuySkin.goldButton!));
        s.Host.StepSeconds(1f);
        Game.Tests.Progression.Store.StoreFixture.CloseRewardScreens(s.Host);
        var save = SelectionFixture.Save;
        Assert.True(save.CharacterUnlocks.IsOwned(character));
        Assert.Equal((achievement.goldAmount, achievement.diamondAmount), (save.Currencies.Gold, save.Currencies.Diamonds));
        var bar = MainMenuViewControllerReferencer.PlayerStatsView!;
        // The bar may take some time to reach the new amounts, so this waits for both texts
        // together and reports what they show if they don't arrive.
        Assert.True(s.Host.StepUntil(() => bar.textGoldAmount!.Value == save.Currencies.Gold.ToString(QPLocalization.Culture)
            && bar.textDiamondAmount!.Value == save.Currencies.Diamonds.ToString(QPLocalization.Culture), 300),
            $"the top bar shows {bar.textGoldAmount!.Value} gold and {bar.textDiamondAmount!.Value} diamonds, not {save.Currencies.Gold} and {save.Currencies.Diamonds}");
    }

    /// <summary>
    /// Reaches an exact balance by adding the difference, which is negative when the wallet holds
    /// more: from 300 to 0 it adds -300. Automatic saving is switched off for these changes.
    /// </summary>
    private static void SetBalances(int gold, int diamonds)
    {
        var currencies = GameController.PlayerData.Currencies;
        currencies.AddGold(gold - currencies.Gold, "Test", "Test", saveAutomatically: false);
        currencies.AddDiamonds(diamonds - currencies.Diamonds, "Test", "Test", saveAutomatically: false);
    }
}
