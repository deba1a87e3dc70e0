/*
 * Shows what the effect builders can do on one screen built in code. Register files Build in the
 * scene catalogue under Name; Build makes the event system and a canvas, then passes that canvas
 * to Button, Counter and Badge, which hang their parts at fixed fractions of it. Motion follows
 * one path: a tween template from EffectBuilder.Fab is wrapped by Tweens into a group definition
 * and given to a player on the object to move. The slots, buttons and badge play on a trigger,
 * while the score's player is manual and is handed to ShowcaseCounter. The class keeps no state
 * between builds.
 */
using System.Numerics;
using Content.Art;
using Engine.Core;
using Engine.UI;
using Engine.UI.Tweening;
using Game.UIKit.QPGUI;
using Game.UIKit.QPSheen;

namespace Content.Scenes;

/// <summary>
/// The screen kit's showcase: buttons that pop in and squash while pressed, a score counting up, a pack badge
/// with a sheen sweeping over it, and outlined texts.
/// </summary>
public static class EffectsShowcaseScene
{
    public const string Name = "EffectsShowcase";

    private static readonly Color Navy = new(0.04f, 0.16f, 0.38f, 1f);

    public static void Register() => SceneCatalog.Register(Name, _ => Build());

    public static void Build()
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvas = UiBuilder.ScreenCanvas("ShowcaseCanvas", 0);
        canvas.AddComponent<GraphicRaycaster>();
        var background = UiBuilder.Child(canvas, "Background", Vector2.Zero, Vector2.One, Vector2.Zero);
        UiBuilder.AddImage(background, new Color(0.33f, 0.74f, 0.96f, 1f));
        // Made after the background so that it covers the lowest 30 percent of it.
        var water = UiBuilder.Child(canvas, "Water", Vector2.Zero, new Vector2(1f, 0.3f), Vector2.Zero);
        UiBuilder.AddImage(water, new Color(0.13f, 0.55f, 0.86f, 1f));

        var title = UiBuilder.Child(canvas, "Title", new Vector2(0.5f, 0.88f), new Vector2(0.5f, 0.88f), new Vector2(900, 100));
        Outlined(UiBuilder.AddText(title, "SPLASH EFFECTS", 64, Color.White), 5f);

