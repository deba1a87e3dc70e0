using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine.Platform;

/// <summary>
/// Key-value preferences kept in "prefs.json" in the data folder. Changes are written (atomically) at
/// the end of the frame they were made in, and on <see cref="Save"/>.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";

    private static readonly object Gate = new();
    private static Dictionary<string, JsonNode?>? values;
    private static string? loadedFrom;
    private static bool dirty;

    private static string FilePath => Path.Combine(DataFolder.Root, FileName);

    private static Dictionary<string, JsonNode?> Values
    {
        get
        {
            var path = FilePath;
            if (values != null && loadedFrom == path) return values;
            values = Read(path);
            loadedFrom = path;
            dirty = false;
            return values;
        }
    }

    private static Dictionary<string, JsonNode?> Read(string path)
    {
        var result = new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
        if (!File.Exists(path)) return result;
        try
        {
            if (JsonNode.Parse(File.ReadAllText(path)) is JsonObject obj)
                foreach (var (key, value) in obj) result[key] = value?.DeepClone();
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            Log.Error($"Prefs::Load unreadable preferences file, starting empty: {e.Message}");
            try { File.Copy(path, path + ".corrupt", overwrite: true); } catch (IOException) { }
        }
        return result;
    }

    public static bool HasKey(string key) { lock (Gate) return Values.ContainsKey(key); }

    public static int GetInt(string key, int fallback = 0)
    {
        lock (Gate)
            return Values.TryGetValue(key, out var node) && node is JsonValue v && v.TryGetValue(out int i) ? i : fallback;
    }

    public static float GetFloat(string key, float fallback = 0f)
    {
        lock (Gate)
        {
            if (!Values.TryGetValue(key, out var node) || node is not JsonValue v) return fallback;
            if (v.TryGetValue(out float f)) return f;
            if (v.TryGetValue(out double d)) return (float)d;
            if (v.TryGetValue(out int i)) return i;
            return fallback;
        }
    }

    public static string GetString(string key, string fallback = "")
    {
        lock (Gate)
            return Values.TryGetValue(key, out var node) && node is JsonValue v && v.TryGetValue(out string? s) ? s : fallback;
    }

    public static void SetInt(string key, int value) => Set(key, JsonValue.Create(value));
    public static void SetFloat(string key, float value) => Set(key, JsonValue.Create(value));
    public static void SetString(string key, string value) => Set(key, JsonValue.Create(value));

    private static void Set(string key, JsonNode node)
    {
        lock (Gate)
        {
            Values[key] = node;
            dirty = true;
        }
    }

    public static void DeleteKey(string key)
    {
        lock (Gate)
            if (Values.Remove(key)) dirty = true;
    }

    public static void DeleteAll()
    {
        lock (Gate)
        {
            Values.Clear();
            dirty = true;
        }
    }

    /// <summary>Writes the preferences now when they changed.</summary>
    public static void Save()
    {
        lock (Gate)
        {
            if (!dirty || values == null) return;
            var obj = new JsonObject();
            foreach (var (key, value) in values) obj[key] = value?.DeepClone();
            var bytes = System.Text.Encoding.UTF8.GetBytes(obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            try
            {
                DataFolder.WriteAtomic(FilePath, bytes);
                dirty = false;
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
        lock (Gate)
        {
            values = null;
            loadedFrom = null;
            dirty = false;
        }
    }

    internal static string Describe(float value) => value.ToString(CultureInfo.InvariantCulture);
}
