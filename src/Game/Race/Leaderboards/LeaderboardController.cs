using Game.Core.Singletons;

namespace Game.Race.Leaderboards;

/// <summary>The process-wide leaderboard service, created by the boot.</summary>
public sealed class LeaderboardController : Singleton<LeaderboardController>
{
}
