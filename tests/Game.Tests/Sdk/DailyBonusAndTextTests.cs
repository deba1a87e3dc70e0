/*
 * Checks three pieces of SDK interface: the daily-bonus view, labels that translate themselves,
 * and the partner row with its link. The bonus and translation tests give the SdkHost a
 * RecordingNative, which answers chosen methods from its Results and records its Calls, and then
 * fire the callback that the native side would fire. Small scene trees are built by hand, and
 * their texts and active flags are read back. The bonus view and the list of opened addresses are
 * static, so the order of setup within a test matters.
 */
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Sdk.Caches;
using Game.Sdk.Records;

namespace Game.Tests.Sdk;

/// <summary>The SDK's own daily-bonus view, auto-translated texts and the partner row.</summary>
public class DailyBonusAndTextTests
{
    /// <summary>A view template with entries 0 to 3, each with a label and the three day images (inactive).</summary>
    private static SceneObject Template()
    {
        var root = new SceneObject(DailyBonusHelper.TemplateName);
        // Four entries meet a configuration of three days, so one is left over and shows what the
        // fill does with it.
        for (int i = 0; i < 4; i++)
        {
            var entry = new SceneObject(DailyBonusHelper.EntryPrefix + i);
            entry.Transform.SetParent(root.Transform, false);
            var label = new SceneObject("Label");
            label.Transform.SetParent(entry.Transform, false);
            // The mark shows whether the label was written: an entry without a day still reads
            // "?".
            label.AddComponent<Text>().Value = "?";
            foreach (var name in new[] { DailyBonusHelper.ImageCurrent, DailyBonusHelper.ImageNotCollected, DailyBonusHelper.ImageCollected })
            {
                var image = new SceneObject(name);
                image.Transform.SetParent(entry.Transform, false);
                image.AddComponent<Image>();
                // Starts hidden, so an image found active later was switched on by the fill.
                image.SetActive(false);
            }
        }
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Sums an entry up as its label, a space and the names of the images whose own flag is on.
    /// Inactive objects are searched too; an entry with no image on ends in the space, as in "? ".
    /// </summary>
    private static string Entry(SceneObject view, int i)
    {
        var entry = view.Transform.Find(DailyBonusHelper.EntryPrefix + i)!.Object;
        var shown = entry.GetComponentsInChildren<Image>(true).Where(img => img.Object.ActiveSelf).Select(img => img.Object.Name);
        return entry.GetComponentInChildren<Text>(true)!.Value + " " + string.Join(",", shown);
    }

    [Fact]
    public void TheViewFillsOneEntryPerDayByItsStatusAndGoesWhenCollected()
    {
        // One day for each status: collected gives "Day 1", collectible gives "Today" and inactive
        // gives "Day 3", each with its own image.
        const string config = "{\"url\":\"http://b\",\"type\":\"assetBundle\",\"days\":["
            + "{\"day\":1,\"status\":\"collected\",\"collectibles\":[]},"
            + "{\"day\":2,\"status\":\"collectible\",\"collectibles\":[]},"
            + "{\"day\":3,\"status\":\"inactive\",\"collectibles\":[]}]}";
        var native = new RecordingNative { Results = { ["getDailyBonusConfig"] = config } };
        using var sdk = new SdkHost(native: native);
        // The native side's report adds the view and stores the configuration every view shares.
        sdk.Sdk.DailyBonusCallbacks.fireDailyBonusAvailable("assetBundle");
        // Can only be read after the callback above, which is what adds the helper.
        var helper = sdk.Sdk.DailyBonusHelper!;
        // This platform downloads no view template: the content's template stands in for the downloaded one.
        DailyBonusHelper.CindralDailyBonus = Template();
        int opened = 0;
        sdk.Sdk.DailyBonusCallbacks.OnDailyBonusOpen += () => opened++;
        sdk.Sdk.ShowDailyBonus();
        var view = DailyBonusHelper.TempCindralDailyBonus!;
        Assert.True(view.ActiveSelf);
        Assert.Equal(new[] { "Day 1 DayImageCollected", "Today DayImageCurrent", "Day 3 DayImageNotCollected", "? " },
            Enumerable.Range(0, 4).Select(i => Entry(view, i)));
        Assert.Equal(1, opened);
        // Collecting both clears the shared reference to the shown view and reports to the native
        // side.
        helper.CollectDailyBonusReward();
        Assert.Null(DailyBonusHelper.TempCindralDailyBonus);
        Assert.Contains(native.Calls, c => c.Method == "collectDailyBonus");
    }

    /// <summary>
    /// The constructor refuses a null list of days as well as a day whose own list of collectibles
    /// is null.
    /// </summary>
    [Fact]
    public void AConfigurationWithoutItsListsIsRefused()
    {
        Assert.Throws<CindralDailyBonusException>(() => new DailyBonus("u", "t", null));
        Assert.Throws<CindralDailyBonusException>(() => new DailyBonus("u", "t", new() { new() { day = 1, collectibles = null! } }));
    }

    /// <summary>
    /// Keeps the object inactive until the key, the capitals and the prefix are set, so the
    /// component first becomes active with complete settings.
    /// </summary>
    private static LocalizationAutoTranslate Label(string key, bool allCaps = false, string? prefix = null)
    {
        var obj = new SceneObject("Label");
        obj.SetActive(false);
        obj.AddComponent<Text>().Value = "shown";
        var auto = obj.AddComponent<LocalizationAutoTranslate>();
        auto.LocalizationKey = key;
        auto.AllCaps = allCaps;
        auto.PrefixValue = prefix;
        obj.SetActive(true);
        return auto;
    }

    [Fact]
    public void TextsAreTranslatedOnlyOnceTranslationsAreAvailable()
    {
        var native = new RecordingNative { Results = { ["getLocalization"] = "play now" } };
        using var sdk = new SdkHost(native: native);
        var plain = Label("play");
        var loud = Label("play", allCaps: true, prefix: "» ");
        var empty = Label("");
        // The label is already active here, yet it keeps its text until the availability callback
        // below.
        Assert.Equal("shown", plain.Object.GetComponent<Text>()!.Value);
        sdk.Sdk.LocalizationCallbacks.fireLocalizationAvailable("{\"locale\":\"de_DE\",\"isDefaultLocale\":false}");
        Assert.Equal("play now", plain.Object.GetComponent<Text>()!.Value);
        // Capitals are applied to the translation, and the prefix is put in front of it.
        Assert.Equal("» PLAY NOW", loud.Object.GetComponent<Text>()!.Value);
        // An empty key leaves the text alone even after translations have arrived.
        Assert.Equal("shown", empty.Object.GetComponent<Text>()!.Value);
        // A label made after the callback is translated on becoming active, without a second
        // callback.
        Assert.Equal("play now", Label("play").Object.GetComponent<Text>()!.Value);
        // The key is handed over twice, as both arguments of the native call.
        Assert.Equal(new object?[] { "play", "play" }, native.Calls.First(c => c.Method == "getLocalization").Args);
    }

    /// <summary>
    /// Both http and https addresses open. Other schemes do not, and neither does an address
    /// without a scheme, though the row still displays it.
    /// </summary>
    [Theory]
    [InlineData("https://partner.example/privacy", true)]
    [InlineData("http://partner.example", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("partner.example", false)]
    public void APartnerRowShowsItsAddressAndOpensOnlyWebAddresses(string url, bool opens)
    {
        using var sdk = new SdkHost();
        // The list is static, so it is emptied before the click to count only this row's address,
        // and again at the end for later tests.
        AppInfo.OpenedUrls.Clear();
        var row = new SceneObject("Partner").AddComponent<PartnerContainerView>();
        row.titleLabel = new SceneObject("Title").AddComponent<Text>();
        row.urlLabel = new SceneObject("Url").AddComponent<Text>();
        row.Setup("Partner", url);
        Assert.Equal(("Partner", url), (row.titleLabel.Value, row.urlLabel.Value));
        row.OnViewClicked();
        Assert.Equal(opens, AppInfo.OpenedUrls.Count == 1);
        AppInfo.OpenedUrls.Clear();
    }
}
