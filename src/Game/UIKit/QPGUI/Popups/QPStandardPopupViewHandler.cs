using Engine.Core;

namespace Game.UIKit.QPGUI.Popups;

/// <summary>
/// Shows the manager's head message on its popup view: swaps the shown popup with an out and an in transition
/// when the head changes, and runs a button's action (once per cooldown of unscaled time) and removes its message.
/// </summary>
public sealed class QPStandardPopupViewHandler : Component, QPPopupViewHandler
{
    public QPPopupStandardViewBase? view;
    public float buttonPressCooldownTime = 1f;
    private QPPopupManager? manager;
    private QPPopupMessageData? showingMessageData;
    private QPPopupMessageData? currentMessageData;
    private float buttonPressedTimeStamp;
    private Action? showingRule;

    public QPPopupMessageData? ShowingMessageData => showingMessageData;

    public void SetManager(QPPopupManager manager)
    {
        this.manager = manager;
        if (view == null)
        {
            QPGUIDebug.LogError("QPStandardPopupViewHandler::SetManager: VIEW IS NULL! POPUPS WILL BE BROKEN");
            return;
        }
        view.handler = this;
    }

    public void UpdatePopupMessageData(QPPopupMessageData data)
    {
        currentMessageData = data;
        HandleViewShowingStatus();
    }

    public void ResetPopupMessageData()
    {
        currentMessageData = null;
        HandleViewShowingStatus();
    }

    public void UpdateTextMessage(int popupId)
    {
        if (showingMessageData != null && showingMessageData.popupId == popupId) view?.UpdateTextMessage(showingMessageData.message);
    }

    public void ButtonPressed(int buttonNumber)
    {
        var shown = showingMessageData;
        if (shown == null || Time.UnscaledTime < buttonPressedTimeStamp) return;
        if (shown.buttonActions == null || shown.buttonActions.Length < buttonNumber + 1 || buttonNumber < 0) return;
        buttonPressedTimeStamp = Time.UnscaledTime + buttonPressCooldownTime;
        shown.buttonActions[buttonNumber]?.Invoke();
        manager?.RemoveMessageById(shown.popupId);
    }

    /// <summary>The last button acts as cancel.</summary>
    public void BackButtonPressed()
    {
        var actions = showingMessageData?.buttonActions;
        if (actions != null) ButtonPressed(actions.Length - 1);
    }

    /// <summary>Brings the view in line with the message that should show; runs again at the end of every popup transition.</summary>
    public void HandleViewShowingStatus()
    {
        if (view == null || view.IsInTransition) return;
        showingRule ??= HandleViewShowingStatus;
        if (showingMessageData != null)
        {
            if (currentMessageData != null && currentMessageData.popupId == showingMessageData.popupId) return;
            view.TransitionOut(() =>
            {
                showingMessageData = null;
                HandleViewShowingStatus();
            });
            return;
        }
        if (currentMessageData == null) return;
        showingMessageData = currentMessageData;
        view.UpdateViewComponents(showingMessageData);
        view.TransitionIn(showingRule);
    }
}
