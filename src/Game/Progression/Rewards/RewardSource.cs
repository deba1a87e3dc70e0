namespace Game.Progression.Rewards;

/// <summary>Where a reward comes from.</summary>
public enum RewardSource
{
    Video = 2,
    DailyBonus = 3,
    PrizeWheel = 4,
    LevelUp = 5,
    DailyChallenge = 6,
    IAP = 7,
    Purchase = 8,
    Achievement = 9,
    RewardDoubler = 13,
    SpinAgainPrizeWheel = 14,
    SpecialOffer = 15,
    CoinRewardDoubler = 16,
    LevelMileStoneReached = 21,
}
