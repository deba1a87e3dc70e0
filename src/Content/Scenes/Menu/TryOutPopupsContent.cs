/*
 * Builds two popups that offer a ride or character, and fills the popup components with the texts,
 * pictures and buttons they control. AddToMenu makes both for the selection screen and passes it
 * two store views from the registry; either builder can also be called alone and returns its
 * popup. Stage and Picture form the picture area both popups use, and StatRow makes one line of
 * the stat list. Prices, stat values and messages start empty and pictures start hidden, since
 * they depend on the offer shown. Where two payment choices share a spot, one starts inactive.
 */
using System.Numerics;
using Content.Art;
using Content.Scenes.Store;
using Engine.Core;
using Engine.UI;
using Game.Progression.TryOuts;
using Game.Progression.Upgrades;
using Game.Screens.Menu;
using Game.Screens.Menu.Selection;
using static Content.Scenes.Rewards.RewardScreensContent;

namespace Content.Scenes.Menu;

/// <summary>
/// The try-out popups: the recommended-ride offer (picture, stat gains, diamond or video button) used by the
/// menu and the race, and the after-try-out offer with its sale ribbon and crossed-out price.
/// </summary>
public static class TryOutPopupsContent
{
    /// <summary>
    /// A member of this class wins over a statically imported one of the same name, so Blue here
    /// means this colour. Green, Pink, Sun and Ink come from the import.
    /// </summary>
    private static readonly Color Blue = new(0.16f, 0.55f, 0.95f, 1f);
    private static readonly Color Plate = new(0.86f, 0.95f, 1f, 1f);
    private static readonly Color Gain = new(0.1f, 0.6f, 0.32f, 1f);

    /// <summary>Builds both popups into the menu's popup holder and gives the selection screen its popups.</summary>
    public static void AddToMenu(SceneObject popups, SelectionViewController screen, MainMenuViewControllerReferencer registry)
    {
        screen.tryOutRecommandedRideOrCharacterPopup = BuildRecommendedRidePopup(popups);
        screen.tryOutOfferPopup = BuildOfferPopup(popups);
        // Both views are read from the registry once, now, so they must be set there before this
        // method runs; a later change there doesn't reach the screen.
        screen.iapPackView = registry.iapPackView;
        screen.packPreviewView = registry.packPreviewViewController;
    }

