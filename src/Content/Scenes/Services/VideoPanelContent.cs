/*
 * Builds a promotion panel on a canvas of its own and hands each piece to the panel component,
 * which runs the show. AddSelectionPanel and AddAfterLevelPanel differ only in the component type
 * and canvas name they give Build. Build walks the Titles table three times, for the store data,
 * for the clips made by VideoLayer, and for the icons and store buttons. The pieces of all titles
 * are made up front and left inactive on top of one another, so the panel has to switch on those
 * of one title at a time.
 */
using System.Numerics;
using Content.Art;
using Content.Scenes.Menu;
using Engine.Core;
using Engine.UI;
using Game.Services.Promo;

namespace Content.Scenes.Services;

/// <summary>
/// The in-house video panels: on a canvas of their own over the scene's screens, a full-window veil, the promo
/// clip of each promoted title (a drawn scene whose parts move), the title's icon, name and store button, and
/// the countdown disc under the close button. The selection screen's panel lives in the menu scene, the
/// after-race panel in every scene that returns to the menu.
/// </summary>
public static class VideoPanelContent
{
    public const int SortingOrder = 80;

    private static readonly Color Ink = new(0.04f, 0.14f, 0.32f, 1f);

    /// <summary>
    /// Drives the loops in Build and the headline in VideoLayer. The order of rows has no effect on
    /// which panel field a title fills, since that is chosen by the Title value; an empty IosId
    /// goes with Sister, whose branch in Build doesn't store one.
    /// </summary>
    public static readonly (FallbackTitle Title, string Name, string Link, string IosId)[] Titles =
    {
        (FallbackTitle.Original, "KELVAN ZORRA", "https://pellavine.example/go/kelvanzorra", "1000000001"),
        (FallbackTitle.Ostra, "KELVAN ZORRA OSTRA", "https://pellavine.example/go/kelvanzorraostra", "1000000002"),
        (FallbackTitle.BrenvoltZorra, "BRENVOLT ZORRA", "https://pellavine.example/go/brenvoltzorra", "1000000002"),
        (FallbackTitle.Sister, "TAMSEL", "https://pellavine.example/go/tamsel", ""),
    };

    /// <summary>The selection screen's panel.</summary>
    public static FallbackAd AddSelectionPanel() => Build<FallbackAd>("FallbackAd");

    /// <summary>The panel shown on the way back to the menu.</summary>
    public static FallbackAd_after_level AddAfterLevelPanel() => Build<FallbackAd_after_level>("FallbackAd_after_level");

