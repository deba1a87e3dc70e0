using System.Collections;
using Engine.Core;
using Engine.UI;

namespace Game.UIKitLegacy.QPGUIOld;

/// <summary>
/// The legacy screen stack: shows one screen at a time, pushes and pops screens with animated or instant
/// transitions, nests other navigation controllers on its stack, and runs every request through a
/// first-in-first-out queue so that one transition runs at a time. While a transition runs the canvas's
/// raycaster is off. Each frame the top screen reads the back key.
/// </summary>
public class QPNavigationController : QPBaseViewController
{
    public enum TransitionType
    {
        Push = 0,
        Pop = 1,
        PopToRoot = 2,
        PopAndPush = 3,
        PopToVC = 4,
        PushNavigation = 5,
        PopNavigation = 6,
    }

    /// <summary>A request waiting for the running transition to end.</summary>
    public sealed class TransitionCommand
    {
        public TransitionType transitionType;
        public QPBaseViewController? baseViewController;
        public bool animated = true;
        /// <summary>The hide-the-current-screen flag of a queued nested push.</summary>
        public bool transitionOutCurrent;
    }

    private readonly List<TransitionCommand> transitionQueue = new();
    public QPViewController? rootViewController;
    public bool allowTransitionQueueing = true;
    private readonly List<QPBaseViewController> navigationStack = new();
    private bool? previousRaycasterState;
    private GraphicRaycaster? graphicRayCaster;
    private bool raycasterLookedUp;
    public Canvas? canvas;

    public IReadOnlyList<QPBaseViewController> NavigationStack => navigationStack;

    /// <summary>Requests waiting for the running transition, oldest first.</summary>
    public int QueuedRequests => transitionQueue.Count;

    public Canvas? Canvas
    {
        get
        {
            if (canvas != null) return canvas;
            QPGUIDebug.LogWarning("QPNavigationController::Canvas: canvas is null, attempting to find a canvas object. This is inefficient!", this);
            canvas = SceneObject.FindFirstOfType<Canvas>();
            return canvas;
        }
    }

    public GraphicRaycaster? GraphicRayCaster
    {
        get
        {
            if (!raycasterLookedUp)
            {
                raycasterLookedUp = true;
                graphicRayCaster = Canvas?.GetComponent<GraphicRaycaster>();
            }
            return graphicRayCaster;
        }
    }

    /// <summary>The topmost screen, entering nested controllers; <see cref="rootViewController"/> when the stack has none.</summary>
    public QPViewController? TopViewController
    {
        get
        {
            for (int i = navigationStack.Count - 1; i >= 0; i--)
            {
                switch (navigationStack[i])
                {
                    case QPViewController screen: return screen;
                    case QPNavigationController nested when nested.TopViewController is { } top: return top;
                }
            }
            return rootViewController;
        }
    }

    /// <summary>The topmost screen of this stack only (nested controllers are skipped); <see cref="rootViewController"/> when none.</summary>
    public QPViewController? LocalTopViewController
    {
        get
        {
            for (int i = navigationStack.Count - 1; i >= 0; i--)
                if (navigationStack[i] is QPViewController screen) return screen;
            return rootViewController;
        }
    }

    protected override void OnCreated()
    {
        if (rootViewController != null) rootViewController.NavigationController = this;
    }

    protected override void OnFrame()
    {
        // A nested stack's screens are reached through the top-level controller, so the back key is read once a
        // frame; a stack that is not shown (a nested one waiting to be pushed) reads nothing.
        if (NavigationController != null) return;
        var top = TopViewController;
        if (top != null && top.Object.ActiveInHierarchy) top.HandleInput();
    }

    public override void SetIsInTransition(bool value)
    {
        var raycaster = GraphicRayCaster;
        if (raycaster != null)
        {
            if (value)
            {
                previousRaycasterState = raycaster.Enabled;
                raycaster.Enabled = false;
            }
            else raycaster.Enabled = previousRaycasterState ?? true;
        }
        isInTransition = value;
    }

    // ---- requests --------------------------------------------------------------------------------

