/*
 * Holds the stack and the queue, and accepts navigation requests. Each public request goes through
 * Gate, which starts its routine when the controller is idle and otherwise queues or refuses it.
 * HandleNextQueueItem issues a queued request through the same public methods, so it is checked
 * against the stack as it is at that time. SetIsInTransition is the switch between the two states
 * and also turns the raycaster off and on. TopViewController decides which screen is hidden, shown
 * and given input.
 */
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
public partial class QPNavigationController : QPBaseViewController
{
    /// <summary>
    /// A new value also needs a case in HandleNextQueueItem; without one, a queued request of that
    /// kind would be removed and nothing would run.
    /// </summary>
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
        /// <summary>
        /// The screen or controller to act on; null for Pop, PopToRoot and PopNavigation, which
        /// work from the stack.
        /// </summary>
        public QPBaseViewController? baseViewController;
        public bool animated = true;
        /// <summary>The hide-the-current-screen flag of a queued nested push.</summary>
        public bool transitionOutCurrent;
    }

    private readonly List<TransitionCommand> transitionQueue = new();
    /// <summary>
    /// Shown when the stack holds no screen. In a top-level controller it is not a stack entry;
    /// when this controller is pushed onto another, it becomes the first entry and must not be
    /// null.
    /// </summary>
    public QPViewController? rootViewController;
    /// <summary>
    /// When false, a request made during a transition is logged as an error and dropped.
    /// </summary>
    public bool allowTransitionQueueing = true;
    private readonly List<QPBaseViewController> navigationStack = new();
    /// <summary>
    /// The raycaster's state from before the transition, so that one which was already off stays
    /// off afterwards. Null until the first transition begins.
    /// </summary>
    private bool? previousRaycasterState;
    private GraphicRaycaster? graphicRayCaster;
    /// <summary>
    /// Separate from the field above so that a missing raycaster is remembered too and the search
    /// is not repeated. A canvas assigned after the first lookup has no effect on it.
    /// </summary>
    private bool raycasterLookedUp;
    public Canvas? canvas;

    public IReadOnlyList<QPBaseViewController> NavigationStack => navigationStack;

    /// <summary>Requests waiting for the running transition, oldest first.</summary>
    public int QueuedRequests => transitionQueue.Count;

    /// <summary>
    /// Falls back to a search of the scene and keeps what it finds, so the warning and the search
    /// recur only while no canvas is found.
    /// </summary>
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
                    // A nested controller that has no screen to offer is passed over, and the
                    // search goes on with the entry below it.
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
        // Marks the root as belonging here, so that another controller refuses to push it.
        if (rootViewController != null) rootViewController.NavigationController = this;
    }

    protected override void OnFrame()
    {
        // A nested stack's screens are reached through the top-level controller, so the back key is read once a
        // frame; a stack that is not shown (a nested one waiting to be pushed) reads nothing.
        if (NavigationController != null) return;
        var top = TopViewController;
        // The top screen may be inactive, for example when it has been hidden; it then gets no
        // input.
        if (top != null && top.Object.ActiveInHierarchy) top.HandleInput();
    }

    /// <summary>
    /// Calls with true must be matched by false. A second true would save the state already
    /// switched off, and the following false would then leave the raycaster disabled.
    /// </summary>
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
        // Set whether or not there is a raycaster, because Gate and the queue depend on it.
        isInTransition = value;
    }

    // ---- requests --------------------------------------------------------------------------------

    public Routine? PushViewController(QPViewController? newViewcontroller, bool animated) =>
        Gate(TransitionType.Push, newViewcontroller, animated, false, () => PushViewControllerRoutine(newViewcontroller, animated));

    /// <summary>
    /// When idle, a bad argument is refused here before the raycaster is touched. During a
    /// transition the checks are left until the request is issued, since the stack may change
    /// before then; the routine checks again and also requires a root.
    /// </summary>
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

    /// <summary>
    /// Returns the running routine, or null when the request was queued or refused, so a caller
    /// cannot wait on a queued request. The routine delegate is used only for an immediate start; a
    /// queued request is kept as data and rebuilt later.
    /// </summary>
    private Routine? Gate(TransitionType type, QPBaseViewController? target, bool animated, bool transitionOutCurrent, Func<IEnumerator> routine)
    {
        if (!isInTransition)
        {
            // Set before the routine is created and started, so that a request made from a screen
            // callback while it runs is queued and not started alongside it.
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
        // Does nothing when a ViewDidAppear callback has just started another transition; the
        // queue then stays as it is.
        if (isInTransition || transitionQueue.Count == 0) return;
        var command = transitionQueue[0];
        // Removed before it is issued, so the same request cannot be taken twice. Only one is
        // issued per call, because it makes the controller busy again.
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
                // Passes on the stored transitionOutCurrent, so a delayed nested push treats the
                // current screen as its caller asked.
                PushNavigationController(command.baseViewController as QPNavigationController, command.transitionOutCurrent, command.animated);
                break;
        }
    }
}
