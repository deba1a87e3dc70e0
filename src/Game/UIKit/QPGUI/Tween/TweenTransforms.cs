/*
 * Moves, turns or scales the target's transform from a start to an end value. Each definition
 * holds the endpoints and creates its tweener, whose OnUpdate gets the factor from Tweener.Sample
 * after the curve has shaped it. Sample clamps before the curve, so a curve can still deliver
 * values outside 0..1: position and scale follow that overshoot, rotation cuts it off.
 */
using System.Numerics;
using Engine.Core;

namespace Game.UIKit.QPGUI.Tween;

public sealed class TweenDefinitionPosition : TweenerDefinition
{
    public bool tweenX = true;
    public bool tweenY = true;
    public Vector3 from;
    public Vector3 to;
    public bool worldSpace;

    public override Tweener Create(QPEffectsGroup? owner) => new TweenPosition(owner, this);
}

/// <summary>Local (or world) position = from·(1 − v) + to·v (v not clamped), x and y only where asked.</summary>
public sealed class TweenPosition : Tweener
{
    public readonly TweenDefinitionPosition? dataCache;

    public TweenPosition(QPEffectsGroup? owner, TweenerDefinition? definition) : base(owner, definition) =>
        dataCache = definition as TweenDefinitionPosition;

    public Vector3 value
    {
        get => transform == null ? Vector3.Zero : dataCache is { worldSpace: true } ? transform.Position : transform.LocalPosition;
        set
        {
            if (transform == null) return;
            if (dataCache is { worldSpace: true }) transform.Position = value;
            else transform.LocalPosition = value;
        }
    }

    protected override void OnUpdate(float v, bool isFinished)
    {
        if (transform == null || dataCache == null) return;
        // An overshoot passes the endpoint: from 0 to 100 with v = 1.2 gives 0·(-0.2) + 100·1.2 =
        // 120.
        var p = dataCache.from * (1f - v) + dataCache.to * v;
        // Read through the property, so that an axis left alone is read and written back in the
        // same space, world or local.
        var current = value;
        // Z has no switch and is written on every update, so both endpoints must carry the wanted
        // depth; left at their defaults they put the target at z = 0.
        value = new Vector3(dataCache.tweenX ? p.X : current.X, dataCache.tweenY ? p.Y : current.Y, p.Z);
    }
}

public sealed class TweenDefinitionRotation : TweenerDefinition
{
    /// <summary>Euler angles in degrees.</summary>
    public Vector3 from;
    public Vector3 to;
    public bool quaternionLerp;

    public override Tweener Create(QPEffectsGroup? owner) => new TweenRotation(owner, this);
}

/// <summary>Local rotation of the Euler angles interpolated per axis, or the spherical interpolation (v clamped).</summary>
public sealed class TweenRotation : Tweener
{
    public readonly TweenDefinitionRotation? dataCache;

    public TweenRotation(QPEffectsGroup? owner, TweenerDefinition? definition) : base(owner, definition) =>
        dataCache = definition as TweenDefinitionRotation;

    public Quaternion value
    {
        get => transform?.LocalRotation ?? Quaternion.Identity;
        set { if (transform != null) transform.LocalRotation = value; }
    }

    protected override void OnUpdate(float v, bool isFinished)
    {
        if (transform == null || dataCache == null) return;
        // Vector3.Lerp does not limit its factor, so this keeps the per-axis branch within the
        // endpoints.
        v = Math.Clamp(v, 0f, 1f);
        // The branches differ for large angles. From 0 to 270 degrees on one axis, v = 0.5 gives
        // 135 per axis, while Slerp takes the shorter arc and gives -45. A full turn from 0 to 360
        // needs the per-axis branch, since both ends are the same orientation to Slerp.
        transform.LocalRotation = dataCache.quaternionLerp
            ? Quaternion.Slerp(MathX.Euler(dataCache.from), MathX.Euler(dataCache.to), v)
            : MathX.Euler(Vector3.Lerp(dataCache.from, dataCache.to, v));
    }
}

public sealed class TweenDefinitionScale : TweenerDefinition
{
    public Vector3 from = Vector3.One;
    public Vector3 to = Vector3.One;

    public override Tweener Create(QPEffectsGroup? owner) => new TweenScale(owner, this);
}

/// <summary>Local scale = from·(1 − v) + to·v (v not clamped).</summary>
public sealed class TweenScale : Tweener
{
    public readonly TweenDefinitionScale? dataCache;

    public TweenScale(QPEffectsGroup? owner, TweenerDefinition? definition) : base(owner, definition) =>
        dataCache = definition as TweenDefinitionScale;

    public Vector3 value
    {
        get => transform?.LocalScale ?? Vector3.One;
        set { if (transform != null) transform.LocalScale = value; }
    }

    protected override void OnUpdate(float v, bool isFinished)
    {
        if (transform == null || dataCache == null) return;
        transform.LocalScale = dataCache.from * (1f - v) + dataCache.to * v;
    }
}
