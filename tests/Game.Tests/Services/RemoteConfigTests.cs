/*
 * Checks where remote settings get their values: an override file in the device's folder wins, and
 * without it the default from the sheet or the caller is used. Most tests write that JSON file,
 * read it through the config helpers and count log lines to pin down what a read reports. The
 * second class covers the token in the request headers, which is read from an environment variable
 * and so runs in a collection apart from the parallel ones.
 */
using Engine.Platform;
using Game.Data.Settings;
using Game.Sdk;
using Game.Sdk.Desktop;
using Game.Services.Headers;
using Game.Services.RemoteConfig;

namespace Game.Tests.Services;

public class RemoteConfigTests
{
    [Fact]
    public void RemoteSettingsReadTheSheetsDefaultsThroughTheDevice()
    {
        // No override file is written here, so the 3 and the 4 below are the sheet's own defaults.
        using var host = new GameTestHost(loadData: true);
        Assert.Equal(3, RemoteSettingsUtil.NumberOfRacesBeforeAdsEnabled());
        Assert.Equal(4, RemoteSettingsUtil.InterstitialsBetweenCrossPromos());
        var calls = Cindral.Instance.DesktopNative!.RecentCalls.Select(c => c.Method).ToList();
        int fetch = calls.IndexOf("requestFirebaseRemoteConfig");
        // IndexOf answers -1 for a call that was not made. Without the check for >= 0, a missing
        // fetch would count as coming before the defaults; missing defaults fail the comparison by
        // themselves.
        Assert.True(fetch >= 0 && fetch < calls.IndexOf("setFirebaseRemoteConfigDefaults"));
        // Two settings have been read by now, yet the defaults went to the device once.
        Assert.Equal(1, calls.Count(m => m == "setFirebaseRemoteConfigDefaults"));
        Assert.Equal(3600, FirebaseRemoteConfigUtil.ExpirationTime);
    }

    /// <summary>A flag read every frame logs its answer once, and again only when the answer changes.</summary>
    [Fact]
    public void ABoolReadRepeatedlyLogsOnlyWhenItsAnswerChanges()
    {
        using var host = new GameTestHost(loadData: true);
        var folder = Directory.CreateDirectory(Path.Combine(DataFolder.Root, CindralDesktopNative.FolderName)).FullName;
        var file = Path.Combine(folder, CindralDesktopNative.RemoteConfigFile);
        File.WriteAllText(file, "{\"quick_screen_flow\": true}");
        using var log = new LogCapture();
        // The default passed in is the opposite of the file's value, in both loops, so the
        // expected answer can come only from the file.
        for (int i = 0; i < 20; i++) Assert.True(FirebaseRemoteConfigUtil.GetBool("quick_screen_flow", false));
        // The file changes while the host is running and the next reads must see it. The 40 reads
        // then give two log lines: one for the first true, one for the change to false.
        File.WriteAllText(file, "{\"quick_screen_flow\": false}");
        for (int i = 0; i < 20; i++) Assert.False(FirebaseRemoteConfigUtil.GetBool("quick_screen_flow", true));
        Assert.Equal(2, log.Entries.Count(e => e.Message.Contains("GetBool(quick_screen_flow)")));
    }

    /// <summary>
    /// Looks the remote key up in the sheet, so the test follows a change there. The sheets must be
    /// loaded, so read it only once a host with loadData exists.
    /// </summary>
    private static string RacesKey => Game.Data.SheetAssets.DataSheetManager.RemoteSettingsModel
        .GetDataSheetRecord(Game.Data.Settings.RemoteSettingsIdentifier.NumberOfRacesBeforeAdsEnabled).firebaseConfigKey;

    [Fact]
    public void TheDevicesOverridesWinAndTheirAbsenceFallsBackToTheDefault()
    {
        using var host = new GameTestHost(loadData: true);
        var folder = Directory.CreateDirectory(Path.Combine(DataFolder.Root, CindralDesktopNative.FolderName)).FullName;
        // Besides plain values, the file holds a list with stray spaces, a number too large for an
        // int and a flag written as a string.
        File.WriteAllText(Path.Combine(folder, CindralDesktopNative.RemoteConfigFile),
            "{\"" + RacesKey + "\": 7, \"quick_screen_flow\": true, \"words\": \" a , b ,c \", \"huge\": 99999999999, \"flag\": \"1\"}");
        Assert.Equal(7, RemoteSettingsUtil.NumberOfRacesBeforeAdsEnabled());
        Assert.True(FirebaseRemoteConfigUtil.GetBool("quick_screen_flow", false));
        // The value is split at the commas and each part trimmed, so " a , b ,c " gives "a", "b"
        // and "c".
        Assert.Equal(new[] { "a", "b", "c" }, FirebaseRemoteConfigUtil.GetStringCollection("words", ""));
        using var log = new LogCapture();
        // 99999999999 is beyond int's maximum of 2147483647, so the default of 5 comes back. This
        // read and the one of "flag" log two errors between them, which shows that a value of the
        // wrong form is reported and not silently replaced.
        Assert.Equal(5, FirebaseRemoteConfigUtil.GetInt("huge", 5));
        Assert.True(FirebaseRemoteConfigUtil.GetBool("flag", true));
        Assert.Equal(2, log.Errors.Count(e => e.Message.StartsWith("FirebaseRemoteConfigUtil::", StringComparison.Ordinal)));
        Assert.Equal("fallback", FirebaseRemoteConfigUtil.GetString("no_such_key", "fallback"));
        Assert.True(log.Contains("FirebaseRemoteConfigUtil::GetString - No value found for key=no_such_key"));
        // Still two: a missing key is logged, but not as an error.
        Assert.Equal(2, log.Errors.Count(e => e.Message.StartsWith("FirebaseRemoteConfigUtil::", StringComparison.Ordinal)));
    }

