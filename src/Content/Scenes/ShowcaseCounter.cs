using Engine.Core;
using Engine.UI;
using Game.UIKit.QPGUI;

namespace Content.Scenes;

/// <summary>A score that counts up in steps on real time, pulsing its label at every step.</summary>
public sealed class ShowcaseCounter : Component
{
    public Text? label;
    public QPEffectsGroupPlayer? pulse;
    public int target = 1250;
    public int step = 25;
    public float interval = 0.06f;

    private int value;
    private float wait;

    public int Value => value;

    protected override void OnFrame()
    {
        if (value >= target) return;
        wait -= Time.UnscaledDeltaTime;
        if (wait > 0f) return;
        wait += interval;
        value = Math.Min(target, value + step);
        if (label != null) label.Value = value.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
        pulse?.Play(true);
    }
}
