/*
 * Answers pack questions by scanning one list of rows and joining each row with the player's save
 * and the data sheet, both reached through GameController. The model caches nothing, so an answer
 * can change as the player buys, selects a character or lets an offer run out. Two notions of sex
 * are in play: the content lookups filter by the first chosen one, while the id lists for the
 * store and selection screen go by the character selected now. Lookups that read a pack's contents
 * need a loaded data sheet.
 */
using System.Globalization;
using Game.Core;
using Engine.Platform;
using Game.Data.Player;
using Game.Data.Rewards;
using Game.Data.Selectables;
using Game.Data.Settings;
using Game.Data.Sheet;

namespace Game.Data.Packs;

/// <summary>
/// The Packs sheet: its rows and the content lookups the other sheets use. The displayed packs are the
/// rows with display set that suit the player's first chosen sex, listed anew at every ask.
/// </summary>
public sealed class DataIAPPackModel
{
    /// <summary>
    /// Order matters: id and offer key lookups return the first matching row, and the id lists keep
    /// the row order.
    /// </summary>
    public List<DataIAPPack> iapPacks = new();

    public DataIAPPackModel() { }

    public DataIAPPackModel(List<RawDataIAPPack> rows)
    {
        foreach (var row in rows) iapPacks.Add(new DataIAPPack(row));
    }

    /// <summary>
    /// Invariant formatting keeps the key the same on every device language; id 5 gives "PACK_5".
    /// </summary>
    public static string GetPackRewardString(int id) => "PACK_" + id.ToString(CultureInfo.InvariantCulture);

    public DataIAPPack? GetById(int id)
    {
        foreach (var pack in iapPacks)
            if (pack.id == id) return pack;
        return null;
    }

    public bool TryGetById(int id, out DataIAPPack? pack)
    {
        pack = GetById(id);
        return pack != null;
    }

    public bool IsPack(int id) => GetById(id) != null;

    private List<DataIAPPack> FilteredData() => iapPacks.WhereSafeList(p => p.display && p.GetIsEnabledForPlayerGender());

    public bool TryGetPackWithContent(string id, out DataIAPPack? pack) => FilteredData().TryFindSafe(p => p.ContainsContent(id), out pack);

    public bool IsPartOfPack(string id) => FilteredData().AnySafe(p => p.ContainsContent(id));

    /// <summary>
    /// These texts are compared exactly with the sheet's category cells, so a change here must be
    /// made there too. An undefined value gives "", which equals only an empty category.
    /// </summary>
    public static string PackTypeToString(PackType type) => type switch
    {
        PackType.Character => "character",
        PackType.Ride => "ride",
        PackType.CharacterRide => "character_ride",
        PackType.Other => "other",
        _ => "",
    };

    private static PlayerData Player => GameController.PlayerData;

    private static bool OnCooldown(string key) => Player.CooldownTimes.IsOnCooldown(key);

    /// <summary>
    /// A running cooldown means the limited offer is still open; a pack without an offer key has
    /// none and gives false.
    /// </summary>
    public bool PackIsOnCooldown(DataIAPPack pack) => !string.IsNullOrEmpty(pack.limitedOfferKey) && OnCooldown(pack.limitedOfferKey);

    /// <summary>The pack's reward entries; none for an unknown pack.</summary>
    public List<SingleReward> GetPackContents(int id)
    {
        var pack = GetById(id);
        return pack == null ? new List<SingleReward>() : GameController.DataSheet!.Rewards.GetSingleRewardCollectionById(pack.packRewardKey);
    }

    /// <summary>The number of entries, "CH_ALL" and "RI_ALL" counted as every available character or ride.</summary>
    public int GetPackContentCount(int id)
    {
        // An entry counts once whatever amount it carries. With 12 available characters, a pack of
        // "CH_ALL" and two single prizes counts 12 + 1 + 1 = 14.
        var sheet = GameController.DataSheet!;
        int count = 0;
        foreach (var entry in GetPackContents(id))
        {
            if (entry.rewardValue == RewardTypes.AllCharacters) count += sheet.Characters.AvailableCharacters.Count;
            else if (entry.rewardValue == RewardTypes.AllRides) count += sheet.Rides.AvailableRides.Count;
            else count++;
        }
        return count;
    }

