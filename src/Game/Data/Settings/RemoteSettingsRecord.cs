/*
 * Reduces a raw row with columns for several editions to the keys and default of one edition.
 * RemoteSettingsModel then uses useFirebaseConfig to choose which key to look up.
 */
using Game.Core;
using Game.Data.SheetAssets;

namespace Game.Data.Settings;

/// <summary>A remote setting of the running edition: where its value comes from and its default.</summary>
public sealed class RemoteSettingsRecord : DataSheetRecord<RemoteSettingsRecordRaw, RemoteSettingsIdentifier>
{
    public string remoteSettingsKey = "";
    public string firebaseConfigKey = "";
    public string defaultValue = "";
    public bool useFirebaseConfig;

    public RemoteSettingsRecord(RemoteSettingsRecordRaw raw) : base(raw) { }

    public override void ParseDataRaw() => ParseForEdition(KZConstants.GAME_TYPE);

    /// <summary>Reads the row's columns of the given edition.</summary>
    internal void ParseForEdition(GameType edition)
    {
        // This key is shared by all editions; only the other key and the default vary.
        remoteSettingsKey = recordRaw.remotesettingskey ?? "";
        (firebaseConfigKey, defaultValue) = edition switch
        {
            GameType.Original => (recordRaw.firebaseconfigkeyog, recordRaw.defaultvalueog),
            GameType.Ostra => (recordRaw.firebaseconfigkeyostra, recordRaw.defaultvalueostra),
            _ => (recordRaw.firebaseconfigkeybrenvolt, recordRaw.defaultvaluebrenvolt),
        };
        // Raw cells can be null, so both texts are made non-null before Length is read here and in
        // the model.
        firebaseConfigKey ??= "";
        defaultValue ??= "";
        // An empty key sends the model to the engine's remote settings instead.
        useFirebaseConfig = firebaseConfigKey.Length > 0;
    }
}
