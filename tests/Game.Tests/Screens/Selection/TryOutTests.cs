/*
 * Plays try-outs of characters and rides through the real menu, race and save. A fixture boots the
 * game onto the selection screen, a test presses a button or calls its handler, steps the host
 * until the expected screen or scene is up, then checks the balance, the selected skin, the
 * attempts left and the two try-out identifiers. CurrentTryingOutIdentifier is set while an item
 * is being tried, and LatestTryingOutIdentifier drives the purchase offer afterwards. Screen,
 * save, selected level, ads and clock are reached through statics, so the fixture must exist
 * before the helper properties are read. Further tests cover opening packs from the same screen
 * and the discount rounding.
 */
using Engine.Core;
using Game.Core;
using Game.Core.Scenes;
using Game.Data.Levels;
using Game.Progression.Store;
using Game.Progression.TryOuts;
using Game.Race.Controller;
using Game.Race.Input;
using Game.Race.Racer;
using Game.Screens.Menu;
using Game.Screens.Menu.Selection;
using Game.Services.Ads;
using Content.Racer;

namespace Game.Tests.Screens.Selection;

/// <summary>Try-outs from the selection screen, the race with the tried item, and what the player is offered after it.</summary>
public class TryOutTests
{
    private const string Santa = "CH_SantaClaus_Skin01"; // 250 diamonds, in no pack
    private const string Surfboard = "RI_Surfboard_Skin01"; // level 6's recommended ride
    private const string Tube = "RI_Tube_Skin01";

    /// <summary>
    /// These are properties and not captured values, so each use asks for the current object. That
    /// matters once a race has replaced the menu scene or a second game has been started within a
    /// test.
    /// </summary>
    private static SelectionViewController Screen => SelectionFixture.Screen;
    private static global::Game.Data.Player.PlayerData Save => GameController.PlayerData;
    private static TryOutOfferPopup Offer => Screen.tryOutOfferPopup!;
    private static TryOutRecommendedRidePopup Recommended => Screen.tryOutRecommandedRideOrCharacterPopup!;

    /// <summary>
    /// Writes the stored amount directly, so a test starts from an exact balance whatever the save
    /// held before.
    /// </summary>
    private static void SetDiamonds(int diamonds) => Save.Currencies.currencyData.diamondAmount = diamonds;

    /// <summary>
    /// Runs as the fixture's beforeShow step, so the level is already selected when the selection
    /// screen appears. Both the level and its star gate are opened first, which lets the start
    /// button lead on to the race.
    /// </summary>
    private static void SelectLevel(int id)
    {
        var record = LevelModel.GetRecord(id);
        record.Unlock();
        record.UnlockStarGate();
        LevelModel.SelectedLevel.value = record;
    }

    /// <summary>
    /// Waits in two stages: first for the race scene to be active with its level manager
    /// initialised and the loading screen gone, then for the countdown to hand over to play. The
    /// second wait can use LevelManager.Instance without a null check because the first one has
    /// already required it. Each stage has its own limit and message, so a failure tells a stuck
    /// load from a stuck countdown.
    /// </summary>
    private static void WaitForRace(SelectionFixture s)
    {
        Assert.True(s.Host.StepUntil(() => SceneManager.GetActiveScene()?.Name == KZConstants.C_SCENE_GAMETEST
            && LevelManager.Instance is { IsInitialized: true } && LoadSceneLoader.ActiveLoadSceneLoader == null, 3600),
            "the try-out race was not set up; loaded: " + string.Join(", ", GameTestHost.LoadedScenes()));
        Assert.True(s.Host.StepUntil(() => LevelManager.Instance!.GameState == GameState.Playing, 900), "the countdown never ended");
    }

    private static void WaitForSelectionScreen(SelectionFixture s)
    {
        // A missing navigation controller can't pass: null does satisfy "is not
        // MainMenuViewController", but the comparison IsInTransition == false then fails on null.
        // The top screen need only be something other than the main menu, so callers check for
        // themselves which one it is.
        Assert.True(s.Host.StepUntil(() => GameTestHost.MenuIsUp && MainMenuViewControllerReferencer.SelectionViewController is { } screen
            && screen.NavigationController?.TopViewController is not MainMenuViewController && screen.NavigationController?.IsInTransition == false
            && LoadSceneLoader.ActiveLoadSceneLoader == null, 3600), "the menu did not come back");
        s.Host.StepSeconds(1.5f);
    }

