using System.Numerics;
using Content.Art;
using Content.Scenes.Menu;
using Content.Scenes.Rewards;
using Engine.Core;
using Engine.Physics;
using Engine.UI;
using Game.Progression;
using Game.UIKit.QPGUI;
using Game.Progression.Tutorials;

namespace Content.Scenes.Tutorial;

/// <summary>
/// "Tutorial": the first run's overlay steps over every other scene (hint cards, masks with a window over the
/// control to press, OK buttons) and the trigger volumes that show steps on the tutorial races' slides.
/// </summary>
public static class TutorialScene
{
    public const string Name = "Tutorial";
    public const int SortingOrder = 400;

    private static readonly Color Card = new(0.98f, 0.99f, 1f, 0.97f);
    private static readonly Color Ink = new(0.06f, 0.14f, 0.32f, 1f);
    private static readonly Color Dim = new(0.02f, 0.06f, 0.16f, 0.62f);
    /// <summary>The selection screen's cards dim it lightly: its stats stay readable, its buttons wait for the card's OK.</summary>
    private static readonly Color LightDim = new(0.02f, 0.06f, 0.16f, 0.28f);
    public static readonly Color MaskColour = new(0.02f, 0.06f, 0.16f, 1f);

    /// <summary>
    /// One step: its card (whose text is the translation of "tutorial_step{n}_txt"), what it highlights and how it behaves.
    /// A card of the selection screen keeps to the gap between its side panels, under the tabs.
    /// </summary>
    private sealed record StepCard(int Number, Vector2 CardAt, string? Highlight = null, Vector2? WindowAt = null, Vector2? WindowSize = null,
        bool Ok = false, bool Increase = false, bool Pause = false, float MinPause = 0f, bool Dim = false, Sprite? Icon = null, bool HideOnPress = false,
        float Width = 0f, bool LightDim = false, Vector2 Lift = default);

    /// <summary>Where the selection screen's cards stand and how wide they are: between the stat panel and the start panel.</summary>
    // Low over the list: the rider on the stand and the stat panels the cards talk about stay in view. Held at a fixed
    // height over the bottom edge, as the list is, so that a taller window does not move the card off the list's cells.
    // Held from the list's left edge, where its cells start, so that a wider window does not bring a cell's edge under the card's.
    private static readonly Vector2 SelectionCardAt = new(SelectionScreenContent.ListLeft, 0f);
    private static readonly Vector2 SelectionCardLift = new((0.5f - SelectionScreenContent.ListLeft) * 1280f, 0.14f * 720f);
    private const float SelectionCardWidth = 520f;

    /// <summary>
    /// Where the cards that pause the race on the slide stand: low on the screen, right of the turn buttons, under the
    /// rider (the race camera keeps it left of centre, around the middle's height).
    /// </summary>
    private static readonly Vector2 SlideCardAt = new(0.54f, 0.16f);

    public static void Register() => SceneCatalog.Register(Name, _ => Build());

    private static StepCard[] Steps() => new[]
    {
        new StepCard(1, new Vector2(0.5f, 0.14f), Icon: MenuArt.StarIcon),
        new StepCard(2, new Vector2(0.5f, 0.8f),
            "TutorialViewController/ButtonContinue", new Vector2(0.5f, 0.1f), new Vector2(280, 100)),
        new StepCard(3, new Vector2(0.5f, 0.3f), Icon: KeyIcon(false)),
        new StepCard(4, SlideCardAt,
            Pause: true, MinPause: 0.8f, Dim: true, Icon: KeyIcon(true)),
        new StepCard(5, SlideCardAt,
            Pause: true, MinPause: 0.8f, Dim: true, Icon: KeyIcon(true)),
        new StepCard(6, new Vector2(0.5f, 0.52f),
            "ResultsSpecialOfferViewController/NextButton|ResultsNormalViewController/Card/MenuTutorial/NextButton", new Vector2(0.5f, 0.2f), new Vector2(260, 80)),
        new StepCard(7, new Vector2(0.5f, 0.55f), Ok: true, Dim: true, Icon: MenuArt.StarIcon),
        // Low between the map's two bottom buttons: the path's first nodes and the offer panel stay in view.
        new StepCard(8, new Vector2(0.5f, 0.11f),
            "LevelSelectionViewController/BottomBar/ButtonPlay", new Vector2(0.86f, 0.1f), new Vector2(250, 96), HideOnPress: true, Width: 600f),
        new StepCard(9, SelectionCardAt, Ok: true, Icon: MenuArt.Ride(Game.Progression.Tutorials.Tutorial.TutorialRideIdentifier, false), Width: SelectionCardWidth, Lift: SelectionCardLift),
        new StepCard(10, SelectionCardAt, Ok: true, Increase: true, Dim: true, LightDim: true, Width: SelectionCardWidth, Lift: SelectionCardLift),
        new StepCard(11, SelectionCardAt, Ok: true, Increase: true, Dim: true, LightDim: true, Icon: MenuArt.Gold, Width: SelectionCardWidth, Lift: SelectionCardLift),
        new StepCard(12, SelectionCardAt, Ok: true, Increase: true, Dim: true, LightDim: true, Icon: MenuArt.Experience, Width: SelectionCardWidth, Lift: SelectionCardLift),
        new StepCard(13, SelectionCardAt,
            "SelectionViewController/PanelRight/StartView/ButtonStartGreen", new Vector2(0.86f, 0.34f), new Vector2(280, 110), Width: SelectionCardWidth, Lift: SelectionCardLift),
        new StepCard(14, new Vector2(0.5f, 0.6f),
            Ok: true, Increase: true, Dim: true, Icon: MenuArt.Powerup("PU_CoinDoubler")),
        new StepCard(15, new Vector2(0.5f, 0.6f), Ok: true, Dim: true, Icon: MenuArt.Diamond),
        new StepCard(16, new Vector2(0.5f, 0.6f),
            Ok: true, Increase: true, Pause: true, MinPause: 0.5f, Dim: true, Icon: MenuArt.Diamond),
    };

