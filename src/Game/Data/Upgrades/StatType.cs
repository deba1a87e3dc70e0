namespace Game.Data.Upgrades;

/// <summary>The four stats of a ride.</summary>
public enum StatType
{
    Acceleration = 0,
    Speed = 1,
    Balance = 2,
    Boost = 3,
}