    public Routine? PushViewController(QPViewController? newViewcontroller, bool animated) =>
        Gate(TransitionType.Push, newViewcontroller, animated, false, () => PushViewControllerRoutine(newViewcontroller, animated));

    public Routine? PushNavigationController(QPNavigationController? newNavigationController, bool transitionOutCurrent, bool animated)
    {
        if (!isInTransition)
        {
            if (newNavigationController == null)
            {
                QPGUIDebug.LogWarning("Attempting to push null navigationController!", this);
                return null;
            }
            if (navigationStack.Contains(newNavigationController))
            {
                QPGUIDebug.LogWarning("Pushed navigationcontroller is already on the stack!", this);
                return null;
            }
            if (newNavigationController.NavigationController != null && newNavigationController.NavigationController != this)
            {
                QPGUIDebug.LogWarning("Pushed navigationcontroller is already on a different navigationStack!", this);
                return null;
            }
        }
        return Gate(TransitionType.PushNavigation, newNavigationController, animated, transitionOutCurrent,
            () => PushNavigationControllerRoutine(newNavigationController, transitionOutCurrent, animated));
    }

    public Routine? PopViewController(bool animated) =>
        Gate(TransitionType.Pop, null, animated, false, () => PopViewControllerRoutine(animated));

    /// <summary>Pops this nested controller off its parent's stack.</summary>
    public Routine? PopNavigationController(bool animated) =>
        Gate(TransitionType.PopNavigation, null, animated, false, () => PopNavigationControllerRoutine(animated));

    public Routine? PopToRootViewController(bool animated) =>
        Gate(TransitionType.PopToRoot, null, animated, false, () => PopToRootViewControllerRoutine(animated));

    public Routine? PopAndPushViewController(QPViewController? newViewcontroller, bool animated) =>
        Gate(TransitionType.PopAndPush, newViewcontroller, animated, false, () => PopAndPushViewControllerRoutine(newViewcontroller, animated));

    public Routine? PopToViewController(QPViewController? viewController, bool animated) =>
        Gate(TransitionType.PopToVC, viewController, animated, false, () => PopToViewControllerRoutine(viewController, animated));

    private Routine? Gate(TransitionType type, QPBaseViewController? target, bool animated, bool transitionOutCurrent, Func<IEnumerator> routine)
    {
        if (!isInTransition)
        {
            SetIsInTransition(true);
            return StartRoutine(routine());
        }
        if (allowTransitionQueueing)
        {
            transitionQueue.Add(new TransitionCommand { transitionType = type, baseViewController = target, animated = animated, transitionOutCurrent = transitionOutCurrent });
            if (type is not (TransitionType.Pop or TransitionType.PopNavigation))
                QPGUIDebug.Log("Adding " + type + " to queue", false);
            return null;
        }
        QPGUIDebug.LogError("Cannot start transition during another transition!", this);
        return null;
    }

    /// <summary>Issues the oldest queued request, when idle.</summary>
    private void HandleNextQueueItem()
    {
        if (isInTransition || transitionQueue.Count == 0) return;
        var command = transitionQueue[0];
        transitionQueue.RemoveAt(0);
        switch (command.transitionType)
        {
            case TransitionType.Push:
                if (command.baseViewController is QPViewController screen) PushViewController(screen, command.animated);
                break;
            case TransitionType.Pop:
                PopViewController(command.animated);
                break;
            case TransitionType.PopToRoot:
                PopToRootViewController(command.animated);
                break;
            case TransitionType.PopNavigation:
                PopNavigationController(command.animated);
                break;
            case TransitionType.PopAndPush:
                PopAndPushViewController(command.baseViewController as QPViewController, command.animated);
                break;
            case TransitionType.PopToVC:
                PopToViewController(command.baseViewController as QPViewController, command.animated);
                break;
            case TransitionType.PushNavigation:
                PushNavigationController(command.baseViewController as QPNavigationController, command.transitionOutCurrent, command.animated);
                break;
        }
    }

    // ---- routines --------------------------------------------------------------------------------

