/*
 * Builds the two screens that can follow a race, the ride upgrade and the special offer, and wires
 * them to their controllers. AddTo is the entry and stores both controllers in the registry. The
 * offer is put together from GiftCard, which returns a filled GiftPanel per card, OddsPanel, which
 * turns WheelOdds' rows into a table, and BuildGiftbox, whose animator controller is made once on
 * first use and then shared. The order of creation matters, since later siblings are drawn over
 * earlier ones. Prices and odds are read while building, so the data they come from has to be
 * loaded by then.
 */
using System.Globalization;
using System.Numerics;
using Content.Art;
using Engine.Animation;
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Data.Store;
using Game.Data.Upgrades;
using Game.Screens.Menu.Stats;
using Game.Screens.Race;
using Game.Screens.Race.PostResults;
using static Content.Scenes.Rewards.RewardScreensContent;

namespace Content.Scenes.Race;

/// <summary>
/// The in-race GUI's after-race screens: the ride upgrade screen and the special offer with its three gift
/// cards (gold spin, outfit, ride), the balances, the odds panels and the falling gift box.
/// </summary>
public static class PostResultsScreens
{
    /// <summary>
    /// Partly see-through, so the dimmed race still shows behind balances and stats.
    /// </summary>
    private static readonly Color Pill = new(0.03f, 0.14f, 0.32f, 0.72f);
    private static readonly Color Blue = new(0.16f, 0.55f, 0.95f, 1f);
    private static readonly Color Grey = new(0.45f, 0.55f, 0.7f, 1f);
    private static readonly Color Purple = new(0.55f, 0.35f, 0.9f, 1f);
    private static readonly Color Mist = new(0.9f, 0.95f, 1f, 1f);

    /// <summary>Builds both screens on the canvas and sets them in the race's registry.</summary>
    public static void AddTo(SceneObject canvas, IngameViewControllerReferencer registry)
    {
        registry.postResultsUpgradeViewController = BuildUpgrade(canvas);
        registry.specialOfferViewController = BuildSpecialOffer(canvas);
    }

    // ---- the special offer -----------------------------------------------------------------------------

    private static ResultsSpecialOfferViewController BuildSpecialOffer(SceneObject canvas)
    {
        // Lays out from back to front: dimming, rays, banner, balances, cards, and then the parts
        // that may lie over the cards.
        var root = ScreenObject(canvas, "ResultsSpecialOfferViewController");
        var screen = root.AddComponent<ResultsSpecialOfferViewController>();
        screen.backButtonEnabled = true;
        // The controller holds both currency icons so that it can put the right one on a card when
        // a gift or price is set.
        screen.diamondIconSprite = MenuArt.Diamond;
        screen.goldIconSprite = MenuArt.Gold;
        UiBuilder.AddImage(root, Dim);

        // Created before the cards and with an opacity of 0.12, so the rays are a faint backdrop
        // behind them. Raycasts are off because the 900 wide picture would otherwise lie under
        // much of the screen and take presses.
        var rays = At(root, "Rays", new Vector2(0.5f, 0.5f), new Vector2(900, 900), new Vector2(0, 20));
        var raysImage = rays.AddComponent<Image>();
        raysImage.Sprite = MenuArt.SunRays;
        raysImage.Color = new Color(1f, 1f, 1f, 0.12f);
        raysImage.RaycastTarget = false;

        Panel(root, "TitleBanner", new Vector2(0.5f, 1f), new Vector2(500, 84), Orange, new Vector2(0, -56));
        Label(root, "Title", new Vector2(0.5f, 1f), new Vector2(480, 76), "SPECIAL OFFER!", 52, Color.White, new Vector2(0, -54));
        Label(root, "Subtitle", new Vector2(0.5f, 1f), new Vector2(700, 34), "Grab a gift before you go", 24, Sun, new Vector2(0, -116));

        // The two pills are 170 wide with centres at -280 and -95 from the right edge, which
        // leaves 15 between them and 10 to the edge.
        screen.goldText = Balance(root, "GoldBalance", MenuArt.Gold, new Vector2(-280, -50));
        screen.diamondsText = Balance(root, "DiamondBalance", MenuArt.Diamond, new Vector2(-95, -50));

        (SpecialOfferTier Tier, string Title, Color Ribbon, float X)[] cards =
        {
            (SpecialOfferTier.Tier1, "GOLD SPIN", Orange, -290f),
            (SpecialOfferTier.Tier2, "NEW OUTFIT", Pink, 0f),
            (SpecialOfferTier.Tier3, "NEW RIDE", Purple, 290f),
        };
        // The loop index is both the panel's place in giftPanels and the number that its buttons
        // pass to the controller, so the panels must be added in this order. With centres 290
        // apart and a width of 270, neighbouring cards are 20 apart.
        for (int i = 0; i < cards.Length; i++)
            screen.giftPanels.Add(GiftCard(root, screen, i, cards[i].Tier, cards[i].Title, cards[i].Ribbon, cards[i].X));

        // The tier-1 card's odds: the gold wheel it spins.
        var tier1 = screen.giftPanels[0].ParentObj!;
        // Relies on the first entry of the cards table being the gold spin. ParentObj was set by
        // GiftCard just before, hence the null-forgiving mark. As a child of the card, the button
        // moves and hides with it.
        screen.objectWinRatesButton = OddsButton(tier1, "WinRatesButton", new Vector2(1f, 1f), new Vector2(-26, -26), screen.WinRateOpenButtonClick);
        // Placed under the root and after the cards, so the panel can be larger than the card it
        // explains and is drawn over all three.
        screen.objectWinRatesPanel = OddsPanel(root, "WinRatesPanel", "GOLD SPIN ODDS", ResultsSpecialOfferViewController.GoldWheel, screen.WinRateCloseButtonClick);

        // The box and its odds button come before the diamond odds panel, so that this panel is
        // drawn over them when opened.
        BuildGiftbox(root, screen);
        screen.objectGiftboxDiamondSpinWinRatesPanel = OddsPanel(root, "GiftboxWinRatesPanel", "DIAMOND SPIN ODDS", ResultsSpecialOfferViewController.DiamondWheel,
            screen.WinRateGiftboxDiamondSpinCloseButtonClick);

        Button(root, "NextButton", new Vector2(1f, 0f), new Vector2(240, 80), Green, "NEXT", screen.OnClickedNextButton, new Vector2(-150, 62), 36);
        return screen;
    }

