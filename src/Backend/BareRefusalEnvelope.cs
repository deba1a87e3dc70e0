using System.Buffers;
using System.Globalization;
using System.IO.Pipelines;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Backend;

/// <summary>
/// Gives the envelope to the answers the web server makes by itself. A request that the server cannot parse
/// (a garbage request line, no Host header, a NUL in the path) or that passes its own limits on the request line
/// or the headers never reaches the backend: the server answers 400, 414 or 431 with an empty body and closes the
/// connection. Such an answer is recognised as its head is written to the connection (an error status, an empty
/// body, the connection closing; the backend's own answers always carry a body) and is written with the envelope
/// instead.
/// </summary>
public static class BareRefusalEnvelope
{
    /// <summary>Puts the rewriting between the web server and each connection of the endpoint.</summary>
    public static void Use(ListenOptions listen) => listen.Use(next => async connection =>
    {
        var transport = connection.Transport;
        connection.Transport = new Pipe(transport.Input, new EnvelopingWriter(transport.Output));
        try
        {
            await next(connection).ConfigureAwait(false);
        }
        finally
        {
            connection.Transport = transport;
        }
    });

    private sealed class Pipe(PipeReader input, PipeWriter output) : IDuplexPipe
    {
        public PipeReader Input { get; } = input;
        public PipeWriter Output { get; } = output;
    }

    /// <summary>
    /// The connection's output as the web server writes it: each committed run of bytes is looked at where it was
    /// written (nothing is copied) and passed on, unless it is a whole bare refusal's head, which is replaced.
    /// </summary>
    private sealed class EnvelopingWriter(PipeWriter inner) : PipeWriter
    {
        private Memory<byte> given;

        public override Memory<byte> GetMemory(int sizeHint = 0) => given = inner.GetMemory(sizeHint);

        public override Span<byte> GetSpan(int sizeHint = 0) => GetMemory(sizeHint).Span;

        public override void Advance(int bytes)
        {
            var written = given.Span[..Math.Min(bytes, given.Length)];
            var replaced = bytes == written.Length ? Enveloped(written) : null;
            if (replaced == null)
            {
                inner.Advance(bytes);
                return;
            }
            // The bytes were not committed yet: the answer with its body is written in their place.
            inner.Write(replaced);
        }

        public override ValueTask<FlushResult> FlushAsync(CancellationToken cancellationToken = default) => inner.FlushAsync(cancellationToken);

        public override void CancelPendingFlush() => inner.CancelPendingFlush();

        public override void Complete(Exception? exception = null) => inner.Complete(exception);

        public override ValueTask CompleteAsync(Exception? exception = null) => inner.CompleteAsync(exception);

        public override bool CanGetUnflushedBytes => inner.CanGetUnflushedBytes;

        public override long UnflushedBytes => inner.UnflushedBytes;
    }

    private static readonly byte[] Http = "HTTP/1."u8.ToArray(), EmptyBody = "\r\nContent-Length: 0\r\n"u8.ToArray(),
        Closing = "\r\nConnection: close\r\n"u8.ToArray(), HeadEnd = "\r\n\r\n"u8.ToArray();

    /// <summary>The answer with the envelope for a bare refusal's whole head; null for anything else.</summary>
    internal static byte[]? Enveloped(ReadOnlySpan<byte> head)
    {
        // "HTTP/1.1 400 ..." with no body, closing the connection, and nothing after its head.
        if (head.Length < 16 || !head.StartsWith(Http) || head[9] is not (byte)'4' and not (byte)'5' || !head.EndsWith(HeadEnd)) return null;
        int emptyBody = head.IndexOf(EmptyBody);
        if (emptyBody < 0 || head.IndexOf(Closing) < 0 || head.IndexOf(HeadEnd) != head.Length - HeadEnd.Length) return null;
        if (!int.TryParse(Encoding.ASCII.GetString(head.Slice(9, 3)), NumberStyles.None, CultureInfo.InvariantCulture, out int status)) return null;

        var body = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(body))
        {
            writer.WriteStartObject();
            writer.WriteString("result", "error");
            writer.WriteString("message", "");
            writer.WriteNull("content");
            writer.WriteString("error", Envelope.InvalidRequest);
            writer.WriteString("error_description", Why(status));
            writer.WriteEndObject();
        }
        var answer = new ArrayBufferWriter<byte>(head.Length + body.WrittenCount + 96);
        answer.Write(head[..emptyBody]);
        answer.Write(Encoding.ASCII.GetBytes(FormattableString.Invariant($"\r\nContent-Type: application/json; charset=utf-8\r\nContent-Length: {body.WrittenCount}\r\n")));
        answer.Write(head[(emptyBody + EmptyBody.Length)..]);
        answer.Write(body.WrittenSpan);
        return answer.WrittenSpan.ToArray();
    }

    private static string Why(int status) => status switch
    {
        400 => "the request cannot be read",
        414 => "the request's address is too long",
        431 => "the request's headers are too large",
        _ => "the request cannot be served",
    };
}
