/*
 * Assembles the results screen in code: it creates scene objects under the canvas, adds components
 * and stores references to them in a ResultsViewController, which drives the screen afterwards.
 * The private Build makes the root, banner and card, then passes the controller to one builder per
 * region. Those builders also fill its resultsFlow with entrance effects and step lengths, so the
 * controller has to exist before they run. Anchors are fractions of the parent while sizes and
 * offsets are fixed numbers, so moving one region means checking its neighbours. No race data is
 * read here; the texts start with placeholders.
 */
using System.Numerics;
using Content.Art;
using Content.Scenes.Rewards;
using Engine.Core;
using Engine.UI;
using Game.Progression.Rewards;
using Game.Race.Controller;
using Game.Screens.Menu.Displays;
using Game.Screens.Race.Results;
using Game.UIKit.QPGUI;
using static Content.Scenes.Rewards.RewardScreensContent;

namespace Content.Scenes.Race;

/// <summary>
/// The results card of the in-race GUI: finish time, the three stars with their limits, coins, star gold and
/// total, the experience bar with its milestones, the ways on, the finish-ranking overlay and the nested
/// leaderboard screen. Built twice: for campaign races and for the other modes.
/// </summary>
public static class ResultsScreenContent
{
    /// <summary>
    /// Both names also serve as prefixes for the nested leaderboard's objects, such as
    /// "ResultsNormalViewControllerRankings", so they must differ to keep the two sets apart on the
    /// shared canvas.
    /// </summary>
    public const string NormalName = "ResultsNormalViewController";
    public const string OtherName = "ResultsOtherViewController";

    private static readonly Color Pill = new(0.03f, 0.14f, 0.32f, 0.72f);
    private static readonly Color Row = new(0.9f, 0.95f, 1f, 1f);
    private static readonly Color Blue = new(0.16f, 0.55f, 0.95f, 1f);
    private static readonly Color Grey = new(0.45f, 0.55f, 0.7f, 1f);
    /// <summary>The captions over the pale boxes: a grey-blue dark enough to read at a smaller window's size.</summary>
    private static readonly Color Caption = new(0.3f, 0.4f, 0.56f, 1f);
    private static readonly Color BarBack = new(0.05f, 0.2f, 0.42f, 1f);
    private static readonly Color BarSegment = new(0.55f, 0.85f, 1f, 1f);
    /// <summary>
    /// Nearly opaque, because it backs both the full-screen finish ranking and the leaderboard
    /// panel, where white or bright content has to stand out from the race behind.
    /// </summary>
    private static readonly Color Night = new(0.02f, 0.08f, 0.2f, 0.96f);

    /// <summary>Builds both instances under the canvas and returns them (normal, other).</summary>
    public static (ResultsViewController Normal, ResultsViewController Other) Build(SceneObject canvas)
    {
        var normal = Build(canvas, NormalName);
        var other = Build(canvas, OtherName);
        return (normal, other);
    }

