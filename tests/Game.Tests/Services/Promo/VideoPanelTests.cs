/*
 * Checks the two fallback video panels: the one on the selection screen, which credits a view
 * towards an item, and the one after a race, which can hold back the menu load. showFallbackAd
 * picks the title and starts a countdown; IsClosable turns true at its end. On the selection
 * panel, closing it then gives the credit and moves the rotation on, while the back key ends the
 * showing with neither. The remaining view counts live in the player's save, and tests compare
 * them with the value read at the start.
 */
using Engine.Input;
using Game.Core;
using Game.Data.Levels;
using Game.Screens.Menu.Selection;
using Game.Services.Promo;
using Game.Tests.Screens.Selection;

namespace Game.Tests.Services.Promo;

public class VideoPanelTests
{
    /// <summary>
    /// The edition's own title is left out and the others keep their order. The sister title comes
    /// last on the selection panel and first after a level: for Original that is Ostra,
    /// BrenvoltZorra there, and Sister, Ostra, BrenvoltZorra here.
    /// </summary>
    [Theory]
    [InlineData(false, 0, GameType.Original, FallbackTitle.Ostra)]
    [InlineData(false, 1, GameType.Original, FallbackTitle.BrenvoltZorra)]
    [InlineData(false, 0, GameType.Ostra, FallbackTitle.Original)]
    [InlineData(false, 1, GameType.Ostra, FallbackTitle.BrenvoltZorra)]
    [InlineData(false, 0, GameType.BrenvoltZorra, FallbackTitle.Original)]
    [InlineData(false, 1, GameType.BrenvoltZorra, FallbackTitle.Ostra)]
    [InlineData(false, 2, GameType.BrenvoltZorra, FallbackTitle.Sister)]
    [InlineData(true, 0, GameType.Original, FallbackTitle.Sister)]
    [InlineData(true, 1, GameType.Original, FallbackTitle.Ostra)]
    [InlineData(true, 2, GameType.Original, FallbackTitle.BrenvoltZorra)]
    [InlineData(true, 1, GameType.BrenvoltZorra, FallbackTitle.Original)]
    [InlineData(true, 2, GameType.BrenvoltZorra, FallbackTitle.Ostra)]
    public void EachPanelPromotesAnotherEditionOrTheSisterTitle(bool afterLevel, int nextVideo, GameType edition, FallbackTitle expected) =>
        Assert.Equal(expected, FallbackTitles.For(afterLevel, nextVideo, edition));

    /// <summary>
    /// The panel exists only with the selection screen, so a test needs its SelectionFixture first.
    /// The exception names the cause where a null would fail later.
    /// </summary>
    private static FallbackAd Panel => FallbackAd.Current ?? throw new InvalidOperationException("no selection video panel");

    /// <summary>Runs the panel's countdown to its end (15 one-second waits) and closes it.</summary>
    private static void WatchToTheEnd(SelectionFixture s, FallbackAdPanel panel)
    {
        // The limit is 17 seconds at 60 steps each, two more than the countdown takes.
        Assert.True(s.Host.StepUntil(() => panel.IsClosable, 60 * 17), "the close button did not come");
        panel.fallbackCloseButtonClick();
        s.Host.Step();
    }

    [Fact]
    public void TheSelectionPanelRotatesOnlyOnWatchedShowingsAndCreditsEachOne()
    {
        using var s = new SelectionFixture();
        var panel = Panel;
        Assert.False(panel.IsShowing);
        int before = SelectionFixture.Save.Ride10_ads;
        var shown = new List<FallbackTitle>();

        panel.showFallbackAd("RI_GreenTank_Gold");
        s.Host.StepSeconds(2.5f);
        Assert.True(panel.IsShowing);
        Assert.False(panel.IsClosable);
        // The count starts at 15 and drops once per full second, so after 2.5 s two waits have
        // passed and 13 is shown.
        Assert.Equal("13", panel.countdownText!.Value);
        shown.Add(panel.ShownTitle);
        WatchToTheEnd(s, panel);
        Assert.False(panel.IsShowing);
        // The counter holds the views still needed, so a credit lowers it by one.
        Assert.Equal(before - 1, SelectionFixture.Save.Ride10_ads);

        // Closed by the back key half-way: no credit, the rotation stays.
        panel.showFallbackAd("RI_GreenTank_Gold");
        shown.Add(panel.ShownTitle);
        s.Host.StepSeconds(7f);
        s.Host.Input.Tap(Key.Escape);
        s.Host.Step(2);
        Assert.False(panel.IsShowing);
        Assert.True(panel.cancelledAd);
        // Together with the 7 s before it, this is longer than the whole countdown. A countdown
        // that went on after the back key would have shown the close button or given the credit by
        // now.
        s.Host.StepSeconds(16f);
        Assert.False(panel.IsClosable);
        Assert.Equal(before - 1, SelectionFixture.Save.Ride10_ads);

        for (int i = 0; i < 3; i++)
        {
            panel.showFallbackAd("RI_GreenTank_Gold");
            shown.Add(panel.ShownTitle);
            WatchToTheEnd(s, panel);
        }
        // The first showing was watched, so the second moves on to Ostra. That one was cancelled,
        // so Ostra comes again, then Sister, and after the three titles the rotation starts over
        // with Original.
        Assert.Equal(new[] { FallbackTitle.Original, FallbackTitle.Ostra, FallbackTitle.Ostra, FallbackTitle.Sister, FallbackTitle.Original }, shown);
        // One credit from the first showing and three from the loop; the cancelled one adds none.
        Assert.Equal(before - 4, SelectionFixture.Save.Ride10_ads);
    }