    /// <summary>A key with no value answers the default with the full no-value line, and the read throws nothing.</summary>
    [Theory]
    [InlineData("GetBool")]
    [InlineData("GetInt")]
    [InlineData("GetString")]
    public void AKeyWithoutAValueAnswersTheDefaultWithoutAThrow(string operation)
    {
        using var host = new GameTestHost(loadData: true);
        // FirstChanceException fires for the whole process, including tests running in parallel. A
        // key unique to this run lets the handler count only exceptions whose message names it.
        string key = "absent_" + operation + "_" + Guid.NewGuid().ToString("N");
        int thrown = 0;
        EventHandler<System.Runtime.ExceptionServices.FirstChanceExceptionEventArgs> count = (_, e) =>
        {
            // The handler runs on whichever thread throws, hence the interlocked increment.
            if (e.Exception.Message.Contains(key, StringComparison.Ordinal)) Interlocked.Increment(ref thrown);
        };
        AppDomain.CurrentDomain.FirstChanceException += count;
        using var log = new LogCapture();
        try
        {
            object answer = operation switch
            {
                "GetBool" => FirebaseRemoteConfigUtil.GetBool(key, true),
                "GetInt" => FirebaseRemoteConfigUtil.GetInt(key, 12),
                _ => FirebaseRemoteConfigUtil.GetString(key, "fallback"),
            };
            Assert.Equal(operation switch { "GetBool" => true, "GetInt" => 12, _ => (object)"fallback" }, answer);
        }
        finally { AppDomain.CurrentDomain.FirstChanceException -= count; }
        // First-chance events are raised even for exceptions that are caught later, so zero also
        // rules out a throw swallowed inside the read.
        Assert.Equal(0, thrown);
        Assert.Equal(1, log.Entries.Count(e => e.Message == $"FirebaseRemoteConfigUtil::{operation} - No value found for key={key}\nno remote-config value for key {key}"));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void TheEngineKeysOfTheDevicesOverridesReachTheRemoteSettingsAfterABoot()
    {
        // The file is written while the data folder is being prepared, so it is in place before
        // the boot reads it. Its "races_before_ads" of 11 must have no effect: the last assertion
        // still expects 3.
        using var host = new GameTestHost(prepareDataFolder: dir =>
        {
            var folder = Directory.CreateDirectory(Path.Combine(dir, CindralDesktopNative.FolderName)).FullName;
            File.WriteAllText(Path.Combine(folder, CindralDesktopNative.RemoteConfigFile),
                "{\"max_levels_before_rideselection\": 9, \"special_offer_post_results\": false, \"races_before_ads\": 11}");
        });
        host.BootToMenu();
        var model = Game.Data.SheetAssets.DataSheetManager.RemoteSettingsModel;
        // Rows without a remote key for this edition read the engine's remote settings under their engine key.
        Assert.Equal(9, model.GetInt(RemoteSettingsIdentifier.MaxLevelsPlayedBeforeVisitRideselection));
        Assert.False(model.GetBool(RemoteSettingsIdentifier.ShowSpecialOfferPostResults));
        Assert.Equal("true", model.GetString(RemoteSettingsIdentifier.EnableGhostRacingForSegment));
        // A row with a remote key reads only that key, not its engine key.
        Assert.Equal(3, model.GetInt(RemoteSettingsIdentifier.NumberOfRacesBeforeAdsEnabled));
    }
}

/// <summary>The header token comes from the process environment, which these tests set.</summary>
[Collection(ProcessEnvironmentCollection.Name)]
public class RemoteConfigTokenTests
{
    [Fact]
    public void TheRequestHeaderIsAFreshMapWithTheConfiguredToken()
    {
        // The variable outlives the test, so its earlier value, which may be null, is kept and put
        // back in the finally block.
        string? before = Environment.GetEnvironmentVariable(CindralHeaders.TokenVariable);
        try
        {
            Environment.SetEnvironmentVariable(CindralHeaders.TokenVariable, new string('A', 86));
            using (new GameTestHost())
            {
                var first = CindralHeaders.getHeaders();
                var second = CindralHeaders.getHeaders();
                // Equal but not the same object: a caller that adds to its map does not change
                // what the next caller gets.
                Assert.NotSame(first, second);
                Assert.Equal(first, second);
                Assert.Equal(new[] { "Ph" }, first.Keys);
                Assert.Equal(86, first["Ph"].Length);
            }
            // Each run reads the setting itself; without one the header goes empty, warned about once in the run.
            Environment.SetEnvironmentVariable(CindralHeaders.TokenVariable, null);
            using (new GameTestHost())
            {
                using var log = new LogCapture();
                Assert.Equal("", CindralHeaders.getHeaders()["Ph"]);
                Assert.Equal("", CindralHeaders.getHeaders()["Ph"]);
                Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("CindralHeaders::getHeaders", StringComparison.Ordinal));
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable(CindralHeaders.TokenVariable, before);
        }
    }
}
