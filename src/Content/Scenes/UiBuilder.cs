using System.Numerics;
using Content.Art;
using Engine.Core;
using Engine.UI;

namespace Content.Scenes;

/// <summary>Small builders for the scenes' UI objects.</summary>
public static class UiBuilder
{
    /// <summary>A screen canvas scaled from a 1280x720 reference, drawn at the sort order given.</summary>
    public static SceneObject ScreenCanvas(string name, int sortingOrder)
    {
        var canvasObject = new SceneObject(name);
        canvasObject.AddComponent<RectTransform>();
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280, 720);
        scaler.matchWidthOrHeight = 0.5f;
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
    public static Image AddImage(SceneObject obj, Color color, bool roundedPanel = false)
    {
        var image = obj.AddComponent<Image>();
        image.Sprite = roundedPanel ? UiSprites.RoundedPanel : UiSprites.White;
        if (roundedPanel) image.Type = Image.ImageType.Sliced;
        image.Color = color;
        return image;
    }

    /// <summary>A centred text on the object.</summary>
    public static Text AddText(SceneObject obj, string value, int fontSize, Color color)
    {
        var text = obj.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = color;
        text.Value = value;
        return text;
    }
}
