using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Core.Localization;

namespace TestSupport;

/// <summary>
/// What a player reads on a screen, checked as a reader of its language would: every text comes from the
/// language's table (or is a number, a name or an id), numbers are written the language's way, a wrapped
/// paragraph leaves no word alone on its last line, and a label keeps its size and room inside its button.
/// </summary>
public static class TextRules
{
    /// <summary>Smallest label a player reads at 720 lines, in screen pixels.</summary>
    public const float MinimumLabelPixels = 14f;

    /// <summary>A label made smaller than this share of a sibling built at its size or smaller stands out as shrunk.</summary>
    public const float SiblingShare = 0.7f;

    /// <summary>How far a button's lone label may sit above or below its middle, in screen pixels at 720 lines (or a tenth of the button).</summary>
    public const float MiddleSlack = 6f;

    /// <summary>Room between a button's label and its edges, in screen pixels at 720 lines.</summary>
    public const float ButtonPadding = 6f;

    /// <summary>Every finding of the text rules on the screen now, in the language shown.</summary>
    public static List<LayoutCheck.Finding> Run(string screen)
    {
        var texts = LayoutCheck.VisibleTexts();
        var findings = new List<LayoutCheck.Finding>();
        bool german = EnglishTextCheck.GermanIsShown();
        if (german) findings.AddRange(Provenance(screen, texts.Where(t => !DeviceOwn(t) && !IsShadow(t)), "German", Names()));
        findings.AddRange(NumberFormats(screen, texts, german ? "de" : "en"));
        findings.AddRange(Orphans(screen, texts));
        findings.AddRange(LabelSizes(screen, texts));
        findings.AddRange(Casing(screen, texts));
        findings.AddRange(LabelMiddles(screen, texts));
        findings.AddRange(IconGaps(screen, texts));
        findings.AddRange(PriceRules.Check(screen, StoreOffers(texts)));
        return findings;
    }

    /// <summary>The store rows among the texts shown, with the prices their buttons show.</summary>
    private static List<PriceRules.Offer> StoreOffers(List<Text> texts)
    {
        var rows = texts.Select(t => t.GetComponentInParent<Game.Progression.Store.StoreTableViewCell>()).OfType<Game.Progression.Store.StoreTableViewCell>()
            .Distinct().Where(c => c.Product != null).ToList();
        return PriceRules.StoreOffers(rows.Select(c => c.Product!), p => rows.First(c => c.Product == p).purchaseButtonNormal.secondText?.Value ?? "", QPLocalization.Culture);
    }

    // ---- where a text comes from ---------------------------------------------------------------------

    /// <summary>Words that are no text of a table but read the same in every language (units, currency codes).</summary>
    private static readonly HashSet<string> NeutralWords = new(StringComparer.Ordinal)
    {
        "X", "M", "KM", "S", "USD", "EUR", "GBP", "CHF", "XP", "ID", "PX", "FPS", "VS",
    };

    /// <summary>
    /// Names the game shows as they are in every language: its own and its sister games' titles, the ghosts'
    /// and the built-in opponents' names, and the built-in shared levels' names. A player's own name is a
    /// format of the table.
    /// </summary>
    public static HashSet<string> Names()
    {
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { Game.Core.GameAssembly.Name };
        foreach (var game in Enum.GetValues<Game.Core.Identifiers.CrossGameType>()) names.Add(Normalise(Game.Services.CrossPromo.CrossGameTypeExtension.GetTitle(game)));
        if (Game.Data.SheetAssets.DataSheetManager.Exists)
            foreach (var country in Game.Data.SheetAssets.DataSheetManager.CountryModel.Records)
                foreach (var name in country.nameList ?? Array.Empty<string>()) names.Add(name.Trim());
        names.UnionWith(Backend.DailyChallengeService.BotNames);
        foreach (var (code, _) in Content.TrackData.SharedLevelSeeds.Levels) names.Add(code[Game.Race.Tracks.Track.SHARED_TRACK_PREFIX.Length..]);
        return names;
    }

