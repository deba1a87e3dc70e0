namespace Game.Data.Player;

/// <summary>The gold and diamond balances and their change tracking since the last server synchronisation.</summary>
public class PlayerCurrencyData
{
    public int goldAmount;
    public int diamondAmount;
    public long latestUpdateTimeUTC;
    public int diffGoldSinceUpdate;
    public int diffDiamondsSinceUpdate;
}
