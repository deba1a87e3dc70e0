using System.Globalization;
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Services.Promo;
using Game.Data.Player;
using Game.Data.Sheet;

namespace Game.Data.Settings;

/// <summary>
/// The game's tunables from the data sheet's Settings list, answered by typed getters. Every lookup
/// takes the first row with the key. A key the sheet lacks logs an error and answers empty text, 0 or false.
/// </summary>
public sealed class DataSettingsModel
{
    public List<DataSetting> settings = new();

    public DataSettingsModel() { }

    public DataSettingsModel(List<RawDataSetting> rows)
    {
        foreach (var row in rows) settings.Add(new DataSetting(row));
    }

    /// <summary>The value of the first row with the key, without logging when there is none.</summary>
    public bool TryGetValue(DataSettingIdentifier key, out string value)
    {
        foreach (var setting in settings)
        {
            if (setting.key != key) continue;
            value = setting.value;
            return true;
        }
        value = "";
        return false;
    }

    public string GetString(DataSettingIdentifier key)
    {
        if (TryGetValue(key, out var value)) return value;
        Log.Error("DataSettingsModel::GetString the data sheet has no setting " + EnumExtensions.GetIdentifier(key));
        return "";
    }

    public int GetInt(DataSettingIdentifier key)
    {
        var text = GetString(key);
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)) return value;
        if (text.Length > 0) Log.Error($"DataSettingsModel::GetInt setting {EnumExtensions.GetIdentifier(key)} is not a number: '{text}'");
        return 0;
    }

    public long GetLong(DataSettingIdentifier key)
    {
        var text = GetString(key);
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)) return value;
        if (text.Length > 0) Log.Error($"DataSettingsModel::GetLong setting {EnumExtensions.GetIdentifier(key)} is not a number: '{text}'");
        return 0;
    }

    /// <summary>True when the value, lower-cased, is exactly "true" (no trimming).</summary>
    public bool GetBool(DataSettingIdentifier key) => StringExtensions.ConvertToBool(GetString(key));

    /// <summary>False and 0 without a row; otherwise whether the value is a decimal integer, and the number.</summary>
    public bool TryGetInt(DataSettingIdentifier key, out int value)
    {
        value = 0;
        return TryGetValue(key, out var text) && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    public (long star1, long star2, long star3) GetUCLStarRequirements() =>
        (GetLong(DataSettingIdentifier.UCLStar1Requirement), GetLong(DataSettingIdentifier.UCLStar2Requirement), GetLong(DataSettingIdentifier.UCLStar3Requirement));

    /// <summary>The index-th item of a comma list as a number: -1 past the last item, 0 for an item that is no number.</summary>
    public int GetNumberInCommaSeparatedString(DataSettingIdentifier key, int index)
    {
        var items = StringExtensions.DatasheetSplit(GetString(key));
        if (index < 0 || index >= items.Length) return -1;
        return int.TryParse(items[index], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }

    public PromoType GetPromotypeForIndex(int index) =>
        PromoAt(RemoteSettingsUtil.PromoTypeOrderPerLevel(), index, item => item switch
        {
            "ANIMATEDPACK" => PromoType.AnimatedPack,
            "DAILYCHALLENGE" => PromoType.DailychallengePromo,
            _ => CrossPromo(item),
        });

    public PromoType GetRewardedAdForIndex(int index) =>
        PromoAt(StringExtensions.DatasheetSplit(GetString(DataSettingIdentifier.PromotypesRewardedAdsOrder)), index, CrossPromo);

    private static PromoType CrossPromo(string item) => item switch
    {
        "QVN" => PromoType.Quorvane,
        "BZ" => PromoType.BrenvoltZorraPromo,
        "KZ" => PromoType.KelvanZorra,
        "KZOSTRA" => PromoType.KelvanZorraOstra,
        _ => PromoType.Unkown,
    };

    private static PromoType PromoAt(IReadOnlyList<string>? items, int index, Func<string, PromoType> map)
    {
        if (items == null || items.Count == 0 || index < 0) return PromoType.Unkown;
        if (index >= items.Count) index %= items.Count;
        return map(items[index]);
    }

    /// <summary>One item of a comma list chosen uniformly at random; empty text for empty input.</summary>
    public static string GetRandomCommaSeparatedString(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var items = StringExtensions.DatasheetSplit(text);
        return items[GameRandom.Range(0, items.Length)];
    }

    public string GetRandomOverrideGhostCharacter() => GetRandomCommaSeparatedString(GetString(DataSettingIdentifier.GhostOverrideCharacters));

    public string GetRandomOverrideGhostRide() => GetRandomCommaSeparatedString(GetString(DataSettingIdentifier.GhostOverrideRides));

    /// <summary>The pack promoted when a limited offer is over: the girls' pack for a female character, else the boys'.</summary>
    public int GetFallbackPackPromotion() =>
        GetInt(GameController.PlayerData.CharacterSkinSelections.GetSelectedSex() == Sex.Female
            ? DataSettingIdentifier.LimitedTimeIsOverGirlPackID
            : DataSettingIdentifier.LimitedTimeIsOverBoyPackID);
}
