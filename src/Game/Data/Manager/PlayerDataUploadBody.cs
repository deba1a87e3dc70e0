using System.Buffers;
using System.Text.Json;
using Engine.Platform;
using Game.Data.Player;

namespace Game.Data.Manager;

/// <summary>
/// The body of the save's upload, <c>{"LoginToken":..., "json":"the save's text"}</c>, written as UTF-8 into buffers
/// kept for the next upload: the save's text goes from the serialiser straight into the body, escaped as a string
/// value, without the save or the body ever being built as a string. The bytes are those of the request record
/// serialised by the engine's rules.
/// </summary>
internal sealed class PlayerDataUploadBody
{
    private static readonly JsonEncodedText LoginTokenName = JsonEncodedText.Encode(nameof(Game.Core.Web.BaseRequest.LoginToken), JsonUtil.Options.Encoder);
    private static readonly JsonEncodedText JsonName = JsonEncodedText.Encode(nameof(PlayerDataUpdateRequest.json), JsonUtil.Options.Encoder);

    // Room for a save and its escaped copy from the start: the first upload of a run (a race's finish) grows none.
    private const int SaveRoom = 32 * 1024;
    private readonly ArrayBufferWriter<byte> saveText = new(SaveRoom);
    private readonly ArrayBufferWriter<byte> body = new(2 * SaveRoom);
    private readonly Utf8JsonWriter writer;
    // Writes the save straight into the kept buffer: a writer over a stream would first grow a buffer of its own.
    private readonly Utf8JsonWriter saveWriter;
    // The save's text as a quoted, escaped string value. The writer would escape a long value in a buffer rented
    // per call, which the first upload of a run allocates; the encoder is the writer's own, so the bytes are the same.
    private byte[] escaped = new byte[2 * SaveRoom];

    public PlayerDataUploadBody()
    {
        writer = new Utf8JsonWriter(body, new JsonWriterOptions { Encoder = JsonUtil.Options.Encoder, Indented = false });
        saveWriter = new Utf8JsonWriter(saveText, GameJson.WriterOptions);
    }

    /// <summary>The body for the save and the (already escaped) login token; valid until the next call.</summary>
    public ReadOnlyMemory<byte> Write(PlayerData save, string loginToken)
    {
        saveText.ResetWrittenCount();
        saveWriter.Reset(saveText);
        GameJson.WriteSave(saveWriter, save);
        saveWriter.Flush();
        body.ResetWrittenCount();
        writer.Reset(body);
        writer.WriteStartObject();
        writer.WriteString(LoginTokenName, loginToken);
        writer.WritePropertyName(JsonName);
        writer.WriteRawValue(EscapedValue(saveText.WrittenSpan), skipInputValidation: true);
        writer.WriteEndObject();
        writer.Flush();
        return body.WrittenMemory;
    }

    /// <summary>The text as a JSON string value, quotes included, escaped by the options' encoder.</summary>
    private ReadOnlySpan<byte> EscapedValue(ReadOnlySpan<byte> utf8)
    {
        var encoder = JsonUtil.Options.Encoder ?? System.Text.Encodings.Web.JavaScriptEncoder.Default;
        while (true)
        {
            escaped[0] = (byte)'"';
            var status = encoder.EncodeUtf8(utf8, escaped.AsSpan(1, escaped.Length - 2), out _, out int written);
            if (status == OperationStatus.Done)
            {
                escaped[1 + written] = (byte)'"';
                return escaped.AsSpan(0, written + 2);
            }
            if (status != OperationStatus.DestinationTooSmall)
                throw new InvalidOperationException("PlayerDataUploadBody: the save's text is not valid UTF-8 (" + status + ")");
            escaped = new byte[2 * escaped.Length];
        }
    }
}
