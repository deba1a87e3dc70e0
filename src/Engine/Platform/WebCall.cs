using System.Net;
using System.Text;
using Engine.Core;

namespace Engine.Platform;

/// <summary>What a transport answers for one request.</summary>
public sealed record WebReply(long StatusCode, byte[] Body, string? Error);

/// <summary>Sends HTTP requests. The default uses HttpClient; tests swap in their own.</summary>
public interface IWebTransport
{
    Task<WebReply> SendAsync(string method, string url, byte[]? body, IReadOnlyDictionary<string, string> headers, TimeSpan timeout, CancellationToken cancel);

    /// <summary>
    /// Sends a body lent by the caller, who leaves it untouched until the returned task has completed. A transport
    /// that takes only arrays gets a copy (made off the frame).
    /// </summary>
    Task<WebReply> SendLentAsync(string method, string url, ReadOnlyMemory<byte> body, IReadOnlyDictionary<string, string> headers, TimeSpan timeout, CancellationToken cancel) =>
        SendAsync(method, url, body.ToArray(), headers, timeout, cancel);
}

/// <summary>
/// One HTTP call, polled each frame: it runs in the background and its result becomes visible on the
/// main thread at the start of a later frame, the one the world's <see cref="WorkerScheduler"/> chooses
/// (<see cref="IsDone"/>, <see cref="Error"/>, <see cref="StatusCode"/>, <see cref="Text"/>). A routine can
/// yield the operation returned by <see cref="Send"/>.
/// </summary>
public sealed class WebCall : IDisposable
{
    /// <summary>The transport of one world.</summary>
    private sealed class TransportSlot { public IWebTransport Transport = HttpTransport.Shared; }
    private const string ContentType = "Content-Type", JsonType = "application/json";
    // The headers as given, made on the first one set; a JSON call's content type alone needs none (see HeadersToSend).
    private Dictionary<string, string>? headers;
    private bool jsonContent;
    private static readonly IReadOnlyDictionary<string, string> NoHeaders = new System.Collections.ObjectModel.ReadOnlyDictionary<string, string>(new Dictionary<string, string>());
    private static readonly IReadOnlyDictionary<string, string> JsonHeaders = new System.Collections.ObjectModel.ReadOnlyDictionary<string, string>(new Dictionary<string, string> { [ContentType] = JsonType });
    private WebCallOperation? operation;
    private byte[]? responseBody;
    // A body the caller lends (a buffer it keeps for the next call).
    private readonly ReadOnlyMemory<byte> lentBody;
    private readonly bool lent;
    // The send under way, from the start until it lands (kept when the call was aborted: its transport may still run).
    private Transfer? sending;

    /// <summary>The transport every call of the current world uses (a new world starts with HTTP).</summary>
    public static IWebTransport Transport
    {
        get => World.CurrentService<TransportSlot>().Transport;
        set => World.CurrentService<TransportSlot>().Transport = value ?? HttpTransport.Shared;
    }

    public WebCall(string method, string url, byte[]? body = null)
    {
        Method = method;
        Url = url;
        Body = body;
    }

    /// <summary>A call whose body the caller lends: it stays untouched until <see cref="BodyReleased"/>, and is sent without a copy.</summary>
    public WebCall(string method, string url, ReadOnlyMemory<byte> lentBody)
    {
        Method = method;
        Url = url;
        this.lentBody = lentBody;
        lent = true;
    }

    public static WebCall Get(string url) => new("GET", url);

    /// <summary>A POST of a UTF-8 JSON body with "Content-Type" "application/json".</summary>
    public static WebCall PostJson(string url, string json) => new("POST", url, Encoding.UTF8.GetBytes(json)) { jsonContent = true };

    /// <summary>A POST of a lent UTF-8 JSON body (see the lending constructor) with "Content-Type" "application/json".</summary>
    public static WebCall PostLentJson(string url, ReadOnlyMemory<byte> json) => new("POST", url, json) { jsonContent = true };

    public string Method { get; }
    public string Url { get; }
    /// <summary>The body given as an array (null for a lent one).</summary>
    public byte[]? Body { get; }

    /// <summary>Whether the transport is done with the body: never sent, or its sending (also an aborted one) has ended.</summary>
    public bool BodyReleased => sending == null || sending.Ended;

    /// <summary>Seconds before the call fails with a time-out; 0 waits without limit.</summary>
    public int TimeoutSeconds { get; set; }

    public bool IsDone { get; private set; }
    /// <summary>The transport's error ("Request timeout", "Cannot connect to destination host", ...), or null.</summary>
    public string? Error { get; private set; }
    public long StatusCode { get; private set; }
    public bool IsAborted { get; private set; }
    public byte[] Data => responseBody ?? Array.Empty<byte>();
    public string Text => responseBody == null ? "" : Encoding.UTF8.GetString(responseBody);
    public float Progress => IsDone ? 1f : operation == null ? 0f : 0.5f;

    public void SetHeader(string name, string value)
    {
        if (headers == null)
        {
            headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            if (jsonContent) headers[ContentType] = JsonType;
        }
        headers[name] = value;
    }

