/*
 * Builds, in code, the screens shown before a race starts and stores their widgets in the fields
 * that the screen controllers hold. Register publishes the powerup sprite template, while Build is
 * an iterator that RaceGuiScenes steps through while it assembles the race canvas. Build makes one
 * product offer view first, because the HUD and the slots of both powerup screens share it.
 * BuildLineup and BuildPowerups each take a controller already attached to its screen object, hang
 * the layout below it and return it, so the result can be assigned straight to the HUD. The small
 * helpers below them make one row, tile, wallet, slot or priced button each.
 */
using System.Numerics;
using Content.Art;
using Content.Scenes.Rewards;
using Engine.Core;
using Engine.UI;
using Game.Core.Identifiers;
using Game.Progression.Store;
using Game.Race.Controller;
using Game.Screens.Menu.Displays;
using Game.Screens.Race;
using Game.Screens.Race.Lineup;
using Game.Screens.Race.Powerups;
using Game.UIKit.QPGUI;
using static Content.Scenes.Rewards.RewardScreensContent;

namespace Content.Scenes.Race;

/// <summary>
/// The race's start screens in the in-race GUI: the line-up (racer rows with flags, characters and rides, and
/// the coin event) and the two powerup screens (normal and daily), with the instant currency popup and the
/// product offer the powerup slots open; plus the powerup sprites' shared template.
/// </summary>
public static class StartChainScreens
{
    private static readonly Color Navy = new(0.04f, 0.16f, 0.38f, 1f);
    private static readonly Color Blue = new(0.16f, 0.55f, 0.95f, 1f);
    private static readonly Color Pill = new(0.03f, 0.14f, 0.32f, 0.72f);
    private static readonly Color RowOpponent = new(0.9f, 0.95f, 1f, 1f);
    private static readonly Color RowPlayer = new(1f, 0.93f, 0.72f, 1f);
    private static readonly Color Slot = new(0.92f, 0.96f, 1f, 1f);
    private static readonly Color Tile = new(0.78f, 0.88f, 0.98f, 1f);

    /// <summary>
    /// Hands over the builder as a delegate under the path made from the referencer's own file name
    /// constant, so the path follows the constant if that changes. RaceGuiScenes.Register calls
    /// this along with its scene registrations.
    /// </summary>
    public static void Register() =>
        Resources.RegisterTemplate("CommonResources/" + PowerupImageReferencer.REFERENCER_FILENAME, BuildImageReferencer);

    /// <summary>Builds the screens on the race canvas, hands them to the HUD and fills the registry's popups.</summary>
    /// <summary>The start chain's screens in two stages (the line-up and the offer, then the power-ups and the instant-buy popup).</summary>
    public static System.Collections.IEnumerable Build(SceneObject canvas, GameHUDViewController hud, IngameViewControllerReferencer registry, QPNavigationController nav)
    {
        hud.lineupViewController = BuildLineup(ScreenObject(canvas, "LineupViewController").AddComponent<LineupViewController>());
        // The holder is stretched over the canvas (anchors 0 to 1, no extra size), so popups
        // placed in it are laid out against the full screen. It is found again by this name in
        // RaceGuiScenes, which moves it to the front once more after adding later screens; rename
        // it in both places.
        var popups = UiBuilder.Child(canvas, "StartChainPopups", Vector2.Zero, Vector2.One, Vector2.Zero);
        // Built before the powerup screens because each powerup slot stores a reference to it. The
        // HUD gets the same instance, so there is a single offer view on the canvas for the whole
        // start chain.
        var offer = Store.StoreScreens.BuildProductOffer(popups);
        hud.iapStoreView = offer;
        yield return null;
        // Both powerup screens come from the same builder and controller type. The last argument
        // changes just the header colour and the title, so a layout change made there reaches the
        // normal and the daily screen alike.
        hud.powerupViewController = BuildPowerups(ScreenObject(canvas, "PowerupViewController").AddComponent<PowerupViewController>(), offer, false);
        hud.powerupDailyChallengeViewController = BuildPowerups(ScreenObject(canvas, "PowerupDailyChallengeViewController").AddComponent<PowerupViewController>(), offer, true);
        registry.instantBuyCurrencyPopup = Store.StoreScreens.BuildInstantPopup(popups, nav);
        // Popups draw over the start screens.
        popups.Transform.SetAsLastSibling();
        yield return null;
    }

