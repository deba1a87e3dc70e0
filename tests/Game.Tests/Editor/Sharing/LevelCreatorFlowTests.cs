/*
 * Drives the level creator from end to end: listing, downloading, unlocking, building, test riding
 * and sharing levels, against a backend started inside the test process. LevelCreatorFixture
 * starts and seeds that server, writes a save file, boots the game to its menu and offers helpers
 * that click and then step frames until a screen or scene is up. LevelCreatorFlowTests covers the
 * tabs, the promo and the world chooser; TestCompleteFlowTests rides levels with a bot and shares
 * them. Nothing advances by itself: after an input or a request, the host must be stepped. Much of
 * the state is reached through statics such as MainMenuViewControllerReferencer and
 * GameTestHost.Save.
 */
using System.Numerics;
using Backend;
using Content.TrackData;
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Core.Constants;
using Game.Core.Scenes;
using Game.Core.Web;
using Game.Data.Settings;
using Game.Editor;
using Game.Editor.LevelCreator;
using Game.Editor.Sharing;
using Game.Screens.Menu;
using Game.Tests.Screens;

namespace Game.Tests.Editor.Sharing;

/// <summary>
/// The game booted to the menu with the stand-in backend on loopback (seeded with its built-in shared levels),
/// the save past the tutorial, and the level creator's screens reached through the menu.
/// </summary>
public sealed class LevelCreatorFixture : IDisposable
{
    public readonly TempFolder serverDir = new();
    public readonly BackendServer server;
    public readonly GameTestHost game;

    /// <summary>
    /// Order matters here: the server is up and seeded before the game exists, and the data folder
    /// is filled while the game host is being made. The prepareDataFolder callback runs after
    /// PlayerData.txt is written, so it can add levels or replace the save itself. A constructor
    /// cannot await, hence the blocking GetResult calls.
    /// </summary>
    public LevelCreatorFixture(bool unlocked, Action<string>? prepareDataFolder = null)
    {
        var builtIn = Path.Combine(AppContext.BaseDirectory, "Resources", "IPSpecific", "datasheet_initial.json");
        server = BackendServer.StartAsync(serverDir.Path, 0, builtIn).GetAwaiter().GetResult();
        // The server is told the piece names before the seed levels, which are built from pieces,
        // are handed to it.
        server.UserLevels.UsePieces(SharedLevelSeeds.PieceNames());
        server.UserLevels.SeedAsync(SharedLevelSeeds.LevelTexts(), "1.0.0").GetAwaiter().GetResult();
        game = new GameTestHost(dir =>
        {
            Directory.CreateDirectory(Path.Combine(dir, "Player"));
            File.WriteAllText(Path.Combine(dir, "Player", "PlayerData.txt"),
                "{\"didPlayTutorial\":true,\"LevelEditorModel\":{\"isUnlocked\":" + (unlocked ? "true" : "false") + "}}");
            prepareDataFolder?.Invoke(dir);
        });
        // The address is known only once the server runs, and it has to be set before the boot so
        // that the game's first requests go to this server.
        BackendSettings.server_url = server.BaseUrl;
        GameTestHost.PastTutorialToday(GameTestHost.Save);
        game.BootToMenu();
        GameTestHost.Save.LoginToken = server.IssueToken("device-a");
        // The pattern is false while the menu or its navigation controller is still null, so the
        // wait covers both their creation and the end of the opening transition.
        Assert.True(Host.StepUntil(() => Menu?.NavigationController is { IsInTransition: false }, 2000), "the main menu did not come up");
        Host.StepSeconds(0.5f);
    }

    public Engine.Hosting.HeadlessHost Host => game.Host;
    public static MainMenuViewController? Menu => MainMenuViewControllerReferencer.MainMenuViewController;
    public static Game.UIKit.QPGUI.QPNavigationController Nav => Menu!.NavigationController!;

    /// <summary>
    /// Move, press and release each get their own step; set within one step, the press and release
    /// could cancel out before the UI has looked at the input.
    /// </summary>
    public void Click(Vector2 at)
    {
        Host.Input.MoveMouse(at);
        Host.Step();
        Host.Input.MouseDown();
        Host.Step();
        Host.Input.MouseUp();
        Host.Step();
    }

    public void Click(SceneObject obj) => Click(MenuFixture.ScreenCentre(obj));

    /// <summary>The main menu's play button opens the map; the level selection's editor button leads on.</summary>
    public void OpenLevelEditorFromTheMap()
    {
        Click(Menu!, "ButtonPlay");
        var map = MainMenuViewControllerReferencer.LevelSelectViewController!;
        WaitForTop(map);
        Click(map, "BottomBar/ButtonLevelEditor");
    }

    /// <summary>
    /// A missing path throws with the path in the message, which says more than a null reference
    /// later on.
    /// </summary>
    public void Click(Component screen, string path) => Click(screen.Transform.Find(path)?.Object ?? throw new InvalidOperationException("no object " + path));

    /// <summary>Steps until the screen is the top of the menu's stack and its transitions have ended.</summary>
    public void WaitForTop(Game.UIKit.QPGUI.QPViewController? screen)
    {
        // The transitions of the stack and of the screen are both waited for, since a click during
        // either could be lost. A null screen fails the last pattern, so passing null ends in the
        // assertion and not in a false match with an empty stack.
        Assert.True(Host.StepUntil(() => Nav.TopViewController == screen && !Nav.IsInTransition && screen is { IsInTransition: false }, 900),
            "the screen " + screen?.Object.Name + " did not come up; top: " + Nav.TopViewController?.Object.Name);
        Host.StepSeconds(0.3f);
    }

