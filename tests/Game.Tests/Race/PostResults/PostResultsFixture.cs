using Engine.Core;
using Game.Core;
using Game.Progression.Rewards;
using Game.Race.Controller;
using Game.Screens.Race;
using Game.Screens.Race.PostResults;
using Game.Services.Ads;
using Game.Tests.Race.Racing;
using Game.UIKit.QPGUI;

namespace Game.Tests.Race.PostResults;

/// <summary>A campaign race that has ended its play (game paused), with the after-race screens of its GUI at hand.</summary>
public sealed class PostResultsFixture : IDisposable
{
    public readonly RaceFixture race = new();

    public PostResultsFixture(int levelId = 1)
    {
        race.StartLevel(levelId);
        GameController.PauseGame();
        Step(2);
    }

    public GameTestHost b => race.b;
    public static ResultsSpecialOfferViewController Offer => IngameViewControllerReferencer.SpecialOfferViewController!;
    public static PostResultsUpgradeViewController Upgrade => IngameViewControllerReferencer.PostResultsUpgradeViewController!;
    public static QPNavigationController Navigation => RaceFixture.Manager.gameHUDViewController!.NavigationController!;
    public static Game.Data.Player.PlayerData Save => GameController.PlayerData;
    public static RewardManager Rewards => RewardManager.Instance!;

    public void Step(int frames = 1) => b.Host.Step(frames);

    /// <summary>Whether a rewarded video is ready; the change reaches the screens a frame later.</summary>
    public void SetVideoAvailable(bool available)
    {
        VostrelAds.Instance.rewardAdAvailable.value = available;
        Step(2);
    }

    public static void SetDiamonds(int diamonds) => Save.Currencies.currencyData.diamondAmount = diamonds;

    /// <summary>Pushes the screen on the in-race stack and steps until its transition in has ended.</summary>
    public void Show(QPViewController screen)
    {
        Navigation.PushViewController(screen, true);
        Assert.True(b.Host.StepUntil(() => Navigation.TopViewController == screen && !screen.IsInTransition && !Navigation.IsInTransition, 240), "the screen never came up");
        Step();
    }

    /// <summary>The device's ad panel that a video request opened.</summary>
    public Game.Sdk.Desktop.DeviceAdPanel AdPanel()
    {
        Assert.True(b.Host.StepUntil(() => Game.Sdk.Cindral.Instance.DesktopNative?.AdPanel != null, 30), "no video played");
        return Game.Sdk.Cindral.Instance.DesktopNative!.AdPanel!;
    }

    /// <summary>Watches the playing video to its end, or closes it early.</summary>
    public void FinishVideo(bool watch)
    {
        var panel = AdPanel();
        if (watch) b.Host.StepSeconds(Game.Sdk.Desktop.DeviceAdPanel.RewardVideoSeconds + 0.5f);
        else panel.CloseButton!.onClick.Invoke();
        Assert.True(b.Host.StepUntil(() => Game.Sdk.Cindral.Instance.DesktopNative!.AdPanel == null && !VostrelAds.Instance.IsRewardPending, 60), "the video never ended");
        Step(2);
    }

    /// <summary>Steps until the race scene has been left for the menu.</summary>
    public bool ReachesTheMenu() => b.Host.StepUntil(() => GameTestHost.MenuIsUp && LevelManager.Instance == null, 3600);

    public void Dispose() => race.Dispose();
}
