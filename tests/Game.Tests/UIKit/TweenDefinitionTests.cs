/*
 * Checks the value a tweener definition applies at a given point of its run. Case builds a target,
 * a definition of the named kind and a reader that packs the affected property into four numbers.
 * The tests then call Create and Sample themselves, so the results depend on the factor passed in
 * and not on frames or time. Properties and axes a tween should leave alone are read as well, and
 * must keep the values Case gave them.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.UI;
using Game.UIKit.QPGUI;
using Game.UIKit.QPGUI.Tween;
using Game.UIKit.QPSheen;
using static Game.Tests.UIKit.EffectsFixture;

namespace Game.Tests.UIKit;

public class TweenDefinitionTests
{
    /// <summary>Builds a target and a definition of a kind, and reads the value the tweener applied as four numbers.</summary>
    private static (SceneObject Target, TweenerDefinition Definition, Func<Vector4> Read) Case(string kind)
    {
        var target = UiObject("target");
        var rect = (RectTransform)target.Transform;
        Image? image = null;
        Text? text = null;
        CanvasGroup? group = null;
        SheenEffect? sheen = null;
        TweenerDefinition definition = null!;
        // The callback has to run before Fab returns, since it is what assigns definition. The
        // definition sits on the object passed in, not on the target it animates.
        var fab = Fab(obj => definition = kind switch
        {
            "alpha" => Add<TweenDefinitionAlphaCanvasGroup>(obj, d => { d.from = 0.2f; d.to = 0.8f; }),
            "colorImage" => Add<TweenDefinitionColorImage>(obj, d => { d.from = new Color(0, 0, 0, 1); d.to = new Color(1, 0.5f, 0, 0); }),
            "colorText" => Add<TweenDefinitionColorText>(obj, d => { d.from = new Color(1, 1, 1, 1); d.to = new Color(0, 0, 1, 0.5f); }),
            "height" => Add<TweenDefinitionHeight>(obj, d => { d.from = 100; d.to = 300; }),
            "width" => Add<TweenDefinitionWidth>(obj, d => { d.from = 40; d.to = 20; }),
            "anchored" => Add<TweenDefinitionPositionAnchored>(obj, d => { d.tweenY = false; d.from = Vector3.Zero; d.to = new Vector3(100, 50, 10); }),
            "position" => Add<TweenDefinitionPosition>(obj, d => { d.tweenX = false; d.from = new Vector3(0, -20, 0); d.to = new Vector3(9, 20, 4); }),
            "rotation" => Add<TweenDefinitionRotation>(obj, d => { d.from = Vector3.Zero; d.to = new Vector3(0, 0, 90); }),
            "rotationSlerp" => Add<TweenDefinitionRotation>(obj, d => { d.from = Vector3.Zero; d.to = new Vector3(0, 0, 90); d.quaternionLerp = true; }),
            "scale" => Add<TweenDefinitionScale>(obj, d => { d.from = Vector3.One; d.to = new Vector3(2, 3, 1); }),
            "sheen" => Add<TweenDefinitionSheen>(obj, d => { d.from = -1; d.to = 1; }),
            _ => throw new ArgumentException(kind),
        });
        // The component a kind animates is added before Manual sets up the player. Locals for the
        // other kinds stay null, so Read may touch only the one that belongs to its kind.
        switch (kind)
        {
            case "alpha": group = target.AddComponent<CanvasGroup>(); break;
            case "colorImage": image = target.AddComponent<Image>(); break;
            case "colorText": text = target.AddComponent<Text>(); break;
            case "sheen": sheen = target.AddComponent<SheenEffect>(); break;
        }
        // Height changes Y and must keep the 40; width changes X and must keep the 100.
        rect.SizeDelta = new Vector2(40, 100);
        // Gives the switched-off axis a value unlike both ends: anchored keeps Y at 7 instead of
        // going from 0 to 50, and position keeps X at 3 instead of going from 0 to 9.
        if (kind == "anchored") rect.AnchoredPosition3D = new Vector3(0, 7, 0);
        else target.Transform.LocalPosition = new Vector3(3, 0, 0);
        Manual(target, Tween(fab));
        // Reads the live target on each call. The tweened size comes first, so height puts Y
        // before X; rotation is the Z angle in degrees, and unused places are 0.
        Vector4 Read() => kind switch
        {
            "alpha" => new Vector4(group!.Alpha, 0, 0, 0),
            "colorImage" => image!.Color.ToVector4(),
            "colorText" => text!.Color.ToVector4(),
            "height" => new Vector4(rect.SizeDelta.Y, rect.SizeDelta.X, 0, 0),
            "width" => new Vector4(rect.SizeDelta.X, rect.SizeDelta.Y, 0, 0),
            "anchored" => new Vector4(rect.AnchoredPosition3D, 0),
            "position" => new Vector4(target.Transform.LocalPosition, 0),
            "rotation" or "rotationSlerp" => new Vector4(MathX.ToEuler(target.Transform.LocalRotation).Z, 0, 0, 0),
            "scale" => new Vector4(target.Transform.LocalScale, 0),
            "sheen" => new Vector4(sheen!.SheenAnimationValue, 0, 0, 0),
            _ => default,
        };
        return (target, definition, Read);
    }

    private static T Add<T>(SceneObject obj, Action<T> set) where T : TweenerDefinition, new()
    {
        var d = obj.AddComponent<T>();
        set(d);
        return d;
    }

    /// <summary>
    /// Expected numbers are from + (to - from) * factor. For alpha at 0.5 that is 0.2 + 0.6 * 0.5 =
    /// 0.5; for position, Y is -20 + 40 * 0.5 = 0 and Z is 4 * 0.5 = 2. Both rotation modes give 45
    /// halfway, as the turn is about a single axis.
    /// </summary>
    [Theory]
    [InlineData("alpha", 0f, 0.2f, 0, 0, 0)]
    [InlineData("alpha", 0.5f, 0.5f, 0, 0, 0)]
    [InlineData("alpha", 1f, 0.8f, 0, 0, 0)]
    [InlineData("colorImage", 0f, 0, 0, 0, 1)]
    [InlineData("colorImage", 0.5f, 0.5f, 0.25f, 0, 0.5f)]
    [InlineData("colorImage", 1f, 1, 0.5f, 0, 0)]
    [InlineData("colorText", 0f, 1, 1, 1, 1)]
    [InlineData("colorText", 0.5f, 0.5f, 0.5f, 1, 0.75f)]
    [InlineData("colorText", 1f, 0, 0, 1, 0.5f)]
    [InlineData("height", 0f, 100, 40, 0, 0)]
    [InlineData("height", 0.5f, 200, 40, 0, 0)]
    [InlineData("height", 1f, 300, 40, 0, 0)]
    [InlineData("width", 0f, 40, 100, 0, 0)]
    [InlineData("width", 0.5f, 30, 100, 0, 0)]
    [InlineData("width", 1f, 20, 100, 0, 0)]
    [InlineData("anchored", 0f, 0, 7, 0, 0)]
    [InlineData("anchored", 0.5f, 50, 7, 5, 0)]
    [InlineData("anchored", 1f, 100, 7, 10, 0)]
    [InlineData("position", 0f, 3, -20, 0, 0)]
    [InlineData("position", 0.5f, 3, 0, 2, 0)]
    [InlineData("position", 1f, 3, 20, 4, 0)]
    [InlineData("rotation", 0f, 0, 0, 0, 0)]
    [InlineData("rotation", 0.5f, 45, 0, 0, 0)]
    [InlineData("rotation", 1f, 90, 0, 0, 0)]
    [InlineData("rotationSlerp", 0.5f, 45, 0, 0, 0)]
    [InlineData("scale", 0f, 1, 1, 1, 0)]
    [InlineData("scale", 0.5f, 1.5f, 2, 1, 0)]
    [InlineData("scale", 1f, 2, 3, 1, 0)]
    [InlineData("sheen", 0f, -1, 0, 0, 0)]
    [InlineData("sheen", 0.5f, 0, 0, 0, 0)]
    [InlineData("sheen", 1f, 1, 0, 0, 0)]
    public void EachDefinitionAppliesItsFormula(string kind, float factor, float x, float y, float z, float w)
    {
        using var t = new TestHost();
        var (target, definition, read) = Case(kind);
        var player = target.GetComponent<QPEffectsGroupManual>()!;
        var tween = definition.Create(player.effectGroup);
        tween.Sample(factor, false);
        var v = read();
        Assert.Equal(x, v.X, 3);
        Assert.Equal(y, v.Y, 3);
        Assert.Equal(z, v.Z, 3);
        Assert.Equal(w, v.W, 3);
    }

    /// <summary>
    /// The curve ends at 1.5, so scale reaches 1 + 1 * 1.5 = 2.5 and height 100 + 200 * 1.5 = 400.
    /// Without a limit alpha would come to 1.1 and rotation to 135; they stop at 0.8 and 90. For
    /// alpha the limit is thus the end of the tween, not full opacity.
    /// </summary>
    [Theory]
    [InlineData("scale", 2.5f)]
    [InlineData("height", 400f)]
    [InlineData("alpha", 0.8f)]
    [InlineData("rotation", 90f)]
    public void AnOvershootingCurveMovesSizesPastTheirEndButNotAlphaOrRotation(string kind, float expected)
    {
        using var t = new TestHost();
        var (target, definition, read) = Case(kind);
        // Replaced before Create, so the tweener is built from a definition that already has the
        // new curve.
        definition.animationCurve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1.5f));
        var tween = definition.Create(target.GetComponent<QPEffectsGroupManual>()!.effectGroup);
        tween.Sample(1f, true);
        Assert.Equal(expected, read().X, 3);
    }

    [Fact]
    public void TheAnchoredTweenerReportsATargetWithoutRectTransform()
    {
        using var t = new TestHost();
        // The level is static and so shared with other tests, which is why the finally block sets
        // it back even when an assertion fails.
        QPGUIDebug.DebugLevel = DebugLogLevels.All;
        try
        {
            var plain = new SceneObject("plain");
            var player = Manual(plain, new QPEffectsGroupDefinition());
            // This definition is made with new and attached to no object; Create alone must report
            // the missing RectTransform, before a sample is taken.
            var tween = new TweenDefinitionPositionAnchored().Create(player.effectGroup);
            Assert.Contains(t.Host.Errors, e => e.Message.StartsWith("TweenPositionAnchored: transform is no RectTransform!"));
            // Sampling after the reported error must not throw; there is no value to read back.
            tween.Sample(1f, false);
        }
        finally { QPGUIDebug.DebugLevel = 0; }
    }
}
