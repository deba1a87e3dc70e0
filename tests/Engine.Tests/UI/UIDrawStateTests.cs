using System.Numerics;
using Engine.Core;
using Engine.UI;
using Color = Raylib_cs.Color;
using Raylib = Raylib_cs.Raylib;
using Image = Engine.UI.Image;

namespace Engine.Tests.UI;

/// <summary>The UI's quads draw in the cheapest state their pixels allow, and the window looks as drawn textured and blended.</summary>
[Collection(WindowTestHost.Collection)]
public class UIDrawStateTests
{
    /// <summary>
    /// A dimmer, a sliced panel (see-through corner pixels, an opaque centre of one colour) with a picture, a see-through
    /// gradient and a label on it.
    /// </summary>
    private static void Build(Transform canvas)
    {
        var dim = UIFixture.Rect(canvas, "dim", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero).Object.AddComponent<Image>();
        dim.Sprite = Sprite.Create(UITexture.Solid(4, 4, Vector4.One));
        dim.Color = new Vector4(0f, 0.4f, 1f, 0.5f);
        var tex = new UITexture(9, 9);
        for (int y = 0; y < 9; y++)
            for (int x = 0; x < 9; x++)
                tex.SetPixel(x, y, (x is 0 or 8) && (y is 0 or 8) ? new Vector4(1, 1, 1, 0) : new Vector4(0.8f, 0.6f, 0.4f, 1));
        var panel = UIFixture.Rect(canvas, "panel", Vector2.Zero, new Vector2(400, 240)).Object.AddComponent<Image>();
        panel.Sprite = Sprite.Create(tex, border: new Vector4(3, 3, 3, 3));
        panel.Type = Image.ImageType.Sliced;
        panel.PixelsPerUnitMultiplier = 0.1f; // 30-unit borders
        panel.Color = new Vector4(0.5f, 1f, 1f, 1f);
        // An opaque picture of four colours, and a see-through one over the panel's right half.
        var picture = new UITexture(2, 2) { Bilinear = false };
        picture.SetPixel(0, 0, new Vector4(1, 0, 0, 1));
        picture.SetPixel(1, 0, new Vector4(0, 1, 0, 1));
        picture.SetPixel(0, 1, new Vector4(0, 0, 1, 1));
        picture.SetPixel(1, 1, new Vector4(1, 1, 0, 1));
        UIFixture.Rect(canvas, "picture", new Vector2(-100, 0), new Vector2(80, 80)).Object.AddComponent<Image>().Sprite = Sprite.Create(picture);
        var glass = UIFixture.Rect(canvas, "glass", new Vector2(100, 0), new Vector2(80, 80)).Object.AddComponent<Image>();
        glass.Sprite = Sprite.Create(picture);
        glass.Color = new Vector4(1, 1, 1, 0.5f);
        var label = UIFixture.Rect(canvas, "label", new Vector2(0, 80), new Vector2(300, 50)).Object.AddComponent<Text>();
        label.Value = "POWER";
        label.FontSize = 30;
    }

    [Fact]
    public void QuadsOfOneColourDrawFlatAndOpaqueOnesUnblended()
    {
        using var ui = new UIFixture();
        UISystem.Current.EnableDrawingHeadlessForBench();
        Build(ui.Canvas.Transform);
        ui.Host.Step();
        UISystem.Current.PrepareDrawForBench();
        var vertices = new int[4];
        foreach (var c in UISystem.Current.Renderer!.Commands)
        {
            vertices[(c.Flat ? 2 : 0) + (c.Opaque ? 1 : 0)] += c.Count;
            if (c.Flat) Assert.Null(c.Texture);
        }
        // Textured and blended: the panel's four corners (they reach its see-through pixels), the see-through picture, the label.
        Assert.Equal(4 * 6 + 6 + 5 * 6, vertices[0]);
        // Textured and opaque: the picture.
        Assert.Equal(6, vertices[1]);
        // Flat and blended: the dimmer (whole: on this larger screen the panel hides too little of it to draw around).
        Assert.Equal(6, vertices[2]);
        // Flat and opaque: the panel's centre and edges.
        Assert.Equal(5 * 6, vertices[3]);
        // Only what a later opaque graphic overlaps is depth tested: the dimmer, under the panel.
        Assert.All(UISystem.Current.Renderer!.Commands, c => Assert.Equal(c.Flat && !c.Opaque, c.DepthTested));
    }

    [SkippableFact]
    public void TheWindowLooksAsDrawnTexturedAndBlended()
    {
        string shot;
        using (var window = WindowTestHost.Open("ui state test", 640, 360))
        {
            window.Host.ClearColor = new Color(0, 0, 0, 255);
            var canvasObj = new SceneObject("Canvas");
            canvasObj.AddComponent<RectTransform>();
            canvasObj.AddComponent<Canvas>();
            Build(canvasObj.Transform);
            window.Run(3);
            shot = window.Shot("states.png");
        }
        var img = Raylib.LoadImage(shot);
        try
        {
            Color At(int x, int y) => Raylib.GetImageColor(img, x, y); // y from the top
            void Is(int x, int y, int r, int g, int b, string where)
            {
                var c = At(x, y);
                Assert.True(Math.Abs(c.R - r) <= 1 && Math.Abs(c.G - g) <= 1 && Math.Abs(c.B - b) <= 1, $"{where}: {c.R},{c.G},{c.B}, not {r},{g},{b}");
            }
            // The dimmer over black: its colour at half strength.
            Is(10, 10, 0, 51, 128, "dimmer");
            Is(121, 61, 0, 51, 128, "the panel's see-through corner");
            // The panel: its pixels' colour times its tint, at the centre and on an edge.
            Is(320, 250, 102, 153, 102, "panel centre");
            Is(125, 180, 102, 153, 102, "panel edge");
            // The picture's four colours (rows from the top: blue and yellow above red and green).
            Is(200, 160, 0, 0, 255, "picture top left");
            Is(240, 160, 255, 255, 0, "picture top right");
            Is(200, 200, 255, 0, 0, "picture bottom left");
            Is(240, 200, 0, 255, 0, "picture bottom right");
            // The see-through picture over the panel: half each.
            Is(400, 200, 179, 77, 51, "glass over the panel");
        }
        finally { Raylib.UnloadImage(img); }
    }
}
