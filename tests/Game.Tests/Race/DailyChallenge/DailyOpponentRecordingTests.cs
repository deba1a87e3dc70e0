/*
 * Checks that the recorded rides of the daily opponents still fit the chains the backend draws,
 * and races them anew when KZ_WRITE_GHOSTS is 1. Chains gives the chains to cover, Record races
 * one of them in a game host of its own, and the test writes the ghosts and then the manifest with
 * a hash for each track used. The check that follows reads everything back from the folder, so new
 * recordings must pass it just as the existing ones do. Files are sought in the source tree, which
 * RepoFolder finds from the test's output folder.
 */
using System.Security.Cryptography;
using Backend;
using Content.Racer;
using Content.TrackData;
using Engine.Core;
using Game.Core;
using Game.Core.Scenes;
using Game.Race.Controller;
using Game.Race.DailyChallenge;
using Game.Race.Ghosts;
using Game.Race.Input;
using Game.Data.Upgrades;
using Game.Tests.Race.Ghosts;

namespace Game.Tests.Race.DailyChallenge;

/// <summary>
/// The built-in daily opponents' rides: the race bot riding each chain the days go round, once per league and
/// opponent, at the three ghost skills with the opponent's ride and its league's upgrades, for the league's
/// time. KZ_WRITE_GHOSTS=1 races and rewrites them (with the campaign's ghosts); without it the test fails while
/// a chain or one of its tracks changed since its rides were recorded.
/// </summary>
public class DailyOpponentRecordingTests
{
    /// <summary>The opponents' drivers, slowest first.</summary>
    private static readonly BotSkill[] Drivers = { BotSkill.Careful, BotSkill.Practised, BotSkill.Strong[0] };

