using System.Text;
using System.Text.Json;

namespace LoadShared;

/// <summary>
/// The envelope of a backend reply read straight from its bytes, as the game judges it (a reply that is no JSON
/// object fails, as does one whose "error" is a non-empty text), without making texts of the content it skips
/// (a ghost of 60 KB): only the content's texts asked for are read.
/// </summary>
public static class ReplyEnvelope
{
    /// <summary>Null when the reply is a success, else its error ("unreadable reply" for no envelope); <paramref name="contentText"/> is content.<paramref name="contentKey"/> when it is a text.</summary>
    public static string? Failure(ReadOnlySpan<byte> reply, string? contentKey, out string? contentText)
    {
        contentText = null;
        try
        {
            var reader = new Utf8JsonReader(reply);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return "unreadable reply";
            string? error = null;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                if (reader.ValueTextEquals("error"u8))
                {
                    reader.Read();
                    error = reader.TokenType == JsonTokenType.String ? reader.GetString() : reader.TokenType == JsonTokenType.Null ? null : throw new JsonException("error is no text");
                }
                else if (contentKey != null && reader.ValueTextEquals("content"u8))
                {
                    reader.Read();
                    if (reader.TokenType != JsonTokenType.StartObject)
                    {
                        reader.Skip();
                        continue;
                    }
                    while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                    {
                        bool wanted = reader.ValueTextEquals(contentKey);
                        reader.Read();
                        if (wanted && reader.TokenType == JsonTokenType.String) contentText = reader.GetString();
                        else reader.Skip();
                    }
                }
                else
                {
                    reader.Read();
                    reader.Skip();
                }
            }
            if (reader.TokenType != JsonTokenType.EndObject) return "unreadable reply";
            return string.IsNullOrEmpty(error) ? null : error;
        }
        catch (JsonException)
        {
            return "unreadable reply";
        }
    }

    /// <summary>
    /// The request bodies of records whose one large text stays the same from call to call: a record's wire text
    /// is made with a short mark in the large text's place, and the large text's encoded form (made once) is put
    /// in at the mark, giving the bytes of the whole record's wire text without making that text each time.
    /// </summary>
    public sealed class LargeTextBody
    {
        private const string Mark = "LargeTextGoesHere7f3a";
        private readonly byte[] large;

        /// <param name="wireText">The wire text of a record with the given text in the large text's place.</param>
        public LargeTextBody(Func<string, string> wireText, string largeText)
        {
            var marked = wireText(Mark);
            int at = marked.IndexOf(Mark, StringComparison.Ordinal);
            var whole = wireText(largeText);
            large = Encoding.UTF8.GetBytes(whole[at..^(marked.Length - at - Mark.Length)]);
            if (!Bytes(wireText).AsSpan().SequenceEqual(Encoding.UTF8.GetBytes(whole))) throw new InvalidOperationException("the large text does not sit where its mark does");
        }

        /// <summary>The body of the record that <paramref name="wireText"/> writes with the large text in place of its argument.</summary>
        public byte[] Bytes(Func<string, string> wireText)
        {
            var marked = wireText(Mark);
            int at = marked.IndexOf(Mark, StringComparison.Ordinal), tail = at + Mark.Length;
            int head = Encoding.UTF8.GetByteCount(marked.AsSpan(0, at));
            var body = new byte[head + large.Length + Encoding.UTF8.GetByteCount(marked.AsSpan(tail))];
            Encoding.UTF8.GetBytes(marked.AsSpan(0, at), body);
            large.CopyTo(body, head);
            Encoding.UTF8.GetBytes(marked.AsSpan(tail), body.AsSpan(head + large.Length));
            return body;
        }
    }
}
