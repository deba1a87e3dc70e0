/*
 * Checks level sharing from upload to download, rating, listing and drafts, with a seeded backend
 * behind the game's own client. Upload, List and Download each start a coroutine and step the host
 * until its callback has run, while Rate watches the log. The tests then compare the answers with
 * what the game keeps: UserCreatedLevelData, the player's LevelEditorModel and the downloaded
 * track file. Others hand a made-up answer straight to TakeDownloadedLevel, or post a raw body to
 * the backend, to reach cases the normal client path does not produce.
 */
using System.Collections;
using System.Text.Json.Nodes;
using Backend;
using Content.TrackData;
using Engine.Platform;
using Game.Core;
using Game.Core.Identifiers;
using Game.Core.Singletons;
using Game.Core.Web;
using Game.Editor;
using Game.Editor.Sharing;
using Game.Race.Tracks;
using Game.Tests.Race.DailyChallenge;

namespace Game.Tests.Editor.Sharing;

/// <summary>Shared user levels through the real web client against the stand-in backend on loopback.</summary>
public sealed class SharingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// fixture and seeded levels, and Dispose ends it afterwards.
    /// </summary>
    private readonly BackendFixture f = new();

    public SharingTests()
    {
        f.server.UserLevels.UsePieces(SharedLevelSeeds.PieceNames());
        // A constructor cannot await, so the seeding is blocked on here. It has to be complete
        // before a test starts, because several tests compare the list's length with
        // SharedLevelSeeds.Levels.Length.
        f.server.UserLevels.SeedAsync(SharedLevelSeeds.LevelTexts(), "1.0.0").GetAwaiter().GetResult();
    }

    public void Dispose() => f.Dispose();

    // A campaign track as a player could have built it in the editor (the palette's pieces, no level objects).
    private static string BuiltInTrack(string name) => SharedLevelSeeds.PaletteText(name);

    /// <summary>
    /// Starts the routine and steps frames until done holds, for at most 600 steps. The condition
    /// has to become true on failure as well as success, or the test ends with the timeout message
    /// instead of the real error.
    /// </summary>
    private void Run(IEnumerator routine, Func<bool> done)
    {
        RoutineUtil.StartRoutineOnCarrier(routine);
        Assert.True(f.host.StepUntil(done, 600), "the routine did not finish");
    }

    private string Upload(string? text, int used = 10)
    {
        // Null means that no callback has come yet. One string is enough for both outcomes,
        // because a failed upload also reports a string: an error code in place of a level code.
        string? result = null;
        Run(UserLevelSharing.Upload(used, text, r => result = r), () => result != null);
        return result!;
    }

    private List<UCLViewResponse> List(ListLevelRequest.ListRequestType type)
    {
        List<UCLViewResponse>? rows = null;
        string? error = null;
        // A separate flag marks the end, since rows stays null when the request fails. Waiting on
        // rows alone would run into the step limit and hide the error that the assertion below
        // prints.
        bool done = false;
        Run(UserLevelSharing.List(type, (r, e) => { rows = r; error = e; done = true; }), () => done);
        Assert.True(rows != null, error);
        return rows!;
    }

    /// <summary>
    /// Returns the error instead of asserting on it, so the same helper serves the tests that
    /// expect a refusal.
    /// </summary>
    private (UCLDownloadResponse? answer, string? error) Download(string code)
    {
        UCLDownloadResponse? answer = null;
        string? error = null;
        bool done = false;
        Run(UserLevelSharing.Download(code, (a, e) => { answer = a; error = e; done = true; }), () => done);
        return (answer, error);
    }

    private void Rate(string code, bool up)
    {
        // RateCurrentLevel takes no code, so the level to rate has to be chosen through this
        // static field first.
        UserCreatedLevelData.currentUCLName = code;
        // The rating offers no callback here, so its end is read from the log: one success line
        // and two kinds of failure line count as outcomes. The count is compared with the one
        // taken before the call, because an earlier rating in the same test has already left a
        // line.
        int Outcomes() => f.host.Log.Count(e => e.Message is "Rate success" or "Rate failed" || e.Message.StartsWith("Failed to rate", StringComparison.Ordinal));
        int before = Outcomes();
        GameController.Instance!.RateCurrentLevel(up);
        Assert.True(f.host.StepUntil(() => Outcomes() > before, 600), "the rating did not finish");
    }

    [Fact]
    public void Uploaded_level_is_listed_downloaded_by_code_and_rated_once_per_player()
    {
        var level = BuiltInTrack("Level_1_2");
        var code = Upload(level);
        Assert.True(UserLevelSharing.IsUploadSuccess(code), code);

        var newest = List(ListLevelRequest.ListRequestType.New);
        Assert.Equal(code, newest[0].UclId);
        Assert.Equal(GameController.PlayerData.CindralUserId, newest[0].CreatorId);
        Assert.Equal(AppInfo.Version, newest[0].AppVersion);

        var (answer, error) = Download(code);
        Assert.Null(error);
        // The text has to come back character for character, not merely as equivalent JSON.
        Assert.Equal(level, answer!.data);
        Assert.Equal(DownloadOutcome.Accepted, UserLevelSharing.TakeDownloadedLevel(answer, code, NavigateToType.LevelCreator_Download));
        Assert.Equal(code, UserCreatedLevelData.currentUCLName);
        // Accepting the answer also writes its text under the fixed downloaded-track name, which
        // is where this reads it back from.
        Assert.Equal(level, Track.LoadJson(Track.DOWNLOADED_TRACK_NAME, TrackFileLocation.LocalFolder));
        Assert.Equal(NavigateToType.LevelCreator_Download, GameController.PlayerData.LevelEditorModel.userCreatedSource);

        Rate(code, true);
        Assert.Contains(f.host.Log, e => e.Message == "Rate success");
        var top = List(ListLevelRequest.ListRequestType.TopRated);
        // The seeded levels start at a score of 0, so a single vote up is enough to put this one
        // first.
        Assert.Equal((code, 1), (top[0].UclId, top[0].RatingScore));

        // The same player's second rating replaces the first.
        Rate(code, false);
        // If the second vote were added to the first, the score would be 1 - 1 = 0. A score of -1
        // shows that the first vote no longer counts.
        Assert.Equal(-1, List(ListLevelRequest.ListRequestType.New).Single(v => v.UclId == code).RatingScore);
        Assert.Equal(-1, Download(code).answer!.uclViewData!.RatingScore);
    }

    [Fact]
    public void Fresh_install_lists_the_built_in_levels_newest_and_best_rated_first()
    {
        var seeded = SharedLevelSeeds.Levels.Select(l => l.code).ToList();
        // The levels are seeded in array order, so the last one is the newest and the expected
        // list is the array reversed.
        Assert.Equal(seeded.AsEnumerable().Reverse(), List(ListLevelRequest.ListRequestType.New).Select(v => v.UclId));
        Rate(seeded[0], true);
        Assert.Equal(seeded[0], List(ListLevelRequest.ListRequestType.TopRated)[0].UclId);
        // The new upload has no votes: it leads the list by age, but stays behind the seeded level
        // with a score of 1 in the list by rating.
        var mine = Upload(BuiltInTrack("Level_1_4"));
        Assert.Equal(mine, List(ListLevelRequest.ListRequestType.New)[0].UclId);
        Assert.Equal(seeded[0], List(ListLevelRequest.ListRequestType.TopRated)[0].UclId);
    }

    /// <summary>
    /// The first string of each row only labels a failure; the second is the level text. The 70,000
    /// spaces push a short level past 65,536 characters without breaking its JSON, so that row is
    /// about length. The value 1e30 is valid JSON and still a finite float, so parsing alone does
    /// not stop it and a range check has to.
    /// </summary>
    public static TheoryData<string, string> MalformedLevels => new()
    {
        { "not JSON", "{\"Blocks\":[" },
        { "no blocks", "{\"trackVersion\":2,\"World\":1,\"Blocks\":[]}" },
        { "unknown piece", "{\"trackVersion\":2,\"World\":1,\"Blocks\":[{\"ID\":0,\"N\":[-1,-1],\"Source\":\"../../Secret\",\"P\":{\"x\":0,\"y\":0,\"z\":0},\"R\":{\"x\":0,\"y\":0,\"z\":0},\"C\":0}]}" },
        { "101 blocks", "{\"trackVersion\":2,\"World\":1,\"Blocks\":[" + string.Join(",", Enumerable.Repeat("{\"ID\":0,\"Source\":\"Straight_Short\",\"P\":{\"x\":0,\"y\":0,\"z\":0}}", 101)) + "]}" },
        { "position not a number", "{\"trackVersion\":2,\"World\":1,\"Blocks\":[{\"ID\":0,\"Source\":\"Start\",\"P\":{\"x\":\"a\",\"y\":0,\"z\":0}}]}" },
        { "longer than 64 KB", "{\"trackVersion\":2,\"World\":1,\"Blocks\":[{\"ID\":0,\"Source\":\"Start\",\"P\":{\"x\":0,\"y\":0,\"z\":0}}]}" + new string(' ', 70_000) },
        { "unknown layout", "{\"trackVersion\":7,\"World\":1,\"Blocks\":[{\"ID\":0,\"Source\":\"Start\",\"P\":{\"x\":0,\"y\":0,\"z\":0}}]}" },
        { "old layout, zero scale", "{\"World\":1,\"Blocks\":[{\"ID\":0,\"Source\":\"Start\",\"P\":{\"x\":0,\"y\":0,\"z\":0},\"R\":{\"x\":0,\"y\":0,\"z\":0,\"w\":1},\"S\":{\"x\":0,\"y\":0,\"z\":0}}]}" },
        { "old layout, absurd scale", "{\"World\":1,\"Blocks\":[{\"ID\":0,\"Source\":\"Start\",\"P\":{\"x\":0,\"y\":0,\"z\":0},\"S\":{\"x\":1,\"y\":1e30,\"z\":1}}]}" },
        { "old layout, rotation of length 0", "{\"World\":1,\"Blocks\":[{\"ID\":0,\"Source\":\"Start\",\"P\":{\"x\":0,\"y\":0,\"z\":0},\"R\":{\"x\":0,\"y\":0,\"z\":0,\"w\":0}}]}" },
        { "a block at a huge height", "{\"trackVersion\":2,\"World\":1,\"Blocks\":[{\"ID\":0,\"Source\":\"Start\",\"P\":{\"x\":0,\"y\":1e30,\"z\":0}}]}" },
        { "an angle out of range", "{\"trackVersion\":2,\"World\":1,\"Blocks\":[{\"ID\":0,\"Source\":\"Start\",\"P\":{\"x\":0,\"y\":0,\"z\":0},\"R\":{\"x\":0,\"y\":0,\"z\":1e30}}]}" },
        { "layout 1 with a quaternion", "{\"trackVersion\":1,\"World\":1,\"Blocks\":[{\"ID\":0,\"Source\":\"Start\",\"P\":{\"x\":0,\"y\":0},\"R\":{\"x\":0,\"y\":0,\"z\":0,\"w\":1}}]}" },
    };

    [Theory]
    [MemberData(nameof(MalformedLevels))]
    public void Malformed_level_is_refused_and_not_stored(string why, string level)
    {
        // The number of used blocks is passed in, not counted from the text. A count of 5
        // therefore gets even the 101-block text past the client's own limit, and the refusal
        // comes back as the backend's InvalidRequest.
        var result = Upload(level, used: 5);
        Assert.False(UserLevelSharing.IsUploadSuccess(result), why);
        Assert.Equal(Envelope.InvalidRequest, result);
        Assert.Equal(SharedLevelSeeds.Levels.Length, List(ListLevelRequest.ListRequestType.New).Count);
        // The same text handed to the game as a download is refused without writing the file.
        Assert.Equal(DownloadOutcome.Refused, UserLevelSharing.TakeDownloadedLevel(new UCLDownloadResponse { data = level }, "UCL_ABCD1234", NavigateToType.LevelCreator_Download));
        // Null means that there is no downloaded track to read, so the refusal came before
        // anything was written.
        Assert.Null(Track.LoadJson(Track.DOWNLOADED_TRACK_NAME, TrackFileLocation.LocalFolder));
    }

    [Theory]
    [InlineData(0, "")]
    [InlineData(101, "level")]
    public void Empty_or_oversized_level_fails_without_a_request(int used, string text)
    {
        // The first row turns its empty text into a null level. The second sends a real level with
        // a count of 101, so there the count alone causes the failure.
        Assert.Equal(UserLevelSharing.UNKNOWN_ERROR, Upload(text.Length == 0 ? null : BuiltInTrack("Level_1_1"), used));
        Assert.Equal(SharedLevelSeeds.Levels.Length, List(ListLevelRequest.ListRequestType.New).Count);
    }

    /// <summary>
    /// The first two codes have the wrong form and give INVALID_KEY. The third has the right form
    /// but belongs to no stored level, so it gives KEY_NOT_FOUND. The first also holds &amp;, # and
    /// +, which carry a meaning of their own in URLs and form data.
    /// </summary>
    [Theory]
    [InlineData("UCL_AB&C#D+E", UserLevelSharing.INVALID_KEY, "levelcreator_invalidkey")]
    [InlineData("UCL_ABC", UserLevelSharing.INVALID_KEY, "levelcreator_invalidkey")]
    [InlineData("UCL_ZZZZZZZZ", UserLevelSharing.KEY_NOT_FOUND, "levelcreator_levelnotfound")]
    public void Bad_code_is_refused_with_its_error(string code, string error, string popup)
    {
        var (answer, got) = Download(code);
        Assert.Null(answer);
        Assert.Equal(error, got);
        Assert.Equal(popup, LevelCodeDownload.ErrorPopup(got));
    }

    [Fact]
    public void Rating_an_unknown_or_malformed_code_is_refused()
    {
        // This code is well formed but unknown, and the next is malformed. The two log lines
        // differ in their last part, so each shows which check refused the rating.
        Rate("UCL_ZZZZZZZZ", true);
        Assert.Contains(f.host.Log, e => e.Message == "Failed to rate: " + UserLevelService.KeyNotFound);
        Rate("UCL_../x", true);
        Assert.Contains(f.host.Log, e => e.Message == "Failed to rate: " + Envelope.InvalidKey);
    }

    /// <summary>
    /// Upload reports codes and errors through the same string, so success is judged by form alone:
    /// an upper-case UCL_ and eight characters. UCL_ABCD12345 has nine after the prefix and fails.
    /// </summary>
    [Theory]
    [InlineData("UCL_ABCD1234", true)]
    [InlineData("ucl_abcd1234", false)]
    [InlineData("", false)]
    [InlineData("unknown_error", false)]
    [InlineData("UCL_../x", false)]
    [InlineData("UCL_ABCD12345", false)]
    public void Only_a_well_formed_code_is_a_successful_upload(string result, bool success) =>
        Assert.Equal(success, UserLevelSharing.IsUploadSuccess(result));

    /// <summary>
    /// The version parts have to be compared as numbers. Compared as text, "2.10.0" sorts before
    /// "2.9.5" because '1' comes before '9', and both rows would give the opposite outcome.
    /// </summary>
    [Theory]
    [InlineData("2.10.0", "2.9.5", DownloadOutcome.NeedsAppUpdate)]
    [InlineData("2.9.5", "2.10.0", DownloadOutcome.Accepted)]
    public void Level_of_a_newer_version_is_refused(string levelVersion, string appVersion, DownloadOutcome outcome)
    {
        AppInfo.Version = appVersion;
        var answer = new UCLDownloadResponse
        {
            data = BuiltInTrack("Level_1_1"),
            uclViewData = new UCLViewResponse { UclId = "UCL_ABCD1234", AppVersion = levelVersion, RatingScore = -3, CreatorId = "someone" },
        };
        Assert.Equal(outcome, UserLevelSharing.TakeDownloadedLevel(answer, "UCL_ABCD1234", NavigateToType.LevelCreator_TopRated));
        // Accepting a level also takes over the record's score and creator, a negative score
        // included.
        if (outcome == DownloadOutcome.Accepted) Assert.Equal((-3, "someone"), (UserCreatedLevelData.currentUCLRating, UserCreatedLevelData.currentUCLCreatorId));
    }

    [Fact]
    public void Record_with_a_malformed_code_is_refused_and_names_no_file()
    {
        // The code passed to TakeDownloadedLevel below is well formed and only the record's own
        // UclId is not, so checking the requested code alone would let this answer through.
        var answer = new UCLDownloadResponse { data = BuiltInTrack("Level_1_1"), uclViewData = new UCLViewResponse { UclId = "UCL_../../x", AppVersion = "1.0.0" } };
        Assert.Equal(DownloadOutcome.Refused, UserLevelSharing.TakeDownloadedLevel(answer, "UCL_ABCD1234", NavigateToType.LevelCreator_New));
        Assert.Null(Track.LoadJson(Track.DOWNLOADED_TRACK_NAME, TrackFileLocation.LocalFolder));
    }

    [Fact]
    public void List_tab_reloads_only_when_empty_or_older_than_two_minutes()
    {
        var list = new SharedLevelList(ListLevelRequest.ListRequestType.New);
        // A fixed time is handed to the list in place of the real clock, so its age can be tested
        // without waiting.
        var now = new DateTime(2026, 3, 14, 10, 0, 0);
        Assert.True(list.NeedsLoad(now));
        bool loaded = false;
        Run(list.Load(() => now, () => loaded = true, _ => { }), () => loaded);
        Assert.Equal(SharedLevelSeeds.Levels.Length, list.cellData.Count);
        // The newest level comes first, which is the last one seeded. Its row shows the code
        // without the four characters of "UCL_".
        Assert.Equal(SharedLevelSeeds.Levels[^1].code[4..], list.cellData[0].DisplayName);
        // The two times lie one second either side of the 120-second limit; the limit itself is
        // not tested.
        Assert.False(list.NeedsLoad(now.AddSeconds(119)));
        Assert.True(list.NeedsLoad(now.AddSeconds(121)));
    }

    [Fact]
    public void Offline_list_fails_with_no_internet_and_keeps_the_rows()
    {
        AppInfo.IsOnline = false;
        var list = new SharedLevelList(ListLevelRequest.ListRequestType.TopRated);
        string? failure = null;
        Run(list.Load(() => DateTime.Now, () => { }, e => failure = e), () => failure != null);
        Assert.Equal(UserLevelSharing.NO_INTERNET, failure);
        Assert.True(SharedLevelList.IsOffline(failure!));
        // A failed load does not count as a fresh one, so the list asks to be loaded again at
        // once.
        Assert.True(list.NeedsLoad(DateTime.Now));
    }

    [Fact]
    public void List_request_sends_numbers_for_page_and_type()
    {
        var json = JsonNode.Parse(BaseRequest.GetDataString(HttpRequestMethod.POST, new ListLevelRequest { ListType = ListLevelRequest.ListRequestType.TopRated, AppVersion = "1.0" }))!;
        // The whole string is compared, so property names, their order and the defaults for
        // LoginToken and Page are part of the check. TopRated has to appear as the number 2, not
        // as its name.
        Assert.Equal("{\"LoginToken\":\"\",\"Page\":0,\"ListType\":2,\"AppVersion\":\"1.0\"}", json.ToJsonString());
    }

    /// <summary>
    /// No popup controller exists in these tests, so asking for a popup leaves this log line
    /// instead. The log is searched from its start, so the result says that a popup was asked for,
    /// not how often.
    /// </summary>
    private bool PopupShown(string identifier) => f.host.Log.Any(e => e.Message == "PopupUtil::Show no popup controller for " + identifier);

    [Theory]
    [InlineData("UCL_ABCD1234", true)]
    [InlineData("UCL_../x", false)]
    [InlineData("unknown_error", false)]
    public void Share_renames_the_draft_only_to_a_well_formed_code(string result, bool shared)
    {
        Assert.True(Track.SaveJson("local_0", BuiltInTrack("Level_1_1")));
        var manager = new Engine.Core.SceneObject("TrackManager").AddComponent<TrackManager>();
        // The draft needs both its file and an entry in the manager's list before CompleteShare is
        // called.
        manager.tracks.Add(new TrackLoadData("local_0", TrackFileLocation.LocalFolder));
        Assert.Equal(shared, UserLevelSharing.CompleteShare(manager, result));
        Assert.Equal(shared, GameController.PlayerData.LevelEditorModel.didShareAnyLevel);
        Assert.Equal(!shared, Game.Core.Files.IOUtil.FileExists("local_0.json", Track.fileSubPath));
        // Sharing leaves no local draft behind, so the renamed track is not listed as one. With a
        // refused result, local_0 stays where it was.
        Assert.Equal(Track.GetAllLocalTrackNames().Count == 0, shared);
    }

    /// <summary>
    /// Seven and nine characters lie either side of the eight a typed code needs. Submit answers
    /// with null in place of a routine, so there is nothing to run and no request.
    /// </summary>
    [Theory]
    [InlineData("ABCDEFG")]
    [InlineData("ABCDEFGHI")]
    public void Typed_code_of_another_length_is_refused_without_a_request(string code)
    {
        var tab = new LevelCodeDownload();
        Assert.Null(tab.Submit(code, inTransition: false, () => { }));
        Assert.True(PopupShown(PopupUtilIds.InvalidKey));
        Assert.False(tab.IsDownloading);
    }

    [Fact]
    public void Typed_code_downloads_once_and_the_button_reuses_the_answer()
    {
        int played = 0;
        var tab = new LevelCodeDownload();
        var code = SharedLevelSeeds.Levels[0].code[4..];
        Run(tab.Submit(code, inTransition: false, () => played++)!, () => played == 1);
        Assert.Equal(SharedLevelSeeds.Levels[0].code, UserCreatedLevelData.currentUCLName);
        Assert.Equal(NavigateToType.LevelCreator_Download, GameController.PlayerData.LevelEditorModel.userCreatedSource);
        // The same code again does nothing; the button plays the stored answer without a request.
        Assert.Null(tab.Submit(code, inTransition: false, () => played++));
        // The count goes from 1 to 2 here: Submit with an unchanged code calls nothing back, while
        // the button calls its callback at once, before returning null.
        Assert.Null(tab.RequestDownload(inTransition: false, () => played++));
        Assert.Equal(2, played);
    }

    [Fact]
    public void Unknown_typed_code_shows_level_not_found()
    {
        var tab = new LevelCodeDownload();
        // Eight characters pass the length check, so a routine is returned and the refusal comes
        // from the backend.
        var routine = tab.Submit("ZZZZZZZZ", inTransition: false, () => { })!;
        // The play callback does not run on failure, so the end of the download is read from
        // IsDownloading.
        Run(routine, () => !tab.IsDownloading);
        Assert.True(PopupShown(PopupUtilIds.NotFound));
        Assert.Null(tab.latestContent);
    }

    [Fact]
    public void Tapping_play_twice_downloads_once()
    {
        var list = new SharedLevelList(ListLevelRequest.ListRequestType.TopRated);
        int played = 0;
        var first = list.PlayTrack(SharedLevelSeeds.Levels[1].code, () => played++);
        Assert.NotNull(first);
        // The first routine has not been started yet, so the second tap is refused because of what
        // PlayTrack recorded when it was called. If the flag were set only in the routine's first
        // step, both taps would get a routine.
        Assert.Null(list.PlayTrack(SharedLevelSeeds.Levels[1].code, () => played++));
        Run(first!, () => played == 1);
        Assert.False(list.isDownloadingTrack);
        Assert.Equal(NavigateToType.LevelCreator_TopRated, GameController.PlayerData.LevelEditorModel.userCreatedSource);
    }

    /// <summary>
    /// Both rows ask for the same absent code, so the popup depends on the tab and not on the cause
    /// of the failure.
    /// </summary>
    [Theory]
    [InlineData(ListLevelRequest.ListRequestType.New, "error_nointernet")]
    [InlineData(ListLevelRequest.ListRequestType.TopRated, "error_generic")]
    public void Failed_list_download_shows_the_tab_popup(ListLevelRequest.ListRequestType type, string popup)
    {
        var list = new SharedLevelList(type);
        Run(list.PlayTrack("UCL_ZZZZZZZZ", () => { })!, () => !list.isDownloadingTrack);
        Assert.True(PopupShown(popup));
    }

    /// <summary>
    /// The bodies are posted raw, because the typed requests could not express some of them, such
    /// as "yes" for a truth value. The other rows leave out a creator or user, use a creator with a
    /// space or the name builtin, put punctuation in the version, or send a page of -1 or a list
    /// type of 0.
    /// </summary>
    [Theory]
    [InlineData("ucl/upload", "{\"LevelData\":\"{}\",\"AppVersion\":\"1.0\"}")]
    [InlineData("ucl/upload", "{\"LevelData\":\"{}\",\"CreatorId\":\"a b\",\"AppVersion\":\"1.0\"}")]
    [InlineData("ucl/upload", "{\"LevelData\":\"{}\",\"CreatorId\":\"builtin\",\"AppVersion\":\"1.0\"}")]
    [InlineData("ucl/upload", "{\"LevelData\":\"{}\",\"CreatorId\":\"me\",\"AppVersion\":\"1.0'); --\"}")]
    [InlineData("ucl/list", "{\"Page\":0,\"ListType\":0}")]
    [InlineData("ucl/list", "{\"Page\":-1,\"ListType\":1}")]
    [InlineData("ucl/rate", "{\"UserId\":\"me\",\"UCLKey\":\"UCL_SPLASH01\",\"IsRatedUp\":\"yes\"}")]
    [InlineData("ucl/rate", "{\"UCLKey\":\"UCL_SPLASH01\",\"IsRatedUp\":true}")]
    public void Malformed_records_are_refused(string path, string body)
    {
        Assert.Equal(Envelope.InvalidRequest, f.Post(path, body));
        // Scores that are still 0 show that neither refused rating left a vote behind.
        Assert.All(List(ListLevelRequest.ListRequestType.New), v => Assert.Equal(0, v.RatingScore));
    }

    [Fact]
    public void Rating_counts_one_vote_per_player()
    {
        var code = SharedLevelSeeds.Levels[2].code;
        // Posting directly allows several user ids, whereas the game client rates as its one
        // player. A null answer is turned into an empty string so that it can be compared as a
        // success.
        string Vote(string user, bool up) => f.Post("ucl/rate", $"{{\"UserId\":\"{user}\",\"UCLKey\":\"{code}\",\"IsRatedUp\":{(up ? "true" : "false")}}}") ?? "";
        Assert.Equal("", Vote("a", true));
        Assert.Equal("", Vote("b", true));
        Assert.Equal("", Vote("c", false));
        Assert.Equal("", Vote("a", true));
        // The votes a +1, b +1 and c -1 give 1. The repeated vote from a changes nothing; counted
        // twice, it would give 2.
        Assert.Equal(1, List(ListLevelRequest.ListRequestType.TopRated).Single(v => v.UclId == code).RatingScore);
        Assert.Equal("", Vote("b", false));
        // When b changes from +1 to -1 the sum becomes 1 - 1 - 1 = -1, a drop of two from one
        // request.
        Assert.Equal(-1, List(ListLevelRequest.ListRequestType.TopRated).Single(v => v.UclId == code).RatingScore);
    }

    private static class PopupUtilIds
    {
        public const string InvalidKey = "levelcreator_invalidkey";
        public const string NotFound = "levelcreator_levelnotfound";
    }
}
