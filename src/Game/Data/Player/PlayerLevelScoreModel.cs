using System.Text.Json.Serialization;

namespace Game.Data.Player;

/// <summary>The best results of one campaign level.</summary>
public class PlayerLevelScore
{
    public int levelIdentifier;
    public long highScore;
    public float fastestTime;
    public bool didCollectDiamond;
    public bool levelFinishedBefore;
    public int starsGained;
    public int previousStarsGained;
    public bool starsUnlocked;

    public PlayerLevelScore() { }

    public PlayerLevelScore(int levelIdentifier) => this.levelIdentifier = levelIdentifier;
}

/// <summary>One record per campaign level, created on first lookup.</summary>
public class PlayerLevelScoreModel
{
    public List<PlayerLevelScore> levelScores = new();

    public PlayerLevelScoreModel() { }

    /// <summary>A new list holding the same record objects.</summary>
    public PlayerLevelScoreModel(PlayerLevelScoreModel other) => levelScores = new List<PlayerLevelScore>(other.levelScores);

    [JsonIgnore] public List<PlayerLevelScore> FilteredLevelScores => levelScores;

    /// <summary>The level's record; a new one is appended when there is none.</summary>
    public PlayerLevelScore GetById(int levelIdentifier)
    {
        foreach (var score in levelScores)
            if (score.levelIdentifier == levelIdentifier) return score;
        var created = new PlayerLevelScore(levelIdentifier);
        levelScores.Add(created);
        return created;
    }

    /// <summary>
    /// The local records, each joined with the server's record of its level: the faster time (a time of 0,
    /// which means not finished, is never taken as faster), the higher score and stars, flags set on either side.
    /// </summary>
    public static PlayerLevelScoreModel Merge(PlayerLevelScoreModel primary, PlayerLevelScoreModel secondary)
    {
        var merged = new PlayerLevelScoreModel(primary);
        foreach (var local in merged.levelScores)
        {
            var server = secondary.levelScores.Find(s => s.levelIdentifier == local.levelIdentifier);
            if (server == null) continue;
            local.fastestTime = BetterTime(local.fastestTime, server.fastestTime);
            local.highScore = Math.Max(local.highScore, server.highScore);
            local.didCollectDiamond |= server.didCollectDiamond;
            local.levelFinishedBefore |= server.levelFinishedBefore;
            local.starsGained = Math.Max(local.starsGained, server.starsGained);
        }
        return merged;
    }

    private static float BetterTime(float local, float server)
    {
        if (local <= 0f) return server;
        if (server <= 0f) return local;
        return Math.Min(local, server);
    }
}