    /// <summary>
    /// Builds one complete screen from its name alone. Both instances get the same objects; what
    /// suits campaign races or other modes is switched on later through the references stored in
    /// the controller.
    /// </summary>
    private static ResultsViewController Build(SceneObject canvas, string name)
    {
        var root = ScreenObject(canvas, name);
        var screen = root.AddComponent<ResultsViewController>();
        screen.backButtonEnabled = true;
        UiBuilder.AddImage(root, Dim);
        var flow = screen.resultsFlow;

        // The black overlay behind the card fades in once the finish banner has gone.
        var overlay = UiBuilder.Child(root, "BlackOverlay", Vector2.Zero, Vector2.One, Vector2.Zero);
        // The overlay fills the screen, so it is taken out of raycasts; otherwise it could catch
        // presses meant for something else.
        UiBuilder.AddImage(overlay, new Color(0.01f, 0.05f, 0.14f, 0.45f)).RaycastTarget = false;
        flow.InBlackOverlay.Add(Fade(overlay, "OverlayIn", 0f, 1f, 0.3f));
        flow.durationInBlackOverlay = 0.2f;

        // The finish banner: FINISHED! (or WIPED OUT!) with the time, shown first and swept away.
        var banner = At(root, "FinishBanner", new Vector2(0.5f, 0.55f), new Vector2(760, 220));
        UiBuilder.AddImage(banner, Green, roundedPanel: true).RaycastTarget = false;
        screen.textFinished = Label(banner, "Finished", new Vector2(0.5f, 0.68f), new Vector2(720, 100), "FINISHED!", 84, Color.White);
        screen.textGameOver = Label(banner, "GameOver", new Vector2(0.5f, 0.68f), new Vector2(720, 100), "WIPED OUT!", 84, Color.White);
        // Both captions occupy the same spot in the banner, so one must be hidden whenever the
        // other shows. The built state is the finished one.
        screen.textGameOver.Object.SetActive(false);
        var bannerTime = At(banner, "Time", new Vector2(0.5f, 0.25f), new Vector2(320, 70));
        UiBuilder.AddImage(bannerTime, Row, roundedPanel: true).RaycastTarget = false;
        screen.textFinishTimeScoreValue = Label(bannerTime, "Value", new Vector2(0.5f, 0.5f), new Vector2(310, 64), "00:00.00", 48, Ink);
        flow.InFinish.Add(Pop(banner, "BannerIn", 0f, 0.4f));
        flow.durationInFinish = 0.5f;
        flow.InTime.Add(Pop(bannerTime, "BannerTimeIn", 0f, 0.3f));
        flow.durationInTime = 0.8f;
        flow.OutFinish.Add(Shrink(banner, "BannerOut"));
        flow.durationOutFinish = 0.25f;
        // No effect is added for the time plate's exit: it is a child of the banner and shrinks
        // away with it, so its own step takes no time.
        flow.durationOutTime = 0f;

        var card = Panel(root, "Card", new Vector2(0.5f, 0.47f), new Vector2(980, 600), Card).Object;
        // The card's pop shares the effect list of the black overlay, so both belong to the same
        // step of the flow. Whatever is parented to the card scales in with it.
        flow.InBlackOverlay.Add(Pop(card, "CardIn", 0f, 0.35f));
        Panel(card, "Header", new Vector2(0.5f, 1f), new Vector2(980, 84), Header, new Vector2(0, -42));
        Label(card, "Title", new Vector2(0.5f, 1f), new Vector2(600, 76), "RESULTS", 52, Color.White, new Vector2(0, -42));
        var best = Panel(card, "NewBest", new Vector2(1f, 1f), new Vector2(200, 48), Sun, new Vector2(-125, -42)).Object;
        screen.highScoreBadge = best;
        screen.textHighScore = Label(best, "Label", new Vector2(0.5f, 0.5f), new Vector2(176, 44), "NEW BEST!", 26, Ink);
        // Longer in other languages: one line, shrunk to the badge inside its margin.
        screen.textHighScore.HorizontalOverflow = HorizontalWrapMode.Overflow;
        screen.textHighScore.ResizeTextForBestFit = true;
        screen.textHighScore.ResizeTextMinSize = 14;
        screen.textHighScore.ResizeTextMaxSize = 26;
        // Centred 250 from the card's left edge and 200 wide, the badge starts at 150. The menu
        // button in the same header ends at 135, which leaves 15 between them.
        var editor = Panel(card, "LevelEditorUnlocked", new Vector2(0f, 1f), new Vector2(200, 48), Pink, new Vector2(250, -42)).Object;
        Label(editor, "Label", new Vector2(0.5f, 0.5f), new Vector2(196, 44), "EDITOR UNLOCKED!", 20, Color.White);
        screen.levelEditorUnlocked_Object = editor;
        editor.SetActive(false);

        // The parent passed to each builder matters: the wallet and the finish ranking hang on the
        // root and stay out of the card's pop, while the top, middle, bottom and menus move with
        // the card. The leaderboard goes on the canvas as a screen of its own.
        BuildWallet(screen, root);
        BuildTop(screen, card);
        BuildMiddle(screen, card);
        BuildBottom(screen, card);
        BuildMenus(screen, card);
        BuildRankingOverlay(screen, root);
        BuildRankingsScreen(screen, canvas, name);
        return screen;
    }

    /// <summary>
    /// Exit effect that scales an object from full size to nothing in 0.22 seconds. Its users, the
    /// banner and the experience badges, have flow steps of 0.25 and 0.3, so the shrink ends before
    /// the step does; keep that order when changing either number.
    /// </summary>
    private static QPEffectsGroupPlayer Shrink(SceneObject obj, string name) =>
        EffectBuilder.Manual(obj, EffectBuilder.Tweens((EffectBuilder.Fab(name, EffectBuilder.Scale(Vector3.One, Vector3.Zero, 0.22f)), 0f)));

    private static void BuildWallet(ResultsViewController screen, SceneObject root)
    {
        // The width of 540 splits into three pockets of 180, whose centres are the 90, 270 and 450
        // passed below. The offset of -290 leaves a margin of 20 to the right edge of the screen.
        var wallet = At(root, "Wallet", new Vector2(1f, 1f), new Vector2(540, 60), new Vector2(-290, -40));
        Text Pocket(string pocketName, float x, Sprite icon) => BalancePill(wallet, pocketName, x, icon, Pill);
        screen.textStarAmount = Pocket("Stars", 90, MenuArt.StarIcon);
        screen.textGoldAmount = Pocket("Gold", 270, MenuArt.Gold);
        screen.textDiamondAmount = Pocket("Diamonds", 450, MenuArt.Diamond);
        // The diamond pill is reached as the parent of its amount text. This rests on BalancePill
        // placing the text directly inside the pill: an extra layer between them would make the
        // container just that layer, and hiding it would leave the rest of the pill standing.
        screen.scoreDiamondContainer = screen.textDiamondAmount.Object.Transform.Parent!.Object;
    }

    // ---- top: finish time and the three stars -------------------------------------------------------

