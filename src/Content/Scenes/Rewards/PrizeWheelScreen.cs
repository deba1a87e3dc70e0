using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Progression.Rewards;
using static Content.Scenes.Rewards.RewardScreensContent;

namespace Content.Scenes.Rewards;

/// <summary>The prize-wheel screen: an eight-slice wheel under a pointer, a spin button and a continue button.</summary>
internal static class PrizeWheelScreen
{
    public const float WheelSize = 500f;

    /// <summary>The wheel's scale on the screen, so that it fits between the title and the spin button.</summary>
    public const float WheelScale = 0.82f;

    public static PrizeWheelViewController Build(SceneObject canvas)
    {
        var obj = ScreenObject(canvas, "PrizeWheel");
        var screen = obj.AddComponent<PrizeWheelViewController>();
        screen.backButtonEnabled = true;
        var centre = new Vector2(0.5f, 0.5f);

        // The title stands under the top bar (whose counters show through the backdrop), the wheel between it and the spin button.
        // Its ribbon keeps the menu's banner behind it from reading through the title.
        Panel(obj, "TitleRibbon", new Vector2(0.5f, 1f), new Vector2(640, 68), Header, new Vector2(0, -130));
        Label(obj, "Title", new Vector2(0.5f, 1f), new Vector2(900, 64), "prizewheel_title_txt", 48, Color.White, new Vector2(0, -130));
        var area = At(obj, "WheelArea", centre, new Vector2(WheelSize + 40, WheelSize + 40), new Vector2(0, -28));
        ((RectTransform)area.Transform).LocalScale = new Vector3(WheelScale, WheelScale, 1f);
        screen.prizeWheelCanvasGroup = area.AddComponent<CanvasGroup>();

        var rim = At(area, "Rim", centre, new Vector2(WheelSize + 36, WheelSize + 36));
        var rimImage = rim.AddComponent<Image>();
        rimImage.Sprite = RewardArt.Disc;
        rimImage.Color = Sun;
        rimImage.RaycastTarget = false;

        var wheelObject = At(area, "Wheel", centre, new Vector2(WheelSize, WheelSize));
        var controller = area.AddComponent<PrizeWheelInteractionController>();
        controller.Wheel = (RectTransform)wheelObject.Transform;
        for (int i = 0; i < 8; i++)
        {
            // Slice i sits where a turn of the wheel by its landing angle brings it under the pointer.
            float angle = -(((i + 4) % 8) - 3.5f) * 45f;
            var slice = At(wheelObject, "Slice" + i, centre, new Vector2(WheelSize, WheelSize));
            RewardMotion.SetRotationZ(slice.Transform, angle);
            var image = slice.AddComponent<Image>();
            image.Sprite = RewardArt.Slice;
            image.RaycastTarget = false;
            controller.pieceImages[i] = image;
            controller.pieceRewardImageValues[i] = Icon(slice, "Icon", new Vector2(0.5f, 0.5f), new Vector2(70, 70), 16, new Vector2(0, WheelSize * 0.3f));
            controller.pieceRewardTextValues[i] = Label(slice, "Amount", centre, new Vector2(120, 40), "", 28, Color.White, new Vector2(0, WheelSize * 0.17f));
            var highlight = At(slice, "Win", centre, new Vector2(WheelSize, WheelSize));
            var glow = highlight.AddComponent<Image>();
            glow.Sprite = RewardArt.Slice;
            glow.Color = new Color(1f, 1f, 1f, 0.55f);
            glow.RaycastTarget = false;
            var group = highlight.AddComponent<CanvasGroup>();
            group.Alpha = 0f;
            screen.pieceBlinkCanvasGroups.Add(group);
            controller.Pieces[i] = EffectBuilder.Manual(highlight, EffectBuilder.Tweens((EffectBuilder.Fab("WinGlow" + i, EffectBuilder.Alpha(0f, 0.6f, 0.3f)), 0f)));
        }
        var hub = At(area, "Hub", centre, new Vector2(96, 96));
        var hubImage = hub.AddComponent<Image>();
        hubImage.Sprite = RewardArt.Disc;
        hubImage.Color = Orange;
        hubImage.RaycastTarget = false;

        var pointer = Panel(area, "Pointer", new Vector2(0.5f, 1f), new Vector2(44, 74), Pink, new Vector2(0, -12)).Object;
        RewardMotion.SetRotationZ(pointer.Transform, 0f);

        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6f;
            // On the rim, and grown from nothing: a sparkle at rest (before and after the spin) is not seen.
            var star = At(area, "Sparkle" + i, centre, new Vector2(24, 24), new Vector2(MathF.Cos(a) * (WheelSize * 0.518f), MathF.Sin(a) * (WheelSize * 0.518f)));
            var starImage = star.AddComponent<Image>();
            starImage.Sprite = RewardArt.Disc;
            starImage.Color = Color.White;
            starImage.RaycastTarget = false;
            ((RectTransform)star.Transform).LocalScale = new Vector3(0f, 0f, 1f);
            controller.starEffects.Add(EffectBuilder.Manual(star, EffectBuilder.Tweens((EffectBuilder.Fab("Sparkle" + i,
                EffectBuilder.Scale(new Vector3(0f, 0f, 1f), Vector3.One, 0.4f, null, Engine.UI.Tweening.TweenStyle.PingPong)), i * 0.07f))));
        }

        controller.spinButton = Button(obj, "SpinButton", new Vector2(0.5f, 0f), new Vector2(260, 80), Green, "prizewheel_spin_btn", controller.SpinButtonPressed, new Vector2(0, 70), 36);
        var continueButton = Button(obj, "ContinueButton", new Vector2(1f, 0f), new Vector2(220, 70), Orange, "ui_continue_btn", screen.OnContinueClick, new Vector2(-150, 70));
        // Continue does nothing while the wheel turns: it shows once the wheel has stopped on the prize.
        var afterSpin = obj.AddComponent<ShownAfterSpin>();
        afterSpin.screen = screen;
        afterSpin.shown = continueButton;
        screen.prizeWheelInteractionController = controller;
        return screen;
    }
}
