using System.Collections;
using Engine.Core;
using Engine.UI;
using Game.Core.Singletons;

namespace Game.UIKit.QPGUI;

/// <summary>
/// The kit's screen stack. It shows one screen at a time, pushes and pops screens with their transitions, can
/// hold nested navigation controllers (each shows its own screens over the screen below it), runs one transition
/// at a time and queues requests that arrive meanwhile, keeps its canvas's raycaster off while screens move, and
/// routes the back key to its top screen. No request throws: refusals are logged and return no routine.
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

    /// <summary>A request that arrived during a transition.</summary>
    public readonly record struct TransitionCommand(TransitionType transitionType, QPBaseViewController? baseViewController, bool animated = true);

    private readonly List<TransitionCommand> transitionQueue = new();
    public QPViewController? rootViewController;
    public bool allowTransitionQueueing = true;
    /// <summary>A press on a pushed screen while it slides in lands once the screen has arrived (for stacks whose screens the game pushes, not a click).</summary>
    public bool holdsPressesWhileScreensArrive;
    public bool IsNavigationBlocked;
    private int raycastDisableCount;
    private QPGraphicRaycaster? graphicRaycaster;
    public Canvas? canvas;
    private readonly List<QPBaseViewController> navigationStack = new();
    private QPGUIInputContext? inputContext;
    private UIInputButtonPress? backHandle;
    private QPViewController? arriving;
    private bool pressWhileArriving;

    // ---- queries ---------------------------------------------------------------------------------

    /// <summary>The screen on top as the user sees it: nested controllers answer with their own top; the root when the stack shows none.</summary>
    public QPViewController? TopViewController
    {
        get
        {
            for (int i = navigationStack.Count - 1; i >= 0; i--)
            {
                var entry = navigationStack[i];
                if (entry is QPViewController screen) return screen;
                if (entry is QPNavigationController nested && nested.TopViewController is { } top) return top;
            }
            return rootViewController;
        }
    }

    /// <summary>The topmost screen of this stack itself, else the root.</summary>
    public QPViewController? LocalTopViewController
    {
        get
        {
            for (int i = navigationStack.Count - 1; i >= 0; i--)
                if (navigationStack[i] is QPViewController screen) return screen;
            return rootViewController;
        }
    }

    /// <summary>The top screen belongs to this controller (no nested controller covers it).</summary>
    public bool IsTopNavigationController => TopViewController is { } top && top.NavigationController == this;

    public IReadOnlyList<QPBaseViewController> NavigationStack => navigationStack;
    public int NavigationStackCount => navigationStack.Count;
    public IReadOnlyList<TransitionCommand> TransitionQueue => transitionQueue;
    public int RaycastDisableCount => raycastDisableCount;

    /// <summary>The canvas of the screens; when unset, any canvas of the loaded scenes (found once, with a warning).</summary>
    public Canvas? Canvas
    {
        get
        {
            if (canvas == null)
            {
                QPGUIDebug.LogWarning("QPNavigationController::Canvas: canvas is null, attempting to find a canvas object. This is inefficient!");
                canvas = SceneObject.FindFirstOfType<Canvas>();
            }
            return canvas;
        }
    }

    /// <summary>The kit's raycaster on the canvas's object, looked up on first use.</summary>
    public QPGraphicRaycaster? GraphicRayCaster => graphicRaycaster ??= Canvas?.GetComponent<QPGraphicRaycaster>();

    // ---- life cycle ------------------------------------------------------------------------------

    protected override void OnCreated()
    {
        if (rootViewController != null) rootViewController.NavigationController = this;
        inputContext = QPGUIInput.CreateContext(this);
        backHandle = new UIInputButtonPress(inputContext, InputKeys.BACK, OnPressedBack);
    }

    protected override void OnDestroyed()
    {
        QPGUIInput.DeleteContext(inputContext);
        inputContext = null;
        backHandle = null;
    }

    // A press on a pushed screen while it slides in finds the raycaster off; where the stack holds such presses, it is noted and lands once the screen has arrived.
    protected override void OnFrame()
    {
        if (arriving == null || pressWhileArriving || !Engine.Input.Input.GetMouseButtonDown(0)) return;
        var pointer = EventSystem.Current?.GetPointerData(-1);
        if (pointer == null || pointer.PointerPress == null) pressWhileArriving = true;
    }

    private void OnPressedBack()
    {
        var top = TopViewController;
        if (top != null && top.NavigationController == this) top.HandleBackPress();
    }

    /// <summary>Stores the flag and gates the canvas's raycaster: off during a transition, on again only when no reason remains and this controller owns the top screen (or, for a nested controller sharing the canvas, when that one is idle).</summary>
    public override void SetIsInTransition(bool value)
    {
        var raycaster = GraphicRayCaster;
        if (raycaster != null)
        {
            if (value)
            {
                raycastDisableCount++;
                raycaster.Enabled = false;
            }
            else
            {
                raycastDisableCount--;
                // A nested controller over the same canvas owns the raycaster while its screen is on top.
                var owner = TopViewController?.NavigationController;
                if (owner != null && owner != this && owner.GraphicRayCaster == raycaster)
                    raycaster.Enabled = owner.raycastDisableCount == 0 && !owner.isInTransition;
                else raycaster.Enabled = raycastDisableCount == 0 && IsTopNavigationController;
            }
        }
        isInTransition = value;
    }

    // ---- requests --------------------------------------------------------------------------------

    public Routine? PushViewController(QPViewController? viewController, bool animated) =>
        Enter(TransitionType.Push, viewController, animated) ? StartPush(viewController, animated) : null;

    public Routine? PopViewController(bool animated) =>
        Enter(TransitionType.Pop, null, animated) ? Run(PopViewControllerRoutine(animated)) : null;

    public Routine? PopToRootViewController(bool animated) =>
        Enter(TransitionType.PopToRoot, null, animated) ? Run(PopToRootViewControllerRoutine(animated)) : null;

    public Routine? PopAndPushViewController(QPViewController? viewController, bool animated) =>
        Enter(TransitionType.PopAndPush, viewController, animated) ? Run(PopAndPushViewControllerRoutine(viewController, animated)) : null;

    public Routine? PopToViewController(QPViewController? viewController, bool animated) =>
        Enter(TransitionType.PopToVC, viewController, animated) ? Run(PopToViewControllerRoutine(viewController, animated)) : null;

    /// <summary>Shows a nested controller with its root over the current top screen, which stays visible unless <paramref name="transitionOutCurrent"/>.</summary>
    public Routine? PushNavigationController(QPNavigationController? navigationController, bool transitionOutCurrent, bool animated)
    {
        // The queue keeps one flag: the request's transitionOutCurrent.
        if (!MayStart(TransitionType.PushNavigation, navigationController, transitionOutCurrent)) return null;
        if (navigationController == null)
        {
            QPGUIDebug.LogWarning("Attempting to push null navigationController!");
            return null;
        }
        if (navigationStack.Contains(navigationController))
        {
            QPGUIDebug.LogWarning("Pushed navigationcontroller is already on the stack!");
            return null;
        }
        if (navigationController.NavigationController != null && navigationController.NavigationController != this)
        {
            QPGUIDebug.LogWarning("Pushed navigationcontroller is already on a different navigationStack!");
            return null;
        }
        SetIsInTransition(true);
        return Run(PushNavigationControllerRoutine(navigationController, transitionOutCurrent, animated));
    }

    /// <summary>Closes this nested controller (called on the nested controller); its parent is in transition until it has closed.</summary>
    public Routine? PopNavigationController(bool animated)
    {
        if (!MayStart(TransitionType.PopNavigation, null, animated)) return null;
        NavigationController?.SetIsInTransition(true);
        SetIsInTransition(true);
        return Run(PopNavigationControllerRoutine(animated));
    }

    /// <summary>The gate every request passes: true when it may start now; otherwise it is queued or refused (logged).</summary>
    private bool MayStart(TransitionType type, QPBaseViewController? argument, bool animated)
    {
        if (IsNavigationBlocked)
        {
            QPGUIDebug.LogError("Navigation is blocked, cannot start transition");
            return false;
        }
        if (!isInTransition) return true;
        if (allowTransitionQueueing)
        {
            transitionQueue.Add(new TransitionCommand(type, argument, animated));
            QPGUIDebug.Log("Adding " + type + " to queue");
            return false;
        }
        QPGUIDebug.LogError("Cannot start transition during another transition!");
        return false;
    }

    private bool Enter(TransitionType type, QPBaseViewController? argument, bool animated)
    {
        if (!MayStart(type, argument, animated)) return false;
        SetIsInTransition(true);
        return true;
    }

    // Navigation routines run on the persistent carrier, so that a routine outlives the screens it deactivates;
    // after each wait a routine ends quietly when its controller was destroyed meanwhile (its scene unloaded).
    private static Routine? Run(IEnumerator routine) => RoutineUtil.StartRoutineOnCarrier(routine);

    /// <summary>Re-issues the oldest queued request when idle.</summary>
    private void HandleNextQueueItem()
    {
        if (isInTransition || transitionQueue.Count == 0) return;
        var command = transitionQueue[0];
        transitionQueue.RemoveAt(0);
        switch (command.transitionType)
        {
            case TransitionType.Push when command.baseViewController is QPViewController screen:
                PushViewController(screen, command.animated);
                break;
            case TransitionType.Push when command.baseViewController is QPNavigationController nested:
                PushNavigationController(nested, command.animated, true);
                break;
            case TransitionType.Pop:
                PopViewController(command.animated);
                break;
            case TransitionType.PopToRoot:
                PopToRootViewController(command.animated);
                break;
            case TransitionType.PopAndPush:
                PopAndPushViewController(command.baseViewController as QPViewController, command.animated);
                break;
            case TransitionType.PopToVC:
                PopToViewController(command.baseViewController as QPViewController, command.animated);
                break;
            case TransitionType.PushNavigation:
                PushNavigationController(command.baseViewController as QPNavigationController, command.animated, true);
                break;
            case TransitionType.PopNavigation:
                PopNavigationController(command.animated);
                break;
        }
    }

    /// <summary>Leaves the transition state and serves the queue (the end of every routine unless it says otherwise).</summary>
    private void EndRoutine()
    {
        SetIsInTransition(false);
        HandleNextQueueItem();
    }

    // ---- building blocks -------------------------------------------------------------------------

    private static IEnumerator TransitionOut(QPViewController screen, bool animated)
    {
        screen.ViewUnfocused();
        screen.ViewWillDisappear();
        var routine = screen.StartTransitionOut(animated);
        if (animated) yield return routine;
        screen.ViewDidDisappear();
        if (screen.IsAlive) screen.Object.SetActive(false);
    }

    private static IEnumerator TransitionIn(QPViewController screen, bool animated)
    {
        screen.ViewWillAppear();
        var routine = screen.StartTransitionIn(animated);
        if (animated) yield return routine;
    }

    private void FinishWith(QPViewController? screen)
    {
        SetIsInTransition(false);
        if (screen != null)
        {
            screen.SetDefaultSelected();
            screen.ViewDidAppear();
            screen.ViewFocused();
        }
        HandleNextQueueItem();
    }

    private bool Warn(string message)
    {
        QPGUIDebug.LogWarning(message);
        EndRoutine();
        return true;
    }

    // ---- routines --------------------------------------------------------------------------------

    // The push, kept from one push to the next on the carrier it runs on.
    [NotCopied] private Push? push;

    private Routine? StartPush(QPViewController? viewController, bool animated)
    {
        var carrier = RoutineUtil.CarrierInstance;
        if (push == null || push.Carrier != carrier) push = new Push(this, carrier);
        // A push asked for as the kept one ends (a queued request served) gets a body of its own.
        var body = push.IsRunning ? new Push(this, carrier) : push;
        body.Screen = viewController;
        body.Animated = animated;
        return body.Start();
    }

    /// <summary>
    /// Covers the top screen with <see cref="Screen"/>: the top screen's out transition, then the new screen's in
    /// transition; a fault (no screen, or one on a stack already) ends the transition with a warning.
    /// </summary>
    private sealed class Push(QPNavigationController owner, RoutineUtil.Carrier carrier) : RoutineBody(carrier)
    {
        public readonly RoutineUtil.Carrier Carrier = carrier;
        public QPViewController? Screen;
        public bool Animated;
        private QPViewController? last;

        public override bool MoveNext()
        {
            Current = null;
            switch (Step)
            {
                case 0:
                    var screen = Screen;
                    string? fault = screen == null ? "Attempting to push null viewController!"
                        : owner.navigationStack.Contains(screen) ? "Pushed viewController is already on the stack!"
                        : screen.NavigationController != null && screen.NavigationController != owner
                            ? "Attempting to push a viewController that is already on a different navigationStack!" : null;
                    if (fault != null)
                    {
                        Screen = null;
                        owner.Warn(fault);
                        return false;
                    }
                    last = owner.TopViewController;
                    if (last != null)
                    {
                        last.ViewUnfocused();
                        last.ViewWillDisappear();
                        var outRoutine = last.StartTransitionOut(Animated);
                        if (Animated) return Wait(1, outRoutine);
                    }
                    goto case 1;
                case 1:
                    if (last != null)
                    {
                        last.ViewDidDisappear();
                        if (last.IsAlive) last.Object.SetActive(false);
                        last = null;
                    }
                    if (!owner.IsAlive) return End();
                    var arriving = Screen!;
                    owner.navigationStack.Add(arriving);
                    arriving.NavigationController = owner;
                    owner.arriving = owner.holdsPressesWhileScreensArrive ? arriving : null;
                    owner.pressWhileArriving = false;
                    arriving.ViewWillAppear();
                    var inRoutine = arriving.StartTransitionIn(Animated);
                    if (Animated) return Wait(2, inRoutine);
                    goto case 2;
                case 2:
                default:
                    if (!owner.IsAlive) return End();
                    var shown = Screen!;
                    Screen = null;
                    bool replay = owner.pressWhileArriving;
                    owner.arriving = null;
                    owner.pressWhileArriving = false;
                    owner.FinishWith(shown);
                    if (replay && owner.GraphicRayCaster is { Enabled: true } && owner.TopViewController == shown) EventSystem.Current?.ReplayMousePress();
                    return false;
            }
        }

        private bool Wait(int next, Routine? on)
        {
            Step = next;
            Current = on;
            return true;
        }

        private bool End()
        {
            Screen = null;
            last = null;
            return false;
        }
    }

    private IEnumerator PopViewControllerRoutine(bool animated)
    {
        var parent = NavigationController;
        if (navigationStack.Count == 0 && parent == null) { Warn("Attempting to pop viewController with nothing on the stack!"); yield break; }
        if (navigationStack.Count == 1 && rootViewController == null) { Warn("Attempting to pop viewController but no follow-up controller available!"); yield break; }

        var last = TopViewController;
        if (last != null)
        {
            last.NavigationController = null;
            yield return TransitionOut(last, animated);
            if (!IsAlive) yield break;
            navigationStack.Remove(last);
        }
        if (parent == null || navigationStack.Count > 0)
        {
            var next = TopViewController;
            if (next != null) yield return TransitionIn(next, animated);
            if (!IsAlive) yield break;
            FinishWith(next);
            yield break;
        }

        // A nested controller whose stack became empty closes.
        parent.navigationStack.Remove(this);
        var below = parent.TopViewController;
        parent.SetIsInTransition(false);
        NavigationController = null;
        SetIsInTransition(false);
        if (below != null)
        {
            below.SetDefaultSelected();
            below.ViewFocused();
        }
        HandleNextQueueItem();
    }

    private IEnumerator PopAndPushViewControllerRoutine(QPViewController? viewController, bool animated)
    {
        bool nested = NavigationController != null;
        if (navigationStack.Count == 0 || (nested && navigationStack.Count == 1))
        {
            Warn("Attempting to pop and push viewController with nothing on the stack!");
            yield break;
        }
        if (viewController != null && navigationStack.Contains(viewController) && navigationStack[^1] != viewController)
        {
            Warn("Attempting to push a viewController that is already on the stack!");
            yield break;
        }
        if (viewController == null) { Warn("Attempting to pop and push viewController but no follow-up controller available!"); yield break; }
        if (viewController.NavigationController != null && viewController.NavigationController != this)
        {
            Warn("Attempting to push a viewController that is already on a different navigationStack!");
            yield break;
        }

        var last = TopViewController;
        if (last != null)
        {
            last.NavigationController = null;
            yield return TransitionOut(last, animated);
            if (!IsAlive) yield break;
            navigationStack.Remove(last);
        }
        navigationStack.Add(viewController);
        viewController.NavigationController = this;
        var next = TopViewController;
        if (next != null) yield return TransitionIn(next, animated);
        if (!IsAlive) yield break;
        FinishWith(next);
    }

    private IEnumerator PopToRootViewControllerRoutine(bool animated)
    {
        bool nested = NavigationController != null;
        if (navigationStack.Count == 0 || (nested && navigationStack.Count == 1))
        {
            Warn("Attempting to pop to rootViewController with nothing on the stack!");
            yield break;
        }
        if (rootViewController == null) { Warn("Attempting to pop to rootViewController but no rootViewController available!"); yield break; }

        yield return TransitionOutNavigationControllerRoutine(this, animated);
        if (!IsAlive) yield break;
        navigationStack.Clear();
        if (nested) navigationStack.Add(rootViewController);
        yield return TransitionIn(rootViewController, animated);
        if (!IsAlive) yield break;
        FinishWith(rootViewController);
    }

    private IEnumerator PopToViewControllerRoutine(QPViewController? viewController, bool animated)
    {
        if (viewController == null || !navigationStack.Contains(viewController))
        {
            Warn("Attempting to pop to view controller but this view controller is not found on the stack!");
            yield break;
        }
        var top = TopViewController;
        if (top != null) yield return TransitionOut(top, animated);
        if (!IsAlive) yield break;
        for (int i = navigationStack.Count - 1; i >= 0 && navigationStack[i] != viewController; i--)
        {
            var entry = navigationStack[i];
            entry.NavigationController = null;
            if (entry is QPNavigationController nestedEntry) nestedEntry.PopAllFromStack();
            navigationStack.RemoveAt(i);
        }
        yield return TransitionIn(viewController, animated);
        if (!IsAlive) yield break;
        FinishWith(viewController);
    }

    private IEnumerator PushNavigationControllerRoutine(QPNavigationController? nested, bool transitionOutCurrent, bool animated)
    {
        if (nested == null) { Warn("Attempting to push null navigationController!"); yield break; }
        if (navigationStack.Contains(nested)) { Warn("Pushed navigationController is already on the stack!"); yield break; }
        if (nested.NavigationController != null && nested.NavigationController != this)
        {
            Warn("Attempting to push a navigationController that is already on a different navigationStack!");
            yield break;
        }
        var root = nested.rootViewController;
        if (root == null) { Warn("Attempting to push a navigationController that has no RootViewController!"); yield break; }

        // Keeps this controller's raycaster off until the nested controller closes.
        raycastDisableCount++;

        var last = TopViewController;
        if (last != null)
        {
            last.ViewUnfocused();
            if (transitionOutCurrent)
            {
                last.ViewWillDisappear();
                var routine = last.StartTransitionOut(animated);
                if (animated) yield return routine;
                if (!IsAlive) yield break;
                last.ViewDidDisappear();
                if (last.IsAlive) last.Object.SetActive(false);
            }
        }

        navigationStack.Add(nested);
        nested.NavigationController = this;
        nested.SetIsInTransition(true);
        root.SetIsInTransition(true);
        nested.navigationStack.Add(root);
        root.NavigationController = nested;
        yield return TransitionIn(root, animated);
        if (!IsAlive) yield break;

        root.SetIsInTransition(false);
        nested.SetIsInTransition(false);
        nested.HandleNextQueueItem();
        SetIsInTransition(false);
        root.SetDefaultSelected();
        root.ViewDidAppear();
        root.ViewFocused();
        HandleNextQueueItem();
    }

    private IEnumerator PopNavigationControllerRoutine(bool animated)
    {
        var parent = NavigationController;
        if (parent == null) { Warn("Attempting to pop the root navigation controller!"); yield break; }

        yield return TransitionOutNavigationControllerRoutine(this, animated);
        if (!IsAlive) yield break;

        PopAllFromStack();
        parent.navigationStack.Remove(this);
        var next = parent.TopViewController;
        parent.raycastDisableCount--;
        SetIsInTransition(false);
        parent.SetIsInTransition(false);
        parent.HandleNextQueueItem();
        NavigationController = null;
        if (next != null)
        {
            next.SetDefaultSelected();
            next.ViewFocused();
        }
    }

    /// <summary>
    /// Transitions out the local top screen of the owner and of every controller nested in it, all at once; then
    /// empties the nested controllers and unlinks them.
    /// </summary>
    private static IEnumerator TransitionOutNavigationControllerRoutine(QPNavigationController owner, bool animated)
    {
        var controllers = new List<QPNavigationController>();
        owner.GetAllNavigationControllersInside(controllers);
        controllers.Add(owner);
        var routines = new Routine?[controllers.Count];
        for (int i = 0; i < controllers.Count; i++)
        {
            var top = controllers[i].LocalTopViewController;
            if (top == null) continue;
            top.ViewUnfocused();
            top.ViewWillDisappear();
            routines[i] = top.StartTransitionOut(animated);
        }
        if (animated)
            foreach (var routine in routines)
                if (routine != null) yield return routine;
        for (int i = 0; i < controllers.Count; i++)
        {
            var controller = controllers[i];
            var top = controller.LocalTopViewController;
            if (top != null)
            {
                top.ViewDidDisappear();
                if (top.IsAlive) top.Object.SetActive(false);
            }
            if (controller == owner) continue;
            controller.NavigationController = null;
            controller.navigationStack.Clear();
        }
    }

    /// <summary>The controllers nested in this one, depth first from the top of the stack down (a controller before those inside it).</summary>
    public void GetAllNavigationControllersInside(List<QPNavigationController> result)
    {
        for (int i = navigationStack.Count - 1; i >= 0; i--)
        {
            if (navigationStack[i] is not QPNavigationController nested) continue;
            result.Add(nested);
            nested.GetAllNavigationControllersInside(result);
        }
    }

    /// <summary>Empties the stack from the top down, unlinking every entry (nested controllers are emptied first).</summary>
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