    /// <summary>
    /// The object is assembled inside BuildDetached, as a template and not as part of a scene. One
    /// shield sprite is looked up once and shared by the three shield fields, so they show the same
    /// picture until one is given its own.
    /// </summary>
    private static SceneObject BuildImageReferencer() => World.Current.BuildDetached(() =>
    {
        var obj = new SceneObject("PowerupImageReferencer");
        var referencer = obj.AddComponent<PowerupImageReferencer>();
        var shield = MenuArt.Powerup(PowerupType.Shield.GetIdentifier());
        referencer.shieldImage = shield;
        referencer.shieldImageOstra = shield;
        referencer.shieldImageBZ = shield;
        referencer.coinDoublerImage = MenuArt.Powerup(PowerupType.CoinDoubler.GetIdentifier());
        return obj;
    });

    // ---- line-up ---------------------------------------------------------------------------------------

    private static LineupViewController BuildLineup(LineupViewController screen)
    {
        // The controller is already on its screen object, so the layout is built under that object
        // and the widgets are written into the controller's fields. Later siblings draw over
        // earlier ones, which is why the veil comes first and the card after it.
        var root = screen.Object;
        screen.backButtonEnabled = true;
        UiBuilder.AddImage(root, Dim);
        var card = Panel(root, "Card", new Vector2(0.5f, 0.5f), new Vector2(1040, 640), Card).Object;
        Panel(card, "Header", new Vector2(0.5f, 1f), new Vector2(1040, 90), Header, new Vector2(0, -45));
        Label(card, "Title", new Vector2(0.5f, 1f), new Vector2(900, 80), "LINE-UP", 54, Color.White, new Vector2(0, -45));

        // One row per multiplayer place, added in index order, so an index into lineUpCells is
        // also the row's position from the top of the card.
        for (int i = 0; i < LevelManager.C_MULTIPLAYER_PLAYERCOUNT; i++) screen.lineUpCells.Add(Row(card, i));

        // The coin event: goal, prize, progress and time left.
        var coinEvent = Panel(card, "CoinEvent", new Vector2(1f, 1f), new Vector2(320, 340), Navy, new Vector2(-190, -290)).Object;
        // Empty strings and sample values in this panel are starting content. The texts that can
        // change are kept in fields of the screen, while the fixed "PRIZE" caption is not.
        screen.eventHeaderText = Label(coinEvent, "Header", new Vector2(0.5f, 1f), new Vector2(300, 44), "", 26, Sun, new Vector2(0, -34));
        Label(coinEvent, "PrizeTitle", new Vector2(0.5f, 1f), new Vector2(300, 30), "PRIZE", 20, new Color(0.7f, 0.82f, 1f, 1f), new Vector2(0, -74));
        var diamond = At(coinEvent, "PrizeDiamond", new Vector2(0.5f, 0.58f), new Vector2(96, 96));
        diamond.AddComponent<Image>().Sprite = MenuArt.Diamond;
        screen.eventPrizeDiamond = diamond;
        screen.eventPrizeTypeText = Label(coinEvent, "PrizeType", new Vector2(0.5f, 0.4f), new Vector2(300, 40), "", 28, Color.White);
        screen.slider3 = RaceGuiScenes.ProgressSlider(coinEvent, "EventSlider", new Vector2(0.5f, 0f), new Vector2(260, 18), new Vector2(0, 104), Sun);
        // The starting text comes from the same helper, with the same arguments, as the status
        // line of the HUD's coin event panel, so both read alike before any progress is set.
        screen.event_status_Text = Label(coinEvent, "EventStatus", new Vector2(0.5f, 0f), new Vector2(300, 30), Game.Progression.CoinEvent.CoinEventTexts.Status(0, 250), 20, Color.White, new Vector2(0, 76));
        var clock = Panel(coinEvent, "TimeLeft", new Vector2(0.5f, 0f), new Vector2(200, 44), new Color(1f, 1f, 1f, 0.12f), new Vector2(0, 34)).Object;
        screen.time_left_Text = Label(clock, "Time", new Vector2(0.5f, 0.5f), new Vector2(190, 40), "00:15:00", 26, Color.White);

        // Centred 190 from the card's right edge like the coin event panel and equally 320 wide,
        // so the two form one column. The panel ends 180 above the card's bottom and the button's
        // top is at 107, which leaves 73 between them.
        Button(card, "StartButton", new Vector2(1f, 0f), new Vector2(320, 86), Green, "START", screen.OnStartLevelButtonClicked, new Vector2(-190, 64), 40);
        return screen;
    }

