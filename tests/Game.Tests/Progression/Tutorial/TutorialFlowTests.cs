using System.Numerics;
using Content.Racer;
using Engine.Core;
using Game.Core;
using Game.Progression;
using Game.Race.Controller;
using Game.Race.Input;
using Game.Screens.Menu;
using Game.Tests.Screens;
using TutorialService = Game.Progression.Tutorials.Tutorial;
using Game.Progression.Tutorials;

namespace Game.Tests.Progression.Tutorial;

/// <summary>The race's controls for a tutorial run: the bot drives, a scripted press answers a step, and nothing moves while a step waits.</summary>
public sealed class TutorialPad : IRaceInputSource
{
    public readonly RaceBot Bot = new();
    public bool Up, Right;
    private static bool Waiting => TutorialService.IsShowingAnyStep;

    public bool Forward => Up || (!Waiting && Bot.Forward);
    public bool Backward => false;
    public bool RotateLeft => !Waiting && Bot.RotateLeft;
    public bool RotateRight => Right || (!Waiting && Bot.RotateRight);
    public bool BoostPressed => !Waiting && Bot.BoostPressed;
    public bool MenuPressed => false;
    public float TiltX => 0f;

    /// <summary>Drives the race of the active scene from now on.</summary>
    public void Attach()
    {
        InputController.Instance!.ScriptedSource = this;
        InputController.Instance.isTiltEnabled = false;
        new SceneObject("RaceBot").AddComponent<RaceBotDriver>().Bot = Bot;
    }
}

public class TutorialFlowTests
{
    private static TutorialService Service => TutorialService.Instance!;

    /// <summary>Steps until the step shows (and its fade-in has run), noting every step seen on the way.</summary>
    private static void WaitForStep(GameTestHost b, string key, List<string> seen, int frames = 6000)
    {
        Assert.True(b.Host.StepUntil(() =>
        {
            var showing = Service.CurrentShowingStep;
            if (showing.Length > 0 && (seen.Count == 0 || seen[^1] != showing)) seen.Add(showing);
            return showing == key;
        }, frames), $"{key} never showed; seen: {string.Join(", ", seen)}; step {TutorialService.Step}; loaded: {string.Join(", ", GameTestHost.LoadedScenes())}");
        b.Host.StepSeconds(0.9f);
    }

    /// <summary>The race's gold shows as a reward after the results' next; its continue leads on.</summary>
    private static void DismissRewards(GameTestHost b, bool required = true)
    {
        bool showing = b.Host.StepUntil(() => Game.Progression.Rewards.RewardManager.IsShowingRewards, required ? 300 : 30);
        Assert.True(showing || !required, "the race's reward did not show");
        for (int i = 0; i < 6 && Game.Progression.Rewards.RewardManager.IsShowingRewards; i++)
        {
            b.Host.StepSeconds(1.5f);
            foreach (var reward in SceneObject.FindAllOfType<Game.Progression.Rewards.MultipleRewardsViewController>().Where(r => r.Object.ActiveInHierarchy)) reward.OnContinueClick();
            foreach (var reward in SceneObject.FindAllOfType<Game.Progression.Rewards.RewardViewController>().Where(r => r.Object.ActiveInHierarchy)) reward.Back();
        }
        Assert.True(b.Host.StepUntil(() => !Game.Progression.Rewards.RewardManager.IsShowingRewards, 600), "the race's reward did not end");
        b.Host.StepSeconds(0.5f);
    }

    private static Vector2 CentreOf(string path) =>
        MenuFixture.ScreenCentre(TutorialHighlight.Find(path)?.Object ?? throw new InvalidOperationException("no " + path));

    private static void Click(GameTestHost b, Vector2 at)
    {
        b.Host.Input.MoveMouse(at);
        b.Host.Step();
        b.Host.Input.MouseDown();
        b.Host.Step();
        b.Host.Input.MouseUp();
        b.Host.Step();
    }

    /// <summary>Clicks the selection list's entry of a ride (the tutorial stops the list's scrolling, so it is brought into view).</summary>
    private static void ClickRide(GameTestHost b, string identifier)
    {
        var table = MainMenuViewControllerReferencer.SelectionViewController!.tableView!;
        table.JumpToCell(identifier, true);
        b.Host.StepSeconds(0.25f);
        var cell = table.enhancedScroller!.ActiveCellViews.Values.OfType<Game.Screens.Menu.Selection.SelectableTableViewCell>().First(c => c.cachedData?.identifier == identifier);
        Click(b, MenuFixture.ScreenCentre(cell.Object));
    }

    private static void PressOk(GameTestHost b, string key) =>
        Click(b, MenuFixture.ScreenCentre(Service.Steps[key].Transform.Find("Panel/Card/OkButton")!.Object));

