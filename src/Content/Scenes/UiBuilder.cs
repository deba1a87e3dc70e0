using System.Numerics;
using Engine.Core;
using Engine.UI;
using GameUi = Game.Core.UI.UiBuilder;

namespace Content.Scenes;

/// <summary>The scenes' names for the game's UI builders (<see cref="GameUi"/>).</summary>
public static class UiBuilder
{
    /// <summary>A screen canvas scaled from a 1280x720 reference, drawn at the sort order given.</summary>
    public static SceneObject ScreenCanvas(string name, int sortingOrder) => GameUi.ScreenCanvas(name, sortingOrder);

    /// <summary>A UI child stretched between two anchors (or sized at one anchor point).</summary>
    public static SceneObject Child(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size) =>
        GameUi.Child(parent, name, anchorMin, anchorMax, size);

    /// <summary>An image on the object: a plain white sprite, or a sliced rounded panel.</summary>
    public static Image AddImage(SceneObject obj, Color color, bool roundedPanel = false) => GameUi.AddImage(obj, color, roundedPanel);

    /// <summary>A centred text on the object.</summary>
    public static Text AddText(SceneObject obj, string value, int fontSize, Color color) => GameUi.AddText(obj, value, fontSize, color);
}
