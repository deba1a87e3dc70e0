/*
 * Exercises the data sheets reached through DataSheetManager: loading, look-ups, tuning, CSV
 * conversion, and the rules for bonuses, achievements, countries, leagues and ride upgrades. Tests
 * that read built-in rows open a GameTestHost with loadData set and keep it for the whole test,
 * because the manager belongs to that engine run. Tests that need odd rows fill
 * dataSheetRecordsRaw by hand, then call LoadBaseRawData and LoadRawData in that order: the first
 * makes records findable by identifier, the second fills their parsed fields. Tests that draw at
 * random seed GameRandom first, so that a run can be repeated.
 */
using Engine.Core;
using Game.Core;
using Game.Data.DailyChallenge;
using Game.Data.Settings;
using Game.Data.SheetAssets;
using Game.Data.Upgrades;

namespace Game.Tests.Data;

public class SheetAssetTests
{
    /// <summary>
    /// Walks the enum's declared values and asks the caller's delegate about each, so one loop
    /// serves models of different types. The value 0 is skipped because it stands for no identifier
    /// and has no row. The first miss ends the test with a message naming the type and member.
    /// </summary>
    private static void AssertEveryIdentifierHasARecord<TId>(Func<TId, bool> has) where TId : struct, Enum
    {
        foreach (var id in Enum.GetValues<TId>())
            if (Convert.ToInt32(id) != 0) Assert.True(has(id), $"{typeof(TId).Name}.{id} has no record");
    }

