/*
 * Plays a login on a new day and then a restart on the same day, to show that the daily bonus is
 * paid once. The first MenuFixture boots with a save whose last login lies over a day back and
 * checks the count, the currencies, the bonus screen and the offers. Its written save is then
 * placed in the data folder of a second fixture, which must load it without paying or showing
 * anything again.
 */
using Engine.Core;
using Game.Core;
using Game.Data.Rewards;
using Game.Data.SheetAssets;
using Game.Progression.Rewards;
using Game.Screens.Menu;

namespace Game.Tests.Screens;

public class MainMenuDailyLoginTests
{
    private const string OfferKey = "limited_offer_pack_1";

    [Fact]
    public void ABootTheDayAfterTheLastLoginGrantsTheDailyBonusOnceAndShowsItsScreen()
    {
        // Declared outside the first fixture because its save callback fills them and the second
        // run compares against them.
        int goldBefore = 0, diamondsBefore = 0;
        string savedJson;
        DataReward bonus;
        using (var first = new MenuFixture(save =>
               {
                   // A day and five minutes back, so a full day has passed at boot.
                   save.CooldownTimes.SetCooldown("dailylogin", Clock.Now.AddDays(-1).AddMinutes(-5));
                   // Three logins so far make this the fourth, hence the bonus looked up for day 4
                   // below.
                   save.DailyLogins.dailyLoginData.dailyLoginCount = 3;
                   // Same game version as last run: only the new day restarts the offers.
                   save.starterPackGameVersion = GameTestHost.RunningVersion;
                   goldBefore = save.Currencies.Gold;
                   diamondsBefore = save.Currencies.Diamonds;
               }))
        {
            var save = GameController.PlayerData;
            bonus = DataSheetManager.DailyBonusModel.GetDailyBonus(4);
            Assert.True(bonus.goldAmount > 0 || bonus.diamondAmount > 0);
            Assert.Equal(4, save.DailyLogins.DailyLoginCount);
            Assert.Equal(goldBefore + bonus.goldAmount, save.Currencies.Gold);
            Assert.Equal(diamondsBefore + bonus.diamondAmount, save.Currencies.Diamonds);
            var manager = RewardManager.Instance!;
            Assert.True(first.Host.StepUntil(() => manager.rewardNavigationController?.TopViewController == manager.dailyBonusViewController, 300),
                "the daily-bonus screen did not show");
            first.Host.StepSeconds(3f);
            Assert.Empty(first.Game.Host.Errors);
            // The day's time-limited offers run again.
            Assert.True(save.CooldownTimes.IsOnCooldown(OfferKey));

            // Coming back to the foreground the same day counts nothing more.
            Engine.Platform.AppInfo.SetFocus(false);
            // A frame runs while unfocused, so the return counts as a real change of focus.
            first.Host.Step();
            Engine.Platform.AppInfo.SetFocus(true);
            first.Host.StepSeconds(0.5f);
            Assert.Equal(4, save.DailyLogins.DailyLoginCount);
            Assert.Equal(goldBefore + bonus.goldAmount, save.Currencies.Gold);

            GameController.SaveLocalPlayerData();
            // Time is stepped after saving so that the file is written before it is read.
            first.Host.StepSeconds(1f);
            savedJson = first.Game.ReadSave();
        }

        using var second = new MenuFixture(prepareDataFolder: dir =>
        {
            Directory.CreateDirectory(Path.Combine(dir, "Player"));
            File.WriteAllText(Path.Combine(dir, "Player", "PlayerData.txt"), savedJson, new System.Text.UTF8Encoding(true));
        });
        second.Host.StepSeconds(1f);
        var again = GameController.PlayerData;
        Assert.Equal(4, again.DailyLogins.DailyLoginCount);
        Assert.Equal(goldBefore + bonus.goldAmount, again.Currencies.Gold);
        var secondManager = RewardManager.Instance!;
        // The fourth day is already in the save, so the count stays at 4 and the bonus screen
        // stays away.
        Assert.NotEqual(secondManager.dailyBonusViewController, secondManager.rewardNavigationController?.TopViewController);
    }
}
