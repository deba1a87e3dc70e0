using Engine.Core;
using Engine.UI;

namespace Game.UIKitLegacy.QPGUIOld;

/// <summary>Tweens the colour of a UI image.</summary>
public class TweenColorImage : TweenColorGraphic<Image>
{
    /// <summary>Tweens the object's image colour from its current value to <paramref name="color"/>; a duration of 0 or less applies it at once.</summary>
    public static TweenColorImage Begin(SceneObject obj, float duration, Color color) => BeginColor<TweenColorImage>(obj, duration, color);
}
