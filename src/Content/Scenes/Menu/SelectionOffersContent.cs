/*
 * Builds two groups of UI for the selection screen, the locked-item view and the video offers, and
 * wires them to SelectionViewController in both directions. Buttons call the controller's
 * handlers, while the created objects and texts are stored in its fields so that it can show and
 * fill them. LockedView returns its root hidden and needs screen.tableView to be set beforehand.
 * AdOffers leaves its area active but hides each offer, button and panel inside it. PriceButton,
 * Promotion, OfferCard, InfoButton and WinRatesPanel make the repeated pieces, and
 * GiftboxController supplies the gift box's animation.
 */
using System.Numerics;
using Content.Art;
using Engine.Animation;
using Engine.Core;
using Engine.UI;
using Game.Screens.Menu.Selection;

namespace Content.Scenes.Menu;

/// <summary>
/// The selection screen's ways to get a locked item (the locked view: buy with gold or diamonds, unlock by
/// video, the item's product, the pack promotion) and its rewarded-video offers (special offer, diamond spin,
/// gift box, video for a reward and their win-rates panels).
/// </summary>
public static class SelectionOffersContent
{
    /// <summary>
    /// Background of both the offer cards and the odds panels, so a change here recolours both.
    /// </summary>
    private static readonly Color Card = new(0.04f, 0.2f, 0.45f, 0.96f);
    /// <summary>
    /// Dark backing for the "unlocks at level" row and for the close buttons.
    /// </summary>
    private static readonly Color Ink = new(0.02f, 0.08f, 0.2f, 0.9f);
    private static readonly Color Pale = new(0.75f, 0.85f, 1f, 1f);
    private static readonly Color GoldButton = new(0.95f, 0.62f, 0.1f, 1f);
    private static readonly Color Teal = new(0.1f, 0.7f, 0.65f, 1f);

    /// <summary>Both video offers' words, one size: stacked in their band they read as a pair.</summary>
    private const int BandTextSize = 18;

    // ---- locked view --------------------------------------------------------------------------------

