/*
 * Checks how analytics events are kept in memory, written as JSON lines and listed in the console,
 * and how the listener volume reaches playing sounds. A TestHost supplies the world whose record
 * is Analytics.Current, and the file lies in that world's data folder. Lines are written behind
 * the caller, so a test must call Flush, or end the world, before it reads the file. VolumeBackend
 * stands in for a sound device in the volume test.
 */
using System.Text.Json.Nodes;
using Engine.Audio;
using Engine.Platform;

namespace Engine.Tests.Platform;

public class AnalyticsTests
{
    [Fact]
    public void EventsAreKeptCopiedAppendedAndListed()
    {
        using var host = new TestHost();
        var parameters = new List<KeyValuePair<string, object>> { new("Level", "Level 3"), new("Stars", 2), new("Won", true) };
        Analytics.CustomEvent("race_done", parameters);
        // Emptying the caller's list shows that the event took a copy; the keys checked below
        // would otherwise be gone.
        parameters.Clear();
        Analytics.StandardEvent(AnalyticsEventKind.LevelUp, "12");

        var events = Analytics.Current!.Events;
        Assert.Equal(new[] { "Level", "Stars", "Won" }, events[0].Keys);
        Assert.Equal(2, events[0]["Stars"]);
        Assert.Equal(AnalyticsEventKind.LevelUp, events[1].Kind);

        Analytics.Current.Flush();
        var lines = File.ReadAllLines(Path.Combine(DataFolder.Root, Analytics.FileName));
        Assert.Equal(2, lines.Length);
        var first = JsonNode.Parse(lines[0])!;
        Assert.Equal("Custom", first["kind"]!.GetValue<string>());
        // Values keep their JSON types, a bare 2 and true rather than quoted text, and the order
        // in which they were given.
        Assert.Equal("{\"Level\":\"Level 3\",\"Stars\":2,\"Won\":true}", first["parameters"]!.ToJsonString());

        // The argument limits the list to the newest event, so race_done must not appear.
        var listed = DebugConsole.Instance!.Execute("analytics 1");
        Assert.Contains("LevelUp 12", listed);
        Assert.DoesNotContain("race_done", listed);
    }

    /// <summary>Past the kept number the oldest records take the new events (also with fewer or more parameters), without new objects.</summary>
    [Fact]
    public void TheKeptEventsAreTheNewestOldestFirstAndAFullRecordTakesAnEventWithoutObjects()
    {
        using var host = new TestHost();
        var analytics = Analytics.Current!;
        var one = new List<KeyValuePair<string, object>> { new("Index", 0) };
        var many = new List<KeyValuePair<string, object>>();
        // Two more parameters than KeptParameters, and the comparison below still expects every
        // one of them back.
        for (int k = 0; k < Analytics.KeptParameters + 2; k++) many.Add(new("K" + k, k));
        int total = Analytics.MaxKept + 7;
        for (int i = 0; i < total; i++)
        {
            // The same list is changed for every event, so a record that only held a reference
            // would show the last index everywhere.
            one[0] = new("Index", i);
            Analytics.CustomEvent("e" + i, i % 3 == 0 ? many : i % 3 == 1 ? one : null);
        }
        var events = analytics.Events;
        Assert.Equal(Analytics.MaxKept, events.Count);
        for (int n = 0; n < events.Count; n++)
        {
            // The first seven events have been pushed out. For n = 0 this gives i = 7, and 7 % 3 =
            // 1, so the oldest kept event is "e7" with the single parameter Index 7.
            int i = total - Analytics.MaxKept + n;
            Assert.Equal("e" + i, events[n].Name);
            Assert.Equal(i % 3 == 0 ? many : i % 3 == 1 ? [new("Index", i)] : [], events[n].Parameters);
        }
        Assert.Equal(events.Select(e => e.Name), events.ToList().Select(e => e.Name));

        // The smallest of five rounds is judged, so a one-time allocation in some of them does not
        // fail the test. Only this thread's allocations are counted, and the values in the list
        // were boxed beforehand.
        long least = long.MaxValue;
        for (int round = 0; round < 5; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            analytics.Record(AnalyticsEventKind.LevelComplete, "Level 3", many);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);

        analytics.Flush();
        var lines = File.ReadAllLines(Path.Combine(DataFolder.Root, Analytics.FileName));
        // The limit on kept events does not apply to the file: it holds all of the loop's events
        // and the five from the rounds.
        Assert.Equal(total + 5, lines.Length);
        // Event total - 2 must be one with the single Index parameter, so (MaxKept + 5) % 3 must
        // be 1. A new MaxKept that does not leave 2 when divided by 3 breaks this line.
        Assert.Equal("{\"Index\":" + (total - 2) + "}", JsonNode.Parse(lines[total - 2])!["parameters"]!.ToJsonString());
    }

