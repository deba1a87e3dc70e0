using Engine.Platform;
using Game.Core;
using Game.Tests.Editor.Sharing;
using Game.Tests.Race.DailyChallenge;

namespace Game.Tests.Screens.Layout;

/// <summary>
/// The main walks on windows of other shapes than 16:9 (4:3, 16:10, ultra-wide), in English and in German:
/// the screens' layout checks hold on every shape a player maximises the window to.
/// </summary>
public class WindowShapeWalkTests
{
    public enum Walk { FirstStart, Menus, PrizeWheel, Race, GameOver, Rewards, Locked, Editor, DailyChallenge, LevelCreator }

    private static readonly (int Width, int Height)[] Shapes = { (1024, 768), (1440, 900), (1920, 1080), (2560, 1080) };

    /// <summary>Walks that do not hold on a shape yet (in either language), with what breaks.</summary>
    private static readonly (int Width, int Height, Walk Walk)[] NotYet =
    {
    };

    public static TheoryData<int, int, Walk, SystemLanguage> Cases()
    {
        var data = new TheoryData<int, int, Walk, SystemLanguage>();
        foreach (var (width, height) in Shapes)
            foreach (var walk in Enum.GetValues<Walk>())
                if (!NotYet.Contains((width, height, walk)))
                    foreach (var language in new[] { SystemLanguage.English, SystemLanguage.German })
                        data.Add(width, height, walk, language);
        return data;
    }

    [Theory, MemberData(nameof(Cases))]
    public void TheScreensHoldOnTheWindowsShape(int width, int height, Walk walk, SystemLanguage language)
    {
        var stage = walk switch
        {
            Walk.FirstStart => FirstStart(width, height, language),
            Walk.DailyChallenge => DailyChallenge(width, height, language),
            Walk.LevelCreator => LevelCreator(width, height, language),
            _ => OnTheMenu(width, height, language, walk),
        };
        stage.AssertClean();
    }

    /// <summary>
    /// A window made 4:3 while the map shows (level 6 looked at, whose third level back a 4:3 view would bring up
    /// under the play button) frames the map as one opened at that shape.
    /// </summary>
    [Fact]
    public void TheMapReframesWhenTheWindowTurnsTallUnderIt()
    {
        using var m = new MenuFixture(ScreenWalks.PrepareSave);
        m.OpenMap();
        var camera = Game.Screens.Menu.WorldMap.WorldCamera.Instance!;
        var node = MenuFixture.Map.GetWorldNode(6)!;
        camera.SnapToLocation(camera.PositionFor(node.Transform.Position));
        m.Host.StepSeconds(0.5f);
        Screen.SetSize(1024, 768);
        m.Host.StepSeconds(0.5f);
        Assert.True(System.Numerics.Vector3.Distance(camera.PositionFor(node.Transform.Position), camera.Transform.Position) < 1e-3f,
            $"the camera stands at {camera.Transform.Position}, not at {camera.PositionFor(node.Transform.Position)}");
        var findings = MapLabelCheck.Run("map made 4:3");
        Assert.True(findings.Count == 0, LayoutCheck.Describe(findings));
    }

    private static ScreenStage FirstStart(int width, int height, SystemLanguage language)
    {
        using var game = new GameTestHost();
        Screen.SetSize(width, height);
        AppInfo.SystemLanguage = language;
        game.Boot();
        var stage = new HeadlessStage(game.Host);
        ScreenWalks.FirstStart(stage);
        return stage;
    }

    private static ScreenStage OnTheMenu(int width, int height, SystemLanguage language, Walk walk)
    {
        using var m = new MenuFixture(save =>
        {
            Screen.SetSize(width, height);
            AppInfo.SystemLanguage = language;
            ScreenWalks.PrepareSave(save);
        });
        var stage = new HeadlessStage(m.Host);
        Action<ScreenStage> run = walk switch
        {
            Walk.Menus => ScreenWalks.Menus,
            Walk.PrizeWheel => ScreenWalks.PrizeWheel,
            Walk.Race => s => ScreenWalks.Race(s),
            Walk.GameOver => s => ScreenWalks.GameOver(s),
            Walk.Rewards => ScreenWalks.Rewards,
            Walk.Locked => ScreenWalks.Locked,
            Walk.Editor => ScreenWalks.Editor,
            _ => throw new ArgumentOutOfRangeException(nameof(walk)),
        };
        run(stage);
        return stage;
    }

    private static ScreenStage DailyChallenge(int width, int height, SystemLanguage language)
    {
        using var f = new BackendFixture();
        Screen.SetSize(width, height);
        AppInfo.SystemLanguage = language;
        ScreenWalks.PrepareSave(GameController.PlayerData);
        f.host.BootToMenu();
        var stage = new HeadlessStage(f.host);
        ScreenWalks.DailyChallenge(stage);
        return stage;
    }

    /// <summary>The window is resized on the menu, as a player maximises it after the game has started.</summary>
    private static ScreenStage LevelCreator(int width, int height, SystemLanguage language)
    {
        using var f = new LevelCreatorFixture(unlocked: true);
        Screen.SetSize(width, height);
        ScreenWalks.UseLanguage(language);
        var stage = new HeadlessStage(f.Host);
        stage.Seconds(0.5f);
        ScreenWalks.LevelCreator(stage);
        return stage;
    }
}
