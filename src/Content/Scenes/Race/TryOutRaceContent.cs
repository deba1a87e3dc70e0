using System.Numerics;
using Engine.Core;
using Game.Screens.Race;

namespace Content.Scenes.Race;

/// <summary>The race's recommended-ride offer before the start, over every in-race screen, in the race registry.</summary>
public static class TryOutRaceContent
{
    public static void AddTo(SceneObject canvas)
    {
        var holder = UiBuilder.Child(canvas, "TryOutPopups", Vector2.Zero, Vector2.One, Vector2.Zero);
        holder.Transform.SetAsLastSibling();
        var popup = Menu.TryOutPopupsContent.BuildRecommendedRidePopup(holder);
        if (canvas.GetComponent<IngameViewControllerReferencer>() is { } registry) registry.tryoutPopup = popup;
    }
}