    private static void BuildTop(ResultsViewController screen, SceneObject card)
    {
        // Measured from the card's top, this region runs from 90 to 280, just below the header's
        // end at 84. The boxes of the middle row begin at 267, so the lowest part of the region
        // has to stay clear of them.
        var top = At(card, "TopContainer", new Vector2(0.5f, 1f), new Vector2(940, 190), new Vector2(0, -185));
        var flow = screen.resultsFlow;
        flow.ScaleTopContainer.Add(Bounce(top, "TopScale", 1.04f));
        flow.durationScaleTopContainer = 0.2f;

        var time = Panel(top, "FinishTime", new Vector2(0f, 0.5f), new Vector2(270, 150), Row, new Vector2(150, 0)).Object;
        Label(time, "Caption", new Vector2(0.5f, 0.78f), new Vector2(250, 36), "TIME", 28, Caption);
        screen.textFinishTimeValue = Label(time, "Value", new Vector2(0.5f, 0.38f), new Vector2(260, 70), "00:00.00", 50, Ink);

        // User-created races count fails where campaign races show their stars.
        var failsPanel = Panel(top, "Fails", new Vector2(0.5f, 0.5f), new Vector2(300, 150), Row, new Vector2(160, 0)).Object;
        Label(failsPanel, "Caption", new Vector2(0.5f, 0.78f), new Vector2(280, 36), "FAILS", 28, Caption);
        screen.textFailsRewardValue = Label(failsPanel, "Value", new Vector2(0.5f, 0.38f), new Vector2(280, 70), "0", 56, Ink);
        // The fails panel is centred on the same point as the stars, so the two are alternatives:
        // whoever shows this panel has to hide the stars, and the other way round. It starts
        // hidden.
        screen.scoreFailsContainer = failsPanel;
        failsPanel.SetActive(false);

        var stars = At(top, "Stars", new Vector2(0.5f, 0.5f), new Vector2(600, 190), new Vector2(160, 0));
        // The fade is put on the container, not on the limits alone, so the star slots with all
        // they hold come into view through it as well.
        flow.RequiredScore.Add(Fade(stars, "LimitsIn", 0f, 1f, 0.25f));
        flow.durationInEmptyStarsAndScore = 0.35f;
        flow.durationInStarsEarned = 0.45f;
        flow.starSpawnDelay = 0.25f;
        flow.durationOutXpStarsEarned = 0.3f;
        // Each pass adds one entry to the flow's star lists and fills index i of the controller's
        // star arrays. Entry i therefore means the same star everywhere, counted from the left; a
        // skipped or doubled addition would shift the effects against the texts.
        for (int i = 0; i < 3; i++)
        {
            // Slots are 180 wide and 195 apart: the offsets are -195, 0 and 195, leaving gaps of
            // 15 and a row of 570 inside the 600 of its container.
            var slot = At(stars, "Star" + (i + 1), new Vector2(0.5f, 0.5f), new Vector2(180, 190), new Vector2((i - 1) * 195, 0));
            // The stars sit low enough in their slot for the experience badges above to clear both them and the header.
            float side = i == 1 ? 100 : 88;
            // One anchor shared by the empty, already earned and earned stars, so they cover each
            // other exactly. In a slot 190 high, 0.58 puts their centre about 110 above its
            // bottom.
            var starAt = new Vector2(0.5f, 0.58f);
            // The three versions of a star are stacked in the order they are created: empty at the
            // bottom, then the pale one, then the bright one. Creating them in another order would
            // let a lower state cover a higher one.
            var empty = At(slot, "Empty", starAt, new Vector2(side, side));
            var emptyImage = empty.AddComponent<Image>();
            emptyImage.Sprite = MenuArt.StarEmpty;
            emptyImage.RaycastTarget = false;
            flow.InEmptyStars.Add(Pop(empty, "EmptyIn", 0f, 0.3f));
            var had = At(slot, "AlreadyEarned", starAt, new Vector2(side, side));
            var hadImage = had.AddComponent<Image>();
            // A star the level already had is drawn pale: the stars of this race pop in bright over it.
            hadImage.Sprite = MenuArt.StarIcon;
            hadImage.Color = new Color(1f, 1f, 1f, 0.38f);
            hadImage.RaycastTarget = false;
            flow.InAlreadyEarnedStars.Add(Pop(had, "HadIn", 0f, 0.3f));
            // The earned star carries its sheen under the star's own picture: both show only once it pops in.
            var earned = At(slot, "Earned", starAt, new Vector2(side, side));
            // Scaled from the star's side, so the larger middle star gets a sheen of 170 and the
            // outer ones about 150.
            var sheen = At(earned, "Sheen", new Vector2(0.5f, 0.5f), new Vector2(side * 1.7f, side * 1.7f));
            var sheenImage = sheen.AddComponent<Image>();
            sheenImage.Sprite = MenuArt.SunRays;
            sheenImage.Color = new Color(1f, 0.9f, 0.4f, 0.6f);
            sheenImage.RaycastTarget = false;
            // The sheen has its own switch besides the pop of its parent: the flow receives the
            // object itself and can turn it on separately once the star is there.
            sheen.SetActive(false);
            flow.StarSheens.Add(sheen);
            // The picture is a stretched child instead of an image on the earned object itself,
            // because a parent's image is drawn beneath its children and the sheen would then lie
            // over the star.
            var earnedImage = UiBuilder.Child(earned, "Star", Vector2.Zero, Vector2.One, Vector2.Zero).AddComponent<Image>();
            earnedImage.Sprite = MenuArt.StarIcon;
            earnedImage.RaycastTarget = false;
            flow.InStarsEarned.Add(Pop(earned, "EarnedIn", 0f, 0.4f));

            // The badges stand in one row, just under the header.
            var xp = Panel(slot, "Experience", starAt, new Vector2(110, 26), Green, new Vector2(0, 67)).Object;
            screen.textStarExperienceRewardValues[i] = Label(xp, "Value", new Vector2(0.5f, 0.5f), new Vector2(108, 26), "0 XP", 20, Color.White);
            flow.InStarsEarnedTexts.Add(Pop(xp, "XpIn", 0f, 0.3f));
            flow.OutXPStarsEarned.Add(Shrink(xp, "XpOut"));

            var requirement = new ResultsViewController.ResultsStarRequirement();
            // The limit is a bare text: a ghost race leaves it empty.
            // Under the star and clear of the middle row's boxes.
            var normal = At(slot, "Limit", new Vector2(0.5f, 0f), new Vector2(150, 40), new Vector2(0, 37));
            requirement.objectNormal = normal;
            requirement.textNormalRequirementValue = Label(normal, "Value", new Vector2(0.5f, 0.5f), new Vector2(148, 38), "", 26, Ink);
            // Takes the same place as the normal limit and starts hidden, so one of the two
            // objects in a requirement should be active at a time.
            var fails = At(slot, "FailsLimit", new Vector2(0.5f, 0f), new Vector2(150, 40), new Vector2(0, 37));
            requirement.objectUserCreated = fails;
            requirement.textUserCreatedRequirementValue = Label(fails, "Value", new Vector2(0.5f, 0.5f), new Vector2(148, 38), "", 24, Ink);
            fails.SetActive(false);
            screen.starRequirements[i] = requirement;
        }
    }

