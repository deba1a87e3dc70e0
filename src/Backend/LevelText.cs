using System.Text.Json;

namespace Backend;

/// <summary>
/// The structural check of a shared level's track text before it is stored: a JSON object of a known track
/// layout with its world, offset, orientation and 1 to <see cref="MaxBlocks"/> blocks, each of a known piece,
/// with whole-number ids and links and finite positions and rotations.
/// </summary>
public static class LevelText
{
    public const int MaxChars = 64 * 1024;
    public const int MaxBlocks = 100;
    public const int MaxWorld = 4;

    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 8, AllowDuplicateProperties = false };

    /// <summary>Null when the text is a track of known pieces; otherwise why it is not.</summary>
    public static string? Problem(string text, IReadOnlySet<string> pieces)
    {
        if (text.Length == 0) return "the level is empty";
        if (text.Length > MaxChars) return "the level is longer than " + MaxChars + " characters";
        try
        {
            using var document = JsonDocument.Parse(text, Options);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "the level is not a JSON object";
            if (!WholeNumber(root, "trackVersion", 0, 2, optional: true)) return "trackVersion is not a known track layout";
            if (!WholeNumber(root, "World", 0, MaxWorld, optional: true)) return "World is not a world";
            if (!Vector(root, "Offset", optional: true) || !Vector(root, "Orientation", optional: true)) return "Offset or Orientation is not a vector";
            if (!root.TryGetProperty("Blocks", out var blocks) || blocks.ValueKind != JsonValueKind.Array) return "the level has no Blocks";
            int count = blocks.GetArrayLength();
            if (count == 0 || count > MaxBlocks) return "the level must have 1 to " + MaxBlocks + " blocks";
            foreach (var block in blocks.EnumerateArray())
            {
                if (block.ValueKind != JsonValueKind.Object) return "a block is not an object";
                if (!block.TryGetProperty("Source", out var source) || source.ValueKind != JsonValueKind.String || !pieces.Contains(source.GetString()!))
                    return "a block is of no known piece";
                if (!WholeNumber(block, "ID", -1, 100_000, optional: true) || !WholeNumber(block, "C", -1, 100_000, optional: true)) return "a block's ID or C is out of range";
                if (block.TryGetProperty("N", out var links) && !Links(links)) return "a block's N is not a list of links";
                if (!Vector(block, "P", optional: false)) return "a block's P is not a position";
                if (block.TryGetProperty("R", out var rotation) && !(FiniteNumber(rotation) || VectorValue(rotation))) return "a block's R is not a rotation";
                if (block.TryGetProperty("S", out _) && !Vector(block, "S", optional: false)) return "a block's S is not a scale";
            }
            return null;
        }
        catch (JsonException)
        {
            return "the level is not JSON, or repeats a key";
        }
    }

    private static bool WholeNumber(JsonElement owner, string key, long min, long max, bool optional)
    {
        if (!owner.TryGetProperty(key, out var value)) return optional;
        return value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out long n) && n >= min && n <= max;
    }

    private static bool FiniteNumber(JsonElement value) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double d) && double.IsFinite(d) && Math.Abs(d) < 1e7;

    private static bool Vector(JsonElement owner, string key, bool optional) =>
        owner.TryGetProperty(key, out var value) ? VectorValue(value) : optional;

    // Two to four numeric components (a position in the plane, in space, or a quaternion).
    private static bool VectorValue(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Object) return false;
        int components = 0;
        foreach (var property in value.EnumerateObject())
        {
            if (property.Name is not ("x" or "y" or "z" or "w") || !FiniteNumber(property.Value)) return false;
            components++;
        }
        return components >= 2;
    }

    private static bool Links(JsonElement links)
    {
        if (links.ValueKind != JsonValueKind.Array || links.GetArrayLength() > 8) return false;
        foreach (var link in links.EnumerateArray())
            if (link.ValueKind != JsonValueKind.Number || !link.TryGetInt64(out long n) || n < -1 || n > 100_000) return false;
        return true;
    }
}
