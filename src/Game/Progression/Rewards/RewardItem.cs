using Game.Core;
using Game.Data.Selectables;

namespace Game.Progression.Rewards;

public enum RewardItemType { Ride = 0, Character = 1, Currency = 2, Powerup = 3 }

/// <summary>A display item built from a reward: one ride, character, currency amount or powerup amount.</summary>
public abstract class RewardItem
{
    public RewardItemType rewardType;
}

public sealed class RewardItem_Currency : RewardItem
{
    public readonly CurrencyType currencyType;
    public readonly int amount;

    public RewardItem_Currency(CurrencyType currencyType, int amount)
    {
        rewardType = RewardItemType.Currency;
        this.currencyType = currencyType;
        this.amount = amount;
    }
}

public sealed class RewardItem_Powerup : RewardItem
{
    public readonly PowerupType powerupType;
    public readonly int amount;

    public RewardItem_Powerup(PowerupType powerupType, int amount)
    {
        rewardType = RewardItemType.Powerup;
        this.powerupType = powerupType;
        this.amount = amount;
    }
}

public sealed class RewardItem_Character : RewardItem
{
    public readonly DataCharacter dataCharacter;

    public RewardItem_Character(DataCharacter dataCharacter)
    {
        rewardType = RewardItemType.Character;
        this.dataCharacter = dataCharacter;
    }
}

public sealed class RewardItem_Ride : RewardItem
{
    public readonly DataRide dataRide;

    public RewardItem_Ride(DataRide dataRide)
    {
        rewardType = RewardItemType.Ride;
        this.dataRide = dataRide;
    }
}
