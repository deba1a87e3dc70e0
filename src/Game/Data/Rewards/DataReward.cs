using System.Globalization;
using Game.Core;
using Game.Data.Cooldowns;
using Game.Progression.Rewards;
using Game.Data.Player;
using Game.Data.Settings;
using Game.Data.SheetAssets;
using Game.Data.Store;

namespace Game.Data.Rewards;

/// <summary>
/// A prize bundle: diamonds, gold, experience, score, three powerup counts and a text of other prizes
/// (item ids and tokens). Held by reference; a bundle taken from a sheet row is shared.
/// </summary>
public sealed class DataReward
{
    public int diamondAmount;
    public int goldAmount;
    public int xpAmount;
    public int scoreAmount;
    public int coinDoublerAmount;
    public int shieldAmount;
    public int superHeroAmount;
    public string otherPrizes = "";

    public DataReward() { }

    public DataReward(int diamonds, int gold, int xp, int score, string otherPrizes)
    {
        diamondAmount = diamonds;
        goldAmount = gold;
        xpAmount = xp;
        scoreAmount = score;
        this.otherPrizes = otherPrizes ?? "";
    }

    public DataReward(int diamonds, int gold, int xp, int score, int coinDoublers, int shields, int superHeroes, string otherPrizes)
        : this(diamonds, gold, xp, score, otherPrizes)
    {
        coinDoublerAmount = coinDoublers;
        shieldAmount = shields;
        superHeroAmount = superHeroes;
    }

    /// <summary>The diamonds, gold and experience of a reward-data record (its other columns unused).</summary>
    public DataReward(RewardDataRecord record)
    {
        diamondAmount = record.diamonds;
        goldAmount = record.gold;
        xpAmount = record.experience;
    }

    /// <summary>The sum of several records; each non-empty other text is appended followed by a comma.</summary>
    public DataReward(List<RewardDataRecord> records)
    {
        var other = new System.Text.StringBuilder();
        foreach (var record in records)
        {
            diamondAmount += record.diamonds;
            goldAmount += record.gold;
            xpAmount += record.experience;
            if (!string.IsNullOrEmpty(record.other)) other.Append(record.other).Append(',');
        }
        otherPrizes = other.ToString();
    }

    public DataReward(PrizeWheelOptionData option) => SetTypeAndAmounts(option.type, option.amount, false);

    public DataReward(SingleReward reward) => SetTypeAndAmounts(reward.rewardType, ParseAmount(reward.rewardValue), false);

    public DataReward(List<SingleReward> rewards)
    {
        foreach (var reward in rewards) SetTypeAndAmounts(reward.rewardType, ParseAmount(reward.rewardValue), true);
    }

    public DataReward(string type, int amount) => SetTypeAndAmounts(type, amount, false);

    public DataReward(DataSpecialOfferRow row) => SetTypeAndAmounts(row.type, row.amount, false);

    public DataReward(List<DataSpecialOfferRow> rows)
    {
        foreach (var row in rows) SetTypeAndAmounts(row.type, row.amount, true);
    }

    /// <summary>A value that is no decimal integer counts as 0 (item ids included).</summary>
    private static int ParseAmount(string? value) =>
        int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>
    /// Sets (or adds, when cumulative) one typed amount. Any other type text is an item id: a new item
    /// replaces the other prizes, an owned character or ride leaves them and earns the duplicate gold.
    /// </summary>
    public void SetTypeAndAmounts(string? type, int amount, bool cumulative)
    {
        bool duplicate = false;
        switch (type)
        {
            case RewardTypes.Diamond: diamondAmount = cumulative ? diamondAmount + amount : amount; break;
            case RewardTypes.Gold: goldAmount = cumulative ? goldAmount + amount : amount; break;
            case RewardTypes.XP: xpAmount = cumulative ? xpAmount + amount : amount; break;
            case RewardTypes.Score: scoreAmount = cumulative ? scoreAmount + amount : amount; break;
            case RewardTypes.SuperHero: superHeroAmount = cumulative ? superHeroAmount + amount : amount; break;
            case RewardTypes.Shield: shieldAmount = cumulative ? shieldAmount + amount : amount; break;
            case RewardTypes.CoinDoubler: coinDoublerAmount = cumulative ? coinDoublerAmount + amount : amount; break;
            default:
                duplicate = IsOwnedItem(type);
                if (!duplicate && !string.IsNullOrEmpty(type)) otherPrizes = type;
                break;
        }
        if (duplicate) goldAmount += DuplicateCompensation();
    }

