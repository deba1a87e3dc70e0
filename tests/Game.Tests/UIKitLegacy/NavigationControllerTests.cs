/*
 * Drives navigation controllers through pushes, pops and nested stacks, and checks which screen is
 * shown, what the stack holds and whether input is let through. An animated request needs host
 * frames to complete, so tests step until the controller is idle; most non-animated ones are
 * complete when the call returns. A request made during a transition is queued or refused. Screens
 * start inactive, and the root screen is not part of NavigationStack. The raycaster is shared by
 * the controllers of a fixture, and stays off while a transition runs.
 */
using Engine.Input;
using Game.UIKitLegacy;
using Game.UIKitLegacy.QPGUIOld;

namespace Game.Tests.UIKitLegacy;

public class NavigationControllerTests
{
    /// <summary>
    /// Both parts are needed: one transition can end while further requests still wait in the
    /// queue.
    /// </summary>
    private static bool Idle(QPNavigationController nav) => !nav.IsInTransition && nav.QueuedRequests == 0;

    [Fact]
    public void SecondPushInAFrameIsQueuedAndTheRaycasterIsOffUntilBothRan()
    {
        using var f = new LegacyFixture();
        var a = f.Screen("A");
        var b = f.Screen("B");
        var nav = f.Navigation("Nav", null);

        // A result that is not null means the transition started now. Null for the second push
        // means only that it did not start; the log tells that it was queued.
        Assert.NotNull(nav.PushViewController(a, true));
        Assert.Null(nav.PushViewController(b, true));
        Assert.True(f.Logged("Adding Push to queue"));
        Assert.False(f.Raycaster.Enabled);

        // B becomes the top screen before its transition has ended, so the raycaster must still be
        // off here. It comes back only once the controller is idle.
        Assert.True(f.Host.StepUntil(() => nav.TopViewController == b, 120));
        Assert.False(f.Raycaster.Enabled);
        Assert.True(f.Host.StepUntil(() => Idle(nav), 120));
        Assert.True(f.Raycaster.Enabled);
        Assert.False(a.Object.ActiveSelf);
        Assert.True(b.Object.ActiveSelf);
        Assert.Equal(1f, b.ViewControllerPanel!.Alpha);
        Assert.Equal(new[] { a, b }, nav.NavigationStack);
    }

    /// <summary>
    /// With queueing off, the second push is dropped for good. After the first transition ends the
    /// stack holds one screen, which shows that nothing ran late.
    /// </summary>
    [Fact]
    public void WithoutQueueingASecondRequestIsRefused()
    {
        using var f = new LegacyFixture();
        var nav = f.Navigation("Nav", null);
        nav.allowTransitionQueueing = false;
        nav.PushViewController(f.Screen("A"), true);
        Assert.Null(nav.PushViewController(f.Screen("B"), true));
        Assert.True(f.Logged("Cannot start transition during another transition!"));
        f.Host.StepUntil(() => !nav.IsInTransition, 120);
        Assert.Single(nav.NavigationStack);
    }

    [Fact]
    public void AQueuedPopLogsNothingAndRunsAfterThePush()
    {
        using var f = new LegacyFixture();
        var root = f.Screen("Root");
        var nav = f.Navigation("Nav", root);
        var a = f.Screen("A");
        nav.PushViewController(a, true);
        // Counted after the push, so a line written by the queued pop would change the number.
        int lines = f.Host.Log.Count;
        Assert.Null(nav.PopViewController(true));
        Assert.Equal(lines, f.Host.Log.Count);
        Assert.True(f.Host.StepUntil(() => Idle(nav), 200));
        Assert.Empty(nav.NavigationStack);
        Assert.True(root.Object.ActiveSelf);
        Assert.False(a.Object.ActiveSelf);
        // A popped screen loses its link to the controller, which leaves it free to be pushed
        // elsewhere.
        Assert.Null(a.NavigationController);
    }

    public enum Request { Push, Pop, PopAndPush, PopToScreen }

