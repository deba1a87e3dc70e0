using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.UI;

namespace Game.Screens.Menu.Effects;

/// <summary>Text helpers of the screens: numbers that count up in a text, and a test for Arabic script.</summary>
public static class GUIUtil
{
    /// <summary>The count running on each text of a world.</summary>
    private sealed class RunningCounts
    {
        public readonly Dictionary<Text, Routine> byText = new();
    }

    /// <summary>
    /// Counts the text from <paramref name="from"/> to <paramref name="to"/> over <paramref name="duration"/> seconds of
    /// unscaled time and ends on the exact end value; a count already running on the text stops. None when the text
    /// is missing or inactive.
    /// </summary>
    public static Routine? PlayTextCountAnimation(Text? text, float from, float to, float duration, Func<float, string>? valueToText = null)
    {
        if (text == null || !text.IsActiveAndEnabled) return null;
        var running = text.Object.World.Service<RunningCounts>().byText;
        if (running.Remove(text, out var earlier)) text.StopRoutine(earlier);
        var routine = text.StartRoutine(CountRoutine(text, from, to, duration, valueToText, running));
        if (routine != null && !routine.IsFinished) running[text] = routine;
        return routine;
    }

    /// <summary>Seconds a balance counter takes to count up to a new balance.</summary>
    public const float BalanceCountSeconds = 0.6f;

    /// <summary>
    /// Shows a balance: one raised by collected rewards (<paramref name="countUp"/>) is counted up to from the number on
    /// show, any other is shown at once; a count running on the text stops.
    /// </summary>
    public static void ShowBalance(Text? text, int balance, bool countUp)
    {
        if (text == null) return;
        bool shown = int.TryParse(text.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int onShow);
        if (countUp && shown && balance > onShow && text.IsActiveAndEnabled)
        {
            PlayTextCountAnimation(text, onShow, balance, BalanceCountSeconds, WholeNumber);
            return;
        }
        if (text.Object.World.Service<RunningCounts>().byText.Remove(text, out var running)) text.StopRoutine(running);
        if (!shown || onShow != balance) text.Value = balance.ToString(CultureInfo.InvariantCulture);
    }

    private static readonly Func<float, string> WholeNumber = v => ((long)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    private static IEnumerator CountRoutine(Text text, float from, float to, float duration, Func<float, string>? valueToText, Dictionary<Text, Routine> running)
    {
        float start = Time.UnscaledTime;
        float end = start + duration;
        while (Time.UnscaledTime < end && text.IsAlive)
        {
            float t = Math.Clamp((Time.UnscaledTime - start) / duration, 0f, 1f);
            text.Value = Format(from + (to - from) * t, valueToText);
            yield return null;
        }
        if (text.IsAlive) text.Value = Format(to, valueToText);
        running.Remove(text);
    }

    private static string Format(float value, Func<float, string>? valueToText) =>
        valueToText != null ? valueToText(value) : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>True when the text holds a character of the Arabic blocks (U+066B, the decimal separator, excepted).</summary>
    public static bool HasArabicGlyphs(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        foreach (char c in text)
        {
            if (c >= '\u0600' && c <= '\u06FF' && c != '\u066B') return true;
            if (c >= '\u0750' && c <= '\u077F') return true;
            if (c >= '\uFB50' && c <= '\uFC3F') return true;
            if (c >= '\uFE70' && c <= '\uFEFC') return true;
        }
        return false;
    }
}
