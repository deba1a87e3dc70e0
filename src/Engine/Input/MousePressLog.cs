using System.Numerics;

namespace Engine.Input;

/// <summary>
/// The mouse button events of a windowing system between two polls, in the order they came: a press counts even
/// when its release came before the poll, at the pointer position it was made at. A window source that only
/// reads the buttons' held state would lose such a press (a tap quicker than one frame).
/// </summary>
public sealed class MousePressLog
{
    private int pressed;
    private Vector2 pressPosition;
    private bool hasPressPosition;

    /// <summary>A button (0 left, 1 right, 2 middle) went down (<paramref name="down"/>) or up with the pointer at <paramref name="position"/>.</summary>
    public void ButtonEvent(int button, bool down, Vector2 position)
    {
        if (!down || button is < 0 or > 2) return;
        pressed |= 1 << button;
        if (button != 0 || hasPressPosition) return;
        // The first press of the frame is where the tap landed.
        pressPosition = position;
        hasPressPosition = true;
    }

    /// <summary>
    /// Adds the presses since the last drain to the sample (its held buttons and pointer already read): a left press
    /// whose button is up again by now is reported where it was made, so the frame sees the tap at its place.
    /// </summary>
    public void Drain(InputSample sample)
    {
        sample.MouseButtonsPressed |= pressed;
        if (hasPressPosition && (sample.MouseButtons & 1) == 0) sample.MousePosition = pressPosition;
        pressed = 0;
        hasPressPosition = false;
    }
}
