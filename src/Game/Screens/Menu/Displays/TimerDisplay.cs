/*
 * Shows the time left until the stored end time. Both a data change and each frame lead to
 * SetText, which rounds the remainder to whole seconds and writes the text only when that number
 * differs from the last one written.
 */
using Engine.Core;
using Engine.UI;
using Game.Core.Utilities;

namespace Game.Screens.Menu.Displays;

/// <summary>The countdown to an end time (local time), "hh:mm:ss"; redrawn every frame, and only when the second changes.</summary>
public sealed class TimerDisplay : DataDrivenUI<DateTime>
{
    public Text? timeRemainingText;

    /// <summary>
    /// No clamped value can equal this start value, so the first SetText with a text present
    /// writes.
    /// </summary>
    private long shownSeconds = long.MinValue;

    protected override void OnValueChanged_Data(DateTime oldValue, DateTime newValue) => SetText();

    protected override void OnFrame() => SetText();

    private void SetText()
    {
        if (timeRemainingText == null) return;
        double remaining = (Data - Clock.Now).TotalSeconds;
        // Rounds up, so 59.2 seconds left shows 00:01:00 and zero appears only once the end is
        // reached; a past end time clamps to 0.
        long seconds = (long)Math.Clamp(Math.Ceiling(remaining), 0, TimeToStringUtil.MAXIMUM_SECONDS_HHMMSS);
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        Span<char> text = stackalloc char[TimeToStringUtil.LENGTH_HHMMSS];
        TimeToStringUtil.WriteHHMMSS(text, seconds);
        timeRemainingText.SetValue(text);
    }
}
