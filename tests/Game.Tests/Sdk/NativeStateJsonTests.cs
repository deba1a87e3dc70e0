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

    private static T Read<T>(string text) => JsonNullRepair.FromJson<T>(text, "test: ", JsonRepairRules.DeviceFile, NativeStateJson.Options);
}
