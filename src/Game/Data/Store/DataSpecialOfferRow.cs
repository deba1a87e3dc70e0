/*
 * Holds one gift with its price and computes its weight for a tier draw. The weight depends on
 * what the player owns at the moment of the call, so the same row can count in one draw and drop
 * out of a later one.
 */
using Engine.Platform;
using Game.Core;
using Game.Data.Rewards;
using Game.Data.Player;
using Game.Data.Sheet;

namespace Game.Data.Store;

public enum SpecialOfferTier { None = 0, Tier1 = 1, Tier2 = 2, Tier3 = 3 }

/// <summary>One gift of the after-race offer table.</summary>
public sealed class DataSpecialOfferRow
{
    public string type = "";
    public int amount;
    public int chanceTier1;
    public KZCurrency noAdsCost;

    public DataSpecialOfferRow() { }

    public DataSpecialOfferRow(RawDataSpecialOfferRow raw)
    {
        type = raw.type ?? "";
        amount = raw.amount;
        chanceTier1 = raw.tier1;
        // Uses type in the error context, so type has to be assigned before this line.
        noAdsCost = new KZCurrency(SheetCells.ParseEnum<CurrencyType>(raw.costType, "SpecialOfferItems " + type, "costType"), raw.costAmount);
    }

    /// <summary>The row's weight in a tier's draw: 0 for a character or ride the player owns.</summary>
    public int GetChanceForType(SpecialOfferTier tier)
    {
        var player = GameController.PlayerData;
        // Ownership is checked before the tier, so an owned prize weighs 0 whatever tier is asked
        // for.
        if (IdentifierUtil.IsCharacterId(type) && player.CharacterUnlocks.IsOwned(type)) return 0;
        if (IdentifierUtil.IsRideId(type) && player.RideUnlocks.OwnsRide(type)) return 0;
        if (tier is SpecialOfferTier.Tier2 or SpecialOfferTier.Tier3)
        {
            Log.Warning("This method shouldn't be called with Tier 2 & 3 anymore since they will always return a locked ride or character!");
            return 0;
        }
        // The tier is not checked further: None gets the tier-1 weight as well.
        return chanceTier1;
    }
}
