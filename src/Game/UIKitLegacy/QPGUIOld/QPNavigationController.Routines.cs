/*
 * Carries out the navigation requests as coroutines. Each request has a checking method, which
 * runs as soon as Gate calls it and returns either the iterator of its body or that of Fail. Gate
 * has already marked the controller as in transition, so both ways must end that state. The bodies
 * use Hide and Show for the screens and change navigationStack between them. A top-level
 * controller keeps rootViewController off its stack and falls back to it when the stack is empty,
 * while a nested one has its root as the first stack entry; several checks depend on that
 * difference.
 */
using System.Collections;
using Engine.Core;

namespace Game.UIKitLegacy.QPGUIOld;

/// <summary>The routines behind the requests: each hides and shows screens, then ends the transition and takes the next queued request.</summary>
public partial class QPNavigationController : QPBaseViewController
{
    // ---- routines --------------------------------------------------------------------------------

    private IEnumerator Fail(string warning)
    {
        // Runs only once the routine is started. Ending the transition here undoes what Gate set,
        // so a refused request does not block later ones.
        QPGUIDebug.LogWarning(warning, this);
        SetIsInTransition(false);
        HandleNextQueueItem();
        yield break;
    }

    /// <summary>
    /// The transition is waited for only when animated, but it is started either way.
    /// ViewDidDisappear comes before deactivation, so the screen's object is still active during
    /// that call.
    /// </summary>
    private static IEnumerator Hide(QPViewController screen, bool animated)
    {
        screen.ViewWillDisappear(animated);
        var transition = screen.StartTransitionOut(animated);
        if (animated && transition != null) yield return transition;
        screen.ViewDidDisappear(animated);
        // The screen may have been destroyed during the wait or by its own callback.
        if (screen.IsAlive) screen.Object.SetActive(false);
    }

    /// <summary>
    /// Leaves out ViewDidAppear on purpose of order: the callers send it after the transition state
    /// has ended.
    /// </summary>
    private static IEnumerator Show(QPViewController screen, bool animated)
    {
        screen.ViewWillAppear(animated);
        var transition = screen.StartTransitionIn(animated);
        if (animated && transition != null) yield return transition;
    }

    private IEnumerator PushViewControllerRoutine(QPViewController? screen, bool animated)
    {
        if (screen == null) return Fail("Attempting to push null viewController!");
        // Looks at this stack's own entries only; a screen inside a nested controller is caught by
        // the link check that follows.
        if (navigationStack.Contains(screen)) return Fail("Pushed viewController is already on the stack!");
        // A link to this controller is acceptable, since OnCreated gives the root one without
        // putting it on the stack.
        if (screen.NavigationController != null && screen.NavigationController != this)
            return Fail("Attempting to push a viewController that is already on a different navigationStack!");
        return PushBody(screen, animated);
    }

    private IEnumerator PushBody(QPViewController screen, bool animated)
    {
        // Read before the new screen is added, or it would be the new screen itself. With an empty
        // stack this is the root, which is then hidden.
        var current = TopViewController;
        if (current != null) yield return Hide(current, animated);
        navigationStack.Add(screen);
        screen.NavigationController = this;
        yield return Show(screen, animated);
        // Ended before ViewDidAppear so that a request made in that callback starts at once
        // instead of being queued. HandleNextQueueItem then finds a transition running and leaves
        // the queue for later.
        SetIsInTransition(false);
        screen.ViewDidAppear(animated);
        HandleNextQueueItem();
    }

    private IEnumerator PushNavigationControllerRoutine(QPNavigationController? nested, bool transitionOutCurrent, bool animated)
    {
        if (nested == null) return Fail("Attempting to push null navigationController!");
        if (navigationStack.Contains(nested)) return Fail("Pushed navigationController is already on the stack!");
        if (nested.NavigationController != null && nested.NavigationController != this)
            return Fail("Attempting to push a navigationController that is already on a different navigationStack!");
        // The nested root is the screen that gets shown and becomes the first entry of the nested
        // stack.
        if (nested.rootViewController == null) return Fail("Attempting to push a navigationController that has no RootViewController!");
        return PushNavigationBody(nested, nested.rootViewController, transitionOutCurrent, animated);
    }