        Button(canvas, "PlayButton", "PLAY", new Color(0.98f, 0.55f, 0.1f, 1f), 0.62f, 0f);
        Button(canvas, "RidesButton", "RIDES", new Color(0.2f, 0.78f, 0.35f, 1f), 0.44f, 0.12f);
        Button(canvas, "ShopButton", "SHOP", new Color(0.93f, 0.3f, 0.6f, 1f), 0.26f, 0.24f);
        Counter(canvas);
        Badge(canvas);
    }

    /// <summary>
    /// Adds two layers behind the text: a navy rim, then a black one at about 35 percent opacity
    /// (90 of 255) pushed down by the thickness plus 2. A thickness of 5 shifts it 7 units down, a
    /// thickness of 3 shifts it 5.
    /// </summary>
    private static void Outlined(Text text, float thickness)
    {
        var outline = text.Object.AddComponent<NicestOutline>();
        outline.Outlines.Add(new Outline { ColorNew = (Color32)Navy, Resolution = 12, Thickness = thickness });
        outline.Outlines.Add(new Outline { ColorNew = new Color32(0, 0, 0, 90), Resolution = 8, Thickness = thickness, Offset = new Vector3(0, -thickness - 2f, 0) });
    }

    /// <summary>A button in a slot: the slot pops in at the start, the button squashes while pressed.</summary>
    private static void Button(SceneObject canvas, string name, string label, Color color, float y, float popDelay)
    {
        // Both anchors are the same point, so the slot keeps its 340 by 100 size on any canvas;
        // only its centre moves with y.
        var slot = UiBuilder.Child(canvas, name + "Slot", new Vector2(0.27f, y), new Vector2(0.27f, y), new Vector2(340, 100));
        // Matches the pop's starting scale, so the button doesn't show at full size while its
        // start delay runs (0.24 s for SHOP).
        slot.Transform.LocalScale = Vector3.Zero;
        // The overshoot curve peaks at 1.12 at 65 percent of the time, so the slot is 12 percent
        // too large about 0.29 s in and rests at full size at 0.45 s.
        var pop = EffectBuilder.Fab(name + "Pop", EffectBuilder.Scale(Vector3.Zero, Vector3.One, 0.45f, EffectBuilder.Overshoot()));
        EffectBuilder.Normal(slot, EffectBuilder.Tweens((pop, popDelay)), CustomEventTriggerType.PlayOnStart);

        // The button is a child of the slot because both effects write scale: the pop drives the
        // slot and the squash the button, so a press during the pop doesn't overwrite it.
        var button = UiBuilder.Child(slot, name, Vector2.Zero, Vector2.One, Vector2.Zero);
        UiBuilder.AddImage(button, color, roundedPanel: true);
        button.AddComponent<Button>();
        var text = UiBuilder.Child(button, "Label", Vector2.Zero, Vector2.One, Vector2.Zero);
        Outlined(UiBuilder.AddText(text, label, 44, Color.White), 3f);
        var squash = EffectBuilder.Fab(name + "Press", EffectBuilder.Scale(Vector3.One, new Vector3(0.86f, 0.86f, 1f), 0.12f));
        EffectBuilder.Normal(button, EffectBuilder.Tweens((squash, 0f)), CustomEventTriggerType.OnPress, alsoPlayReverse: true);
    }

    /// <summary>
    /// The pulse starts at 1.18 and ends at 1, so the digits jump up and settle at their natural
    /// size. Its player sits on the number's own object, which leaves the caption and panel still.
    /// </summary>
    private static void Counter(SceneObject canvas)
    {
        var panel = UiBuilder.Child(canvas, "ScorePanel", new Vector2(0.72f, 0.62f), new Vector2(0.72f, 0.62f), new Vector2(420, 170));
        UiBuilder.AddImage(panel, new Color(0.05f, 0.3f, 0.62f, 0.9f), roundedPanel: true);
        var caption = UiBuilder.Child(panel, "Caption", new Vector2(0f, 0.62f), Vector2.One, Vector2.Zero);
        UiBuilder.AddText(caption, "SCORE", 34, new Color(0.75f, 0.9f, 1f, 1f));
        var number = UiBuilder.Child(panel, "Score", Vector2.Zero, new Vector2(1f, 0.7f), Vector2.Zero);
        var text = UiBuilder.AddText(number, "0", 64, new Color(1f, 0.86f, 0.2f, 1f));
        Outlined(text, 3f);
        var pulse = EffectBuilder.Fab("ScorePulse", EffectBuilder.Scale(new Vector3(1.18f), Vector3.One, 0.18f));
        var counter = panel.AddComponent<ShowcaseCounter>();
        counter.label = text;
        counter.pulse = EffectBuilder.Manual(number, EffectBuilder.Tweens((pulse, 0f)));
    }

    private static void Badge(SceneObject canvas)
    {
        var badge = UiBuilder.Child(canvas, "PackBadge", new Vector2(0.72f, 0.3f), new Vector2(0.72f, 0.3f), new Vector2(420, 200));
        UiBuilder.AddImage(badge, new Color(1f, 0.72f, 0.12f, 1f), roundedPanel: true);
        badge.AddComponent<SheenEffect>();
        badge.AddComponent<PassRectTransformToMaterial>();
        // Loops from 0 to 1 every 1.4 s with no pause, since the delay is left at zero.
        var sweep = EffectBuilder.Fab("BadgeSheen", EffectBuilder.Sheen(0f, 1f, 1.4f, TweenStyle.Loop));
        EffectBuilder.Normal(badge, EffectBuilder.Tweens((sweep, 0f)), CustomEventTriggerType.PlayOnStart);
        var text = UiBuilder.Child(badge, "Label", Vector2.Zero, Vector2.One, Vector2.Zero);
        Outlined(UiBuilder.AddText(text, "MEGA PACK", 52, Color.White), 4f);
    }
}
