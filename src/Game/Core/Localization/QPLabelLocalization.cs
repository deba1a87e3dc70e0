using Engine.Core;
using Engine.Platform;
using Engine.UI;

namespace Game.Core.Localization;

/// <summary>Localises the UI text of its object when it starts and whenever the language table reloads.</summary>
public class QPLabelLocalization : Component
{
    public string key = "";
    public int fontIndex;
    public int maxCharacters;
    public bool localizeAutomatically = true;
    public bool forceUppercase;
    public bool automagicallyGetTextComponent = true;
    public Text? text;

    private QPLocalization? localization;
    // The handler given to the language table, made once: adding and taking it out again makes no new one.
    private Action? updateText;

    /// <summary>This label's handler of language changes.</summary>
    protected Action UpdateTextHandler => updateText ??= UpdateText;

    protected override void OnStarted()
    {
        localization = QPLocalization.Instance;
        if (!QPLocalization.IsLocalizationEnabled) return;
        if (text == null)
        {
            text = GetComponent<Text>();
            if (text == null)
            {
                Log.Error("Could not find Text component on object named: " + Object.Name);
                return;
            }
        }
        if (!string.IsNullOrEmpty(key)) SetText(text, key);
        if (fontIndex >= 0) SetLabelFont(text);
        if (localization != null) localization.OnLocalizationUpdated += UpdateTextHandler;
    }

    public void UpdateText()
    {
        if (!QPLocalization.IsLocalizationEnabled || text == null) return;
        SetLabelFont(text);
        if (!string.IsNullOrEmpty(key)) SetText(text, key);
    }

    public virtual void SetText(Text label, string translationKey)
    {
        string shown;
        if (!QPLocalization.IsLocalizationEnabled) shown = ClampText(translationKey);
        else if (!localizeAutomatically) return;
        else shown = QPLocalization.GetTranslation(translationKey, true);
        if (forceUppercase) shown = shown.ToUpperInvariant();
        label.Value = shown;
    }

    public void SetLabelFont(Text label)
    {
        var font = localization?.GetFont(label.FontSize);
        if (font != null) label.Font = font;
    }

    public string ClampText(string value)
    {
        if (value.Length <= maxCharacters) return value;
        Log.Warning("Translation is larger than the maximum amount of characters! Cutting off text, the key = " + key);
        return value[..maxCharacters];
    }

    protected override void OnDestroyed()
    {
        if (localization != null) localization.OnLocalizationUpdated -= UpdateTextHandler;
    }
}

/// <summary>A label whose translation is a format filled with custom data (the application version).</summary>
public sealed class QPLabelLocalizationCustomData : QPLabelLocalization
{
    public enum CustomDataType { VERSION = 0 }

    public CustomDataType customDataType = CustomDataType.VERSION;

    public override void SetText(Text label, string translationKey)
    {
        if (!QPLocalization.IsLocalizationEnabled)
        {
            base.SetText(label, translationKey);
            return;
        }
        if (!localizeAutomatically) return;
        var format = QPLocalization.GetTranslation(translationKey, true);
        if (forceUppercase) format = format.ToUpperInvariant();
        label.Value = customDataType == CustomDataType.VERSION ? FormatSafely(format, AppInfo.Version) : format;
    }

    /// <summary>Fills {0}; a translation whose braces are not a valid format is shown as it stands.</summary>
    private static string FormatSafely(string format, string value)
    {
        try { return string.Format(format, value); }
        catch (FormatException) { return format; }
    }
}
