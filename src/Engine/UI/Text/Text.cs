using System.Numerics;
using Engine.Core;
using System.Runtime.CompilerServices;

namespace Engine.UI;

/// <summary>
/// A text label: a TTF font at any size, alignment, wrapping, best fit between a minimum and a maximum
/// size, rich-text tags (color, size, b, i) and line spacing. Its generator keeps the position of every
/// character and line for effects that follow the text.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    [Serialized] private string text = "";
    [Serialized] private Font? font;
    [Serialized] private int fontSize = 14;
    [Serialized] private FontStyle fontStyle;
    [Serialized] private float lineSpacing = 1f;
    [Serialized] private bool supportRichText = true;
    [Serialized] private TextAnchor alignment = TextAnchor.UpperLeft;
    [Serialized] private HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    [Serialized] private VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    [Serialized] private bool resizeTextForBestFit;
    [Serialized] private int resizeTextMinSize = 10, resizeTextMaxSize = 40;

    // Characters given as a span: held here, the string made only when Value is read, so that a label redrawn
    // often (a countdown) changes without garbage. The string lags the buffer while textBehind is set.
    private char[] chars = [];

    /// <summary>A text that shows what this one shows (a shadow drawn under it): given the same room by <see cref="Reserve"/>.</summary>
    public Text? mirror;
    private int charCount;
    private bool textBehind;

    private readonly TextGenerator generator = new();
    private readonly TextGenerator layoutGenerator = new();
    private FontFace? drawFace;

    public string Value
    {
        get
        {
            if (textBehind)
            {
                text = new string(chars, 0, charCount);
                textBehind = false;
            }
            return text;
        }
        set
        {
            value ??= "";
            if (!textBehind && text == value) return;
            text = value;
            textBehind = false;
            SetAllDirty();
        }
    }

    /// <summary>The characters shown, without making a string.</summary>
    public ReadOnlySpan<char> Characters => textBehind ? chars.AsSpan(0, charCount) : text.AsSpan();

    /// <summary>Shows <paramref name="value"/>; unlike setting <see cref="Value"/> it allocates nothing once the buffer is as long.</summary>
    public void SetValue(ReadOnlySpan<char> value)
    {
        if (Characters.SequenceEqual(value)) return;
        if (chars.Length < value.Length) chars = new char[Math.Max(value.Length, 2 * chars.Length)];
        value.CopyTo(chars);
        charCount = value.Length;
        textBehind = true;
        SetAllDirty();
    }

    /// <summary>
    /// Gives the label the room to show <paramref name="longest"/>, or any text as long, without its buffers growing
    /// (its characters, layout and mesh); what it shows stays the same.
    /// </summary>
    public void Reserve(ReadOnlySpan<char> longest)
    {
        mirror?.Reserve(longest);
        if (chars.Length < longest.Length)
        {
            var grown = new char[longest.Length];
            chars.AsSpan(0, charCount).CopyTo(grown);
            chars = grown;
        }
        var settings = Settings(RectTransform.Rect.Size);
        // Every character placed, whatever the rectangle (a hidden label may not be laid out yet).
        var all = settings;
        all.HorizontalOverflow = HorizontalWrapMode.Overflow;
        all.VerticalOverflow = VerticalWrapMode.Overflow;
        all.ResizeTextForBestFit = false;
        var vh = ScratchHelper;
        vh.Clear();
        generator.Populate(longest, all, vh);
        ReserveMesh(vh);
        layoutGenerator.Measure(longest, Settings(Vector2.Zero), float.PositiveInfinity);
        // The generator goes back to the shown text's layout, which effects following the text read.
        generator.Populate(Characters, settings, null);
    }

    /// <summary>The font; the engine's shipped font when none is set.</summary>
    public Font Font { get => font ?? Font.Default; set { if (font == value) return; font = value; SetAllDirty(); } }
    public int FontSize { get => fontSize; set { value = Math.Max(1, value); if (fontSize == value) return; fontSize = value; SetAllDirty(); } }
    public FontStyle FontStyle { get => fontStyle; set { if (fontStyle == value) return; fontStyle = value; SetAllDirty(); } }
    public float LineSpacing { get => lineSpacing; set { if (lineSpacing == value) return; lineSpacing = value; SetAllDirty(); } }
    public bool SupportRichText { get => supportRichText; set { if (supportRichText == value) return; supportRichText = value; SetAllDirty(); } }
    public TextAnchor Alignment { get => alignment; set { if (alignment == value) return; alignment = value; SetVerticesDirty(); } }
    public HorizontalWrapMode HorizontalOverflow { get => horizontalOverflow; set { if (horizontalOverflow == value) return; horizontalOverflow = value; SetAllDirty(); } }
    public VerticalWrapMode VerticalOverflow { get => verticalOverflow; set { if (verticalOverflow == value) return; verticalOverflow = value; SetAllDirty(); } }
    public bool ResizeTextForBestFit { get => resizeTextForBestFit; set { if (resizeTextForBestFit == value) return; resizeTextForBestFit = value; SetAllDirty(); } }
    public int ResizeTextMinSize { get => resizeTextMinSize; set { if (resizeTextMinSize == value) return; resizeTextMinSize = value; SetAllDirty(); } }
    public int ResizeTextMaxSize { get => resizeTextMaxSize; set { if (resizeTextMaxSize == value) return; resizeTextMaxSize = value; SetAllDirty(); } }

    /// <summary>The generator of the drawn text: characters and lines in pixels (canvas units times the scale factor).</summary>
    public TextGenerator CachedTextGenerator
    {
        get
        {
            if (verticesDirty) Rebuild();
            return generator;
        }
    }

    /// <summary>Screen pixels per canvas unit for this text.</summary>
    public float PixelsPerUnit => Canvas?.ScaleFactor ?? 1f;

    public override UITexture? MainTexture => drawFace?.Atlas ?? TextGenerator.DrawFace(Settings(Vector2.Zero), fontSize).Atlas;

    public TextGenerationSettings Settings(Vector2 extents) => new()
    {
        Font = Font,
        FontSize = fontSize,
        FontStyle = fontStyle,
        LineSpacing = lineSpacing,
        RichText = supportRichText,
        TextAnchor = alignment,
        HorizontalOverflow = horizontalOverflow,
        VerticalOverflow = verticalOverflow,
        ResizeTextForBestFit = resizeTextForBestFit,
        ResizeTextMinSize = resizeTextMinSize,
        ResizeTextMaxSize = resizeTextMaxSize,
        GenerationExtents = extents,
        Pivot = Transform is RectTransform rt ? rt.Pivot : new Vector2(0.5f, 0.5f),
        Color = Color,
        ScaleFactor = PixelsPerUnit,
    };

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var settings = Settings(RectTransform.Rect.Size);
        generator.Populate(Characters, settings, vh);
        drawFace = TextGenerator.DrawFace(settings, generator.FontSizeUsedForBestFit);
    }

    protected internal override void OnCanvasScaleChanged() => SetVerticesDirty();

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        // The copied field is the string: bring it up to date first.
        if (source is Text { textBehind: true } t) _ = t.Value;
        base.CopyFrom(source, map);
    }

    // ---- layout ----------------------------------------------------------------------------------

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public virtual float MinWidth => 0f;
    public virtual float MinHeight => 0f;
    public virtual float FlexibleWidth => -1f;
    public virtual float FlexibleHeight => -1f;
    public virtual int LayoutPriority => 0;

    /// <summary>The width of the text on one line per hard break (no wrapping).</summary>
    public virtual float PreferredWidth => layoutGenerator.Measure(Characters, Settings(Vector2.Zero), float.PositiveInfinity).X;

    /// <summary>The height of the text wrapped at the current width.</summary>
    public virtual float PreferredHeight
    {
        get
        {
            var width = horizontalOverflow == HorizontalWrapMode.Wrap ? RectTransform.Rect.Width : float.PositiveInfinity;
            return layoutGenerator.Measure(Characters, Settings(Vector2.Zero), width).Y;
        }
    }
}
