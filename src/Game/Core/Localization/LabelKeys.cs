using Engine.Core;
using Engine.Platform;
using Engine.UI;

namespace Game.Core.Localization;

/// <summary>
/// Gives a label built with a localisation key (or with an English text that has a key) that key, so that it
/// shows the translation of the active language and follows a language change. Texts with a format
/// field such as "{0}" stay as they are (their screens fill them in).
/// </summary>
public static class LabelKeys
{
    /// <summary>The file of the texts the content is written in.</summary>
    public const string SourceLanguageFile = "English";

    /// <summary>The keys of one world, by their English text compared without case.</summary>
    private sealed class Table
    {
        public readonly Dictionary<string, string> keyByText = new(StringComparer.OrdinalIgnoreCase);
        public readonly HashSet<string> keys = new(StringComparer.Ordinal);
    }

    /// <summary>Whether <paramref name="text"/> is itself a localisation key of the texts the content is written in.</summary>
    public static bool IsKey(string text) => !string.IsNullOrEmpty(text) && World.CurrentOrNull is { } world && TableOf(world).keys.Contains(text);

    /// <summary>The key whose English text equals <paramref name="english"/> (without case, a line break as a blank), or null.</summary>
    public static string? KeyOf(string english)
    {
        if (string.IsNullOrWhiteSpace(english) || english.Contains('{') || !World.HasCurrent) return null;
        return TableOf(World.Current).keyByText.TryGetValue(Squeezed(english), out var key) ? key : null;
    }

    /// <summary>The text with each run of blanks and line breaks as one blank, trimmed.</summary>
    private static string Squeezed(string text)
    {
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (var c in text.Trim())
        {
            if (char.IsWhiteSpace(c)) { if (sb[^1] != ' ') sb.Append(' '); }
            else sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Adds the label localisation for the text's key, upper case when the English text was written so; a text
    /// built with a key shows the key's translation as it stands.
    /// </summary>
    public static void Attach(Text text, string english)
    {
        if (text.GetComponent<QPLabelLocalization>() != null) return;
        bool isKey = IsKey(english);
        if ((isKey ? english : KeyOf(english)) is not { } key) return;
        var label = text.Object.AddComponent<KeyedLabel>();
        label.written = english;
        label.text = text;
        label.key = key;
        label.fontIndex = -1;
        label.forceUppercase = !isKey && english == english.ToUpperInvariant() && english != english.ToLowerInvariant();
        // Screens built hidden read their language at once and follow a change before they first show.
        if (QPLocalization.Exists) label.SetText(text, key);
        label.ListenEarly();
    }

    private static Table TableOf(World world) => world.Service(_ => Load());

    private static Table Load()
    {
        var table = new Table();
        var file = Engine.Core.Resources.Load<TextAsset>(QPLocalization.LOCALIZATION_FILE_LOCATION + SourceLanguageFile);
        if (file == null) return table;
        TranslationData? data;
        try { data = JsonUtil.FromJson<TranslationData>(file.Text); }
        catch (System.Text.Json.JsonException e)
        {
            Log.Error("LabelKeys::TableOf unreadable language file: " + e.Message);
            return table;
        }
        foreach (var entry in data?.translations ?? Array.Empty<TranslationKeyValue>())
        {
            if (entry == null || string.IsNullOrEmpty(entry.value)) continue;
            table.keyByText.TryAdd(Squeezed(entry.value), entry.key);
            table.keys.Add(entry.key);
        }
        return table;
    }
}

/// <summary>
/// A label localised from the English text it was built with; once its screen's code has written another
/// text into it, the label leaves that text alone.
/// </summary>
public sealed class KeyedLabel : QPLabelLocalization
{
    /// <summary>The text this label wrote last (at first the English text it was built with).</summary>
    public string? written;

    private QPLocalization? listening;

    /// <summary>Follows language changes from now on, also while its screen is hidden and the label has not started.</summary>
    internal void ListenEarly()
    {
        listening = QPLocalization.Exists ? QPLocalization.Instance : null;
        if (listening != null) listening.OnLocalizationUpdated += UpdateTextHandler;
    }

    private void StopListeningEarly()
    {
        if (listening != null) listening.OnLocalizationUpdated -= UpdateTextHandler;
        listening = null;
    }

    protected override void OnStarted()
    {
        // From its start the label listens as every localised label does.
        StopListeningEarly();
        base.OnStarted();
    }

    protected override void OnDestroyed()
    {
        StopListeningEarly();
        base.OnDestroyed();
    }

    public override void SetText(Text label, string translationKey)
    {
        if (written != null && label.Value != written) return;
        // Before the language table is loaded the label keeps what it shows.
        if (QPLocalization.IsLocalizationEnabled && localizeAutomatically && QPLocalization.GetTranslation(translationKey, false).Length == 0) return;
        base.SetText(label, translationKey);
        written = label.Value;
    }
}
