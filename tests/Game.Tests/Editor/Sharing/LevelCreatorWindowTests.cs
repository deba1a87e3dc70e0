using Backend;
using Content.TrackData;
using Game.Core;
using Game.Core.Web;
using Game.Editor.LevelCreator;
using Game.Screens.Menu;
using Game.UIKit.QPGUI;

namespace Game.Tests.Editor.Sharing;

[Collection(WindowTestHost.Collection)]
public class LevelCreatorWindowTests
{
    [SkippableFact]
    public void TheLevelCreatorTabsThePromotionAndTheWorldChooserDrawInTheWindow()
    {
        WindowTestHost.SkipWithoutDisplay();
        using var serverDir = new TempFolder();
        var builtIn = Path.Combine(AppContext.BaseDirectory, "Resources", "IPSpecific", "datasheet_initial.json");
        var server = BackendServer.StartAsync(serverDir.Path, 0, builtIn).GetAwaiter().GetResult();
        try
        {
            server.UserLevels.UsePieces(SharedLevelSeeds.PieceNames());
            server.UserLevels.SeedAsync(SharedLevelSeeds.LevelTexts(), "1.0.0").GetAwaiter().GetResult();
            using var window = WindowTestHost.Game("level creator", prepareDataFolder: dir =>
            {
                LevelCreatorFixture.WriteLevel(dir, "UCL_K7Q2M9XA", 2);
                LevelCreatorFixture.WriteLevel(dir, "local_0", 1);
                LevelCreatorFixture.WriteLevel(dir, "local_1", 3);
            });
            TestSupport.GameTestHost.PastTutorialToday(GameController.PlayerData);
            BackendSettings.server_url = server.BaseUrl;
            window.BootToMenu();
            GameController.PlayerData.LoginToken = server.IssueToken("device-a");
            var menu = MainMenuViewControllerReferencer.MainMenuViewController!;
            window.RunUntil(() => menu.NavigationController is { IsInTransition: false }, 600);
            window.Run(60);
            var nav = menu.NavigationController!;

            void Show(QPViewController? screen, string file)
            {
                window.RunUntil(() => nav.TopViewController == screen && !nav.IsInTransition, 600);
                window.Run(45);
                window.Shot(file);
                Assert.Same(screen, nav.TopViewController);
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
        }
    }
}
