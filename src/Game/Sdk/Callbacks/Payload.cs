using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Game.Sdk.Json;

namespace Game.Sdk.Callbacks;

/// <summary>A native message's payload that does not have the form its message needs.</summary>
public sealed class CindralPayloadException : FormatException
{
    public CindralPayloadException(string message) : base(message) { }
}

/// <summary>The payload forms of the native messages: scalars, whole records and field reads.</summary>
public static class Payload
{
    /// <summary>"true" or "false" in any letter case, surrounding white space ignored.</summary>
    public static bool BooleanWord(string? text) => (text ?? "").Trim().ToLowerInvariant() switch
    {
        "true" => true,
        "false" => false,
        _ => throw new CindralPayloadException($"\"{text}\" is not a boolean word"),
    };

    public static long Int64(string? text) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out long value)
            ? value
            : throw new CindralPayloadException($"\"{text}\" is not a whole number");

    /// <summary>The payload deserialised whole into T by the JSON helper.</summary>
    public static T Record<T>(string? json) => JsonHelper.getObjectFromJson<T>(json);

    /// <summary>The payload parsed as a JSON object for field reads.</summary>
    public static JsonObject Object(string? json)
    {
        try
        {
            return JsonNode.Parse(json ?? "") as JsonObject ?? throw new CindralPayloadException("the payload is no JSON object");
        }
        catch (JsonException e)
        {
            throw new CindralPayloadException("the payload is no JSON: " + e.Message);
        }
    }

    public static bool RequiredBool(JsonObject obj, string key) =>
        obj[key] is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False
            ? v.GetValue<bool>()
            : throw new CindralPayloadException($"the boolean \"{key}\" is missing");

    /// <summary>A required whole number that fits 32 bits.</summary>
    public static int RequiredInt(JsonObject obj, string key) =>
        obj[key] is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out int number) ? number
        : obj[key] is JsonValue d && d.GetValueKind() == JsonValueKind.Number && d.TryGetValue(out double real) && real == Math.Floor(real) && real is >= int.MinValue and <= int.MaxValue ? (int)real
        : throw new CindralPayloadException($"the whole number \"{key}\" is missing");

    public static string? RequiredText(JsonObject obj, string key)
    {
        if (!obj.ContainsKey(key)) throw new CindralPayloadException($"the text \"{key}\" is missing");
        return Text(obj[key]);
    }

    public static string? OptionalText(JsonObject obj, string key) => obj.ContainsKey(key) ? Text(obj[key]) : null;

    private static string? Text(JsonNode? node) => node switch
    {
        null => null,
        JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
        _ => node.ToJsonString(),
    };

    /// <summary>A required sub-object, printed back to JSON text and deserialised into T.</summary>
    public static T SubRecord<T>(JsonObject obj, string key) =>
        obj[key] is JsonObject sub ? JsonHelper.getObjectFromJson<T>(sub.ToJsonString()) : throw new CindralPayloadException($"the object \"{key}\" is missing");
}
