using System.Collections;
using Game.Core;
using Game.Core.Singletons;
using Game.Core.Web;

namespace Game.Race.Leaderboards;

/// <summary>Record of the campaign leaderboard's score submission.</summary>
public class SubmitScoreRequest : BaseRequest
{
    public string leaderboardIdentifier = "";
    public float score;
}

/// <summary>Record of a campaign leaderboard's range of ranks.</summary>
public class ScoresRequest : BaseRequest
{
    public string leaderboardIdentifier = "";
    public int startRange;
    public int endRange;
    public bool includeSelf;
}

public class ScoreRanksResponse
{
    public List<ScoreRankResponse> scores = new();
}

/// <summary>One row of a campaign leaderboard; an empty row has no texts, 0 and false.</summary>
public class ScoreRankResponse
{
    public string UserId = "";
    public int Rank;
    public string Name = "";
    public float Score;
    public bool IsUser;
}

/// <summary>The campaign leaderboards: one per level on the game backend, holding each player's fastest time.</summary>
public sealed class LeaderboardController : Singleton<LeaderboardController>
{
    public const string LeaderboardIdentifierFormat = "campaign_level_{0}";
    public const string SUBMIT = "leaderboard";
    public const string LIST = "leaderboard/list";

    public static string LeaderboardIdentifier(int levelIndex) => string.Format(LeaderboardIdentifierFormat, levelIndex);

    /// <summary>
    /// Sends a level's best time without waiting for the answer (not inside the editor). The request's JSON is
    /// written into a body the world keeps and lent to the call; while the call last lent it may still read it,
    /// the next submission writes into a new body.
    /// </summary>
    public static void SubmitScore(int levelIndex, float score)
    {
        if (KZConstants.IS_EDITOR) return;
        var submits = Engine.Core.World.CurrentService<Submits>();
        if (submits.lentTo is { BodyReleased: false }) submits.body = new LeaderboardSubmitBody();
        var json = submits.body.Write(levelIndex, score, WebRequest<BoolResponse>.LoginTokenParameter());
        submits.lentTo = WebRequest<BoolResponse>.PostLentJson(SUBMIT, json);
    }

    /// <summary>Makes the world's submission body and address before a race, so that its finish makes neither.</summary>
    public static void PrepareSubmit()
    {
        if (KZConstants.IS_EDITOR) return;
        var submits = Engine.Core.World.CurrentService<Submits>();
        PostAddresses.Of(SUBMIT);
        // The body's writer takes its first use here, and the token is escaped for the finish.
        submits.body.Write(0, 0f, WebRequest<BoolResponse>.LoginTokenParameter());
    }

    /// <summary>A world's submission body, and the call it was last lent to.</summary>
    private sealed class Submits
    {
        public LeaderboardSubmitBody body = new();
        public WebRequest<BoolResponse>? lentTo;
    }

    /// <summary>
    /// Fetches ranks <paramref name="startRange"/> to <paramref name="endRange"/> of a level on the persistent
    /// routine carrier; the callback gets the rows padded with empty ones to endRange − startRange (one more
    /// when <paramref name="includeSelf"/>), or null when the call fails.
    /// </summary>
    public void RetrieveScores(int levelIdentifier, int startRange, int endRange, bool includeSelf, Action<List<ScoreRankResponse>?> callback) =>
        RoutineUtil.StartRoutineOnCarrier(RetrieveScoresRoutine(levelIdentifier, startRange, endRange, includeSelf, callback));

    private static IEnumerator RetrieveScoresRoutine(int levelIdentifier, int startRange, int endRange, bool includeSelf, Action<List<ScoreRankResponse>?> callback)
    {
        var request = new ScoresRequest
        {
            leaderboardIdentifier = LeaderboardIdentifier(levelIdentifier),
            startRange = startRange,
            endRange = endRange,
            includeSelf = includeSelf && !string.IsNullOrEmpty(GameController.PlayerData.LoginToken),
        };
        var call = new WebRequest<ScoreRanksResponse>(LIST, HttpRequestMethod.POST, request, loginRequired: true);
        while (!call.IsDone()) yield return null;
        var reply = call.GetResponse();
        if (reply == null || !string.IsNullOrEmpty(reply.Error) || reply.content == null)
        {
            callback(null);
            yield break;
        }
        callback(Padded(reply.content.scores ?? new List<ScoreRankResponse>(), endRange - startRange + (includeSelf ? 1 : 0)));
    }

    /// <summary>The rows followed by empty ones up to <paramref name="length"/>; a longer list stays as it is.</summary>
    public static List<ScoreRankResponse> Padded(List<ScoreRankResponse> rows, int length)
    {
        while (rows.Count < length) rows.Add(new ScoreRankResponse());
        return rows;
    }
}