    /// <summary>
    /// The active scene alone is not enough: the loading scene may still be there over it. On
    /// failure the message lists the loaded scenes.
    /// </summary>
    public void WaitForScene(string scene) =>
        Assert.True(Host.StepUntil(() => SceneManager.GetActiveScene()?.Name == scene && SceneManager.GetSceneByName(LoadSceneLoader.LoadingSceneName) == null, 3600), "the scene " + scene + " did not load; loaded: " + string.Join(", ", GameTestHost.LoadedScenes()));

    /// <summary>
    /// An empty string means that no popup is active, so tests can compare without a null check.
    /// </summary>
    public static string Popup => PopupController.Instance?.ActiveIdentifier ?? "";

    /// <summary>
    /// Writes a level by copying a bundled track under a new file name, so the content is a valid
    /// track. The world number replaces the one in the JSON; null removes the key, which makes a
    /// file that names no world.
    /// </summary>
    public static void WriteLevel(string dir, string name, int? world)
    {
        var tracks = Path.Combine(dir, "Tracks");
        Directory.CreateDirectory(tracks);
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "IPSpecific", "Track Data", "Tracks", "Level_1_2.json"));
        var json = System.Text.Json.Nodes.JsonNode.Parse(text)!.AsObject();
        if (world is { } w) json["World"] = w;
        else json.Remove("World");
        File.WriteAllText(Path.Combine(tracks, name + ".json"), json.ToJsonString());
    }

    /// <summary>
    /// The reverse of the order of creation: the game goes first, as it may still talk to the
    /// server, and the server goes before the folder that holds its data.
    /// </summary>
    public void Dispose()
    {
        game.Dispose();
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        serverDir.Dispose();
    }
}

public class LevelCreatorFlowTests
{
    /// <summary>
    /// Looked up anew at each use and not kept in a field, because the menu's screens are created
    /// again with each test's game.
    /// </summary>
    internal static LCCreateTableViewHandler CreateList => MainMenuViewControllerReferencer.CreateLevelViewController!.GetComponent<LCCreateTableViewHandler>()!;

    /// <summary>
    /// ActiveCellViews promises no order of its own, so the cells are sorted by key; the tests
    /// count on the first one being the top row.
    /// </summary>
    internal static IEnumerable<T> Visible<T>(RecyclingScrollList list) where T : Component =>
        list.ActiveCellViews.OrderBy(c => c.Key).Select(c => c.Value.GetComponent<T>()!);

    /// <summary>
    /// In text order "local_10" and "local_11" come before "local_2", so twelve drafts cut at ten
    /// rows lose local_8 and local_9. In the last case the two UCL_ levels are sorted ahead of the
    /// draft, the lower-case ucl_downloaded is not listed, and seven blank rows fill the list up to
    /// ten.
    /// </summary>
    public static TheoryData<string, string[], string[]> CreateRows => new()
    {
        // files (name:world, world "-" for none) -> the ten rows' names as listed
        { "none", Array.Empty<string>(), Enumerable.Repeat("", 10).ToArray() },
        { "twelve drafts", Enumerable.Range(0, 12).Select(i => "local_" + i + ":1").ToArray(),
            new[] { "local_0", "local_1", "local_10", "local_11", "local_2", "local_3", "local_4", "local_5", "local_6", "local_7" } },
        { "shared first", new[] { "local_0:2", "UCL_BBBBBBBB:3", "UCL_AAAAAAAA:1", "ucl_downloaded:1" },
            new[] { "UCL_AAAAAAAA", "UCL_BBBBBBBB", "local_0", "", "", "", "", "", "", "" } },
    };

    [Theory]
    [MemberData(nameof(CreateRows))]
    public void Create_tab_lists_shared_levels_then_drafts_in_text_order_filled_up_to_ten(string why, string[] files, string[] expected)
    {
        using var host = new GameTestHost(dir =>
        {
            foreach (var file in files)
            {
                var parts = file.Split(':');
                LevelCreatorFixture.WriteLevel(dir, parts[0], parts[1] == "-" ? null : int.Parse(parts[1]));
            }
        });
        var rows = LCCreateTableViewHandler.BuildRows(LCCreateTableViewHandler.ReadFileNames());
        // SequenceEqual inside Assert.True lets the message name the case and print the rows that
        // came out.
        Assert.True(expected.SequenceEqual(rows.Select(r => r.code)), why + ": " + string.Join(",", rows.Select(r => r.code)));
        Assert.Equal(Enumerable.Range(0, 10), rows.Select(r => r.index));
        // The comparison is ordinal, so case counts: "UCL_" marks a shared level and "ucl_" does
        // not.
        Assert.All(rows, r => Assert.Equal(r.code.StartsWith("UCL_", StringComparison.Ordinal), r.isShared));
        // A blank row stands for a new level and belongs to no world yet, so its world number is
        // 0.
        Assert.All(rows.Where(r => r.code == ""), r => Assert.Equal(0, r.worldNumber));
    }

