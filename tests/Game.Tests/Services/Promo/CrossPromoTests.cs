/*
 * Checks the promotion of sister titles at three levels: the link, title, icon and video lookups
 * on CrossGameType, the promo button on the main menu, and the full promo screen with its close
 * timer. Tests that need a menu build a MenuFixture, run frames through its Host, then read the
 * outcome from scene objects, the opened addresses, GameController.PlayerData or the save file.
 * The fixture has to exist before Button is read, because that property searches the live main
 * menu.
 */
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Screens.Menu;
using Game.Services.CrossPromo;
using Game.Tests.Screens;

namespace Game.Tests.Services.Promo;

public class CrossPromoTests
{
    [Theory]
    [InlineData(CrossGameType.Ostra, "market://details?id=com.kelvanzorra.ostra")]
    [InlineData(CrossGameType.Original, "market://details?id=com.kelvanzorra.original")]
    [InlineData(CrossGameType.BrenvoltZorra, CrossGameTypeExtension.BrenvoltZorraShortLink)]
    [InlineData(CrossGameType.Quorvane, "market://details?id=com.pellavine.quorvane")]
    [InlineData(CrossGameType.None, null)]
    [InlineData(CrossGameType.Tessival, null)]
    public void EachTitleHasItsAndroidLinkAndTheOthersFailByName(CrossGameType type, string? link)
    {
        // A null link in the data marks a title without a link, for which the lookup must throw
        // instead of returning null. The message carries the enum name, for example "CrossGameType
        // Tessival not found."
        if (link != null) Assert.Equal(link, type.GetGameLink());
        else Assert.Equal($"Cross game promo link for CrossGameType {type} not found.", Assert.Throws<MissingMemberException>(() => type.GetGameLink()).Message);
        if (type is CrossGameType.None or CrossGameType.Tessival)
            Assert.Equal($"Video path for CrossGameType {type} not found.", Assert.Throws<MissingMemberException>(() => type.GetVideoPath()).Message);
        else Assert.StartsWith("PromoVideos/", type.GetVideoPath());
        // Holds in both directions: None has an empty title, and Tessival must have a real one
        // although it has neither a link nor a video.
        Assert.Equal(type == CrossGameType.None, type.GetTitle().Length == 0);
        Assert.Equal($"Cross game title for CrossGameType {(CrossGameType)99} not found.", Assert.Throws<MissingMemberException>(() => ((CrossGameType)99).GetTitle()).Message);
    }

    /// <summary>
    /// Searches the scene again on each read, so tests keep the result in a local. It only works
    /// while a menu is up; a missing button ends in a null reference here.
    /// </summary>
    private static CrossPromoAdvertisementView Button =>
        MenuFixture.MainMenu!.Transform.Find("CrossPromoButton")!.Object.GetComponent<CrossPromoAdvertisementView>()!;

    [Fact]
    public void TheMenuButtonPromotesTheEditionsTitleAndEveryElementHidesAfterAPurchase()
    {
        using var menu = new MenuFixture();
        var button = Button;
        Assert.Equal(CrossGameType.Quorvane, button.Data);
        Assert.Equal("QUORVANE", button.gameTitleText!.Value);
        Assert.NotNull(button.gameImage!.Sprite);
        Assert.Null(CrossGameType.None.GetIcon());
        Assert.Equal(1f, button.canvasGroup!.Alpha);
        var ribbon = button.Transform.Find("MoreGames")!.Object;
        Assert.True(ribbon.ActiveSelf);

        var save = GameController.PlayerData;
        // The event variable can still be null at this point, and the write to its value below
        // would then throw. Hooking up only when it is null leaves an existing variable, and
        // whatever listens to it, in place.
        if (save.purchasedAnyIAP_EV == null) save.HookUpEventVariables();
        save.purchasedAnyIAP_EV!.value = true;
        // One frame is all the button gets to react to the purchase. Alpha 0 only makes it
        // invisible, so the raycast flag is checked as well: otherwise a hidden button could still
        // take clicks.
        menu.Host.Step();
        Assert.Equal(0f, button.canvasGroup.Alpha);
        Assert.False(button.canvasGroup.BlocksRaycasts);
        Assert.False(ribbon.ActiveSelf);
    }

