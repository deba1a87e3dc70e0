using System.Collections;
using Engine.Core;
using Engine.UI;

namespace Game.UIKit.QPGUI;

/// <summary>
/// A screen of the kit. Its navigation controller calls its hooks in a fixed order: on becoming the top
/// <see cref="ViewWillAppear"/>, the in transition, <see cref="SetDefaultSelected()"/>, <see cref="ViewDidAppear"/>,
/// <see cref="ViewFocused"/>; on being covered or removed <see cref="ViewUnfocused"/>, <see cref="ViewWillDisappear"/>,
/// the out transition, <see cref="ViewDidDisappear"/>, then its object is deactivated. Transitions play the screen's
/// effect players, or fade its canvas group over 0.2 s when it has none.
/// </summary>
public class QPViewController : QPBaseViewController
{
    public const float FallbackFadeDuration = 0.2f;

    public SceneObject? DefaultSelected;
    public List<QPEffectsGroupInOut?> transitionInOutTween = new();
    public List<QPEffectsGroupPlayer?> transitionInTween = new();
    public bool playTransitionInTweenForward = true;
    public List<QPEffectsGroupPlayer?> transitionOutTween = new();
    public bool playTransitionOutTweenForward = true;
    public bool playFallbackTransitionIfNoEffects = true;
    public bool playFallbackTransitionUnscaled = true;
    public bool backButtonEnabled;
    public CanvasGroup? viewControllerPanel;

    private int finishedTransitionsCounter;
    private bool isTransitioningIn;
    private bool isTransitionFinished;
    private Action? onTransitionFinished;

    /// <summary>The canvas group on the screen's own object, looked up on first use; may be none.</summary>
    public CanvasGroup? ViewControllerPanel => viewControllerPanel ??= GetComponent<CanvasGroup>();

    // ---- hooks -----------------------------------------------------------------------------------

    public virtual void ViewWillAppear() { }
    public virtual void ViewFocused() { }
    public virtual void ViewDidAppear() { }
    public virtual void ViewWillDisappear() { }
    public virtual void ViewUnfocused() { }
    public virtual void ViewDidDisappear() { }

    public virtual void SetDefaultSelected(SceneObject? obj) => DefaultSelected = obj;

    public virtual SceneObject? GetDefaultSelected() => DefaultSelected;

    /// <summary>Hands <see cref="DefaultSelected"/> to the selection controller, which selects it while the screen's canvas has the focus.</summary>
    public virtual void SetDefaultSelected()
    {
        if (DefaultSelected != null) QPEventSystemController.SetCurrentSelectedObject(DefaultSelected);
    }

    /// <summary>The back key on the top screen: <see cref="QPBaseViewController.Back"/> when the back button is enabled and the screen is on a stack.</summary>
    public void HandleBackPress()
    {
        if (backButtonEnabled && NavigationController != null) Back();
    }

    /// <summary>
    /// Switches the hidden screen on and off again at once, its layout and meshes built in between, so that its
    /// components are set up and its meshes have their room before it first shows; nothing draws it meanwhile.
    /// A screen already on is left as it is.
    /// </summary>
    public void PrepareHidden()
    {
        if (!IsAlive || Object.ActiveSelf) return;
        Object.SetActive(true);
        OnPreparingHidden();
        UISystem.Current.UpdateCanvases();
        OnPreparedHidden();
        Object.SetActive(false);
    }

    /// <summary>Runs in <see cref="PrepareHidden"/> while the screen is on, before its layout and meshes are built.</summary>
    protected virtual void OnPreparingHidden() { }

    /// <summary>Runs in <see cref="PrepareHidden"/> once the layout and meshes are built, before the screen goes off.</summary>
    protected virtual void OnPreparedHidden() { }

    // ---- transitions -----------------------------------------------------------------------------

    /// <summary>Starts the in transition; the routine to wait on, or none when it was applied at once.</summary>
    public Routine? StartTransitionIn(bool animated)
    {
        if (!IsAlive) return null;
        if (!Object.ActiveSelf) Object.SetActive(true);
        bool hasEffects = transitionInTween.Count > 0 || transitionInOutTween.Count > 0;
        if (animated && (hasEffects || playFallbackTransitionIfNoEffects))
        {
            if (hasEffects) return StartTweens(true);
            var panel = ViewControllerPanel;
            if (panel != null) panel.Alpha = 0f;
            return StartFade(1f);
        }
        if (ViewControllerPanel is { } group) group.Alpha = 1f;
        foreach (var player in transitionInTween) player?.SkipToEnd();
        foreach (var player in transitionInOutTween) player?.SkipToEnd();
        return null;
    }

