using System.Text.Json;

namespace Backend;

/// <summary>
/// The campaign levels of the data sheet the backend serves (id and finish distance), so that a board names a
/// level that exists and a time can be held against the level's length; kept in memory (<see cref="SheetCache{T}"/>).
/// </summary>
internal sealed class LevelCatalog(DataSheetStore sheets)
{
    private static readonly Dictionary<int, float> None = new();

    private readonly SheetCache<Dictionary<int, float>> levels = new(sheets, Read);

    /// <summary>The level's finish distance in metres (0 when the row has none), or null when the sheet has no such level (or no readable sheet is served).</summary>
    public async ValueTask<float?> FinishDistanceAsync(int levelId) =>
        (await levels.GetAsync().ConfigureAwait(false)).TryGetValue(levelId, out float distance) ? distance : null;

    private static Dictionary<int, float> Read(DataSheetFile? sheet)
    {
        if (sheet == null) return None;
        try
        {
            using var doc = JsonDocument.Parse(sheet.text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("Levels", out var rows) || rows.ValueKind != JsonValueKind.Array) return None;
            var found = new Dictionary<int, float>();
            foreach (var row in rows.EnumerateArray())
            {
                if (row.ValueKind != JsonValueKind.Object || !row.TryGetProperty("id", out var id) || id.ValueKind != JsonValueKind.Number || !id.TryGetInt32(out int n)) continue;
                float distance = row.TryGetProperty("finishDistance", out var d) && d.ValueKind == JsonValueKind.Number && d.TryGetSingle(out float f) && float.IsFinite(f) ? f : 0f;
                found[n] = distance;
            }
            return found;
        }
        catch (JsonException)
        {
            return None;
        }
    }
}