    /// <summary>The locked view inside the right panel: title, the buy and video buttons and the pack promotion.</summary>
    public static SceneObject LockedView(SceneObject panel, SelectionViewController screen)
    {
        // Heights inside this view are fractions of it, from the bottom: promotions 0.02 to 0.2,
        // video offers 0.215 to 0.43, ways to buy within 0.44 to 0.815, title from 0.83. The bands
        // do not overlap, so a change to one has to respect its neighbours.
        var locked = UiBuilder.Child(panel, "LockedView", Vector2.Zero, new Vector2(1f, 0.84f), Vector2.Zero);
        var lockIcon = UiBuilder.Child(locked, "Lock", new Vector2(0.2f, 0.91f), new Vector2(0.2f, 0.91f), new Vector2(40, 40));
        lockIcon.AddComponent<Image>().Sprite = MenuArt.Lock;
        var title = UiBuilder.Child(locked, "Label", new Vector2(0.3f, 0.83f), new Vector2(1f, 0.99f), Vector2.Zero);
        MenuGuiScene.Shadowed(title, "LOCKED", 34, Color.White);

        // Gold and diamonds, side by side.
        var both = UiBuilder.Child(locked, "ButtonContainerGoldDiamond", new Vector2(0.03f, 0.5f), new Vector2(0.97f, 0.76f), Vector2.Zero);
        // A currency the item is not sold for hides its button; the other one takes the whole row.
        var row = both.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 8f;
        // Initialiser members run in the order written: PriceButton must come before the line that
        // stores its text, because its out argument declares goldText or diamondText. Both buttons
        // share one handler and tell it the currency by the string they pass.
        screen.buttonContainerGoldDiamondBuySkin = new SelectionViewController.ButtonContainer
        {
            objectContainer = both,
            goldButton = PriceButton(both, "BuyGold", new Vector2(0f, 0f), new Vector2(0.49f, 1f), GoldButton, MenuArt.Gold, () => screen.OnPurchaseSkinButtonClick("gold"), out var goldText),
            textButtonGold = goldText,
            diamondButton = PriceButton(both, "BuyDiamonds", new Vector2(0.51f, 0f), new Vector2(1f, 1f), MenuGuiScene.Blue, MenuArt.Diamond, () => screen.OnPurchaseSkinButtonClick("diamonds"), out var diamondText),
            textButtonDiamonds = diamondText,
        };
        // The five ways to buy are built in overlapping rectangles and start hidden. Showing two
        // at once would draw one over the other, so the controller has to pick one.
        both.SetActive(false);

        // Diamonds before the unlock level: one button under the level it would unlock at.
        var only = UiBuilder.Child(locked, "ButtonContainerOnlyDiamond", new Vector2(0.03f, 0.44f), new Vector2(0.97f, 0.8f), Vector2.Zero);
        var unlockText = UiBuilder.Child(only, "UnlockText", new Vector2(0f, 0.62f), new Vector2(1f, 1f), Vector2.Zero);
        // Starts empty and goes into a list on the controller, which finds the text there.
        // Building the view twice for one controller would leave two entries.
        screen.diamondButtonUnlockTexts.Add(UiBuilder.AddText(unlockText, "", 18, Pale));
        // Has no gold button, so goldButton and textButtonGold are not set here. Code that handles
        // both containers alike must allow for that.
        screen.buttonContainerOnlyDiamondBuySkin = new SelectionViewController.ButtonContainer
        {
            objectContainer = only,
            diamondButton = PriceButton(only, "BuyDiamonds", new Vector2(0.2f, 0f), new Vector2(0.8f, 0.6f), MenuGuiScene.Blue, MenuArt.Diamond, () => screen.OnPurchaseSkinButtonClick("diamonds"), out var onlyText),
            textButtonDiamonds = onlyText,
        };
        only.SetActive(false);

        // No way to buy yet: the level that unlocks it.
        var none = UiBuilder.Child(locked, "NoButtonLockedView", new Vector2(0.03f, 0.46f), new Vector2(0.97f, 0.78f), Vector2.Zero);
        UiBuilder.AddImage(none, Ink, roundedPanel: true);
        var unlocksAt = UiBuilder.Child(none, "Label", new Vector2(0.05f, 0f), new Vector2(0.7f, 1f), Vector2.Zero);
        UiBuilder.AddText(unlocksAt, "UNLOCKS AT LEVEL", 20, Pale).Alignment = TextAnchor.MiddleLeft;
        var badge = UiBuilder.Child(none, "LevelBadge", new Vector2(0.85f, 0.5f), new Vector2(0.85f, 0.5f), new Vector2(62, 62));
        badge.AddComponent<Image>().Sprite = MenuArt.StarIcon;
        var level = UiBuilder.Child(badge, "Level", Vector2.Zero, Vector2.One, Vector2.Zero);
        // The caption to the left is fixed text; the number stands apart on the star badge, so it
        // can change without rebuilding the sentence.
        screen.diamondButtonUnlockLevelTexts.Add(UiBuilder.AddText(level, "", 24, Color.White));
        none.SetActive(false);
        screen.noButtonLockedView = none;

        // Only in a pack.
        var pack = UiBuilder.Child(locked, "PackView", new Vector2(0.03f, 0.445f), new Vector2(0.97f, 0.815f), Vector2.Zero);
        // Fails with a null reference if the screen's tableView has not been assigned yet, so the
        // list must be built before this view.
        screen.tableView!.packPurchasePanel = SelectionPacksContent.PackPanel(pack, screen);
        pack.SetActive(false);
        screen.objectPackView = pack;

        // The item's own product.
        var product = UiBuilder.Child(locked, "ButtonIAPBuySkin", new Vector2(0.15f, 0.5f), new Vector2(0.85f, 0.74f), Vector2.Zero);
        UiBuilder.AddImage(product, MenuGuiScene.Green, roundedPanel: true);
        product.AddComponent<Button>().onClick.AddListener(screen.OnPurchaseProductButtonClick);
        var productLabel = UiBuilder.Child(product, "Label", Vector2.Zero, new Vector2(1f, 0.55f), Vector2.Zero);
        // Empty text for the lower part of the button, below the fixed "BUY" title. The two
        // rectangles overlap between 0.4 and 0.55 of the height, so larger type in either can make
        // them collide.
        screen.textIAPBuySkin = UiBuilder.AddText(productLabel, "", 18, Color.White);
        MenuGuiScene.Shadowed(UiBuilder.Child(product, "Title", new Vector2(0f, 0.4f), Vector2.One, Vector2.Zero), "BUY", 28, Color.White);
        product.SetActive(false);
        screen.buttonContainerIAPBuySkin = product;

        // The video offers share one band: a pack's ride cheap enough for one video offers both, one over the other.
        var band = UiBuilder.Child(locked, "VideoOffers", new Vector2(0.03f, 0.215f), new Vector2(0.97f, 0.43f), Vector2.Zero);
        var stack = band.AddComponent<VerticalLayoutGroup>();
        // With one offer visible it fills the band; with two, each gets half of what the gap
        // leaves. In a band 100 high that is 100 for one, or (100 - 4) / 2 = 48 for each of two.
        stack.spacing = 4f;

        // Unlock by video.
        var video = UiBuilder.Child(band, "ButtonContainerUnlockWithAds", Vector2.Zero, Vector2.One, Vector2.Zero);
        UiBuilder.AddImage(video, Teal, roundedPanel: true);
        // Goes through the same handler as gold and diamonds, with the video method as its
        // argument.
        video.AddComponent<Button>().onClick.AddListener(() => screen.OnPurchaseSkinButtonClick(SelectionViewController.BuyMethodVideo));
        BandIcon(video);
        var adsText = UiBuilder.Child(video, "AmountOfAdsNeeded", new Vector2(0.18f, 0f), Vector2.One, Vector2.Zero);
        ((RectTransform)adsText.Transform).OffsetMax = new Vector2(-10, 0);
        screen.Amount_of_ads_needed_Text = UiBuilder.AddLabel(adsText, "", BandTextSize, Color.White);
        // A long translation takes a second line before it shrinks.
        screen.Amount_of_ads_needed_Text.ResizeTextForBestFit = true;
        // Best fit moves between 12 and BandTextSize. The upper limit equals the normal size, so
        // short texts stay level with the label of the offer next to it instead of growing.
        screen.Amount_of_ads_needed_Text.ResizeTextMinSize = 12;
        screen.Amount_of_ads_needed_Text.ResizeTextMaxSize = BandTextSize;
        video.SetActive(false);
        screen.buttonContainerUnlockWithAds = video;

        // Try a pack's ride once, for a video (shown for rides sold only in a pack).
        var tryOut = UiBuilder.Child(band, "ButtonTryOutVideoSkin", Vector2.Zero, Vector2.One, Vector2.Zero);
        UiBuilder.AddImage(tryOut, MenuArt.Coral, roundedPanel: true);
        tryOut.AddComponent<Button>().onClick.AddListener(() => screen.OnTryOutButtonClick(false));
        BandIcon(tryOut);
        MenuGuiScene.Shadowed(UiBuilder.Child(tryOut, "Label", new Vector2(0.18f, 0f), Vector2.One, Vector2.Zero), "TRY IT IN A RACE", BandTextSize, Color.White);
        tryOut.SetActive(false);
        screen.tryoutByVideoButton = tryOut;

        // Comes last, so the banners are the view's last children. They also fill picture lists
        // that already exist on the controller.
        Promotions(locked, screen);
        // Hides the whole view on top of the separately hidden parts: the caller must activate
        // this root and then the parts that fit the item.
        locked.SetActive(false);
        return locked;
    }