    /// <summary>
    /// No frame is stepped, so the result must be complete when the call returns. The stack starts
    /// as A, B, and B is hidden in each case. Push and PopAndPush end on C, while Pop and
    /// PopToScreen end on A.
    /// </summary>
    [Theory]
    [InlineData(Request.Push)]
    [InlineData(Request.Pop)]
    [InlineData(Request.PopAndPush)]
    [InlineData(Request.PopToScreen)]
    public void NonAnimatedRequestsCompleteWithinTheCall(Request request)
    {
        using var f = new LegacyFixture();
        var root = f.Screen("Root");
        var nav = f.Navigation("Nav", root);
        var a = f.Screen("A");
        var b = f.Screen("B");
        nav.PushViewController(a, false);
        nav.PushViewController(b, false);
        Assert.Equal(b, nav.TopViewController);

        // The request runs while the tuple is being built, so the switch is the action under test
        // and not just a lookup.
        var (before, after) = request switch
        {
            Request.Push => (b, Push(nav, f.Screen("C"))),
            Request.Pop => (b, Pop(nav, a)),
            Request.PopAndPush => (b, PopAndPush(nav, f.Screen("C"))),
            _ => (b, PopTo(nav, a)),
        };
        Assert.False(nav.IsInTransition);
        Assert.False(before.Object.ActiveSelf);
        Assert.True(after.Object.ActiveSelf);
        Assert.Equal(1f, after.ViewControllerPanel!.Alpha);
        Assert.Equal(after, nav.TopViewController);
        Assert.True(f.Raycaster.Enabled);
    }

    private static QPViewController Push(QPNavigationController nav, QPViewController c) { nav.PushViewController(c, false); return c; }
    /// <summary>
    /// The controller is not told about next; it is only handed back as the screen expected to be
    /// on top.
    /// </summary>
    private static QPViewController Pop(QPNavigationController nav, QPViewController next) { nav.PopViewController(false); return next; }
    private static QPViewController PopAndPush(QPNavigationController nav, QPViewController c) { nav.PopAndPushViewController(c, false); return c; }
    private static QPViewController PopTo(QPNavigationController nav, QPViewController t) { nav.PopToViewController(t, false); return t; }

    /// <summary>
    /// Popping the last pushed screen falls back to the root, which TopViewController then reports
    /// although the stack is empty. One more pop is logged and starts no transition.
    /// </summary>
    [Fact]
    public void PoppingTheOnlyScreenShowsTheRootAndAnEmptyStackRefuses()
    {
        using var f = new LegacyFixture();
        var root = f.Screen("Root");
        var nav = f.Navigation("Nav", root);
        var a = f.Screen("A");
        nav.PushViewController(a, false);
        nav.PopViewController(false);
        Assert.True(root.Object.ActiveSelf);
        Assert.Equal(root, nav.TopViewController);
        nav.PopViewController(false);
        Assert.True(f.Logged("Attempting to pop viewController with nothing on the stack!"));
        Assert.False(nav.IsInTransition);
    }

    [Fact]
    public void NestedControllerLeavesItsParentWithItsLastScreen()
    {
        using var f = new LegacyFixture();
        var home = f.Screen("Home");
        var parent = f.Navigation("Parent", home);
        var rewardRoot = f.Screen("RewardRoot");
        var nested = f.Navigation("Reward", rewardRoot);
        var test = f.Screen("Test");
        parent.PushViewController(test, false);

        Assert.NotNull(parent.PushNavigationController(nested, true, true));
        Assert.True(f.Host.StepUntil(() => Idle(parent) && !nested.IsInTransition, 200));
        // TopViewController looks into the nested controller and finds its root, while
        // LocalTopViewController stays with the parent's own screen.
        Assert.Equal(rewardRoot, parent.TopViewController);
        Assert.Equal(test, parent.LocalTopViewController);
        Assert.Equal(parent, nested.NavigationController);
        Assert.False(test.Object.ActiveSelf);
        Assert.True(f.Raycaster.Enabled);

        // Nothing was pushed on the nested controller, so this pop takes its root away. Unlike a
        // controller without a parent, which refuses, it leaves the parent's stack and the
        // parent's screen is shown again.
        nested.PopViewController(true);
        Assert.False(f.Raycaster.Enabled);
        Assert.True(f.Host.StepUntil(() => !nested.IsInTransition, 200));
        Assert.DoesNotContain(nested, parent.NavigationStack);
        Assert.Null(nested.NavigationController);
        Assert.Equal(test, parent.TopViewController);
        Assert.True(test.Object.ActiveSelf);
        Assert.False(rewardRoot.Object.ActiveSelf);
        Assert.True(f.Raycaster.Enabled);
    }

