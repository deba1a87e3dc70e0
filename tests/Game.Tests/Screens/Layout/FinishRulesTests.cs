using System.Numerics;
using Content.Art;
using Content.Scenes.Menu;
using Content.Tracks;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Canvas1 = Game.Tests.Screens.Layout.LayoutCheckTests.Canvas1;

namespace Game.Tests.Screens.Layout;

/// <summary>The layout check's rules of a finished screen, each on a small canvas that breaks it, and the same canvas mended.</summary>
public class FinishRulesTests
{
    private static Image Picture(Canvas1 c, string name, Vector2 at, Vector2 size, float alpha, SceneObject? parent = null)
    {
        var image = c.Box(name, at, size, parent).AddComponent<Image>();
        image.Sprite = UiSprites.White;
        image.Color = new Color(0.1f, 0.2f, 0.4f, alpha);
        return image;
    }

    private static Button CardButton(Canvas1 c, SceneObject card, string name, Vector2 at)
    {
        var obj = c.Box(name, at, new Vector2(200, 60), card);
        obj.AddComponent<Image>().Sprite = UiSprites.White;
        var button = obj.AddComponent<Button>();
        c.Label("Label", "COLLECT", Vector2.Zero, new Vector2(200, 60), obj);
        return button;
    }

    private static void Tiles(Canvas1 c, TextAnchor alignment)
    {
        var row = c.Box("TileRow", new Vector2(300, 300), new Vector2(600, 100));
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.childAlignment = alignment;
        group.spacing = 10f;
        group.childControlWidth = group.childControlHeight = false;
        group.childForceExpandWidth = group.childForceExpandHeight = false;
        for (int i = 0; i < 3; i++) c.Box("Tile" + i, Vector2.Zero, new Vector2(100, 100), row).AddComponent<Image>().Sprite = UiSprites.White;
    }

    private static void CardTiles(Canvas1 c, float firstAt)
    {
        var card = Picture(c, "Card", new Vector2(340, 100), new Vector2(600, 500), 1f).Object;
        for (int i = 0; i < 2; i++)
        {
            var tile = Picture(c, "Reward" + i, new Vector2(firstAt + i * 200, 200), new Vector2(170, 190), 1f, card).Object;
            c.Label("Amount", (i + 1) * 100 + "", new Vector2(10, 10), new Vector2(150, 40), tile);
        }
    }

    private static void List(Canvas1 c, bool saysEmpty)
    {
        var list = c.Box("Leaderboard", new Vector2(300, 150), new Vector2(600, 400));
        list.AddComponent<Image>().Sprite = UiSprites.White;
        var scroll = list.AddComponent<ScrollRect>();
        var viewport = c.Box("Viewport", Vector2.Zero, new Vector2(600, 400), list);
        viewport.AddComponent<RectMask2D>();
        scroll.viewport = (RectTransform)viewport.Transform;
        scroll.content = (RectTransform)c.Box("Content", Vector2.Zero, new Vector2(600, 400), viewport).Transform;
        if (saysEmpty) c.Label("Empty", "NO SCORES YET", new Vector2(100, 180), new Vector2(400, 40), list);
    }

    private static void Popup(Canvas1 c, bool backdropTakesClicks)
    {
        c.Button("Play", new Vector2(100, 100), new Vector2(200, 60), "PLAY");
        Picture(c, "Backdrop", Vector2.Zero, new Vector2(1280, 720), 0.6f).RaycastTarget = backdropTakesClicks;
        c.Button("Ok", new Vector2(540, 330), new Vector2(200, 60), "OK");
    }

    /// <summary>A showroom: a camera looking at a stand with a turntable, and a rider standing on it or beside it.</summary>
    private static void Showroom(Canvas1 c, Vector3 riderAt, bool card) => Showroom(c, riderAt, card ? new Vector2(400, 220) : Vector2.Zero);

