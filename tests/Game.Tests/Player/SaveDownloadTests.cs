using System.Text;
using System.Text.Json.Nodes;
using Engine.Platform;
using Game.Core;
using Game.Core.Web;
using Game.Data.Manager;

namespace Game.Tests.Player;

public class SaveDownloadTests
{
    /// <summary>Answers every call with the backend's envelope around one server save text (the sheet checks get no reply).</summary>
    private sealed class ServerCopy : IWebTransport
    {
        public string? SaveText;

        public Task<WebReply> SendAsync(string method, string url, byte[]? body, IReadOnlyDictionary<string, string> headers, TimeSpan timeout, CancellationToken cancel)
        {
            if (!url.Contains("/playerdata", StringComparison.Ordinal) || method != "GET")
                return Task.FromResult(new WebReply(0, Array.Empty<byte>(), "Cannot connect to destination host"));
            var envelope = new JsonObject { ["content"] = new JsonObject { ["data"] = SaveText } };
            return Task.FromResult(new WebReply(200, Encoding.UTF8.GetBytes(envelope.ToJsonString()), null));
        }
    }

    public static readonly TheoryData<string, string?> ServerSaves = new()
    {
        { "not JSON", "this is no save" },
        { "no save in the reply", null },
        // A save whose models are missing: the merge cannot read them.
        { "a save without its models", """{"CharacterUnlocks":null,"RideUnlocks":null,"Achievements":null,"LevelScores":null}""" },
    };

    [Theory]
    [MemberData(nameof(ServerSaves))]
    public void EveryFailedDownloadEndsAndCallsBackSoTheNextOneRuns(string what, string? serverSave)
    {
        using var host = new GameTestHost(loadData: true);
        BackendSettings.server_url = "http://backend.test";
        var transport = new ServerCopy { SaveText = serverSave };
        WebCall.Transport = transport;
        GameController.PlayerData.didPlayTutorial = true;

        var results = new List<bool>();
        GameController.DataManager.DownloadPlayerData(results.Add);
        Assert.True(host.StepUntil(() => results.Count == 1, 600), what + ": the first download never called back");
        Assert.False(GameController.DataManager.IsDownloadingPlayerData, what + ": the download still counts as running");

        transport.SaveText = DataManager.ToSaveJson(GameController.PlayerData);
        GameController.DataManager.DownloadPlayerData(results.Add);
        Assert.True(host.StepUntil(() => results.Count == 2, 600), what + ": the next download never called back");
        Assert.True(results[1], what + ": a good server copy after a failure is merged");
    }
}