    // ---- middle: coins, star gold, stunts, fails, total and the doubling -----------------------------------

    private static void BuildMiddle(ResultsViewController screen, SceneObject card)
    {
        var middle = At(card, "MiddleContainer", new Vector2(0.5f, 0.5f), new Vector2(940, 130), new Vector2(0, -22));
        // The boxes shown (the doubling only while it is offered) stand centred on the card.
        middle.AddComponent<CentredRow>().spacing = 10f;
        var flow = screen.resultsFlow;
        flow.ScaleMiddleContainer.Add(Bounce(middle, "MiddleScale", 1.04f));
        flow.durationScaleMiddleContainer = 0.2f;

        // Makes one captioned box and returns its number text, which is what the controller writes
        // to. With an icon the number moves right to 0.6 of the width; without one it is centred.
        Text Cell(string cellName, float x, string caption, Sprite? icon)
        {
            var cell = Panel(middle, cellName, new Vector2(0.5f, 0.5f), new Vector2(170, 110), Row, new Vector2(x, 0)).Object;
            Label(cell, "Caption", new Vector2(0.5f, 0.8f), new Vector2(164, 30), caption, 22, Caption);
            if (icon != null)
            {
                var image = At(cell, "Icon", new Vector2(0.22f, 0.36f), new Vector2(40, 40)).AddComponent<Image>();
                image.Sprite = icon;
                image.PreserveAspect = true;
                image.RaycastTarget = false;
            }
            return Label(cell, "Value", new Vector2(icon != null ? 0.6f : 0.5f, 0.36f), new Vector2(110, 52), "0", 38, Ink);
        }
        // The boxes are 170 wide and 180 apart, leaving gaps of 10 that match the spacing given to
        // the row component.
        screen.textGoldCollectedValue = Cell("Coins", -375, "COINS", MenuArt.Gold);
        screen.textGoldRankValue = Cell("StarGold", -195, "STAR GOLD", MenuArt.StarIcon);
        screen.textStuntsRewardValue = Cell("Stunts", -15, "STUNTS", MenuArt.Experience);

        var total = Panel(middle, "Total", new Vector2(0.5f, 0.5f), new Vector2(240, 110), Sun, new Vector2(205, 0)).Object;
        Label(total, "Caption", new Vector2(0.5f, 0.8f), new Vector2(230, 30), "TOTAL", 24, Ink);
        var goldIcon = At(total, "GoldIcon", new Vector2(0.2f, 0.36f), new Vector2(52, 52));
        screen.imageGoldIcon = goldIcon.AddComponent<Image>();
        screen.imageGoldIcon.Sprite = MenuArt.Gold;
        screen.imageGoldIcon.PreserveAspect = true;
        screen.imageGoldIcon.RaycastTarget = false;
        // The controller gets both pictures along with the image, so it can switch between plain
        // and doubled gold without building anything; the image starts with the plain one.
        screen.iconGoldMediumNormal = MenuArt.Gold;
        screen.iconGoldMediumDoubled = RaceHudArt.DoubleGold;
        screen.textGoldRewardValue = Label(total, "Value", new Vector2(0.6f, 0.36f), new Vector2(160, 56), "0", 44, Ink);

        // The doubling: a rewarded video pays the coins and star gold once more.
        var doubling = At(middle, "DoubleRewards", new Vector2(0.5f, 0.5f), new Vector2(130, 110), new Vector2(400, 0));
        // The view is added before the button because the button's press handler is a method of
        // this instance. It sits on the outer object and the offer is a child, so hiding the offer
        // does not deactivate the view.
        var view = doubling.AddComponent<DoubleRewardsView>();
        var offer = UiBuilder.Child(doubling, "Offer", Vector2.Zero, Vector2.One, Vector2.Zero);
        view.rewardContainer = offer;
        view.watchRewardAdCanvasGroup = offer.AddComponent<CanvasGroup>();
        // The button's own caption is left empty because two labels are placed on it instead, the
        // multiplier above and the amount below.
        var button = Button(offer, "WatchButton", new Vector2(0.5f, 0.5f), new Vector2(130, 110), Pink, "", view.OnPress_WatchRewardAd);
        Label(button, "Times", new Vector2(0.5f, 0.72f), new Vector2(120, 40), "x2", 36, Color.White);
        screen.textDoubleRewardValue = Label(button, "Amount", new Vector2(0.5f, 0.3f), new Vector2(120, 36), "0", 26, Color.White);
        screen.doubleRewardsObject = doubling;
        screen.doubleRewardsView = view;
        // Hidden at first, which leaves four boxes in the row until the offer is made.
        doubling.SetActive(false);
    }