    /// <summary>
    /// Returns the amount's text for the controller to update. In the 170 wide pill the icon covers
    /// 7 to 53 and the text's box 50 to 160, so longer numbers grow from the middle of the free
    /// part.
    /// </summary>
    private static Text Balance(SceneObject root, string name, Sprite icon, Vector2 offset)
    {
        var pill = Panel(root, name, new Vector2(1f, 1f), new Vector2(170, 56), Pill, offset).Object;
        var image = At(pill, "Icon", new Vector2(0f, 0.5f), new Vector2(46, 46), new Vector2(30, 0)).AddComponent<Image>();
        image.Sprite = icon;
        image.RaycastTarget = false;
        return Label(pill, "Amount", new Vector2(0.62f, 0.5f), new Vector2(110, 48), "0", 32, Color.White);
    }

    /// <summary>
    /// Builds one card and returns the record through which the controller reaches its changing
    /// parts. The index is caught by the two click handlers, so it must stay equal to the panel's
    /// position in giftPanels.
    /// </summary>
    private static GiftPanel GiftCard(SceneObject root, ResultsSpecialOfferViewController screen, int index, SpecialOfferTier tier, string title, Color ribbon, float x)
    {
        var card = Panel(root, "GiftPanel" + (int)tier, new Vector2(0.5f, 0.5f), new Vector2(270, 410), Card, new Vector2(x, 0)).Object;
        Panel(card, "Ribbon", new Vector2(0.5f, 1f), new Vector2(270, 64), ribbon, new Vector2(0, -32));
        Label(card, "Title", new Vector2(0.5f, 1f), new Vector2(260, 56), title, 30, Color.White, new Vector2(0, -32));
        // The stage covers 76 to 262 from the card's top. The picture, from 82 to 218, and the
        // amount, from 219 to 257, both fit on it; the ribbon above ends at 64.
        Panel(card, "Stage", new Vector2(0.5f, 1f), new Vector2(230, 186), Mist, new Vector2(0, -169));

        // The picture: the gold wheel until a currency gift is set, empty for an item until its picture loads.
        var panel = new GiftPanel { ParentObj = card, GiftTierType = tier, RewardType = title };
        var picture = At(card, "RewardImg", new Vector2(0.5f, 1f), new Vector2(136, 136), new Vector2(0, -150));
        panel.RewardImg = picture.AddComponent<Image>();
        panel.RewardImg.PreserveAspect = true;
        panel.RewardImg.RaycastTarget = false;
        // Disabling the image component leaves its object active, so setting a sprite is not
        // enough for the two item cards: the component has to be enabled as well.
        if (tier == SpecialOfferTier.Tier1) panel.RewardImg.Sprite = MenuArt.PrizeWheel;
        else panel.RewardImg.Enabled = false;
        // Starts empty, so a card shows no amount until a gift is set.
        panel.AmountText = Label(card, "AmountText", new Vector2(0.5f, 1f), new Vector2(230, 38), "", 32, Ink, new Vector2(0, -238));

        // The video button, shown while a video can be watched.
        var video = Button(card, "WatchAdsButton", new Vector2(0.5f, 0f), new Vector2(230, 58), Green, "", () => screen.OnClickedWatchAd(index), new Vector2(0, 112));
        // The button is made with an empty caption because its face is an icon and a text of its
        // own, placed side by side.
        var videoIcon = At(video, "VideoIcon", new Vector2(0f, 0.5f), new Vector2(44, 44), new Vector2(36, 0)).AddComponent<Image>();
        videoIcon.Sprite = OfferArt.Video;
        videoIcon.RaycastTarget = false;
        Label(video, "Free", new Vector2(0.58f, 0.5f), new Vector2(150, 50), "FREE", 30, Color.White);
        // Kept as an object so that the controller can hide it. The buy button below has its own
        // fixed place and does not move up when this one is gone.
        panel.WatchAdsButton = video;

        // The diamond price: the icon sits in a scaled holder since the screen sets it to the sprite's own size.
        var buy = Button(card, "BuyButton", new Vector2(0.5f, 0f), new Vector2(230, 62), Blue, "", () => screen.OnClickedBuy(index), new Vector2(0, 44));
        // The price is asked for at build time from the same method of the controller that knows
        // the tiers, with no gift given yet. The invariant culture keeps the digits free of local
        // formatting.
        panel.CostText = Label(buy, "CostText", new Vector2(0.42f, 0.5f), new Vector2(120, 54), ResultsSpecialOfferViewController.PriceForTier(tier, null).ToString(CultureInfo.InvariantCulture), 34, Color.White);
        var holder = At(buy, "CostIcon", new Vector2(0.72f, 0.5f), new Vector2(96, 96));
        // A scale of 0.45 brings a 96 wide sprite down to about 43. Since the scale is on the
        // holder, it still applies after the image inside is resized, so the icon stays in
        // proportion to the button.
        holder.Transform.LocalScale = new Vector3(0.45f, 0.45f, 1f);
        panel.CostImg = At(holder, "CostImg", new Vector2(0.5f, 0.5f), new Vector2(96, 96)).AddComponent<Image>();
        panel.CostImg.Sprite = MenuArt.Diamond;
        panel.CostImg.RaycastTarget = false;
        return panel;
    }