    public ShadingType GetOverrideMaterialTypeForFirstRideInPack(int id)
    {
        var contents = GetPackContents(id);
        if (contents.Count == 0) return ShadingType.Default;
        var sheet = GameController.DataSheet!;
        var first = contents[0].rewardValue;
        // Only the first entry decides: it is tried as a character, then as a ride, and an
        // identifier that is neither gives Default.
        return (DataSelectable?)sheet.Characters.GetCharacterByIdentifier(first) is { } character ? character.shadingType
            : sheet.Rides.GetRideByIdentifier(first)?.shadingType ?? ShadingType.Default;
    }

    public bool GetMaterialOverride(int id) => GetById(id) is { } pack && pack.packRewardKey.Contains("neon", StringComparison.Ordinal);

    public BackgroundType GetBackgroundType(int id) => GetById(id)?.backgroundType ?? BackgroundType.Default;

    /// <summary>
    /// Returns -1 after a warning when no row has the key, so callers must check before using the
    /// id.
    /// </summary>
    public int GetPackIdByLimitedOfferKey(string key)
    {
        foreach (var pack in iapPacks)
            if (pack.limitedOfferKey == key) return pack.id;
        Log.Warning(string.Format("Tried to get pack with limitedOfferKey '{0}' , however this was not found in the datasheet! Please make sure the limitedOffeyKey collumn has been set correctly!", key));
        return -1;
    }

    /// <summary>The starter pack of the player's first chosen sex, when it exists and the remote setting allows it.</summary>
    public bool TryGetStarterPack(out DataIAPPack? pack)
    {
        // The pack can be set even when the result is false, because the remote setting is checked
        // after the lookup; rely on the result, not on a null test.
        pack = GetById(Player.Packs.StarterPackIndex);
        return pack != null && RemoteSettingsUtil.StarterpackEnabledForAllCountries();
    }

    private static Sex MainSelectedSex()
    {
        var id = Player.CharacterSkinSelections.GetSelectedIdentifier();
        // A selected identifier that the sheet does not know counts as male.
        return GameController.DataSheet!.Characters.GetCharacterByIdentifier(id)?.sex ?? Sex.Male;
    }

    /// <summary>The store's list: displayed, not timed out, contents not bought, enabled for the main selected character's sex.</summary>
    public List<int> GetAllActivePacksIds()
    {
        var ids = new List<int>();
        var sex = MainSelectedSex();
        foreach (var pack in iapPacks)
        {
            if (!pack.display) continue;
            // A timed pack drops out once its offer's cooldown has ended; one without an offer key
            // has nothing to run out and stays listed.
            if (pack.disableIfTimeIsOver && !string.IsNullOrEmpty(pack.limitedOfferKey) && !OnCooldown(pack.limitedOfferKey)) continue;
            if (Player.Packs.DidPlayerBuyPackContents(pack.id)) continue;
            if (!pack.sexSpecificType.IsEnabledForSex(sex)) continue;
            ids.Add(pack.id);
        }
        return ids;
    }

    /// <summary>The selection screen's list of packs of the given categories.</summary>
    public List<int> GetActivePacksIdsForTypes(IEnumerable<PackType> types)
    {
        // Turned into a list once, so the caller's sequence is not enumerated again for each pack;
        // no types give no packs.
        var categories = types.Select(PackTypeToString).ToList();
        var ids = new List<int>();
        var sex = MainSelectedSex();
        foreach (var pack in iapPacks)
        {
            bool shown = pack.display && (!pack.disableIfTimeIsOver || string.IsNullOrEmpty(pack.limitedOfferIap) || OnCooldown(pack.limitedOfferKey));
            if (!shown || Player.Packs.DidPlayerBuyPackContents(pack.id) || !Player.Packs.IsValidPack(pack.id)) continue;
            if (!pack.sexSpecificType.IsEnabledForSex(sex)) continue;
            if (!categories.Exists(c => string.Equals(c, pack.category, StringComparison.Ordinal))) continue;
            ids.Add(pack.id);
        }
        return ids;
    }
}
