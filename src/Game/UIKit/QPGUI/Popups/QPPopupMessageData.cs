/*
 * Carries a popup's content from the manager's queue to the view handler, which displays it and
 * reports button presses back.
 */
namespace Game.UIKit.QPGUI.Popups;

/// <summary>One queued popup message.</summary>
public sealed class QPPopupMessageData
{
    public int popupId;
    public int priorityLevel;
    public string title = "";
    public string message = "";
    public string[]? buttonTexts;
    /// <summary>
    /// Matched to buttonTexts by index; a null entry is a button that only closes the popup.
    /// </summary>
    public Action?[]? buttonActions;
    public bool showLoadingSpinner;
    public object[] extraData = Array.Empty<object>();
}

/// <summary>What shows the popup messages the manager picks.</summary>
public interface QPPopupViewHandler
{
    void SetManager(QPPopupManager manager);
    void UpdatePopupMessageData(QPPopupMessageData data);
    void ResetPopupMessageData();
    void UpdateTextMessage(int popupId);
    void ButtonPressed(int buttonNumber);
    void BackButtonPressed();
}