    /// <summary>
    /// A small picture button without caption or panel, so the image itself is what is pressed and
    /// its raycasts are not turned off as on the decorative images. The component is written with
    /// its full name because plain Button is used here for the imported builder method.
    /// </summary>
    private static SceneObject OddsButton(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Action onClick)
    {
        var obj = At(parent, name, anchor, new Vector2(48, 48), offset);
        var image = obj.AddComponent<Image>();
        image.Sprite = OfferArt.Odds;
        obj.AddComponent<Engine.UI.Button>().onClick.AddListener(onClick);
        return obj;
    }

    /// <summary>A card over the screen with the odds of each slice of the wheel, as the data sheet has them.</summary>
    private static SceneObject OddsPanel(SceneObject root, string name, string title, string wheel, Action onClose)
    {
        // Stretched over the whole root, with its dimming on the same object, so one SetActive
        // shows or hides everything.
        var dim = UiBuilder.Child(root, name, Vector2.Zero, Vector2.One, Vector2.Zero);
        UiBuilder.AddImage(dim, new Color(0.02f, 0.1f, 0.24f, 0.6f));
        var card = Panel(dim, "Card", new Vector2(0.5f, 0.5f), new Vector2(440, 430), Card).Object;
        Panel(card, "Header", new Vector2(0.5f, 1f), new Vector2(440, 70), Header, new Vector2(0, -35));
        Label(card, "Title", new Vector2(0.5f, 1f), new Vector2(400, 60), title, 30, Color.White, new Vector2(0, -35));
        // The odds are read once, when the panel is built; a later change to the data sheet does
        // not reach an existing panel.
        var lines = WheelOdds(wheel);
        for (int i = 0; i < lines.Count; i++)
        {
            // Rows are 34 high and 38 apart, starting just under the 70 high header. Row 0 is
            // centred 96 from the top and row 8 at 96 + 8 * 38 = 400, ending at 417, so nine rows
            // fit in the 430 high card. Odd rows have the card's own colour, which gives a striped
            // table.
            var row = Panel(card, "Row" + i, new Vector2(0.5f, 1f), new Vector2(380, 34), i % 2 == 0 ? Mist : Card, new Vector2(0, -96 - i * 38)).Object;
            var what = Label(row, "Prize", new Vector2(0.35f, 0.5f), new Vector2(240, 32), lines[i].Prize, 22, Ink);
            // Prizes start at a common left edge, 13 into the row, whatever their length; the
            // chances stand in a column of their own that starts at 273.
            what.Alignment = TextAnchor.MiddleLeft;
            Label(row, "Chance", new Vector2(0.85f, 0.5f), new Vector2(100, 32), lines[i].Chance, 22, Blue);
        }
        var close = Button(card, "CloseButton", new Vector2(1f, 1f), new Vector2(52, 52), Pink, "X", onClose, new Vector2(-10, -10), 28);
        // Keeps the cross over the header, whose corner it overlaps, however many rows were added.
        close.Transform.SetAsLastSibling();
        // Built hidden; the opening and closing handlers belong to the controller.
        dim.SetActive(false);
        return dim;
    }

