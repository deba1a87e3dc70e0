/*
 * Runs the popup's in and out transitions as routines and switches its input on and off around
 * them. The handler first fills the view with UpdateViewComponents, then calls TransitionIn;
 * TransitionOut ends by deactivating the object. Each takes a callback, which the handler uses to
 * check again which message should show.
 */
using System.Collections;
using Engine.Core;
using Engine.UI;

namespace Game.UIKit.QPGUI.Popups;

/// <summary>The popup screen: a kit screen that shows one message and hands its buttons and the back key to its handler.</summary>
public abstract class QPPopupStandardViewBase : QPViewController
{
    public CanvasGroup? canvasGroup;
    public SceneObject? inputBlockPanel;
    public SceneObject? loadingSpinner;
    [NotCopied] public QPPopupViewHandler? handler;

    public override void Back()
    {
        // Ignored during a transition, so the back key cannot press a button of a popup that is
        // still coming or going.
        if (!IsInTransition) handler?.BackButtonPressed();
    }

    public override void ViewWillAppear()
    {
        inputBlockPanel?.SetActive(true);
        if (canvasGroup != null)
        {
            canvasGroup.Interactable = true;
            canvasGroup.BlocksRaycasts = true;
        }
    }

    public override void ViewDidDisappear()
    {
        // Runs only after the out transition, so the panel stays active through both transitions.
        inputBlockPanel?.SetActive(false);
        if (canvasGroup != null)
        {
            canvasGroup.Interactable = false;
            canvasGroup.BlocksRaycasts = false;
        }
    }

    public abstract void UpdateTextMessage(string message);
    public abstract void UpdateTextViewComponents(QPPopupMessageData data);
    public abstract void UpdateButtonViewComponents(QPPopupMessageData data);

    public void UpdateViewComponents(QPPopupMessageData data)
    {
        UpdateTextViewComponents(data);
        loadingSpinner?.SetActive(data.showLoadingSpinner);
        UpdateButtonViewComponents(data);
    }

    public void SetHandler(QPPopupViewHandler handler) => this.handler = handler;

    public void TransitionIn(Action? callback)
    {
        // TransitionOutRoutine leaves the object inactive, so it is activated again before the
        // routine starts.
        Object.SetActive(true);
        StartRoutine(TransitionInRoutine(callback));
    }

    public void TransitionOut(Action? callback)
    {
        Object.SetActive(true);
        StartRoutine(TransitionOutRoutine(callback));
    }

    private IEnumerator TransitionInRoutine(Action? callback)
    {
        SetIsInTransition(true);
        ViewWillAppear();
        yield return StartTransitionIn(true);
        SetDefaultSelected();
        // Must precede the callback: the handler's check returns at once while IsInTransition is
        // set, and a head that changed meanwhile would not be picked up.
        SetIsInTransition(false);
        ViewDidAppear();
        callback?.Invoke();
    }

    private IEnumerator TransitionOutRoutine(Action? callback)
    {
        SetIsInTransition(true);
        ViewWillDisappear();
        yield return StartTransitionOut(true);
        SetIsInTransition(false);
        ViewDidDisappear();
        // Comes before the callback because that may start the next TransitionIn, which activates
        // the object; the other way round, the new popup would be hidden.
        Object.SetActive(false);
        callback?.Invoke();
    }
}
