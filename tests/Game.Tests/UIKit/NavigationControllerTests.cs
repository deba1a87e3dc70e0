/*
 * Exercises a stack-based screen controller: pushes, pops, replacements, queued and refused
 * requests, and controllers nested in one another. The Stack helper builds a canvas with four
 * screens and a controller, and the screens write their lifecycle hooks to one shared journal. A
 * request can run over many frames, so tests call Settle before they read the end state. They then
 * compare the journal with sequences built by Out and In, and check the stack, the active flags,
 * the log and the raycaster.
 */
using Engine.Platform;
using Game.UIKit.QPGUI;

namespace Game.Tests.UIKit;

public class NavigationControllerTests
{
    /// <summary>
    /// Owns the fixture, so a using on this object releases the canvas, screens and controller
    /// together. A, B and C share one canvas with Root but are not on the controller's stack until
    /// a test pushes them.
    /// </summary>
    private sealed class Stack : IDisposable
    {
        public readonly KitFixture Kit;
        public readonly Engine.UI.Canvas Canvas;
        public readonly RecordingScreen Root, A, B, C;
        public readonly QPNavigationController Nav;

        /// <summary>
        /// With withRoot false the Root screen is still created, but the controller gets none, so
        /// nothing can follow when the last screen is popped.
        /// </summary>
        public Stack(DebugLogLevels level = DebugLogLevels.All, bool withRoot = true)
        {
            Kit = new KitFixture(level);
            Canvas = Kit.MakeCanvas("MenuCanvas", 0);
            Root = Kit.MakeScreen("Root", Canvas.Object);
            A = Kit.MakeScreen("A", Canvas.Object);
            B = Kit.MakeScreen("B", Canvas.Object);
            C = Kit.MakeScreen("C", Canvas.Object);
            Nav = Kit.MakeNavigation("Nav", Canvas, withRoot ? Root : null);
            // Tests compare the whole journal without clearing it first, so the setup up to and
            // including this step must leave no hook entries behind.
            Kit.Step();
        }

        public void Dispose() => Kit.Dispose();
    }

    /// <summary>
    /// Focus is the last thing a screen gains and the first it loses; the default selection is made
    /// before ViewDidAppear, so it exists when focus arrives.
    /// </summary>
    private static readonly string[] AppearOrder = { "ViewWillAppear", "SetDefaultSelected", "ViewDidAppear", "ViewFocused" };
    private static readonly string[] DisappearOrder = { "ViewUnfocused", "ViewWillDisappear", "ViewDidDisappear" };

    /// <summary>
    /// Out("A") gives A:ViewUnfocused, A:ViewWillDisappear, A:ViewDidDisappear. A transition is
    /// written as Out of the leaving screen followed by In of the arriving one, because the two
    /// must not interleave.
    /// </summary>
    private static IEnumerable<string> Out(string screen) => DisappearOrder.Select(h => screen + ":" + h);
    private static IEnumerable<string> In(string screen) => AppearOrder.Select(h => screen + ":" + h);

    /// <summary>
    /// Both rows expect the same journal and end state, so a push without animation may not drop or
    /// reorder a hook.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PushAndPopCallTheHooksInTheirOrderAroundTheTransitions(bool animated)
    {
        using var s = new Stack();
        s.Nav.PushViewController(s.A, animated);
        Assert.True(s.Kit.Settle(s.Nav));
        Assert.Equal(Out("Root").Concat(In("A")), s.Kit.Journal);
        Assert.False(s.Root.Object.ActiveSelf);
        Assert.True(s.A.Object.ActiveSelf);
        Assert.Equal(1f, s.A.ViewControllerPanel!.Alpha);
        Assert.Same(s.A, s.Nav.TopViewController);
        Assert.Same(s.Nav, s.A.NavigationController);
        Assert.Same(s.A.DefaultSelected, s.Kit.EventSystem.CurrentSelectedObject);

        // The journal keeps growing across transitions, so it is emptied here to compare the pop
        // by itself.
        s.Kit.Journal.Clear();
        s.Nav.PopViewController(animated);
        Assert.True(s.Kit.Settle(s.Nav));
        Assert.Equal(Out("A").Concat(In("Root")), s.Kit.Journal);
        Assert.False(s.A.Object.ActiveSelf);
        Assert.Null(s.A.NavigationController);
        // The root is a fallback and does not count as a stack entry: the count is 0 while
        // TopViewController still returns Root.
        Assert.Equal(0, s.Nav.NavigationStackCount);
        Assert.Same(s.Root, s.Nav.TopViewController);
    }