    /// <summary>
    /// Gives one line per option, in the sheet's order, with the prize and its share of the total
    /// weight as ready text. Without a data sheet or a row for the wheel the list is empty, and the
    /// panel then shows its title and no rows.
    /// </summary>
    private static List<(string Prize, string Chance)> WheelOdds(string wheel)
    {
        var lines = new List<(string, string)>();
        var row = GameController.DataSheet?.PrizeWheel.GetById(wheel);
        if (row == null) return lines;
        // A negative weight counts as zero here and in the share below, so it cannot shrink the
        // total. Weights of 50, 30, 20 and -5 give a total of 100 and shares of 50, 30, 20 and 0.
        int total = row.options.Sum(o => Math.Max(0, o.weight));
        foreach (var option in row.options)
        {
            // The two currencies take their names from the store's translated tab titles; a type
            // not listed here is shown as it stands in the sheet.
            string kind = option.type switch { "gold" => Game.Core.Localization.QPLocalization.GetTranslation("store_gold_tab"), "diamond" => Game.Core.Localization.QPLocalization.GetTranslation("store_diamonds_tab"), "xp" => "XP", _ => option.type };
            // The 100.0 makes this a floating-point division; with integers the fraction would be
            // lost. A total of zero gives 0 for the share, which avoids dividing by it.
            double share = total > 0 ? 100.0 * Math.Max(0, option.weight) / total : 0.0;
            // The format keeps at most one decimal: 12.5 stays 12.5, 20 has no decimal, and a
            // weight of 1 in 3 becomes 33.3. The rounded shares may therefore add up to slightly
            // less or more than 100. The share uses the game language's decimal sign, while the
            // amount is culture-neutral.
            lines.Add((option.amount.ToString(CultureInfo.InvariantCulture) + " " + kind, share.ToString("0.#", Game.Core.Localization.QPLocalization.Culture) + "%"));
        }
        return lines;
    }

