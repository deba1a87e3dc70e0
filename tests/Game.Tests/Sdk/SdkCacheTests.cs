/*
 * Covers the copies the SDK keeps of missions, promotions, packages, game data and asset bundles,
 * and the helpers that read the clock. Most tests feed JSON text into an update method and then
 * query the copy, pinning what a null, broken or partial text leaves behind. Others go through
 * SdkHost, where the device answers over later steps and its data replaces the copy. Tests that
 * need a fixed time set the static Clock.Source and reset it in a finally block.
 */
using Engine.Core;
using Game.Sdk.Caches;
using Game.Sdk.Json;
using Game.Sdk.Records;
using static Game.Sdk.Caches.MissionDataHelper;

namespace Game.Tests.Sdk;

/// <summary>The SDK's mission, promotion, game-data and bundle copies, and its time helpers.</summary>
public class SdkCacheTests
{
    /// <summary>
    /// Three missions, two of them with usable statuses. The lower-case "in_progress" of m2 is
    /// deliberate: status names are matched by case, so it reads as Status.NULL.
    /// </summary>
    private const string MissionsJson = "[{\"missionId\":\"m1\",\"status\":\"IN_PROGRESS\",\"progress\":{\"laps\":2},\"lastCompleted\":5},"
        + "{\"missionId\":\"m2\",\"status\":\"in_progress\"},{\"missionId\":\"m3\",\"status\":\"COMPLETED\"}]";

    [Fact]
    public void MissionProgressFiltersByStatusAndKeepsEachListUntilItsOwnTextArrives()
    {
        using var sdk = new SdkHost();
        var missions = sdk.Sdk.MissionDataObject;
        missions.UpdateMissionData("[{\"containerId\":\"c1\",\"status\":\"INACTIVE\"}]", MissionsJson);
        // Only m1 comes back, as m2's status was not recognised and m3 is completed.
        Assert.Equal(new[] { "m1" }, missions.GetUserAllMissionProgress(Status.IN_PROGRESS).Select(m => m.MissionId));
        Assert.Equal(Status.NULL, missions.GetMissionProgress("m2")!.Status);
        // Status.NULL as a filter means every entry and hands out the same list object each time.
        // A real status builds a new list per call, as the container check on the next line shows.
        Assert.Same(missions.GetUserAllMissionProgress(Status.NULL), missions.GetUserAllMissionProgress(Status.NULL));
        Assert.NotSame(missions.GetUserAllContainerProgress(Status.INACTIVE), missions.GetUserAllContainerProgress(Status.INACTIVE));
        Assert.Equal("2", missions.GetMissionProgress("m1")!.Progress["laps"]?.ToString());

        // A null text leaves its own list alone, so container c1 survives, while the mission text
        // replaces all three missions with m9.
        missions.UpdateMissionData(null, "[{\"missionId\":\"m9\",\"status\":\"COMPLETED\"}]");
        Assert.Equal("c1", missions.GetContainerProgress("c1")!.ContainerId);
        Assert.Equal(new[] { "m9" }, missions.GetUserAllMissionProgress(Status.NULL).Select(m => m.MissionId));
        // The update is not all or nothing. The container text is read and stored first, so c2
        // stays even though the broken mission text then throws, and the missions keep m9.
        Assert.Throws<CindralJsonException>(() => missions.UpdateMissionData("[{\"containerId\":\"c2\"}]", "{broken"));
        Assert.Equal("c2", Assert.Single(missions.GetUserAllContainerProgress(Status.NULL)).ContainerId);
        Assert.Equal("m9", Assert.Single(missions.GetUserAllMissionProgress(Status.NULL)).MissionId);
    }

