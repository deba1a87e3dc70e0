using System.Text.RegularExpressions;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Core.Localization;

namespace TestSupport;

/// <summary>
/// Finds the texts of a screen shown in another language that are still English: a text equal to an English
/// value of the language table whose translation differs (formats count with their arguments filled in), or
/// a text made of the game's English words. Names, numbers and currency codes are not English texts; a value
/// that reads the same in both languages (a ride's or rider's name) is a name.
/// </summary>
public static class EnglishTextCheck
{
    /// <summary>English words of the game's texts that a German screen does not use.</summary>
    private static readonly HashSet<string> EnglishWords = new(StringComparer.OrdinalIgnoreCase)
    {
        "a", "ad", "ads", "again", "air", "all", "and", "at", "awards", "achievements", "achievement", "back", "before",
        "best", "buy", "cancel", "card", "challenge", "characters", "character", "chest", "choose", "close", "code",
        "coin", "coins", "collect", "complete", "completed", "continue", "controls", "create", "daily", "day", "days",
        "declined", "diamond", "diamonds", "done", "download", "edit", "effects", "end", "ended", "ends", "enter",
        "everything", "failed", "fails", "finished", "flag", "for", "free", "friends", "from", "game", "games", "get",
        "gift", "go", "grab", "hold", "hurry", "it", "language", "later", "league", "leaderboard", "levels", "limited",
        "loading", "locked", "more", "music", "my", "new", "newest", "next", "no", "now", "of", "off", "offer",
        "offers", "on", "open", "outfit", "outfits", "pack", "packs", "paused", "play", "player", "policy", "press",
        "price", "privacy", "prize", "prizes", "purchase", "purchases", "race", "races", "rank", "ranking", "rankings",
        "ranks", "rated", "ready", "received", "remove", "restore", "results", "retry", "reward", "rewards", "ride",
        "rides", "rider", "riders", "sale", "score", "settings", "skip", "sound", "special", "spin", "stars", "store",
        "success", "tap", "terms", "thanks", "the", "time", "to", "today", "total", "try", "unlock", "unlocked",
        "unlocks", "up", "use", "watch", "wheel", "win", "with", "world", "yes", "you", "your",
    };

    /// <summary>Words both languages' screens use (they neither make a text English nor German).</summary>
    private static readonly HashSet<string> SharedWords = new(StringComparer.OrdinalIgnoreCase)
    {
        "boost", "bonus", "checkpoint", "editor", "gold", "level", "ok", "powerup", "powerups", "shop", "start",
        "stunts", "tutorial", "version", "video", "x",
    };

    private sealed class Table
    {
        /// <summary>English values (upper case) whose translation differs.</summary>
        public readonly HashSet<string> english = new(StringComparer.Ordinal);
        /// <summary>English formats whose translation differs, as patterns over the upper-case text.</summary>
        public readonly List<Regex> formats = new();
        /// <summary>Values that read the same in both languages (names), and every translated value.</summary>
        public readonly HashSet<string> names = new(StringComparer.Ordinal);
    }

    /// <summary>Whether the running game shows its texts in German (the language this check reads for).</summary>
    public static bool GermanIsShown() => QPLocalization.Instance?.LocalizationSetting.value?.representative == SystemLanguage.German;

    /// <summary>The English texts shown on the screen now, each naming the screen and the object.</summary>
    public static List<LayoutCheck.Finding> Run(string screen, string language = "German")
    {
        var table = Load(language);
        var findings = new List<LayoutCheck.Finding>();
        foreach (var text in LayoutCheck.VisibleTexts())
            if (Why(text.Value, table) is { } why)
                findings.Add(new LayoutCheck.Finding("english", $"{screen}: text \"{LayoutCheck.Short(text.Value)}\" at {LayoutCheck.Path(text.Object)} is English ({why})"));
        return findings;
    }

    /// <summary>Why a text reads as English to a player of <paramref name="language"/>, or null.</summary>
    public static string? Why(string value, string language = "German") => Why(value, Load(language));

    private static string? Why(string value, Table table)
    {
        var shown = Normalise(Regex.Replace(value, "<[^>]*>", " "));
        if (shown.Length == 0 || table.names.Contains(shown)) return null;
        if (table.english.Contains(shown)) return "a text of the English table";
        foreach (var format in table.formats)
            if (format.IsMatch(shown)) return "an English format of the table";
        bool english = false;
        foreach (Match word in Regex.Matches(shown, @"\p{L}+"))
        {
            if (EnglishWords.Contains(word.Value)) english = true;
            else if (!SharedWords.Contains(word.Value)) return null;
        }
        return english ? "English words" : null;
    }

    private static string Normalise(string s) => Regex.Replace(s.Trim(), @"\s+", " ").ToUpperInvariant();

    private static Table Load(string language) => World.Current.Service<Dictionary<string, Table>>() is var byLanguage && byLanguage.TryGetValue(language, out var t)
        ? t : byLanguage[language] = Read(language);

    private static Table Read(string language)
    {
        var table = new Table();
        var english = Values(LabelKeys.SourceLanguageFile);
        var other = Values(language);
        foreach (var (key, en) in english)
        {
            var e = Normalise(en);
            if (!Regex.IsMatch(e, @"\p{L}")) continue;
            bool same = other.TryGetValue(key, out var translated) && Normalise(translated) == e;
            if (e.Contains('{'))
            {
                if (same) continue;
                var fixedPart = Regex.Replace(e, @"\{\d+\}", "");
                if (!Regex.IsMatch(fixedPart, @"\p{L}{2}")) continue;
                table.formats.Add(new Regex("^" + Regex.Replace(Regex.Escape(e), @"\\\{\d+}", ".+") + "$"));
            }
            else if (same) table.names.Add(e);
            else table.english.Add(e);
        }
        // A translated text (a German word written as an English one, "LEVEL-UP!") is no fault.
        foreach (var (_, translated) in other)
        {
            table.english.Remove(Normalise(translated));
            table.names.Add(Normalise(translated));
        }
        return table;
    }

    private static Dictionary<string, string> Values(string file)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var asset = Engine.Core.Resources.Load<TextAsset>(QPLocalization.LOCALIZATION_FILE_LOCATION + file);
        if (asset == null) return values;
        foreach (var entry in JsonUtil.FromJson<TranslationData>(asset.Text)?.translations ?? Array.Empty<TranslationKeyValue>())
            if (entry != null && !string.IsNullOrEmpty(entry.value)) values[entry.key] = entry.value;
        return values;
    }
}
