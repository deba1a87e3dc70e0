/*
 * Sends uploads and votes to a running server over HTTP and counts how many get through. The four
 * limits read their time from the field now, which stands still until a test moves it, so
 * allowances refill only on purpose and the expected counts are exact. Post sends a record and
 * unpacks the reply's envelope; Upload, Listed and Drop build on it. The test framework makes a
 * new instance for each test, so server, folder and clock are not shared between tests.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Backend;
using Content.TrackData;

namespace Game.Tests.Backend;

/// <summary>The shared-level calls of the stand-in backend under a flood of uploads and votes, over HTTP.</summary>
public sealed class SharedLevelLimitTests : IAsyncLifetime
{
    private readonly TempFolder dir = new();
    private readonly HttpClient http = new();
    private BackendServer server = null!;
    private DateTime now = new(2026, 3, 14, 12, 0, 0, DateTimeKind.Utc);
    private static readonly string Level = SharedLevelSeeds.LevelTexts().First().level;

    public async Task InitializeAsync()
    {
        server = await BackendServer.StartAsync(dir.Path, 0, Path.Combine(AppContext.BaseDirectory, "Resources", "IPSpecific", "datasheet_initial.json"));
        server.UserLevels.UsePieces(SharedLevelSeeds.PieceNames());
        // The lambda reads the field at each call and does not copy its value, so a later change
        // to now reaches all four limits.
        foreach (var limit in new[] { server.UserLevels.Uploads, server.UserLevels.AddressUploads, server.UserLevels.Votes, server.UserLevels.AddressVotes })
            limit.UtcNow = () => now;
        http.BaseAddress = new Uri(server.BaseUrl + "/");
    }

    public async Task DisposeAsync()
    {
        // The server is stopped before its folder is deleted, since it works in that folder.
        http.Dispose();
        await server.DisposeAsync();
        dir.Dispose();
    }

    /// <summary>The reply as status, error code and the envelope's content.</summary>
    private async Task<(int status, string error, JsonElement content)> Post(string path, object record)
    {
        var content = new StringContent(JsonSerializer.Serialize(record), Encoding.UTF8);
        // This replaces the text/plain type that StringContent sets by default.
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        using var reply = await http.PostAsync(path, content);
        using var envelope = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        var root = envelope.RootElement;
        // The content is cloned because the parsed document is disposed on return, and its
        // elements cannot be read after that.
        return ((int)reply.StatusCode, root.GetProperty("error").GetString()!, root.GetProperty("content").Clone());
    }

    private Task<(int status, string error, JsonElement content)> Upload(string creator) =>
        Post("ucl/upload", new Dictionary<string, object> { ["LevelData"] = Level, ["CreatorId"] = creator, ["AppVersion"] = "2.50.0" });

    private async Task<int> Listed()
    {
        var (_, _, data) = await Post("ucl/list", new Dictionary<string, object> { ["Page"] = 0, ["ListType"] = 1, ["AppVersion"] = "2.50.0" });
        return data.GetProperty("views").GetArrayLength();
    }

    [Fact]
    public async Task AFloodOfUploadsFromOneClientIsHeldToItsLimit()
    {
        for (int i = 0; i < server.UserLevels.Uploads.Burst; i++) Assert.Equal((200, ""), Drop(await Upload("creator-a")));
        Assert.Equal((429, UserLevelService.TooManyRequests), Drop(await Upload("creator-a")));
        // Five are listed, so the client's burst is five and the refused upload left nothing
        // behind.
        Assert.Equal(5, await Listed());
        now = now.AddMinutes(1);
        Assert.Equal((200, ""), Drop(await Upload("creator-a")));

        // Fresh creator ids from the same address meet the address's limit.
        int taken = 6;
        for (int i = 0; taken < 100; i++)
        {
            var (status, error, _) = await Upload("creator-" + i);
            if (status == 429) { Assert.Equal(UserLevelService.TooManyRequests, error); break; }
            taken++;
        }
        var address = server.UserLevels.AddressUploads;
        // Over the whole test the address gets its burst plus what one minute refills. The cast
        // drops a part refill: a Refill of 25 seconds would add 2, not 2.4.
        Assert.Equal(address.Burst + (int)(TimeSpan.FromMinutes(1) / address.Refill), taken);
        Assert.Equal(taken, await Listed());
    }

    [Fact]
    public async Task VotesAreHeldToTheirLimitAndAVoteWithoutItsDirectionIsRefused()
    {
        var code = (await Upload("creator-a")).content.GetProperty("data").GetString()!;
        // The record leaves out IsRatedUp. The refusal must not touch the rating, nor use up the
        // voter's allowance, as the full burst is still accepted below.
        var (status, error, _) = await Post("ucl/rate", new Dictionary<string, object> { ["UserId"] = "voter", ["UCLKey"] = code });
        Assert.Equal((400, Envelope.InvalidRequest), (status, error));
        Assert.Equal(0, server.UserLevels.Store.Get(code)!.Value.view.RatingScore);

        var vote = new Dictionary<string, object> { ["UserId"] = "voter", ["UCLKey"] = code, ["IsRatedUp"] = true };
        for (int i = 0; i < server.UserLevels.Votes.Burst; i++) Assert.Equal((200, ""), Drop(await Post("ucl/rate", vote)));
        Assert.Equal((429, UserLevelService.TooManyRequests), Drop(await Post("ucl/rate", vote)));
        // However often the same voter repeats a vote, it counts once.
        Assert.Equal(1, server.UserLevels.Store.Get(code)!.Value.view.RatingScore);
    }

    private static (int, string) Drop((int status, string error, JsonElement content) reply) => (reply.status, reply.error);
}
