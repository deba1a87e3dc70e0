using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Platform;
using Game.Data.Player;
using Game.Data.Sheet;

namespace Game.Data;

/// <summary>
/// The serialiser of the save, the data sheet and the sheet cache: the engine's rules (<see cref="JsonUtil"/>)
/// over contracts generated at build time, so the first read of a run costs no reflection start-up.
/// </summary>
public static class GameJson
{
    public static readonly JsonSerializerOptions Options = JsonUtil.CreateOptions(false, GameJsonContext.Default);

    public static T? FromJson<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);

    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>Writes the text of <see cref="ToJson{T}"/> into the stream as UTF-8, without building it as a string.</summary>
    public static void WriteJson<T>(Stream utf8, T value) => JsonSerializer.Serialize(utf8, value, Options);

    /// <summary>Builds the contracts of the save, the sheet and its cache now (the boot calls this off the first frames' path).</summary>
    public static void Warm()
    {
        Options.GetTypeInfo(typeof(PlayerData));
        Options.GetTypeInfo(typeof(RawDataSheet));
        Options.GetTypeInfo(typeof(ParsedDataSheet));
    }
}

[JsonSourceGenerationOptions(GenerationMode = JsonSourceGenerationMode.Metadata, IncludeFields = true)]
[JsonSerializable(typeof(PlayerData))]
[JsonSerializable(typeof(RawDataSheet))]
[JsonSerializable(typeof(ParsedDataSheet))]
internal sealed partial class GameJsonContext : JsonSerializerContext
{
}
