/*
 * Keeps the characters a player owns as a list of unlock records and answers whether an id is
 * owned, can be unlocked or can be bought. Ownership tests go through GetCharacterById, which
 * reads the list first and the bought packs second, and may add to the list while it answers. A
 * purchase checks ownership and availability, pays, and only then unlocks; the unlock adds the
 * record, opens the character's fixed ride and queues a wallet event. Merge joins the lists of two
 * saves.
 */
using System.Text.Json.Serialization;
using Game.Core;
using Game.Data.Selectables;
using Game.Data.Sheet;
using Game.Services.Wallet;

namespace Game.Data.Player;

/// <summary>The owned characters. A character contained in a bought pack counts as owned.</summary>
public class PlayerCharacterUnlockModel
{
    public List<PlayerCharacterUnlock> playerCharacterUnlocks = new();

    /// <summary>
    /// Holds one record per requested id, owned or not, so a hit here proves nothing about
    /// ownership; only the list does.
    /// </summary>
    private readonly Dictionary<string, PlayerCharacterUnlock> cachedUnlocks = new(StringComparer.Ordinal);

    private static ParsedDataSheet DataSheet => GameController.DataSheet!;
    private static PlayerData PlayerData => GameController.PlayerData;

    [JsonIgnore] public PlayerCharacterUnlock? First => playerCharacterUnlocks.Count > 0 ? playerCharacterUnlocks[0] : null;
    [JsonIgnore] public List<PlayerCharacterUnlock> FilteredPlayerCharacterUnlocks => playerCharacterUnlocks;

    public PlayerCharacterUnlock? GetCharacterById(string id)
    {
        foreach (var unlock in playerCharacterUnlocks)
            if (string.Equals(unlock.identifier, id, StringComparison.Ordinal)) return unlock;
        // A character from a bought pack has no record until the first lookup adds it here. Later
        // lookups then stop at the loop above, and even a plain IsOwned call can change the saved
        // list. The packs asked are those of the current save.
        if (PlayerData.Packs.DidBuyOtherPrizeInPack(id))
        {
            var record = GetCachedUnlockObject(id);
            if (record != null)
            {
                playerCharacterUnlocks.Add(record);
                return record;
            }
        }
        return null;
    }

    public bool IsOwned(string id) => GetCharacterById(id) != null;

    /// <summary>The one record of an id known to the sheet (available rows only), or null.</summary>
    public PlayerCharacterUnlock? GetCachedUnlockObject(string id)
    {
        if (cachedUnlocks.TryGetValue(id, out var cached)) return cached;
        if (!DataSheet.Characters.IsCharacter(id, false)) return null;
        return cachedUnlocks[id] = new PlayerCharacterUnlock { identifier = id };
    }

    /// <summary>Owns the character and its fixed ride; false when already owned. Nothing is saved.</summary>
    public bool UnlockCharacter(string id, string reason = "", string location = "")
    {
        // This test keeps duplicates out, since UnlockCharacterInternal adds its record without
        // looking for an existing one.
        if (IsOwned(id)) return false;
        if (!UnlockCharacterInternal(id)) return false;
        var row = DataSheet.Characters.GetCharacterByIdentifier(id);
        if (row != null && !string.IsNullOrEmpty(row.fixedRide)) PlayerData.RideUnlocks.UnlockRide(row.fixedRide, reason, location);
        VostrelWalletUtil.QueueWalletInventoryEvent(reason, location, id, 1, 1, VostrelWalletUtil.TrackingItemType.Permanent);
        return true;
    }

    private bool UnlockCharacterInternal(string id)
    {
        var record = GetCachedUnlockObject(id);
        if (record == null) return false;
        playerCharacterUnlocks.Add(record);
        return true;
    }

    public void UnlockAllCharacters(string reason, string location)
    {
        foreach (var row in DataSheet.Characters.AvailableCharacters.ToList()) UnlockCharacter(row.identifier, reason, location);
    }

    /// <summary>Buys at the row's gold or diamond price; an id the sheet does not know fails and charges nothing.</summary>
    public bool PurchaseCharacter(string id, bool buyWithGold, string reason, string location)
    {
        var row = DataSheet.Characters.GetCharacterByIdentifier(id);
        if (row == null) return false;
        return PurchaseCharacterCustomAmount(id, buyWithGold ? row.goldCost : row.diamondCost, buyWithGold, reason, location);
    }

    /// <summary>Pays the cost and unlocks; true when already owned (nothing charged), false for an unknown id or a refused payment.</summary>
    public bool PurchaseCharacterCustomAmount(string id, int cost, bool buyWithGold, string reason, string location)
    {
        if (IsOwned(id)) return true;
        var row = DataSheet.Characters.GetCharacterByIdentifier(id);
        if (row == null || !row.available) return false;
        // The order matters: a refused payment ends the expression before anything is unlocked.
        // UnlockCharacter runs as an argument, so the character is already in the list when Finish
        // gets the result.
        return SelectablePurchase.Pay(cost, buyWithGold, reason, location, row.name) && SelectablePurchase.Finish(UnlockCharacter(id, reason, location), reason);
    }

    public static PlayerCharacterUnlockModel Merge(PlayerCharacterUnlockModel primary, PlayerCharacterUnlockModel secondary)
    {
        // Local records come first, so First stays the local one when there is any. The list is
        // new, but its record objects are shared with both inputs.
        var merged = new PlayerCharacterUnlockModel { playerCharacterUnlocks = new List<PlayerCharacterUnlock>(primary.playerCharacterUnlocks) };
        foreach (var server in secondary.playerCharacterUnlocks)
        {
            // The test runs against the growing merged list, so an id repeated in the server's
            // list is added, and reported to the wallet, once.
            if (merged.playerCharacterUnlocks.Exists(u => u.identifier == server.identifier)) continue;
            merged.playerCharacterUnlocks.Add(server);
            VostrelWalletUtil.QueueWalletInventoryEvent(VostrelWalletUtil.Reason_Merge, VostrelWalletUtil.Location_Merge, server.identifier, 1, 1, VostrelWalletUtil.TrackingItemType.Permanent);
        }
        return merged;
    }
}
