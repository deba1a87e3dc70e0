/*
 * Opens real menu screens in a MenuFixture and compares the screen rectangles of neighbouring
 * elements, once per language. Tests drive the screen to the state they need, wait until it
 * reports that state, let some more time pass and update the canvases before they measure. Box
 * turns an element into screen bounds, Letters narrows a label to its drawn width, and Meet
 * decides whether two bounds collide. Most of the tests reach their element through OpenSelection,
 * which brings up the selection screen at its rides tab.
 */
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Core;
using Game.Screens.Menu;
using Game.Screens.Menu.Selection;
using Game.Tests.Screens;

namespace Game.Tests.Screens.Layout;

/// <summary>
/// Menu elements that sit close together keep apart, in English and German: the layout check sees texts over texts
/// and a button's covered centre, not a panel over a button's end or a headline over a portrait.
/// </summary>
public class MenuClearanceTests
{
    public static TheoryData<SystemLanguage> Languages => ScreenWalks.Languages;

    /// <summary>Screen pixels, y up: left, bottom, right, top.</summary>
    private static (float l, float b, float r, float t) Box(SceneObject obj)
    {
        // Corners 0 and 2 are opposite each other, so they are enough for an upright rectangle;
        // the minimum and maximum keep left below right and bottom below top even if it is
        // mirrored.
        var c = ((RectTransform)obj.Transform).GetWorldCorners();
        return (MathF.Min(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y), MathF.Max(c[0].X, c[2].X), MathF.Max(c[0].Y, c[2].Y));
    }

    /// <summary>
    /// Two boxes meet only if they overlap by more than Slack both across and upwards. Sharing an
    /// edge, or overlapping by exactly Slack on one axis, still counts as apart.
    /// </summary>
    private static bool Meet((float l, float b, float r, float t) a, (float l, float b, float r, float t) b) =>
        a.l < b.r - LayoutCheck.Slack && b.l < a.r - LayoutCheck.Slack && a.b < b.t - LayoutCheck.Slack && b.b < a.t - LayoutCheck.Slack;

    /// <summary>
    /// Language and save are set in the callback given to the fixture, because the menu already
    /// stands when the constructor returns and the tests read it at once.
    /// </summary>
    private static MenuFixture Menu(SystemLanguage language) => new(save =>
    {
        AppInfo.SystemLanguage = language;
        ScreenWalks.PrepareSave(save);
    });

    [Theory, MemberData(nameof(Languages))]
    public void TheMainMenusPackPanelLeavesEveryButtonWhole(SystemLanguage language)
    {
        using var m = Menu(language);
        var menu = MenuFixture.MainMenu!;
        var contents = menu.packContentsDisplay!.contentsParent!.Object;
        Assert.True(m.Host.StepUntil(() => contents.ActiveInHierarchy, 900), "the pack panel did not show");
        m.Host.StepSeconds(0.5f);
        // Corners are read straight after this, so the canvases must first take in the layout as
        // the last step left it.
        UISystem.Current.UpdateCanvases();
        var panel = Box(contents);
        foreach (var button in menu.Object.GetComponentsInChildren<Button>())
        {
            // The panel may carry a button itself and would then always meet its own box, so it is
            // left out, as are buttons that are not on show.
            if (!button.Object.ActiveInHierarchy || button.Object == contents) continue;
            Assert.False(Meet(panel, Box(button.Object)), $"the pack panel {panel} covers part of {button.Object.Name} {Box(button.Object)}");
        }
    }

    [Theory, MemberData(nameof(Languages))]
    public void TheSelectionsHeadlinesStandAboveTheirPortraits(SystemLanguage language)
    {
        using var m = Menu(language);
        var selection = MainMenuViewControllerReferencer.SelectionViewController!;
        int checkedCells = 0;
        foreach (var tab in new[] { SelectionType.Ride, SelectionType.Character })
        {
            // The rides tab must come first: Show brings up the screen, and the next round only
            // switches tabs on the screen already open. Tab buttons are numbered one below their
            // SelectionType value.
            if (tab == SelectionType.Ride) Assert.True(SelectionViewController.Show(LevelSelectionType.Normal, tab, false));
            else selection.OnTabButtonClick((int)tab - 1);
            // A missing NavigationController makes the comparison with false fail, so the wait
            // goes on until the screen has a controller and its transition is over.
            Assert.True(m.Host.StepUntil(() => selection.SelectionType == tab && selection.currentVisualData != null
                && selection.NavigationController?.IsInTransition == false, 900), "the tab did not open: " + tab);
            m.Host.StepSeconds(0.8f);
            UISystem.Current.UpdateCanvases();
            foreach (var cell in selection.Object.GetComponentsInChildren<SelectableTableViewCell>())
            {
                if (cell.textPromotional is not { } headline || !headline.Object.ActiveInHierarchy) continue;
                if (cell.Transform.Find("Portrait") is not { } portrait) continue;
                // Only cells with both a visible headline and a portrait are compared; the count
                // lets the test fail at the end if there were none, instead of passing without
                // having compared anything.
                checkedCells++;
                float headlineBottom = Box(headline.Object).b, portraitTop = Box(portrait.Object).t;
                // With y pointing up, the headline is clear when its lower edge is no more than
                // Slack below the portrait's upper edge.
                Assert.True(headlineBottom >= portraitTop - LayoutCheck.Slack, $"{tab}: the headline reaches down to {headlineBottom:0}, the portrait starts at {portraitTop:0}");
            }
        }
        Assert.True(checkedCells > 0, "no cell showed a headline");
    }

