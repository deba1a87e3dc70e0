using System.Text;
using Backend;
using Content.TrackData;
using Engine.Hosting;
using Engine.Rendering;
using Game.Core;
using Game.Core.Web;
using Game.Race.DailyChallenge;
using Game.Race.Ghosts;
using Game.Screens.Menu;
using Xunit.Abstractions;

namespace Game.Tests.Screens;

public class DailyChallengeMenuWindowTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void TheDailyChallengeScreenDrawsItsLeagueLeaderboardAndPrizesInTheWindow()
    {
        Skip.If(Environment.GetEnvironmentVariable("DISPLAY") is null or "", "no display (DISPLAY unset): the window test runs under xvfb-run");
        var dir = Path.Combine(Path.GetTempPath(), "kz-daily-window-" + Guid.NewGuid().ToString("N"));
        var serverDir = Path.Combine(Path.GetTempPath(), "kz-daily-window-server-" + Guid.NewGuid().ToString("N"));
        var shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(shots);
        var builtIn = Path.Combine(AppContext.BaseDirectory, "Resources", "IPSpecific", "datasheet_initial.json");
        var server = BackendServer.StartAsync(serverDir, 0, builtIn).GetAwaiter().GetResult();
        try
        {
            var now = new DateTime(2026, 3, 14, 16, 42, 7, DateTimeKind.Utc);
            server.DailyChallenges.UseTrackPools(EndlessTrackPools.TrackNamesByWorld());
            server.DailyChallenges.UtcNow = () => now.AddDays(-1);
            using var http = new HttpClient();
            // Yesterday's built-in opponents are yesterday's best.
            var search = new DailyChallengeMatchmakingRequest { MaxScore = 100f, League = "Bronze", DayIdentifier = DailyChallengeService.DayIdentifier(now.AddDays(-1)), GameVersion = GameTestHost.RunningVersion };
            http.PostAsync(server.BaseUrl + "/" + DailyChallengeProtocol.MATCHMAKING,
                new StringContent(BaseRequest.GetDataString(HttpRequestMethod.POST, search), Encoding.UTF8, "application/json")).GetAwaiter().GetResult();
            server.DailyChallenges.UtcNow = () => now;
            // A few other players have raced today.
            string day = DailyChallengeService.DayIdentifier(now);
            string[] looks = { "CH_Mermaid_Skin01", "CH_Pirate_Skin01", "CH_Diver_Skin01", "CH_Captain_Skin01", "CH_Lifeguard_Skin01" };
            string[] rides = { "RI_Surfboard_Skin01", "RI_BananaBoat_Skin01", "RI_Jetski_Skin01", "RI_Scooter_Skin01", "RI_Tube_Skin01" };
            for (int i = 0; i < 5; i++)
            {
                var run = new DailyChallengeLeaderboardScoreRequest
                {
                    LoginToken = server.IssueToken("window-player-" + i), LeaderboardIdentifier = DailyChallengeProtocol.LeaderboardIdentifier(DailyChallengeLeague.Bronze),
                    Score = 450f + 130f * i, CharacterId = looks[i], RideId = rides[i], PlayerLevel = 2 + i, DayIdentifier = day,
                    JSONGhostData = SerializedGhostData.ToJson(GhostText.StraightRun(450f + 130f * i, 60f, rides[i], looks[i])), GameVersion = GameTestHost.RunningVersion,
                };
                http.PostAsync(server.BaseUrl + "/" + DailyChallengeProtocol.SUBMIT_SCORE,
                    new StringContent(BaseRequest.GetDataString(HttpRequestMethod.POST, run), Encoding.UTF8, "application/json")).GetAwaiter().GetResult();
            }

            using var host = new WindowHost("daily challenge", 1280, 720, dir);
            Content.ContentCatalog.Register(Game.Core.Composition.GameSettings.Unattended(server.BaseUrl));
            GameController.ResetSharedData();
            GameController.PlayerData.didPlayTutorial = true;
            host.Boot();
            for (int i = 0; i < 3000 && !GameTestHost.MenuIsUp; i++) host.Run(1);
            Assert.True(GameTestHost.MenuIsUp, "the menu did not come up");
            GameController.PlayerData.LoginToken = server.IssueToken("window-device");
            host.Run(30);

            var menu = MainMenuViewControllerReferencer.MainMenuViewController!;
            menu.OnDailyChallengeLeaderboardButtonClick();
            var screen = menu.dailyChallengeViewController!;
            for (int i = 0; i < 600 && !(screen.dailychallengeTableviewHandler!.cellData.Count > 0 && screen.previousWinnersParentObj!.ActiveSelf); i++) host.Run(1);
            Assert.True(screen.dailychallengeTableviewHandler!.cellData.Count >= 8, "the leaderboard did not fill");
            host.Run(90);
            var path = Path.Combine(shots, "daily-challenge-menu.png");
            File.Delete(path);
            host.ScreenshotPath = path;
            host.Run(1);
            var stats = Graphics.LastFrame;
            output.WriteLine($"daily challenge: {stats.Triangles} triangles, {stats.DrawCalls} draw calls");
            Assert.True(File.Exists(path));
            Assert.InRange(stats.Triangles, 1, 50_000);

            screen.OnClickedPrizesInfoButton();
            host.Run(90);
            path = Path.Combine(shots, "daily-challenge-prizes.png");
            host.ScreenshotPath = path;
            host.Run(1);
            Assert.True(screen.dailychallengeRewardViewController!.dailychallengerewardTableviewHandler!.cellData.Count > 0);
            screen.dailychallengeRewardViewController.Back();
            host.Run(60);

            var row = screen.dailychallengeTableviewHandler.cellData.First(r => r.HasGhostData);
            screen.OnClickedShowReplayPopup(row);
            host.Run(90);
            host.ScreenshotPath = Path.Combine(shots, "daily-challenge-replay.png");
            host.Run(1);
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
            if (Directory.Exists(serverDir)) Directory.Delete(serverDir, true);
        }
    }
}
