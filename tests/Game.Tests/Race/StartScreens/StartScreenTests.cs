/*
 * Walks the screens between loading a campaign level and racing it, calling the buttons' handlers
 * directly and stepping the host until the next screen is on top. EnterRace is the common start:
 * it loads level 1, waits for the line-up and fixes how each powerup is paid for; the tests go on
 * from there to the powerup screen and, in some, to the race. Results are checked on the screens,
 * in the level manager's powerup flags and in the save, which ReadSaved reads from disk to prove
 * that a payment was written and not just held in memory. The helpers look up the current
 * LevelManager on each use, so a level must be loaded before they are called.
 */
using System.Text.Json;
using Engine.Core;
using Game.Core;
using Game.Progression.Store;
using Game.Race.Controller;
using Game.Race.Ghosts;
using Game.Screens.Race;
using Game.Screens.Race.Lineup;
using Game.Screens.Race.Powerups;
using Game.Sdk;
using Game.Sdk.Desktop;
using Game.Services.Ads;
using Game.Tests.Race.Hud;
using Game.Tests.Race.Racing;

namespace Game.Tests.Race.StartScreens;

/// <summary>The start screens of a campaign race walked by hand: line-up, powerups (paid with gold, refused diamonds, a video), countdown, race, finish.</summary>
public class StartScreenTests
{
    /// <summary>What the save file on disk holds of the economy and of one level.</summary>
    private sealed record Saved(int Gold, int Diamonds, int Shields, int Doublers, int SuperHeroes, float FastestTime);

    /// <summary>
    /// Parses the save's JSON afresh on each call, so it sees just what has been written by then. A
    /// level without an entry gives a fastest time of 0, which the tests read as not finished yet;
    /// a missing section throws.
    /// </summary>
    private static Saved ReadSaved(GameTestHost b, int levelId)
    {
        using var doc = JsonDocument.Parse(b.ReadSave());
        var root = doc.RootElement;
        var currency = root.GetProperty("Currencies").GetProperty("currencyData");
        // A powerup with no entry in the save counts as a stock of 0, so a new save needs no
        // special case.
        int Stock(string id)
        {
            foreach (var entry in root.GetProperty("Powerups").GetProperty("data").EnumerateArray())
                if (entry.GetProperty("powerupType").GetString() == id) return entry.GetProperty("powerupAmount").GetInt32();
            return 0;
        }
        float fastest = 0f;
        foreach (var score in root.GetProperty("LevelScores").GetProperty("levelScores").EnumerateArray())
            if (score.GetProperty("levelIdentifier").GetInt32() == levelId) fastest = score.GetProperty("fastestTime").GetSingle();
        return new Saved(currency.GetProperty("goldAmount").GetInt32(), currency.GetProperty("diamondAmount").GetInt32(),
            Stock("PU_Shield"), Stock("PU_CoinDoubler"), Stock("PU_SuperHero"), fastest);
    }

    /// <summary>
    /// Built anew on each read, so it follows the navigation controller of the level that is loaded
    /// now.
    /// </summary>
    private static QPNav Nav => new(LevelManager.Instance!.gameHUDViewController!.NavigationController!);

    private readonly record struct QPNav(Game.UIKit.QPGUI.QPNavigationController Controller)
    {
        /// <summary>
        /// Being on top is not enough: the transition must be over too, so that a test does not
        /// press buttons on a screen still moving in.
        /// </summary>
        public bool Shows(Game.UIKit.QPGUI.QPViewController screen) => !Controller.IsInTransition && Controller.TopViewController == screen;
    }

    /// <summary>
    /// A screen of another type comes back as null despite the return type, since the cast is a
    /// soft one and the exclamation mark only quiets the compiler.
    /// </summary>
    private static T Screen<T>(Func<GameHUDViewController, Game.UIKit.QPGUI.QPViewController?> field) where T : class =>
        (field(LevelManager.Instance!.gameHUDViewController!) as T)!;

    /// <summary>
    /// Inactive children are searched too, because a mode can hide a slot. Single throws if the
    /// type has no slot or more than one.
    /// </summary>
    private static PowerupContainer Slot(PowerupViewController screen, PowerupType type) =>
        screen.Object.GetComponentsInChildren<PowerupContainer>(true).Single(s => s.powerupType == type);

    private static bool Shows(SceneObject? obj) => obj != null && obj.ActiveInHierarchy;

