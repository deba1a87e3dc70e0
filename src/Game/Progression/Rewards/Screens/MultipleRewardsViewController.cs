using System.Globalization;
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Data.Packs;
using Game.Data.Pending;
using Game.Data.Rewards;
using Game.Data.SheetAssets;
using Game.Race.DailyChallenge;
using Game.UIKit.QPGUI;

namespace Game.Progression.Rewards;

/// <summary>A reward screen showing a whole entry at once on a row of small panels.</summary>
public class MultipleRewardsViewController : QPViewController
{
    public sealed class RewardPanel
    {
        public SceneObject? panelObject;
        public Text? textRewardValue;
        public RewardIconView? imageReward;
    }

    public List<RewardPanel> levelUpRewards = new();

    public virtual void SetRewards(RewardSource source, List<SingleReward> items)
    {
        if (source is RewardSource.RewardDoubler or RewardSource.CoinRewardDoubler) RewardUtil.DoubleRewardsQuantity(items);
        int i = 0;
        for (; i < items.Count && i < levelUpRewards.Count; i++)
        {
            var panel = levelUpRewards[i];
            var item = items[i];
            panel.panelObject?.SetActive(true);
            string iconValue;
            if (item.rewardType == RewardTypes.PrizeWheel || int.TryParse(item.rewardValue, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
                iconValue = item.rewardType;
            else if (item.rewardType == RewardTypes.DailyChallengeLeague)
            {
                panel.panelObject?.SetActive(false);
                continue;
            }
            else iconValue = item.rewardValue;
            panel.imageReward?.Show(SpriteSize.Small, item.rewardType, iconValue, item.rewardValue);
            if (panel.textRewardValue != null)
                panel.textRewardValue.Value = iconValue != item.rewardType || item.rewardType == RewardTypes.PrizeWheel ? "" : item.rewardValue;
        }
        for (; i < levelUpRewards.Count; i++) levelUpRewards[i].panelObject?.SetActive(false);
    }

    public void OnContinueClick()
    {
        if (NavigationController == null || NavigationController.IsInTransition || NavigationController.LocalTopViewController != this) return;
        NavigationController.PopViewController(true);
    }

    public override void Back() => OnContinueClick();

    public override void ViewWillAppear() => RewardScreenHooks.SetPackHighlight(false);

    public override void ViewDidDisappear() => RewardScreenHooks.SetPackHighlight(true);
}

/// <summary>The level-up screen: the new level, its rewards and a daily-challenge league unlocked with it.</summary>
public class LevelUpViewController : MultipleRewardsViewController
{
    public Text? textLevelUp;
    public SceneObject? dailyChallengeContainer;
    public Text? leagueUnlockedText;
    public Text? leagueLevelNumberText;

    public override void ViewWillAppear()
    {
        var experience = GameController.PlayerData.Experience;
        int level = experience.PlayerLevel;
        if (textLevelUp != null)
            textLevelUp.Value = string.Format(CultureInfo.InvariantCulture, RewardScreenHooks.Text("common_levelup_title_txt", "LEVEL {0}!"), level);
        if (!DataSheetManager.Exists)
        {
            dailyChallengeContainer?.SetActive(false);
            return;
        }
        var now = DailyChallengeModel.GetHighestUnlockedLeague(level);
        var before = DailyChallengeModel.GetHighestUnlockedLeague(experience.PreviousLevel);
        dailyChallengeContainer?.SetActive(now != before);
        if (now == before) return;
        if (DailyChallengeController.Instance is { } service) service.league = now;
        if (leagueUnlockedText != null)
            leagueUnlockedText.Value = string.Format(CultureInfo.InvariantCulture, RewardScreenHooks.Text("league_unlocked", "{0} LEAGUE UNLOCKED!"),
                RewardScreenHooks.Text(DailyChallengeModel.GetLocalizationKey(now), now.ToString().ToUpperInvariant()));
        if (leagueLevelNumberText != null) leagueLevelNumberText.Value = level.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The daily-challenge reward screen: the final rank above the prizes.</summary>
public class DailyChallengeRewardViewController : MultipleRewardsViewController
{
    public Text? yourRankText;

    public void SetRankText(int rank)
    {
        if (yourRankText != null)
            yourRankText.Value = string.Format(CultureInfo.InvariantCulture, RewardScreenHooks.Text("your_rank_plus_number", "YOUR RANK: {0}"), rank);
    }
}

/// <summary>The pack-reward screen: the contents of a pack just received.</summary>
public class PackRewardViewController : MultipleRewardsViewController
{
    public Text? textPackTitle;

    public DataIAPPack? Pack { get; private set; }

    public void SetData(DataIAPPack pack)
    {
        Pack = pack;
        if (textPackTitle != null) textPackTitle.Value = RewardScreenHooks.Text(pack.titleKey, pack.titleKey);
        var items = pack.GetDataRewards()?.rewardData.CreateRewardCollection() ?? new List<SingleReward>();
        base.SetRewards(RewardSource.IAPPack, items);
    }
}

/// <summary>The free-reward screen: one ride or character gift, with a button that races it at once.</summary>
public class FreeRewardViewController : QPViewController
{
    public Text? textRewardValue;
    public RewardIconView? imageReward;

    public SingleReward Reward { get; private set; }

    public void SetReward(SingleReward reward)
    {
        Reward = reward;
        string iconValue = RewardIconView.IconValueOf(reward.rewardType, reward.rewardValue, out int amount);
        if (reward.rewardType == RewardTypes.Pack && iconValue.Length > 5) iconValue = iconValue[5..];
        imageReward?.Show(SpriteSize.Large, reward.rewardType, iconValue, reward.rewardValue);
        if (textRewardValue != null) textRewardValue.Value = RewardIconView.AmountText(reward.rewardType, iconValue, amount);
    }

    public override void ViewWillAppear() => RewardScreenHooks.SetPackHighlight(false);

    public override void ViewDidAppear() => RewardScreenHooks.SetCurrentScreen("Free Reward");

    public override void ViewDidDisappear() => RewardScreenHooks.SetPackHighlight(true);

    public void Race()
    {
        UIKit.QPGUISettings.RaiseOnPlayAudioStringEffect("sfx_gui_levelstart", null);
        bool fromMenu = Core.Scenes.QPSceneManager.IsActiveScene(Core.Constants.KZConstants.C_SCENE_MAINMENU)
            || Core.Scenes.QPSceneManager.IsActiveScene(Core.Constants.KZConstants.C_SCENE_LAUNCHSCENE);
        GameController.Instance?.LoadGameScene(fromMenu, true, true);
    }

    public void OnContinueClick()
    {
        if (NavigationController == null || NavigationController.IsInTransition || NavigationController.LocalTopViewController != this) return;
        NavigationController.PopViewController(true);
    }
}
