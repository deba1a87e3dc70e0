/*
 * Gives game code a static way to queue popups without holding a reference. Each call looks up the
 * live component through KitState.Current and forwards to the QPPopupManager built in OnCreated,
 * which orders the messages and drives popupHandler. Localized variants translate their keys at
 * the moment of the call, so the queue holds finished text. Separately, OnFrame polls whether a
 * popup is showing and tells the canvas handler when that flips.
 */
using Engine.Core;

namespace Game.UIKit.QPGUI.Popups;

/// <summary>
/// The kit's popup service, one per run: callers push messages under a priority (a value of any enumeration) and
/// the popup of highest priority shows. While a popup shows, the popup canvas takes the input focus. Every call
/// does nothing until the facade is ready.
/// </summary>
public abstract class QPPopup : Component
{
    /// <summary>
    /// Must be set before OnCreated, which reads it once to build the manager; assigned later, it
    /// leaves the facade not ready.
    /// </summary>
    public QPStandardPopupViewHandler? popupHandler;
    public QPCanvasEventSystemHandler? canvasEventSystemHandler;
    private QPPopupManager? popupManager;
    /// <summary>
    /// The answer of the previous frame, kept so that the canvas handler is called once per change
    /// and not on every frame.
    /// </summary>
    private bool wasShowingPopup;

    public static QPPopup? instance
    {
        get
        {
            // A registered component that is no longer alive counts as none, so a later one can
            // take its place in OnCreated.
            var p = KitState.Current.popup;
            return p != null && p.IsAlive ? p : null;
        }
    }

    public QPPopupManager? PopupManager => popupManager;

    /// <summary>
    /// Both are checked because popupHandler is a public field: clearing it after creation makes
    /// the static calls do nothing, even though the manager still exists.
    /// </summary>
    public static bool IsReady => instance is { popupHandler: not null, popupManager: not null };

    private static QPPopupManager? Manager => IsReady ? instance!.popupManager : null;

    public abstract string GetTranslation(string key);
    public abstract string TranslationKeyCommonOK { get; }
    public abstract string TranslationKeyCommonCancel { get; }

    protected override void OnCreated()
    {
        // The living instance wins. A second one destroys its whole scene object, not just this
        // component, and returns before it registers or builds a manager.
        if (instance != null)
        {
            SceneObject.Destroy(Object);
            return;
        }
        KitState.Current.popup = this;
        // The manager's constructor hands itself to popupHandler, so the two are linked once this
        // returns. An empty key from the subclass falls back to the manager's default key.
        if (popupHandler != null) popupManager = new QPPopupManager(popupHandler, TranslationKeyCommonOK, TranslationKeyCommonCancel, GetTranslation);
    }

    protected override void OnDestroyed()
    {
        // The comparison keeps a duplicate rejected in OnCreated from unregistering the real
        // instance when it is destroyed.
        if (KitState.Current.popup == this) KitState.Current.popup = null;
    }

    protected override void OnFrame()
    {
        // Only the state at this moment counts: a popup removed and another pushed between two
        // frames leave the focus untouched.
        bool showing = IsShowingPopup();
        if (showing == wasShowingPopup) return;
        wasShowingPopup = showing;
        if (showing) canvasEventSystemHandler?.SetToShowing();
        else canvasEventSystemHandler?.SetToHiding();
    }

    /// <summary>
    /// Follows the queue, not the screen: it turns false as soon as the last message is removed,
    /// while the view may still be in its out transition.
    /// </summary>
    public static bool IsShowingPopup() => Manager?.IsShowingPopup() ?? false;

    /// <summary>
    /// Callers check Manager first, as this dereferences it without a test.
    /// </summary>
    private static string T(string key) => Manager!.GetTranslation(key);

    /// <summary>
    /// The manager's popup id is dropped here, so users of the facade address a message by its
    /// priority alone.
    /// </summary>
    private static void Push(Enum priority, string title, string message, bool spinner, string[]? texts, Action?[]? actions) =>
        Manager?.PushMessage(priority, title, message, spinner, texts, actions, Array.Empty<object>());

    public static void PushMessage(Enum priority, string title, string message) => Push(priority, title, message, false, null, null);

    public static void PushMessageLocalized(Enum priority, string titleKey, string messageKey)
    {
        // Push tolerates a missing manager, but its arguments are evaluated first and T would fail
        // on null, hence the check here and in the other localized variants.
        if (Manager != null) Push(priority, T(titleKey), T(messageKey), false, null, null);
    }

    public static void PushMessage(Enum priority, string title, string message, bool showLoadingSpinner, string[]? buttonTexts, Action?[]? buttonActions) =>
        Push(priority, title, message, showLoadingSpinner, buttonTexts, buttonActions);