    [Fact]
    public void ProgressUpdatesAreSentAsTheCallerSetThemAndTheCopyChangesWithTheDevicesAnswer()
    {
        using var sdk = new SdkHost();
        var missions = sdk.Sdk.MissionDataObject;
        missions.UpdateMissionData("[]", MissionsJson);
        var m1 = missions.GetMissionProgress("m1")!;
        // The caller's change has to show in the JSON sent to the device, which would otherwise
        // still say IN_PROGRESS.
        m1.Status = Status.PENDING_COLLECTION;
        var heard = new List<string>();
        sdk.Sdk.UserDataCallbacks.OnMissionDataUpdated += (reason, data) => heard.Add(reason + " " + string.Join(",", data.missionProgress.Select(m => $"{m.missionId}={m.status}")));
        missions.ClaimMissionsReward(m1, "Level Complete", "details", "map", "tx");
        missions.UpdateContainerProgress(new List<ContainerProgress>(), "r", "d", "l", "t");
        var claim = sdk.Device.RecentCalls.Single(c => c.Method == "claimMissionsReward");
        Assert.Equal("[{\"missionId\":\"m1\",\"status\":\"PENDING_COLLECTION\",\"progress\":{\"laps\":2},\"lastCompleted\":5}]", claim.Args[0]);
        Assert.Equal(new object?[] { "Level Complete", "details", "map", "tx" }, claim.Args[1..]);
        Assert.Equal("[]", sdk.Device.RecentCalls.Single(c => c.Method == "updateContainerProgress").Args[0]);
        // The claim and the container update are answered through the message queue, so the event
        // is heard only after stepping.
        sdk.Host.Step();
        sdk.Host.Step();
        // Each call gets its own event, in call order. The container update lists no missions, so
        // its text ends right after the space that follows the reason.
        Assert.Equal(new[] { "Level Complete m1=COMPLETED", "r " }, heard);
        // The device keeps the progress: the copy now holds what it reported, the claimed mission completed.
        Assert.Equal(Status.COMPLETED, Assert.Single(missions.GetUserAllMissionProgress(Status.NULL)).Status);
        // Only m1 was sent to the device, so its report replaces the three missions loaded at the
        // start with that single one.
        Assert.Equal("COMPLETED", Assert.Single(sdk.Device.PlayerStore.missionProgress).status);
        // Status NULL and a lastCompleted of 0 are written out, not left out as defaults.
        Assert.Equal("[{\"containerId\":\"c\",\"status\":\"NULL\",\"lastCompleted\":0}]",
            JsonHelper.getJSONFromObject(new List<ContainerProgressData> { new ContainerProgress("c", Status.NULL, 0).ToRecord() }));
    }

    [Fact]
    public void MissionConfigurationLookupsFollowTheListOrder()
    {
        var config = new MissionsConfigurationHelper();
        config.UpdateMissionConfigurationData("[{\"containerId\":\"c1\",\"containerPrerequisites\":[\"c0\"]}]",
            "[{\"missionId\":\"a\",\"containerId\":\"c1\",\"missionPrerequisites\":[\"x\",\"y\"],\"missionUnlocks\":[\"b\"]},{\"missionId\":\"b\",\"containerId\":\"c2\",\"missionPrerequisites\":[\"a\"]}]");
        // One entry comes back per matching prerequisite, not per mission: "a" needs both x and y
        // and so appears twice.
        Assert.Equal(new[] { "a", "a" }, config.GetMissionsConfigurationWithPrerequisites(new() { "x", "y" }).Select(m => m.MissionId));
        // An empty search list matches nothing, although "a" does have an unlock.
        Assert.Empty(config.GetMissionsConfigurationWithUnlocks(new()));
        // A null container id means no filter and gives both missions; an unknown id gives an
        // empty list.
        Assert.Equal(2, config.GetMissionsConfiguration(null).Count);
        Assert.Empty(config.GetMissionsConfiguration("none"));
        Assert.Equal("b", Assert.Single(config.GetMissionsConfiguration("c2")).MissionId);
        Assert.Equal(new[] { "c0" }, config.GetMissionContainer("c1")!.ContainerPrerequisites);
        // Mission b has no missionUnlocks in its JSON, and the missing list reads as empty, not
        // null.
        Assert.Empty(config.GetMissionConfiguration("b")!.MissionUnlocks);
    }

