/*
 * Exercises the desktop implementation of the SDK's native side: its answers in each mode, its
 * console commands, the files it keeps and the memory its calls cost. Calls go in either through
 * the SDK, which turns them into named native calls, or straight into Device.Call; results come
 * back as callbacks after host steps, as returned texts, or as the device's state, events and
 * recent calls. Disposing an SdkHost ends a run and completes its writes, so the restart tests
 * open a second host on the same folder to read what was kept. The allocation tests repeat a call
 * first and measure only the calling thread.
 */
using Engine.Platform;
using Game.Sdk;
using Game.Sdk.Desktop;
using Game.Sdk.Tracking;

namespace Game.Tests.Sdk;

public class DesktopNativeTests
{
    /// <summary>
    /// Subscribes first, then runs the action and steps the host, so nothing raised during the
    /// action itself is lost. The lines come back in the order the events were raised.
    /// </summary>
    private static List<string> Heard(SdkHost sdk, Action act)
    {
        var heard = new List<string>();
        var s = sdk.Sdk;
        s.AdvertisementCallbacks.OnAdAvailable += t => heard.Add("AdAvailable " + t);
        s.AdvertisementCallbacks.OnAdNotAvailable += t => heard.Add("AdNotAvailable " + t);
        s.AdvertisementCallbacks.OnAdStarted += t => heard.Add("AdStarted " + t);
        // Both methods are the response's own and turn its words into enum values.
        s.AdvertisementCallbacks.OnAdFinished += r => heard.Add($"AdFinished {r.GetType()} {r.GetReason()}");
        s.AdvertisementCallbacks.OnAdsInitialized += () => heard.Add("AdsInitialized");
        s.InitializationCallbacks.OnInitializationCompleted += () => heard.Add("InitializationCompleted");
        s.ConfigCallbacks.OnConfigError += e => heard.Add("ConfigError " + e.id);
        s.ConfigCallbacks.OnFirebaseRemoteConfigUpdated += () => heard.Add("FirebaseRemoteConfigUpdated");
        s.SplashScreenCallbacks.OnSplashScreenNotAvailable += () => heard.Add("SplashScreenNotAvailable");
        s.SplashScreenCallbacks.OnSplashScreenError += e => heard.Add("SplashScreenError " + e.id);
        s.PrivacyPolicyCallbacks.OnPrivacyPolicyStatus += a => heard.Add("PrivacyPolicyStatus " + a);
        s.AgeGateCallbacks.OnAgeGateStatus += (p, age, c) => heard.Add($"AgeGateStatus {p} {age} {c}");
        act();
        // Several frames are stepped so that answers arriving after the first one are collected
        // too.
        sdk.Host.Step(3);
        return heard;
    }