    public static void Build()
    {
        var root = new SceneObject(Name);
        root.AddComponent<Game.Core.Scenes.SceneContainerObject>().startingSceneName = Name;
        var canvas = UiBuilder.ScreenCanvas("TutorialCanvas", SortingOrder);
        canvas.Transform.SetParent(root.Transform, false);
        canvas.AddComponent<GraphicRaycaster>();
        foreach (var entry in Steps()) BuildStep(canvas, entry);
        BuildTriggers(root);
    }

    private static void BuildStep(SceneObject canvas, StepCard entry)
    {
        string key = "step_" + entry.Number;
        var holder = UiBuilder.Child(canvas, key, Vector2.Zero, Vector2.One, Vector2.Zero);
        var panel = UiBuilder.Child(holder, "Panel", Vector2.Zero, Vector2.One, Vector2.Zero);
        panel.AddComponent<CanvasGroup>();

        if (entry.Highlight != null)
        {
            var at = entry.WindowAt ?? new Vector2(0.5f, 0.5f);
            var window = UiBuilder.Child(panel, "Window", at, at, entry.WindowSize ?? new Vector2(200, 100));
            var highlight = window.AddComponent<TutorialHighlight>();
            highlight.targetPath = entry.Highlight;
            if (entry.HideOnPress) highlight.hideStepOnPress = key;
            var maskObject = UiBuilder.Child(window, "Mask", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(1280, 720));
            var mask = maskObject.AddComponent<TutorialMask>();
            mask.Sprite = MaskSprite;
            mask.Color = new Color(1f, 1f, 1f, 1f);
            var ring = UiBuilder.Child(window, "Ring", Vector2.Zero, Vector2.One, new Vector2(10, 10));
            var ringImage = ring.AddComponent<Image>();
            ringImage.Sprite = RingSprite;
            ringImage.Type = Image.ImageType.Sliced;
            ringImage.RaycastTarget = false;
            RewardScreensContent.Bounce(ring, key + "Ring", 1.06f);
        }
        else if (entry.Dim)
        {
            var dim = UiBuilder.Child(panel, "Dim", Vector2.Zero, Vector2.One, Vector2.Zero);
            UiBuilder.AddImage(dim, entry.LightDim ? LightDim : Dim);
        }

        float cardWidth = entry.Width > 0f ? entry.Width : entry.Icon != null ? 760f : 680f;
        var card = UiBuilder.Child(panel, "Card", entry.CardAt, entry.CardAt, new Vector2(cardWidth, entry.Ok ? 190 : 130));
        ((RectTransform)card.Transform).AnchoredPosition = entry.Lift;
        // Hint cards take no presses themselves: a step without a dim or a mask leaves the screen usable.
        UiBuilder.AddImage(card, Card, roundedPanel: true).RaycastTarget = false;
        float textLeft = 0.04f;
        if (entry.Icon != null)
        {
            var icon = UiBuilder.Child(card, "Icon", new Vector2(0f, entry.Ok ? 0.62f : 0.5f), new Vector2(0f, entry.Ok ? 0.62f : 0.5f), new Vector2(88, 88));
            icon.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(64, 0);
            var iconImage = icon.AddComponent<Image>();
            iconImage.Sprite = entry.Icon;
            iconImage.RaycastTarget = false;
            // Clear of the icon (64 from the left edge, 88 wide) whatever the card's width.
            textLeft = 120f / cardWidth;
        }
        var text = UiBuilder.Child(card, "Text", new Vector2(textLeft, entry.Ok ? 0.36f : 0.08f), new Vector2(0.97f, 0.92f), Vector2.Zero);
        UiBuilder.AddText(text, "tutorial_step" + entry.Number + "_txt", 28, Ink).RaycastTarget = false;

        var step = holder.AddComponent<TutorialStep>();
        step.identifier = key;
        step.pauseGameOnShow = entry.Pause;
        step.increaseTutorialStep = entry.Increase;
        step.minPauseGameOnShowTime = entry.MinPause;
        if (entry.Ok)
        {
            var ok = MenuGuiScene.Button(card, "OkButton", "OK", new Vector2(0.5f, 0.2f), new Vector2(180, 62), MenuGuiScene.Green, 30, step.OkButtonPressed, null);
            ok.Object.AddComponent<BackKeyClick>().button = ok;
        }
        step.inEffects.Add(RewardScreensContent.Fade(panel, key + "In", 0f, 1f, 0.25f));
        step.outEffects.Add(RewardScreensContent.Fade(panel, key + "Out", 1f, 0f, 0.2f));
        step.inEffects.Add(RewardScreensContent.Pop(card, key + "Pop", 0.8f, 0.3f));
        panel.SetActive(false);
    }

