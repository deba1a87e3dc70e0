/*
 * Checks how materials with a shader affect batching: plain images are merged into one draw
 * command, and an image with its own shader gets a separate one. The frame is prepared without a
 * window, and the renderer's commands are then counted.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class UIShaderTests
{
    [Fact]
    public void AShadedGraphicDrawsInItsOwnCommandAndPlainOnesStillJoin()
    {
        using var ui = new UIFixture();
        UISystem.Current.EnableDrawingHeadlessForBench();
        var shader = new UIShader("test/flat", "#version 330\nout vec4 finalColor;\nvoid main() { finalColor = vec4(1.0); }");
        var template = new UIMaterial("flat") { Shader = shader };
        template.SetFloat("_Value", 2f);
        for (int i = 0; i < 3; i++)
            UIFixture.Rect(ui.Canvas.Transform, "plain" + i, new Vector2(i * 120 - 400, 0), new Vector2(100, 100)).Object.AddComponent<Image>();
        // The image gets the copy, not the template, so the later checks show that copying shares
        // the shader and carries the float over.
        var copy = new UIMaterial(template);
        UIFixture.Rect(ui.Canvas.Transform, "shaded", new Vector2(300, 0), new Vector2(100, 100)).Object.AddComponent<Image>().Material = copy;
        ui.Host.Step();
        UISystem.Current.PrepareDrawForBench();
        Assert.Same(shader, copy.Shader);
        Assert.Equal(2f, copy.GetFloat("_Value"));
        // One command for the three plain images and one for the shaded image.
        Assert.Equal(2, UISystem.Current.Renderer!.CommandCount);
    }
}
