namespace Game.Progression.Rewards;

/// <summary>Where a reward comes from; decides what the reward manager builds, grants and shows for it.</summary>
public enum RewardSource
{
    Other = 0,
    Video = 2,
    DailyBonus = 3,
    PrizeWheel = 4,
    LevelUp = 5,
    DailyChallenge = 6,
    IAP = 7,
    Purchase = 8,
    Achievement = 9,
    FreeReward = 10,
    Chest = 11,
    CoinDoublerResultsScreen = 12,
    RewardDoubler = 13,
    SpinAgainPrizeWheel = 14,
    SpecialOffer = 15,
    CoinRewardDoubler = 16,
    DailyBonusFinal = 17,
    IAPPack = 19,
    LevelComplete = 20,
    LevelMileStoneReached = 21,
    EventCoinCollect = 22,
}