    /// <summary>
    /// Follows one try-out all the way: start it, win the race with a bot, return to the menu, and
    /// buy the character from the offer for 125 of the 300 diamonds.
    /// </summary>
    [Fact]
    public void ACharacterTriedInABotRaceIsOfferedAtHalfPriceAfterwardsAndTheOwnCharacterComesBack()
    {
        using var s = new SelectionFixture(LevelSelectionType.Normal, SelectionType.Character);
        SetDiamonds(300);
        // Read before the try-out, because trying a character replaces the selected one and this
        // value is needed to prove it comes back.
        var own = Save.CharacterSkinSelections.GetSelectedIdentifier();
        Assert.True(Save.TryOuts.IsTryOutAvailable());
        int attempts = Save.TryOuts.TryoutsRemainingToday;
        s.View(Santa);
        Assert.False(Save.CharacterUnlocks.IsOwned(Santa));
        // With true the try-out begins at once, as the next assertions show. The video test passes
        // false and gets an advert first.
        Screen.OnTryOutButtonClick(true);
        Assert.Equal(Santa, Save.TryOuts.CurrentTryingOutIdentifier);
        Assert.Equal(Santa, Save.CharacterSkinSelections.GetSelectedIdentifier());

        WaitForRace(s);
        Assert.Equal(Santa, global::Game.Race.Racer.Player.PlayerReference?.PlayerCharacterIdentifier);
        // The try-out has used up one attempt by the time the race is running.
        Assert.Equal(attempts - 1, Save.TryOuts.TryoutsRemainingToday);
        var bot = RaceBot.Attach(InputController.Instance!);
        new SceneObject("RaceBot").AddComponent<RaceBotDriver>().Bot = bot;
        // The result is deliberately not asserted here: the wait also ends on a game over, and the
        // next line then tells a win from a loss or a timeout.
        s.Host.StepUntil(() => LevelManager.Instance!.HasWon || LevelManager.Instance.LastGameOverReason != GameOverReason.None, 240 * 60);
        Assert.True(LevelManager.Instance!.HasWon, "the bot did not finish the try-out race");
        InputController.Instance?.SetControls(false);
        GameController.NavigateToMainMenuFromGame();

        WaitForSelectionScreen(s);
        Assert.Equal(own, Save.CharacterSkinSelections.GetSelectedIdentifier());
        Assert.False(Save.CharacterUnlocks.IsOwned(Santa));
        // The current identifier is empty once the menu is back, while the offer that follows
        // still knows what was tried through the latest identifier.
        Assert.Equal("", Save.TryOuts.CurrentTryingOutIdentifier);
        Assert.Same(Screen, Screen.NavigationController!.TopViewController);
        Assert.Equal(SelectionType.Character, Screen.SelectionType);
        Assert.True(s.Host.StepUntil(() => Offer.IsShowing, 120), "no purchase offer after the try-out");
        // Half of the 250 diamond price is 125, and the full price stays visible crossed out
        // beside it.
        Assert.Equal("125", Offer.buttonContainerGoldDiamondBuySkin.textButtonDiamonds!.Value);
        Assert.Equal("250", Offer.buttonContainerGoldDiamondBuySkin.textButtonDiamondsCrossedOut!.Value);
        // Showing the offer uses up the latest identifier, so returning to the screen again can't
        // repeat it.
        Assert.Equal("", Save.TryOuts.LatestTryingOutIdentifier);

        s.Host.StepSeconds(0.5f);
        // Taken just before the click, so the later check measures only what the purchase costs.
        int diamonds = Save.Currencies.Diamonds;
        // The click goes to a point on the screen and not to the button object, so the button must
        // really be visible and reachable there.
        s.Menu.Click(MenuFixture.ScreenCentre(Offer.buttonContainerGoldDiamondBuySkin.objectContainer!.Transform.Find("BuyWithDiamondsButton")!.Object));
        s.Host.StepSeconds(0.6f);
        Assert.True(Save.CharacterUnlocks.IsOwned(Santa));
        Assert.Equal(diamonds - 125, Save.Currencies.Diamonds);
        Assert.Equal(Santa, Save.CharacterSkinSelections.GetSelectedIdentifier());
        Assert.False(Offer.IsShowing);
        // Looks in the written save as well as in memory, so a purchase that was not saved would
        // fail here.
        Assert.Contains(Santa, s.Menu.Game.ReadSave());
    }

