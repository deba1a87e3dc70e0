using Backend;
using Content.TrackData;
using Game.Core.Web;
using Game.Screens.Menu;
using Game.Screens.Menu.Selection;
using Game.Tests.Player;

namespace Game.Tests.Race.DailyChallenge;

/// <summary>
/// A headless game with a loaded save and a fresh stand-in backend on loopback, its daily challenge fed with
/// the content's track pools and run on a clock the test moves. The save holds a login token of "device-a".
/// </summary>
public sealed class BackendFixture : IDisposable
{
    public readonly GameTestHost host = new();
    public readonly TempFolder serverDir = new();
    public readonly BackendServer server;
    public DateTime now = new(2026, 3, 14, 10, 30, 0, DateTimeKind.Utc);

    public BackendFixture()
    {
        var builtIn = Path.Combine(AppContext.BaseDirectory, "Resources", "IPSpecific", "datasheet_initial.json");
        server = BackendServer.StartAsync(serverDir.Path, 0, builtIn).GetAwaiter().GetResult();
        server.DailyChallenges.UseTrackPools(EndlessTrackPools.TrackNamesByWorld());
        server.DailyChallenges.UseRecordedOpponents(RecordedDailyRuns.Load(EndlessTrackPools.DailyRecordingsFolder));
        server.DailyChallenges.UtcNow = () => now;
        BackendSettings.server_url = server.BaseUrl;
        GameTestHost.Save.LoginToken = server.IssueToken("device-a");
    }

    public string Today => DailyChallengeService.DayIdentifier(now);

    /// <summary>Waits for the call through the engine's frames and returns its response.</summary>
    public WebResponse<T>? Call<T>(WebRequest<T> request)
    {
        Assert.True(host.StepUntil(request.IsDone, 600), "the call did not finish");
        return request.GetResponse();
    }

    /// <summary>Sends a raw body to a path and reads the reply's error.</summary>
    public string? Post(string path, string body)
    {
        using var client = new HttpClient();
        var reply = client.PostAsync(server.BaseUrl + "/" + path, new StringContent(body, System.Text.Encoding.UTF8, "application/json")).GetAwaiter().GetResult();
        var text = reply.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        var parsed = WebRequest<BoolResponse>.ParseResponse((long)reply.StatusCode, text);
        Assert.True(parsed != null, $"{(int)reply.StatusCode}: {text}");
        return parsed!.Error;
    }

    /// <summary>Waits for the ride selection the daily race opens and clicks its start button.</summary>
    public void PressSelectionStart()
    {
        var screen = MainMenuViewControllerReferencer.SelectionViewController!;
        Assert.True(host.StepUntil(() => screen.NavigationController is { IsInTransition: false } nav && nav.TopViewController == screen, 600),
            "the ride selection did not open for the daily race");
        Assert.Equal(LevelSelectionType.DailyChallenge, screen.SelectedLevelType);
        Assert.Equal(SelectionType.Ride, screen.SelectionType);
        host.StepSeconds(0.8f);
        var start = screen.Transform.Find("PanelRight/StartView/ButtonStartGreen") ?? throw new InvalidOperationException("no start button");
        Assert.True(start.Object.ActiveInHierarchy, "the start button is hidden");
        host.Input.MoveMouse(Game.Tests.Screens.MenuFixture.ScreenCentre(start.Object));
        host.Step();
        host.Input.MouseDown();
        host.Step();
        host.Input.MouseUp();
        host.Step();
    }

    public void Dispose()
    {
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        host.Dispose();
        serverDir.Dispose();
    }
}