    /// <summary>
    /// A video offer takes an equal share of its band whatever its picture and label would ask for; its play icon at its
    /// left end is as tall as most of the button, so that it fits the button at the band's full and half height.
    /// </summary>
    private static void BandIcon(SceneObject button)
    {
        // The three heights are the same for both offers, so neither claims more than the other.
        // The small minimum and preferred heights leave nearly all the space to FlexibleHeight,
        // which is split evenly.
        var share = button.AddComponent<LayoutElement>();
        share.MinHeight = 1f;
        share.PreferredHeight = 1f;
        share.FlexibleHeight = 1f;
        // Ranks these values above the sizes that the button's own image would report; without it
        // a tall sprite could upset the even split.
        share.LayoutPriority = 1;
        // Anchored from 0.1 to 0.9 of the button's height with no width of its own: a button 50
        // high gets an icon 40 high, and the fitter below derives the width.
        var icon = UiBuilder.Child(button, "Icon", new Vector2(0f, 0.1f), new Vector2(0f, 0.9f), Vector2.Zero);
        var rect = icon.GetComponent<RectTransform>()!;
        // Moves the icon 30 units in from the left edge. The labels start at 18% of the width, so
        // a much narrower button would bring the two together.
        rect.AnchoredPosition = new Vector2(30, 0);
        icon.AddComponent<Image>().Sprite = OfferArt.Play;
        icon.AddComponent<AspectRatioFitter>().aspectMode = AspectRatioFitter.AspectMode.HeightControlsWidth;
    }

