using System.Numerics;

namespace Engine.UI;

/// <summary>Sets the scale factor of the root canvas on its object from the screen size.</summary>
public sealed class CanvasScaler : UIBehaviour
{
    public enum ScaleMode
    {
        /// <summary>One canvas unit is <see cref="scaleFactor"/> pixels whatever the screen.</summary>
        ConstantPixelSize = 0,
        /// <summary>The canvas keeps the reference resolution's size, matched by width, height or between.</summary>
        ScaleWithScreenSize = 1,
    }

    /// <summary>How a screen of another shape than the reference resolution is matched.</summary>
    public enum ScreenMatchMode
    {
        /// <summary>By width, by height or a blend of both (<see cref="matchWidthOrHeight"/>).</summary>
        MatchWidthOrHeight = 0,
        /// <summary>The canvas is at least the reference resolution in both directions: a wider or taller screen adds room.</summary>
        Expand = 1,
    }

    public ScaleMode uiScaleMode = ScaleMode.ConstantPixelSize;
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    public float scaleFactor = 1f;
    public Vector2 referenceResolution = new(800f, 600f);
    /// <summary>0 matches the width, 1 the height; between, a logarithmic blend of both.</summary>
    public float matchWidthOrHeight;

    /// <summary>The scale factor for a screen of this size.</summary>
    public float ComputeScale(Vector2 screen)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize || referenceResolution.X <= 0f || referenceResolution.Y <= 0f)
            return MathF.Max(1e-4f, scaleFactor);
        if (screenMatchMode == ScreenMatchMode.Expand)
            return MathF.Max(1e-4f, MathF.Min(screen.X / referenceResolution.X, screen.Y / referenceResolution.Y));
        float logWidth = MathF.Log2(screen.X / referenceResolution.X);
        float logHeight = MathF.Log2(screen.Y / referenceResolution.Y);
        float match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }
}
