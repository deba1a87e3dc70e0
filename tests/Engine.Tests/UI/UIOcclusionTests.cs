/*
 * Checks when the UI may cut a dimmer's hidden middle out of its drawing. Each case builds a
 * dimmer and a panel, spoils at most one condition for hiding, runs a frame and then counts the
 * prepared vertices, at 6 to a quad.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class UIOcclusionTests
{
    /// <summary>A full-screen dimmer is drawn as strips around a later panel only where the panel surely hides it, without allocating.</summary>
    [Theory]
    [InlineData("opaque", 4 * 6)]
    [InlineData("see-through colour", 6)]
    [InlineData("faded group", 6)]
    [InlineData("turned", 6)]
    [InlineData("small", 6)]
    [InlineData("drawn before the dimmer", 6)]
    public void TheDimmerLeavesOutOnlyWhatAnOpaquePanelHides(string panelCase, int dimmerVertices)
    {
        using var ui = new UIFixture();
        UISystem.Current.EnableDrawingHeadlessForBench();
        var white = Sprite.Create(UITexture.Solid(4, 4, Vector4.One));
        Image Plain(string name, Vector2 size)
        {
            var image = UIFixture.Rect(ui.Canvas.Transform, name, Vector2.Zero, size).Object.AddComponent<Image>();
            image.Sprite = white;
            return image;
        }
        // Graphics draw in the order they are added, so this case makes the panel first and leaves
        // it under the dimmer, where it hides nothing.
        Image? panel = panelCase == "drawn before the dimmer" ? Plain("panel", new Vector2(800, 400)) : null;
        var dim = UIFixture.Rect(ui.Canvas.Transform, "dim", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero).Object.AddComponent<Image>();
        dim.Sprite = white;
        dim.Color = new Vector4(0f, 0f, 0f, 0.6f);
        panel ??= Plain("panel", panelCase == "small" ? new Vector2(60, 60) : new Vector2(800, 400));
        switch (panelCase)
        {
            case "see-through colour": panel.Color = new Vector4(1f, 1f, 1f, 0.95f); break;
            case "faded group": panel.Object.AddComponent<CanvasGroup>().Alpha = 0.9f; break;
            // 0.3 radians is about 17 degrees, so the panel's edges no longer run along the
            // screen's axes as the strips' edges do.
            case "turned": panel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f); break;
        }
        ui.Host.Step();
        UISystem.Current.PrepareDrawForBench();
        // The 6 is the panel's own quad. The opaque case gives 4 * 6 + 6 = 30, with strips around
        // an 800x400 panel on 1280x720; the others give 12.
        Assert.Equal(dimmerVertices + 6, UISystem.Current.DrawVertexCountForBench);
        // Preparing the same frame again allocates nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The step and the first preparation have already run, so buffers that grow on first use
        // don't count here.
        UISystem.Current.PrepareDrawForBench();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