    /// <summary>Opens the selection screen at the rides tab and waits for it to settle.</summary>
    private static SelectionViewController OpenSelection(MenuFixture m)
    {
        var selection = MainMenuViewControllerReferencer.SelectionViewController!;
        Assert.True(SelectionViewController.Show(LevelSelectionType.Normal, SelectionType.Ride, false));
        // While there is no controller the first comparison is false, so IsInTransition is read
        // only once one exists.
        Assert.True(m.Host.StepUntil(() => selection.NavigationController?.TopViewController == selection && !selection.NavigationController.IsInTransition
            && selection.currentVisualData != null, 900), "the selection screen did not come up");
        m.Host.StepSeconds(0.8f);
        return selection;
    }

    [Theory, MemberData(nameof(Languages))]
    public void ThePackPopupsRibbonAndAdsMarkStandClearOfItsPicture(SystemLanguage language)
    {
        using var m = Menu(language);
        var selection = OpenSelection(m);
        selection.OnTabButtonClick((int)SelectionType.IAPPack - 1);
        Assert.True(m.Host.StepUntil(() => selection.SelectionType == SelectionType.IAPPack && selection.currentVisualData != null, 300), "the pack tab did not open");
        // The pause comes before the scroller's active cells are read. First throws if no active
        // cell holds the pack with index 3, so that card has to be among them.
        m.Host.StepSeconds(0.8f);
        // The crew pack has no 3D preview: its card opens the popup with its picture, ribbon and buy button.
        var crew = selection.tableView!.enhancedScroller!.ActiveCellViews.Values.OfType<SelectableTableViewCell>()
            .First(c => c.cachedData is Game.Data.Selectables.DataSelectablePack { cellPackIndex: 3 });
        PointerTaps.Tap(m.Host, crew.button!.Object);
        var popup = selection.iapPackView!;
        Assert.True(m.Host.StepUntil(() => popup.IsShowing, 120), "the pack popup did not open");
        m.Host.StepSeconds(0.8f);
        UISystem.Current.UpdateCanvases();
        var picture = Box(popup.imagePack!.Object);
        foreach (var mark in new[] { popup.objectRibbonContainer!, popup.objectAlsoRemovesAds! })
        {
            // A hidden mark could keep clear of the picture without proving anything, so being
            // shown is checked first.
            Assert.True(mark.ActiveInHierarchy, mark.Name + " is not shown");
            Assert.False(Meet(Box(mark), picture), $"{mark.Name} {Box(mark)} meets the pack picture {picture}");
        }
    }

    /// <summary>Where a label's letters stand on the screen (a centred one line), not its whole rectangle.</summary>
    private static (float l, float b, float r, float t) Letters(Text text)
    {
        var box = Box(text.Object);
        // The text is measured at the font size best fit settled on, with no width limit so that
        // it stays on one line, then scaled from the label's own units to screen pixels. A label
        // 300 units wide that covers pixels 0 to 600 has a scale of 2; letters measuring 100 units
        // then take 200 pixels, from 200 to 400. The canvases must be updated beforehand, as the
        // size comes from the label's last text layout. Bottom and top remain those of the whole
        // rectangle.
        var settings = text.Settings(System.Numerics.Vector2.Zero);
        settings.FontSize = text.CachedTextGenerator.FontSizeUsedForBestFit;
        float width = new TextGenerator().Measure(text.Value, settings, float.PositiveInfinity).X * (box.r - box.l) / text.RectTransform.Rect.Width;
        float middle = (box.l + box.r) / 2f;
        return (middle - width / 2f, box.b, middle + width / 2f, box.t);
    }

