using System.Numerics;
using Content.Art;
using Engine.Core;
using Engine.UI;

namespace Content.Scenes;

/// <summary>The game's logo as UI: a sunny plate with a navy rim, the drop-and-wave emblem and the name in outlined letters.</summary>
public static class LogoContent
{
    /// <summary>The game's name as its logo spells it.</summary>
    public const string GameName = "KelvanZorra";

    /// <summary>Fills a holder (its rectangle sets the logo's size) with the logo.</summary>
    public static void Build(SceneObject holder, int fontSize)
    {
        var rect = (RectTransform)holder.Transform;
        float height = rect.SizeDelta.Y;
        var rim = UiBuilder.Child(holder, "Plate", new Vector2(0.06f, 0.1f), new Vector2(1f, 0.9f), Vector2.Zero);
        UiBuilder.AddImage(rim, MenuArt.Navy, roundedPanel: true).RaycastTarget = false;
        var face = UiBuilder.Child(rim, "Face", Vector2.Zero, Vector2.One, new Vector2(-10, -10));
        UiBuilder.AddImage(face, MenuArt.Orange, roundedPanel: true).RaycastTarget = false;
        var shine = UiBuilder.Child(face, "Shine", new Vector2(0f, 0.48f), new Vector2(1f, 1f), new Vector2(-10, -6));
        UiBuilder.AddImage(shine, new Color(MenuArt.Sun.R, MenuArt.Sun.G, MenuArt.Sun.B, 0.9f), roundedPanel: true).RaycastTarget = false;
        var name = UiBuilder.Child(rim, "Name", new Vector2(0.12f, 0f), new Vector2(1f, 1f), new Vector2(-16, 0));
        Outlined(name, GameName, fontSize, Color.White, MenuArt.Navy, MathF.Max(2f, fontSize / 26f));
        var emblem = UiBuilder.Child(holder, "Emblem", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(height * 1.15f, height * 1.15f));
        ((RectTransform)emblem.Transform).AnchoredPosition = new Vector2(height * 0.5f, 0f);
        var emblemImage = emblem.AddComponent<Image>();
        emblemImage.Sprite = LogoArt.Emblem;
        emblemImage.RaycastTarget = false;
    }

    /// <summary>A text with an outline of its own copies drawn round it, under it.</summary>
    public static Text Outlined(SceneObject holder, string value, int fontSize, Color colour, Color outline, float width)
    {
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f;
            var copy = UiBuilder.Child(holder, "Outline" + i, Vector2.Zero, Vector2.One, Vector2.Zero);
            ((RectTransform)copy.Transform).AnchoredPosition = new Vector2(MathF.Cos(a), MathF.Sin(a) - 0.4f) * width;
            UiBuilder.AddText(copy, value, fontSize, outline).RaycastTarget = false;
        }
        var face = UiBuilder.Child(holder, "Text", Vector2.Zero, Vector2.One, Vector2.Zero);
        var text = UiBuilder.AddText(face, value, fontSize, colour);
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>The splash's backdrop: a sky over a sea edged with wave crests, with the sun high on the right.</summary>
    public static void SplashBackdrop(SceneObject splash)
    {
        UiBuilder.AddImage(splash, MenuArt.Sky);
        var glow = UiBuilder.Child(splash, "Horizon", new Vector2(0f, 0.22f), new Vector2(1f, 0.5f), Vector2.Zero);
        UiBuilder.AddImage(glow, new Color(0.62f, 0.88f, 1f, 1f));
        var sun = UiBuilder.Child(splash, "Sun", new Vector2(0.84f, 0.78f), new Vector2(0.84f, 0.78f), new Vector2(260, 260));
        sun.AddComponent<Image>().Sprite = LogoArt.Sun;
        var sea = UiBuilder.Child(splash, "Sea", new Vector2(0f, 0f), new Vector2(1f, 0.24f), Vector2.Zero);
        UiBuilder.AddImage(sea, MenuArt.Pool);
        const int crests = 10;
        for (int i = 0; i <= crests; i++)
        {
            var crest = UiBuilder.Child(splash, "Wave" + i, new Vector2(i / (float)crests, 0.24f), new Vector2(i / (float)crests, 0.24f), new Vector2(150, 150));
            ((RectTransform)crest.Transform).AnchoredPosition = new Vector2(0f, 22f);
            crest.AddComponent<Image>().Sprite = LogoArt.WaveCrest;
        }
    }
}
