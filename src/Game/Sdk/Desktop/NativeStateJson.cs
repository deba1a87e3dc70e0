using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Platform;

namespace Game.Sdk.Desktop;

/// <summary>
/// The serialiser of the stand-in's files: the engine's rules (<see cref="JsonUtil"/>) over contracts generated
/// at build time, so the first read or write of a run costs no reflection start-up; the text is the same.
/// </summary>
internal static class NativeStateJson
{
    /// <summary>The options the files are read with.</summary>
    public static readonly JsonSerializerOptions Options = JsonUtil.CreateOptions(false, NativeStateJsonContext.Default);

    /// <summary>The options the files are written with (indented, as a person reads them).</summary>
    public static readonly JsonSerializerOptions PrettyOptions = JsonUtil.CreateOptions(true, NativeStateJsonContext.Default);

    public static string ToJson(object value) => JsonSerializer.Serialize(value, value.GetType(), PrettyOptions);

    /// <summary>The UTF-8 of <see cref="ToJson"/> written into the stream, without building the text as a string.</summary>
    public static void WriteJson(Stream utf8, object value) => JsonSerializer.Serialize(utf8, value, value.GetType(), PrettyOptions);

    /// <summary>The writer options of <see cref="PrettyOptions"/>, for text written member by member.</summary>
    public static JsonWriterOptions PrettyWriterOptions => new()
    {
        Indented = PrettyOptions.WriteIndented,
        IndentCharacter = PrettyOptions.IndentCharacter,
        IndentSize = PrettyOptions.IndentSize,
        NewLine = PrettyOptions.NewLine,
        Encoder = PrettyOptions.Encoder,
        SkipValidation = true,
    };

    /// <summary>
    /// The text <see cref="WriteJson"/> gives the events list, written member by member into <paramref name="json"/>
    /// (the events file is written again with each event, so this allocates nothing).
    /// </summary>
    public static void WriteEvents(Utf8JsonWriter json, List<NativeEvent> events)
    {
        json.WriteStartArray();
        foreach (var e in events)
        {
            if (e == null)
            {
                json.WriteNullValue();
                continue;
            }
            json.WriteStartObject();
            json.WriteNumber("time"u8, e.time);
            WriteText(json, "name"u8, e.name);
            WriteText(json, "parameters"u8, e.parameters);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.Flush();
    }

    private static void WriteText(Utf8JsonWriter json, ReadOnlySpan<byte> name, string? value)
    {
        if (value == null) json.WriteNull(name);
        else json.WriteString(name, value);
    }

    /// <summary>Builds the contracts and runs the writer once (the boot's warm-up calls this on a worker).</summary>
    public static void Warm()
    {
        ToJson(new NativeState());
        ToJson(new List<NativeEvent> { new() });
    }
}

[JsonSourceGenerationOptions(GenerationMode = JsonSourceGenerationMode.Metadata, IncludeFields = true)]
[JsonSerializable(typeof(NativeState))]
[JsonSerializable(typeof(List<NativeEvent>))]
[JsonSerializable(typeof(List<NativeCrash>))]
internal sealed partial class NativeStateJsonContext : JsonSerializerContext
{
}
