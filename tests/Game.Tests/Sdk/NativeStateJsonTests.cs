using Engine.Platform;
using Game.Sdk.Desktop;

namespace Game.Tests.Sdk;

/// <summary>The stand-in's files are written with build-time contracts: the text is the one the engine's reflection rules write.</summary>
public class NativeStateJsonTests
{
    public static TheoryData<object> Files => new()
    {
        new NativeState(),
        new NativeState
        {
            privacyAsked = true, privValue = 2, ageGateAge = "13-15", userId = "u-\"1\"\u00e9", lastFps = 59.94, fpsReports = 3,
            wallet = new() { ["gold"] = 120, ["diamonds"] = 0 }, inventory = new() { ["boost"] = 2 },
            externalIds = new() { ["a"] = "b" }, privateGameState = "{\"x\":1}", publicGameState = null, environment = "sandbox",
        },
        new List<NativeEvent> { new() { time = 1700000000000, name = "race_end", parameters = "{\"score\":12}" }, new() { name = "open" } },
        new List<NativeCrash> { new() { time = 5, name = "NullReference", reason = "x < y & z", frames = "[\"a\"]" } },
        new List<NativeEvent>(),
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void AFileIsWrittenAsTheReflectionRulesWriteItAndReadsBack(object file)
    {
        var text = NativeStateJson.ToJson(file);
        Assert.Equal(JsonUtil.ToJson(file, pretty: true), text);

        object read = file switch
        {
            NativeState => Read<NativeState>(text),
            List<NativeEvent> => Read<List<NativeEvent>>(text),
            _ => Read<List<NativeCrash>>(text),
        };
        Assert.Equal(text, NativeStateJson.ToJson(read));
    }

    /// <summary>The files are written from a reused buffer: the bytes on disk are the UTF-8 of the text, whatever the buffer held before.</summary>
    [Theory]
    [MemberData(nameof(Files))]
    public void AFileWrittenIntoAReusedBufferIsTheTextsUtf8(object file)
    {
        var buffer = new MemoryStream();
        NativeStateJson.WriteJson(buffer, new NativeState { userId = new string('x', 2000) });
        buffer.SetLength(0);
        NativeStateJson.WriteJson(buffer, file);
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(NativeStateJson.ToJson(file)), buffer.ToArray());
    }

    public static TheoryData<List<NativeEvent?>> EventLists => new()
    {
        new List<NativeEvent?>(),
        new List<NativeEvent?> { new() { time = 1700000000000, name = "race_end", parameters = "{\"score\":12,\"t\":\"a < b & \u00e9\"}" } },
        new List<NativeEvent?> { null, new() { time = -3, name = null!, parameters = null }, new() { name = "line\nbreak \"quoted\" \ud83d\ude00" } },
    };

    /// <summary>
    /// The events file, written again with each event, is written member by member with a kept writer: the bytes
    /// are the serialiser's, and a write after the first allocates nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(EventLists))]
    public void TheEventsAreWrittenAsTheSerialiserWritesThemWithoutAllocating(List<NativeEvent?> events)
    {
        var expected = new MemoryStream();
        NativeStateJson.WriteJson(expected, events);
        var buffer = new MemoryStream();
        using var json = new System.Text.Json.Utf8JsonWriter(buffer, NativeStateJson.PrettyWriterOptions);
        NativeStateJson.WriteEvents(json, events!);
        Assert.Equal(expected.ToArray(), buffer.ToArray());

        buffer.SetLength(0);
        json.Reset(buffer);
        long before = GC.GetAllocatedBytesForCurrentThread();
        NativeStateJson.WriteEvents(json, events!);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(expected.ToArray(), buffer.ToArray());
        Assert.Equal(0, bytes);
    }

    private static T Read<T>(string text) => JsonNullRepair.FromJson<T>(text, "test: ", JsonRepairRules.DeviceFile, NativeStateJson.Options);
}
