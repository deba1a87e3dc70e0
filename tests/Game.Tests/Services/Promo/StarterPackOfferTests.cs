using Engine.Input;
using Game.Core;
using Game.Core.Composition;
using Game.Data.Player;
using Game.Progression.Store;
using Game.Screens.Menu;
using Game.Services.Promo;
using Game.Tests.Editor;

namespace Game.Tests.Services.Promo;

/// <summary>The starter pack's offer on a return to the menu (Escape out of the editor) and on the menu's pack banner.</summary>
public class StarterPackOfferTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheStarterPackIsOfferedUntilBoughtAndItsBannerShowsNoEmptyCountdown(bool bought)
    {
        using var f = new EditorFixture();
        var world = f.Host.World;
        var settings = world.Service<GameSettings>();
        // Promotions on menu returns, as for a player at the screen.
        GameRoot.Register(world, new GameSettings { ServerUrl = settings.ServerUrl, BuiltInConsentScreen = false, ShowUnaskedPromotions = true });
        var save = GameController.PlayerData;
        save.FirstChosenCharacterSex = Sex.Male;
        save.CanShowPopups = true;
        save.PromotypeToShowIndex = 0;
        var sheet = GameTestHost.Sheet;
        Assert.True(sheet.IAPPacks.TryGetStarterPack(out var starter));
        if (bought) save.Packs.PurchasePack(starter!.id, Engine.Core.Clock.Now, "Item Bought", "StarterPackPopup");

        f.OpenForEditing();
        f.Input.Tap(Key.Escape);
        Assert.True(f.Host.StepUntil(() => GameTestHost.MenuIsUp && MainMenuViewControllerReferencer.MainMenuViewController?.NavigationController is { IsInTransition: false } nav
            && nav.TopViewController is PackContentsViewController or PackPreviewViewController, 2400), "no pack was promoted on the return");
        var top = MainMenuViewControllerReferencer.MainMenuViewController!.NavigationController!.TopViewController;
        Assert.Equal(PromoType.AnimatedPack, MainMenuPromos.LastShown);
        if (bought) Assert.IsType<PackPreviewViewController>(top);
        else Assert.Same(starter, Assert.IsType<PackContentsViewController>(top).pack.value);

        // The banner promotes the unbought starter pack without a count-down: it has no offer that ends.
        var banner = MainMenuViewControllerReferencer.MainMenuViewController.packContentsDisplay!;
        banner.UpdateDataProperty();
        f.Host.Step(2);
        if (bought) Assert.NotSame(starter, banner.Data?.pack);
        else
        {
            Assert.Same(starter, banner.Data!.pack);
            Assert.False(banner.timerDisplayContainer!.ActiveSelf);
        }
    }
}
