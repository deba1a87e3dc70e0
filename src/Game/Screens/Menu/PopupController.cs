using System.Collections;
using Engine.Audio;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Core.Singletons;
using Game.UIKit.QPGUI;

namespace Game.Screens.Menu;

/// <summary>
/// Shows the popups of the popup scene one at a time over a dimmed backdrop: requests queue by identifier,
/// oldest first; the player's answer runs the matching callbacks of the request once and the next request
/// follows without the backdrop fading out between them.
/// </summary>
public sealed class PopupController : SingleSceneSingleton<PopupController>
{
    /// <summary>One popup the scene offers.</summary>
    [Serializable]
    public sealed class IdentifiablePopup
    {
        public string identifier = "";
        public PopupViewController? popup;
    }

    /// <summary>A request: its identifier and the callbacks of each answer.</summary>
    public sealed class QueuedPopup
    {
        public readonly string identifier;
        public readonly List<Action> onYesActions = new();
        public readonly List<Action> onNoActions = new();
        public readonly List<Action> onCloseActions = new();
        public readonly List<Action> onExtraActions1 = new();

        public QueuedPopup(string identifier) => this.identifier = identifier;

        public void ClearActions()
        {
            onYesActions.Clear();
            onNoActions.Clear();
            onCloseActions.Clear();
            onExtraActions1.Clear();
        }
    }

    public const float maxBackgroundAlpha = 0.4f;
    public const float BackgroundFadeDuration = 0.1f;

    public QPCanvasEventSystemHandler? eventSystemHandler;
    public SceneObject? popupContainer;
    public Image? backgroundImage;
    public List<IdentifiablePopup> popupCollection = new();

    private readonly List<QueuedPopup> popupQueue = new();
    private QueuedPopup? currentActivePopup;
    private bool previousPopupShowingState;
    private Routine? backgroundFadeRoutine;
    private float backgroundGoalAlpha;

    // The switch routine, and what was asked of it while it ran (requests made between its steps wait for it).
    private bool switching;
    private bool switchToHeadAfterwards;
    private bool closeAfterwards;

    /// <summary><see cref="IsShowingAnyPopup"/> as it was at the end of the previous frame.</summary>
    public bool WasShowingAnyPopup { get; set; }

    /// <summary>True while a request waits or a popup is on screen.</summary>
    public bool IsShowingAnyPopup => popupQueue.Count > 0 || !string.IsNullOrEmpty(currentActivePopup?.identifier);

    /// <summary>The identifier of the popup on screen, or null.</summary>
    public string? ActiveIdentifier => currentActivePopup?.identifier;

    /// <summary>The identifiers of the waiting requests, oldest first.</summary>
    public IEnumerable<string> QueuedIdentifiers => popupQueue.Select(p => p.identifier);

    protected override void OnDestroyed()
    {
        eventSystemHandler?.SetToHiding();
        base.OnDestroyed();
    }

    // ---- views made over frames --------------------------------------------------------------------

    // The views still to make, when the scene's build left them to its first frames.
    private IEnumerator<IdentifiablePopup>? unmade;

    /// <summary>
    /// Takes the views <paramref name="views"/> makes one a frame from the scene's start instead of all in its build;
    /// a look-up of one not made yet makes the rest at once.
    /// </summary>
    public void AddOverFrames(IEnumerator<IdentifiablePopup> views) => unmade = views;

    protected override IEnumerator? OnSceneStart() => unmade == null ? null : MakeOverFrames();

    /// <summary>Frames the making waits at first: the boot's first frames have first-use costs of their own.</summary>
    private const int FramesBeforeMaking = 3;

    private IEnumerator MakeOverFrames()
    {
        for (int i = 1; i < FramesBeforeMaking; i++) yield return null;
        while (unmade != null)
        {
            yield return null;
            MakeNext();
        }
    }

    /// <summary>Makes the next view with its creation callbacks held back until its fields are set, as a scene's build does.</summary>
    private void MakeNext()
    {
        var views = unmade!;
        World.Current.Deferred(() =>
        {
            if (views.MoveNext()) popupCollection.Add(views.Current);
            else
            {
                views.Dispose();
                unmade = null;
            }
        });
    }

    private void MakeRest()
    {
        while (unmade != null) MakeNext();
    }

    // ---- requests ----------------------------------------------------------------------------------

