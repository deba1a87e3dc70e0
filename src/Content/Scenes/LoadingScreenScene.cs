/*
 * Builds the scene that covers a switch between scene sets with a fading progress popup. Register
 * hands Build to the scene catalogue under the loader's own scene name. Build makes the loader
 * first and sets its durations, because the popup's fade length is worked out from them, then
 * builds the canvas, popup, title and bar. The view added last joins the two sides: on each frame
 * it copies the loader's progress into the bar's fill.
 */
using System.Numerics;
using Content.Art;
using Engine.Core;
using Engine.UI;
using Game.Core.Localization;
using Game.Core.Scenes;

namespace Content.Scenes;

/// <summary>The scene every switch between scene sets runs from: the loader and its loading popup.</summary>
public static class LoadingScreenScene
{
    public static void Register() => SceneCatalog.Register(LoadSceneLoader.LoadingSceneName, Build);

    private static void Build(Scene scene)
    {
        var loaderObject = new SceneObject("LoadSceneLoader");
        var loader = loaderObject.AddComponent<LoadSceneLoader>();
        loader.waitBeforeShowDuration = 0.25f;
        loader.loadingPopupObject.showDuration = 0.25f;
        loader.loadingPopupObject.fadeDuration = 0.4f;

        var canvasObject = UiBuilder.ScreenCanvas("LoadingCanvas", 1000);

        var popup = UiBuilder.Child(canvasObject, "LoadingPopup", Vector2.Zero, Vector2.One, Vector2.Zero);
        var group = popup.AddComponent<CanvasGroup>();
        // The loader's in- and out-effects fade the popup, on real time so they also run while the game is paused.
        float fade = loader.loadingPopupObject.fadeDuration / 2f;
        // Each effect gets half of fadeDuration, so 0.4 gives 0.2 seconds to fade in and 0.2 to
        // fade out, both starting at offset 0.
        loader.loadingPopupObject.inOutEffectGroups.Add(EffectBuilder.InOut(popup,
            EffectBuilder.Tweens((EffectBuilder.Fab("LoadingFadeIn", EffectBuilder.Alpha(0f, 1f, fade)), 0f)),
            EffectBuilder.Tweens((EffectBuilder.Fab("LoadingFadeOut", EffectBuilder.Alpha(1f, 0f, fade)), 0f))));
        UiBuilder.AddImage(popup, new Color(0.04f, 0.07f, 0.12f, 0.85f));

        var panel = UiBuilder.Child(popup, "Panel", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(520, 180));
        UiBuilder.AddImage(panel, new Color(0.11f, 0.45f, 0.78f, 1f), roundedPanel: true);

        var title = UiBuilder.Child(panel, "LoadingText", new Vector2(0, 0.5f), new Vector2(1, 1), Vector2.Zero);
        UiBuilder.AddText(title, "Loading...", 40, Color.White);
        title.AddComponent<QPLabelLocalization>().key = "common_loading_txt";

        var bar = UiBuilder.Child(panel, "ProgressBar", new Vector2(0.5f, 0.3f), new Vector2(0.5f, 0.3f), new Vector2(420, 26));
        UiBuilder.AddImage(bar, new Color(0.05f, 0.2f, 0.38f, 1f), roundedPanel: true);

        var fillObject = UiBuilder.Child(bar, "Fill", Vector2.Zero, Vector2.One, Vector2.Zero);
        var fill = UiBuilder.AddImage(fillObject, new Color(1f, 0.82f, 0.2f, 1f));
        // The view only writes FillAmount, so the image must be of the filled type for progress to
        // show as a bar growing sideways; it starts empty.
        fill.Type = Image.ImageType.Filled;
        fill.Method = Image.FillMethod.Horizontal;
        fill.FillAmount = 0f;

        var view = popup.AddComponent<LoadingPopupView>();
        view.loader = loader;
        view.canvasGroup = group;
        view.progressFill = fill;
    }
}