    /// <summary>
    /// The popup component is added before the card because PopupRoot takes its effect lists and
    /// the buttons take its methods as handlers.
    /// </summary>
    public static TryOutRecommendedRidePopup BuildRecommendedRidePopup(SceneObject parent)
    {
        var obj = UiBuilder.Child(parent, "TryOutRecommendedRidePopup", Vector2.Zero, Vector2.One, Vector2.Zero);
        obj.AddComponent<CanvasGroup>();
        var popup = obj.AddComponent<TryOutRecommendedRidePopup>();
        StoreScreens.PopupRoot("TryOutRecommended", out var card, new Vector2(760, 500), "TRY IT OUT!", out _, obj, popup.inEffects, popup.outEffects);
        StoreScreens.CloseButton(card, popup.OnClosedButtonClicked);
        popup.subTitleText = Label(card, "SubTitle", new Vector2(0.5f, 1f), new Vector2(700, 44), "", 26, Ink, new Vector2(0, -112));

        // Left: the ride on a soft plate with rays behind it.
        var stage = Stage(card, "RideStage", new Vector2(0.27f, 0.5f), new Vector2(0, -10), new Color(1f, 0.86f, 0.3f, 0.55f));
        popup.rideImage = Picture(stage, "RideImage");
        // Added after the picture, so the badge lies over the lower edge of the ride and isn't
        // covered by it.
        var badge = Panel(stage, "RecommendedBadge", new Vector2(0.5f, 0f), new Vector2(210, 40), Sun, new Vector2(0, 6)).Object;
        Label(badge, "Text", new Vector2(0.5f, 0.5f), new Vector2(200, 36), "RECOMMENDED", 20, Ink);

        // Right: what the ride starts with against the player's ride.
        var stats = At(card, "Stats", new Vector2(0.7f, 0.52f), new Vector2(330, 230), new Vector2(0, -6));
        // The last argument is the row's place from the top, so it has to be unique for each stat;
        // two equal numbers would lay the rows on each other.
        popup.accelerationDesc = StatRow(stats, "Acceleration", StatIcons.Acceleration, StatIcons.AccelerationColour, 0);
        popup.speedDesc = StatRow(stats, "Speed", StatIcons.Speed, StatIcons.SpeedColour, 1);
        popup.balanceDesc = StatRow(stats, "Balance", StatIcons.Balance, StatIcons.BalanceColour, 2);
        popup.boostDesc = StatRow(stats, "Boost", StatIcons.Boost, StatIcons.BoostColour, 3);

        // Bottom: one of the two ways to pay.
        var diamonds = Button(card, "TryOutWithDiamondsButton", new Vector2(0.5f, 0f), new Vector2(300, 84), Green, "", popup.OnTryOutWithDiamondsClicked, new Vector2(0, 64));
        // The word, the diamond and the price side by side, the longest word ("TESTEN") clear of the diamond.
        Label(diamonds, "Try", new Vector2(0.31f, 0.5f), new Vector2(150, 60), "TRY", 36, Color.White);
        // On the 300-wide button the word's box spans 18 to 168 and the diamond 170 to 214, so a
        // wider word box would run into the diamond.
        var gem = At(diamonds, "Diamond", new Vector2(0.64f, 0.5f), new Vector2(44, 44));
        gem.AddComponent<Image>().Sprite = MenuArt.Diamond;
        popup.diamondsCostText = Label(diamonds, "Cost", new Vector2(0.83f, 0.5f), new Vector2(80, 60), "", 34, Color.White);
        popup.buyUsingDiamondsButton = diamonds;
        // Has the same anchor, offset and size as the diamond button and covers it exactly, so
        // only one of the two should be active at a time.
        var video = Button(card, "TryOutWithAdButton", new Vector2(0.5f, 0f), new Vector2(300, 84), Blue, "", popup.OnTryOutWithAdClicked, new Vector2(0, 64));
        Label(video, "Try", new Vector2(0.5f, 0.62f), new Vector2(280, 44), "TRY FOR FREE", 30, Color.White);
        Label(video, "Hint", new Vector2(0.5f, 0.24f), new Vector2(280, 28), "watch a video", 18, new Color(0.85f, 0.93f, 1f, 1f));
        popup.buyUsingVideoAdButton = video;
        // The diamond button is the one that is on at first; showing the video choice means
        // switching both objects.
        video.SetActive(false);

        // The whole popup stays hidden until it is opened.
        obj.SetActive(false);
        return popup;
    }

    /// <summary>
    /// Makes one stat line and returns a description holding only its value text, still empty. The
    /// name serves twice: "Speed" gives the object SpeedRow and the visible word SPEED.
    /// </summary>
    private static BoostView.StatUpgradeDescription StatRow(SceneObject parent, string name, Sprite icon, Color colour, int index)
    {
        // Rows are 50 high and 58 apart, so their centres lie 28, 86, 144 and 202 below the top.
        // The fourth ends at 227 of the 230 available, and a fifth would need a taller list. The
        // background is the stat's own colour at 16 percent.
        var row = Panel(parent, name + "Row", new Vector2(0.5f, 1f), new Vector2(330, 50), new Color(colour.R, colour.G, colour.B, 0.16f), new Vector2(0, -28 - index * 58)).Object;
        var iconObject = At(row, "Icon", new Vector2(0f, 0.5f), new Vector2(42, 42), new Vector2(30, 0));
        iconObject.AddComponent<Image>().Sprite = icon;
        // Invariant upper case keeps the words the same on every device; under Turkish rules, for
        // example, the i in "Acceleration" would become a dotted capital.
        var label = Label(row, "Name", new Vector2(0f, 0.5f), new Vector2(170, 44), name.ToUpperInvariant(), 22, Ink, new Vector2(145, 0));
        label.Alignment = TextAnchor.MiddleLeft;
        var value = Label(row, "Value", new Vector2(1f, 0.5f), new Vector2(90, 44), "", 30, Gain, new Vector2(-52, 0));
        return new BoostView.StatUpgradeDescription { textValue = value };
    }

