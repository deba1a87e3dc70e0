/*
 * Holds the gold and diamond balances and carries out each change to them as one sequence. AddGold
 * and AddDiamonds both lead to Change, which refuses an impossible change before touching
 * anything, then writes the balance and its difference tracker, queues the wallet event, saves and
 * notifies listeners, and reports to analytics last. The trackers matter to Merge, which replays
 * the local differences on top of the server's balances.
 */
using System.Text.Json.Serialization;
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Data.Sheet;
using Game.Services.Analytics;
using Game.Services.Wallet;
using Game.Core.Observables;

namespace Game.Data.Player;

/// <summary>The player's gold and diamonds: the only writer of the two balances.</summary>
public class PlayerCurrencyModel
{
    public delegate void OnUserCurrencyUpdateHandler(int playerGold, int playerDiamonds);

    /// <summary>
    /// Handlers are registered with WorldEvent rather than on a model instance, so listeners stay
    /// subscribed when Merge produces a new model, and they hear that model's changes too.
    /// </summary>
    public static event OnUserCurrencyUpdateHandler? onUserCurrencyDataUpdated
    {
        add => WorldEvent<PlayerCurrencyModel, OnUserCurrencyUpdateHandler>.Add(value);
        remove => WorldEvent<PlayerCurrencyModel, OnUserCurrencyUpdateHandler>.Remove(value);
    }

    public PlayerCurrencyData currencyData = new();

    [JsonIgnore] public int Gold => currencyData.goldAmount;
    [JsonIgnore] public int Diamonds => currencyData.diamondAmount;

    private static ParsedDataSheet? DataSheet => GameController.DataSheet;
    private static PlayerData PlayerData => GameController.PlayerData;

    /// <summary>
    /// Change passes the negated delta as the cost, so one test covers both directions. With 100
    /// gold, a delta of -100 leaves 0 and passes, while -101 leaves -1 and fails. A gain that
    /// exceeds the int range wraps to a negative number and fails as well: 2147483647 plus 1
    /// becomes -2147483648. The subtraction must therefore stay unchecked.
    /// </summary>
    public bool HasEnoughGoldForValue(int goldCost) => unchecked(currencyData.goldAmount - goldCost) >= 0;

    public bool HasEnoughDiamondsForValue(int diamondCost) => unchecked(currencyData.diamondAmount - diamondCost) >= 0;

    /// <summary>Changes the gold by delta (negative spends); false, changing nothing, when the balance would go below 0 or past the int range.</summary>
    public bool AddGold(int delta, string reason, string location, string itemId = "", bool trackDifference = true, bool saveAutomatically = true,
        bool trackEarnedCurrency = true, bool fireCurrencyChangedEvent = true) =>
        Change(VostrelWalletUtil.CurrencyType.Gold, delta, reason, location, itemId, trackDifference, saveAutomatically, trackEarnedCurrency, fireCurrencyChangedEvent);

    /// <summary>The same as <see cref="AddGold"/> for diamonds.</summary>
    public bool AddDiamonds(int delta, string reason, string location, string itemId = "", bool trackDifference = true, bool saveAutomatically = true,
        bool trackEarnedCurrency = true, bool fireCurrencyChangedEvent = true) =>
        Change(VostrelWalletUtil.CurrencyType.Diamond, delta, reason, location, itemId, trackDifference, saveAutomatically, trackEarnedCurrency, fireCurrencyChangedEvent);

    private bool Change(VostrelWalletUtil.CurrencyType currency, int delta, string reason, string location, string itemId, bool trackDifference, bool saveAutomatically,
        bool trackEarnedCurrency, bool fireCurrencyChangedEvent)
    {
        bool gold = currency == VostrelWalletUtil.CurrencyType.Gold;
        bool enough = gold ? HasEnoughGoldForValue(unchecked(-delta)) : HasEnoughDiamondsForValue(unchecked(-delta));
        if (!enough) return false;
        int old = gold ? currencyData.goldAmount : currencyData.diamondAmount;
        int now = Clamp((long)old + delta);
        if (gold)
        {
            // The tracker is what Merge adds to the server's balance. A change made with
            // trackDifference off alters the local balance but is not carried into a merge.
            if (trackDifference) currencyData.diffGoldSinceUpdate += now - old;
            currencyData.goldAmount = now;
        }
        else
        {
            if (trackDifference) currencyData.diffDiamondsSinceUpdate += now - old;
            currencyData.diamondAmount = now;
        }
        VostrelWalletUtil.QueueWalletCurrencyEvent(reason, location, currency, now, delta);
        // Saving and listeners come after the balance is written, so both see the new amount.
        OnCurrencyChanged(saveAutomatically, fireCurrencyChangedEvent);
        // The trackEarnedCurrency switch silences gains only; spending is reported regardless, as
        // a positive amount. A delta of 0 reaches neither branch, though its wallet event, save
        // and notification have already happened.
        if (delta > 0 && trackEarnedCurrency)
        {
            if (gold) KZEvents.AddGoldEvent(delta, reason, location);
            else KZEvents.AddDiamondEvent(delta, reason, location);
        }
        else if (delta < 0)
        {
            if (gold) KZEvents.SpendGoldEvent(-delta, reason, location, itemId);
            else KZEvents.SpendDiamondEvent(-delta, reason, location, itemId);
        }
        return true;
    }