    /// <summary>
    /// Both ways of leaving must give the same result. "quit" goes through the pause screen back to
    /// the menu, while "closed" ends the game in mid-race and boots another from the saved text, so
    /// the restore has to work from disk alone.
    /// </summary>
    [Theory]
    [InlineData("quit")]
    [InlineData("closed")]
    public void LeavingTheRecommendedRideTryOutMidRaceRestoresTheOwnRide(string how)
    {
        // Not a using declaration, because the "closed" branch has to dispose this game before it
        // starts the second one.
        var s = new SelectionFixture(LevelSelectionType.Normal, SelectionType.Ride, beforeShow: () => SelectLevel(6));
        SetDiamonds(100);
        Assert.Equal(Tube, Save.RideSkinSelections.GetSelectedIdentifier());
        var start = Screen.selectionStartController!;
        // The start button has a red and a green version, and the click must go to whichever is
        // active.
        s.Menu.Click(MenuFixture.ScreenCentre(start.redStartButton!.ActiveSelf ? start.redStartButton : start.greenStartButton!));
        Assert.True(s.Host.StepUntil(() => Recommended.IsShowing, 60), "the start button offered no try-out");
        Assert.Equal(Surfboard, Recommended.RideIdentifier);
        // The sheet sets a diamond price: the video button never shows, whether or not a video is loaded.
        VostrelAds.Instance.rewardAdAvailable.value = true;
        s.Host.Step();
        Assert.True(Recommended.buyUsingDiamondsButton!.ActiveSelf);
        Assert.False(Recommended.buyUsingVideoAdButton!.ActiveSelf);
        Assert.Equal("10", Recommended.diamondsCostText!.Value);
        s.Menu.Click(MenuFixture.ScreenCentre(Recommended.buyUsingDiamondsButton));
        // The try-out costs the 10 diamonds shown, so 100 becomes 90.
        Assert.Equal(90, Save.Currencies.Diamonds);
        Assert.Equal(Surfboard, Save.TryOuts.CurrentTryingOutIdentifier);

        WaitForRace(s);
        Assert.Equal(Surfboard, global::Game.Race.Racer.Player.PlayerReference?.PlayerRideIdentifier);
        // The replacement puts a space after the colon where there is none, so the check holds for
        // compact and for spaced JSON: "key":"value" becomes "key": "value". Finding the ride here
        // proves that the running try-out is on disk, which the "closed" case depends on.
        Assert.Contains("\"CurrentTryingOutIdentifier\": \"" + Surfboard + "\"", s.Menu.Game.ReadSave().Replace("\":\"", "\": \""));
        s.Host.StepSeconds(2f);
        if (how == "quit")
        {
            s.Host.Input.Tap(Engine.Input.Key.Escape);
            var pause = LevelManager.Instance!.gameHUDViewController!.pauseViewController!;
            Assert.True(s.Host.StepUntil(() => pause.isShowing, 120), "no pause screen");
            pause.OnMenuButtonClick();
            WaitForSelectionScreen(s);
        }
        else
        {
            // The game is closed in the race and started again from what it had saved.
            var saved = s.Menu.Game.ReadSave();
            // The save text has been read by now, since it belongs to the game that is being shut
            // down.
            s.Dispose();
            // The callback is handed the new game's data folder and places the old save there, so
            // that booting loads it.
            var again = new GameTestHost(dir =>
            {
                Directory.CreateDirectory(Path.Combine(dir, "Player"));
                File.WriteAllText(Path.Combine(dir, "Player", "PlayerData.txt"), saved, new System.Text.UTF8Encoding(true));
            });
            try
            {
                again.BootToMenu();
                again.Host.StepSeconds(1f);
                // The Save property now resolves to the second game's data, so the same checks
                // serve both branches.
                AssertRestored(again);
            }
            finally { again.Dispose(); }
            return;
        }
        try { AssertRestored(s.Menu.Game); }
        finally { s.Dispose(); }
    }

    /// <summary>
    /// Checks that the own ride is back, that the tried one was not kept, and that no try-out is
    /// left running in memory or on disk. The balance must still be 90: leaving early doesn't
    /// refund the 10 diamonds.
    /// </summary>
    private static void AssertRestored(GameTestHost game)
    {
        Assert.Equal(Tube, Save.RideSkinSelections.GetSelectedIdentifier());
        Assert.False(Save.RideUnlocks.OwnsRide(Surfboard));
        Assert.Equal("", Save.TryOuts.CurrentTryingOutIdentifier);
        // The search text has no closing quote after the ride's name, so an identifier that merely
        // begins with it would fail too.
        Assert.DoesNotContain("\"CurrentTryingOutIdentifier\": \"" + Surfboard, game.ReadSave().Replace("\":\"", "\": \""));
        Assert.Equal(90, Save.Currencies.Diamonds);
    }