    [Fact]
    public void AQueuedNestedPushKeepsBothOfItsFlags()
    {
        using var f = new LegacyFixture();
        var parent = f.Navigation("Parent", f.Screen("Home"));
        var test = f.Screen("Test");
        var nested = f.Navigation("Reward", f.Screen("RewardRoot"));
        parent.PushViewController(test, true);
        // The first flag says whether the current screen is transitioned out. It is false here and
        // has to survive the wait in the queue, or Test would be hidden.
        Assert.Null(parent.PushNavigationController(nested, false, true));
        Assert.True(f.Logged("Adding PushNavigation to queue"));
        // The parent link is part of the condition, so the wait cannot end before the queued push
        // has taken effect.
        Assert.True(f.Host.StepUntil(() => Idle(parent) && !nested.IsInTransition && nested.NavigationController == parent, 200));
        Assert.True(test.Object.ActiveSelf); // not transitioned out
        Assert.Equal(nested.rootViewController, parent.TopViewController);
    }

    [Fact]
    public void PopNavigationFreesTheNestButPopToRootKeepsTheLinks()
    {
        using var f = new LegacyFixture();
        var parent = f.Navigation("Parent", f.Screen("Home"));
        var rewardRoot = f.Screen("RewardRoot");
        var nested = f.Navigation("Reward", rewardRoot);
        parent.PushNavigationController(nested, true, false);
        var inner = f.Screen("Inner");
        nested.PushViewController(inner, false);

        // Popping the whole nest clears the links of its inner screen, its root and the nest
        // itself. That is what lets Inner be pushed on another controller afterwards.
        nested.PopNavigationController(false);
        Assert.True(nested.IsInTransition); // the nest's transition is waited for one frame
        f.Host.Step();
        Assert.False(nested.IsInTransition);
        Assert.Empty(nested.NavigationStack);
        Assert.Null(inner.NavigationController);
        Assert.Null(rewardRoot.NavigationController);
        Assert.Null(nested.NavigationController);
        var other = f.Navigation("Other", null);
        other.PushViewController(inner, false);
        Assert.Equal(other, inner.NavigationController);

        var root = f.Screen("Root");
        var nav = f.Navigation("Nav", root);
        var a = f.Screen("A");
        var b = f.Screen("B");
        nav.PushViewController(a, false);
        nav.PushViewController(b, false);
        // This empties the stack but leaves A linked to its controller. Pushing A on another
        // controller is therefore refused, while pushing it on the same one works.
        nav.PopToRootViewController(false);
        f.Host.Step();
        Assert.Empty(nav.NavigationStack);
        Assert.True(root.Object.ActiveSelf);
        Assert.Equal(nav, a.NavigationController);
        other.PushViewController(a, false);
        Assert.True(f.Logged("Attempting to push a viewController that is already on a different navigationStack!"));
        nav.PushViewController(a, false);
        Assert.Equal(a, nav.TopViewController);
    }

    [Fact]
    public void PushingAScreenOnTheStackIsRefusedButPopAndPushOfTheTopShowsItAgain()
    {
        using var f = new LegacyFixture();
        var nav = f.Navigation("Nav", f.Screen("Root"));
        var a = f.Screen("A");
        var b = f.Screen("B");
        nav.PushViewController(a, false);
        nav.PushViewController(b, false);
        // A lies below the top, so the push is refused and the count stays at 2.
        nav.PushViewController(a, false);
        Assert.True(f.Logged("Pushed viewController is already on the stack!"));
        Assert.Equal(2, nav.NavigationStack.Count);

        // The top screen is the one being replaced, so it does not count as already on the stack,
        // and the order A, B is kept. A lies deeper, so the same request for A is refused.
        nav.PopAndPushViewController(b, false);
        Assert.Equal(new[] { a, b }, nav.NavigationStack);
        Assert.True(b.Object.ActiveSelf);
        nav.PopAndPushViewController(a, false);
        Assert.True(f.Logged("Attempting to push a viewController that is already on the stack!"));
    }