    private IEnumerator Fail(string warning)
    {
        QPGUIDebug.LogWarning(warning, this);
        SetIsInTransition(false);
        HandleNextQueueItem();
        yield break;
    }

    private static IEnumerator Hide(QPViewController screen, bool animated)
    {
        screen.ViewWillDisappear(animated);
        var transition = screen.StartTransitionOut(animated);
        if (animated && transition != null) yield return transition;
        screen.ViewDidDisappear(animated);
        if (screen.IsAlive) screen.Object.SetActive(false);
    }

    private static IEnumerator Show(QPViewController screen, bool animated)
    {
        screen.ViewWillAppear(animated);
        var transition = screen.StartTransitionIn(animated);
        if (animated && transition != null) yield return transition;
    }

    private IEnumerator PushViewControllerRoutine(QPViewController? screen, bool animated)
    {
        if (screen == null) return Fail("Attempting to push null viewController!");
        if (navigationStack.Contains(screen)) return Fail("Pushed viewController is already on the stack!");
        if (screen.NavigationController != null && screen.NavigationController != this)
            return Fail("Attempting to push a viewController that is already on a different navigationStack!");
        return PushBody(screen, animated);
    }

    private IEnumerator PushBody(QPViewController screen, bool animated)
    {
        var current = TopViewController;
        if (current != null) yield return Hide(current, animated);
        navigationStack.Add(screen);
        screen.NavigationController = this;
        yield return Show(screen, animated);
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
        if (nested.rootViewController == null) return Fail("Attempting to push a navigationController that has no RootViewController!");
        return PushNavigationBody(nested, nested.rootViewController, transitionOutCurrent, animated);
    }

    private IEnumerator PushNavigationBody(QPNavigationController nested, QPViewController root, bool transitionOutCurrent, bool animated)
    {
        if (transitionOutCurrent && TopViewController is { } current) yield return Hide(current, animated);
        navigationStack.Add(nested);
        nested.NavigationController = this;
        nested.SetIsInTransition(true);
        root.SetIsInTransition(true);
        nested.navigationStack.Add(root);
        root.NavigationController = nested;
        yield return Show(root, animated);
        root.SetIsInTransition(false);
        nested.SetIsInTransition(false);
        SetIsInTransition(false);
        root.ViewDidAppear(animated);
        HandleNextQueueItem();
    }

    private IEnumerator PopViewControllerRoutine(bool animated)
    {
        if (navigationStack.Count == 0 && NavigationController == null) return Fail("Attempting to pop viewController with nothing on the stack!");
        if (navigationStack.Count == 1 && rootViewController == null) return Fail("Attempting to pop viewController but no follow-up controller available!");
        return PopBody(animated);
    }

    private IEnumerator PopBody(bool animated)
    {
        var leaving = TopViewController;
        if (leaving != null)
        {
            leaving.NavigationController = null;
            yield return Hide(leaving, animated);
            navigationStack.Remove(leaving);
        }
        QPViewController? next;
        var parent = NavigationController;
        if (parent != null && navigationStack.Count == 0)
        {
            // The nested stack is empty: it leaves its parent together with its last screen.
            parent.navigationStack.Remove(this);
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
        if (navigationStack.Count == 0 || (NavigationController != null && navigationStack.Count == 1))
            return Fail("Attempting to pop to rootViewController with nothing on the stack!");
        if (rootViewController == null) return Fail("Attempting to pop to rootViewController but no rootViewController available!");
        return PopToRootBody(rootViewController, animated);
    }

    private IEnumerator PopToRootBody(QPViewController root, bool animated)
    {
        yield return WaitForNest(animated);
        navigationStack.Clear();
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
        if (TopViewController is { } top) yield return Hide(top, animated);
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
        if (nest != null && nest.IsRunning) yield return nest;
        else yield return null;
    }

    private static IEnumerator TransitionOutNavigationControllerRoutine(QPNavigationController owner, bool animated)
    {
        var controllers = GetAllNavigationControllersInside(owner);
        controllers.Add(owner);
        var transitions = animated ? new List<Routine>() : null;
        foreach (var controller in controllers)
        {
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