    [Fact]
    public void Create_tab_rows_show_new_shared_and_numbered_drafts_and_a_delete_reloads_from_the_disk()
    {
        using var f = new LevelCreatorFixture(unlocked: true, prepareDataFolder: dir =>
        {
            LevelCreatorFixture.WriteLevel(dir, "UCL_AAAAAAAA", 3);
            LevelCreatorFixture.WriteLevel(dir, "UCL_BBBBBBBB", 2);
            LevelCreatorFixture.WriteLevel(dir, "local_5", null);
        });
        var create = MainMenuViewControllerReferencer.CreateLevelViewController!;
        f.OpenLevelEditorFromTheMap();
        f.WaitForTop(create);
        var bar = create.tabBarMenuHandler!;
        Assert.True(bar.Object.ActiveInHierarchy);
        Assert.Equal((int)LevelCreatorType.Create, bar.CurrentSelectedIndex);

        var cells = Visible<LCCreateTableViewCell>(CreateList.enhancedScroller!).ToList();
        Assert.True(cells.Count >= 4, "cells shown: " + cells.Count);
        // The file is UCL_AAAAAAAA, and the cell shows the code without its four-character prefix.
        Assert.Equal("AAAAAAAA", cells[0].textLevelName!.Value);
        Assert.True(cells[0].iconShared!.ActiveSelf && !cells[0].iconNotShared!.ActiveSelf);
        Assert.Same(WorldDataReferencer.GetWorld(3)!.worldIcon, cells[0].worldThumbnail!.Sprite);
        Assert.Equal("PLAY", cells[0].textPlay!.Value);
        // The draft is the third row (index 2) and its file has no world: world 1's badge.
        Assert.Equal("Draft 2", cells[2].textLevelName!.Value);
        Assert.True(cells[2].iconNotShared!.ActiveSelf && !cells[2].iconShared!.ActiveSelf);
        Assert.Same(WorldDataReferencer.GetWorld(1)!.worldIcon, cells[2].worldThumbnail!.Sprite);
        Assert.Equal("EDIT / PLAY", cells[2].textPlay!.Value);
        Assert.Equal("NEW", cells[3].textLevelName!.Value);
        Assert.True(cells[3].newCellContainer!.ActiveSelf && !cells[3].existingCellContainer!.ActiveSelf);
        Assert.Equal("CREATE", cells[3].textPlay!.Value);

        var del = cells[1].Transform.Find("ExistingCell/ButtonDelete")!.Object;
        f.Click(del);
        f.Host.StepSeconds(0.2f);
        Assert.False(File.Exists(f.game.Folder["Tracks/UCL_BBBBBBBB.json"]));
        // Three files were there at the start; with the second deleted the draft moves up to index
        // 1 and a blank row takes index 2.
        Assert.Equal(new[] { "UCL_AAAAAAAA", "local_5", "" }, CreateList.cellData.Take(3).Select(r => r.code));

        // Selecting the shown tab again does nothing; the back button leaves the creator for the map and hides the bar.
        bar.Select((int)LevelCreatorType.Create);
        Assert.Same(create, LevelCreatorFixture.Nav.TopViewController);
        // Calls the action behind the back button directly. That it leads to the map shows that
        // the creator set its own back action.
        PlayerStatsView.CurrentBackAction!();
        f.WaitForTop(MainMenuViewControllerReferencer.LevelSelectViewController);
        Assert.False(bar.Object.ActiveSelf);
    }

    [Fact]
    public void Tabs_switch_under_one_bar_and_the_new_list_loads_once_within_two_minutes()
    {
        using var f = new LevelCreatorFixture(unlocked: true);
        var create = MainMenuViewControllerReferencer.CreateLevelViewController!;
        var newest = MainMenuViewControllerReferencer.NewLevelViewController!;
        f.OpenLevelEditorFromTheMap();
        f.WaitForTop(create);
        var handler = newest.GetComponent<LCNewTableViewHandler>()!;
        var now = new DateTime(2026, 6, 1, 12, 0, 0);
        // The lambda captures the variable and not its value, so later assignments to now move the
        // handler's clock. It is put in before the NEW tab is first opened, so the first load is
        // already timed by it.
        handler.clock = () => now;

        f.Click(create.tabBarMenuHandler!.Object.Transform.Find("TabNEW")!.Object);
        f.WaitForTop(newest);
        Assert.True(create.tabBarMenuHandler.Object.ActiveInHierarchy, "switching tabs keeps the bar");
        Assert.True(f.Host.StepUntil(() => handler.cellData.Count == SharedLevelSeeds.Levels.Length, 600), "the list did not load");
        // The server received the seeds in order, and the list shows them the other way round, the
        // last one first.
        Assert.Equal(SharedLevelSeeds.Levels.Select(l => l.code).Reverse(), handler.cellData.Select(r => r.code));
        var cell = Visible<LCNewTableViewCell>(handler.enhancedScroller!).First();
        Assert.Equal(handler.cellData[0].code[4..], cell.textLevelName!.Value);
        Assert.Same(cell.iconLike, cell.imageRatingsIcon!.Sprite);

        // Within two minutes the tab shows the same rows without asking again; after, it reloads.
        // Each load renews the freshness from the clock of that load.
        foreach (var (minutes, loads) in new[] { (1, false), (3, true) })
        {
            // The cooldown value serves as the sign of a load: it changes when the list is fetched
            // and stays as it was when the kept rows are shown.
            var fresh = handler.List.serverRetrieveTimeCooldown;
            now = now.AddMinutes(minutes);
            f.Click(newest.tabBarMenuHandler!.Object.Transform.Find("TabDOWNLOAD")!.Object);
            f.WaitForTop(MainMenuViewControllerReferencer.DownloadLevelViewController);
            f.Click(newest.tabBarMenuHandler.Object.Transform.Find("TabNEW")!.Object);
            f.WaitForTop(newest);
            f.Host.StepSeconds(0.5f);
            // Holds when the cooldown changed exactly in the case where a load was expected. The
            // extra half second before it gives a request time to finish.
            Assert.True(loads == (handler.List.serverRetrieveTimeCooldown != fresh), $"after {minutes} more minutes the list was {(loads ? "not " : "")}loaded again");
        }
    }