    /// <summary>
    /// Declining the offer has two forms with different results: going back returns to the
    /// selection screen, while the close button goes on to the race with the player's own ride.
    /// </summary>
    [Fact]
    public void ClosingTheRecommendedRideOfferStartsTheRaceWithTheSavedRide()
    {
        using var s = new SelectionFixture(LevelSelectionType.Normal, SelectionType.Ride, beforeShow: () => SelectLevel(6));
        Screen.selectionStartController!.OnStartLevelButtonNormalClicked();
        Assert.True(s.Host.StepUntil(() => Recommended.IsShowing, 60));
        // Read while the offer is open and compared at the end, to show that declining it costs no
        // attempt.
        int attempts = Save.TryOuts.TryoutsRemainingToday;
        // The back key only closes the offer; its close button starts the race.
        Screen.Back();
        Assert.False(Recommended.IsShowing);
        // Leaves time for a wrongly started race to show itself before the scene is checked.
        s.Host.StepSeconds(0.5f);
        Assert.Equal(KZConstants.C_SCENE_MAINMENU, SceneManager.GetActiveScene()?.Name);
        Screen.selectionStartController!.OnStartLevelButtonNormalClicked();
        Assert.True(s.Host.StepUntil(() => Recommended.IsShowing, 60));
        s.Host.StepSeconds(0.5f);
        // The close button is looked up by object names, so renaming Card or CloseButton in the
        // popup breaks this step.
        s.Menu.Click(MenuFixture.ScreenCentre(Recommended.Object.Transform.Find("Card")!.Find("CloseButton")!.Object));
        Assert.False(Recommended.IsShowing);
        WaitForRace(s);
        Assert.Equal(Tube, global::Game.Race.Racer.Player.PlayerReference?.PlayerRideIdentifier);
        Assert.Equal("", Save.TryOuts.CurrentTryingOutIdentifier);
        // Racing with the own ride uses no attempt, even though the offer was shown twice.
        Assert.Equal(attempts, Save.TryOuts.TryoutsRemainingToday);
    }

    [Theory]
    [InlineData(5, false)]
    [InlineData(10, true)]
    public void TheRecommendedRideTryOutForDiamondsTakesThemOnlyWhenTheyAreThere(int diamonds, bool tried)
    {
        // The price is 10 diamonds. With 5 nothing is taken and the currency popup opens, while
        // with 10 the balance drops to 0 and the ride is tried.
        using var s = new SelectionFixture(LevelSelectionType.Normal, SelectionType.Ride, beforeShow: () => SelectLevel(6));
        SetDiamonds(diamonds);
        Screen.selectionStartController!.OnStartLevelButtonNormalClicked();
        Assert.True(s.Host.StepUntil(() => Recommended.IsShowing, 60));
        Recommended.OnTryOutWithDiamondsClicked();
        s.Host.Step(3);
        // The expected balances are written for the two rows above, so a new row with another
        // amount needs this line changed as well.
        Assert.Equal(tried ? 0 : 5, Save.Currencies.Diamonds);
        Assert.Equal(tried ? Surfboard : "", Save.TryOuts.CurrentTryingOutIdentifier);
        Assert.Equal(tried ? Surfboard : Tube, Save.RideSkinSelections.GetSelectedIdentifier());
        var currency = MainMenuViewControllerReferencer.InstantCurrencyBuyPopup!;
        // The popup for buying currency appears only when the diamonds fall short.
        Assert.Equal(!tried, currency.IsShowing);
        if (!tried)
        {
            // Closing the currency popup leaves the offer open and nothing paid.
            currency.Hide();
            s.Host.StepSeconds(0.5f);
            Assert.True(Recommended.IsShowing);
            Assert.Equal(5, Save.Currencies.Diamonds);
        }
    }