    /// <summary>Loads level 1 with the start screens left to the test; the payments drawn as the test needs them.</summary>
    private static LineupViewController EnterRace(RaceFixture race)
    {
        // Must go before the level loads, or the start screens could be passed before the wait
        // below sees the line-up.
        TestSupport.StartScreenPasser.Remove();
        RaceFixture.LoadLevel(race.b, 1);
        // The manager, the HUD and the line-up may not exist yet while the level loads; the null
        // checks make that count as not shown, and Nav is read only once they are there.
        Assert.True(race.b.Host.StepUntil(() => LevelManager.Instance?.gameHUDViewController?.lineupViewController is LineupViewController l && Nav.Shows(l), 3600), "the line-up never showed");
        var manager = LevelManager.Instance!;
        // Set while the line-up is still up, before the powerup screen opens, so each slot has one
        // known way to pay. The tests below count on this split.
        manager.RewardedAdPowerupType = PowerupType.CoinDoubler;
        manager.PurchasableWithDiamonds = PowerupType.SuperHero;
        manager.PurchasableWithGold = PowerupType.Shield;
        return Screen<LineupViewController>(h => h.lineupViewController);
    }

    [Fact]
    public void ACampaignRaceWalksTheLineupAndThePowerupsAndSavesEachPayment()
    {
        using var race = new RaceFixture();
        var b = race.b;
        var save = GameTestHost.Save;
        // Adding the difference sets an exact balance: a save with 1200 gold gets 3800 and ends at
        // 5000. The sums below start from there.
        save.Currencies.AddGold(5000 - save.Currencies.Gold, "Test", "Test");
        save.Currencies.AddDiamonds(2 - save.Currencies.Diamonds, "Test", "Test");
        // Written out now because the first comparison below reads the file, not the save in
        // memory.
        GameController.SaveLocalPlayerData();
        var lineup = EnterRace(race);
        var manager = LevelManager.Instance!;

        // The line-up: a row per racer, the player's among them; nothing paid yet, the race waits.
        int racers = GhostMultiplayerController.Instance!.CreateIPlayerList().Count;
        // Rows beyond the number of racers stay in the list but are inactive, so only active ones
        // are counted.
        Assert.Equal(racers, lineup.lineUpCells.Count(r => r.Object.ActiveSelf));
        Assert.Single(lineup.lineUpCells, r => r.Object.ActiveSelf && r.data!.IsLocalPlayer);
        Assert.NotEqual(GameState.Playing, manager.GameState);
        Assert.Equal(new Saved(5000, 2, 0, 0, 0, 0f), ReadSaved(b, 1));
        lineup.OnStartLevelButtonClicked();

        // The powerups: shield for gold, superhero for diamonds, coin doubler for a video.
        var powerups = Screen<PowerupViewController>(h => h.powerupViewController);
        Assert.True(b.Host.StepUntil(() => Nav.Shows(powerups), 300), "the powerup screen never showed");
        Assert.True(b.Host.StepUntil(() => VostrelAds.Instance.rewardAdAvailable.value, 600), "no video to watch");
        // Gives the slots time to redraw after the video became available.
        b.Host.Step(2);
        var shield = Slot(powerups, PowerupType.Shield);
        var hero = Slot(powerups, PowerupType.SuperHero);
        var doubler = Slot(powerups, PowerupType.CoinDoubler);
        Assert.True(Shows(shield.buyWithGoldContainer) && !Shows(shield.buyWithDiamondsContainer) && !Shows(shield.watchAdContainer));
        Assert.True(Shows(hero.buyWithDiamondsContainer) && !Shows(hero.buyWithGoldContainer));
        Assert.True(Shows(doubler.watchAdContainer) && !Shows(doubler.buyWithGoldContainer));
        Assert.Equal("5000", powerups.textPlayerGoldValue!.Value);

        shield.OnPress_BuyWithGold();
        b.Host.Step(2);
        Assert.True(manager.shieldIsActive);
        Assert.True(Shows(shield.purchasedContainer) && !Shows(shield.buyWithGoldContainer));
        Assert.Equal("4700", powerups.textPlayerGoldValue.Value);
        // The shield costs 300, so 5000 becomes 4700, on disk as well. The stock stays 0 because a
        // bought shield is switched on for this race and not put in store.
        Assert.Equal(new Saved(4700, 2, 0, 0, 0, 0f), ReadSaved(b, 1));

        // Too few diamonds: the currency popup; the store refuses the bundle; nothing changes, and back closes the popup only.
        hero.OnPress_BuyWithDiamonds();
        var popup = IngameViewControllerReferencer.InstantBuyCurrencyPopup!;
        Assert.True(b.Host.StepUntil(() => popup.IsShowing, 60), "no currency popup");
        // Set before the purchase starts, so the answer is sure to be a refusal when it comes.
        DesktopStore.Instance.ForcedAnswer = StorePurchaseAnswer.Failure;
        popup.OnPurchaseDiamondsButtonClick();
        Assert.True(b.Host.StepUntil(() => !StorePurchases.IsPurchasing, 600), "the store never answered");
        b.Host.Step(5);
        // Back goes to the powerup screen, not to the popup; with the popup open it must close
        // that and leave the screen on top.
        powerups.Back();
        Assert.True(b.Host.StepUntil(() => !popup.IsShowing, 60));
        b.Host.Step(5);
        Assert.True(Nav.Shows(powerups));
        Assert.False(manager.superHeroPowerupIsActive);
        Assert.True(Shows(hero.buyWithDiamondsContainer));
        Assert.Equal((4700, 2), (save.Currencies.Gold, save.Currencies.Diamonds));
        Assert.Equal(new Saved(4700, 2, 0, 0, 0, 0f), ReadSaved(b, 1));

        // A video closed early gives nothing; one watched to its end switches the coin doubler on.
        doubler.OnPress_WatchAd();
        Assert.True(b.Host.StepUntil(() => Cindral.Instance.DesktopNative!.AdPanel is { IsOpen: true }, 120), "no video panel");
        // Closed as soon as it opens, well short of the length that earns the reward.
        Cindral.Instance.DesktopNative!.AdPanel!.Close();
        b.Host.Step(10);
        Assert.False(manager.coinDoublerIsActive);
        // The slot has to offer a video again after the one cut short, or there would be nothing
        // to press for the second try.
        Assert.True(b.Host.StepUntil(() => VostrelAds.Instance.rewardAdAvailable.value && Shows(doubler.watchAdContainer), 600), "no second video");
        doubler.OnPress_WatchAd();
        // One second past the reward length, so the video runs out by itself.
        b.Host.StepSeconds(DeviceAdPanel.RewardVideoSeconds + 1f);
        Assert.True(manager.coinDoublerIsActive);
        Assert.True(Shows(doubler.purchasedContainer));
        Assert.Equal(new Saved(4700, 2, 0, 0, 0, 0f), ReadSaved(b, 1));

        // Start: the countdown, the race with both powerups on, the finish saved.
        powerups.OnStartLevelButtonClicked();
        // A second press with no step between, as from a double tap; one normal countdown and race
        // must still follow.
        powerups.OnStartLevelButtonClicked();
        Assert.True(b.Host.StepUntil(() => manager.gameHUDViewController!.IsCountingDown, 300), "no countdown");
        Assert.True(b.Host.StepUntil(() => manager.GameState == GameState.Playing, 600), "the countdown never ended");
        Assert.True(manager.shieldIsActive && manager.coinDoublerIsActive && !manager.superHeroPowerupIsActive);
        race.AttachBot();
        Assert.True(race.RaceToTheEnd(240f), "the bot did not finish level 1");
        b.Host.StepSeconds(1f);
        var saved = ReadSaved(b, 1);
        Assert.True(saved.FastestTime > 0f, "the finish was not saved");
        // The race may earn gold and diamonds, so these are lower bounds, while the stocks must
        // still be exactly 0.
        Assert.True(saved.Gold >= 4700 && saved.Diamonds >= 2 && saved.Shields == 0 && saved.Doublers == 0, saved.ToString());
    }