    [Fact]
    public void Offline_list_shows_the_no_connection_message_and_tries_again_on_the_next_visit()
    {
        using var f = new LevelCreatorFixture(unlocked: true);
        var topRated = MainMenuViewControllerReferencer.TopRatedLevelViewController!;
        var handler = topRated.GetComponent<LCTopRatedTableViewHandler>()!;
        // Set before the navigation, since the list is asked for when its tab appears.
        Engine.Platform.AppInfo.IsOnline = false;
        GameTestHost.Save.navigateToToken = Game.Core.Identifiers.NavigateToType.LevelCreator_TopRated;
        // With the token in the save, this call goes straight to the named tab, without the clicks
        // through the map.
        LevelCreatorFixture.Menu!.NavigateToOtherViewControllers(false);
        f.WaitForTop(topRated);
        Assert.True(handler.noInternetInEffect!.Object.ActiveSelf);
        Assert.Empty(handler.cellData);
        // Being offline is told inside the tab; a popup on top of it would be a second message.
        Assert.Equal("", LevelCreatorFixture.Popup);

        Engine.Platform.AppInfo.IsOnline = true;
        var create = MainMenuViewControllerReferencer.CreateLevelViewController!;
        f.Click(topRated.tabBarMenuHandler!.Object.Transform.Find("TabCREATE")!.Object);
        f.WaitForTop(create);
        f.Click(create.tabBarMenuHandler!.Object.Transform.Find("TabTOPRATED")!.Object);
        f.WaitForTop(topRated);
        // The failed visit must not count as a fresh list, or this second visit would show no rows
        // until the cooldown had passed.
        Assert.True(f.Host.StepUntil(() => handler.cellData.Count > 0, 600), "the next visit did not load the list");
    }

