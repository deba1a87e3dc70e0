using Engine.Core;
using Game.UIKit.QPGUI;

namespace Content.Scenes.Services;

/// <summary>What the menu scene holds of the publisher's services: the video panels, the promotion shower and its screens.</summary>
public static class PublisherScreensContent
{
    public static void AddToMenu(SceneObject root, QPNavigationController nav)
    {
        VideoPanelContent.AddSelectionPanel();
        // The daily-challenge screens leave for the menu through the after-race panel too.
        VideoPanelContent.AddAfterLevelPanel();
    }
}