    [Fact]
    public void AnAnimatedPushFadesOutThenInAndKeepsTheRaycasterOffMeanwhile()
    {
        using var s = new Stack();
        var raycaster = s.Nav.GraphicRayCaster!;
        Assert.True(raycaster.Enabled);
        s.Nav.PushViewController(s.A, true);
        // No step has run yet, so the transition flag and the raycaster must both change inside
        // the push call itself, leaving no frame in which input gets through.
        Assert.True(s.Nav.IsInTransition);
        Assert.False(raycaster.Enabled);
        // The root fades out first; A has not appeared yet.
        s.Kit.Step(3);
        Assert.True(s.Root.ViewControllerPanel!.Alpha < 1f);
        Assert.DoesNotContain("A:ViewWillAppear", s.Kit.Journal);
        Assert.True(s.Kit.Settle(s.Nav));
        Assert.True(raycaster.Enabled);
        // Disabling is counted, not just switched. A count back at 0 shows that the transition
        // released what it took; a leftover would upset later transitions even if the raycaster
        // looked enabled now.
        Assert.Equal(0, s.Nav.RaycastDisableCount);
    }

    /// <summary>A screen whose hooks keep no journal, for counting what the kit itself allocates.</summary>
    private sealed class QuietScreen : RecordingScreen
    {
        public override void ViewWillAppear() { }
        public override void ViewFocused() { }
        public override void ViewDidAppear() { }
        public override void ViewWillDisappear() { }
        public override void ViewUnfocused() { }
        public override void ViewDidDisappear() { }
        public override void SetDefaultSelected() { }
    }