    /// <summary>The device's own panels (its store dialog, its ad player) speak the device's language from their own texts; its achievements list reads the table.</summary>
    private static bool DeviceOwn(Text text) =>
        text.GetComponentInParent<Game.Sdk.Desktop.StorePurchasePanel>() != null || text.GetComponentInParent<Game.Sdk.Desktop.DeviceAdPanel>() != null;

    private sealed class Table
    {
        public readonly HashSet<string> values = new(StringComparer.Ordinal);
        public readonly List<Regex> formats = new();
    }

    /// <summary>
    /// Texts that come from no line of the table: each shown text, or each of its lines, must be a value or a
    /// filled-in format of the table, or made only of numbers, signs and neutral words, or a name the game was
    /// given (a player's, a level's) by its allow-list.
    /// </summary>
    public static List<LayoutCheck.Finding> Provenance(string screen, IEnumerable<Text> texts, string language, ICollection<string>? names = null)
    {
        var table = Load(language);
        var findings = new List<LayoutCheck.Finding>();
        foreach (var text in texts)
        {
            if (FromTable(text.Value, table, names)) continue;
            findings.Add(new LayoutCheck.Finding("provenance", $"{screen}: text \"{LayoutCheck.Short(text.Value)}\" at {LayoutCheck.Path(text.Object)} is no text of the {language} table"));
        }
        return findings;
    }

    /// <summary>Whether <paramref name="value"/> reads as a text of the table of <paramref name="language"/>.</summary>
    public static bool FromTable(string value, string language, ICollection<string>? names = null) => FromTable(value, Load(language), names);

    private static bool FromTable(string value, Table table, ICollection<string>? names)
    {
        var shown = Normalise(value);
        if (Accepted(shown, table, names)) return true;
        var lines = Regex.Replace(value, "<[^>]*>", "").Split('\n');
        return lines.Length > 1 && lines.All(l => Accepted(Normalise(l), table, names));
    }

    private static bool Accepted(string shown, Table table, ICollection<string>? names)
    {
        if (shown.Length == 0 || table.values.Contains(shown) || Neutral(shown) || IsId(shown)) return true;
        if (names != null && names.Contains(shown, StringComparer.OrdinalIgnoreCase)) return true;
        foreach (var format in table.formats)
            if (format.IsMatch(shown)) return true;
        return false;
    }

    /// <summary>A code or a code's prefix ("UCL_", "ABCD1234"), a device's or an account's id ("desktop-4c96fb18…").</summary>
    public static bool IsId(string word) => Regex.IsMatch(word, @"^[A-Z]{2,5}_$|^(?=.*\d)(?=.*[A-Z])[A-Z0-9]{8}$|^(?=.*\d)[A-Z0-9_-]{12,}$", RegexOptions.IgnoreCase);

    /// <summary>Numbers, times, signs and neutral words only ("1.250", "00:06:83", "x2", "0,99 USD").</summary>
    private static bool Neutral(string shown)
    {
        foreach (Match word in Regex.Matches(shown, @"\p{L}+"))
            if (!NeutralWords.Contains(word.Value)) return false;
        return true;
    }

    private static string Normalise(string s) => Regex.Replace(Regex.Replace(s, "<[^>]*>", " ").Trim(), @"\s+", " ").ToUpperInvariant();

    private static Table Load(string language) => World.Current.Service<Dictionary<string, Table>>() is var byLanguage && byLanguage.TryGetValue(language, out var t)
        ? t : byLanguage[language] = Read(language);

    private static Table Read(string language)
    {
        var table = new Table();
        var asset = Engine.Core.Resources.Load<TextAsset>(QPLocalization.LOCALIZATION_FILE_LOCATION + language);
        foreach (var entry in asset == null ? Array.Empty<TranslationKeyValue>() : JsonUtil.FromJson<TranslationData>(asset.Text)?.translations ?? Array.Empty<TranslationKeyValue>())
        {
            if (entry == null || string.IsNullOrEmpty(entry.value)) continue;
            var value = Normalise(entry.value);
            if (!Regex.IsMatch(value, @"\{\d+[^}]*\}")) { table.values.Add(value); continue; }
            table.formats.Add(new Regex("^" + Regex.Replace(Regex.Escape(value), @"\\\{\d+[^}]*}", ".+") + "$", RegexOptions.Singleline));
        }
        return table;
    }

