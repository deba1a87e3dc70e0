/*
 * Draws an underline by stretching a separate image below the text, placed from the caret
 * positions of the text's cached generator. OnEnabled fills in missing references and tries a
 * first fit; OnFrame then compares the text with lastSetText and calls UpdateUnderline again while
 * they differ.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Game.Screens.Menu.Layout;

/// <summary>Underlines a text from one character to its end, and refits the line when the text changes.</summary>
public sealed class UnderLine : Component
{
    public const string C_UNDERLINE_OBJECT_NAME = "Underline";

    public bool Underline;
    public int underlineStart;
    public int underlineEnd;
    public float heightDivisionFactor = 10f;
    public Text? textComponent;
    public Canvas? parentCanvas;
    public SceneObject? lineObject;
    public Image? lineImage;
    public RectTransform? lineRectTransform;

    private bool currentUnderlineState;
    /// <summary>
    /// Text of the last completed fit. Early returns leave it unchanged, so OnFrame tries again on
    /// the next frame.
    /// </summary>
    private string lastSetText = "";

    public bool CurrentUnderlineState => currentUnderlineState;

    protected override void OnEnabled()
    {
        textComponent ??= GetComponent<Text>();
        parentCanvas ??= GetComponentInParent<Canvas>();
        currentUnderlineState = Underline;
        UpdateUnderline();
    }

    protected override void OnFrame()
    {
        if (Underline && underlineStart >= 0 && textComponent != null && textComponent.Value != lastSetText) UpdateUnderline();
    }

    /// <summary>Fits the line under the characters from <see cref="underlineStart"/> to the end of the current text.</summary>
    public void UpdateUnderline()
    {
        var text = textComponent;
        if (text == null || lineObject == null || !Underline || text.Value == lastSetText || parentCanvas == null) return;
        underlineEnd = text.Value.Length;
        if (lineImage != null) lineImage.Color = text.Color;

        var generator = text.CachedTextGenerator;
        var characters = generator.Characters;
        // The end index equals the text length, which is the caret slot after the last character:
        // a text of 5 characters needs at least 6 entries.
        if (generator.CharacterCount < 0 || underlineStart >= underlineEnd || underlineEnd >= characters.Count) return;
        var lines = generator.Lines;
        if (lines.Count == 0) return;
        float h = lines[0].Height;
        // Undoes the canvas scale on the generator's positions.
        float s = 1f / parentCanvas.ScaleFactor;
        var a = characters[underlineStart].CursorPos;
        var b = characters[underlineEnd].CursorPos;
        var rect = lineRectTransform ?? lineObject.GetComponent<RectTransform>();
        if (rect != null)
        {
            // With a.X 10, b.X 110 and s 0.5, the centre lies at 30 and the width is 50.
            rect.AnchoredPosition = new Vector2(s * (a.X + b.X) * 0.5f, s * (a.Y - h));
            rect.SizeDelta = new Vector2(s * MathF.Abs(a.X - b.X), h / heightDivisionFactor);
        }
        lastSetText = text.Value;
    }
}
