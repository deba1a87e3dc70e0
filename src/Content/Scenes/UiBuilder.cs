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

    /// <summary>The navy of the labels' shadows.</summary>
    public static readonly Color ShadowInk = new(0.04f, 0.16f, 0.38f, 0.9f);

    /// <summary>
    /// A light label with a dark shadow drawn just under it, as its sibling (<see cref="TextShadow"/> keeps the
    /// shadow's words and place those of the label): white on a green or orange button reads clearly.
    /// </summary>
    public static Text AddLabel(SceneObject obj, string value, int fontSize, Color color) => Shade(AddText(obj, value, fontSize, color));

    /// <summary>Gives a light text its dark shadow (see <see cref="AddLabel"/>); the text is returned.</summary>
    public static Text Shade(Text text)
    {
        var obj = text.Object;
        var parent = obj.Transform.Parent;
        if (parent == null) return text;
        var shadow = Child(parent.Object, obj.Name + "Shadow", Vector2.Zero, Vector2.One, Vector2.Zero);
        shadow.Transform.SetSiblingIndex(obj.Transform.GetSiblingIndex());
        // Placed by its label, not by a layout group the label sits in.
        shadow.AddComponent<LayoutElement>().IgnoreLayout = true;
        var copy = AddText(shadow, text.Value, text.FontSize, ShadowInk);
        copy.RaycastTarget = false;
        copy.Alignment = text.Alignment;
        shadow.AddComponent<TextShadow>().source = text;
        // Room made for the label (a race's counts, made as the race starts) is made for its shadow too.
        text.mirror = copy;
        return text;
    }
}
