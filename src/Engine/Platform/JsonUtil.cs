using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Engine.Core;

namespace Engine.Platform;

/// <summary>
/// The serialiser of plain objects: public fields (and fields marked <see cref="SerializedAttribute"/>)
/// in declaration order, properties left out, enums as integers; a key missing from the text leaves the
/// field's default; unknown keys are ignored.
/// </summary>
public static class JsonUtil
{
    public static readonly JsonSerializerOptions Options = CreateOptions(false);
    public static readonly JsonSerializerOptions PrettyOptions = CreateOptions(true);

    /// <summary>
    /// The serialiser's options. With <paramref name="generated"/> (a source-generated context made with
    /// <see cref="JsonSourceGenerationMode.Metadata"/>), its types skip the reflection start-up; the others
    /// still serialise by reflection. Both follow the same rules.
    /// </summary>
    public static JsonSerializerOptions CreateOptions(bool indented, IJsonTypeInfoResolver? generated = null)
    {
        IJsonTypeInfoResolver reflection = new DefaultJsonTypeInfoResolver();
        var resolver = generated == null ? reflection : JsonTypeInfoResolver.Combine(generated, reflection);
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = indented,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = resolver.WithAddedModifier(FieldsOnly),
            PreferredObjectCreationHandling = JsonObjectCreationHandling.Replace,
        };
        return options;
    }

    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            var property = info.Properties[i];
            if (PropertyOf(info.Type, property) is { } pi && !pi.IsDefined(typeof(JsonIncludeAttribute), true))
                info.Properties.RemoveAt(i);
        }
        // Non-public fields marked [Serialized] are included too.
        foreach (var field in info.Type.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic))
        {
            if (!field.IsDefined(typeof(SerializedAttribute), true)) continue;
            var p = info.CreateJsonPropertyInfo(field.FieldType, field.Name);
            p.Get = field.GetValue;
            p.Set = field.SetValue;
            info.Properties.Add(p);
        }
    }

    // Reflection contracts name the member in AttributeProvider; generated ones may not, so the type is asked.
    private static System.Reflection.PropertyInfo? PropertyOf(Type type, JsonPropertyInfo property) => property.AttributeProvider switch
    {
        System.Reflection.PropertyInfo pi => pi,
        System.Reflection.FieldInfo => null,
        _ => PropertyNamed(type, property.Name),
    };

    private static System.Reflection.PropertyInfo? PropertyNamed(Type type, string name)
    {
        for (var t = type; t != null; t = t.BaseType)
        {
            var p = t.GetProperty(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly);
            if (p != null) return p;
        }
        return null;
    }

    public static string ToJson(object? value, bool pretty = false) =>
        value == null ? "" : JsonSerializer.Serialize(value, value.GetType(), pretty ? PrettyOptions : Options);

    /// <summary>Parses text into a new T; null text or bad JSON throws <see cref="JsonException"/>.</summary>
    public static T? FromJson<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);

    public static object? FromJson(string json, Type type) => JsonSerializer.Deserialize(json, type, Options);
}