    private static bool IsOwnedItem(string? id)
    {
        var player = GameController.PlayerData;
        if (IdentifierUtil.IsCharacterId(id)) return player.CharacterUnlocks.IsOwned(id!);
        if (IdentifierUtil.IsRideId(id)) return player.RideUnlocks.OwnsRide(id!);
        return false;
    }

    private static int DuplicateCompensation()
    {
        var settings = GameController.DataSheet?.Settings;
        if (settings == null || !settings.TryGetValue(DataSettingIdentifier.ChestDuplicateGoldCompensation, out var text)) return 0;
        return !string.IsNullOrEmpty(text) && ParseExtensions.TryParseInt(text, out var gold) && gold > 0 ? gold : 0;
    }

    public bool IsValidReward() =>
        diamondAmount > 0 || goldAmount > 0 || xpAmount > 0 || scoreAmount > 0
        || coinDoublerAmount != 0 || shieldAmount != 0 || superHeroAmount != 0 || !string.IsNullOrEmpty(otherPrizes);

    public bool IsSingleReward()
    {
        int kinds = 0;
        foreach (var (_, amount) in Amounts()) if (amount != 0) kinds++;
        if (!string.IsNullOrEmpty(otherPrizes)) kinds++;
        return kinds == 1;
    }

    /// <summary>The amounts in the order the single-reward queries test them.</summary>
    private (string type, int amount)[] Amounts() => new[]
    {
        (RewardTypes.Diamond, diamondAmount), (RewardTypes.Gold, goldAmount), (RewardTypes.XP, xpAmount),
        (RewardTypes.Score, scoreAmount), (RewardTypes.SuperHero, superHeroAmount), (RewardTypes.Shield, shieldAmount),
        (RewardTypes.CoinDoubler, coinDoublerAmount),
    };

    public string GetSingleRewardType()
    {
        foreach (var (type, amount) in Amounts()) if (amount != 0) return type;
        return GetOtherPrizeType();
    }

    /// <summary>The kind of the other prizes, by the prefix of the whole text.</summary>
    public string GetOtherPrizeType()
    {
        if (string.IsNullOrEmpty(otherPrizes)) return RewardTypes.OtherPrizes;
        return TypeOfEntry(otherPrizes) ?? RewardTypes.OtherPrizes;
    }

    private static string? TypeOfEntry(string entry)
    {
        if (StringUtil.StartsWithFast(entry, RewardTypes.CharacterPrefix)) return RewardTypes.Character;
        if (StringUtil.StartsWithFast(entry, RewardTypes.RidePrefix)) return RewardTypes.Ride;
        if (StringUtil.StartsWithFast(entry, RewardTypes.PrizeWheelPrefix)) return RewardTypes.PrizeWheel;
        if (StringUtil.StartsWithFast(entry, RewardTypes.PackPrefix)) return RewardTypes.Pack;
        if (StringUtil.StartsWithFast(entry, RewardTypes.LeaguePrefix)) return RewardTypes.DailyChallengeLeague;
        return null;
    }

    public bool HasOtherPrize() => !string.IsNullOrEmpty(otherPrizes);

    public bool HasOtherPrize(string identifier) =>
        otherPrizes.Contains(identifier, StringComparison.Ordinal)
        || (IdentifierUtil.IsRideId(identifier) && otherPrizes.Contains(RewardTypes.AllRides, StringComparison.Ordinal))
        || (IdentifierUtil.IsCharacterId(identifier) && otherPrizes.Contains(RewardTypes.AllCharacters, StringComparison.Ordinal));

    /// <summary>Whether a comma-separated part of the other prizes equals the id, ignoring case.</summary>
    public bool ContainsContentIdentifier(string id)
    {
        foreach (var part in StringExtensions.DatasheetSplit(otherPrizes))
            if (string.Equals(part, id, StringComparison.InvariantCultureIgnoreCase)) return true;
        return false;
    }

    public bool TryGetSingleReward(out SingleReward reward)
    {
        if (IsSingleReward())
        {
            foreach (var (type, amount) in Amounts())
            {
                if (amount == 0) continue;
                reward = new SingleReward(type, amount.ToString(CultureInfo.InvariantCulture));
                return true;
            }
        }
        reward = default;
        return false;
    }

