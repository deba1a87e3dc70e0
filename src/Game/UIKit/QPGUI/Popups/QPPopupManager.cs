/*
 * Keeps the messages sorted by level and compares ids to see when the popup on top has changed.
 * Pushes and removals edit the list and then call UpdateView, which calls the view handler only if
 * the head's id differs from currentPopupId. A text update skips that path and leaves the id
 * alone, so it causes no popup swap.
 */
namespace Game.UIKit.QPGUI.Popups;

/// <summary>
/// The popup queue: one message per priority level, highest level first; the head of the queue is the popup
/// that should show, and the view handler is told whenever the head changes.
/// </summary>
public sealed class QPPopupManager
{
    public const string DefaultOkKey = "Ok";
    public const string DefaultCancelKey = "Cancel";

    private readonly QPPopupViewHandler viewHandler;
    private readonly List<QPPopupMessageData> priorityDataList = new();
    private int popupIdCounter;
    private readonly Func<string, string>? onTranslationCallBack;
    public readonly string okTranslationKey = DefaultOkKey;
    public readonly string cancelTranslationKey = DefaultCancelKey;
    /// <summary>
    /// Id of the head last reported to the view handler; -1 stands for no popup, which is why no
    /// message may get that id.
    /// </summary>
    private int currentPopupId = -1;

    public QPPopupManager(QPPopupViewHandler viewHandler)
    {
        this.viewHandler = viewHandler;
        viewHandler.SetManager(this);
    }

    public QPPopupManager(QPPopupViewHandler viewHandler, string? okKey, string? cancelKey, Func<string, string>? translation)
    {
        this.viewHandler = viewHandler;
        if (!string.IsNullOrEmpty(okKey)) okTranslationKey = okKey;
        if (!string.IsNullOrEmpty(cancelKey)) cancelTranslationKey = cancelKey;
        onTranslationCallBack = translation;
        // Comes last so that the handler receives a manager whose keys and translation are already
        // set.
        viewHandler.SetManager(this);
    }

    public int CurrentPopupId => currentPopupId;
    public IReadOnlyList<QPPopupMessageData> Queue => priorityDataList;

    public bool IsShowingPopup() => currentPopupId != -1;

    public string GetTranslation(string key) => onTranslationCallBack != null ? onTranslationCallBack(key) : key;

    /// <summary>The next id: never -1.</summary>
    private int NextPopupIdCounter()
    {
        // The first id is 1. The skip matters only once the counter has wrapped to negative
        // numbers: at -2 the next would be -1, so it gives 0.
        popupIdCounter = popupIdCounter + 1 == -1 ? popupIdCounter + 2 : popupIdCounter + 1;
        return popupIdCounter;
    }

    /// <summary>Queues a message at the priority's level (replacing a message queued there); returns its id.</summary>
    public int PushMessage(Enum priority, string title, string message, bool showLoadingSpinner, string[]? buttonTexts, Action?[]? buttonActions, object[] extraData)
    {
        // Only the number of the enum value counts, so equal values of different enumerations
        // share one level. A value outside the int range makes the conversion throw.
        var data = new QPPopupMessageData
        {
            popupId = NextPopupIdCounter(),
            priorityLevel = Convert.ToInt32(priority),
            title = title,
            message = message,
            buttonTexts = buttonTexts,
            buttonActions = buttonActions,
            showLoadingSpinner = showLoadingSpinner,
            extraData = extraData,
        };
        int same = priorityDataList.FindIndex(d => d.priorityLevel == data.priorityLevel);
        // The replacement takes over the slot but has a new id, so replacing the head makes
        // UpdateView swap the popup.
        if (same >= 0) priorityDataList[same] = data;
        else
        {
            // Inserting before the first lower level keeps the order descending: with 30 and 10
            // queued, 20 finds 10 at index 1 and the list becomes 30, 20, 10.
            int lower = priorityDataList.FindIndex(d => d.priorityLevel < data.priorityLevel);
            if (lower >= 0) priorityDataList.Insert(lower, data);
            else priorityDataList.Add(data);
        }
        UpdateView();
        return data.popupId;
    }

    public void RemoveMessage(Enum priority)
    {
        int level = Convert.ToInt32(priority);
        int index = priorityDataList.FindIndex(d => d.priorityLevel == level);
        if (index >= 0) priorityDataList.RemoveAt(index);
        UpdateView();
    }

    /// <summary>
    /// Removal by id spares a newer message at the same level, such as one pushed by the action of
    /// the button that closes this popup.
    /// </summary>
    public void RemoveMessageById(int popupId)
    {
        int index = priorityDataList.FindIndex(d => d.popupId == popupId);
        if (index >= 0) priorityDataList.RemoveAt(index);
        UpdateView();
    }

    public void UpdateMessage(Enum priority, string message)
    {
        int level = Convert.ToInt32(priority);
        var data = priorityDataList.Find(d => d.priorityLevel == level);
        if (data == null) return;
        data.message = message;
        // A message further down only has its data changed; the new text appears when it becomes
        // the head.
        if (data.popupId == currentPopupId) viewHandler.UpdateTextMessage(data.popupId);
    }

    public void UpdateMessageLocalized(Enum priority, string messageKey) => UpdateMessage(priority, GetTranslation(messageKey));

    public QPPopupMessageData? FindById(int popupId) => priorityDataList.Find(d => d.popupId == popupId);

    public void ControllerButtonPressed(int buttonNumber) => viewHandler.ButtonPressed(buttonNumber);

    private void UpdateView()
    {
        if (priorityDataList.Count > 0)
        {
            var head = priorityDataList[0];
            if (head.popupId == currentPopupId) return;
            // Stored before the handler is called, so a push or removal made from inside that call
            // compares against the new head.
            currentPopupId = head.popupId;
            viewHandler.UpdatePopupMessageData(head);
        }
        else if (currentPopupId != -1)
        {
            currentPopupId = -1;
            viewHandler.ResetPopupMessageData();
        }
    }
}
