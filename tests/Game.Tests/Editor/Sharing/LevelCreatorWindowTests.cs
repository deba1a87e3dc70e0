/*
 * Drives the level creator's screens in a real game window against a local backend, then downloads
 * a shared level and races it until it is paused. A server on a temporary folder is seeded with
 * shared levels, and the window gets its own data folder holding three levels. One navigation
 * controller carries the whole menu walk, so each step starts from the screen the previous one
 * left on top. Screenshots are taken along the way, while assertions check the top screen, the
 * race state and the triangle count.
 */
using Backend;
using Content.TrackData;
using Game.Core;
using Game.Core.Web;
using Game.Editor.LevelCreator;
using Game.Screens.Menu;
using Game.UIKit.QPGUI;

namespace Game.Tests.Editor.Sharing;

/// <summary>
/// The test writes static state such as GameController.PlayerData and BackendSettings.server_url;
/// xUnit does not run tests of one collection in parallel with each other, so members of this
/// collection cannot overwrite it mid-run.
/// </summary>
[Collection(WindowTestHost.Collection)]
public class LevelCreatorWindowTests
{
    [SkippableFact]
    public void TheLevelCreatorTabsThePromotionAndTheWorldChooserDrawInTheWindow()
    {
        // Comes first so that a skipped run has created no folder and started no server.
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
            var input = new Engine.Input.ScriptedInput();
            window.Host.InputSystem.Source = input;
            TestSupport.GameTestHost.PastTutorialToday(GameController.PlayerData);
            // Set before the boot, so the menu comes up already pointing at the local server; the
            // login token follows once the boot has returned.
            BackendSettings.server_url = server.BaseUrl;
            window.BootToMenu();
            GameController.PlayerData.LoginToken = server.IssueToken("device-a");
            var menu = MainMenuViewControllerReferencer.MainMenuViewController!;
            window.RunUntil(() => menu.NavigationController is { IsInTransition: false }, 600);
            window.Run(60);
            var nav = menu.NavigationController!;

            // The result of RunUntil is ignored here: on a timeout the screenshot is still taken,
            // showing where the menu got stuck, and Assert.Same then fails the test. The
            // comparison is by reference, so another instance of the same screen type does not
            // pass.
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

            // A shared level downloaded by its code and raced; Escape pauses the race.
            nav.PopViewController(true);
            window.RunUntil(() => nav.TopViewController == create && !nav.IsInTransition, 600);
            create.tabBarMenuHandler.Select((int)Game.Editor.LevelCreatorType.Download);
            var download = (DownloadLevelCreatorViewController)MainMenuViewControllerReferencer.DownloadLevelViewController!;
            window.RunUntil(() => nav.TopViewController == download && !nav.IsInTransition, 600);
            // Invoking onEndEdit stands in for typing and leaving the field. The range drops the
            // first four characters, so a code shaped like UCL_K7Q2M9XA is entered as K7Q2M9XA.
            download.inputField!.onEndEdit.Invoke(SharedLevelSeeds.Levels[0].code[4..]);
            var selection = MainMenuViewControllerReferencer.SelectionViewController!;
            Assert.True(window.RunUntil(() => nav.TopViewController == selection && !nav.IsInTransition, 1200), "the ride selection did not open");
            window.Run(40);
            var start = selection.selectionStartController!.greenStartButton!.Transform.Position;
            // Move, press and release each get their own Run(1), so the game sees them as separate
            // input states.
            input.MoveMouse(new System.Numerics.Vector2(start.X, start.Y)); window.Run(1);
            input.MouseDown(); window.Run(1);
            input.MouseUp(); window.Run(1);
            // The scene name alone is not enough: loading must also have ended and the level
            // manager must exist, be initialized and be playing.
            Assert.True(window.RunUntil(() => Engine.Core.SceneManager.GetActiveScene()?.Name == Game.Core.Constants.KZConstants.C_SCENE_GAMEUSERCREATED
                && !Game.Core.Scenes.LoadSceneLoader.IsLoading
                && Game.Race.Controller.LevelManager.Instance is { IsInitialized: true, GameState: Game.Race.Controller.GameState.Playing }, 3000), "the shared level's race did not start");
            window.Run(90);
            window.Shot("shared-level-race.png");
            // The bound is exclusive: 49,999 triangles pass and 50,000 fail.
            Assert.True(Engine.Rendering.Graphics.LastFrame.Triangles < 50_000, $"{Engine.Rendering.Graphics.LastFrame.Triangles} triangles drawn");
            var hud = Game.Race.Controller.LevelManager.Instance!.gameHUDViewController!;
            input.Tap(Engine.Input.Key.Escape);
            Assert.True(window.RunUntil(() => hud.NavigationController!.TopViewController == hud.pauseViewController && !hud.NavigationController.IsInTransition, 600), "the race did not pause");
            Assert.True(GameController.IsPaused);
            window.Run(30);
            window.Shot("shared-level-paused.png");
        }
        finally
        {
            // The window is disposed on leaving the try block, so it closes before the server
            // stops; the temporary folder goes last.
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }
}