    /// <summary>
    /// Climbs from the running test's folder to the one that holds the solution file, so recordings
    /// are read from and written to the sources and not to a build's copy.
    /// </summary>
    private static string RepoFolder(params string[] parts)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "KelvanZorra.slnx"))) dir = dir.Parent;
        // Without a solution file in any parent folder the climb ends at null, and the test stops
        // here instead of building a wrong path.
        Assert.NotNull(dir);
        return Path.Combine(new[] { dir!.FullName, "src", "Content", "Resources", "IPSpecific", "Track Data" }.Concat(parts).ToArray());
    }

    /// <summary>
    /// Hashes the raw bytes of the track's file, so a mere change of spacing makes its rides stale
    /// too.
    /// </summary>
    private static string TrackHash(string track) =>
        Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(RepoFolder("Tracks", track + ".json"))));

    /// <summary>Every chain the days go round, as the backend draws it from the content's pools.</summary>
    private static List<RecordedDailyRuns.Chain> Chains()
    {
        var pools = DailyChallengeService.Pools(EndlessTrackPools.TrackNamesByWorld());
        var chains = new List<RecordedDailyRuns.Chain>();
        for (int world = 0; world < pools.Count; world++)
            for (int number = 0; number < DailyChallengeService.ChainsPerWorld; number++)
            {
                // The world number kept is the one the service returns, not the loop's index.
                // Rides stay empty here and are filled only when recording.
                var (worldNumber, tracks, order) = DailyChallengeService.Chain(pools, world, number);
                chains.Add(new RecordedDailyRuns.Chain { World = worldNumber, Number = number, Tracks = tracks, Order = order });
            }
        return chains;
    }

    /// <summary>
    /// With the variable set to 1 this test replaces the recordings before checking them; otherwise
    /// it leaves the folder alone.
    /// </summary>
    [Fact]
    public void ShippedDailyOpponentRecordingsMatchTheChains()
    {
        var folder = RepoFolder(EndlessTrackPools.DailyRecordingsFolderName);
        var chains = Chains();
        if (Environment.GetEnvironmentVariable("KZ_WRITE_GHOSTS") == "1")
        {
            // The whole folder goes first, so no ride of a chain that has since changed or
            // vanished is left among the new ones.
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
            Directory.CreateDirectory(folder);
            // Flattens chains, leagues and opponents into one list, so a single index names a
            // ride: 2 chains, 3 leagues and 3 opponents would give 18.
            var rides = chains.SelectMany(c => Enumerable.Range(0, DailyChallengeService.Leagues.Length)
                .SelectMany(league => Enumerable.Range(0, DailyChallengeService.OpponentsPerLeague).Select(opponent => (Chain: c, League: league, Opponent: opponent)))).ToList();
            // Each ride runs in a world of its own, so they are raced side by side.
            var recorded = new (RecordedDailyRuns.Ride Ride, byte[] Ghost)[rides.Count];
            // Uses half the processors but at least one: 8 give 4 rides at a time, 1 gives 1. Each
            // ride writes only its own place in the array, so no lock is needed.
            Parallel.For(0, rides.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) },
                i => recorded[i] = Record(rides[i].Chain, rides[i].League, rides[i].Opponent));
            // Files and ride lists are filled after the parallel part, because rides of one chain
            // share a list that must not be added to from several threads. It also keeps the
            // manifest in the order of the list.
            for (int i = 0; i < rides.Count; i++)
            {
                var chainFolder = Path.Combine(folder, rides[i].Chain.Folder);
                Directory.CreateDirectory(chainFolder);
                File.WriteAllBytes(Path.Combine(chainFolder, recorded[i].Ride.GhostFile), recorded[i].Ghost);
                rides[i].Chain.Rides.Add(recorded[i].Ride);
            }
            var manifest = new RecordedDailyRuns.Manifest { Chains = chains };
            // A track may belong to several chains; Distinct has it hashed once.
            foreach (var track in chains.SelectMany(c => c.Tracks).Distinct()) manifest.TrackHashes[track] = TrackHash(track);
            // Comes last, when the chains hold their rides and the hashes are complete.
            RecordedDailyRuns.WriteManifest(folder, manifest);
        }

        var shipped = RecordedDailyRuns.ReadManifest(folder);
        Assert.NotNull(shipped);
        // A chain is stale when the manifest lacks its world and number, when its tracks or their
        // order differ, or when a track's hash is missing or no longer fits. One edited track
        // therefore marks each chain that uses it.
        var stale = chains.Where(c => shipped!.Chains.FirstOrDefault(s => s.World == c.World && s.Number == c.Number) is not { } s
                || !s.Tracks.SequenceEqual(c.Tracks) || !s.Order.SequenceEqual(c.Order)
                || c.Tracks.Any(t => !shipped.TrackHashes.TryGetValue(t, out var hash) || hash != TrackHash(t)))
            .Select(c => c.Folder).ToList();
        Assert.True(stale.Count == 0, "stale daily opponent recordings (run the tests with KZ_WRITE_GHOSTS=1): " + string.Join(", ", stale));

        var runs = RecordedDailyRuns.Load(folder);
        // One ride is expected for each chain, league and opponent; a missing ride fails here, and
        // so does one too many.
        Assert.Equal(chains.Count * DailyChallengeService.Leagues.Length * DailyChallengeService.OpponentsPerLeague, runs.Count);
        foreach (var run in runs)
        {
            // Decodes the ghost as a test of the file itself: it must be readable and hold more
            // than 10 keys of x.
            var ghost = GhostRecordingCurve.FromBytes(run.Ghost);
            Assert.True(ghost != null && ghost.posXCurve.Length > 10, $"world {run.World} {DailyChallengeService.Leagues[run.League]} {run.Opponent + 1}: no readable ghost");
            // The chain starts raised above the ground and drops: the ride's first key lies up on the start piece.
            Assert.True(ghost!.posYCurve[0].value > 10f, $"world {run.World} {DailyChallengeService.Leagues[run.League]} {run.Opponent + 1}: the ride starts at {ghost.posYCurve[0].value} m");
            Assert.True(run.Distance > 50f, $"world {run.World} {DailyChallengeService.Leagues[run.League]} {run.Opponent + 1}: the ride reached {run.Distance} m");
        }
    }

    /// <summary>Rides the chain in the league's daily race as the opponent's driver, with its ride and upgrades, and gives what it reached.</summary>
    private static (RecordedDailyRuns.Ride, byte[]) Record(RecordedDailyRuns.Chain chain, int league, int opponent)
    {
        // Disposed when the method returns, after the ghost's bytes and the distance have been
        // taken out of the game.
        using var host = new GameTestHost();
        var save = GameController.PlayerData;
        TestSupport.GameTestHost.PastTutorialToday(save);
        var (character, ride) = DailyChallengeService.OpponentLook(league, opponent);
        // Ride and character are unlocked before they are selected, and all of it is in the save
        // before the menu boots.
        save.RideUnlocks.UnlockRide(ride);
        save.CharacterUnlocks.UnlockCharacter(character);
        save.CharacterSkinSelections.SelectSkin(character);
        save.RideSkinSelections.SelectSkin(ride);
        host.BootToMenu();
        // The ride as selected (a character may come with a ride of its own), upgraded to the league's levels.
        ride = save.RideSkinSelections.GetSelectedIdentifier();
        // Read back like the ride, so the ids returned with the recording name what was really
        // raced.
        character = save.CharacterSkinSelections.GetSelectedIdentifier();
        var unlock = save.RideUnlocks.GetRideById(ride)!;
        int stat = DailyChallengeService.OpponentStat(league, opponent);
        foreach (var type in new[] { StatType.Acceleration, StatType.Speed, StatType.Balance, StatType.Boost })
        {
            // Set to zero first, so that GetUpgradeLevel below gives the ride's level without
            // added upgrades.
            unlock.SetCounter(type, 0);
            // Adds just what is missing to the wanted level: for a stat of 12 and a level of 5 the
            // counter becomes 7. A ride already above the stat gets 0, not a negative counter.
            unlock.SetCounter(type, Math.Max(0, stat - unlock.GetUpgradeLevel(type)));
        }

        var controller = DailyChallengeController.Instance!;
        // The race is built from the chain and handed to the controller, so no challenge is
        // downloaded and the ride is on exactly this chain.
        var race = new DailyChallengeRaceData
        {
            RandomizedEndlesTrack = chain.Tracks.ToArray(), WorldNumber = chain.World, RandomizedIndexOrder = chain.Order,
            League = DailyChallengeProtocol.RaceDataLeagueKey((DailyChallengeLeague)league),
        };
        controller.currentDailyChallengeData = new DailyChallengeDownloadRaceResponse { RaceData = new() { race } };
        controller.league = (DailyChallengeLeague)league;
        controller.selectedRaceData = race;
        // Recording is switched on before the race starts, as the ghost is asked for at its end.
        // The command's answer is checked, so a failed switch shows here and not after a whole
        // race.
        Assert.Equal("ghost recording on", Engine.Platform.DebugConsole.Instance!.Execute("ghost on"));
        TestSupport.CoinPrizePasser.Install();
        var gc = GameController.Instance!;
        // The game mode is set up first, then the chain is inserted, and only then does the race
        // start from the menu.
        gc.InitializeDailyChallengeGameMode();
        controller.InsertEndlessTrackForSelectedDailyChallengeRace();
        host.StepSeconds(0.3f);
        gc.StartCampaignGameFromMenu();
        Assert.True(host.StepUntil(() => LevelManager.Instance is { IsInitialized: true } && SceneManager.GetSceneByName(LoadSceneLoader.LoadingSceneName) == null, 3600),
            "the daily race was never set up");
        var manager = LevelManager.Instance!;
        var duel = (Game.Screens.Race.Daily.IngameDailyChallengeViewController)manager.gameHUDViewController!.ingameDailyChallengeViewController!;
        Assert.True(host.StepUntil(() => duel.NavigationController is { IsInTransition: false } nav && nav.TopViewController == duel, 1200), "the duel's start screen did not come");
        duel.OnStartButtonClick();
        Assert.True(host.StepUntil(() => manager.GameState == GameState.Playing, 1200), "the countdown never ended");
        var bot = RaceBot.Attach(InputController.Instance!);
        // The opponent's number picks the driver: 0 is the careful one, 2 the strongest of the
        // three.
        Drivers[opponent].Apply(bot);
        new SceneObject("RaceBot").AddComponent<RaceBotDriver>().Bot = bot;
        float limit = DailyChallengeModel.GetTimerDuration((DailyChallengeLeague)league);
        // Allows the race's time and a minute more, at 60 steps a second: a limit of 90 s would
        // give 9000 steps.
        Assert.True(host.StepUntil(() => manager.LastGameOverReason != GameOverReason.None, (int)((limit + 60f) * 60)),
            $"world {chain.World} {DailyChallengeService.Leagues[league]} {opponent + 1}: the race did not end");
        // An opponent rides to the end of the clock: its ghost is on the slide for the whole race.
        Assert.True(manager.LastGameOverReason == GameOverReason.TimeUp,
            $"world {chain.World} {DailyChallengeService.Leagues[league]} {opponent + 1} ({ride}): the ride ended by {manager.LastGameOverReason} at {manager.FurthestDistance:F0} m");
        float distance = manager.FurthestDistance;
        byte[]? bytes = null;
        bool done = false;
        // The ghost comes through a callback. The separate flag tells an answer without bytes from
        // no answer yet, so each has its own failure.
        manager.GetGhostData(b => { bytes = b; done = true; });
        Assert.True(host.StepUntil(() => done, 60));
        Assert.True(bytes is { Length: > 0 }, $"world {chain.World} {DailyChallengeService.Leagues[league]} {opponent + 1}: no ghost was recorded");
        // Pause and controls are put back before the host is disposed.
        GameController.ResumeGame();
        InputController.Instance?.SetControls(false);
        return (new RecordedDailyRuns.Ride { League = league, Opponent = opponent, Distance = distance, CharacterId = character, RideId = ride }, bytes!);
    }
}
