/*
 * Turns the raw reward rows into bundles once, in the constructor, and answers key lookups by a
 * linear search in GetById. The list queries expand the found row's other prizes, while the star
 * queries first build a key from star and game mode and then read one amount of that row. A key
 * without a row gives an empty list or 0 instead of an error. Bundles are handed out by reference,
 * so a caller that changes one changes it for later lookups.
 */
using Game.Core;
using Game.Data.Player;
using Game.Data.Sheet;

namespace Game.Data.Rewards;

/// <summary>The Rewards sheet: bundles addressed by reward key, and the per-star reward rules.</summary>
public sealed class DataRewardsModel
{
    public List<DataRewards> dataRewards = new();

    public DataRewardsModel() { }

    public DataRewardsModel(List<RawRewardData> rows)
    {
        foreach (var row in rows)
            dataRewards.Add(new DataRewards(row.identifier ?? "", new DataReward(row.diamondAmount, row.goldAmount, row.xpAmount,
                row.scoreAmount, row.coinDoublerAmount, row.shieldAmount, row.superHeroAmount, row.otherPrizes ?? "")));
    }

    /// <summary>The first row with the key, or null (asked for every coin collected: a plain loop, no closure).</summary>
    public DataRewards? GetById(string key)
    {
        if (key == null) return null;
        // The comparison is ordinal, so the case of a key matters, and of two rows with the same
        // key the earlier one hides the later.
        foreach (var row in dataRewards)
            if (row != null && string.Equals(row.identifier, key, StringComparison.Ordinal)) return row;
        return null;
    }

    public List<SingleReward> GetSingleRewardCollectionById(string key) =>
        GetById(key)?.rewardData.CreateRewardCollection() ?? new List<SingleReward>();

    /// <summary>The row's other prizes with every blank removed, split at commas (empty parts kept).</summary>
    public List<string> GetItemsInRewardKey(string key)
    {
        var row = GetById(key);
        if (row == null) return new List<string>();
        // Splitting an empty text still gives one empty entry, so a found row never returns an
        // empty list; only a missing row does.
        return row.rewardData.otherPrizes.Replace(" ", "").Split(',').ToList();
    }

    public List<string> GetRidesInRewardKey(string key)
    {
        var result = new List<string>();
        var row = GetById(key);
        if (row == null) return result;
        // Splits at each comma, with or without a blank after it, and then trims, so "RI_a, CH_b"
        // gives only "RI_a".
        foreach (var part in row.rewardData.otherPrizes.Split(','))
        {
            var id = part.Trim();
            if (IdentifierUtil.IsRideId(id)) result.Add(id);
        }
        return result;
    }

    /// <summary>
    /// Compares whole values, and the AllRides or AllCharacters token in the row matches any id of
    /// its kind. Amounts are in the collection too, as their decimal digits.
    /// </summary>
    public bool RewardIsInRewardKey(string key, string id) =>
        GetSingleRewardCollectionById(key).AnySafe(r =>
            r.rewardValue == id
            || (r.rewardValue == RewardTypes.AllRides && IdentifierUtil.IsRideId(id))
            || (r.rewardValue == RewardTypes.AllCharacters && IdentifierUtil.IsCharacterId(id)));

    public int GetAmountOfPowerUpInPack(string key, string powerupId)
    {
        // A missing row reads as an empty bundle and gives 0, but an unknown powerup id throws
        // whether or not the row exists.
        var reward = GetById(key)?.rewardData ?? new DataReward();
        return powerupId switch
        {
            RewardTypes.CoinDoubler => reward.coinDoublerAmount,
            RewardTypes.Shield => reward.shieldAmount,
            RewardTypes.SuperHero => reward.superHeroAmount,
            _ => throw new ArgumentException("The specified powerup could not be found in the datasheet. powerupIdentifier = " + powerupId),
        };
    }

    public static string GetLevelTypeStringFormat(GameMode mode) => mode switch
    {
        GameMode.UserCreated => "ugc_level_star{0}_reward",
        GameMode.Bonus => "bonus_star{0}_reward",
        _ => "level_star{0}_reward",
    };

    private DataReward? StarReward(int star, GameMode mode) => GetById(StarRewardKey(star, mode))?.rewardData;

    // The keys of stars 1 to 3 of each format, made with the sheet: a race's finish looks up each star's reward.
    private readonly string[][] starRewardKeys = [StarKeys(GameMode.UserCreated), StarKeys(GameMode.Bonus), StarKeys(GameMode.Normal)];

    private static string[] StarKeys(GameMode mode) => [Format(mode, 1), Format(mode, 2), Format(mode, 3)];

    private static string Format(GameMode mode, int star) => string.Format(GetLevelTypeStringFormat(mode), star);

    private string StarRewardKey(int star, GameMode mode)
    {
        // Stars outside 1 to 3 have no prepared key and would index past the array, so their key
        // is formatted on the spot.
        if (star is < 1 or > 3) return Format(mode, star);
        // These indexes must follow the order in which starRewardKeys lists its modes. Bonus with
        // star 2 takes keys[1] of the second array, "bonus_star2_reward".
        var keys = mode switch
        {
            GameMode.UserCreated => starRewardKeys[0],
            GameMode.Bonus => starRewardKeys[1],
            _ => starRewardKeys[2],
        };
        return keys[star - 1];
    }

    public int GetSingleXPRewardForStar(int star, GameMode mode) =>
        star is >= 1 and <= 3 ? StarReward(star, mode)?.xpAmount ?? 0 : 0;

    public int GetTotalXPRewardForStars(int stars, GameMode mode)
    {
        if (mode is GameMode.DailyChallenge or GameMode.DailyScoreChallenge || stars <= 0) return 0;
        int total = 0;
        // Stars add up: 2 stars pay the rows of star 1 and star 2, and counts above 3 pay as 3.
        for (int star = 1; star <= Math.Min(stars, 3); star++) total += StarReward(star, mode)?.xpAmount ?? 0;
        return total;
    }

    /// <summary>
    /// Sums like the XP total, but the daily modes are not excluded and read the "level_star" rows.
    /// </summary>
    public int GetTotalGoldRewardForStars(int stars, GameMode mode)
    {
        if (stars <= 0) return 0;
        int total = 0;
        for (int star = 1; star <= Math.Min(stars, 3); star++) total += StarReward(star, mode)?.goldAmount ?? 0;
        return total;
    }

    /// <summary>Times earn a star at or under the limit; scores at or over it.</summary>
    public static bool CheckStarAwarded(GameMode mode, float value, long requirement) =>
        mode is GameMode.Normal or GameMode.UserCreated ? value <= (float)requirement : value >= (float)requirement;
}