    /// <summary>The showroom with a card of a size over the middle of the screen (none at zero).</summary>
    private static void Showroom(Canvas1 c, Vector3 riderAt, Vector2 card)
    {
        var root = new SceneObject("Showroom");
        var camera = new SceneObject("Camera");
        camera.Transform.SetParent(root.Transform, false);
        camera.Transform.Position = new Vector3(0f, 2f, -7f);
        camera.AddComponent<Camera>().fieldOfView = 50f;
        var stand = new SceneObject("Stand");
        stand.Transform.SetParent(root.Transform, false);
        MenuMeshes.Part(stand, "Top", DecorMeshes.Cylinder(1.6f, 1.6f, 0.1f, 16), Color.White, new Vector3(0f, 0.35f, 0f));
        var turntable = new SceneObject("Turntable");
        turntable.Transform.SetParent(stand.Transform, false);
        turntable.Transform.LocalPosition = new Vector3(0f, 0.45f, 0f);
        turntable.AddComponent<Turntable>().degreesPerSecond = 0f;
        var rider = new SceneObject("Rider");
        rider.Transform.SetParent(root.Transform, false);
        rider.Transform.Position = riderAt;
        rider.AddComponent<Game.Race.Racer.Player>();
        MenuMeshes.Part(rider, "Body", DecorMeshes.Box(new Vector3(1.2f, 1.6f, 1.2f)), Color.White, new Vector3(0f, 0.8f, 0f));
        if (card != Vector2.Zero) Picture(c, "OfferCard", new Vector2(640, 300) - card / 2f, card, 1f);
    }

    /// <summary>The showroom under a painted sky over the whole screen, a picture of the view that takes no clicks.</summary>
    private static void UnderASky(Canvas1 c, Vector3 riderAt)
    {
        Showroom(c, riderAt, false);
        Sky(c);
    }

