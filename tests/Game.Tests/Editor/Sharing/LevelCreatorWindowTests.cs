using Backend;
using Content.TrackData;
using Engine.Hosting;
using Game.Core;
using Game.Core.Web;
using Game.Editor.LevelCreator;
using Game.Screens.Menu;
using Game.UIKit.QPGUI;

namespace Game.Tests.Editor.Sharing;

public class LevelCreatorWindowTests
{
    [SkippableFact]
    public void TheLevelCreatorTabsThePromotionAndTheWorldChooserDrawInTheWindow()
    {
        Skip.If(Environment.GetEnvironmentVariable("DISPLAY") is null or "", "no display (DISPLAY unset): the window test runs under xvfb-run");
        var dir = Path.Combine(Path.GetTempPath(), "kz-level-creator-" + Guid.NewGuid().ToString("N"));
        var shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(shots);
        using var serverDir = new TempFolder();
        var builtIn = Path.Combine(AppContext.BaseDirectory, "Resources", "IPSpecific", "datasheet_initial.json");
        var server = BackendServer.StartAsync(serverDir.Path, 0, builtIn).GetAwaiter().GetResult();
        try
        {
            server.UserLevels.UsePieces(SharedLevelSeeds.PieceNames());
            server.UserLevels.SeedAsync(SharedLevelSeeds.LevelTexts(), "1.0.0").GetAwaiter().GetResult();
            Directory.CreateDirectory(dir);
            LevelCreatorFixture.WriteLevel(dir, "UCL_K7Q2M9XA", 2);
            LevelCreatorFixture.WriteLevel(dir, "local_0", 1);
            LevelCreatorFixture.WriteLevel(dir, "local_1", 3);
            using var host = new WindowHost("level creator", 1280, 720, dir);
            Content.ContentCatalog.Register(Game.Core.Composition.GameSettings.Unattended());
            GameController.ResetSharedData();
            GameController.PlayerData.didPlayTutorial = true;
            BackendSettings.server_url = server.BaseUrl;
            host.Boot();
            for (int i = 0; i < 3000 && !GameTestHost.MenuIsUp; i++) host.Run(1);
            GameController.PlayerData.LoginToken = server.IssueToken("device-a");
            var menu = MainMenuViewControllerReferencer.MainMenuViewController!;
            for (int i = 0; i < 600 && menu.NavigationController is not { IsInTransition: false }; i++) host.Run(1);
            host.Run(60);
            var nav = menu.NavigationController!;

            void Show(QPViewController? screen, string file)
            {
                for (int i = 0; i < 600 && !(nav.TopViewController == screen && !nav.IsInTransition); i++) host.Run(1);
                host.Run(45);
                var path = Path.Combine(shots, file);
                File.Delete(path);
                host.ScreenshotPath = path;
                host.Run(1);
                Assert.Same(screen, nav.TopViewController);
                Assert.True(File.Exists(path), "no screenshot " + file);
            }

            nav.PushViewController(MainMenuViewControllerReferencer.LevelEditorPromoViewController, true);
            Show(MainMenuViewControllerReferencer.LevelEditorPromoViewController, "levelcreator-promo.png");
            nav.PopAndPushViewController(MainMenuViewControllerReferencer.CreateLevelViewController, true);
            Show(MainMenuViewControllerReferencer.CreateLevelViewController, "levelcreator-create.png");
            var create = MainMenuViewControllerReferencer.CreateLevelViewController!;
            create.tabBarMenuHandler!.Select((int)Game.Editor.LevelCreatorType.TopRated);
            Show(MainMenuViewControllerReferencer.TopRatedLevelViewController, "levelcreator-toprated.png");
            create.tabBarMenuHandler.Select((int)Game.Editor.LevelCreatorType.Download);
            Show(MainMenuViewControllerReferencer.DownloadLevelViewController, "levelcreator-download.png");
            create.tabBarMenuHandler.Select((int)Game.Editor.LevelCreatorType.Create);
            Show(create, "levelcreator-create-again.png");
            create.ContinueToWorldSelect();
            Show(create.selectWorldViewController, "levelcreator-worlds.png");
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
