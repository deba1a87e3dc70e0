using Engine.Animation;
using Engine.Core;
using Engine.UI.Tweening;

namespace Game.UIKit.QPGUI.Tween;

/// <summary>
/// One animated property of a tween template: repeat style, curve from time factor to value factor, delay and
/// duration. Each kind creates the runtime tweener bound to an effects group's target.
/// </summary>
public abstract class TweenerDefinition : Component
{
    public TweenStyle style = TweenStyle.Once;
    /// <summary>Maps the time factor to the value factor; the default is the straight line (0,0)-(1,1).</summary>
    public AnimationCurve? animationCurve = new(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(1f, 1f, 1f, 0f));
    /// <summary>Seconds to wait before moving, from the first advance after each (re)start.</summary>
    public float delay;
    /// <summary>Seconds of one run from factor 0 to 1.</summary>
    public float duration = 1f;

    /// <summary>Builds the runtime tweener for the effects group <paramref name="owner"/>.</summary>
    public abstract Tweener Create(QPEffectsGroup? owner);
}
