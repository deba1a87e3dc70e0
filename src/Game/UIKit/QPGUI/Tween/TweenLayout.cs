/*
 * Resizes and moves the rect of the player's target. Each definition holds the end values and
 * creates a tweener that keeps the target's RectTransform from construction on; without one,
 * updates do nothing. Progress is not clamped, so a v outside 0..1 carries the rect past its end
 * values. Each update writes the whole size or position vector, filling the parts it does not
 * tween from the rect's current state.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Game.UIKit.QPGUI.Tween;

public sealed class TweenDefinitionHeight : TweenerDefinition
{
    public float from = 100f;
    public float to = 100f;

    public override Tweener Create(QPEffectsGroup? owner) => new TweenUIHeight(owner, this);
}

/// <summary>Size delta y of the target's rect = to·v + (1 − v)·from (v not clamped); x kept.</summary>
public sealed class TweenUIHeight : Tweener
{
    public readonly TweenDefinitionHeight? dataCache;
    private readonly RectTransform? rect;

    public TweenUIHeight(QPEffectsGroup? owner, TweenerDefinition? definition) : base(owner, definition)
    {
        dataCache = definition as TweenDefinitionHeight;
        // Null when the player has no target or the target's transform is not a RectTransform; the
        // tweener then stays idle without a message.
        rect = owner?.Player.TweenTarget?.Transform as RectTransform;
    }

    /// <summary>The rect's current height (which differs from the size delta when it stretches with its anchors).</summary>
    public float value
    {
        get => rect?.Rect.Height ?? 0f;
        // Writes the size delta while the getter reads the laid-out height, so with stretching
        // anchors a value written here does not read back the same.
        set { if (rect != null) rect.SizeDelta = new Vector2(rect.SizeDelta.X, value); }
    }

    protected override void OnUpdate(float v, bool isFinished)
    {
        if (rect == null || dataCache == null) return;
        // From 100 to 200, v = 1.1 gives 220 - 10 = 210, an overshoot of 10. X is read back on
        // each update, so a width tween can run on the same rect.
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, dataCache.to * v + (1f - v) * dataCache.from);
    }
}

public sealed class TweenDefinitionWidth : TweenerDefinition
{
    public float from = 100f;
    public float to = 100f;

    public override Tweener Create(QPEffectsGroup? owner) => new TweenUIWidth(owner, this);
}

/// <summary>Size delta x of the target's rect = to·v + (1 − v)·from (v not clamped); y kept.</summary>
public sealed class TweenUIWidth : Tweener
{
    public readonly TweenDefinitionWidth? dataCache;
    private readonly RectTransform? rect;

    public TweenUIWidth(QPEffectsGroup? owner, TweenerDefinition? definition) : base(owner, definition)
    {
        dataCache = definition as TweenDefinitionWidth;
        rect = owner?.Player.TweenTarget?.Transform as RectTransform;
    }

    public float value
    {
        // The laid-out width, not the size delta that the setter and OnUpdate write; the two
        // differ when the anchors stretch the rect.
        get => rect?.Rect.Width ?? 0f;
        set { if (rect != null) rect.SizeDelta = new Vector2(value, rect.SizeDelta.Y); }
    }

    protected override void OnUpdate(float v, bool isFinished)
    {
        if (rect == null || dataCache == null) return;
        // From 50 to 150, v = -0.1 gives -15 + 55 = 40, so the width dips below its start before
        // growing.
        rect.SizeDelta = new Vector2(dataCache.to * v + (1f - v) * dataCache.from, rect.SizeDelta.Y);
    }
}

public sealed class TweenDefinitionPositionAnchored : TweenerDefinition
{
    /// <summary>
    /// With an axis switched off, its from and to values are ignored and the rect keeps its current
    /// coordinate there.
    /// </summary>
    public bool tweenX = true;
    public bool tweenY = true;
    /// <summary>
    /// Z has no switch: it is written on every update, so leaving both ends at 0 puts the rect at z
    /// = 0.
    /// </summary>
    public Vector3 from;
    public Vector3 to;

    public override Tweener Create(QPEffectsGroup? owner) => new TweenPositionAnchored(owner, this);
}

/// <summary>Anchored 3D position = from·(1 − v) + to·v (v not clamped), x and y only where asked.</summary>
public sealed class TweenPositionAnchored : Tweener
{
    public readonly TweenDefinitionPositionAnchored? dataCache;
    private readonly RectTransform? rect;

    public TweenPositionAnchored(QPEffectsGroup? owner, TweenerDefinition? definition) : base(owner, definition)
    {
        dataCache = definition as TweenDefinitionPositionAnchored;
        // The base constructor has already run, so its transform can be read here.
        rect = transform as RectTransform;
        // Only logged: the tweener is still created, and its updates return early.
        if (rect == null) QPGUIDebug.LogError("TweenPositionAnchored: transform is no RectTransform!", owner?.Player.TweenTarget);
    }

    public Vector3 value
    {
        get => rect?.AnchoredPosition3D ?? Vector3.Zero;
        set { if (rect != null) rect.AnchoredPosition3D = value; }
    }

    protected override void OnUpdate(float v, bool isFinished)
    {
        if (rect == null || dataCache == null) return;
        var p = dataCache.from * (1f - v) + dataCache.to * v;
        // Read on each update, not once at the start, so an axis left out follows whatever else
        // moves it.
        var current = rect.AnchoredPosition3D;
        // From (0, 0, 0) to (100, 50, 0) with tweenY off, v = 0.5 sets x to 50, leaves y as it was
        // and sets z to 0.
        rect.AnchoredPosition3D = new Vector3(dataCache.tweenX ? p.X : current.X, dataCache.tweenY ? p.Y : current.Y, p.Z);
    }
}