    private IEnumerator PushNavigationBody(QPNavigationController nested, QPViewController root, bool transitionOutCurrent, bool animated)
    {
        // Without transitionOutCurrent the current screen stays active beneath the nested one and
        // gets no disappear callbacks.
        if (transitionOutCurrent && TopViewController is { } current) yield return Hide(current, animated);
        navigationStack.Add(nested);
        nested.NavigationController = this;
        // The nested controller is marked too, so requests made on it during the animation do not
        // start a second transition.
        nested.SetIsInTransition(true);
        root.SetIsInTransition(true);
        nested.navigationStack.Add(root);
        root.NavigationController = nested;
        yield return Show(root, animated);
        // Released from the inside out. If both controllers share a raycaster, this one saved true
        // and the nested one then saved false; the nested one restores false first and this one
        // restores true last. The other order would leave input off.
        root.SetIsInTransition(false);
        nested.SetIsInTransition(false);
        SetIsInTransition(false);
        root.ViewDidAppear(animated);
        HandleNextQueueItem();
    }

    private IEnumerator PopViewControllerRoutine(bool animated)
    {
        // An empty stack is allowed for a nested controller, because PopBody can then go back to
        // the parent's screen.
        if (navigationStack.Count == 0 && NavigationController == null) return Fail("Attempting to pop viewController with nothing on the stack!");
        // Popping the last entry of a top-level stack needs a root to fall back on.
        if (navigationStack.Count == 1 && rootViewController == null) return Fail("Attempting to pop viewController but no follow-up controller available!");
        return PopBody(animated);
    }

    private IEnumerator PopBody(bool animated)
    {
        var leaving = TopViewController;
        if (leaving != null)
        {
            // The link is cut before the hiding starts, so the screen has no controller during its
            // disappear callbacks.
            leaving.NavigationController = null;
            yield return Hide(leaving, animated);
            navigationStack.Remove(leaving);
        }
        QPViewController? next;
        var parent = NavigationController;
        // With a parent stack of [A, this] and a nested stack of [R], popping R empties the nest,
        // so this controller leaves the parent and A is shown. In a plain stack [A, B], popping B
        // shows A, and popping A shows the root.
        if (parent != null && navigationStack.Count == 0)
        {
            // The nested stack is empty: it leaves its parent together with its last screen.
            parent.navigationStack.Remove(this);
            // Read after this controller has left the parent. An emptied nest still reports its
            // rootViewController as top, so the parent would otherwise find the screen just
            // hidden.
            next = parent.TopViewController;
            if (next != null) yield return Show(next, animated);
            NavigationController = null;
        }
        else
        {
            next = TopViewController;
            if (next != null) yield return Show(next, animated);
        }
        SetIsInTransition(false);
        next?.ViewDidAppear(animated);
        HandleNextQueueItem();
    }

    private IEnumerator PopNavigationControllerRoutine(bool animated)
    {
        if (NavigationController == null) return Fail("Attempting to pop the root navigation controller!");
        return PopNavigationBody(NavigationController, animated);
    }

    private IEnumerator PopNavigationBody(QPNavigationController parent, bool animated)
    {
        yield return WaitForNest(animated);
        // Comes after the wait, because the transition out finds its screens through the stack.
        PopAllFromStack();
        parent.navigationStack.Remove(this);
        var next = parent.TopViewController;
        if (next != null) yield return Show(next, animated);
        SetIsInTransition(false);
        parent.SetIsInTransition(false);
        NavigationController = null;
        next?.ViewDidAppear(animated);
    }

    private IEnumerator PopToRootViewControllerRoutine(bool animated)
    {
        // For a nested controller one entry means that only its root is left, so there is nothing
        // to pop.
        if (navigationStack.Count == 0 || (NavigationController != null && navigationStack.Count == 1))
            return Fail("Attempting to pop to rootViewController with nothing on the stack!");
        if (rootViewController == null) return Fail("Attempting to pop to rootViewController but no rootViewController available!");
        return PopToRootBody(rootViewController, animated);
    }

    private IEnumerator PopToRootBody(QPViewController root, bool animated)
    {
        yield return WaitForNest(animated);
        navigationStack.Clear();
        // Restores the rule that a nested stack starts with its root; a top-level stack stays
        // empty and shows the root by fallback.
        if (NavigationController != null) navigationStack.Add(root);
        yield return Show(root, animated);
        SetIsInTransition(false);
        root.ViewDidAppear(animated);
        HandleNextQueueItem();
    }

    private IEnumerator PopAndPushViewControllerRoutine(QPViewController? screen, bool animated)
    {
        if (screen == null) return Fail("Attempting to pop and push viewController but no follow-up controller available!");
        if (navigationStack.Count == 0 || (NavigationController != null && navigationStack.Count == 1))
            return Fail("Attempting to pop and push viewController with nothing on the stack!");
        // The current top entry may be given again: it is removed first and then pushed anew.
        if (navigationStack.Contains(screen) && navigationStack[^1] != screen)
            return Fail("Attempting to push a viewController that is already on the stack!");
        if (screen.NavigationController != null && screen.NavigationController != this)
            return Fail("Attempting to push a viewController that is already on a different navigationStack!");
        return PopAndPushBody(screen, animated);
    }

