/*
 * Builds the promotion layer of the menu canvas. Register supplies the rate picture and the
 * cross-promotion icons as resources, and Build makes the dim and the rate screen, then ties them
 * to a shower together with the level-editor tease, which already exists in the menu's registry.
 * BuildRate only fills the rate screen, wiring its buttons to the screen's own handlers. The order
 * of siblings on the canvas decides what the dim covers, so Build rearranges them before it makes
 * the shower.
 */
using System.Numerics;
using Content.Art;
using Content.Scenes.Menu;
using Engine.Core;
using Engine.UI;
using Game.Screens.Menu;
using Game.Services.Promo;
using Game.UIKit.QPGUI;

namespace Content.Scenes.Services;

/// <summary>The menu's promotion shower: its dimming background, the rate-app screen and the level-editor tease.</summary>
public static class PromoScreensContent
{
    public const string RateImagePath = "IPSpecific/" + RateAppPromoViewController.ImagePath;

    private static readonly Color Sheet = new(0.04f, 0.2f, 0.45f, 0.95f);

    public static void Register()
    {
        // Passes the RateImage method itself, not a finished picture, so nothing is drawn on this
        // line.
        Resources.RegisterAsset(RateImagePath, RateImage);
        CrossPromoContent.Register();
    }

    public static PromoScreenShower Build(SceneObject canvas, QPNavigationController nav, MainMenuViewControllerReferencer registry)
    {
        var background = MenuGuiScene.Inactive("PromoBackground", canvas);
        MenuGuiScene.Stretch(background);
        UiBuilder.AddImage(background, new Color(0.02f, 0.08f, 0.2f, 0.6f));
        var rate = MenuGuiScene.ScreenObject(canvas, "RateAppPromoViewController").AddComponent<RateAppPromoViewController>();
        BuildRate(rate);
        // The dim goes under the owned prompts and over the menu screens they come up from.
        if (registry.levelEditorPromoViewController is { } tease)
        {
            // The index is read before either move, because each insertion pushes the tease up by
            // one. With the tease at 5, the background takes 5 and the tease goes to 6; the rate
            // screen then takes 6 and the tease ends at 7, so the dim lies below both prompts.
            // Without a tease the two keep their creation order, which also has the dim first.
            int at = tease.Transform.GetSiblingIndex();
            background.Transform.SetSiblingIndex(at);
            rate.Transform.SetSiblingIndex(at + 1);
        }

        var obj = new SceneObject("PromoScreenShower");
        obj.Transform.SetParent(canvas.Transform, false);
        var shower = obj.AddComponent<PromoScreenShower>();
        shower.mainNavigationController = nav;
        shower.rateAppPromo = rate;
        shower.levelEditorTeaseViewController = registry.levelEditorPromoViewController;
        shower.backgroundPanel = background;
        // The two fades mirror each other, 0 to 1 and 1 to 0 over the same 0.25, so the out effect
        // starts at the value where the in effect ends.
        shower.backgroundInEffects.Add(Rewards.RewardScreensContent.Fade(background, "PromoBackgroundIn", 0f, 1f, 0.25f));
        shower.backgroundOutEffects.Add(Rewards.RewardScreensContent.Fade(background, "PromoBackgroundOut", 1f, 0f, 0.25f));
        return shower;
    }

    private static void BuildRate(RateAppPromoViewController screen)
    {
        var card = UiBuilder.Child(screen.Object, "Card", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(720, 520));
        UiBuilder.AddImage(card, Sheet, roundedPanel: true);
        var title = UiBuilder.Child(card, "Title", new Vector2(0f, 0.84f), new Vector2(1f, 0.97f), Vector2.Zero);
        MenuGuiScene.Shadowed(title, "ENJOYING THE RIDE?", 46, MenuArt.Sun);
        var picture = UiBuilder.Child(card, "ImageRateAppPromo", new Vector2(0.5f, 0.56f), new Vector2(0.5f, 0.56f), new Vector2(240, 240));
        screen.imageRateAppPromo = picture.AddComponent<RawImage>();
        screen.imageRateAppPromo.RaycastTarget = false;
        var pitch = UiBuilder.Child(card, "Message", new Vector2(0.05f, 0.22f), new Vector2(0.95f, 0.34f), Vector2.Zero);
        UiBuilder.AddText(pitch, "Give us five stars in the store!", 28, Color.White);
        var rateWidget = pitch.AddComponent<RateAppView>();
        // The widget gets no text of its own to write to, so the pitch added above stays as it is.
        rateWidget.messageText = null;
        MenuGuiScene.Button(card, "ButtonPlay", "RATE NOW", new Vector2(0.3f, 0.11f), new Vector2(250, 76), MenuGuiScene.Green, 30, screen.OnPlayClicked, MenuArt.StarIcon);
        MenuGuiScene.Button(card, "ButtonNoThanks", "NO THANKS", new Vector2(0.72f, 0.11f), new Vector2(230, 76), new Color(0.45f, 0.55f, 0.7f, 1f), 26, screen.OnNoThanksClicked, null);
        screen.backButtonEnabled = true;
    }

    /// <summary>Five stars over a happy ride.</summary>
    private static UITexture RateImage() => PromoArt.RatePicture();
}
