/*
 * Runs the prize wheel from a queued result to the closing of its screen. The winning slice is
 * known before the wheel turns: the screen dequeues it and hands it to ResetWheel, and the
 * player's press only sets off a spin computed to end there. PrizeWheelSpin works out that motion
 * as a formula of elapsed time, and the interaction controller applies it frame by frame. The
 * screen polls IsDoneSpinning and refuses to close until it is set. ResetWheel must come before
 * the press, as it stores the result and arms the button.
 */
using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Core;
using Game.Core.Singletons;
using Game.Data.Cooldowns;
using Game.Data.Rewards;
using Game.UIKit.QPGUI;

namespace Game.Progression.Rewards;

/// <summary>The closed-form spin of the prize wheel: how far it turns to land on a slice, and where it is at a time.</summary>
public readonly struct PrizeWheelSpin
{
    public const float SliceDegrees = 45f;
    /// <summary>
    /// The slowing wheel only approaches its total, so the spin needs a tolerance to end. The
    /// jitter reaches 0.4 of a slice, or 18 degrees from the centre; with 3 more that is 21, still
    /// inside the 22.5 degree half-slice.
    /// </summary>
    public const float StopToleranceDegrees = 3f;

    /// <summary>Start angle in [-180, 180).</summary>
    public readonly float Start;
    /// <summary>The whole turn, same sign as the speed.</summary>
    public readonly float Total;
    public readonly float Speed;
    /// <summary>Decay per second that makes the speed cover exactly <see cref="Total"/>.</summary>
    public readonly float Decay;

    /// <param name="rotation">The wheel's current rotation in degrees.</param>
    /// <param name="jitter">Offset from the slice's centre in slices, in [-0.4, 0.4].</param>
    public PrizeWheelSpin(float rotation, int desiredSlice, float speed, float slowDown, float jitter)
    {
        // Wraps the rotation, which grows without limit while the wheel idles: 270 becomes -90.
        float s = Fmod(rotation + 180f, 360f) - 180f;
        // Turn from the start to the slice's centre plus jitter. Centres lie at 22.5 degrees for
        // slice 0, 157.5 for slice 3 and -157.5 for slice 4.
        float t = (jitter + ((desiredSlice + 4) % 8) - 3.5f) * SliceDegrees - s;
        t -= RoundEven(t / 360f) * 360f;
        // Distance the wheel would cover if its speed simply fell by the factor slowDown each
        // second. This needs slowDown above 1.
        float natural = speed / MathF.Log(slowDown);
        // Adds the whole turns that bring the total nearest that natural distance, leaving the
        // landing angle unchanged. From rotation 0 to slice 2 at speed 720, slowDown 2 and no
        // jitter: t is 112.5, natural about 1039, so three turns are added and the total is
        // 1192.5.
        t += RoundEven((natural + s - t) / 360f) * 360f;
        float sign = speed >= 0f ? 1f : -1f;
        while ((t >= 0f ? 1f : -1f) != sign) t += sign * 360f;
        Start = s;
        Total = t;
        Speed = speed;
        // Solves speed / ln(decay) = t, so the distance covered tends to exactly t. In the example
        // above the decay is about 1.83, and the wheel comes within tolerance after roughly 9.9
        // seconds.
        Decay = MathF.Exp(speed / t);
    }

    /// <summary>The angle travelled after <paramref name="seconds"/> of the spin.</summary>
    public float Travelled(float seconds) => Speed * (1f - MathF.Pow(Decay, -seconds)) / MathF.Log(Decay);

    public bool IsDone(float travelled) => MathF.Abs(travelled - Total) <= StopToleranceDegrees;

    /// <summary>
    /// Rounds the quotient down, so with a positive b the result is not negative: Fmod(-90, 360) is
    /// 270, where the % operator would give -90.
    /// </summary>
    public static float Fmod(float a, float b) => a - MathF.Floor(a / b) * b;

    public static float RoundEven(float x) => MathF.Round(x, MidpointRounding.ToEven);

    /// <summary>The slice boundary count at an angle (the tick sound plays when it changes).</summary>
    public static int Tick(float angle) => (int)RoundEven(angle / SliceDegrees + 0.5f);
}

