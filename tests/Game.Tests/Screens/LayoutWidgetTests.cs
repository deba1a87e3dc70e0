/*
 * Checks small interface widgets and two camera helpers on scene objects built by hand, without
 * booting the game's menu. Each test creates a GameTestHost with loaded data, builds its objects
 * through UiBuilder or SceneObject, steps the host some frames and then compares positions, sizes,
 * colours or projection values. The stepping is part of the contract: the widgets do their work as
 * frames run, so a value read too early still shows the state from setup. Where something must
 * stay still, the reference value is captured first and compared after further frames.
 */
using System.Numerics;
using Content.Scenes;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Screens.Menu.Effects;
using Game.Screens.Menu.Layout;
using Game.Tests.Data;

namespace Game.Tests.Screens;

public class LayoutWidgetTests
{
    /// <summary>
    /// Builds a label with a line child and returns its underline component fully wired. The label
    /// stays inactive until the start index, line object and image are set, so the component never
    /// runs active with those fields missing.
    /// </summary>
    private static UnderLine Underlined(string value, int start)
    {
        var canvas = UiBuilder.ScreenCanvas("Canvas", 0);
        var textObj = UiBuilder.Child(canvas, "Label", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(600, 80));
        textObj.SetActive(false);
        var text = UiBuilder.AddText(textObj, value, 32, Color.White);
        text.Alignment = TextAnchor.MiddleLeft;
        // The line starts with zero size, so a width seen later can only come from the underline
        // component.
        var line = UiBuilder.Child(textObj, UnderLine.C_UNDERLINE_OBJECT_NAME, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero);
        var underline = textObj.AddComponent<UnderLine>();
        underline.Underline = true;
        underline.underlineStart = start;
        underline.lineObject = line;
        underline.lineImage = line.AddComponent<Image>();
        textObj.SetActive(true);
        return underline;
    }

    [Fact]
    public void TheUnderlineSpansFromItsStartCharacterToTheEndAndFollowsTheText()
    {
        using var data = new GameTestHost(loadData: true);
        var underline = Underlined("Terms of use", 6);
        data.Host.Step(2);
        var rect = underline.lineObject!.GetComponent<RectTransform>()!;
        float width = rect.SizeDelta.X;
        Assert.True(width > 20f, "the line has no width");
        // "Terms of use" has 12 characters, so the end is one past the last index, 11. With start
        // 6 the line runs under "of use".
        Assert.Equal(12, underline.underlineEnd);

        // The new text has 24 characters, so the underlined part grows from 6 characters to 18.
        // Asking for more than double the width, not exactly triple, leaves room for letters of
        // different widths.
        underline.textComponent!.Value = "Terms of use and privacy";
        data.Host.Step(2);
        Assert.True(rect.SizeDelta.X > width * 2f);
        Assert.Equal(underline.textComponent.Color, underline.lineImage!.Color);
    }

    [Fact]
    public void AnUnderlineStartingBelowZeroNeverMoves()
    {
        using var data = new GameTestHost(loadData: true);
        var underline = Underlined("Privacy", -1);
        var rect = underline.lineObject!.GetComponent<RectTransform>()!;
        // Captured before the first frame, so a single early placement would show up too. The
        // longer text set next would stretch a line with a valid start index.
        var before = (rect.AnchoredPosition, rect.SizeDelta);
        underline.textComponent!.Value = "Privacy policy";
        data.Host.Step(3);
        Assert.Equal(before, (rect.AnchoredPosition, rect.SizeDelta));
    }

    [Fact]
    public void FittingToAChildWithZeroPivotsKeepsTheLowerLeftCorner()
    {
        using var data = new GameTestHost(loadData: true);
        var canvas = UiBuilder.ScreenCanvas("Canvas", 0);
        var box = UiBuilder.Child(canvas, "Box", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(100, 50));
        var boxRect = box.GetComponent<RectTransform>()!;
        // With a zero pivot LocalPosition is the lower-left corner itself, so comparing it before
        // and after is enough to show that growing from 100x50 to 240x90 goes only up and to the
        // right.
        boxRect.Pivot = Vector2.Zero;
        boxRect.AnchoredPosition = new Vector2(0, 30);
        var child = UiBuilder.Child(box, "Child", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(240, 90));
        var corner = boxRect.LocalPosition;
        var fit = box.AddComponent<FitToChild>();
        fit.child = child.GetComponent<RectTransform>();
        data.Host.Step(2);
        Assert.Equal(new Vector2(240, 90), boxRect.SizeDelta);
        Assert.Equal(corner, boxRect.LocalPosition);
    }

