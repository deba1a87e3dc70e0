using Game.Data.SheetAssets;

namespace Game.Data.Settings;

/// <summary>One row of the REMOTE SETTINGS sheet: the keys and defaults of a setting for each edition.</summary>
public sealed class RemoteSettingsRecordRaw : DataSheetRecordRaw
{
    public string remotesettingskey = "";
    public string firebaseconfigkeyog = "";
    public string firebaseconfigkeyostra = "";
    public string firebaseconfigkeybrenvolt = "";
    public string defaultvalueog = "";
    public string defaultvalueostra = "";
    public string defaultvaluebrenvolt = "";
}
