/*
 * Checks what happens to the local save when the server's copy is downloaded: it is unreadable,
 * lacks balances, or comes from a newer game version. Each test starts a host with its data
 * loaded, sets a server address and puts ServerCopy in the static WebCall.Transport, so no real
 * network is used. Downloads finish through a callback while the host is stepped, so a test must
 * step until the callback has come before it looks at the result. A successful merge replaces
 * GameController.PlayerData, which is why the save is read again afterwards.
 */
using System.Text;
using System.Text.Json.Nodes;
using Engine.Platform;
using Game.Core;
using Game.Core.Web;
using Engine.Core;
using Game.Data.Manager;
using Game.Screens.Menu;

namespace Game.Tests.Player;

public class SaveDownloadTests
{
    /// <summary>Answers every call with the backend's envelope around one server save text (the sheet checks get no reply).</summary>
    private sealed class ServerCopy : IWebTransport
    {
        /// <summary>
        /// A field that can be changed between calls, so one transport can serve a bad copy first
        /// and a good one next.
        /// </summary>
        public string? SaveText;
        /// <summary>
        /// Has to be a field, since Interlocked.Increment takes it by reference; the count stays
        /// right even if calls arrive on several threads.
        /// </summary>
        public int Uploads;

        /// <summary>
        /// Only a GET for the player data gets a save. Everything else, uploads included, is
        /// answered with status 0 and a connection error, so an upload is counted but does not
        /// succeed. The save travels as a JSON string inside content.data, and a null SaveText
        /// becomes a JSON null there.
        /// </summary>
        public Task<WebReply> SendAsync(string method, string url, byte[]? body, IReadOnlyDictionary<string, string> headers, TimeSpan timeout, CancellationToken cancel)
        {
            if (url.Contains("/playerdata/", StringComparison.Ordinal) && method == "POST") Interlocked.Increment(ref Uploads);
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

    /// <summary>
    /// A failed download must still call back and clear IsDownloadingPlayerData, or later downloads
    /// could be held up for good. The second round proves the recovery with a copy the game can
    /// read. The first column only names the case in failure messages.
    /// </summary>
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

    /// <summary>Server copies that lack the balances (or hold them unreadable): the merge keeps the local ones.</summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"PlayerDataGameVersion\":\"2.50.0\",\"didPlayTutorial\":true}")]
    [InlineData("{\"Currencies\":{\"currencyData\":{\"goldAmount\":\"12345\"}}}")]
    [InlineData("{\"Currencies\":[1,2],\"Powerups\":null}")]
    public void AServerCopyWithoutItsBalancesNeverLowersThem(string serverSave)
    {
        using var host = new GameTestHost(loadData: true);
        BackendSettings.server_url = "http://backend.test";
        WebCall.Transport = new ServerCopy { SaveText = serverSave };
        var save = GameController.PlayerData;
        save.didPlayTutorial = true;
        save.Currencies.AddGold(500, "r", "l", saveAutomatically: false);
        save.Currencies.AddDiamonds(40, "r", "l", saveAutomatically: false);
        save.Powerups.AddPowerupCount("PU_Shield", 3, "r", "l", saveAutomatically: false);
        // A part of each balance was synchronised before: the trackers hold only what came since.
        save.Currencies.currencyData.diffGoldSinceUpdate = 200;

        // Null means that the callback has not come yet, which keeps "still waiting" apart from
        // "failed".
        bool? merged = null;
        GameController.DataManager.DownloadPlayerData(r => merged = r);
        Assert.True(host.StepUntil(() => merged != null, 600));
        Assert.True(merged);
        var now = GameController.PlayerData;
        Assert.NotSame(save, now);
        // Gold is 500 with a tracker of 200. A merge that took the missing server gold as 0 and
        // added the tracker would end at 200, so 500 shows that the local balance itself was kept.
        Assert.Equal((500, 40, 3), (now.Currencies.Gold, now.Currencies.Diamonds, now.Powerups.GetPowerupCount("PU_Shield")));
        Assert.True(now.didPlayTutorial);
    }

    /// <summary>
    /// Two downloads and one upload are tried against a copy from version 99.0.0, and all three
    /// must report false. The server's 9999 gold would show at once if any of it were taken over.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AServerCopyOfANewerGameVersionIsKeptNotMergedNorUploadedOver(bool popupCanShow)
    {
        using var host = new GameTestHost(loadData: true);
        // Without this scene there is no PopupController instance, and the notice has to go to the
        // log instead.
        if (popupCanShow) SceneManager.LoadScene(Content.Scenes.PopupScene.Name, LoadSceneMode.Additive);
        BackendSettings.server_url = "http://backend.test";
        var transport = new ServerCopy
        {
            SaveText = "{\"PlayerDataGameVersion\":\"99.0.0\",\"didPlayTutorial\":true,\"Currencies\":{\"currencyData\":{\"goldAmount\":9999,\"diamondAmount\":99}}}",
        };
        WebCall.Transport = transport;
        var save = GameController.PlayerData;
        save.didPlayTutorial = true;
        save.Currencies.AddGold(500, "r", "l", saveAutomatically: false);

        var results = new List<bool>();
        for (int i = 0; i < 2; i++)
        {
            GameController.DataManager.DownloadPlayerData(results.Add);
            Assert.True(host.StepUntil(() => results.Count == i + 1, 600));
        }
        GameController.SaveOnlinePlayerData(results.Add);
        // Gives an upload that was wrongly started some frames to reach the transport before the
        // count is checked.
        host.Step(10);

        Assert.Equal(new[] { false, false, false }, results);
        Assert.Same(save, GameController.PlayerData);
        Assert.Equal((500, AppInfo.Version), (save.Currencies.Gold, save.PlayerDataGameVersion));
        Assert.Equal(0, transport.Uploads);
        // Still written locally: only the server's copy is out of this run's reach.
        Assert.Contains("\"goldAmount\":500", host.ReadSave());
        var shown = PopupController.Instance is { } c ? new[] { c.ActiveIdentifier }.Concat(c.QueuedIdentifiers).Where(id => !string.IsNullOrEmpty(id)).ToArray() : Array.Empty<string?>();
        Assert.Equal(popupCanShow ? new[] { DataManager.NewerServerSaveVersionPopup } : Array.Empty<string>(), shown);
        // The player is told once although two downloads were turned down: by one popup with
        // nothing logged, or by one log line when no popup can be shown.
        Assert.Equal(popupCanShow ? 0 : 1, host.Log.Count(e => e.Message == DataManager.NewerServerSaveVersionMessage));
    }
}