    /// <summary>
    /// The fixed instant handed to Clock.Source. End dates are built from NowMs, so a case can sit
    /// exactly one millisecond to either side of it.
    /// </summary>
    private static readonly DateTime Now = new(2026, 3, 1, 0, 0, 0, DateTimeKind.Utc);
    private static long NowMs => (long)(Now - DateTime.UnixEpoch).TotalMilliseconds;

    /// <summary>
    /// Columns are a label, the end relative to Now in milliseconds, the number bought, the limit
    /// and the expected result. A limit of 0 means none, so 50 bought is still valid, while 3 of 3
    /// is used up. The end itself no longer counts: offset 0 is over and offset 1 is valid.
    /// </summary>
    public static TheoryData<string, long, int, int, bool> Validities => new()
    {
        { "unlimited, bought often", 1000, 50, 0, true },
        { "bought up to its limit", 1000, 3, 3, false },
        { "below its limit", 1000, 2, 3, true },
        { "ends this millisecond", 0, 0, 0, false },
        { "ended a millisecond ago", -1, 0, 0, false },
        { "ends in a millisecond", 1, 0, 0, true },
    };

    [Theory]
    [MemberData(nameof(Validities))]
    public void APromotionIsValidBeforeItsEndAndBelowItsLimit(string name, long endOffsetMs, int bought, int max, bool valid)
    {
        using var host = new TestHost();
        Clock.Source = () => Now;
        try
        {
            var promotion = new Promotion(1, name, bought, max, "", 0, NowMs + endOffsetMs, null, null, null, null, false);
            Assert.Equal(valid, promotion.IsValid());
        }
        finally
        {
            // Clock.Source is static, so a fixed time left in place would leak into later tests,
            // even after a failed assertion.
            Clock.Reset();
        }
    }

    [Fact]
    public void PromotionLookupsGoThroughTheCachedPackages()
    {
        using var sdk = new SdkHost();
        // The package is loaded first because promotions name packages by numeric id. A lookup by
        // "com.pack" needs the cached package to get from that text to 30.
        sdk.Sdk.PackagesObject.UpdatePackages("[{\"id\":30,\"packageId\":\"com.pack\",\"items\":[]}]");
        var promotions = sdk.Sdk.PromotionsObject;
        // Promotion 1 ended just after the Unix epoch, promotion 2 gives no end date and counts as
        // running, and the entity of promotion 3 has no type.
        promotions.UpdatePromotions("[{\"id\":1,\"endDate\":1,\"affectedEntities\":[{\"id\":12,\"type\":\"ITEM\"}]},"
            + "{\"id\":2,\"affectedEntities\":[{\"id\":30,\"type\":\"PACKAGE\"},{\"id\":31,\"type\":\"PACKAGE\"}]},{\"id\":3,\"affectedEntities\":[{\"id\":5}]}]");
        // The two lookups differ for an ended promotion: HasBundlePromotion still finds it, while
        // GetBundlePromotion returns null.
        Assert.True(promotions.HasBundlePromotion(12));
        Assert.Null(promotions.GetBundlePromotion(12));
        Assert.Null(promotions.GetBundlePromotion(5));
        Assert.Equal(2, promotions.GetPackagePromotion("com.pack")!.Id);
        Assert.True(promotions.HasPackagePromotion("com.pack"));
        Assert.False(promotions.HasPackagePromotion("com.other"));
        // Promotion 2 does name package 31, but no package with that id is cached, so the answer
        // is false.
        Assert.False(promotions.HasPackagePromotion(31));
        Assert.True(sdk.Sdk.PackagesObject.GetPackageById(30)!.HasActivePromotion());
        var tab = new Tab("t", new() { new() { id = 12, type = "ITEM" }, new() { id = 30, type = "PACKAGE" } }, null, null);
        // Entry 12 has only the ended promotion and is not active. The tab is, because one active
        // entry, here package 30, is enough.
        Assert.False(promotions.HasActiveEntryPromotion(tab.Entries[0]));
        Assert.True(promotions.HasActiveTabPromotion(tab));
        // The JSON text "null" leaves the three promotions in place, whereas an empty array clears
        // them.
        promotions.UpdatePromotions("null");
        Assert.Equal(3, promotions.Promotions.Count);
        promotions.UpdatePromotions("[]");
        Assert.False(promotions.HasBundlePromotion(12));
    }

