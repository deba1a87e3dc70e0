using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class CanvasScalerTests
{
    /// <summary>
    /// Expanding from 1280x720: a 16:9 screen scales as with any match, another shape gives the canvas room in one
    /// direction and keeps at least the reference in the other.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(1920, 1080, 1280, 720)]
    [InlineData(1024, 768, 1280, 960)]
    [InlineData(1440, 900, 1280, 800)]
    [InlineData(1920, 1200, 1280, 800)]
    [InlineData(2560, 1080, 1706.67, 720)]
    public void AnExpandingCanvasKeepsTheReferenceRoomOnEveryShape(int width, int height, double canvasWidth, double canvasHeight)
    {
        var scaler = new CanvasScaler
        {
            uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize,
            screenMatchMode = CanvasScaler.ScreenMatchMode.Expand,
            referenceResolution = new Vector2(1280, 720),
        };
        float scale = scaler.ComputeScale(new Vector2(width, height));
        Assert.Equal(canvasWidth, width / scale, 1);
        Assert.Equal(canvasHeight, height / scale, 1);

        // At the reference's shape the blend of width and height scales alike.
        scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.MatchWidthOrHeight;
        scaler.matchWidthOrHeight = 0.5f;
        if (width * 9 == height * 16) Assert.Equal(scale, scaler.ComputeScale(new Vector2(width, height)), 4);
    }
}
