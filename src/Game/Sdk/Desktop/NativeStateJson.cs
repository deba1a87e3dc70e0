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
