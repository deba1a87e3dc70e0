/*
 * Animates a sheen sweep by writing the curved factor, mapped between two endpoints, into the
 * target's SheenEffect. That component sends the number to its material in its own frame step, and
 * only when it has changed.
 */
using Engine.Core;
using Game.UIKit.QPSheen;

namespace Game.UIKit.QPGUI.Tween;

public sealed class TweenDefinitionSheen : TweenerDefinition
{
    public float from = 1f;
    public float to = 1f;

    public override Tweener Create(QPEffectsGroup? owner) => new TweenSheen(owner, this);
}

/// <summary>Sweeps the sheen of the player's transform's object: value = lerp(from, to, v), v clamped.</summary>
public sealed class TweenSheen : Tweener
{
    public readonly TweenDefinitionSheen? dataCache;
    private readonly SheenEffect? sheenEffect;

    public TweenSheen(QPEffectsGroup? owner, TweenerDefinition? definition) : base(owner, definition)
    {
        dataCache = definition as TweenDefinitionSheen;
        // Looked up once, here. With no SheenEffect on the target the tween still runs its time
        // and raises onFinished, but writes nothing.
        sheenEffect = transform?.Object.GetComponent<SheenEffect>();
    }

    public float value
    {
        get => sheenEffect?.SheenAnimationValue ?? 1f;
        set { if (sheenEffect != null) sheenEffect.SheenAnimationValue = value; }
    }

    protected override void OnUpdate(float v, bool isFinished)
    {
        if (sheenEffect == null || dataCache == null) return;
        // The curve's output may leave 0..1, but the sweep stops at the endpoints.
        sheenEffect.SheenAnimationValue = MathX.Lerp(dataCache.from, dataCache.to, v);
    }
}
