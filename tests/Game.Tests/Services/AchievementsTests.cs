/*
 * Tests how achievement progress is saved, rewarded, queued until sign-in and sent to a games
 * service. SocialAchievements is static, so each test first makes a RewardFixture and then, where
 * it needs to watch the service, assigns a RecordingPlatform to Platform. Reports made while
 * signed out collect in ProgressToReport, and Authenticate empties that queue into the service.
 * The last two tests use DesktopGamesService, which keeps its progress in a file in the fixture's
 * data folder.
 */
using Engine.Platform;
using Game.Data.SheetAssets;
using Game.Services.Achievements;
using Game.Tests.Progression;

namespace Game.Tests.Services;

public class AchievementsTests
{
    /// <summary>A games service that records the calls and answers when told.</summary>
    private sealed class RecordingPlatform : ISocialPlatform
    {
        /// <summary>
        /// Calls are kept as text in the order they came; tests compare whole entries or the
        /// "authenticate" prefix, so changing the wording breaks them.
        /// </summary>
        public readonly List<string> calls = new();
        public readonly List<(string id, double progress)> reports = new();
        /// <summary>
        /// With answerAtOnce false a sign-in stays open until the test calls Answer. The value of
        /// succeed is read at that moment, not when the sign-in began.
        /// </summary>
        public bool succeed = true, answerAtOnce = true;
        /// <summary>
        /// Holds the callback of the open sign-in; a later attempt would overwrite it.
        /// </summary>
        public Action<bool, string?>? pendingSignIn;
        public string Name => "recording";
        public bool LocalUserAuthenticated { get; private set; }
        public void Activate(bool debugLogging) => calls.Add("activate");

        public void Authenticate(bool silent, Action<bool, string?> done)
        {
            calls.Add("authenticate " + (silent ? "silent" : "dialog"));
            if (answerAtOnce) Answer(done);
            else pendingSignIn = done;
        }

        /// <summary>
        /// The signed-in flag is set before the callback runs, so code called from the callback
        /// already sees the new state.
        /// </summary>
        public void Answer(Action<bool, string?> done)
        {
            LocalUserAuthenticated = succeed;
            done(succeed, null);
        }

        /// <summary>
        /// Answers within the call with one achievement, which is the 1 in the "dialog True 1"
        /// expected below.
        /// </summary>
        public void LoadAchievements(Action<IReadOnlyList<PlatformAchievement>> done) => done(new[] { new PlatformAchievement("a", 0, false) });
        /// <summary>
        /// The done callback is not invoked, so the tests that find the queue empty afterwards show
        /// that it empties without waiting for a confirmation.
        /// </summary>
        public void ReportProgress(string id, double progress, Action<bool>? done) => reports.Add((id, progress));
        public void ShowAchievementsUI() => calls.Add("achievements screen");
        public void ShowLeaderboardUI() => calls.Add("leaderboard screen");
    }

    /// <summary>
    /// Fails the test at once if the sheet has no platform id for the achievement, rather than
    /// comparing against an empty one later.
    /// </summary>
    private static string IdOf(AchievementIdentifier id)
    {
        Assert.True(DataSheetManager.AchievementModel.TryGetSocialIdentifier(id, out var social));
        return social;
    }

