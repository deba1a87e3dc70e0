using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Core.UI;
using Game.Data.Levels;
using Game.Data.Rewards;
using Game.Data.SheetAssets;
using Game.Screens.Menu.Effects;

namespace Game.Screens.Race.Results;

/// <summary>
/// The results screen's experience read-out: two fills for the progress inside the current player level, the
/// total as text, the current and next level, and one indicator per milestone of the level. It only displays;
/// the experience itself lives in the player's experience model.
/// </summary>
public sealed class ExperienceBar : Component
{
    public const float MAX_FILL_VALUE = 1f;

    public Image? progressBarFillerSegment, progressBarFillerMain;
    public MilestoneIndicator?[] milestones = Array.Empty<MilestoneIndicator?>();
    public Text? textLevelNumber, textNextLevelNumber, progressBarFillerMainXPText;
    public SceneObject? nextLevelIndicator;

    [NotCopied] public int currentExperience, targetExperience;
    [NotCopied] public Routine? animationRoutine;
    // The total a running count across a level ends at; -1 when the running count stays inside its level.
    [NotCopied] private int crossingTo = -1;

    private static DataUserLevelModel? Levels => GameController.DataSheet?.UserLevels is { userLevels.Count: > 0 } levels ? levels : null;

    private static float Progress(int xp) => Levels?.GetNextLevelProgressByXP(xp) ?? 0f;
    private static int LevelOf(int xp) => Levels?.GetUserLevelByXP(xp).level ?? 1;

    /// <summary>The main fill's value as drawn.</summary>
    public float MainFill => progressBarFillerMain?.FillAmount ?? 0f;
    /// <summary>The segment fill's value as drawn.</summary>
    public float SegmentFill => progressBarFillerSegment?.FillAmount ?? 0f;
    public bool IsAnimating => animationRoutine is { IsFinished: false };

    /// <summary>Shows the bar at a total without animation.</summary>
    public void SetInitialValues(int experience)
    {
        StopAnimation();
        currentExperience = targetExperience = experience;
        float progress = Progress(experience);
        SetFill(progressBarFillerSegment, progress);
        SetFill(progressBarFillerMain, progress);
        WriteExperience(experience);
        var levels = Levels;
        int level = LevelOf(experience);
        WriteLevel(textLevelNumber, level);
        if (levels != null)
        {
            var reached = levels.GetUserLevelByXP(experience);
            var next = levels.GetNextUserLevelByXP(experience);
            nextLevelIndicator?.SetActive(!ReferenceEquals(next, reached));
            WriteLevel(textNextLevelNumber, next.level);
        }
        else nextLevelIndicator?.SetActive(false);
        for (int i = 0; i < milestones.Length; i++)
            milestones[i]?.SetRewardIcon(levels?.GetRewardsForLevel(level, i + 1));
    }

    /// <summary>Adds experience, counted up over <paramref name="animationDuration"/> seconds or set at once.</summary>
    public void AddExperience(int experience, bool animated, float animationDuration)
    {
        // A running count across a level that is cut short first lands on the new level, so that the next count starts
        // from a fill and numbers of the same level.
        if (IsAnimating && crossingTo >= 0)
        {
            StopAnimation();
            Settle(crossingTo);
        }
        StopAnimation();
        targetExperience += experience;
        float from = Progress(currentExperience), to = Progress(targetExperience);
        if (to < from) to = 1f;
        SetFill(progressBarFillerSegment, to);
        if (animated)
        {
            animationRoutine = StartRoutine(AddExperienceRoutine(animationDuration));
            return;
        }
        SetFill(progressBarFillerMain, to);
        WriteExperience(targetExperience);
        currentExperience = targetExperience;
    }

    private void StopAnimation()
    {
        if (animationRoutine == null) return;
        StopRoutine(animationRoutine);
        animationRoutine = null;
    }

