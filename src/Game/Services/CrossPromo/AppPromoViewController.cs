/*
 * Shows a title's promotion and holds the player on it until a countdown ends. Before the screen
 * appears, the controller picks the title's clip and gives the timer an end time; once it has
 * appeared, the clip is marked as playing, and on leaving the player object is destroyed. The clip
 * state lives in one per-world service, so screens in the same world share it. The timer view
 * compares its end time with unscaled time each frame, swaps the countdown for the close button,
 * and decides whether going back is allowed.
 */
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Core.Identifiers;
using Game.Progression.Store;
using Game.Services.Analytics;
using Game.Screens.Menu.Displays;
using Game.UIKit.QPGUI;

namespace Game.Services.CrossPromo;

/// <summary>
/// The video promotion of a title with a forced 15 s wait (unscaled) before it may be closed. On the desktop the
/// clip is the title's looping promo layer, so the shared player only tracks which clip is prepared and playing.
/// </summary>
public sealed class AppPromoViewController : QPViewController
{
    public const float WaitSeconds = 15f;

    public RawImage? renderTextureForVideo;
    public AppPromoTimerView? timerView;
    public CrossPromoAdvertisementView? advertisementButton;
    [NotCopied] public CrossGameType crossGameType;

    /// <summary>The world's shared player: its scene object, made on demand and destroyed when a screen disappears, and its clip.</summary>
    private sealed class Player
    {
        public SceneObject? videoPlayer;
        public string? preparedClip;
        public bool isPlaying;

        /// <summary>
        /// Tests IsAlive as well as null, because the reference can outlast a scene object that was
        /// destroyed elsewhere.
        /// </summary>
        public SceneObject? Live => videoPlayer != null && videoPlayer.IsAlive ? videoPlayer : null;
    }

    public static SceneObject? VideoPlayer => World.CurrentOrNull is { } world ? world.GetService<Player>()?.Live : null;
    public static bool IsPlaying => World.CurrentOrNull is { } world && world.GetService<Player>()?.isPlaying == true;

    private Player Shared => Object.World.Service<Player>();

    /// <summary>
    /// Returns the shared state with a live scene object. When a new object has to be made, the
    /// clip and playing flag are reset with it, since they described the old one.
    /// </summary>
    private Player SharedPlayer()
    {
        var shared = Shared;
        if (shared.Live != null) return shared;
        shared.videoPlayer = new SceneObject("VideoPlayer");
        shared.isPlaying = false;
        shared.preparedClip = null;
        return shared;
    }

    public void SetCrossGameType(CrossGameType type)
    {
        crossGameType = type;
        // Clears any earlier end time; the real one is set when the screen is about to appear, so
        // the wait doesn't run before then.
        timerView?.SetData(0f);
        advertisementButton?.SetData(type);
    }

    public override void ViewWillAppear()
    {
        if (renderTextureForVideo != null)
        {
            var shared = SharedPlayer();
            if (Game.Core.GameController.debugMessagesActive) Log.Info("Attempting to prepare video for: " + crossGameType);
            shared.preparedClip = crossGameType.GetVideoPath();
        }
        timerView?.SetData(Time.UnscaledTime + WaitSeconds);
        PackHighlightEffect.SetHighlightEffect(false);
    }

    public override void ViewDidAppear()
    {
        if (renderTextureForVideo != null)
        {
            var shared = SharedPlayer();
            // The clip is null here if the player object died after ViewWillAppear and
            // SharedPlayer just replaced it, so it is chosen again.
            if (shared.preparedClip == null)
            {
                shared.preparedClip = crossGameType.GetVideoPath();
                if (Game.Core.GameController.debugMessagesActive) Log.Info("Attempting to play video after preparing video for: " + crossGameType);
            }
            else if (Game.Core.GameController.debugMessagesActive) Log.Info("Attempting to play video: " + crossGameType);
            shared.isPlaying = true;
        }
        KZEvents.SetCurrentScreen("App Promo");
    }

    public override void ViewDidDisappear()
    {
        if (renderTextureForVideo != null && Object.World.GetService<Player>() is { Live: { } player } shared)
        {
            shared.isPlaying = false;
            shared.preparedClip = null;
            SceneObject.Destroy(player);
            shared.videoPlayer = null;
        }
        PackHighlightEffect.SetHighlightEffect(true);
    }

    /// <summary>Goes back only once the countdown has ended.</summary>
    public override void Back()
    {
        // Without a timer view nothing holds the player back.
        if (timerView != null && !timerView.IsFinished) return;
        base.Back();
    }
}

/// <summary>The promo screen's countdown over its end time (unscaled seconds): the number, then the close button.</summary>
public sealed class AppPromoTimerView : DataDrivenUI<float>
{
    private static readonly string[] Numbers = Enumerable.Range(0, 61).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    public Text? countdownText;
    public SceneObject? countdownContainer, closeButton, disabledCloseButtonDummy;

    /// <summary>
    /// No countdown value is negative, so -1 makes the first frame write the text.
    /// </summary>
    [NotCopied] private int shown = -1;
    [NotCopied] private bool? shownFinished;

    public bool IsFinished => Data - Time.UnscaledTime < 0f;

    protected override void OnValueChanged_Data(float oldValue, float newValue) => UpdateButtons(true);

    protected override void OnFrame()
    {
        // Rounds up, so 14.2 s left shows 15, and 0 appears only when no time is left.
        int seconds = (int)MathF.Ceiling(MathF.Max(0f, Data - Time.UnscaledTime));
        if (seconds != shown && countdownText != null)
        {
            shown = seconds;
            countdownText.Value = seconds < Numbers.Length ? Numbers[seconds] : seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        UpdateButtons(false);
    }

    /// <summary>
    /// Touches the objects only when the finished state flips, or when forced by a new end time;
    /// the initial null also counts as a change.
    /// </summary>
    private void UpdateButtons(bool force)
    {
        bool finished = IsFinished;
        if (!force && shownFinished == finished) return;
        shownFinished = finished;
        disabledCloseButtonDummy?.SetActive(!finished);
        countdownContainer?.SetActive(!finished);
        countdownText?.Object.SetActive(!finished);
        closeButton?.SetActive(finished);
    }
}
