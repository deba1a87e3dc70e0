using Game.Progression;
using Game.Core;
using Game.Data.Player;
using Game.Data.Sheet;
using Game.Progression.Tutorials;

namespace Game.Data.Cooldowns;

/// <summary>One named cooldown length.</summary>
public sealed class DataCooldownTime
{
    public string identifier = "";
    public int timeInSeconds;

    public DataCooldownTime() { }

    public DataCooldownTime(RawDataCooldownTime raw)
    {
        identifier = raw.identifier ?? "";
        timeInSeconds = raw.timeInSeconds;
    }
}

/// <summary>The CooldownTimes sheet, and the restart of the store's time-limited offers.</summary>
public sealed class DataCooldownTimesModel
{
    /// <summary>An offer restarts on a new day only when this many seconds or fewer are left on it.</summary>
    public const int RestartThresholdSeconds = 1200;

    public List<DataCooldownTime> cooldownTimes = new();

    public DataCooldownTimesModel() { }

    public DataCooldownTimesModel(List<RawDataCooldownTime> rows)
    {
        foreach (var row in rows) cooldownTimes.Add(new DataCooldownTime(row));
    }

    private static PlayerData PlayerData => GameController.PlayerData;
    private static Sheet.ParsedDataSheet? DataSheet => GameController.DataSheet;

    public DataCooldownTime? GetCooldowntimeById(string identifier)
    {
        foreach (var c in cooldownTimes)
            if (string.Equals(c.identifier, identifier, StringComparison.Ordinal)) return c;
        return null;
    }

    /// <summary>The cooldown's length; zero when the sheet has no row of that name.</summary>
    public TimeSpan GetTimeById(string identifier)
    {
        var row = GetCooldowntimeById(identifier);
        return row == null ? TimeSpan.Zero : new TimeSpan(0, 0, row.timeInSeconds);
    }

    /// <summary>Restarts the cooldowns of the packs' and store items' time-limited offers (never during the tutorial).</summary>
    public void StartTimeLimitedOffers(bool ignoreIfHasAlreadyBought, bool onlyResetAfterThreshold)
    {
        if (Tutorial.ShouldPlay) return;
        var sheet = DataSheet;
        if (sheet == null) return;
        var offers = new List<(string key, string iap)>();
        foreach (var pack in sheet.IAPPacks.iapPacks) offers.Add((pack.limitedOfferKey, pack.iap));
        foreach (var item in sheet.StoreItems.storeItems) offers.Add((item.limitedOfferKey, item.iap));
        var player = PlayerData;
        foreach (var (key, iap) in offers)
        {
            if (string.IsNullOrEmpty(key)) continue;
            if (ignoreIfHasAlreadyBought && player.lastBoughtOffersPerGameVersion.Contains(iap)) continue;
            if (onlyResetAfterThreshold)
            {
                if (player.CooldownTimes.GetTimeLeftInSecondsOnCooldown(key) <= RestartThresholdSeconds) player.CooldownTimes.SetCooldownUtcNow(key);
                continue;
            }
            player.CooldownTimes.SetCooldownUtcNow(key);
        }
    }

    /// <summary>Lets the rate-app prompt ask again.</summary>
    public void ResetRateAppState() => PlayerData.DidUserRateApp = false;
}