    [Fact]
    public void EverySheetAssetHasARecordForEveryIdentifier()
    {
        using var host = new GameTestHost(loadData: true);
        Assert.True(DataSheetManager.Exists);
        // The type argument is written out because the compiler can't infer TId from an untyped
        // lambda parameter. The record itself is discarded; only its presence counts here.
        AssertEveryIdentifierHasARecord<DailyBonusIdentifier>(id => DataSheetManager.DailyBonusModel.TryGetDataSheetRecord(id, out _));
        AssertEveryIdentifierHasARecord<AchievementIdentifier>(id => DataSheetManager.AchievementModel.TryGetDataSheetRecord(id, out _));
        AssertEveryIdentifierHasARecord<RewardDataIdentifier>(id => DataSheetManager.RewardDataModel.TryGetDataSheetRecord(id, out _));
        AssertEveryIdentifierHasARecord<DailyDistanceChallengeIdentifier>(id => DataSheetManager.DailyDistanceChallengeModel.TryGetDataSheetRecord(id, out _));
        AssertEveryIdentifierHasARecord<DailyScoreChallengeIdentifier>(id => DataSheetManager.DailyScoreChallengeModel.TryGetDataSheetRecord(id, out _));
        AssertEveryIdentifierHasARecord<SpeedUpgradeIdentifier>(id => DataSheetManager.SpeedUpgradeModel.TryGetDataSheetRecord(id, out _));
        AssertEveryIdentifierHasARecord<AccelerationUpgradeIdentifier>(id => DataSheetManager.AccelerationUpgradeModel.TryGetDataSheetRecord(id, out _));
        AssertEveryIdentifierHasARecord<BalanceUpgradeIdentifier>(id => DataSheetManager.BalanceUpgradeModel.TryGetDataSheetRecord(id, out _));
        AssertEveryIdentifierHasARecord<BoostUpgradeIdentifier>(id => DataSheetManager.BoostUpgradeModel.TryGetDataSheetRecord(id, out _));
        AssertEveryIdentifierHasARecord<RemoteSettingsIdentifier>(id => DataSheetManager.RemoteSettingsModel.TryGetDataSheetRecord(id, out _));
        AssertEveryIdentifierHasARecord<CountryIdentifier>(id => DataSheetManager.CountryModel.TryGetDataSheetRecord(id, out _));
        // These are enum sizes, not row counts, so they include members without a row: the 133
        // countries include None. A new member changes the number here even when its row exists,
        // and the two must be updated together.
        Assert.Equal((8, 18, 85, 133, 19), (Enum.GetValues<DailyBonusIdentifier>().Length, Enum.GetValues<AchievementIdentifier>().Length,
            Enum.GetValues<RewardDataIdentifier>().Length, Enum.GetValues<CountryIdentifier>().Length, Enum.GetValues<RemoteSettingsIdentifier>().Length));
        // Checked last so that it covers errors logged while loading as well as during the
        // look-ups.
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void ManagerIsOneInstanceAndValidatesClean()
    {
        using var host = new GameTestHost(loadData: true);
        var first = DataSheetManager.Instance;
        Assert.Same(first, DataSheetManager.Instance);
        // Instantiates the manager's own template while a manager is already alive, to show that
        // the newcomer gives way and the first instance stays.
        var copy = SceneObject.Instantiate(Resources.Load<SceneObject>(DataSheetManager.TemplatePath)!);
        // The copy is only expected to be gone once the host has run a step, so the check on
        // IsAlive must come after this.
        host.Host.Step();
        Assert.False(copy.IsAlive);
        Assert.Same(first, DataSheetManager.Instance);
        // ValidateValues hands nothing back to the test, so a bad value can only show as a throw
        // or as an entry in host.Errors, which is read next.
        foreach (var model in first!.models) model.ValidateValues();
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void EachEngineRunMakesItsOwnManager()
    {
        // Declared outside the using block so that the reference outlives the first host and can
        // be compared with the second run's manager.
        DataSheetManager? first;
        using (var host = new GameTestHost(loadData: true)) first = DataSheetManager.Instance;
        using (var host = new GameTestHost(loadData: true))
        {
            var second = DataSheetManager.Instance;
            // NotSame would also pass if the second instance were null; the IsAlive check below
            // rules that out.
            Assert.NotSame(first, second);
            Assert.True(second!.IsAlive);
            // Reads through the static accessor, which must now lead to the second manager.
            // Exactly 20 records also shows that the second load did not pile its rows on top of
            // the first run's.
            Assert.Equal(20, DataSheetManager.SpeedUpgradeModel.RecordCount);
        }
    }

    [Fact]
    public void RecordsResolveAcrossAssetsAndInAnyRowOrder()
    {
        using var host = new GameTestHost(loadData: true);
        var day7 = DataSheetManager.DailyBonusModel.GetDataSheetRecord(DailyBonusIdentifier.Day7);
        // Same compares references: the bonus record holds the reward sheet's own record, not a
        // copy with equal values.
        Assert.Same(DataSheetManager.RewardDataModel.GetDataSheetRecord(RewardDataIdentifier.Day7Reward), day7.rewardData);
        Assert.True(day7.unlockNextAvailableRide);
        // Look-ups by text ignore case: "GOLD" finds the Gold row, and the lower-case reward name
        // below finds the record that the league's winner reward points to.
        var gold = DataSheetManager.DailyDistanceChallengeModel.GetDataSheetRecord("GOLD");
        Assert.Equal(DailyChallengeLeague.Gold, gold.league);
        Assert.Same(DataSheetManager.RewardDataModel.GetDataSheetRecord("challenge league gold"), gold.rewardDataWinner);

        var reversed = new RewardDataModel();
        // The Day 1 row comes second both in the list and by its index, so a look-up that relied
        // on row position would return the wrong record.
        reversed.dataSheetRecordsRaw.Add(new RewardDataRecordRaw { identifier = "level2_m1", bzgold = 7, index = 0 });
        // The identifier is written with spaces, yet is found as Day1Reward below. Both diamond
        // columns are filled with different numbers, so the result tells which one was read.
        reversed.dataSheetRecordsRaw.Add(new RewardDataRecordRaw { identifier = "Day 1 Reward", bzgold = 3, ogdiamonds = 5, bzdiamonds = 10, index = 1 });
        reversed.LoadBaseRawData();
        reversed.LoadRawData();
        Assert.Equal(3, reversed.GetDataSheetRecord(RewardDataIdentifier.Day1Reward).gold);
        // 10 comes from bzdiamonds; reading ogdiamonds would have given 5.
        Assert.Equal(10, reversed.GetDataSheetRecord(RewardDataIdentifier.Day1Reward).diamonds);
        // Three kinds of miss, each of which returns false without throwing: the None value, a
        // text that matches no enum member, and a valid member that has no row in this model.
        Assert.False(reversed.TryGetDataSheetRecord(RewardDataIdentifier.None, out _));
        Assert.False(reversed.TryGetDataSheetRecord("no such reward", out _));
        Assert.False(reversed.TryGetDataSheetRecord(RewardDataIdentifier.Day2Reward, out _));
    }

    /// <summary>
    /// A type of this test class's own, so that no other test has looked it up earlier in the same
    /// process. With a real identifier type, one-time allocations might already have happened and
    /// go unmeasured.
    /// </summary>
    private enum Tone { None, Low, High }

    /// <summary>
    /// Adds no fields to the base record, so there is nothing to parse. The identifier checked by
    /// the test comes from the base class.
    /// </summary>
    private sealed class ToneRecord(DataSheetRecordRaw raw) : DataSheetRecord<DataSheetRecordRaw, Tone>(raw)
    {
        public override void ParseDataRaw() { }
    }

    /// <summary>
    /// The smallest model that can be loaded and searched. The sheet type is borrowed from a real
    /// sheet only to satisfy the override, and IdentifierToInt is a plain cast, which allocates
    /// nothing and so can't disturb the byte count.
    /// </summary>
    private sealed class ToneModel : DataSheetModel<ToneRecord, DataSheetRecordRaw, Tone>
    {
        public override DataSheetType GetDataSheetType() => DataSheetType.DailyBonus;
        public override int IdentifierToInt(Tone identifier) => (int)identifier;
        public override ToneRecord CreateDataSheetRecordInstance(DataSheetRecordRaw recordRaw) => new(recordRaw);
    }

    /// <summary>
    /// The first look-ups by an identifier type (an obstacle's achievement, the first in a race) make nothing: none
    /// makes the type's equality comparer. Identifier 0 and one without a row find no record.
    /// </summary>
    [Fact]
    public void TheFirstLookUpsByAnIdentifierTypeAllocateNothing()
    {
        // The nested initializer calls Add on the list the model already created; it does not
        // assign a new list. Low gets a row, while None and High are left without one.
        var model = new ToneModel { dataSheetRecordsRaw = { new() { identifier = "Low" } } };
        model.LoadBaseRawData();
        // The counter belongs to the current thread, so tests running in parallel on other threads
        // don't add to it. Loading is done before this point, because it does allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool low = model.TryGetDataSheetRecord(Tone.Low, out var found);
        bool none = model.TryGetDataSheetRecord(Tone.None, out var noRecord);
        bool high = model.TryGetDataSheetRecord(Tone.High, out var missing);
        // The difference is taken before the first assertion, since assertions and the tuples they
        // box allocate memory themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal((true, false, false), (low, none, high));
        Assert.Equal(Tone.Low, found!.identifier);
        Assert.Null(noRecord);
        Assert.Null(missing);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void DuplicateOrUnknownIdentifierFailsTheFirstPass()
    {
        // The two spellings resolve to the same CountryIdentifier, so the second row is a
        // duplicate key even though the texts differ.
        var twice = new CountryModel { dataSheetRecordsRaw = { new() { identifier = "Peru" }, new() { identifier = "PERU" } } };
        // The method is passed uncalled so that Assert.Throws can run it. The exact exception type
        // is required here; a derived one would fail the test.
        Assert.Throws<ArgumentException>(twice.LoadBaseRawData);
        var unknown = new CountryModel { dataSheetRecordsRaw = { new() { identifier = "Atlantis" } } };
        // An unknown name is a different failure from a duplicate: it stops at turning the text
        // into an enum value, and the message quotes both the text and the enum's name.
        var e = Assert.Throws<InvalidCastException>(unknown.LoadBaseRawData);
        Assert.Equal("Could not find enum value for string Atlantis of enum CountryIdentifier", e.Message);
    }

    [Fact]
    public void TuningChangesOnlyExistingRows()
    {
        using var host = new GameTestHost(loadData: true);
        // Peru is at list position 1 but has index 4, which lets the calls below show that tuning
        // finds a row by its index field and not by its position.
        var model = new CountryModel { dataSheetRecordsRaw = { new() { identifier = "ANY", namelist = "A", index = 0 }, new() { identifier = "Peru", namelist = "B", index = 4 } } };
        model.LoadBaseRawData();
        model.LoadRawData();
        // No row has index 9, so the change is refused with a log entry and the row count stays at
        // 2.
        model.ParseJson(9, """{"namelist":"X"}""");
        Assert.Contains(host.Host.Log, e => e.Message == "Trying to add a record through tuning is not allowed");
        Assert.Equal(2, model.dataSheetRecordsRaw.Count);
        // Only the field named in the text changes: the identifier is still "Peru" afterwards. The
        // parsed record is refreshed too, with "Cy, Di" split at the comma and trimmed into two
        // names.
        model.ParseJson(4, """{"namelist":"Cy, Di"}""");
        Assert.Equal(new[] { "Cy", "Di" }, model.GetDataSheetRecord(CountryIdentifier.Peru).nameList);
        Assert.Equal("Peru", model.dataSheetRecordsRaw[1].identifier);
        // Unlike ParseJson, the editor variant may add rows. Chad has a new index and goes to the
        // end, while the ANY row with index 0 is overwritten in place, which gives the order ANY,
        // Peru, Chad.
        model.ParseJsonEditor("""{"identifier":"Chad","namelist":"E","index":5}""");
        model.ParseJsonEditor("""{"identifier":"ANY","namelist":"F","index":0}""");
        Assert.Equal(new[] { "ANY", "Peru", "Chad" }, model.dataSheetRecordsRaw.Select(r => r.identifier));
        Assert.Equal("F", model.dataSheetRecordsRaw[0].namelist);
    }

    /// <summary>
    /// Each value comes out as a quoted string, numbers included. A header alone gives no rows, but
    /// a line break after it starts an empty row, which becomes {}. In the fourth case the quoted
    /// comma stays inside its field and the empty middle field is kept as "", while the row "1,"
    /// ends after a, so b and c are left out of its object.
    /// </summary>
    [Theory]
    [InlineData("a,b\n1,2", new[] { """{"a":"1","b":"2"}""" })]
    [InlineData("a,b", new string[0])]
    [InlineData("a,b\n", new[] { "{}" })]
    [InlineData("a,b,c\r\n\"x, y\",,3\r\n1,", new[] { """{"a":"x, y","b":"","c":"3"}""", """{"a":"1"}""" })]
    [InlineData("a,b\n\"say \"\"hi\"\"\",2", new[] { "{\"a\":\"say \"\"hi\"\"\",\"b\":\"2\"}" })]
    public void CsvRowsBecomeObjectTexts(string csv, string[] expected)
    {
        Assert.Equal(expected, CSVToJson.CsvToJson(csv));
    }

    /// <summary>
    /// The header names one column and the row has two values, so the second has no key to go
    /// under. A row that is too short is accepted; one that is too long is not.
    /// </summary>
    [Fact]
    public void CsvRowWithTooManyFieldsFails() => Assert.Throws<FormatException>(() => CSVToJson.CsvToJson("a\n1,2"));

    /// <summary>
    /// The seven days repeat: 8 starts again at Day1, and 14 is a full second round, so Day7. Zero
    /// and negative counts are not rejected; they also give Day7.
    /// </summary>
    [Theory]
    [InlineData(1, DailyBonusIdentifier.Day1)]
    [InlineData(6, DailyBonusIdentifier.Day6)]
    [InlineData(7, DailyBonusIdentifier.Day7)]
    [InlineData(8, DailyBonusIdentifier.Day1)]
    [InlineData(14, DailyBonusIdentifier.Day7)]
    [InlineData(0, DailyBonusIdentifier.Day7)]
    [InlineData(-3, DailyBonusIdentifier.Day7)]
    public void DailyBonusDayOfALoginCount(int day, DailyBonusIdentifier expected) => Assert.Equal(expected, DailyBonusModel.DayOf(day));

    [Fact]
    public void DailyBonusOfTheSeventhDayGivesTheNextRideUntilAllAreOwned()
    {
        using var host = new GameTestHost(loadData: true);
        var model = DataSheetManager.DailyBonusModel;
        var day1 = model.GetDailyBonus(1);
        var data = DataSheetManager.RewardDataModel.GetDataSheetRecord(RewardDataIdentifier.Day1Reward);
        Assert.Equal((data.diamonds, data.gold, data.experience, ""), (day1.diamondAmount, day1.goldAmount, day1.xpAmount, day1.otherPrizes));
        // Asked for before the bonus is built, and the bonus must name the same ride. Reading a
        // daily bonus therefore only announces the ride and does not unlock it.
        var next = GameTestHost.Sheet.Rides.GetNextLockedRideIdentifierForReward();
        Assert.NotNull(next);
        Assert.Equal(next, model.GetDailyBonus(7).otherPrizes);
        foreach (var ride in GameTestHost.Sheet.Rides.rides) GameTestHost.Player.RideUnlocks.UnlockRide(ride.identifier);
        // Day 14 maps to Day7 again, this time with no locked ride left. The prize is then an
        // empty string, not null, and callers can rely on that.
        Assert.Equal("", model.GetDailyBonus(14).otherPrizes);
    }

    [Fact]
    public void AchievementIdsFollowTheEditionAndPlatform()
    {
        using var host = new GameTestHost(loadData: true);
        Assert.True(DataSheetManager.AchievementModel.TryGetSocialIdentifier(AchievementIdentifier.VIP, out var id));
        Assert.Equal("CgkI_bz_vip", id);
        // Only the Game Center column has a value. The same record is then parsed for two
        // platforms, so each call must replace what the one before it left behind.
        var record = new AchievementRecord(new AchievementRecordRaw { identifier = "VIP", brenvoltgamecenteridentifier = "gc", brenvoltgoogleplayidentifier = "" });
        record.ParseForEdition(GameType.BrenvoltZorra, OperatingType.Android);
        // On Android the empty Google Play identifier switches the achievement off; on iOS the
        // filled column is used as the social identifier.
        Assert.False(record.achievementEnabled);
        record.ParseForEdition(GameType.BrenvoltZorra, OperatingType.IOS);
        Assert.Equal("gc", record.socialIdentifier);
        Assert.Equal(DataSheetManager.RewardDataModel.GetDataSheetRecord(RewardDataIdentifier.AchievementVIP).gold,
            DataSheetManager.AchievementModel.GetReward(AchievementIdentifier.VIP).goldAmount);
    }

    [Fact]
    public void RandomCountryReachesEveryCountryButNeverNoneOrAny()
    {
        using var host = new GameTestHost(loadData: true);
        GameRandom.InitState(11);
        var seen = new HashSet<CountryIdentifier>();
        // With 131 countries, 20000 draws come to about 150 for each, so an even draw will
        // practically never leave one out.
        for (int i = 0; i < 20000; i++) seen.Add(DataSheetManager.CountryModel.GetRandomCountry());
        Assert.DoesNotContain(CountryIdentifier.None, seen);
        Assert.DoesNotContain(CountryIdentifier.ANY, seen);
        Assert.Contains(CountryIdentifier.Yemen, seen);
        // 133 enum members less None and ANY leaves 131. Adding a country changes this number and
        // the enum count checked in the first test.
        Assert.Equal(131, seen.Count);
    }

    [Fact]
    public void GhostNamesComeFromTheCountryOrTheAnyList()
    {
        using var host = new GameTestHost(loadData: true);
        // One row for each way to find a name: ANY holds the shared list, Peru has names of its
        // own, Ostra refers to the shared list with the word ANY, and Chad has an empty list and
        // so falls back to it as well.
        var model = new CountryModel
        {
            dataSheetRecordsRaw = { new() { identifier = "ANY", namelist = "Zed" }, new() { identifier = "Peru", namelist = "Ann, Bo" }, new() { identifier = "Ostra", namelist = "ANY" }, new() { identifier = "Chad", namelist = "" } },
        };
        model.LoadBaseRawData();
        model.LoadRawData();
        GameRandom.InitState(3);
        // ToList matters: without it each later query would run the draws again and the two
        // assertions would look at different names.
        var names = Enumerable.Range(0, 200).Select(_ => model.GetRandomNameFromCountry(CountryIdentifier.Peru)).ToList();
        Assert.Equal(new[] { "Ann", "Bo" }, names.Distinct().OrderBy(n => n));
        // An even choice between two names gives about 100 of 200. The standard deviation is about
        // 7, so the bounds of 70 and 130 are more than four deviations away.
        Assert.InRange(names.Count(n => n == "Ann"), 70, 130);
        Assert.Equal("Zed", model.GetRandomNameFromCountry(CountryIdentifier.Ostra));
        Assert.Equal("Zed", model.GetRandomNameFromCountry(CountryIdentifier.Chad));
    }

    [Fact]
    public void LeagueQueries()
    {
        using var host = new GameTestHost(loadData: true);
        var leagues = DataSheetManager.DailyDistanceChallengeModel;
        // Read with the calls below, these values fix the thresholds: Silver begins at 8 and Gold
        // at 15, since 7 still gives Bronze and 14 still gives Silver.
        Assert.Equal(DailyChallengeLeague.Bronze, leagues.GetHighestUnlockedLeague(7));
        Assert.Equal(DailyChallengeLeague.Silver, leagues.GetHighestUnlockedLeague(14));
        Assert.Equal(DailyChallengeLeague.Gold, leagues.GetHighestUnlockedLeague(15));
        // A league counts as newly unlocked only at its exact threshold: 8 reports Silver, and 9
        // reports nothing although Silver remains unlocked.
        Assert.Equal(DailyDistanceChallengeIdentifier.Silver, Assert.Single(leagues.GetNewlyUnlockedRecords(8)).identifier);
        Assert.Empty(leagues.GetNewlyUnlockedRecords(9));
        // Takes no count, so the answer depends on the state of the host's fresh player, who has
        // Bronze and not yet Silver.
        Assert.True(leagues.IsLeagueUnlocked(DailyDistanceChallengeIdentifier.Bronze));
        Assert.False(leagues.IsLeagueUnlocked(DailyDistanceChallengeIdentifier.Silver));
        var silver = DataSheetManager.DailyScoreChallengeModel.GetDataSheetRecord(DailyScoreChallengeIdentifier.Silver);
        Assert.Equal((120, 40, DailyChallengeLeague.Silver), (silver.experienceWinner, silver.experienceLoser, silver.league));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    [InlineData(20)]
    public void StatSheetsMapTheirLevels(int level)
    {
        using var host = new GameTestHost(loadData: true);
        var range = new System.Numerics.Vector2(2, 40);
        // Each stat sheet has its own record type and its own name for the value, so the four are
        // brought into one tuple shape that a single loop can check.
        var records = new (int upgradeLevel, int value)[]
        {
            (DataSheetManager.SpeedUpgradeModel.GetDataSheetRecord(level)!.upgradeLevel, DataSheetManager.SpeedUpgradeModel.GetDataSheetRecord(level)!.speed),
            (DataSheetManager.AccelerationUpgradeModel.GetDataSheetRecord(level)!.upgradeLevel, DataSheetManager.AccelerationUpgradeModel.GetDataSheetRecord(level)!.acceleration),
            (DataSheetManager.BalanceUpgradeModel.GetDataSheetRecord(level)!.upgradeLevel, DataSheetManager.BalanceUpgradeModel.GetDataSheetRecord(level)!.balance),
            (DataSheetManager.BoostUpgradeModel.GetDataSheetRecord(level)!.upgradeLevel, DataSheetManager.BoostUpgradeModel.GetDataSheetRecord(level)!.boost),
        };
        foreach (var (upgradeLevel, value) in records)
        {
            Assert.Equal(level, upgradeLevel);
            Assert.True(value > 0);
            // Twenty levels make 19 steps, here of 2 each. Level 10 gives 2 + 38 * 9 / 19 = 20;
            // levels 1 and 20 give the ends of the range, 2 and 40.
            Assert.Equal(2f + 38f * (level - 1) / 19f, UpgradeModel.MapStat(upgradeLevel, range), 4);
        }
    }

    /// <summary>
    /// A level the stat sheet lacks gives its top record (level 20); a lookup, found or not, makes no objects (a
    /// race's finish asks for the ride's records).
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(25)]
    public void AStatLevelTheSheetLacksGivesTheTopRecordWithoutAllocating(int level)
    {
        using var host = new GameTestHost(loadData: true);
        var acceleration = DataSheetManager.AccelerationUpgradeModel;
        // Both look-ups run once before the measurement, so that any work done only on a first
        // call is not counted.
        acceleration.GetDataSheetRecord(level);
        acceleration.GetDataSheetRecord(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var top = acceleration.GetDataSheetRecord(level);
        var found = acceleration.GetDataSheetRecord(10);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Bytes are compared as 0L because the tuple's types must match. The missing level returns
        // record 20 and the existing one its own record.
        Assert.Equal((20, 10, 0L), (top!.upgradeLevel, found!.upgradeLevel, bytes));
        Assert.Same(top, acceleration.HighestRecord());
    }

    /// <summary>
    /// Level 11 gives 2 + 38 * 10 / 19 = 22. Note the difference from a record look-up: level 0
    /// maps to the bottom of the range here, while GetDataSheetRecord(0) returns the top record.
    /// </summary>
    [Theory]
    [InlineData(1, 2f)]
    [InlineData(20, 40f)]
    [InlineData(11, 22f)]
    [InlineData(0, 2f)]
    [InlineData(25, 40f)]
    public void MapStatClampsToTheRange(int level, float expected) =>
        Assert.Equal(expected, UpgradeModel.MapStat(level, new System.Numerics.Vector2(2, 40)), 4);

    [Fact]
    public void UpgradeViewsCarryTheChainAndTheCaps()
    {
        using var host = new GameTestHost(loadData: true);
        var speed = DataSheetManager.SpeedUpgradeModel;
        Assert.Equal(20, speed.GetDataSheetRecord(21)!.upgradeLevel);
        Assert.Equal(20, speed.GetDataSheetRecord(0)!.upgradeLevel);
        // The view wraps a sheet record and links to views of the levels above it: 18 leads to 19,
        // then 20, and the chain ends with null at the top level.
        var view = new UpgradeRecord(speed.GetDataSheetRecord(18)!);
        Assert.Equal((19, 20), (view.nextUpgradeRecord!.upgradeLevel, view.nextUpgradeRecord.nextUpgradeRecord!.upgradeLevel));
        Assert.Null(view.nextUpgradeRecord.nextUpgradeRecord.nextUpgradeRecord);
        Assert.True(new UpgradeRecord(speed.GetDataSheetRecord(3)!).isAdUpgradeable);
        var boost = new UpgradeRecord(DataSheetManager.BoostUpgradeModel.GetDataSheetRecord(10)!);
        Assert.Equal((StatType.Boost, 3), (boost.rideStatType, boost.statValueTwo));

        var jetski = GameTestHost.Sheet.Rides.GetRideByIdentifier("RI_Jetski_Skin01")!;
        // The maximum for a known ride is limited by that ride's own cap. An empty ride identifier
        // has no cap to apply, so the sheet's top level, 20, is returned.
        Assert.Equal(jetski.speedCap, UpgradeModel.GetMaxedStat("RI_Jetski_Skin01", StatType.Speed).upgradeLevel);
        Assert.Equal(20, UpgradeModel.GetMaxedStat("", StatType.Balance).upgradeLevel);
        // Must run before the unlock below: a ride the player doesn't own reports its starting
        // level.
        Assert.Equal(jetski.startingBoost, UpgradeModel.GetPlayerUpgradeRecord("RI_Jetski_Skin01", StatType.Boost).upgradeLevel);
        GameTestHost.Player.RideUnlocks.UnlockRide("RI_Jetski_Skin01");
        GameTestHost.Player.RideUnlocks.GetRideById("RI_Jetski_Skin01")!.SetSpeed(SpeedUpgradeIdentifier.Level20);
        // The owned ride was set to Level20, but the record returned is the one at the ride's
        // speed cap, so a stored level can't take the stat past it.
        Assert.Equal(jetski.speedCap, UpgradeModel.GetPlayerUpgradeRecord("RI_Jetski_Skin01", StatType.Speed).upgradeLevel);
        // A cast can put an undeclared number into an enum. It is refused instead of falling
        // through to some stat, and it prints as the bare number in the message.
        var e = Assert.Throws<ArgumentException>(() => UpgradeModel.GetPlayerUpgradeRecord("RI_Jetski_Skin01", (StatType)4));
        Assert.Equal("trying to GetPlayerUpgradeRecord with invalid statType '4' for ride 'RI_Jetski_Skin01'", e.Message);
        Assert.Throws<ArgumentException>(() => UpgradeModel.GetMaxedStat("RI_Jetski_Skin01", (StatType)(-1)));
    }

    [Fact]
    public void AdFlagOfAnUpgradeRowIsTrueOnlyForTheWordTrue()
    {
        using var host = new GameTestHost(loadData: true);
        // "TRUE" and "yes" separate the accepted word, in any case, from other affirmative text.
        // Level 1 links to a row that exists, and Level 2 links to one that doesn't, which must
        // leave upgradeRecord null without failing the load.
        var model = new SpeedUpgradeModel
        {
            dataSheetRecordsRaw = { new() { identifier = "Level 1", upgradelevel = 1, allowadvideo = "TRUE", upgradeidentifier = "Level 2" }, new() { identifier = "Level 2", upgradelevel = 2, allowadvideo = "yes", upgradeidentifier = "Level 99" } },
        };
        var real = DataSheetManager.Instance!.SpeedUpgradeModelInternal;
        // The model takes the manager's slot before it loads, so that a link looked up through the
        // manager finds these two rows and not the built-in ones. The finally block puts the real
        // model back even if a pass throws.
        DataSheetManager.Instance.SpeedUpgradeModelInternal = model;
        try
        {
            model.LoadBaseRawData();
            model.LoadRawData();
        }
        finally { DataSheetManager.Instance.SpeedUpgradeModelInternal = real; }
        Assert.True(model.GetDataSheetRecord(1)!.allowAdVideo);
        Assert.False(model.GetDataSheetRecord(2)!.allowAdVideo);
        Assert.Same(model.GetDataSheetRecord(2), model.GetDataSheetRecord(1)!.upgradeRecord);
        Assert.Null(model.GetDataSheetRecord(2)!.upgradeRecord);
    }
}