    /// <summary>
    /// Watching to the end starts the try-out and uses one attempt. Ending the video early must
    /// leave the player in the menu with the attempts untouched.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheVideoTryOutStartsTheRaceOnlyWhenTheVideoWasWatched(bool watch)
    {
        using var s = new SelectionFixture(LevelSelectionType.Normal, SelectionType.Character);
        s.View(Santa);
        Assert.True(Save.TryOuts.IsTryOutAvailable());
        int attempts = Save.TryOuts.TryoutsRemainingToday;
        var ads = VostrelAds.Instance;
        // Videos load in the background, so the button is pressed only once one is ready.
        Assert.True(s.Host.StepUntil(() => ads.rewardAdAvailable.value, 600), "no video loaded");
        Screen.OnTryOutButtonClick(false);
        var device = global::Game.Sdk.Cindral.Instance.DesktopNative!;
        Assert.True(s.Host.StepUntil(() => device.AdPanel != null, 60));
        // Watching means stepping half a second past the reward length. Destroying the panel
        // before that stands for a video that was broken off.
        if (watch) s.Host.StepSeconds(global::Game.Sdk.Desktop.DeviceAdPanel.RewardVideoSeconds + 0.5f);
        else SceneObject.Destroy(device.AdPanel!.Object);
        // A few steps let the outcome of the video reach the try-out code before it is checked.
        s.Host.Step(5);
        Assert.Equal(watch ? Santa : "", Save.TryOuts.CurrentTryingOutIdentifier);
        Assert.Equal(watch ? attempts - 1 : attempts, Save.TryOuts.TryoutsRemainingToday);
        if (watch) WaitForRace(s);
        else
        {
            // Gives a race that should not start the time to do so before the scene is checked.
            s.Host.StepSeconds(1f);
            Assert.Equal(KZConstants.C_SCENE_MAINMENU, SceneManager.GetActiveScene()?.Name);
            Assert.False(Save.CharacterUnlocks.IsOwned(Santa));
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithoutAFixedPriceTheOfferFollowsTheVideosAndOnlyAWatchedOneStartsTheTryOut(bool watch)
    {
        using var s = new SelectionFixture(LevelSelectionType.Normal, SelectionType.Ride, beforeShow: () => SelectLevel(6));
        // Must come before the popup opens. Without this row the popup has no fixed diamond price,
        // so it chooses between video and diamonds by whether a video is ready.
        GameTestHost.Sheet.Settings.settings.RemoveAll(r => r.key == global::Game.Data.Settings.DataSettingIdentifier.TryoutPopupDiamondsCost);
        var ads = VostrelAds.Instance;
        Assert.True(s.Host.StepUntil(() => ads.rewardAdAvailable.value, 600), "no video loaded");
        SetDiamonds(40);
        Screen.selectionStartController!.OnStartLevelButtonNormalClicked();
        Assert.True(s.Host.StepUntil(() => Recommended.IsShowing, 60));
        Assert.True(Recommended.buyUsingVideoAdButton!.ActiveSelf);
        Assert.False(Recommended.buyUsingDiamondsButton!.ActiveSelf);
        // No step is run between the change and the checks, so the open popup has to swap its
        // buttons as soon as the value changes.
        ads.rewardAdAvailable.value = false;
        Assert.False(Recommended.buyUsingVideoAdButton.ActiveSelf);
        Assert.True(Recommended.buyUsingDiamondsButton.ActiveSelf);
        // Without the row the cost is 15 and not the 10 that the sheet sets.
        Assert.Equal("15", Recommended.diamondsCostText!.Value);
        ads.rewardAdAvailable.value = true;
        Assert.True(Recommended.buyUsingVideoAdButton.ActiveSelf);

        Recommended.OnTryOutWithAdClicked();
        var device = global::Game.Sdk.Cindral.Instance.DesktopNative!;
        Assert.True(s.Host.StepUntil(() => device.AdPanel != null, 60));
        if (watch) s.Host.StepSeconds(global::Game.Sdk.Desktop.DeviceAdPanel.RewardVideoSeconds + 0.5f);
        else SceneObject.Destroy(device.AdPanel!.Object);
        s.Host.Step(5);
        Assert.Equal(watch ? Surfboard : "", Save.TryOuts.CurrentTryingOutIdentifier);
        // Holds in both cases: a try-out by video takes no diamonds, watched or not.
        Assert.Equal(40, Save.Currencies.Diamonds);
        if (watch) WaitForRace(s);
        else
        {
            // After a video that was broken off the offer stays open, so the player can still
            // choose again.
            Assert.True(Recommended.IsShowing);
            Assert.Equal(Tube, Save.RideSkinSelections.GetSelectedIdentifier());
        }
    }

    /// <summary>
    /// Uses only the menu and the save's try-out model, with a clock the test moves by hand, so no
    /// race or selection screen is involved.
    /// </summary>
    [Fact]
    public void AttemptsRunOutForTheDayAndComeBackTheNextDay()
    {
        using var s = new MenuFixture();
        var tryOuts = Save.TryOuts;
        var day = new DateTime(2026, 3, 10, 12, 0, 0, DateTimeKind.Local);
        // The lambda reads the variable anew at each call, so assigning to day moves the game's
        // clock. The day is held in local time because the refill follows local midnight, and it
        // is converted because the source supplies UTC.
        Clock.Source = () => day.ToUniversalTime();
        try
        {
            int perDay = GameTestHost.Sheet.Settings.GetInt(global::Game.Data.Settings.DataSettingIdentifier.TryoutAttemptsPerDay);
            // The number of attempts comes from the sheet, so changing that setting doesn't break
            // the test.
            for (int i = 0; i < perDay; i++) Assert.True(tryOuts.TryOutIdentifier(Tube, Surfboard), "attempt " + (i + 1));
            Assert.False(tryOuts.IsTryOutAvailable());
            Assert.False(tryOuts.TryOutIdentifier(Tube, Santa));
            // A refused attempt leaves no trace: the item doesn't count as tried.
            Assert.False(tryOuts.DidTryOutId(Santa));
            Assert.NotEqual(0L, Save.CooldownTimes.GetTimeStamp(global::Game.Data.Player.PlayerTryOutModel.AttemptsCooldown).Ticks);
            // Later the same day nothing refills; after midnight the day's attempts are back.
            day = day.AddHours(11.5);
            // Noon plus 11.5 hours is 23:30, still the same day. The further hour below makes it
            // 00:30 on the next.
            Assert.False(tryOuts.IsTryOutAvailable());
            day = day.AddHours(1);
            Assert.True(tryOuts.IsTryOutAvailable());
            Assert.Equal(perDay, tryOuts.TryoutsRemainingToday);
        }
        finally { Clock.Reset(); }
    }

    /// <summary>
    /// Covers an offer that was valid when it opened but not when it is accepted: the attempt has
    /// to be checked again before the diamonds are taken.
    /// </summary>
    [Fact]
    public void WithoutAnAttemptLeftTheOfferChargesNothingAndStartsNoTryOut()
    {
        using var s = new SelectionFixture(LevelSelectionType.Normal, SelectionType.Ride, beforeShow: () => SelectLevel(6));
        SetDiamonds(50);
        Screen.selectionStartController!.OnStartLevelButtonNormalClicked();
        Assert.True(s.Host.StepUntil(() => Recommended.IsShowing, 60));
        // The attempts are used up while the offer is open (on another path).
        while (Save.TryOuts.IsTryOutAvailable()) Save.TryOuts.TryOutIdentifier(Tube, "RI_Jetski_Skin01");
        // Ends the try-out the loop left running. Otherwise the empty identifier and the own ride
        // checked below would say nothing about the popup.
        Save.TryOuts.FinishCurrentTryOut();
        Recommended.OnTryOutWithDiamondsClicked();
        s.Host.Step(3);
        Assert.Equal(50, Save.Currencies.Diamonds);
        Assert.Equal("", Save.TryOuts.CurrentTryingOutIdentifier);
        Assert.Equal(Tube, Save.RideSkinSelections.GetSelectedIdentifier());
        Assert.Equal(KZConstants.C_SCENE_MAINMENU, SceneManager.GetActiveScene()?.Name);
    }

    // ---- the offer after a try-out ---------------------------------------------------------------------

    [Theory]
    [InlineData(Santa, 124, false, "125")] // one short: the diamond shortage path, nothing bought
    [InlineData(Santa, 125, true, "125")]
    [InlineData("RI_Tube_Skin02", 40, true, "40")] // 80 -> 40
    public void TheOfferSellsTheTriedItemAtTheDiscountOnlyForEnoughDiamonds(string tried, int diamonds, bool bought, string price)
    {
        // The identifier's prefix picks the tab: CH_ opens the characters, anything else the
        // rides. The same test chooses the ownership and selection checks further down.
        using var s = new SelectionFixture(LevelSelectionType.Normal, tried.StartsWith("CH_") ? SelectionType.Character : SelectionType.Ride);
        SetDiamonds(diamonds);
        // Setting this identifier stands in for a finished race, since the offer is decided from
        // it.
        Save.TryOuts.LatestTryingOutIdentifier = tried;
        Assert.True(Screen.TryShowTryoutPurchaseView());
        Assert.True(s.Host.StepUntil(() => Offer.IsShowing, 30));
        Assert.Equal(price, Offer.buttonContainerGoldDiamondBuySkin.textButtonDiamonds!.Value);
        Assert.True(Offer.onsaleBannerParentObj!.ActiveSelf);
        Assert.False(Offer.buyIAPParentObj!.ActiveSelf);
        Offer.OnPurchaseWithDiamondsClick();
        s.Host.StepSeconds(0.6f);
        bool owns = tried.StartsWith("CH_") ? Save.CharacterUnlocks.IsOwned(tried) : Save.RideUnlocks.OwnsRide(tried);
        Assert.Equal(bought, owns);
        // The rows that buy hold exactly the price, so 0 must remain. A new row with more diamonds
        // would need another expectation.
        Assert.Equal(bought ? 0 : diamonds, Save.Currencies.Diamonds);
        // A purchase closes the offer. When the diamonds are short it stays open under the
        // currency popup.
        Assert.Equal(!bought, Offer.IsShowing);
        if (bought) Assert.Equal(tried, tried.StartsWith("CH_") ? Save.CharacterSkinSelections.GetSelectedIdentifier() : Save.RideSkinSelections.GetSelectedIdentifier());
        else Assert.True(MainMenuViewControllerReferencer.InstantCurrencyBuyPopup!.IsShowing, "no way to get the missing diamond");
    }

    /// <summary>
    /// Three cases in which no offer may appear: it was already made, the item has been bought
    /// since, or it has no diamond price.
    /// </summary>
    [Fact]
    public void TheOfferIsMadeOnceAndNotForAnItemBoughtMeanwhileOrWithoutADiamondPrice()
    {
        using var s = new SelectionFixture(LevelSelectionType.Normal, SelectionType.Character);
        Save.TryOuts.LatestTryingOutIdentifier = Santa;
        Assert.True(Screen.TryShowTryoutPurchaseView());
        s.Host.Step(3);
        Offer.Hide();
        s.Host.StepSeconds(0.5f);
        // The first showing used up the identifier, so the second call finds nothing to offer.
        Assert.False(Screen.TryShowTryoutPurchaseView());

        Save.CharacterUnlocks.UnlockCharacter(Santa);
        Save.TryOuts.LatestTryingOutIdentifier = Santa;
        Assert.False(Screen.TryShowTryoutPurchaseView());
        // The identifier is cleared even though no offer was made, so the owned item isn't
        // considered again at the next visit.
        Assert.Equal("", Save.TryOuts.LatestTryingOutIdentifier);

        // A ride sold for gold only has no diamond price to discount: nothing is given away.
        Save.TryOuts.LatestTryingOutIdentifier = "RI_BananaBoat_Skin01";
        Assert.False(Screen.TryShowTryoutPurchaseView());
        s.Host.Step(3);
        Assert.False(Offer.IsShowing);
        Assert.False(Save.RideUnlocks.OwnsRide("RI_BananaBoat_Skin01"));
    }

    /// <summary>
    /// For a ride that belongs to a pack, the pack's contents screen takes the place of the
    /// half-price popup.
    /// </summary>
    [Fact]
    public void AfterTryingARideOfAPackThePacksContentsShowOnce()
    {
        using var s = new SelectionFixture(LevelSelectionType.Normal, SelectionType.Ride);
        const string neonTube = "RI_Tube_Skin03"; // in the neon pack
        Save.TryOuts.LatestTryingOutIdentifier = neonTube;
        Assert.True(Screen.TryShowTryoutPurchaseView());
        var contents = MainMenuViewControllerReferencer.PackContentsViewController!;
        // Waits for the transition to end as well, because going back is the next step.
        Assert.True(s.Host.StepUntil(() => Screen.NavigationController!.TopViewController == contents && !Screen.NavigationController.IsInTransition, 120));
        Assert.Equal(0, contents.pack.value!.id);
        Assert.False(Offer.IsShowing);
        contents.Back();
        Assert.True(s.Host.StepUntil(() => Screen.NavigationController!.TopViewController == Screen && !Screen.NavigationController.IsInTransition, 120));
        // Coming back to the selection screen could trigger the offer again, so some time passes
        // before the checks that it did not.
        s.Host.StepSeconds(0.5f);
        Assert.Equal("", Save.TryOuts.LatestTryingOutIdentifier);
        Assert.Same(Screen, Screen.NavigationController!.TopViewController);
    }

    // ---- pack offers --------------------------------------------------------------------------------

    [Theory]
    [InlineData("all", 4, "preview")]
    [InlineData("vehicles", 22, "preview")]
    [InlineData("characters", 0, "contents")]
    [InlineData("allvehicles", 3, "contents")]
    public void ThePromotionButtonsOpenTheirPack(string button, int packId, string opens)
    {
        // Each row names a button, the pack it must open and the kind of screen: an animated
        // preview or the list of contents.
        using var s = new SelectionFixture(LevelSelectionType.Normal, SelectionType.Ride);
        var nav = Screen.NavigationController!;
        switch (button)
        {
            case "all": Screen.AllPackButtonClick(); break;
            case "vehicles": Screen.SpecificVehiclesPackButtonClick(); break;
            case "characters": Screen.AllCharacterPackButtonClick(); break;
            default: Screen.AllVehiclesPackButtonClick(); break;
        }
        s.Host.Step();
        Assert.Equal(packId, Screen.allpack_id);
        // The name is built from the id, so pack 4 gives "pack4".
        Assert.Equal("pack" + packId, Screen.allpack_name);
        if (opens == "preview")
        {
            var preview = MainMenuViewControllerReferencer.PackPreviewViewController!;
            Assert.True(s.Host.StepUntil(() => nav.TopViewController == preview, 120), "no preview of pack " + packId);
            Assert.Equal(packId, preview.Pack!.id);
        }
        else
        {
            var contents = MainMenuViewControllerReferencer.PackContentsViewController!;
            Assert.True(s.Host.StepUntil(() => nav.TopViewController == contents, 120), "no contents of pack " + packId);
            Assert.Equal(packId, contents.pack.value!.id);
        }
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(3, false)]
    public void APackCellPressPreviewsAnAnimatedPackAndOffersAnyOtherInThePopup(int packId, bool preview)
    {
        using var s = new SelectionFixture(LevelSelectionType.Normal, SelectionType.Ride);
        Screen.OnTabButtonClick(2);
        s.Host.StepSeconds(1f);
        Assert.Equal(SelectionType.IAPPack, Screen.SelectionType);
        var nav = Screen.NavigationController!;
        // Hands the table a pack record made from its id alone, as if that cell had been pressed.
        Screen.tableView!.OnCellClicked(new global::Game.Data.Selectables.DataSelectablePack(packId));
        s.Host.Step(3);
        var previewScreen = MainMenuViewControllerReferencer.PackPreviewViewController!;
        if (preview)
        {
            Assert.True(s.Host.StepUntil(() => nav.TopViewController == previewScreen, 120), "no preview");
            Assert.Equal(packId, previewScreen.Pack!.id);
        }
        else
        {
            // A pack without a preview opens in a popup on the same screen, so the navigation
            // stack must not change.
            Assert.True(Screen.iapPackView!.IsShowing);
            Assert.Equal(packId, Screen.iapPackView.PackId);
            Assert.Same(Screen, nav.TopViewController);
        }
    }

    [Fact]
    public void APackWithoutAnimatedPreviewOffersItsBuyButtonAndAnUnknownPackOpensNothing()
    {
        using var s = new SelectionFixture(LevelSelectionType.Normal, SelectionType.Ride);
        var packView = Screen.iapPackView!;
        Screen.ShowPackView(3, "pack3");
        Assert.True(s.Host.StepUntil(() => packView.IsShowing, 30));
        Assert.Equal(3, packView.PackId);
        Assert.False(packView.ShowsPreviewButton);
        // The right-hand panel gives way to the pack popup and has to return once that is closed.
        Assert.False(Screen.IsShowingPanelRight);
        Screen.Back();
        Assert.False(packView.IsShowing);
        Assert.Same(Screen, Screen.NavigationController!.TopViewController);
        s.Host.StepSeconds(1f);
        Assert.True(Screen.IsShowingPanelRight);

        Screen.OnClickedPackPreviewButton(99, "pack99", "Pack Selection");
        s.Host.StepSeconds(0.5f);
        // An unknown id is reported in the log and the player stays on the selection screen.
        Assert.Contains(s.Menu.Game.Log, e => e.Message.Contains("No pack was found with the pack id 99"));
        Assert.Same(Screen, Screen.NavigationController!.TopViewController);
    }

    /// <summary>
    /// At half price 25 gives 12.5, which rounds down to the even 12, and 27 gives 13.5, which
    /// rounds up to the even 14. Rounding halves up would give 13 for the first, so that case tells
    /// the two rules apart.
    /// </summary>
    [Fact]
    public void TheOfferDiscountRoundsHalvesToEven()
    {
        Assert.Equal(12, TryOutOfferPopup.DiscountedPrice(25, 0.5f));
        Assert.Equal(20, TryOutOfferPopup.DiscountedPrice(40, 0.5f));
        Assert.Equal(14, TryOutOfferPopup.DiscountedPrice(27, 0.5f));
    }
}
