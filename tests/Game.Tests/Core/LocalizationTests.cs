/*
 * Checks how translations are chosen, looked up and shown on labels, and how a HandlerList orders
 * and removes its handlers. The tests with made-up languages go through Start, which builds a
 * TestHost, sets the device language and registers a JSON asset per language plus the settings
 * that list them. The device language is set before the first translation is read, because that
 * read is what the tests expect to follow it. The two tests on shipped texts build a GameTestHost
 * instead. Either host is kept in t, so Dispose can end it after the test.
 */
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Core.Localization;

namespace Game.Tests.Core;

public class LocalizationTests : IDisposable
{
    private TestHost? t;

    /// <summary>
    /// The handler list test builds no host, so t can still be null here.
    /// </summary>
    public void Dispose() => t?.Dispose();

    /// <summary>
    /// The fileName given here must match the asset name registered in Start: "English" becomes
    /// "Test_English" in both places, under the "Localization/" folder.
    /// </summary>
    private static LanguageSetting Language(string name, SystemLanguage device) =>
        new() { name = name, fileName = "Test_" + name, representative = device, useDefaultStandard = { "DejaVu Sans" } };

    /// <summary>
    /// The order of the languages argument becomes the order of languageSettings. The fallback to
    /// the first language and the cycling by index both depend on it.
    /// </summary>
    private void Start(SystemLanguage device, params (string Name, SystemLanguage Device, string Json)[] languages)
    {
        t = new TestHost();
        AppInfo.SystemLanguage = device;
        var settings = new LocalizationSettings();
        foreach (var (name, lang, json) in languages)
        {
            settings.languageSettings.Add(Language(name, lang));
            Engine.Core.Resources.RegisterAsset("Localization/Test_" + name, () => new TextAsset("Test_" + name, json));
        }
        Engine.Core.Resources.RegisterAsset(LocalizationSettings.ResourcePath, () => settings);
    }

    /// <summary>
    /// Builds the JSON by joining strings without escaping, so keys and values must hold no quotes
    /// or backslashes. One row ("hello", "Hello") gives
    /// {"translations":[{"key":"hello","value":"Hello"}]}, and no rows give an empty array, which
    /// is enough for tests that look up no text.
    /// </summary>
    private static string File(params (string Key, string Value)[] rows) =>
        "{\"translations\":[" + string.Join(",", rows.Select(r => $"{{\"key\":\"{r.Key}\",\"value\":\"{r.Value}\"}}")) + "]}";

    /// <summary>
    /// No entry has plain Chinese as its device language. The simplified entry stands last, so the
    /// result "S" can come neither from taking the first language nor from taking the first Chinese
    /// one.
    /// </summary>
    [Fact]
    public void PlainChineseTakesTheSimplifiedEntry()
    {
        Start(SystemLanguage.Chinese,
            ("English", SystemLanguage.English, File(("hello", "Hello"))),
            ("Traditional", SystemLanguage.ChineseTraditional, File(("hello", "T"))),
            ("Simplified", SystemLanguage.ChineseSimplified, File(("hello", "S"))));
        Assert.Equal("S", QPLocalization.GetTranslation("hello", true));
        Assert.Equal("Simplified", QPLocalization.Instance!.LocalizationSetting.value!.name);
    }

    [Fact]
    public void AnUnlistedDeviceLanguageFallsBackToTheFirstWithOneWarning()
    {
        Start(SystemLanguage.Finnish,
            ("English", SystemLanguage.English, File(("hello", "Hello"), ("hello", "Again"))),
            ("German", SystemLanguage.German, File(("hello", "Hallo"))));
        // "Hello" rather than "Again" shows that the earlier row wins when a key occurs twice in
        // one language; the later row is reported in the log.
        Assert.Equal("Hello", QPLocalization.GetTranslation("hello", true));
        Assert.Single(t!.Host.Log, e => e.Message == "Language setting not found! using first language setting");
        Assert.Contains(t.Host.Log, e => e.Message == "Translation key hello already exists");
        // The flag decides what a missing key gives: the key itself when true, an empty string
        // when false.
        Assert.Equal("missing_key", QPLocalization.GetTranslation("missing_key", true));
        Assert.Equal("", QPLocalization.GetTranslation("missing_key", false));
    }

    [Fact]
    public void LanguageCyclingWraps()
    {
        Start(SystemLanguage.English,
            ("A", SystemLanguage.English, File()), ("B", SystemLanguage.German, File()), ("C", SystemLanguage.French, File()));
        var l = QPLocalization.Instance!;
        Assert.Equal("A", l.GetNextLanguage(2));
        // An index of -1 is what GetLanguageIndex returns for an unknown name, so asking for the
        // language after an unknown one gives the first, "A". Going back from index 0 wraps to the
        // last, "C".
        Assert.Equal("A", l.GetNextLanguage(-1));
        Assert.Equal("B", l.GetNextLanguage(0));
        Assert.Equal("C", l.GetPreviousLanguage(0));
        Assert.Equal("B", l.GetPreviousLanguage(2));
        Assert.Equal(-1, l.GetLanguageIndex("Nope"));
        Assert.Equal(1, l.GetLanguageIndex("B"));
    }

