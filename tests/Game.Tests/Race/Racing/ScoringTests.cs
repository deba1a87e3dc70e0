/*
 * Drives a ScoreManager without a race and compares its coins, trial points, clock and saved coin
 * count with values from the data sheet. Play turns a short string of event codes into calls on
 * the manager, and Eval turns an expression such as "F + 2*B" into the expected number, so a
 * scoring rule reads as one row of data. Combo points first run in the delayed scores and are
 * banked once the multiplier's time has passed. The later tests follow picked-up coins through the
 * save queue to the file, where the order of stepping, queueing and saving decides what is on
 * disk.
 */
using Engine.Core;
using Game.Core;
using Game.Data.Levels;
using Game.Data.Settings;
using Game.Race.Controller;

namespace Game.Tests.Race.Racing;

/// <summary>The race's scoring and clock on a score manager of its own, against the data sheet's values.</summary>
public sealed class ScoringTests : IDisposable
{
    private readonly GameTestHost host = new(loadData: true);
    private readonly ScoreManager score;

    public ScoringTests()
    {
        // The mode is set before the manager exists and takes its first step; tests that need
        // another mode change it afterwards.
        GameController.Instance!.GameMode = GameMode.Normal;
        score = new SceneObject("Score").AddComponent<ScoreManager>();
        host.Step(1);
    }

    public void Dispose()
    {
        // The time scale is static and some tests change it, so it is restored here even when an
        // assertion has failed halfway.
        Time.TimeScale = 1f;
        host.Dispose();
    }

    /// <summary>
    /// Expectations are read from the sheet, so tuning a value there does not break the tests.
    /// </summary>
    private static int Setting(DataSettingIdentifier key) => GameTestHost.Sheet.Settings.GetInt(key);

    private static int Gold(string row) => GameTestHost.Sheet.Rewards.GetById(row)!.rewardData.goldAmount;

