using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Backend;
using TestSupport;

namespace App.Tests;

/// <summary>A game started on a standalone server's address gets its login token from that server, with no operator step.</summary>
public sealed class StandaloneLoginTests
{
    private static readonly string SheetPath = Path.Combine(AppContext.BaseDirectory, "Resources", "IPSpecific", "datasheet_initial.json");

    private static string TokenOfSave(string dataDir)
    {
        var save = File.ReadAllText(Path.Combine(dataDir, "Player", "PlayerData.txt"));
        return JsonNode.Parse(save)!["LoginToken"]!.GetValue<string>();
    }

    [Fact]
    public async Task AFreshGameRegistersOnceAndItsTokenStoresItsSave()
    {
        using var serverDir = new TempFolder();
        using var gameDir = new TempFolder();
        await using var server = await BackendServer.StartAsync(serverDir.Path, 0, SheetPath);
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl + "/") };

        // A save past the tutorial (one that the game writes to its file) and without a token.
        Directory.CreateDirectory(Path.Combine(gameDir.Path, "Player"));
        File.WriteAllText(Path.Combine(gameDir.Path, "Player", "PlayerData.txt"), "{\"PlayerDataGameVersion\":\"2.50.0\",\"didPlayTutorial\":true,\"LoginToken\":\"\"}",
            new UTF8Encoding(true));
        var (code, output) = AppProcess.Run("--headless", "--frames", "240", "--backend", server.BaseUrl, "--data-dir", gameDir.Path);
        Assert.True(code == 0, output);
        var token = TokenOfSave(gameDir.Path);
        Assert.False(string.IsNullOrEmpty(token), output);

        // The token is the server's: a save uploaded with it is stored and comes back.
        var upload = new JsonObject
        {
            ["LoginToken"] = token,
            ["json"] = """{"PlayerDataGameVersion":"2.50.0","Currencies":{"currencyData":{"goldAmount":7,"diamondAmount":1}}}""",
        };
        using (var reply = await http.PostAsync("playerdata/", new StringContent(upload.ToJsonString(), Encoding.UTF8, "application/json")))
            Assert.Equal("", JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.GetProperty("error").GetString());
        using (var stored = await http.GetAsync("playerdata?LoginToken=" + Uri.EscapeDataString(token)))
            Assert.Contains("\"goldAmount\":7", JsonNode.Parse(await stored.Content.ReadAsStringAsync())!["content"]!["data"]!.GetValue<string>());

        // A save that holds its token asks for none again.
        (code, output) = AppProcess.Run("--headless", "--frames", "120", "--backend", server.BaseUrl, "--data-dir", gameDir.Path);
        Assert.True(code == 0, output);
        Assert.Equal(token, TokenOfSave(gameDir.Path));
    }
}
