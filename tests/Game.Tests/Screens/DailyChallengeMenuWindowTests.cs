/*
 * Plays the daily challenge screen in a game window against a backend server started by the test,
 * and saves pictures of the leaderboard, the prizes and the replay popup. The test first fills the
 * server over HTTP while moving its clock from yesterday to today, then boots the game against the
 * server's address and works the screen through its own click handlers. The server's state links
 * the two halves, so the seeding has to be finished before the leaderboard is opened.
 */
using System.Text;
using Backend;
using Content.TrackData;
using Engine.Rendering;
using Game.Core;
using Game.Core.Web;
using Game.Race.DailyChallenge;
using Game.Race.Ghosts;
using Game.Screens.Menu;
using Xunit.Abstractions;

namespace Game.Tests.Screens;

/// <summary>
/// Test classes of one xUnit collection do not run in parallel with each other, so the window tests
/// that share this name take turns.
/// </summary>
[Collection(WindowTestHost.Collection)]
public class DailyChallengeMenuWindowTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void TheDailyChallengeScreenDrawsItsLeagueLeaderboardAndPrizesInTheWindow()
    {
        // Comes before the folder and the server are made, so a skipped run leaves nothing to
        // stop.
        WindowTestHost.SkipWithoutDisplay();
        using var serverDir = new TempFolder();
        var builtIn = Path.Combine(AppContext.BaseDirectory, "Resources", "IPSpecific", "datasheet_initial.json");
        var server = BackendServer.StartAsync(serverDir.Path, 0, builtIn).GetAwaiter().GetResult();
        try
        {
            // A fixed time keeps the day identifiers the same whenever the test runs.
            var now = new DateTime(2026, 3, 14, 16, 42, 7, DateTimeKind.Utc);
            server.DailyChallenges.UseTrackPools(EndlessTrackPools.TrackNamesByWorld());
            server.DailyChallenges.UseRecordedOpponents(RecordedDailyRuns.Load(EndlessTrackPools.DailyRecordingsFolder));
            // The clock is set back before the matchmaking request, so the server's day and the
            // request's DayIdentifier agree on yesterday.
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
                // Each turn uses its own token, so the board gets five players, with scores of
                // 450, 580, 710, 840 and 970. The ghost is built from the same number, ride and
                // look as the score it goes with.
                var run = new DailyChallengeLeaderboardScoreRequest
                {
                    LoginToken = server.IssueToken("window-player-" + i), LeaderboardIdentifier = DailyChallengeProtocol.LeaderboardIdentifier(DailyChallengeLeague.Bronze),
                    Score = 450f + 130f * i, CharacterId = looks[i], RideId = rides[i], PlayerLevel = 2 + i, DayIdentifier = day,
                    JSONGhostData = SerializedGhostData.ToJson(GhostText.StraightRun(450f + 130f * i, 60f, rides[i], looks[i])), GameVersion = GameTestHost.RunningVersion,
                };
                http.PostAsync(server.BaseUrl + "/" + DailyChallengeProtocol.SUBMIT_SCORE,
                    new StringContent(BaseRequest.GetDataString(HttpRequestMethod.POST, run), Encoding.UTF8, "application/json")).GetAwaiter().GetResult();
            }

            using var window = WindowTestHost.Game("daily challenge", Game.Core.Composition.GameSettings.Unattended(server.BaseUrl));
            window.BootToMenu();
            GameController.PlayerData.LoginToken = server.IssueToken("window-device");
            window.Run(30);

            var menu = MainMenuViewControllerReferencer.MainMenuViewController!;
            menu.OnDailyChallengeLeaderboardButtonClick();
            var screen = menu.dailyChallengeViewController!;
            // Rows and the previous winners' panel are awaited together; the winners are what
            // yesterday's request was made for.
            window.RunUntil(() => screen.dailychallengeTableviewHandler!.cellData.Count > 0 && screen.previousWinnersParentObj!.ActiveSelf, 600);
            // Five rows can come from the scores sent above, so eight also needs entries from
            // elsewhere.
            Assert.True(screen.dailychallengeTableviewHandler!.cellData.Count >= 8, "the leaderboard did not fill");
            window.Run(90);
            window.Shot("daily-challenge-menu.png");
            var stats = Graphics.LastFrame;
            output.WriteLine($"daily challenge: {stats.Triangles} triangles, {stats.DrawCalls} draw calls");
            // The lower bound catches an empty frame, the upper one a screen that has grown too
            // heavy to draw.
            Assert.InRange(stats.Triangles, 1, 50_000);

            screen.OnClickedPrizesInfoButton();
            window.Run(90);
            window.Shot("daily-challenge-prizes.png");
            Assert.True(screen.dailychallengeRewardViewController!.dailychallengerewardTableviewHandler!.cellData.Count > 0);
            // The prizes are closed again before the replay popup is opened from the leaderboard.
            screen.dailychallengeRewardViewController.Back();
            window.Run(60);

            // First throws when no row carries a ghost, which fails the test here.
            var row = screen.dailychallengeTableviewHandler.cellData.First(r => r.HasGhostData);
            screen.OnClickedShowReplayPopup(row);
            window.Run(90);
            window.Shot("daily-challenge-replay.png");
        }
        finally
        {
            // The window belongs to the try block and is already disposed here, so the game is
            // gone before its server stops. The server's folder is removed last.
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }
}
