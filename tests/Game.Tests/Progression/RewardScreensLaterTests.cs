using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Data.SheetAssets;
using Game.Progression.Rewards;
using Game.Tests.Screens;

namespace Game.Tests.Progression;

/// <summary>
/// The menu builds its reward screens once it is up, a screen a frame: a reward that shows before then (the daily
/// bonus of the menu's start, a grant in the menu's first frame, a look-up) builds them at once, once, into the
/// menu's scene, and the screen works with the player's taps.
/// </summary>
public sealed class RewardScreensLaterTests : IDisposable
{
    private readonly GameTestHost host = new();

    public void Dispose() => host.Dispose();

    private static RewardManager Manager => RewardManager.Instance!;

    private static IEnumerable<SceneObject> RewardCanvases() =>
        SceneObject.FindAllOfType<Canvas>().Select(c => c.Object).Where(o => o.Name == "RewardCanvas");

    /// <summary>The screens were built once, under a canvas that goes with the manager's scene.</summary>
    private void BuiltOnceInTheMenusScene()
    {
        host.Step(30);
        Assert.False(Manager.ScreensPending);
        var canvas = Assert.Single(RewardCanvases());
        Assert.Same(Manager.Object.Scene, canvas.Scene);
        Assert.Same(canvas, Manager.rewardViewController!.Transform.Root.Object);
    }

    private static SceneObject ActiveButton(string name) =>
        SceneObject.FindAllOfType<Button>().Select(b => b.Object).First(o => o.ActiveInHierarchy && o.Name == name);

    [Fact]
    public void WithNothingToShowTheScreensWaitForTheMenuAndAreThenBuiltOverFrames()
    {
        TestSupport.GameTestHost.PastTutorialToday(GameController.PlayerData);
        host.BootToMenu();
        Assert.True(Manager.ScreensPending, "the reward screens were built with the menu");
        int frames = 0;
        while (Manager.ScreensPending && frames < 60)
        {
            host.Step();
            frames++;
        }
        // A screen a frame, not all in one.
        Assert.InRange(frames, 5, 30);
        BuiltOnceInTheMenusScene();
    }

    [Fact]
    public void ADailyBonusDueAtTheMenusStartShowsItsScreenAndIsCollectedWithATap()
    {
        int goldBefore = 0;
        TestSupport.GameTestHost.PastTutorialToday(GameController.PlayerData);
        var save = GameController.PlayerData;
        save.CooldownTimes.SetCooldown("dailylogin", Clock.Now.AddDays(-1).AddMinutes(-5));
        save.DailyLogins.dailyLoginData.dailyLoginCount = 3;
        goldBefore = save.Currencies.Gold;
        host.BootToMenu();
        var bonus = DataSheetManager.DailyBonusModel.GetDailyBonus(4);
        // The bonus is granted while the splash still fades: its screen was built for it, before the menu was up.
        Assert.False(Manager.ScreensPending, "the daily bonus waited for the screens' build over frames");
        Assert.True(host.StepUntil(() => SceneObject.FindAllOfType<DailyBonusViewController>().Any(s => s.Object.ActiveInHierarchy)
            && SceneObject.FindAllOfType<Button>().Any(b => b.Object.ActiveInHierarchy && b.Object.Name == "CollectButton"), 600), "the daily-bonus screen did not show");
        host.StepSeconds(2f);
        PointerTaps.Tap(host.Host, ActiveButton("CollectButton"));
        Assert.True(host.StepUntil(() => !RewardManager.IsShowingRewards, 600), "the daily-bonus screen did not close");
        Assert.Equal(goldBefore + bonus.goldAmount, GameController.PlayerData.Currencies.Gold);
        BuiltOnceInTheMenusScene();
    }

    [Fact]
    public void AGrantInTheMenusFirstFrameShowsTheRewardScreenWhoseButtonCollectsIt()
    {
        TestSupport.GameTestHost.PastTutorialToday(GameController.PlayerData);
        host.BootToMenu();
        Assert.True(Manager.ScreensPending);
        int diamonds = GameController.PlayerData.Currencies.Diamonds;
        int amount = GameController.DataSheet!.Rewards.GetById(RewardManager.AdRowMainMenu)!.rewardData.diamondAmount;
        // What the main menu's video offer grants once the video has been watched.
        RewardManager.Reward(RewardSource.Video, "Menu", RewardManager.AdKeyMainMenu);
        Assert.False(Manager.ScreensPending);
        Assert.Equal(diamonds + amount, GameController.PlayerData.Currencies.Diamonds);
        Assert.True(host.StepUntil(() => SceneObject.FindAllOfType<Button>().Any(b => b.Object.ActiveInHierarchy && b.Object.Name == "OkButton"), 600), "the reward screen did not show");
        host.StepSeconds(2f);
        PointerTaps.Tap(host.Host, ActiveButton("OkButton"));
        Assert.True(host.StepUntil(() => !RewardManager.IsShowingRewards, 600), "the reward screen did not close");
        BuiltOnceInTheMenusScene();
    }

    [Fact]
    public void ALookUpOfAScreenBeforeTheBuildBuildsThemAllAtOnce()
    {
        TestSupport.GameTestHost.PastTutorialToday(GameController.PlayerData);
        host.BootToMenu();
        Assert.True(Manager.ScreensPending);
        var manager = Manager;
        Assert.NotNull(manager.prizeWheelViewController);
        Assert.False(manager.ScreensPending);
        Assert.NotNull(manager.freeRewardViewController);
        Assert.NotNull(manager.backgroundPanel);
        Assert.Single(manager.backgroundInEffects);
        BuiltOnceInTheMenusScene();
    }
}
