using System.Collections;
using Engine.Core;
using Engine.UI;

namespace Game.UIKitLegacy.QPGUIOld;

/// <summary>
/// A legacy screen: its appear and disappear hooks, its transitions in and out (lists of effects groups,
/// or without any a 0.2 s fade of its canvas group) and the back key, read each frame while it is the top
/// screen of its navigation controller.
/// </summary>
public class QPViewController : QPBaseViewController
{
    public const float FallbackFadeDuration = 0.2f;

    public List<QPEffectsGroup> transitionInTween = new();
    public bool playTransitionInTweenForward = true;
    public List<QPEffectsGroup> transitionOutTween = new();
    public bool playTransitionOutTweenForward = true;
    public bool playFallbackTransitionUnscaled = true;
    public bool DisableInput;
    public SceneObject? DefaultSelected;
    public CanvasGroup? viewControllerPanel;

    private int finishedTransitionsCounter;
    private bool isTransitioningIn;
    private bool isTransitionFinished;
    [NotCopied] private Action? onTransitionFinished;

    /// <summary>The screen's canvas group, found on its object on first use.</summary>
    public CanvasGroup? ViewControllerPanel => viewControllerPanel != null && viewControllerPanel.IsAlive ? viewControllerPanel : viewControllerPanel = GetComponent<CanvasGroup>();

    /// <summary>Reads the back key (called every frame by the owning controller on its top screen).</summary>
    public virtual void HandleInput()
    {
        if (!DisableInput && QPBackPressHandler.DidPressBack()) Back();
    }

    public virtual void ViewWillAppear(bool animated) { }

    /// <summary>Selects <see cref="DefaultSelected"/> when set.</summary>
    public virtual void ViewDidAppear(bool animated)
    {
        if (DefaultSelected != null) SelectionUtil.SetSelected(DefaultSelected);
    }

    public virtual void ViewWillDisappear(bool animated) { }
    public virtual void ViewDidDisappear(bool animated) { }

    public virtual void SetDefaultSelected(SceneObject? obj) => DefaultSelected = obj;
    public virtual SceneObject? GetDefaultSelected() => DefaultSelected;

    /// <summary>Shows the screen; returns the running transition, or none when it completed at once.</summary>
    public Routine? StartTransitionIn(bool animated)
    {
        if (!IsAlive) return null;
        if (!Object.ActiveSelf) Object.SetActive(true);
        if (animated)
            return StartRoutine(transitionInTween.Count > 0 ? WaitForTransitionInRoutine() : FadeRoutine(1f));
        if (ViewControllerPanel is { } panel) panel.Alpha = 1f;
        return null;
    }

    /// <summary>Hides the screen; returns the running transition, or none when it completed at once (the screen is then inactive).</summary>
    public Routine? StartTransitionOut(bool animated)
    {
        if (animated)
        {
            if (!Object.ActiveSelf) Object.SetActive(true);
            return StartRoutine(transitionOutTween.Count > 0 ? WaitForTransitionOutRoutine() : FadeRoutine(0f));
        }
        if (ViewControllerPanel is { } panel) panel.Alpha = 0f;
        if (Object.ActiveSelf) Object.SetActive(false);
        return null;
    }

    /// <summary>The fallback transition: the canvas group's alpha to the goal over 0.2 s on a quadratic curve.</summary>
    private IEnumerator FadeRoutine(float goalAlpha)
    {
        var panel = ViewControllerPanel;
        if (panel == null)
        {
            QPGUIDebug.LogError("QPViewController::FadeRoutine the screen has no CanvasGroup to fade", this);
            yield break;
        }
        float start = panel.Alpha;
        float elapsed = 0f;
        while (elapsed < FallbackFadeDuration)
        {
            elapsed += playFallbackTransitionUnscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
            float progress = Math.Clamp(elapsed / FallbackFadeDuration * (elapsed / FallbackFadeDuration), 0f, 1f);
            panel.Alpha = start + (goalAlpha - start) * progress;
            yield return WaitCache.EndOfFrame;
        }
        panel.Alpha = goalAlpha;
    }

    public virtual IEnumerator WaitForTransitionInRoutine() => WaitForGroups(transitionInTween, playTransitionInTweenForward, true);

    public virtual IEnumerator WaitForTransitionOutRoutine() => WaitForGroups(transitionOutTween, playTransitionOutTweenForward, false);

    private IEnumerator WaitForGroups(List<QPEffectsGroup> groups, bool forward, bool transitioningIn)
    {
        yield return null;
        isTransitionFinished = false;
        isTransitioningIn = transitioningIn;
        onTransitionFinished ??= OnTransitionFinished;
        foreach (var group in groups)
        {
            if (group == null) continue;
            group.onFinished.AddListener(onTransitionFinished);
            group.Play(forward);
        }
        while (!isTransitionFinished) yield return WaitCache.EndOfFrame;
        foreach (var group in groups)
            group?.onFinished.RemoveListener(onTransitionFinished);
    }

    /// <summary>One group of the running transition finished; the transition ends when all of them have.</summary>
    public void OnTransitionFinished()
    {
        finishedTransitionsCounter++;
        int needed = isTransitioningIn ? CountGroups(transitionInTween) : CountGroups(transitionOutTween);
        if (finishedTransitionsCounter < needed) return;
        isTransitionFinished = true;
        finishedTransitionsCounter = 0;
    }

    // An empty entry is never played, so it is not waited for either.
    private static int CountGroups(List<QPEffectsGroup> groups)
    {
        int n = 0;
        foreach (var g in groups) if (g != null) n++;
        return n;
    }
}