    [Fact]
    public void BackInTheLastSecondGivesNoCreditAndLeavesTheCloseButtonHidden()
    {
        using var s = new SelectionFixture();
        var panel = Panel;
        int before = SelectionFixture.Save.Ride1_ads;
        panel.showFallbackAd("RI_Shark");
        // At 14.5 s the last one-second wait is already running, so it ends after the back key has
        // closed the panel.
        s.Host.StepSeconds(14.5f);
        Assert.False(panel.IsClosable);
        s.Host.Input.Tap(Key.Escape);
        s.Host.StepSeconds(2f);
        Assert.False(panel.IsShowing);
        Assert.False(panel.IsClosable);
        // The count did reach its end, which shows that the cancel, not an unfinished countdown,
        // kept the button hidden and the credit away.
        Assert.True(panel.currCountdownValue <= 0);
        Assert.Equal(before, SelectionFixture.Save.Ride1_ads);
        // The rotation did not move either.
        panel.showFallbackAd("RI_Shark");
        Assert.Equal(FallbackTitle.Original, panel.ShownTitle);
    }

    [Fact]
    public void CreditsUnlockACountedSkinOnItsLastViewAndAnyOtherItemAtOnce()
    {
        using var s = new SelectionFixture();
        var panel = Panel;
        var save = SelectionFixture.Save;
        // Ride10_ads starts at 20: nineteen views bring it to 1, where it stays; the 20th would unlock the skin.
        Assert.Equal(20, save.Ride10_ads);
        for (int i = 1; i < 20; i++) panel.multipleAdsReward("RI_GreenTank_Gold");
        Assert.Equal(1, save.Ride10_ads);
        panel.multipleAdsReward("RI_GreenTank_Gold");
        Assert.Equal(1, save.Ride10_ads);

        // The edition's counted skin that the shipped sheet sells: Ride5_ads, 10 views.
        const string skin = "RI_Skateboard_Skin02";
        // The index counts from zero, so 4 goes with Ride5_ads.
        Assert.Equal(4, FallbackAd.AdSkinIndex(skin, KZConstants.GAME_TYPE));
        Assert.Equal(10, save.Ride5_ads);
        // Nine views take the counter from 10 to 1 without an unlock. The tenth unlocks the skin
        // and leaves the counter at 1, so it does not reach 0.
        for (int i = 1; i < 10; i++)
        {
            panel.multipleAdsReward(skin);
            Assert.False(save.RideUnlocks.OwnsRide(skin), "unlocked after " + i + " views");
        }
        panel.multipleAdsReward(skin);
        Assert.True(save.RideUnlocks.OwnsRide(skin));
        Assert.Equal(1, save.Ride5_ads);
        Assert.Contains(skin, s.Menu.Game.ReadSave());

        // Not a counted skin of this edition: unlocked on the first view, on the ride tab as a ride.
        var other = GameTestHost.Sheet.Rides.AvailableRides.First(r => FallbackAd.AdSkinIndex(r.identifier, KZConstants.GAME_TYPE) < 0 && !save.RideUnlocks.OwnsRide(r.identifier)).identifier;
        // A negative AdSkinIndex marks an item without a view counter, which is how this ride was
        // picked. The open tab decides as what kind of item it is unlocked.
        Assert.Equal(SelectionType.Ride, SelectionFixture.Screen.SelectionType);
        panel.multipleAdsReward(other);
        Assert.True(save.RideUnlocks.OwnsRide(other));
    }

