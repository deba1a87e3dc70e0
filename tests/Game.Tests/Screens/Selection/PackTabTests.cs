/*
 * Drives the pack tab and the pack panel by opening the selection screen, scrolling to entries and
 * clicking them. CellOf finds the cell for a pack whichever of the two cell classes draws it.
 * Expected titles, contents and prices are computed from the data sheet, the translations and the
 * store, then compared with what the cells, name plate, panel and popup show. Each test starts its
 * own SelectionFixture without a level to start, and most waits let scrolling or a screen
 * transition finish first.
 */
using Engine.UI;
using Game.Core;
using Game.Data.Selectables;
using Game.Progression.Store;
using Game.Screens.Menu;
using Game.Screens.Menu.Effects;
using Game.Screens.Menu.Selection;

namespace Game.Tests.Screens.Selection;

/// <summary>The selection screen's pack tab and the locked view's pack panel, through the real menu.</summary>
public class PackTabTests
{
    private static SelectionViewController Screen => SelectionFixture.Screen;

    /// <summary>Scrolls the pack entry into view and returns the cell the list made for it.</summary>
    private static RecyclingCellView CellOf(SelectionFixture s, int packId)
    {
        // Entries are addressed by "pack" plus the number, for example "pack22". The short wait
        // lets the list create the cell, because the lookup below searches only the active cells.
        SelectionFixture.Table.JumpToCell("pack" + packId, true);
        s.Host.StepSeconds(0.1f);
        // The two cell classes keep the pack number in different places, so the condition has one
        // branch for each. First throws when neither matches, so a missing cell fails the test at
        // once.
        return SelectionFixture.Table.enhancedScroller!.ActiveCellViews.Values.First(c =>
            c is SelectableTableViewCell { cachedData: DataSelectablePack p } && p.cellPackIndex == packId || c is PackCell { data: { } row } && row.id == packId);
    }

    [Fact]
    public void PacksDrawnAsOnePictureShowTheirOwnArtAndTheOthersTheirContents()
    {
        using var s = new SelectionFixture(LevelSelectionType.None);
        s.SwitchTab(SelectionType.IAPPack);
        var packs = GameController.DataSheet!.IAPPacks;
        var ids = SelectionFixture.Table.selectables.Cast<DataSelectablePack>().Select(p => p.cellPackIndex).ToList();
        // The displayed packs of the three categories: two drawn as one picture, the vehicles by their contents.
        Assert.Equal(new[] { 0, 3, 22 }, ids);
        var icons = PackIcons.GetInstance();
        foreach (var id in ids)
        {
            var pack = packs.GetById(id)!;
            var cell = CellOf(s, id);
            // Of the ids listed above, 0 and 3 take the picture branch and 22 takes the contents
            // branch.
            if (id is 0 or 3 or 4)
            {
                var image = Assert.IsType<SelectableTableViewCell>(cell);
                Assert.True(image.mainImage!.Enabled);
                Assert.Same(icons.GetSpriteThumbByPack(pack), image.mainImage.Sprite);
                // The neon pack is drawn with the neon shading.
                Assert.Same(id == 0 ? ShadingMaterialReferencer.NeonMaterial : ShadingMaterialReferencer.DefaultMaterial, image.mainImage.Material);
                Assert.NotNull(image.mainImage.Material);
            }
            else
            {
                var packCell = Assert.IsType<PackCell>(cell);
                // The expected number of items is worked out from the pack's own rides, characters
                // and currency, so the check follows the sheet when a pack's contents change.
                int items = PackContentItems.Of(new PackContentsLineData(pack, Game.Progression.Rewards.RewardItemFlags.Ride
                    | Game.Progression.Rewards.RewardItemFlags.Character | Game.Progression.Rewards.RewardItemFlags.Currency)).Count;
                Assert.True(items > 0);
                // Integer division gives the smaller half to the first group: 5 items are split
                // into 2 and 3.
                Assert.Equal(items / 2, packCell.packContents!.FirstCount);
                Assert.Equal(items - items / 2, packCell.packContents.SecondCount);
                Assert.Equal(Game.Core.Localization.QPLocalization.GetTranslation(pack.titleKey), packCell.descriptionText!.Value);
            }
        }
        // Every pack has a picture of its own.
        var thumbs = packs.iapPacks.Select(p => icons.GetSpriteThumbByPack(p)).ToList();
        // Nulls are ruled out first; the distinct count then fails if two packs share a picture.
        Assert.All(thumbs, Assert.NotNull);
        Assert.Equal(thumbs.Count, thumbs.Distinct().Count());
    }

