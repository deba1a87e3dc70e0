using System.Numerics;
using Engine.Core;
using Engine.UI;
using Color = Raylib_cs.Color;
using Raylib = Raylib_cs.Raylib;
using Image = Engine.UI.Image;

namespace Engine.Tests.UI;

[Collection(WindowTestHost.Collection)]
public class WindowDrawTests
{
    [SkippableFact]
    public void DrawsPanelButtonTextAndSlicedImage()
    {
        string shot;
        using (var window = WindowTestHost.Open("ui test", 640, 360))
        {
            window.Host.ClearColor = new Color(0, 0, 0, 255);
            var canvasObj = NewCanvas();
            canvasObj.AddComponent<GraphicRaycaster>();
            // A red panel on the left half.
            var panel = UIFixture.Rect(canvasObj.Transform, "panel", Vector2.Zero, new Vector2(0.5f, 1f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            panel.Object.AddComponent<Image>().Color = new Vector4(1, 0, 0, 1);
            // A green button inside it, with a white label.
            var button = UIFixture.Rect(panel, "button", new Vector2(0, 60), new Vector2(200, 60));
            button.Object.AddComponent<Image>().Color = new Vector4(0, 1, 0, 1);
            button.Object.AddComponent<Button>();
            var label = UIFixture.Rect(button, "label", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            var text = label.Object.AddComponent<Text>();
            text.Value = "PLAY";
            text.FontSize = 40;
            text.Color = new Vector4(1, 1, 1, 1);
            text.Alignment = TextAnchor.MiddleCenter;
            // A sliced image on the right: blue border, yellow centre.
            var tex = new UITexture(9, 9);
            for (int y = 0; y < 9; y++)
                for (int x = 0; x < 9; x++)
                    tex.SetPixel(x, y, x is >= 3 and < 6 && y is >= 3 and < 6 ? new Vector4(1, 1, 0, 1) : new Vector4(0, 0, 1, 1));
            tex.Bilinear = false;
            var sliced = UIFixture.Rect(canvasObj.Transform, "sliced", new Vector2(160, 0), new Vector2(200, 200));
            var image = sliced.Object.AddComponent<Image>();
            image.Sprite = Sprite.Create(tex, border: new Vector4(3, 3, 3, 3));
            image.Type = Image.ImageType.Sliced;
            image.PixelsPerUnitMultiplier = 0.1f; // 30-unit borders

            // Batching keeps what overlaps in order: a plain square over the sliced image, then a textured one over the square.
            UIFixture.Rect(canvasObj.Transform, "plain", new Vector2(160, 0), new Vector2(60, 60)).Object.AddComponent<Image>().Color = new Vector4(1, 0, 1, 1);
            var over = UIFixture.Rect(canvasObj.Transform, "over", new Vector2(160, 0), new Vector2(20, 20)).Object.AddComponent<Image>();
            over.Sprite = image.Sprite;

            window.Run(3);
            shot = window.Shot("ui.png");
        }
        var img = Raylib.LoadImage(shot);
        try
        {
            Color At(int x, int y) => Raylib.GetImageColor(img, x, y); // y from the top
            Assert.Equal(640, img.Width);
            Assert.True(At(40, 300).R > 200 && At(40, 300).G < 50, "panel red");
            Assert.True(At(60, 120).G > 200 && At(60, 120).R < 50, "button green");
            Assert.True(At(430, 130).R > 200 && At(430, 130).G > 200 && At(430, 130).B < 50, "sliced centre yellow");
            Assert.True(At(460, 160).R > 200 && At(460, 160).G < 50 && At(460, 160).B > 200, "plain square magenta over the sliced image");
            Assert.True(At(480, 180).R > 200 && At(480, 180).G > 200 && At(480, 180).B < 50, "textured square over the magenta one");
            Assert.True(At(390, 180).B > 200 && At(390, 180).R < 50, "sliced border blue");
            Assert.True(At(620, 20).R < 30 && At(620, 20).G < 30 && At(620, 20).B < 30, "background");
            // The label draws white pixels inside the button.
            int white = 0;
            for (int x = 60; x < 260; x++)
                for (int y = 90; y < 150; y++)
                    if (At(x, y) is { R: > 200, G: > 200, B: > 200 }) white++;
            Assert.True(white > 100, $"{white} label pixels");
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>
    /// A dimmer over the whole window under an opaque sliced panel is drawn around the panel's centre only, and the
    /// window shows what drawing it whole shows: the dimmer through the panel's see-through corners and around it,
    /// a square drawn between them over the dimmer and under the panel.
    /// </summary>
    [SkippableFact]
    public void ADimmerUnderAnOpaquePanelLooksTheSameDrawnAroundIt()
    {
        string shot;
        int vertices;
        using (var window = WindowTestHost.Open("ui occluder test", 640, 360))
        {
            window.Host.ClearColor = new Color(0, 0, 0, 255);
            var canvasObj = NewCanvas();
            var dim = UIFixture.Rect(canvasObj.Transform, "dim", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero).Object.AddComponent<Image>();
            dim.Sprite = Sprite.Create(UITexture.Solid(4, 4, Vector4.One));
            dim.Color = new Vector4(0f, 0.4f, 1f, 0.5f);
            UIFixture.Rect(canvasObj.Transform, "between", new Vector2(-200, 0), new Vector2(120, 120)).Object.AddComponent<Image>().Color = new Vector4(1, 0, 0, 1);
            // White with see-through corner pixels, sliced by a 3-pixel border.
            var tex = new UITexture(9, 9);
            for (int y = 0; y < 9; y++)
                for (int x = 0; x < 9; x++)
                    tex.SetPixel(x, y, new Vector4(1, 1, 1, (x is 0 or 8) && (y is 0 or 8) ? 0f : 1f));
            tex.Bilinear = false;
            var panel = UIFixture.Rect(canvasObj.Transform, "panel", Vector2.Zero, new Vector2(400, 240)).Object.AddComponent<Image>();
            panel.Sprite = Sprite.Create(tex, border: new Vector4(3, 3, 3, 3));
            panel.Type = Image.ImageType.Sliced;
            panel.PixelsPerUnitMultiplier = 0.1f; // 30-unit borders, 10-unit see-through corners
            panel.Color = new Vector4(0, 1, 0, 1);
            window.Run(3);
            vertices = UISystem.Current.DrawVertexCountForBench;
            shot = window.Shot("occluder.png");
        }
        // Four strips of the dimmer, the square, the panel's nine slices.
        Assert.Equal(4 * 6 + 6 + 9 * 6, vertices);
        var img = Raylib.LoadImage(shot);
        try
        {
            Color At(int x, int y) => Raylib.GetImageColor(img, x, y); // y from the top
            void Dimmed(int x, int y, string where) =>
                Assert.True(At(x, y) is { R: < 10, G: > 40 and < 70, B: > 115 and < 140 }, $"{where}: {At(x, y).R},{At(x, y).G},{At(x, y).B}");
            Dimmed(10, 10, "window corner");
            Dimmed(630, 350, "far window corner");
            Dimmed(122, 62, "the panel's see-through corner");
            Dimmed(320, 50, "above the panel");
            Assert.True(At(320, 180) is { R: < 10, G: > 245, B: < 10 }, "panel centre");
            Assert.True(At(100, 180) is { R: > 245, G: < 10, B: < 10 }, "square left of the panel");
            Assert.True(At(130, 180) is { R: < 10, G: > 245, B: < 10 }, "panel over the square");
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>A camera looking along +z from 10 units back, clearing to blue.</summary>
    private static void BlueBackedCamera()
    {
        var cam = Engine.Tests.Rendering.TestScene.AddCamera(new Vector3(0, 0, -10), Quaternion.Identity);
        cam.clearFlags = Engine.Rendering.CameraClearFlags.SolidColor;
        cam.backgroundColor = new Engine.Core.Color(0f, 0f, 1f, 1f);
    }

    private static SceneObject NewCanvas()
    {
        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<RectTransform>();
        canvasObj.AddComponent<Canvas>();
        return canvasObj;
    }

    /// <summary>
    /// The 3D view under an opaque panel is not shaded there, nor is a graphic drawn before the panel, and the window
    /// shows what drawing them whole shows: the view up to the panel's edge (also when it is drawn smaller and
    /// stretched), the panel over the earlier square, a square drawn after the panel over it.
    /// </summary>
    [SkippableTheory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void WhatAnOpaquePanelHidesIsLeftOutAndTheWindowLooksTheSame(float scale)
    {
        string shot;
        using (var window = WindowTestHost.Open("ui cover test", 640, 360))
        {
            Engine.Rendering.Graphics.SetResolutionScale(window.World, scale);
            BlueBackedCamera();
            // A yellow wall over the whole view behind the panel.
            var wall = Engine.Tests.Rendering.TestScene.AddMesh("Wall", Engine.Tests.Rendering.TestScene.Cube(1f), new Vector3(0f, 0f, 0f),
                new Engine.Rendering.Material(Engine.Rendering.Shader.Unlit) { color = new Engine.Core.Color(1f, 1f, 0f, 1f) });
            wall.Transform.LocalScale = new Vector3(40f, 40f, 1f);
            var canvasObj = NewCanvas();
            var white = Sprite.Create(UITexture.Solid(4, 4, Vector4.One));
            Image Plain(string name, Vector2 at, Vector2 size, Vector4 colour)
            {
                var image = UIFixture.Rect(canvasObj.Transform, name, at, size).Object.AddComponent<Image>();
                image.Sprite = white;
                image.Color = colour;
                return image;
            }
            Plain("before", new Vector2(-100, 0), new Vector2(80, 80), new Vector4(1, 0, 0, 1));
            Plain("panel", Vector2.Zero, new Vector2(400, 240), new Vector4(0, 1, 0, 1));
            Plain("after", new Vector2(100, 0), new Vector2(80, 80), new Vector4(1, 0, 1, 1));
            window.Run(3);
            Assert.Single(Engine.Rendering.Graphics.ScreenCover(window.World));
            shot = window.Shot($"cover-{scale}.png");
        }
        var img = Raylib.LoadImage(shot);
        try
        {
            Color At(int x, int y) => Raylib.GetImageColor(img, x, y); // y from the top
            void Wall(int x, int y, string where) => Assert.True(At(x, y) is { R: > 245, G: > 245, B: < 10 }, $"{where}: {At(x, y).R},{At(x, y).G},{At(x, y).B}");
            Wall(10, 10, "window corner");
            Wall(119, 180, "just left of the panel");
            Wall(320, 59, "just above the panel");
            Wall(521, 180, "just right of the panel");
            Assert.True(At(320, 180) is { R: < 10, G: > 245, B: < 10 }, "panel centre");
            Assert.True(At(220, 180) is { R: < 10, G: > 245, B: < 10 }, "panel over the square drawn before it");
            Assert.True(At(420, 180) is { R: > 245, G: < 10, B: > 245 }, "square drawn after the panel");
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>
    /// A mesh wholly behind an opaque panel is not drawn at all, one reaching past the panel's edge is, and the window
    /// shows what drawing both shows: the panel over them, the second one beside it.
    /// </summary>
    [SkippableFact]
    public void AMeshWhollyBehindAnOpaquePanelIsNotDrawn()
    {
        string shot;
        Engine.Rendering.MeshRenderer hidden, reaching;
        using (var window = WindowTestHost.Open("ui cull test", 640, 360))
        {
            BlueBackedCamera();
            var yellow = new Engine.Rendering.Material(Engine.Rendering.Shader.Unlit) { color = new Engine.Core.Color(1f, 1f, 0f, 1f) };
            hidden = Engine.Tests.Rendering.TestScene.AddMesh("Hidden", Engine.Tests.Rendering.TestScene.Cube(1f), Vector3.Zero, yellow);
            // Across the panel's right edge.
            reaching = Engine.Tests.Rendering.TestScene.AddMesh("Reaching", Engine.Tests.Rendering.TestScene.Cube(1f), new Vector3(6.5f, 0f, 0f), yellow);
            reaching.Transform.LocalScale = new Vector3(3f, 1f, 1f);
            var canvasObj = NewCanvas();
            var panel = UIFixture.Rect(canvasObj.Transform, "panel", Vector2.Zero, new Vector2(400, 240)).Object.AddComponent<Image>();
            panel.Sprite = Sprite.Create(UITexture.Solid(4, 4, Vector4.One));
            panel.Color = new Vector4(0, 1, 0, 1);
            window.Run(3);
            shot = window.Shot("cull.png");
            Assert.False(hidden.IsVisible, "the mesh behind the panel is drawn");
            Assert.True(reaching.IsVisible, "the mesh reaching past the panel is not drawn");
        }
        var img = Raylib.LoadImage(shot);
        try
        {
            Color At(int x, int y) => Raylib.GetImageColor(img, x, y); // y from the top
            Assert.True(At(320, 180) is { R: < 10, G: > 245, B: < 10 }, "panel centre");
            Assert.True(At(545, 180) is { R: > 245, G: > 245, B: < 10 }, "the reaching mesh beside the panel");
            Assert.True(At(10, 10) is { R: < 10, G: < 10, B: > 245 }, "background");
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>Glyphs a face gains after its atlas went to the GPU draw as well as the first ones (only their rows are sent again).</summary>
    [SkippableFact]
    public void GlyphsAddedAfterTheFirstDrawShow()
    {
        string shot;
        using (var window = WindowTestHost.Open("ui glyph test", 640, 360))
        {
            window.Host.ClearColor = new Color(0, 0, 0, 255);
            var canvasObj = NewCanvas();
            Text Label(Vector2 at, string value)
            {
                var rt = UIFixture.Rect(canvasObj.Transform, value, at, new Vector2(300, 120));
                var text = rt.Object.AddComponent<Text>();
                // A size no other test draws, so that the face's atlas starts with these glyphs.
                text.FontSize = 93;
                text.Color = new Vector4(1, 1, 1, 1);
                text.Alignment = TextAnchor.MiddleCenter;
                text.Value = value;
                return text;
            }
            Label(new Vector2(-160, 0), "II");
            window.Run(2);
            var later = Label(new Vector2(160, 0), "");
            window.Run(1);
            later.Value = "MWM";
            window.Run(2);
            shot = window.Shot("glyphs.png");
        }
        var img = Raylib.LoadImage(shot);
        try
        {
            int White(int x0, int x1)
            {
                int n = 0;
                for (int x = x0; x < x1; x++)
                    for (int y = 120; y < 240; y++)
                        if (Raylib.GetImageColor(img, x, y) is { R: > 200, G: > 200, B: > 200 }) n++;
                return n;
            }
            Assert.True(White(10, 310) > 500, $"{White(10, 310)} pixels of the first glyphs");
            Assert.True(White(330, 630) > 3 * White(10, 310) / 2, $"{White(330, 630)} pixels of the glyphs added later");
        }
        finally { Raylib.UnloadImage(img); }
    }

    [SkippableFact]
    public void AShadedMaterialDrawsThroughItsProgramInCanvasSpace()
    {
        string shot;
        // Canvas x below the material's "split" draws red, above it green; the plain image beside it stays blue.
        const string fragment = """
            #version 330
            in vec2 fragTexCoord;
            in vec4 fragColor;
            uniform sampler2D texture0;
            uniform mat4 uiScreenToCanvas;
            uniform float split;
            out vec4 finalColor;
            void main()
            {
                vec4 canvasPos = uiScreenToCanvas * vec4(gl_FragCoord.xy, 0.0, 1.0);
                finalColor = canvasPos.x < split ? vec4(1.0, 0.0, 0.0, 1.0) : vec4(0.0, 1.0, 0.0, 1.0);
            }
            """;
        using (var window = WindowTestHost.Open("ui shader test", 640, 360))
        {
            window.Host.ClearColor = new Color(0, 0, 0, 255);
            var canvasObj = NewCanvas();
            var shaded = UIFixture.Rect(canvasObj.Transform, "shaded", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 100));
            var material = new UIMaterial("split") { Shader = new UIShader("test/split", fragment) };
            // The root canvas's origin is its pivot, the screen's centre: window x 150 is canvas x -170.
            material.SetFloat("split", -170f);
            shaded.Object.AddComponent<Image>().Material = material;
            var plain = UIFixture.Rect(canvasObj.Transform, "plain", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(400, 100), new Vector2(100, 100));
            plain.Object.AddComponent<Image>().Color = new Vector4(0, 0, 1, 1);
            window.Run(2);
            shot = window.Shot("shader.png");
        }
        var img = Raylib.LoadImage(shot);
        try
        {
            Color At(int x, int y) => Raylib.GetImageColor(img, x, 359 - y); // y up from the bottom
            Assert.True(At(120, 150) is { R: > 200, G: < 50 }, "left of the split red");
            Assert.True(At(250, 150) is { G: > 200, R: < 50 }, "right of the split green");
            Assert.True(At(450, 150) is { B: > 200, R: < 50, G: < 50 }, "the plain image keeps the plain path");
        }
        finally { Raylib.UnloadImage(img); }
    }
}
