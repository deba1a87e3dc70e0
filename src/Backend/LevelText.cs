using System.Text.Json;

namespace Backend;

/// <summary>
/// The check of a shared level's track text before it is stored: a JSON object of a known track layout
/// ("trackVersion" 0, 1 or 2) with its world, offset, orientation and 1 to <see cref="MaxBlocks"/> blocks, each
/// of a known piece, with whole-number ids and links, and the position, rotation and scale of its layout within
/// the ranges the game builds: positions within <see cref="MaxCoordinate"/> m, angles within
/// <see cref="MaxAngle"/> degrees, quaternions of a length the game can normalise, scales of
/// <see cref="MinScale"/> to <see cref="MaxScale"/>.
/// </summary>
public static class LevelText
{
    public const int MaxChars = 64 * 1024;
    public const int MaxBlocks = 100;
    public const int MaxWorld = 4;
    public const double MaxCoordinate = 10_000;
    public const double MaxAngle = 36_000;
    public const double MinQuaternionLength = 1e-3, MaxQuaternionLength = 1e3;
    public const double MinScale = 0.01, MaxScale = 100;

    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 8, AllowDuplicateProperties = false };

    /// <summary>Null when the text is a track of known pieces with values in range; otherwise why it is not.</summary>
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
            int layout = root.TryGetProperty("trackVersion", out var version) ? version.GetInt32() : 0;
            if (!WholeNumber(root, "World", 0, MaxWorld, optional: true)) return "World is not a world";
            if (root.TryGetProperty("Offset", out var offset) && !Vector(offset, 3, MaxCoordinate)) return "Offset is not a position in range";
            if (root.TryGetProperty("Orientation", out var orientation) && !Vector(orientation, 3, MaxAngle)) return "Orientation is not a set of angles in range";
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
                var problem = layout switch { 0 => OldBlock(block), 1 => PlaneBlock(block), _ => Block(block) };
                if (problem != null) return problem;
            }
            return null;
        }
        catch (JsonException)
        {
            return "the level is not JSON, or repeats a key";
        }
    }

    // Layout 0: a position in space, a quaternion (normalised by the game) and an optional scale.
    private static string? OldBlock(JsonElement block)
    {
        if (!block.TryGetProperty("P", out var p) || !Vector(p, 3, MaxCoordinate)) return "a block's P is not a position in range";
        if (block.TryGetProperty("R", out var r))
        {
            if (!Components(r, "xyzw", 4, MaxQuaternionLength, out double length)) return "a block's R is not a quaternion";
            if (!(length >= MinQuaternionLength && length <= MaxQuaternionLength)) return "a block's R is not a rotation (its length is out of range)";
        }
        if (block.TryGetProperty("S", out var s) && !(Components(s, "xyz", 3, MaxScale, out _) && AllAtLeast(s, MinScale) && s.EnumerateObject().Count() == 3))
            return "a block's S is not a scale of " + MinScale + " to " + MaxScale + " on every axis";
        return null;
    }

    // Layout 1: a position in the plane and one angle about z.
    private static string? PlaneBlock(JsonElement block)
    {
        if (!block.TryGetProperty("P", out var p) || !Components(p, "xy", 2, MaxCoordinate, out _)) return "a block's P is not a position in range";
        if (block.TryGetProperty("R", out var r) && !Bounded(r, MaxAngle)) return "a block's R is not an angle in range";
        return Unscaled(block);
    }

    // Layout 2: a position in space and three angles.
    private static string? Block(JsonElement block)
    {
        if (!block.TryGetProperty("P", out var p) || !Vector(p, 3, MaxCoordinate)) return "a block's P is not a position in range";
        if (block.TryGetProperty("R", out var r) && !Vector(r, 3, MaxAngle)) return "a block's R is not a set of angles in range";
        return Unscaled(block);
    }

    private static string? Unscaled(JsonElement block) => block.TryGetProperty("S", out _) ? "a block's S belongs to no layout but the oldest" : null;

    private static bool WholeNumber(JsonElement owner, string key, long min, long max, bool optional)
    {
        if (!owner.TryGetProperty(key, out var value)) return optional;
        return value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out long n) && n >= min && n <= max;
    }

    private static bool Bounded(JsonElement value, double max) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double d) && double.IsFinite(d) && Math.Abs(d) <= max;

    // An object of x, y and z (two to three of them present, as the game reads a missing one as 0), each within ±max.
    private static bool Vector(JsonElement value, int most, double max) => Components(value, "xyz"[..most], 2, max, out _);

    /// <summary>An object whose keys are among <paramref name="names"/> (at least <paramref name="least"/> of them), each a number within ±max; its length.</summary>
    private static bool Components(JsonElement value, string names, int least, double max, out double length)
    {
        length = 0;
        if (value.ValueKind != JsonValueKind.Object) return false;
        int components = 0;
        foreach (var property in value.EnumerateObject())
        {
            if (property.Name.Length != 1 || !names.Contains(property.Name[0]) || !Bounded(property.Value, max)) return false;
            double d = property.Value.GetDouble();
            length += d * d;
            components++;
        }
        length = Math.Sqrt(length);
        return components >= Math.Min(least, names.Length);
    }

    private static bool AllAtLeast(JsonElement value, double min)
    {
        foreach (var property in value.EnumerateObject())
            if (property.Value.GetDouble() < min) return false;
        return true;
    }

    private static bool Links(JsonElement links)
    {
        if (links.ValueKind != JsonValueKind.Array || links.GetArrayLength() > 8) return false;
        foreach (var link in links.EnumerateArray())
            if (link.ValueKind != JsonValueKind.Number || !link.TryGetInt64(out long n) || n < -1 || n > 100_000) return false;
        return true;
    }
}
