using Engine.Core;
using Engine.UI;

namespace Game.UIKitLegacy.QPGUIOld;

/// <summary>Tweens the colour of a UI text.</summary>
public class TweenColorText : TweenColorGraphic<Text>
{
    /// <summary>Tweens the object's text colour from its current value to <paramref name="color"/>; a duration of 0 or less applies it at once.</summary>
    public static TweenColorText Begin(SceneObject obj, float duration, Color color) => BeginColor<TweenColorText>(obj, duration, color);
}
