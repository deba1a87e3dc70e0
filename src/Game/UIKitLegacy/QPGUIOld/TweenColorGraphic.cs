using Engine.Core;
using Engine.UI;

namespace Game.UIKitLegacy.QPGUIOld;

/// <summary>Tweens the colour of a UI graphic of type T (linear per channel). Reading without one gives black.</summary>
public abstract class TweenColorGraphic<T> : ComponentTweener where T : Graphic
{
    public Color from = Color.White;
    public Color to = Color.White;

    private bool cached;
    private T? target;

    public override void Cache()
    {
        cached = true;
        target = ValueObject.GetComponent<T>();
    }

    public Color value
    {
        get
        {
            if (!cached) Cache();
            return target != null ? target.Color : Color.Black;
        }
        set
        {
            if (!cached) Cache();
            if (target != null) target.Color = value;
        }
    }

    public Color color { get => value; set => this.value = value; }

    protected override void OnUpdate(float factor, bool isFinished) => value = Color.LerpUnclamped(from, to, factor);

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;
    public void SetCurrentValueToStart() => value = from;
    public void SetCurrentValueToEnd() => value = to;

    /// <summary>Tweens the object's colour from its current value; a duration of 0 or less applies it at once.</summary>
    protected static TTween BeginColor<TTween>(SceneObject obj, float duration, Color color) where TTween : TweenColorGraphic<T>, new()
    {
        var tween = Begin<TTween>(obj, duration);
        tween.from = tween.value;
        tween.to = color;
        if (duration <= 0f)
        {
            tween.Sample(1f, true);
            tween.Enabled = false;
        }
        return tween;
    }
}