    [Fact]
    public void LineupRowsFollowTheRacersAndTheBackKeyStartsLikeTheButton()
    {
        using var race = new RaceFixture();
        var lineup = EnterRace(race);
        // The same row takes all the cases in turn, so each one must also undo the last: the third
        // hides the character and the fourth has to bring it back.
        var row = lineup.lineUpCells[0];

        // A character with a fixed ride shows no ride; an id the sheet lacks (a ghost's recording) shows neither.
        (string Character, string Ride, bool ShowsCharacter, bool ShowsRide)[] cases =
        {
            ("CH_Surfer_Skin01", "RI_Tube_Skin01", true, true),
            (KZConstants.SUPERHERO_BOY_IDENTIFIER, KZConstants.SUPERHERO_BOY_RIDE_IDENTIFIER, true, false),
            ("CH_NotInTheSheet", "RI_Tube_Skin01", false, false),
            ("CH_Surfer_Skin01", "RI_NotInTheSheet", true, false),
        };
        foreach (var (character, ride, showsCharacter, showsRide) in cases)
        {
            row.ApplyData(new MultiplayerPlayerData(new FakeGhost { Name = "Mia", CharacterId = character, RideId = ride }));
            race.b.Host.Step(2);
            Assert.Equal((showsCharacter, showsRide), (row.characterDisplay!.Object.ActiveSelf, row.rideDisplay!.Object.ActiveSelf));
            Assert.Equal("Mia", row.nameTexts[0]!.Value);
            // A ghost's row carries the opponent's look, not the local player's.
            Assert.True(row.opponentObjects[0]!.ActiveSelf && !row.localPlayerObjects[0]!.ActiveSelf);
        }
        Assert.Equal(GameTestHost.Sheet.Characters.GetCharacterByIdentifier("CH_Surfer_Skin01"), row.characterDisplay!.Data);

        // Without ghosts the list holds the player alone.
        GhostMultiplayerController.Instance!.CleanupGhosts();
        // Cleared so that ViewWillAppear builds the list again from the ghosts that are left,
        // instead of reusing the racers found when the screen first opened.
        lineup.cachedPlayers = null;
        lineup.ViewWillAppear();
        Assert.Equal(new[] { true, false, false, false }, lineup.lineUpCells.Select(r => r.Object.ActiveSelf));
        Assert.True(lineup.lineUpCells[0].data!.IsLocalPlayer && lineup.lineUpCells[0].localPlayerObjects[0]!.ActiveSelf);

        // The back key closes it as the start button does, and the chain goes on to the powerups.
        race.b.Host.Input.Tap(Engine.Input.Key.Escape);
        var powerups = Screen<PowerupViewController>(h => h.powerupViewController);
        Assert.True(race.b.Host.StepUntil(() => Nav.Shows(powerups), 300), "the back key did not lead on to the powerups");
        Assert.Equal(GameMode.Normal, GameController.Instance!.GameMode);
    }