    private IEnumerator PopAndPushBody(QPViewController screen, bool animated)
    {
        var leaving = TopViewController;
        if (leaving != null)
        {
            leaving.NavigationController = null;
            yield return Hide(leaving, animated);
            navigationStack.Remove(leaving);
        }
        navigationStack.Add(screen);
        screen.NavigationController = this;
        var shown = TopViewController;
        if (shown != null) yield return Show(shown, animated);
        SetIsInTransition(false);
        shown?.ViewDidAppear(animated);
        HandleNextQueueItem();
    }

    private IEnumerator PopToViewControllerRoutine(QPViewController? target, bool animated)
    {
        if (target == null || !navigationStack.Contains(target))
            return Fail("Attempting to pop to view controller but this view controller is not found on the stack!");
        return PopToBody(target, animated);
    }

    private IEnumerator PopToBody(QPViewController target, bool animated)
    {
        // Only the top screen is hidden with callbacks. Entries between it and the target are
        // removed without any, as they were covered already.
        if (TopViewController is { } top) yield return Hide(top, animated);
        // Stops at the target, which the caller has checked is on this stack. For [A, B, C, D] and
        // target B it removes D, then C. Going from the end keeps the remaining indexes right.
        for (int i = navigationStack.Count - 1; i >= 0 && navigationStack[i] != target; i--)
        {
            var entry = navigationStack[i];
            entry.NavigationController = null;
            if (entry is QPNavigationController nested) nested.PopAllFromStack();
            navigationStack.RemoveAt(i);
        }
        yield return Show(target, animated);
        SetIsInTransition(false);
        target.ViewDidAppear(animated);
        HandleNextQueueItem();
    }

    /// <summary>Runs the transition out of this whole nest as a routine of its own and waits for it, at least one frame.</summary>
    private IEnumerator WaitForNest(bool animated)
    {
        var nest = StartRoutine(TransitionOutNavigationControllerRoutine(this, animated));
        // StartRoutine may give nothing to wait for, or a routine that has already finished; the
        // one-frame wait takes its place.
        if (nest != null && nest.IsRunning) yield return nest;
        else yield return null;
    }

    private static IEnumerator TransitionOutNavigationControllerRoutine(QPNavigationController owner, bool animated)
    {
        // Collected up front, since the last loop empties the nested stacks that this search walks
        // through.
        var controllers = GetAllNavigationControllersInside(owner);
        controllers.Add(owner);
        var transitions = animated ? new List<Routine>() : null;
        foreach (var controller in controllers)
        {
            // The local top is used because nested controllers have their own turn in the list;
            // TopViewController would reach into them and hide the same screen twice.
            var screen = controller.LocalTopViewController;
            if (screen == null) continue;
            screen.ViewWillDisappear(animated);
            var transition = screen.StartTransitionOut(animated);
            if (transition != null) transitions?.Add(transition);
        }
        if (transitions != null)
            foreach (var transition in transitions) yield return transition;
        foreach (var controller in controllers)
        {
            var screen = controller.LocalTopViewController;
            if (screen != null)
            {
                screen.ViewDidDisappear(animated);
                if (screen.IsAlive) screen.Object.SetActive(false);
            }
            // The owner keeps its stack and parent link. Its callers empty the stack themselves,
            // and PopToRootBody still needs the link to tell whether it is nested.
            if (controller == owner) continue;
            controller.NavigationController = null;
            controller.navigationStack.Clear();
        }
    }

    /// <summary>Every navigation controller nested in <paramref name="owner"/>'s stack, depth first from the top entry.</summary>
    public static List<QPNavigationController> GetAllNavigationControllersInside(QPNavigationController owner)
    {
        var result = new List<QPNavigationController>();
        Collect(owner, result);
        return result;
    }

    /// <summary>
    /// Adds a nested controller before its own contents. For a stack [N1 holding N2, screen, N3]
    /// the result is N3, N1, N2.
    /// </summary>
    private static void Collect(QPNavigationController owner, List<QPNavigationController> result)
    {
        for (int i = owner.navigationStack.Count - 1; i >= 0; i--)
        {
            if (owner.navigationStack[i] is not QPNavigationController nested) continue;
            result.Add(nested);
            Collect(nested, result);
        }
    }

    /// <summary>Empties the stack from the top down, clearing every entry's link (nested stacks first).</summary>
    public void PopAllFromStack()
    {
        for (int i = navigationStack.Count - 1; i >= 0; i--)
        {
            var entry = navigationStack[i];
            entry.NavigationController = null;
            if (entry is QPNavigationController nested) nested.PopAllFromStack();
            navigationStack.RemoveAt(i);
        }
    }
}