    private static void Sky(Canvas1 c)
    {
        var pixels = new byte[4 * 4 * 4];
        for (int i = 0; i < pixels.Length; i += 4) (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (255, 240, 180, (byte)(40 + i * 4));
        var sky = c.Box("Sky", Vector2.Zero, new Vector2(1280, 720)).AddComponent<RawImage>();
        sky.Texture = new UITexture(4, 4, pixels, "sky");
        sky.RaycastTarget = false;
    }

    public static TheoryData<string, Action<Canvas1>, Action<Canvas1>> Rules => new()
    {
        // A panel at 0.8 over the scene shows it through its text; at 0.96 it does not.
        { "see-through", c => c.Label("Title", "SETTINGS", new Vector2(50, 200), new Vector2(300, 40), Picture(c, "Panel", new Vector2(300, 200), new Vector2(600, 300), 0.8f).Object),
                         c => c.Label("Title", "SETTINGS", new Vector2(50, 200), new Vector2(300, 40), Picture(c, "Panel", new Vector2(300, 200), new Vector2(600, 300), 0.96f).Object) },
        // A picture at 0.7 between two texts hides neither (it once counted from 0.6 on).
        { "overlap", c => { c.Label("Lower", "GOLD", new Vector2(100, 500), new Vector2(200, 40)); Picture(c, "Veil", new Vector2(90, 490), new Vector2(260, 70), 0.7f); c.Label("Upper", "GEMS", new Vector2(120, 505), new Vector2(200, 40)); },
                     c => { c.Label("Lower", "GOLD", new Vector2(100, 500), new Vector2(200, 40)); Picture(c, "Veil", new Vector2(90, 490), new Vector2(260, 70), 1f); c.Label("Upper", "GEMS", new Vector2(120, 505), new Vector2(200, 40)); } },
        // A popup's title over a text its dimmer lets show.
        { "overlap", c => { c.Label("Menu", "KELVANZORRA", new Vector2(400, 600), new Vector2(400, 60)); Picture(c, "Dimmer", Vector2.Zero, new Vector2(1280, 720), 0.5f); c.Label("Popup", "FREE CHEST!", new Vector2(420, 610), new Vector2(400, 60)); },
                     c => { c.Label("Menu", "KELVANZORRA", new Vector2(400, 600), new Vector2(400, 60)); Picture(c, "Dimmer", Vector2.Zero, new Vector2(1280, 720), 0.5f); c.Label("Popup", "FREE CHEST!", new Vector2(420, 480), new Vector2(400, 60)); } },
        // A card's single button 120 px left of its middle.
        { "off-centre", c => CardButton(c, Picture(c, "Card", new Vector2(340, 100), new Vector2(600, 500), 1f).Object, "Collect", new Vector2(80, 40)),
                        c => CardButton(c, Picture(c, "Card", new Vector2(340, 100), new Vector2(600, 500), 1f).Object, "Collect", new Vector2(200, 40)) },
        // Tiles pushed to the left of their row.
        { "off-centre", c => Tiles(c, TextAnchor.UpperLeft), c => Tiles(c, TextAnchor.MiddleCenter) },
        // Two reward panels left in a row built for three.
        { "off-centre", c => CardTiles(c, 20f), c => CardTiles(c, 115f) },
        { "empty", c => List(c, false), c => List(c, true) },
        // A backdrop that lets the click through leaves the menu's button live under the popup.
        { "modal", c => Popup(c, false), c => Popup(c, true) },
        { "staging", c => Showroom(c, new Vector3(-4f, 0f, 0f), false), c => Showroom(c, new Vector3(0f, 0.45f, 0f), false) },
        { "staging", c => Showroom(c, new Vector3(0f, 0.45f, 0f), true), c => Showroom(c, new Vector3(0f, 0.45f, 0f), false) },
        // A rider hovering over the stand's top (a racer's ride lifted off its spawn point), and one sunk into it.
        { "staging", c => Showroom(c, new Vector3(0f, 0.8f, 0f), false), c => Showroom(c, new Vector3(0f, 0.47f, 0f), false) },
        { "staging", c => Showroom(c, new Vector3(0f, -0.3f, 0f), false), c => Showroom(c, new Vector3(0f, 0.42f, 0f), false) },
        // A card that covers the rider whole hides it as much as one over a part of it; a screen's panel puts the showroom out of play.
        { "staging", c => Showroom(c, new Vector3(0f, 0.45f, 0f), new Vector2(400, 400)), c => Showroom(c, new Vector3(0f, 0.45f, 0f), new Vector2(1100, 620)) },
        // A painted sky over the whole screen is part of the view, not a backdrop: the rider beside the stand still shows.
        { "staging", c => UnderASky(c, new Vector3(-4f, 0f, 0f)), c => UnderASky(c, new Vector3(0f, 0.45f, 0f)) },
    };

    /// <summary>Two texts that meet, under a picture over the whole screen.</summary>
    private static void MeetingTexts(Canvas1 c, Action<Canvas1> over)
    {
        c.Label("Lower", "GOLD", new Vector2(100, 500), new Vector2(200, 40));
        c.Label("Upper", "GEMS", new Vector2(120, 505), new Vector2(200, 40));
        over(c);
    }

    /// <summary>
    /// What the check takes for a backdrop: a modal's dimmer (a wash of one colour, or a picture that takes the clicks)
    /// puts what lies under it out of play; a painted sky over the view, or a text hidden under a card, does not.
    /// </summary>
    public static TheoryData<string, Action<Canvas1>, string, bool> Backdrops => new()
    {
        { "two texts meet under a painted sky", c => MeetingTexts(c, Sky), "overlap", true },
        { "two texts meet under a dimmer that takes no clicks", c => MeetingTexts(c, d => Picture(d, "Dimmer", Vector2.Zero, new Vector2(1280, 720), 0.5f).RaycastTarget = false), "overlap", false },
        { "a text hidden under a card makes no popup of the screen", c =>
            {
                c.Button("Play", new Vector2(100, 100), new Vector2(200, 60), "PLAY");
                c.Label("Hidden", "GOLD", new Vector2(520, 320), new Vector2(200, 40));
                Picture(c, "Card", new Vector2(500, 300), new Vector2(300, 100), 1f);
            }, "modal", false },
    };

    [Theory, MemberData(nameof(Backdrops))]
    public void ADimmerIsTakenForABackdropAndASkyIsNot(string name, Action<Canvas1> build, string kind, bool found)
    {
        using var c = new Canvas1();
        build(c);
        var findings = c.Check();
        Assert.True(findings.Any(f => f.Kind == kind) == found, name + "\n" + LayoutCheck.Describe(findings));
    }

    [Theory, MemberData(nameof(Rules))]
    public void EachRuleFindsItsFaultAndPassesTheMendedScreen(string kind, Action<Canvas1> broken, Action<Canvas1> mended)
    {
        using (var c = new Canvas1())
        {
            broken(c);
            var findings = c.Check();
            Assert.True(findings.Any(f => f.Kind == kind), "not found: " + kind + "\n" + LayoutCheck.Describe(findings));
        }
        using (var c = new Canvas1())
        {
            mended(c);
            var findings = c.Check();
            Assert.True(findings.Count == 0, LayoutCheck.Describe(findings));
        }
    }
}

/// <summary>The contrast rule reads the captured pixels behind a text: pale on pale fails, and a dark backing or an outline passes.</summary>
public class ContrastCheckTests
{
    private static ContrastCheck.Frame Filled(float r, float g, float b)
    {
        int w = Engine.Platform.Screen.Width, h = Engine.Platform.Screen.Height;
        var pixels = new byte[w * h * 3];
        for (int i = 0; i < pixels.Length; i += 3)
        {
            pixels[i] = (byte)(r * 255); pixels[i + 1] = (byte)(g * 255); pixels[i + 2] = (byte)(b * 255);
        }
        return new ContrastCheck.Frame(w, h, 3, pixels);
    }