    [Fact]
    public void LabelsTranslateUppercaseAndFillTheVersionAfterUppercasing()
    {
        Start(SystemLanguage.English, ("English", SystemLanguage.English, File(("title", "Race on"), ("version", "version {0}"))));
        AppInfo.Version = "1.2.3-beta";
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<Canvas>();
        // The key and the uppercase flag are set after the component is added, so the texts are
        // compared only once a frame has run.
        Text MakeLabel<T>(string key, bool upper) where T : QPLabelLocalization, new()
        {
            var obj = new SceneObject(key);
            obj.AddComponent<RectTransform>();
            obj.Transform.SetParent(canvas.Transform);
            var text = obj.AddComponent<Text>();
            var label = obj.AddComponent<T>();
            label.key = key;
            label.forceUppercase = upper;
            return text;
        }
        var title = MakeLabel<QPLabelLocalization>("title", true);
        var version = MakeLabel<QPLabelLocalizationCustomData>("version", true);
        var missing = MakeLabel<QPLabelLocalization>("no_such_key", false);
        t!.Host.Step();
        Assert.Equal("RACE ON", title.Value);
        // Uppercasing comes before the version is filled in: "version {0}" becomes "VERSION {0}"
        // and then "VERSION 1.2.3-beta". In the other order the suffix would read "BETA".
        Assert.Equal("VERSION 1.2.3-beta", version.Value);
        Assert.Equal("no_such_key", missing.Value);
        Assert.Same(QPLocalization.Instance!.GetFont(title.FontSize), QPLocalization.Instance.GetFont(title.FontSize));
    }

    [Fact]
    public void LabelsLeavingAScreenStopFollowingTheLanguageAndTheOthersKeepTheirOrder()
    {
        Start(SystemLanguage.English,
            ("English", SystemLanguage.English, File(("title", "Race on"))), ("German", SystemLanguage.German, File(("title", "Los"))));
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<Canvas>();
        var labels = new List<(SceneObject Obj, Text Text)>();
        for (int i = 0; i < 300; i++)
        {
            var obj = new SceneObject("label" + i);
            obj.AddComponent<RectTransform>();
            obj.Transform.SetParent(canvas.Transform);
            var text = obj.AddComponent<Text>();
            obj.AddComponent<QPLabelLocalization>().key = "title";
            labels.Add((obj, text));
        }
        t!.Host.Step();
        // Every other label leaves; then the language changes.
        for (int i = 0; i < labels.Count; i += 2) SceneObject.Destroy(labels[i].Obj);
        // A frame passes so that the destroyed labels are gone before the language changes.
        t.Host.Step();
        var l = QPLocalization.Instance!;
        l.LocalizationSetting.value = l.AllLanguagesNames[1];
        // No frame runs after the change, so the remaining labels must follow it at once. The list
        // still holds the Text of the destroyed labels, and their old value "Race on" shows that
        // the change no longer reached them.
        for (int i = 0; i < labels.Count; i++) Assert.Equal(i % 2 == 0 ? "Race on" : "Los", labels[i].Text.Value);
    }

    [Fact]
    public void TheLanguageHandlersRunInTheOrderAddedAndTakingOneOutCopiesNothing()
    {
        var list = new HandlerList();
        var calls = new List<string>();
        Action Named(string name) => () => calls.Add(name);
        Action a = Named("a"), b = Named("b"), c = Named("c");
        Action? late = null;
        // This handler changes the list while it is being invoked. It reads late when it runs,
        // which is why late can be assigned after the lambda is made.
        Action removesC = () => { calls.Add("removesC"); list.Remove(c); list.Add(late!); };
        late = Named("late");
        foreach (var h in new[] { a, b, a, removesC, c }) list.Add(h);
        // The last added of two equal handlers goes, as with an event.
        Assert.True(list.Remove(a));
        list.Invoke();
        // Neither change made during a pass shows up wrongly in it: c, removed before its turn, is
        // skipped, and late, added meanwhile, waits for the next pass. The second pass adds late
        // once more, yet runs it a single time for the same reason.
        Assert.Equal(["a", "b", "removesC"], calls);
        calls.Clear();
        list.Invoke();
        Assert.Equal(["a", "b", "removesC", "late"], calls);
        Assert.False(list.Remove(c));

        var many = new HandlerList();
        var handlers = new Action[2000];
        for (int i = 0; i < handlers.Length; i++) many.Add(handlers[i] = Named("h" + i));
        // A first identical list taken apart beforehand: the runtime's one-time work on these paths is not counted.
        var warm = new HandlerList();
        foreach (var h in handlers) warm.Add(h);
        for (int i = 0; i < handlers.Length; i += 3) Assert.True(warm.Remove(handlers[i]));
        // The counter covers the current thread alone, so work on other threads does not disturb
        // it. The handlers were created earlier and kept in an array, which leaves just the
        // removals to be measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < handlers.Length; i += 3) Assert.True(many.Remove(handlers[i]));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        calls.Clear();
        many.Invoke();
        Assert.Equal(Enumerable.Range(0, handlers.Length).Where(i => i % 3 != 0).Select(i => "h" + i), calls);
    }

    [Fact]
    public void TheShippedLanguagesLoadWithTheirNames()
    {
        t = new GameTestHost();
        AppInfo.SystemLanguage = SystemLanguage.German;
        Assert.Equal("Ja", QPLocalization.GetTranslation("common_yes_btn"));
        Assert.Empty(t.Host.Errors);
    }

    [Theory]
    [InlineData("game_results_fails_txt", "STÜRZE")]
    [InlineData("rate_popup_ratebutton", "Bewerte uns")]
    [InlineData("menu_worldmap_popup_txt", "Gefällt dir das Spiel? Bewerte es im Store!")]
    [InlineData("coinevent_goal_txt", "SAMMLE {0} MÜNZEN")]
    [InlineData("selection_watchads_txt", "Mit {0} Videos freischalten")]
    public void KeysTheScreensAskForHaveTheirGermanText(string key, string german)
    {
        t = new GameTestHost();
        AppInfo.SystemLanguage = SystemLanguage.German;
        // With false, a missing key would give an empty string instead of the key. Placeholders
        // such as {0} come back unfilled.
        Assert.Equal(german, QPLocalization.GetTranslation(key, false));
    }
}
