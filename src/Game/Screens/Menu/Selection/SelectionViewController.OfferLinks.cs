/*
 * Fills in the partial-method hooks that the locked view calls, so its buying code reaches the
 * pack popup, the try-out button, the promotion handlers and the in-house video panel without
 * holding their logic. The calls stay within this class except for the panel, which is looked up
 * at call time.
 */
using Game.Services.Promo;
using Game.Progression.Tutorials;

namespace Game.Screens.Menu.Selection;

// Where the locked view's buying paths lead into the pack offers, the try-outs and the in-house video panel.
public sealed partial class SelectionViewController
{
    partial void OpenPackViewForShortfall(int packId, string identifier) => ShowPackView(packId, identifier);

    partial void UpdateTryOutByVideoButton(bool videoAvailable) =>
        tryoutByVideoButton?.SetActive(videoAvailable && !Game.Progression.Tutorials.Tutorial.ShouldPlay && ShouldShowPackTryoutButton());

    partial void OnPromotionContainerClicked(PromotionContainer container)
    {
        switch (container)
        {
            case PromotionContainer.AllPack: AllPackButtonClick(); break;
            case PromotionContainer.AllCharacter: AllCharacterPackButtonClick(); break;
            case PromotionContainer.AllVehicles: AllVehiclesPackButtonClick(); break;
        }
    }

    partial void ShowFallbackVideoPanel(string identifier)
    {
        // With no current panel the press credits nothing, and the item stays locked.
        if (FallbackAd.Current is { } panel) panel.showFallbackAd(identifier);
        else Engine.Platform.Log.Warning("SelectionViewController: no in-house video panel in this scene for " + identifier);
    }
}
