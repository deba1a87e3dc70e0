using Engine.Core;
using Engine.UI;
using Game.Screens.Menu;
using Game.UIKitLegacy.QPGUIOld;
using Raylib = Raylib_cs.Raylib;

namespace Game.Tests.UIKitLegacy;

/// <summary>The developer scene of the legacy kit pushes and pops its screens, headless and in the window.</summary>
[Collection(WindowTestHost.Collection)]
public class RewardTesterTests
{
    private static TobrinRewardTester Load()
    {
        Content.ContentCatalog.Register(Game.Core.Composition.GameSettings.Unattended());
        Assert.NotNull(SceneManager.LoadScene(Content.Scenes.Legacy.RewardTesterScene.Name));
        return SceneObject.FindFirstOfType<TobrinRewardTester>()!;
    }

    private static bool Idle(TobrinRewardTester t) =>
        !t.navigationController!.IsInTransition && !t.rewardController!.IsInTransition && t.navigationController.QueuedRequests == 0;

    /// <summary>Each step of the tester's flow: the button pressed and the screen that must be on top afterwards.</summary>
    private static IEnumerable<(string Name, Action<TobrinRewardTester> Press, Func<TobrinRewardTester, QPViewController?> Top)> Flow()
    {
        yield return ("home", _ => { }, t => t.navigationController!.rootViewController);
        yield return ("test-screen", t => t.OnVCInPress(), t => t.testViewController);
        yield return ("test-screen-popped", t => t.OnVCOutPress(), t => t.navigationController!.rootViewController);
        yield return ("reward", t => { t.OnBackgroundInPress(); t.OnRewardInPress(); }, t => t.rewardController!.rootViewController);
        yield return ("reward-closed", t => { t.OnRewardOutPress(); t.OnBackgroundOutPress(); }, t => t.navigationController!.rootViewController);
    }

    private static void CheckStep(TobrinRewardTester t, string name, QPViewController? top)
    {
        Assert.True(Idle(t), name);
        Assert.Same(top, t.navigationController!.TopViewController);
        Assert.True(top!.Object.ActiveInHierarchy, name);
        Assert.Equal(1f, top.ViewControllerPanel!.Alpha);
        foreach (var other in new[] { t.navigationController.rootViewController, t.testViewController, t.rewardController!.rootViewController })
            if (other != top) Assert.False(other!.Object.ActiveSelf, $"{name}: {other.Name} still shown");
        Assert.True(t.navigationController.canvas!.GetComponent<GraphicRaycaster>()!.Enabled, name);
    }

    [Fact]
    public void TheTesterPushesAndPopsItsScreensAndTheRewardStack()
    {
        using var test = new TestHost();
        var tester = Load();
        var backdrop = SceneObject.Find("Backdrop")!.GetComponent<CanvasGroup>()!;
        test.Host.Step(2);
        Assert.Equal(0f, backdrop.Alpha);
        foreach (var (name, press, top) in Flow())
        {
            press(tester);
            Assert.True(test.Host.StepUntil(() => Idle(tester), 180), name);
            test.Host.Step(30);
            CheckStep(tester, name, top(tester));
            if (name == "reward")
            {
                Assert.Contains(tester.rewardController!, tester.navigationController!.NavigationStack);
                Assert.Equal(0.55f, backdrop.Alpha, 3);
            }
        }
        Assert.DoesNotContain(tester.rewardController!, tester.navigationController!.NavigationStack);
        Assert.Null(tester.rewardController!.NavigationController);
        Assert.Equal(0f, backdrop.Alpha, 3);
        Assert.Empty(test.Host.Errors);
    }

    [SkippableFact]
    public void InTheWindowTheTesterShowsEachScreenInTurn()
    {
        var taken = new List<(string Name, string Path)>();
        using (var window = WindowTestHost.Open("legacy kit tester"))
        {
            var tester = Load();
            window.Run(5);
            foreach (var (name, press, top) in Flow())
            {
                press(tester);
                window.RunUntil(() => Idle(tester), 240);
                window.Run(30);
                CheckStep(tester, name, top(tester));
                taken.Add((name, window.Shot($"legacy-tester-{name}.png")));
            }
        }
        // The middle of the screen area shows the top screen's panel colour.
        foreach (var (name, path) in taken)
        {
            var img = Raylib.LoadImage(path);
            try
            {
                var sky = Raylib.GetImageColor(img, 20, 20);
                bool dimmed = name == "reward";
                Assert.True(dimmed ? sky.B < 190 : sky.B > 230, $"{name}: sky {(dimmed ? "dimmed by the backdrop" : "clear")} expected, got {sky.R},{sky.G},{sky.B}");
                var c = Raylib.GetImageColor(img, 810, 200);
                switch (name)
                {
                    case "test-screen": Assert.True(c.G > 150 && c.R < 80 && c.B > 120, $"{name}: teal expected, got {c.R},{c.G},{c.B}"); break;
                    case "reward": Assert.True(c.R > 200 && c.G > 170 && c.B < 90, $"{name}: gold expected, got {c.R},{c.G},{c.B}"); break;
                    default: Assert.True(c.R > 230 && c.G > 230 && c.B > 230, $"{name}: white home panel expected, got {c.R},{c.G},{c.B}"); break;
                }
            }
            finally { Raylib.UnloadImage(img); }
        }
    }
}
