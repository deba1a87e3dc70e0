using System.Text.Json;

namespace Backend;

/// <summary>
/// The character and ride skin ids of the data sheet the backend serves, so that a submitted run names only
/// skins that exist; kept in memory (<see cref="SheetCache{T}"/>).
/// </summary>
internal sealed class SkinCatalog(DataSheetStore sheets)
{
    private sealed record Ids(HashSet<string>? characters, HashSet<string>? rides);

    private readonly SheetCache<Ids> ids = new(sheets, Read);

    /// <summary>Whether both ids are in the sheet; with no readable sheet every well-formed id passes.</summary>
    public async ValueTask<bool> KnowsAsync(string characterId, string rideId)
    {
        var (characters, rides) = await ids.GetAsync().ConfigureAwait(false);
        return (characters == null || characters.Contains(characterId)) && (rides == null || rides.Contains(rideId));
    }

    private static Ids Read(DataSheetFile? sheet)
    {
        if (sheet == null) return new Ids(null, null);
        try
        {
            using var doc = JsonDocument.Parse(sheet.text);
            return new Ids(Identifiers(doc.RootElement, "Characters"), Identifiers(doc.RootElement, "Rides"));
        }
        catch (JsonException)
        {
            return new Ids(null, null);
        }
    }

    private static HashSet<string>? Identifiers(JsonElement root, string table)
    {
        if (!root.TryGetProperty(table, out var rows) || rows.ValueKind != JsonValueKind.Array) return null;
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in rows.EnumerateArray())
            if (row.ValueKind == JsonValueKind.Object && row.TryGetProperty("identifier", out var id) && id.ValueKind == JsonValueKind.String) ids.Add(id.GetString()!);
        return ids;
    }
}