    /// <summary>
    /// The headers the transport gets, fixed at the start: a copy of those set, or for a call with no header but
    /// its JSON content type (a game's usual POST) one shared unchangeable map, so that such a call copies none.
    /// </summary>
    private IReadOnlyDictionary<string, string> HeadersToSend()
    {
        if (headers != null) return new Dictionary<string, string>(headers);
        return jsonContent ? JsonHeaders : NoHeaders;
    }

    /// <summary>Starts the call; the operation completes on the main thread.</summary>
    public AsyncOperation Send()
    {
        if (operation != null) return operation;
        operation = new WebCallOperation(this);
        var world = World.Current;
        var scheduler = WorkerScheduler.Of(world);
        // On a frame clock the answer lands a fixed number of frames on (the host waits for it there), so a
        // wall-clock time-out would only let the machine's load decide the outcome.
        var timeout = TimeoutSeconds > 0 && scheduler.RealTime ? TimeSpan.FromSeconds(TimeoutSeconds) : Timeout.InfiniteTimeSpan;
        sending = Transfers.Of(world).Take();
        sending.Start(this, world.Service<TransportSlot>().Transport, HeadersToSend(), timeout, scheduler as FrameWorkerScheduler);
        return operation;
    }

    /// <summary>The send has ended and its answer lands (on the main thread); the send is done with.</summary>
    private void Landed(Transfer send, WebReply reply)
    {
        sending = null;
        send.Release();
        Finish(reply);
    }

    private void Finish(WebReply reply)
    {
        if (IsDone) return;
        StatusCode = reply.StatusCode;
        responseBody = reply.Body;
        Error = IsAborted ? "Request aborted" : reply.Error;
        IsDone = true;
        operation?.Done();
    }

    /// <summary>Stops the call; it finishes with the error "Request aborted".</summary>
    public void Abort()
    {
        if (IsDone) return;
        IsAborted = true;
        sending?.Cancel();
        Error = "Request aborted";
        IsDone = true;
        operation?.Done();
    }

    public void Dispose()
    {
        if (!IsDone) Abort();
    }

    /// <summary>Escapes text for a URL query (spaces as %20, everything outside the unreserved set encoded).</summary>
    public static string EscapeURL(string text) => Uri.EscapeDataString(text ?? "");

    public static string UnEscapeURL(string text) => Uri.UnescapeDataString(text ?? "");

    private sealed class WebCallOperation : AsyncOperation
    {
        public WebCallOperation(WebCall call) => Call = call;
        public WebCall Call { get; }
        public void Done() => Complete();
    }

    /// <summary>The transfers of one world that have landed, each taken again by a later call.</summary>
    private sealed class Transfers
    {
        private readonly World world;
        private readonly Stack<Transfer> idle = new();

        private Transfers(World world) => this.world = world;

        public static Transfers Of(World world) => world.Service(static w => new Transfers(w));

        public Transfer Take()
        {
            lock (idle)
                if (idle.TryPop(out var send)) return send;
            return new Transfer(this, world);
        }

        public void Return(Transfer send)
        {
            lock (idle) idle.Push(send);
        }
    }

    /// <summary>
    /// One call's transport run on a pool thread and the landing of its answer: its own pool item and the signal of
    /// its end, so that a call's start makes nothing beyond its operation. A frame clock waits for the signal at the
    /// landing frame; on a real-time clock the send posts its landing itself. Once landed (its transport has ended)
    /// it is reset and kept for a later call; a send whose call was aborted before it landed is never used again,
    /// as its cancelled transport may still run.
    /// </summary>
    private sealed class Transfer : IThreadPoolWorkItem, IWorkEnd
    {
        private static readonly ContextCallback StartOnWorker = static state => _ = ((Transfer)state!).RunTransport();

        private readonly Transfers owner;
        private readonly World world;
        private readonly Action land;
        private readonly object gate = new();
        private CancellationTokenSource cancel = new();
        // Set on the main thread before the send is queued, cleared when it lands.
        private WebCall? call;
        private IWebTransport? transport;
        private IReadOnlyDictionary<string, string>? headers;
        private TimeSpan timeout;
        private ExecutionContext? context;
        private bool postsItsLanding;
        // Set once by the pool thread, under the gate.
        private bool ended;
        private WebReply? reply;

        public Transfer(Transfers owner, World world)
        {
            this.owner = owner;
            this.world = world;
            land = Land;
        }

        /// <summary>Whether the transport is done (also a cancelled one).</summary>
        public bool Ended
        {
            get { lock (gate) return ended; }
        }

        public void Start(WebCall call, IWebTransport transport, IReadOnlyDictionary<string, string> headers, TimeSpan timeout, FrameWorkerScheduler? frameClock)
        {
            this.call = call;
            this.transport = transport;
            this.headers = headers;
            this.timeout = timeout;
            lock (gate)
            {
                ended = false;
                reply = null;
            }
            // The transport runs in the caller's flow (its world among others), as under a task of its own.
            context = ExecutionContext.Capture();
            postsItsLanding = frameClock == null;
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
            frameClock?.Land(this, land, minFrames: 1, dropped: cancel.Token);
        }

