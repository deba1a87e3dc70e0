using Engine.Core;
using Engine.Platform;
using Game.Core;

namespace Game.Data.Sheet;

/// <summary>Reads the data sheet's JSON and its cached form, and loads the built-in sheet.</summary>
public static class DataSheetReader
{
    /// <summary>The built-in sheet's resource path in the edition's folder.</summary>
    public const string BuiltInPath = "IPSpecific/" + KZConstants.C_DATASHEET_INITIAL;

    /// <summary>
    /// Reads the document into its raw rows; bad JSON, a value of the wrong kind or a row that is null throws
    /// (<see cref="System.Text.Json.JsonException"/>). A null cell keeps its default, with a warning.
    /// </summary>
    public static RawDataSheet ReadRaw(string json) =>
        JsonNullRepair.FromJson<RawDataSheet>(json, "DataSheetReader::ReadRaw ", dropNullEntries: false, options: GameJson.Options);

    /// <summary>The built-in sheet's version: its first version row's number, -1 without one.</summary>
    public static int VersionOf(RawDataSheet raw) => raw.SheetVersion is { Count: > 0 } ? raw.SheetVersionValue : -1;

    /// <summary>A cached sheet replaces the built-in one only when its version is strictly greater.</summary>
    public static bool IsCacheNewer(int cachedVersion, RawDataSheet builtIn) => cachedVersion > VersionOf(builtIn);

    /// <summary>Reads and parses a document; false (with the logged error) when either step fails.</summary>
    public static bool TryParse(string json, out ParsedDataSheet? sheet)
    {
        try
        {
            sheet = new ParsedDataSheet(ReadRaw(json));
            return true;
        }
        catch (Exception e)
        {
            Log.Error("DataSheetReader::TryParse the data sheet could not be parsed: " + e.Message);
            sheet = null;
            return false;
        }
    }

    /// <summary>
    /// The sheet to use after a new document arrives: its parse, or the current sheet (with a logged
    /// error) when the document does not parse.
    /// </summary>
    public static ParsedDataSheet? Replace(ParsedDataSheet? current, string json)
    {
        if (TryParse(json, out var sheet)) return sheet;
        Log.Error("DataSheetReader::Replace keeps the previous data sheet (version " + (current?.versionNumber.ToString() ?? "none") + ")");
        return current;
    }

    /// <summary>The cached form: the JSON of the parsed sheet.</summary>
    public static string ToCachedJson(ParsedDataSheet sheet) => GameJson.ToJson(sheet);

    /// <summary>Reads the cached form; null (with a logged error) when it does not read.</summary>
    public static ParsedDataSheet? FromCachedJson(string json)
    {
        try
        {
            return GameJson.FromJson<ParsedDataSheet>(json);
        }
        catch (Exception e)
        {
            Log.Error("DataSheetReader::FromCachedJson the cached data sheet could not be read: " + e.Message);
            return null;
        }
    }

    /// <summary>Parses the built-in sheet; null (with a logged error) when it is missing or does not parse.</summary>
    public static ParsedDataSheet? LoadBuiltIn()
    {
        var text = Resources.Load<TextAsset>(BuiltInPath);
        if (text == null)
        {
            Log.Error("DataSheetReader::LoadBuiltIn found no resource " + BuiltInPath);
            return null;
        }
        return TryParse(text.Text, out var sheet) ? sheet : null;
    }
}