    public static TheoryData<string, float, bool, bool> Cases => new()
    {
        { "white on pale yellow", 0.95f, false, true },
        { "white on navy", 0.1f, false, false },
        { "white on pale yellow with a navy outline", 0.95f, true, false },
    };

    [Theory, MemberData(nameof(Cases))]
    public void APositionNumberStandsOutFromWhatIsBehindIt(string name, float backdrop, bool outlined, bool fails)
    {
        using var c = new LayoutCheckTests.Canvas1();
        var holder = c.Box("Position", new Vector2(100, 500), new Vector2(120, 60));
        if (outlined) Content.Scenes.LogoContent.Outlined(holder, "1.", 40, Color.White, new Color(0.04f, 0.16f, 0.38f, 1f), 2f);
        else Game.Core.UI.UiBuilder.AddText(holder, "1.", 40, Color.White);
        c.Check();
        var findings = ContrastCheck.Run(name, Filled(backdrop, backdrop, backdrop * 0.7f));
        Assert.Equal(fails, findings.Any(f => f.Kind == "contrast"));
    }

    [Fact]
    public void ADropShadowDoesNotCarryATextTheColourOfItsGround()
    {
        using var c = new LayoutCheckTests.Canvas1();
        var holder = c.Box("Rank", new Vector2(100, 500), new Vector2(120, 60));
        var rank = Game.Core.UI.UiBuilder.AddText(Content.Scenes.UiBuilder.Child(holder, "CurrentRank", Vector2.Zero, Vector2.One, Vector2.Zero), "1st", 30, MenuArt.Sun);
        Content.Scenes.UiBuilder.Shade(rank);
        c.Check();
        // Pale sand behind a sun-yellow face: the thin shadow leaves it unreadable; navy behind reads.
        Assert.Contains(ContrastCheck.Run("sand", Filled(0.95f, 0.92f, 0.8f)), f => f.Kind == "contrast");
        Assert.DoesNotContain(ContrastCheck.Run("navy", Filled(0.05f, 0.15f, 0.35f)), f => f.Kind == "contrast");
    }