    // ---- numbers -------------------------------------------------------------------------------------

    /// <summary>
    /// Numbers written another language's way: in German a decimal point ("0.99") or a thousands comma
    /// ("1,250"); in English a decimal comma ("0,99"). Times ("00:06:83", "1:05.20") and dotted versions
    /// and dates ("1.0.0", "20.12.2026") are no numbers.
    /// </summary>
    public static List<LayoutCheck.Finding> NumberFormats(string screen, IEnumerable<Text> texts, string language)
    {
        var findings = new List<LayoutCheck.Finding>();
        foreach (var text in texts)
            if (WrongNumber(text.Value, language) is { } number)
                findings.Add(new LayoutCheck.Finding("number", $"{screen}: text \"{LayoutCheck.Short(text.Value)}\" at {LayoutCheck.Path(text.Object)} writes \"{number}\" as no {CultureInfo.GetCultureInfo(language).EnglishName} reader does"));
        return findings;
    }

    /// <summary>The number in <paramref name="value"/> written against the language's rules, or null.</summary>
    public static string? WrongNumber(string value, string language)
    {
        var shown = Regex.Replace(value, "<[^>]*>", " ");
        // Times, versions and dates out of the way first.
        shown = Regex.Replace(shown, @"\d+(:\d+)+([.,]\d+)?", " ");
        shown = Regex.Replace(shown, @"\d+(\.\d+){2,}", " ");
        var pattern = language == "de" ? @"(?<![\d.,])\d+\.\d{1,2}(?![\d.,])|(?<![\d.,])\d{1,3}(,\d{3})+(?![\d,])" : @"(?<![\d.,])\d+,\d{1,2}(?![\d.,])";
        var match = Regex.Match(shown, pattern);
        return match.Success ? match.Value : null;
    }

    // ---- lines ---------------------------------------------------------------------------------------

    /// <summary>
    /// Paragraphs that wrap and leave one word alone on their last line ("Tippe auf das Symbol, um die Fahrt zu\nbeginnen"
    /// wrapped as "... um die Fahrt zu" / "beginnen").
    /// </summary>
    public static List<LayoutCheck.Finding> Orphans(string screen, IEnumerable<Text> texts)
    {
        var findings = new List<LayoutCheck.Finding>();
        foreach (var text in texts)
        {
            if (text.HorizontalOverflow != HorizontalWrapMode.Wrap) continue;
            if (OrphanWord(text) is { } word)
                findings.Add(new LayoutCheck.Finding("orphan", $"{screen}: text \"{LayoutCheck.Short(text.Value)}\" at {LayoutCheck.Path(text.Object)} leaves \"{word}\" alone on a line"));
        }
        return findings;
    }