    /// <summary>Coin or trial points named in the expectations: settings by name, reward rows by id, or a number.</summary>
    private static long Value(string name) => name switch
    {
        "F" => Setting(DataSettingIdentifier.StuntFront360),
        "B" => Setting(DataSettingIdentifier.StuntBack360),
        "TF" => Setting(DataSettingIdentifier.TrialStuntFront360),
        "TB" => Setting(DataSettingIdentifier.TrialStuntBack360),
        "AIR" => Setting(DataSettingIdentifier.ScorePerAirtimeSecond),
        "CP" => Gold(ScoreManager.CHECKPOINT_REWARD),
        "CPT" => GameTestHost.Sheet.Rewards.GetById(ScoreManager.CHECKPOINT_REWARD)!.rewardData.scoreAmount,
        "coin" => Gold("pickup_coin"),
        "stack" => Gold("pickup_coinstack"),
        _ => long.Parse(name, System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>"3*F + coin + 2" as a number.</summary>
    private static long Eval(string expression) =>
        expression.Split('+', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Sum(term =>
        {
            // Sums of products are all it understands, with no brackets or minus signs. With F at
            // 100, "F*2*2 + 30" becomes 400 + 30, and the aggregate starts from 1 so that a lone
            // name keeps its value.
            var parts = term.Split('*', StringSplitOptions.TrimEntries);
            return parts.Aggregate(1L, (product, p) => product * Value(p));
        });

    /// <summary>Plays events: F front flip, B back flip, w waits past the banking delay, p/P/x/d pickups (coin, stack, unknown, diamond), c checkpoint, aN N seconds of air, D coin doubler on, S the daily score challenge.</summary>
    private List<int> Play(string events)
    {
        // Flips and destroyed obstacles alone add to this list, so pickups, checkpoints and air
        // time leave no entry in the expected multipliers.
        var multipliers = new List<int>();
        foreach (var e in events.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The first character picks the event and only 'a' reads the rest, so "a3" is three
            // seconds of air. An unknown code is skipped silently.
            switch (e[0])
            {
                case 'F': multipliers.Add(score.OnFrontFlip()); break;
                case 'B': multipliers.Add(score.OnBackFlip()); break;
                case 'w': host.StepSeconds(score.multiplierDuration + 0.1f); break;
                case 'p': score.OnItemPickedUp("pickup_coin"); break;
                case 'P': score.OnItemPickedUp("pickup_coinstack"); break;
                case 'x': score.OnItemPickedUp("pickup_unknown"); break;
                case 'd': score.OnItemPickedUp(ScoreManager.PICKUP_DIAMOND); break;
                case 'c': score.OnCheckpointReached(); break;
                case 'a': score.OnAirTimeScore(int.Parse(e[1..], System.Globalization.CultureInfo.InvariantCulture)); break;
                case 'D': score.SetPowerupMultiplier(true); break;
                case 'S': GameController.Instance!.GameMode = GameMode.DailyScoreChallenge; break;
                // Different coin and trial scores show which of the two the current mode used.
                case 'o': multipliers.Add(score.OnObstacleDestroyed(new DataDestructable { identifier = "crate", coinScore = 30, trialScore = 70 })); break;
            }
        }
        return multipliers;
    }

    /// <summary>
    /// Six flips with a cap of 5 bank 1+2+3+4+5+5 = 20 times F. In "F B w F" the wait banks F + 2*B
    /// and the last flip starts again at 1, still running. With the doubler on, three flips give
    /// 2+4+6 = 12 times F. Coins and checkpoints are banked at once, outside the combo, and an
    /// unknown pickup counts as 1. In the score challenge coins stay at zero, air time pays trial
    /// points, and the doubler does not touch them: the second obstacle gives 2*70.
    /// </summary>
    [Theory]
    // events, multipliers applied, banked coins, combo coins still running, banked trial points
    [InlineData("F F F F F F w", "1,2,3,4,5,5", "F + 2*F + 3*F + 4*F + 5*F + 5*F", "0", "0")]
    [InlineData("F B w F", "1,2,1", "F + 2*B", "F", "0")]
    [InlineData("F p", "1", "coin", "F", "0")]
    [InlineData("D F F F w", "1,2,3", "F*2 + F*2*2 + F*3*2", "0", "0")]
    [InlineData("x D x", "", "1 + 2", "0", "0")]
    [InlineData("P d", "", "stack", "0", "0")]
    [InlineData("o o w", "1,2", "30 + 60", "0", "0")]
    [InlineData("B F c w", "1,2", "CP + B + 2*F", "0", "0")]
    [InlineData("a3 F w", "1", "F", "0", "0")]
    [InlineData("S F F B w a2", "1,2,3", "0", "0", "TF + 2*TF + 3*TB + 2*AIR")]
    [InlineData("S D F c o w", "1,2", "0", "0", "TF + CPT + 2*70")]
    public void EventSequencesScoreAsExpected(string events, string multipliers, string banked, string running, string trial)
    {
        // Fixed here so that the first row reaches the cap whatever the sheet says.
        score.multiplierCap = 5;
        var applied = Play(events);
        Assert.Equal(multipliers, string.Join(",", applied));
        Assert.Equal(Eval(banked), score.NormalScore);
        Assert.Equal(Eval(running), score.DelayedCoinScore);
        // Banked and running trial points are added together, so a row does not tell the two
        // apart.
        Assert.Equal(Eval(trial), score.NormalTrialScore + score.DelayedTrialScore);
    }

    [Fact]
    public void TheCapComesFromTheSheetAndTheCollectionCountsTheRace()
    {
        Assert.Equal(Setting(DataSettingIdentifier.MaxScoreMultiplier), score.multiplierCap);
        Play("F B d c p w");
        var collection = score.CreateScoreCollection();
        Assert.Equal(score.NormalScore, collection.gameScore);
        Assert.Equal(collection.gameScore, collection.GetTotalScore());
        // Two flips, one checkpoint and the diamond from the events above; the coin adds to the
        // score but to none of these counts.
        Assert.Equal(2, collection.stuntCount);
        Assert.Equal(1, collection.checkpointsReached);
        Assert.True(collection.didCollectDiamond);
    }

    [Fact]
    public void PausingDuringAComboDoesNotBankItEarly()
    {
        Play("F F");
        // Five stepped seconds at a time scale of zero must not use up the combo's time: F + 2*F
        // is still running afterwards and is banked only once scaled time moves again.
        Time.TimeScale = 0f;
        host.StepSeconds(5f);
        Assert.Equal(0, score.NormalScore);
        Assert.Equal(3 * Value("F"), score.DelayedCoinScore);
        Time.TimeScale = 1f;
        host.StepSeconds(score.multiplierDuration + 0.1f);
        Assert.Equal(3 * Value("F"), score.NormalScore);
        Assert.Equal(1, score.activeMultiplier);
    }

    [Fact]
    public void TheClockRunsOnRealTimeStopsKeepsItsValueAndCarriesAPenalty()
    {
        score.StartTimer();
        host.StepSeconds(2f);
        Assert.InRange(score.GameTime, 1.95f, 2.05f);
        Time.TimeScale = 0.1f; // slow motion does not slow the clock
        host.StepSeconds(1f);
        Time.TimeScale = 1f;
        Assert.InRange(score.GameTime, 2.95f, 3.05f);
        score.StopTimer();
        float stopped = score.GameTime;
        host.StepSeconds(1f);
        Assert.Equal(stopped, score.GameTime);
        // Given while the clock is stopped, the penalty must survive the restart: about 3 s, plus
        // 15, plus 1 more second run.
        score.GiveTimePenalty(15f);
        score.StartTimer();
        host.StepSeconds(1f);
        Assert.InRange(score.GameTime, stopped + 15.95f, stopped + 16.05f);
        score.ResetTimer(true);
        host.Step(1);
        // The upper bound leaves room for the one step taken since the reset.
        Assert.InRange(score.GameTime, 0f, 0.05f);
    }

    /// <summary>
    /// Each case resets twice. The first reset counts one retry and the second makes it two, unless
    /// it is a full reset in Normal mode, which clears the count. In UserCreated mode the count
    /// survives a full reset.
    /// </summary>
    [Theory]
    [InlineData(true, false, GameMode.Normal, 0)]
    [InlineData(true, false, GameMode.UserCreated, 2)]
    [InlineData(false, false, GameMode.Normal, 2)]
    public void ARestartFromTheStartZeroesTheScoresAndCountsRetries(bool fullReset, bool atCheckpoint, GameMode mode, int retries)
    {
        GameController.Instance!.GameMode = mode;
        score.Reset(false, false);
        Play("F p c");
        score.Reset(fullReset, atCheckpoint);
        Assert.Equal(0, score.NormalScore + score.DelayedCoinScore);
        Assert.Equal(retries, score.CreateScoreCollection().retriesDone);
    }

    [Fact]
    public void ARetryAtACheckpointRestoresItsScoresWithOneMoreRetry()
    {
        // The checkpoint banks the running flip along with the coin and its own reward. The flip
        // after it is lost on the retry, which is why the stunt count goes back to 1.
        Play("F p c F");
        long atCheckpoint = Value("F") + Value("coin") + Value("CP");
        score.Reset(false, true);
        Assert.Equal(atCheckpoint, score.NormalScore);
        Assert.Equal(0, score.DelayedCoinScore);
        var collection = score.CreateScoreCollection();
        Assert.Equal(1, collection.retriesDone);
        Assert.Equal(1, collection.stuntCount);
        Assert.Equal(1, collection.checkpointsReached);
        Assert.Equal(1, score.activeMultiplier);
    }

    /// <summary>
    /// Part seconds are dropped, so 12.9 scores 12, and a finish 0.2 s too late scores 0 instead of
    /// taking points away.
    /// </summary>
    [Theory]
    [InlineData(12.9f, true, 12)]
    [InlineData(-0.2f, false, 0)]
    [InlineData(30f, false, 30)]
    public void TheDailyFinishScoresTheWholeSecondsLeftAndTheWinBonus(float secondsLeft, bool first, int expectedTime)
    {
        GameController.Instance!.GameMode = GameMode.DailyScoreChallenge;
        float limit = Game.Race.DailyChallenge.DailyChallengeModel.GetTimerDuration(Game.Core.Identifiers.DailyChallengeLeague.Bronze);
        // Sets the clock directly so that exactly the wanted time is left of the Bronze league's
        // limit.
        score.currentGameTime = limit - secondsLeft;
        Play("F");
        // The flip is still running at this point; the finish has to bank it, so its points are in
        // the total and nothing stays delayed.
        score.OnFinishedReachedDailyChallenge(first);
        long bonus = first ? Setting(DataSettingIdentifier.WinScoreTrialBonus) : 0;
        Assert.Equal(expectedTime + bonus + Value("TF"), score.NormalTrialScore);
        Assert.Equal(0, score.DelayedTrialScore);
    }

    /// <summary>
    /// Counts writes by their log line, compared as exact text, so a change to that message breaks
    /// the count.
    /// </summary>
    private int SaveWrites() => host.Log.Count(e => e.Message == "DataManger:SavePlayerDataLocally");

    private int CoinsOnDisk()
    {
        // Reads the number from the save text itself, not from the save object in memory, which
        // already holds the newer count.
        var match = System.Text.RegularExpressions.Regex.Match(host.ReadSave(), "\"Event_coin_status\"\\s*:\\s*(\\d+)");
        Assert.True(match.Success, "no coin count in the save file");
        return int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public void ThePickupsOfAFrameAreOneWriteOffTheFrameOfTheFinalCountAndALaterSaveIsNeverOverwritten()
    {
        var save = GameTestHost.Save;
        save.didPlayTutorial = true;
        save.Event_coin_status = 0;
        // The frequent small writes log their line (the count below) only with the debug messages on.
        GameController.debugMessagesActive = true;
        var files = Game.Core.Files.IOUtil.Instance!;
        int before = SaveWrites();

        // Five coins at 1 and, after the doubler, three at 2 make 11.
        Play("p p p p p D p p p");
        // Counted at once, written later: nothing was written during the pickups.
        Assert.Equal(11, save.Event_coin_status);
        Assert.Equal(before, SaveWrites());
        Assert.True(files.IsSaveWaiting("PlayerData", "Player"));
        // A coin counted while the write is waiting joins it without making anything.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        GameController.QueueLocalPlayerDataSave();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
        // The write lands off the main thread's frame, so the host is stepped until the queue is
        // empty, for at most 600 steps.
        Assert.True(host.StepUntil(() => files.QueuedSaveCount == 0, 600));
        // Eight pickups and the extra queued save end up as a single write.
        Assert.Equal(before + 1, SaveWrites());
        // A crash-like stop now (nothing else runs, nothing saves at shutdown): the count is on disk.
        Assert.Equal(11, CoinsOnDisk());

        // A coin's write taken at the end of its frame, then a newer save written at once before that write lands:
        // the older text never replaces the newer one.
        Play("p");
        // The end of the frame takes the save out of waiting, though its write may not have landed
        // yet. That gap is what the newer save below has to win.
        host.Step(1);
        Assert.False(files.IsSaveWaiting("PlayerData", "Player"));
        save.Event_coin_status = 40;
        Assert.True(GameController.SaveLocalPlayerData());
        Assert.True(host.StepUntil(() => files.QueuedSaveCount == 0, 600));
        Assert.Equal(40, CoinsOnDisk());
    }

    [Fact]
    public void ACoinsSaveFromItsQueueToItsLandingAllocatesNothingOnTheMainThread()
    {
        var save = GameTestHost.Save;
        save.didPlayTutorial = true;
        var files = Game.Core.Files.IOUtil.Instance!;
        // Made once, outside the measured part, because a lambda created in the loop would
        // allocate and spoil the count.
        Func<bool> idle = () => files.QueuedSaveCount == 0;
        // The first saves grow the buffers to the save's size.
        for (int i = 0; i < 3; i++)
        {
            GameController.QueueLocalPlayerDataSave();
            Assert.True(host.StepUntil(idle, 600));
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++)
        {
            // A new value for each round, so the last one, 100 + 4, shows on disk that the final
            // save landed.
            save.Event_coin_status = 100 + i;
            GameController.QueueLocalPlayerDataSave();
            Assert.True(host.StepUntil(idle, 600));
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
        Assert.Equal(104, CoinsOnDisk());
    }

    [Fact]
    public void AQuitWritesTheCoinsStillWaitingForTheirWrite()
    {
        var save = GameTestHost.Save;
        save.didPlayTutorial = true;
        save.Event_coin_status = 0;
        Play("p p p");
        // No step runs between the pickups and the quit, so the count is still waiting and the
        // shutdown itself has to write it.
        host.World.Quit();
        Assert.Equal(3, CoinsOnDisk());
        Assert.False(Game.Core.Files.IOUtil.Instance!.IsSaveWaiting("PlayerData", "Player"));
    }

    [Fact]
    public void PickupsAdvanceTheSavedCoinEventUpToItsTarget()
    {
        var save = GameTestHost.Save;
        // Starts two short of the target: the first coin leaves one to go, the doubled one passes
        // it by one, and the last adds nothing. Counting stops once the target is reached, but the
        // overshoot is kept, not cut back.
        save.Event_coin_status = score.newIngame_event.eventTarget - 2;
        Play("p D p p");
        Assert.Equal(score.newIngame_event.eventTarget + 1, save.Event_coin_status);
    }
}