    private static LineupContainer Row(SceneObject card, int index)
    {
        // Rows are 92 high and step down by 108, leaving gaps of 16: row 0 is centred 166 below
        // the card's top, row 1 at 274, row 2 at 382. Row 0 therefore starts at 120, level with
        // the top of the coin event panel.
        var obj = At(card, "LineupContainer" + index, new Vector2(0f, 1f), new Vector2(560, 92), new Vector2(320, -166 - index * 108));
        var row = obj.AddComponent<LineupContainer>();
        // Both backgrounds are built at the same place and filed in separate lists, so a row can
        // serve the player or an opponent by switching one list on and the other off. They come
        // before the flag, name and portraits, which must draw over them.
        var opponent = Panel(obj, "OpponentBackground", new Vector2(0.5f, 0.5f), new Vector2(560, 92), RowOpponent).Object;
        var local = Panel(obj, "PlayerBackground", new Vector2(0.5f, 0.5f), new Vector2(560, 92), RowPlayer).Object;
        row.opponentObjects.Add(opponent);
        row.localPlayerObjects.Add(local);
        var you = Panel(obj, "YouBadge", new Vector2(0f, 1f), new Vector2(70, 30), Orange, new Vector2(46, -4)).Object;
        Label(you, "Text", new Vector2(0.5f, 0.5f), new Vector2(70, 28), "YOU", 18, Color.White);
        // The badge joins the list that holds the player's background, so the two are shown or
        // hidden together.
        row.localPlayerObjects.Add(you);

        var flag = At(obj, "Flag", new Vector2(0f, 0.5f), new Vector2(60, 40), new Vector2(46, 0));
        var flagImage = flag.AddComponent<Image>();
        flagImage.PreserveAspect = true;
        row.flagImages.Add(flagImage);
        var name = Label(obj, "Name", new Vector2(0f, 0.5f), new Vector2(250, 60), "", 30, Ink, new Vector2(215, 0));
        // Left alignment makes the names start at one x whatever their length: the box is 250 wide
        // around 215, so it begins at 90, just after the flag's right edge at 76.
        name.Alignment = TextAnchor.MiddleLeft;
        row.nameTexts.Add(name);

        row.characterDisplay = Display<CharacterDisplayLarge>(obj, "CharacterDisplay", new Vector2(-130, 0), out var characterImage);
        row.characterDisplay.characterImage = characterImage;
        row.rideDisplay = Display<RideDisplayLarge>(obj, "RideDisplay", new Vector2(-48, 0), out var rideImage);
        row.rideDisplay.rideImage = rideImage;
        return row;
    }

    /// <summary>A portrait tile on the right of a row.</summary>
    private static T Display<T>(SceneObject row, string name, Vector2 offset, out Image image) where T : Component, new()
    {
        // Gives back two things: the display component as the result and the picture through the
        // out parameter. T is constrained to Component alone, so this method can't reach a picture
        // field; the caller stores the image in characterImage or rideImage itself.
        var tile = Panel(row, name, new Vector2(1f, 0.5f), new Vector2(76, 76), Tile, offset).Object;
        // With stretched anchors, a size of -8 takes 4 off each side, so a 76 tile holds a 68
        // picture with an even border.
        var picture = UiBuilder.Child(tile, "Image", Vector2.Zero, Vector2.One, new Vector2(-8, -8));
        image = picture.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return tile.AddComponent<T>();
    }

    // ---- powerups --------------------------------------------------------------------------------------