    private static void Hold(GameTestHost b, TutorialPad pad, bool up, float seconds)
    {
        if (up) pad.Up = true; else pad.Right = true;
        b.Host.StepSeconds(seconds);
        pad.Up = pad.Right = false;
    }

    /// <summary>The slide's steps pause the race over the rider they talk about: their cards leave the rider in view.</summary>
    [Fact]
    public void TheJumpAndFlipCardsLeaveTheRiderInView()
    {
        using var b = new GameTestHost();
        b.BootToMenu();
        var seen = new List<string>();
        WaitForStep(b, "step_1", seen);
        Click(b, CentreOf("TutorialViewController/ButtonFemale"));
        WaitForStep(b, "step_2", seen);
        Click(b, CentreOf("TutorialViewController/ButtonContinue"));
        WaitForStep(b, "step_3", seen);
        var pad = new TutorialPad();
        pad.Attach();
        Hold(b, pad, up: true, 0.2f);
        foreach (var key in new[] { "step_4", "step_5" })
        {
            WaitForStep(b, key, seen);
            var rider = Game.Race.Racer.Player.PlayerReference ?? throw new InvalidOperationException("no rider");
            var camera = rider.mainCamera ?? Engine.Rendering.Camera.Main ?? throw new InvalidOperationException("no race camera");
            var model = TestSupport.StagingCheck.ProjectedBounds(camera, rider.Object) ?? throw new InvalidOperationException("the rider is behind the camera");
            var card = CardOnScreen(key);
            Assert.True(model.XMax > 0f && model.X < Engine.Platform.Screen.Width && model.YMax > 0f && model.Y < Engine.Platform.Screen.Height, $"{key}: the rider {model} is off the screen");
            Assert.False(card.Overlaps(model), $"{key}: the card {card} covers the rider {model}");
            Hold(b, pad, up: false, 1.2f);
        }
    }

