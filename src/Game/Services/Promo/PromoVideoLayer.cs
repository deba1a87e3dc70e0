using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Game.Services.Promo;

/// <summary>
/// The looping promo clip of a panel, as the desktop plays it: parts of a drawn scene that sway, bob and glide
/// on unscaled time, so the panel moves while the game is paused.
/// </summary>
public sealed class PromoVideoLayer : Component
{
    /// <summary>One moving part: where it rests, how far it swings on each axis, and how fast.</summary>
    [Serializable]
    public sealed class Part
    {
        public RectTransform? rect;
        public Vector2 rest;
        public Vector2 swing;
        public float speed = 1f;
        public float phase;
        /// <summary>Degrees of sway around the rest rotation.</summary>
        public float sway;
    }

    public List<Part> parts = new();

    /// <summary>Remembers where each part rests (content calls it once the parts are placed).</summary>
    public void CaptureRest()
    {
        foreach (var part in parts)
            if (part.rect != null) part.rest = part.rect.AnchoredPosition;
    }

    protected override void OnFrame()
    {
        float t = Time.UnscaledTime;
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            if (part.rect == null) continue;
            float a = t * part.speed + part.phase;
            part.rect.AnchoredPosition = part.rest + new Vector2(part.swing.X * MathF.Sin(a), part.swing.Y * MathF.Cos(a * 1.3f));
            if (part.sway != 0f) part.rect.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, part.sway * MathF.PI / 180f * MathF.Sin(a));
        }
    }
}