    private static PowerupViewController BuildPowerups(PowerupViewController screen, IAPStoreView offer, bool daily)
    {
        var root = screen.Object;
        screen.backButtonEnabled = true;
        UiBuilder.AddImage(root, Dim);
        var card = Panel(root, "Card", new Vector2(0.5f, 0.5f), new Vector2(1040, 640), Card).Object;
        Panel(card, "Header", new Vector2(0.5f, 1f), new Vector2(1040, 90), daily ? Pink : Header, new Vector2(0, -45));
        // Shifted 120 to the left of the middle, because the two wallets take the right end of the
        // header: gold spans 640 to 820 and diamonds 834 to 1014 of the card's 1040.
        Label(card, "Title", new Vector2(0.5f, 1f), new Vector2(900, 80), daily ? "DAILY POWERUP" : "POWERUPS", 54, Color.White, new Vector2(-120, -45));

        screen.textPlayerGoldValue = Wallet(card, "Gold", MenuArt.Gold, new Vector2(-310, -45));
        screen.textPlayerDiamondsValue = Wallet(card, "Diamonds", MenuArt.Diamond, new Vector2(-116, -45));

        var best = Panel(card, "Highscore", new Vector2(0.5f, 1f), new Vector2(300, 44), new Color(0.9f, 0.95f, 1f, 1f), new Vector2(0, -124)).Object;
        var bestTitle = Label(best, "Title", new Vector2(0f, 0.5f), new Vector2(130, 40), "BEST", 24, new Color(0.35f, 0.45f, 0.6f, 1f), new Vector2(70, 0));
        bestTitle.Alignment = TextAnchor.MiddleCenter;
        screen.textHighscore = Label(best, "Time", new Vector2(1f, 0.5f), new Vector2(170, 40), "00:00.00", 28, Ink, new Vector2(-90, 0));
        // The whole panel is kept as well as its time text, so the best time can be hidden
        // together with its caption and background.
        screen.highscoreRootObj = best;

        var slots = At(card, "Slots", new Vector2(0.5f, 0.5f), new Vector2(980, 330), new Vector2(0, -6));
        var layout = slots.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 36f;
        layout.childAlignment = TextAnchor.MiddleCenter;
        // Control and expansion are off, so the slots keep the size they are built with. Three
        // slots of 290 with two gaps of 36 take 942 of the 980 available; a fourth would not fit
        // without smaller slots.
        layout.childControlWidth = false;
        layout.childControlHeight = false;
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;
        // The array's order is the order of the slots from left to right, since the layout group
        // places children as they were added.
        foreach (var type in new[] { PowerupType.Shield, PowerupType.CoinDoubler, PowerupType.SuperHero })
            PowerupSlot(slots, screen, type, offer);

        Button(card, "StartButton", new Vector2(0.5f, 0f), new Vector2(320, 86), Green, "START RACE", screen.OnStartLevelButtonClicked, new Vector2(0, 60), 38);

        // Created after the card, so that when switched on it covers the card and its image takes
        // the presses meant for the buttons below. It starts off, otherwise the screen would open
        // dimmed and blocked.
        var overlay = UiBuilder.Child(root, "InputBlockingOverlay", Vector2.Zero, Vector2.One, Vector2.Zero);
        UiBuilder.AddImage(overlay, new Color(0f, 0f, 0f, 0.6f));
        overlay.SetActive(false);
        screen.inputblockingBlackOverlay = overlay;
        return screen;
    }

    /// <summary>
    /// Returns just the amount text, which is what the screen updates; the pill and its icon stay
    /// fixed once built.
    /// </summary>
    private static Text Wallet(SceneObject root, string name, Sprite icon, Vector2 offset)
    {
        var wallet = Panel(root, name, new Vector2(1f, 1f), new Vector2(180, 60), Pill, offset).Object;
        var image = At(wallet, "Icon", new Vector2(0f, 0.5f), new Vector2(46, 46), new Vector2(32, 0));
        image.AddComponent<Image>().Sprite = icon;
        return Label(wallet, "Amount", new Vector2(0.62f, 0.5f), new Vector2(120, 50), "0", 32, Color.White);
    }

