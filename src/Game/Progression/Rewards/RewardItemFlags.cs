
namespace Game.Progression.Rewards;

/// <summary>Which kinds of reward item a list shows; bit n stands for <see cref="RewardItemType"/> n.</summary>
[Flags]
public enum RewardItemFlags
{
    None = 0,
    Ride = 1,
    Character = 2,
    Currency = 4,
    Powerup = 8,
    All = 15,
}

public static class RewardItemFlagsExtensions
{
    public static bool ContainsRewardItemType(this RewardItemFlags flags, RewardItemType type) => type switch
    {
        RewardItemType.Ride => (flags & RewardItemFlags.Ride) != 0,
        RewardItemType.Character => (flags & RewardItemFlags.Character) != 0,
        RewardItemType.Currency => (flags & RewardItemFlags.Currency) != 0,
        RewardItemType.Powerup => (flags & RewardItemFlags.Powerup) != 0,
        _ => false,
    };
}
