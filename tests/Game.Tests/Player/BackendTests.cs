using Backend;
using Engine.Platform;
using Game.Core;
using Game.Core.Web;
using Game.Data.Manager;

namespace Game.Tests.Player;

public class BackendTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly GameTestHost host = new();
        public readonly TempFolder serverDir = new();
        public readonly BackendServer server;

        public Fixture(Action<string>? prepare = null)
        {
            prepare?.Invoke(serverDir.Path);
            var builtIn = Path.Combine(AppContext.BaseDirectory, "Resources", "IPSpecific", "datasheet_initial.json");
            server = BackendServer.StartAsync(serverDir.Path, 0, builtIn).GetAwaiter().GetResult();
            BackendSettings.server_url = server.BaseUrl;
        }

        public bool Upload()
        {
            bool? result = null;
            GameController.SaveOnlinePlayerData(r => result = r);
            Assert.True(host.StepUntil(() => result != null, 600));
            return result!.Value;
        }

        public WebResponse<T>? Call<T>(WebRequest<T> request)
        {
            Assert.True(host.StepUntil(request.IsDone, 600));
            return request.GetResponse();
        }

        public void Dispose()
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            host.Dispose();
            serverDir.Dispose();
        }
    }

    private static string NewerSheet(int version)
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "IPSpecific", "datasheet_initial.json"));
        var node = System.Text.Json.Nodes.JsonNode.Parse(text)!;
        node["SheetVersion"]![0]!["versionnumber"] = version;
        return node.ToJsonString();
    }

    [Fact]
    public void SheetCheckFetchesANewerSheetAndCachesIt()
    {
        using var f = new Fixture(dir =>
        {
            Directory.CreateDirectory(Path.Combine(dir, "datasheets"));
            File.WriteAllText(Path.Combine(dir, "datasheets", "default.json"), NewerSheet(99));
        });
        bool? result = null;
        GameController.DataManager.DownloadDatasheet(r => result = r);
        Assert.True(f.host.StepUntil(() => result != null, 600));
        Assert.True(result);
        Assert.Equal(99, GameTestHost.Sheet.versionNumber);
        Assert.Equal("99", File.ReadAllText(f.host.Folder["data/datasheetVersion.txt"]).TrimStart('\uFEFF'));

        GameTestHost.Relaunch();
        BackendSettings.server_url = "";
        Assert.Equal(99, GameTestHost.Sheet.versionNumber);
    }

    [Fact]
    public void SheetCheckWithTheSameVersionDownloadsNothing()
    {
        using var f = new Fixture();
        bool? result = null;
        GameController.DataManager.DownloadDatasheet(r => result = r);
        Assert.True(f.host.StepUntil(() => result != null, 600));
        Assert.False(result);
        Assert.Contains(f.host.Host.Log, e => e.Message == "DATAMANAGER: Download Datasheetversion succes = true");
    }

    [Fact]
    public void UploadReachesTheServerAndAnotherDeviceCannotOverwriteIt()
    {
        using var f = new Fixture();
        var save = GameTestHost.Save;
        save.didPlayTutorial = true;
        save.Currencies.AddGold(777, "r", "l", saveAutomatically: false);
        save.LoginToken = f.server.IssueToken("device-a");
        Assert.True(f.Upload());

        var download = f.Call(new WebRequest<StringResponse>("playerdata", HttpRequestMethod.GET, null, true))!;
        Assert.True(string.IsNullOrEmpty(download.Error));
        Assert.Contains("\"goldAmount\":777", download.content!.data);
        Assert.Contains("\"LoginToken\":\"\"", download.content.data);
        Assert.DoesNotContain(f.host.Host.Log, e => e.Message.Contains(save.LoginToken, StringComparison.Ordinal));

        var tokenA = save.LoginToken;
        save.LoginToken = f.server.IssueToken("device-b");
        save.Currencies.AddGold(-777, "r", "l", saveAutomatically: false);
        Assert.True(f.Upload());
        var reset = f.Call(new WebRequest<BoolResponse>("playerdata/", HttpRequestMethod.POST, new PlayerDataUpdateRequest { json = "" }, true))!;
        Assert.True(reset.content!.data);

        save.LoginToken = tokenA;
        var still = f.Call(new WebRequest<StringResponse>("playerdata", HttpRequestMethod.GET, null, true))!;
        Assert.Contains("\"goldAmount\":777", still.content!.data);
    }

    [Theory]
    [InlineData("")]
    [InlineData("made-up-token")]
    public void UploadWithoutAKnownTokenIsRefusedAndTheTokenCleared(string token)
    {
        using var f = new Fixture();
        f.server.IssueToken("device-a");
        GameTestHost.Save.didPlayTutorial = true;
        GameTestHost.Save.LoginToken = token;
        Assert.False(f.Upload());
        Assert.Equal("", GameTestHost.Save.LoginToken);
        Assert.True(File.Exists(f.host.SaveFile));
    }

    [Theory]
    [InlineData("{\"LoginToken\":5,\"json\":\"{}\"}")]
    [InlineData("{\"LoginToken\":\"x\",\"json\":[1]}")]
    [InlineData("not json")]
    [InlineData("[]")]
    public async Task MalformedRecordsGetTheProtocolError(string body)
    {
        using var f = new Fixture();
        using var client = new HttpClient();
        var reply = await client.PostAsync(f.server.BaseUrl + "/playerdata/", new StringContent(body, System.Text.Encoding.UTF8, "application/json"));
        var parsed = WebRequest<BoolResponse>.ParseResponse((long)reply.StatusCode, await reply.Content.ReadAsStringAsync())!;
        Assert.Equal(Envelope.InvalidRequest, parsed.Error);
    }

    [Fact]
    public void SaveThatIsNoJsonObjectIsRefused()
    {
        using var f = new Fixture();
        GameTestHost.Save.LoginToken = f.server.IssueToken("device-a");
        var reply = f.Call(new WebRequest<BoolResponse>("playerdata/", HttpRequestMethod.POST, new PlayerDataUpdateRequest { json = "'); DROP TABLE saves; --" }, true))!;
        Assert.Equal(Envelope.InvalidRequest, reply.Error);
        var check = f.Call(new WebRequest<BoolResponse>("settings/trackpiecesgameversion", HttpRequestMethod.GET, new StringRequest { data = AppInfo.Version }, false))!;
        Assert.True(check.content!.data);
        var bad = f.Call(new WebRequest<BoolResponse>("settings/trackpiecesgameversion", HttpRequestMethod.GET, new StringRequest { data = "1.0&x=1" }, false))!;
        Assert.Equal(Envelope.InvalidRequest, bad.Error);
    }

    [Fact]
    public void ServerErrorLeavesTheLocalSheetUntouched()
    {
        using var f = new Fixture(dir =>
        {
            Directory.CreateDirectory(Path.Combine(dir, "datasheets"));
            File.WriteAllText(Path.Combine(dir, "datasheets", "default.json"), "{\"SheetVersion\":[{\"versionnumber\":50}],\"Levels\":\"oops\"}");
        });
        int before = GameTestHost.Sheet.versionNumber;
        bool? result = null;
        GameController.DataManager.DownloadDatasheet(r => result = r);
        Assert.True(f.host.StepUntil(() => result != null, 600));
        Assert.False(result);
        Assert.Equal(before, GameTestHost.Sheet.versionNumber);
        Assert.Contains(f.host.Host.Log, e => e.Message.StartsWith("DATAMANAGER: Download Datasheet error = ", StringComparison.Ordinal));
    }

    [Fact]
    public void ASaveWhoseLocalWriteFailsIsNotUploadedAndAnswersFalse()
    {
        using var f = new Fixture();
        var save = GameTestHost.Save;
        save.didPlayTutorial = true;
        save.Currencies.AddGold(555, "r", "l", saveAutomatically: false);
        save.LoginToken = f.server.IssueToken("device-a");
        // A folder in the save's place: the local write fails on its worker.
        if (File.Exists(f.host.SaveFile)) File.Delete(f.host.SaveFile);
        Directory.CreateDirectory(f.host.SaveFile);
        Assert.False(f.Upload());
        Assert.DoesNotContain(f.host.Host.Log, e => e.Message.StartsWith("DATAMANAGER: Uploading player data reponse = ", StringComparison.Ordinal));
        var download = f.Call(new WebRequest<StringResponse>("playerdata", HttpRequestMethod.GET, null, true))!;
        Assert.DoesNotContain("\"goldAmount\":555", download.content?.data ?? "");

        // Once the save can be written again, the next upload goes out.
        Directory.Delete(f.host.SaveFile);
        Assert.True(f.Upload());
        download = f.Call(new WebRequest<StringResponse>("playerdata", HttpRequestMethod.GET, null, true))!;
        Assert.Contains("\"goldAmount\":555", download.content!.data);
    }

    [Fact]
    public void UploadsOfOneFrameTellEachCallerOnceInOrderAlsoWhenTheirWriteFails()
    {
        using var f = new Fixture();
        var save = GameTestHost.Save;
        save.didPlayTutorial = true;
        save.LoginToken = f.server.IssueToken("device-a");
        var told = new List<(string Caller, bool Result)>();
        void Uploads(string round)
        {
            foreach (var caller in new[] { "a", "b", "c" }) GameController.SaveOnlinePlayerData(r => told.Add((round + caller, r)));
            // One without a callback among them.
            GameController.SaveOnlinePlayerData();
            Assert.True(f.host.StepUntil(() => told.Count == 3, 600), "not every caller was told");
            f.host.StepSeconds(0.5f);
        }

        // A folder in the save's place: the local write fails on its worker.
        if (File.Exists(f.host.SaveFile)) File.Delete(f.host.SaveFile);
        Directory.CreateDirectory(f.host.SaveFile);
        Uploads("failed ");
        Assert.Equal([("failed a", false), ("failed b", false), ("failed c", false)], told);

        // The next frame's uploads (their waiting slots taken again) each get their own result.
        Directory.Delete(f.host.SaveFile);
        told.Clear();
        Uploads("");
        Assert.Equal([("a", true), ("b", true), ("c", true)], told);
    }

    [Fact]
    public void TwoQuickUploadsAnswerBothCallbacksWithTheSecondResult()
    {
        using var f = new Fixture();
        GameTestHost.Save.didPlayTutorial = true;
        GameTestHost.Save.LoginToken = f.server.IssueToken("device-a");
        bool? first = null, second = null;
        GameController.SaveOnlinePlayerData(r => first = r);
        GameController.SaveOnlinePlayerData(r => second = r);
        Assert.True(f.host.StepUntil(() => first != null && second != null, 600));
        Assert.True(first!.Value && second!.Value);
        Assert.Single(f.host.Host.Log, e => e.Message.StartsWith("DATAMANAGER: Uploading player data reponse = ", StringComparison.Ordinal));
    }
}