    /// <summary>
    /// Builds one powerup card whose bottom strip has six alternative states: active, free, video,
    /// diamonds, gold and unlock. They are stacked on the same spot and all switched off at the
    /// end, so whoever sets up the slot must switch on the one that applies.
    /// </summary>
    private static void PowerupSlot(SceneObject parent, PowerupViewController screen, PowerupType type, IAPStoreView offer)
    {
        var obj = UiBuilder.Child(parent, "PowerupContainer_" + type, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(290, 320));
        UiBuilder.AddImage(obj, Slot, roundedPanel: true);
        var slot = obj.AddComponent<PowerupContainer>();
        slot.powerupType = type;
        slot.powerupViewController = screen;
        slot.iapStoreView = offer;

        var picture = At(obj, "Image", new Vector2(0.5f, 1f), new Vector2(130, 130), new Vector2(0, -86));
        slot.powerupImage = picture.AddComponent<Image>();
        slot.powerupImage.PreserveAspect = true;
        slot.powerupImage.RaycastTarget = false;
        slot.powerupNameText = Label(obj, "Name", new Vector2(0.5f, 1f), new Vector2(270, 40), "", 28, Ink, new Vector2(0, -176));

        // Sits on the picture's top right corner and is added after it, so the amount draws over
        // the artwork. The text and disc are held by one object, kept in amountIndicator, so both
        // hide at once.
        var badge = At(obj, "AmountIndicator", new Vector2(0.5f, 1f), new Vector2(48, 48), new Vector2(62, -36));
        var disc = badge.AddComponent<Image>();
        disc.Sprite = RaceHudArt.Disc;
        disc.Color = Pink;
        disc.RaycastTarget = false;
        slot.amountIndicatorText = Label(badge, "Amount", new Vector2(0.5f, 0.5f), new Vector2(48, 44), "0", 24, Color.White);
        slot.amountIndicator = badge;

        // Anchor, size and offset are shared by the states below, so swapping one for another does
        // not move the strip. It covers 20 to 92 above the slot's bottom edge, clear of the name
        // above.
        var bottom = new Vector2(0.5f, 0f);
        var size = new Vector2(230, 72);
        var offset = new Vector2(0, 56);
        var active = Panel(obj, "PurchasedContainer", bottom, size, new Color(0.85f, 0.97f, 0.9f, 1f), offset).Object;
        var check = At(active, "Check", new Vector2(0f, 0.5f), new Vector2(40, 40), new Vector2(40, 0));
        check.AddComponent<Image>().Sprite = MenuArt.OutlinedCheck;
        Label(active, "Text", new Vector2(0.58f, 0.5f), new Vector2(160, 60), "ACTIVE", 30, Green);
        slot.purchasedContainer = active;
        slot.getFreeContainer = Button(obj, "GetFreeButton", bottom, size, Green, "USE", slot.OnPress_GetFree, offset, 32);
        slot.watchAdContainer = Button(obj, "WatchAdButton", bottom, size, Blue, "WATCH AD", slot.OnPress_WatchAd, offset, 28);
        // The cost text is written straight into the slot through the out argument. C# accepts a
        // field there but not a property, so diamondCostText and goldCostText must remain fields.
        slot.buyWithDiamondsContainer = CostButton(obj, "BuyWithDiamondsButton", size, offset, Blue, MenuArt.Diamond, slot.OnPress_BuyWithDiamonds, out slot.diamondCostText);
        slot.buyWithGoldContainer = CostButton(obj, "BuyWithGoldButton", size, offset, Orange, MenuArt.Gold, slot.OnPress_BuyWithGold, out slot.goldCostText);
        slot.superHeroUnlockButton = Button(obj, "UnlockButton", bottom, size, Pink, "UNLOCK", slot.OnPress_UnlockSuperHero, offset, 30);
        foreach (var state in new[] { slot.getFreeContainer, slot.watchAdContainer, slot.buyWithDiamondsContainer, slot.buyWithGoldContainer, slot.superHeroUnlockButton, active })
            state.SetActive(false);
    }

    /// <summary>
    /// A button with an empty caption, whose place is taken by a currency icon on the left and a
    /// cost text on the right. The icon ignores raycasts so that a tap on it still reaches the
    /// button.
    /// </summary>
    private static SceneObject CostButton(SceneObject slot, string name, Vector2 size, Vector2 offset, Color colour, Sprite icon, Action onClick, out Text? cost)
    {
        var button = Button(slot, name, new Vector2(0.5f, 0f), size, colour, "", onClick, offset);
        var image = At(button, "Icon", new Vector2(0.28f, 0.5f), new Vector2(46, 46));
        var iconImage = image.AddComponent<Image>();
        iconImage.Sprite = icon;
        iconImage.RaycastTarget = false;
        cost = Label(button, "Cost", new Vector2(0.62f, 0.5f), new Vector2(120, 60), "0", 36, Color.White);
        return button;
    }
}