    /// <summary>
    /// Three controllers' worth of screens could react: Inner, the nested root and Test. One press
    /// must pop only Inner. An empty queue and a nest that is still on its parent's stack show that
    /// the press was not used twice.
    /// </summary>
    [Fact]
    public void TheBackKeyReachesTheTopScreenOnceAFrame()
    {
        using var f = new LegacyFixture();
        var parent = f.Navigation("Parent", f.Screen("Home"));
        var test = f.Screen("Test");
        parent.PushViewController(test, false);
        var nested = f.Navigation("Reward", f.Screen("RewardRoot"));
        parent.PushNavigationController(nested, true, false);
        var inner = f.Screen("Inner");
        nested.PushViewController(inner, false);

        f.Host.Input.Press(Key.Escape);
        f.Host.Step();
        f.Host.Input.Release(Key.Escape);
        Assert.True(f.Host.StepUntil(() => !nested.IsInTransition, 120));
        Assert.Equal(0, nested.QueuedRequests);
        Assert.Equal(nested.rootViewController, parent.TopViewController);
        Assert.Contains(nested, parent.NavigationStack);
    }

    /// <summary>
    /// Nothing was pushed on this controller and it was not pushed on a parent. It must ignore the
    /// key before trying a pop, so even the warning about an empty stack must be absent.
    /// </summary>
    [Fact]
    public void AStackThatIsNotShownIgnoresTheBackKey()
    {
        using var f = new LegacyFixture();
        var waiting = f.Navigation("Reward", f.Screen("RewardRoot"));
        f.Host.Input.Press(Key.Escape);
        f.Host.Step();
        f.Host.Input.Release(Key.Escape);
        Assert.False(waiting.IsInTransition);
        Assert.False(f.Logged("Attempting to pop viewController with nothing on the stack!"));
    }

    public enum BackGate { Free, Blocked, InputDisabled, ExternalHandler }

    /// <summary>
    /// A is the only pushed screen, so an empty stack means that the back press got through.
    /// Blocked supplies both Escape and a handler that answers true, and still must not pop;
    /// ExternalHandler pops without any key.
    /// </summary>
    [Theory]
    [InlineData(BackGate.Free, true)]
    [InlineData(BackGate.Blocked, false)]
    [InlineData(BackGate.InputDisabled, false)]
    [InlineData(BackGate.ExternalHandler, true)]
    public void BackPressesPassTheGates(BackGate gate, bool pops)
    {
        using var f = new LegacyFixture();
        var nav = f.Navigation("Nav", f.Screen("Root"));
        var a = f.Screen("A");
        nav.PushViewController(a, false);
        if (gate == BackGate.Blocked) { QPBackPressHandler.BlockBackFunctionality = true; f.BackPresses.didPressBackHandle = () => true; }
        if (gate == BackGate.InputDisabled) a.DisableInput = true;
        // The else belongs to this test alone, so Free, Blocked and InputDisabled all press
        // Escape.
        if (gate == BackGate.ExternalHandler) f.BackPresses.didPressBackHandle = () => true;
        else f.Host.Input.Press(Key.Escape);
        f.Host.Step();
        // Removed before the wait below, because a handler that keeps answering true would report
        // a new back press in each further frame.
        f.BackPresses.didPressBackHandle = null;
        f.Host.Input.Release(Key.Escape);
        f.Host.StepUntil(() => !nav.IsInTransition, 120);
        Assert.Equal(pops, nav.NavigationStack.Count == 0);
    }

    /// <summary>
    /// The handler is a fallback. In the first frame Escape goes down, so the answer is true and
    /// asked stays 0. In the second the key is merely held, so the handler is asked once and its
    /// false is the result.
    /// </summary>
    [Fact]
    public void TheExternalBackHandlerIsAskedOnlyWhenEscapeDidNotGoDown()
    {
        using var f = new LegacyFixture();
        int asked = 0;
        f.BackPresses.didPressBackHandle = () => { asked++; return false; };
        f.Host.Input.Press(Key.Escape);
        f.Host.Step();
        Assert.True(QPBackPressHandler.DidPressBack());
        Assert.Equal(0, asked);
        f.Host.Step();
        Assert.False(QPBackPressHandler.DidPressBack());
        Assert.Equal(1, asked);
    }
}
