/*
 * Records which packs the player has bought and hands out what they contain. PurchasePack checks
 * the pack against the sheet, records it, then passes its contents to the ride, character,
 * experience, currency and powerup models of the current player. Ownership questions go through
 * DidBuyPack, where the all-content pack stands for any other, and Merge uses the same test to
 * join two purchase lists. Most of this needs the data sheet to be loaded.
 */
using System.Globalization;
using System.Text.Json.Serialization;
using Engine.Platform;
using Game.Core;
using Game.Data.Sheet;

namespace Game.Data.Player;

/// <summary>One bought pack.</summary>
public class PlayerPackData
{
    public int identifier;
    /// <summary>
    /// DateTime ticks of the purchase time handed in by the caller.
    /// </summary>
    public long timestamp;
}

/// <summary>The bought packs, their equivalences, and the grant of a bought pack's contents.</summary>
public class PlayerPackDataModel
{
    public const int AllContentPack = 4;

    public List<PlayerPackData> packs = new();

    [JsonIgnore] public List<PlayerPackData> FilteredPacks => packs;

    private static ParsedDataSheet DataSheet => GameController.DataSheet!;

    /// <summary>The pack, or the all-content pack, was bought.</summary>
    public bool DidBuyPack(int packId)
    {
        // Owning pack 4 answers true for any id, even one the sheet does not know.
        foreach (var p in packs)
            if (p.identifier == AllContentPack || p.identifier == packId) return true;
        return false;
    }

    /// <summary>
    /// Pack 3 covers packs 1 and 2, but owning both of those does not count as owning 3. Packs 5
    /// and 6 stand for each other, so a player with 5 is also told that 6 is bought.
    /// </summary>
    public bool DidPlayerBuyPackContents(int packId) => packId switch
    {
        1 or 2 => DidBuyPack(packId) || DidBuyPack(3),
        5 or 6 => DidBuyPack(5) || DidBuyPack(6),
        _ => DidBuyPack(packId),
    };

    /// <summary>Some bought pack of the sheet names the id among its contents (letter case ignored).</summary>
    public bool DidBuyOtherPrizeInPack(string id)
    {
        // Reads the sheet directly so that a call before it is loaded answers false instead of
        // throwing. Bought packs that the sheet no longer lists are skipped.
        var sheet = GameController.DataSheet;
        if (sheet == null) return false;
        foreach (var bought in packs)
        {
            var pack = sheet.IAPPacks.GetById(bought.identifier);
            if (pack != null && pack.ContainsContent(id)) return true;
        }
        return false;
    }

    /// <summary>
    /// The answer follows the sex of the first chosen character; -1 means no starter pack applies.
    /// </summary>
    [JsonIgnore]
    public int StarterPackIndex => GameController.PlayerData.FirstChosenCharacterSex switch
    {
        Sex.Female => 6,
        Sex.Male => 5,
        _ => -1,
    };

    /// <summary>Packs 5 and 6 are valid only as the player's current starter pack.</summary>
    public bool IsValidPack(int index)
    {
        if (index is not (5 or 6)) return true;
        return DataSheet.IAPPacks.TryGetStarterPack(out var starter) && starter!.id == index;
    }

    /// <summary>
    /// Records a bought pack (unless it already counts as bought) and grants everything it holds, in one pass:
    /// rides, characters, and its experience, gold, diamonds and powerups.
    /// </summary>
    public void PurchasePack(int identifier, DateTime timestamp, string reason, string location)
    {
        // Checked first, so an unknown pack is neither recorded nor granted.
        if (!DataSheet.IAPPacks.TryGetById(identifier, out _))
        {
            Log.Error(string.Format("Unable to find pack with identifier '{0}'!", identifier));
            return;
        }
        // Only the record is skipped for a pack that already counts as bought; the contents below
        // are granted on each call. A player owning pack 4 who buys pack 1 gets its contents but
        // no new entry.
        if (!DidBuyPack(identifier)) packs.Add(new PlayerPackData { identifier = identifier, timestamp = timestamp.Ticks });
        var player = GameController.PlayerData;
        foreach (var content in DataSheet.IAPPacks.GetPackContents(identifier))
        {
            var value = content.rewardValue ?? "";
            switch (content.rewardType)
            {
                case "ride":
                    if (value == "RI_ALL") player.RideUnlocks.UnlockAllRides(reason, location);
                    else player.RideUnlocks.UnlockRide(value, reason, location);
                    break;
                case "character":
                    if (value == "CH_ALL") player.CharacterUnlocks.UnlockAllCharacters(reason, location);
                    else player.CharacterUnlocks.UnlockCharacter(value, reason, location);
                    break;
                case "xp":
                    player.Experience.AddExperience(Amount(value), true, true);
                    break;
                case "gold":
                    player.Currencies.AddGold(Amount(value), reason, location, "", true, false, true, false);
                    break;
                case "PU_Shield" or "PU_CoinDoubler" or "PU_SuperHero":
                    // The last argument turns off the save that AddPowerupCount would otherwise
                    // make for each powerup entry.
                    player.Powerups.AddPowerupCount(content.rewardType, Amount(value), reason, location, true, false);
                    break;
                // Any reward type not named above is paid as diamonds, so a new type in the sheet
                // needs its own case here.
                default:
                    player.Currencies.AddDiamonds(Amount(value), reason, location, "", true, false, true, false);
                    break;
            }
        }
    }

    /// <summary>
    /// Parsed independently of the device's language. Empty or non-numeric text throws
    /// FormatException and a number beyond int throws OverflowException, which ends the grant at
    /// that entry.
    /// </summary>
    private static int Amount(string value) => int.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture);

    public static PlayerPackDataModel Merge(PlayerPackDataModel primary, PlayerPackDataModel secondary)
    {
        // The list is copied, so adding the server's packs leaves the primary list unchanged. The
        // test runs against the growing result: with local pack 1 and server packs 4 and 2, pack 4
        // is added and 2 is then already covered.
        var merged = new PlayerPackDataModel { packs = new List<PlayerPackData>(primary.packs) };
        foreach (var server in secondary.packs)
            if (!merged.DidBuyPack(server.identifier)) merged.packs.Add(server);
        return merged;
    }
}
