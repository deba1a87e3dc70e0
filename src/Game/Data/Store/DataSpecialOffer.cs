using Game.Data.Player;
using Game.Data.Rewards;

namespace Game.Data.Store;

/// <summary>An after-race gift: its reward and its price when no advertisement can be watched.</summary>
public sealed class DataSpecialOffer
{
    public DataReward RewardData;
    public KZCurrency NoAdsCost;

    public DataSpecialOffer(DataReward rewardData, KZCurrency noAdsCost)
    {
        RewardData = rewardData;
        NoAdsCost = noAdsCost;
    }

    public DataSpecialOffer(DataSpecialOfferRow row) : this(new DataReward(row), row.noAdsCost) { }
}
