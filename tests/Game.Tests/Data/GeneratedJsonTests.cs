/*
 * Compares the JSON that GameJson writes and reads with that of JsonUtil, whose reflection output
 * is the reference throughout. The save is followed along three ways out: GameJson.WriteJson, a
 * reused SaveTextWriter, and a SaveSnapshot copy that is then written. Grow, EmptyOut and
 * ChangeEveryField shape the saves so that edge values, nulls and forgotten fields show. Several
 * tests also read the thread's allocation counter around a call, so nothing that allocates may be
 * put between the two readings.
 */
using Engine.Platform;
using Game.Core;
using Game.Data;
using Game.Data.Player;
using Game.Data.SheetAssets;
using Game.Data.Sheet;

namespace Game.Tests.Data;

/// <summary>The generated contracts of the save and the sheet write and read exactly what the engine's reflection rules do.</summary>
public class GeneratedJsonTests
{
    [Fact]
    public void TheSaveWritesTheSameTextAndReadsBackTheSame()
    {
        using var host = new GameTestHost(loadData: true);
        var save = GameController.PlayerData;
        save.LoginToken = "token \"quoted\" ü";
        save.didPlayTutorial = true;
        save.Currencies.AddGold(1234, "test", "test", saveAutomatically: false);
        // Called for its side effect: asking for a level without a score adds its record, so the
        // list is not empty when written.
        save.LevelScores.GetById(3);

        var generated = GameJson.ToJson(save);
        Assert.Equal(JsonUtil.ToJson(save), generated);
        // Reader and writer are crossed: text read by the generated contract is written by
        // reflection, then the other way round. A fault shared by one side's reader and writer
        // thus cannot cancel itself out.
        var back = GameJson.FromJson<PlayerData>(generated)!;
        Assert.Equal(generated, JsonUtil.ToJson(back));
        Assert.Equal(generated, GameJson.ToJson(JsonUtil.FromJson<PlayerData>(generated)!));
    }

