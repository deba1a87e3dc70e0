/*
 * Checks that cloning a button, dragging a slider and switching off a laid-out child have the
 * right effect on screen. Each test builds its controls on a UIFixture canvas, runs frames with
 * Host.Step so layout and input are processed, and compares the result with positions worked out
 * from the 1280x720 screen, whose centre is (640, 360).
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public class CloneAndControlTests
{
    [Fact]
    public void ClonedButtonKeepsItsLookAndLayoutButNotTheTemplatesListeners()
    {
        using var ui = new UIFixture();
        // Stretched along the parent's width and hung from its top edge, so the size depends on
        // the parent it is cloned into.
        var rt = UIFixture.Rect(ui.Canvas.Transform, "template", new Vector2(0, 1), new Vector2(1, 1), new Vector2(.5f, 1), new Vector2(0, -10), new Vector2(-20, 40));
        var image = rt.Object.AddComponent<Image>();
        image.Color = new Vector4(1, 0, 0, 1);
        image.Type = Image.ImageType.Filled;
        image.FillAmount = 0.5f;
        var button = rt.Object.AddComponent<Button>();
        int templateClicks = 0;
        button.onClick.AddListener(() => templateClicks++);
        var label = UIFixture.Rect(rt, "label", Vector2.Zero, Vector2.One, new Vector2(.5f), Vector2.Zero, Vector2.Zero).Object.AddComponent<Text>();
        label.Value = "Buy";

        var parent = UIFixture.Rect(ui.Canvas.Transform, "list", Vector2.Zero, new Vector2(400, 300));
        var copy = SceneObject.Instantiate(button, parent);
        var copyRt = copy.RectTransform;
        ui.Host.Step();
        Assert.Equal(new Vector2(0, -10), copyRt.AnchoredPosition);
        // The list is 400 wide and the size delta -20, giving 380. The height does not stretch and
        // stays 40.
        Assert.Equal(new Vector2(380, 40), copyRt.Rect.Size);
        var copyImage = copy.GetComponent<Image>()!;
        Assert.Equal(new Engine.Core.Color(1, 0, 0, 1), copyImage.Color);
        Assert.Equal(0.5f, copyImage.FillAmount);
        // The reference inside the clone must lead to the clone's own image. Pointing at the
        // template's would tint the wrong button.
        Assert.Same(copyImage, copy.targetGraphic);
        Assert.Equal("Buy", copy.GetComponentInChildren<Text>()!.Value);
        Assert.Same(parent.Object.GetComponentInParent<Canvas>(), copyImage.Canvas);

        int copyClicks = 0;
        copy.onClick.AddListener(() => copyClicks++);
        var corners = copyRt.GetWorldCorners();
        // The copy's centre is at (640, 480), while the template hangs near the top of the screen
        // around y 690. The click therefore reaches the copy alone, and a count on the template
        // could come only from a copied listener.
        ui.Click(new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2));
        Assert.Equal(1, copyClicks);
        Assert.Equal(0, templateClicks);
    }

    [Fact]
    public void SliderFollowsThePointerAndPlacesItsFill()
    {
        using var ui = new UIFixture();
        var rt = UIFixture.Rect(ui.Canvas.Transform, "slider", Vector2.Zero, new Vector2(200, 20));
        rt.Object.AddComponent<Image>();
        var area = UIFixture.Rect(rt, "fill area", Vector2.Zero, Vector2.One, new Vector2(.5f), Vector2.Zero, Vector2.Zero);
        var fill = UIFixture.Rect(area, "fill", Vector2.Zero, Vector2.One, new Vector2(.5f), Vector2.Zero, Vector2.Zero);
        var slider = rt.Object.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        float reported = -1;
        slider.onValueChanged.AddListener(v => reported = v);
        // The slider runs from x 540 to 740. A press 30 px in is 0.15 of the width, or 1.5 of 10,
        // which whole numbers turn into 2.
        ui.Host.Input.MoveMouse(new Vector2(640 - 100 + 30, 360));
        ui.Host.Step();
        ui.Host.Input.MouseDown();
        ui.Host.Step();
        Assert.Equal(2f, slider.Value);
        // Dragged to 150 px of 200, or 7.5 of 10, which becomes 8. The move gets a frame of its
        // own before the release, so the slider sees it while the button is still down.
        ui.Host.Input.MoveMouse(new Vector2(640 + 50, 360));
        ui.Host.Step();
        ui.Host.Input.MouseUp();
        ui.Host.Step();
        Assert.Equal(8f, slider.Value);
        Assert.Equal(8f, reported);
        // The fill follows the rounded value, not the pointer: 0.8 of 200 px is 160, where the
        // pointer is at 150.
        Assert.Equal(160f, fill.Rect.Width, 2);
    }

    [Fact]
    public void PlainChildSwitchedOffLeavesTheLayout()
    {
        using var ui = new UIFixture();
        var row = UIFixture.Rect(ui.Canvas.Transform, "row", Vector2.Zero, new Vector2(300, 50));
        var group = row.Object.AddComponent<HorizontalLayoutGroup>();
        // With neither width control nor forced expansion the children keep their 100 px and sit
        // side by side from the row's left edge at 490.
        group.childControlWidth = false;
        group.childForceExpandWidth = false;
        var a = UIFixture.Rect(row, "a", Vector2.Zero, new Vector2(100, 50));
        var b = UIFixture.Rect(row, "b", Vector2.Zero, new Vector2(100, 50));
        ui.Host.Step();
        Assert.Equal(640f - 150f + 100f, b.GetWorldCorners()[0].X, 2);
        // The child holds no graphic or layout component, so the layout has to notice the switch
        // by itself. Then b moves from 590 to 490.
        a.Object.SetActive(false);
        ui.Host.Step();
        Assert.Equal(640f - 150f, b.GetWorldCorners()[0].X, 2);
    }
}
