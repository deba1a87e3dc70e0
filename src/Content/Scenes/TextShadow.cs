using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Content.Scenes;

/// <summary>
/// A dark copy drawn just under a light label (on a button, over the race) that keeps it readable on any
/// colour: it follows the label's words, alignment, size and place as they change, a little below and right.
/// </summary>
public sealed class TextShadow : Component
{
    public static readonly Vector2 Offset = new(1.5f, -2.5f);

    public Text? source;

    private Text? own;

    protected override void OnLateFrame()
    {
        if (source == null || Transform is not RectTransform rect || source.Transform is not RectTransform from) return;
        own ??= Object.GetComponent<Text>();
        if (own == null) return;
        // The characters, not Value: a label written from a buffer (a race's counts) makes no string for its shadow.
        own.SetValue(source.Characters);
        if (own.Alignment != source.Alignment) own.Alignment = source.Alignment;
        if (own.FontSize != source.FontSize) own.FontSize = source.FontSize;
        if (rect.AnchorMin != from.AnchorMin) rect.AnchorMin = from.AnchorMin;
        if (rect.AnchorMax != from.AnchorMax) rect.AnchorMax = from.AnchorMax;
        if (rect.Pivot != from.Pivot) rect.Pivot = from.Pivot;
        if (rect.SizeDelta != from.SizeDelta) rect.SizeDelta = from.SizeDelta;
        if (rect.AnchoredPosition != from.AnchoredPosition + Offset) rect.AnchoredPosition = from.AnchoredPosition + Offset;
        bool shown = source.Object.ActiveSelf && source.IsActiveAndEnabled;
        if (own.Enabled != shown) own.Enabled = shown;
    }
}