    /// <summary>
    /// Queues the popup of <paramref name="identifier"/>. A request for an identifier already waiting is ignored;
    /// one for a popup the scene lacks, or whose view refuses, runs only <paramref name="onClose"/>, at once.
    /// </summary>
    public void ShowNewPopup(string identifier, bool animated, Action? onYes = null, Action? onNo = null, Action? onClose = null, Action? onExtraAction = null)
    {
        for (int i = 0; i < popupQueue.Count; i++)
            if (popupQueue[i].identifier == identifier) return;

        if (TryGetPopupViewController(identifier, out var view) && view!.IsAllowedToShow)
        {
            var request = new QueuedPopup(identifier);
            if (onYes != null) request.onYesActions.Add(onYes);
            if (onNo != null) request.onNoActions.Add(onNo);
            if (onClose != null) request.onCloseActions.Add(onClose);
            if (onExtraAction != null) request.onExtraActions1.Add(onExtraAction);
            popupQueue.Add(request);
            if (currentActivePopup == null) ShowNextPopup(animated);
            return;
        }
        onClose?.Invoke();
    }

    /// <summary>Answers the popup on screen with <paramref name="actionType"/>, or drops a waiting request of that identifier without any callback.</summary>
    public void ClosePopup(string identifier, bool animated, PopupActionType actionType)
    {
        if (currentActivePopup != null && currentActivePopup.identifier == identifier)
        {
            var request = currentActivePopup;
            var actions = actionType switch
            {
                PopupActionType.Close => request.onCloseActions,
                PopupActionType.Yes => request.onYesActions,
                PopupActionType.No => request.onNoActions,
                PopupActionType.ExtraAction1 => request.onExtraActions1,
                _ => null,
            };
            if (actions == null) Log.Info("Popup Close called with type \"None\" or unknown.");
            else
            {
                // Each answer reaches its caller once: the lists are emptied before the callbacks run.
                var toRun = actions.ToArray();
                request.ClearActions();
                foreach (var action in toRun)
                {
                    try { action(); }
                    catch (Exception e) { Log.Exception(e, "PopupController::ClosePopup callback exception! "); }
                }
            }
            if (!ReferenceEquals(currentActivePopup, request)) return; // a callback closed it already
            if (popupQueue.Count > 0) ShowNextPopup(animated);
            else
            {
                StartBackgroundFade(0f);
                StartSwitch(null, animated, closeOnly: true);
            }
            return;
        }
        for (int i = 0; i < popupQueue.Count; i++)
        {
            if (popupQueue[i].identifier != identifier) continue;
            popupQueue.RemoveAt(i);
            return;
        }
    }

    /// <summary>Closes the popup on screen with <paramref name="actionType"/>; nothing without one.</summary>
    public void CloseActivePopup(bool animated, PopupActionType actionType)
    {
        if (currentActivePopup != null) ClosePopup(currentActivePopup.identifier, animated, actionType);
    }

    /// <summary>Empties the queue and closes the popup on screen without running any callback.</summary>
    public void CloseAllPopups(bool animated)
    {
        popupQueue.Clear();
        currentActivePopup?.ClearActions();
        StartSwitch(null, animated, closeOnly: true);
        StartBackgroundFade(0f);
    }

    public PopupViewController? GetPopupViewController(string identifier)
    {
        TryGetPopupViewController(identifier, out var view);
        return view;
    }

    public bool TryGetPopupViewController(string identifier, out PopupViewController? view)
    {
        if (Find(identifier, out view) is { } found) return found;
        if (unmade == null) return false;
        MakeRest();
        return Find(identifier, out view) ?? false;
    }

    /// <summary>Whether the made view of <paramref name="identifier"/> is there; null when none is made yet.</summary>
    private bool? Find(string identifier, out PopupViewController? view)
    {
        foreach (var entry in popupCollection)
        {
            if (entry.identifier != identifier) continue;
            view = entry.popup;
            if (view == null) Log.Error("PopupController::TryGetPopupViewController popup \"" + identifier + "\" has no view");
            return view != null;
        }
        view = null;
        return null;
    }

    // ---- switching ---------------------------------------------------------------------------------

    private void ShowNextPopup(bool animated)
    {
        if (backgroundImage != null) backgroundImage.Object.SetActive(true);
        StartBackgroundFade(maxBackgroundAlpha);
        if (popupQueue.Count > 0) StartSwitch(popupQueue[0], animated, closeOnly: false);
    }

    private void StartSwitch(QueuedPopup? next, bool animated, bool closeOnly)
    {
        if (switching)
        {
            if (closeOnly) closeAfterwards = true;
            else switchToHeadAfterwards = true;
            return;
        }
        switchToHeadAfterwards = closeAfterwards = false;
        StartRoutine(SwitchPopupRoutine(next, animated));
    }

