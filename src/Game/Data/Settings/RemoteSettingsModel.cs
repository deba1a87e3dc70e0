using System.Globalization;
using System.Text;
using Engine.Platform;
using Game.Core;
using Game.Core.Composition;
using Game.Data.Player;
using Game.Data.SheetAssets;
using Game.Services.RemoteConfig;

namespace Game.Data.Settings;

/// <summary>
/// The REMOTE SETTINGS sheet: each value comes from the publisher's remote configuration when the row
/// names a key for the running edition, otherwise from the engine's remote settings, with the row's
/// default when neither has one. Values are read anew at every call.
/// </summary>
public sealed class RemoteSettingsModel : DataSheetModel<RemoteSettingsRecord, RemoteSettingsRecordRaw, RemoteSettingsIdentifier>
{
    private static EngineRemoteSettings EngineSettings => GameRoot.Current<EngineRemoteSettings>();

    public override DataSheetType GetDataSheetType() => DataSheetType.RemoteSettings;

    public override int IdentifierToInt(RemoteSettingsIdentifier identifier) => (int)identifier;

    public override RemoteSettingsRecord CreateDataSheetRecordInstance(RemoteSettingsRecordRaw recordRaw) => new(recordRaw);

    public bool GetBool(RemoteSettingsIdentifier identifier)
    {
        var record = GetDataSheetRecord(identifier);
        bool fallback = StringExtensions.ConvertToBool(record.defaultValue);
        if (record.useFirebaseConfig) return FirebaseRemoteConfigUtil.GetBool(record.firebaseConfigKey, fallback);
        return EngineSettings.TryGetString(record.remoteSettingsKey, out var text) ? StringExtensions.ConvertToBool(text) : fallback;
    }

    /// <summary>A bool setting as <see cref="GetBool"/> reads it; false (and <paramref name="value"/> false) when the sheet has no row for it.</summary>
    public bool TryGetBool(RemoteSettingsIdentifier identifier, out bool value)
    {
        bool known = TryGetDataSheetRecord(identifier, out _);
        value = known && GetBool(identifier);
        return known;
    }

    /// <summary>An int setting; its default must be a decimal integer, since it is converted before the lookup.</summary>
    public int GetInt(RemoteSettingsIdentifier identifier)
    {
        var record = GetDataSheetRecord(identifier);
        if (!int.TryParse(record.defaultValue, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int fallback))
            Log.Error($"RemoteSettingsModel::GetInt the default of {EnumExtensions.GetIdentifier(identifier)} is not a number: '{record.defaultValue}'");
        if (record.useFirebaseConfig) return FirebaseRemoteConfigUtil.GetInt(record.firebaseConfigKey, fallback);
        return EngineSettings.TryGetString(record.remoteSettingsKey, out var text)
            && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) ? value : fallback;
    }

    public string GetString(RemoteSettingsIdentifier identifier)
    {
        var record = GetDataSheetRecord(identifier);
        if (record.useFirebaseConfig) return FirebaseRemoteConfigUtil.GetString(record.firebaseConfigKey, record.defaultValue);
        return EngineSettings.TryGetString(record.remoteSettingsKey, out var text) ? text : record.defaultValue;
    }

    public List<string> GetStringCollection(RemoteSettingsIdentifier identifier) =>
        StringExtensions.DatasheetSplit(GetString(identifier)).ToList();

    /// <summary>The remote-configuration defaults of the running edition, keyed by their remote key.</summary>
    public Dictionary<string, string> GetDefaultValues()
    {
        var map = new Dictionary<string, string>();
        var log = new StringBuilder("defaultsettings: ");
        foreach (var identifier in Enum.GetValues<RemoteSettingsIdentifier>())
        {
            if (!TryGetDataSheetRecord(identifier, out var record) || !record!.useFirebaseConfig) continue;
            var value = record.defaultValue.Length == 0 ? "false" : record.defaultValue;
            map.Add(record.firebaseConfigKey, value);
            log.Append('\n').Append(record.firebaseConfigKey).Append(" = '").Append(value).Append('\'');
        }
        Log.Info("remoteSettingsModel:GetDefaultValues -- " + log);
        return map;
    }
}
