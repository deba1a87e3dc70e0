using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Progression.Rewards;
using Game.Race.Controller;
using Game.Screens.Race.Results;
using Game.Sdk.Desktop;
using Game.Tests.Race.Racing;

namespace Game.Tests.Race.Results;

/// <summary>A campaign race finished by the bot, up to its results screen.</summary>
public sealed class ResultsFixture : IDisposable
{
    public readonly RaceFixture race = new();

    public GameTestHost b => race.b;
    public static LevelManager M => RaceFixture.Manager;

    /// <summary>The end sequence's special offer comes on top; its next leaves for the menu.</summary>
    public void LeaveThroughTheSpecialOffer()
    {
        Game.Screens.Race.PostResults.ResultsSpecialOfferViewController? Offer() => Game.Screens.Race.IngameViewControllerReferencer.SpecialOfferViewController;
        Assert.True(b.Host.StepUntil(() => Offer() is { } offer && offer.NavigationController is { IsInTransition: false } nav && nav.TopViewController == offer, 1200),
            "Next did not lead to the special offer");
        Offer()!.OnClickedNextButton();
        Assert.True(b.Host.StepUntil(() => GameTestHost.MenuIsUp, 3000), "the special offer's next did not lead to the menu");
    }
    public static ResultsViewController Normal => (ResultsViewController)M.gameHUDViewController!.resultsNormalViewController!;
    public static ResultsViewController Other => (ResultsViewController)M.gameHUDViewController!.resultsOtherViewController!;

    /// <summary>Turns the quick screen flow on or off through the device's remote-config overrides.</summary>
    public static void SetQuickFlow(bool on)
    {
        var folder = Directory.CreateDirectory(Path.Combine(DataFolder.Root, CindralDesktopNative.FolderName)).FullName;
        var key = Game.Data.SheetAssets.DataSheetManager.RemoteSettingsModel.GetDataSheetRecord(Game.Data.Settings.RemoteSettingsIdentifier.UseQuickScreenFlow).firebaseConfigKey;
        File.WriteAllText(Path.Combine(folder, CindralDesktopNative.RemoteConfigFile), "{\"" + key + "\": " + (on ? "true" : "false") + "}");
        Assert.Equal(on, Game.Data.Settings.RemoteSettingsUtil.ShouldUseQuickScreenFlow());
    }

    /// <summary>Races the level with the bot to its finish and steps until the results screen is on top.</summary>
    public ResultsViewController FinishLevel(int levelId)
    {
        race.StartLevel(levelId);
        race.AttachBot();
        Assert.True(race.RaceToTheEnd(240f), $"the bot did not finish level {levelId}");
        Assert.True(b.Host.StepUntil(() => IsTop(Normal), 300), "the results did not show");
        return Normal;
    }

    public static bool IsTop(ResultsViewController screen) =>
        M.gameHUDViewController!.NavigationController is { IsInTransition: false } nav && nav.TopViewController == screen;

    /// <summary>Steps until the flow has ended; the ranking overlay is continued when it waits.</summary>
    public void RunFlowToTheEnd(ResultsViewController screen)
    {
        Assert.True(b.Host.StepUntil(() =>
        {
            if (screen.isShowingRankings) screen.finishRankings!.OnContinueButtonClicked();
            return screen.didCheckLevelUp && screen.flowRoutine == null;
        }, 60 * 60), "the results flow did not end");
    }

    /// <summary>Steps until reward screens show (when <paramref name="required"/>) and continues each until none is left.</summary>
    public void DismissRewards(bool required)
    {
        bool showing = b.Host.StepUntil(() => RewardManager.IsShowingRewards, required ? 300 : 20);
        Assert.True(showing || !required, "no reward screen showed");
        for (int i = 0; i < 8 && RewardManager.IsShowingRewards; i++)
        {
            b.Host.StepSeconds(1.2f);
            foreach (var reward in SceneObject.FindAllOfType<MultipleRewardsViewController>().Where(r => r.Object.ActiveInHierarchy)) reward.OnContinueClick();
            foreach (var reward in SceneObject.FindAllOfType<RewardViewController>().Where(r => r.Object.ActiveInHierarchy)) reward.Back();
        }
        Assert.True(b.Host.StepUntil(() => !RewardManager.IsShowingRewards, 600), "the reward screens did not end");
    }

    public void Dispose() => race.Dispose();
}
