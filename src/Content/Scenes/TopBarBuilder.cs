/*
 * Builds the bar along the top of the menu and wires it to a PlayerStatsView, which receives the
 * labels, the progress filler, the add buttons and the effects through its fields. The view is
 * added before the buttons because their clicks call its methods. Slide and Balance are helpers
 * that Build runs twice each, for the two directions and the two currencies. The back button hangs
 * from the canvas rather than the bar, so it needs its own pair of effects.
 */
using System.Numerics;
using Content.Art;
using Engine.Core;
using Engine.UI;
using Game.Screens.Menu;

namespace Content.Scenes;

/// <summary>The menu's top bar: level badge with progress, gold and diamond balances with add buttons, and the back button.</summary>
public static class TopBarBuilder
{
    public static PlayerStatsView Build(SceneObject canvas)
    {
        // Stretched across the canvas width and 96 high; the centre 48 below the top edge puts the
        // bar flush with that edge. The Shown position repeats this offset, so change the two
        // together.
        var bar = UiBuilder.Child(canvas, "PlayerStatsView", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0, 96));
        bar.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -48);
        var strip = UiBuilder.Child(bar, "Strip", Vector2.Zero, Vector2.One, Vector2.Zero);
        UiBuilder.AddImage(strip, new Color(0.04f, 0.24f, 0.52f, 0.85f));
        var view = bar.AddComponent<PlayerStatsView>();

        // The back button stands beside the bar, not on it: screens that slide the stats away keep it.
        var back = UiBuilder.Child(canvas, "ButtonBack", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(76, 76));
        back.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(56, -48);
        back.AddComponent<Image>().Sprite = MenuArt.BackArrow;
        back.AddComponent<Button>().onClick.AddListener(view.OnButtonBackClick);
        // A group on the button alone, so the view can treat it separately from the rest of the
        // bar.
        view.buttonBack = back.AddComponent<CanvasGroup>();

        // Level badge and progress bar.
        var level = UiBuilder.Child(bar, "Level", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(84, 84));
        level.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(160, 0);
        level.AddComponent<Image>().Sprite = MenuArt.StarIcon;
        var levelText = UiBuilder.Child(level, "LevelNumber", Vector2.Zero, Vector2.One, Vector2.Zero);
        view.textLevelNumber = UiBuilder.AddText(levelText, "1", 30, MenuArt.Navy);
        var track = UiBuilder.Child(bar, "ProgressBar", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(220, 30));
        track.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(320, 0);
        UiBuilder.AddImage(track, MenuArt.Navy, roundedPanel: true);
        // Stretched over the track with a size of -8, which leaves a rim of 4 on each side: 212 by
        // 22 inside the 220 by 30 track.
        var fill = UiBuilder.Child(track, "Filler", Vector2.Zero, Vector2.One, new Vector2(-8, -8));
        var filler = fill.AddComponent<Image>();
        filler.Sprite = UiSprites.White;
        filler.Color = MenuArt.Lime;
        // Filled horizontally, the image is cropped rather than resized, so progress changes the
        // fill amount and leaves the rectangle alone.
        filler.Type = Image.ImageType.Filled;
        filler.Method = Image.FillMethod.Horizontal;
        view.progressBarFiller = filler;

        // Balances are placed by fractions of the width, the badge and track by fixed distances
        // from the left. On a bar 1280 wide the gold box is centred near 730 and starts near 615,
        // clear of the track's end at 430; a narrower bar closes that gap.
        view.textGoldAmount = Balance(bar, "Gold", MenuArt.Gold, 0.57f, view.OnGoldAddButtonClick, out view.addGoldButtonObj);
        view.textDiamondAmount = Balance(bar, "Diamond", MenuArt.Diamond, 0.83f, view.OnDiamondAddButtonClick, out view.addDiamondButtonObj);

        view.effectGroupSequenceIn = Slide(bar, "SlideIn", Hidden, Shown);
        view.effectGroupSequenceOut = Slide(bar, "SlideOut", Shown, Hidden);
        // The button is not a child of the bar, so the slides do not move it; it grows from
        // nothing and shrinks back to nothing in place.
        view.buttonBackInEffect = EffectBuilder.Manual(back, EffectBuilder.Tweens((EffectBuilder.Fab("BackIn",
            EffectBuilder.Scale(Vector3.Zero, Vector3.One, 0.3f, EffectBuilder.Overshoot())), 0f)));
        view.buttonBackOutEffect = EffectBuilder.Manual(back, EffectBuilder.Tweens((EffectBuilder.Fab("BackOut",
            EffectBuilder.Scale(Vector3.One, Vector3.Zero, 0.2f)), 0f)));
        return view;
    }

    /// <summary>
    /// Anchored positions of the bar's centre, measured from the top edge. At 60 above it, the 96
    /// high bar ends 12 units beyond the screen, so no strip stays visible; a taller bar needs a
    /// larger value.
    /// </summary>
    private static readonly Vector3 Shown = new(0, -48, 0), Hidden = new(0, 60, 0);

    /// <summary>A one-step sequence that moves the bar between its shown and hidden places.</summary>
    private static Game.UIKit.QPEffectsGroupSequence Slide(SceneObject bar, string name, Vector3 from, Vector3 to)
    {
        var fab = EffectBuilder.Fab(name, EffectBuilder.Definition<Game.UIKit.QPGUI.Tween.TweenDefinitionPositionAnchored>(d =>
        {
            d.from = from;
            d.to = to;
            d.duration = 0.35f;
            d.animationCurve = EffectBuilder.Overshoot();
        }));
        var player = EffectBuilder.Manual(bar, EffectBuilder.Tweens((fab, 0f)));
        // Build calls this twice on the same bar, which therefore carries two sequence components.
        // Reach them through the view's fields, since a lookup by type cannot tell in from out.
        var sequence = bar.AddComponent<Game.UIKit.QPEffectsGroupSequence>();
        sequence.sequences.Add(new Game.UIKit.QPEffectsGroupSequence.Sequence { effectGroups = { player } });
        return sequence;
    }

    /// <summary>
    /// Makes one currency box centred at fraction x of the bar, with the icon on its left edge and
    /// the add button on its right. The amount label is returned and the button comes back through
    /// the out parameter, because the view keeps both.
    /// </summary>
    private static Text Balance(SceneObject bar, string name, Sprite icon, float x, Action onAdd, out SceneObject addButton)
    {
        var box = UiBuilder.Child(bar, name + "Balance", new Vector2(x, 0.5f), new Vector2(x, 0.5f), new Vector2(230, 58));
        UiBuilder.AddImage(box, new Color(0.02f, 0.1f, 0.26f, 0.9f), roundedPanel: true);
        var iconObj = UiBuilder.Child(box, "Icon", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(72, 72));
        iconObj.AddComponent<Image>().Sprite = icon;
        var amount = UiBuilder.Child(box, "Amount", new Vector2(0.22f, 0f), new Vector2(0.8f, 1f), Vector2.Zero);
        var text = UiBuilder.AddText(amount, "0", 32, Color.White);
        addButton = UiBuilder.Child(box, "Add" + name + "Button", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(56, 56));
        addButton.AddComponent<Image>().Sprite = MenuArt.Plus;
        addButton.AddComponent<Button>().onClick.AddListener(onAdd);
        return text;
    }
}