    [Fact]
    public void TheDevicesCatalogueReachesThePackageAndPromotionCopiesOnStart()
    {
        using var sdk = new SdkHost();
        sdk.Device.Catalogue = new Game.Sdk.Desktop.NativeCatalogue
        {
            packages = { new PackageData { id = 30, packageId = "com.pack", items = new() { new() { id = 1, type = "CURRENCY", amount = 100 } } } },
            promotions = { new CindralPromotionData { id = 2, endDate = long.MaxValue, affectedEntities = new() { new() { id = 30, type = "PACKAGE" } } } },
            missions = { new CindralMission { missionId = "m1", containerId = "c1" } },
        };
        sdk.Sdk.CindralInit(false, false, null);
        // Two steps, because init's own answer comes first and answers set off by it arrive a
        // frame later.
        sdk.Host.Step();
        sdk.Host.Step();
        Assert.Equal(100, sdk.Sdk.PackagesObject.GetPackageByPackageId("com.pack")!.GetItemById(1)!.Amount);
        Assert.True(sdk.Sdk.PromotionsObject.GetPackagePromotion("com.pack")!.IsValid());
        Assert.Equal("c1", sdk.Sdk.MissionsConfigurationObject.GetMissionConfiguration("m1")!.ContainerId);
        // The SDK object returns the promotion as JSON text, so only its first seven characters
        // are compared, enough to identify promotion 2.
        Assert.Equal("{\"id\":2", sdk.Sdk.GetPackagePromotion("com.pack")![..7]);
    }

    [Fact]
    public void GameDataIsReplacedWholeAndGachasAreItemsWithTheirFlag()
    {
        var data = new CindralGameDataHelper();
        data.UpdateCindralGameData("{\"items\":[{\"id\":1,\"name\":\"a\"},{\"id\":2,\"name\":\"a\",\"isGacha\":true,\"content\":[{\"id\":1,\"type\":\"ITEM\",\"weight\":3}]}],\"bundles\":[{\"id\":4}]}");
        // A "null" text is ignored, so the bundle loaded just before is still there.
        data.UpdateCindralGameData("null");
        Assert.Single(data.Bundles);
        // The same items without a bundles key: the bundle is gone afterwards, so new data
        // replaces the old and is not merged into it.
        data.UpdateCindralGameData("{\"items\":[{\"id\":1,\"name\":\"a\"},{\"id\":2,\"name\":\"a\",\"isGacha\":true,\"content\":[{\"id\":1,\"type\":\"ITEM\",\"weight\":3}]}]}");
        Assert.Empty(data.Bundles);
        // Two items share the name "a", and the first in the list wins.
        Assert.Equal(1, data.GetItem("a")!.Id);
        // Item 1 lacks isGacha, so it exists as an item but is not found as a gacha.
        Assert.Null(data.GetGacha(1));
        Assert.Equal(CindralGameDataHelper.GameDataType.ITEM, Assert.Single(data.GetGacha(2)!.Entities).Type);
        // Type names are matched by case: "item" is UNKNOWN, though "ITEM" is a valid name.
        Assert.Equal(CindralGameDataHelper.GameDataType.UNKNOWN, CindralGameDataHelper.GetGameDataType("item"));
        Assert.Equal(CindralGameDataHelper.GameDataType.UNIQUEITEM, CindralGameDataHelper.GetGameDataType("UNIQUEITEM"));
        var packages = new PackagesHelper();
        // Package 2 has no items and makes the update throw. Package 1, read before it, is kept,
        // and package 3 is not reached.
        Assert.Throws<CindralPackageException>(() => packages.UpdatePackages("[{\"id\":1,\"items\":[]},{\"id\":2},{\"id\":3,\"items\":[]}]"));
        Assert.Equal(new[] { 1 }, packages.Packages.Select(p => p.Id));
    }

