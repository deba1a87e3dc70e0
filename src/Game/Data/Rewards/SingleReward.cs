namespace Game.Data.Rewards;

/// <summary>One prize: a reward type text and an amount in decimal digits or an item id.</summary>
public struct SingleReward : IEquatable<SingleReward>
{
    public string rewardType;
    public string rewardValue;

    public SingleReward(string rewardType, string rewardValue)
    {
        this.rewardType = rewardType;
        this.rewardValue = rewardValue;
    }

    public readonly bool Equals(SingleReward other) => rewardType == other.rewardType && rewardValue == other.rewardValue;
    public override readonly bool Equals(object? obj) => obj is SingleReward other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(rewardType, rewardValue);
    public override readonly string ToString() => $"{rewardType}:{rewardValue}";
}