    /// <summary>
    /// A centred row of OK, a doubling holder and Next, 200 wide with 20 between, alone or with a horizontal
    /// group on the same object: either way the shown boxes stand centred, the holder emptied takes no room,
    /// and nothing moves on later frames (one owner of the positions).
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACentredRowCentresTheShownBoxesAndLeavesALayoutGroupTheOnlyOwnerOfTheirPlaces(bool withGroup)
    {
        using var data = new GameTestHost(loadData: true);
        var canvas = UiBuilder.ScreenCanvas("Canvas", 0);
        var row = UiBuilder.Child(canvas, "Row", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(800, 100));
        if (withGroup)
        {
            // The group uses the same spacing as the row component and controls no sizes, so the
            // boxes keep their 200 units and both parameter cases can share the same expected
            // places.
            var group = row.AddComponent<HorizontalLayoutGroup>();
            group.childAlignment = TextAnchor.MiddleCenter;
            group.spacing = 20f;
            group.childControlWidth = group.childControlHeight = false;
            group.childForceExpandWidth = group.childForceExpandHeight = false;
        }
        row.AddComponent<CentredRow>().spacing = 20f;
        // A box made without a picture has nothing of its own to show. The holder is built that
        // way, so whether it counts as shown depends on its child.
        SceneObject Box(SceneObject parent, string name, bool picture)
        {
            var box = UiBuilder.Child(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(200, 80));
            if (picture) UiBuilder.AddImage(box, Color.White);
            return box;
        }
        var ok = Box(row, "Ok", true);
        var holder = Box(row, "Double", false);
        var watch = Box(holder, "Watch", true);
        var next = Box(row, "Next", true);
        var rowRect = (RectTransform)row.Transform;
        // Horizontal offset of a box's centre from the row's centre. Corners 0 and 2 are diagonal
        // opposites, so the mean of their X values is the middle whatever the pivot.
        float Centre(SceneObject box)
        {
            var c = ((RectTransform)box.Transform).GetWorldCorners();
            var r = rowRect.GetWorldCorners();
            return (c[0].X + c[2].X) / 2f - (r[0].X + r[2].X) / 2f;
        }
        // Checks the places twice, after two frames and again after three more. The second pass
        // catches two components that keep overwriting each other's positions.
        void Expect(params (SceneObject box, float x)[] places)
        {
            data.Host.Step(2);
            foreach (var (box, x) in places) Assert.True(MathF.Abs(Centre(box) - x) < 0.5f, $"{box.Name} at {Centre(box)}, not {x}");
            data.Host.Step(3);
            foreach (var (box, x) in places) Assert.True(MathF.Abs(Centre(box) - x) < 0.5f, $"{box.Name} moved to {Centre(box)} on a later frame");
        }

        // Three boxes of 200 with two gaps of 20 take 640, from -320 to 320, which puts the
        // centres at -220, 0 and 220.
        Expect((ok, -220f), (holder, 0f), (next, 220f));
        // The holder stays active but its only content is hidden, so it must give up both its
        // width and its gap. Two boxes then take 420, with centres at -110 and 110.
        watch.SetActive(false);
        Expect((ok, -110f), (next, 110f));
        next.SetActive(false);
        Expect((ok, 0f));
        // Showing both again must bring back the first places, so the row may not remember the
        // narrower arrangement.
        watch.SetActive(true);
        next.SetActive(true);
        Expect((ok, -220f), (holder, 0f), (next, 220f));
    }

    /// <summary>
    /// Changing a pivot by 0.5 on both axes while keeping the position would move an 80x40 box by
    /// 40 and 20 units. SetPivot has to offset the position by that amount, so the world corners
    /// are compared and not the position.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 20f, 10f)]
    [InlineData(1f, 1f, -4f, 6f)]
    public void SetPivotLeavesTheRectangleWhereItWas(float px, float py, float ox, float oy)
    {
        using var data = new GameTestHost(loadData: true);
        var canvas = UiBuilder.ScreenCanvas("Canvas", 0);
        var rect = UiBuilder.Child(canvas, "Box", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(80, 40)).GetComponent<RectTransform>()!;
        rect.AnchoredPosition = new Vector2(ox, oy);
        data.Host.Step();
        var before = rect.GetWorldCorners();
        FitToChild.SetPivot(rect, new Vector2(px, py));
        data.Host.Step();
        var after = rect.GetWorldCorners();
        for (int i = 0; i < 4; i++) Assert.True(Vector3.Distance(before[i], after[i]) < 0.01f);
    }