/// <summary>The eight-slice wheel: filled from the sheet, idling until its button, then spun onto the pre-decided slice.</summary>
public class PrizeWheelInteractionController : Component
{
    public List<QPEffectsGroupPlayer?> starEffects = new();
    /// <summary>
    /// This array and the next three are parallel, indexed by slice number from 0 to 7.
    /// </summary>
    public QPEffectsGroupPlayer?[] Pieces = new QPEffectsGroupPlayer?[8];
    public Text?[] pieceRewardTextValues = new Text?[8];
    public RewardIconView?[] pieceRewardImageValues = new RewardIconView?[8];
    public Image?[] pieceImages = new Image?[8];
    public RectTransform? Wheel;
    public float SlowDown = 2f;
    public string TickSoundEffect = "sfx_gui_wheeltick";
    public string PrizeSoundEffect = "sfx_gui_wheelprize";
    public SceneObject? spinButton;
    public int DesiredResult;
    /// <summary>
    /// True while the wheel idles and accepts a press; the idle turn and the button both depend on
    /// it.
    /// </summary>
    public bool isInteractable;
    public float speed;

    private Routine? spinRoutine;
    private float rotation;

    public bool IsDoneSpinning { get; private set; }
    public float Rotation => rotation;

    public static float fmod(float a, float b) => PrizeWheelSpin.Fmod(a, b);

    /// <summary>
    /// Arms the wheel for one spin. If the identifier finds no wheel, the slices keep their present
    /// pictures, but the result is still stored and the button still shown.
    /// </summary>
    public void ResetWheel(string wheelIdentifier, int winningSlice)
    {
        foreach (var piece in Pieces) piece?.ResetToStart();
        var wheel = GameController.DataSheet?.PrizeWheel.GetById(wheelIdentifier);
        if (wheel != null)
        {
            for (int i = 0; i < wheel.options.Count && i < 8; i++)
            {
                var option = wheel.options[i];
                var bundle = new DataReward(option);
                string key = bundle.GetSingleRewardType();
                // A prize named by id supplies its own icon value; otherwise the reward type
                // stands for it.
                string value = bundle.HasOtherPrize() ? bundle.otherPrizes : key;
                pieceRewardImageValues[i]?.Show(SpriteSize.Small, key, value, value);
                // Gold shows the amount from the built reward, other kinds the option's own
                // amount.
                if (pieceRewardTextValues[i] is { } text)
                    text.Value = (key == RewardTypes.Gold ? bundle.goldAmount : option.amount).ToString(CultureInfo.InvariantCulture);
                if (pieceImages[i] is { } slice) slice.Color = SliceColour(i, key);
            }
        }
        DesiredResult = winningSlice;
        spinButton?.SetActive(true);
        SetRotation(0f);
        IsDoneSpinning = false;
        isInteractable = true;
    }

    private static Color SliceColour(int index, string key)
    {
        var c = RewardIconView.ColourOf(key);
        // Odd slices are darkened to 82%, so neighbours of the same kind stay distinct. With eight
        // slices the alternation also holds where the last meets the first.
        float shade = index % 2 == 0 ? 1f : 0.82f;
        return new Color(c.R * shade, c.G * shade, c.B * shade, 1f);
    }

    private void SetRotation(float degrees)
    {
        // The angle is kept even without a Wheel transform, because the spin starts from this
        // field.
        rotation = degrees;
        if (Wheel != null) RewardMotion.SetRotationZ(Wheel, degrees);
    }

    protected override void OnFrame()
    {
        // The step is per frame, so one idle turn takes 288 frames.
        if (isInteractable) SetRotation(rotation + 1.25f);
    }

    public void SpinButtonPressed()
    {
        if (!isInteractable) return;
        // Set before the routine starts, since SpinRoutine reads this field. The range is
        // positive, so the angle increases.
        speed = GameRandom.Range(360f, 1440f);
        spinButton?.SetActive(false);
        StopRoutine(spinRoutine);
        spinRoutine = StartRoutine(SpinRoutine());
    }

    public void SetStarEffects(bool on)
    {
        foreach (var effect in starEffects)
        {
            if (effect == null) continue;
            if (on) effect.Play(true);
            else effect.ResetToStart();
        }
    }

    private IEnumerator SpinRoutine()
    {
        // Stops the idle turn in OnFrame, which would otherwise keep changing the rotation during
        // the spin, and makes further presses do nothing.
        isInteractable = false;
        SetStarEffects(true);
        var spin = new PrizeWheelSpin(rotation, DesiredResult, speed, SlowDown, GameRandom.Range(-0.4f, 0.4f));
        float t0 = Time.UnscaledTime;
        float travelled = 0f;
        int lastTick = 0;
        while (!spin.IsDone(travelled))
        {
            // Computed from total elapsed time rather than added up per frame, so a slow frame
            // does not change where the wheel lands. Unscaled time keeps it turning while the
            // game's time scale is zero.
            travelled = spin.Travelled(Time.UnscaledTime - t0);
            SetRotation(spin.Start + travelled);
            int tick = PrizeWheelSpin.Tick(spin.Start + travelled);
            // Plays at most one tick per frame, even if a fast wheel crossed several boundaries in
            // it.
            if (tick != lastTick)
            {
                UIKit.QPGUISettings.RaiseOnPlayAudioStringEffect(TickSoundEffect, null);
                lastTick = tick;
            }
            yield return null;
        }
        UIKit.QPGUISettings.RaiseOnPlayAudioStringEffect(PrizeSoundEffect, null);
        SetStarEffects(false);
        // ResetWheel stores the slice unchecked, so the range is tested before indexing.
        if (DesiredResult is >= 0 and < 8) Pieces[DesiredResult]?.Play(true);
        // Set after the prize effects have started, because it lets the waiting screen unlock.
        IsDoneSpinning = true;
        spinRoutine = null;
    }
}