    private static T Build<T>(string name) where T : FallbackAdPanel, new()
    {
        // A root canvas of the scene, so that it covers the window whatever the scene's own canvases are.
        var canvas = UiBuilder.ScreenCanvas(name, SortingOrder);
        // A canvas takes pointer hits through its own raycaster; without it the close and store
        // buttons here would not respond.
        canvas.AddComponent<GraphicRaycaster>();
        var panel = canvas.AddComponent<T>();
        foreach (var (title, display, link, ios) in Titles)
        {
            // The panel's fields go by other names than the enum: Original fills the Lumo fields,
            // BrenvoltZorra the BZ ones and Sister, through the default branch, the Tamsel ones.
            // The later switches follow the same mapping, so a fifth title needs a case in each,
            // or it would overwrite Sister's fields.
            switch (title)
            {
                case FallbackTitle.Original: (panel.nameLumo, panel.linkLumo, panel.iosAppIdLumo) = (display, link, ios); break;
                case FallbackTitle.Ostra: (panel.nameOstra, panel.linkOstra, panel.iosAppIdOstra) = (display, link, ios); break;
                case FallbackTitle.BrenvoltZorra: (panel.nameBZ, panel.linkBZ, panel.iosAppIdBZ) = (display, link, ios); break;
                default: (panel.nameTamsel, panel.linkTamsel) = (display, link); break;
            }
        }

        // The component sits on the canvas and only this child starts inactive, so the panel
        // itself stays active and can switch its contents on through fallbackAd.
        var root = MenuGuiScene.Inactive("Panel", canvas);
        MenuGuiScene.Stretch(root);
        panel.fallbackAd = root;
        UiBuilder.AddImage(root, new Color(0.02f, 0.06f, 0.16f, 0.94f));

        var frame = UiBuilder.Child(root, "VideoFrame", new Vector2(0.5f, 0.57f), new Vector2(0.5f, 0.57f), new Vector2(1010, 530));
        UiBuilder.AddImage(frame, Color.White, roundedPanel: true);
        // Anchored to the full frame and 20 smaller each way, so 1010 by 530 leaves 990 by 510 and
        // a white border of 10 on every side. The mask keeps the moving parts of a clip from
        // drawing over that border.
        var screen = UiBuilder.Child(frame, "Video", Vector2.Zero, Vector2.One, new Vector2(-20, -20));
        screen.AddComponent<RectMask2D>();
        foreach (var (title, _, _, _) in Titles)
        {
            var layer = VideoLayer(screen, title);
            switch (title)
            {
                case FallbackTitle.Original: panel.VideoLayerLumo = layer; break;
                case FallbackTitle.Ostra: panel.VideoLayerOstra = layer; break;
                case FallbackTitle.BrenvoltZorra: panel.VideoLayerBZ = layer; break;
                default: panel.VideoLayerTamsel = layer; break;
            }
        }
        var tag = UiBuilder.Child(frame, "Tag", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(190, 40));
        ((RectTransform)tag.Transform).AnchoredPosition = new Vector2(115, -38);
        UiBuilder.AddImage(tag, new Color(Ink.R, Ink.G, Ink.B, 0.8f), roundedPanel: true);
        UiBuilder.AddText(UiBuilder.Child(tag, "Text", Vector2.Zero, Vector2.One, Vector2.Zero), "MORE GAMES", 22, Color.White);

        // The countdown disc stays; its number gives way to the close button when the countdown ends.
        var disc = UiBuilder.Child(frame, "CountdownDisc", Vector2.One, Vector2.One, new Vector2(66, 66));
        ((RectTransform)disc.Transform).AnchoredPosition = new Vector2(-44, -44);
        disc.AddComponent<Image>().Sprite = PromoArt.Disc;
        disc.GetComponent<Image>()!.Color = new Color(Ink.R, Ink.G, Ink.B, 0.85f);
        var count = UiBuilder.Child(disc, "Countdown", Vector2.Zero, Vector2.One, Vector2.Zero);
        panel.countdownText = UiBuilder.AddText(count, "", 32, Color.White);
        // A child of the disc and of the same size, so it comes up exactly where the number was.
        var close = MenuGuiScene.Button(disc, "CloseButton", "X", new Vector2(0.5f, 0.5f), new Vector2(66, 66), MenuGuiScene.Pink, 32, panel.fallbackCloseButtonClick, null);
        close.GetComponent<Image>()!.Sprite = PromoArt.Disc;
        // Simple draws the round sprite whole, where a sliced type would stretch it by its borders
        // like a panel.
        close.GetComponent<Image>()!.Type = Image.ImageType.Simple;
        // Hidden from the start and kept by the panel as an object, so that it can be shown once
        // closing is allowed.
        close.Object.SetActive(false);
        panel.objectFallbackCloseButton = close.Object;

        var bar = UiBuilder.Child(root, "TitleBar", new Vector2(0.5f, 0.1f), new Vector2(0.5f, 0.1f), new Vector2(1010, 112));
        UiBuilder.AddImage(bar, new Color(0.95f, 0.97f, 1f, 1f), roundedPanel: true);
        var gameName = UiBuilder.Child(bar, "GameName", new Vector2(0.13f, 0f), new Vector2(0.7f, 1f), Vector2.Zero);
        panel.GameNameVideoText = UiBuilder.AddText(gameName, "", 40, Ink);
        panel.GameNameVideoText.Alignment = TextAnchor.MiddleLeft;
        foreach (var (title, _, _, _) in Titles)
        {
            // Every title's icon takes the same spot at the bar's left, as every store button does
            // at its right, which is why both are switched off at the end of each pass.
            var icon = UiBuilder.Child(bar, "Icon" + title, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(92, 92));
            ((RectTransform)icon.Transform).AnchoredPosition = new Vector2(64, 0);
            icon.AddComponent<Image>().Sprite = PromoArt.Icon(title);
            // Picks the panel's own click handler for the title, so each store button is tied to
            // one title for good and needs no rewiring when the shown title changes.
            Action open = title switch
            {
                FallbackTitle.Original => panel.OnClickLumo,
                FallbackTitle.Ostra => panel.OnClickOstra,
                FallbackTitle.BrenvoltZorra => panel.OnClickBZ,
                _ => panel.OnClickTamsel,
            };
            var store = MenuGuiScene.Button(bar, "Store" + title, "GET IT FREE", new Vector2(0.86f, 0.5f), new Vector2(250, 80), MenuGuiScene.Green, 28, open, null);
            switch (title)
            {
                case FallbackTitle.Original: (panel.VideoIconLumo, panel.ClickableLumo) = (icon, store.Object); break;
                case FallbackTitle.Ostra: (panel.VideoIconOstra, panel.ClickableOstra) = (icon, store.Object); break;
                case FallbackTitle.BrenvoltZorra: (panel.VideoIconBZ, panel.ClickableBZ) = (icon, store.Object); break;
                default: (panel.VideoIconTamsel, panel.ClickableTamsel) = (icon, store.Object); break;
            }
            icon.SetActive(false);
            store.Object.SetActive(false);
        }
        return panel;
    }