    /// <summary>
    /// The rows sit on both sides of the limit: 99.9 is still open, 100 completes, and 250
    /// completes as well.
    /// </summary>
    [Theory]
    [InlineData(99.9, false)]
    [InlineData(100, true)]
    [InlineData(250, true)]
    public void ProgressIsSavedRewardedOnceAtAHundredAndReported(double progress, bool complete)
    {
        using var f = new RewardFixture();
        var platform = new RecordingPlatform();
        SocialAchievements.Platform = platform;
        var id = AchievementIdentifier.MaxOutARide;

        SocialAchievements.SetAchievementProgress(id, progress);
        Assert.Equal(complete, SocialAchievements.DidCompletedAchievement(id));
        // The save delta differs from None exactly when the achievement was completed, so 99.9
        // pays nothing.
        var afterFirst = f.Delta();
        Assert.Equal(complete, afterFirst != SaveDelta.None);
        // Not signed in yet: the report waits.
        Assert.Empty(platform.reports);
        // The waiting progress is the number as given; 250 is not cut to 100.
        Assert.Equal(new[] { new AchievementProgress(IdOf(id), progress) }, SocialAchievements.ProgressToReport);

        // A second report of a completed achievement changes nothing and pays nothing again; one of an open one
        // takes the waiting report's place.
        SocialAchievements.SetAchievementProgress(id, 100);
        // For the completed rows the delta must still equal the one after the first report, so the
        // reward is not paid twice.
        Assert.Equal(complete ? afterFirst : f.Delta(), f.Delta());
        Assert.Single(SocialAchievements.ProgressToReport);

        SocialAchievements.Authenticate(null, silent: false);
        // The 99.9 row sends the 100 that replaced it. The 250 row sends 250, as the second report
        // of 100 did not lower it.
        Assert.Equal(new[] { (IdOf(id), complete ? progress : 100d) }, platform.reports);
        Assert.Empty(SocialAchievements.ProgressToReport);

        // Once the list is loaded, reports go out at once.
        SocialAchievements.SetAchievementProgress(AchievementIdentifier.TrippleFlip, 40);
        // This goes straight to the service, without a stop in the queue until another sign-in.
        Assert.Equal((IdOf(AchievementIdentifier.TrippleFlip), 40d), platform.reports[^1]);
    }

