using System.Globalization;
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Data.Packs;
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

    public override void ViewWillAppear() => RewardScreenServices.Of(this).SetPackHighlight(false);

    public override void ViewDidDisappear() => RewardScreenServices.Of(this).SetPackHighlight(true);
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
            textLevelUp.Value = string.Format(CultureInfo.InvariantCulture, RewardUtil.Text("common_levelup_title_txt"), level);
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
            leagueUnlockedText.Value = string.Format(CultureInfo.InvariantCulture, RewardUtil.Text("league_unlocked"),
                RewardUtil.Text(DailyChallengeModel.GetLocalizationKey(now)));
        if (leagueLevelNumberText != null) leagueLevelNumberText.Value = level.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The daily-challenge reward screen: the final rank above the prizes.</summary>
public class DailyChallengeRewardViewController : MultipleRewardsViewController
{
    public Text? yourRankText;

    /// <summary>The rank line; hidden while no rank is known (ranks count from 1).</summary>
    public void SetRankText(int rank)
    {
        if (yourRankText == null) return;
        yourRankText.Object.SetActive(rank > 0);
        yourRankText.Value = rank > 0 ? string.Format(CultureInfo.InvariantCulture, RewardUtil.Text("your_rank_plus_number"), rank) : "";
    }
}

/// <summary>The pack-reward screen: the contents of a pack just received, rides, characters and currencies on the top line, powerups below.</summary>
public class PackRewardViewController : MultipleRewardsViewController
{
    public const RewardItemFlags TopLineContents = RewardItemFlags.Ride | RewardItemFlags.Character | RewardItemFlags.Currency;
    public const RewardItemFlags BottomLineContents = RewardItemFlags.Powerup;

    public Text? textPackTitle;
    public List<RewardPanel> topContainer = new();
    public List<RewardPanel> bottomContainer = new();

    public DataIAPPack? Pack { get; private set; }

    public void SetData(DataIAPPack pack)
    {
        Pack = pack;
        if (textPackTitle != null) textPackTitle.Value = RewardUtil.Text(pack.titleKey);
        var items = pack.GetDataRewards()?.rewardData.GetRewardItems() ?? new List<RewardItem>();
        FillLine(topContainer, items, TopLineContents);
        FillLine(bottomContainer, items, BottomLineContents);
    }

    /// <summary>One panel per item of the visible kinds, in the items' order; the other panels hidden.</summary>
    private static void FillLine(List<RewardPanel> line, List<RewardItem> items, RewardItemFlags visible)
    {
        int used = 0;
        foreach (var item in items)
        {
            if (!visible.ContainsRewardItemType(item.rewardType) || used >= line.Count) continue;
            var (type, value, amount) = Describe(item);
            var panel = line[used++];
            panel.panelObject?.SetActive(true);
            panel.imageReward?.Show(SpriteSize.Small, type, amount > 0 ? type : value, value);
            if (panel.textRewardValue != null) panel.textRewardValue.Value = amount > 0 ? amount.ToString(CultureInfo.InvariantCulture) : "";
        }
        for (int i = used; i < line.Count; i++) line[i].panelObject?.SetActive(false);
    }

    /// <summary>The reward type, value and amount (0 for items named by id) of a display item.</summary>
    public static (string type, string value, int amount) Describe(RewardItem item) => item switch
    {
        RewardItem_Currency c => (c.currencyType switch { CurrencyType.Gold => RewardTypes.Gold, CurrencyType.Diamonds => RewardTypes.Diamond, _ => RewardTypes.XP },
            c.amount.ToString(CultureInfo.InvariantCulture), c.amount),
        RewardItem_Powerup p => (p.powerupType switch { PowerupType.Shield => RewardTypes.Shield, PowerupType.CoinDoubler => RewardTypes.CoinDoubler, _ => RewardTypes.SuperHero },
            p.amount.ToString(CultureInfo.InvariantCulture), p.amount),
        RewardItem_Character ch => (RewardTypes.Character, ch.dataCharacter.identifier, 0),
        RewardItem_Ride r => (RewardTypes.Ride, r.dataRide.identifier, 0),
        _ => ("", "", 0),
    };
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

    public override void ViewWillAppear() => RewardScreenServices.Of(this).SetPackHighlight(false);

    public override void ViewDidAppear() => RewardScreenServices.Of(this).SetCurrentScreen("Free Reward");

    public override void ViewDidDisappear() => RewardScreenServices.Of(this).SetPackHighlight(true);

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
