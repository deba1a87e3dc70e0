/*
 * Builds the daily challenge's menu screens as object trees in code and hands their parts to the
 * controllers that run them. Build makes the prize list, the replay popup and the league screen,
 * then links the first two into the third; BuildPromo makes the main menu's promotion card on its
 * own. Small helpers place boxes, labels and pictures by anchors that are fractions of the parent,
 * and PrizeBox and Row are shared between screens. One league index, 0 bronze, 1 silver and 2
 * gold, runs through the colours, names, medals and enum casts, so their orders must agree. Parts
 * that depend on data start hidden or empty, and the controllers hold the references needed to
 * fill them.
 */
using System.Numerics;
using Content.Art;
using Engine.Core;
using Engine.UI;
using Game.Core.Localization;
using Game.Race.DailyChallenge;
using Game.Screens.Menu;

namespace Content.Scenes.Menu;

/// <summary>
/// The daily challenge's menu screens: the league screen with its prizes, yesterday's winners, time left, tabs
/// and leaderboard; the prize list; and the replay popup of a leaderboard row.
/// </summary>
public static class DailyChallengeMenuContent
{
    private static readonly Color Panel = new(0.04f, 0.2f, 0.45f, 0.96f);
    /// <summary>
    /// The leaderboard and the prize list share the even and odd colours; the player colour is
    /// handed only to leaderboard rows.
    /// </summary>
    private static readonly Color RowEven = new(0.9f, 0.96f, 1f, 1f), RowOdd = new(0.8f, 0.9f, 0.99f, 1f), RowPlayer = new(1f, 0.93f, 0.55f, 1f);
    /// <summary>
    /// Dark text for the light rows, also used as the plate behind the promotion's close cross.
    /// </summary>
    private static readonly Color Ink = new(0.06f, 0.14f, 0.32f, 1f);
    /// <summary>The opponent's stat levels on the replay card's navy: a lighter coral than its bars, to read when small.</summary>
    private static readonly Color LightCoral = new(1f, 0.55f, 0.56f, 1f);
    /// <summary>
    /// Indexed by league, bronze first. PrizeBox reads it backwards as 2 - rank, so first place
    /// takes the gold colour at index 2.
    /// </summary>
    private static readonly Color[] LeagueColours =
    {
        new(0.8f, 0.5f, 0.26f, 1f), new(0.62f, 0.7f, 0.8f, 1f), new(0.96f, 0.74f, 0.12f, 1f),
    };
    /// <summary>
    /// Same order as the colours. The names serve both as tab captions and as endings of object
    /// names, such as TabBRONZE and LeagueIconBRONZE, so changing a caption here also renames those
    /// objects.
    /// </summary>
    private static readonly string[] LeagueNames = { "BRONZE", "SILVER", "GOLD" };
    /// <summary>The language keys of the prize boxes' places 1 to 3.</summary>
    private static readonly string[] RankKeys = { "rank_1st", "rank_2nd", "rank_3rd" };

    /// <summary>
    /// Asks screenObject for three panels by name and fills each one. Only the league screen is
    /// returned; the prize list and replay popup are reached through its fields, so they must be
    /// linked before it is used.
    /// </summary>
    public static DailyChallengeViewController Build(SceneObject canvas, Func<string, SceneObject> screenObject)
    {
        var prizes = BuildPrizeList(screenObject("DailyChallengeRewardsPopupViewController"));
        var replay = BuildReplayPopup(screenObject("PopupReplayViewController"));
        var screen = BuildLeagueScreen(screenObject("DailyChallengeViewController"));
        screen.dailychallengeRewardViewController = prizes;
        screen.replayPopupViewController = replay;
        return screen;
    }

