using Engine.Core;
using Engine.Physics;
using Game.Core;
using Game.Data.Levels;
using Game.Race.Controller;
using Game.Race.DailyChallenge;
using Game.Race.Ghosts;
using Game.Race.Racer;
using Game.Tests.Race.Racing;

namespace Game.Tests.Race.Ghosts;

public class GhostOpponentTests
{
    /// <summary>
    /// A racer with no body or scene object. Ranking needs only the name, the finish time and the
    /// progress, so the other members return null, false or empty text.
    /// </summary>
    private sealed class FakeRacer : IPlayer
    {
        public FakeRacer(string name, float finish, float progress)
        {
            PlayerName = name;
            FinishTime = finish;
            CurrentProgressToFinish = progress;
        }

        public Transform? characterContainer => null;
        public RigidBody? Rigidbody => null;
        public Game.Race.Racer.SpringDynamics? SpringDynamics => null;
        public bool IsMenuPlayer => false;
        public string PlayerName { get; }
        public string PlayerRideIdentifier => "";
        public string PlayerCharacterIdentifier => "";
        public float CurrentProgressToFinish { get; }
        public float FinishTime { get; }
        public void SetCollisionBetweenCharacterAndRide(bool enabled) { }
    }

    /// <summary>Racers as "name:finish time:progress"; the expected order as "name=rank".</summary>
    [Theory]
    [InlineData(false, "a:30:0.2 b:25:0.9 c:40:0.5 d:20:0.5", "b=1 c=2 d=2 a=3")]
    [InlineData(true, "a:30.004:1 b:25:1 c:29.996:1 d:41:0.7", "b=1 a=2 c=2 d=3")]
    [InlineData(true, "a:12.345:1 b:12.355:1", "a=1 b=2")]
    [InlineData(true, "a:20.125:1 b:20.115:1 c:20.12:1", "b=1 a=1 c=1")]
    [InlineData(false, "a:0:1.5 b:0:-0.2", "a=1 b=2")]
    public void RanksAreDenseByProgressWhileRacingAndByRoundedTimeOnceFinished(bool finished, string racers, string expected)
    {
        // The invariant culture keeps "30.004" readable on machines whose decimal sign is a comma.
        var list = racers.Split(' ').Select(r => r.Split(':'))
            .Select(p => new MultiplayerPlayerData(new FakeRacer(p[0], float.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture), float.Parse(p[2], System.Globalization.CultureInfo.InvariantCulture))))
            .ToList();
        GhostMultiplayerController.Rank(list, finished);
        var order = string.Join(" ", list.Select(d => d.Name + "=" + d.CurrentRank));
        // When the expected ranks are all equal, the order within the tie is left open and only
        // the ranks are checked. Otherwise the order of the list must match too.
        if (expected.Split(' ').Select(e => e.Split('=')[1]).Distinct().Count() == 1)
            Assert.All(list, d => Assert.Equal(1, d.CurrentRank));
        else Assert.Equal(expected, order);
    }

    /// <summary>
    /// 12.345 lies between two hundredths and goes to the even 12.34, while 12.355 goes to 12.36.
    /// float.MaxValue must come back unchanged, though multiplying it by 100 as a float would
    /// overflow to infinity.
    /// </summary>
    [Theory]
    [InlineData(12.345f, 12.34f)]
    [InlineData(12.355f, 12.36f)]
    [InlineData(59.999f, 60f)]
    [InlineData(float.MaxValue, float.MaxValue)]
    public void FinishTimesRoundToHundredthsWithTiesToEven(float time, float rounded) =>
        Assert.Equal(rounded, MultiplayerPlayerData.RoundToHundredths(time));

    [Theory]
    [InlineData(GameMode.Normal, true, 3)]
    [InlineData(GameMode.Normal, false, 0)]
    [InlineData(GameMode.UserCreated, true, 0)]
    [InlineData(GameMode.Bonus, true, 0)]
    [InlineData(GameMode.DailyChallenge, true, 1)]
    [InlineData(GameMode.DailyScoreChallenge, false, 0)]
    public void UpToThreeOpponentsAreChosenByGameMode(GameMode mode, bool available, int count)
    {
        using var host = new GameTestHost(loadData: true);
        // Campaign opponents come from the recordings of the selected level, so a level has to be
        // selected before the choice.
        LevelModel.SelectedLevel.value = LevelModel.GetRecord(5);
        GameController.Instance!.GameMode = mode;
        // The daily challenge's opponent is the run the daily-challenge controller downloaded last.
        DailyChallengeController.Instance!.cachedDownloadedGhostData = ("opponent", available ? new byte[] { 2 } : null);
        if (mode == GameMode.Normal && !available)
        {
            // For a campaign level, "not available" means that the competition is switched off in
            // the settings. Clearing the remote key as well makes the default value "false" the
            // one that counts.
            var record = DataSheetManager.RemoteSettingsModel.GetDataSheetRecord(RemoteSettingsIdentifier.EnableGhostCompetition);
            record.useFirebaseConfig = false;
            record.remoteSettingsKey = "";
            record.defaultValue = "false";
        }
        var chosen = LevelManager.ChooseGhostRecordings(mode);
        Assert.Equal(count, chosen?.Count ?? 0);
        // Three opponents must be three different recordings, or two ghosts would ride on top of
        // each other.
        if (count == 3) Assert.Equal(3, chosen!.Distinct().Count());
        if (count == 1) Assert.Equal(new byte[] { 2 }, chosen![0]);
    }

    [Fact]
    public void ACampaignRaceHasThreeRankedGhostsThatNeverTouchTheRacer()
    {
        using var race = new RaceFixture();
        race.StartLevel(3);
        var ghosts = GhostMultiplayerController.Instance!;
        Assert.Equal(3, ghosts.GhostPlayers.Count);
        Assert.All(ghosts.GhostPlayers, g =>
        {
            Assert.True(g.IsFullyInitialized && g.isPlaying);
            Assert.NotNull(g.RideInstance);
            Assert.False(string.IsNullOrEmpty(g.PlayerName));
            // A collider may stay on a ghost only if it is disabled or a trigger, since a solid
            // one could push the racer. Inactive children are searched too, because they may be
            // switched on later.
            Assert.All(g.Object.GetComponentsInChildren<Collider>(true), c => Assert.True(!c.Enabled || c.isTrigger, c.Object.Name + " is solid"));
        });
        // All 32 physics layers, the ghosts' own included, must ignore the ghost layer, so ghosts
        // collide neither with the racer nor with each other.
        Assert.All(Enumerable.Range(0, 32), layer => Assert.True(Physics.GetIgnoreLayerCollision(Layers.NameToLayer("Ghost"), layer)));
        // Names, characters and rides go by finish position: the fastest ghost first.
        var times = ghosts.GhostPlayers.Select(g => g.FinishTime).ToList();

        race.AttachBot();
        race.b.Host.StepSeconds(3f);
        // Three ghosts and the racer. The ranks asked for below count from 1.
        Assert.Equal(4, ghosts.Ranking.Count);
        Assert.Equal(1, ghosts.GetSupplementalDataOfPlayerRank(1)!.CurrentRank);
        Assert.NotNull(ghosts.GetSupplementalDataOfLocalPlayer());
        var progress = ghosts.Ranking.Select(r => r.CurrentProgressToFinish).ToList();
        // Comparing the list with a sorted copy of itself proves that the ranking is kept with the
        // leader first during the race.
        Assert.Equal(progress.OrderByDescending(p => p), progress);
        Assert.True(ghosts.GhostPlayers.All(g => g.Transform.Position.X > RaceFixture.Manager.StartingPosition.X + 1f), "the ghosts slide down the track");

        Assert.True(race.RaceToTheEnd(240f));
        race.b.Host.Step(2);
        var ranking = ghosts.Ranking.ToList();
        // After the finish the order goes by rounded time, ascending, instead of by progress.
        Assert.Equal(ranking.Select(r => r.FinishTimeRounded).OrderBy(t => t), ranking.Select(r => r.FinishTimeRounded));
        var rider = ghosts.GetSupplementalDataOfLocalPlayer()!;
        Assert.Equal(MultiplayerPlayerData.RoundToHundredths(RaceFixture.Manager.PlayerFinishTime), rider.FinishTimeRounded);
        Assert.Equal(3, ghosts.CreateSortedGhostFinishTimes().Count);
        // The player list holds the racer besides the ghosts, hence the one taken off.
        Assert.Equal(times.Count, ghosts.CreateIPlayerList().Count - 1);
    }

    [Fact]
    public void TheRacerRunsThroughAFinishedGhostAndKnocksItAwayWithoutTouchingIt()
    {
        using var race = new RaceFixture();
        race.StartLevel(3);
        race.AttachBot();
        race.b.Host.StepSeconds(2f);
        var ghost = GhostMultiplayerController.Instance!.GhostPlayers[0];
        var body = RaceFixture.Racer.Rigidbody!;
        // The ghost as it stands after its finish slide, right in the racer's way.
        ghost.isPlaying = false;
        // The finished state is set by hand, so the test need not wait for a ghost to finish.
        // Switching the trigger on is what lets the racer hit it.
        ghost.didFinishGhost = true;
        ghost.ghostPlayerTrigger!.SetCollider(true);
        // Placed where the racer will be in 0.15 s at its present velocity: at 20 m/s that is 3 m
        // ahead. The 30 steps allowed below leave room for the racer to drift a little.
        ghost.Transform.Position = body.Position + body.Velocity * 0.15f;
        float speed = body.Velocity.Length();
        // The trigger switches itself off when it is hit, so its state tells that the racer has
        // reached the ghost.
        Assert.True(race.b.Host.StepUntil(() => !ghost.ghostPlayerTrigger.GetColliderState(), 30), "the racer never reached the ghost");
        Assert.NotNull(ghost.ghostDeathRoutine);
        // A solid hit would take much of the speed, so keeping over 80% of it shows that the racer
        // passed through.
        Assert.True(body.Velocity.Length() > speed * 0.8f, $"the racer was slowed from {speed} to {body.Velocity.Length()}");
        var before = ghost.Transform.Position;
        race.b.Host.StepSeconds(1f);
        Assert.True(Vector3Distance(before, ghost.Transform.Position) > 1f, "the ghost was not knocked away");
        // Running through a ghost must not count as a crash or end the race.
        Assert.Equal(GameState.Playing, RaceFixture.Manager.GameState);
    }

    private static float Vector3Distance(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b);

    [Fact]
    public void WithTheGhostSwitchAFinishedCampaignRaceIsSavedAsAGhostFile()
    {
        using var race = new RaceFixture();
        // The switch is turned on before the level starts, so the recorder is running from the
        // first moment of the race.
        Assert.Equal("ghost recording on", Engine.Platform.DebugConsole.Instance!.Execute("ghost on"));
        race.StartLevel(1);
        Assert.True(RaceFixture.Manager.NeedsToRecordGhost());
        race.AttachBot();
        Assert.True(race.RaceToTheEnd(240f));
        var folder = Path.Combine(race.b.Folder.Path, GhostRecordingUtility.RecordingsFolder);
        // The file appears some frames after the finish, so the test keeps stepping until it is
        // there. The folder is checked first because listing a missing folder throws.
        Assert.True(race.b.Host.StepUntil(() => Directory.Exists(folder) && Directory.GetFiles(folder, "*.bytes").Length == 1, 1200), "no ghost file");
        var file = Directory.GetFiles(folder, "*.bytes").Single();
        Assert.Matches(@"^Level_1_1_\d\d-\d\d-\d\d\.bytes$", Path.GetFileName(file));
        var (key, bytes) = GhostRecordingUtility.RecordingCache;
        // The cache key is the file name without its extension, and the cached bytes are those on
        // disk.
        Assert.Equal(Path.GetFileNameWithoutExtension(file), key);
        Assert.Equal(bytes, File.ReadAllBytes(file));
        var ghost = GhostRecordingCurve.FromBytes(bytes)!;
        // The last key of the X curve is the end of the run. At least 20 units from the start
        // shows that the ride was recorded and not just the start.
        Assert.True(ghost.posXCurve[ghost.posXCurve.Length - 1].value > RaceFixture.Manager.StartingPosition.X + 20f, "the ghost covers the run");
    }

    [Fact]
    public void ARestartKeepsTheOpponentsNamesCharactersAndRides()
    {
        using var race = new RaceFixture();
        race.StartLevel(2);
        var ghosts = GhostMultiplayerController.Instance!;
        // Joins name, character and ride of each ghost in list order, so a swap between two ghosts
        // also counts as a change.
        string Looks() => string.Join("|", ghosts.GhostPlayers.Select(g => g.PlayerName + g.PlayerCharacterIdentifier + g.PlayerRideIdentifier));
        race.b.Host.Step(3);
        var before = Looks();
        // The respawn that a restart uses, called without starting the level again. The looks must
        // be carried over and not drawn anew.
        RaceFixture.Manager.SpawnPlayerAndGhosts();
        race.b.Host.Step(3);
        Assert.Equal(3, ghosts.GhostPlayers.Count);
        Assert.Equal(before, Looks());
    }

    [Fact]
    public void AnUnreadableRecordingLeavesThatGhostOutAndTheOthersRace()
    {
        using var host = new GameTestHost(loadData: true);
        TestSupport.GameTestHost.PastTutorialToday(GameController.PlayerData);
        var controller = new SceneObject("Ghosts").AddComponent<GhostMultiplayerController>();
        controller.ghostTemplate = Resources.Load<SceneObject>(Content.Racer.GhostContent.TemplatePath);
        var good = Resources.Load<TextAsset>(Content.Racer.GhostContent.RecordingPath("Level_1_1", "Fair"))!.Bytes;
        using var log = new LogCapture();
        // One recording cut short, one good and one missing. The log lines name the position in
        // this list, so the failures are 0 and 2.
        controller.SetGhostData(new List<byte[]?> { good[..20], good, null });
        controller.SpawnGhosts();
        Assert.Single(controller.GhostPlayers);
        Assert.True(log.Contains("Failed to load ghost recording 0, removing created ghost"));
        Assert.True(log.Contains("Failed to load ghost recording 2, removing created ghost"));
        // Failed recordings must not leave the controller waiting: it counts as initialised with
        // the ghosts that could be made.
        Assert.True(controller.areGhostsInitialized);
    }

    [Fact]
    public void RecordingsHandedOverAreReadOffTheFrameAndTheirReasonsLoggedOnTheMainThreadAtTheSpawn()
    {
        using var host = new GameTestHost(loadData: true);
        TestSupport.GameTestHost.PastTutorialToday(GameController.PlayerData);
        var controller = new SceneObject("Ghosts").AddComponent<GhostMultiplayerController>();
        controller.ghostTemplate = Resources.Load<SceneObject>(Content.Racer.GhostContent.TemplatePath);
        var good = Resources.Load<TextAsset>(Content.Racer.GhostContent.RecordingPath("Level_1_1", "Fair"))!.Bytes;
        var bad = new[] { good[..20], new byte[] { 7, 1, 2 }, good[..1] };

        // What a read of each recording on the main thread logs, then the spawn's line for it.
        var expected = new List<string>();
        for (int i = 0; i < bad.Length; i++)
        {
            using (var direct = new LogCapture())
            {
                // Reading directly gives the very messages to expect, so the test does not depend
                // on their wording.
                Assert.Null(GhostRecordingCurve.FromBytes(bad[i]));
                expected.AddRange(direct.Entries.Select(e => e.Message));
            }
            expected.Add("Failed to load ghost recording " + i + ", removing created ghost");
        }
        // Guards the test itself: if direct reads logged nothing, the comparison below would no
        // longer cover the reasons.
        Assert.Contains(expected, l => l.StartsWith("GhostRecordingCurve::FromBytes", StringComparison.Ordinal));
        // The first twelve characters pick out the lines about reading and spawning, so other log
        // output of the frames is left aside. Shorter messages are taken whole, as a longer cut
        // would throw.
        var reading = expected.Select(l => l[..Math.Min(12, l.Length)]).ToHashSet();

        int mainThread = Environment.CurrentManagedThreadId;
        var lines = new List<(int Thread, string Message)>();
        void OnLine(Engine.Platform.LogEntry e)
        {
            // The handler runs on whichever thread logs, so the list is locked and the thread is
            // noted with each line.
            if (reading.Contains(e.Message[..Math.Min(12, e.Message.Length)])) lock (lines) lines.Add((Environment.CurrentManagedThreadId, e.Message));
        }
        // The log event is static and outlives the test, so the finally block below must take the
        // handler off, or later tests would still feed this list.
        Engine.Platform.Log.MessageReceived += OnLine;
        try
        {
            controller.SetGhostData(new List<byte[]?>(bad) { good });
            // Gives the reads time to land. The list must still be empty afterwards: the reasons
            // are held back until the spawn.
            host.Host.Step(GhostMultiplayerController.ReadLandingFrames + 2);
            lock (lines) Assert.Empty(lines);
            controller.SpawnGhosts();
        }
        finally { Engine.Platform.Log.MessageReceived -= OnLine; }

        Assert.Single(controller.GhostPlayers);
        lock (lines)
        {
            // The order is checked too: for each bad recording its reasons come first, then the
            // spawn's line, in the order of the list. The good one in fourth place adds no line.
            Assert.Equal(expected, lines.Select(l => l.Message));
            Assert.All(lines, l => Assert.Equal(mainThread, l.Thread));
        }
    }
}
