using System.Text.Json;
using System.Text.Unicode;

namespace Backend;

/// <summary>Why a request was refused: the envelope's error code, its description and the HTTP status.</summary>
public readonly record struct RequestFailure(string Error, string Description, int Status = 400)
{
    public IResult ToResult() => Envelope.Failure(Error, Description, Status);
}

/// <summary>
/// A request record read from a POST body: a UTF-8 JSON object without duplicate keys whose listed keys,
/// when present and not null, are texts (the login token and the short texts bounded). Keys that are
/// missing or null are absent from the record; other keys are ignored.
/// </summary>
public sealed class RequestRecord
{
    private const int MaxDepth = 8;
    private static readonly JsonDocumentOptions Options = new() { AllowDuplicateProperties = false, MaxDepth = MaxDepth };

    private readonly Dictionary<string, string> fields;

    private RequestRecord(Dictionary<string, string> fields, RequestFailure? failure)
    {
        this.fields = fields;
        Failure = failure;
    }

    /// <summary>Set when the body is no valid record; the fields are then empty.</summary>
    public RequestFailure? Failure { get; }

    /// <summary>Whether the body carried the key as a text.</summary>
    public bool Has(string key) => fields.ContainsKey(key);

    /// <summary>The text of a key, or the empty text when it was missing or null.</summary>
    public string this[string key] => fields.TryGetValue(key, out var text) ? text : "";

    /// <summary>Reads a record; <paramref name="longKey"/> names the one key that may exceed the short-text bound.</summary>
    public static RequestRecord Read(ReadOnlyMemory<byte> body, string? contentType, string[] keys, string? longKey = null)
    {
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        if (contentType == null || !contentType.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
            return Refused(fields, "the body must be application/json", 415);
        if (!Utf8.IsValid(body.Span)) return Refused(fields, "the body is not valid UTF-8");
        try
        {
            using var document = JsonDocument.Parse(body, Options);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Refused(fields, "the body is not a JSON object");
            foreach (var key in keys)
            {
                if (!root.TryGetProperty(key, out var value) || value.ValueKind == JsonValueKind.Null) continue;
                if (value.ValueKind != JsonValueKind.String) return Refused(fields, key + " must be a text");
                var text = value.GetString()!;
                if (key != longKey && text.Length > BackendServer.MaxShortText) return Refused(fields, key + " is too long");
                fields[key] = text;
            }
        }
        catch (JsonException)
        {
            return Refused(fields, "the body is not JSON, or repeats a key");
        }
        catch (InvalidOperationException)
        {
            // A text escape that is no valid UTF-16 (a lone surrogate).
            return Refused(fields, "the body holds a text that is not valid Unicode");
        }
        return new RequestRecord(fields, null);
    }

    /// <summary>A record that carries only a failure.</summary>
    public static RequestRecord Refused(RequestFailure failure) => new(new Dictionary<string, string>(), failure);

    private static RequestRecord Refused(Dictionary<string, string> fields, string description, int status = 400) =>
        new(fields, new RequestFailure(Envelope.InvalidRequest, description, status));

    /// <summary>Reads a request body of at most <paramref name="limit"/> bytes; null with a 413 failure when it is larger.</summary>
    public static async Task<(byte[]? body, RequestFailure? failure)> ReadBody(HttpRequest request, int limit)
    {
        var tooLarge = new RequestFailure(Envelope.InvalidRequest, "the body is larger than " + limit + " bytes", StatusCodes.Status413PayloadTooLarge);
        if (request.ContentLength > limit) return (null, tooLarge);
        try
        {
            if (request.ContentLength is { } declared)
            {
                // The declared length read straight into its array: one copy of the body, no growing buffer.
                var exact = new byte[declared];
                int filled = 0, got;
                while (filled < exact.Length && (got = await request.Body.ReadAsync(exact.AsMemory(filled)).ConfigureAwait(false)) > 0) filled += got;
                return filled == exact.Length ? (exact, null) : (null, new RequestFailure(Envelope.InvalidRequest, "the body is shorter than its declared length"));
            }
            using var buffer = new MemoryStream(4096);
            var chunk = new byte[16 * 1024];
            int read;
            while ((read = await request.Body.ReadAsync(chunk).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > limit) return (null, tooLarge);
                buffer.Write(chunk, 0, read);
            }
            return (buffer.ToArray(), null);
        }
        catch (BadHttpRequestException e)
        {
            return (null, e.StatusCode == StatusCodes.Status413PayloadTooLarge ? tooLarge
                : new RequestFailure(Envelope.InvalidRequest, "the body could not be read", e.StatusCode));
        }
    }
}