    /// <summary>
    /// With no button actions, neither a button nor the back key can close this popup; it stays
    /// queued until RemoveMessage is called or another message is pushed at the same priority.
    /// </summary>
    public static void PushLoadingSpinnerMessage(Enum priority, string title) => Push(priority, title, "", true, null, null);

    public static void PushLoadingSpinnerMessage(Enum priority, string title, string message) => Push(priority, title, message, true, null, null);

    public static void PushLoadingSpinnerMessageLocalized(Enum priority, string titleKey)
    {
        if (Manager != null) Push(priority, T(titleKey), "", true, null, null);
    }

    public static void PushLoadingSpinnerMessageLocalized(Enum priority, string titleKey, string messageKey)
    {
        if (Manager != null) Push(priority, T(titleKey), T(messageKey), true, null, null);
    }

    public static void PushOkeButtonMessage(Enum priority, string title, string message, Action? okButtonAction)
    {
        // The one-element action array is needed even when okButtonAction is null: the handler
        // ignores a button number outside the array, but for a null entry it still removes the
        // message.
        if (Manager is { } m) Push(priority, title, message, false, new[] { T(m.okTranslationKey) }, new[] { okButtonAction });
    }

    public static void PushOkeButtonMessageLocalized(Enum priority, string titleKey, string messageKey, Action? okButtonAction)
    {
        if (Manager is { } m) Push(priority, T(titleKey), T(messageKey), false, new[] { T(m.okTranslationKey) }, new[] { okButtonAction });
    }

    public static void PushOkAndCancelButtonsMessage(Enum priority, string title, string message, Action? okButtonAction, Action? cancelButtonAction)
    {
        // Cancel has to come last, because the back key presses the button of the last action.
        if (Manager is { } m)
            Push(priority, title, message, false, new[] { T(m.okTranslationKey), T(m.cancelTranslationKey) }, new[] { okButtonAction, cancelButtonAction });
    }

    public static void PushOkAndCancelButtonsMessageLocalized(Enum priority, string titleKey, string messageKey, Action? okButtonAction, Action? cancelButtonAction)
    {
        if (Manager is { } m)
            Push(priority, T(titleKey), T(messageKey), false, new[] { T(m.okTranslationKey), T(m.cancelTranslationKey) }, new[] { okButtonAction, cancelButtonAction });
    }

    public static void PushSingleButtonMessage(Enum priority, string title, string message, string buttonText, Action? buttonAction) =>
        Push(priority, title, message, false, new[] { buttonText }, new[] { buttonAction });

    public static void PushSingleButtonMessageLocalized(Enum priority, string titleKey, string messageKey, string buttonTextKey, Action? buttonAction)
    {
        if (Manager != null) Push(priority, T(titleKey), T(messageKey), false, new[] { T(buttonTextKey) }, new[] { buttonAction });
    }

    /// <summary>
    /// The second button is also what the back key triggers.
    /// </summary>
    public static void PushDoubleButtonsMessage(Enum priority, string title, string message, string firstButtonText, string secondButtonText, Action? firstButtonAction, Action? secondButtonAction) =>
        Push(priority, title, message, false, new[] { firstButtonText, secondButtonText }, new[] { firstButtonAction, secondButtonAction });

    public static void PushDoubleButtonsMessageLocalized(Enum priority, string titleKey, string messageKey, string firstButtonTextKey, string secondButtonTextKey, Action? firstButtonAction, Action? secondButtonAction)
    {
        if (Manager != null)
            Push(priority, T(titleKey), T(messageKey), false, new[] { T(firstButtonTextKey), T(secondButtonTextKey) }, new[] { firstButtonAction, secondButtonAction });
    }

    /// <summary>
    /// Both arrays are stored by reference and matched by index. A button whose number lies past
    /// the end of buttonActions is ignored and leaves the popup open.
    /// </summary>
    public static void PushMultipleButtonsMessage(Enum priority, string title, string message, string[] buttonTexts, Action?[] buttonActions) =>
        Push(priority, title, message, false, buttonTexts, buttonActions);

    public static void PushMultipleButtonsMessageLocalized(Enum priority, string titleKey, string messageKey, string[] buttonTextKeys, Action?[] buttonActions)
    {
        // ConvertAll keeps the order, so the translated texts still line up with buttonActions.
        if (Manager != null) Push(priority, T(titleKey), T(messageKey), false, Array.ConvertAll(buttonTextKeys, T), buttonActions);
    }

    public static void RemoveMessage(Enum priority) => Manager?.RemoveMessage(priority);

    public static void UpdateMessage(Enum priority, string message) => Manager?.UpdateMessage(priority, message);

    public static void UpdateMessageLocalized(Enum priority, string messageKey) => Manager?.UpdateMessageLocalized(priority, messageKey);

    /// <summary>Has no effect on the facade.</summary>
    public static void ControllerButtonPressed(int buttonNumber) { }
}