    [Fact]
    public void PowerupSlotsFollowTheModeTheStockTheVideosAndTheSuperheroTrials()
    {
        using var race = new RaceFixture();
        var b = race.b;
        var lineup = EnterRace(race);
        var manager = LevelManager.Instance!;
        lineup.OnStartLevelButtonClicked();
        var powerups = Screen<PowerupViewController>(h => h.powerupViewController);
        Assert.True(b.Host.StepUntil(() => Nav.Shows(powerups), 300), "the powerup screen never showed");
        var slots = new[] { PowerupType.Shield, PowerupType.CoinDoubler, PowerupType.SuperHero }.Select(t => Slot(powerups, t)).ToArray();
        // Switching a slot off and on makes it choose its state again from the mode, the skin and
        // the stock. Change those first and call this afterwards; the two steps let the slot
        // settle.
        void Reenable(PowerupContainer slot)
        {
            slot.Object.SetActive(false);
            slot.Object.SetActive(true);
            b.Host.Step(2);
        }

        // Which slots a mode offers; a superhero already selected is not offered the superhero.
        var gc = GameController.Instance!;
        (GameMode Mode, string Character, bool[] Visible)[] modes =
        {
            (GameMode.Normal, "CH_Surfer_Skin01", new[] { true, true, true }),
            (GameMode.Normal, KZConstants.SUPERHERO_GIRL_IDENTIFIER, new[] { true, true, false }),
            (GameMode.DailyChallenge, "CH_Surfer_Skin01", new[] { false, true, false }),
            (GameMode.DailyScoreChallenge, "CH_Surfer_Skin01", new[] { false, true, false }),
            (GameMode.Bonus, "CH_Surfer_Skin01", new[] { false, false, false }),
            (GameMode.UserCreated, "CH_Surfer_Skin01", new[] { false, false, false }),
        };
        foreach (var (mode, character, visible) in modes)
        {
            gc.GameMode = mode;
            // Set for each case as well as the mode, because the first two cases differ only in
            // the character.
            GameTestHost.Save.CharacterSkinSelections.SelectSkin(character);
            foreach (var slot in slots) Reenable(slot);
            Assert.Equal(visible, slots.Select(s => s.Object.ActiveSelf));
        }
        // The checks below need a mode that offers all three slots and a character that is not a
        // superhero.
        gc.GameMode = GameMode.Normal;
        GameTestHost.Save.CharacterSkinSelections.SelectSkin("CH_Surfer_Skin01");
        foreach (var slot in slots) Reenable(slot);

        // The video powerup falls back to gold while no video is loaded, and back again.
        var doubler = slots[1];
        var ads = VostrelAds.Instance;
        Assert.True(b.Host.StepUntil(() => ads.rewardAdAvailable.value && Shows(doubler.watchAdContainer), 600), "no video");
        // Set directly and without Reenable: an open slot must follow the video's availability by
        // itself.
        ads.rewardAdAvailable.value = false;
        b.Host.Step(2);
        Assert.True(Shows(doubler.buyWithGoldContainer) && !Shows(doubler.watchAdContainer) && !Shows(doubler.buyWithDiamondsContainer));
        ads.rewardAdAvailable.value = true;
        b.Host.Step(2);
        Assert.True(Shows(doubler.watchAdContainer) && !Shows(doubler.buyWithGoldContainer));

        // A stock shows its count and is used free; the last one used leaves the slot active.
        var shield = slots[0];
        GameTestHost.Save.Powerups.AddPowerupCount("PU_Shield", 1, "Test", "Test");
        // The stock was added while the slot was already showing, so the slot has to look again.
        Reenable(shield);
        Assert.True(Shows(shield.getFreeContainer) && Shows(shield.amountIndicator) && !Shows(shield.buyWithGoldContainer));
        shield.OnPress_GetFree();
        Assert.True(manager.shieldIsActive && Shows(shield.purchasedContainer) && !Shows(shield.getFreeContainer));
        // The stock goes from 1 to 0, yet the shield stays on for this race.
        Assert.Equal(0, GameTestHost.Save.Powerups.GetPowerupCount(PowerupType.Shield));

        // The superhero after its free trials: only the unlock button.
        var hero = slots[2];
        // Puts the count of free uses far past the trials, so the slot offers the unlock in place
        // of the ways to pay.
        GameTestHost.Save.PlayerSuperHeroPowerupSelection.playerSuperHeroPowerupSelectionData.timesSelectedSuperHeroPowerup = 1000;
        Reenable(hero);
        Assert.True(Shows(hero.superHeroUnlockButton));
        Assert.False(Shows(hero.buyWithGoldContainer) || Shows(hero.buyWithDiamondsContainer) || Shows(hero.watchAdContainer) || Shows(hero.getFreeContainer));

        // Unlocking grants the superhero of the player's sex with its ride: free from then on, without stock.
        hero.OnPress_UnlockSuperHero();
        Assert.True(GameTestHost.Save.CharacterUnlocks.IsOwned(KZConstants.SUPERHERO_CH_SEX));
        Assert.True(GameTestHost.Save.RideUnlocks.OwnsRide(KZConstants.SUPERHERO_BOY_RIDE_IDENTIFIER));
        Assert.True(b.Host.StepUntil(() => Game.Progression.Rewards.RewardManager.IsShowingRewards, 120), "no reward screen for the unlock");
        // An unlock can bring several reward screens one after another. Each gets 1.5 seconds
        // before Back, and six rounds are the limit; the wait after the loop fails if one is still
        // open.
        for (int i = 0; i < 6 && Game.Progression.Rewards.RewardManager.IsShowingRewards; i++)
        {
            b.Host.StepSeconds(1.5f);
            foreach (var reward in SceneObject.FindAllOfType<Game.Progression.Rewards.RewardViewController>().Where(r => r.Object.ActiveInHierarchy)) reward.Back();
        }
        Assert.True(b.Host.StepUntil(() => !Game.Progression.Rewards.RewardManager.IsShowingRewards && Nav.Shows(powerups), 600), "the unlock's reward did not end");
        // Free through ownership, not stock, so no count is shown, and the stock is still 0 after
        // use.
        Assert.True(Shows(hero.getFreeContainer) && !Shows(hero.amountIndicator) && !Shows(hero.superHeroUnlockButton));
        hero.OnPress_GetFree();
        Assert.True(manager.superHeroPowerupIsActive && Shows(hero.purchasedContainer));
        Assert.Equal(0, GameTestHost.Save.Powerups.GetPowerupCount(PowerupType.SuperHero));
    }

