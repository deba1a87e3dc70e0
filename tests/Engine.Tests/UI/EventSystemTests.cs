/*
 * Checks how pointer and keyboard input reaches UI objects: raycast order, clicks, drags,
 * hovering, replayed presses and submit. The tests put boxes on a UIFixture canvas, feed the
 * scripted mouse or keys, and call Host.Step so the event system handles the input in a frame.
 * Recorder and DragRecorder note the callbacks they get in order, and the tests compare those
 * lists; others count button clicks or call RaycastAll directly. Positions are in pixels from the
 * lower left of a 1280x720 screen, while boxes are placed relative to its centre (640, 360).
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public class EventSystemTests
{
    /// <summary>
    /// Implements no drag interface, so drags that begin over it can go to a parent that does. It
    /// needs a graphic on the same object to be hit.
    /// </summary>
    private sealed class Recorder : UIBehaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> events = new();
        public void OnPointerClick(PointerEventData e) => events.Add("click");
        public void OnPointerDown(PointerEventData e) => events.Add("down");
        public void OnPointerUp(PointerEventData e) => events.Add("up");
        public void OnPointerEnter(PointerEventData e) => events.Add("enter");
        public void OnPointerExit(PointerEventData e) => events.Add("exit");
    }

    /// <summary>
    /// Takes no pointer down or click, which leaves those to the child under the pointer.
    /// </summary>
    private sealed class DragRecorder : UIBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> events = new();
        public void OnBeginDrag(PointerEventData e) => events.Add("begin");
        public void OnDrag(PointerEventData e) => events.Add("drag");
        public void OnEndDrag(PointerEventData e) => events.Add("end");
    }

    /// <summary>
    /// Adds an Image because a bare rect gives the raycaster nothing to hit.
    /// </summary>
    private static Image Box(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var rt = UIFixture.Rect(parent, name, pos, size);
        return rt.Object.AddComponent<Image>();
    }

    [Fact]
    public void HitsGoToTheCanvasSortedOnTopAndCanvasGroupsCanLetThemThrough()
    {
        using var ui = new UIFixture();
        var lowerCanvas = ui.Canvas;
        var upperCanvas = ui.MakeCanvas("Upper", 5);
        var lower = Box(lowerCanvas.Transform, "lower", Vector2.Zero, new Vector2(200, 200));
        var upper = Box(upperCanvas.Transform, "upper", Vector2.Zero, new Vector2(200, 200));
        ui.Host.Step();

        // The screen centre lies inside both boxes, so the order of the results depends on the
        // canvases alone.
        var data = new PointerEventData(ui.EventSystem) { Position = new Vector2(640, 360) };
        var results = new List<RaycastResult>();
        ui.EventSystem.RaycastAll(data, results);
        Assert.Equal(new[] { "upper", "lower" }, results.Select(r => r.Object!.Name).ToArray());

        // Order 10 now beats the upper canvas's 5, and the change reaches the raycast after a
        // frame.
        lowerCanvas.sortingOrder = 10;
        ui.Host.Step();
        ui.EventSystem.RaycastAll(data, results);
        Assert.Equal("lower", results[0].Object!.Name);

        // A group that does not block raycasts lets the pointer through to what lies below.
        var group = lower.Object.AddComponent<CanvasGroup>();
        // Raycast again without a frame in between: the group's setting counts at once, where a
        // new order or a new box gets a frame first.
        group.BlocksRaycasts = false;
        ui.EventSystem.RaycastAll(data, results);
        Assert.Equal(new[] { "upper" }, results.Select(r => r.Object!.Name).ToArray());

        // Within one canvas the later sibling is drawn on top and hit first.
        var top = Box(upperCanvas.Transform, "top", Vector2.Zero, new Vector2(50, 50));
        ui.Host.Step();
        ui.EventSystem.RaycastAll(data, results);
        Assert.Equal("top", results[0].Object!.Name);
        // Depth rises in drawing order within a canvas, so the front hit has the larger one.
        Assert.True(results[0].Depth > results[1].Depth);
    }

    [Fact]
    public void ParentGroupIsIgnoredBelowAGroupThatIgnoresParents()
    {
        using var ui = new UIFixture();
        var panel = UIFixture.Rect(ui.Canvas.Transform, "panel", Vector2.Zero, new Vector2(300, 300));
        // The panel itself has no graphic. Its group matters only for what it passes down to the
        // box inside it.
        panel.Object.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var inner = Box(panel, "inner", Vector2.Zero, new Vector2(100, 100));
        ui.Host.Step();
        var data = new PointerEventData(ui.EventSystem) { Position = new Vector2(640, 360) };
        var results = new List<RaycastResult>();
        ui.EventSystem.RaycastAll(data, results);
        Assert.Empty(results);
        // The inner group blocks raycasts by default and cuts the chain to the panel's, so the box
        // can be hit again.
        inner.Object.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
        ui.EventSystem.RaycastAll(data, results);
        Assert.Equal("inner", Assert.Single(results).Object!.Name);
    }

    [Theory]
    [InlineData(96f, 4f, true)]    // short move under the 10 px threshold: a click
    [InlineData(96f, 30f, false)]  // past the threshold: a drag, no click
    [InlineData(288f, 20f, true)]  // at 288 dpi the threshold is 30 px: still a click
    public void ClickOrDragDependsOnTheThresholdScaledByDpi(float dpi, float move, bool expectClick)
    {
        using var ui = new UIFixture();
        // The threshold grows with the dpi: 10 px at 96 becomes 10 * 288 / 96 = 30 px at 288,
        // which is why a move of 20 px is still a click there. The dpi is static, so the finally
        // block sets it back to 96 for the tests that follow.
        Engine.Platform.Screen.Dpi = dpi;
        try
        {
            // The box takes clicks; its parent takes drags, as a scroll view around a button does.
            var panel = UIFixture.Rect(ui.Canvas.Transform, "panel", Vector2.Zero, new Vector2(600, 600));
            var dragRec = panel.Object.AddComponent<DragRecorder>();
            var box = Box(panel, "box", Vector2.Zero, new Vector2(300, 300));
            var rec = box.Object.AddComponent<Recorder>();
            ui.Host.Input.MoveMouse(new Vector2(640, 360));
            // Move, press, drag and release each get their own frame, so the event system sees
            // them as separate steps.
            ui.Host.Step();
            ui.Host.Input.MouseDown();
            ui.Host.Step();
            ui.Host.Input.MoveMouse(new Vector2(640 + move, 360));
            ui.Host.Step();
            ui.Host.Input.MouseUp();
            ui.Host.Step();
            Assert.Equal("enter", rec.events[0]);
            Assert.Equal(expectClick, rec.events.Contains("click"));
            // The release reaches the pressed box in either case. A drag takes away the click, not
            // the up.
            Assert.Contains("up", rec.events);
            // Distinct folds repeated drag callbacks into one, since their number depends on the
            // frames. What counts is that the three kinds come in order, or that none comes.
            Assert.Equal(expectClick ? Array.Empty<string>() : new[] { "begin", "drag", "end" }, dragRec.events.Distinct().ToArray());
        }
        finally { Engine.Platform.Screen.Dpi = 96f; }
    }

    [Fact]
    public void AButtonClickedBetweenTwoFramesClicks()
    {
        using var ui = new UIFixture();
        var rt = UIFixture.Rect(ui.Canvas.Transform, "button", Vector2.Zero, new Vector2(200, 60));
        rt.Object.AddComponent<Image>();
        int clicks = 0;
        rt.Object.AddComponent<Button>().onClick.AddListener(() => clicks++);
        ui.Host.Input.MoveMouse(new Vector2(640, 360));
        ui.Host.Step();

        // Both changes happen before a frame runs. Code that looked only at the button's state in
        // a frame would find it up each time and miss the press. Exactly one click must come out,
        // neither lost nor doubled.
        ui.Host.Input.MouseDown();
        ui.Host.Input.MouseUp();
        ui.Host.Step(2);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ButtonInsideScrollRectClicksOnTapAndScrollsOnDrag()
    {
        using var ui = new UIFixture();
        var view = UIFixture.Rect(ui.Canvas.Transform, "view", Vector2.Zero, new Vector2(400, 200));
        view.Object.AddComponent<Image>();
        view.Object.AddComponent<RectMask2D>();
        var scroll = view.Object.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        // Without inertia the content stays where the pointer leaves it, so the distance checked
        // below is exact.
        scroll.inertia = false;
        // Content of 1000 px in a view of 200 leaves 800 px to scroll, so the drag is not held
        // back by the end of the list.
        var content = UIFixture.Rect(view, "content", new Vector2(0, 1), new Vector2(1, 1), new Vector2(.5f, 1), Vector2.Zero, new Vector2(0, 1000));
        scroll.content = content;
        var buttonRt = UIFixture.Rect(content, "button", new Vector2(.5f, 1), new Vector2(.5f, 1), new Vector2(.5f, 1), new Vector2(0, -20), new Vector2(200, 60));
        buttonRt.Object.AddComponent<Image>();
        var button = buttonRt.Object.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        ui.Host.Step();

        // The view's top edge is at 460. The button starts 20 px below it and is 60 high, so it
        // spans 380 to 440 with its centre at 410.
        var onButton = new Vector2(640, 360 + 100 - 50);
        ui.Click(onButton);
        Assert.Equal(1, clicks);
        // A click also selects the button, which is what submit goes by.
        Assert.Equal(ui.EventSystem.CurrentSelectedObject, button.Object);

        ui.Host.Input.MoveMouse(onButton);
        ui.Host.Step();
        ui.Host.Input.MouseDown();
        ui.Host.Step();
        // Five moves of 20 px with a frame for each, 100 px in all. One jump would not show where
        // the drag starts to count.
        for (int i = 1; i <= 5; i++) { ui.Host.Input.MoveMouse(onButton + new Vector2(0, 20 * i)); ui.Host.Step(); }
        ui.Host.Input.MouseUp();
        ui.Host.Step();
        // Still the one click from the tap: the release ends a drag, though the press began on the
        // button.
        Assert.Equal(1, clicks);
        // The drag starts once past the threshold (at 20 px), so the content follows the remaining 80.
        Assert.Equal(80f, content.AnchoredPosition.Y, 1);

        // A press outside the list does nothing to it; the button below the mask is not hit.
        var data = new PointerEventData(ui.EventSystem) { Position = new Vector2(640, 360 + 150) };
        var results = new List<RaycastResult>();
        // After scrolling by 80 the button spans 460 to 520, so the point at y 510 lies within its
        // rect but above the view's edge at 460. The mask alone keeps it from being hit.
        ui.EventSystem.RaycastAll(data, results);
        Assert.Empty(results);
    }

    [Fact]
    public void EnterAndExitFollowTheHoveredHierarchy()
    {
        using var ui = new UIFixture();
        var outer = Box(ui.Canvas.Transform, "outer", Vector2.Zero, new Vector2(300, 300));
        var outerRec = outer.Object.AddComponent<Recorder>();
        // Covers x 715 to 765, inside the outer box's 490 to 790, so the second move enters it
        // without leaving the outer one.
        var inner = Box(outer.RectTransform, "inner", new Vector2(100, 0), new Vector2(50, 50));
        var innerRec = inner.Object.AddComponent<Recorder>();
        ui.Host.Input.MoveMouse(new Vector2(640, 360));
        ui.Host.Step();
        ui.Host.Input.MoveMouse(new Vector2(740, 360));
        ui.Host.Step();
        ui.Host.Input.MoveMouse(new Vector2(100, 100));
        ui.Host.Step();
        // A single enter and exit: moving onto a child must not exit the parent, nor enter it
        // again.
        Assert.Equal(new[] { "enter", "exit" }, outerRec.events);
        Assert.Equal(new[] { "enter", "exit" }, innerRec.events);
    }

    /// <summary>What moves, grows or is rescaled under a pointer that stays still is entered, and what leaves it is exited.</summary>
    [Theory]
    [InlineData("box moves under", "enter")]
    [InlineData("parent moves under", "enter")]
    [InlineData("box grows under", "enter")]
    [InlineData("canvas scale grows", "enter")]
    [InlineData("box moves away", "exit")]
    [InlineData("box turns away", "exit")]
    public void AStillPointerSeesWhatChangesUnderIt(string change, string expected)
    {
        using var ui = new UIFixture();
        bool startsUnder = expected == "exit";
        var parent = UIFixture.Rect(ui.Canvas.Transform, "parent", Vector2.Zero, new Vector2(400, 400));
        // Where the box must start so that the pointer, 60 px right of the centre, is over it for
        // the exit cases and beside it for the others. In the scale case it covers 30 to 50 px,
        // which a scale of 1.6 turns into 48 to 80.
        var start = startsUnder ? new Vector2(60, 0) : change == "canvas scale grows" ? new Vector2(40, 0) : new Vector2(-100, 0);
        var box = Box(parent, "box", start, change == "canvas scale grows" ? new Vector2(20, 60) : new Vector2(60, 60));
        var rec = box.Object.AddComponent<Recorder>();
        // The pointer rests 60 px right of the screen's centre.
        ui.Host.Input.MoveMouse(new Vector2(700, 360));
        ui.Host.Step(3);
        // Proves the starting state. The list is then cleared, so what is left at the end comes
        // from the change.
        Assert.Equal(startsUnder ? new[] { "enter" } : Array.Empty<string>(), rec.events);
        rec.events.Clear();

        switch (change)
        {
            case "box moves under": box.RectTransform.AnchoredPosition = new Vector2(60, 0); break;
            // The box sits 100 px left of its parent, so moving the parent to 160 brings it to 60,
            // under the pointer.
            case "parent moves under": parent.AnchoredPosition = new Vector2(160, 0); break;
            // Grows about its centre at -100 to reach from -270 to 70, just past the pointer at
            // 60.
            case "box grows under": box.RectTransform.SizeDelta = new Vector2(340, 60); break;
            case "canvas scale grows": ui.Canvas.GetComponent<CanvasScaler>()!.scaleFactor = 1.6f; break;
            case "box moves away": box.RectTransform.AnchoredPosition = new Vector2(-200, 0); break;
            // Half a turn about its centre leaves the box on the same pixels, but facing away. The
            // exit comes from its back being shown, not from its place.
            case "box turns away": box.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI); break;
        }
        ui.Host.Step(2);
        Assert.Equal(new[] { expected }, rec.events);
    }

    /// <summary>Until a scripted source uses the mouse there is no pointer: nothing under the corner it rests at is hovered or hit.</summary>
    [Fact]
    public void NoPointerHoversBeforeTheMouseIsUsed()
    {
        using var ui = new UIFixture();
        // Centred on the lower left corner of the screen, so it covers (0, 0), where the unused
        // mouse rests.
        var corner = Box(ui.Canvas.Transform, "corner", new Vector2(-640, -360), new Vector2(100, 100));
        var rec = corner.Object.AddComponent<Recorder>();
        ui.Host.Step(3);
        Assert.Empty(rec.events);
        Assert.False(ui.EventSystem.IsPointerOverObject());

        // Moves the mouse to where it already is. That still counts as use, and from then on the
        // pointer hovers.
        ui.Host.Input.MoveMouse(Vector2.Zero);
        ui.Host.Step();
        Assert.Equal(new[] { "enter" }, rec.events);
        Assert.True(ui.EventSystem.IsPointerOverObject());
    }

    /// <summary>A press made while the raycaster was off lands once replayed: a whole click when the button is up again, a press the release completes when it is held.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AReplayedMousePressLandsOnWhatIsUnderThePointer(bool stillHeld)
    {
        using var ui = new UIFixture();
        var raycaster = ui.Canvas.GetComponent<GraphicRaycaster>()!;
        var rec = Box(ui.Canvas.Transform, "box", Vector2.Zero, new Vector2(300, 300)).Object.AddComponent<Recorder>();
        // With the raycaster off nothing can be hit, so the press and its possible release pass
        // without reaching the box.
        raycaster.Enabled = false;
        ui.Host.Input.MoveMouse(new Vector2(640, 360));
        ui.Host.Step();
        ui.Host.Input.MouseDown();
        ui.Host.Step();
        if (!stillHeld) ui.Host.Input.MouseUp();
        ui.Host.Step();
        Assert.Empty(rec.events);

        raycaster.Enabled = true;
        // Asked for between frames and carried out in the next one. The raycaster has to be on by
        // then, or the press would miss again.
        ui.EventSystem.ReplayMousePress();
        ui.Host.Step();
        // The pointer enters before the press lands. With the button already up, the whole click
        // fits into that one frame.
        Assert.Equal(stillHeld ? new[] { "enter", "down" } : new[] { "enter", "down", "up", "click" }, rec.events);
        if (!stillHeld) return;
        ui.Host.Input.MouseUp();
        ui.Host.Step();
        Assert.Equal(new[] { "enter", "down", "up", "click" }, rec.events);
    }

    [Fact]
    public void SubmitGoesToTheSelectedButtonAndTogglesInAGroupStayExclusive()
    {
        using var ui = new UIFixture();
        var b = Box(ui.Canvas.Transform, "b", Vector2.Zero, new Vector2(100, 40)).Object.AddComponent<Button>();
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        // Selected from code with the mouse unused, so the click can come from the Enter key
        // alone.
        ui.EventSystem.SetSelectedObject(b.Object);
        ui.Host.Input.Press(Engine.Input.Key.Enter);
        ui.Host.Step();
        ui.Host.Input.Release(Engine.Input.Key.Enter);
        ui.Host.Step();
        // Holding and releasing the key over two frames submits once.
        Assert.Equal(1, clicks);

        var group = ui.Canvas.Object.AddComponent<ToggleGroup>();
        var t1 = Box(ui.Canvas.Transform, "t1", new Vector2(-200, -200), new Vector2(50, 50)).Object.AddComponent<Toggle>();
        var t2 = Box(ui.Canvas.Transform, "t2", new Vector2(200, -200), new Vector2(50, 50)).Object.AddComponent<Toggle>();
        t1.Group = group; t2.Group = group;
        t1.IsOn = true;
        // The centre of t2: (640 + 200, 360 - 200). Switching it on must switch t1 off through the
        // group they share.
        ui.Click(new Vector2(840, 160));
        Assert.True(t2.IsOn);
        Assert.False(t1.IsOn);
    }
}