    /// <summary>Small whole numbers share one box each; any other value (a fraction, negative zero, a big or odd float) keeps its own, exactly.</summary>
    public static TheoryData<object, bool> SharedBoxes => new()
    {
        { 0, true }, { 3, true }, { -128, true }, { 1023, true }, { -129, false }, { 1024, false }, { int.MinValue, false }, { int.MaxValue, false },
        { 0f, true }, { 3f, true }, { -128f, true }, { 1023f, true }, { -0f, false }, { 0.5f, false }, { 2.5f, false }, { -128.5f, false }, { 1024f, false },
        { 1e10f, false }, { -1e10f, false }, { float.NaN, false }, { float.PositiveInfinity, false }, { float.Epsilon, false },
        { true, true }, { false, true },
    };

    [Theory]
    [MemberData(nameof(SharedBoxes))]
    public void EventValuesShareTheBoxesOfSmallWholeNumbersAndKeepEveryValueExactly(object value, bool shared)
    {
        // A function rather than a value, because the boxing has to run twice to show whether both
        // calls return the same object.
        Func<object> box = value switch
        {
            int i => () => EventValues.Of(i),
            float f => () => EventValues.Of(f),
            bool b => () => EventValues.Of(b),
            _ => throw new ArgumentException("no such kind", nameof(value)),
        };
        var first = box();
        Assert.Equal(value.GetType(), first.GetType());
        // Compares bits, because ordinary equality treats 0 and negative zero as the same and
        // would miss a lost sign.
        if (value is float single) Assert.Equal(BitConverter.SingleToInt32Bits(single), BitConverter.SingleToInt32Bits((float)first));
        else Assert.Equal(value, first);
        // Checked both ways: values inside the range must share one object, and those outside must
        // get a new one per call.
        Assert.Equal(shared, ReferenceEquals(first, box()));
    }

