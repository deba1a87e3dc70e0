using Game.Core;
using Game.Data.Levels;
using Game.Race.Controller;
using Game.Race.Ghosts;
using Game.Screens.Menu;
using Game.Screens.Menu.Selection;

namespace Game.Tests.Race.Racing;

/// <summary>
/// The frames a player sits through most allocate nothing once warmed up: the idle menu, the selection list
/// scrolled a row a frame and a race with its ghosts, HUD and rider animation. Events (a coin's save, an effect
/// spawned) may allocate on their frame, so the guard is the typical frame, counted on the frame's own thread.
/// </summary>
public class SteadyFrameAllocationTests
{
    private const int Frames = 120;

    [Theory]
    [InlineData("menu")]
    [InlineData("selection")]
    [InlineData("race")]
    [InlineData("race, a bonus every frame")]
    public void TheTypicalFrameAllocatesNothing(string screen)
    {
        using var race = new RaceFixture();
        var host = race.b.Host;
        Action<int>? perFrame = null;
        switch (screen)
        {
            case "menu":
                host.StepSeconds(3f);
                break;
            case "selection":
                GameController.PlayerData.RideUnlocks.UnlockAllRides("Test", "Test");
                Assert.True(SelectionViewController.Show(LevelSelectionType.Normal, SelectionType.Ride, false));
                var selection = MainMenuViewControllerReferencer.SelectionViewController!;
                Assert.True(host.StepUntil(() => selection.currentVisualData != null && selection.NavigationController?.IsInTransition == false, 600));
                var list = selection.tableView!.enhancedScroller!;
                float row = selection.tableView.rideCellViewSize + list.spacing;
                int rows = (int)MathF.Ceiling(list.ScrollSize / row);
                Assert.True(rows > 4, "the list does not scroll");
                perFrame = f => list.ScrollPosition = (f / rows % 2 == 0 ? f % rows : rows - f % rows) * row;
                // One pass over the list warms the cell pools and the pictures.
                for (int f = 0; f < 2 * rows; f++) { perFrame(f); host.Step(); }
                break;
            default:
                race.StartLevel(2);
                race.AttachBot();
                host.StepSeconds(3f);
                Assert.Equal(GameState.Playing, RaceFixture.Manager.GameState);
                Assert.True(GhostMultiplayerController.Instance is { HasGhosts: true }, "the race has no ghosts");
                if (screen != "race")
                {
                    // A coin or a stunt every frame: the read-out bounces and its out delay starts over each time.
                    var hud = RaceFixture.Manager.gameHUDViewController!;
                    perFrame = _ => hud.PlayEffectsForContainer(hud.goldEffects);
                    for (int f = 0; f < 10; f++) { perFrame(f); host.Step(); }
                }
                break;
        }

        var bytes = new long[Frames];
        for (int f = 0; f < Frames; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            perFrame?.Invoke(f);
            host.Step();
            bytes[f] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Array.Sort(bytes);
        int allocating = bytes.Count(b => b > 0);
        Assert.True(bytes[Frames / 2] == 0,
            $"{screen}: {allocating} of {Frames} frames allocated, the median {bytes[Frames / 2]} bytes, the worst {bytes[^1]}");
    }

    /// <summary>
    /// The HUD's read-outs show ever longer values, up to the longest a race reaches, without growing anything from
    /// the first one on: the room is given while the race loads, hidden read-outs (with their outlines) included.
    /// (A value too wide for the label's size is drawn smaller, in a face of its own made then.)
    /// </summary>
    [Theory]
    [InlineData("gold", "", "", 6)]
    [InlineData("distance", "", " m", 5)]
    [InlineData("combo", "+", "", 6)]
    [InlineData("multiplier", "×", "", 3)]
    [InlineData("air time", "", "s", 3)]
    [InlineData("ghost distance", "-", "m", 5)]
    public void AReadOutGrowsToItsLongestValueWithoutAllocating(string readOut, string prefix, string suffix, int digits)
    {
        using var race = new RaceFixture();
        var host = race.b.Host;
        race.StartLevel(2);
        host.StepSeconds(1f);
        var hud = RaceFixture.Manager.gameHUDViewController!;
        var label = readOut switch
        {
            "gold" => hud.textGoldAmount,
            "distance" => hud.textGameScore,
            "combo" => hud.textDelayedScore,
            "multiplier" => hud.textObstacleBonusMultiplier,
            "air time" => hud.textAirTimeAmount,
            _ => hud.ghostIndicators[0].distanceText,
        };
        Assert.NotNull(label);
        for (var t = label.Transform; t != null; t = t.Parent) t.Object.SetActive(true);
        host.Step();
        var texts = Enumerable.Range(1, digits).Select(n => prefix + new string('8', n) + suffix).ToArray();

        long allocated = GC.GetAllocatedBytesForCurrentThread();
        foreach (var text in texts)
        {
            label.Value = text;
            _ = label.CachedTextGenerator;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.Equal(texts[^1].Length + 1, label.CachedTextGenerator.CharacterCount);
        Assert.True(label.Mesh.Vertices.Count >= 4 * digits, $"{readOut}: {label.Mesh.Vertices.Count} vertices");
        Assert.Equal(0, allocated);
    }

    /// <summary>A race on a short level with the racer held at the start: its frames run the HUD and the race's managers, not the track's events.</summary>
    private static void StartHeld(RaceFixture race)
    {
        race.StartLevel(2);
        RaceFixture.Racer.Rigidbody!.IsKinematic = true;
        race.b.Host.Step(5);
    }

    /// <summary>
    /// The HUD's bonus read-outs come in, bounce and go out again for the first time in a race without allocating, a
    /// flip's banner among them: the effects' groups, curves and finish callbacks and the flips' names are made while
    /// the race loads.
    /// </summary>
    [Fact]
    public void TheFirstBonusesOfARaceComeInBounceAndGoOutWithoutAllocating()
    {
        using var race = new RaceFixture();
        var host = race.b.Host;
        StartHeld(race);
        var hud = RaceFixture.Manager.gameHUDViewController!;

        var none = Game.Screens.Race.GameHUDViewController.PlayState.None;
        Func<bool> goneOut = () => hud.obstacleBonusEffects.playState == none && hud.airtimeBonusEffects.playState == none;

        long allocated = GC.GetAllocatedBytesForCurrentThread();
        hud.OnObstacleDestroyed("Barrel", 2);
        hud.OnAirTimeChanged(3.5f);
        hud.OnGoldEarned(40, false);
        host.Step();
        hud.OnObstacleDestroyed("Barrel", 3);
        hud.OnGoldEarned(80, true);
        host.Step();
        // A flip's name in capitals, each flip: made as the HUD started.
        hud.OnPlayerStunt(Game.Screens.Race.GameHUDViewController.FrontFlipStunt, 1);
        host.Step();
        hud.OnPlayerStunt(Game.Screens.Race.GameHUDViewController.BackFlipStunt, 2);
        bool gone = host.StepUntil(goneOut, 600);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.True(gone, "the bonus read-outs did not go out");
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// The results screen lays out and draws the race's values the first time without allocating: switched on hidden
    /// as the race loaded (its flow's effects set up, its layout and meshes built), it writes the race's numbers and
    /// times into read-outs with the room of their longest values, and its ranking rows take a name and a time.
    /// </summary>
    [Fact]
    public void TheResultsScreenFirstShowsItsValuesWithoutAllocating()
    {
        using var race = new RaceFixture();
        StartHeld(race);
        var hud = RaceFixture.Manager.gameHUDViewController!;
        var results = (Game.Screens.Race.Results.ResultsViewController)hud.resultsNormalViewController!;
        Assert.False(results.Object.ActiveSelf);
        Assert.All(results.resultsFlow.InFinish.Concat(results.resultsFlow.InMenuButtons), effect => Assert.True(effect!.IsInitialized));
        var ui = Engine.UI.UISystem.Current;
        var row = results.finishRankings!.rankingCells[0]!;
        results.Object.SetActive(true);
        results.PlayResultsAnimation = true;
        results.ViewWillAppear();

        long allocated = GC.GetAllocatedBytesForCurrentThread();
        ui.UpdateCanvases();
        foreach (var text in row.nameTexts) text!.Value = "WWWWWWWW";
        foreach (var text in row.timeTexts) text!.Value = "59:59:99";
        ui.UpdateCanvases();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.Equal(Game.Core.Utilities.TimeToStringUtil.RaceTimeToString(RaceFixture.Manager.PlayerFinishTime), results.textFinishTimeValue!.Value);
        Assert.Equal(GameController.PlayerData.Currencies.Gold.ToString(System.Globalization.CultureInfo.InvariantCulture), results.textGoldAmount!.Value);
        Assert.Equal(4 * "59:59:99".Length, row.timeTexts[0]!.Mesh.Vertices.Count);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// The finish ranking's small pictures of every racer, ghosts and rider, are made while the race loads: a row's
    /// character and ride pictures are found again without allocating.
    /// </summary>
    [Fact]
    public void TheRankingPicturesOfTheRacersAreMadeAsTheRaceLoads()
    {
        using var race = new RaceFixture();
        StartHeld(race);
        var ghosts = GhostMultiplayerController.Instance!;
        Assert.True(race.b.Host.StepUntil(() => ghosts.areGhostsInitialized, 600), "the ghosts did not come");
        var sheet = GameController.DataSheet!;
        var racers = ghosts.Ranking.Select(r => (Character: sheet.Characters.GetCharacterByIdentifier(r.CharacterId), Ride: sheet.Rides.GetRideByIdentifier(r.RideId))).ToList();
        Assert.Equal(ghosts.GhostPlayers.Count + 1, racers.Count);
        Assert.All(racers, r => Assert.NotNull(r.Character));

        long allocated = GC.GetAllocatedBytesForCurrentThread();
        int pictures = 0;
        foreach (var (character, ride) in racers)
        {
            if (character!.GetSmallImage() != null) pictures++;
            if (ride?.GetSmallImage() != null) pictures++;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.True(pictures >= racers.Count, $"{pictures} pictures for {racers.Count} racers");
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// The race's first coin logs the coin multiplier (and finds the coin event's bar) without allocating; the coins
    /// after it log nothing.
    /// </summary>
    [Fact]
    public void TheFirstCoinOfARaceLogsItsMultiplierWithoutAllocating()
    {
        const string Line = "coinDoublerMultiplier = 1";
        using var race = new RaceFixture();
        var host = race.b.Host;
        StartHeld(race);
        var score = RaceFixture.Manager.scoreManager!;
        int logged = host.Log.Count(e => e.Message == Line);

        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++) score.OnItemPickedUp("pickup_coin");
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.Equal(logged + 1, host.Log.Count(e => e.Message == Line));
        Assert.Equal(0, allocated);
    }

    /// <summary>The race clock's digit pictures show every digit, each met for the first time in the race, without allocating.</summary>
    [Fact]
    public void TheRaceClockShowsEveryDigitWithoutAllocating()
    {
        using var race = new RaceFixture();
        var host = race.b.Host;
        race.StartLevel(2);
        var clock = RaceFixture.Manager.gameHUDViewController!.imageGameTime!;
        var times = Enumerable.Range(0, 10).Select(d => d * 61.11f).ToArray();

        long allocated = GC.GetAllocatedBytesForCurrentThread();
        foreach (float t in times) clock.SetToTime(t);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.Equal(10, clock.cachedSpriteNumbers.Count);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// The screens a player leaves open allocate nothing at all once warm, not just on a typical frame: whole
    /// rounds of three seconds (the once-a-second checks, the rider's blinks and the list's cell swaps among them),
    /// the least of three after a long warm-up.
    /// </summary>
    [Theory]
    [InlineData("menu")]
    [InlineData("selection")]
    public void AnIdleMenuOrAScrolledListAllocatesNothingOnceWarm(string screen)
    {
        using var race = new RaceFixture();
        var host = race.b.Host;
        Action<int> frame = _ => host.Step();
        if (screen == "selection")
        {
            GameController.PlayerData.RideUnlocks.UnlockAllRides("Test", "Test");
            Assert.True(SelectionViewController.Show(LevelSelectionType.Normal, SelectionType.Ride, false));
            var selection = MainMenuViewControllerReferencer.SelectionViewController!;
            Assert.True(host.StepUntil(() => selection.currentVisualData != null && selection.NavigationController?.IsInTransition == false, 600));
            var list = selection.tableView!.enhancedScroller!;
            float row = selection.tableView.rideCellViewSize + list.spacing;
            int rows = (int)MathF.Ceiling(list.ScrollSize / row);
            Assert.True(rows > 4, "the list does not scroll");
            frame = f =>
            {
                list.ScrollPosition = (f / rows % 2 == 0 ? f % rows : rows - f % rows) * row;
                host.Step();
            };
        }
        for (int f = 0; f < 600; f++) frame(f);

        var (least, rounds) = SteadyAllocation.LeastOfRounds(frame, 180);
        Assert.True(least == 0, $"{screen}: rounds of 180 frames allocated {string.Join(", ", rounds)} bytes");
    }

    /// <summary>
    /// The race's recurring events start no routine and make no text of their own once warm: a gadget triggered
    /// (one that waits out its cooldown and one always ready, whose runs overlap), the combo's banking started
    /// again by each scored obstacle, a coin's gold read-out, the checkpoint banner shown again before it ends and
    /// the boost taken again as soon as it ends. Counted are the events' own calls, which start the routines;
    /// the frames in between run the race as it goes, with its pickups and obstacles.
    /// </summary>
    [Fact]
    public void RecurringRaceEventsAllocateNothingOnceWarm()
    {
        const int Round = 150;
        using var race = new RaceFixture();
        var host = race.b.Host;
        race.StartLevel(46);
        host.StepSeconds(3f);
        var manager = RaceFixture.Manager;
        Assert.Equal(GameState.Playing, manager.GameState);
        var score = manager.scoreManager!;
        var hud = manager.gameHUDViewController!;
        var racer = RaceFixture.Racer;
        var gadgets = new Engine.Core.SceneObject("Gadgets");
        var waiting = gadgets.AddComponent<Game.Race.LevelObjects.TriggerableForceArea>();
        waiting.Duration = 0.1f;
        waiting.Cooldown = 0.05f;
        var overlapping = gadgets.AddComponent<Game.Race.LevelObjects.TriggerableForceArea>();
        overlapping.AlwaysReady = true;
        overlapping.Duration = 0.2f;
        var obstacle = new Game.Data.Levels.DataDestructable { identifier = "Obstacle", coinScore = 3 };
        long gold = score.NormalScore, events = 0;
        int boosts = 0;
        void Frame(int f)
        {
            bool boosting = racer.activeBoostRoutine != null;
            long before = GC.GetAllocatedBytesForCurrentThread();
            waiting.Trigger();
            overlapping.Trigger();
            // A combo of five, banked two seconds after its last obstacle, in each round.
            if (f % Round < 15 && f % 3 == 0) score.OnObstacleDestroyed(obstacle);
            hud.OnGoldEarned(++gold, false);
            if (f % 20 == 0) hud.OnCheckpointReached();
            racer.HandlePlayerPressedBoostButton();
            events += GC.GetAllocatedBytesForCurrentThread() - before;
            if (!boosting) boosts++;
            host.Step();
        }
        for (int f = 0; f < Round; f++) Frame(f);
        long banked = score.NormalScore;
        events = boosts = 0;

        for (int f = Round; f < 3 * Round; f++) Frame(f);

        Assert.Equal(GameState.Playing, manager.GameState);
        Assert.True(score.NormalScore >= banked + 2 * 3 * 5, $"the combos were not banked: {banked} -> {score.NormalScore}");
        Assert.True(boosts >= 2, "the boost was not taken again");
        Assert.Equal(0, events);
    }

    /// <summary>
    /// Obstacles destroyed in a race count towards the collateral-damage achievement: each one is stored in the save,
    /// logged with its progress and reported to the games service without an allocation; the one that completes the
    /// achievement logs 100.
    /// </summary>
    [Fact]
    public void ADestroyedObstacleCountsTowardsItsAchievementAndLogsItWithoutAllocating()
    {
        const string Line = "SocialAchievement::SetAchievementProgress: OneThousandCollateralDamage";
        using var race = new RaceFixture();
        var host = race.b.Host;
        race.StartLevel(46);
        host.StepSeconds(1f);
        var manager = RaceFixture.Manager;
        var achievements = GameController.PlayerData.Achievements;
        var obstacle = new Game.Data.Levels.DataDestructable { identifier = "Obstacle", coinScore = 3 };
        // The first one meets the achievement's entry of the save and the service's file once.
        manager.OnObstacleDestroyed(obstacle);
        host.Step(5);
        int logged = host.Log.Count(e => e.Message.StartsWith(Line, StringComparison.Ordinal));
        double counted = achievements.destructablesKilledInRaces;
        // The host's own record of the lines.
        host.ReserveLog(1000);

        long bytes = 0;
        for (int i = 0; i < 20; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            manager.OnObstacleDestroyed(obstacle);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            host.Step(5);
        }

        Assert.Equal(counted + 20, achievements.destructablesKilledInRaces);
        var id = Game.Data.SheetAssets.AchievementIdentifier.OneThousandCollateralDamage;
        Assert.Equal(achievements.destructablesKilledInRaces / 10d, achievements.GetById(id).progress, 9);
        Assert.Equal(logged + 20, host.Log.Count(e => e.Message.StartsWith(Line, StringComparison.Ordinal)));
        Assert.Contains(host.Log, e => e.Message == FormattableString.Invariant($"{Line}  {achievements.destructablesKilledInRaces / 10d}"));
        Assert.Equal(0, bytes);

        achievements.destructablesKilledInRaces = 999;
        manager.OnObstacleDestroyed(obstacle);
        Assert.True(achievements.DidCompleteAchievement(id));
        Assert.Contains(host.Log, e => e.Message == Line + "  100");
    }
}