    public static TryOutOfferPopup BuildOfferPopup(SceneObject parent)
    {
        var popup = StoreScreens.PanelObject<TryOutOfferPopup>(parent, "TryOutOfferPopup");
        StoreScreens.PopupRoot(parent, "TryOutOffer", out var card, new Vector2(700, 500), "SPECIAL OFFER", out _, popup);
        StoreScreens.CloseButton(card, popup.Hide);

        var stage = Stage(card, "Stage", new Vector2(0.5f, 0.58f), Vector2.Zero, new Color(1f, 0.5f, 0.6f, 0.45f));
        popup.characterImage = Picture(stage, "CharacterImage");
        // Both pictures share one spot and start hidden. If both were shown, the ride, added
        // later, would cover the character.
        popup.rideImage = Picture(stage, "RideImage");

        var sale = Panel(card, "OnSaleBanner", new Vector2(0f, 1f), new Vector2(190, 56), Pink, new Vector2(118, -126)).Object;
        // The percentage is fixed text and isn't worked out from the two prices, so a different
        // discount has to be written here as well.
        Label(sale, "Text", new Vector2(0.5f, 0.5f), new Vector2(180, 50), "50% OFF", 30, Color.White);
        popup.onsaleBannerParentObj = sale;
        popup.messageText = Label(card, "Message", new Vector2(0.5f, 0f), new Vector2(640, 44), "", 26, Ink, new Vector2(0, 150));

        var buttons = At(card, "DiamondButtons", new Vector2(0.5f, 0f), new Vector2(640, 100), new Vector2(0, 70));
        var was = Label(buttons, "NormalPrice", new Vector2(0.2f, 0.5f), new Vector2(120, 50), "", 34, new Color(0.5f, 0.55f, 0.62f, 1f));
        // A child of the old price, so the line moves and hides with it. Its width is fixed at 96
        // and doesn't follow the length of the number.
        Panel(was.Object, "Strike", new Vector2(0.5f, 0.5f), new Vector2(96, 5), Pink).RaycastTarget = false;
        var buy = Button(buttons, "BuyWithDiamondsButton", new Vector2(0.6f, 0.5f), new Vector2(300, 84), Green, "", popup.OnPurchaseWithDiamondsClick);
        // As on the try button: the longest word ("KAUFEN") clear of the diamond, the price after it.
        Label(buy, "Buy", new Vector2(0.31f, 0.5f), new Vector2(150, 60), "BUY", 36, Color.White);
        var gem = At(buy, "Diamond", new Vector2(0.64f, 0.5f), new Vector2(44, 44));
        gem.AddComponent<Image>().Sprite = MenuArt.Diamond;
        var now = Label(buy, "Price", new Vector2(0.84f, 0.5f), new Vector2(90, 60), "", 34, Color.White);
        // The container is the whole row, so switching it off hides the crossed-out price together
        // with the diamond button.
        popup.buttonContainerGoldDiamondBuySkin = new TryOutOfferPopup.ButtonContainer { objectContainer = buttons, textButtonDiamonds = now, textButtonDiamondsCrossedOut = was };

        // Sits at the same offset as the diamond row, so the two are alternatives; this one starts
        // off, and the popup gets the object to switch it.
        var product = Button(card, "BuyProductButton", new Vector2(0.5f, 0f), new Vector2(300, 84), Green, "GET IT", popup.OnPurchaseIAPClick, new Vector2(0, 70));
        product.SetActive(false);
        popup.buyIAPParentObj = product;
        return popup;
    }

    /// <summary>A soft round plate with rays behind it, where the item's picture stands.</summary>
    private static SceneObject Stage(SceneObject card, string name, Vector2 anchor, Vector2 offset, Color rayColour)
    {
        var stage = At(card, name, anchor, new Vector2(240, 240), offset);
        // Rays are added before the plate and so lie behind it. At 300 against 220 they stick out
        // 40 on each side, which is the part that is seen.
        var rays = At(stage, "Rays", new Vector2(0.5f, 0.5f), new Vector2(300, 300));
        var raysImage = rays.AddComponent<Image>();
        raysImage.Sprite = MenuArt.SunRays;
        raysImage.Color = rayColour;
        raysImage.RaycastTarget = false;
        Panel(stage, "Plate", new Vector2(0.5f, 0.5f), new Vector2(220, 220), Plate).RaycastTarget = false;
        return stage;
    }

    /// <summary>
    /// Returns an image without a sprite on a hidden object, so setting the sprite isn't enough:
    /// the object must be activated too. Keeping the aspect fits pictures of any shape into the 200
    /// square without stretching them.
    /// </summary>
    private static Image Picture(SceneObject parent, string name)
    {
        var obj = At(parent, name, new Vector2(0.5f, 0.5f), new Vector2(200, 200));
        var image = obj.AddComponent<Image>();
        image.PreserveAspect = true;
        obj.SetActive(false);
        return image;
    }
}
