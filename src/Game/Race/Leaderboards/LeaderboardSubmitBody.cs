using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Engine.Platform;

namespace Game.Race.Leaderboards;

/// <summary>
/// The body of a campaign score's submission, <c>{"LoginToken":...,"leaderboardIdentifier":"campaign_level_N","score":...}</c>,
/// written as UTF-8 into a buffer kept for the next submission: no request record, identifier or text is made. The
/// bytes are those of <see cref="SubmitScoreRequest"/> serialised by the engine's rules.
/// </summary>
internal sealed class LeaderboardSubmitBody
{
    private static readonly JsonEncodedText LoginTokenName = JsonEncodedText.Encode(nameof(SubmitScoreRequest.LoginToken), JsonUtil.Options.Encoder);
    private static readonly JsonEncodedText IdentifierName = JsonEncodedText.Encode(nameof(SubmitScoreRequest.leaderboardIdentifier), JsonUtil.Options.Encoder);
    private static readonly JsonEncodedText ScoreName = JsonEncodedText.Encode(nameof(SubmitScoreRequest.score), JsonUtil.Options.Encoder);
    private const string IdentifierPrefix = "campaign_level_";

    private readonly ArrayBufferWriter<byte> body = new(256);
    private readonly Utf8JsonWriter writer;

    public LeaderboardSubmitBody() =>
        writer = new Utf8JsonWriter(body, new JsonWriterOptions { Encoder = JsonUtil.Options.Encoder, Indented = false });

    /// <summary>The body for the level's score and the (already escaped) login token; valid until the next call.</summary>
    public ReadOnlyMemory<byte> Write(int levelIndex, float score, string loginToken)
    {
        body.ResetWrittenCount();
        writer.Reset(body);
        writer.WriteStartObject();
        writer.WriteString(LoginTokenName, loginToken);
        // The identifier as its format fills it in: the id in the current culture's digits.
        Span<char> identifier = stackalloc char[IdentifierPrefix.Length + 11];
        IdentifierPrefix.CopyTo(identifier);
        levelIndex.TryFormat(identifier[IdentifierPrefix.Length..], out int digits, default, CultureInfo.CurrentCulture);
        writer.WriteString(IdentifierName, identifier[..(IdentifierPrefix.Length + digits)]);
        // The serialiser's named literals for a score that is not a finite number.
        if (float.IsFinite(score)) writer.WriteNumber(ScoreName, score);
        else writer.WriteString(ScoreName, float.IsNaN(score) ? "NaN" : score > 0 ? "Infinity" : "-Infinity");
        writer.WriteEndObject();
        writer.Flush();
        return body.WrittenMemory;
    }
}
