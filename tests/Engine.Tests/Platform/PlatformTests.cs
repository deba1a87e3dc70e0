/*
 * Checks preferences, atomic file writes, web calls, input, JSON and repeatable simulation, mostly
 * through a host whose frames are stepped by hand. A typical test creates the host, hands it
 * files, input or a web call, runs frames with Step or StepUntil, and then reads the result
 * through statics such as Prefs, Input or WebCall. Because those statics serve the current host,
 * the host comes first, and web tests set WebCall.Transport after it and before Send. Files live
 * in a temporary folder per test, which lets a second host on the same folder stand for a restart.
 */
using System.Text;
using System.Text.Json;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Platform;

namespace Engine.Tests.Platform;

public class PrefsTests
{
    [Fact]
    public void PreferencesSurviveARestart()
    {
        using var dir = new TempFolder();
        // The block disposes this host before the next one opens the same folder, so the later
        // reads can only be answered from the file.
        using (var host = new HeadlessHost(dir.Path))
        {
            Prefs.SetInt("count", 3);
            Prefs.SetFloat("volume", 0.25f);
            // A letter outside ASCII and embedded quotes check both the encoding and the escaping
            // of the stored text.
            Prefs.SetString("name", "Zoë \"quoted\"");
            host.Step();
        }
        using (new HeadlessHost(dir.Path))
        {
            Assert.Equal(3, Prefs.GetInt("count"));
            Assert.Equal(0.25f, Prefs.GetFloat("volume"));
            Assert.Equal("Zoë \"quoted\"", Prefs.GetString("name"));
            // Asking with a fallback returns the fallback and must not create the key, which the
            // next line checks.
            Assert.Equal(7, Prefs.GetInt("missing", 7));
            Assert.False(Prefs.HasKey("missing"));
            // No frame follows this delete, so the removal has to be on disk by the time the host
            // is disposed.
            Prefs.DeleteKey("count");
        }
        using (new HeadlessHost(dir.Path))
            Assert.False(Prefs.HasKey("count"));
    }

