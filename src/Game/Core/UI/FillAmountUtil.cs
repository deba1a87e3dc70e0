namespace Game.Core.UI;

public static class FillAmountUtil
{
    /// <summary>Maps a 0..1 fill onto a gauge of which only the last <paramref name="actualMaxValue"/> fraction shows.</summary>
    public static float OffsetFillAmount(float normalizedFillAmount, float actualMaxValue) =>
        (1f - actualMaxValue) + actualMaxValue * normalizedFillAmount;
}