    [Fact]
    public void A_code_typed_in_the_download_tab_is_downloaded_and_raced()
    {
        using var f = new LevelCreatorFixture(unlocked: true);
        var download = (DownloadLevelCreatorViewController)MainMenuViewControllerReferencer.DownloadLevelViewController!;
        GameTestHost.Save.navigateToToken = Game.Core.Identifiers.NavigateToType.LevelCreator_Download;
        LevelCreatorFixture.Menu!.NavigateToOtherViewControllers(false);
        f.WaitForTop(download);

        // Seven characters: refused without a request.
        download.inputField!.onEndEdit.Invoke("ABCDEFG");
        Assert.Equal(PopupUtil.POPUP_ERROR_LEVEL_CREATOR_INVALID_KEY, LevelCreatorFixture.Popup);
        PopupUtil.CloseAll(false);
        f.Host.StepSeconds(0.5f);

        var code = SharedLevelSeeds.Levels[0].code;
        // The field takes the code without its four-character "UCL_" prefix, and the full code is
        // what the race's session holds further down.
        download.inputField.onEndEdit.Invoke(code[4..]);
        // The ride selection comes first; its start button races the downloaded level.
        var selection = MainMenuViewControllerReferencer.SelectionViewController!;
        f.WaitForTop(selection);
        Assert.Equal(Game.Screens.Menu.Selection.LevelSelectionType.UserCreated, selection.SelectedLevelType);
        f.Host.StepSeconds(0.6f);
        f.Click(selection.selectionStartController!.greenStartButton!);
        f.WaitForScene(KZConstants.C_SCENE_GAMEUSERCREATED);
        Assert.Equal(code, UserCreatedLevelData.currentUCLName);
        // The source tab is remembered in the save, separately from navigateToToken, which the
        // test itself set.
        Assert.Equal(Game.Core.Identifiers.NavigateToType.LevelCreator_Download, GameTestHost.Save.LevelEditorModel.userCreatedSource);
        Assert.Equal(GameMode.UserCreated, GameController.Instance!.GameMode);
        Assert.True(File.Exists(f.game.Folder["Tracks/ucl_downloaded.json"]));

        // Escape pauses the shared level's race, which stays loaded behind the pause screen.
        var manager = Game.Race.Controller.LevelManager.Instance!;
        // Escape would be of no use while the race is still loading or paused, so the test waits
        // until the manager is initialised and the game unpaused.
        Assert.True(f.Host.StepUntil(() => manager.IsInitialized && !GameController.IsPaused, 1200), "the race did not start");
        f.Host.StepSeconds(3f);
        f.Host.Input.Tap(Engine.Input.Key.Escape);
        var hud = manager.gameHUDViewController!;
        Assert.True(f.Host.StepUntil(() => hud.NavigationController!.TopViewController == hud.pauseViewController, 300), "the race did not pause");
        f.Host.StepSeconds(2f);
        Assert.True(GameController.IsPaused);
        Assert.Equal(KZConstants.C_SCENE_GAMEUSERCREATED, SceneManager.GetActiveScene()?.Name);
        // Pausing must not bring the menu back: the race scene stays active and the main menu
        // scene is not loaded behind it.
        Assert.Null(SceneManager.GetSceneByName(KZConstants.C_SCENE_MAINMENU));
        Assert.DoesNotContain(SceneObject.FindAllOfType<Engine.UI.Text>(), t => t.Object.ActiveInHierarchy && t.Value == "User level");
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    public void Promo_unlocks_the_editor_for_its_diamond_price(int offset, bool unlocks)
    {
        using var f = new LevelCreatorFixture(unlocked: false);
        int cost = GameController.DataSheet!.Settings.GetInt(DataSettingIdentifier.LevelEditorDiamondCost);
        var currencies = GameTestHost.Save.Currencies;
        // Adds the difference to the current balance, which may be negative, so that exactly cost
        // + offset is left. With a price of 100, 30 diamonds held and an offset of -1, it adds 69
        // and leaves 99.
        currencies.AddDiamonds(cost + offset - currencies.Diamonds, "test", "test");
        var promo = MainMenuViewControllerReferencer.LevelEditorPromoViewController!;
        f.OpenLevelEditorFromTheMap();
        f.WaitForTop(promo);
        Assert.Equal(cost.ToString(), promo.diamondCost_Text!.Value);
        Assert.Equal("LEVEL " + GameController.DataSheet!.Settings.GetInt(DataSettingIdentifier.LevelEditorUnlockLevel), promo.levelRequirement_Text!.Value);
        // The level is the campaign's (won on the map), not the player's level beside the badge.
        Assert.Equal("Free after winning", promo.Transform.Find("Card/Details/UnlocksAt")!.Object.GetComponent<Engine.UI.Text>()!.Value);
        Assert.NotNull(promo.imageLevelEditorPromo!.Texture);

        f.Click(promo, "Card/Details/ButtonPurchase");
        Assert.Equal(unlocks, GameTestHost.Save.LevelEditorModel.isUnlocked);
        // A purchase at the exact price leaves 0; one diamond short leaves the balance untouched.
        Assert.Equal(unlocks ? 0 : cost + offset, GameTestHost.Save.Currencies.Diamonds);
        if (unlocks)
        {
            f.WaitForTop(MainMenuViewControllerReferencer.CreateLevelViewController);
            // The promo's image is given up when the screen goes away after the purchase.
            Assert.Null(promo.loadedImage);
            return;
        }
        var purchase = MainMenuViewControllerReferencer.InstantCurrencyBuyPopup!;
        // The purchase popup is opened by the failed click, and it gets a few frames to show.
        f.Host.Step(3);
        Assert.True(purchase.IsShowing);
        // The back key closes only the purchase.
        promo.Back();
        f.Host.StepSeconds(0.5f);
        Assert.False(purchase.IsShowing);
        Assert.Same(promo, LevelCreatorFixture.Nav.TopViewController);
        // The promo stayed on the stack under the purchase popup, so coming back to it must not
        // load its image a second time.
        Assert.Equal(1, promo.imageLoads);
    }

    [Fact]
    public void World_chooser_shows_a_tile_per_world_once_and_opens_the_editor_in_the_chosen_world()
    {
        using var f = new LevelCreatorFixture(unlocked: true);
        var create = MainMenuViewControllerReferencer.CreateLevelViewController!;
        var chooser = create.selectWorldViewController!;
        f.OpenLevelEditorFromTheMap();
        f.WaitForTop(create);
        // The first visit goes back to the list and the second stays on the chooser for the click
        // below. If the tiles were added again at each visit, the second round would find six
        // instead of three.
        for (int visit = 0; visit < 2; visit++)
        {
            // An empty code marks a row for a new level, the kind that carries the create button.
            var empty = Visible<LCCreateTableViewCell>(CreateList.enhancedScroller!).First(c => c.cachedData!.code == "");
            f.Click(empty.Object.Transform.Find("ButtonCreate")!.Object);
            f.WaitForTop(chooser);
            // Each world with an entry shows once, in world order, with its own name and icon; the arena (the
            // fourth world) has none of its own and gets no second world 1 tile.
            Assert.Equal(4, Game.Data.Levels.LevelModel.GetWorldCount());
            Assert.Equal(new[] { WorldType.WORLD_1, WorldType.WORLD_2, WorldType.WORLD_3 }, chooser.worldDisplays.Select(t => t.worldType));
            for (int n = 0; n < chooser.worldDisplays.Count; n++)
            {
                var entry = WorldDataReferencer.GetWorld(n + 1)!;
                Assert.Equal(Game.Core.Localization.QPLocalization.GetTranslation(entry.worldNameKey), chooser.worldDisplays[n].worldTitle!.Value);
                Assert.Same(entry.worldIcon, chooser.worldDisplays[n].worldImage!.Sprite);
            }
            Assert.Equal(3, chooser.worldDisplays.Select(t => t.worldTitle!.Value).Distinct().Count());
            Assert.Equal(3, chooser.worldDisplays.Select(t => t.worldImage!.Sprite).Distinct().Count());
            // Compares the tile list with the objects really under the container, so left-over
            // tiles from the earlier visit would show up here even if the list had been cleared.
            Assert.Equal(chooser.worldDisplays.Count, chooser.container!.ChildCount);
            Assert.False(chooser.backButton!.ActiveSelf);
            if (visit == 0)
            {
                PlayerStatsView.CurrentBackAction!();
                f.WaitForTop(create);
            }
        }
        Assert.Equal("Jungle Falls", chooser.worldDisplays[1].worldTitle!.Value);
        // Index 1 is the second world, which the assertions after the scene change expect.
        f.Click(chooser.worldDisplays[1].Object);
        f.WaitForScene(KZConstants.C_SCENE_EDITOR);
        Assert.Equal(WorldType.WORLD_2, UserCreatedLevelData.worldType);
        // An empty name tells the editor session that this is a new level and not a saved draft.
        Assert.Equal("", UserCreatedLevelData.currentUCLName);
    }

    /// <summary>
    /// Worlds 1 to 3 answer with their own entry. Number 4 has none and 0 is below the range, and
    /// both give world 1 rather than null.
    /// </summary>
    [Theory]
    [InlineData(1, WorldType.WORLD_1)]
    [InlineData(2, WorldType.WORLD_2)]
    [InlineData(3, WorldType.WORLD_3)]
    [InlineData(4, WorldType.WORLD_1)]
    [InlineData(0, WorldType.WORLD_1)]
    public void World_numbers_without_their_own_entry_answer_world_one(int number, WorldType expected)
    {
        using var host = new GameTestHost();
        Assert.Equal(expected, WorldDataReferencer.GetWorld(number)!.worldtype);
    }
}

public class TestCompleteFlowTests
{
    /// <summary>
    /// Returns null until the screen is active, showing and done with its transition, so waiting
    /// for a non-null result means that its buttons can be used.
    /// </summary>
    private static TestCompleteViewController? Shown() =>
        SceneObject.FindAllOfType<TestCompleteViewController>().FirstOrDefault(s => s.Object.ActiveInHierarchy && !s.IsInTransition && s.isShowing);