    /// <summary>Preferences files that cannot be read: each is kept aside as it was, with one logged error.</summary>
    public static TheoryData<string, string> UnreadableFiles => new()
    {
        { "not JSON", "{not json" },
        { "truncated", "{\"__device_id\":\"ab" },
        { "null-filled", new string('\0', 4096) },
        { "random bytes", "\u0017\u00ff\u00e9q{[\u0002" },
        { "a repeated key", "{\"x\":\"1\",\"x\":\"2\"}" },
        { "a repeated key deeper in", "{\"a\":{\"y\":1,\"y\":2}}" },
        { "an array", "[1,2,3]" },
        { "a bare value", "\"text\"" },
        { "nested too deep", new string('[', 5000) + new string(']', 5000) },
        { "huge and broken", "{\"x\":\"" + new string('a', 4 * 1024 * 1024) },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void AnUnreadableFileIsKeptAsideWithATimeStampAndDefaultsServe(string what, string content)
    {
        using var dir = new TempFolder();
        var path = Path.Combine(dir.Path, Prefs.FileName);
        // The damaged file must be in place before the host is created, or the host would simply
        // start from defaults with nothing to set aside.
        File.WriteAllText(path, content);
        using var host = new HeadlessHost(dir.Path);
        // Several cases hold a key "x" before or around the damage. None of it may be salvaged:
        // the file is taken whole or not at all.
        Assert.False(Prefs.HasKey("x"), what);
        // A new 32-character id is served even where the file breaks off inside a stored one, as
        // in the truncated case.
        Assert.Equal(32, AppInfo.DeviceId.Length);
        host.Step();

        // Exactly one error may come out of loading and the frame after it, and it has to name the
        // kept file so that a user can find it.
        var error = Assert.Single(host.Errors);
        Assert.StartsWith("Prefs::Load", error.Message);
        var kept = Assert.Single(Directory.GetFiles(dir.Path, Prefs.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(kept));
        Assert.Contains(Path.GetFileName(kept), error.Message);
        // The defaults took the file's place, and the next start reads them without complaint.
        using var next = new HeadlessHost(dir.Path);
        // The first host is still open, as using declarations are disposed in reverse order. What
        // this host reads was therefore on disk before the first one closed.
        Assert.Equal(32, AppInfo.DeviceId.Length);
        Assert.Empty(next.Errors);
    }

    /// <summary>Files that read, whatever they hold: nothing is kept aside and nothing logged as an error.</summary>
    public static TheoryData<string, string> ReadableFiles => new()
    {
        { "empty", "" },
        { "wrong types", "{\"count\":\"three\",\"volume\":[1],\"name\":7,\"__device_id\":{\"a\":1}}" },
        { "nulls", "{\"count\":null,\"volume\":null,\"name\":null,\"__device_id\":null}" },
        { "out of range", "{\"count\":1e400,\"volume\":-1e400,\"name\":\"\"}" },
        { "huge", "{\"name\":\"" + new string('a', 4 * 1024 * 1024) + "\",\"count\":\"x\"}" },
    };

    [Theory]
    [MemberData(nameof(ReadableFiles))]
    public void AReadableFileOfTheWrongKindsKeepsTheDefaults(string what, string content)
    {
        using var dir = new TempFolder();
        File.WriteAllText(Path.Combine(dir.Path, Prefs.FileName), content);
        using var host = new HeadlessHost(dir.Path);
        // A value of the wrong kind reads as if it were missing: "three", null and 1e400 all give
        // the caller's fallback of 5.
        Assert.Equal(5, Prefs.GetInt("count", 5));
        Assert.Equal(0.5f, Prefs.GetFloat("volume", 0.5f));
        // An object or a null stored under the id's key does not count as an id either, so a
        // full-length one is served.
        Assert.Equal(32, AppInfo.DeviceId.Length);
        host.Step();
        Assert.Empty(host.Errors);
        Assert.Empty(Directory.GetFiles(dir.Path, Prefs.FileName + ".corrupt*"));
        // The label is non-empty in each case, so this cannot fail; it only gives the theory's
        // parameter a use.
        Assert.True(what.Length > 0);
    }

    [Fact]
    public void ASecondUnreadableFileDoesNotOverwriteTheFirstKeptAside()
    {
        using var dir = new TempFolder();
        var path = Path.Combine(dir.Path, Prefs.FileName);
        // Both rounds use the same path and follow each other at once, so the names of the kept
        // files have to differ even when their times are very close.
        foreach (var content in new[] { "{\"x\":1,\"x\":2}", "{broken" })
        {
            File.WriteAllText(path, content);
            using var host = new HeadlessHost(dir.Path);
            Assert.False(Prefs.HasKey("x"));
        }
        // GetFiles promises no order, so both sides are sorted before they are compared.
        var kept = Directory.GetFiles(dir.Path, Prefs.FileName + ".corrupt-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "{\"x\":1,\"x\":2}", "{broken" }.Order(), kept);
    }

    [Fact]
    public void AtomicWriteReplacesWholeAndLeavesNoTemporaryFile()
    {
        using var dir = new TempFolder();
        // The folder "sub" does not exist yet, so the first write has to create it as well as the
        // file.
        var path = Path.Combine(dir.Path, "sub", "file.txt");
        DataFolder.WriteAtomic(path, Encoding.UTF8.GetBytes("first"));
        DataFolder.WriteAtomic(path, Encoding.UTF8.GetBytes("second"));
        Assert.Equal("second", File.ReadAllText(path));
        // A temporary file left beside the target would make this count two.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Fact]
    public void AnAtomicWriteAfterItsFolderWasRemovedMakesTheFolderAgain()
    {
        using var dir = new TempFolder();
        var path = Path.Combine(dir.Path, "sub", "file.txt");
        DataFolder.WriteAtomic(path, Encoding.UTF8.GetBytes("first"));
        // A writer that remembered the folder from its first write and skipped creating it would
        // fail on the write after this.
        Directory.Delete(Path.GetDirectoryName(path)!, true);
        DataFolder.WriteAtomic(path, Encoding.UTF8.GetBytes("second"));
        Assert.Equal("second", File.ReadAllText(path));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
    }
}

public class WebCallTests
{
    /// <summary>
    /// Records each request and replies with whatever Answer returns for the url. With Gate set,
    /// the reply is held until the gate completes or the call is cancelled.
    /// </summary>
    private sealed class FakeTransport : IWebTransport
    {
        public readonly List<(string Method, string Url, string Body, string? Type)> Seen = new();
        public readonly List<Dictionary<string, string>> Headers = new();
        public Func<string, WebReply> Answer = _ => new WebReply(200, Encoding.UTF8.GetBytes("{\"ok\":true}"), null);
        public TaskCompletionSource? Gate;

        public async Task<WebReply> SendAsync(string method, string url, byte[]? body, IReadOnlyDictionary<string, string> headers, TimeSpan timeout, CancellationToken cancel)
        {
            headers.TryGetValue("Content-Type", out var type);
            // SendAsync is started off the test's thread, so recording takes a lock. The tests
            // read the lists without it, but only once the operation is done.
            lock (Seen)
            {
                Seen.Add((method, url, body == null ? "" : Encoding.UTF8.GetString(body), type));
                // The headers are copied, so the record keeps what was sent even if the dictionary
                // passed in is changed or used again later.
                Headers.Add(headers.ToDictionary());
            }
            // WaitAsync throws when the token is cancelled, so an aborted call leaves here even if
            // the gate is never completed.
            if (Gate != null) await Gate.Task.WaitAsync(cancel);
            return Answer(url);
        }
    }

    [Fact]
    public void ResultsArriveOnTheMainThreadAtAFrameStart()
    {
        using var host = new TestHost();
        var fake = new FakeTransport();
        WebCall.Transport = fake;
        // Escaping turns the space into %20 and the ampersand into %26, so "a b&c" stays one query
        // value, "a%20b%26c".
        var call = WebCall.PostJson("http://127.0.0.1:1/x?q=" + WebCall.EscapeURL("a b&c"), "{\"a\":1}");
        var op = call.Send();
        Assert.False(call.IsDone); // never completes inside Send
        // Runs up to 600 frames and gives false if the operation is still not done, so a lost
        // reply fails the test instead of hanging it.
        Assert.True(host.StepUntil(() => op.IsDone, 600));
        Assert.Null(call.Error);
        Assert.Equal(200, call.StatusCode);
        Assert.Equal("{\"ok\":true}", call.Text);
        var seen = Assert.Single(fake.Seen);
        Assert.Equal(("POST", "http://127.0.0.1:1/x?q=a%20b%26c", "{\"a\":1}", "application/json"), (seen.Method, seen.Url, seen.Body, seen.Type));
    }

    /// <summary>
    /// Header names match without regard to case: a later value replaces the earlier one while the
    /// first spelling stays, so Accept=x followed by accept=y is sent as Accept=y. Each row holds a
    /// function rather than a call, so the call is made only after the test's host and transport
    /// are set up.
    /// </summary>
    public static TheoryData<string, Func<WebCall>, Dictionary<string, string>> HeaderCases => new()
    {
        { "a GET", () => WebCall.Get("http://h/a"), new() },
        { "a JSON POST", () => WebCall.PostJson("http://h/a", "{}"), new() { ["Content-Type"] = "application/json" } },
        { "a lent JSON POST", () => WebCall.PostLentJson("http://h/a", "{}"u8.ToArray()), new() { ["Content-Type"] = "application/json" } },
        { "a JSON POST with a header more", () => With(WebCall.PostJson("http://h/a", "{}"), ("X-Id", "7")), new() { ["Content-Type"] = "application/json", ["X-Id"] = "7" } },
        { "a JSON POST of another type", () => With(WebCall.PostJson("http://h/a", "{}"), ("content-type", "text/plain")), new() { ["Content-Type"] = "text/plain" } },
        { "a GET with a header", () => With(WebCall.Get("http://h/a"), ("Accept", "x"), ("accept", "y")), new() { ["Accept"] = "y" } },
    };

    /// <summary>
    /// Sets the headers in the order given, which decides the winner when a name comes twice.
    /// </summary>
    private static WebCall With(WebCall call, params (string Name, string Value)[] headers)
    {
        foreach (var (name, value) in headers) call.SetHeader(name, value);
        return call;
    }

    [Theory]
    [MemberData(nameof(HeaderCases))]
    public void TheTransportGetsTheHeadersSetWhenTheCallStarted(string what, Func<WebCall> make, Dictionary<string, string> expected)
    {
        using var host = new TestHost();
        var fake = new FakeTransport();
        WebCall.Transport = fake;
        var call = make();
        var op = call.Send();
        // Set after the start: the call already went out with the headers it had.
        call.SetHeader("Late", "1");
        Assert.True(host.StepUntil(() => op.IsDone, 600), what);
        // Both sides are sorted by name because a dictionary's order carries no meaning.
        Assert.Equal(expected.OrderBy(h => h.Key), Assert.Single(fake.Headers).OrderBy(h => h.Key));
    }

    /// <summary>Records where the transport's start ran and in which world; throws there when asked, before any wait.</summary>
    private sealed class StartTransport(string? fault) : IWebTransport
    {
        public int Thread;
        public World? World;

        public Task<WebReply> SendAsync(string method, string url, byte[]? body, IReadOnlyDictionary<string, string> headers, TimeSpan timeout, CancellationToken cancel)
        {
            // This method is not async, so these lines run on the very thread that called it, not
            // in a later continuation.
            Thread = Environment.CurrentManagedThreadId;
            World = World.CurrentOrNull;
            // Thrown straight out of the call, not through a failed task, so the caller must also
            // catch faults raised before it has a task to await.
            if (fault != null) throw new InvalidOperationException(fault);
            return Task.FromResult(new WebReply(204, [], null));
        }
    }

    /// <summary>The transport starts off the calling thread, in the caller's world; a fault in its start is the call's error.</summary>
    [Theory]
    [InlineData(null, 204L, null)]
    [InlineData("no route", 0L, "no route")]
    public void TheTransportStartsOffTheCallersThreadInItsWorld(string? fault, long status, string? error)
    {
        using var host = new TestHost();
        var transport = new StartTransport(fault);
        WebCall.Transport = transport;
        var call = WebCall.Get("http://h/a");
        var op = call.Send();
        Assert.True(host.StepUntil(() => op.IsDone, 600));
        // A fault in the start leaves the status at 0 and puts the exception's message in Error; a
        // 204 reply leaves Error null.
        Assert.Equal((status, error), (call.StatusCode, call.Error));
        Assert.NotEqual(Environment.CurrentManagedThreadId, transport.Thread);
        Assert.Same(World.Current, transport.World);
        // The body counts as released on both paths, including the one where the transport threw.
        Assert.True(call.BodyReleased);
    }

    /// <summary>Answers at once with one reply made ahead; remembers the tokens it was given.</summary>
    private sealed class ReadyTransport : IWebTransport
    {
        /// <summary>
        /// Already completed, so awaiting it continues without a wait.
        /// </summary>
        private static readonly Task<WebReply> Ready = Task.FromResult(new WebReply(200, [], null));
        public readonly List<CancellationToken> Tokens = new();

        public Task<WebReply> SendAsync(string method, string url, byte[]? body, IReadOnlyDictionary<string, string> headers, TimeSpan timeout, CancellationToken cancel)
        {
            lock (Tokens) Tokens.Add(cancel);
            return Ready;
        }
    }

    /// <summary>A landed call's transfer serves the next call: a call's start then makes only its operation, on the frame clock and on the real-time clock.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void ACallsStartAfterOthersHaveLandedMakesOnlyItsOperation(int frames)
    {
        using var dir = new TempFolder();
        // For frames = 1 the worker delay is one frame. For -1 the delay is clamped to 0, and the
        // threaded scheduler installed next takes over.
        using var host = new HeadlessHost(dir.Path, workerFrames: Math.Max(0, frames));
        if (frames < 0) WorkerScheduler.Install(host.World, new ThreadedWorkerScheduler(host.World));
        WebCall.Transport = new ReadyTransport();
        var body = "{}"u8.ToArray();
        long most = 0;
        for (int i = 0; i < 6; i++)
        {
            var call = WebCall.PostLentJson("http://h/a", body);
            // The counter covers this thread alone and is read after the call object was made, so
            // only what Send itself allocates here is measured.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var op = call.Send();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // The first two rounds may still build what later calls reuse, so only rounds 2 to 5
            // count towards the maximum.
            if (i >= 2) most = Math.Max(most, bytes);
            // On the real-time clock the answer lands once the pool thread has run, however many frames that takes.
            Assert.True(host.StepUntil(() => op.IsDone, frames < 0 ? 1_000_000 : 600));
            Assert.Equal(200, call.StatusCode);
            Assert.True(call.BodyReleased);
        }
        // The operation is the caller's to keep: the only object a start makes.
        Assert.InRange(most, 1, 64);
    }

    /// <summary>Keeps running after a cancel until let go, as a transport deaf to it would.</summary>
    private sealed class DeafTransport : IWebTransport
    {
        /// <summary>
        /// With this option SetResult returns without running the rest of SendAsync inline, so the
        /// transport finishes on a pool thread and not inside the test's own call.
        /// </summary>
        public readonly TaskCompletionSource Go = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public CancellationToken Token;

        public async Task<WebReply> SendAsync(string method, string url, byte[]? body, IReadOnlyDictionary<string, string> headers, TimeSpan timeout, CancellationToken cancel)
        {
            Token = cancel;
            // The token is stored but not awaited on, unlike in FakeTransport, so a cancel does
            // not end this wait.
            await Go.Task;
            return new WebReply(200, Encoding.UTF8.GetBytes("late"), null);
        }
    }

    /// <summary>
    /// An aborted call's transfer is never used again: later calls run on others while its transport still runs with
    /// its cancelled token, and its lent body is released only when that transport ends.
    /// </summary>
    [Fact]
    public void AnAbortedCallsTransferStaysItsOwnWhileItsTransportRuns()
    {
        using var host = new TestHost();
        var deaf = new DeafTransport();
        WebCall.Transport = deaf;
        var aborted = WebCall.PostLentJson("http://h/slow", "{}"u8.ToArray());
        aborted.Send();
        // A default token cannot be cancelled, so this turns true only when the transport has
        // received the call's real one and is running.
        Assert.True(SpinWait.SpinUntil(() => deaf.Token.CanBeCanceled, 5000));
        aborted.Abort();
        Assert.False(aborted.BodyReleased);

        var ready = new ReadyTransport();
        WebCall.Transport = ready;
        // A later call that took over the aborted transfer would hand its transport the cancelled
        // token, which the check on the tokens below would catch.
        for (int i = 0; i < 3; i++)
        {
            var call = WebCall.Get("http://h/a");
            var op = call.Send();
            Assert.True(host.StepUntil(() => op.IsDone, 600));
            Assert.Equal(200, call.StatusCode);
        }
        Assert.True(deaf.Token.IsCancellationRequested);
        Assert.All(ready.Tokens, t => Assert.False(t.IsCancellationRequested));
        Assert.False(aborted.BodyReleased);

        // The transport ends on a pool thread, not at a frame.
        deaf.Go.SetResult();
        Assert.True(SpinWait.SpinUntil(() => aborted.BodyReleased, 10_000));
        // The late reply of 200 with "late" is dropped: the call keeps the error, status and empty
        // text it got from the abort.
        Assert.Equal(("Request aborted", 0L, ""), (aborted.Error, aborted.StatusCode, aborted.Text));
    }

    [Fact]
    public void AbortFinishesWithAnErrorAndAFailingHostIsReported()
    {
        using var host = new TestHost();
        // This gate is never completed, so only the abort can end the call.
        var fake = new FakeTransport { Gate = new TaskCompletionSource() };
        WebCall.Transport = fake;
        var call = WebCall.Get("http://127.0.0.1:1/slow");
        call.Send();
        call.Abort();
        // Abort finishes the call on the spot, whereas a reply has to wait for a frame.
        Assert.True(call.IsDone);
        Assert.Equal("Request aborted", call.Error);
        // One frame more, so that anything the cancelled transfer still delivers would come up
        // here.
        host.Step();

        // The real transport against a port nobody listens on.
        WebCall.Transport = HttpTransport.Shared;
        var refused = WebCall.Get("http://127.0.0.1:9/none");
        // Bounds the wait on a machine that drops the connection attempt silently instead of
        // refusing it.
        refused.TimeoutSeconds = 5;
        var op = refused.Send();
        Assert.True(host.StepUntil(() => op.IsDone, 900));
        // The message comes from the platform and varies, so only its presence is checked.
        Assert.NotNull(refused.Error);
    }
}

/// <summary>
/// Events given to the host's input are queued, and the next Step turns them into the state that
/// the static Input shows for that frame. Each check therefore follows the Step it belongs to.
/// </summary>
public class InputTests
{
    [Fact]
    public void MouseActsAsOneFingerWithPhasesAndBackIsEscape()
    {
        using var dir = new TempFolder();
        using var host = new HeadlessHost(dir.Path);
        var input = host.Input;
        input.MoveMouse(new(100, 100));
        input.MouseDown();
        host.Step();
        Assert.Equal(TouchPhase.Began, Engine.Input.Input.GetTouch(0).Phase);
        Assert.True(Engine.Input.Input.GetMouseButtonDown(0));

        input.MoveMouse(new(110, 95));
        host.Step();
        var moved = Engine.Input.Input.GetTouch(0);
        Assert.Equal(TouchPhase.Moved, moved.Phase);
        // The delta is measured from the last frame's position: (110, 95) less (100, 100) gives
        // (10, -5).
        Assert.Equal(new System.Numerics.Vector2(10, -5), moved.DeltaPosition);

        // A frame without any mouse event turns the held finger Stationary.
        host.Step();
        Assert.Equal(TouchPhase.Stationary, Engine.Input.Input.GetTouch(0).Phase);

        input.MouseUp();
        host.Step();
        Assert.Equal(TouchPhase.Ended, Engine.Input.Input.GetTouch(0).Phase);
        // The finger is still listed in the frame where it ends and is gone only one frame later.
        host.Step();
        Assert.Equal(0, Engine.Input.Input.TouchCount);

        input.Press(Key.Escape);
        host.Step();
        Assert.True(Engine.Input.Input.GetButtonDown("Back"));
        // Escape is still held: GetButtonDown is true only in the frame of the press, while
        // GetButton stays true.
        host.Step();
        Assert.False(Engine.Input.Input.GetButtonDown("Back"));
        Assert.True(Engine.Input.Input.GetButton("Back"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AKeyTappedBetweenTwoFramesIsDownForOneFrameThenUp(bool heldBefore)
    {
        using var host = new TestHost();
        if (heldBefore)
        {
            host.Input.Press(Key.Space);
            host.Step();
            // With the tap below, the next frame receives a release, a press and a release at
            // once, and must still report a fresh press.
            host.Input.Release(Key.Space); // released and pressed again before the next frame
        }
        // Press and release both arrive before the frame. The press shows in the first frame and
        // the release is put off to the second, or a quick tap would be lost.
        host.Input.Tap(Key.Space);
        host.Step();
        Assert.True(Engine.Input.Input.GetKeyDown(Key.Space));
        Assert.True(Engine.Input.Input.GetButtonDown("Jump"));
        Assert.True(Engine.Input.Input.GetKey(Key.Space));
        Assert.True(Engine.Input.Input.AnyKeyDown);
        host.Step();
        Assert.False(Engine.Input.Input.GetKeyDown(Key.Space));
        Assert.True(Engine.Input.Input.GetKeyUp(Key.Space));
        host.Step();
        Assert.False(Engine.Input.Input.GetKeyUp(Key.Space));
        Assert.False(Engine.Input.Input.GetKey(Key.Space));
    }

    [Fact]
    public void AClickBetweenTwoFramesIsATouchThatBeginsAndEnds()
    {
        using var host = new TestHost();
        host.Input.MoveMouse(new(200, 300));
        host.Input.MouseDown();
        host.Input.MouseUp();
        // The click is spread over frames in the same way: the touch begins in this one, ends in
        // the next and is gone in the third.
        host.Step();
        Assert.True(Engine.Input.Input.GetMouseButtonDown(0));
        Assert.True(Engine.Input.Input.AnyKeyDown);
        Assert.Equal(TouchPhase.Began, Assert.Single(Engine.Input.Input.Touches).Phase);
        host.Step();
        Assert.True(Engine.Input.Input.GetMouseButtonUp(0));
        Assert.Equal(TouchPhase.Ended, Assert.Single(Engine.Input.Input.Touches).Phase);
        host.Step();
        Assert.Equal(0, Engine.Input.Input.TouchCount);
    }

    [Theory]
    [InlineData(Key.A, -1)]
    [InlineData(Key.D, 1)]
    [InlineData(Key.LeftArrow, 0)]
    [InlineData(Key.RightArrow, 0)]
    [InlineData(Key.UpArrow, 0)]
    public void AAndDTiltTheAccelerometerAndTheArrowKeysLeaveItFlat(Key key, int side)
    {
        using var host = new TestHost();
        host.Step();
        Assert.Equal(0f, Engine.Input.Input.Acceleration.X, 3);
        host.Input.Press(key);
        // The tilt is read after 30 frames, which gives it time to build up instead of requiring
        // it at once.
        host.Step(30);
        var tilt = Engine.Input.Input.Acceleration;
        // Anything under 0.01 counts as flat, so rounding noise is not read as a side; a real tilt
        // must also pass 0.5 on the next line.
        Assert.Equal(side, Math.Abs(tilt.X) < 0.01f ? 0 : Math.Sign(tilt.X));
        if (side != 0) Assert.True(Math.Abs(tilt.X) > 0.5f);
        Assert.Equal(0f, tilt.Y, 3);
        // A flat device reads (0, 0, -1), and tilting sideways leaves Y and Z unchanged to three
        // decimals.
        Assert.Equal(-1f, tilt.Z, 3);
    }
}

public class JsonTests
{
    /// <summary>
    /// Blue is 5 although it stands second, so the output shows that the enum's value is written
    /// and not its position.
    /// </summary>
    public enum Colour { Red = 0, Blue = 5 }

    /// <summary>
    /// Holds one field of each kind to be written. Since b is declared before a, sorting by name
    /// would show up in the text.
    /// </summary>
    public sealed class Record
    {
        public int b = 2;
        public string a = "x";
        public Colour colour = Colour.Blue;
        public List<int> list = new() { 1 };
        public Inner inner = new();
        public int Property { get; set; } = 9;
        /// <summary>
        /// A private field is written and read only because of the attribute; Hidden lets the test
        /// see the value that was read.
        /// </summary>
        [Serialized] private int hidden = 4;
        public int Hidden => hidden;
    }

    public sealed class Inner { public float f = 1.5f; }

    [Fact]
    public void FieldsInDeclarationOrderEnumsAsNumbersPropertiesLeftOut()
    {
        var json = JsonUtil.ToJson(new Record());
        Assert.Equal("{\"b\":2,\"a\":\"x\",\"colour\":5,\"list\":[1],\"inner\":{\"f\":1.5},\"hidden\":4}", json);
    }

    [Fact]
    public void MissingKeysKeepDefaultsAndUnknownKeysAreIgnored()
    {
        // Fields start from their initialisers and only keys present in the text replace them: a
        // becomes "y" and hidden 8, b stays 2, and zzz has no field to go to.
        var r = JsonUtil.FromJson<Record>("{\"a\":\"y\",\"zzz\":1,\"hidden\":8}")!;
        Assert.Equal("y", r.a);
        Assert.Equal(2, r.b);
        Assert.Equal(Colour.Blue, r.colour);
        Assert.Equal(8, r.Hidden);
        // Malformed text throws instead of giving back a null or a record of defaults.
        Assert.Throws<JsonException>(() => JsonUtil.FromJson<Record>("{bad"));
    }
}

public class DeterminismTests
{
    private sealed class Mover : Engine.Core.Component
    {
        protected internal override void OnFrame()
        {
            // Position depends on input, frame time and the random generator together, so a
            // difference in any of them between two runs shows in the result.
            var dx = Engine.Input.Input.GetAxis("Horizontal") * Time.DeltaTime + GameRandom.Range(-0.01f, 0.01f);
            Transform.Position += new System.Numerics.Vector3(dx, 0, 0);
            Transform.Rotate(new System.Numerics.Vector3(0, 30f * Time.DeltaTime, 0));
        }
    }

    private static (System.Numerics.Vector3, System.Numerics.Quaternion) Run()
    {
        using var dir = new TempFolder();
        using var host = new HeadlessHost(dir.Path);
        // The random state is static and would carry on from the previous run, so each run sets
        // the same seed before its first frame.
        GameRandom.InitState(7);
        var mover = new SceneObject("m").AddComponent<Mover>();
        for (int i = 0; i < 300; i++)
        {
            // The key goes down before step 50 and up before step 200, so it is held for 150 of
            // the 300 frames.
            if (i == 50) host.Input.Press(Key.RightArrow);
            if (i == 200) host.Input.Release(Key.RightArrow);
            host.Step();
        }
        return (mover.Transform.Position, mover.Transform.Rotation);
    }

    /// <summary>
    /// The two results are compared exactly, without a tolerance, so even a difference in the last
    /// bit of a float fails.
    /// </summary>
    [Fact]
    public void SameInputsGiveTheSameStateAfterNFrames() => Assert.Equal(Run(), Run());
}
