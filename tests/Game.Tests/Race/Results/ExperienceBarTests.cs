using Engine.Core;
using Engine.UI;
using Game.Data.SheetAssets;
using Game.Screens.Menu.Effects;
using Game.Screens.Race.Results;

namespace Game.Tests.Race.Results;

/// <summary>The experience bar over the player-level sheet (level 2 at 100 XP, 3 at 250, the top level 20 at 22000).</summary>
public sealed class ExperienceBarTests : IDisposable
{
    private readonly GameTestHost host = new(loadData: true);

    public void Dispose() => host.Dispose();

    private static ExperienceBar Bar()
    {
        var obj = new SceneObject("ExperienceBar");
        obj.AddComponent<RectTransform>();
        var bar = obj.AddComponent<ExperienceBar>();
        Image Fill(string name)
        {
            var image = new SceneObject(name).AddComponent<Image>();
            image.Object.Transform.SetParent(obj.Transform, false);
            image.Type = Image.ImageType.Filled;
            return image;
        }
        Text Label(string name)
        {
            var text = new SceneObject(name).AddComponent<Text>();
            text.Object.Transform.SetParent(obj.Transform, false);
            return text;
        }
        bar.progressBarFillerSegment = Fill("Segment");
        bar.progressBarFillerMain = Fill("Main");
        bar.textLevelNumber = Label("Level");
        bar.textNextLevelNumber = Label("Next");
        bar.progressBarFillerMainXPText = Label("Experience");
        bar.nextLevelIndicator = new SceneObject("NextIndicator");
        var milestones = new MilestoneIndicator?[3];
        for (int i = 0; i < 3; i++)
        {
            var marker = new SceneObject("Milestone" + i);
            marker.Transform.SetParent(obj.Transform, false);
            milestones[i] = marker.AddComponent<MilestoneIndicator>();
            milestones[i]!.rewardIcon = new SceneObject("Icon").AddComponent<Image>();
        }
        bar.milestones = milestones;
        return bar;
    }

    private static string Shown(ExperienceBar bar) =>
        $"{bar.progressBarFillerMainXPText!.Value} main {bar.MainFill:0.00} segment {bar.SegmentFill:0.00} level {bar.textLevelNumber!.Value}>{bar.textNextLevelNumber!.Value}";

    /// <summary>
    /// (old experience, gain, animated) → what the bar shows right after the call, in the middle of the animation
    /// and at its end. A gain that crosses a level fills the bar to full under the old level's numbers and ends on
    /// the new level: its fill and its numbers (the level-up itself is shown by the reward screens afterwards). The text counts up by whole steps of the frame's
    /// share of the gain (60 frames a second: a share below 1 XP leaves it until the end).
    /// </summary>
    [Theory]
    [InlineData(50, 0, true, "50 XP main 0.50 segment 0.50 level 1>2", "50 XP main 0.50 segment 0.50 level 1>2", "50 XP main 0.50 segment 0.50 level 1>2")]
    [InlineData(50, 25, true, "50 XP main 0.50 segment 0.75 level 1>2", "50 XP main 0.50 segment 0.75 level 1>2", "75 XP main 0.75 segment 0.75 level 1>2")]
    [InlineData(50, 100, true, "50 XP main 0.50 segment 1.00 level 1>2", "95 XP main 0.75 segment 1.00 level 1>2", "150 XP main 0.33 segment 0.33 level 2>3")]
    [InlineData(50, 100, false, "150 XP main 1.00 segment 1.00 level 1>2", "150 XP main 1.00 segment 1.00 level 1>2", "150 XP main 1.00 segment 1.00 level 1>2")]
    [InlineData(240, 20, true, "240 XP main 0.93 segment 1.00 level 2>3", "240 XP main 0.97 segment 1.00 level 2>3", "260 XP main 0.05 segment 0.05 level 3>4")]
    [InlineData(21900, 500, true, "21900 XP main 0.97 segment 1.00 level 19>20", "22140 XP main 0.99 segment 1.00 level 19>20", "22400 XP main 1.00 segment 1.00 level 20>20")]
    public void AGainShowsTheseSteps(int old, int gain, bool animated, string atOnce, string halfway, string atTheEnd)
    {
        var bar = Bar();
        bar.SetInitialValues(old);
        bar.AddExperience(gain, animated, 0.5f);
        Assert.Equal(atOnce, Shown(bar));
        host.Host.StepSeconds(0.25f);
        Assert.Equal(halfway, Shown(bar));
        host.Host.StepSeconds(0.5f);
        Assert.Equal(atTheEnd, Shown(bar));
        Assert.False(bar.IsAnimating);
    }