    /// <summary>
    /// Returns the button and hands its price text out separately, empty, so that the caller can
    /// store it on the controller. The click action carries the currency; nothing in here depends
    /// on it.
    /// </summary>
    private static SceneObject PriceButton(SceneObject parent, string name, Vector2 min, Vector2 max, Color colour, Sprite icon, Action onClick, out Text price)
    {
        var obj = UiBuilder.Child(parent, name, min, max, Vector2.Zero);
        UiBuilder.AddImage(obj, colour, roundedPanel: true);
        obj.AddComponent<Button>().onClick.AddListener(onClick);
        var image = UiBuilder.Child(obj, "Icon", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(36, 36));
        // The 36-wide icon is centred 26 units from the left edge and so covers 8 to 44. The price
        // starts at 30% of the width, which clears the icon once the button is about 147 wide.
        image.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(26, 0);
        image.AddComponent<Image>().Sprite = icon;
        var text = UiBuilder.Child(obj, "Price", new Vector2(0.3f, 0f), Vector2.One, Vector2.Zero);
        price = UiBuilder.AddLabel(text, "", 24, Color.White);
        return obj;
    }

    /// <summary>The three promotion banners along the bottom of the locked view, each with one picture per edition.</summary>
    private static void Promotions(SceneObject locked, SelectionViewController screen)
    {
        // The three banners use the same rectangle and start hidden, so they are meant to be shown
        // one at a time. Each call passes its own PromotionContainer value, which is how the
        // shared click handler knows the banner.
        screen.AllPackContainer = Promotion(locked, "AllPackContainer", "ALL RIDES PACK", screen.AllPackPictures, SelectionViewController.PromotionContainer.AllPack, screen, out var vehiclesTime);
        screen.AllCharacterContainer = Promotion(locked, "AllCharacterContainer", "ALL CHARACTERS PACK", screen.AllCharacterPictures, SelectionViewController.PromotionContainer.AllCharacter, screen, out var characterTime);
        screen.AllVehiclesContainer = Promotion(locked, "AllVehiclesContainer", "VEHICLES PACK", screen.AllVehiclesPictures, SelectionViewController.PromotionContainer.AllVehicles, screen, out _);
        // The label stored here is the one from the all-rides banner; the one made for the
        // vehicles banner is discarded above.
        screen.timeRemainingTextVehicles = vehiclesTime;
        screen.timeRemainingTextCharacter = characterTime;
    }

