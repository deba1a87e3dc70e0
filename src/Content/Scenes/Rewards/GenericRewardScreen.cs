using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Progression.Rewards;
using static Content.Scenes.Rewards.RewardScreensContent;

namespace Content.Scenes.Rewards;

/// <summary>The generic reward screen: one item at a time on a card, with the doubling and spin-again buttons.</summary>
internal static class GenericRewardScreen
{
    public static RewardViewController Build(SceneObject canvas)
    {
        var obj = ScreenObject(canvas, "RewardPopup");
        var screen = obj.AddComponent<RewardViewController>();
        screen.backButtonEnabled = true;
        var centre = new Vector2(0.5f, 0.5f);

        var sun = At(obj, "Sunburst", centre, new Vector2(760, 760), new Vector2(0, 40));
        var sunImage = sun.AddComponent<Image>();
        sunImage.Sprite = RewardArt.Sunburst;
        sunImage.Color = new Color(1f, 0.95f, 0.6f, 0.55f);
        sunImage.RaycastTarget = false;
        sun.AddComponent<RewardSpinner>().degreesPerSecond = 18f;

        var card = Panel(obj, "Card", centre, new Vector2(560, 540), Card, new Vector2(0, 10)).Object;
        var header = Panel(card, "Header", new Vector2(0.5f, 1f), new Vector2(560, 96), Header, new Vector2(0, -48)).Object;
        screen.textRewardTitle = Label(header, "Title", centre, new Vector2(520, 80), "common_reward_title_txt", 40, Color.White);
        screen.textRewardDescriptionOne = Label(card, "DescriptionOne", new Vector2(0.5f, 1f), new Vector2(500, 36), "reward_welldone_txt", 26, Ink, new Vector2(0, -122));
        // What the reward is for: one line, shrunk to the card in longer languages.
        screen.textRewardDescriptionOne.HorizontalOverflow = HorizontalWrapMode.Overflow;
        screen.textRewardDescriptionOne.ResizeTextForBestFit = true;
        screen.textRewardDescriptionOne.ResizeTextMinSize = 16;
        screen.textRewardDescriptionOne.ResizeTextMaxSize = 26;

        var panel = At(card, "RewardPanel", centre, new Vector2(240, 240), new Vector2(0, 2));
        screen.rewardPanelOne.parentObject = panel;
        screen.rewardPanelOne.imageReward = Icon(panel, "RewardIcon", centre, new Vector2(170, 170), 32, new Vector2(0, 14));
        screen.rewardPanelOne.textRewardValue = Label(panel, "Amount", new Vector2(0.5f, 0f), new Vector2(300, 64), "", 54, Ink, new Vector2(0, -20));
        // An amount, or the name of a ride or character: one line, shrunk to the card.
        screen.rewardPanelOne.textRewardValue.HorizontalOverflow = HorizontalWrapMode.Overflow;
        screen.rewardPanelOne.textRewardValue.ResizeTextForBestFit = true;
        screen.rewardPanelOne.textRewardValue.ResizeTextMinSize = 22;
        screen.rewardPanelOne.textRewardValue.ResizeTextMaxSize = 54;
        ((RectTransform)screen.rewardPanelOne.textRewardValue.Transform).SizeDelta = new Vector2(480, 64);
        screen.rewardPanelOne.inEffects.Add(Pop(panel, "RewardPanelIn"));
        
        // Multiplier marks: the n-th doubling lights the n-th "x2", inside the card's right edge.
        for (int i = 0; i < 3; i++)
        {
            var mark = Panel(card, "Multiplier" + (i + 1), new Vector2(1f, 0.5f), new Vector2(84, 56), Pink, new Vector2(-60, 80 - i * 66)).Object;
            Label(mark, "Text", centre, new Vector2(84, 56), "x" + (2 << i), 30, Color.White);
            screen.doubleRewardMultiplierEffects.Add(Pop(mark, "Multiplier" + (i + 1) + "In", 0f));
            ((RectTransform)mark.Transform).LocalScale = new Vector3(0f, 0f, 1f);
        }

        var buttons = At(card, "Buttons", new Vector2(0.5f, 0f), new Vector2(560, 90), new Vector2(0, 56));
        // The buttons shown share the row about its middle: "collect" alone sits in the centre.
        buttons.AddComponent<CentredRow>();
        var next = Button(buttons, "NextButton", centre, new Vector2(220, 76), Orange, "ui_next_btn", screen.OnPress_NextButton, new Vector2(-120, 0));
        screen.nextButtonContainer = next;
        var ok = Button(buttons, "OkButton", centre, new Vector2(220, 76), Orange, "reward_collect_btn", screen.OnOkButtonClick, new Vector2(-120, 0));
        ok.Transform.SetSiblingIndex(0);
        screen.okButtonContainer = ok;

        var doubleObject = At(buttons, "DoubleRewards", centre, new Vector2(230, 76), new Vector2(124, 0));
        var doubleView = doubleObject.AddComponent<DoubleRewardsView>();
        var watch = Button(doubleObject, "WatchAdButton", centre, new Vector2(230, 76), Green, "reward_double_btn", doubleView.OnPress_WatchRewardAd, default, 28);
        doubleView.rewardContainer = watch;
        doubleView.watchRewardAdCanvasGroup = watch.AddComponent<CanvasGroup>();
        screen.doubleRewardsView = doubleView;

        // Spin again: on a band that lengthens the card downwards, shown and hidden with the button.
        var band = Panel(card, "SpinAgainBand", new Vector2(0.5f, 0f), new Vector2(560, 110), Card, new Vector2(0, -30)).Object;
        band.Transform.SetSiblingIndex(0);
        var spin = Button(band, "SpinAgainButton", centre, new Vector2(300, 62), Pink, "reward_spinagain_btn", screen.OnSpinAgainButtonClick, new Vector2(0, -12), 28);
        screen.buttonSpinAgain.parentObject = band;
        screen.buttonSpinAgain.inEffects.Add(Pop(spin, "SpinAgainIn"));
        band.SetActive(false);
        return screen;
    }
}

/// <summary>Turns its object at a steady rate on unscaled time (sunbursts behind rewards).</summary>
public sealed class RewardSpinner : Component
{
    public float degreesPerSecond = 20f;

    protected override void OnFrame() => RewardMotion.SetRotationZ(Transform, Time.UnscaledTime * degreesPerSecond);
}
