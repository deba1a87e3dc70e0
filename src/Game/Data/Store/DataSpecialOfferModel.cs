using System.Text.Json.Serialization;
using Engine.Core;
using Game.Core;
using Game.Data.Player;
using Game.Data.Rewards;
using Game.Data.Settings;
using Game.Data.Sheet;

namespace Game.Data.Store;

/// <summary>The after-race gift table and the draw of a gift per tier.</summary>
public sealed class DataSpecialOfferModel : IJsonOnDeserialized
{
    public List<DataSpecialOfferRow> specialOfferRows = new();
    private Dictionary<SpecialOfferTier, List<DataSpecialOfferRow>> giftRewards = new();

    public DataSpecialOfferModel() => InitGiftData();

    public DataSpecialOfferModel(List<RawDataSpecialOfferRow> rows)
    {
        foreach (var row in rows) specialOfferRows.Add(new DataSpecialOfferRow(row));
        InitGiftData();
    }

    void IJsonOnDeserialized.OnDeserialized() => InitGiftData();

    /// <summary>Rebuilds the tier-1 table: the rows with a tier-1 weight, in sheet order.</summary>
    public void InitGiftData()
    {
        giftRewards = new Dictionary<SpecialOfferTier, List<DataSpecialOfferRow>>
        {
            [SpecialOfferTier.Tier1] = specialOfferRows.WhereSafeList(r => r.chanceTier1 != 0),
        };
    }

    public DataSpecialOffer? GenerateRandomGiftBasedOnTier(SpecialOfferTier tier)
    {
        if (tier is SpecialOfferTier.Tier2 or SpecialOfferTier.Tier3) return GetRandomCharacterOrRide(tier);
        if (tier != SpecialOfferTier.Tier1) return null;
        var row = GetRandomGiftRow(tier);
        return row == null ? null : new DataSpecialOffer(row);
    }

    /// <summary>A weighted draw from the tier's table; null when every weight is 0.</summary>
    public DataSpecialOfferRow? GetRandomGiftRow(SpecialOfferTier tier)
    {
        if (!giftRewards.TryGetValue(tier, out var rows)) return null;
        int total = 0;
        foreach (var row in rows) total += row.GetChanceForType(tier);
        return PickWeighted(rows, tier, total == 0 ? 0 : GameRandom.Range(0, total));
    }

    /// <summary>The first row at which the running weight exceeds <paramref name="r"/>.</summary>
    internal static DataSpecialOfferRow? PickWeighted(List<DataSpecialOfferRow> rows, SpecialOfferTier tier, int r)
    {
        int running = 0;
        foreach (var row in rows)
        {
            running += row.GetChanceForType(tier);
            if (running > r) return row;
        }
        return null;
    }

    /// <summary>Tier 3 the next rewardable ride, tier 2 the next character, priced at a share of the diamond cost.</summary>
    public DataSpecialOffer? GetRandomCharacterOrRide(SpecialOfferTier tier)
    {
        var sheet = GameController.DataSheet;
        if (sheet == null) return null;
        string? id;
        int basePrice;
        DataSettingIdentifier percentageKey;
        if (tier == SpecialOfferTier.Tier3)
        {
            id = sheet.Rides.GetNextLockedRideIdentifierForReward();
            basePrice = id == null ? 0 : sheet.Rides.GetDiamondCost(id);
            percentageKey = DataSettingIdentifier.RideOfferDiamondsPercentage;
        }
        else if (tier == SpecialOfferTier.Tier2)
        {
            id = sheet.Characters.GetNextLockedCharacterIdentifierSpecialOffer();
            basePrice = id == null ? 0 : sheet.Characters.GetDiamondCost(id);
            percentageKey = DataSettingIdentifier.CharacterOfferDiamondsPercentage;
        }
        else return null;
        if (id == null) return null;
        return new DataSpecialOffer(new DataReward { otherPrizes = id },
            new KZCurrency(CurrencyType.Diamonds, OfferPrice(sheet.Settings.GetInt(percentageKey), basePrice)));
    }

    /// <summary>(percentage ÷ 100) × price in single precision, rounded half to even.</summary>
    public static int OfferPrice(int percentage, int basePrice) =>
        (int)MathF.Round(percentage / 100f * basePrice, MidpointRounding.ToEven);
}
