/*
 * Sends campaign times to the backend and reads the boards back through LeaderboardController.
 * Submit posts a time for the player whose token is in the save, and Retrieve turns the
 * controller's callback into a return value by stepping the game's frames. Tests change player by
 * putting another token into the save between calls. Ranks count from 0, and a fetch that fails
 * gives null and not an empty list.
 */
using Backend;
using Game.Core.Web;
using Game.Race.Leaderboards;
using Game.Tests.Player;

namespace Game.Tests.Race.DailyChallenge;

/// <summary>The campaign leaderboards against the stand-in backend, through the leaderboard controller.</summary>
public class CampaignLeaderboardTests
{
    /// <summary>
    /// Posts the time as the player of the save's current token, and fails the test on any error in
    /// the reply.
    /// </summary>
    private static void Submit(BackendFixture f, int level, float time)
    {
        var reply = f.Call(new WebRequest<BoolResponse>(LeaderboardController.SUBMIT, HttpRequestMethod.POST,
            new SubmitScoreRequest { leaderboardIdentifier = LeaderboardController.LeaderboardIdentifier(level), score = time }, loginRequired: true))!;
        Assert.True(string.IsNullOrEmpty(reply.Error), reply.Error);
    }

    /// <summary>
    /// Returns what the callback was given. The done flag is needed because rows is null both
    /// before the answer and after a failed fetch.
    /// </summary>
    private static List<ScoreRankResponse>? Retrieve(BackendFixture f, int level, int start, int end, bool includeSelf)
    {
        // Init is called only when there is no controller yet, so a second Retrieve in a test uses
        // the same one.
        if (!LeaderboardController.Exists) LeaderboardController.Init();
        bool done = false;
        List<ScoreRankResponse>? rows = null;
        LeaderboardController.Instance!.RetrieveScores(level, start, end, includeSelf, r => { rows = r; done = true; });
        Assert.True(f.host.StepUntil(() => done, 600));
        return rows;
    }

    [Fact]
    public void TheFastestTimeOfEachPlayerIsRankedFirstAndTheReplyPaddedWithSelf()
    {
        using var f = new BackendFixture();
        Submit(f, 5, 48.2f);
        // A slower second time of the same player: 51 must not replace 48.2. The 30 on level 6
        // further down must not show on level 5 either.
        Submit(f, 5, 51f);
        GameTestHost.Save.LoginToken = f.server.IssueToken("device-b");
        Submit(f, 5, 45.5f);
        Submit(f, 6, 30f);

        var rows = Retrieve(f, 5, 0, 5, includeSelf: true)!;
        // The range 0 to 5 holds five places, and includeSelf adds one, which makes six rows. Two
        // players have times, so the other four rows are padding.
        Assert.Equal(6, rows.Count);
        Assert.Equal(new[] { (0, 45.5f, true), (1, 48.2f, false) }, rows.Take(2).Select(r => (r.Rank, r.Score, r.IsUser)));
        Assert.All(rows.Skip(2), r => Assert.Equal(("", 0, "", 0f, false), (r.UserId, r.Rank, r.Name, r.Score, r.IsUser)));
        Assert.StartsWith("Guest ", rows[0].Name);
        Assert.NotEqual(rows[0].UserId, rows[1].UserId);
    }

    [Fact]
    public void OwnRowBelowTheRangeIsAddedAndAPlayerWithoutTokenGetsTheSameLength()
    {
        using var f = new BackendFixture();
        // The times are 20, 21 and 22, and the save is left with the token of the last player, who
        // is third.
        for (int i = 0; i < 3; i++)
        {
            GameTestHost.Save.LoginToken = f.server.IssueToken("device-" + i);
            Submit(f, 2, 20f + i);
        }
        var self = Retrieve(f, 2, 0, 2, includeSelf: true)!;
        Assert.Equal(3, self.Count);
        Assert.Equal((2, true), (self[2].Rank, self[2].IsUser)); // ranks are 0-based: the third place is 2

        GameTestHost.Save.LoginToken = "";
        var anonymous = Retrieve(f, 2, 0, 2, includeSelf: true)!;
        // The range 0 to 2 lists places 0 and 1. The extra slot held the third player's own row
        // before; without a token it is filled with an empty row, so the length stays 3.
        Assert.Equal(3, anonymous.Count);
        Assert.Equal(new[] { 0, 1, 0 }, anonymous.Select(r => r.Rank)); // the padding row has no score
        Assert.DoesNotContain(anonymous, r => r.IsUser);
    }

    [Fact]
    public void AFailedFetchCallsBackWithNone()
    {
        using var f = new BackendFixture();
        GameTestHost.Save.LoginToken = "unknown";
        // A refused token must still lead to a callback: if none came, the wait in Retrieve would
        // fail before this check.
        Assert.Null(Retrieve(f, 1, 0, 5, includeSelf: true));
        BackendSettings.server_url = "http://127.0.0.1:9";
        Assert.Null(Retrieve(f, 1, 0, 5, includeSelf: false));
    }

    [Theory]
    [InlineData("{\"leaderboardIdentifier\":\"campaign_level_x\",\"score\":3}")]
    [InlineData("{\"leaderboardIdentifier\":\"campaign_level_1\",\"score\":0}")]
    [InlineData("{\"leaderboardIdentifier\":\"campaign_level_1\",\"score\":\"3\"}")]
    [InlineData("{\"leaderboardIdentifier\":\"campaign_level_1\",\"score\":1e9}")]
    [InlineData("{\"leaderboardIdentifier\":\"campaign_level_999\",\"score\":30}")]
    [InlineData("{\"leaderboardIdentifier\":\"campaign_level_0\",\"score\":30}")]
    [InlineData("{\"leaderboardIdentifier\":\"campaign_level_5\",\"score\":0.0001}")]
    [InlineData("{\"leaderboardIdentifier\":\"campaign_level_5\",\"score\":2}")]
    public void ABadSubmissionIsRefused(string body)
    {
        using var f = new BackendFixture();
        var record = System.Text.Json.Nodes.JsonNode.Parse(body)!.AsObject();
        // The body gets a valid token, so the refusal is about the level or the score and not
        // about the login.
        record["LoginToken"] = GameTestHost.Save.LoginToken;
        Assert.Equal(Envelope.InvalidRequest, f.Post(LeaderboardController.SUBMIT, record.ToJsonString()));
    }

    [Fact]
    public void ABoardOfALevelTheSheetDoesNotHaveListsNothing()
    {
        using var f = new BackendFixture();
        // Level 5 has no times yet but gives a list, which sets an empty board apart from the null
        // of an unknown level.
        Assert.NotNull(Retrieve(f, 5, 0, 5, includeSelf: false));
        Assert.Null(Retrieve(f, 999, 0, 5, includeSelf: false));
    }
}