    [Fact]
    public void OpeningATitleTwiceRemembersItOnceAndSavesOnce()
    {
        using var menu = new MenuFixture();
        var button = Button;
        var save = GameController.PlayerData;
        // An empty list makes the click below a first opening, the case that adds the title and
        // saves.
        save.DidUserSeeAppList.Clear();
        menu.Click(MenuFixture.ScreenCentre(button.Object));
        var written = File.GetLastWriteTimeUtc(menu.Game.SaveFile);
        // Moves the file's time five minutes back, so a second save would show as a newer time
        // even if it came within the file clock's resolution of the first.
        File.SetLastWriteTimeUtc(menu.Game.SaveFile, written.AddMinutes(-5));
        button.OnPress_OpenPromoLink();
        Assert.Equal(new[] { CrossGameType.Quorvane }, save.DidUserSeeAppList);
        Assert.Equal(written.AddMinutes(-5), File.GetLastWriteTimeUtc(menu.Game.SaveFile));
        // The second press still opens the store; only the remembering and the saving are skipped
        // for a title already in the list.
        Assert.Equal(new[] { "market://details?id=com.pellavine.quorvane", "market://details?id=com.pellavine.quorvane" }, Engine.Platform.AppInfo.OpenedUrls.TakeLast(2));
        // Whitespace is stripped so that the layout of the JSON does not matter. The list is saved
        // as enum numbers, not names.
        Assert.Contains("\"DidUserSeeAppList\":[" + (int)CrossGameType.Quorvane + "]", menu.Game.ReadSave().Replace(" ", "").Replace("\n", "").Replace("\r", ""));
    }

    [Fact]
    public void AnEditionMissingFromThePromotionsLeavesTheButtonWithoutATitle()
    {
        using var menu = new MenuFixture();
        var obj = new SceneObject("Static");
        var chooser = obj.AddComponent<CrossPromoAdvertisementStatic>();
        var view = obj.AddComponent<CrossPromoAdvertisementView>();
        chooser.advertisementView = view;
        // No promotion is added to this chooser, so the search for Ostra finds nothing: it logs an
        // error, and the view stays at None instead of throwing.
        chooser.Choose(GameType.Ostra, OperatingType.Android);
        Assert.Contains(menu.Host.Errors, e => e.Message == "CrossPromoAdvertisementStatic: Failed to find gametype in gamePromotions list! Ostra");
        Assert.Equal(CrossGameType.None, view.Data);
    }

    [Fact]
    public void ThePromoScreenClosesOnlyAfterFifteenSecondsOfRealTimePausedOrNot()
    {
        using var menu = new MenuFixture();
        var nav = MenuFixture.MainMenu!.NavigationController!;
        var canvas = MenuFixture.MainMenu.Transform.Parent!.Object;
        var screenObject = new SceneObject("AppPromoViewController");
        // Kept inactive while it is put together, so the timer view, its close button and the
        // title are all in place before the push.
        screenObject.SetActive(false);
        screenObject.AddComponent<RectTransform>();
        screenObject.Transform.SetParent(canvas.Transform, false);
        screenObject.AddComponent<CanvasGroup>();
        var screen = screenObject.AddComponent<AppPromoViewController>();
        var timerObject = new SceneObject("Timer");
        timerObject.AddComponent<RectTransform>();
        timerObject.Transform.SetParent(screenObject.Transform, false);
        var timer = timerObject.AddComponent<AppPromoTimerView>();
        var close = new SceneObject("Close");
        close.Transform.SetParent(timerObject.Transform, false);
        timer.closeButton = close;
        screen.timerView = timer;
        screen.SetCrossGameType(CrossGameType.Quorvane);
        nav.PushViewController(screen, false);
        Assert.True(menu.Host.StepUntil(() => nav.TopViewController == screen && !nav.IsInTransition, 600));
        // From here on the game is paused, so the timer can only reach its end if it counts real
        // time. Back is refused at 10 s and the button is still hidden at 10.5 s; at 15.5 s the
        // button is there.
        GameController.PauseGame();
        menu.Host.StepSeconds(10f);
        screen.Back();
        // Half a second gives a pop that Back had wrongly started the time to show in the stack.
        menu.Host.StepSeconds(0.5f);
        Assert.Same(screen, nav.TopViewController);
        Assert.False(close.ActiveSelf);
        menu.Host.StepSeconds(5f);
        Assert.True(close.ActiveSelf);
        GameController.ResumeGame();
        screen.Back();
        Assert.True(menu.Host.StepUntil(() => nav.TopViewController == MenuFixture.MainMenu && !nav.IsInTransition, 600));
    }
}
