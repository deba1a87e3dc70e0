using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Http;

namespace Backend;

/// <summary>
/// A request record read from a JSON body with typed, bounded fields. The first bad field is kept as
/// <see cref="Error"/> (an "invalid_request" reply); later reads then return neutral values.
/// </summary>
internal sealed partial class TypedRequestRecord
{
    private readonly JsonObject body;

    private TypedRequestRecord(JsonObject body) => this.body = body;

    /// <summary>The refusal of the first bad field, or null while every field read so far is good.</summary>
    public IResult? Error { get; private set; }

    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 16, AllowDuplicateProperties = false };

    /// <summary>
    /// Reads the body of a POST: at most the server's body limit (else 413), valid UTF-8, a JSON object sent as
    /// application/json with no repeated key.
    /// </summary>
    public static async Task<(TypedRequestRecord? record, IResult? error)> ReadAsync(HttpRequest request)
    {
        if (request.ContentType == null || !request.ContentType.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
            return (null, Envelope.Failure(Envelope.InvalidRequest, "the body must be application/json", 415));
        var (bytes, failure) = await RequestRecord.ReadBody(request, BackendServer.MaxBodyBytes).ConfigureAwait(false);
        if (bytes == null) return (null, failure!.Value.ToResult());
        if (!System.Text.Unicode.Utf8.IsValid(bytes)) return (null, Envelope.Failure(Envelope.InvalidRequest, "the body is not valid UTF-8"));
        JsonNode? node;
        try
        {
            // Read once as a document (it refuses repeated keys); the node wraps a copy that outlives it.
            using var document = JsonDocument.Parse(bytes, Options);
            node = document.RootElement.ValueKind == JsonValueKind.Object ? JsonObject.Create(document.RootElement.Clone()) : null;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            return (null, Envelope.Failure(Envelope.InvalidRequest, "the body is not JSON, or repeats a key"));
        }
        return node is JsonObject obj ? (new TypedRequestRecord(obj), null) : (null, Envelope.Failure(Envelope.InvalidRequest, "the body is not a JSON object"));
    }

    private void Refuse(string key, string why) => Error ??= Envelope.Failure(Envelope.InvalidRequest, key + " " + why);

    private JsonValue? Value(string key, JsonValueKind kind, string kindName)
    {
        if (Error != null) return null;
        if (!body.TryGetPropertyValue(key, out var node)) return null;
        if (node == null)
        {
            Refuse(key, "must not be null");
            return null;
        }
        if (node is not JsonValue value || (node.GetValueKind() != kind && !(kind == JsonValueKind.True && node.GetValueKind() == JsonValueKind.False)))
        {
            Refuse(key, "must be " + kindName);
            return null;
        }
        return value;
    }

    /// <summary>A text of at most <paramref name="maxLength"/> characters; missing reads as empty.</summary>
    public string Text(string key, int maxLength = BackendServer.MaxShortText, Regex? pattern = null, bool required = false)
    {
        var text = Value(key, JsonValueKind.String, "a text")?.GetValue<string>() ?? "";
        if (Error != null) return "";
        if (text.Length > maxLength) Refuse(key, "is too long");
        else if (required && text.Length == 0) Refuse(key, "is missing");
        else if (pattern != null && text.Length > 0 && !pattern.IsMatch(text)) Refuse(key, "is not well formed");
        return Error == null ? text : "";
    }

    /// <summary>
    /// A text field holding a ghost text, read as <see cref="Text"/> reads it: its ghost bytes (null when it is no
    /// ghost text or missing) and the form the store keeps it in (see <see cref="KeptGhost"/>). A ghost in the plain
    /// form is read from the body's own UTF-8 bytes, without making its text.
    /// </summary>
    public (byte[]? bytes, string stored) Ghost(string key, int maxLength)
    {
        var value = Value(key, JsonValueKind.String, "a text");
        if (Error != null || value == null) return (null, "");
        if (value.TryGetValue(out JsonElement element))
        {
            var raw = System.Runtime.InteropServices.JsonMarshal.GetRawUtf8Value(element);
            var reader = new Utf8JsonReader(raw);
            if (reader.Read() && reader.TokenType == JsonTokenType.String && reader.ValueSpan.Length <= maxLength)
            {
                var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(Math.Max(1, reader.ValueSpan.Length));
                try
                {
                    int length = reader.CopyString(buffer);
                    if (GhostText.PlainBytes(buffer.AsSpan(0, length), out bool written) is { } plain)
                        return (plain, written ? KeptGhost.WrittenFormStored(plain) : System.Text.Encoding.UTF8.GetString(buffer, 0, length));
                }
                catch (InvalidOperationException)
                {
                    // An escape that is no character: the text's own reading below decides.
                }
                finally
                {
                    System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
                }
            }
        }
        var text = Text(key, maxLength);
        return Error == null && text.Length > 0 ? (GhostText.Bytes(text), KeptGhost.StoredForm(text)) : (null, "");
    }

    /// <summary>A finite number within [min, max]; missing reads as <paramref name="missing"/>.</summary>
    public float Float(string key, float min, float max, float missing = 0f)
    {
        var value = Value(key, JsonValueKind.Number, "a number");
        if (value == null) return Error == null ? missing : 0f;
        if (!value.TryGetValue(out double number) || !double.IsFinite(number) || number < min || number > max)
        {
            Refuse(key, "is out of range");
            return 0f;
        }
        return (float)number;
    }

    /// <summary>A whole number within [min, max]; missing reads as <paramref name="missing"/>.</summary>
    public int Int(string key, int min, int max, int missing = 0)
    {
        var value = Value(key, JsonValueKind.Number, "a number");
        if (value == null) return Error == null ? missing : 0;
        if (!value.TryGetValue(out long number) || number < min || number > max)
        {
            Refuse(key, "is out of range");
            return 0;
        }
        return (int)number;
    }

    /// <summary>True or false; missing reads as false, or is refused when <paramref name="required"/>.</summary>
    public bool Bool(string key, bool required = false)
    {
        var value = Value(key, JsonValueKind.True, "true or false");
        if (value == null && required && Error == null) Refuse(key, "is missing");
        return value != null && value.GetValue<bool>();
    }

    /// <summary>A text that must be one of <paramref name="allowed"/>; returns its index, or -1 after refusing it.</summary>
    public int OneOf(string key, IReadOnlyList<string> allowed)
    {
        var text = Text(key);
        if (Error != null) return -1;
        for (int i = 0; i < allowed.Count; i++)
            if (string.Equals(allowed[i], text, StringComparison.Ordinal)) return i;
        Refuse(key, "is not known");
        return -1;
    }

    /// <summary>Ids of players, skins and the like: letters, digits, '-' and '_'.</summary>
    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    public static partial Regex IdPattern();

    /// <summary>An application version ("1.2.3").</summary>
    [GeneratedRegex("^[0-9]{1,9}(\\.[0-9]{1,9}){0,3}$")]
    public static partial Regex VersionPattern();
}