    private void OnCurrencyChanged(bool saveAutomatically, bool fireCurrencyChangedEvent)
    {
        currencyData.latestUpdateTimeUTC = Clock.UtcNow.Ticks;
        // Without the event to raise, the upload's result is not needed.
        if (saveAutomatically) GameController.SaveOnlinePlayerData(fireCurrencyChangedEvent ? RaiseAfterUpload : null);
        // With saving and the event both on, listeners are called here at once and again when the
        // save calls back, so a handler must cope with receiving the same balances twice.
        if (fireCurrencyChangedEvent)
        {
            currencyData.latestUpdateTimeUTC = Clock.UtcNow.Ticks;
            RaiseUpdateCurrencyEventManually();
        }
    }

    // Made once: each currency change that is saved uploads with it.
    private Action<bool>? raiseAfterUpload;

    /// <summary>
    /// The upload's result is ignored, and the balances are read when the callback runs, so
    /// listeners get the amounts of that moment rather than those of the change that started the
    /// save.
    /// </summary>
    private Action<bool> RaiseAfterUpload => raiseAfterUpload ??= _ => RaiseUpdateCurrencyEventManually();

    public void RaiseUpdateCurrencyEventManually()
    {
        WorldEvent<PlayerCurrencyModel, OnUserCurrencyUpdateHandler>.Current?.Invoke(currencyData.goldAmount, currencyData.diamondAmount);
    }

    /// <summary>The server's balances plus the local changes since the last synchronisation, never below 0; the trackers start again at 0.</summary>
    public static PlayerCurrencyModel Merge(PlayerCurrencyModel primary, PlayerCurrencyModel secondary)
    {
        var local = primary.currencyData;
        var server = secondary.currencyData;
        Log.Info("Merging currency. \n" + "Gold = " + server.goldAmount + " + " + local.diffGoldSinceUpdate + "\n"
            + "Diamonds = " + server.diamondAmount + " + " + local.diffDiamondsSinceUpdate + "\n");
        var merged = new PlayerCurrencyModel();
        // With 500 on the server, 420 held locally and a tracked difference of -30, the merged
        // gold is 470, and the wallet event below reports a change of +50 against the local
        // balance.
        merged.currencyData.goldAmount = Clamp((long)server.goldAmount + local.diffGoldSinceUpdate);
        merged.currencyData.diamondAmount = Clamp((long)server.diamondAmount + local.diffDiamondsSinceUpdate);
        VostrelWalletUtil.QueueWalletCurrencyEvent(VostrelWalletUtil.Reason_Merge, VostrelWalletUtil.Location_Merge, VostrelWalletUtil.CurrencyType.Gold,
            merged.currencyData.goldAmount, merged.currencyData.goldAmount - local.goldAmount);
        VostrelWalletUtil.QueueWalletCurrencyEvent(VostrelWalletUtil.Reason_Merge, VostrelWalletUtil.Location_Merge, VostrelWalletUtil.CurrencyType.Diamond,
            merged.currencyData.diamondAmount, merged.currencyData.diamondAmount - local.diamondAmount);
        // Listeners run before the merged model is returned, so they should use the amounts passed
        // to them; the current save does not hold this model yet.
        merged.RaiseUpdateCurrencyEventManually();
        return merged;
    }

    /// <summary>
    /// Callers add in long, so a sum past the int range arrives whole and is cut to the limit
    /// instead of wrapping.
    /// </summary>
    private static int Clamp(long value) => (int)Math.Clamp(value, 0, int.MaxValue);
}