    /// <summary>The gift box: falls in, lands with a squash, then rocks gently; pressing it plays a video for a diamond spin.</summary>
    private static void BuildGiftbox(SceneObject root, ResultsSpecialOfferViewController screen)
    {
        // The outer object stays still and carries the button, while the picture moves inside it,
        // so the area to press does not jump about during the fall.
        var box = At(root, "GiftboxDiamondSpin", new Vector2(0f, 0f), new Vector2(170, 190), new Vector2(105, 110));
        // Fully transparent: it draws nothing but gives the button an area to be pressed. The
        // pictures inside have their raycasts off and do not get in its way.
        var hit = box.AddComponent<Image>();
        hit.Color = new Color(1f, 1f, 1f, 0f);
        box.AddComponent<Engine.UI.Button>().onClick.AddListener(screen.GiftboxButtonClick);
        // The animator sits on this holder, and its clips find the children by the names "Box" and
        // "Glow". Renaming or moving either child would leave its curves without a target.
        var holder = At(box, "GiftboxSpriteHolder", new Vector2(0.5f, 0.5f), new Vector2(170, 190));
        var glow = At(holder, "Glow", new Vector2(0.5f, 0.5f), new Vector2(230, 230), new Vector2(0, 10)).AddComponent<Image>();
        glow.Sprite = MenuArt.SunRays;
        glow.Color = new Color(1f, 0.9f, 0.4f, 0.55f);
        glow.RaycastTarget = false;
        // The height of 16 is the resting height in both clips, so the box is in the right place
        // even before an animation has run.
        var gift = At(holder, "Box", new Vector2(0.5f, 0.5f), new Vector2(150, 150), new Vector2(0, 16));
        var giftImage = gift.AddComponent<Image>();
        giftImage.Sprite = OfferArt.GiftBox;
        giftImage.RaycastTarget = false;
        // The tag is not named in any clip, so it stays in place while the box falls and rocks
        // behind it.
        var tag = Panel(holder, "Tag", new Vector2(0.5f, 0f), new Vector2(150, 38), Blue, new Vector2(0, 14)).Object;
        var gem = At(tag, "Gem", new Vector2(0f, 0.5f), new Vector2(30, 30), new Vector2(22, 0)).AddComponent<Image>();
        gem.Sprite = MenuArt.Diamond;
        gem.RaycastTarget = false;
        Label(tag, "Label", new Vector2(0.58f, 0.5f), new Vector2(110, 34), "SPIN", 24, Color.White);
        var animator = holder.AddComponent<Animator>();
        // Lets the box move while the game's time scale is zero.
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        animator.runtimeAnimatorController = GiftboxController.Value;
        screen.objectGiftboxSpriteHolder = holder;
        screen.objectGiftboxDiamondSpin = box;
        // Hidden until the controller offers the box; the holder is kept separately so that the
        // picture can be handled apart from the button.
        box.SetActive(false);

        // A child of the root and not of the box, at the box's upper right corner, so it neither
        // falls with the box nor hides with it. That is why it is deactivated on its own below and
        // has its own field.
        screen.objectGiftboxDiamondSpinWinRatesButton = OddsButton(root, "GiftboxWinRatesButton", new Vector2(0f, 0f), new Vector2(178, 216), screen.WinRateGiftDiamondSpinOpenButtonClick);
        screen.objectGiftboxDiamondSpinWinRatesButton.SetActive(false);
    }

