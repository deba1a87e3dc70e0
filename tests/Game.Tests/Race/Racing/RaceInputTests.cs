/*
 * Checks how InputController turns keys and tilt into movement and rotation, how it handles
 * extreme tilt, and what is left when the controls are off. A scripted source replaces the real
 * devices, and UpdateInput is called by hand after the source and the switches are set, as the
 * values are worked out there.
 */
using Game.Race.Input;

namespace Game.Tests.Race.Racing;

public sealed class RaceInputTests : IDisposable
{
    private readonly GameTestHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class Keys : IRaceInputSource
    {
        public bool Forward { get; init; }
        public bool Backward { get; init; }
        public bool RotateLeft { get; init; }
        public bool RotateRight { get; init; }
        public bool BoostPressed { get; init; }
        public bool MenuPressed { get; init; }
        public float TiltX { get; init; }
    }

    /// <summary>
    /// Opposite keys cancel out. Left counts as -1 and right as 1, and tilt is doubled and added:
    /// 0.3 * 2 = 0.6 alone, or 0.6 - 1 = -0.4 with left held.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, false, false, 0f, 0f, 0f)]
    [InlineData(true, false, false, false, false, 0f, 1f, 0f)]
    [InlineData(false, true, false, true, false, 0f, -1f, 1f)]
    [InlineData(false, false, true, false, true, 0.3f, 0f, -0.4f)]
    [InlineData(false, false, false, false, true, 0.3f, 0f, 0.6f)]
    [InlineData(false, false, true, true, false, 0f, 0f, 0f)]
    public void ControlsMapToMovementAndRotation(bool up, bool down, bool left, bool right, bool tilt, float tiltX, float movement, float rotation)
    {
        var input = InputController.Instance!;
        input.ScriptedSource = new Keys { Forward = up, Backward = down, RotateLeft = left, RotateRight = right, TiltX = tiltX };
        input.SetTilt(tilt);
        input.SetControls(true);
        input.UpdateInput();
        Assert.Equal(movement, input.Movement);
        Assert.Equal(rotation, input.Rotation, 5);
    }

    [Fact]
    public void BeyondPointEightTheTiltHoldsItsLastReading()
    {
        var input = InputController.Instance!;
        // The order of the calls matters, because each accepted reading is remembered. 0.7 returns
        // 1.4; 0.9 and 0.95 then return the remembered 0.7, not doubled. Exactly 0.8 is still
        // accepted.
        Assert.Equal(1.4f, input.GetTiltValue(0.7f), 5);
        Assert.Equal(0.7f, input.GetTiltValue(0.9f), 5);
        Assert.Equal(0.7f, input.GetTiltValue(0.95f), 5);
        Assert.Equal(1.6f, input.GetTiltValue(0.8f), 5);
        Assert.Equal(-1.0f, input.GetTiltValue(-0.5f), 5);
        Assert.Equal(-0.5f, input.GetTiltValue(-0.9f), 5);
    }

    [Fact]
    public void WithControlsOffOnlyTheMenuKeyCounts()
    {
        var input = InputController.Instance!;
        input.ScriptedSource = new Keys { Forward = true, RotateRight = true, BoostPressed = true, MenuPressed = true };
        // Set beforehand to show that an update with the controls off clears it.
        input.menuBoostUsed = true;
        input.SetControls(false);
        input.UpdateInput();
        Assert.Equal(0f, input.Movement);
        Assert.Equal(0f, input.Rotation);
        Assert.False(input.DidPressBoost);
        Assert.False(input.menuBoostUsed);
        Assert.True(input.DidPressMenu);
    }
}