    [Theory, MemberData(nameof(Languages))]
    public void TheTryOutButtonsKeepTheirWordAndPriceClearOfTheDiamond(SystemLanguage language)
    {
        using var m = Menu(language);
        var level = Game.Data.Levels.LevelModel.GetRecord(6);
        level.Unlock();
        // The level is unlocked and selected before the selection screen opens, so that the screen
        // comes up with it.
        Game.Data.Levels.LevelModel.SelectedLevel.value = level;
        var selection = OpenSelection(m);

        void Check(SceneObject button, string word, string price)
        {
            m.Host.StepSeconds(0.8f);
            UISystem.Current.UpdateCanvases();
            // The diamond with a little air on either side, which the letters leave free.
            const float Air = 6f;
            var (dl, db, dr, dt) = Box(button.Transform.Find("Diamond")!.Object);
            // Air widens the diamond sideways only. As Meet forgives Slack, letters level with the
            // diamond pass from a gap of 6 minus Slack pixels.
            var diamond = (dl - Air, db, dr + Air, dt);
            foreach (var name in new[] { word, price })
            {
                var text = button.Transform.Find(name)!.Object.GetComponent<Text>()!;
                // An empty text has no letters to crowd the diamond and would pass unnoticed.
                Assert.False(string.IsNullOrEmpty(text.Value), $"{button.Name}/{name} is empty");
                Assert.False(Meet(Letters(text), diamond), $"\"{text.Value}\" {Letters(text)} crowds the diamond {diamond} on {button.Name}");
            }
        }

        Assert.True(selection.ShowTryOutRecommendedRide("RI_Surfboard_Skin01", false));
        var recommended = selection.tryOutRecommandedRideOrCharacterPopup!;
        Assert.True(m.Host.StepUntil(() => recommended.IsShowing, 60), "the try-out offer did not open");
        Check(recommended.buyUsingDiamondsButton!, "Try", "Cost");
        // The first offer is hidden and given half a second before the second is asked for, so the
        // two are measured one at a time.
        recommended.Hide();
        m.Host.StepSeconds(0.5f);

        // The identifier is stored before the purchase view is requested, and the request must
        // answer true for the test to go on.
        GameController.PlayerData.TryOuts.LatestTryingOutIdentifier = "CH_SantaClaus_Skin01";
        Assert.True(selection.TryShowTryoutPurchaseView());
        var offer = selection.tryOutOfferPopup!;
        Assert.True(m.Host.StepUntil(() => offer.IsShowing, 60), "the after-try-out offer did not open");
        Check(offer.buttonContainerGoldDiamondBuySkin.objectContainer!.Transform.Find("BuyWithDiamondsButton")!.Object, "Buy", "Price");
    }

    [Theory, MemberData(nameof(Languages))]
    public void ARidesPackBoxHoldsItsItemsClearOfTheLock(SystemLanguage language)
    {
        using var m = Menu(language);
        var selection = OpenSelection(m);
        // The ride is handed to the table's click handler directly, so its cell need not be
        // scrolled into view.
        selection.tableView!.OnCellClicked(Game.Core.GameController.DataSheet!.Rides.GetRideByIdentifier("RI_Tube_Skin03")!);
        m.Host.StepSeconds(1.2f);
        UISystem.Current.UpdateCanvases();
        var locked = selection.objectLockedView!;
        var box = locked.Transform.Find("PackView/PackPurchasePanel/PackPurchaseContainer")!.Object;
        Assert.True(box.ActiveInHierarchy, "the pack box is not shown");
        var packBox = Box(box);
        Assert.False(Meet(Box(locked.Transform.Find("Lock")!.Object), packBox), "the lock icon meets the pack box");
        int items = 0;
        foreach (var row in new[] { "Top", "Bottom" })
            foreach (var item in box.Transform.Find(row)!.Object.GetComponentsInChildren<Image>())
            {
                if (!item.Object.ActiveInHierarchy) continue;
                items++;
                var (l, b, r, t) = Box(item.Object);
                // All four edges must lie within the pack box, each with Slack to spare, so an
                // item hanging out on one side is enough to fail.
                Assert.True(l >= packBox.l - LayoutCheck.Slack && r <= packBox.r + LayoutCheck.Slack && b >= packBox.b - LayoutCheck.Slack && t <= packBox.t + LayoutCheck.Slack,
                    $"{row} item {item.Object.Name} {(l, b, r, t)} leaves the pack box {packBox}");
            }
        // Guards against a pass in which both rows had nothing visible to compare.
        Assert.True(items > 0, "the pack box shows no items");
    }
}