    [Fact]
    public void TheSavesLevelListsAreWrittenByHandWithTheReflectionSerialisersBytes()
    {
        using var host = new GameTestHost(loadData: true);
        var save = GameController.PlayerData;
        // Negative zero, the smallest and largest values and the non-finite ones, for which JSON
        // has no number literal; whatever the reflection serialiser writes for them is what the
        // hand-written code must match.
        float[] times = { 0f, -0f, 31.37f, float.Epsilon, float.MaxValue, -1.5e-7f, float.NaN, float.PositiveInfinity, float.NegativeInfinity };
        for (int i = 0; i < times.Length; i++)
        {
            // The remainders by 2, 3, 4 and 5 vary the fields independently of one another, so the
            // records do not all share one pattern of flags and signs.
            var score = save.LevelScores.GetById(100 + i);
            (score.highScore, score.fastestTime, score.didCollectDiamond, score.levelFinishedBefore) = (i % 2 == 0 ? long.MaxValue - i : -i, times[i], i % 3 == 0, i % 2 == 1);
            (score.starsGained, score.previousStarsGained, score.starsUnlocked) = (i % 4, int.MinValue + i, i % 5 == 0);
            save.WorldmapUnlocks.GetById(100 + i).isUnlocked = i % 2 == 0;
        }
        // A null item in a list has to be written as the general serialiser does it, not skipped
        // or dereferenced.
        save.LevelScores.levelScores.Add(null!);
        save.WorldmapUnlocks.data.Add(null!);
        // The rest of a grown save around them.
        for (int i = 0; i < 5; i++)
        {
            save.RideUnlocks.playerRideUnlocks.Add(new PlayerRideUnlock($"RI_Fixture_Skin{i:00}"));
            save.CharacterUnlocks.playerCharacterUnlocks.Add(new PlayerCharacterUnlock { identifier = $"CH_Fixture_Skin{i:00}" });
            save.CooldownTimes.SetCooldown("offer_" + i, new DateTime(2026, 1, 1).AddHours(i));
        }
        save.Powerups.GetById("PU_Shield").powerupAmount = 5;
        save.LoginToken = "token \"quoted\" ü <&>";

        // Guards the comparisons below: if the general serialiser did the work, equal text would
        // prove nothing about the hand-written code.
        Assert.True(GameJson.SaveListsWrittenByHand);
        var reflected = JsonUtil.ToJson(save);
        Assert.Equal(reflected, GameJson.ToJson(save));
        // The stream overload is checked byte by byte as well. GetBytes adds no byte order mark,
        // so the stream must not start with one either.
        using var stream = new MemoryStream();
        GameJson.WriteJson(stream, save);
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(reflected), stream.ToArray());
        // Read back by the general contract: the same records.
        var back = GameJson.FromJson<PlayerData>(reflected)!;
        Assert.Equal(reflected, JsonUtil.ToJson(back));
        // Index 8 of the times is negative infinity and was stored under level 100 + 8, so the
        // value itself survived, not just its text.
        Assert.True(float.IsNegativeInfinity(back.LevelScores.GetById(108).fastestTime));
    }

    /// <summary>Texts the escaping rules treat differently: quotes, separators, controls, markup, non-ASCII, a surrogate pair.</summary>
    private const string Awkward = "q\"b\\s/\n\r\t\u0001\u001f\u007f <&>'+ ü € \u2028\u2029 \U0001F600 end";

    /// <summary>
    /// Runs one save through WriteJson, the reused writer and the snapshot, comparing all of them
    /// with bytes taken once at the start. The save must therefore stay unchanged after it has been
    /// shaped.
    /// </summary>
    [Theory]
    [InlineData("fresh")]   // a new save: empty lists, default texts
    [InlineData("grown")]   // every record filled, texts and numbers at their edges, enums outside their names
    [InlineData("nulls")]   // null texts, records, lists and list items; empty lists where others hold items
    [InlineData("changed")] // every saved field away from its default, so that a field the copy leaves out shows
    public void TheWholeSaveIsWrittenByHandWithTheGeneralSerialisersBytesAndNothingAllocated(string shape)
    {
        using var host = new GameTestHost(loadData: true);
        var save = new PlayerData();
        if (shape == "grown") Grow(save);
        if (shape == "nulls") EmptyOut(save);
        // The counter sits in an array of one element so that the nested calls all advance the
        // same number.
        if (shape == "changed") ChangeEveryField(save, new[] { 1000 });

        Assert.True(GameJson.SaveWrittenByHand);
        var general = System.Text.Encoding.UTF8.GetBytes(JsonUtil.ToJson(save));
        using var stream = new MemoryStream();
        GameJson.WriteJson(stream, save);
        Assert.Equal(general, stream.ToArray());
        // One writer serves both passes: the first may grow its buffer, the second must find it
        // large enough.
        var writer = new SaveTextWriter();
        for (int i = 0; i < 2; i++)
        {
            // Empties the stream but keeps its capacity, and the same text has been through it
            // already, so the stream itself allocates nothing during the measured write.
            stream.SetLength(0);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            writer.Write(stream, save);
            // The second save into the same buffer allocates nothing.
            if (i == 1) Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
            // ToArray allocates, so it has to come after the counter was read.
            Assert.Equal(general, stream.ToArray());
        }
        // The copy the queued write's text is written from: the same bytes, and a copy of the same shape allocates nothing.
        var snapshot = new SaveSnapshot();
        // The first pass may allocate while the snapshot makes its records. The second copies a
        // save of the same shape and must make do with what is there.
        for (int i = 0; i < 2; i++)
        {
            stream.SetLength(0);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            // The measured span covers both the copy and the write, so an allocation in either one
            // fails the test.
            writer.Write(stream, snapshot.Take(save));
            if (i == 1) Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
            Assert.Equal(general, stream.ToArray());
        }
        // Read back by the general contract: the same text.
        Assert.Equal(JsonUtil.ToJson(save), JsonUtil.ToJson(GameJson.FromJson<PlayerData>(JsonUtil.ToJson(save))!));
    }

    /// <summary>
    /// A save list that gains an item (an achievement's first progress in a race) is copied with only the new item's
    /// record made: the copy's list was given room when it was first filled. The copy writes the save's bytes.
    /// </summary>
    [Fact]
    public void ASaveListGainingAnItemIsCopiedWithoutTheCopyGrowing()
    {
        using var host = new GameTestHost(loadData: true);
        var save = new PlayerData();
        // A list read back from a file holds its items and no more room.
        save.Achievements.achievements = Enumerable.Range(1, 4).Select(i => new PlayerAchievement { identifier = (AchievementIdentifier)i, progress = i }).ToList();
        var list = save.Achievements.achievements;
        // Secures the premise: the save's list is full. With spare room here, a copy that merely
        // took over this capacity could pass too.
        Assert.Equal(list.Count, list.Capacity);
        var snapshot = new SaveSnapshot();
        snapshot.Take(save);
        // This makes the save's own list grow, which happens before the measuring starts and so is
        // not charged to the copy.
        list.Add(new PlayerAchievement { identifier = (AchievementIdentifier)5, progress = 20 });

        // Measures what one record costs by making one between two readings, so no byte size is
        // written down that would change with the record's fields.
        long record = GC.GetAllocatedBytesForCurrentThread();
        _ = new PlayerAchievement();
        record = GC.GetAllocatedBytesForCurrentThread() - record;
        long copied = GC.GetAllocatedBytesForCurrentThread();
        var copy = snapshot.Take(save);
        copied = GC.GetAllocatedBytesForCurrentThread() - copied;

        // Equality is exact: a larger array for the copy's list would add its bytes to those of
        // the one new record.
        Assert.Equal(record, copied);
        Assert.Equal(JsonUtil.ToJson(save), JsonUtil.ToJson(copy));
    }

    /// <summary>
    /// Records the save gains after a copy (a race's start screens reading the powerup stocks, an achievement's first
    /// progress) are made when the next copy is prepared: taking it then allocates nothing and writes the save's text.
    /// Preparing never touches the copy last taken, whose text may still be being written.
    /// </summary>
    [Fact]
    public void APreparedCopyTakesTheRecordsTheSaveGainedWithoutAllocating()
    {
        using var host = new GameTestHost(loadData: true);
        var save = new PlayerData();
        var snapshot = new SaveSnapshot();
        // The latest copy is kept at hand to check below that Prepare leaves it alone.
        var last = snapshot.Take(save);
        for (int race = 0; race < 2; race++)
        {
            // Taken before Prepare and compared after it; a record added to this copy in between
            // would change its text.
            string lastText = JsonUtil.ToJson(last);
            // The count is thrown away, as asking for it is what gives the save a new powerup
            // record. Adding the race number picks another powerup in the second round, and the
            // achievement below changes likewise, so both rounds really bring new records.
            _ = save.Powerups.GetPowerupCount(PowerupType.Shield + race);
            save.Achievements.SetAchievementProgress((AchievementIdentifier)(1 + race), 10);
            snapshot.Prepare(save);
            Assert.Equal(lastText, JsonUtil.ToJson(last));
            // Taken twice, because Prepare must not touch the copy last taken, and yet the second
            // copy after it has to be free of allocations too.
            for (int write = 0; write < 2; write++)
            {
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                last = snapshot.Take(save);
                bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
                Assert.Equal(0, bytes);
                Assert.Equal(JsonUtil.ToJson(save), JsonUtil.ToJson(last));
            }
        }
    }

    /// <summary>Sets every saved field of the record and the records under it to a value no new record has.</summary>
    private static void ChangeEveryField(object record, int[] next)
    {
        // Non-public fields are included because one marked JsonInclude is saved as well; the test
        // below drops the rest, such as unmarked backing fields of properties.
        const System.Reflection.BindingFlags fields = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        foreach (var field in record.GetType().GetFields(fields))
        {
            bool saved = field.IsPublic || field.IsDefined(typeof(System.Text.Json.Serialization.JsonIncludeAttribute), true);
            if (!saved || field.IsDefined(typeof(System.Text.Json.Serialization.JsonIgnoreAttribute), true)) continue;
            var type = field.FieldType;
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                // Lists are replaced by new ones with two items, enough to show the separator
                // between them. Passing false as the current value turns an item of type bool into
                // true.
                var list = (System.Collections.IList)Activator.CreateInstance(type)!;
                for (int i = 0; i < 2; i++) list.Add(ChangedValue(type.GetGenericArguments()[0], false, next));
                field.SetValue(record, list);
            }
            else field.SetValue(record, ChangedValue(type, field.GetValue(record), next));
        }
    }

    /// <summary>
    /// Returns a value for one field and calls ChangeEveryField for a nested record, so the two
    /// walk the whole tree together. A nested type needs a parameterless constructor, and one that
    /// contains itself would never end. The current value matters only for bool, which has just one
    /// other value.
    /// </summary>
    private static object ChangedValue(Type type, object? current, int[] next)
    {
        // A fresh number per call keeps the values apart, so two fields swapped by the copy show.
        // With n = 1000 the long is 100,000,000,000,000, beyond the range of int, the float is
        // 1000.25 and the text is "v1000".
        int n = next[0]++;
        if (type == typeof(bool)) return !(bool)current!;
        if (type == typeof(int)) return n;
        if (type == typeof(long)) return n * 100_000_000_000L;
        if (type == typeof(float)) return n + 0.25f;
        if (type == typeof(double)) return n + 0.125;
        if (type == typeof(string)) return "v" + n;
        // Keeps the number between 1 and 200, so it is never zero and fits an enum stored in a
        // byte: 1000 gives 1, 1199 gives 200.
        if (type.IsEnum) return Enum.ToObject(type, n % 200 + 1);
        var record = Activator.CreateInstance(type)!;
        ChangeEveryField(record, next);
        return record;
    }

    /// <summary>
    /// Fills the lists and many single fields with values at the ends of their ranges. Enum numbers
    /// such as -3 or 77 have no name, so the writer has to cope without one.
    /// </summary>
    private static void Grow(PlayerData save)
    {
        // The loop runs over this array and uses the same index for the doubles, so both must keep
        // the same length, ten at present.
        float[] floats = { 0f, -0f, 31.37f, float.Epsilon, float.MaxValue, float.MinValue, -1.5e-7f, float.NaN, float.PositiveInfinity, float.NegativeInfinity };
        double[] doubles = { 0d, -0d, 1d / 3d, double.Epsilon, double.MaxValue, double.MinValue, 1e21, double.NaN, double.PositiveInfinity, double.NegativeInfinity };
        (save.PlayerDataGameVersion, save.LoginToken, save.activeControlType) = ("9.99.1-" + Awkward, Awkward, (Game.Core.Identifiers.PlayerControlType)(-3));
        for (int i = 0; i < floats.Length; i++)
        {
            // Indexes 0, 3, 6 and 9 get the awkward text and the others stay plain, so texts with
            // and without escapes take turns in the lists.
            string id = "id_" + i + (i % 3 == 0 ? Awkward : "");
            save.TryOuts.data.Add(new PlayerTryOutData { identifier = id });
            save.CharacterUnlocks.playerCharacterUnlocks.Add(new PlayerCharacterUnlock { identifier = id });
            save.RideUnlocks.playerRideUnlocks.Add(new PlayerRideUnlock(id)
                { statOneUpgradeCounter = int.MinValue + i, statTwoUpgradeCounter = int.MaxValue - i, statThreeUpgradeCounter = -i, statFourUpgradeCounter = i });
            save.RideUnlocks.unlockableRides.Add(new PlayerRideUnlockModel.UnlockableRide { unlockableRideIdentifier = id });
            var score = save.LevelScores.GetById(200 + i);
            (score.highScore, score.fastestTime, score.starsGained, score.didCollectDiamond) = (i % 2 == 0 ? long.MinValue + i : long.MaxValue - i, floats[i], i, i % 2 == 0);
            save.WorldmapUnlocks.GetById(200 + i).isUnlocked = i % 2 == 1;
            save.CooldownTimes.cooldownTimes.Add(new PlayerCooldownTime { identifier = id, timestamp = i % 2 == 0 ? long.MaxValue - i : long.MinValue + i });
            save.Achievements.achievements.Add(new PlayerAchievement { identifier = (Game.Data.SheetAssets.AchievementIdentifier)(ushort.MaxValue - i), progress = doubles[i] });
            save.Packs.packs.Add(new PlayerPackData { identifier = int.MinValue + i, timestamp = long.MinValue + i });
            save.Powerups.data.Add(new PlayerPowerupData { powerupType = id, powerupAmount = int.MaxValue - i, latestUpdateTimeUTC = long.MaxValue - i, diffpowerupSinceUpdate = -i });
            // Gives -3, 997, 1997 and so on up to 8997, so both a negative and large positive enum
            // numbers are written.
            save.PreviousDailyChallengeLeaguesRanksUnlockedToday.Add((Game.Core.Identifiers.DailyChallengeLeague)(i * 1000 - 3));
            save.DidUserSeeAppList.Add((Game.Core.Identifiers.CrossGameType)(int.MaxValue - i));
            save.lastBoughtOffersPerGameVersion.Add(id);
        }
        save.CharacterSkinSelections.mainSelectedSkin = new PlayerSkinSelection(Awkward);
        save.RideSkinSelections.mainSelectedSkin = new PlayerSkinSelection("");
        (save.Experience.PreviousLevel, save.Experience.PreviousMilestone, save.Experience.data.experience) = (int.MaxValue, int.MinValue, 123456789);
        var coins = save.Currencies.currencyData;
        (coins.goldAmount, coins.diamondAmount, coins.latestUpdateTimeUTC, coins.diffGoldSinceUpdate, coins.diffDiamondsSinceUpdate) = (int.MaxValue, -1, long.MinValue, int.MinValue, 7);
        save.DailyLogins.dailyLoginData.dailyLoginCount = 365;
        (save.Achievements.goldEarnedInRaces, save.Achievements.destructablesKilledInRaces, save.Achievements.completedNewAchievement) = (double.MaxValue, -0d, true);
        save.PlayerSuperHeroPowerupSelection.playerSuperHeroPowerupSelectionData.timesSelectedSuperHeroPowerup = -9;
        var stats = save.PlayerStatistics;
        (stats.totalPlayTime, stats.numberOfTimesStartedAnyRace, stats.timesFinishedDailyChallengeRace, stats.numberOfInterstitialsShown) = (86400.125f, int.MaxValue, int.MinValue, 3);
        (save.LevelEditorModel.didShareAnyLevel, save.LevelEditorModel.isSelected) = (true, true);
        save.userProfileModel.flagIdentifier = (Game.Data.SheetAssets.CountryIdentifier)ushort.MaxValue;
        (save.musicVolume, save.sfxVolume, save.Event_slider_progress) = (float.NaN, float.NegativeInfinity, 0.1f);
        (save.selectedLevelIndex, save.timesApplicationStarted, save.DaynumberDailyChallenge, save.Ride7_ads, save.Ride11_ads) = (int.MinValue, int.MaxValue, -1, 0, -15);
        (save.previousRandomPowerupIdentifier, save.starterPackGameVersion) = (Awkward, "\u00e9\u0000");
        (save.didPlayTutorial, save.CanShowPopups, save.DidUserRateApp, save.HasUsedForcedTryoutToday, save.purchasedAnyIAP) = (true, true, true, true, true);
        (save.ScheduledPushDay, save.FirstChosenCharacterSex) = ((DayOfWeek)77, (Game.Core.Identifiers.Sex)(-5));
        save.EventStartTimeSeconds = double.PositiveInfinity;
        save.grantedStoreTransactions = new List<string> { "txn-1", Awkward, "" };
    }

    /// <summary>
    /// Puts null at different depths: a text, a list item, a list, a record. Where a whole record
    /// is nulled nothing inside it is set, since the null would hide it.
    /// </summary>
    private static void EmptyOut(PlayerData save)
    {
        (save.PlayerDataGameVersion, save.LoginToken, save.previousRandomPowerupIdentifier, save.starterPackGameVersion) = (null!, null!, null!, "");
        save.TryOuts.data = null!;
        save.TryOuts.BeforeTryingOutIdentifier = null!;
        save.CharacterUnlocks.playerCharacterUnlocks.Add(null!);
        save.CharacterSkinSelections = null!;
        save.RideSkinSelections.mainSelectedSkin = new PlayerSkinSelection(null!);
        save.RideUnlocks.playerRideUnlocks.Add(null!);
        save.RideUnlocks.unlockableRides = null!;
        save.LevelScores.levelScores = null!;
        save.WorldmapUnlocks.data.Add(null!);
        save.Experience.data = null!;
        save.Currencies.currencyData = null!;
        save.CooldownTimes.cooldownTimes.Add(new PlayerCooldownTime { identifier = null! });
        save.DailyLogins = null!;
        save.Achievements.achievements = null!;
        save.Packs.packs.Add(null!);
        save.PlayerSuperHeroPowerupSelection.playerSuperHeroPowerupSelectionData = null!;
        save.PlayerStatistics = null!;
        save.LevelEditorModel = null!;
        save.userProfileModel = null!;
        save.Powerups.data.Add(new PlayerPowerupData { powerupType = null! });
        save.PreviousDailyChallengeLeaguesRanksUnlockedToday = null!;
        save.DidUserSeeAppList = null!;
        // A null text and an empty one stand side by side because they must be written
        // differently, as must the empty list below and the null lists above.
        save.lastBoughtOffersPerGameVersion = new List<string> { null!, "" };
        save.grantedStoreTransactions = new List<string>();
    }

    [Fact]
    public void TheSheetAndItsCacheReadAndWriteAsByReflection()
    {
        using var host = new GameTestHost();
        var json = Engine.Core.Resources.Load<Engine.Core.TextAsset>(DataSheetReader.BuiltInPath)!.Text;
        var generated = GameJson.FromJson<RawDataSheet>(json)!;
        var reflected = JsonUtil.FromJson<RawDataSheet>(json)!;
        // Both raw sheets are written by the same serialiser, so a difference can come only from
        // how they were read.
        Assert.Equal(JsonUtil.ToJson(reflected), JsonUtil.ToJson(generated));

        var sheet = new ParsedDataSheet(generated);
        var cached = DataSheetReader.ToCachedJson(sheet);
        // The sheet is now the same object on both sides, so this compares the writers alone; the
        // next line adds the cache's reader.
        Assert.Equal(JsonUtil.ToJson(sheet), cached);
        Assert.Equal(cached, DataSheetReader.ToCachedJson(DataSheetReader.FromCachedJson(cached)!));
    }
}
