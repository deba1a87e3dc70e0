using System.Numerics;
using Content.Scenes.Store;
using Engine.Core;
using Game.Screens.Race;
using Game.UIKit.QPGUI;

namespace Content.Scenes.Race;

/// <summary>The in-race GUI's instant currency popup, over the race screens, for the diamonds a paid retry lacks.</summary>
public static class RaceCurrencyPopup
{
    /// <summary>Builds the popup on the race canvas and hands it to the scene's registry.</summary>
    public static void AddTo(SceneObject canvas, QPNavigationController nav)
    {
        var holder = UiBuilder.Child(canvas, "CurrencyPopups", Vector2.Zero, Vector2.One, Vector2.Zero);
        var popup = StoreScreens.BuildInstantPopup(holder, nav);
        if (canvas.GetComponent<IngameViewControllerReferencer>() is { } registry) registry.instantBuyCurrencyPopup = popup;
    }
}
