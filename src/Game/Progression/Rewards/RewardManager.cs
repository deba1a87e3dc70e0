using Game.Core.Singletons;
using Game.Data.Rewards;

namespace Game.Progression.Rewards;

/// <summary>
/// The per-scene reward service. Granting and the reward screens come with the progression screens; until
/// then a reward is recorded as asked for and nothing is granted.
/// </summary>
public sealed class RewardManager : SingleSceneSingleton<RewardManager>
{
    public readonly record struct RewardCall(RewardSource source, string location, DataReward? data);

    /// <summary>The rewards asked for, in order.</summary>
    public readonly List<RewardCall> calls = new();

    public static void Reward(RewardSource source, string location, string param = "", string callbackParam = "", Action? callback = null, int depth = 0, bool useNextButton = false) =>
        Instance?.calls.Add(new RewardCall(source, location, null));

    public static void Reward(RewardSource source, DataReward data, string location, string callbackParam = "", Action? callback = null, int depth = 0, bool useNextButton = false) =>
        Instance?.calls.Add(new RewardCall(source, location, data));
}
