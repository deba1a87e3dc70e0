/*
 * Plays two ring effects, the second after a delay. The Animate routine starts the first ring and
 * waits, while OnFrame counts the delay down in unscaled time.
 */
using System.Collections;
using Engine.Core;
using Game.UIKit.QPGUI;

namespace Game.Screens.Menu.Effects;

/// <summary>The two-ring loading spinner: the second ring starts half a second after the first, once in the spinner's life.</summary>
public sealed class LoadingSpinnerEffect : Component
{
    public QPEffectsGroupManual? circleOne;
    public QPEffectsGroupManual? circleTwo;
    /// <summary>
    /// Doubles as the countdown and is not refilled: once it has run out, enabling the spinner
    /// again starts both rings together.
    /// </summary>
    public float delayForCircleTwo = 0.5f;

    private Routine? animationRoutine;

    protected override void OnEnabled()
    {
        if (animationRoutine != null) StopRoutine(animationRoutine);
        animationRoutine = StartRoutine(Animate());
    }

    protected override void OnDisabled()
    {
        if (animationRoutine != null) StopRoutine(animationRoutine);
        // Forgets the stopped routine, so the next OnEnabled does not stop it a second time.
        animationRoutine = null;
    }

    protected override void OnFrame()
    {
        if (delayForCircleTwo > 0f) delayForCircleTwo -= Time.UnscaledDeltaTime;
    }

    private IEnumerator Animate()
    {
        circleOne?.Play(true);
        while (delayForCircleTwo > 0f) yield return null;
        circleTwo?.Play(true);
    }
}