    [Theory]
    [InlineData("CH_Surfer_Skin01", KZConstants.SUPERHERO_BOY_IDENTIFIER, KZConstants.SUPERHERO_GIRL_IDENTIFIER)]
    [InlineData("CH_Lifeguard_Skin01", KZConstants.SUPERHERO_GIRL_IDENTIFIER, KZConstants.SUPERHERO_BOY_IDENTIFIER)]
    public void UnlockingTheSuperheroGrantsTheHeroOfTheSelectedCharactersSex(string character, string granted, string other)
    {
        using var race = new RaceFixture();
        var b = race.b;
        // The character and the trial count are set before the level loads, so the slot finds both
        // when it first appears and needs no Reenable.
        GameTestHost.Save.CharacterSkinSelections.SelectSkin(character);
        GameTestHost.Save.PlayerSuperHeroPowerupSelection.playerSuperHeroPowerupSelectionData.timesSelectedSuperHeroPowerup = 1000;
        var lineup = EnterRace(race);
        lineup.OnStartLevelButtonClicked();
        var powerups = Screen<PowerupViewController>(h => h.powerupViewController);
        Assert.True(b.Host.StepUntil(() => Nav.Shows(powerups), 300), "the powerup screen never showed");
        var hero = Slot(powerups, PowerupType.SuperHero);
        b.Host.Step(2);
        Assert.True(Shows(hero.superHeroUnlockButton), "the superhero slot offers no unlock");

        hero.OnPress_UnlockSuperHero();
        Assert.True(GameTestHost.Save.CharacterUnlocks.IsOwned(granted));
        // Also rules out a grant of both heroes, which the check above would let through.
        Assert.False(GameTestHost.Save.CharacterUnlocks.IsOwned(other));
        Assert.Equal(granted, KZConstants.SUPERHERO_CH_SEX);
    }

