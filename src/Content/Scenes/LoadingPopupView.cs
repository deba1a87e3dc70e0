using Engine.Core;
using Engine.UI;
using Game.Core.Scenes;

namespace Content.Scenes;

/// <summary>
/// The loading popup's look: its canvas group is faded by the loader's in- and out-effects; this fills its
/// progress bar with the switch's progress.
/// </summary>
public sealed class LoadingPopupView : Component
{
    public LoadSceneLoader? loader;
    public CanvasGroup? canvasGroup;
    public Image? progressFill;

    protected override void OnFrame()
    {
        if (progressFill != null && loader != null) progressFill.FillAmount = loader.Progress;
    }
}