    /// <summary>
    /// Level 1 is in none of the lists and keeps the title shown before it: after 7 it stays Ostra,
    /// after 9 Sister. On its own it gives Sister, the title a fresh panel starts with.
    /// </summary>
    [Theory]
    [InlineData(new[] { 4 }, FallbackTitle.Original)]
    [InlineData(new[] { 7 }, FallbackTitle.Ostra)]
    [InlineData(new[] { 9 }, FallbackTitle.Sister)]
    [InlineData(new[] { 7, 1 }, FallbackTitle.Ostra)]
    [InlineData(new[] { 9, 1 }, FallbackTitle.Sister)]
    [InlineData(new[] { 1 }, FallbackTitle.Sister)]
    public void TheAfterRacePanelFollowsTheLevelLists(int[] levels, FallbackTitle last)
    {
        using var menu = new Game.Tests.Screens.MenuFixture();
        var panel = FallbackAd_after_level.Current!;
        Assert.NotNull(panel);
        foreach (var level in levels)
        {
            // The panel picks its title from the selected level, so the level is set before each
            // showing. dontshowFallbackAd ends the showing without the countdown.
            LevelModel.SelectedLevel.value = LevelModel.GetRecord(level);
            panel.showFallbackAd("", null);
            panel.dontshowFallbackAd();
        }
        Assert.Equal(last, panel.ShownTitle);
    }

    [Fact]
    public void WithInterstitialsOnTheMenuLoadWaitsForTheAfterRacePanel()
    {
        using var menu = new Game.Tests.Screens.MenuFixture();
        var panel = FallbackAd_after_level.Current!;
        panel.showOnMenuReturn = true;
        Assert.True(global::Game.Services.Ads.VostrelAds.Instance.interstitialsEnabled.value);
        // The log can already hold such lines, so only the difference counts: the request to load
        // the menu must add exactly one.
        var loads = menu.Host.Log.Count(e => e.Message.Contains("current_level = "));
        GameController.Instance!.LoadMainMenuScene(false, true, true);
        menu.Host.Step();
        Assert.True(panel.IsShowing);
        Assert.Equal(loads + 1, menu.Host.Log.Count(e => e.Message.Contains("current_level = ")));
        // Nothing switches while the panel counts down; the close button comes after 10 s.
        menu.Host.StepSeconds(9.5f);
        Assert.False(panel.IsClosable);
        Assert.False(Game.Core.Scenes.LoadSceneLoader.IsLoading);
        menu.Host.StepSeconds(1f);
        Assert.True(panel.IsClosable);
        MenuFixtureClick(menu, panel.objectFallbackCloseButton!);
        Assert.False(panel.IsShowing);
        // First the load has to start, then finish. With the second wait alone, the old menu would
        // meet the condition before anything had loaded.
        Assert.True(menu.Host.StepUntil(() => Game.Core.Scenes.LoadSceneLoader.IsLoading, 120), "the menu did not load after the panel closed");
        Assert.True(menu.Host.StepUntil(() => GameTestHost.MenuIsUp && !Game.Core.Scenes.LoadSceneLoader.IsLoading, 3000), "the menu did not come back");
        Assert.DoesNotContain(menu.Host.Errors, e => e.Message.Contains("no after-race promotion panel"));
    }

    /// <summary>
    /// Clicks at the button's place on the screen instead of calling its handler, so the button
    /// must really be reachable, then runs one more frame.
    /// </summary>
    private static void MenuFixtureClick(Game.Tests.Screens.MenuFixture menu, Engine.Core.SceneObject button)
    {
        menu.Click(Game.Tests.Screens.MenuFixture.ScreenCentre(button));
        menu.Host.Step();
    }

    [Fact]
    public void StoreButtonsOnlyLogTheTitlesAddresses()
    {
        using var menu = new Game.Tests.Screens.MenuFixture();
        var panel = FallbackAd.Current!;
        panel.showFallbackAd("RI_Shark");
        panel.OnClickLumo();
        panel.OnClickTamsel();
        var after = FallbackAd_after_level.Current!;
        after.OnClickTamsel();
        // The last three addresses in click order. The endings "/ShopReward" and
        // "/AfterSpecialScreen" tell which panel a Tamsel click came from; the Lumo address has no
        // ending.
        Assert.Equal(new[]
        {
            panel.linkLumo, panel.linkTamsel + "/ShopReward", after.linkTamsel + "/AfterSpecialScreen",
        }, Engine.Platform.AppInfo.OpenedUrls.TakeLast(3));
    }
}
