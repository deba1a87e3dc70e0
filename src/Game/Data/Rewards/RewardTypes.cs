/*
 * Holds the texts that sheet data and reward code share: DataReward switches on the type texts to
 * choose an amount and tests the prefixes to find the kind of an other prize.
 */
namespace Game.Data.Rewards;

/// <summary>The reward type texts and the item-id prefixes of other prizes.</summary>
public static class RewardTypes
{
    public const string Diamond = "diamond";
    public const string Gold = "gold";
    public const string XP = "xp";
    public const string Score = "score";
    public const string SuperHero = "PU_SuperHero";
    public const string Shield = "PU_Shield";
    public const string CoinDoubler = "PU_CoinDoubler";
    public const string Character = "character";
    public const string Ride = "ride";
    public const string PrizeWheel = "prizewheel";
    public const string Pack = "pack";
    public const string DailyChallengeLeague = "dailychallengeleague";
    public const string OtherPrizes = "otherprizes";

    public const string CharacterPrefix = "CH_";
    public const string RidePrefix = "RI_";
    public const string PrizeWheelPrefix = "PW_";
    public const string PackPrefix = "PACK_";
    public const string LeaguePrefix = "DCL_";
    /// <summary>
    /// Starts with CharacterPrefix, so it is classed as a character entry, while HasOtherPrize and
    /// RewardIsInRewardKey let it match any character id.
    /// </summary>
    public const string AllCharacters = "CH_ALL";
    public const string AllRides = "RI_ALL";
}