    private static Game.Race.Controller.LevelManager Race => Game.Race.Controller.LevelManager.Instance!;

    /// <summary>Steps until the edited track is being ridden in the editor scene, past its countdown.</summary>
    private static void WaitForTestRide(LevelCreatorFixture f) =>
        Assert.True(f.Host.StepUntil(() => Game.Race.Controller.LevelManager.Instance is { IsLevelEditorTesting: true, GameState: Game.Race.Controller.GameState.Playing }
            && Shown() == null && !GameController.IsPaused, 1200), "the test ride did not start");

    /// <summary>
    /// Steps up to 60 * 240 = 14400 times, enough for a whole ride. The game must be paused when
    /// the screen shows, and the editor scene must still be the active one.
    /// </summary>
    private static TestCompleteViewController RideToTestComplete(LevelCreatorFixture f)
    {
        Assert.True(f.Host.StepUntil(() => Shown() != null, 60 * 240), "the test-complete screen did not show");
        Assert.True(GameController.IsPaused);
        Assert.Equal(KZConstants.C_SCENE_EDITOR, SceneManager.GetActiveScene()?.Name);
        return Shown()!;
    }

    /// <summary>
    /// A new level from the map's editor button: built in the editor, test-ridden in the editor scene to its finish,
    /// ridden again, edited, shared for a code, then downloaded by that code and raced, where Escape pauses.
    /// </summary>
    [Fact]
    public void A_level_built_and_test_ridden_in_the_editor_is_shared_then_downloaded_by_its_code_and_raced()
    {
        using var f = new LevelCreatorFixture(unlocked: true);
        var create = MainMenuViewControllerReferencer.CreateLevelViewController!;
        f.OpenLevelEditorFromTheMap();
        f.WaitForTop(create);
        var empty = LevelCreatorFlowTests.Visible<LCCreateTableViewCell>(LevelCreatorFlowTests.CreateList.enhancedScroller!).First(c => c.cachedData!.code == "");
        f.Click(empty.Object.Transform.Find("ButtonCreate")!.Object);
        f.WaitForTop(create.selectWorldViewController);
        f.Click(create.selectWorldViewController!.worldDisplays[0].Object);
        f.WaitForScene(KZConstants.C_SCENE_EDITOR);
        Assert.True(f.Host.StepUntil(() => LevelEditor.Instance is { IsReady: true }, 1200), "the editor did not open");
        f.Host.StepSeconds(1.2f);
        // Kept so that the play test can be shown to run in this very scene, not in another one
        // with the same name.
        var editorScene = SceneManager.GetActiveScene();
        var editor = LevelEditor.Instance!;
        var screen = editor.editorScreen!;
        var tracks = Game.Race.Tracks.TrackManager.Instance!;
        screen.OnTutorialOverlayClick();

        // Built: a long straight dragged out of the palette.
        var palette = screen.ScrollRect!.Object.GetComponent<LevelEditorTableViewHandler>()!;
        // The new level already holds some pieces, so later counts are compared with this number
        // plus the one piece added here.
        int before = tracks.GetTotalBlocksUsed();
        var cell = palette.cells.First(c => c.cachedPiece!.id == "Straight_Long");
        var from = new Vector2(cell.Transform.Position.X, cell.Transform.Position.Y);
        f.Host.Input.MoveMouse(from);
        f.Host.Step();
        f.Host.Input.MouseDown();
        f.Host.Step();
        for (int i = 1; i <= 8; i++)
        {
            f.Host.Input.MoveMouse(Vector2.Lerp(from, new Vector2(800f, 650f), i / 8f));
            f.Host.Step();
        }
        f.Host.Input.MouseUp();
        f.Host.Step(3);
        Assert.Equal(before + 1, tracks.GetTotalBlocksUsed());

        // Play test: the editor screen goes and the race starts in this scene.
        screen.OnPlayTestButtonClick();
        WaitForTestRide(f);
        Assert.Same(editorScene, SceneManager.GetActiveScene());
        Assert.Equal("local_0", tracks.tracks[0].levelName);
        var bot = Content.Racer.RaceBot.Attach(Game.Race.Input.InputController.Instance!);
        // The bot is attached once, before the first finish, and the same one rides the retry and
        // the third ride.
        new SceneObject("RaceBot").AddComponent<Content.Racer.RaceBotDriver>().Bot = bot;
        var done = RideToTestComplete(f);

        // Retry rides the level again from its start.
        done.OnRetryButtonClick();
        WaitForTestRide(f);
        // A clock under one second shows that the retry started a new ride; a resumed one would
        // still carry the time of the ride before.
        Assert.True(Race.GameTime < 1f, "the ride did not restart: " + Race.GameTime);
        done = RideToTestComplete(f);

        // Edit stops the ride and brings the editor screen back on the same draft.
        done.OnEditButtonClick();
        Assert.True(f.Host.StepUntil(() => editor.navigationController is { IsInTransition: false } nav && nav.TopViewController == screen, 600),
            "the editor screen did not come back");
        // Edit must undo the whole ride: no test flag, no physical player and no pause left, while
        // the edited track keeps its pieces.
        Assert.False(Race.IsLevelEditorTesting);
        Assert.Null(Race.PhysicalPlayer);
        Assert.False(GameController.IsPaused);
        Assert.Equal(before + 1, tracks.GetTotalBlocksUsed());

        // Once more to the finish, then shared.
        f.Host.StepSeconds(0.5f);
        screen.OnPlayTestButtonClick();
        WaitForTestRide(f);
        done = RideToTestComplete(f);
        Game.Race.Input.InputController.Instance!.ScriptedSource = null;
        done.OnShareButtonClick();
        // The share button only opens the warning; the upload starts when the warning is answered
        // with yes.
        PopupController.Instance!.GetPopupViewController(PopupUtil.POPUP_SHARE_LEVEL_WARNING)!.OnYes();
        Assert.True(f.Host.StepUntil(() => !done.isSharingLevel, 1200), "the upload did not end");
        // Single throws unless there is exactly one shared file, so a level stored twice or not at
        // all fails here. The file name is the code that the server gave.
        var code = Directory.GetFiles(f.game.Folder["Tracks"], "UCL_*.json").Select(Path.GetFileNameWithoutExtension).Single()!;
        // Reward screens can come up one after another before the menu, so for at most ten seconds
        // the loop waits a second and dismisses those that are active.
        for (int i = 0; i < 10 && SceneManager.GetActiveScene()?.Name != KZConstants.C_SCENE_MAINMENU; i++)
        {
            f.Host.StepSeconds(1f);
            foreach (var shown in SceneObject.FindAllOfType<Game.Progression.Rewards.MultipleRewardsViewController>().Where(r => r.Object.ActiveInHierarchy)) shown.OnContinueClick();
            foreach (var shown in SceneObject.FindAllOfType<Game.Progression.Rewards.RewardViewController>().Where(r => r.Object.ActiveInHierarchy)) shown.Back();
        }
        f.WaitForScene(KZConstants.C_SCENE_MAINMENU);
        // The menu scene has been loaded again since the start of the test, so the screen is
        // looked up anew; the earlier reference belongs to the menu that was left.
        create = MainMenuViewControllerReferencer.CreateLevelViewController!;
        f.WaitForTop(create);

        // The shared level, downloaded by its code from the Download tab and raced.
        File.Delete(f.game.Folder["Tracks/" + code + ".json"]);
        var download = (DownloadLevelCreatorViewController)MainMenuViewControllerReferencer.DownloadLevelViewController!;
        f.Click(create.tabBarMenuHandler!.Object.Transform.Find("TabDOWNLOAD")!.Object);
        f.WaitForTop(download);
        download.inputField!.onEndEdit.Invoke(code[4..]);
        var selection = MainMenuViewControllerReferencer.SelectionViewController!;
        f.WaitForTop(selection);
        f.Host.StepSeconds(0.6f);
        f.Click(selection.selectionStartController!.greenStartButton!);
        // The level is short: Escape goes in as soon as its race is up.
        Assert.True(f.Host.StepUntil(() => SceneManager.GetActiveScene()?.Name == KZConstants.C_SCENE_GAMEUSERCREATED && !LoadSceneLoader.IsLoading
            && Game.Race.Controller.LevelManager.Instance is { IsInitialized: true, GameState: Game.Race.Controller.GameState.Playing }, 3600), "the shared level's race did not start");
        Assert.Equal(code, UserCreatedLevelData.currentUCLName);
        // The downloaded file is parsed as a track, and its block count must equal that of the
        // track built in the editor, so no piece was lost on the way through the server.
        Assert.Equal(before + 1, Game.Race.Tracks.Track.InternalLoadTrack(File.ReadAllText(f.game.Folder["Tracks/ucl_downloaded.json"]))!.Blocks.Count);
        var race = Race;
        f.Host.Input.Tap(Engine.Input.Key.Escape);
        var hud = race.gameHUDViewController!;
        Assert.True(f.Host.StepUntil(() => hud.NavigationController!.TopViewController == hud.pauseViewController, 300), "the race did not pause; top: "
            + hud.NavigationController!.TopViewController?.Object.Name + ", state: " + race.GameState);
        f.Host.StepSeconds(1f);
        Assert.True(GameController.IsPaused);
        Assert.Equal(KZConstants.C_SCENE_GAMEUSERCREATED, SceneManager.GetActiveScene()?.Name);
    }

