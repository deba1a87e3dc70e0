/*
 * Writes a small image and a text file under a temporary Resources folder, then loads them back by
 * path without extension as a texture, a sprite and a text asset.
 */
using Engine.Core;
using Engine.Hosting;
using Raylib_cs;

namespace Engine.Tests.Core;

public class ResourceFileTests
{
    [Fact]
    public void ImageFilesLoadAsTexturesAndSpritesAndTextFilesAsText()
    {
        using var dir = new TempFolder();
        var root = Path.Combine(dir.Path, "Resources");
        Directory.CreateDirectory(Path.Combine(root, "GUI"));
        var image = Raylib.GenImageColor(4, 2, new Raylib_cs.Color(255, 0, 0, 255));
        Raylib.ImageDrawPixel(ref image, 0, 0, new Raylib_cs.Color(0, 0, 255, 255)); // top-left
        Assert.True(Raylib.ExportImage(image, Path.Combine(root, "GUI", "icon.png")));
        Raylib.UnloadImage(image);
        // The leading byte order mark must not reach the asset's text, which is compared with
        // plain "hello" below.
        File.WriteAllText(Path.Combine(root, "GUI", "notes.txt"), "\uFEFFhello");

        using (var host = new HeadlessHost(dir.Path))
        {
            Resources.Root = root;
            var texture = Resources.Load<Engine.Rendering.Texture2D>("GUI/icon");
            Assert.NotNull(texture);
            Assert.Equal((4, 2), (texture!.Width, texture.Height));
            // The image is 4 wide and 2 high, so its top-left pixel lies in row 1, at index 4.
            Assert.Equal(new Color32(0, 0, 255, 255), texture.GetPixels32()[1 * 4 + 0]); // bottom row first
            var sprite = Resources.Load<Engine.UI.Sprite>("GUI/icon");
            Assert.NotNull(sprite);
            Assert.Equal(1f, sprite!.Texture.GetPixel(0, 1).Z); // (0, 0) is the lower-left: the top-left pixel is blue
            Assert.Equal("hello", Resources.Load<TextAsset>("GUI/notes")!.Text);
            Assert.Null(Resources.Load<Engine.Rendering.Texture2D>("GUI/missing"));
        }
        // A root set under one host must not carry over to the next.
        using (new TestHost())
            Assert.NotEqual(root, Resources.Root);
    }
}