    // ---- bottom: the experience bar ----------------------------------------------------------------------

    private static void BuildBottom(ResultsViewController screen, SceneObject card)
    {
        // This region covers 120 to 210 above the card's bottom. The menu buttons end at 98, so 22
        // units separate the bar from them.
        var bottom = At(card, "BottomContainer", new Vector2(0.5f, 0f), new Vector2(940, 90), new Vector2(0, 165));
        var flow = screen.resultsFlow;
        flow.InProgressBar.Add(Fade(bottom, "BarIn", 0f, 1f, 0.25f));
        flow.durationInProgressBar = 0.25f;
        flow.ScaleBottomContainer.Add(Bounce(bottom, "BottomScale", 1.04f));
        flow.durationScaleBottomContainer = 0.2f;

        var bar = bottom.AddComponent<ExperienceBar>();
        var level = At(bottom, "Level", new Vector2(0f, 0.5f), new Vector2(76, 76), new Vector2(60, 0));
        var levelDisc = level.AddComponent<Image>();
        levelDisc.Sprite = RaceHudArt.Disc;
        levelDisc.Color = Blue;
        levelDisc.RaycastTarget = false;
        bar.textLevelNumber = Label(level, "Number", new Vector2(0.5f, 0.5f), new Vector2(70, 60), "1", 36, Color.White);

        var track = Panel(bottom, "Bar", new Vector2(0.5f, 0.5f), new Vector2(700, 36), BarBack).Object;
        // The segment filler is created before the main one and lies beneath it, so it can be seen
        // just where it reaches further than the main fill. The experience text comes last and
        // stays readable over both.
        bar.progressBarFillerSegment = Filler(track, "Segment", BarSegment);
        bar.progressBarFillerMain = Filler(track, "Main", Green);
        bar.progressBarFillerMainXPText = Label(track, "Experience", new Vector2(0.5f, 0.5f), new Vector2(300, 34), "0 XP", 26, Color.White);

        var next = At(bottom, "NextLevel", new Vector2(1f, 0.5f), new Vector2(76, 76), new Vector2(-60, 0));
        var nextDisc = next.AddComponent<Image>();
        nextDisc.Sprite = RaceHudArt.Disc;
        nextDisc.Color = Grey;
        nextDisc.RaycastTarget = false;
        bar.textNextLevelNumber = Label(next, "Number", new Vector2(0.5f, 0.5f), new Vector2(70, 60), "2", 36, Color.White);
        bar.nextLevelIndicator = next;

        // The number of markers comes from the experience model, so the bar follows if the number
        // of milestones in a level changes.
        var milestones = new MilestoneIndicator?[Game.Data.Player.PlayerExperienceModel.NUMBER_OF_MILESTONES_IN_LEVEL];
        for (int i = 0; i < milestones.Length; i++)
        {
            // Turns a milestone's share of the level into an offset from the track's centre: -350
            // is the left end and 700 the full width. With a share of 0.25, for example, the first
            // marker would stand at -175 and the second at 0. Both literals repeat the width given
            // to the track and must change with it.
            float x = -350 + 700 * (i + 1) * Game.Data.Player.PlayerExperienceModel.percentagePerMilestone;
            var marker = At(track, "Milestone" + (i + 1), new Vector2(0.5f, 0.5f), new Vector2(46, 46), new Vector2(x, 30));
            var disc = marker.AddComponent<Image>();
            disc.Sprite = RaceHudArt.Disc;
            disc.Color = Color.White;
            disc.RaycastTarget = false;
            var indicator = marker.AddComponent<MilestoneIndicator>();
            var icon = At(marker, "Icon", new Vector2(0.5f, 0.5f), new Vector2(34, 34)).AddComponent<Image>();
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            // The icon has no sprite yet, since the reward differs by milestone; the indicator
            // keeps the image so that it can be set later. The check mark next to it stays hidden
            // until the reward has been given.
            indicator.rewardIcon = icon;
            var mark = At(marker, "Given", new Vector2(1f, 0f), new Vector2(22, 22), new Vector2(-4, 4)).AddComponent<Image>();
            mark.Sprite = MenuArt.OutlinedCheck;
            mark.RaycastTarget = false;
            mark.Object.SetActive(false);
            indicator.rewardGivenMark = mark;
            milestones[i] = indicator;
        }
        bar.milestones = milestones;
        screen.xpBar = bar;
    }

    /// <summary>
    /// Makes one horizontal fill that covers the track with an inset of 4 on each side, from the
    /// size difference of -8. It starts empty; progress is shown by setting FillAmount between 0
    /// and 1, not by resizing the object.
    /// </summary>
    private static Image Filler(SceneObject track, string name, Color colour)
    {
        var obj = UiBuilder.Child(track, name, Vector2.Zero, Vector2.One, new Vector2(-8, -8));
        var image = UiBuilder.AddImage(obj, colour);
        image.Type = Image.ImageType.Filled;
        image.Method = Image.FillMethod.Horizontal;
        image.FillAmount = 0f;
        image.RaycastTarget = false;
        return image;
    }