    /// <summary>
    /// The promotion the main menu shows among its promotions: a card over the dimmed menu with the three top
    /// prizes of the player's league, a race button and a close button.
    /// </summary>
    public static DailyChallengePromoViewController BuildPromo(SceneObject panel, MainMenuViewController mainMenu)
    {
        // The controller is put on the panel before anything else because the race and close
        // buttons below take its methods as their click handlers.
        var screen = Add<DailyChallengePromoViewController>(panel);
        screen.backButtonEnabled = true;
        screen.mainmenuViewController = mainMenu;
        // The tint goes on the panel itself, so it lies behind the card, and its alpha of 0.6
        // leaves the menu partly visible.
        UiBuilder.AddImage(panel, new Color(0.02f, 0.05f, 0.14f, 0.6f));
        var card = Box(panel, "Card", new Vector2(0.25f, 0.06f), new Vector2(0.75f, 0.8f), new Color(0.04f, 0.2f, 0.45f, 0.97f));
        var band = Box(card, "Header", new Vector2(0f, 0.8f), new Vector2(1f, 1f), MenuGuiScene.Purple);
        Picture(band, "LeagueMedal", new Vector2(0.1f, 0.5f), 84, MenuArt.LeagueMedal(2));
        var title = UiBuilder.Child(band, "Title", new Vector2(0.18f, 0.38f), new Vector2(0.98f, 1f), Vector2.Zero);
        MenuGuiScene.Shadowed(title, "DAILY CHALLENGE", 40, Color.White);
        Label(band, "Subtitle", new Vector2(0.18f, 0.02f), new Vector2(0.98f, 0.42f), "A new race every day!", 22, MenuArt.Sun);
        Label(card, "Line", new Vector2(0.04f, 0.68f), new Vector2(0.96f, 0.79f), "Beat the other racers and win:", 24, Color.White);
        var prizes = UiBuilder.Child(card, "Prizes", new Vector2(0.04f, 0.28f), new Vector2(0.96f, 0.68f), Vector2.Zero);
        var boxes = new DailyPrizeObject[3];
        // The centres come out at 0.18, 0.5 and 0.82 of the row's width, evenly spaced about the
        // middle. The boxes keep PrizeBox's default width here.
        for (int i = 0; i < 3; i++) boxes[i] = PrizeBox(prizes, i, new Vector2(0.18f + 0.32f * i, 0.5f));
        screen.firstprize = boxes[0];
        screen.secondprize = boxes[1];
        screen.thirdprize = boxes[2];
        var race = MenuGuiScene.Button(card, "ButtonRace", "RACE!", new Vector2(0.5f, 0.13f), new Vector2(300, 84), MenuGuiScene.Green, 42, screen.OnClickedRaceButton, MenuArt.StarIcon);
        race.Object.Name = "ButtonRace";
        var close = UiBuilder.Child(card, "ButtonClose", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(52, 52));
        // The button is anchored to the card's top-right corner, and this shifts it 8 units left
        // and down from there.
        close.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-8, -8);
        UiBuilder.AddImage(close, Ink, roundedPanel: true);
        close.AddComponent<Button>().onClick.AddListener(screen.Back);
        // The anchors span the whole button, so the size is a difference from it: 52 - 16 leaves a
        // cross 36 units across.
        var cross = UiBuilder.Child(close, "Cross", Vector2.Zero, Vector2.One, new Vector2(-16, -16));
        cross.AddComponent<Image>().Sprite = MenuArt.Cross;
        return screen;
    }

    /// <summary>
    /// Returns the component the object already carries and adds one only when there is none, so a
    /// panel that comes with its controller does not end up with two.
    /// </summary>
    private static T Add<T>(SceneObject obj) where T : Component, new() => obj.GetComponent<T>() ?? obj.AddComponent<T>();

    /// <summary>
    /// Min is the lower-left and max the upper-right corner as fractions of the parent. With a zero
    /// size the box fills exactly the area between them and scales with the parent.
    /// </summary>
    private static SceneObject Box(SceneObject parent, string name, Vector2 min, Vector2 max, Color colour)
    {
        var obj = UiBuilder.Child(parent, name, min, max, Vector2.Zero);
        UiBuilder.AddImage(obj, colour, roundedPanel: true);
        return obj;
    }

    /// <summary>
    /// Placed like Box, but without a background. The text component is returned so that callers
    /// can store it in a controller field and have its value replaced later.
    /// </summary>
    private static Text Label(SceneObject parent, string name, Vector2 min, Vector2 max, string value, int size, Color colour, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var obj = UiBuilder.Child(parent, name, min, max, Vector2.Zero);
        var text = UiBuilder.AddText(obj, value, size, colour);
        text.Alignment = align;
        return text;
    }

    /// <summary>
    /// Both anchors are the same point, so side is the real size in units rather than a difference
    /// from the parent. PreserveAspect keeps a sprite that is not square from being stretched. A
    /// null sprite is allowed for pictures whose content is only known later.
    /// </summary>
    private static Image Picture(SceneObject parent, string name, Vector2 at, float side, Sprite? sprite)
    {
        var obj = UiBuilder.Child(parent, name, at, at, new Vector2(side, side));
        var image = obj.AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        return image;
    }

    // ---- the league screen -------------------------------------------------------------------

    private static DailyChallengeViewController BuildLeagueScreen(SceneObject panel)
    {
        // Builds the whole league screen: the left column takes 0.02 to 0.35 of the width and the
        // right column 0.37 to 0.98. The controller comes first since the buttons and the
        // leaderboard's retry button are bound to its methods.
        var screen = Add<DailyChallengeViewController>(panel);
        screen.backButtonEnabled = true;
        // The controller gets all three medals so that the header can follow the league shown. The
        // medal and title built below start as bronze.
        screen.bronzeHeaderSprite = MenuArt.LeagueMedal(0);
        screen.silverHeaderSprite = MenuArt.LeagueMedal(1);
        screen.goldHeaderSprite = MenuArt.LeagueMedal(2);

        // Left: header, prizes, yesterday's winners, time left.
        var header = Box(panel, "Header", new Vector2(0.02f, 0.6f), new Vector2(0.35f, 0.84f), Panel);
        screen.headerImageObject = Picture(header, "LeagueMedal", new Vector2(0.16f, 0.5f), 120, MenuArt.LeagueMedal(0));
        screen.titleText = Label(header, "Title", new Vector2(0.3f, 0.45f), new Vector2(1f, 0.95f), "BRONZE LEAGUE", 34, Color.White);
        Label(header, "Subtitle", new Vector2(0.3f, 0.08f), new Vector2(1f, 0.5f), "DAILY CHALLENGE", 22, MenuArt.Sun);

        var prizes = Box(panel, "Prizes", new Vector2(0.02f, 0.35f), new Vector2(0.35f, 0.585f), Panel);
        // The box centres fall at about 0.192, 0.476 and 0.761 of the panel's width, and each box
        // is 112 units wide instead of the usual 128.
        var prizeBoxes = new DailyPrizeObject[3];
        // Narrower boxes, a little left of centre, so the info button in the panel's top-right corner stays clear of the third.
        for (int i = 0; i < 3; i++) prizeBoxes[i] = PrizeBox(prizes, i, new Vector2(0.192f + 0.2844f * i, 0.5f), 112f);
        screen.firstprize = prizeBoxes[0];
        screen.secondprize = prizeBoxes[1];
        screen.thirdprize = prizeBoxes[2];
        var info = MenuGuiScene.Button(prizes, "ButtonPrizesInfo", "?", new Vector2(0.96f, 0.86f), new Vector2(40, 40), MenuGuiScene.Blue, 24, screen.OnClickedPrizesInfoButton, null);
        info.Object.Name = "ButtonPrizesInfo";

        var winners = Box(panel, "YesterdaysWinners", new Vector2(0.02f, 0.13f), new Vector2(0.35f, 0.335f), Panel);
        Label(winners, "Title", new Vector2(0f, 0.74f), new Vector2(1f, 1f), "YESTERDAY'S BEST", 20, MenuArt.Sun);
        for (int i = 0; i < 3; i++)
        {
            // Three rows under the title, the last one clear of the box's bottom edge.
            float y = 0.6f - 0.215f * i;
            // Each slot reaches 0.095 above and below y: the first covers 0.505 to 0.695, the
            // second 0.29 to 0.48 and the third 0.075 to 0.265, so the title starting at 0.74
            // stays free. A larger step or half-height would push the last slot out of the box.
            var slot = UiBuilder.Child(winners, "Winner" + (i + 1), new Vector2(0.04f, y - 0.095f), new Vector2(0.96f, y + 0.095f), Vector2.Zero);
            // Medals count up from bronze while places count down from the best, so the first
            // winner gets medal 2, gold, and the third gets medal 0, bronze.
            Picture(slot, "Medal", new Vector2(0.06f, 0.5f), 30, MenuArt.LeagueMedal(2 - i));
            var name = Label(slot, "Name", new Vector2(0.14f, 0f), new Vector2(0.78f, 1f), "", 20, Color.White, TextAnchor.MiddleLeft);
            var levelFrame = Box(slot, "Level", new Vector2(0.8f, 0.05f), new Vector2(0.98f, 0.95f), MenuGuiScene.Purple);
            var level = Label(levelFrame, "Value", Vector2.Zero, Vector2.One, "", 18, Color.White);
            // Entries are added in order of place, so index 0 is the first winner. The slot and
            // the level frame are passed as objects, which lets the level be hidden apart from the
            // name.
            screen.yesterdayTopPlayers.Add(new DailyChallengeViewController.YesterdayTopPlayerEntry { parentObj = slot, playerlevelParentObj = levelFrame, playerName = name, playerLevel = level });
            // The slot starts hidden with empty texts, and so does the panel around it below. Both
            // have to be activated before a winner can be seen.
            slot.SetActive(false);
        }
        winners.SetActive(false);
        screen.previousWinnersParentObj = winners;

        var timer = Box(panel, "TimeLeft", new Vector2(0.02f, 0.03f), new Vector2(0.35f, 0.115f), new Color(0.98f, 0.38f, 0.3f, 0.95f));
        UiBuilder.Shade(Label(timer, "Caption", new Vector2(0.03f, 0f), new Vector2(0.5f, 1f), "ENDS IN", 22, Color.White, TextAnchor.MiddleLeft));
        // Shade returns the label it is given, so the field holds the very text that is drawn. The
        // zeros are a starting value, and the whole timer box is hidden below until there is a
        // time to show.
        screen.timeleftText = UiBuilder.Shade(Label(timer, "Value", new Vector2(0.45f, 0f), new Vector2(0.97f, 1f), "00:00:00", 30, Color.White, TextAnchor.MiddleRight));
        timer.SetActive(false);
        screen.timeleftParentObject = timer;

        // Right: tabs, the leaderboard, the player's own row, race button or notice.
        var tabs = UiBuilder.Child(panel, "LeagueTabs", new Vector2(0.37f, 0.76f), new Vector2(0.98f, 0.845f), Vector2.Zero);
        // Indexed by league like the names and colours. Reordering one of these arrays alone would
        // make a tab open a different league from the one it shows.
        Action[] clicks = { screen.OnClickedBronzeLeague, screen.OnClickedSilverLeague, screen.OnClickedGoldLeague };
        for (int i = 0; i < 3; i++)
        {
            // Each tab takes a third of the width less 0.005 on either side, which leaves a gap of
            // 0.01 between neighbours. The silver tab, for example, runs from about 0.338 to
            // 0.662.
            var tab = UiBuilder.Child(tabs, "Tab" + LeagueNames[i], new Vector2(i / 3f + 0.005f, 0f), new Vector2((i + 1) / 3f - 0.005f, 1f), Vector2.Zero);
            // The active and inactive faces fill the same area of the tab, so only one of them
            // should be shown at a time. Neither is hidden here; the controller receives both and
            // decides.
            var active = Box(tab, "Active", Vector2.Zero, Vector2.One, LeagueColours[i]);
            UiBuilder.Shade(Label(active, "Label", new Vector2(0.22f, 0f), Vector2.One, LeagueNames[i], 26, Color.White));
            Picture(active, "Medal", new Vector2(0.14f, 0.5f), 44, MenuArt.LeagueMedal(i));
            // The league colour is darkened, with blue kept a little stronger so that the tab
            // leans towards the panels' navy. Bronze at 0.8, 0.5, 0.26 becomes about 0.36, 0.225,
            // 0.143.
            var inactive = Box(tab, "Inactive", Vector2.Zero, Vector2.One, new Color(LeagueColours[i].R * 0.45f, LeagueColours[i].G * 0.45f, LeagueColours[i].B * 0.55f, 0.9f));
            Label(inactive, "Label", new Vector2(0.22f, 0f), Vector2.One, LeagueNames[i], 22, new Color(1f, 1f, 1f, 0.92f));
            Picture(inactive, "Medal", new Vector2(0.14f, 0.5f), 34, MenuArt.LeagueMedal(i));
            // The button sits on the tab, the parent of both faces, so one listener serves
            // whichever face is showing.
            tab.AddComponent<Button>().onClick.AddListener(clicks[i]);
            // The cast relies on the enum's values running bronze, silver, gold from 0, as the
            // arrays here do.
            screen.leagueTabs.Add(new LeagueTabObject { ActiveTab = active, InactiveTab = inactive, League = (DailyChallengeLeague)i });
        }
        screen.tabsParentObj = tabs;

        var board = Box(panel, "Leaderboard", new Vector2(0.37f, 0.26f), new Vector2(0.98f, 0.75f), Panel);
        // The leaderboard is built before the player's own row, because that row is made for the
        // handler and then stored in it.
        screen.dailychallengeTableviewHandler = Leaderboard(board, screen);
        var playerRow = UiBuilder.Child(panel, "PlayerRow", new Vector2(0.37f, 0.16f), new Vector2(0.98f, 0.25f), Vector2.Zero);
        var playerCell = Row(playerRow, screen.dailychallengeTableviewHandler);
        // Row makes a strip of fixed height along its parent's top edge, as a list needs. This row
        // stands alone, so it is stretched to fill its holder under the board.
        Stretch(playerCell.Object);
        screen.dailychallengeTableviewHandler.playerCell = playerCell;
        playerCell.Object.SetActive(false);

        var race = UiBuilder.Child(panel, "RaceButton", new Vector2(0.72f, 0.02f), new Vector2(0.98f, 0.145f), Vector2.Zero);
        var raceButton = MenuGuiScene.Button(race, "ButtonRace", "RACE!", new Vector2(0.5f, 0.5f), new Vector2(330, 84), MenuGuiScene.Green, 42, screen.OnClickedRaceButton, MenuArt.StarIcon);
        raceButton.Object.Name = "ButtonRace";
        // The holder is stored rather than the button, so hiding it takes the button and its
        // decoration away together.
        screen.raceButtonParentObject = race;

        // The notice covers the same strip as the race button, 0.02 to 0.145 of the height, and
        // reaches across its width as well. Showing both would put one over the other, so the
        // notice starts hidden.
        var notice = Box(panel, "Notice", new Vector2(0.37f, 0.02f), new Vector2(0.98f, 0.145f), new Color(0.12f, 0.1f, 0.3f, 0.96f));
        for (int i = 0; i < 3; i++)
        {
            // The three icons lie on the same spot, and each is recorded with its league so that
            // the matching one can be shown alone. They have no inactive face, so that field is
            // left unset.
            var icon = UiBuilder.Child(notice, "LeagueIcon" + LeagueNames[i], new Vector2(0.06f, 0.5f), new Vector2(0.06f, 0.5f), new Vector2(64, 64));
            icon.AddComponent<Image>().Sprite = MenuArt.LeagueMedal(i);
            screen.leagueIcons.Add(new LeagueTabObject { ActiveTab = icon, League = (DailyChallengeLeague)i });
        }
        screen.requiredLevelForLeagueText = Label(notice, "Sentence", new Vector2(0.13f, 0f), new Vector2(0.82f, 1f), "", 22, Color.White);
        var levelBadge = Box(notice, "PlayerLevel", new Vector2(0.85f, 0.15f), new Vector2(0.98f, 0.85f), MenuGuiScene.Purple);
        screen.notificationPlayerLevelText = Label(levelBadge, "Value", Vector2.Zero, Vector2.One, "1", 30, Color.White);
        notice.SetActive(false);
        screen.notificationContainerObject = notice;

        // The ring is centred at 0.675, the middle of the right column from 0.37 to 0.98, and is
        // made last so that it draws over the leaderboard. It stays hidden until loading begins.
        var loading = UiBuilder.Child(panel, "LoadingButton", new Vector2(0.675f, 0.5f), new Vector2(0.675f, 0.5f), new Vector2(96, 96));
        loading.AddComponent<Image>().Sprite = MenuArt.SpinnerRing;
        loading.AddComponent<Spinner>();
        loading.SetActive(false);
        screen.loadingButton = loading;
        return screen;
    }

    private static void Stretch(SceneObject obj) => MenuGuiScene.Stretch(obj);

    /// <summary>A clipped vertical recycling list between two anchors of its parent.</summary>
    private static RecyclingScrollList ScrollList(SceneObject parent, Vector2 min, Vector2 max)
    {
        // The view clips its rows and carries the scroller and the list component, so callers can
        // get it back through the returned list's Object and place their row template under it.
        var view = UiBuilder.Child(parent, "List", min, max, Vector2.Zero);
        view.AddComponent<RectMask2D>();
        view.AddComponent<HitArea>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        // Clamped stops the content at its ends instead of letting it be pulled past them.
        scroll.movementType = ScrollRect.MovementType.Clamped;
        // The content hangs from the view's top edge over its full width. With its pivot at the
        // top as well, added height extends downwards and the first row stays in place; the height
        // of 10 is only a start.
        var content = UiBuilder.Child(view, "Content", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0, 10));
        ((RectTransform)content.Transform).Pivot = new Vector2(0.5f, 1f);
        scroll.content = (RectTransform)content.Transform;
        var list = view.AddComponent<RecyclingScrollList>();
        list.spacing = 6f;
        return list;
    }

    /// <summary>
    /// Makes one place's box for the promotion, the league screen and the prize list. Rank counts
    /// from 0 and must stay within 0 to 2, since it indexes the three colours and the three rank
    /// keys. The returned object carries the parts a controller fills: the amount, the two pictures
    /// and the glow.
    /// </summary>
    private static DailyPrizeObject PrizeBox(SceneObject parent, int rank, Vector2 at, float width = 128f)
    {
        var box = UiBuilder.Child(parent, "Prize" + (rank + 1), at, at, new Vector2(width, 140));
        UiBuilder.AddImage(box, new Color(LeagueColours[2 - rank].R, LeagueColours[2 - rank].G, LeagueColours[2 - rank].B, 0.35f), roundedPanel: true);
        // The glow is made before the rank, pictures and amount so that it draws behind them, and
        // it starts hidden.
        var glow = UiBuilder.Child(box, "Highlight", new Vector2(0.5f, 0.6f), new Vector2(0.5f, 0.6f), new Vector2(120, 120));
        glow.AddComponent<Image>().Sprite = MenuArt.SunRays;
        glow.GetComponent<Image>()!.Color = new Color(1f, 0.95f, 0.6f, 0.5f);
        glow.SetActive(false);
        var rankLabel = UiBuilder.Child(box, "Rank", new Vector2(0f, 0.8f), new Vector2(1f, 1f), Vector2.Zero);
        // A language key is passed here instead of finished text, for example rank_1st for rank 0.
        MenuGuiScene.Shadowed(rankLabel, RankKeys[rank], 22, Color.White);
        // The place reads in capitals, as the box's other words do ("1ST"; in German "1.").
        if (rankLabel.GetComponent<KeyedLabel>() is { } place)
        {
            place.forceUppercase = true;
            // The text is set again after the flag so that the capitals take effect at once.
            // Without a localization there is nothing to look the key up in, and the label keeps
            // what it has.
            if (QPLocalization.Exists) place.SetText(rankLabel.GetComponent<Text>()!, place.key);
        }
        // The character and ride pictures share one spot, and both start hidden without a sprite.
        // A prize shows one or the other, so activating both would stack them.
        var character = Picture(box, "Character", new Vector2(0.5f, 0.52f), 76, null);
        character.Object.SetActive(false);
        var ride = Picture(box, "Ride", new Vector2(0.5f, 0.52f), 76, null);
        ride.Object.SetActive(false);
        var gem = Picture(box, "Diamond", new Vector2(0.25f, 0.13f), 30, MenuArt.Diamond);
        gem.Object.Name = "Diamond";
        var amount = Label(box, "Amount", new Vector2(0.4f, 0f), new Vector2(1f, 0.26f), "0", 24, Color.White, TextAnchor.MiddleLeft);
        return new DailyPrizeObject { prizeText = amount, prizeImageCharacter = character, prizeImageRide = ride, prizeHighlightEffectContainer = glow };
    }

    /// <summary>
    /// Builds the list and the states that can lie over it: loading, no connection and empty. They
    /// are made after the list so that they draw above it, and each starts hidden with its object
    /// handed to the handler. The screen is needed only as the target of the retry button.
    /// </summary>
    private static DailyChallengeTableViewHandler Leaderboard(SceneObject board, DailyChallengeViewController screen)
    {
        var list = ScrollList(board, new Vector2(0.015f, 0.02f), new Vector2(0.985f, 0.98f));
        var view = list.Object;
        list.paddingBefore = 4f;
        var handler = board.AddComponent<DailyChallengeTableViewHandler>();
        handler.enhancedScroller = list;
        // This must equal the height Row gives its object, 58. A different value would leave gaps
        // between rows or make them overlap.
        handler.cellViewSize = 58f;
        // The template is a complete row under the clipped view. It is hidden so that it does not
        // appear as an entry itself, and the handler keeps it as the pattern for the rows it
        // needs.
        var template = Row(view, handler);
        template.Object.SetActive(false);
        handler.cellTemplate = template;

        var overlay = Box(board, "LoadingOverlay", Vector2.Zero, Vector2.One, new Color(0f, 0.05f, 0.15f, 0.6f));
        overlay.SetActive(false);
        handler.blackOverlayObject = overlay;
        // The text belongs to the board and not to the overlay, so it has to be shown and hidden
        // separately. Being made later, it draws on top of the darkening.
        handler.loadingDataText = Label(board, "LoadingText", new Vector2(0f, 0.4f), new Vector2(1f, 0.6f), "LOADING THE LEADERBOARD...", 26, Color.White);
        handler.loadingDataText.Object.SetActive(false);

        // Icon, message and retry button share one holder, so a single SetActive switches the
        // whole state.
        var failed = UiBuilder.Child(board, "NoConnection", Vector2.Zero, Vector2.One, Vector2.Zero);
        Picture(failed, "Icon", new Vector2(0.5f, 0.7f), 80, MenuArt.Alert);
        Label(failed, "Text", new Vector2(0.05f, 0.42f), new Vector2(0.95f, 0.58f), "THE DAILY CHALLENGE CANNOT BE REACHED", 26, Color.White);
        var retry = MenuGuiScene.Button(failed, "ButtonRetry", "RETRY", new Vector2(0.5f, 0.25f), new Vector2(220, 70), MenuGuiScene.Orange, 30, screen.OnClickedRetryButton, null);
        retry.Object.Name = "ButtonRetry";
        failed.SetActive(false);
        handler.failedObject = failed;

        var empty = UiBuilder.Child(board, "Empty", Vector2.Zero, Vector2.One, Vector2.Zero);
        Picture(empty, "Icon", new Vector2(0.5f, 0.66f), 80, MenuArt.StarIcon);
        Label(empty, "Text", new Vector2(0.05f, 0.34f), new Vector2(0.95f, 0.54f), "NO RACES ON THE BOARD YET TODAY. BE THE FIRST!", 26, Color.White);
        empty.SetActive(false);
        handler.emptyObject = empty;
        return handler;
    }

    /// <summary>
    /// Makes one leaderboard row, used both as the list's template and as the player's own row, so
    /// a layout change here affects both. Columns are fractions of the row's width: rank and its
    /// change up to 0.18, pictures around 0.22 and 0.29, name from 0.34, level at 0.66, score up to
    /// 0.86, then the replay button.
    /// </summary>
    private static DailyChallengeTableViewCell Row(SceneObject parent, DailyChallengeTableViewHandler handler)
    {
        var obj = UiBuilder.Child(parent, "Row", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0, 58));
        var background = UiBuilder.AddImage(obj, RowEven, roundedPanel: true);
        var cell = obj.AddComponent<DailyChallengeTableViewCell>();
        cell.cellIdentifier = "DailyChallengeRow";
        cell.backgroundImage = background;
        cell.evenBackgroundColor = RowEven;
        cell.oddBackgroundColor = RowOdd;
        cell.playerBackgroundColor = RowPlayer;
        cell.rank = Label(obj, "Rank", new Vector2(0.01f, 0f), new Vector2(0.09f, 1f), "1", 28, Ink);
        // The picture starts with the check, which is also the normal sprite. A plus stands for a
        // positive change and a cross for a negative one, with the amount in the label beside it.
        cell.updownRankImage = Picture(obj, "RankChange", new Vector2(0.11f, 0.5f), 26, MenuArt.OutlinedCheck);
        cell.normalRankSprite = MenuArt.OutlinedCheck;
        cell.positiveRankSprite = MenuArt.Plus;
        cell.negativeRankSprite = MenuArt.OutlinedCross;
        cell.deltaRankText = Label(obj, "RankDelta", new Vector2(0.13f, 0f), new Vector2(0.18f, 1f), "", 18, Ink);
        cell.characterImage = Picture(obj, "Character", new Vector2(0.22f, 0.5f), 50, null);
        cell.rideImage = Picture(obj, "Ride", new Vector2(0.29f, 0.5f), 50, null);
        cell.playername = Label(obj, "Name", new Vector2(0.34f, 0f), new Vector2(0.62f, 1f), "", 24, Ink, TextAnchor.MiddleLeft);
        var level = UiBuilder.Child(obj, "Level", new Vector2(0.66f, 0.5f), new Vector2(0.66f, 0.5f), new Vector2(44, 44));
        // No sprite is set here; the cell receives the three medals below to choose from.
        cell.levelBackgroundImage = level.AddComponent<Image>();
        cell.levelBackgroundBronzeSprite = MenuArt.LeagueMedal(0);
        cell.levelBackgroundSilverSprite = MenuArt.LeagueMedal(1);
        cell.levelBackgroundGoldSprite = MenuArt.LeagueMedal(2);
        // The number's area ends at 0.8 of the medal's height, which puts it a little below the
        // middle.
        cell.playerlevel = Label(level, "Value", new Vector2(0f, 0f), new Vector2(1f, 0.8f), "", 16, Ink);
        cell.playerLevelParentObj = level;
        cell.score = Label(obj, "Score", new Vector2(0.7f, 0f), new Vector2(0.86f, 1f), "0m", 26, Ink, TextAnchor.MiddleRight);
        var ghost = MenuGuiScene.Button(obj, "ButtonGhost", "", new Vector2(0.93f, 0.5f), new Vector2(64, 46), MenuGuiScene.Purple, 18, NoAction, MenuArt.Replay);
        // The cell gets the button to add its listener to and, on the next line, the button's
        // object, so that a row without a replay can hide it.
        cell.raceGhostButton = ghost;
        cell.raceGhostButtonParentObj = ghost.Object;
        cell.backgroundGoldSprite = null;
        return cell;
    }

    // ---- the prize list ----------------------------------------------------------------------

    private static DailyChallengeRewardsPopupViewController BuildPrizeList(SceneObject panel)
    {
        var screen = Add<DailyChallengeRewardsPopupViewController>(panel);
        screen.backButtonEnabled = true;
        screen.bronzeHeaderSprite = MenuArt.LeagueMedal(0);
        screen.silverHeaderSprite = MenuArt.LeagueMedal(1);
        screen.goldHeaderSprite = MenuArt.LeagueMedal(2);
        var header = Box(panel, "Header", new Vector2(0.1f, 0.56f), new Vector2(0.9f, 0.85f), Panel);
        screen.headerImageObject = Picture(header, "LeagueMedal", new Vector2(0.09f, 0.5f), 130, MenuArt.LeagueMedal(0));
        var title = UiBuilder.Child(header, "Title", new Vector2(0.18f, 0.76f), new Vector2(1f, 1f), Vector2.Zero);
        MenuGuiScene.Shadowed(title, "PRIZES OF THE DAY", 28, Color.White);
        // The boxes keep the default width and stand at 0.34, 0.58 and 0.82, which leaves the
        // header's left side to the medal.
        screen.firstprize = PrizeBox(header, 0, new Vector2(0.34f, 0.42f));
        screen.secondprize = PrizeBox(header, 1, new Vector2(0.58f, 0.42f));
        screen.thirdprize = PrizeBox(header, 2, new Vector2(0.82f, 0.42f));

        var board = Box(panel, "Table", new Vector2(0.1f, 0.04f), new Vector2(0.9f, 0.54f), Panel);
        var list = ScrollList(board, new Vector2(0.015f, 0.03f), new Vector2(0.985f, 0.97f));
        var view = list.Object;
        var handler = board.AddComponent<DailyChallengeRewardTableViewHandler>();
        handler.enhancedScroller = list;
        // Must match the height of 56 given to the row template below, just as the leaderboard's
        // value matches its own rows.
        handler.cellViewSize = 56f;

        var row = UiBuilder.Child(view, "Row", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0, 56));
        var cell = row.AddComponent<DailyChallengeRewardTableViewCell>();
        cell.cellIdentifier = "PrizeRow";
        cell.backgroundImage = UiBuilder.AddImage(row, RowEven, roundedPanel: true);
        // All three variants get the same colour, so the rows look alike whichever one the cell
        // picks.
        cell.evenBackgroundColor = new DailyChallengeRewardTableViewCell.IPSpecificColor { original = RowEven, ostra = RowEven, brenvoltzorra = RowEven };
        cell.oddBackgroundColor = new DailyChallengeRewardTableViewCell.IPSpecificColor { original = RowOdd, ostra = RowOdd, brenvoltzorra = RowOdd };
        cell.rankText = Label(row, "Rank", new Vector2(0.02f, 0f), new Vector2(0.2f, 1f), "", 28, Ink);
        // The columns are centred at 0.3, 0.48, 0.66 and 0.86 and each is 0.16 wide, so the first
        // runs from 0.22 to 0.38 and the next starts at 0.4. The last has no fixed icon, since its
        // prize varies.
        cell.diamondPrize = Prize(row, "Diamonds", 0.3f, MenuArt.Diamond);
        cell.goldPrize = Prize(row, "Gold", 0.48f, MenuArt.Gold);
        cell.xpPrize = Prize(row, "Experience", 0.66f, MenuArt.Experience);
        cell.otherPrize = Prize(row, "Other", 0.86f, null);
        row.SetActive(false);
        handler.cellTemplate = cell;
        screen.dailychallengerewardTableviewHandler = handler;
        return screen;
    }

    /// <summary>
    /// Builds one column around its centre x, reaching 0.08 to each side. Returning the box along
    /// with the icon and value lets a row hide a prize it does not have as a whole.
    /// </summary>
    private static DailyChallengeRewardTableViewCell.PrizeContainer Prize(SceneObject row, string name, float x, Sprite? icon)
    {
        var box = UiBuilder.Child(row, name, new Vector2(x - 0.08f, 0f), new Vector2(x + 0.08f, 1f), Vector2.Zero);
        var image = Picture(box, "Icon", new Vector2(0.25f, 0.5f), 44, icon);
        var value = Label(box, "Value", new Vector2(0.45f, 0f), new Vector2(1f, 1f), "", 24, Ink, TextAnchor.MiddleLeft);
        return new DailyChallengeRewardTableViewCell.PrizeContainer { ParentObject = box, MainImage = image, ValueText = value };
    }

    /// <summary>One stat of the replay popup: icon, name, level (in the bar's colour unless given) and a bar filled per level.</summary>
    private static T StatRow<T>(SceneObject card, string name, Game.Data.Upgrades.StatType stat, Vector2 min, Vector2 max, Color fill, Color? levelInk = null) where T : Game.Screens.Menu.Stats.StatDisplay, new()
    {
        var row = UiBuilder.Child(card, name, min, max, Vector2.Zero);
        // The display type is a parameter so that the player's and the opponent's stats share one
        // layout while different components fill them.
        var display = row.AddComponent<T>();
        display.statType = stat;
        var icon = UiBuilder.Child(row, "Icon", new Vector2(0f, 0f), new Vector2(0.09f, 1f), Vector2.Zero);
        display.statIcon = icon.AddComponent<Image>();
        display.statIcon.PreserveAspect = true;
        display.statName = Label(row, "StatName", new Vector2(0.1f, 0f), new Vector2(0.44f, 1f), "", 18, Color.White, TextAnchor.MiddleLeft);
        var bar = UiBuilder.Child(row, "Bar", new Vector2(0.45f, 0.25f), new Vector2(0.88f, 0.75f), Vector2.Zero);
        UiBuilder.AddImage(bar, new Color(1f, 1f, 1f, 0.18f), roundedPanel: true).RaycastTarget = false;
        // The coloured level lies inside the faint bar and covers all of it. How much is seen
        // depends only on FillAmount, from 0 for nothing to 1 for the full width, so the faint
        // part shows what is missing.
        var level = UiBuilder.Child(bar, "NormalStatBar", Vector2.Zero, Vector2.One, Vector2.Zero);
        var levelImage = UiBuilder.AddImage(level, fill);
        levelImage.Type = Image.ImageType.Filled;
        levelImage.Method = Image.FillMethod.Horizontal;
        levelImage.FillAmount = 0f;
        levelImage.RaycastTarget = false;
        display.normalStatBar = levelImage;
        // Without its own ink the level takes the bar's colour. The player's rows do so with the
        // sun colour, while the opponent's pass the lighter coral.
        display.statLevel = Label(row, "StatLevel", new Vector2(0.89f, 0f), new Vector2(1f, 1f), "", 20, levelInk ?? fill, TextAnchor.MiddleRight);
        return display;
    }

    // ---- the replay popup --------------------------------------------------------------------

    private static PopupReplayViewController BuildReplayPopup(SceneObject panel)
    {
        var screen = Add<PopupReplayViewController>(panel);
        screen.backButtonEnabled = true;
        // Here the tint is a child of the panel, made before the card so that it stays behind it.
        var dim = UiBuilder.Child(panel, "Dim", Vector2.Zero, Vector2.One, Vector2.Zero);
        UiBuilder.AddImage(dim, new Color(0f, 0.03f, 0.1f, 0.55f));
        var card = Box(panel, "Card", new Vector2(0.14f, 0.1f), new Vector2(0.86f, 0.84f), new Color(0.05f, 0.22f, 0.5f, 0.97f));
        var vs = UiBuilder.Child(card, "Versus", new Vector2(0.5f, 0.62f), new Vector2(0.5f, 0.62f), new Vector2(120, 80));
        MenuGuiScene.Shadowed(vs, "VS", 56, MenuArt.Sun);
        screen.playerNameText = Label(card, "PlayerName", new Vector2(0.03f, 0.84f), new Vector2(0.45f, 0.97f), "YOU", 32, Color.White);
        screen.opponentNameText = Label(card, "OpponentName", new Vector2(0.55f, 0.84f), new Vector2(0.97f, 0.97f), "", 32, Color.White);
        // Each portrait on its disc, so dark shirts and rides stay apart from the navy card.
        foreach (var (name, x, side) in new[] { ("PlayerCharacter", 0.16f, 150f), ("PlayerRide", 0.33f, 120f), ("OpponentCharacter", 0.67f, 150f), ("OpponentRide", 0.84f, 120f) })
            Picture(card, name + "Disc", new Vector2(x, 0.6f), side + 10f, MenuArt.PortraitDisc).RaycastTarget = false;
        // The positions must match the discs above: the same x, a height of 0.6, and a side 10
        // units smaller, so a picture of 150 sits on a disc of 160.
        screen.playerCharacterImage = Picture(card, "PlayerCharacter", new Vector2(0.16f, 0.6f), 150, null);
        screen.playerRideImage = Picture(card, "PlayerRide", new Vector2(0.33f, 0.6f), 120, null);
        screen.opponentCharacterImage = Picture(card, "OpponentCharacter", new Vector2(0.67f, 0.6f), 150, null);
        screen.opponentRideImage = Picture(card, "OpponentRide", new Vector2(0.84f, 0.6f), 120, null);
        // Only the pictures are hidden, as they have no sprite yet. The discs stay visible, so an
        // empty portrait still shows its place.
        foreach (var picture in new[] { screen.playerCharacterImage, screen.playerRideImage, screen.opponentCharacterImage, screen.opponentRideImage }) picture.Object.SetActive(false);
        // The order here is the order of the rows from top to bottom, for both racers.
        var stats = new[] { Game.Data.Upgrades.StatType.Acceleration, Game.Data.Upgrades.StatType.Speed, Game.Data.Upgrades.StatType.Balance, Game.Data.Upgrades.StatType.Boost };
        for (int i = 0; i < stats.Length; i++)
        {
            // Rows step down by 0.06 and are 0.055 high, which leaves a gap of 0.005. The first
            // covers 0.365 to 0.42 and the fourth 0.185 to 0.24, above the buttons centred at
            // 0.09.
            float top = 0.42f - i * 0.06f;
            // The player's stats fill the left half and the opponent's the right. Both lists grow
            // together, so the same index means the same stat in each.
            screen.playerStatDisplays.Add(StatRow<Game.Screens.Menu.Stats.PlayerStatDisplay>(card, "PlayerStat" + stats[i], stats[i], new Vector2(0.05f, top - 0.055f), new Vector2(0.45f, top), MenuArt.Sun));
            screen.opponentStatDisplays.Add(StatRow<Game.Screens.Menu.Stats.StatDisplay>(card, "OpponentStat" + stats[i], stats[i], new Vector2(0.55f, top - 0.055f), new Vector2(0.95f, top), MenuArt.Coral, LightCoral));
        }
        var race = MenuGuiScene.Button(card, "ButtonRace", "RACE", new Vector2(0.3f, 0.09f), new Vector2(260, 76), MenuGuiScene.Green, 36, screen.OnPress_RaceForFree, MenuArt.StarIcon);
        race.Object.Name = "ButtonRace";
        var watch = MenuGuiScene.Button(card, "ButtonWatch", "WATCH", new Vector2(0.7f, 0.09f), new Vector2(260, 76), MenuGuiScene.Blue, 36, screen.OnPress_ObserveForFree, null);
        watch.Object.Name = "ButtonWatch";
        var close = MenuGuiScene.Button(card, "ButtonClose", "", new Vector2(0.975f, 0.96f), new Vector2(56, 56), MenuGuiScene.Pink, 20, screen.Back, MenuArt.OutlinedCross);
        close.Object.Name = "ButtonClose";
        return screen;
    }

    // The row's own ghost button listener is added by each row when it is made.
    private static void NoAction() { }
}

/// <summary>Turns the loading ring.</summary>
public sealed class Spinner : Component
{
    /// <summary>
    /// Turns by 4 radians a second, a full circle in about 1.6 seconds, whatever the frame rate.
    /// Unscaled time keeps the ring moving while the game is paused, and the minus sign makes it
    /// turn clockwise.
    /// </summary>
    protected override void OnFrame() =>
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -Time.UnscaledDeltaTime * 4f);
}
