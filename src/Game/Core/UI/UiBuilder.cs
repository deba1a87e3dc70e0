using System.Numerics;
using Engine.Core;
using Engine.UI;
using Color = Engine.Core.Color;

namespace Game.Core.UI;

/// <summary>
/// Small builders for UI made in code: a scaled screen canvas, children stretched between anchors, images,
/// centred texts and generated white sprites (plain and rounded), made once per world.
/// </summary>
public static class UiBuilder
{
    /// <summary>The generated sprites of one world.</summary>
    private sealed class Sprites
    {
        public Sprite? white, roundedPanel;
    }

    /// <summary>A plain white sprite.</summary>
    public static Sprite WhiteSprite(World world)
    {
        var sprites = world.Service<Sprites>();
        return sprites.white ??= Sprite.Create(UITexture.Solid(4, 4, Vector4.One, "white"), default, "white");
    }

    /// <summary>A white rounded rectangle, 64 px with 16 px corners, to be drawn sliced.</summary>
    public static Sprite RoundedPanel(World world)
    {
        var sprites = world.Service<Sprites>();
        return sprites.roundedPanel ??= RoundedSprite(64, 16, "rounded_panel");
    }

    /// <summary>A white square of <paramref name="size"/> px with corners of <paramref name="radius"/> px (soft one-pixel edge), bordered for slicing.</summary>
    public static Sprite RoundedSprite(int size, int radius, string name)
    {
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var nearest = Vector2.Clamp(p, new Vector2(radius), new Vector2(size - radius));
                float alpha = Math.Clamp(radius - Vector2.Distance(p, nearest) + 0.5f, 0f, 1f);
                int i = (y * size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)(alpha * 255);
            }
        return Sprite.FromPixels(size, size, rgba, new Vector4(radius), name);
    }

    /// <summary>
    /// A screen canvas scaled from a 1280x720 reference, drawn at the sort order given: a window of another shape
    /// (4:3, 16:10, ultra-wide) gives the canvas more room in one direction, never less in either.
    /// </summary>
    public static SceneObject ScreenCanvas(string name, int sortingOrder)
    {
        var canvasObject = new SceneObject(name);
        canvasObject.AddComponent<RectTransform>();
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280, 720);
        scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        return canvasObject;
    }

    /// <summary>A UI child stretched between two anchors (or sized at one anchor point).</summary>
    public static SceneObject Child(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size)
    {
        var obj = new SceneObject(name);
        var rect = obj.AddComponent<RectTransform>();
        obj.Transform.SetParent(parent.Transform, false);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.SizeDelta = size;
        rect.AnchoredPosition = Vector2.Zero;
        return obj;
    }

    /// <summary>An image on the object: a plain white sprite, or a sliced rounded panel.</summary>
    public static Image AddImage(SceneObject obj, Color color, bool roundedPanel = false) =>
        roundedPanel ? AddImage(obj, color, RoundedPanel(obj.World), sliced: true) : AddImage(obj, color, WhiteSprite(obj.World), sliced: false);

    /// <summary>An image of the sprite on the object, drawn sliced or simple.</summary>
    public static Image AddImage(SceneObject obj, Color color, Sprite sprite, bool sliced)
    {
        var image = obj.AddComponent<Image>();
        image.Sprite = sprite;
        if (sliced) image.Type = Image.ImageType.Sliced;
        image.Color = color;
        return image;
    }

    /// <summary>
    /// A centred text on the object, at its size where it fits and smaller where its words (longer in other
    /// languages) would not fit its rectangle whole.
    /// </summary>
    public static Text AddText(SceneObject obj, string value, int fontSize, Color color)
    {
        var text = AddPlainText(obj, value, fontSize, color);
        Localization.LabelKeys.Attach(text, value);
        return text;
    }

    /// <summary>A text laid out as <see cref="AddText"/> that shows what it is given: the language table never takes it over.</summary>
    public static Text AddPlainText(SceneObject obj, string value, int fontSize, Color color)
    {
        var text = obj.AddComponent<Text>();
        text.FontSize = fontSize;
        text.ResizeTextForBestFit = true;
        text.ResizeTextMaxSize = fontSize;
        text.ResizeTextMinSize = Math.Min(fontSize, 10);
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = color;
        text.Value = value;
        return text;
    }
}
