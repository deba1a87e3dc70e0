using System.Globalization;
using System.Text.Json;
using System.Text;
using System.Text.Json.Nodes;
using Engine.Core;

namespace Engine.Platform;

/// <summary>
/// Key-value preferences kept in "prefs.json" in the data folder. Changes are written (atomically) at
/// the end of the frame they were made in, and on <see cref="Save"/>. Each world reads its own copy.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";

    /// <summary>The preferences of one world, read from the file on first use.</summary>
    private sealed class State
    {
        public Dictionary<string, JsonNode?>? values;
        public string? loadedFrom;
        public bool dirty;
    }

    private static State S => World.CurrentService<State>();

    private static string FilePath => Path.Combine(DataFolder.Root, FileName);

    // Every access holds the state's lock.
    private static Dictionary<string, JsonNode?> ValuesOf(State s)
    {
        var path = FilePath;
        if (s.values != null && s.loadedFrom == path) return s.values;
        s.values = Read(path);
        s.loadedFrom = path;
        s.dirty = false;
        return s.values;
    }

    private static readonly JsonDocumentOptions StrictDocument = new() { MaxDepth = 64, AllowDuplicateProperties = false };

    /// <summary>
    /// Reads the file as the save is read: an empty file holds no preferences, and a file that is not one JSON
    /// object (a repeated key included) is kept aside under a time-stamped name with one logged error, the
    /// defaults taking its place.
    /// </summary>
    private static Dictionary<string, JsonNode?> Read(string path)
    {
        var result = new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
        if (!File.Exists(path)) return result;
        try
        {
            var text = File.ReadAllText(path);
            if (text.Length == 0) return result;
            using var document = JsonDocument.Parse(text, StrictDocument);
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file holds no JSON object");
            foreach (var property in document.RootElement.EnumerateObject())
                result[property.Name] = JsonNode.Parse(property.Value.GetRawText(), documentOptions: StrictDocument);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or DecoderFallbackException)
        {
            result.Clear();
            Log.Error($"Prefs::Load unreadable preferences file ({e.Message}); it was kept as {KeepAside(path)} and defaults are used");
        }
        return result;
    }

    /// <summary>Moves an unreadable file aside ("prefs.json.corrupt-time") so that nothing overwrites it; the new name.</summary>
    private static string KeepAside(string path) => DataFolder.KeepAside(path, out var error) ?? $"(not moved: {error})";

    public static bool HasKey(string key)
    {
        var s = S;
        lock (s) return ValuesOf(s).ContainsKey(key);
    }

    public static int GetInt(string key, int fallback = 0)
    {
        var s = S;
        lock (s)
            return ValuesOf(s).TryGetValue(key, out var node) && node is JsonValue v && v.TryGetValue(out int i) ? i : fallback;
    }

    public static float GetFloat(string key, float fallback = 0f)
    {
        var s = S;
        lock (s)
        {
            if (!ValuesOf(s).TryGetValue(key, out var node) || node is not JsonValue v) return fallback;
            // A number beyond a float's range reads as the fallback, not as an infinity.
            if (v.TryGetValue(out float f)) return float.IsFinite(f) ? f : fallback;
            if (v.TryGetValue(out double d)) return float.IsFinite((float)d) ? (float)d : fallback;
            if (v.TryGetValue(out int i)) return i;
            return fallback;
        }
    }

    public static string GetString(string key, string fallback = "")
    {
        var state = S;
        lock (state)
            return ValuesOf(state).TryGetValue(key, out var node) && node is JsonValue v && v.TryGetValue(out string? s) ? s : fallback;
    }

    public static void SetInt(string key, int value) => Set(key, JsonValue.Create(value));
    public static void SetFloat(string key, float value) => Set(key, JsonValue.Create(value));
    public static void SetString(string key, string value) => Set(key, JsonValue.Create(value));

    private static void Set(string key, JsonNode node)
    {
        var s = S;
        lock (s)
        {
            ValuesOf(s)[key] = node;
            s.dirty = true;
        }
    }

    public static void DeleteKey(string key)
    {
        var s = S;
        lock (s)
            if (ValuesOf(s).Remove(key)) s.dirty = true;
    }

    public static void DeleteAll()
    {
        var s = S;
        lock (s)
        {
            ValuesOf(s).Clear();
            s.dirty = true;
        }
    }

    /// <summary>Writes the preferences now when they changed.</summary>
    public static void Save()
    {
        var s = S;
        lock (s)
        {
            if (!s.dirty || s.values == null) return;
            var obj = new JsonObject();
            foreach (var (key, value) in s.values) obj[key] = value?.DeepClone();
            var bytes = System.Text.Encoding.UTF8.GetBytes(obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            try
            {
                DataFolder.WriteAtomic(FilePath, bytes);
                s.dirty = false;
            }
            catch (IOException e)
            {
                Log.Error($"Prefs::Save failed: {e.Message}");
            }
        }
    }

    /// <summary>Forgets the in-memory copy; the next access reads the file again (a restart, for tests).</summary>
    public static void Reload()
    {
        var s = S;
        lock (s)
        {
            s.values = null;
            s.loadedFrom = null;
            s.dirty = false;
        }
    }

    internal static string Describe(float value) => value.ToString(CultureInfo.InvariantCulture);
}