        public void Cancel() => cancel.Cancel();

        void IThreadPoolWorkItem.Execute()
        {
            try
            {
                if (context != null) ExecutionContext.Run(context, StartOnWorker, this);
                else _ = RunTransport();
            }
            catch (Exception e)
            {
                End(new WebReply(0, Array.Empty<byte>(), e.Message));
            }
        }

        private async Task RunTransport()
        {
            var call = this.call!;
            var token = cancel.Token;
            WebReply answer;
            try
            {
                answer = await (call.lent
                    ? transport!.SendLentAsync(call.Method, call.Url, call.lentBody, headers!, timeout, token)
                    : transport!.SendAsync(call.Method, call.Url, call.Body, headers!, timeout, token)).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (token.IsCancellationRequested) { answer = new WebReply(0, Array.Empty<byte>(), "Request aborted"); }
            catch (Exception e) { answer = new WebReply(0, Array.Empty<byte>(), e.Message); }
            End(answer);
        }

        // The pool thread's last touch of the send: once signalled or posted, the send may land and be taken again.
        private void End(WebReply answer)
        {
            bool posts;
            lock (gate)
            {
                if (ended) return;
                reply = answer;
                ended = true;
                posts = postsItsLanding;
                Monitor.PulseAll(gate);
            }
            if (posts) world.Post(land);
        }

        /// <summary>Waits for the transport's end, or until the call is dropped (aborted).</summary>
        bool IWorkEnd.Wait(TimeSpan timeout, CancellationToken dropped)
        {
            bool forever = timeout == Timeout.InfiniteTimeSpan;
            long deadline = forever ? long.MaxValue : Environment.TickCount64 + (long)timeout.TotalMilliseconds;
            lock (gate)
            {
                while (!ended)
                {
                    if (dropped.IsCancellationRequested) return false;
                    long left = deadline - Environment.TickCount64;
                    if (left <= 0) return false;
                    // In short waits, so that a drop from another thread is seen.
                    Monitor.Wait(gate, (int)Math.Min(left, 10));
                }
                return true;
            }
        }

        private void Land()
        {
            var landed = call!;
            WebReply answer;
            lock (gate) answer = reply!;
            landed.Landed(this, answer);
        }

        /// <summary>After the landing: cleared and kept for another call, unless its call was cancelled.</summary>
        public void Release()
        {
            call = null;
            transport = null;
            headers = null;
            context = null;
            lock (gate) reply = null;
            if (cancel.TryReset()) owner.Return(this);
            else cancel.Dispose();
        }
    }
}

/// <summary>The HttpClient transport.</summary>
public sealed class HttpTransport : IWebTransport
{
    /// <summary>The one the engine uses unless told otherwise (it holds no state of its own).</summary>
    public static readonly HttpTransport Shared = new();

    private static readonly HttpClient Client = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    public Task<WebReply> SendAsync(string method, string url, byte[]? body, IReadOnlyDictionary<string, string> headers, TimeSpan timeout, CancellationToken cancel) =>
        Send(method, url, body == null ? null : new ByteArrayContent(body), headers, timeout, cancel);

    /// <summary>The lent body goes out as it is, without a copy.</summary>
    public Task<WebReply> SendLentAsync(string method, string url, ReadOnlyMemory<byte> body, IReadOnlyDictionary<string, string> headers, TimeSpan timeout, CancellationToken cancel) =>
        Send(method, url, new ReadOnlyMemoryContent(body), headers, timeout, cancel);

    private static async Task<WebReply> Send(string method, string url, HttpContent? content, IReadOnlyDictionary<string, string> headers, TimeSpan timeout, CancellationToken cancel)
    {
        using var timeoutSource = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        if (timeout != Timeout.InfiniteTimeSpan) timeoutSource.CancelAfter(timeout);
        using var request = new HttpRequestMessage(new HttpMethod(method), url);
        if (content != null)
        {
            request.Content = content;
            if (headers.TryGetValue("Content-Type", out var type)) request.Content.Headers.TryAddWithoutValidation("Content-Type", type);
        }
        foreach (var (name, value) in headers)
            if (!name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase)) request.Headers.TryAddWithoutValidation(name, value);
        try
        {
            using var response = await Client.SendAsync(request, timeoutSource.Token).ConfigureAwait(false);
            var bytes = await response.Content.ReadAsByteArrayAsync(timeoutSource.Token).ConfigureAwait(false);
            return new WebReply((long)response.StatusCode, bytes, null);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return new WebReply(0, Array.Empty<byte>(), "Request timeout");
        }
        catch (HttpRequestException e)
        {
            return new WebReply(e.StatusCode.HasValue ? (long)e.StatusCode.Value : 0, Array.Empty<byte>(), e.StatusCode == null ? "Cannot connect to destination host" : e.Message);
        }
    }
}