    [Fact]
    public void APressOnAPackCellMakesItTheViewedPackAndPreviewsIt()
    {
        using var s = new SelectionFixture(LevelSelectionType.None);
        s.SwitchTab(SelectionType.IAPPack);
        var cell = Assert.IsType<PackCell>(CellOf(s, 22));
        s.Host.StepSeconds(0.3f);
        // The cell's centre is read after the waits, so the click lands where the cell has come to
        // rest.
        s.Menu.Click(MenuFixture.ScreenCentre(cell.Object));
        Assert.Equal("pack22", Screen.currentViewingPackIdentifier);
        var preview = MainMenuViewControllerReferencer.PackPreviewViewController;
        // Being on top is not enough: the preview can already be the top screen while the
        // transition is still running, so both conditions are awaited.
        Assert.True(s.Host.StepUntil(() => Screen.NavigationController!.TopViewController == preview && !Screen.NavigationController.IsInTransition, 600), "no preview");
    }

    [Fact]
    public void TheNamePlateOnThePackTabNamesTheViewedPackNotTheRider()
    {
        using var s = new SelectionFixture(LevelSelectionType.None);
        var packs = GameController.DataSheet!.IAPPacks;
        string Title(int id) => Game.Core.Localization.QPLocalization.GetTranslation(packs.GetById(id)!.titleKey);
        // The name and the tab are remembered before the switch, so that returning to the same tab
        // can be checked against them.
        var rider = Screen.textSelectedName!.Value;
        var riderTab = Screen.SelectionType;
        s.SwitchTab(SelectionType.IAPPack);
        s.Host.StepSeconds(0.3f);
        // Before a pack is pressed the plate names the first listed pack.
        Assert.Equal(Title(0), Screen.textSelectedName.Value);
        // Guards the test itself: if the two names were equal, the plate could stay unchanged and
        // the check above would still pass.
        Assert.NotEqual(rider, Title(0));
        // The ride or character tab names its record again.
        s.SwitchTab(riderTab);
        Assert.Equal(rider, Screen.textSelectedName.Value);
        s.SwitchTab(SelectionType.IAPPack);
        var cell = Assert.IsType<PackCell>(CellOf(s, 22));
        s.Host.StepSeconds(0.3f);
        s.Menu.Click(MenuFixture.ScreenCentre(cell.Object));
        Assert.Equal(Title(22), Screen.textSelectedName.Value);
    }

    [Fact]
    public void APackOnALimitedOfferIsListedOnSaleAndItsPressOffersItInThePackPopup()
    {
        // The cooldown is started in the save while the menu is being prepared, so the limited
        // offer is already running when the pack list is built.
        using var s = new SelectionFixture(LevelSelectionType.None, prepare: save => save.CooldownTimes.SetCooldownUtcNow(PackContentDisplay.LimitedOfferKey));
        s.SwitchTab(SelectionType.IAPPack);
        // Either pack 1 or pack 2 may be the one on offer. Neither is in the ordinary list of 0, 3
        // and 22, and First throws if the offer added none.
        var onOffer = SelectionFixture.Table.selectables.Cast<DataSelectablePack>().Select(p => p.cellPackIndex).First(id => id is 1 or 2);
        var cell = Assert.IsType<PackCell>(CellOf(s, onOffer));
        s.Host.StepSeconds(0.3f);
        Assert.True(cell.onSaleContainer!.ActiveSelf);
        // The pack has no 3D preview: the press offers it in the pack popup.
        s.Menu.Click(MenuFixture.ScreenCentre(cell.Object));
        s.Host.StepSeconds(0.5f);
        Assert.Equal("pack" + onOffer, Screen.currentViewingPackIdentifier);
        var popup = MainMenuViewControllerReferencer.IAPPackView!;
        Assert.True(popup.IsShowing);
        Assert.Equal(onOffer, popup.PackId);
    }

