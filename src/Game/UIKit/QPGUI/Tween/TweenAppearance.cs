/*
 * Fades and colours what the effects player shows. Each definition holds the two end values and
 * creates its tweener, which looks up its component on the player once, in the constructor. From
 * then on OnUpdate turns the progress it is given into a value and writes it straight to that
 * component. A tweener whose component is missing, or whose definition is of another type, does
 * nothing on update.
 */
using Engine.Core;
using Engine.UI;

namespace Game.UIKit.QPGUI.Tween;

public sealed class TweenDefinitionAlphaCanvasGroup : TweenerDefinition
{
    /// <summary>
    /// Both ends default to 1, so an unconfigured fade holds the group fully opaque.
    /// </summary>
    public float from = 1f;
    public float to = 1f;

    public override Tweener Create(QPEffectsGroup? owner) => new TweenAlphaCanvasGroup(owner, this);
}

/// <summary>Fades the player's canvas group: alpha = lerp(from, to, v), v clamped to 0..1.</summary>
public sealed class TweenAlphaCanvasGroup : Tweener
{
    public readonly TweenDefinitionAlphaCanvasGroup? dataCache;
    private readonly CanvasGroup? canvasGroup;

    public TweenAlphaCanvasGroup(QPEffectsGroup? owner, TweenerDefinition? definition) : base(owner, definition)
    {
        // The cast gives null for any other definition type, and OnUpdate then returns early.
        dataCache = definition as TweenDefinitionAlphaCanvasGroup;
        // Looked up once, so a canvas group the player is given later is not picked up.
        canvasGroup = owner?.Player.TweenCanvasGroup;
    }

    public float value
    {
        // Reads 1, fully opaque, when there is no canvas group.
        get => canvasGroup?.Alpha ?? 1f;
        set { if (canvasGroup != null) canvasGroup.Alpha = value; }
    }

    protected override void OnUpdate(float v, bool isFinished)
    {
        if (canvasGroup == null || dataCache == null) return;
        // Clamping keeps an overshooting v inside the two ends: from 0.2 to 1, v = 0.5 gives 0.6,
        // and v = 1.2 gives 1.
        canvasGroup.Alpha = MathX.Lerp(dataCache.from, dataCache.to, Math.Clamp(v, 0f, 1f));
    }
}

public sealed class TweenDefinitionColorImage : TweenerDefinition
{
    public Color from = Color.White;
    public Color to = Color.White;

    public override Tweener Create(QPEffectsGroup? owner) => new TweenColorImage(owner, this);
}

/// <summary>Colours the player's image, per channel, v clamped to 0..1.</summary>
public sealed class TweenColorImage : Tweener
{
    public readonly TweenDefinitionColorImage? dataCache;
    private readonly Image? image;

    public TweenColorImage(QPEffectsGroup? owner, TweenerDefinition? definition) : base(owner, definition)
    {
        dataCache = definition as TweenDefinitionColorImage;
        image = owner?.Player.TweenImage;
    }

    public Color value
    {
        // Black stands for a missing image, so a caller cannot tell it from an image that really
        // is black.
        get => image?.Color ?? Color.Black;
        set { if (image != null) image.Color = value; }
    }

    protected override void OnUpdate(float v, bool isFinished)
    {
        if (image == null || dataCache == null) return;
        // v is passed on as it is; the limit to 0..1 comes from Color.Lerp.
        image.Color = Color.Lerp(dataCache.from, dataCache.to, v);
    }
}

public sealed class TweenDefinitionColorText : TweenerDefinition
{
    public Color from = Color.White;
    public Color to = Color.White;

    public override Tweener Create(QPEffectsGroup? owner) => new TweenColorText(owner, this);
}

/// <summary>Colours the player's text, per channel, v clamped to 0..1.</summary>
public sealed class TweenColorText : Tweener
{
    public readonly TweenDefinitionColorText? dataCache;
    private readonly Text? text;

    public TweenColorText(QPEffectsGroup? owner, TweenerDefinition? definition) : base(owner, definition)
    {
        dataCache = definition as TweenDefinitionColorText;
        text = owner?.Player.TweenText;
    }

    public Color value
    {
        get => text?.Color ?? Color.Black;
        set { if (text != null) text.Color = value; }
    }

    protected override void OnUpdate(float v, bool isFinished)
    {
        if (text == null || dataCache == null) return;
        // Alpha is part of the colour, so this also fades the text when the two ends differ in
        // alpha.
        text.Color = Color.Lerp(dataCache.from, dataCache.to, v);
    }
}
