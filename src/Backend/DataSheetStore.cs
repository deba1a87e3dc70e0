using System.Text.Json;

namespace Backend;

/// <summary>One served data sheet: its version number and its text (the same instance while its file is unchanged).</summary>
public sealed record DataSheetFile(int version, string text);

/// <summary>
/// The data sheets the backend serves: the built-in sheet, replaced by a newer one that an operator drops
/// into the data folder as "datasheets/default.json" (used when its version number is higher). Each file is
/// read and parsed once and kept in memory until its size or write time changes.
/// </summary>
public sealed class DataSheetStore
{
    public const string DefaultIdentifier = "default";
    private readonly CachedSheet? builtIn;
    private readonly CachedSheet dropped;

    public DataSheetStore(string dataDir, string? builtInPath)
    {
        var folder = Path.Combine(dataDir, "datasheets");
        Directory.CreateDirectory(folder);
        builtIn = builtInPath == null ? null : new CachedSheet(builtInPath);
        dropped = new CachedSheet(Path.Combine(folder, DefaultIdentifier + ".json"));
    }

    /// <summary>The newest sheet of an identifier, or null for an unknown identifier or no sheet.</summary>
    public DataSheetFile? Get(string identifier)
    {
        if (identifier != DefaultIdentifier) return null;
        var fromBuiltIn = builtIn?.Current();
        var fromDropped = dropped.Current();
        if (fromDropped != null && (fromBuiltIn == null || fromDropped.version > fromBuiltIn.version)) return fromDropped;
        return fromBuiltIn;
    }

    /// <summary>The version number of a sheet's text (its first SheetVersion row's versionnumber, -1 without one); throws <see cref="JsonException"/> for text that is no JSON.</summary>
    public static int VersionOf(string text)
    {
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("SheetVersion", out var rows)
            && rows.ValueKind == JsonValueKind.Array && rows.GetArrayLength() > 0 && rows[0].ValueKind == JsonValueKind.Object
            && rows[0].TryGetProperty("versionnumber", out var number) && number.ValueKind == JsonValueKind.Number && number.TryGetInt32(out var v))
            return v;
        return -1;
    }

    /// <summary>One sheet file, re-read only when its size or write time differs from the last read.</summary>
    private sealed class CachedSheet(string path)
    {
        private sealed record Snapshot(long length, DateTime written, DataSheetFile? sheet);

        private readonly object gate = new();
        private volatile Snapshot last = new(-2, default, null);

        public DataSheetFile? Current()
        {
            var info = new FileInfo(path);
            var (length, written) = info.Exists ? (info.Length, info.LastWriteTimeUtc) : (-1L, default(DateTime));
            var seen = last;
            if (seen.length == length && seen.written == written) return seen.sheet;
            lock (gate)
            {
                seen = last;
                if (seen.length != length || seen.written != written) last = seen = new Snapshot(length, written, info.Exists ? Read() : null);
                return seen.sheet;
            }
        }

        private DataSheetFile? Read()
        {
            try
            {
                var text = File.ReadAllText(path);
                return new DataSheetFile(VersionOf(text), text);
            }
            catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
            {
                // Read again once the file changes (a file still being written changes again when it is done).
                Console.Error.WriteLine("DataSheetStore: the sheet " + Path.GetFileName(path) + " cannot be read: " + e.Message);
                return null;
            }
        }
    }
}
