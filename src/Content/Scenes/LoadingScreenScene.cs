using System.Numerics;
using Content.Art;
using Engine.Core;
using Engine.UI;
using Game.Core.Localization;
using Game.Core.Scenes;
using Game.UIKit;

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
        loader.loadingPopupObject.inOutEffectGroups.Add(new QPEffectsGroupInOut());

        var canvasObject = UiBuilder.ScreenCanvas("LoadingCanvas", 1000);

        var popup = UiBuilder.Child(canvasObject, "LoadingPopup", Vector2.Zero, Vector2.One, Vector2.Zero);
        var group = popup.AddComponent<CanvasGroup>();
        var dim = popup.AddComponent<Image>();
        dim.Sprite = UiSprites.White;
        dim.Color = new Vector4(0.04f, 0.07f, 0.12f, 0.85f);

        var panel = UiBuilder.Child(popup, "Panel", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(520, 180));
        var panelImage = panel.AddComponent<Image>();
        panelImage.Sprite = UiSprites.RoundedPanel;
        panelImage.Type = Image.ImageType.Sliced;
        panelImage.Color = new Vector4(0.11f, 0.45f, 0.78f, 1f);

        var title = UiBuilder.Child(panel, "LoadingText", new Vector2(0, 0.5f), new Vector2(1, 1), Vector2.Zero);
        var text = title.AddComponent<Text>();
        text.FontSize = 40;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Vector4.One;
        text.Value = "Loading...";
        title.AddComponent<QPLabelLocalization>().key = "common_loading_txt";

        var bar = UiBuilder.Child(panel, "ProgressBar", new Vector2(0.5f, 0.3f), new Vector2(0.5f, 0.3f), new Vector2(420, 26));
        var barImage = bar.AddComponent<Image>();
        barImage.Sprite = UiSprites.RoundedPanel;
        barImage.Type = Image.ImageType.Sliced;
        barImage.Color = new Vector4(0.05f, 0.2f, 0.38f, 1f);

        var fillObject = UiBuilder.Child(bar, "Fill", Vector2.Zero, Vector2.One, Vector2.Zero);
        var fill = fillObject.AddComponent<Image>();
        fill.Sprite = UiSprites.White;
        fill.Type = Image.ImageType.Filled;
        fill.Method = Image.FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.Color = new Vector4(1f, 0.82f, 0.2f, 1f);

        var view = popup.AddComponent<LoadingPopupView>();
        view.loader = loader;
        view.canvasGroup = group;
        view.progressFill = fill;
    }
}
