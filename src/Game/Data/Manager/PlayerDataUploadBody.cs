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

    // Room for a save and its escaped copy from the start: the first upload of a run (a race's finish) grows neither.
    private const int SaveRoom = 32 * 1024;
    private readonly MemoryStream saveText = new(SaveRoom);
    private readonly ArrayBufferWriter<byte> body = new(2 * SaveRoom);
    private readonly Utf8JsonWriter writer;
    private readonly SaveTextWriter saveWriter = new();

    public PlayerDataUploadBody() =>
        writer = new Utf8JsonWriter(body, new JsonWriterOptions { Encoder = JsonUtil.Options.Encoder, Indented = false });

    /// <summary>The body for the save and the (already escaped) login token; valid until the next call.</summary>
    public ReadOnlyMemory<byte> Write(PlayerData save, string loginToken)
    {
        saveText.SetLength(0);
        saveWriter.Write(saveText, save);
        body.ResetWrittenCount();
        writer.Reset(body);
        writer.WriteStartObject();
        writer.WriteString(LoginTokenName, loginToken);
        writer.WriteString(JsonName, new ReadOnlySpan<byte>(saveText.GetBuffer(), 0, (int)saveText.Length));
        writer.WriteEndObject();
        writer.Flush();
        return body.WrittenMemory;
    }
}