    /// <summary>
    /// Appends to the pictures list it is given instead of replacing it, so the position in that
    /// list matches the edition only if the list was empty before the call.
    /// </summary>
    private static SceneObject Promotion(SceneObject locked, string name, string label, List<SceneObject?> pictures, SelectionViewController.PromotionContainer which,
        SelectionViewController screen, out Text timeRemaining)
    {
        var obj = UiBuilder.Child(locked, name, new Vector2(0.03f, 0.02f), new Vector2(0.97f, 0.2f), Vector2.Zero);
        UiBuilder.AddImage(obj, new Color(0.98f, 0.38f, 0.62f, 0.95f), roundedPanel: true);
        obj.AddComponent<Button>().onClick.AddListener(() => screen.OnPromotionButtonClick(which));
        // One picture per edition, in edition order.
        Color[] colours = { MenuArt.Orange, MenuArt.Aqua, MenuArt.Sun };
        // The index counts for three things: the edition, the place in the list and the sprite's
        // name, such as "AllPackContainer0". Reordering the colours changes which edition gets
        // which picture colour.
        for (int i = 0; i < colours.Length; i++)
        {
            var picture = UiBuilder.Child(obj, "Picture" + i, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(52, 52));
            picture.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(36, 0);
            var image = picture.AddComponent<Image>();
            image.Sprite = OfferArt.Pack(name + i, colours[i]);
            // Keeps the picture out of hit testing, so a tap on it reaches the banner's button.
            image.RaycastTarget = false;
            // The pictures lie exactly on top of one another, so they start hidden and the one for
            // the current edition has to be switched on.
            picture.SetActive(false);
            pictures.Add(picture);
        }
        // The name stands in the middle right of the pictures, with the time left under it while an offer runs.
        var words = UiBuilder.Child(obj, "Words", new Vector2(0.24f, 0f), new Vector2(1f, 1f), Vector2.Zero);
        var stack = words.AddComponent<VerticalLayoutGroup>();
        stack.childAlignment = TextAnchor.MiddleCenter;
        stack.childControlWidth = stack.childControlHeight = stack.childForceExpandWidth = true;
        // Rows keep their preferred heights, 40 for the name and 22 for the time, and are centred
        // as a block of 62. While the time is hidden the name is centred alone.
        stack.childForceExpandHeight = false;
        var text = UiBuilder.Child(words, "Label", Vector2.Zero, Vector2.One, Vector2.Zero);
        text.AddComponent<LayoutElement>().PreferredHeight = 40f;
        MenuGuiScene.Shadowed(text, label, 20, Color.White);
        var time = UiBuilder.Child(words, "TimeRemaining", Vector2.Zero, Vector2.One, Vector2.Zero);
        time.AddComponent<LayoutElement>().PreferredHeight = 22f;
        timeRemaining = UiBuilder.AddText(time, "", 15, Color.White);
        // Hidden separately from the banner, so showing the banner does not show an empty timer.
        time.SetActive(false);
        obj.SetActive(false);
        return obj;
    }

    // ---- rewarded-video offers ----------------------------------------------------------------------

    /// <summary>The offers between the stat blocks and the right panel, above the list.</summary>
    public static void AdOffers(SceneObject screenObject, SelectionViewController screen)
    {
        // The area itself stays active and draws nothing. Its children are positioned as fractions
        // of it, and later children are drawn over earlier ones, so the order of the blocks below
        // decides what covers what.
        var area = UiBuilder.Child(screenObject, "AdOffers", new Vector2(0.31f, 0.27f), new Vector2(0.5f, 0.56f), Vector2.Zero);

        // Video for a reward (under the offers and panels, which may cover it).
        var reward = UiBuilder.Child(area, "WatchVideoForReward", new Vector2(0.2f, 0f), new Vector2(0.62f, 0.2f), Vector2.Zero);
        UiBuilder.AddImage(reward, Teal, roundedPanel: true);
        reward.AddComponent<Button>().onClick.AddListener(screen.OnWatchVideoForRewardButtonClick);
        var play = UiBuilder.Child(reward, "Play", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(34, 34));
        play.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(22, 0);
        play.AddComponent<Image>().Sprite = OfferArt.Play;
        var amount = UiBuilder.Child(reward, "Amount", new Vector2(0.36f, 0f), new Vector2(0.72f, 1f), Vector2.Zero);
        screen.textWatchVideoForReward = UiBuilder.AddLabel(amount, "", 22, Color.White);
        var diamond = UiBuilder.Child(reward, "Diamond", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(30, 30));
        diamond.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-22, 0);
        diamond.AddComponent<Image>().Sprite = MenuArt.Diamond;
        // Hidden until the controller has a reward to offer; the amount text has been stored empty
        // above.
        reward.SetActive(false);
        screen.objectWatchVideoForReward = reward;

