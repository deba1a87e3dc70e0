/*
 * Builds what the effects tests play, from single tween definitions up to live players. Def and
 * ScaleX return functions that add a definition to a template object, Fab gathers such functions
 * into one template, and Tweens or Tween wraps templates in a group definition with a start delay
 * and a time mode. Manual and Normal hand that definition to Player, which adds the component in a
 * deferred block so that its fields are filled before it is created. ScaleOf then reads back the x
 * scale that ScaleX drives.
 */
using System.Numerics;
using Content.Scenes;
using Engine.Core;
using Engine.UI;
using Engine.UI.Tweening;
using Game.UIKit.QPGUI;
using Game.UIKit.QPGUI.Tween;

namespace Game.Tests.UIKit;

/// <summary>Builders of tween templates, definitions and players for the effects tests.</summary>
internal static class EffectsFixture
{
    public static SceneObject UiObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<RectTransform>();
        if (parent != null) obj.Transform.SetParent(parent.Transform, false);
        return obj;
    }

    /// <summary>A template object holding the tween definitions the builders add.</summary>
    public static QPTweenFab Fab(params Func<SceneObject, TweenerDefinition>[] definitions) => EffectBuilder.Fab("fab", definitions);

    /// <summary>
    /// A null set leaves the new definition at the defaults of T.
    /// </summary>
    public static Func<SceneObject, TweenerDefinition> Def<T>(Action<T>? set = null) where T : TweenerDefinition, new() =>
        EffectBuilder.Definition<T>(d => set?.Invoke(d));

    /// <summary>A scale tween on x from 1 to 2 (the target's scale x reads the value).</summary>
    public static Func<SceneObject, TweenerDefinition> ScaleX(float duration, TweenStyle style = TweenStyle.Once, float delay = 0f) =>
        Def<TweenDefinitionScale>(d =>
        {
            d.from = Vector3.One;
            d.to = new Vector3(2f, 1f, 1f);
            d.duration = duration;
            d.style = style;
            d.delay = delay;
        });

    public static QPEffectsGroupDefinition Tweens(params (QPTweenFab Fab, float StartDelay, bool Unscaled)[] tweens)
    {
        var definition = new QPEffectsGroupDefinition();
        foreach (var (fab, delay, unscaled) in tweens)
            definition.tweens.Add(new QPPlayableTweenObjectDefinition { tweenFab = fab, startDelay = delay, unscaledTime = unscaled });
        return definition;
    }

    public static QPEffectsGroupDefinition Tween(QPTweenFab fab, float startDelay = 0f, bool unscaled = false) => Tweens((fab, startDelay, unscaled));

    /// <summary>Adds a player with its fields set before it is created; the target's references are resolved.</summary>
    public static T Player<T>(SceneObject obj, Action<T> set, SceneObject? target = null) where T : QPEffectsGroupPlayer, new()
    {
        T player = null!;
        // The local is assigned inside the callback and returned right after it, so this relies on
        // Deferred having run the callback by the time it returns.
        World.Current.Deferred(() =>
        {
            player = obj.AddComponent<T>();
            // The target goes in before OnValidate, which resolves references from it, and set
            // runs last so that its values have the final word.
            player.TweenTarget = target ?? obj;
            player.OnValidate();
            set(player);
        });
        return player;
    }

    public static QPEffectsGroupManual Manual(SceneObject obj, QPEffectsGroupDefinition definition, SceneObject? target = null) =>
        Player<QPEffectsGroupManual>(obj, p => p.definition = definition, target);

    public static QPEffectsGroupNormal Normal(SceneObject obj, QPEffectsGroupDefinition definition, CustomEventTriggerType trigger,
        bool alsoPlayReverse = false, EGEffectSettings? effect = null, SceneObject? target = null) =>
        Player<QPEffectsGroupNormal>(obj, p =>
        {
            p.definition = definition;
            p.triggerSettings = new QPEffectGroupTriggerSettings { data = new EGTriggerSettings(trigger, alsoPlayReverse) };
            // Without an effect argument the player gets a default EGEffectSettings, so data is
            // not left null.
            p.effectSettings = new QPEffectGroupEffectSettings { data = effect ?? new EGEffectSettings() };
        }, target);

    public static float ScaleOf(SceneObject obj) => obj.Transform.LocalScale.X;
}