    // ---- the ways on ------------------------------------------------------------------------------------

    private static void BuildMenus(ResultsViewController screen, SceneObject card)
    {
        var flow = screen.resultsFlow;
        // The normal, tutorial and shared-level menus all use the bottom strip of the card, so
        // they must not be active together. The normal one is left active as the default and the
        // other two are switched off below.
        var normal = UiBuilder.Child(card, "MenuNormal", Vector2.Zero, Vector2.One, Vector2.Zero);
        flow.InMenuButtons.Add(Fade(normal, "MenuIn", 0f, 1f, 0.25f));
        flow.durationMenuButtons = 0.25f;
        // The games service's leaderboards beside the ghost race's rankings.
        var social = Button(normal, "SocialRankingsButton", new Vector2(0.5f, 0f), new Vector2(80, 80), Blue, "", screen.OnSocialRankingsButtonClick, new Vector2(-425, 58));
        var podium = At(social, "Icon", new Vector2(0.5f, 0.5f), new Vector2(62, 62)).AddComponent<Image>();
        podium.Sprite = MenuArt.Podium;
        podium.RaycastTarget = false;
        Button(normal, "RankingsButton", new Vector2(0.5f, 0f), new Vector2(170, 80), Blue, "RANKS", screen.OnRankingsButtonClick, new Vector2(-280, 58), 30);
        Button(normal, "RideButton", new Vector2(0.5f, 0f), new Vector2(170, 80), Blue, "RIDE", screen.OnRideButtonClicked, new Vector2(-90, 58), 30);
        Button(normal, "RetryButton", new Vector2(0.5f, 0f), new Vector2(190, 80), Orange, "RETRY", screen.OnRetryButtonClick, new Vector2(110, 58), 32);
        Button(normal, "NextButton", new Vector2(0.5f, 0f), new Vector2(240, 80), Green, "NEXT", screen.OnNextButtonClick, new Vector2(345, 58), 36);
        // The quick flow's way straight to the menu sits in the header's corner.
        screen.menuButton = Button(card, "MenuButton", new Vector2(0f, 1f), new Vector2(120, 52), Grey, "MENU", screen.OnMenuButtonClick, new Vector2(75, -42), 26);
        screen.menuNormal = normal;

        var tutorial = UiBuilder.Child(card, "MenuTutorial", Vector2.Zero, Vector2.One, Vector2.Zero);
        // Uses the same handler as the normal menu's button: the tutorial differs in offering no
        // other way on, not in what going on does.
        Button(tutorial, "NextButton", new Vector2(0.5f, 0f), new Vector2(260, 80), Green, "NEXT", screen.OnNextButtonClick, new Vector2(0, 58), 36);
        tutorial.SetActive(false);
        screen.menuTutorial = tutorial;

        // A shared level's ways on come with its rating panel: rating is asked for, not needed to go on.
        var userCreated = UiBuilder.Child(card, "MenuUserCreated", Vector2.Zero, Vector2.One, Vector2.Zero);
        // These two buttons keep to the right part of the card, from 35 to 470, because the rating
        // panel ends at 10 and is shown beside them.
        Button(userCreated, "RetryButton", new Vector2(0.5f, 0f), new Vector2(190, 80), Orange, "RETRY", screen.OnRetryButtonClick, new Vector2(130, 58), 32);
        Button(userCreated, "NextButton", new Vector2(0.5f, 0f), new Vector2(220, 80), Green, "NEXT", screen.OnNextButtonClick, new Vector2(360, 58), 36);
        screen.uclRateInEffects.Add(Fade(userCreated, "UserMenuIn", 0f, 1f, 0.3f));
        userCreated.SetActive(false);
        screen.menuUserCreated = userCreated;

        var rate = Panel(card, "MenuRateUserCreated", new Vector2(0.5f, 0f), new Vector2(480, 90), Row, new Vector2(-230, 58)).Object;
        Label(rate, "Question", new Vector2(0.3f, 0.5f), new Vector2(260, 60), "DID YOU LIKE IT?", 28, Ink);
        Button(rate, "RateButton", new Vector2(1f, 0.5f), new Vector2(190, 72), Pink, "RATE", screen.OnRateLevelClick, new Vector2(-105, 0), 32);
        // The entrance list now holds two fades, one for the shared-level menu and one for this
        // panel, so they arrive together. The exit list fades this panel alone, which leaves retry
        // and next usable after rating.
        screen.uclRateInEffects.Add(Fade(rate, "RateIn", 0f, 1f, 0.3f));
        screen.uclRateOutEffects.Add(Fade(rate, "RateOut", 1f, 0f, 0.3f));
        rate.SetActive(false);
        screen.menuRateUserCreated = rate;
    }

    // ---- the finish ranking of a ghost race ----------------------------------------------------------