        // Special offer: a reward for one video (the selection's video reward, diamonds).
        var special = OfferCard(area, "OfferYouCantRefuse", "SPECIAL OFFER", "Free gift for a video!", MenuArt.Coral, MenuArt.Diamond,
            screen.SpecialOfferOnWatchVideoButtonClick, screen.SpecialOfferCloseButtonButtonClick);
        screen.objectOfferYouCantRefuse = special;

        // Diamond spin: a diamond prize-wheel spin for one video, with its win rates.
        var spin = OfferCard(area, "OfferDiamondPrizewheel", "DIAMOND SPIN", "Spin the diamond wheel!", MenuArt.Purple, MenuArt.PrizeWheel,
            screen.OnWatchSpinButtonDiamondClick, screen.OfferDiamondPrizewheelCloseButtonButtonClick);
        screen.objectOfferDiamondPrizewheel = spin;
        // Sits at the upper right corner of the offer card, which ends at 0.62 of the area's
        // width. It is a sibling of the card, so hiding the card does not hide it.
        screen.objectWinRatesButton2 = InfoButton(area, "WinRatesButton2", new Vector2(0.62f, 0.92f), screen.WinRateDiamondOpenButtonClick);
        // Passing null for the spin action leaves out the SPIN button and gives the odds the extra
        // height. The gift box's panel below names the same wheel, so both ask for the same odds.
        screen.objectWinRatesPanel2 = WinRatesPanel(area, "WinRatesPanel2", "DIAMOND SPIN ODDS", "PW_diamond20", screen.WinRateDiamondCloseButtonClick, null);

        // Gift box: leads to the diamond spin.
        var gift = UiBuilder.Child(area, "GiftboxDiamondSpin", new Vector2(0.25f, 0.55f), new Vector2(0.25f, 0.55f), new Vector2(110, 110));
        var giftHit = gift.AddComponent<Image>();
        // Fully transparent, but still an image: it gives the button a tap surface of 110 by 110,
        // since the visible box takes no raycasts.
        giftHit.Color = new Color(1f, 1f, 1f, 0f);
        gift.AddComponent<Button>().onClick.AddListener(screen.GiftboxButtonClick);
        // The animator sits on this holder and moves its child, so the tap surface on the parent
        // stays still while the box drops and bobs. The child must keep the name "Box", because
        // the clips find it by that path.
        var holder = UiBuilder.Child(gift, "GiftboxSpriteHolder", Vector2.Zero, Vector2.One, Vector2.Zero);
        var box = UiBuilder.Child(holder, "Box", Vector2.Zero, Vector2.One, Vector2.Zero);
        var boxImage = box.AddComponent<Image>();
        boxImage.Sprite = OfferArt.GiftBox;
        boxImage.RaycastTarget = false;
        holder.AddComponent<Animator>().runtimeAnimatorController = GiftboxController();
        gift.SetActive(false);
        screen.objectGiftboxDiamondSpin = gift;
        screen.objectGiftboxSpriteHolder = holder;
        screen.objectGiftboxDiamondSpinWinRatesButton = InfoButton(area, "GiftboxWinRatesButton", new Vector2(0.45f, 0.82f), screen.WinRateGiftDiamondSpinOpenButtonClick);
        screen.objectGiftboxDiamondSpinWinRatesPanel = WinRatesPanel(area, "GiftboxWinRatesPanel", "GIFT BOX ODDS", "PW_diamond20", screen.WinRateGiftboxDiamondSpinCloseButtonClick, null);

