using Engine.Core;
using Engine.UI;

namespace Game.Screens.Race;

/// <summary>A digit image of the sprite-digit timer: it resizes itself only when its sprite's width changes.</summary>
public sealed class NumberImage : Image
{
    [NotCopied] public ImageNumberTimer.SpriteNumber? cachedSpriteNumber;
    [NotCopied] public float lastSetWidth = -1f;

    /// <summary>Shows the record's sprite; a missing record keeps the last digit. True when the image took a new width.</summary>
    public bool SetSpriteNumber(ImageNumberTimer.SpriteNumber? number)
    {
        if (number == null) return false;
        Sprite = number.sprite;
        float width = number.sprite?.Rect.Width ?? 0f;
        if (width == lastSetWidth) return false;
        if (Transform is RectTransform rect) rect.SizeDelta = new System.Numerics.Vector2(width, rect.SizeDelta.Y);
        cachedSpriteNumber = number;
        lastSetWidth = width;
        return true;
    }

    public float GetLayoutWidth() =>
        cachedSpriteNumber != null ? cachedSpriteNumber.layoutWidth : (Transform as RectTransform)?.SizeDelta.X ?? 0f;
}

/// <summary>
/// A time in seconds drawn with digit sprites as mm'ss.hh, the digit images laid out side by side by their
/// layout widths so that narrow digits close up.
/// </summary>
public sealed class ImageNumberTimer : Component
{
    /// <summary>One picture of the digit set with its layout advance; the separators' records carry no digit.</summary>
    public sealed class SpriteNumber
    {
        public Sprite? sprite;
        public float layoutWidth;
        public int number;
    }

    public SpriteNumber?[] spriteNumbers = Array.Empty<SpriteNumber?>();
    public SpriteNumber? quoteSprite;
    public SpriteNumber? dotSprite;
    public SceneObject? negativeImage;
    public NumberImage? timerMinuteTenth, timerMinute, timerSecondTenth, timerSecond, timerMillisecondTenth, timerMillisecond;
    public NumberImage? quoteImage, dotImage;
    public NumberImage?[] timerImages = Array.Empty<NumberImage?>();
    // Room for the ten digits: a digit met for the first time in a race grows nothing.
    [NotCopied] public readonly Dictionary<int, SpriteNumber> cachedSpriteNumbers = new(10);

    protected override void OnCreated()
    {
        if (quoteImage != null && quoteSprite != null) quoteImage.SetSpriteNumber(quoteSprite);
        if (dotImage != null && dotSprite != null) dotImage.SetSpriteNumber(dotSprite);
    }

    public void SetToTime(float seconds)
    {
        negativeImage?.SetActive(seconds < 0f);
        // The race times' one rounding (hundredths cut), as the results and rankings show them.
        long total = Core.Utilities.TimeToStringUtil.RaceTimeHundredths(seconds);
        int hundredths = (int)(total % 100);
        int minutes = (int)(total / 6000);
        int wholeSeconds = (int)(total / 100);
        bool resized = timerMinuteTenth?.SetSpriteNumber(GetSpriteNumber(minutes / 10)) == true;
        resized |= timerMinute?.SetSpriteNumber(GetSpriteNumber(minutes % 10)) == true;
        resized |= timerSecondTenth?.SetSpriteNumber(GetSpriteNumber(wholeSeconds % 60 / 10)) == true;
        resized |= timerSecond?.SetSpriteNumber(GetSpriteNumber(wholeSeconds % 60 % 10)) == true;
        resized |= timerMillisecondTenth?.SetSpriteNumber(GetSpriteNumber(hundredths / 10)) == true;
        resized |= timerMillisecond?.SetSpriteNumber(GetSpriteNumber(hundredths % 10)) == true;
        // The digits move only when one of them takes a new width (a 1 is narrower than a 0).
        if (resized || !laidOut) RecalculateBounds();
    }

    [NotCopied] private bool laidOut;

    public SpriteNumber? GetSpriteNumber(int digit)
    {
        if (cachedSpriteNumbers.TryGetValue(digit, out var cached)) return cached;
        foreach (var entry in spriteNumbers)
        {
            if (entry == null || entry.number != digit) continue;
            cachedSpriteNumbers[digit] = entry;
            return entry;
        }
        return null;
    }

    public void RecalculateBounds()
    {
        laidOut = true;
        if (timerImages.Length == 0) return;
        float x = 0f;
        foreach (var image in timerImages)
        {
            if (image == null) continue;
            if (image.Transform is RectTransform rect) rect.AnchoredPosition = new System.Numerics.Vector2(x, 0f);
            x += image.GetLayoutWidth();
        }
    }
}
