using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Game.UIKitLegacy.QPGUIOld;

/// <summary>
/// Tweens an alpha: of a canvas group, else of a renderer's material colour, else of a canvas group
/// among the children. Reading without any target gives 1; writing without one does nothing.
/// </summary>
public class TweenAlphaCanvasGroup : ComponentTweener
{
    public float from = 1f;
    public float to = 1f;

    private bool cached;
    private CanvasGroup? canvasGroup;
    private Renderer? renderer;

    public override void Cache()
    {
        cached = true;
        var target = ValueObject;
        canvasGroup = target.GetComponent<CanvasGroup>();
        renderer = null;
        if (canvasGroup != null) return;
        renderer = target.GetComponent<Renderer>();
        if (renderer == null) canvasGroup = target.GetComponentInChildren<CanvasGroup>(includeInactive: true);
    }

    public float value
    {
        get
        {
            if (!cached) Cache();
            if (canvasGroup != null) return canvasGroup.Alpha;
            if (renderer?.Material is { } material) return material.color.A;
            return 1f;
        }
        set
        {
            if (!cached) Cache();
            if (canvasGroup != null) canvasGroup.Alpha = value;
            else if (renderer?.Material is { } material) material.color = material.color.WithAlpha(value);
        }
    }

    public float alpha { get => value; set => this.value = value; }

    protected override void OnUpdate(float factor, bool isFinished) => value = from + (to - from) * factor;

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;

    /// <summary>Tweens the object's alpha from its current value to <paramref name="alpha"/>; a duration of 0 or less applies it at once.</summary>
    public static TweenAlphaCanvasGroup Begin(SceneObject obj, float duration, float alpha)
    {
        var tween = Begin<TweenAlphaCanvasGroup>(obj, duration);
        tween.from = tween.value;
        tween.to = alpha;
        if (duration <= 0f)
        {
            tween.Sample(1f, true);
            tween.Enabled = false;
        }
        return tween;
    }
}