    /// <summary>
    /// A list's edge just under a white label's letters cuts its shadow (drawn a little lower) but not the label:
    /// the shadow is still drawn round the letters and carries the label as it does on the rows above.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AShadowCutAtAListsEdgeStillCarriesItsLabel(bool cut)
    {
        using var c = new LayoutCheckTests.Canvas1();
        var list = c.Box("List", new Vector2(100, 200), new Vector2(400, 300));
        list.AddComponent<RectMask2D>();
        var button = c.Box("BuyButton", new Vector2(100, 100), new Vector2(200, 78), list);
        var label = Game.Core.UI.UiBuilder.AddText(Content.Scenes.UiBuilder.Child(button, "Price", Vector2.Zero, Vector2.One, Vector2.Zero), "BUY", 34, Color.White);
        Content.Scenes.UiBuilder.Shade(label);
        c.Check();
        if (cut)
        {
            var m = label.Transform.LocalToWorldMatrix;
            float lowest = label.Mesh.Vertices.Min(v => RectTransformUtility.WorldToScreenPoint(null, Vector3.Transform(v.Position, m)).Y);
            // The letters' foot 1 px over the list's bottom, the shadow's 1.5 px under it.
            ((RectTransform)button.Transform).AnchoredPosition = new Vector2(100, 100 - (lowest - 200) + 1);
            c.Check();
        }
        // White on a store button's green: about 2.4:1 on its own face.
        Assert.DoesNotContain(ContrastCheck.Run("cut shadow", Filled(0.2f, 0.75f, 0.45f)), f => f.Kind == "contrast");
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AStampNeedsAnOutlineNotADropShadow(bool outlined, bool fails)
    {
        using var c = new LayoutCheckTests.Canvas1();
        var holder = c.Box("Received", new Vector2(100, 500), new Vector2(120, 60));
        var stamp = Game.Core.UI.UiBuilder.AddText(Content.Scenes.UiBuilder.Child(holder, "StampReceived", Vector2.Zero, Vector2.One, Vector2.Zero), "OK!", 40, Color.White);
        Content.Scenes.UiBuilder.Shade(stamp);
        if (outlined) Content.Scenes.GlyphOutline.Ring(stamp.Object, Content.Scenes.UiBuilder.ShadowInk, 2.5f);
        c.Check();
        // A white stamp on a pale grey-blue tile: 2:1 on its own face.
        Assert.Equal(fails, ContrastCheck.Run("stamp", Filled(0.55f, 0.66f, 0.76f)).Any(f => f.Kind == "contrast"));
    }

    /// <summary>A see-through panel laid over a navy label tints its letters too: the day's name under a received day's veil fades into it.</summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void AVeilOverATextTintsItsLetters(bool veiled, bool fails)
    {
        using var c = new LayoutCheckTests.Canvas1();
        var tile = c.Box("Tile", new Vector2(100, 400), new Vector2(160, 140));
        Game.Core.UI.UiBuilder.AddText(Content.Scenes.UiBuilder.Child(tile, "Day", Vector2.Zero, Vector2.One, Vector2.Zero), "DAY 1", 30, new Color(0.04f, 0.16f, 0.38f, 1f));
        if (veiled) Content.Scenes.UiBuilder.AddImage(Content.Scenes.UiBuilder.Child(tile, "Received", Vector2.Zero, Vector2.One, Vector2.Zero), new Color(0.55f, 0.66f, 0.76f, 0.85f), roundedPanel: true);
        c.Check();
        Assert.Equal(fails, ContrastCheck.Run("veil", Filled(veiled ? 0.55f : 0.85f, veiled ? 0.66f : 0.92f, veiled ? 0.76f : 1f)).Any(f => f.Kind == "contrast"));
    }

    public static TheoryData<string, bool, float, bool> Marks => new()
    {
        { "a white check on a pale row", false, 0.9f, true },
        { "an outlined check on a pale row", true, 0.9f, false },
        { "a white check on a navy row", false, 0.1f, false },
    };

    /// <summary>A check mark painted into the frame as the window would draw it, over a plain row.</summary>
    [Theory, MemberData(nameof(Marks))]
    public void AMarkStandsOutFromWhatIsRoundIt(string name, bool outlined, float row, bool fails)
    {
        using var c = new LayoutCheckTests.Canvas1();
        var image = c.Box("EventCheck", new Vector2(200, 400), new Vector2(40, 40)).AddComponent<Image>();
        image.Sprite = outlined ? MenuArt.OutlinedCheck : MenuArt.Check;
        c.Check();
        var frame = Filled(row, row, row);
        Paint(frame, image.Sprite, 200, 400, 40);
        var findings = ContrastCheck.Run(name, frame);
        Assert.Equal(fails, findings.Any(f => f.Kind == "contrast" && f.Message.Contains("mark_check")));
    }

    /// <summary>Lays a sprite over the frame's pixels at a square (screen pixels, y up).</summary>
    private static void Paint(ContrastCheck.Frame frame, Sprite sprite, int left, int bottom, int side)
    {
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                var p = sprite.Texture.GetPixelBilinear((x + 0.5f) / side, (y + 0.5f) / side);
                int i = ((frame.Height - 1 - (bottom + y)) * frame.Width + left + x) * frame.Channels;
                for (int k = 0; k < 3; k++)
                    frame.Pixels[i + k] = (byte)(frame.Pixels[i + k] * (1f - p.W) + 255f * (k == 0 ? p.X : k == 1 ? p.Y : p.Z) * p.W);
            }
    }
}