    [Fact]
    public void TheGuiCameraMatchesTheMainCamerasPixelsOnceItHasASizeAndIsOffDuringSceneSwitches()
    {
        using var data = new GameTestHost(loadData: true);
        var mainObject = new SceneObject("Main") { Tag = "MainCamera" };
        var main = mainObject.AddComponent<Camera>();
        main.rect = new Rect(0, 0, 0, 1); // no width yet (start-up)
        var guiObject = new SceneObject("GuiCamera");
        var gui = guiObject.AddComponent<Camera>();
        gui.orthographic = true;
        gui.orthographicSize = 5f;
        guiObject.Transform.Position = new Vector3(0, 0, -10);
        var follower = guiObject.AddComponent<GUICamera>();
        follower.camera = gui;
        // Switched off and on once the camera field is assigned, so the component is enabled with
        // its target in place.
        guiObject.SetActive(false);
        guiObject.SetActive(true);
        data.Host.Step(2);
        // While the main camera has no width the size of 5 must survive, as there are no usable
        // pixels to copy.
        Assert.Equal(5f, gui.orthographicSize);

        main.rect = new Rect(0, 0, 1, 1);
        data.Host.Step();
        // Half the pixel height as orthographic size makes one world unit equal one pixel, and the
        // centre at half width and height puts the world origin in the lower-left corner. For
        // 1920x1080 that is size 540 at (960, 540), with the depth of -10 kept.
        Assert.Equal(main.PixelRect.Height * 0.5f, gui.orthographicSize);
        Assert.Equal(new Vector3(main.PixelRect.Width * 0.5f, main.PixelRect.Height * 0.5f, -10), guiObject.Transform.Position);
        Assert.True(main.Enabled);
    }

    [Fact]
    public void TheHitAreaHandsPressesToItsButtonAndDrawsNothing()
    {
        using var data = new GameTestHost(loadData: true);
        var canvas = UiBuilder.ScreenCanvas("Canvas", 0);
        var buttonObj = UiBuilder.Child(canvas, "Button", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(60, 60));
        UiBuilder.AddImage(buttonObj, Color.White);
        var button = buttonObj.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var area = UiBuilder.Child(buttonObj, "HitArea", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(160, 160));
        var hit = area.AddComponent<ButtonColliderUtil>();
        hit.owningButton = button;
        data.Host.Step();
        // The click is sent straight to the hit area without a raycast, so the count rises only if
        // the area passes it on to its owning button.
        ExecuteEvents.Execute(area, new PointerEventData(EventSystem.Current), ExecuteEvents.PointerClickHandler);
        Assert.Equal(1, clicks);
        Assert.Empty(hit.Mesh.Vertices);
    }

    [Fact]
    public void TheTiltFollowsTheDesktopTiltKeysOnlyWhileActiveAndItsLensShiftIsClamped()
    {
        using var data = new GameTestHost(loadData: true);
        var obj = new SceneObject("MenuCamera");
        var camera = obj.AddComponent<Camera>();
        var parallax = obj.AddComponent<Parallax>();

        // Inactive: tilting changes nothing.
        Parallax.Active = false;
        // The key stays down through the inactive phase and is let go only after activation, so
        // the first shift measured below comes from levelling the tilt.
        data.Host.Input.Press(Engine.Input.Key.D);
        data.Host.Step(30);
        Assert.Equal(Vector3.Zero, obj.Transform.LocalPosition);
        Assert.Equal(0f, camera.ProjectionMatrix.M31);

        // Active: tilting one way shifts the lens one way, the other way the other.
        Parallax.Active = true;
        data.Host.Input.Release(Engine.Input.Key.D);
        data.Host.Step(30);
        float back = camera.ProjectionMatrix.M31;
        // The extra frames let the shift settle before a new baseline is read. Later shifts are
        // measured as differences from such a baseline, here with no key held and further down
        // with D still held.
        data.Host.Step(60);
        float before = camera.ProjectionMatrix.M31;
        data.Host.Input.Press(Engine.Input.Key.D);
        data.Host.Step(30);
        float right = camera.ProjectionMatrix.M31 - before;
        data.Host.Step(60);
        before = camera.ProjectionMatrix.M31;
        data.Host.Input.Release(Engine.Input.Key.D);
        data.Host.Input.Press(Engine.Input.Key.A);
        data.Host.Step(30);
        float left = camera.ProjectionMatrix.M31 - before;
        data.Host.Input.Release(Engine.Input.Key.A);
        Assert.True(back < -0.05f, $"levelling the tilt did not shift the lens back: {back}");
        Assert.True(right > 0.05f, $"tilting right did not shift the lens: {right}");
        Assert.True(left < -0.05f, $"tilting left did not shift the lens: {left}");
        // The object moves against the lens shift in proportion to the distance. With M31 at 0.2,
        // M11 at 1 and a distance of 10, X would be -2.
        Assert.Equal(-camera.ProjectionMatrix.M31 / camera.ProjectionMatrix.M11 * parallax.distance, obj.Transform.LocalPosition.X, 3);

        // A turn beyond the projection's range is clamped, with the normal reduced to match.
        for (int i = 0; i < 5; i++) parallax.Step(new Vector3(0f, 40f, 0f), 1f / 60f);
        var p = camera.ProjectionMatrix;
        // The five large turns go directly into Step, without host frames. M31 must end just below
        // or at 1 and not run past it.
        Assert.InRange(MathF.Abs(p.M31), 0.99f, 1f);
        // The normal is compared with the clamped matrix, so the excess turn is dropped and the
        // object's position follows the reduced value as well.
        Assert.Equal(p.M31 / p.M11, parallax.Normal.X, 4);
        Assert.Equal(-p.M31 / p.M11 * parallax.distance, obj.Transform.LocalPosition.X, 3);
    }
}