    /// <summary>
    /// Starts the out transition; the routine to wait on, or none when it was applied at once (then the screen's
    /// object is deactivated here; after an animated one the caller deactivates it).
    /// </summary>
    public Routine? StartTransitionOut(bool animated)
    {
        if (!IsAlive) return null;
        bool hasEffects = transitionOutTween.Count > 0 || transitionInOutTween.Count > 0;
        if (animated && (hasEffects || playFallbackTransitionIfNoEffects))
        {
            if (!Object.ActiveSelf) Object.SetActive(true);
            return hasEffects ? StartTweens(false) : StartFade(0f);
        }
        if (ViewControllerPanel is { } group) group.Alpha = 0f;
        foreach (var player in transitionOutTween) player?.SkipToEnd();
        foreach (var player in transitionInOutTween) player?.ResetToStart();
        if (Object.ActiveSelf) Object.SetActive(false);
        return null;
    }

    private void OnTransitionFinished()
    {
        finishedTransitionsCounter++;
        int expected = CountPresent(isTransitioningIn ? transitionInTween : transitionOutTween) + CountPresent(transitionInOutTween);
        if (finishedTransitionsCounter < expected) return;
        isTransitionFinished = true;
        finishedTransitionsCounter = 0;
    }

    private static int CountPresent<T>(List<T?> players) where T : class
    {
        int n = 0;
        for (int i = 0; i < players.Count; i++) if (players[i] != null) n++;
        return n;
    }

    // The screen's fade, made with the screen and kept from one transition to the next.
    [NotCopied] private readonly Fade fade;

    private Routine? StartFade(float goalAlpha)
    {
        // A fade asked for while the kept one runs gets a body of its own.
        var body = fade.IsRunning ? new Fade(this) : fade;
        body.goalAlpha = goalAlpha;
        return body.Start();
    }

    // The screen's tween transition, made with the screen and kept from one transition to the next.
    [NotCopied] private readonly TweenTransition tweens;

    public QPViewController()
    {
        fade = new Fade(this);
        tweens = new TweenTransition(this);
    }

    private Routine? StartTweens(bool transitionIn)
    {
        // A transition asked for while the kept one runs gets a body of its own.
        var body = tweens.IsRunning ? new TweenTransition(this) : tweens;
        body.transitionIn = transitionIn;
        return body.Start();
    }

    /// <summary>
    /// Plays the screen's in or out tweens (and the in-out ones) from the next frame and waits, at the ends of frames,
    /// until each present one has finished.
    /// </summary>
    private sealed class TweenTransition(QPViewController screen) : RoutineBody(screen)
    {
        public bool transitionIn;

        public override bool MoveNext()
        {
            var own = transitionIn ? screen.transitionInTween : screen.transitionOutTween;
            switch (Step++)
            {
                case 0:
                    Current = null;
                    return true;
                case 1:
                    screen.isTransitionFinished = false;
                    screen.isTransitioningIn = transitionIn;
                    var callback = screen.onTransitionFinished ??= screen.OnTransitionFinished;
                    bool forward = transitionIn ? screen.playTransitionInTweenForward : screen.playTransitionOutTweenForward;
                    foreach (var player in own)
                    {
                        if (player == null) continue;
                        player.AddOnFinishedEvent(callback);
                        player.Play(forward);
                    }
                    foreach (var player in screen.transitionInOutTween)
                    {
                        if (player == null) continue;
                        player.AddOnFinishedEvent(callback);
                        player.Play(transitionIn);
                    }
                    // Lists that hold only empty entries have nothing to wait for.
                    if (CountPresent(own) + CountPresent(screen.transitionInOutTween) == 0) screen.isTransitionFinished = true;
                    break;
            }
            if (!screen.isTransitionFinished)
            {
                Current = WaitForEndOfFrame.Instance;
                return true;
            }
            Current = null;
            var finished = screen.onTransitionFinished!;
            foreach (var player in own) player?.RemoveOnFinishedEvent(finished);
            foreach (var player in screen.transitionInOutTween) player?.RemoveOnFinishedEvent(finished);
            return false;
        }
    }

    /// <summary>Fades the canvas group to the goal over 0.2 s, eased in (progress squared); the first step runs at once.</summary>
    private sealed class Fade(QPViewController screen) : RoutineBody(screen)
    {
        public float goalAlpha;
        private CanvasGroup? panel;
        private float startAlpha, time;

        public override bool MoveNext()
        {
            if (Step++ == 0)
            {
                panel = screen.ViewControllerPanel;
                if (panel == null) return false;
                startAlpha = panel.Alpha;
                time = 0f;
            }
            if (time < FallbackFadeDuration)
            {
                time += screen.playFallbackTransitionUnscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
                float progress = Math.Clamp(time / FallbackFadeDuration * (time / FallbackFadeDuration), 0f, 1f);
                panel!.Alpha = startAlpha + (goalAlpha - startAlpha) * progress;
                Current = WaitForEndOfFrame.Instance;
                return true;
            }
            panel!.Alpha = goalAlpha;
            panel = null;
            Current = null;
            return false;
        }
    }
}
