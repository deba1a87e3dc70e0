using Game.Core.Singletons;
using Game.Core.Web;

namespace Game.Race.Leaderboards;

/// <summary>Record of the campaign leaderboard's score submission.</summary>
public class SubmitScoreRequest : BaseRequest
{
    public string leaderboardIdentifier = "";
    public float score;
}

/// <summary>The campaign leaderboards.</summary>
public sealed class LeaderboardController : Singleton<LeaderboardController>
{
    /// <summary>Sends a level's best time without waiting for the answer.</summary>
    public static void SubmitScore(int levelIndex, float score)
    {
        var request = new SubmitScoreRequest { leaderboardIdentifier = string.Format("campaign_level_{0}", levelIndex), score = score };
        _ = new WebRequest<BoolResponse>("leaderboard", HttpRequestMethod.POST, request, loginRequired: true);
    }
}
