/*
 * Shows or hides a canvas group, at once through the extension method or with a fade through the
 * component. Show and Hide record the start alpha, target and start time in shared fields, and
 * OnFrame moves the alpha from them until the fade ends. A finished fade to 0 deactivates the
 * object, which is why Show activates it again.
 */
using Engine.Core;
using Engine.UI;

namespace Game.Core.UI;

public static class CanvasGroupExtensions
{
    /// <summary>Shown (alpha 1, interactive, blocking raycasts) or hidden (alpha 0, neither).</summary>
    public static void SetState(this CanvasGroup canvasGroup, bool enabled)
    {
        canvasGroup.Alpha = enabled ? 1f : 0f;
        canvasGroup.Interactable = enabled;
        canvasGroup.BlocksRaycasts = enabled;
    }
}

/// <summary>Shows or hides its object's canvas group with a short fade on the unscaled clock.</summary>
public sealed class CanvasGroupUtil : Component
{
    public const float fadeDuration = 0.1f;

    private CanvasGroup? canvasGroup;
    private bool isSwitchingAlphaState;
    private float startAlpha, targetAlpha, startFadeTime;

    protected override void OnCreated() => canvasGroup = GetComponent<CanvasGroup>();

    public void Show()
    {
        StartFade(1f);
        Object.SetActive(true);
    }

    public void Hide()
    {
        StartFade(0f);
        // Touches stop passing to the group at once, not when the fade ends.
        if (canvasGroup != null) canvasGroup.BlocksRaycasts = false;
    }

    private void StartFade(float target)
    {
        if (canvasGroup == null) return;
        // Starting from the current alpha avoids a jump when a fade is reversed: Hide at 0.4 runs
        // from 0.4 to 0, still over the full duration.
        startAlpha = canvasGroup.Alpha;
        targetAlpha = target;
        startFadeTime = Time.UnscaledTime;
        isSwitchingAlphaState = true;
    }

    protected override void OnFrame()
    {
        if (!isSwitchingAlphaState || canvasGroup == null) return;
        float elapsed = Time.UnscaledTime - startFadeTime;
        if (elapsed < fadeDuration)
        {
            canvasGroup.Alpha = startAlpha + (targetAlpha - startAlpha) * elapsed / fadeDuration;
            if (targetAlpha > 0.8f && !canvasGroup.BlocksRaycasts) canvasGroup.BlocksRaycasts = true;
            return;
        }
        canvasGroup.Alpha = targetAlpha;
        isSwitchingAlphaState = false;
        if (targetAlpha == 0f) Object.SetActive(false);
    }
}