    /// <summary>A title's clip: sky, a sun or moon, three tilted runs of its world and its hero gliding over them.</summary>
    private static SceneObject VideoLayer(SceneObject screen, FallbackTitle title)
    {
        var (sky, ground, accent) = PromoArt.Palette(title);
        var layer = UiBuilder.Child(screen, "VideoLayer" + title, Vector2.Zero, Vector2.One, Vector2.Zero);
        UiBuilder.AddImage(layer, sky);
        var clip = layer.AddComponent<PromoVideoLayer>();

        var sun = UiBuilder.Child(layer, "Sun", new Vector2(0.84f, 0.76f), new Vector2(0.84f, 0.76f), new Vector2(120, 120));
        sun.AddComponent<Image>().Sprite = PromoArt.Disc;
        // Sister gets a pale disc for a moon and, below, more opaque dots; the other titles get a
        // yellow sun and fainter bubbles.
        sun.GetComponent<Image>()!.Color = title == FallbackTitle.Sister ? new Color(0.95f, 0.93f, 0.8f, 1f) : new Color(1f, 0.9f, 0.35f, 1f);
        clip.parts.Add(new PromoVideoLayer.Part { rect = (RectTransform)sun.Transform, swing = new Vector2(0, 10), speed = 0.8f });

        for (int i = 0; i < 5; i++)
        {
            // Steps evenly to the right while height and size repeat on cycles of three and two.
            // Dot 3 lands at 0.61 across, back at height 0.6, with size 24; dot 4 at 0.78, height
            // 0.66, size 18. Speed and phase also grow with i, so the dots don't bob in step.
            var dot = UiBuilder.Child(layer, "Bubble", new Vector2(0.1f + 0.17f * i, 0.6f + 0.06f * (i % 3)), new Vector2(0.1f + 0.17f * i, 0.6f + 0.06f * (i % 3)), new Vector2(18 + 6 * (i % 2), 18 + 6 * (i % 2)));
            dot.AddComponent<Image>().Sprite = PromoArt.Disc;
            dot.GetComponent<Image>()!.Color = new Color(1f, 1f, 1f, title == FallbackTitle.Sister ? 0.8f : 0.45f);
            clip.parts.Add(new PromoVideoLayer.Part { rect = (RectTransform)dot.Transform, swing = new Vector2(12, 16), speed = 1.1f + 0.2f * i, phase = i });
        }

        float[] tilt = { -16f, 8f, -12f };
        for (int i = 0; i < 3; i++)
        {
            // Centres go down from left to right: (0.2, 0.42), (0.5, 0.34), (0.8, 0.26). The tilts
            // are in degrees and are turned into radians for the quaternion, -16 becoming about
            // -0.28. The runs are not added to clip.parts, so they stand still.
            var run = UiBuilder.Child(layer, "Run", new Vector2(0.2f + 0.3f * i, 0.42f - 0.08f * i), new Vector2(0.2f + 0.3f * i, 0.42f - 0.08f * i), new Vector2(360, 42));
            run.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt[i] * MathF.PI / 180f);
            UiBuilder.AddImage(run, accent, roundedPanel: true);
            var inner = UiBuilder.Child(run, "Lane", new Vector2(0f, 0.28f), new Vector2(1f, 0.72f), new Vector2(-20, 0));
            UiBuilder.AddImage(inner, Color.Lerp(ground, Color.White, 0.35f), roundedPanel: true);
        }

        // Added after the runs, so it covers the low end of a run that dips into the bottom 22
        // percent.
        var floor = UiBuilder.Child(layer, "Ground", Vector2.Zero, new Vector2(1f, 0.22f), Vector2.Zero);
        UiBuilder.AddImage(floor, ground);
        for (int i = 0; i < 4; i++)
        {
            // A child of the floor, so 0.7 is a share of the floor's height and not of the clip's.
            // The phase step of 1.7 keeps the four waves out of step.
            var wave = UiBuilder.Child(floor, "Wave", new Vector2(0.12f + 0.25f * i, 0.7f), new Vector2(0.12f + 0.25f * i, 0.7f), new Vector2(120, 12));
            UiBuilder.AddImage(wave, new Color(1f, 1f, 1f, 0.5f), roundedPanel: true);
            clip.parts.Add(new PromoVideoLayer.Part { rect = (RectTransform)wave.Transform, swing = new Vector2(30, 3), speed = 1.4f, phase = i * 1.7f });
        }

        var hero = UiBuilder.Child(layer, "Hero", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(190, 190));
        hero.AddComponent<Image>().Sprite = PromoArt.Hero(title);
        // The widest swing of the clip, 300 to the side, and the only part given a sway.
        clip.parts.Add(new PromoVideoLayer.Part { rect = (RectTransform)hero.Transform, swing = new Vector2(300, 30), speed = 0.9f, sway = 12f });
        var headline = UiBuilder.Child(layer, "Headline", new Vector2(0.08f, 0.78f), new Vector2(0.7f, 0.95f), Vector2.Zero);
        // First throws if the title has no row in Titles; the one caller loops over that table, so
        // a row is there.
        MenuGuiScene.Shadowed(headline, Titles.First(t => t.Title == title).Name, 52, Color.White);
        // Has to come after the last part is placed and added, because a part added later would be
        // missing from the list when the rest positions are taken.
        clip.CaptureRest();
        layer.SetActive(false);
        return layer;
    }
}
