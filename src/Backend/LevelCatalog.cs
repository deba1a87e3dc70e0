using System.Text.Json;

namespace Backend;

/// <summary>
/// The campaign levels of the data sheet the backend serves (id and finish distance), so that a board names a
/// level that exists and a time can be held against the level's length. Re-read from the sheet store at most
/// every <see cref="RefreshSeconds"/> seconds.
/// </summary>
internal sealed class LevelCatalog(DataSheetStore sheets)
{
    public const int RefreshSeconds = 30;

    private readonly object gate = new();
    private DateTime readAt = DateTime.MinValue;
    private Dictionary<int, float>? levels;

    /// <summary>Whether the sheet has the level, with its finish distance in metres (0 when the row has none); with no readable sheet no level is known.</summary>
    public bool TryGet(int levelId, out float finishDistance)
    {
        lock (gate)
        {
            if ((DateTime.UtcNow - readAt).TotalSeconds >= RefreshSeconds) Refresh();
            finishDistance = 0f;
            return levels != null && levels.TryGetValue(levelId, out finishDistance);
        }
    }

    private void Refresh()
    {
        readAt = DateTime.UtcNow;
        levels = null;
        var sheet = sheets.Get(DataSheetStore.DefaultIdentifier);
        if (sheet == null) return;
        try
        {
            using var doc = JsonDocument.Parse(sheet.text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("Levels", out var rows) || rows.ValueKind != JsonValueKind.Array) return;
            var found = new Dictionary<int, float>();
            foreach (var row in rows.EnumerateArray())
            {
                if (row.ValueKind != JsonValueKind.Object || !row.TryGetProperty("id", out var id) || id.ValueKind != JsonValueKind.Number || !id.TryGetInt32(out int n)) continue;
                float distance = row.TryGetProperty("finishDistance", out var d) && d.ValueKind == JsonValueKind.Number && d.TryGetSingle(out float f) && float.IsFinite(f) ? f : 0f;
                found[n] = distance;
            }
            levels = found;
        }
        catch (JsonException)
        {
            levels = null;
        }
    }
}