        // Prize wheel for gold: its win-rates panel holds the spin button.
        screen.objectWinRatesButton = InfoButton(area, "WinRatesButton", new Vector2(0.09f, 0.1f), screen.WinRateOpenButtonClick);
        // Unlike the two diamond panels, this one gets a spin action, so the video spin is started
        // from inside the odds panel.
        screen.objectWinRatesPanel = WinRatesPanel(area, "WinRatesPanel", "GOLD SPIN ODDS", "PW_gold1", screen.WinRateCloseButtonClick, screen.OnWatchSpinButtonClick);

    }

    /// <summary>
    /// Both buttons do no more than call the actions passed in. Closing does not hide the card
    /// here, so onClose has to do that.
    /// </summary>
    private static SceneObject OfferCard(SceneObject area, string name, string title, string line, Color colour, Sprite icon, Action onWatch, Action onClose)
    {
        // A narrow upright card left of the stand: the rider it offers for stays in view.
        var card = UiBuilder.Child(area, name, new Vector2(0f, 0.22f), new Vector2(0.62f, 1f), Vector2.Zero);
        UiBuilder.AddImage(card, Card, roundedPanel: true);
        var band = UiBuilder.Child(card, "Title", new Vector2(0f, 0.76f), new Vector2(1f, 1f), Vector2.Zero);
        UiBuilder.AddImage(band, colour, roundedPanel: true);
        // Ends at 0.84 of the title band to keep the title clear of the close button in the
        // corner.
        MenuGuiScene.Shadowed(UiBuilder.Child(band, "Label", new Vector2(0.04f, 0f), new Vector2(0.84f, 1f), Vector2.Zero), title, 17, Color.White);
        var picture = UiBuilder.Child(card, "Icon", new Vector2(0.5f, 0.6f), new Vector2(0.5f, 0.6f), new Vector2(46, 46));
        picture.AddComponent<Image>().Sprite = icon;
        // Two lines where a translation needs them, at a readable size.
        var text = UiBuilder.Child(card, "Line", new Vector2(0.04f, 0.27f), new Vector2(0.96f, 0.5f), Vector2.Zero);
        UiBuilder.AddText(text, line, 14, Pale);
        MenuGuiScene.Button(card, "ButtonWatch", "WATCH", new Vector2(0.5f, 0.15f), new Vector2(112, 34), MenuGuiScene.Green, 18, onWatch, OfferArt.Play);
        var close = UiBuilder.Child(card, "ButtonClose", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(30, 30));
        close.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-3, -4);
        UiBuilder.AddImage(close, Ink, roundedPanel: true);
        close.AddComponent<Button>().onClick.AddListener(onClose);
        // Stretched over the button with a size of -10, which leaves 5 units free on each side:
        // the cross is 20 by 20 inside a 30 by 30 button.
        var cross = UiBuilder.Child(close, "Cross", Vector2.Zero, Vector2.One, new Vector2(-10, -10));
        cross.AddComponent<Image>().Sprite = MenuArt.Cross;
        card.SetActive(false);
        return card;
    }

    /// <summary>
    /// The same point serves as both anchors, so the button keeps its 34 by 34 size however large
    /// the area is. It starts hidden and the caller must show it.
    /// </summary>
    public static SceneObject InfoButton(SceneObject area, string name, Vector2 at, Action onClick)
    {
        var obj = UiBuilder.Child(area, name, at, at, new Vector2(34, 34));
        obj.AddComponent<Image>().Sprite = OfferArt.Info;
        obj.AddComponent<Button>().onClick.AddListener(onClick);
        obj.SetActive(false);
        return obj;
    }

    /// <summary>A wheel's odds, one line per slice, with a close button and optionally the spin's video button.</summary>
    public static SceneObject WinRatesPanel(SceneObject area, string name, string title, string wheel, Action onClose, Action? onSpin)
    {
        // Covers the whole area, and so the offers built before it, which is why it has a close
        // button of its own.
        var panel = UiBuilder.Child(area, name, new Vector2(0f, 0f), new Vector2(1f, 1f), Vector2.Zero);
        UiBuilder.AddImage(panel, Card, roundedPanel: true);
        var head = UiBuilder.Child(panel, "Title", new Vector2(0f, 0.86f), new Vector2(1f, 1f), Vector2.Zero);
        MenuGuiScene.Shadowed(head, title, 18, Color.White);
        var display = panel.AddComponent<WinRatesDisplay>();
        // The identifier tells the display which wheel the rows belong to; the rows themselves are
        // added to its list below.
        display.prizeWheelIdentifier = wheel;
        // Leaves the lowest fifth free for the SPIN button if there is one, otherwise just a small
        // margin.
        float bottom = onSpin != null ? 0.2f : 0.04f;
        for (int i = 0; i < 8; i++)
        {
            // Splits the height between 0.85 and bottom into eight equal rows. Without a spin
            // button a row takes 0.81 / 8 = 0.10125, so row 0 runs from 0.85 down to 0.74875; with
            // one, a row takes 0.08125 and row 7 ends at 0.2, above the button.
            float top = 0.85f - i * (0.85f - bottom) / 8f, low = 0.85f - (i + 1) * (0.85f - bottom) / 8f;
            var line = UiBuilder.Child(panel, "Line" + i, new Vector2(0.06f, low), new Vector2(0.94f, top), Vector2.Zero);
            var text = UiBuilder.AddText(line, "", 13, Pale);
            text.Alignment = TextAnchor.MiddleLeft;
            // Added from top to bottom, so index 0 in the list is the top row. The panel has eight
            // rows whichever wheel is named.
            display.lines.Add(text);
        }
        if (onSpin != null)
            MenuGuiScene.Button(panel, "ButtonSpin", "SPIN", new Vector2(0.5f, 0.1f), new Vector2(120, 30), MenuGuiScene.Green, 18, onSpin, OfferArt.Play);
        var close = UiBuilder.Child(panel, "ButtonClose", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(28, 28));
        close.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-3, -4);
        UiBuilder.AddImage(close, Ink, roundedPanel: true);
        close.AddComponent<Button>().onClick.AddListener(onClose);
        var cross = UiBuilder.Child(close, "Cross", Vector2.Zero, Vector2.One, new Vector2(-10, -10));
        cross.AddComponent<Image>().Sprite = MenuArt.Cross;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The gift box drops in with a bounce, then rests with a slow bob.</summary>
    public static AnimatorController GiftboxController()
    {
        var fall = new AnimationClip(SelectionViewController.GiftboxFallState);
        // Starts 260 above its resting place, lands at 0.45 s, and rebounds to 18 and then 5
        // before it settles at 0.95 s. The tilt in the next curve settles at the same moment.
        fall.SetCurve("Box", ClipProperty.PositionY, new AnimationCurve(new Keyframe(0f, 260f), new Keyframe(0.45f, 0f), new Keyframe(0.6f, 18f), new Keyframe(0.75f, 0f), new Keyframe(0.85f, 5f), new Keyframe(0.95f, 0f)));
        fall.SetCurve("Box", ClipProperty.EulerZ, new AnimationCurve(new Keyframe(0f, -20f), new Keyframe(0.45f, 8f), new Keyframe(0.75f, -4f), new Keyframe(0.95f, 0f)));
        var idle = new AnimationClip(SelectionViewController.GiftboxIdleState) { wrapMode = WrapMode.Loop };
        // The first and last keys are equal, here and in the tilt, so the loop has no jump. They
        // also match the end of the fall, position 0 and angle 0, which keeps the handover smooth.
        idle.SetCurve("Box", ClipProperty.PositionY, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.8f, 6f), new Keyframe(1.6f, 0f)));
        idle.SetCurve("Box", ClipProperty.EulerZ, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.4f, 3f), new Keyframe(1.2f, -3f), new Keyframe(1.6f, 0f)));
        var controller = new AnimatorController { name = "Giftbox" };
        var fallState = controller.AddState(SelectionViewController.GiftboxFallState, fall);
        controller.AddState(SelectionViewController.GiftboxIdleState, idle);
        // Leaves the fall state once its clip has played through and blends briefly into the idle.
        // The target is given by name, so it must equal the name the idle state was added under;
        // the shared constant ensures that.
        fallState.transitions.Add(new AnimatorStateTransition { destinationState = SelectionViewController.GiftboxIdleState, hasExitTime = true, exitTime = 1f, duration = 0.1f });
        return controller;
    }
}