    [Fact]
    public void ALockedRideSoldOnlyInAPackShowsThatPackWithItsPriceAndBuysIt()
    {
        // This ride is not owned at the start and is part of a pack, which are the two conditions
        // for the panel to appear.
        const string ride = "RI_Tube_Skin03";
        using var s = new SelectionFixture(LevelSelectionType.None);
        var sheet = GameController.DataSheet!;
        Assert.False(SelectionFixture.Save.RideUnlocks.OwnsRide(ride));
        Assert.True(sheet.IAPPacks.TryGetPackWithContent(ride, out var pack));
        s.View(ride);
        var panel = SelectionFixture.Table.packPurchasePanel!;
        Assert.True(Screen.objectPackView!.ActiveInHierarchy);
        // The panel must hold the very record found in the sheet, not just one with equal values.
        Assert.Same(pack, panel.pack.value);
        Assert.True(panel.packPurchaseContainer!.ActiveInHierarchy);
        Assert.Equal(Game.Core.Localization.QPLocalization.GetTranslation(pack!.titleKey), panel.packNameText!.Value);
        // The pack has five items in total; the sum leaves open how they are divided between the
        // two groups.
        Assert.Equal(5, panel.packContents!.FirstCount + panel.packContents.SecondCount);
        var price = panel.productPriceButton!.priceText!.Value;
        Assert.False(string.IsNullOrEmpty(price));
        // The button must show the store's price for this pack's product. The check above keeps
        // two empty texts from passing as equal.
        Assert.Equal(StorePurchases.PriceOf(StorePurchases.ProductIdOf(pack)), price);

        // An owned ride hides the panel.
        s.View(SelectionFixture.Save.RideSkinSelections.GetSelectedIdentifier());
        Assert.Null(panel.pack.value);
        Assert.False(panel.packPurchaseContainer.ActiveSelf);

        // Back on the pack ride: buying from the panel grants the pack and selects the ride.
        s.View(ride);
        Game.Sdk.Desktop.DesktopStore.Instance.ForcedAnswer = Game.Sdk.Desktop.StorePurchaseAnswer.Success;
        panel.productPriceButton.OnPress_BuyButton();
        // The purchase completes over several steps, so the test polls for it. The selection is
        // awaited separately because it may follow the unlock.
        Assert.True(s.Host.StepUntil(() => SelectionFixture.Save.RideUnlocks.OwnsRide(ride), 900), "the pack was not granted");
        Assert.True(s.Host.StepUntil(() => SelectionFixture.Save.RideSkinSelections.GetSelectedIdentifier() == ride, 900));
        Assert.True(SelectionFixture.Save.Packs.DidBuyPack(pack.id));
    }

    [Fact]
    public void ThePanelsPreviewOpensThePacksPreviewScreen()
    {
        using var s = new SelectionFixture(LevelSelectionType.None);
        s.View("RI_Tube_Skin03");
        SelectionFixture.Table.packPurchasePanel!.OnPress_PreviewPack();
        var preview = MainMenuViewControllerReferencer.PackPreviewViewController;
        Assert.True(s.Host.StepUntil(() => Screen.NavigationController!.TopViewController == preview && !Screen.NavigationController.IsInTransition, 600));
    }
}
