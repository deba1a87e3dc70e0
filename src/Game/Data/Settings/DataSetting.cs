using Game.Data.Sheet;

namespace Game.Data.Settings;

/// <summary>One row of the Settings list: a key and its value text.</summary>
public sealed class DataSetting
{
    public DataSettingIdentifier key;
    public string value = "";

    public DataSetting() { }

    public DataSetting(RawDataSetting raw)
    {
        key = SheetCells.ParseEnum<DataSettingIdentifier>(raw.key, "Settings", "key");
        value = raw.value ?? "";
    }
}