    [Fact]
    public void AtTheTopLevelTheBarIsFullWithoutANextLevelAndAnAnimationStopsAtOnce()
    {
        var bar = Bar();
        bar.SetInitialValues(22000);
        Assert.Equal("22000 XP main 1.00 segment 1.00 level 20>20", Shown(bar));
        Assert.False(bar.nextLevelIndicator!.ActiveSelf);
        Assert.All(bar.milestones, m => Assert.False(m!.Object.ActiveSelf)); // the top level has no milestones
        bar.AddExperience(100, true, 0.5f);
        host.Host.Step();
        Assert.False(bar.IsAnimating);
        Assert.Equal("22000 XP main 1.00 segment 1.00 level 20>20", Shown(bar));
    }

    [Fact]
    public void ANewGainStopsTheRunningAnimationAndGoesOnFromWhereItWas()
    {
        var bar = Bar();
        bar.SetInitialValues(0);
        bar.AddExperience(40, true, 0.5f);
        host.Host.StepSeconds(0.25f);
        int reached = bar.currentExperience;
        Assert.InRange(reached, 1, 39);
        bar.AddExperience(20, false, 0.5f);
        Assert.Equal(60, bar.currentExperience);
        Assert.Equal("60 XP main 0.60 segment 0.60 level 1>2", Shown(bar));
    }

    /// <summary>The results' two counts: the stars' gain crosses a level and is cut short by the stunts' gain.</summary>
    [Fact]
    public void ACountAcrossALevelCutShortByTheNextEndsWithTheFillAndNumbersOfTheNewLevel()
    {
        var bar = Bar();
        bar.SetInitialValues(225);
        bar.AddExperience(45, true, 0.5f);
        host.Host.StepSeconds(0.4f);
        bar.AddExperience(15, true, 0.5f);
        host.Host.StepSeconds(0.7f);
        Assert.Equal("285 XP main 0.18 segment 0.18 level 3>4", Shown(bar));
    }

    [Fact]
    public void MilestonesShowTheirRewardsIconDiamondsWinningOverOtherPrizes()
    {
        var bar = Bar();
        bar.SetInitialValues(460); // level 4: gold, diamonds, then diamonds with a wheel spin
        Assert.Same(RewardImageReferencer.GoldImage, bar.milestones[0]!.rewardIcon!.Sprite);
        Assert.Same(RewardImageReferencer.DiamondImage, bar.milestones[1]!.rewardIcon!.Sprite);
        Assert.Same(RewardImageReferencer.DiamondImage, bar.milestones[2]!.rewardIcon!.Sprite);
        Assert.NotNull(RewardImageReferencer.DiamondImage);

        var spin = new RewardDataRecord(new RewardDataRecordRaw { identifier = "None", ogother = "PW_LevelUp", bzother = "PW_LevelUp", ostraother = "PW_LevelUp" });
        spin.ParseDataRaw();
        Assert.Equal(MilestoneIndicator.MilestoneRewardType.SPINWHEEL, MilestoneIndicator.GetRewardTypeFromDataRecord(spin));
        bar.milestones[0]!.SetRewardIcon(spin);
        Assert.Same(RewardImageReferencer.PrizewheelImage, bar.milestones[0]!.rewardIcon!.Sprite);
        bar.milestones[0]!.SetRewardIcon(null);
        Assert.False(bar.milestones[0]!.Object.ActiveSelf);
    }
}