    /// <summary>
    /// Each row holds a feature name for the failure text, the mode, the call, and the expected
    /// lines with "|" between them. Initialization in normal mode, for example, expects two lines
    /// in a fixed order.
    /// </summary>
    public static TheoryData<string, CindralNativeMode, Action<CindralImplementationBase>, string> Answers => new()
    {
        { "reward video", CindralNativeMode.Normal, s => s.RequestRewardVideo(null, null), "AdAvailable RewardVideo" },
        { "reward video", CindralNativeMode.Errors, s => s.RequestRewardVideo(null, null), "AdNotAvailable RewardVideo" },
        { "play video", CindralNativeMode.Normal, s => s.PlayRewardVideo("Selection Screen", null), "AdStarted RewardVideo" },
        { "play video", CindralNativeMode.Errors, s => s.PlayRewardVideo("Selection Screen", null), "AdNotAvailable RewardVideo" },
        { "banner", CindralNativeMode.Normal, s => s.RequestBannerAd(CindralImplementationBase.BannerPosition.BOTTOM, CindralImplementationBase.BannerAdSize.SMART_BANNER), "AdAvailable Banner" },
        { "banner", CindralNativeMode.Errors, s => s.RequestBannerAd(CindralImplementationBase.BannerPosition.BOTTOM, CindralImplementationBase.BannerAdSize.SMART_BANNER), "AdNotAvailable Banner" },
        { "splash", CindralNativeMode.Normal, s => s.RequestSplashScreen("send_to_pack"), "SplashScreenNotAvailable" },
        { "splash", CindralNativeMode.Errors, s => s.RequestSplashScreen("send_to_pack"), "SplashScreenError 16" },
        { "remote config", CindralNativeMode.Normal, s => s.RequestFirebaseRemoteConfig(30), "FirebaseRemoteConfigUpdated" },
        { "remote config", CindralNativeMode.Errors, s => s.RequestFirebaseRemoteConfig(30), "ConfigError 19" },
        { "init", CindralNativeMode.Normal, s => s.CindralInit(true, false, null), "InitializationCompleted|AdsInitialized" },
        { "init", CindralNativeMode.Errors, s => s.CindralInit(true, false, null), "ConfigError 19" },
        { "privacy", CindralNativeMode.Normal, s => s.CheckPrivacyPolicy(), "PrivacyPolicyStatus True" },
        { "privacy", CindralNativeMode.Errors, s => s.CheckPrivacyPolicy(), "PrivacyPolicyStatus False" },
        { "age gate", CindralNativeMode.Normal, s => s.CheckAgeGate(false, 12), "AgeGateStatus True 16+ True" },
        { "age gate", CindralNativeMode.Errors, s => s.CheckAgeGate(false, 12), "AgeGateStatus False 0-12 False" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void TheStandInAnswersAsADeviceOrWithTheFeaturesErrors(string feature, CindralNativeMode mode, Action<CindralImplementationBase> call, string expected)
    {
        using var sdk = new SdkHost();
        sdk.Facade.Name = Cindral.ObjectName;
        // The mode has to be set before the call, since it decides between the normal answer and
        // the feature's error.
        sdk.Device.Mode = mode;
        var heard = Heard(sdk, () => call(sdk.Sdk));
        // What follows from the answer (an accepted policy starts the native side) comes after it.
        var answers = expected.Split('|');
        // Compares only as many lines as the row names: "InitializationCompleted|AdsInitialized"
        // takes the first two heard, and later ones are ignored.
        Assert.True(answers.SequenceEqual(heard.Take(answers.Length)), $"{feature}: {string.Join("|", heard)}");
    }

    /// <summary>
    /// Silent mode raises none of the watched callbacks, and direct results fall back to the empty
    /// value of their type: null for the user id and 0 for the number, where a fresh device in
    /// normal mode gives -1.
    /// </summary>
    [Fact]
    public void SilentTheStandInAnswersNothingAndResultsComeBackEmpty()
    {
        using var sdk = new SdkHost();
        sdk.Device.Mode = CindralNativeMode.Silent;
        var heard = Heard(sdk, () =>
        {
            sdk.Sdk.CheckPrivacyPolicy();
            sdk.Sdk.RequestRewardVideo(null, null);
            sdk.Sdk.CindralInit(true, false, null);
        });
        Assert.Empty(heard);
        Assert.Null(sdk.Sdk.GetCindralUserId());
        Assert.Equal(0, sdk.Sdk.GetPrivValue());
    }

    [Fact]
    public void TheConsoleSwitchesTheModeAndListsTheCallOutsAndEvents()
    {
        using var sdk = new SdkHost();
        var console = sdk.Host.Console;
        sdk.Sdk.SetPluginInformation("Motorix", "4.2.1");
        CindralTracking.CustomEvent("KZ_showAd").AddCustomParameter("Reason", "Revive").Track();
        // The call log prints a call as code, with its texts in quotes.
        Assert.Contains("setPluginInformation(\"Motorix\", \"4.2.1\")", console.Execute("sdk calls"));
        // Events are listed by name, followed by their parameters as compact JSON.
        Assert.Contains("KZ_showAd {\"Reason\":\"Revive\"}", console.Execute("sdk events"));
        Assert.Equal("answers: errors", console.Execute("sdk mode errors"));
        Assert.Equal(CindralNativeMode.Errors, sdk.Device.Mode);
        // An unknown mode is answered with the list of valid words instead of an error.
        Assert.Equal("modes: normal, errors, silent", console.Execute("sdk mode loud"));
        Assert.Contains("plugin Motorix 4.2.1", console.Execute("sdk state"));
    }

    /// <summary>
    /// Two hosts share one folder in turn. The first writes a value, a user id, a registration and
    /// a player update; it is disposed before the second one opens, so what the second reads can
    /// only come from the files.
    /// </summary>
    [Fact]
    public void WhatADeviceKeepsSurvivesARestart()
    {
        // The random part of the name keeps runs from meeting in one folder.
        string dir = Path.Combine(Path.GetTempPath(), "kz-sdk-restart-" + Guid.NewGuid().ToString("N"));
        try
        {
            string userId;
            using (var first = new SdkHost(dir: dir))
            {
                first.Sdk.SavePrivValue(2);
                // The id is made up on the device, so it is remembered here and compared after the
                // restart.
                userId = first.Sdk.GetCindralUserId()!;
                first.Sdk.RegisterDevice();
                // Each balance comes with a delta that differs from it, so the later checks can
                // tell which of the two was stored.
                var wallet = new OrderedDictionary<string, object?>
                {
                    ["currencies"] = System.Text.Json.Nodes.JsonNode.Parse("[{\"name\":\"Gold\",\"currentBalance\":150,\"delta\":50,\"type\":0},{\"name\":\"Diamonds\",\"currentBalance\":7,\"delta\":-3,\"type\":1}]"),
                    ["offset"] = 0,
                };
                var inventory = new OrderedDictionary<string, object?>
                {
                    ["items"] = System.Text.Json.Nodes.JsonNode.Parse("[{\"name\":\"RI_Jetski\",\"amount\":1,\"delta\":1,\"type\":0,\"uniqueItemId\":\"\",\"uniqueItemIdType\":\"\"}]"),
                    ["offset"] = 0,
                };
                first.Sdk.SendCustomEventInternal("updatePlayerData", new OrderedDictionary<string, object?> { ["reason"] = "Level Complete", ["wallet"] = wallet, ["inventory"] = inventory });
                first.Host.Step();
            }
            // The files are written off the frame; the end of the run waits for them, and no temporary file is left.
            Assert.Empty(Directory.GetFiles(Path.Combine(dir, CindralDesktopNative.FolderName), "*.tmp"));
            using var second = new SdkHost(dir: dir);
            Assert.Equal(2, second.Sdk.GetPrivValue());
            Assert.Equal(userId, second.Sdk.GetCindralUserId());
            Assert.StartsWith("desktop-", userId);
            var state = second.Device.State;
            Assert.Equal(1, state.registrations);
            // The balance is stored as sent and the delta is not added: Gold is 150 and not 200,
            // and Diamonds is 7 and not 4.
            Assert.Equal(150, state.wallet["Gold"]);
            Assert.Equal(7, state.wallet["Diamonds"]);
            Assert.Equal(1, state.inventory["RI_Jetski"]);
            // Only the custom event is in the event list; the saved value and the registration
            // went into the state alone.
            Assert.Equal("updatePlayerData", Assert.Single(second.Device.Events).name);
        }
        finally
        {
            // The second host is scoped to the try block, so it is already disposed when the
            // folder is deleted.
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The comparison after the restart covers loss, repetition and order at once, because each
    /// event carries its index in its name.
    /// </summary>
    [Fact]
    public void EventsSentFrameAfterFrameWhileTheFileIsBeingWrittenAllReachItInOrder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "kz-sdk-events-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Twenty events get a frame each, and the other twenty follow without a step, so only
            // the end of the run can write the last ones.
            const int Events = 40;
            using (var first = new SdkHost(dir: dir))
            {
                // One event a frame, and a burst in one frame: a flush still being written holds the next ones back, never drops them.
                for (int i = 0; i < Events / 2; i++)
                {
                    first.Sdk.SendCustomEventInternal("race_" + i, new OrderedDictionary<string, object?> { ["n"] = i });
                    first.Host.Step();
                }
                for (int i = Events / 2; i < Events; i++) first.Sdk.SendCustomEventInternal("race_" + i, new OrderedDictionary<string, object?> { ["n"] = i });
            }
            using var second = new SdkHost(dir: dir);
            // Leaves out whatever other events the device may hold, without changing the order of
            // these.
            var names = second.Device.Events.Select(e => e.name).Where(n => n.StartsWith("race_", StringComparison.Ordinal)).ToArray();
            Assert.Equal(Enumerable.Range(0, Events).Select(i => "race_" + i), names);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// A frame rate changes the state in memory at once but does not start a write of its own. The
    /// end of the run saves it, which the second host confirms.
    /// </summary>
    [Fact]
    public void AFrameRateReportWaitsForTheNextWriteOrTheEndAndSurvivesARestart()
    {
        string dir = Path.Combine(Path.GetTempPath(), "kz-sdk-fps-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new SdkHost(dir: dir))
            {
                // Gives the host a frame before the file is first read, so the comparison is made
                // around the report alone.
                first.Host.Step();
                var file = Path.Combine(dir, CindralDesktopNative.FolderName, CindralDesktopNative.StateFile);
                // Null means that there is no file yet; in that case the report must not create
                // one either.
                string? before = File.Exists(file) ? File.ReadAllText(file) : null;
                first.Sdk.RecordFPSValue(59.5);
                first.Host.Step();
                Assert.Equal(before, File.Exists(file) ? File.ReadAllText(file) : null);
                // The value is already in the state although the file has not changed.
                Assert.Equal(59.5, first.Device.State.lastFps);
            }
            using var second = new SdkHost(dir: dir);
            Assert.Equal(59.5, second.Device.State.lastFps);
            // The number of reports is kept along with the last value, and the restart adds none.
            Assert.Equal(1, second.Device.State.fpsReports);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The state file is cut off after a comma, so it cannot be parsed. The device must still
    /// start, move the file to a name of its own and log an error.
    /// </summary>
    [Fact]
    public void AnUnreadableStateFileIsKeptAsideAndTheDeviceStartsAfresh()
    {
        string dir = Path.Combine(Path.GetTempPath(), "kz-sdk-corrupt-" + Guid.NewGuid().ToString("N"));
        var folder = Path.Combine(dir, CindralDesktopNative.FolderName);
        // The folder and the file must exist before the host is made, since the state is read from
        // them.
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, CindralDesktopNative.StateFile), "{\"privValue\": 2,");
        try
        {
            using var sdk = new SdkHost(dir: dir);
            // The 2 in the damaged text is not picked up; -1 is the value of a device that has
            // saved nothing.
            Assert.Equal(-1, sdk.Sdk.GetPrivValue());
            Assert.Single(Directory.GetFiles(folder, CindralDesktopNative.StateFile + ".corrupt-*"));
            Assert.Contains(sdk.Host.Log, e => e.Level == LogLevel.Error && e.Message.Contains(CindralDesktopNative.StateFile));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Arguments are matched strictly: a text for a truth value, a long for an int, one argument
    /// too few or too many, and "Bottom" for BOTTOM all fail. Event parameters must be exactly one
    /// JSON object, so an unquoted name, a list, the word null, an empty text, trailing content and
    /// an unclosed brace fail too.
    /// </summary>
    [Theory]
    [InlineData("checkAgeGate", new object?[] { "true", 12 })]
    [InlineData("checkAgeGate", new object?[] { true })]
    [InlineData("savePrivValue", new object?[] { 2L })]
    [InlineData("registerDevice", new object?[] { "Store" })]
    [InlineData("requestBannerAd", new object?[] { "Bottom", "SMART_BANNER" })]
    [InlineData("trackEvent", new object?[] { "levelStart", "{level:1}" })]
    [InlineData("trackEvent", new object?[] { "levelStart", "[1]" })]
    [InlineData("trackEvent", new object?[] { "levelStart", "null" })]
    [InlineData("trackEvent", new object?[] { "levelStart", "" })]
    [InlineData("trackEvent", new object?[] { "levelStart", "{\"a\":1} {}" })]
    [InlineData("trackEvent", new object?[] { "updatePlayerData", "{\"wallet\":\"{}\"" })]
    public void ArgumentsOfTheWrongKindFailAsANativeMethodWould(string method, object?[] args)
    {
        using var sdk = new SdkHost();
        Assert.Throws<ArgumentException>(() => sdk.Device.Call(method, args));
    }

    /// <summary>Wallet batches as the SDK sends them (the wallet's JSON in a text) or as objects; an unreadable one keeps nothing and is logged.</summary>
    public static readonly TheoryData<string, string, int, int, bool> WalletBatches = new()
    {
        { "as sent", """{"reason":"r","wallet":"{\"currencies\":[{\"name\":\"Gold\",\"currentBalance\":150,\"delta\":50},null],\"offset\":0}","inventory":"{\"items\":[{\"name\":\"RI_Jetski\",\"amount\":1}],\"offset\":0}"}""", 150, 1, false },
        { "objects, an escaped name", """{"wallet":{"offset":0,"currencies":[{"delta":1,"currentBalance":7,"name":"G\u006fld"}]},"inventory":{"items":[]}}""", 7, 5, false },
        { "no wallet", """{"reason":"r","wallet":null}""", 100, 5, false },
        { "a balance without a name", """{"wallet":{"currencies":[{"currentBalance":"x"}]}}""", 100, 5, false },
        { "unreadable wallet text", """{"wallet":"{\"currencies\":[","inventory":{"items":[{"name":"RI_Jetski","amount":1}]}}""", 100, 5, true },
        { "an amount that is no whole number", """{"wallet":{"currencies":[{"name":"Gold","currentBalance":1.5}]}}""", 100, 5, true },
        { "a wallet that is a number", """{"wallet":3}""", 100, 5, true },
        { "a list that is no object", """{"wallet":"[1,2]"}""", 100, 5, true },
    };

    /// <summary>
    /// Each row sends a second batch over a known first one. Readable batches replace the amounts
    /// they name, and unreadable ones change neither amount.
    /// </summary>
    [Theory]
    [MemberData(nameof(WalletBatches))]
    public void AWalletBatchKeepsItsBalancesAndAnUnreadableOneKeepsNothing(string what, string parameters, int gold, int jetskis, bool warned)
    {
        using var sdk = new SdkHost();
        // Starts from Gold 100 and five jetskis, so a row that expects 100 and 5 says that nothing
        // was taken over.
        sdk.Device.Call("trackEvent", new object?[] { "updatePlayerData", """{"wallet":{"currencies":[{"name":"Gold","currentBalance":100}]},"inventory":{"items":[{"name":"RI_Jetski","amount":5}]}}""" });
        // Counted after the first batch, so that only a warning from the second one can make the
        // difference.
        int warnings = sdk.Host.Log.Count(e => e.Level == LogLevel.Warning);
        sdk.Device.Call("trackEvent", new object?[] { "updatePlayerData", parameters });
        var state = sdk.Device.State;
        // Wallet and inventory are taken together or not at all: the row with unreadable wallet
        // text has a valid inventory amount of 1, yet the 5 remains.
        Assert.Equal((gold, jetskis), (state.wallet["Gold"], state.inventory["RI_Jetski"]));
        Assert.Equal(warned, sdk.Host.Log.Count(e => e.Level == LogLevel.Warning) > warnings);
        // The event itself is kept with its text unchanged, even when its wallet could not be
        // read.
        Assert.Equal(parameters, sdk.Device.Events[^1].parameters);
        Assert.True(state.wallet.Count == 1, what + ": a name was kept twice");
    }

    /// <summary>An event's parameters are checked, and a batch of names already held is kept, without garbage: each costs what an event without parameters costs (its record).</summary>
    [Fact]
    public void AnEventAndAWalletBatchOfKnownNamesCostNoMoreThanTheirRecord()
    {
        using var sdk = new SdkHost();
        var device = sdk.Device;
        // The event without parameters is the baseline that the other two costs are compared with.
        object?[] bare = ["transitionToMenu", null];
        object?[] levelStart = ["levelStart", """{"level":"Level3","attempt":2,"booster":["a","b"],"nested":{"x":[1,{"y":null}]}}"""];
        object?[] batch = ["updatePlayerData", """{"wallet":"{\"currencies\":[{\"name\":\"Gold\",\"currentBalance\":150}]}","inventory":{"items":[{"name":"RI_Jetski","amount":1}]}}"""];
        // Takes the smallest of five rounds, which drops one-time costs such as first use, growing
        // lists or a name stored for the first time. The counter covers the calling thread only.
        long Least(object?[] args)
        {
            long least = long.MaxValue;
            for (int round = 0; round < 5; round++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                device.Call("trackEvent", args);
                least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            }
            return least;
        }
        long record = Least(bare);
        Assert.Equal((record, record), (Least(levelStart), Least(batch)));
        // Shows that the cheap batch was really read and not just passed over.
        Assert.Equal(150, device.State.wallet["Gold"]);
    }

    /// <summary>
    /// Events whose text is lent (the SDK's own) cost nothing on their thread until the room kept between two flushes
    /// is full; past it they still all arrive. Each reads back, in order among events sent as texts, in the events,
    /// the call log and the events file, though the lender overwrites its buffer after each call.
    /// </summary>
    [Fact]
    public void EventsLentAsCharactersCostNothingAndReadBackAsTheTextsSent()
    {
        // Sends 150 events from one reused buffer and mixes in fifteen sent the other way, with an
        // argument array. The same sequence is then expected from the event list, the end of the
        // call log and the file.
        using var sdk = new SdkHost();
        var device = sdk.Device;
        var sent = new List<(string Name, string? Parameters)>();
        // Holds one event's text at a time; a longer text would make the copy below throw.
        var lent = new char[128];
        object?[] bare = ["transitionToMenu", null];
        var costs = new List<long>();
        for (int i = 0; i < 150; i++)
        {
            // One event in three is a wallet batch. For i = 3 its text is
            // {"wallet":{"currencies":[{"name":"Gold","currentBalance":3}]}}. The other texts
            // carry escapes that must come back as written, not decoded.
            var (name, json) = i % 3 == 0
                ? ("updatePlayerData", $$$"""{"wallet":{"currencies":[{"name":"Gold","currentBalance":{{{i}}}}]}}""")
                : ("levelComplete", $$"""{"level":"Level{{i}}","score":{{i * 0.5f}},"note":"\u00e9\"x\\"}""");
            json.CopyTo(lent);
            // Measured after the text is built and copied, so the test's own strings do not count.
            long before = GC.GetAllocatedBytesForCurrentThread();
            device.Call("trackEvent", name, lent.AsSpan(0, json.Length));
            // In one round of ten the argument-array form runs inside the measured stretch, so it
            // must also cost nothing in the rounds that are checked.
            if (i % 10 == 9) device.Call("trackEvent", bare);
            costs.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            // Overwrites the buffer at once; a device that kept a reference to it would read back
            // "#" signs.
            Array.Fill(lent, '#');
            sent.Add((name, json));
            if (i % 10 == 9) sent.Add(("transitionToMenu", null));
        }

        // The first event keeps the wallet's name; the next ones up to the kept room make nothing.
        Assert.All(costs.Skip(1).Take(50), c => Assert.Equal(0, c));
        // 147 is the last index below 150 that divides by three, so it is the last balance sent.
        Assert.Equal(147, device.State.wallet["Gold"]);
        // Compares only the tail, as the device may hold events from before the loop.
        Assert.Equal(sent, device.Events.TakeLast(sent.Count).Select(e => (e.name, e.parameters)));
        var logged = device.RecentCalls.Select(c => (c.Method, (string)c.Args[0]!, (string?)c.Args[1]));
        // The log keeps a limited number of calls, so only the last MaxCalls of those sent are
        // expected in it.
        Assert.Equal(sent.TakeLast(CindralDesktopNative.MaxCalls).Select(e => ("trackEvent", e.Name, e.Parameters)), logged);

        // Waits for the write to finish, since the file is read right after it.
        device.Flush(all: true);
        var file = File.ReadAllText(Path.Combine(device.Folder!, CindralDesktopNative.EventsFile));
        Assert.Equal(NativeStateJson.ToJson(device.Events.ToList()), file);
    }

    /// <summary>
    /// The frame's flush of a changed state and new events only starts their write: the texts are made on the pool
    /// thread, and the files are those the serializer writes of the state and events as they stand.
    /// </summary>
    [Fact]
    public void TheFlushOfAChangedStateAndEventsMakesNoTextOnItsThread()
    {
        // Each round changes both the state and the events, measures the plain flush, and then
        // completes the write so that the next round starts with none running.
        using var sdk = new SdkHost();
        var device = sdk.Device;
        object?[] batch = ["updatePlayerData", """{"wallet":{"currencies":[{"name":"Gold","currentBalance":150}]}}"""];
        // One full pass before measuring takes the first-use costs and stores the wallet's name.
        device.Call("trackEvent", batch);
        device.Flush(all: true);
        // Keeps the largest cost, so a single round that allocates is enough to fail.
        long most = 0;
        for (int i = 0; i < 3; i++)
        {
            device.Call("trackEvent", "levelComplete", "{\"level\":\"Level46\",\"stars\":3}");
            device.Call("trackEvent", batch);
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Only this call is measured: it may start the write but must not build the texts on
            // this thread.
            device.Flush();
            most = Math.Max(most, GC.GetAllocatedBytesForCurrentThread() - before);
            device.Flush(all: true);
        }

        Assert.Equal(0, most);
        // The local function hides the File class by its name, which is why the class is written
        // with its namespace.
        string File(string name) => System.IO.File.ReadAllText(Path.Combine(device.Folder!, name));
        // The expected text is made from the live state after the last full flush, so an older
        // snapshot in the file would differ.
        Assert.Equal(NativeStateJson.ToJson(device.State), File(CindralDesktopNative.StateFile));
        Assert.Equal(NativeStateJson.ToJson(device.Events.ToList()), File(CindralDesktopNative.EventsFile));
    }

    /// <summary>The SDK's custom event reaches the stand-in as its compact JSON without making garbage.</summary>
    [Fact]
    public void ACustomEventOfTheSdkReachesTheStandInWithoutGarbage()
    {
        using var sdk = new SdkHost();
        // Covers a text, an int, a float, a truth value, null and a nested map with a long.
        var map = new OrderedDictionary<string, object?> { ["level"] = "Level 4", ["stars"] = 3, ["score"] = 12.5f, ["new"] = true, ["none"] = null, ["nested"] = new OrderedDictionary<string, object?> { ["a"] = 1L } };
        // The first send bears the one-time costs; the second, with the same map, is the one
        // measured.
        sdk.Sdk.SendCustomEventInternal("levelComplete", map);
        long before = GC.GetAllocatedBytesForCurrentThread();
        sdk.Sdk.SendCustomEventInternal("levelComplete", map);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        // Null is sent as an empty text, the float as 12.5, and the nested map as an object of its
        // own.
        var expected = "{\"level\":\"Level 4\",\"stars\":3,\"score\":12.5,\"new\":true,\"none\":\"\",\"nested\":{\"a\":1}}";
        Assert.Equal(new[] { expected, expected }, sdk.Device.Events.TakeLast(2).Select(e => e.parameters));
        // The call log must give back the event's name and its full text as ordinary arguments.
        Assert.Equal(new object?[] { "levelComplete", expected }, sdk.Device.RecentCalls[^1].Args);
    }

    /// <summary>
    /// The typed getters read from the defaults set just before, and a key found nowhere gives
    /// null. A file written afterwards then takes precedence for the key it holds.
    /// </summary>
    [Fact]
    public void RemoteConfigAnswersFromTheOverridesFileThenTheDefaults()
    {
        using var sdk = new SdkHost();
        sdk.Sdk.SetFirebaseRemoteConfigDefaults("{\"NumberOfRacesBeforeAdsEnabled\":14,\"ShouldShowPromoBanner\":true,\"Ratio\":0.5,\"Title\":\"KZ\"}");
        Assert.Equal(14, sdk.Sdk.GetLongFirebaseRemoteConfig("NumberOfRacesBeforeAdsEnabled", null));
        Assert.True(sdk.Sdk.GetBooleanFirebaseRemoteConfig("ShouldShowPromoBanner", null));
        Assert.Equal(0.5, sdk.Sdk.GetDoubleFirebaseRemoteConfig("Ratio", null));
        Assert.Equal("KZ", sdk.Sdk.GetStringFirebaseRemoteConfig("Title", null));
        Assert.Null(sdk.Sdk.GetStringFirebaseRemoteConfig("Missing", null));

        // The folder may not exist yet at this point, and writing the file would fail without it.
        Directory.CreateDirectory(sdk.Device.Folder!);
        File.WriteAllText(Path.Combine(sdk.Device.Folder!, CindralDesktopNative.RemoteConfigFile), "{\"NumberOfRacesBeforeAdsEnabled\":3}");
        // The same key gave 14 above; now the file's 3 wins without a restart or new defaults.
        Assert.Equal(3, sdk.Sdk.GetLongFirebaseRemoteConfig("NumberOfRacesBeforeAdsEnabled", null));
    }

    /// <summary>A default read again answers the same without new objects beyond its call's arguments, and defaults set again replace its answer.</summary>
    [Fact]
    public void ARemoteConfigDefaultReadAgainCostsOnlyItsCallAndFollowsNewDefaults()
    {
        using var sdk = new SdkHost();
        var device = sdk.Device;
        sdk.Sdk.SetFirebaseRemoteConfigDefaults("{\"UseQuickScreenFlow\":\"true\",\"Ratio\":0.25}");
        // The argument arrays are made once beforehand, so the measured calls do not pay for them.
        object?[] flow = ["UseQuickScreenFlow", null], ratio = ["Ratio", null];
        (string? Answer, long Bytes) Read(string method, object?[] args)
        {
            var answer = device.Call(method, args);
            long before = GC.GetAllocatedBytesForCurrentThread();
            var again = device.Call(method, args);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(answer, again);
            return (again, bytes);
        }
        // The device answers in text whichever getter is used: the quoted "true" serves as text
        // and as truth value, and 0.25 as number and as text.
        Assert.Equal(("true", 0L), Read("getStringFirebaseRemoteConfig", flow));
        Assert.Equal(("true", 0L), Read("getBooleanFirebaseRemoteConfig", flow));
        Assert.Equal(("0.25", 0L), Read("getDoubleFirebaseRemoteConfig", ratio));
        Assert.Equal(("0.25", 0L), Read("getStringFirebaseRemoteConfig", ratio));

        // Through the implementation the read makes no argument array, and the log shows the call as it was made.
        (T Answer, long Bytes) Typed<T>(Func<T> read)
        {
            var answer = read();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var again = read();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(answer, again);
            return (again, bytes);
        }
        Assert.Equal(("true", 0L), Typed(() => sdk.Sdk.GetStringFirebaseRemoteConfig("UseQuickScreenFlow", null)));
        Assert.Equal((true, 0L), Typed(() => sdk.Sdk.GetBooleanFirebaseRemoteConfig("UseQuickScreenFlow", null)));
        Assert.Equal((0.25, 0L), Typed(() => sdk.Sdk.GetDoubleFirebaseRemoteConfig("Ratio", "ns")));
        // The last call made was the one with "ns", so both of its arguments must appear in the
        // log even though no array was passed in.
        var last = device.RecentCalls[^1];
        Assert.Equal("getDoubleFirebaseRemoteConfig", last.Method);
        Assert.Equal(new object?[] { "Ratio", "ns" }, last.Args);

        // The old answer has already been read several times, so this fails if it outlives the new
        // defaults. The value is now a bare false, not a quoted text.
        sdk.Sdk.SetFirebaseRemoteConfigDefaults("{\"UseQuickScreenFlow\":false}");
        Assert.Equal("false", device.Call("getBooleanFirebaseRemoteConfig", flow));
        Assert.False(sdk.Sdk.GetBooleanFirebaseRemoteConfig("UseQuickScreenFlow", null));
    }

    /// <summary>
    /// An unknown name is no argument error: the call returns null and leaves a warning that names
    /// the method.
    /// </summary>
    [Fact]
    public void AnUnknownMethodIsLoggedAndAnswersNothing()
    {
        using var sdk = new SdkHost();
        Assert.Null(sdk.Device.Call("requestTeleport", Array.Empty<object?>()));
        Assert.Contains(sdk.Host.Log, e => e.Level == LogLevel.Warning && e.Message.Contains("requestTeleport"));
    }

    /// <summary>
    /// The event carries the item and the test value under fixed names, in that order.
    /// </summary>
    [Fact]
    public void TheTitlesEquipEventCarriesItsTestParameter()
    {
        using var sdk = new SdkHost();
        DrovellTracking.Equip("RI_Jetski", "A").Track();
        var sent = Assert.Single(sdk.Device.Events);
        Assert.Equal("equip", sent.name);
        Assert.Equal("{\"equippedItem\":\"RI_Jetski\",\"test\":\"A\"}", sent.parameters);
        // The form without a test value is refused with a message pointing to the other method.
        var e = Assert.Throws<NotSupportedException>(() => DrovellTracking.Equip("RI_Jetski"));
        Assert.Equal("Please use the method specified in the game specific tracking file.", e.Message);
        // The name "test" is already taken by Equip, so adding it again throws instead of
        // replacing "A".
        Assert.Throws<ArgumentException>(() => DrovellTracking.Equip("RI_Jetski", "A").AddCustomParameter("test", "B"));
    }
}