    /// <summary>A play test raced by the bot to its finish, then shared: the draft becomes the level's code and the Create tab lists it.</summary>
    [Fact]
    public void A_finished_play_test_is_shared_for_a_code_rewarded_and_listed_as_shared()
    {
        using var f = new LevelCreatorFixture(unlocked: true, prepareDataFolder: dir => LevelCreatorFixture.WriteLevel(dir, "local_0", 1));
        // Taken before the ride, so the coins picked up during it count too. That is why the gold
        // check at the end sets a lower bound and not an exact sum.
        int gold = GameTestHost.Save.Currencies.Gold;
        // The draft is opened in the editor and play-tested from there.
        UserCreatedLevelData.currentUCLName = "local_0";
        // The draft's name was put into the session just before, and with the Edit reason the
        // editor opens that draft instead of an empty level.
        GameController.Instance!.LoadGameEditorScene(true, true, LevelEditorOpenReason.Edit);
        f.WaitForScene(KZConstants.C_SCENE_EDITOR);
        Assert.True(f.Host.StepUntil(() => LevelEditor.Instance is { IsReady: true }, 1200), "the editor did not open");
        f.Host.StepSeconds(1f);
        LevelEditor.Instance!.editorScreen!.OnPlayTestButtonClick();
        Assert.True(f.Host.StepUntil(() => Game.Race.Controller.LevelManager.Instance is { IsLevelEditorTesting: true }, 600), "the test ride did not start");
        Assert.Equal(KZConstants.C_SCENE_EDITOR, SceneManager.GetActiveScene()?.Name);
        var bot = Content.Racer.RaceBot.Attach(Game.Race.Input.InputController.Instance!);
        new SceneObject("RaceBot").AddComponent<Content.Racer.RaceBotDriver>().Bot = bot;
        Assert.True(f.Host.StepUntil(() => Shown() != null, 60 * 240), "the test-complete screen did not show");
        var screen = Shown()!;
        Assert.True(GameController.IsPaused);
        // The badge shows the experience the share grants.
        int shareXp = GameController.DataSheet!.Rewards.GetById(TestCompleteViewController.ShareRewardKey)!.rewardData.xpAmount;
        Assert.True(shareXp > 0);
        Assert.Equal(shareXp.ToString(), screen.xpValueTextGraphic!.Value);
        // Read after the ride and before the share, so the difference checked at the end starts
        // from here.
        int xp = GameTestHost.Save.Experience.data.experience;

        screen.OnShareButtonClick();
        Assert.Equal(PopupUtil.POPUP_SHARE_LEVEL_WARNING, LevelCreatorFixture.Popup);
        PopupController.Instance!.GetPopupViewController(PopupUtil.POPUP_SHARE_LEVEL_WARNING)!.OnYes();
        // The flag must be set as soon as yes is answered, without a step in between, because the
        // second tap follows at once.
        Assert.True(screen.isSharingLevel);
        // A second tap while the upload runs does nothing.
        screen.OnShareButtonClick();
        Assert.True(f.Host.StepUntil(() => !screen.isSharingLevel, 1200), "the upload did not end");
        Assert.True(GameTestHost.Save.LevelEditorModel.didShareAnyLevel);
        // Finding exactly one shared file also proves that the second tap did not upload the level
        // again.
        var shared = Directory.GetFiles(f.game.Folder["Tracks"], "UCL_*.json").Select(Path.GetFileNameWithoutExtension).Single()!;
        Assert.True(UserLevelSharing.IsLevelCode(shared), shared);
        // The draft is replaced by the shared file and not copied, so it must not remain beside
        // it.
        Assert.False(File.Exists(f.game.Folder["Tracks/local_0.json"]));

        // The share reward shows; once it is gone the menu opens on the Create tab, where the level is shared.
        for (int i = 0; i < 10 && SceneManager.GetActiveScene()?.Name != KZConstants.C_SCENE_MAINMENU; i++)
        {
            f.Host.StepSeconds(1f);
            foreach (var shown in SceneObject.FindAllOfType<Game.Progression.Rewards.MultipleRewardsViewController>().Where(r => r.Object.ActiveInHierarchy)) shown.OnContinueClick();
            foreach (var shown in SceneObject.FindAllOfType<Game.Progression.Rewards.RewardViewController>().Where(r => r.Object.ActiveInHierarchy)) shown.Back();
        }
        f.WaitForScene(KZConstants.C_SCENE_MAINMENU);
        var create = MainMenuViewControllerReferencer.CreateLevelViewController!;
        Assert.True(f.Host.StepUntil(() => LevelCreatorFixture.Nav.TopViewController == create && !LevelCreatorFixture.Nav.IsInTransition, 1200), "the Create tab did not open; top: " + LevelCreatorFixture.Nav.TopViewController?.Object.Name + ", stack: " + string.Join(", ", LevelCreatorFixture.Nav.NavigationStack.Select(v => v.Object.Name)) );
        f.Host.StepSeconds(0.5f);
        // Shared levels are listed ahead of drafts, and this is the only one, so it is row 0.
        var row = create.GetComponent<LCCreateTableViewHandler>()!.cellData[0];
        Assert.Equal(shared, row.code);
        Assert.True(row.isShared);
        var reward = GameController.DataSheet!.Rewards.GetById(TestCompleteViewController.ShareRewardKey)!.rewardData;
        // The share's reward is paid (the race's coins may add more).
        Assert.InRange(GameTestHost.Save.Currencies.Gold - gold, reward.goldAmount, int.MaxValue);
        Assert.InRange(GameTestHost.Save.Experience.data.experience - xp, shareXp, int.MaxValue);
    }
}
