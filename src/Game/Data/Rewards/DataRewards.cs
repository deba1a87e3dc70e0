namespace Game.Data.Rewards;

/// <summary>One row of the Rewards sheet: a reward key and its bundle.</summary>
public sealed class DataRewards
{
    public string identifier = "";
    public DataReward rewardData = new();

    public DataRewards() { }

    public DataRewards(string identifier, DataReward rewardData)
    {
        this.identifier = identifier;
        this.rewardData = rewardData;
    }

    public bool ContainsContent(string id) => rewardData.ContainsContentIdentifier(id);
}
