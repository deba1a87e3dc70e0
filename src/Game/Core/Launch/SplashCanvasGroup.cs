using Engine.Core;

namespace Game.Core.Launch;

/// <summary>The launch overlay's fade: an alpha over the whole splash screen, drawn by the host.</summary>
public sealed class SplashCanvasGroup : Component
{
    private float alpha = 1f;

    /// <summary>0 (gone) to 1 (opaque).</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }
}
