/*
 * Fills and closes the reward pop-ups: a general row of panels, its level-up, daily-challenge and
 * pack variants, and a separate single-gift screen. Callers hand data over through SetRewards,
 * SetRankText, SetData or SetReward, while the level-up texts are read from the player's data as
 * that screen appears. Amounts and item ids arrive in the same string value, and whether it parses
 * as a whole number decides between a kind icon with an amount and an item's own icon. Closing
 * goes through OnContinueClick, which pops the screen from its navigation controller.
 */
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

    /// <summary>
    /// Items and panels are matched by index. With more items than panels the surplus is not shown;
    /// with fewer, the second loop hides the panels left over.
    /// </summary>
    public virtual void SetRewards(RewardSource source, List<SingleReward> items)
    {
        // Must run before the loop, which reads the amounts back from this same list.
        if (source is RewardSource.RewardDoubler or RewardSource.CoinRewardDoubler) RewardUtil.DoubleRewardsQuantity(items);
        int i = 0;
        for (; i < items.Count && i < levelUpRewards.Count; i++)
        {
            var panel = levelUpRewards[i];
            var item = items[i];
            panel.panelObject?.SetActive(true);
            string iconValue;
            // A whole number is an amount, so the icon is chosen by type: gold with "500" shows
            // the gold icon and the text 500. A ride's id fails the parse and becomes the icon
            // value itself, with blank text. A wheel takes its type's icon whatever its value.
            if (item.rewardType == RewardTypes.PrizeWheel || int.TryParse(item.rewardValue, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
                iconValue = item.rewardType;
            else if (item.rewardType == RewardTypes.DailyChallengeLeague)
            {
                // Reached only by a league whose value is not a number. The hidden panel still
                // uses up its index, so the next item goes to the next panel.
                panel.panelObject?.SetActive(false);
                continue;
            }
            else iconValue = item.rewardValue;
            panel.imageReward?.Show(SpriteSize.Small, item.rewardType, iconValue, item.rewardValue);
            // An icon value equal to the type marks an amount. The wheel shares that icon choice,
            // so it needs its own test to stay blank.
            if (panel.textRewardValue != null)
                panel.textRewardValue.Value = iconValue != item.rewardType || item.rewardType == RewardTypes.PrizeWheel ? "" : item.rewardValue;
        }
        for (; i < levelUpRewards.Count; i++) levelUpRewards[i].panelObject?.SetActive(false);
    }

    public void OnContinueClick()
    {
        // Pops only as the topmost screen and outside a transition, so a repeated press while the
        // screen is closing does nothing.
        if (NavigationController == null || NavigationController.IsInTransition || NavigationController.LocalTopViewController != this) return;
        NavigationController.PopViewController(true);
    }

    public override void Back() => OnContinueClick();

    /// <summary>
    /// Paired with ViewDidDisappear, which turns the highlight back on.
    /// </summary>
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

    /// <summary>
    /// Compares the highest league open at the previous level with the one open now. If a level
    /// gain stays within the same league, the box is hidden and the stored league is left alone.
    /// </summary>
    public override void ViewWillAppear()
    {
        var experience = GameController.PlayerData.Experience;
        int level = experience.PlayerLevel;
        if (textLevelUp != null)
            textLevelUp.Value = string.Format(CultureInfo.InvariantCulture, RewardUtil.Text("common_levelup_title_txt"), level);
        // Without the sheet manager the league comparison is skipped; the level title above is
        // already set by then.
        if (!DataSheetManager.Exists)
        {
            dailyChallengeContainer?.SetActive(false);
            return;
        }
        var now = DailyChallengeModel.GetHighestUnlockedLeague(level);
        var before = DailyChallengeModel.GetHighestUnlockedLeague(experience.PreviousLevel);
        dailyChallengeContainer?.SetActive(now != before);
        if (now == before) return;
        // Updates the running service before the texts, so the new league takes effect even when
        // no text fields are assigned.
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
        // The text is cleared as well as hidden, so an earlier rank does not linger when the rank
        // is 0 or less.
        yourRankText.Object.SetActive(rank > 0);
        yourRankText.Value = rank > 0 ? string.Format(CultureInfo.InvariantCulture, RewardUtil.Text("your_rank_plus_number"), rank) : "";
    }
}

/// <summary>The pack-reward screen: the contents of a pack just received, rides, characters and currencies on the top line, powerups below.</summary>
public class PackRewardViewController : MultipleRewardsViewController
{
    /// <summary>
    /// An item kind named in neither mask appears on neither line.
    /// </summary>
    public const RewardItemFlags TopLineContents = RewardItemFlags.Ride | RewardItemFlags.Character | RewardItemFlags.Currency;
    public const RewardItemFlags BottomLineContents = RewardItemFlags.Powerup;

    public Text? textPackTitle;
    public Store.PackContentsSingleLine? topContainer, bottomContainer;

    public DataIAPPack? Pack { get; private set; }

    public void SetData(DataIAPPack pack)
    {
        Pack = pack;
        if (textPackTitle != null) textPackTitle.Value = RewardUtil.Text(pack.titleKey);
        SetLine(topContainer, pack, TopLineContents);
        SetLine(bottomContainer, pack, BottomLineContents);
    }

    /// <summary>The line makes one widget per item of the visible kinds; a line with nothing to show takes no room.</summary>
    private static void SetLine(Store.PackContentsSingleLine? line, DataIAPPack pack, RewardItemFlags visible)
    {
        if (line == null) return;
        // The same data object is counted and then drawn, so the line's visibility follows the
        // items it is about to show.
        var data = new Store.PackContentsLineData(pack, visible);
        line.Object.SetActive(Store.PackContentItems.Of(data).Count > 0);
        line.SetData(data);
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
        // A numeric value gives the type as icon value plus the parsed amount; an id gives itself
        // and an amount of 0.
        string iconValue = RewardIconView.IconValueOf(reward.rewardType, reward.rewardValue, out int amount);
        // The pack's icon is looked up without the first five characters of its id, so a
        // 12-character id leaves seven. The length test keeps short ids whole, and Show still
        // receives the full value as its last argument.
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
        // Either of these two scenes counts as starting from the menu.
        bool fromMenu = Core.Scenes.QPSceneManager.IsActiveScene(Core.Constants.KZConstants.C_SCENE_MAINMENU)
            || Core.Scenes.QPSceneManager.IsActiveScene(Core.Constants.KZConstants.C_SCENE_LAUNCHSCENE);
        GameController.Instance?.LoadGameScene(fromMenu, true, true);
    }

    public void OnContinueClick()
    {
        // The guard is repeated here because this class derives directly from QPViewController,
        // not from the panel screens.
        if (NavigationController == null || NavigationController.IsInTransition || NavigationController.LocalTopViewController != this) return;
        NavigationController.PopViewController(true);
    }
}