    /// <summary>
    /// A report whose line was made ahead logs that line, the one the report would have formatted, without
    /// allocating; a progress not made ahead (0 is not -0) is formatted when it comes.
    /// </summary>
    [Fact]
    public void APreparedLineIsLoggedAsTheReportWouldFormatItWithoutAllocating()
    {
        using var f = new RewardFixture();
        var id = AchievementIdentifier.World1Complete;
        var lines = new PreparedProgressLines();
        // A third has a long decimal text, so the prepared line has to match the full formatting
        // of the double.
        lines.Prepare(id, 100 / 3.0);
        lines.Prepare(id, 0.0);
        // The save's entry and the waiting report are made by the first report.
        SocialAchievements.SetAchievementProgress(id, 10);
        var log = f.Host.Host;
        // Room is reserved beforehand so that growth of the log is not counted as an allocation of
        // the report.
        log.ReserveLog(16);
        int count = log.Log.Count;

        // The counter covers this thread alone. Nothing but the measured report may stand between
        // the two readings, and the assertion on the result waits until after them.
        long before = GC.GetAllocatedBytesForCurrentThread();
        SocialAchievements.SetAchievementProgress(id, 100 / 3.0, lines);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // In C# -0.0 == 0.0 is true, yet the two are written "-0" and "0". The line prepared for
        // 0.0 must therefore not be used here.
        SocialAchievements.SetAchievementProgress(id, -0.0, lines);

        Assert.Equal(0, bytes);
        // The first report's line is skipped by the count, and other log messages are filtered out
        // by the prefix.
        Assert.Equal(new[] { "SocialAchievement::SetAchievementProgress: World1Complete  33.333333333333336", "SocialAchievement::SetAchievementProgress: World1Complete  -0" },
            log.Log.Skip(count).Select(e => e.Message).Where(m => m.StartsWith("SocialAchievement::", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Short words for the rows below; a word missing here makes Reports throw.
    /// </summary>
    private static readonly Dictionary<string, AchievementIdentifier> Short = new()
    {
        ["flip"] = AchievementIdentifier.TrippleFlip,
        ["ride"] = AchievementIdentifier.MaxOutARide,
        ["crash"] = AchievementIdentifier.OneThousandCollateralDamage,
    };

    /// <summary>
    /// Turns "flip 40, ride 20" into two pairs. The separators must be exactly a comma with a
    /// space, and a single space before the number; the invariant culture keeps the decimal point
    /// independent of the machine.
    /// </summary>
    private static (AchievementIdentifier id, double progress)[] Reports(string list) =>
        list.Split(", ").Select(r => r.Split(' ')).Select(r => (Short[r[0]], double.Parse(r[1], System.Globalization.CultureInfo.InvariantCulture))).ToArray();

    /// <summary>
    /// Signed out, every report waits; the queue keeps one per achievement, in the order of their first reports,
    /// with the furthest progress, however often the reports come, and sends them in that order at sign-in.
    /// </summary>
    [Theory]
    [InlineData("flip 10, flip 40, flip 70", 1, "flip 70")]
    [InlineData("flip 40, ride 20, flip 30, ride 50", 1, "flip 40, ride 50")]
    [InlineData("ride 20, flip 10, crash 5, ride 100, flip 60, ride 50", 1, "ride 100, flip 60, crash 5")]
    [InlineData("crash 1, flip 2, ride 3, crash 4, flip 5, ride 6", 400, "crash 4, flip 5, ride 6")]
    public void ReportsWaitingForSignInKeepOnePerAchievementWithItsFurthestProgress(string made, int times, string sent)
    {
        using var f = new RewardFixture();
        var platform = new RecordingPlatform();
        SocialAchievements.Platform = platform;
        var reports = Reports(made);
        // The last row makes 6 reports in 400 rounds, 2400 in all, and three must remain. From the
        // second round on, "crash 1" comes after "crash 4" and must not lower it.
        for (int round = 0; round < times; round++)
            foreach (var (id, progress) in reports) SocialAchievements.SetAchievementProgress(id, progress);
        var expected = Reports(sent).Select(r => (IdOf(r.id), r.progress)).ToArray();
        // The order is compared too. In the third row ride stays first, because it was reported
        // first, and keeps 100 although 50 comes later.
        Assert.Equal(expected.Select(r => new AchievementProgress(r.Item1, r.progress)), SocialAchievements.ProgressToReport);
        Assert.Empty(platform.reports);

        SocialAchievements.Authenticate(null, silent: false);
        Assert.Equal(expected, platform.reports);
        Assert.Empty(SocialAchievements.ProgressToReport);
    }

    [Fact]
    public void AnAchievementWithoutAPlatformIdIsNeitherSavedNorReported()
    {
        using var f = new RewardFixture();
        int kept = RewardFixture.Save.Achievements.achievements.Count;
        // Progress of 100 would complete an achievement that has an id, so this covers saving,
        // reporting and the completed state together.
        SocialAchievements.SetAchievementProgress(AchievementIdentifier.None, 100);
        Assert.Equal(kept, RewardFixture.Save.Achievements.achievements.Count);
        Assert.Empty(SocialAchievements.ProgressToReport);
        Assert.False(SocialAchievements.DidCompletedAchievement(AchievementIdentifier.None));
    }

    [Fact]
    public void AFailedSilentSignInIsNotRetriedSilentlyButADialogTriesAgain()
    {
        using var f = new RewardFixture();
        var platform = new RecordingPlatform { succeed = false };
        SocialAchievements.Platform = platform;
        var heard = new List<string>();
        // This attempt fails, and the failure is remembered for the silent requests that follow.
        SocialAchievements.Authenticate(ok => heard.Add("first " + ok), silent: true);
        SocialAchievements.LoadAchievements((ok, list) => heard.Add("list " + ok + " " + (list == null)), silent: true);
        SocialAchievements.Authenticate(ok => heard.Add("again " + ok), silent: true);
        // Each request still gets its answer, and a failed load passes null for the list.
        Assert.Equal(new[] { "first False", "list False True", "again False" }, heard);
        // Three silent requests led to one activation and one attempt.
        Assert.Equal(new[] { "activate", "authenticate silent" }, platform.calls);

        platform.succeed = true;
        // A request that may show a dialog tries again despite the earlier failure, and loads the
        // list once signed in.
        SocialAchievements.LoadAchievements((ok, list) => heard.Add("dialog " + ok + " " + list!.Count), silent: false);
        Assert.Equal("dialog True 1", heard[^1]);
        Assert.Equal("authenticate dialog", platform.calls[^1]);
        // Signed in: an answer at once, no new attempt.
        SocialAchievements.Authenticate(ok => heard.Add("signed in " + ok), silent: true);
        Assert.Equal("signed in True", heard[^1]);
        // The three calls are the activation, the silent attempt and the dialog attempt; the last
        // request added none.
        Assert.Equal(3, platform.calls.Count);
    }

    [Fact]
    public void RequestsDuringASignInWaitAndAreAnsweredOnceInOrder()
    {
        using var f = new RewardFixture();
        var platform = new RecordingPlatform { answerAtOnce = false };
        SocialAchievements.Platform = platform;
        var heard = new List<string>();
        SocialAchievements.Authenticate(ok => heard.Add("a " + ok), silent: true);
        // A dialog request made during an open silent sign-in joins it instead of starting a
        // second one.
        SocialAchievements.Authenticate(ok => heard.Add("b " + ok), silent: false);
        SocialAchievements.LoadAchievements((ok, _) => heard.Add("list " + ok), silent: false);
        SocialAchievements.ShowLeaderboards();
        Assert.Single(platform.calls, c => c.StartsWith("authenticate"));
        Assert.Empty(heard);
        // Answering by hand releases the waiting requests, in the order they were made, and then
        // the leaderboard that was asked for last.
        platform.Answer(platform.pendingSignIn!);
        Assert.Equal(new[] { "a True", "b True", "list True" }, heard);
        Assert.Equal("leaderboard screen", platform.calls[^1]);
    }

    /// <summary>The desktop stand-in: sign-in offered and granted, progress kept in the data folder, listed in the console.</summary>
    [Fact]
    public void TheDesktopServiceKeepsTheProgressInTheDataFolderAndListsItInTheConsole()
    {
        using var f = new RewardFixture();
        var id = AchievementIdentifier.Tutorialcomplete;
        SocialAchievements.SetAchievementProgress(id, 100);
        SocialAchievements.SetAchievementProgress(AchievementIdentifier.OneThousandCollateralDamage, 100 / 3.0);
        // Showing the screen signs in first, which also sends the two reports made above.
        SocialAchievements.ShowAchievements();
        var service = Assert.IsType<DesktopGamesService>(SocialAchievements.Platform);
        Assert.True(service.LocalUserAuthenticated);
        Assert.Equal(1, service.ScreensShown);
        // The progress is written off the frame, a few frames on.
        var path = Path.Combine(f.Host.Dir, DesktopGamesService.FileName);
        // The file's presence is not enough, so the wait, at most 120 steps, also looks for the
        // achievement's id in the text.
        Assert.True(f.Host.StepUntil(() => File.Exists(path) && File.ReadAllText(path).Contains(IdOf(id)), 120), "the progress was not written");
        // The file is the serialiser's text of the stored progress, numbers and order as it writes them.
        var text = File.ReadAllText(path);
        Assert.Contains("33.333333333333336", text);
        // Reading the text and writing it again must give the same characters, which rules out
        // different spacing or number formats.
        Assert.Equal(System.Text.Json.JsonSerializer.Serialize(System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, Dictionary<string, double>>>(text)), text);

        var listed = f.Host.Console.Execute("achievements");
        Assert.Contains(IdOf(id) + "  100%  done", listed);
        // An achievement without a report is listed too, at 0%.
        Assert.Contains(IdOf(AchievementIdentifier.TrippleFlip) + "  0%", listed);

        // A new instance has no progress in memory, so the completed entry must come from the
        // file.
        var fresh = new DesktopGamesService();
        Assert.Contains(fresh.List(), a => a.id == IdOf(id) && a.completed);
        Assert.Equal("sign-in fails", f.Host.Console.Execute("achievements signin fail"));
        Assert.Empty(f.Host.Errors);
    }

    [Fact]
    public void AnUnreadableProgressFileIsLoggedAndStartsFromNothing()
    {
        using var f = new RewardFixture();
        // The broken file has to be in place before the service is made and asked for its list.
        File.WriteAllText(Path.Combine(f.Host.Dir, DesktopGamesService.FileName), "{not json");
        var service = new DesktopGamesService();
        // The list is still returned, with zero progress, and the failure shows up in the log
        // rather than as an exception.
        Assert.All(service.List(), a => Assert.Equal(0, a.percentCompleted));
        Assert.Contains(f.Host.Errors, e => e.Message.Contains("DesktopGamesService: unreadable"));
    }
}