    [Fact]
    public void TheDailyModesGetTheirOwnPowerupScreenWithTheCoinDoublerAlone()
    {
        using var race = new RaceFixture();
        var b = race.b;
        var lineup = EnterRace(race);
        var hud = LevelManager.Instance!.gameHUDViewController!;
        lineup.OnStartLevelButtonClicked();
        var normal = Screen<PowerupViewController>(h => h.powerupViewController);
        Assert.True(b.Host.StepUntil(() => Nav.Shows(normal), 300), "the powerup screen never showed");
        // The race is started in the normal mode first, which leaves the HUD on top and free to
        // open another powerup screen by hand.
        normal.OnStartLevelButtonClicked();
        Assert.True(b.Host.StepUntil(() => LevelManager.Instance!.GameState == GameState.Playing, 600), "the race never started");

        var gc = GameController.Instance!;
        // Must be set before ShowPowerups, which is expected to open the daily screen for this
        // mode.
        gc.GameMode = GameMode.DailyChallenge;
        // The mode is put back even when a check fails, since the controller is reached through a
        // static instance and could carry it into later tests.
        try
        {
            int started = 0;
            // The callback stands in for the start of the race and only counts how often it is
            // run.
            hud.ShowPowerups(() => started++);
            var daily = Screen<PowerupViewController>(h => h.powerupDailyChallengeViewController);
            Assert.NotSame(normal, daily);
            Assert.True(b.Host.StepUntil(() => Nav.Shows(daily), 300), "the daily powerup screen never showed");
            Assert.Equal(new[] { PowerupType.CoinDoubler },
                daily.Object.GetComponentsInChildren<PowerupContainer>(true).Where(s => s.Object.ActiveSelf).Select(s => s.powerupType));
            // Two calls with no step between: the first closes the screen and runs the callback,
            // the second must not run it again, so the count is 1 and not 2.
            daily.Back();
            daily.Back();
            Assert.Equal(1, started);
            Assert.True(b.Host.StepUntil(() => Nav.Shows(hud), 300), "the daily powerup screen did not close");
        }
        finally { gc.GameMode = GameMode.Normal; }
    }
}