    private IEnumerator AddExperienceRoutine(float duration)
    {
        int endXP = targetExperience;
        int toAdd = endXP - currentExperience;
        float startingProgress = Progress(currentExperience), toProgress = Progress(endXP);
        int fromLevel = LevelOf(currentExperience), toLevel = LevelOf(endXP);
        bool crossesLevel = toLevel > fromLevel;
        crossingTo = crossesLevel ? endXP : -1;
        if (!crossesLevel && startingProgress == toProgress) yield break;
        float start = Time.UnscaledTime;
        int maximumLevel = Levels?.MaximumLevel ?? fromLevel + 1;
        while (start + duration > Time.UnscaledTime)
        {
            int step = duration > 0f ? (int)MathF.Floor(Time.UnscaledDeltaTime / duration * toAdd) : toAdd;
            currentExperience = Math.Min(currentExperience + step, endXP);
            WriteExperience(currentExperience);
            if (crossesLevel)
            {
                float elapsed = duration > 0f ? Math.Clamp((Time.UnscaledTime - start) / duration, 0f, 1f) : 1f;
                SetFill(progressBarFillerMain, startingProgress + (1f - startingProgress) * elapsed);
                SetFill(progressBarFillerSegment, 1f);
                WriteLevel(textLevelNumber, fromLevel);
                WriteLevel(textNextLevelNumber, Math.Min(fromLevel + 1, maximumLevel));
            }
            yield return null;
        }
        animationRoutine = null;
        crossingTo = -1;
        Settle(endXP);
    }

    /// <summary>
    /// The bar at the end of a count: the total, both fills at its progress, and the level numbers and milestones of the
    /// level it is on, so that the fill and the numbers beside it always belong to the same level.
    /// </summary>
    private void Settle(int experience)
    {
        int target = targetExperience;
        SetInitialValues(experience);
        targetExperience = target;
    }

    private static void SetFill(Image? image, float value)
    {
        if (image != null) image.FillAmount = FillAmountUtil.OffsetFillAmount(value, MAX_FILL_VALUE);
    }

    private const string ExperienceSuffix = " XP";

    private void WriteExperience(int xp)
    {
        if (progressBarFillerMainXPText != null) Numbers.Write(progressBarFillerMainXPText, xp, suffix: ExperienceSuffix);
    }

    private static void WriteLevel(Text? text, int level)
    {
        if (text != null) Numbers.Write(text, level);
    }

    /// <summary>The total and the level numbers get the room of their longest values, so that a longer one grows nothing.</summary>
    public void ReserveReadOuts()
    {
        Numbers.Reserve(progressBarFillerMainXPText, int.MinValue, suffix: ExperienceSuffix);
        Numbers.Reserve(textLevelNumber, int.MinValue);
        Numbers.Reserve(textNextLevelNumber, int.MinValue);
    }
}

/// <summary>A milestone of the current player level on the experience bar: the icon of its reward.</summary>
public sealed class MilestoneIndicator : Component
{
    public enum MilestoneRewardType { GOLD = 0, DIAMOND = 1, SPINWHEEL = 2 }

    public Image? rewardIcon, rewardGivenMark;

    /// <summary>Shows the indicator with the reward's icon; hides it without a reward.</summary>
    public void SetRewardIcon(RewardDataRecord? record)
    {
        Object.SetActive(record != null);
        if (record == null || rewardIcon == null) return;
        rewardIcon.Sprite = GetRewardTypeFromDataRecord(record) switch
        {
            MilestoneRewardType.SPINWHEEL => RewardImageReferencer.PrizewheelImage,
            MilestoneRewardType.DIAMOND => RewardImageReferencer.DiamondImage,
            _ => RewardImageReferencer.GoldImage,
        };
    }

    public static MilestoneRewardType GetRewardTypeFromDataRecord(RewardDataRecord record) =>
        record.diamonds > 0 ? MilestoneRewardType.DIAMOND
        : !string.IsNullOrEmpty(record.other) ? MilestoneRewardType.SPINWHEEL
        : MilestoneRewardType.GOLD;

    public void MarkAsAwarded(bool rewardWasGiven) => rewardGivenMark?.Object.SetActive(rewardWasGiven);
}