    /// <summary>"Giftbox": a drop from above the screen with two bounces and a squash, then "gift_box_idle": a slow rock.</summary>
    private static readonly Lazy<AnimatorController> GiftboxController = new(() =>
    {
        var controller = new AnimatorController { name = "Giftbox" };
        // State and clip names come from the controller class's constants, so the code that plays
        // them and the code that builds them cannot drift apart.
        var fall = new AnimationClip(ResultsSpecialOfferViewController.GiftboxAnimation);
        // The box starts 560 up, lands at 16 after 0.45, bounces to 70 and then to 34, and rests
        // from 0.92 on.
        fall.SetCurve("Box", ClipProperty.PositionY, new AnimationCurve(
            new Keyframe(0f, 560f), new Keyframe(0.45f, 16f), new Keyframe(0.6f, 70f), new Keyframe(0.75f, 16f), new Keyframe(0.84f, 34f), new Keyframe(0.92f, 16f)));
        // The height is squeezed to 0.8 at 0.5, just after the landing, while the width below
        // swells to 1.18. The product is about 0.94, so the box seems to keep its bulk. Keep the
        // key times of both curves equal, or the squash falls apart.
        fall.SetCurve("Box", ClipProperty.ScaleY, new AnimationCurve(
            new Keyframe(0f, 1.08f), new Keyframe(0.44f, 1.06f), new Keyframe(0.5f, 0.8f), new Keyframe(0.62f, 1.05f), new Keyframe(0.76f, 0.9f), new Keyframe(0.92f, 1f)));
        fall.SetCurve("Box", ClipProperty.ScaleX, new AnimationCurve(
            new Keyframe(0f, 0.94f), new Keyframe(0.44f, 0.95f), new Keyframe(0.5f, 1.18f), new Keyframe(0.62f, 0.96f), new Keyframe(0.76f, 1.08f), new Keyframe(0.92f, 1f)));
        // The glow has no size until 0.5, after the first landing, then grows to full size as the
        // box comes to rest.
        fall.SetCurve("Glow", ClipProperty.ScaleX, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 0f), new Keyframe(0.92f, 1f)));
        fall.SetCurve("Glow", ClipProperty.ScaleY, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 0f), new Keyframe(0.92f, 1f)));
        // Height and tilt end the loop with the values they began with, so the rock repeats
        // without a jump. Its first height of 16 is also the last of the fall, which makes the
        // change between the clips smooth.
        var idle = new AnimationClip(ResultsSpecialOfferViewController.GiftboxIdleAnimation) { wrapMode = WrapMode.Loop };
        idle.SetCurve("Box", ClipProperty.PositionY, new AnimationCurve(new Keyframe(0f, 16f), new Keyframe(0.8f, 24f), new Keyframe(1.6f, 16f)));
        idle.SetCurve("Box", ClipProperty.EulerZ, new AnimationCurve(
            new Keyframe(0f, 0f), new Keyframe(0.4f, 6f), new Keyframe(1.2f, -6f), new Keyframe(1.6f, 0f)));
        idle.SetCurve("Glow", ClipProperty.EulerZ, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1.6f, -40f)));
        controller.AddState(ResultsSpecialOfferViewController.GiftboxIdleAnimation, idle);
        var fallState = controller.AddState(ResultsSpecialOfferViewController.GiftboxAnimation, fall);
        // Leaves the fall after its full length, as an exit time of 1 means one whole pass, and
        // blends into the idle over 0.1. It needs no condition or call from the controller.
        fallState.transitions.Add(new AnimatorStateTransition
        {
            destinationState = ResultsSpecialOfferViewController.GiftboxIdleAnimation, hasExitTime = true, exitTime = 1f, duration = 0.1f,
        });
        // Idle is the default and no transition leads to the fall, so activating the box shows it
        // at rest; the fall plays when its state is asked for by name.
        controller.layers[0].defaultState = ResultsSpecialOfferViewController.GiftboxIdleAnimation;
        return controller;
    });

    // ---- the upgrade screen ----------------------------------------------------------------------------

    private static PostResultsUpgradeViewController BuildUpgrade(SceneObject canvas)
    {
        // Ride picture on the left, stats on the right. The stage covers -470 to -50 and the stats
        // 10 to 470 across the middle, so there are 60 between them.
        var root = ScreenObject(canvas, "PostResultsUpgradeViewController");
        var screen = root.AddComponent<PostResultsUpgradeViewController>();
        screen.backButtonEnabled = true;
        UiBuilder.AddImage(root, Dim);
        Panel(root, "TitleBanner", new Vector2(0.5f, 1f), new Vector2(600, 84), Header, new Vector2(0, -56));
        Label(root, "Title", new Vector2(0.5f, 1f), new Vector2(580, 76), "UPGRADE YOUR RIDE", 46, Color.White, new Vector2(0, -54));

        var stage = Panel(root, "RideStage", new Vector2(0.5f, 0.5f), new Vector2(420, 400), Card, new Vector2(-260, 0)).Object;
        Panel(stage, "Floor", new Vector2(0.5f, 0f), new Vector2(380, 64), Mist, new Vector2(0, 42));
        // No sprite is given here; the controller sets the ride's picture, and the aspect is kept
        // whatever its shape.
        screen.rideImage = At(stage, "RideImage", new Vector2(0.5f, 0.5f), new Vector2(300, 300), new Vector2(0, 30)).AddComponent<Image>();
        screen.rideImage.PreserveAspect = true;
        screen.rideImage.RaycastTarget = false;

        var stats = Panel(root, "Stats", new Vector2(0.5f, 0.5f), new Vector2(460, 400), Pill, new Vector2(240, 0)).Object;
        // The order of this array is the order of the rows from top to bottom.
        var types = new[] { StatType.Acceleration, StatType.Speed, StatType.Balance, StatType.Boost };
        for (int i = 0; i < types.Length; i++) StatRow(stats, types[i], i);

        Button(root, "MenuButton", new Vector2(0.5f, 0f), new Vector2(240, 80), Grey, "MENU", screen.OnPress_MenuButton, new Vector2(-150, 62), 34);
        screen.nextLevelButton = Button(root, "NextButton", new Vector2(0.5f, 0f), new Vector2(240, 80), Green, "NEXT", screen.OnPress_NextButton, new Vector2(150, 62), 34);
        // Has the same size and place as the next button, so it can stand in for it when the next
        // level is locked. The controller has a reference to both, the panel in a list, and
        // decides which is seen.
        var blocked = Panel(root, "NextLevelBlocked", new Vector2(0.5f, 0f), new Vector2(240, 80), Grey, new Vector2(150, 62)).Object;
        var lockIcon = At(blocked, "Lock", new Vector2(0f, 0.5f), new Vector2(44, 44), new Vector2(36, 0)).AddComponent<Image>();
        lockIcon.Sprite = MenuArt.Lock;
        lockIcon.RaycastTarget = false;
        Label(blocked, "Label", new Vector2(0.6f, 0.5f), new Vector2(170, 70), "MORE STARS\nNEEDED", 22, Color.White);
        screen.nextLevelBlockedObjects.Add(blocked);
        return screen;
    }

    /// <summary>
    /// Lays out one stat's row and hands its parts to a PlayerStatDisplay, which gets the stat's
    /// type and has the texts and bars to fill.
    /// </summary>
    private static void StatRow(SceneObject parent, StatType type, int row)
    {
        // Rows are 84 high and 94 apart. Row 0 covers 14 to 98 from the top and row 3, centred at
        // 338, ends at 380, so four rows fill the 400 high panel.
        var obj = At(parent, type + "Stat", new Vector2(0.5f, 1f), new Vector2(420, 84), new Vector2(0, -56 - row * 94));
        var display = obj.AddComponent<PlayerStatDisplay>();
        display.statType = type;
        display.statIcon = At(obj, "Icon", new Vector2(0f, 0.5f), new Vector2(56, 56), new Vector2(32, 0)).AddComponent<Image>();
        display.statName = Label(obj, "StatName", new Vector2(0.457f, 0.75f), new Vector2(240, 30), "", 22, Color.White);
        display.statName.Alignment = TextAnchor.MiddleLeft;
        display.statLevel = Label(obj, "StatLevel", new Vector2(0.78f, 0.75f), new Vector2(60, 30), "", 24, Sun);
        // The level is aligned right and the cap left, so both lean towards the slash between
        // them, whether they have one digit or two.
        display.statLevel.Alignment = TextAnchor.MiddleRight;
        Label(obj, "Slash", new Vector2(0.875f, 0.75f), new Vector2(20, 30), "/", 18, Mist);
        display.statLevelCap = Label(obj, "StatLevelCap", new Vector2(0.95f, 0.75f), new Vector2(40, 30), "", 18, Mist);
        display.statLevelCap.Alignment = TextAnchor.MiddleLeft;
        var bar = At(obj, "Bar", new Vector2(0.58f, 0.3f), new Vector2(330, 20));
        UiBuilder.AddImage(bar, new Color(0f, 0f, 0f, 0.35f), roundedPanel: true).RaycastTarget = false;
        // Anchored to the bar's left edge over its full height, with no width yet. The pivot set
        // below is on that edge too, so a width given later grows to the right and not to both
        // sides.
        var cap = UiBuilder.Child(bar, "MaxStatBar", Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero);
        ((RectTransform)cap.Transform).Pivot = new Vector2(0f, 0.5f);
        display.maxStatBar = UiBuilder.AddImage(cap, new Color(1f, 1f, 1f, 0.25f));
        // Created after the cap's bar, so the current level is drawn over the paler cap. It spans
        // the whole bar and is cut by its fill amount instead of being resized, and starts at zero
        // so that no level shows until one is set.
        var fill = UiBuilder.Child(bar, "NormalStatBar", Vector2.Zero, Vector2.One, Vector2.Zero);
        display.normalStatBar = UiBuilder.AddImage(fill, Sun);
        display.normalStatBar.Type = Image.ImageType.Filled;
        display.normalStatBar.Method = Image.FillMethod.Horizontal;
        display.normalStatBar.FillAmount = 0f;
    }
}
