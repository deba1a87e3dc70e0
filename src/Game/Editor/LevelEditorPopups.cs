using Game.Core.Localization;
using Game.UIKit.QPGUI.Popups;

namespace Game.Editor;

/// <summary>The editor's popups through the screen kit: each identifier has its title and message (set in the scene).</summary>
public sealed class LevelEditorPopups : QPPopup
{
    public enum Priority { Message = 1 }

    [Serializable]
    public sealed class Entry
    {
        public string identifier = "";
        public string title = "";
        public string message = "";
    }

    public List<Entry> entries = new();
    public string okText = "OK";

    public override string GetTranslation(string key) => key == TranslationKeyCommonOK ? okText : QPLocalization.GetTranslation(key);

    public override string TranslationKeyCommonOK => "common_ok_btn";

    public override string TranslationKeyCommonCancel => "common_no_btn";

    /// <summary>An entry's English text in the player's language (as it stands when the table has no such text).</summary>
    private static string Translated(string english) => LabelKeys.KeyOf(english) is { } key ? QPLocalization.GetTranslation(key) : english;

    /// <summary>Shows the popup of that identifier with an OK button; false (logged) when none is known or the kit is not ready.</summary>
    public static bool Show(string identifier, Action? onClose = null)
    {
        if (instance is not LevelEditorPopups popups || !IsReady)
        {
            Engine.Platform.Log.Warning("LevelEditorPopups::Show no popup view for " + identifier);
            onClose?.Invoke();
            return false;
        }
        var entry = popups.entries.Find(e => e.identifier == identifier);
        if (entry == null)
        {
            Engine.Platform.Log.Warning("LevelEditorPopups::Show unknown popup " + identifier);
            onClose?.Invoke();
            return false;
        }
        PushSingleButtonMessage(Priority.Message, Translated(entry.title), Translated(entry.message), popups.okText, onClose);
        return true;
    }
}
