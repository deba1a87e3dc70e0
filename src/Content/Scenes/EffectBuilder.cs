using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.UI.Tweening;
using Game.UIKit.QPGUI;
using Game.UIKit.QPGUI.Tween;

namespace Content.Scenes;

/// <summary>Builders of the screens' effects: tween templates, group definitions and players, set up as an editor would.</summary>
public static class EffectBuilder
{
    /// <summary>A tween template: a detached object with a <see cref="QPTweenFab"/> and the tween definitions added to it.</summary>
    public static QPTweenFab Fab(string name, params Func<SceneObject, TweenerDefinition>[] definitions)
    {
        var root = World.Current.BuildDetached(() =>
        {
            var obj = new SceneObject(name);
            var fab = obj.AddComponent<QPTweenFab>();
            foreach (var add in definitions) fab.tweeners.Add(add(obj));
            return obj;
        });
        return root.GetComponent<QPTweenFab>()!;
    }

    public static Func<SceneObject, TweenerDefinition> Definition<T>(Action<T> set) where T : TweenerDefinition, new() => obj =>
    {
        var d = obj.AddComponent<T>();
        set(d);
        return d;
    };

    public static Func<SceneObject, TweenerDefinition> Scale(Vector3 from, Vector3 to, float duration, AnimationCurve? curve = null,
        TweenStyle style = TweenStyle.Once) =>
        Definition<TweenDefinitionScale>(d =>
        {
            d.from = from;
            d.to = to;
            d.duration = duration;
            d.style = style;
            if (curve != null) d.animationCurve = curve;
        });

    public static Func<SceneObject, TweenerDefinition> Alpha(float from, float to, float duration) =>
        Definition<TweenDefinitionAlphaCanvasGroup>(d =>
        {
            d.from = from;
            d.to = to;
            d.duration = duration;
        });

    public static Func<SceneObject, TweenerDefinition> Sheen(float from, float to, float duration, TweenStyle style, float delay = 0f) =>
        Definition<TweenDefinitionSheen>(d =>
        {
            d.from = from;
            d.to = to;
            d.duration = duration;
            d.style = style;
            d.delay = delay;
        });

    /// <summary>A curve that overshoots its end a little before settling (a springy pop).</summary>
    public static AnimationCurve Overshoot() =>
        new(new Keyframe(0f, 0f, 0f, 2.6f), new Keyframe(0.65f, 1.12f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));

    /// <summary>A group definition of tween entries with the editor's defaults (unscaled time), each with its start delay.</summary>
    public static QPEffectsGroupDefinition Tweens(params (QPTweenFab Fab, float StartDelay)[] tweens)
    {
        var definition = new QPEffectsGroupDefinition();
        foreach (var (fab, delay) in tweens)
        {
            var entry = new QPPlayableTweenObjectDefinition();
            entry.SetDefaultValues();
            entry.tweenFab = fab;
            entry.startDelay = delay;
            definition.tweens.Add(entry);
        }
        definition.OnBeforeSerialize();
        return definition;
    }

    /// <summary>A player of one group on <paramref name="obj"/>, acting on <paramref name="target"/> (its own object when none).</summary>
    public static QPEffectsGroupNormal Normal(SceneObject obj, QPEffectsGroupDefinition definition, CustomEventTriggerType trigger,
        bool alsoPlayReverse = false, SceneObject? target = null)
    {
        var player = obj.AddComponent<QPEffectsGroupNormal>();
        player.definition = definition;
        player.triggerSettings = new QPEffectGroupTriggerSettings { data = new EGTriggerSettings(trigger, alsoPlayReverse) };
        player.effectSettings = new QPEffectGroupEffectSettings();
        Target(player, target ?? obj);
        return player;
    }

    public static QPEffectsGroupManual Manual(SceneObject obj, QPEffectsGroupDefinition definition, SceneObject? target = null)
    {
        var player = obj.AddComponent<QPEffectsGroupManual>();
        player.definition = definition;
        Target(player, target ?? obj);
        return player;
    }

    /// <summary>An in-out player on <paramref name="obj"/>, acting on it.</summary>
    public static QPEffectsGroupInOut InOut(SceneObject obj, QPEffectsGroupDefinition inDefinition, QPEffectsGroupDefinition outDefinition)
    {
        var player = obj.AddComponent<QPEffectsGroupInOut>();
        player.inDefinition = inDefinition;
        player.outDefinition = outDefinition;
        Target(player, obj);
        return player;
    }

    private static void Target(QPEffectsGroupPlayer player, SceneObject target)
    {
        player.TweenTarget = target;
        player.OnValidate();
    }
}
