/*
 * Boots a game to a settled main menu with the world map built, and offers the pointer actions and
 * screen positions that the menu tests share. The constructor does all the waiting, so a test can
 * click as soon as it holds the fixture. The static accessors read the game's singletons and stay
 * valid across scene changes, though they can be null while the menu is away.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Game.Core;
using Game.Screens.Menu;
using Game.Screens.Menu.WorldMap;

namespace Game.Tests.Screens;

/// <summary>A booted game on the real menu with the tutorial done, and the clicks a player makes.</summary>
public sealed class MenuFixture : IDisposable
{
    public readonly GameTestHost Game;
    public Engine.Hosting.HeadlessHost Host => Game.Host;

    /// <param name="prepareDataFolder">Lays out files (an earlier run's save) before the world starts.</param>
    public MenuFixture(Action<global::Game.Data.Player.PlayerData>? prepare = null, Action<string>? prepareDataFolder = null)
    {
        // The host comes first because it provides the player data. The caller's changes follow
        // the tutorial's, so they win where both touch the same field, and both precede the boot.
        Game = new GameTestHost(prepareDataFolder);
        // The tutorial has been played: it leaves level 1 open.
        TestSupport.GameTestHost.PastTutorialToday(GameController.PlayerData);
        prepare?.Invoke(GameController.PlayerData);
        Game.BootToMenu();
        global::Game.Data.Levels.LevelModel.GetRecord(1).Unlock();
        global::Game.Data.Levels.LevelModel.GetRecord(1).UnlockVisually();
        // The map and the menu become ready independently, so both are awaited. The nodes are
        // refreshed only afterwards, to take up the unlocked level 1.
        Assert.True(Host.StepUntil(() => WorldController.Instance?.IsInitialised == true && MainMenu?.NavigationController?.IsInTransition == false, 2000),
            "the world map was not built; loaded: " + string.Join(", ", GameTestHost.LoadedScenes()));
        Map.RefreshNodes();
        Host.StepSeconds(0.5f);
    }

    public static MainMenuViewController? MainMenu => MainMenuViewControllerReferencer.MainMenuViewController;
    public static LevelSelectionViewController? LevelSelection => MainMenuViewControllerReferencer.LevelSelectViewController;
    public static WorldController Map => WorldController.Instance!;

    /// <summary>
    /// Each change of the pointer gets its own step, so a press and release are not merged into
    /// one.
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

    /// <summary>Clicks the centre of a screen's button.</summary>
    public void ClickButton(Component screen, string name)
    {
        // A wrong name fails with that name instead of a bare null reference.
        var obj = screen.Transform.Find(name)?.Object ?? throw new InvalidOperationException("no object " + name);
        Click(ScreenCentre(obj));
    }

    public static Vector2 ScreenCentre(SceneObject obj)
    {
        var rect = obj.GetComponent<Engine.UI.RectTransform>()!;
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their mean is the centre: (100, 40) and
        // (300, 80) give (200, 60).
        return new Vector2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f);
    }

    /// <summary>Where a map node shows on the screen.</summary>
    public static Vector2 NodeOnScreen(WorldNode node)
    {
        var p = Camera.Main!.WorldToScreenPoint(node.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    public void OpenMap()
    {
        ClickButton(MainMenu!, "ButtonPlay");
        // The flag can be set while the screen is still sliding, so the end of the transition is
        // awaited too.
        Assert.True(Host.StepUntil(() => GameController.Instance!.IsShowingWorldMap && !MainMenu!.NavigationController!.IsInTransition, 600), "the map did not open");
        Host.StepSeconds(0.6f);
    }

    public void Dispose() => Game.Dispose();
}
