using Engine.Core;
using Engine.UI;
using Game.Core.Scenes;
using Game.UIKit.QPGUI;

namespace Content.Scenes;

/// <summary>
/// The loading popup's look: fades with the loader's in- and out-effects and fills its progress bar
/// with the switch's progress. Runs on real time, so it also moves while the game is paused.
/// </summary>
public sealed class LoadingPopupView : Component
{
    public LoadSceneLoader? loader;
    public CanvasGroup? canvasGroup;
    public Image? progressFill;

    private float targetAlpha;
    private float fadeSpeed = 1f;

    protected override void OnCreated()
    {
        if (canvasGroup != null) canvasGroup.Alpha = 0f;
        if (loader == null) return;
        float half = MathF.Max(0.01f, loader.loadingPopupObject.fadeDuration / 2f);
        fadeSpeed = 1f / half;
        foreach (var group in loader.loadingPopupObject.inOutEffectGroups) group.Played += OnPlayed;
    }

    private void OnPlayed(bool forward) => targetAlpha = forward ? 1f : 0f;

    protected override void OnFrame()
    {
        if (canvasGroup != null) canvasGroup.Alpha = MathX.MoveTowards(canvasGroup.Alpha, targetAlpha, fadeSpeed * Time.UnscaledDeltaTime);
        if (progressFill != null && loader != null) progressFill.FillAmount = loader.Progress;
    }

    protected override void OnDestroyed()
    {
        if (loader == null) return;
        foreach (var group in loader.loadingPopupObject.inOutEffectGroups) group.Played -= OnPlayed;
    }
}
