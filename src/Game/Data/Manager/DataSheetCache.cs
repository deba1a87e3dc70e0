using System.Globalization;
using Engine.Core;
using Engine.Platform;
using Game.Core.Files;
using Game.Data.Sheet;

namespace Game.Data.Manager;

/// <summary>The built-in data sheet and its parsed copy in data/ (with the version it was parsed from).</summary>
internal static class DataSheetCache
{
    /// <summary>The sheet to start with: the cached parse when it is newer than the built-in sheet, else the built-in sheet parsed (and cached).</summary>
    public static ParsedDataSheet Load()
    {
        var raw = LoadBuiltIn();
        Log.Info("DataManager::Constructor - RawDataSheet load: SUCCESS!");
        if (TryLoadVersion(out var cachedVersion) && DataSheetReader.VersionOf(raw) < cachedVersion && TryLoad(out var cached))
        {
            Log.Info("DataManager::Constructor - Parsed Datasheet had the same version, load: SUCCESS!");
            return cached!;
        }
        var sheet = new ParsedDataSheet(raw);
        Log.Info("DataManager::Constructor - Parsed rawdatasheet: SUCCESS!");
        Save(sheet);
        Log.Info("DataManager::Constructor - Saved parsed Datasheet: SUCCESS!");
        return sheet;
    }

    private static RawDataSheet LoadBuiltIn()
    {
        var text = Resources.Load<TextAsset>(DataSheetReader.BuiltInPath);
        if (text == null)
        {
            Log.Error("DataManager::LoadRawDatasheet found no resource " + DataSheetReader.BuiltInPath);
            return new RawDataSheet();
        }
        return DataSheetReader.ReadRaw(text.Text);
    }

    private static bool TryLoadVersion(out int version)
    {
        version = -1;
        var text = IOUtil.LoadText(DataManager.datasheetVersionFileName, DataManager.parsedDataSheetSubPath);
        if (string.IsNullOrEmpty(text)) return false;
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out version)) return true;
        version = -1;
        return false;
    }

    private static bool TryLoad(out ParsedDataSheet? sheet)
    {
        sheet = null;
        var text = IOUtil.LoadText(DataManager.parsedDataSheetFileName, DataManager.parsedDataSheetSubPath);
        if (string.IsNullOrEmpty(text)) return false;
        sheet = DataSheetReader.FromCachedJson(text);
        return sheet != null;
    }

    public static void Save(ParsedDataSheet sheet)
    {
        IOUtil.SaveText(sheet.versionNumber.ToString(CultureInfo.InvariantCulture), DataManager.datasheetVersionFileName, DataManager.parsedDataSheetSubPath);
        IOUtil.SaveText(DataSheetReader.ToCachedJson(sheet), DataManager.parsedDataSheetFileName, DataManager.parsedDataSheetSubPath);
    }
}
