using Engine.Core;
using Game.Screens.Menu;
using Game.UIKit.QPGUI;

namespace Content.Scenes.Services;

/// <summary>What the menu scene holds of the publisher's services: the video panels, the promotion shower and its screens.</summary>
public static class PublisherScreensContent
{
    public static void AddToMenu(SceneObject canvas, QPNavigationController nav)
    {
        var registry = canvas.GetComponent<MainMenuViewControllerReferencer>()!;
        PromoScreensContent.Build(canvas, nav, registry);
        if (registry.mainMenuViewController is { } mainMenu) CrossPromoContent.AddToMainMenu(mainMenu.Object);
        VideoPanelContent.AddSelectionPanel();
        // The daily-challenge screens leave for the menu through the after-race panel too.
        VideoPanelContent.AddAfterLevelPanel();
    }
}