    private static void BuildRankingOverlay(ResultsViewController screen, SceneObject root)
    {
        var overlay = UiBuilder.Child(root, "FinishRankings", Vector2.Zero, Vector2.One, Vector2.Zero);
        var group = overlay.AddComponent<CanvasGroup>();
        // The overlay stays active but invisible, and its full-screen image must not swallow
        // presses meant for the card. Showing it takes both settings: raising the alpha alone
        // would give a ranking whose button cannot be pressed.
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        var view = overlay.AddComponent<ResultsRankingView>();
        view.canvasGroup = group;
        UiBuilder.AddImage(overlay, Night);
        var panel = Panel(overlay, "Panel", new Vector2(0.5f, 0.5f), new Vector2(820, 560), Card).Object;
        // This effect is stored in the view and not in the results flow, because the ranking is
        // opened by its own view.
        view.menuIn = Pop(panel, "RankingIn", 0.8f, 0.3f);
        Panel(panel, "Header", new Vector2(0.5f, 1f), new Vector2(820, 84), Header, new Vector2(0, -42));
        Label(panel, "Title", new Vector2(0.5f, 1f), new Vector2(700, 76), "RACE RANKING", 50, Color.White, new Vector2(0, -42));
        // One row per player of a ghost race, added from first place down, so the index in
        // rankingCells is the place minus one.
        for (int i = 0; i < LevelManager.C_MULTIPLAYER_PLAYERCOUNT; i++) view.rankingCells.Add(RankingRow(panel, i));
        Button(panel, "ContinueButton", new Vector2(0.5f, 0f), new Vector2(280, 80), Green, "CONTINUE", view.OnContinueButtonClicked, new Vector2(0, 56), 34);
        screen.finishRankings = view;
    }

    /// <summary>
    /// Builds one place of the ranking and collects its texts, images and displays in the cell. The
    /// texts stay empty and the pictures blank until a racer is assigned to that place.
    /// </summary>
    private static ResultsRankingContainer RankingRow(SceneObject panel, int index)
    {
        // Rows are 76 high and 86 apart, starting 92 below the panel's top. A fourth row ends at
        // 426, above the continue button at 464, but a fifth would reach 512, so a larger player
        // count needs a taller panel.
        var row = At(panel, "Place" + (index + 1), new Vector2(0.5f, 1f), new Vector2(760, 76), new Vector2(0, -130 - index * 86));
        var cell = row.AddComponent<ResultsRankingContainer>();
        cell.canvasGroup = row.AddComponent<CanvasGroup>();
        // Every row has its own alpha, starting at zero, so rows can be revealed one at a time
        // independently of the overlay's group.
        cell.canvasGroup.Alpha = 0f;
        // Two backgrounds of the same size are laid over each other, gold for the player's own row
        // and pale for an opponent's. The cell keeps them in separate lists so that it can show
        // the one that fits.
        var own = Panel(row, "LocalPlayer", new Vector2(0.5f, 0.5f), new Vector2(760, 76), Sun).Object;
        own.GetComponent<Image>()!.RaycastTarget = false;
        var other = Panel(row, "Opponent", new Vector2(0.5f, 0.5f), new Vector2(760, 76), Row).Object;
        other.GetComponent<Image>()!.RaycastTarget = false;
        cell.localPlayerObjects.Add(own);
        cell.opponentObjects.Add(other);
        cell.rankingTexts.Add(Label(row, "Rank", new Vector2(0f, 0.5f), new Vector2(110, 60), "", 34, Ink, new Vector2(62, 0)));
        var flag = At(row, "Flag", new Vector2(0f, 0.5f), new Vector2(48, 34), new Vector2(150, 0)).AddComponent<Image>();
        flag.PreserveAspect = true;
        flag.RaycastTarget = false;
        cell.flagImages.Add(flag);
        var name = Label(row, "Name", new Vector2(0f, 0.5f), new Vector2(250, 56), "", 30, Ink, new Vector2(310, 0));
        name.Alignment = TextAnchor.MiddleLeft;
        cell.nameTexts.Add(name);
        cell.characterDisplays.Add(Display<CharacterDisplaySmall>(row, "Character", 480, (d, image) => d.characterImage = image));
        cell.rideDisplays.Add(Display<RideDisplaySmall>(row, "Ride", 540, (d, image) => d.rideImage = image));
        cell.timeTexts.Add(Label(row, "Time", new Vector2(1f, 0.5f), new Vector2(170, 56), "", 32, Ink, new Vector2(-95, 0)));
        return cell;
    }

    /// <summary>
    /// Makes a picture slot together with the display component that controls it. The two display
    /// types name their image field differently, so the caller passes a small function that stores
    /// the image in the right one.
    /// </summary>
    private static T Display<T>(SceneObject row, string name, float x, Action<T, Image> bind) where T : Component, new()
    {
        var obj = At(row, name, new Vector2(0f, 0.5f), new Vector2(58, 58), new Vector2(x, 0));
        var image = obj.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        var display = obj.AddComponent<T>();
        bind(display, image);
        return display;
    }

    // ---- the level's leaderboard on its own stack ---------------------------------------------------------