    private static void BuildTriggers(SceneObject root)
    {
        var holder = new SceneObject("TutorialTriggers");
        holder.Transform.SetParent(root.Transform, false);
        var placer = holder.AddComponent<TutorialTrackTriggers>();
        // The first race: turning (step 4) and flips (step 5); the second: the diamond (step 16).
        placer.placements.Add(Trigger(holder, "step_4", 3, 0.3f, 2, 4));
        placer.placements.Add(Trigger(holder, "step_5", 4, 0.6f, 2, 4));
        placer.placements.Add(Trigger(holder, "step_16", 15, 0.5f, 13, 15));
    }

    private static TutorialTrackTriggers.Placement Trigger(SceneObject holder, string stepId, int requiredState, float fraction, int fromStep, int toStep)
    {
        var obj = new SceneObject("Trigger_" + stepId);
        obj.Transform.SetParent(holder.Transform, false);
        var box = obj.AddComponent<BoxCollider>();
        box.isTrigger = true;
        var trigger = obj.AddComponent<TriggerableTutorial>();
        trigger.stepId = stepId;
        trigger.requiredTutorialState = requiredState;
        obj.SetActive(false);
        return new TutorialTrackTriggers.Placement { trigger = trigger, fraction = fraction, fromStep = fromStep, toStep = toStep };
    }

    // ---- art -----------------------------------------------------------------------------------

    private static readonly Lazy<Sprite> Mask = new(() => MakeMaskSprite());

    /// <summary>Transparent in the middle, dark towards the border; its border texels darken the rest of the screen.</summary>
    public static Sprite MaskSprite => Mask.Value;

    private static Sprite MakeMaskSprite()
    {
        const int size = 64;
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float u = MathF.Abs((x + 0.5f) / size * 2f - 1f), v = MathF.Abs((y + 0.5f) / size * 2f - 1f);
            float d = MathF.Pow(MathF.Pow(u, 8f) + MathF.Pow(v, 8f), 1f / 8f);
            float t = Math.Clamp((d - 0.82f) / 0.16f, 0f, 1f);
            float alpha = 0.72f * t * t * (3f - 2f * t);
            int i = (y * size + x) * 4;
            rgba[i] = (byte)(MaskColour.R * 255f);
            rgba[i + 1] = (byte)(MaskColour.G * 255f);
            rgba[i + 2] = (byte)(MaskColour.B * 255f);
            rgba[i + 3] = (byte)(alpha * 255f + 0.5f);
        }
        return Sprite.FromPixels(size, size, rgba, default, "tutorial_mask");
    }

    private static readonly Lazy<Sprite> Ring = new(() => MakeRing());

    /// <summary>A bright rounded outline around the window.</summary>
    private static Sprite RingSprite => Ring.Value;

    private static Sprite MakeRing()
    {
        var painter = new IconPainter(64);
        painter.Fill(IconPainter.Subtract(IconPainter.Box(4, 4, 124, 124, 30), IconPainter.Box(16, 16, 112, 112, 20)), MenuArt.Sun);
        var sprite = painter.ToSprite("tutorial_ring");
        return Sprite.Create(sprite.Texture, new Vector4(24, 24, 24, 24), "tutorial_ring");
    }

    private static Sprite KeyIcon(bool sideways)
    {
        var painter = new IconPainter(96);
        painter.Fill(IconPainter.Box(10, 10, 118, 118, 22), MenuArt.Foam, 6f, MenuArt.Navy);
        if (sideways)
        {
            painter.Fill(IconPainter.Polygon(new(22, 64), new(52, 92), new(52, 36)), MenuArt.Orange);
            painter.Fill(IconPainter.Polygon(new(106, 64), new(76, 92), new(76, 36)), MenuArt.Orange);
        }
        else
        {
            painter.Fill(IconPainter.Polygon(new(64, 108), new(36, 76), new(92, 76)), MenuArt.Lime);
            painter.Fill(IconPainter.Polygon(new(64, 20), new(36, 52), new(92, 52)), MenuArt.Coral);
        }
        return painter.ToSprite(sideways ? "tutorial_key_sideways" : "tutorial_key_updown");
    }
}
