/*
 * Holds the player's powerup stocks and reconciles them with the server's copy. Changes go through
 * AddPowerupCount, which clamps the stock, notes the difference, queues a wallet event and can
 * save the player data. That running difference is what Merge relies on: it adds the local change
 * to the server's stock, so spending and gains on the device survive a synchronisation. Looking up
 * a powerup creates its record when there is none.
 */
using System.Text;
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Services.Wallet;

namespace Game.Data.Player;

/// <summary>The stock of one powerup.</summary>
public class PlayerPowerupData
{
    public string powerupType = "";
    public int powerupAmount;
    public long latestUpdateTimeUTC;
    /// <summary>
    /// Net local change since the last merge: a gain of 5 and a spend of 2 leave 3.
    /// </summary>
    public int diffpowerupSinceUpdate;

    public bool HasEnoughPowerupForValue(int cost) => unchecked(powerupAmount - cost) >= 0;
}

/// <summary>The powerup stocks, changed through one clamping operation.</summary>
public class PlayerPowerupModel
{
    public List<PlayerPowerupData> data = new();

    /// <summary>
    /// Last record looked up, which spares a list search on repeated calls. It must be one of the
    /// records in data; code that removes records or swaps the list has to reset it, or changes
    /// would go to a record that is not saved.
    /// </summary>
    private PlayerPowerupData? latestRetrievedData;

    public PlayerPowerupData GetById(string identifier)
    {
        if (latestRetrievedData != null && latestRetrievedData.powerupType == identifier) return latestRetrievedData;
        var found = data.Find(d => d.powerupType == identifier);
        // Creating the record here means callers get no null, and also that merely reading a count
        // adds an entry with stock 0.
        if (found == null)
        {
            found = new PlayerPowerupData { powerupType = identifier };
            data.Add(found);
        }
        return latestRetrievedData = found;
    }

    public int GetPowerupCount(string identifier) => GetById(identifier).powerupAmount;

    /// <summary>
    /// A type without a stock gives -1, which sets it apart from an empty stock of 0.
    /// </summary>
    public int GetPowerupCount(PowerupType type) => type switch
    {
        PowerupType.Shield => GetPowerupCount("PU_Shield"),
        PowerupType.CoinDoubler => GetPowerupCount("PU_CoinDoubler"),
        PowerupType.SuperHero => GetPowerupCount("PU_SuperHero"),
        _ => -1,
    };

    /// <summary>Changes a stock, clamped to 0..int.MaxValue (a spend beyond the stock leaves 0), and saves when asked.</summary>
    public void AddPowerupCount(string identifier, int delta, string reason, string location, bool trackDifference = true, bool saveAutomatically = true)
    {
        if (GameController.debugMessagesActive)
            Log.Info(string.Format("AddPowerupCount '{0}' with delta {1} , reason : {2} , location {3} ", identifier, delta, reason, location));
        var record = GetById(identifier);
        int old = record.powerupAmount;
        // The sum is made in long so that a large gain stops at int.MaxValue instead of wrapping
        // to a negative number.
        int now = (int)Math.Clamp((long)old + delta, 0, int.MaxValue);
        // Tracks what really changed, not what was asked: a spend of 5 from a stock of 3 records
        // -3. Using delta would take 5 from the server's stock at the next merge.
        if (trackDifference) record.diffpowerupSinceUpdate += now - old;
        record.powerupAmount = now;
        VostrelWalletUtil.QueueWalletInventoryEvent(reason, location, identifier, now, delta, VostrelWalletUtil.TrackingItemType.Consumable);
        record.latestUpdateTimeUTC = Clock.UtcNow.Ticks;
        // Saving comes last so that the stored data includes the new amount, difference and time.
        if (saveAutomatically) OnPowerupAmountChanged();
    }

    private static void OnPowerupAmountChanged() => GameController.SaveLocalPlayerData();

    /// <summary>Per powerup: the server's stock plus the local change since the last synchronisation, never below 0; the trackers start again at 0.</summary>
    public static PlayerPowerupModel? Merge(PlayerPowerupModel? primary, PlayerPowerupModel? secondary)
    {
        if (primary == null && secondary == null) return new PlayerPowerupModel();
        // With one side missing, the other model is returned as the same object, its difference
        // trackers unchanged.
        if (primary == null) return secondary;
        if (secondary == null) return primary;
        foreach (var id in primary.data.Select(d => d.powerupType).ToList())
            if (!secondary.data.Exists(d => d.powerupType == id))
            {
                // A powerup the server's copy lacks keeps its local stock: the server side counts as the last synchronised one.
                var local = primary.data.Find(d => d.powerupType == id)!;
                // Rebuilds the stock as of the last synchronisation: 7 now with a change of +2
                // gives 5, and the sum further down brings it back to 7. Adding the full 7 would
                // count the 2 twice.
                secondary.data.Add(new PlayerPowerupData { powerupType = id, powerupAmount = (int)Math.Max(0, (long)local.powerupAmount - local.diffpowerupSinceUpdate) });
            }
        // A powerup known only to the server gets an empty local record, because the pairing below
        // drops ids without a partner. Both input models can gain entries in this way.
        foreach (var id in secondary.data.Select(d => d.powerupType).ToList())
            if (!primary.data.Exists(d => d.powerupType == id)) primary.data.Add(new PlayerPowerupData { powerupType = id });
        var merged = new PlayerPowerupModel();
        var text = new StringBuilder("Merging powerups. \n");
        foreach (var server in secondary.data)
        {
            if (string.IsNullOrEmpty(server.powerupType)) continue;
            foreach (var local in primary.data)
            {
                if (local.powerupType != server.powerupType) continue;
                // A server stock of 10 with a local change of -3 gives 7; a stock of 2 with -5
                // stops at 0.
                int count = (int)Math.Max(0, (long)server.powerupAmount + local.diffpowerupSinceUpdate);
                // The fresh record starts with a difference of 0, so the change just applied is
                // not added again by the next merge.
                merged.data.Add(new PlayerPowerupData { powerupType = server.powerupType, powerupAmount = count });
                VostrelWalletUtil.QueueWalletInventoryEvent(VostrelWalletUtil.Reason_Merge, VostrelWalletUtil.Location_Merge, server.powerupType, count, local.diffpowerupSinceUpdate, VostrelWalletUtil.TrackingItemType.Consumable);
                text.Append(server.powerupType).Append(" = ").Append(server.powerupAmount).Append(" + ").Append(local.powerupAmount).Append('\n');
            }
        }
        Log.Info(text.ToString());
        return merged;
    }
}
