/*
 * Fills the popup's labels and picks the button group from the number of button texts. The base
 * class calls the title and message step first and the button step last, before the in transition
 * starts. A text update while the popup shows reaches only the message labels.
 */
using Engine.Core;
using Engine.UI;

namespace Game.UIKit.QPGUI.Popups;

/// <summary>The standard popup: title and message labels and one group of buttons per button count.</summary>
public sealed class QPPopupStandardView : QPPopupStandardViewBase
{
    [Serializable]
    public sealed class TextContainer
    {
        public Text?[] texts = Array.Empty<Text?>();
    }

    [Serializable]
    public sealed class ButtonsGroup
    {
        /// <summary>
        /// Null entries are tolerated here and in the label arrays; they are skipped.
        /// </summary>
        public SceneObject? group;
        public SceneObject? defaultSelected;
        public TextContainer?[] buttonTextLabels = Array.Empty<TextContainer?>();
    }

    public Text?[] titleTXT = Array.Empty<Text?>();
    public Text?[] messageTXT = Array.Empty<Text?>();
    public ButtonsGroup?[] buttonGroups = Array.Empty<ButtonsGroup?>();

    public override void UpdateTextMessage(string message)
    {
        foreach (var label in messageTXT) if (label != null) label.Value = message;
    }

    public override void UpdateTextViewComponents(QPPopupMessageData data)
    {
        foreach (var label in titleTXT) if (label != null) label.Value = data.title;
        UpdateTextMessage(data.message);
    }

    /// <summary>With n button texts the group at index n - 1 shows (none with more texts than groups) and takes the selection.</summary>
    public override void UpdateButtonViewComponents(QPPopupMessageData data)
    {
        // Two texts give 1, the second group; a null or an empty array gives -1, which hides all
        // groups.
        int shown = data.buttonTexts == null ? -1 : data.buttonTexts.Length - 1;
        for (int i = 0; i < buttonGroups.Length; i++)
        {
            var g = buttonGroups[i];
            g?.group?.SetActive(i == shown);
        }
        if (shown < 0 || shown >= buttonGroups.Length || buttonGroups[shown] is not { } group) return;
        // Stops at the shorter of labels and texts, so surplus labels keep their earlier text.
        for (int i = 0; i < group.buttonTextLabels.Length && i < data.buttonTexts!.Length; i++)
        {
            var container = group.buttonTextLabels[i];
            if (container == null) continue;
            foreach (var label in container.texts) if (label != null) label.Value = data.buttonTexts[i];
        }
        if (group.defaultSelected != null) QPEventSystemController.SetCurrentSelectedObject(group.defaultSelected);
    }
}
