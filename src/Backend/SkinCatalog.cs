using System.Text.Json;

namespace Backend;

/// <summary>
/// The character and ride skin ids of the data sheet the backend serves, so that a submitted run names only
/// skins that exist. Re-read from the sheet store at most every <see cref="RefreshSeconds"/> seconds.
/// </summary>
internal sealed class SkinCatalog(DataSheetStore sheets)
{
    public const int RefreshSeconds = 30;

    private readonly object gate = new();
    private DateTime readAt = DateTime.MinValue;
    private HashSet<string>? characters, rides;

    /// <summary>Whether both ids are in the sheet; with no readable sheet every well-formed id passes.</summary>
    public bool Knows(string characterId, string rideId)
    {
        lock (gate)
        {
            if ((DateTime.UtcNow - readAt).TotalSeconds >= RefreshSeconds) Refresh();
            return (characters == null || characters.Contains(characterId)) && (rides == null || rides.Contains(rideId));
        }
    }

    private void Refresh()
    {
        readAt = DateTime.UtcNow;
        var sheet = sheets.Get(DataSheetStore.DefaultIdentifier);
        if (sheet == null)
        {
            characters = rides = null;
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(sheet.text);
            characters = Identifiers(doc.RootElement, "Characters");
            rides = Identifiers(doc.RootElement, "Rides");
        }
        catch (JsonException)
        {
            characters = rides = null;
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