    private static string? OrphanWord(Text text)
    {
        var value = text.Value;
        var lines = text.CachedTextGenerator.Lines;
        int before = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            int start = Math.Min(lines[i].StartCharIdx, value.Length);
            int end = i + 1 < lines.Count ? Math.Min(lines[i + 1].StartCharIdx, value.Length) : value.Length;
            var line = value[start..Math.Max(start, end)];
            var words = Regex.Replace(line, "<[^>]*>", " ").Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            bool endsParagraph = i + 1 == lines.Count || line.EndsWith('\n');
            // One word under a line of two or more (two words on two lines are a title set in two lines).
            // An id wider than a share of a line goes on a line of its own.
            if (endsParagraph && words.Length == 1 && before >= 2 && !IsId(words[0])) return words[0];
            before = endsParagraph ? 0 : words.Length;
        }
        return null;
    }

    // ---- label sizes ---------------------------------------------------------------------------------

    /// <summary>
    /// Labels that best fit made too small to read (under <see cref="MinimumLabelPixels"/> at 720 lines, or under
    /// <see cref="SiblingShare"/> of a sibling button's label built at the same size), and button labels that
    /// touch their button's edges.
    /// </summary>
    public static List<LayoutCheck.Finding> LabelSizes(string screen, IEnumerable<Text> texts)
    {
        var findings = new List<LayoutCheck.Finding>();
        var shown = texts.ToList();
        foreach (var text in shown)
        {
            if (IsShadow(text)) continue;
            float pixels = Pixels(text);
            if (text.ResizeTextForBestFit && pixels < MinimumLabelPixels - 0.01f && pixels < ScreenPixels(text, text.FontSize) - 0.01f)
                findings.Add(new LayoutCheck.Finding("small", $"{screen}: text \"{LayoutCheck.Short(text.Value)}\" at {LayoutCheck.Path(text.Object)} is shrunk to {pixels:0.#} px"));
            if (text.GetComponentInParent<Selectable>() is not { } button) continue;
            if (Sibling(text, button, shown) is { } sibling && pixels < SiblingShare * Pixels(sibling))
                findings.Add(new LayoutCheck.Finding("small", $"{screen}: text \"{LayoutCheck.Short(text.Value)}\" at {LayoutCheck.Path(text.Object)} is {pixels:0.#} px beside \"{LayoutCheck.Short(sibling.Value)}\" at {Pixels(sibling):0.#} px"));
            if (Padding(text, button) is { } gap and < ButtonPadding)
                findings.Add(new LayoutCheck.Finding("padding", $"{screen}: text \"{LayoutCheck.Short(text.Value)}\" at {LayoutCheck.Path(text.Object)} is {gap:0.#} px from its button's edge"));
        }
        return findings;
    }

    // ---- casing ----------------------------------------------------------------------------------------

    /// <summary>
    /// Buttons of one kind side by side (under one parent, of about one size) label in one casing: a "BUY"
    /// beside a "Cancel" reads as two screens' buttons, and so do the buttons of one card. Labels of fewer than two
    /// letters, words with digits ("x2") and sentences have no casing.
    /// </summary>
    public static List<LayoutCheck.Finding> Casing(string screen, IEnumerable<Text> texts)
    {
        var findings = new List<LayoutCheck.Finding>();
        var labels = new List<(Selectable button, Text text, bool upper)>();
        foreach (var text in texts)
        {
            if (IsShadow(text) || text.GetComponentInParent<Selectable>() is not { } button) continue;
            string value = Regex.Replace(text.Value, "<[^>]*>", "");
            if (!IsLabel(value)) continue;
            // A count such as "x2" has no casing of its own.
            value = string.Join(' ', value.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries).Where(w => !w.Any(char.IsDigit)));
            if (value.Count(char.IsLetter) < 2) continue;
            labels.Add((button, text, value == value.ToUpperInvariant()));
        }
        var told = new HashSet<Selectable>();
        foreach (var (button, text, upper) in labels)
        {
            if (!upper || told.Contains(button)) continue;
            foreach (var (other, otherText, otherUpper) in labels)
            {
                if (otherUpper || other == button || !OneCard(other, button)) continue;
                told.Add(button);
                findings.Add(new LayoutCheck.Finding("casing", $"{screen}: button label \"{LayoutCheck.Short(text.Value)}\" at {LayoutCheck.Path(text.Object)} is upper case beside \"{LayoutCheck.Short(otherText.Value)}\" at {LayoutCheck.Path(otherText.Object)}"));
                break;
            }
        }
        return findings;
    }

    // ---- a button's label in its middle -----------------------------------------------------------

    /// <summary>
    /// A button with one label and nothing stacked above or below it (an icon, a price) carries the label about
    /// its middle: a name pushed to the top or the bottom leaves room for a line that is not there.
    /// </summary>
    public static List<LayoutCheck.Finding> LabelMiddles(string screen, IEnumerable<Text> texts)
    {
        var findings = new List<LayoutCheck.Finding>();
        var shown = texts.Where(t => !IsShadow(t) && t.Mesh.Indices.Count > 0 && !t.Object.Name.EndsWith("Shadow", StringComparison.Ordinal)).ToList();
        // A button cut by the edge of its list may have its lower line (a price) out of view.
        var clipped = LayoutCheck.CollectDrawn().Where(d => d.Clipped).Select(d => d.Graphic).ToHashSet();
        foreach (var group in shown.GroupBy(t => t.GetComponentInParent<Selectable>()))
        {
            if (group.Key is not { } button || button.Object.GetComponent<Graphic>() is not Image { Sprite: not null } frame || !frame.IsActiveAndEnabled) continue;
            if (clipped.Contains(frame)) continue;
            var labels = group.Where(t => t.Value.Any(char.IsLetter)).ToList();
            if (labels.Count != 1 || group.Count() != 1) continue;
            var text = labels[0];
            var camera = text.Canvas?.Camera;
            var edge = LayoutCheck.MeshBounds(frame, camera);
            var glyphs = LayoutCheck.MeshBounds(text, camera);
            if (edge.Height / LayoutCheck.LayoutScale < 40f || glyphs.Width <= 0f || glyphs.Center.Y < edge.Y || glyphs.Center.Y > edge.YMax) continue;
            bool stacked = false;
            foreach (var image in button.Object.GetComponentsInChildren<Image>())
            {
                if (image == frame || !image.IsActiveAndEnabled || image.Color.A < 0.05f) continue;
                var b = LayoutCheck.MeshBounds(image, camera);
                // A gloss along the top is no picture; one left or right of the label leaves it its line.
                if (b.Height < 0.3f * edge.Height || b.XMax <= glyphs.X || b.X >= glyphs.XMax) continue;
                stacked = true;
                break;
            }
            if (stacked) continue;
            float offset = (glyphs.Center.Y - edge.Center.Y) / LayoutCheck.LayoutScale;
            if (MathF.Abs(offset) <= MathF.Max(MiddleSlack, 0.1f * edge.Height / LayoutCheck.LayoutScale)) continue;
            findings.Add(new LayoutCheck.Finding("off-middle", $"{screen}: label \"{LayoutCheck.Short(text.Value)}\" at {LayoutCheck.Path(text.Object)} sits {offset:+0;-0} px from the middle of its button"));
        }
        return findings;
    }

    /// <summary>Room between a button's label and the icon beside it, in screen pixels at 720 lines.</summary>
    public const float IconGap = 4f;

    /// <summary>A button's label keeps clear of the icon beside it (a star left of "PLAY"): the two never touch.</summary>
    public static List<LayoutCheck.Finding> IconGaps(string screen, IEnumerable<Text> texts)
    {
        var findings = new List<LayoutCheck.Finding>();
        foreach (var text in texts)
        {
            if (IsShadow(text) || text.Object.Name.EndsWith("Shadow", StringComparison.Ordinal) || text.Mesh.Indices.Count == 0 || !text.Value.Any(char.IsLetter)) continue;
            if (text.GetComponentInParent<Selectable>() is not { } button || button.Object.GetComponent<Graphic>() is not Image frame) continue;
            var camera = text.Canvas?.Camera;
            var glyphs = LayoutCheck.MeshBounds(text, camera);
            var edge = LayoutCheck.MeshBounds(frame, camera);
            foreach (var image in button.Object.GetComponentsInChildren<Image>())
            {
                if (image == frame || !image.IsActiveAndEnabled || image.Sprite == null || image.Color.A < 0.05f) continue;
                var b = LayoutCheck.MeshBounds(image, camera);
                // An icon beside the label on its line, not a gloss across the button or a backdrop under the label.
                if (b.Height < 0.3f * edge.Height || b.Width > 0.6f * edge.Width || b.YMax <= glyphs.Y || b.Y >= glyphs.YMax) continue;
                if (b.Center.X > glyphs.X && b.Center.X < glyphs.XMax) continue;
                float gap = (b.Center.X < glyphs.Center.X ? glyphs.X - b.XMax : b.X - glyphs.XMax) / LayoutCheck.LayoutScale;
                if (gap >= IconGap) continue;
                findings.Add(new LayoutCheck.Finding("padding", $"{screen}: text \"{LayoutCheck.Short(text.Value)}\" at {LayoutCheck.Path(text.Object)} is {gap:0.#} px from the icon {LayoutCheck.Path(image.Object)}"));
                break;
            }
        }
        return findings;
    }

    /// <summary>Two buttons of one card or bar: side by side under one parent at about one size, or under one panel of their canvas.</summary>
    private static bool OneCard(Selectable a, Selectable b)
    {
        if (a.Transform.Parent == b.Transform.Parent && SameSize((RectTransform)a.Transform, (RectTransform)b.Transform)) return true;
        return CardOf(a) is { } card && card == CardOf(b);
    }

    /// <summary>The nearest picture a button lies on that is not itself a button's (a card, a bar).</summary>
    private static Image? CardOf(Selectable button)
    {
        for (var t = button.Transform.Parent; t != null; t = t.Parent)
            if (t.Object.GetComponent<Image>() is { IsActiveAndEnabled: true } image && t.Object.GetComponent<Selectable>() == null) return image;
        return null;
    }

    /// <summary>A button's name of a few words; a sentence on it (a hint, an offer's line) has a casing of its own.</summary>
    private static bool IsLabel(string value)
    {
        value = value.Trim();
        return value.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries).Length <= 3 && !value.EndsWith('.') && !value.EndsWith('!') && !value.EndsWith('?');
    }

    /// <summary>
    /// The label of a sibling button (a button under the same parent), the largest shown: one of the same kind
    /// built at the same size, or any built smaller (a label built larger must not end far below it).
    /// </summary>
    private static Text? Sibling(Text text, Selectable button, List<Text> shown)
    {
        Text? best = null;
        foreach (var other in shown)
        {
            if (other == text || other.FontSize > text.FontSize || other.GetComponentInParent<Selectable>() is not { } otherButton) continue;
            if (otherButton == button || otherButton.Transform.Parent != button.Transform.Parent || IsShadow(other)) continue;
            if (other.FontSize == text.FontSize && !SameSize((RectTransform)otherButton.Transform, (RectTransform)button.Transform)) continue;
            if (best == null || Pixels(other) > Pixels(best)) best = other;
        }
        return best;
    }

    /// <summary>Buttons of one kind: within a fifth of each other's width and height.</summary>
    private static bool SameSize(RectTransform a, RectTransform b) =>
        MathF.Abs(a.Rect.Width - b.Rect.Width) <= 0.2f * MathF.Max(a.Rect.Width, b.Rect.Width) && MathF.Abs(a.Rect.Height - b.Rect.Height) <= 0.2f * MathF.Max(a.Rect.Height, b.Rect.Height);

    /// <summary>A text drawn under its label as the label's shadow or outline.</summary>
    private static bool IsShadow(Text text) => text.Transform.Parent?.Object.GetComponent<Text>() is { } owner && owner.Value == text.Value;

    /// <summary>The least room left and right between a label's glyphs and its button's picture, at 720 lines; null without a picture.</summary>
    private static float? Padding(Text text, Selectable button)
    {
        if (button.Object.GetComponent<Graphic>() is not Image { Sprite: not null } frame || text.Mesh.Indices.Count == 0) return null;
        var camera = text.Canvas?.Camera;
        var glyphs = LayoutCheck.MeshBounds(text, camera);
        var edge = LayoutCheck.MeshBounds(frame, camera);
        if (edge.Width <= 0f || glyphs.Width <= 0f || glyphs.Width >= edge.Width) return glyphs.Width <= 0f ? null : 0f;
        // Only a label laid over the middle of its button: a caption beside or under an icon button has its own place.
        if (glyphs.Center.Y < edge.Y || glyphs.Center.Y > edge.YMax) return null;
        float gap = MathF.Min(glyphs.X - edge.X, edge.XMax - glyphs.XMax);
        return gap / LayoutCheck.LayoutScale;
    }

    /// <summary>The size the label is drawn at, in screen pixels at 720 lines.</summary>
    private static float Pixels(Text text) => ScreenPixels(text, text.ResizeTextForBestFit ? text.CachedTextGenerator.FontSizeUsedForBestFit : text.FontSize);

    private static float ScreenPixels(Text text, int size)
    {
        var m = text.Transform.LocalToWorldMatrix;
        float scale = new Vector2(m.M21, m.M22).Length();
        return size * scale / LayoutCheck.LayoutScale;
    }
}
