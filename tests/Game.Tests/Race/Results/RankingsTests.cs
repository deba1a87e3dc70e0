/*
 * Checks the finish ranking from the sorting of racers up to the pixels of the leaderboard screen.
 * Stub racers go straight into GhostMultiplayerController for the ranking and overlay tests, while
 * the leaderboard tests finish level 1 with the bot and open the screen from the results. Lists
 * reach that screen either by a direct call to OnLeaderboardRetrieved or, in the signed-in race,
 * from a backend server started inside the test. The tests share one ResultsFixture per case and
 * step its host after input, because screens, transitions and requests move on only while the host
 * steps.
 */
using Engine.Core;
using Engine.Physics;
using Game.Core.Utilities;
using Game.Race.Ghosts;
using Game.Race.Leaderboards;
using Game.Race.Racer;
using Game.Screens.Race;
using Game.Screens.Race.Results;

namespace Game.Tests.Race.Results;

/// <summary>The finish ranking over the results and the leaderboard screen opened from them.</summary>
public sealed class RankingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a case starts from its own
    /// race and Dispose tears that race down before the next one.
    /// </summary>
    private readonly ResultsFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// A racer made only of fixed values. Its transform, springs and body are null, so it can stand
    /// in where names, identifiers, progress and finish time are read, but not where a racer is
    /// moved.
    /// </summary>
    private sealed class Racer(string name, string character, string ride, float finish, float progress = 0f) : IPlayer
    {
        public Transform? characterContainer => null;
        public SpringDynamics? SpringDynamics => null;
        public RigidBody? Rigidbody => null;
        public bool IsMenuPlayer => false;
        public string PlayerName => name;
        public string PlayerRideIdentifier => ride;
        public string PlayerCharacterIdentifier => character;
        public float CurrentProgressToFinish => progress;
        public float FinishTime => finish;
        public void SetCollisionBetweenCharacterAndRide(bool enabled) { }
    }

    // Racing: furthest first; finished: fastest rounded time first; equal values share a rank, the order of equals is kept.
    [Theory]
    [InlineData(false, new[] { 0.2f, 0.9f, 0.5f, 0.9f, float.NaN }, "B D C A E", new[] { 1, 1, 2, 3, 4 })]
    [InlineData(true, new[] { 30.004f, 29.5f, 30.001f, float.MaxValue, 12f }, "E B A C D", new[] { 1, 2, 3, 3, 4 })]
    [InlineData(false, new[] { 0.5f }, "A", new[] { 1 })]
    public void RacersAreRankedByProgressWhileRacingAndByRoundedTimeOnceFinished(bool finished, float[] values, string order, int[] ranks)
    {
        // Ranks are dense: two racers at 0.9 both get 1 and the one at 0.5 gets 2, not 3. In the
        // finished case 30.004 and 30.001 both round to 30.00 and share rank 3, and A stays ahead
        // of C although its raw time is slower. NaN progress and a finish time of float.MaxValue
        // both end up last.
        var racers = new List<MultiplayerPlayerData>();
        for (int i = 0; i < values.Length; i++)
        {
            // Index 0 becomes "A", 1 becomes "B" and so on, so the expected order can be read as
            // the input positions.
            string name = ((char)('A' + i)).ToString();
            // The value goes only into the field the tested mode ranks by. The other one stays 0
            // for all racers, so ranking by the wrong field would leave the input order and fail.
            racers.Add(new(new Racer(name, "", "", finished ? values[i] : 0f, finished ? 0f : values[i])));
        }
        // Rank reorders the list it is given and writes CurrentRank into its entries, so both
        // checks below read the same list.
        GhostMultiplayerController.Rank(racers, finished);
        Assert.Equal(order, string.Join(" ", racers.Select(r => r.Name)));
        Assert.Equal(ranks, racers.Select(r => r.CurrentRank));
    }

    [Fact]
    public void RowsFillInByFinishTimeAsTheRaceClockPassesEachFinish()
    {
        f.race.StartLevel(1);
        var ghosts = GhostMultiplayerController.Instance!;
        ghosts.Enabled = false; // the ranking below stays as set
        // Read once, so the three finish times keep fixed distances from each other: Ana is
        // already home, Ben is due half a second later, and Cy is too far off to finish during
        // this test.
        float clock = ResultsFixture.M.GameTime;
        var racers = new List<MultiplayerPlayerData>
        {
            new(new Racer("Ana", "CH_Surfer_Skin01", "RI_Tube_Skin02", clock - 4f)),
            new(new Racer("Ben", "CH_SuperheroMan_Skin01", "RI_Tube_Skin01", clock + 0.5f)),
            new(new Racer("Cy", "CH_NoSuchRider", "RI_Tube_Skin01", clock + 20f)),
        };
        GhostMultiplayerController.Rank(racers, true);
        // The contents are swapped inside the controller's own list, and Rank has run before, so
        // the rows find their places already set.
        ghosts.supplementalData.Clear();
        ghosts.supplementalData.AddRange(racers);

        ResultsFixture.Normal.Object.SetActive(true); // the overlay refreshes while its screen is up
        var view = ResultsFixture.Normal.finishRankings!;
        var rows = view.rankingCells;
        view.Show();
        f.b.Host.Step();
        // Only Ana's time lies behind the race clock. Ben and Cy have ranks already, yet their
        // rows stay transparent, which shows that a rank alone does not reveal a row.
        Assert.Equal(new[] { 1f, 0f, 0f, 0f }, rows.Select(r => r!.canvasGroup!.Alpha));
        Assert.Equal(RankUtility.GetRankTranslation(1), rows[0]!.rankingTexts[0]!.Value);
        Assert.Equal("Ana", rows[0]!.nameTexts[0]!.Value);
        Assert.Equal(TimeToStringUtil.RaceTimeToString(clock - 4f), rows[0]!.timeTexts[0]!.Value);
        Assert.True(rows[0]!.opponentObjects[0]!.ActiveSelf);
        Assert.True(rows[0]!.rideDisplays[0]!.Object.ActiveSelf);

        // The second ghost shows in the frame its finish time passes; it rides its character's fixed ride, so no ride shows.
        Assert.True(f.b.Host.StepUntil(() => rows[1]!.canvasGroup!.Alpha == 1f, 60), "the second place never showed");
        // Guards against the row showing too early: by the time it is visible the clock must have
        // reached Ben's finish.
        Assert.True(ResultsFixture.M.GameTime >= racers[1].FinishTime);
        Assert.True(rows[1]!.characterDisplays[0]!.Object.ActiveSelf);
        Assert.False(rows[1]!.rideDisplays[0]!.Object.ActiveSelf);

        // A character the sheet lacks shows neither picture; the fourth place has no racer and stays hidden.
        racers[2] = new MultiplayerPlayerData(new Racer("Cy", "CH_NoSuchRider", "RI_Tube_Skin01", clock - 1f)) { CurrentRank = 3 };
        // The entry is replaced without ranking again. A new ranking would put Cy, at clock - 1,
        // ahead of Ben at clock + 0.5, so CurrentRank is set to 3 by hand to keep him in the third
        // row.
        ghosts.supplementalData[2] = racers[2];
        f.b.Host.Step();
        Assert.Equal(1f, rows[2]!.canvasGroup!.Alpha);
        Assert.False(rows[2]!.characterDisplays[0]!.Object.ActiveSelf);
        Assert.False(rows[2]!.rideDisplays[0]!.Object.ActiveSelf);
        Assert.Equal(0f, rows[3]!.canvasGroup!.Alpha);

        int closed = 0;
        // Counts the closings. The first Continue reports one, and the press after Hide must leave
        // the count at 1.
        view.onRankingsClosedCallback = () => closed++;
        view.OnContinueButtonClicked();
        Assert.Equal(1, closed);
        view.Hide();
        Assert.Equal(0f, view.canvasGroup!.Alpha);
        // Transparency alone would leave an invisible overlay catching the pointer, so hiding has
        // to stop the raycasts as well.
        Assert.False(view.canvasGroup.BlocksRaycasts);
        view.OnContinueButtonClicked();
        Assert.Equal(1, closed);
    }

    /// <summary>
    /// An expected value that starts with rank_ is a translation key and is looked up before
    /// comparing, so the test does not depend on the language in use. Places outside 1 to 4, 0
    /// included, come back as plain digits.
    /// </summary>
    [Theory]
    [InlineData(1, "rank_1st")]
    [InlineData(4, "rank_4th")]
    [InlineData(5, "5")]
    [InlineData(0, "0")]
    public void PlacesOneToFourAreTranslatedAndOthersAreNumbers(int place, string expected) =>
        Assert.Equal(expected.StartsWith("rank_", StringComparison.Ordinal) ? Game.Core.Localization.QPLocalization.GetTranslation(expected) : expected,
            RankUtility.GetRankTranslation(place));

    [Fact]
    public void TheLeaderboardScreenOpensFromTheResultsShowsItsRowsKeepsThemOnAFailureAndCloses()
    {
        var results = f.FinishLevel(1);
        var nav = ResultsFixture.M.gameHUDViewController!.NavigationController!;
        results.OnRankingsButtonClick();
        // Being on top is not enough: the push is still animating until IsInTransition is false.
        Assert.True(f.b.Host.StepUntil(() => nav.TopViewController is RankingsDisplayViewController { IsInTransition: false }, 120), "the rankings did not open");
        var screen = (RankingsDisplayViewController)nav.TopViewController!;
        string Says(string key) => Game.Core.Localization.QPLocalization.GetTranslation(key);
        // Not signed in: no rows, and the board says it cannot be had.
        Assert.True(screen.textEmpty!.Object.ActiveInHierarchy, "the board shows nothing and says nothing");
        Assert.Equal(Says(RankingsDisplayViewController.OfflineKey), screen.textEmpty.Value);

        // The list is handed over as if a request had answered, so no server takes part. Rank
        // counts from 0 and is shown one higher; a score of 41.5 seconds reads 00:41:50.
        screen.OnLeaderboardRetrieved(new List<ScoreRankResponse>
        {
            new() { Rank = 0, Name = "Zed", Score = 41.5f },
            new() { Rank = 1, Name = "Me", Score = 43.25f, IsUser = true },
            new() { Rank = 2, Name = "", Score = 0f },
        });
        var rows = screen.rankingGroup.ranksInGroup;
        Assert.Equal(("1", "Zed", "00:41:50"), (rows[0]!.rankText!.Value, rows[0]!.nameText!.Value, rows[0]!.scoreText!.Value));
        // IsUser picks the colour, not the place: the player's entry is the second one here.
        Assert.Equal(VisualRankingGroup.OwnRow, rows[1]!.nameText!.Color);
        Assert.Equal(VisualRankingGroup.White, rows[0]!.nameText!.Color);
        Assert.False(rows[2]!.rankText!.Transform.Parent!.Object.ActiveSelf); // a row without a score is hidden

        // A failed request keeps the rows and hides the container.
        screen.OnLeaderboardRetrieved(null);
        Assert.Equal("Zed", rows[0]!.nameText!.Value);
        Assert.False(screen.objectRankingsContainer!.ActiveSelf);

        // The switch has two options, 0 and 1, so index 2 has no list behind it. The second row
        // loses its name and its place 2, and reads 1 with an empty name.
        screen.OnScoreGroupSelectionChanged(2);
        Assert.Equal(("1", ""), (rows[1]!.rankText!.Value, rows[1]!.nameText!.Value));

        // Signed in: a board without times says so; one with a time shows it and says nothing.
        GameTestHost.Save.LoginToken = "token";
        // An answer with a full set of entries but no scores. It counts as a success, so the
        // container returns, yet there is nothing to list and the empty text must appear with it.
        screen.OnLeaderboardRetrieved(Enumerable.Range(0, RankingsDisplayViewController.RowCount).Select(_ => new ScoreRankResponse()).ToList());
        Assert.True(screen.objectRankingsContainer.ActiveSelf && screen.textEmpty.Object.ActiveSelf);
        Assert.Equal(Says(RankingsDisplayViewController.EmptyKey), screen.textEmpty.Value);
        screen.OnLeaderboardRetrieved(new List<ScoreRankResponse> { new() { Rank = 0, Name = "Zed", Score = 41.5f } });
        Assert.False(screen.textEmpty.Object.ActiveSelf);

        screen.OnClosebuttonClicked();
        Assert.True(f.b.Host.StepUntil(() => ResultsFixture.IsTop(results), 120), "closing did not return to the results");
    }

    /// <summary>
    /// After a signed-in race the board opened by the RANKS button shows the player's time at rank 1 in the
    /// results' time format, no empty rows, and CLOSE returns to the results.
    /// </summary>
    [Fact]
    public async Task AfterARaceTheBoardShowsThePlayersTimeAtRankOneAndCloseReturnsToTheResults()
    {
        using var serverDir = new TempFolder();
        var builtIn = Path.Combine(AppContext.BaseDirectory, "Resources", "IPSpecific", "datasheet_initial.json");
        var server = await global::Backend.BackendServer.StartAsync(serverDir.Path, 0, builtIn);
        try
        {
            // The address and the token are both in place before the race starts, because the run
            // has to reach this server for the board to have an entry later.
            global::Game.Core.Web.BackendSettings.server_url = server.BaseUrl;
            GameTestHost.Save.LoginToken = server.IssueToken("device-a");
            var results = f.FinishLevel(1);
            // The finish ranking's own row and the results show the time alike.
            Assert.True(f.b.Host.StepUntil(() => results.isShowingRankings, 600), "the finish ranking did not show");
            // Searched by IsLocalPlayer and not by position, since ghosts may have finished ahead
            // of the player. Cells without a racer have null data and fall through the pattern.
            var own = results.finishRankings!.rankingCells.First(c => c!.data is { IsLocalPlayer: true })!;
            Assert.Equal(results.textFinishTimeValue!.Value, own.timeTexts[0]!.Value);
            Assert.Equal(TimeToStringUtil.RaceTimeToString(ResultsFixture.M.PlayerFinishTime), own.timeTexts[0]!.Value);
            // Running the flow also continues the ranking overlay, and the rewards are dismissed
            // next. Both could otherwise lie over the button that is clicked below.
            f.RunFlowToTheEnd(results);
            f.DismissRewards(false);
            // The board is compared with the level's recorded best time, not with the time of this
            // run.
            float best = global::Game.Data.Levels.LevelModel.GetRecord(1).fastestTime;
            Click(FindDeep(results.Transform, "RankingsButton"));
            var nav = ResultsFixture.M.gameHUDViewController!.NavigationController!;
            Assert.True(f.b.Host.StepUntil(() => nav.TopViewController is RankingsDisplayViewController { IsInTransition: false }, 120), "the rankings did not open");
            var screen = (RankingsDisplayViewController)nav.TopViewController!;
            var rows = screen.rankingGroup.ranksInGroup;
            // The screen opens before the answer has come, so a name in the first row is the sign
            // that the list was filled in.
            Assert.True(f.b.Host.StepUntil(() => rows[0]!.nameText!.Value.Length > 0, 600), "the board did not arrive");
            Assert.Equal("1", rows[0]!.rankText!.Value);
            Assert.Equal(TimeToStringUtil.RaceTimeToString(best), rows[0]!.scoreText!.Value);
            Assert.Equal(VisualRankingGroup.OwnRow, rows[0]!.nameText!.Color);
            // The server began with a folder of its own and one player raced on it, so the first
            // row is the only one with an entry.
            for (int i = 1; i < rows.Length; i++) Assert.False(rows[i]!.rankText!.Transform.Parent!.Object.ActiveSelf, $"row {i + 1} shows without an entry");

            var close = FindDeep(screen.Transform, "CloseButton");
            Click(close);
            Assert.True(f.b.Host.StepUntil(() => ResultsFixture.IsTop(results), 120), "CLOSE did not return to the results");
        }
        finally { await server.DisposeAsync(); }
    }

    /// <summary>
    /// Throws with the name that was looked for, so a renamed object fails here and not later as a
    /// null reference.
    /// </summary>
    private static Transform FindDeep(Transform root, string name) => FindDeepOrNull(root, name) ?? throw new InvalidOperationException("no object " + name);

    /// <summary>
    /// Depth first, parent before children: with duplicate names the first one met in that order
    /// wins. Null means that neither this object nor anything below it has the name.
    /// </summary>
    private static Transform? FindDeepOrNull(Transform root, string name)
    {
        if (root.Object.Name == name) return root;
        for (int i = 0; i < root.ChildCount; i++)
            if (FindDeepOrNull(root.GetChild(i), name) is { } found) return found;
        return null;
    }

    /// <summary>
    /// Goes through the host's input, so the target must really be under the pointer. Move, press
    /// and release get a step each; set within one step, the press and the release could not be
    /// told apart.
    /// </summary>
    private void Click(Transform target)
    {
        var at = Game.Tests.Screens.MenuFixture.ScreenCentre(target.Object);
        f.b.Host.Input.MoveMouse(at);
        f.b.Host.Step();
        f.b.Host.Input.MouseDown();
        f.b.Host.Step();
        f.b.Host.Input.MouseUp();
        f.b.Host.Step();
    }

    [Fact]
    public void TheScoreSwitchSelectsOneListAtATimeAndRefillsTheRowsWhileShown()
    {
        var results = f.FinishLevel(1);
        var nav = ResultsFixture.M.gameHUDViewController!.NavigationController!;
        results.OnRankingsButtonClick();
        Assert.True(f.b.Host.StepUntil(() => nav.TopViewController is RankingsDisplayViewController { IsInTransition: false }, 120), "the rankings did not open");
        var screen = (RankingsDisplayViewController)nav.TopViewController!;
        var group = screen.buttonGroupScoreSelection!;
        Assert.Equal(2, group.radioButtons.Count);
        // Taken from the radio buttons in their order, so index 0 and 1 here match
        // selectedRadioButton.
        var options = group.radioButtons.Select(r => r!.toggle!).ToList();
        // The first list's tab is lit from the start, before any list has come.
        Assert.True(options[0].IsOn && !options[1].IsOn);

        screen.OnLeaderboardRetrieved(new List<ScoreRankResponse> { new() { Rank = 0, Name = "Zed", Score = 41.5f } });
        Assert.Equal(0, group.selectedRadioButton);
        Assert.True(options[0].IsOn && !options[1].IsOn);

        var rows = screen.rankingGroup.ranksInGroup;
        // Empties the rows first. When Zed is back after the click below, the switch must have
        // refilled them, as no new list is delivered in between.
        screen.OnScoreGroupSelectionChanged(2);
        Assert.Equal("", rows[0]!.nameText!.Value);
        int heard = 0;
        group.OnOptionSelected.AddListener(_ => heard++);
        Click(options[1]);
        Assert.Equal((1, 1), (group.selectedRadioButton, heard));
        Assert.True(options[1].IsOn && !options[0].IsOn, "the toggle group keeps one option on");
        Assert.Equal("Zed", rows[0]!.nameText!.Value);
        // Clicking the option that is already on must neither switch it off nor raise the event
        // again, so the count stays at 1.
        Click(options[1]);
        Assert.Equal(1, heard);

        // Once closed, the screen no longer listens to the switch.
        screen.OnClosebuttonClicked();
        Assert.True(f.b.Host.StepUntil(() => ResultsFixture.IsTop(results), 120), "closing did not return to the results");
        screen.OnScoreGroupSelectionChanged(2);
        // The rows were just emptied by the direct call. Selecting index 0 would bring Zed back if
        // the screen were still subscribed; the selection moves, but the rows stay empty.
        group.SetSelectedIndex(0);
        Assert.Equal(0, group.selectedRadioButton);
        Assert.Equal("", rows[0]!.nameText!.Value);
    }

    /// <summary>
    /// Hands the toggle a left click directly, with no pointer position and no host step, so its
    /// effects can be checked right after the call.
    /// </summary>
    private static void Click(Engine.UI.Toggle toggle) =>
        toggle.OnPointerClick(new Engine.UI.PointerEventData(null) { Button = Engine.UI.PointerButton.Left });
}
