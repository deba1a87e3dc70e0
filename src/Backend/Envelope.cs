using System.Buffers;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Backend;

/// <summary>The reply envelope of every backend call: result, message, content, error, error_description.</summary>
public static class Envelope
{
    public const string InvalidAccessToken = "invalid_access_token";
    public const string InvalidRequest = "invalid_request";
    public const string InvalidKey = "invalid_key";
    public const string EmptyData = "empty_data";
    public const string ServerError = "server_error";

    private const string ContentType = "application/json; charset=utf-8";

    /// <summary>A success carrying <paramref name="data"/> as its content's "data", written straight to the response.</summary>
    public static IResult Success(JsonNode? data) => new Reply(200, writer => WriteSuccess(writer, data));

    /// <summary>A success whose content is the given reply record.</summary>
    public static IResult Content(JsonObject record) => new Reply(200, writer =>
    {
        writer.WriteStartObject();
        writer.WriteString("result", "success");
        writer.WriteString("message", "");
        writer.WritePropertyName("content");
        record.WriteTo(writer);
        writer.WriteString("error", "");
        writer.WriteString("error_description", "");
        writer.WriteEndObject();
    });

    /// <summary>A success whose content is a reply record of the properties that <paramref name="writeProperties"/> writes.</summary>
    public static IResult Content(Action<Utf8JsonWriter> writeProperties) => new Reply(200, writer =>
    {
        writer.WriteStartObject();
        writer.WriteString("result", "success");
        writer.WriteString("message", "");
        writer.WriteStartObject("content");
        writeProperties(writer);
        writer.WriteEndObject();
        writer.WriteString("error", "");
        writer.WriteString("error_description", "");
        writer.WriteEndObject();
    });

    /// <summary>A success whose encoded form is made once and served many times (a large reply that rarely changes).</summary>
    public static IResult CachedSuccess(JsonNode? data)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer)) WriteSuccess(writer, data);
        return Results.Bytes(buffer.WrittenSpan.ToArray(), ContentType);
    }

    public static IResult Failure(string error, string description, int status = 400) => new Reply(status, writer =>
    {
        writer.WriteStartObject();
        writer.WriteString("result", "error");
        writer.WriteString("message", "");
        writer.WriteNull("content");
        writer.WriteString("error", error);
        writer.WriteString("error_description", description);
        writer.WriteEndObject();
    });

    private static void WriteSuccess(Utf8JsonWriter writer, JsonNode? data)
    {
        writer.WriteStartObject();
        writer.WriteString("result", "success");
        writer.WriteString("message", "");
        writer.WriteStartObject("content");
        writer.WritePropertyName("data");
        if (data == null) writer.WriteNullValue();
        else data.WriteTo(writer);
        writer.WriteEndObject();
        writer.WriteString("error", "");
        writer.WriteString("error_description", "");
        writer.WriteEndObject();
    }

    /// <summary>An envelope written through a JSON writer into the response body, without an intermediate text.</summary>
    private sealed class Reply(int status, Action<Utf8JsonWriter> write) : IResult
    {
        public async Task ExecuteAsync(HttpContext context)
        {
            context.Response.StatusCode = status;
            context.Response.ContentType = ContentType;
            using (var writer = new Utf8JsonWriter(context.Response.BodyWriter)) write(writer);
            await context.Response.BodyWriter.FlushAsync(context.RequestAborted).ConfigureAwait(false);
        }
    }
}
