using System.Text.Json;

namespace Backend;

/// <summary>
/// The data sheets the backend serves: the built-in sheet, replaced by a newer one that an operator drops
/// into the data folder as "datasheets/default.json" (used when its version number is higher).
/// </summary>
public sealed class DataSheetStore
{
    public const string DefaultIdentifier = "default";
    private readonly string? builtInPath;
    private readonly string folder;

    public DataSheetStore(string dataDir, string? builtInPath)
    {
        this.builtInPath = builtInPath;
        folder = Path.Combine(dataDir, "datasheets");
        Directory.CreateDirectory(folder);
    }

    /// <summary>The newest sheet of an identifier (its version and text), or null for an unknown identifier or no sheet.</summary>
    public (int version, string text)? Get(string identifier)
    {
        if (identifier != DefaultIdentifier) return null;
        var builtIn = Read(builtInPath);
        var dropped = Read(Path.Combine(folder, DefaultIdentifier + ".json"));
        if (dropped != null && (builtIn == null || dropped.Value.version > builtIn.Value.version)) return dropped;
        return builtIn;
    }

    private static (int version, string text)? Read(string? path)
    {
        if (path == null || !File.Exists(path)) return null;
        try
        {
            var text = File.ReadAllText(path);
            using var doc = JsonDocument.Parse(text);
            int version = -1;
            if (doc.RootElement.TryGetProperty("SheetVersion", out var rows) && rows.ValueKind == JsonValueKind.Array && rows.GetArrayLength() > 0
                && rows[0].TryGetProperty("versionnumber", out var number) && number.TryGetInt32(out var v)) version = v;
            return (version, text);
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("DataSheetStore: the sheet " + Path.GetFileName(path) + " cannot be read: " + e.Message);
            return null;
        }
    }
}