    /// <summary>
    /// A push, animated or not, allocates nothing once the controller and its screens have transitioned before (the
    /// results pushed over the race's HUD): the push and each screen's fade are kept from one transition to the next.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APushAfterTheFirstAllocatesNothing(bool animated)
    {
        using var kit = new KitFixture();
        var canvas = kit.MakeCanvas("MenuCanvas", 0);
        var root = kit.MakeScreen<QuietScreen>("Root", canvas.Object);
        var a = kit.MakeScreen<QuietScreen>("A", canvas.Object);
        var nav = kit.MakeNavigation("Nav", canvas, root);
        kit.Step();
        // Created once, before measuring, because a lambda that captures nav allocates a closure
        // and a delegate. It also waits for the queue to empty, so no pending request is left
        // running.
        Func<bool> idle = () => !nav.IsInTransition && nav.TransitionQueue.Count == 0;
        // Warm-up: one push and one pop take both screens through a transition, so objects that
        // are created once and then kept exist before the count starts.
        nav.PushViewController(a, animated);
        Assert.True(kit.Host.StepUntil(idle, 120));
        nav.PopViewController(animated);
        Assert.True(kit.Host.StepUntil(idle, 120));
        kit.Step(2);

        // The counter covers this thread alone. The result of StepUntil goes into a local and is
        // asserted after the second reading, so that the assertions' own allocations stay out of
        // the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        nav.PushViewController(a, animated);
        bool settled = kit.Host.StepUntil(idle, 120);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(settled);
        Assert.Same(a, nav.TopViewController);
        Assert.False(root.Object.ActiveSelf);
        Assert.Equal(1f, a.ViewControllerPanel!.Alpha);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void ATouchDoesNotReachAScreenWhileItMoves()
    {
        using var s = new Stack();
        int clicks = 0;
        var button = s.A.DefaultSelected!;
        ((Engine.UI.RectTransform)button.Transform).SizeDelta = new System.Numerics.Vector2(200, 200);
        button.GetComponent<Engine.UI.Button>()!.onClick.AddListener(() => clicks++);
        s.Nav.PushViewController(s.A, true);
        // Stops at the first step in which A is active. A is on screen but its transition has not
        // ended, which is the moment when a click could wrongly reach its button.
        s.Kit.Host.StepUntil(() => s.A.Object.ActiveSelf, 60);
        Click(s.Kit);
        Assert.True(s.Nav.IsInTransition);
        Assert.Equal(0, clicks);
        Assert.True(s.Kit.Settle(s.Nav));
        // The same click at the same place now counts, which proves that the earlier one was held
        // back by the transition and did not simply miss the button.
        Click(s.Kit);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Press and release fall in separate steps, so the event system sees the button down in one
    /// frame and up in the next. The position must lie over the target for onClick to run.
    /// </summary>
    private static void Click(KitFixture kit)
    {
        kit.Input.MoveMouse(new System.Numerics.Vector2(640, 360));
        kit.Input.MouseDown();
        kit.Step();
        kit.Input.MouseUp();
        kit.Step();
    }

    [Fact]
    public void ASecondRequestInTheSameFrameIsQueuedAndRunsAfterTheFirst()
    {
        using var s = new Stack();
        Assert.NotNull(s.Nav.PushViewController(s.A, true));
        // A queued request returns null instead of a routine, so a caller cannot wait on it
        // through the return value.
        Assert.Null(s.Nav.PushViewController(s.B, true));
        Assert.True(s.Kit.Logged(LogLevel.Info, "Adding Push to queue"));
        Assert.Single(s.Nav.TransitionQueue);
        Assert.True(s.Kit.Settle(s.Nav));
        Assert.Equal(new QPBaseViewController[] { s.A, s.B }, s.Nav.NavigationStack);
        // A receives its full appear sequence before it starts to leave, so the queued push waits
        // for the end of the first one and does not cut it short.
        Assert.Equal(Out("Root").Concat(In("A")).Concat(Out("A")).Concat(In("B")), s.Kit.Journal);
    }

    [Fact]
    public void WithoutQueueingASecondRequestIsRefused()
    {
        using var s = new Stack();
        s.Nav.allowTransitionQueueing = false;
        s.Nav.PushViewController(s.A, true);
        // The return value is null here as well, as for a queued request. The error log and the
        // stack, which ends as [A] without B, are what tell a refusal from a wait.
        Assert.Null(s.Nav.PushViewController(s.B, true));
        Assert.True(s.Kit.Logged(LogLevel.Error, "Cannot start transition during another transition!"));
        Assert.True(s.Kit.Settle(s.Nav));
        Assert.Equal(new QPBaseViewController[] { s.A }, s.Nav.NavigationStack);
        Assert.False(s.B.Object.ActiveSelf);
    }

    [Fact]
    public void PushPopAndPushRequestedDuringOneTransitionRunInArrivalOrder()
    {
        using var s = new Stack();
        s.Nav.PushViewController(s.A, true);
        s.Nav.PushViewController(s.B, true);
        s.Nav.PopViewController(true);
        s.Nav.PushViewController(s.C, true);
        // The first push runs at once and the other three requests wait. Taken in order, they turn
        // the stack from [A] into [A, B], then [A], then [A, C].
        Assert.Equal(3, s.Nav.TransitionQueue.Count);
        Assert.True(s.Kit.Settle(s.Nav, 400));
        Assert.Equal(new QPBaseViewController[] { s.A, s.C }, s.Nav.NavigationStack);
        var expected = Out("Root").Concat(In("A")).Concat(Out("A")).Concat(In("B")).Concat(Out("B")).Concat(In("A")).Concat(Out("A")).Concat(In("C"));
        Assert.Equal(expected, s.Kit.Journal);
    }

    [Fact]
    public void QueuedRequestsAreCheckedWhenReissuedAndARefusalLeavesTheRestForTheNextRoutine()
    {
        using var s = new Stack();
        s.Nav.PushViewController(s.A, true);
        // The first push is still running, so this null goes into the queue unexamined.
        s.Nav.PushViewController(null, true);
        // A queued push that holds no screen is dropped when its turn comes.
        Assert.True(s.Kit.Settle(s.Nav));
        Assert.Empty(s.Nav.TransitionQueue);
        // The drop is silent: the warning about a null screen must not show up in the log.
        Assert.False(s.Kit.Logged(LogLevel.Warning, "Attempting to push null viewController!"));

        s.Nav.PushViewController(s.B, true);
        s.Nav.PopViewController(true);
        s.Nav.PushViewController(s.C, true);
        // Blocking comes after B's push has begun, with the pop and the push of C waiting. B still
        // completes; the pop is then taken from the queue and refused, which ends the run and
        // leaves C as the one entry.
        s.Nav.IsNavigationBlocked = true;
        Assert.True(s.Kit.Host.StepUntil(() => !s.Nav.IsInTransition, 120));
        // Thirty idle steps show that the remaining entry is not retried by itself; it waits for
        // the next accepted request.
        s.Kit.Step(30);
        Assert.True(s.Kit.Logged(LogLevel.Error, "Navigation is blocked, cannot start transition"));
        Assert.Single(s.Nav.TransitionQueue);
        Assert.Equal(new QPBaseViewController[] { s.A, s.B }, s.Nav.NavigationStack);

        s.Nav.IsNavigationBlocked = false;
        // This new pop takes the stack from [A, B] to [A], and when it ends the waiting push of C
        // runs, giving [A, C].
        s.Nav.PopViewController(true);
        Assert.True(s.Kit.Settle(s.Nav, 200));
        Assert.Equal(new QPBaseViewController[] { s.A, s.C }, s.Nav.NavigationStack);
    }

    [Fact]
    public void PopAndPushReplacesTheTopScreen()
    {
        using var s = new Stack();
        s.Nav.PushViewController(s.A, true);
        Assert.True(s.Kit.Settle(s.Nav));
        s.Kit.Journal.Clear();
        // Replacement is one transition, not a pop followed by a push: Root, which lies beneath A,
        // has no entries in the journal. A is released from the controller just as after a plain
        // pop.
        s.Nav.PopAndPushViewController(s.B, true);
        Assert.True(s.Kit.Settle(s.Nav));
        Assert.Equal(new QPBaseViewController[] { s.B }, s.Nav.NavigationStack);
        Assert.Equal(Out("A").Concat(In("B")), s.Kit.Journal);
        Assert.Null(s.A.NavigationController);
        Assert.False(s.A.Object.ActiveSelf);
    }

    [Fact]
    public void RefusedRequestsWarnLeaveTheStackAndNeverThrow()
    {
        using var s = new Stack(withRoot: false);
        // A is the sole screen and there is no root, so each request from here on has a reason to
        // be turned down.
        s.Nav.PushViewController(s.A, false);
        Assert.True(s.Kit.Settle(s.Nav));

        s.Nav.PopViewController(true);
        Assert.True(s.Kit.Settle(s.Nav));
        Assert.True(s.Kit.Logged(LogLevel.Warning, "Attempting to pop viewController but no follow-up controller available!"));

        s.Nav.PopAndPushViewController(null, true);
        Assert.True(s.Kit.Settle(s.Nav));
        Assert.True(s.Kit.Logged(LogLevel.Warning, "Attempting to pop and push viewController but no follow-up controller available!"));

        // A is already on the stack, and a screen may appear there once only; a second entry would
        // make the same object both leave and arrive.
        s.Nav.PushViewController(s.A, true);
        Assert.True(s.Kit.Settle(s.Nav));
        Assert.True(s.Kit.Logged(LogLevel.Warning, "Pushed viewController is already on the stack!"));

        s.Nav.PopToViewController(s.B, true);
        Assert.True(s.Kit.Settle(s.Nav));
        Assert.True(s.Kit.Logged(LogLevel.Warning, "Attempting to pop to view controller but this view controller is not found on the stack!"));

        s.Nav.IsNavigationBlocked = true;
        // Blocking is tested at the call: null comes back and the error is logged without any step
        // in between.
        Assert.Null(s.Nav.PushViewController(s.B, true));
        Assert.True(s.Kit.Logged(LogLevel.Error, "Navigation is blocked, cannot start transition"));

        // After five refused requests the state is still what the first push left: [A] on the
        // stack, no transition running and the raycaster enabled.
        Assert.Equal(new QPBaseViewController[] { s.A }, s.Nav.NavigationStack);
        Assert.False(s.Nav.IsInTransition);
        Assert.True(s.Nav.GraphicRayCaster!.Enabled);
    }

    [Fact]
    public void PopOfTheLastScreenShowsTheRoot()
    {
        using var s = new Stack();
        s.Nav.PushViewController(s.A, true);
        // Issued while the push is running, so it waits in the queue and runs once A is on the
        // stack. With A gone, the root takes over.
        s.Nav.PopViewController(true);
        Assert.True(s.Kit.Settle(s.Nav));
        Assert.Equal(0, s.Nav.NavigationStackCount);
        Assert.True(s.Root.Object.ActiveSelf);
        // Root was faded out when A came in, so being active is not enough; its alpha must also be
        // back at 1 or it would stay invisible.
        Assert.Equal(1f, s.Root.ViewControllerPanel!.Alpha);
    }

    [Fact]
    public void PopToRootEmptiesATopLevelStackAndTheRemovedScreensStayBoundToIt()
    {
        using var s = new Stack();
        s.Nav.PushViewController(s.A, true);
        s.Nav.PushViewController(s.B, true);
        // By the time this leaves the queue the stack is [A, B]. Both go, and Root, which is held
        // outside the stack, is shown.
        s.Nav.PopToRootViewController(true);
        Assert.True(s.Kit.Settle(s.Nav, 300));
        Assert.Equal(0, s.Nav.NavigationStackCount);
        Assert.True(s.Root.Object.ActiveSelf);
        Assert.False(s.B.Object.ActiveSelf);
        // A plain pop sets NavigationController to null, but popping to the root leaves A bound to
        // this controller. The rest of the test depends on that: another controller turns A away,
        // while this one takes it back.
        Assert.Same(s.Nav, s.A.NavigationController);

        var otherCanvas = s.Kit.MakeCanvas("Other", 0);
        var other = s.Kit.MakeNavigation("OtherNav", otherCanvas, null);
        other.PushViewController(s.A, true);
        Assert.True(s.Kit.Settle(other));
        Assert.True(s.Kit.Logged(LogLevel.Warning, "Attempting to push a viewController that is already on a different navigationStack!"));
        Assert.Equal(0, other.NavigationStackCount);

        s.Nav.PushViewController(s.A, true);
        Assert.True(s.Kit.Settle(s.Nav));
        Assert.Same(s.A, s.Nav.TopViewController);
    }

    [Fact]
    public void AControllerDestroyedDuringATransitionEndsItsRoutineQuietly()
    {
        using var s = new Stack();
        // Nothing else is running, so the push returns its routine. The test keeps it because the
        // controller will be gone when the end has to be checked.
        var routine = s.Nav.PushViewController(s.A, true)!;
        // Three steps are enough for Root to be fading while A has not appeared, so the
        // destruction falls in the middle of the first fade.
        s.Kit.Step(3);
        Engine.Core.SceneObject.Destroy(s.Canvas.Object);
        // The routine must notice that its objects are gone and finish within 60 steps. If it went
        // on, it would touch destroyed screens and leave entries in Errors.
        Assert.True(s.Kit.Host.StepUntil(() => routine.IsFinished, 60));
        s.Kit.Step(2);
        Assert.Empty(s.Kit.Host.Errors);
        Assert.DoesNotContain("A:ViewWillAppear", s.Kit.Journal);
    }

    [Fact]
    public void PopToAScreenRemovesTheScreensAboveItAndShowsIt()
    {
        using var s = new Stack();
        s.Nav.PushViewController(s.A, false);
        s.Nav.PushViewController(s.B, false);
        s.Nav.PushViewController(s.C, false);
        Assert.True(s.Kit.Settle(s.Nav));
        s.Kit.Journal.Clear();
        s.Nav.PopToViewController(s.A, true);
        Assert.True(s.Kit.Settle(s.Nav));
        // B lies between the two and is removed without hooks: it was hidden already, so only C,
        // which was visible, and A, which arrives, are told.
        Assert.Equal(Out("C").Concat(In("A")), s.Kit.Journal);
        Assert.Equal(new QPBaseViewController[] { s.A }, s.Nav.NavigationStack);
        // The skipped screen is released like the visible one, so both B and C can be pushed again
        // elsewhere.
        Assert.Null(s.B.NavigationController);
        Assert.Null(s.C.NavigationController);
    }

    [Fact]
    public void PopToRootOnANestedControllerKeepsItsRootOnItsStack()
    {
        using var s = new Stack();
        var overlay = s.Kit.MakeNestedCanvas("Overlay", s.Canvas, 5);
        var nestedRoot = s.Kit.MakeScreen("NestedRoot", overlay.Object);
        var first = s.Kit.MakeScreen("First", overlay.Object);
        var second = s.Kit.MakeScreen("Second", overlay.Object);
        // showRoot is false so that the nested root stays hidden until the parent pushes this
        // controller.
        var nested = s.Kit.MakeNavigation("Nested", overlay, nestedRoot, showRoot: false);
        s.Nav.PushNavigationController(nested, false, true);
        Assert.True(s.Kit.Settle(s.Nav));
        nested.PushViewController(first, true);
        nested.PushViewController(second, true);
        Assert.True(s.Kit.Settle(nested, 200));

        s.Kit.Journal.Clear();
        nested.PopToRootViewController(true);
        Assert.True(s.Kit.Settle(nested));
        Assert.Equal(Out("Second").Concat(In("NestedRoot")), s.Kit.Journal);
        // A nested controller holds its root as the first stack entry, so [NestedRoot, First,
        // Second] shrinks to one entry. The top-level controller keeps its root off the stack and
        // goes to 0 instead.
        Assert.Equal(new QPBaseViewController[] { nestedRoot }, nested.NavigationStack);
        Assert.Same(nestedRoot, s.Nav.TopViewController);

        // Now just the root is left, with nothing above it to remove, so a second request ends in
        // a warning.
        nested.PopToRootViewController(true);
        Assert.True(s.Kit.Settle(nested));
        Assert.True(s.Kit.Logged(LogLevel.Warning, "Attempting to pop to rootViewController with nothing on the stack!"));
    }

    /// <summary>
    /// The rows state what passes at each level: Normal lets errors through but not info or
    /// warnings, All lets the three kinds through, and None stops them.
    /// </summary>
    [Theory]
    [InlineData(DebugLogLevels.Normal, false, true)]
    [InlineData(DebugLogLevels.All, true, true)]
    [InlineData(DebugLogLevels.None, false, false)]
    public void TheLogLevelDecidesWhichKitMessagesAppear(DebugLogLevels level, bool queueAndWarnings, bool errors)
    {
        using var s = new Stack(level, withRoot: false);
        // The calls below provoke one message of each kind: B queued behind A gives the info, B
        // pushed again while on the stack gives the warning, and a pop while blocked gives the
        // error.
        s.Nav.PushViewController(s.A, true);
        s.Nav.PushViewController(s.B, true);
        Assert.True(s.Kit.Settle(s.Nav, 200));
        s.Nav.PushViewController(s.B, false);
        s.Nav.IsNavigationBlocked = true;
        s.Nav.PopViewController(true);
        Assert.Equal(queueAndWarnings, s.Kit.Logged(LogLevel.Info, "Adding Push to queue"));
        Assert.Equal(queueAndWarnings, s.Kit.Logged(LogLevel.Warning, "Pushed viewController is already on the stack!"));
        Assert.Equal(errors, s.Kit.Logged(LogLevel.Error, "Navigation is blocked, cannot start transition"));
    }

    [Fact]
    public void ANestedControllerShowsItsRootOverTheScreenBelowAndClosesBackToIt()
    {
        using var s = new Stack();
        var overlayCanvas = s.Kit.MakeNestedCanvas("OverlayCanvas", s.Canvas, 5);
        var nestedRoot = s.Kit.MakeScreen("NestedRoot", overlayCanvas.Object);
        var nestedNext = s.Kit.MakeScreen("NestedNext", overlayCanvas.Object);
        var nested = s.Kit.MakeNavigation("Nested", overlayCanvas, nestedRoot, showRoot: false);
        s.Kit.Step();

        s.Nav.PushViewController(s.A, true);
        Assert.True(s.Kit.Settle(s.Nav));
        s.Kit.Journal.Clear();

        // With false as the second argument the screen below stays active and merely loses focus,
        // hence the single entry for A. PoppingTheLastScreenOfANestedControllerClosesIt passes
        // true, and there the screen below is deactivated.
        s.Nav.PushNavigationController(nested, false, true);
        Assert.True(s.Kit.Settle(s.Nav));
        Assert.Equal(new[] { "A:ViewUnfocused" }.Concat(In("NestedRoot")), s.Kit.Journal);
        Assert.True(s.A.Object.ActiveSelf);
        Assert.Same(nestedRoot, s.Nav.TopViewController);
        // TopViewController looks through to the nested controller's top screen, while
        // LocalTopViewController stops at the parent's own. Code that needs the screen in front
        // must use the first.
        Assert.Same(s.A, s.Nav.LocalTopViewController);
        // The parent's raycaster stays off for as long as the overlay is open, not just during the
        // transition, so A cannot be clicked although it is still visible.
        Assert.False(s.Nav.GraphicRayCaster!.Enabled);
        Assert.True(nested.GraphicRayCaster!.Enabled);

        nested.PushViewController(nestedNext, true);
        Assert.True(s.Kit.Settle(nested));
        Assert.Same(nestedNext, s.Nav.TopViewController);

        s.Kit.Journal.Clear();
        // Closes the nested controller with both of its screens, whichever is on top. Two
        // controllers take part, so both have to settle before the result is read.
        nested.PopNavigationController(true);
        Assert.True(s.Kit.Settle(s.Nav) && s.Kit.Settle(nested));
        // NestedRoot has no entries because it was already hidden under NestedNext. A never
        // disappeared, so it just gets its selection and focus back, without the ViewWillAppear
        // and ViewDidAppear pair.
        Assert.Equal(new[] { "NestedNext:ViewUnfocused", "NestedNext:ViewWillDisappear", "NestedNext:ViewDidDisappear", "A:SetDefaultSelected", "A:ViewFocused" }, s.Kit.Journal);
        Assert.Equal(new QPBaseViewController[] { s.A }, s.Nav.NavigationStack);
        Assert.Null(nested.NavigationController);
        Assert.Equal(0, nested.NavigationStackCount);
        Assert.True(s.Nav.GraphicRayCaster!.Enabled);
        Assert.Equal(0, s.Nav.RaycastDisableCount);
    }

    [Fact]
    public void PoppingTheLastScreenOfANestedControllerClosesIt()
    {
        using var s = new Stack();
        var overlayCanvas = s.Kit.MakeNestedCanvas("OverlayCanvas", s.Canvas, 5);
        var nestedRoot = s.Kit.MakeScreen("NestedRoot", overlayCanvas.Object);
        var nested = s.Kit.MakeNavigation("Nested", overlayCanvas, nestedRoot, showRoot: false);
        s.Nav.PushNavigationController(nested, true, true);
        Assert.True(s.Kit.Settle(s.Nav));
        Assert.False(s.Root.Object.ActiveSelf);

        s.Kit.Journal.Clear();
        // A top-level controller without a root refuses to pop its last screen. A nested one
        // closes instead, and the parent's screen takes over.
        nested.PopViewController(true);
        Assert.True(s.Kit.Settle(nested) && s.Kit.Settle(s.Nav));
        // Root gets the short pair of hooks, selection and focus, and not the full sequence that
        // In("Root") would give.
        Assert.Equal(Out("NestedRoot").Concat(new[] { "Root:SetDefaultSelected", "Root:ViewFocused" }), s.Kit.Journal);
        Assert.Equal(0, s.Nav.NavigationStackCount);
        Assert.True(s.Nav.GraphicRayCaster!.Enabled);
    }

    [Fact]
    public void PushingANestedControllerChecksItsArgumentBeforeEnteringTheTransition()
    {
        using var s = new Stack();
        // The null argument is refused at the call, so no transition starts and no Settle is
        // needed before the checks.
        Assert.Null(s.Nav.PushNavigationController(null, false, true));
        Assert.True(s.Kit.Logged(LogLevel.Warning, "Attempting to push null navigationController!"));
        Assert.False(s.Nav.IsInTransition);
        var bare = s.Kit.MakeNavigation("Bare", s.Canvas, null);
        // A controller without a root has no screen to show, so it is turned down with a warning.
        // The refusal must leave the parent's stack empty and its raycaster enabled.
        s.Nav.PushNavigationController(bare, false, true);
        Assert.True(s.Kit.Settle(s.Nav));
        Assert.True(s.Kit.Logged(LogLevel.Warning, "Attempting to push a navigationController that has no RootViewController!"));
        Assert.Equal(0, s.Nav.NavigationStackCount);
        Assert.True(s.Nav.GraphicRayCaster!.Enabled);
    }
}
