using Engine.Platform;
using Game.Data.Manager;
using Game.Data.Player;

namespace Game.Tests.Player;

/// <summary>The save's upload is written into kept buffers: what goes out is, byte for byte, the request record as the engine's rules write it.</summary>
public class UploadBodyTests
{
    [Theory]
    [InlineData("", "")]
    [InlineData("abc%2B%2F%3D", "plain")]
    [InlineData("t", "q\"uote \\back /slash \u00e9\u00df \U0001F600 \n\t\r\u0001 </script> & ' < >")]
    [InlineData("t", "\u2028\u2029 \u007f \uFEFF")]
    public void TheBodyIsTheRequestRecordsJson(string token, string text)
    {
        var body = new PlayerDataUploadBody();
        // A larger save first: the kept buffers hold more than the next body.
        body.Write(new PlayerData { previousRandomPowerupIdentifier = new string('x', 5000) }, "long-token");
        var save = new PlayerData { previousRandomPowerupIdentifier = text, starterPackGameVersion = text };

        var expected = System.Text.Encoding.UTF8.GetBytes(JsonUtil.ToJson(new PlayerDataUpdateRequest { LoginToken = token, json = PlayerSaveFile.ToJson(save) }));
        Assert.Equal(expected, body.Write(save, token).ToArray());
    }

    [Fact]
    public void ASaveWhoseEscapedTextOutgrowsTheKeptRoomIsWrittenWhole()
    {
        var body = new PlayerDataUploadBody();
        // Every quote and backslash doubles when escaped: far past the room kept for a save and its copy.
        foreach (int length in new[] { 40_000, 100, 90_000 })
        {
            var save = new PlayerData { previousRandomPowerupIdentifier = new string('"', length) + new string('\\', length) + "\u00e9" };
            var expected = System.Text.Encoding.UTF8.GetBytes(JsonUtil.ToJson(new PlayerDataUpdateRequest { LoginToken = "t", json = PlayerSaveFile.ToJson(save) }));
            Assert.Equal(expected, body.Write(save, "t").ToArray());
        }
    }
}

/// <summary>The save's upload lends its kept body to the call instead of copying it, and never rewrites a body a call may still be reading.</summary>
public class UploadBodyLendingTests
{
    /// <summary>Keeps the body each upload was lent, by the gold the save in it holds; the upload of <see cref="HeldGold"/> is held open until <see cref="Release"/>.</summary>
    private sealed class HeldUpload : IWebTransport
    {
        private readonly TaskCompletionSource<WebReply> held = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public readonly Dictionary<string, (ReadOnlyMemory<byte> Lent, byte[] AtSend)> Uploads = new();
        public string HeldGold = "";
        private static readonly WebReply Done = new(200, System.Text.Encoding.UTF8.GetBytes("{\"content\":{\"data\":true}}"), null);

        public Task<WebReply> SendAsync(string method, string url, byte[]? body, IReadOnlyDictionary<string, string> headers, TimeSpan timeout, CancellationToken cancel) =>
            Task.FromResult(new WebReply(0, Array.Empty<byte>(), "Cannot connect to destination host"));

        public Task<WebReply> SendLentAsync(string method, string url, ReadOnlyMemory<byte> body, IReadOnlyDictionary<string, string> headers, TimeSpan timeout, CancellationToken cancel)
        {
            if (!url.EndsWith("/playerdata/", StringComparison.Ordinal)) return SendAsync(method, url, null, headers, timeout, cancel);
            string gold = SavedGold(body);
            lock (Uploads) Uploads[gold] = (body, body.ToArray());
            return gold == HeldGold ? held.Task : Task.FromResult(Done);
        }

        public (ReadOnlyMemory<byte> Lent, byte[] AtSend) Of(string gold)
        {
            lock (Uploads) return Uploads[gold];
        }

        public void Release() => held.SetResult(Done);
    }

    private static string SavedGold(ReadOnlyMemory<byte> body)
    {
        using var request = System.Text.Json.JsonDocument.Parse(body);
        using var save = System.Text.Json.JsonDocument.Parse(request.RootElement.GetProperty("json").GetString()!);
        return save.RootElement.GetProperty("Currencies").GetProperty("currencyData").GetProperty("goldAmount").ToString();
    }

    private static byte[]? BufferOf(ReadOnlyMemory<byte> body) =>
        System.Runtime.InteropServices.MemoryMarshal.TryGetArray(body, out var segment) ? segment.Array : null;

    [Fact]
    public void AnUploadReplacingOneStillBeingSentWritesANewBodyAndALaterOneReusesIt()
    {
        using var host = new GameTestHost(loadData: true);
        Game.Core.Web.BackendSettings.server_url = "http://backend.test";
        var transport = new HeldUpload();
        WebCall.Transport = transport;
        var save = Game.Core.GameController.PlayerData;
        save.didPlayTutorial = true;
        var results = new List<bool>();
        string Gold(int more) => (save.Currencies.Gold + more).ToString(System.Globalization.CultureInfo.InvariantCulture);
        void Upload(int gold)
        {
            save.Currencies.AddGold(gold, "r", "l", saveAutomatically: false);
            Game.Core.GameController.SaveOnlinePlayerData(results.Add);
        }

        // The second upload replaces the first while the first is still being sent (held open by the transport).
        string first = transport.HeldGold = Gold(100);
        Upload(100);
        string second = Gold(200);
        Upload(200);
        Assert.True(host.StepUntil(() => results.Count == 2, 600), "the replacing upload never called back");
        Assert.Equal([true, true], results);
        Assert.True(host.StepUntil(() => transport.Uploads.Count == 2, 600), "the replaced upload never reached the transport");
        var (firstLent, firstAtSend) = transport.Of(first);
        var (secondLent, _) = transport.Of(second);
        Assert.NotSame(BufferOf(firstLent), BufferOf(secondLent));

        // The held call still reads its body untouched by the next upload; once done with it, the upload after
        // that writes into the buffer of the last one again.
        string third = Gold(300);
        Upload(300);
        Assert.True(host.StepUntil(() => results.Count == 3, 600));
        Assert.Equal(firstAtSend, firstLent.ToArray());
        Assert.Equal(third, SavedGold(transport.Of(third).Lent));
        Assert.Same(BufferOf(secondLent), BufferOf(transport.Of(third).Lent));
        transport.Release();
    }
}