    private static void BuildRankingsScreen(ResultsViewController screen, SceneObject canvas, string name)
    {
        // The leaderboard is a sibling of the results screen on the canvas, not a child, so it can
        // be shown by a navigation controller of its own.
        var root = ScreenObject(canvas, name + "Rankings");
        var rankings = root.AddComponent<RankingsDisplayViewController>();
        rankings.backButtonEnabled = true;
        UiBuilder.AddImage(root, Dim);
        var panel = Panel(root, "Panel", new Vector2(0.5f, 0.5f), new Vector2(760, 650), Night).Object;
        Panel(panel, "Header", new Vector2(0.5f, 1f), new Vector2(760, 84), Header, new Vector2(0, -42));
        Label(panel, "Title", new Vector2(0.5f, 1f), new Vector2(640, 76), "LEADERBOARD", 50, Color.White, new Vector2(0, -42));
        rankings.buttonGroupScoreSelection = ScoreSelection(panel, new[] { "WORLD", "FRIENDS" }, new Vector2(0, -124));
        var container = UiBuilder.Child(panel, "Rankings", Vector2.Zero, Vector2.One, Vector2.Zero);
        rankings.objectRankingsContainer = container;
        var rows = new VisualRankingGroup.Rank?[RankingsDisplayViewController.RowCount];
        for (int i = 0; i < rows.Length; i++)
        {
            // Rows are 64 high and 74 apart, the first beginning 164 below the panel's top, under
            // the tabs that end at 150. Five rows end at 524, before the close button at 557; a
            // sixth would reach 598 and overlap it.
            var line = Panel(container, "Row" + (i + 1), new Vector2(0.5f, 1f), new Vector2(700, 64), new Color(1f, 1f, 1f, 0.08f), new Vector2(0, -196 - i * 74)).Object;
            var rank = new VisualRankingGroup.Rank
            {
                rankText = Label(line, "Rank", new Vector2(0f, 0.5f), new Vector2(90, 56), "-", 32, Color.White, new Vector2(55, 0)),
                nameText = Label(line, "Name", new Vector2(0.45f, 0.5f), new Vector2(380, 56), "", 30, Color.White),
                scoreText = Label(line, "Score", new Vector2(1f, 0.5f), new Vector2(170, 56), "0", 30, Color.White, new Vector2(-95, 0)),
            };
            rows[i] = rank;
        }
        rankings.rankingGroup.ranksInGroup = rows;
        // Over the rows' place while none shows.
        rankings.textEmpty = Label(panel, "Empty", new Vector2(0.5f, 0.55f), new Vector2(640, 120), "", 30, Color.White);
        rankings.textEmpty.Object.SetActive(false);
        Button(panel, "CloseButton", new Vector2(0.5f, 0f), new Vector2(240, 78), Grey, "CLOSE", rankings.OnClosebuttonClicked, new Vector2(0, 54), 32);

        // The leaderboard gets a separate navigation controller with this screen as its root. The
        // results screen receives just that controller and opens the leaderboard through it,
        // leaving its own stack as it is.
        var navObject = UiBuilder.Child(canvas, name + "RankingsNavigation", Vector2.Zero, Vector2.One, Vector2.Zero);
        var nav = navObject.AddComponent<QPNavigationController>();
        nav.canvas = canvas.GetComponent<Canvas>();
        nav.rootViewController = rankings;
        screen.rankingsDisplayNavigationController = nav;
    }

    // The switch between the score lists: one toggle per option in a toggle group, each toggle's change
    // reported to the kit's radio group.
    private static QPRadioButtonGroup ScoreSelection(SceneObject panel, string[] options, Vector2 offset)
    {
        // Both anchors are the same point, the middle of the panel's top edge, so the size is
        // taken literally instead of stretching. Child is given no offset here, hence the position
        // is set right after.
        var groupObject = UiBuilder.Child(panel, "ScoreSelection", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(440, 52));
        ((RectTransform)groupObject.Transform).AnchoredPosition = offset;
        var group = groupObject.AddComponent<QPRadioButtonGroup>();
        var toggles = groupObject.AddComponent<ToggleGroup>();
        for (int i = 0; i < options.Length; i++)
        {
            // Centres each tab in an equal share of the width. With two options the fractions are
            // 0.25 and 0.75, or 110 and 330 of 440, so tabs 210 wide stand 10 apart; a third
            // option would need a wider group or narrower tabs.
            float x = (i + 0.5f) / options.Length;
            var obj = UiBuilder.Child(groupObject, "Option" + options[i], new Vector2(x, 0.5f), new Vector2(x, 0.5f), new Vector2(210, 48));
            UiBuilder.AddImage(obj, new Color(1f, 1f, 1f, 0.12f), roundedPanel: true);
            var on = UiBuilder.Child(obj, "On", Vector2.Zero, Vector2.One, Vector2.Zero);
            var onImage = UiBuilder.AddImage(on, Blue, roundedPanel: true);
            onImage.RaycastTarget = false;
            Label(obj, "Label", new Vector2(0.5f, 0.5f), new Vector2(200, 44), options[i], 26, Color.White);
            var toggle = obj.AddComponent<Toggle>();
            // The blue layer is the toggle's graphic, so it shows while the toggle is on and the
            // faint background remains when it is off.
            toggle.graphic = onImage;
            toggle.Group = toggles;
            // The first list shows until another is chosen: its tab starts lit.
            toggle.SetIsOnWithoutNotify(i == 0);
            var radio = obj.AddComponent<QPRadioButton>();
            radio.toggle = toggle;
            radio.buttonGroup = group;
            toggle.onValueChanged.AddListener(radio.OnValueChanged);
            // Buttons are added in the order of the options, so a button's index in the group
            // equals the index of its caption: 0 for WORLD and 1 for FRIENDS. Reordering the
            // captions changes what an index means to the controller.
            group.radioButtons.Add(radio);
        }
        return group;
    }
}