    private IEnumerator SwitchPopupRoutine(QueuedPopup? newPopup, bool animated)
    {
        switching = true;
        while (true)
        {
            yield return CloseActivePopupRoutine(animated);
            if (newPopup != null && popupQueue.Remove(newPopup))
            {
                currentActivePopup = newPopup;
                if (TryGetPopupViewController(newPopup.identifier, out var view)) yield return ShowPopupRoutine(view!, animated);
            }
            else if (popupQueue.Count > 0)
            {
                // The request this switch was for left the queue meanwhile: the next one follows.
                switchToHeadAfterwards = true;
            }
            else if (currentActivePopup == null)
            {
                // Nothing is left to show: whichever switch this was, the backdrop goes with the last popup.
                if (backgroundGoalAlpha != 0f) StartBackgroundFade(0f);
            }

            if (switchToHeadAfterwards && popupQueue.Count > 0)
            {
                newPopup = popupQueue[0];
            }
            else if (closeAfterwards && currentActivePopup != null)
            {
                newPopup = null;
            }
            else break;
            switchToHeadAfterwards = closeAfterwards = false;
        }
        switchToHeadAfterwards = closeAfterwards = false;
        switching = false;
    }

    private IEnumerator ShowPopupRoutine(PopupViewController view, bool animated)
    {
        AudioManager.Instance?.PlaySound("sfx_gui_popup");
        if (view.ViewControllerPanel is { } panel) panel.Alpha = 0f;
        if (popupContainer != null) view.Transform.SetParent(popupContainer.Transform, false);
        if (view.Object.ActiveSelf)
        {
            Log.Warning("Popup should be inactive! " + view.Object.Name + " is not :(");
            view.Object.SetActive(false);
        }
        view.SetIsInTransition(true);
        view.ViewWillAppear();
        var transition = view.StartTransitionIn(animated);
        if (animated && transition != null) yield return transition;
        view.SetIsInTransition(false);
        view.ViewDidAppear();
    }

    private IEnumerator CloseActivePopupRoutine(bool animated)
    {
        var request = currentActivePopup;
        if (request == null) yield break;
        request.ClearActions();
        TryGetPopupViewController(request.identifier, out var view);
        currentActivePopup = null;
        if (view == null) yield break;
        view.SetIsInTransition(true);
        view.ViewWillDisappear();
        var transition = view.StartTransitionOut(animated);
        if (animated && transition != null) yield return transition;
        view.SetIsInTransition(false);
        view.ViewDidDisappear();
        view.Object.SetActive(false);
    }

    // ---- backdrop ----------------------------------------------------------------------------------

    /// <summary>Fades the backdrop to <paramref name="goalAlpha"/> over 0.1 s of unscaled time, replacing a running fade.</summary>
    public Routine? StartBackgroundFade(float goalAlpha)
    {
        if (backgroundFadeRoutine != null) StopRoutine(backgroundFadeRoutine);
        backgroundGoalAlpha = goalAlpha;
        backgroundFadeRoutine = backgroundImage == null ? null : StartRoutine(BackgroundFadeRoutine(goalAlpha));
        return backgroundFadeRoutine;
    }

    private IEnumerator BackgroundFadeRoutine(float goalAlpha)
    {
        var image = backgroundImage!;
        image.RaycastTarget = goalAlpha == maxBackgroundAlpha;
        float startAlpha = image.Color.A;
        float elapsed = 0f;
        do
        {
            elapsed += Time.UnscaledDeltaTime;
            float t = elapsed / BackgroundFadeDuration;
            SetAlpha(image, startAlpha + (goalAlpha - startAlpha) * Math.Clamp(t * t, 0f, 1f));
            if (elapsed >= BackgroundFadeDuration) break;
            yield return WaitForEndOfFrame.Instance;
        } while (elapsed < BackgroundFadeDuration);
        SetAlpha(image, goalAlpha);
        backgroundFadeRoutine = null;
    }

    private static void SetAlpha(Image image, float alpha)
    {
        var c = image.Color;
        image.Color = new Color(c.R, c.G, c.B, alpha);
    }

    // ---- frame -------------------------------------------------------------------------------------

    protected override void OnFrame()
    {
        bool showing = IsShowingAnyPopup || WasShowingAnyPopup;
        if (showing != previousPopupShowingState)
        {
            if (showing) eventSystemHandler?.SetToShowing();
            else eventSystemHandler?.SetToHiding();
            previousPopupShowingState = showing;
        }

        if (currentActivePopup == null) return;
        if (string.IsNullOrEmpty(currentActivePopup.identifier))
        {
            popupQueue.Clear();
            currentActivePopup = null;
            return;
        }
        bool focused = eventSystemHandler == null || eventSystemHandler.IsHighestPriorityShowingHandler();
        if (focused && Engine.Input.Input.GetButtonDown("Back") && TryGetPopupViewController(currentActivePopup.identifier, out var view))
            view!.Back();
    }

    protected override void OnLateFrame() => WasShowingAnyPopup = IsShowingAnyPopup;
}