    [Fact]
    public void EachKindIsWrittenByItsNameAndAnUnnamedOneByItsNumber()
    {
        using var host = new TestHost();
        // The two added values have no name in the enum, so ToString yields "42" and "-1", and the
        // file must hold the same text.
        var kinds = Enum.GetValues<AnalyticsEventKind>().Append((AnalyticsEventKind)42).Append((AnalyticsEventKind)(-1)).ToArray();
        foreach (var kind in kinds) Analytics.StandardEvent(kind, "n");
        Analytics.Current!.Flush();
        var written = File.ReadAllLines(Path.Combine(DataFolder.Root, Analytics.FileName)).Select(l => JsonNode.Parse(l)!["kind"]!.GetValue<string>());
        Assert.Equal(kinds.Select(k => k.ToString()), written);
    }

    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void TheFileIsTheOwnersOnlyAndRotatesAtItsSizeLimit()
    {
        Skip.If(OperatingSystem.IsWindows(), "file modes are a Unix matter");
        using var host = new TestHost();
        var path = Path.Combine(DataFolder.Root, Analytics.FileName);
        var rotated = Path.Combine(DataFolder.Root, Analytics.RotatedFileName);
        Analytics.CustomEvent("first", null);
        Analytics.Current!.Flush();
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));

        // A file left readable by all (an older build's) is narrowed at the next event.
        File.SetUnixFileMode(path, (UnixFileMode)0b110_100_100);
        var text = new string('x', 4000);
        var parameters = new List<KeyValuePair<string, object>> { new("Text", text) };
        // Every line is longer than its 4000 characters of text, so this many pass the size limit.
        // The ten extra leave a little for the new file without filling it a second time.
        int events = (int)(Analytics.MaxFileBytes / text.Length) + 10;
        for (int i = 0; i < events; i++) Analytics.CustomEvent("big", parameters);
        Analytics.Current.Flush();

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        Assert.True(File.Exists(rotated));
        Assert.InRange(new FileInfo(path).Length, 1, Analytics.MaxFileBytes);
        // The old file must be nearly full when it is set aside: less than one line short of the
        // limit, with 200 bytes allowed for what surrounds the text.
        Assert.InRange(new FileInfo(rotated).Length, Analytics.MaxFileBytes - text.Length - 200, Analytics.MaxFileBytes);
        // The added one is the "first" event from before the burst; together the two files must
        // have lost nothing.
        Assert.Equal(events + 1, File.ReadAllLines(rotated).Length + File.ReadAllLines(path).Length);
        Assert.StartsWith("{\"time\":", File.ReadAllLines(rotated)[0]);
    }

    [Fact]
    public void AWorldStoppedRightAfterABurstOfEventsLeavesEveryLineInOrder()
    {
        // The folder is made outside the host, so it outlives the world and the file can still be
        // read after the host is disposed.
        using var folder = new TempFolder();
        const int Events = 3000;
        using (var host = new TestHost(folder.Path))
        {
            var parameters = new List<KeyValuePair<string, object>> { new("Index", 0) };
            for (int i = 0; i < Events; i++)
            {
                // Reusing one list also checks the delayed writing: a line built later from the
                // caller's list would carry a wrong index.
                parameters[0] = new("Index", i);
                Analytics.CustomEvent("burst", parameters);
            }
            // No frame, no quit: the world ends with the lines still being written.
        }
        var lines = File.ReadAllLines(folder[Analytics.FileName]);
        Assert.Equal(Events, lines.Length);
        for (int i = 0; i < Events; i++) Assert.Equal(i, JsonNode.Parse(lines[i])!["parameters"]!["Index"]!.GetValue<int>());
    }

    [Fact]
    public void AFileThatCannotBeWrittenIsWarnedAboutOnTheMainThreadAndTheEventIsStillKept()
    {
        using var host = new TestHost();
        // A directory under the file's name makes the append fail on every platform.
        Directory.CreateDirectory(Path.Combine(DataFolder.Root, Analytics.FileName));
        Analytics.CustomEvent("lost", null);
        Analytics.Current!.Flush();
        // The failure happens while writing, but its warning appears only once the main thread
        // runs a frame, so Flush alone is not enough.
        host.Step();
        Assert.Single(Analytics.Current.Events);
        Assert.Contains(host.Warnings, e => e.Message.StartsWith("Analytics::Record could not append to " + Analytics.FileName, StringComparison.Ordinal));
    }

    [Fact]
    public void EachWorldKeepsItsOwnRecord()
    {
        // The first world ends before the second starts, so its event could only show up through
        // state shared between them.
        using (new TestHost()) Analytics.CustomEvent("first", null);
        using var host = new TestHost();
        Assert.Empty(Analytics.Current!.Events);
    }

    /// <summary>
    /// Keeps the last volume set for each handle instead of playing anything; a sound counts as
    /// playing until it is stopped.
    /// </summary>
    private sealed class VolumeBackend : IAudioBackend
    {
        public readonly Dictionary<int, float> Volumes = new();
        private int next;
        /// <summary>
        /// Handles count up from 1, which is why the test below reads Volumes[1] for its only
        /// sound.
        /// </summary>
        public int Play(AudioClip clip, float volume, bool loop, float startTime) { Volumes[++next] = volume; return next; }
        public void Stop(int handle) => Volumes.Remove(handle);
        public void SetVolume(int handle, float volume) => Volumes[handle] = volume;
        public bool IsPlaying(int handle) => Volumes.ContainsKey(handle);
        public void Update() { }
        public void Dispose() { }
    }

    [Fact]
    public void TheListenerVolumeScalesEverySoundAndComesBack()
    {
        using var host = new TestHost();
        var backend = new VolumeBackend();
        var audio = new AudioManager(backend);
        AudioManager.Register("beep", () => new AudioClip("beep", new short[4410], 22050));
        audio.MasterVolume = 0.5f;
        audio.PlaySound("beep", 0.8f, loop: true);
        // The backend receives the product of the sound's own volume and the master volume: 0.8 *
        // 0.5 = 0.4.
        Assert.Equal(0.4f, backend.Volumes[1], 4);
        audio.MasterVolume = 0f;
        // A new master volume reaches sounds already playing when the manager runs this phase, so
        // the test runs it after each change.
        audio.Run(Engine.Core.FramePhase.AfterLateFrame);
        Assert.Equal(0f, backend.Volumes[1]);
        audio.MasterVolume = 1f;
        audio.Run(Engine.Core.FramePhase.AfterLateFrame);
        // Back to 0.8 after silence: the manager must remember the sound's own volume, as it
        // cannot be recovered from a product of 0.
        Assert.Equal(0.8f, backend.Volumes[1], 4);
        // The static listener drives the host's own manager, not the one built in this test.
        AudioListener.volume = 0.25f;
        Assert.Equal(0.25f, host.Audio.MasterVolume);
    }
}