    /// <summary>The first amount that is not 0, formatted; null when every amount is 0.</summary>
    public string? GetSingleRewardAsString(string? format = null)
    {
        foreach (var (_, amount) in Amounts())
            if (amount != 0) return format == null ? amount.ToString(CultureInfo.InvariantCulture) : amount.ToString(format, CultureInfo.InvariantCulture);
        return null;
    }

    /// <summary>The pairs shown and granted for the bundle: the non-zero amounts, then the other prizes.</summary>
    public List<SingleReward> CreateRewardCollection()
    {
        var list = new List<SingleReward>();
        foreach (var (type, amount) in Amounts())
            if (amount != 0) list.Add(new SingleReward(type, amount.ToString(CultureInfo.InvariantCulture)));
        list.AddRange(GetAllSingleRewardsFromOtherPrizeString(otherPrizes));
        return list;
    }

    /// <summary>
    /// The prizes of an other-prizes text. Only a comma followed by a blank separates entries; a text
    /// without one is a single entry, kept only when its kind is recognised.
    /// </summary>
    public static List<SingleReward> GetAllSingleRewardsFromOtherPrizeString(string? text)
    {
        var list = new List<SingleReward>();
        if (string.IsNullOrEmpty(text)) return list;
        if (text.Contains(", ", StringComparison.Ordinal))
        {
            foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
                list.Add(GetSingleRewardFromOtherPrizeString(part.Trim()));
            return list;
        }
        var single = GetSingleRewardFromOtherPrizeString(text);
        if (!string.IsNullOrEmpty(single.rewardType)) list.Add(single);
        return list;
    }

    /// <summary>One other-prize entry as a pair by its prefix; the empty pair when unrecognised.</summary>
    public static SingleReward GetSingleRewardFromOtherPrizeString(string? entry)
    {
        if (string.IsNullOrEmpty(entry)) return default;
        var type = TypeOfEntry(entry);
        return type == null ? default : new SingleReward(type, entry);
    }

    /// <summary>The display items: gold, XP, diamonds, the powerups, then known characters and rides.</summary>
    public List<RewardItem> GetRewardItems()
    {
        var items = new List<RewardItem>();
        if (goldAmount > 0) items.Add(new RewardItem_Currency(CurrencyType.Gold, goldAmount));
        if (xpAmount > 0) items.Add(new RewardItem_Currency(CurrencyType.XP, xpAmount));
        if (diamondAmount > 0) items.Add(new RewardItem_Currency(CurrencyType.Diamonds, diamondAmount));
        if (coinDoublerAmount > 0) items.Add(new RewardItem_Powerup(PowerupType.CoinDoubler, coinDoublerAmount));
        if (superHeroAmount > 0) items.Add(new RewardItem_Powerup(PowerupType.SuperHero, superHeroAmount));
        if (shieldAmount > 0) items.Add(new RewardItem_Powerup(PowerupType.Shield, shieldAmount));
        var sheet = GameController.DataSheet;
        if (sheet == null || string.IsNullOrEmpty(otherPrizes)) return items;
        foreach (var part in StringExtensions.DatasheetSplit(otherPrizes))
        {
            if (sheet.Characters.TryGetCharacter(part, out var character)) items.Add(new RewardItem_Character(character!));
            else if (sheet.Rides.TryGetRide(part, out var ride)) items.Add(new RewardItem_Ride(ride!));
        }
        return items;
    }

    /// <summary>The resource path of a reward icon.</summary>
    public static string GetRewardIconPathByType(SpriteSize size, string type, string parameter)
    {
        string folder = size == SpriteSize.Small ? "Small" : "Large";
        var sheet = GameController.DataSheet;
        if (type == RewardTypes.Ride)
        {
            var ride = sheet?.Rides.GetRideByIdentifier(parameter);
            if (ride != null) return "IPSpecific/" + (size == SpriteSize.Small ? ride.GetSmallImagePath() : ride.GetLargeImagePath());
            return "IPSpecific/" + string.Format("GUI/Rides/{0}/{1}", folder, parameter);
        }
        if (type == RewardTypes.Character)
        {
            var character = sheet?.Characters.GetCharacterByIdentifier(parameter);
            if (character != null) return "IPSpecific/" + (size == SpriteSize.Small ? character.GetSmallImagePath() : character.GetLargeImagePath());
            return "IPSpecific/" + string.Format("GUI/Characters/{0}/{1}", folder, parameter);
        }
        return "CommonResources/" + string.Format("GUI/General/{0}/{1}", folder, type == RewardTypes.PrizeWheel ? "prizewheel" : parameter);
    }
}
