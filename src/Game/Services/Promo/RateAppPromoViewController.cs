/*
 * Shows a picture that asks the player to rate the game and handles the two answers.
 * ViewWillAppear requests the picture and turns the pack highlight off; ViewDidDisappear turns it
 * on again and drops the picture, as OnDestroyed also does. Play leaves the screen and passes on
 * to RateAppView, which saves the rated flag and opens the store page.
 */
using Engine.Core;
using Engine.UI;
using Game.Core.Resources;
using Game.Progression.Store;
using Game.Services.Analytics;
using Game.UIKit.QPGUI;

namespace Game.Services.Promo;

/// <summary>The rate-the-game screen: a picture, Play (rate now, in the store) and No Thanks.</summary>
public sealed class RateAppPromoViewController : QPViewController
{
    public const string ScreenName = "Rate App";
    public const string ImagePath = "GUI/rate_app_image";

    public RawImage? imageRateAppPromo;
    public List<SceneObject?> androidOnlyObjects = new(), iosOnlyObjects = new();

    [NotCopied] public UITexture? loadedImage;
    [NotCopied] public bool iosSupportsNewRatingApp;
    [NotCopied] private Action<object?>? onImageLoaded;

    protected override void OnCreated()
    {
        base.OnCreated();
        iosSupportsNewRatingApp = false;
        foreach (var obj in androidOnlyObjects) obj?.SetActive(true);
        foreach (var obj in iosOnlyObjects) obj?.SetActive(false);
    }

    public override void ViewWillAppear()
    {
        if (loadedImage == null)
        {
            // The delegate is made once and kept, so each request passes the same instance.
            onImageLoaded ??= OnImageLoaded;
            ResourceLoader.Instance?.Load(ImagePath, onImageLoaded);
        }
        PackHighlightEffect.SetHighlightEffect(false);
    }

    private void OnImageLoaded(object? loaded)
    {
        if (loaded is not UITexture texture) return;
        loadedImage = texture;
        // The picture arrives through a callback, so the image component may have been destroyed
        // meanwhile.
        if (imageRateAppPromo != null && imageRateAppPromo.IsAlive) imageRateAppPromo.Texture = texture;
    }

    public override void ViewDidAppear()
    {
        if (iosSupportsNewRatingApp)
        {
            NativeReviewRequest.RequestReview();
            Back();
            return;
        }
        KZEvents.SetCurrentScreen(ScreenName);
    }

    public override void ViewDidDisappear()
    {
        UnloadImage();
        PackHighlightEffect.SetHighlightEffect(true);
    }

    protected override void OnDestroyed()
    {
        UnloadImage();
        base.OnDestroyed();
    }

    private void UnloadImage()
    {
        // A null loadedImage means nothing is held, so when disappearing is followed by
        // destruction the second call does nothing.
        if (loadedImage == null) return;
        if (imageRateAppPromo != null && imageRateAppPromo.IsAlive) imageRateAppPromo.Texture = null;
        loadedImage = null;
        if (ResourceLoader.Exists) ResourceLoader.Instance?.Unload(ImagePath, false);
    }

    public void OnPlayClicked()
    {
        // A null controller fails this pattern too, so a click counts only with a controller that
        // is not in transition.
        if (NavigationController is not { IsInTransition: false }) return;
        Back();
        RateAppView.OpenRateAppView();
    }

    public void OnNoThanksClicked()
    {
        if (NavigationController is not { IsInTransition: false }) return;
        Back();
    }
}