    private static Engine.Core.Rect CardOnScreen(string key)
    {
        var corners = new Vector3[4];
        Service.Steps[key].Transform.Find("Panel/Card")!.Object.GetComponent<Engine.UI.RectTransform>()!.GetWorldCorners(corners);
        return Engine.Core.Rect.MinMax(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
    }

    [Fact]
    public void AFirstRunPlaysTheTutorialToItsEndAndTheNextStartGoesToTheMenu()
    {
        string saveJson;
        using (var b = new GameTestHost())
        {
            b.BootToMenu();
            Assert.True(TutorialService.ShouldPlay);
            Assert.False(File.Exists(b.SaveFile));
            var seen = new List<string>();

            // The character choice: step 1, a pick, step 2 over GO!, whose window lets the press through.
            WaitForStep(b, "step_1", seen);
            Click(b, CentreOf("TutorialViewController/ButtonFemale"));
            WaitForStep(b, "step_2", seen);
            Click(b, new Vector2(40, 40)); // outside the window: caught by the mask
            Assert.True(TutorialService.IsShowing("step_2"));
            Click(b, CentreOf("TutorialViewController/ButtonContinue"));

            // The first race waits for the controls step, then the pad answers the steps on the slide.
            WaitForStep(b, "step_3", seen);
            Assert.NotEqual(GameState.Playing, LevelManager.Instance!.GameState);
            // The controls step comes after the race's music has started and before the countdown.
            Assert.Equal("music_World01", Engine.Audio.AudioManager.Instance!.CurrentMusic);
            int firstLevel = Game.Data.Levels.LevelModel.SelectedLevel.value.levelID;
            var pad = new TutorialPad();
            pad.Attach();
            Hold(b, pad, up: true, 0.2f);
            Assert.False(TutorialService.IsShowingAnyStep);
            WaitForStep(b, "step_4", seen);
            Assert.True(GameController.IsPaused);
            Hold(b, pad, up: false, 1.2f);
            WaitForStep(b, "step_5", seen);
            Hold(b, pad, up: false, 1.2f);
            WaitForStep(b, "step_6", seen, 60 * 240);
            Assert.True(LevelManager.Instance!.HasWon);
            DismissRewards(b, required: false); // a level-up at the end of the results flow
            Click(b, CentreOf("ResultsNormalViewController/Card/MenuTutorial/NextButton"));
            DismissRewards(b);
            // The special offer follows; the step's window moves to its next button.
            Assert.True(b.Host.StepUntil(() => TutorialHighlight.Find("ResultsSpecialOfferViewController/NextButton") != null, 600), "no special offer after the results");
            b.Host.StepSeconds(1f);
            Click(b, CentreOf("ResultsSpecialOfferViewController/NextButton"));

            // Back on the world map: step 7, OK, step 8 over the map's play button.
            WaitForStep(b, "step_7", seen);
            Assert.True(GameController.Instance!.IsShowingWorldMap);
            PressOk(b, "step_7");
            WaitForStep(b, "step_8", seen);
            Click(b, CentreOf("LevelSelectionViewController/BottomBar/ButtonPlay"));

            // The selection screen on its ride tab: the tube, its stats, the start.
            WaitForStep(b, "step_9", seen);
            // The tab views the tube the save already rides: the card still asks for the pick until it is made.
            b.Host.StepSeconds(1f);
            Assert.Equal("step_9", Service.CurrentShowingStep);
            ClickRide(b, TutorialService.TutorialRideIdentifier);
            WaitForStep(b, "step_10", seen);
            PressOk(b, "step_10");
            WaitForStep(b, "step_11", seen);
            PressOk(b, "step_11");
            WaitForStep(b, "step_12", seen);
            PressOk(b, "step_12");
            WaitForStep(b, "step_13", seen);
            Click(b, CentreOf("SelectionViewController/PanelRight/StartView/ButtonStartGreen"));

            // The second race, on the next level as step 8 said: powerups, the diamond, and the end once the race has finished.
            WaitForStep(b, "step_14", seen);
            Assert.Equal(firstLevel + 1, Game.Data.Levels.LevelModel.SelectedLevel.value.levelID);
            Assert.IsType<Game.Screens.Race.Powerups.PowerupViewController>(LevelManager.Instance!.gameHUDViewController!.NavigationController!.TopViewController);
            PressOk(b, "step_14");
            WaitForStep(b, "step_15", seen);
            PressOk(b, "step_15");
            Assert.True(b.Host.StepUntil(() => LevelManager.Instance?.GameState == GameState.Playing, 120), "the last race did not start at once");
            pad.Attach();
            WaitForStep(b, "step_16", seen, 60 * 240);
            PressOk(b, "step_16");
            Assert.True(b.Host.StepUntil(() => !TutorialService.ShouldPlay, 60 * 240), $"the tutorial never ended; step {TutorialService.Step}, {LevelManager.Instance?.GameState}, won {LevelManager.Instance?.HasWon}, over {LevelManager.Instance?.LastGameOverReason}, paused {GameController.IsPaused}, deleted {Service.WillGetDeleted}, t {LevelManager.Instance?.GameTime}");
            Assert.True(LevelManager.Instance!.HasWon);
            Assert.Equal(-1, TutorialService.Step);
            Assert.DoesNotContain(b.Log, e => e.Message.Contains("does not exist"));
            Assert.True(File.Exists(b.SaveFile), "the finished tutorial was not saved");
            Assert.Contains("\"didPlayTutorial\":true", b.ReadSave().Replace(" ", ""));
            Assert.Equal(new[] { "step_1", "step_2", "step_3", "step_4", "step_5", "step_6", "step_7", "step_8", "step_9", "step_10", "step_11", "step_12", "step_13", "step_14", "step_15", "step_16" }, seen);

            // Leaving the race unloads the tutorial's scene.
            Assert.True(b.Host.StepUntil(() => LevelManager.Instance!.gameHUDViewController!.resultsNormalViewController is Game.Screens.Race.Results.ResultsViewController { didCheckLevelUp: true }, 1200), "the results flow did not end");
            DismissRewards(b, required: false);
            Click(b, CentreOf("ResultsNormalViewController/Card/MenuNormal/NextButton"));
            DismissRewards(b);
            Assert.True(b.Host.StepUntil(() => TutorialHighlight.Find("ResultsSpecialOfferViewController/NextButton") != null, 600), "no special offer after the results");
            b.Host.StepSeconds(1f);
            Click(b, CentreOf("ResultsSpecialOfferViewController/NextButton"));
            Assert.True(b.Host.StepUntil(() => GameTestHost.MenuIsUp && SceneManager.GetSceneByName(KZConstants.C_SCENE_TUTORIAL) == null, 3000));
            saveJson = b.ReadSave();
        }

        using var again = new GameTestHost(folder =>
        {
            Directory.CreateDirectory(Path.Combine(folder, "Player"));
            File.WriteAllText(Path.Combine(folder, "Player", "PlayerData.txt"), saveJson, new System.Text.UTF8Encoding(true));
        });
        again.BootToMenu();
        again.Host.StepSeconds(1f);
        Assert.False(TutorialService.ShouldPlay);
        Assert.Null(SceneManager.GetSceneByName(KZConstants.C_SCENE_TUTORIAL));
        Assert.NotEqual(typeof(TutorialViewController), MenuFixture.MainMenu!.NavigationController!.TopViewController?.GetType());
    }
}
