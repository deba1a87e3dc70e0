using Engine.Core;
using Game.Core;
using Game.Progression;
using Game.Progression.Store;
using Game.Screens.Menu;
using Game.Progression.Tutorials;

namespace Game.Services.Promo;

/// <summary>The main menu's promotion on a return from a race: a pack preview or the daily-challenge promotion (the rate prompt shows itself).</summary>
public static class MainMenuPromos
{
    private sealed class State { public PromoType lastShown; }

    /// <summary>What the chooser picked and the menu acted on in the running world, for the log and tests.</summary>
    public static PromoType LastShown => World.CurrentOrNull is { } world && world.GetService<State>() is { } state ? state.lastShown : default;

    public static void ShowPromoType(MainMenuViewController menu)
    {
        if (PromoScreenShower.Instance is not { showsPromosOnMenuReturn: true } shower) return;
        var save = GameController.PlayerData;
        var type = Tutorial.ShouldPlay ? PromoType.Unkown : shower.DeterminePromoPopup(save.PromotypeToShowIndex, 0);
        menu.Object.World.Service<State>().lastShown = type;
        var nav = menu.NavigationController;
        if (nav == null) return;
        switch (type)
        {
            case PromoType.AnimatedPack:
                var packs = GameController.DataSheet!.IAPPacks;
                // A starter pack already bought is not offered again; the preview's pack takes its turn.
                if (packs.TryGetStarterPack(out var starter) && starter != null && starter.CanPromote() && MainMenuViewControllerReferencer.PackContentsViewController is { } contents)
                {
                    contents.pack.value = starter;
                    nav.PushViewController(contents, true);
                    return;
                }
                int id = GameController.DataSheet.Settings.GetNumberInCommaSeparatedString(Data.Settings.DataSettingIdentifier.PackPreviewOrderByID, save.PreviewPackToShowIndex);
                if (packs.GetById(id) is { } pack && MainMenuViewControllerReferencer.PackPreviewViewController is { } preview)
                {
                    preview.SetData(pack, PackPreviewViewController.OriginPromo, "");
                    nav.PushViewController(preview, true);
                }
                break;
            case PromoType.DailychallengePromo:
                if (menu.dailyChallengePromoViewcontroller != null) nav.PushViewController(menu.dailyChallengePromoViewcontroller, true);
                break;
        }
    }
}