/// <summary>The prize-wheel screen: takes the next queued <see cref="PrizeOption"/>, lets the player spin, and closes after the stop.</summary>
public class PrizeWheelViewController : QPViewController
{
    public PrizeWheelInteractionController? prizeWheelInteractionController;
    public CanvasGroup? prizeWheelCanvasGroup;
    public List<CanvasGroup?> pieceBlinkCanvasGroups = new();

    private Routine? prizeWheelRoutine;
    /// <summary>
    /// True from the screen's appearance until the wheel has stopped, so the player cannot leave
    /// without spinning.
    /// </summary>
    private bool isAnimating;
    private bool isReadyToPlay;

    public bool IsAnimating => isAnimating;
    public bool IsReadyToPlay => isReadyToPlay;

    public override void ViewWillAppear()
    {
        isReadyToPlay = false;
        if (prizeWheelCanvasGroup != null) prizeWheelCanvasGroup.BlocksRaycasts = true;
        foreach (var group in pieceBlinkCanvasGroups) if (group != null) group.Alpha = 0f;
        var manager = RewardManager.Instance;
        // The controller is checked before dequeuing, so a prize is not taken from the queue when
        // there is no wheel to show it. One option is used per appearance.
        if (manager != null && manager.PrizewheelRewardedIndexes.Count > 0 && prizeWheelInteractionController != null)
        {
            var option = manager.PrizewheelRewardedIndexes.Dequeue();
            manager.LastPrizeWheelIdentifer = option.PrizeWheelIdentifier;
            prizeWheelInteractionController.ResetWheel(option.PrizeWheelIdentifier, option.RewardedIndex);
            isReadyToPlay = true;
        }
        RewardScreenServices.Of(this).SetPackHighlight(false);
    }

    public override void ViewDidAppear()
    {
        // Nothing was dequeued, so no spin could finish; the screen tries to close instead of
        // waiting for one.
        if (!isReadyToPlay)
        {
            Log.Warning("Something went wrong showing prizewheel! Skipping");
            OnContinueClick();
            return;
        }
        isAnimating = true;
        StopRoutine(prizeWheelRoutine);
        prizeWheelRoutine = StartRoutine(WheelRoutine());
        RewardScreenServices.Of(this).SetCurrentScreen("Prize Wheel");
    }

    private IEnumerator WheelRoutine()
    {
        yield return RoutineUtil.WaitForSecondsRealtime(0.2f);
        while (prizeWheelInteractionController != null && !prizeWheelInteractionController.IsDoneSpinning) yield return null;
        // Only unlocks closing; the screen stays until OnContinueClick is called.
        isAnimating = false;
        // Lets clicks pass through the wheel group once the spin is over.
        if (prizeWheelCanvasGroup != null) prizeWheelCanvasGroup.BlocksRaycasts = false;
        prizeWheelRoutine = null;
    }

    public void OnContinueClick()
    {
        // Cleared even when the guard below refuses to close.
        isReadyToPlay = false;
        if (isAnimating || NavigationController == null || NavigationController.IsInTransition || NavigationController.LocalTopViewController != this) return;
        NavigationController.PopViewController(true);
    }

    public override void Back() => OnContinueClick();

    public override void ViewDidDisappear() => RewardScreenServices.Of(this).SetPackHighlight(true);
}

/// <summary>The rewarded-video wheel button: asks the reward manager for a spin of the wheel with the empty identifier.</summary>
public class PrizeWheelForRewardedVideo : Component
{
    public void OnClickedRewardedWheel() => PrepareSpinner();

    /// <summary>
    /// Static, so a spin can be requested without a button instance. It only makes the request and
    /// opens no screen itself.
    /// </summary>
    public static void PrepareSpinner() => RewardManager.Reward(RewardSource.PrizeWheel, "RewardedVideoWheel", "", "", null, 0);
}