    [Fact]
    public void AssetBundlesAppendAndOnlyAValidOneCountsAsHeld()
    {
        using var host = new TestHost();
        Clock.Source = () => Now;
        try
        {
            var bundles = new AssetBundlesHelper();
            // This bundle ends exactly at the fixed time, which already counts as ended, so it is
            // stored but not held.
            bundles.UpdateAssetBundles($"[{{\"name\":\"b\",\"type\":\"t\",\"endDate\":{NowMs},\"hash\":\"\",\"version\":-2}}]");
            Assert.False(bundles.HasAssetBundle("b"));
            // A bundle with the same name is added next to the first, not in its place. It ends
            // one millisecond later and makes HasAssetBundle true.
            bundles.UpdateAssetBundles($"[{{\"name\":\"b\",\"type\":\"t\",\"endDate\":{NowMs + 1},\"hash\":\"ff\",\"version\":3}}]");
            Assert.True(bundles.HasAssetBundle("b"));
            var first = bundles.GetAssetBundle("b")!;
            // GetAssetBundle returns the first entry by that name even though it has ended, and
            // its version of -2 is read as 0.
            Assert.Equal((UInt128.Zero, 0u, NowMs), (first.Hash, first.Version, first.EndDate));
            // The hash text is hexadecimal, so "ff" is 255. Index 1 also shows that the later
            // bundle comes second.
            Assert.Equal((UInt128)255, bundles.GetAssetBundlesOfType("t")[1].Hash);
            // Null is an error here, unlike the null texts that the mission copy skips, and the
            // two stored bundles stay.
            Assert.Throws<CindralJsonException>(() => bundles.UpdateAssetBundles(null));
            Assert.Equal(2, bundles.AssetBundles.Count);
        }
        finally
        {
            Clock.Reset();
        }
    }

    /// <summary>
    /// 3661 seconds is 3600 + 60 + 1, hence 01:01:01. Negative input is shown as zero, and hours
    /// run on past a day without wrapping: 360000 / 3600 gives 100.
    /// </summary>
    [Theory]
    [InlineData(3661, "01:01:01")]
    [InlineData(-5, "00:00:00")]
    [InlineData(360000, "100:00:00")]
    [InlineData(86399, "23:59:59")]
    [InlineData(86400, "24:00:00")]
    public void FormatTimeWritesHoursMinutesAndSeconds(long seconds, string text) => Assert.Equal(text, TimeHelper.FormatTime(seconds));

    /// <summary>
    /// Both reads cut off, neither rounds: 23:59:59.999 is still second 1772409599, with 999 left
    /// in the millisecond value. Half a second after the epoch gives 0 seconds and 500
    /// milliseconds.
    /// </summary>
    [Theory]
    [InlineData("2026-03-01T23:59:59.9990000Z", 1772409599L, 1772409599999L)]
    [InlineData("2026-03-02T00:00:00.0000000Z", 1772409600L, 1772409600000L)]
    [InlineData("1970-01-01T00:00:00.5000000Z", 0L, 500L)]
    public void TheClockReadsAtDayBoundariesCutOffTheFraction(string utc, long unixSeconds, long timestamp)
    {
        // AdjustToUniversal keeps the parsed time in UTC. Without it, Parse would turn a text
        // ending in Z into the machine's local time.
        var time = DateTime.Parse(utc, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal);
        using var host = new TestHost();
        Clock.Source = () => time;
        try
        {
            Assert.Equal((unixSeconds, timestamp), (TimeHelper.GetUnixTime(), TimeHelper.GetTimestamp()));
        }
        finally
        {
            Clock.Reset();
        }
    }
}
