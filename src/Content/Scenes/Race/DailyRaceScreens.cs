/*
 * Builds three screens of the daily challenge in code, under one canvas: object trees, texts,
 * pictures and buttons. Build is the entry: it creates the three controllers, has BuildDuel,
 * BuildSequence and BuildRewatch lay out their screens, then stores the controllers in the HUD
 * controller. While laying out, the builders write the created texts, images, effects and objects
 * into the controllers' public fields and pass controller methods as click handlers, so this code
 * sets the starting look and the controllers drive it afterwards. Parts that belong to one state
 * of a screen, such as results, errors and ribbons, are built up front and left inactive.
 */
using System.Numerics;
using Content.Art;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Screens.Menu.Effects;
using Game.Screens.Race;
using Game.Screens.Race.Daily;
using Game.UIKit.QPGUI;
using static Content.Scenes.Rewards.RewardScreensContent;
using R = Content.Scenes.Rewards.RewardScreensContent;

namespace Content.Scenes.Race;

/// <summary>
/// The daily challenge's screens of the in-race GUI: the duel screen (before and after the race), the score
/// challenge's timed bonus screen and the end of a watched replay, with the scene's particle-flight spawner.
/// </summary>
public static class DailyRaceScreens
{
    private static readonly Color Blue = new(0.16f, 0.55f, 0.95f, 1f);
    private static readonly Color Grey = new(0.45f, 0.55f, 0.7f, 1f);
    private static readonly Color Box = new(0.9f, 0.95f, 1f, 1f);
    /// <summary>
    /// The two tints tell the sides apart: a pale green for the player's own box on the left, a
    /// pale red for the other one on the right.
    /// </summary>
    private static readonly Color OwnTint = new(0.85f, 0.96f, 0.88f, 1f);
    private static readonly Color OtherTint = new(0.99f, 0.9f, 0.88f, 1f);
    private static readonly Color Pill = new(0.03f, 0.14f, 0.32f, 0.72f);

    /// <summary>The players' boxes: their size and how far their centres sit from the card's middle.</summary>
    private static readonly Vector2 SideSize = new(300, 250);
    /// <summary>
    /// The boxes are 300 wide, so with centres at -280 and 280 they cover 130 to 430 on either side
    /// of the middle. That leaves 30 to the edge of the 920 wide card and a gap of 260 between the
    /// boxes, in which the 220 wide middle column keeps 20 clear on both sides. Change these
    /// numbers together.
    /// </summary>
    private const float SideX = 280;
    /// <summary>The width of what stands in the middle column, between the players' boxes.</summary>
    private const float MiddleWidth = 220;

    /// <summary>
    /// Needs the HUD controller to exist already, since its fields are filled here and
    /// BuildSequence writes two of its texts.
    /// </summary>
    public static void Build(SceneObject canvas, GameHUDViewController hud)
    {
        var duel = ScreenObject(canvas, "IngameDailyChallengeViewController").AddComponent<IngameDailyChallengeViewController>();
        var sequence = ScreenObject(canvas, "SequenceViewController").AddComponent<SequenceViewController>();
        var rewatch = ScreenObject(canvas, "RewatchDailyChallengeViewController").AddComponent<RewatchDailyChallengeViewController>();
        duel.backButtonEnabled = true;
        sequence.backButtonEnabled = false;
        rewatch.backButtonEnabled = false;
        BuildDuel(duel);
        BuildSequence(sequence, hud);
        BuildRewatch(rewatch);
        // The HUD gets its references after the three builders have run, so what it receives is
        // already laid out and wired.
        hud.ingameDailyChallengeViewController = duel;
        hud.finishedSequenceViewController = sequence;
        hud.rewatchDailyChallengeViewcontroller = rewatch;

        // The flights of the scene's screens start from here, over every screen.
        var spawner = UiBuilder.Child(canvas, "UIParticleMoveToPlayer", Vector2.Zero, Vector2.One, Vector2.Zero);
        // The spawner is stretched over the whole canvas and created after the three screens,
        // which makes it a later sibling than they are; moving this above them would put it behind
        // them.
        spawner.AddComponent<UIParticleMoveToPlayer>();
    }

    // ---- the duel --------------------------------------------------------------------------------------

    private static void BuildDuel(IngameDailyChallengeViewController screen)
    {
        // The order of creation below is also the drawing order among siblings: the dimming image
        // sits on the root itself, then come the card, the wallet, the sending notice and the
        // failure overlay.
        var root = screen.Object;
        UiBuilder.AddImage(root, R.Dim);
        screen.noFbAvatarSprite = DailyDuelArt.Avatar;
        screen.targetAvatarSprite = DailyDuelArt.Target;
        // The emitter is built once per screen and handed over as a template, apart from the
        // screen's own object tree.
        screen.particleToTargetEmitterTemplate = CoinEmitter();
        screen.durationInProgressBar = 1.2f;

        // Offsets are to a part's centre, measured from its anchor. The header is 84 high and sits
        // 42 below the card's top edge, so the two top edges meet; the title shares its centre.
        var card = Panel(root, "Card", new Vector2(0.5f, 0.5f), new Vector2(920, 470), R.Card, new Vector2(0, -10)).Object;
        Panel(card, "Header", new Vector2(0.5f, 1f), new Vector2(920, 84), R.Header, new Vector2(0, -42));
        Label(card, "Title", new Vector2(0.5f, 1f), new Vector2(600, 76), "DAILY DUEL", 48, Color.White, new Vector2(0, -42));

        // The middle column between the two players, clear of their boxes and ribbons: the jackpot under the
        // header, the versus mark, and a draw's label below it.
        var banner = Panel(card, "JackpotBanner", new Vector2(0.5f, 1f), new Vector2(MiddleWidth, 96), R.Sun, new Vector2(0, -140)).Object;
        // With the card's top at 235 above its middle, the header ends at 151 and the banner
        // covers 143 down to 47. The versus mark then covers 8 to -88 and the draw label -98 to
        // -162, so the three can be shown together without touching.
        screen.jackpotBannerObject = banner;
        Label(banner, "Caption", new Vector2(0.5f, 1f), new Vector2(MiddleWidth - 20, 30), "JACKPOT", 24, R.Ink, new Vector2(0, -20));
        // Coin and amount are both anchored at 0.38 of the banner's height, which puts them on one
        // line under the caption. The coin ends 39 left of the middle and the amount's box starts
        // about there, centred at 28.
        var jackpotCoin = At(banner, "Coin", new Vector2(0.5f, 0.38f), new Vector2(46, 46), new Vector2(-62, 0));
        jackpotCoin.AddComponent<Image>().Sprite = MenuArt.Gold;
        screen.totalAnteText = Label(banner, "TotalAnte", new Vector2(0.5f, 0.38f), new Vector2(140, 52), "0", 44, R.Ink, new Vector2(28, 0));

        // The mark is 40 below the card's middle, the same height as the centres of the two side
        // boxes, so it stands level between them.
        var versus = At(card, "Versus", new Vector2(0.5f, 0.5f), new Vector2(96, 96), new Vector2(0, -40));
        versus.AddComponent<Image>().Sprite = DailyDuelArt.Versus;
        Label(versus, "Text", new Vector2(0.5f, 0.5f), new Vector2(96, 60), "VS", 36, R.Ink);
        var draw = Panel(card, "DrawLabel", new Vector2(0.5f, 0.5f), new Vector2(MiddleWidth, 64), R.Orange, new Vector2(0, -130)).Object;
        Label(draw, "Text", new Vector2(0.5f, 0.5f), new Vector2(MiddleWidth - 10, 60), "DRAW!", 38, Color.White);
        // The controller gets the whole label object and not its text, so it can switch panel and
        // wording together.
        screen.drawLabelObject = draw;

        BuildOwnSide(screen, card);
        BuildOtherSide(screen, card);

        // The player's gold, top right, with the way to the store.
        var wallet = Panel(root, "PlayerGold", new Vector2(1f, 1f), new Vector2(220, 60), Pill, new Vector2(-130, -44)).Object;
        // The coin hangs on the wallet's left edge and the store button on its right edge, so both
        // keep to their ends if the pill's width is changed; the amount stays near the middle.
        var walletCoin = At(wallet, "Coin", new Vector2(0f, 0.5f), new Vector2(46, 46), new Vector2(32, 0));
        walletCoin.AddComponent<Image>().Sprite = MenuArt.Gold;
        screen.playerGoldAmountText = Label(wallet, "Amount", new Vector2(0.5f, 0.5f), new Vector2(120, 50), "0", 32, Color.White, new Vector2(6, 0));
        R.Button(wallet, "StoreButton", new Vector2(1f, 0.5f), new Vector2(44, 44), R.Green, "+", screen.OnPopupToStore, new Vector2(-28, 0), 34);

        // Before the race: start.
        screen.startButtonObject = R.Button(card, "StartButton", new Vector2(0.5f, 0f), new Vector2(300, 88), R.Green, "START", screen.OnStartButtonClick, new Vector2(0, -20), 44);

        // After the race: the retries and next, coming in at the end of the gold flow.
        var result = UiBuilder.Child(card, "ResultButtons", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(900, 100));
        ((RectTransform)result.Transform).AnchoredPosition = new Vector2(0, -20);
        // The result row and the start button share the same place at the card's bottom edge, one
        // for before and one for after the race. The centre lies 20 below the edge, so the 88 high
        // start button hangs 64 out of the card.
        screen.resultObject = result;
        // Both fades work on the row's parent object, so its buttons come and go as one. They run
        // between the same two opacities in opposite directions, 0.3 in and 0.2 out.
        screen.resultButtonsInEffect = Fade(result, "ResultButtonsIn", 0f, 1f, 0.3f);
        screen.resultButtonsOutEffect = Fade(result, "ResultButtonsOut", 1f, 0f, 0.2f);
        // This button and the video retry below have the same size and offset and so cover each
        // other exactly. The controller holds a reference to both and can show one in place of the
        // other without moving anything.
        screen.retryForFreeButton = R.Button(result, "RetryButton", new Vector2(0.5f, 0.5f), new Vector2(250, 84), R.Orange, "RETRY", screen.OnRetryButtonClick, new Vector2(-270, 0), 34);
        var adRetry = R.Button(result, "RetryAdButton", new Vector2(0.5f, 0.5f), new Vector2(250, 84), Blue, "RETRY", screen.OnClick_RetryWithAdButton, new Vector2(-270, 0), 34);
        // The icon is what tells this retry from the free one besides its colour, as both carry
        // the same word. It is anchored to the button's left edge.
        var film = At(adRetry, "VideoIcon", new Vector2(0f, 0.5f), new Vector2(40, 40), new Vector2(36, 0));
        film.AddComponent<Image>().Sprite = RaceHudArt.Boost;
        screen.retryAdButtonObject = adRetry;
        R.Button(result, "NextButton", new Vector2(0.5f, 0.5f), new Vector2(250, 84), R.Green, "NEXT", screen.OnNextButtonClick, new Vector2(270, 0), 36);
        // Hidden once its children are wired, so the row is absent until the controller activates
        // it.
        result.SetActive(false);

        // Handing the run to the leaderboard: while it goes, and when it did not get through.
        var sending = Panel(root, "Submitting", new Vector2(0.5f, 0f), new Vector2(420, 56), Pill, new Vector2(0, 40)).Object;
        Label(sending, "Text", new Vector2(0.5f, 0.5f), new Vector2(400, 50), "SENDING YOUR RUN...", 26, Color.White);
        // Starts hidden; the controller switches it through submittingObject.
        sending.SetActive(false);
        screen.submittingObject = sending;

        // Stretched over the whole root and created last, so it lies over the card, the wallet and
        // the sending notice. It has its own dimming image to set its card off from the duel
        // behind it.
        var failed = UiBuilder.Child(root, "SubmitFailed", Vector2.Zero, Vector2.One, Vector2.Zero);
        UiBuilder.AddImage(failed, R.Dim);
        var failedCard = Panel(failed, "Card", new Vector2(0.5f, 0.5f), new Vector2(620, 300), R.Card).Object;
        Panel(failedCard, "Header", new Vector2(0.5f, 1f), new Vector2(620, 70), R.Pink, new Vector2(0, -35));
        Label(failedCard, "Title", new Vector2(0.5f, 1f), new Vector2(600, 64), "NO CONNECTION", 36, Color.White, new Vector2(0, -35));
        Label(failedCard, "Text", new Vector2(0.5f, 0.58f), new Vector2(580, 80), "THE DAILY CHALLENGE CANNOT BE REACHED", 26, R.Ink);
        Label(failedCard, "Hint", new Vector2(0.5f, 0.42f), new Vector2(580, 40), "Your run is not on the leaderboard yet.", 22, Grey);
        // The two choices are 240 wide with centres 135 to either side, which leaves 30 between
        // them and 55 to the card's edges.
        R.Button(failedCard, "RetrySubmitButton", new Vector2(0.5f, 0f), new Vector2(240, 76), R.Green, "RETRY", screen.OnRetrySubmitButtonClick, new Vector2(-135, 58), 32);
        R.Button(failedCard, "SkipSubmitButton", new Vector2(0.5f, 0f), new Vector2(240, 76), Grey, "CONTINUE", screen.OnSkipSubmitButtonClick, new Vector2(135, 58), 30);
        failed.SetActive(false);
        // The controller keeps the overlay's outer object, so switching that one object shows or
        // hides the dimming, the card and both buttons.
        screen.submitFailedObject = failed;
    }

    /// <summary>
    /// Fills the left box and the controller's fields for the player. BuildOtherSide mirrors it
    /// with the horizontal offsets reversed, so a shift made here usually needs its counterpart
    /// there.
    /// </summary>
    private static void BuildOwnSide(IngameDailyChallengeViewController screen, SceneObject card)
    {
        var side = Panel(card, "OwnSide", new Vector2(0.5f, 0.5f), SideSize, OwnTint, new Vector2(-SideX, -40)).Object;
        // The avatar covers -140 to -44 across the box. The name's box starts at -45 and the
        // portraits at -41, so all three fit side by side with hardly any slack; a wider avatar
        // would run into them.
        screen.avatarImage = Avatar(side, "Avatar", new Vector2(-92, 60));
        screen.nameText = Label(side, "Name", new Vector2(0.5f, 1f), new Vector2(190, 40), "", 22, R.Ink, new Vector2(50, -36));
        (screen.characterImage, screen.rideImage) = Portraits(side, new Vector2(45, 30));

        var box = ScoreBox(side, "DistanceContainer");
        // The container and its parts are handed over separately: the box can be switched as a
        // whole, the icons by race mode, and the text changed alone.
        screen.distanceContainerObject = box;
        (screen.distanceIcon, screen.scoreIcon) = ModeIcons(box);
        screen.scoreText = ScoreLabel(box, "Score");

        // The ribbon comes back inactive, and the out value is the gold text inside it, so that
        // text is not seen until the ribbon is activated.
        var winner = Winner(side, "Winner", out var fly);
        screen.winnerObject = winner;
        screen.goldFlyText = fly;
        screen.goldInEffect = Pop(winner, "GoldIn", 0.6f);
    }

    /// <summary>
    /// Differs from the own side in two ways: the portraits sit under a holder of their own, and
    /// there are two score boxes in one place, a target to beat and a score reached.
    /// </summary>
    private static void BuildOtherSide(IngameDailyChallengeViewController screen, SceneObject card)
    {
        var side = Panel(card, "OtherSide", new Vector2(0.5f, 0.5f), SideSize, OtherTint, new Vector2(SideX, -40)).Object;
        screen.otherAvatarImage = Avatar(side, "OtherAvatar", new Vector2(92, 60));
        screen.otherNameText = Label(side, "OtherName", new Vector2(0.5f, 1f), new Vector2(190, 40), "", 22, R.Ink, new Vector2(-50, -36));
        // The holder is stretched over the whole side, so it has the same middle as the side and
        // the portrait offsets mean the same as on the own side. Switching it hides both portraits
        // at once, whatever their own state.
        var holder = UiBuilder.Child(side, "RideCharacterParent", Vector2.Zero, Vector2.One, Vector2.Zero);
        screen.rideCharacterParentObject = holder;
        (screen.otherCharacterImage, screen.otherRideImage) = Portraits(holder, new Vector2(-45, 30));

        // ScoreBox gives this box and OtherScoreContainer the same size and place, so they overlap
        // fully. Each has its own icons and text, and the controller switches between them through
        // the two container references.
        var target = ScoreBox(side, "TargetScore");
        screen.targetScoreObject = target;
        (screen.otherTargetDistanceIcon, screen.otherTargetScoreIcon) = ModeIcons(target);
        screen.otherTargetScore = ScoreLabel(target, "Target");

        var box = ScoreBox(side, "OtherScoreContainer");
        screen.otherScoreContainerObject = box;
        (screen.otherDistanceIcon, screen.otherScoreIcon) = ModeIcons(box);
        screen.otherScoreText = ScoreLabel(box, "OtherScore");

        var winner = Winner(side, "OtherWinner", out var fly);
        screen.otherWinnerObject = winner;
        screen.otherGoldFlyText = fly;
        screen.otherGoldInEffect = Pop(winner, "OtherGoldIn", 0.6f);
    }

    /// <summary>
    /// Shows the stock avatar until another sprite is set. The aspect is kept so that a picture
    /// that is not square is not stretched, and raycasts are off so that the image takes no
    /// presses.
    /// </summary>
    private static Image Avatar(SceneObject side, string name, Vector2 offset)
    {
        var ring = At(side, name, new Vector2(0.5f, 0.5f), new Vector2(96, 96), offset);
        var image = ring.AddComponent<Image>();
        image.Sprite = DailyDuelArt.Avatar;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Makes two pictures of 84 with centres 44 to either side of the given point, which leaves 4
    /// between them. The point is measured from the parent's middle.
    /// </summary>
    private static (Image Character, Image Ride) Portraits(SceneObject parent, Vector2 centre)
    {
        var character = At(parent, "CharacterImage", new Vector2(0.5f, 0.5f), new Vector2(84, 84), centre + new Vector2(-44, 0));
        var ride = At(parent, "RideImage", new Vector2(0.5f, 0.5f), new Vector2(84, 84), centre + new Vector2(44, 0));
        Image Picture(SceneObject obj)
        {
            var image = obj.AddComponent<Image>();
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            // No sprite is set here, so the object stays inactive until a picture is given;
            // whoever sets the sprite must also activate the object.
            obj.SetActive(false);
            return image;
        }
        return (Picture(character), Picture(ride));
    }

    /// <summary>A side's box of a distance or score, along its bottom.</summary>
    private static SceneObject ScoreBox(SceneObject side, string name) =>
        Panel(side, name, new Vector2(0.5f, 0f), new Vector2(SideSize.X - 30, 64), Box, new Vector2(0, 44)).Object;

    /// <summary>
    /// The text is 200 wide and centred 25 to the right, so it covers -75 to 125 in the 270 wide
    /// box. The icons end at -78, just left of it.
    /// </summary>
    private static Text ScoreLabel(SceneObject box, string name) =>
        Label(box, name, new Vector2(0.5f, 0.5f), new Vector2(200, 56), "0 m", 38, R.Ink, new Vector2(25, 0));

    /// <summary>
    /// Both icons stand at the same place, so that either can mark the box without moving the
    /// number. Both are returned active, and the choice between them is left to the holder of the
    /// references.
    /// </summary>
    private static (SceneObject Distance, SceneObject Score) ModeIcons(SceneObject box)
    {
        var offset = new Vector2(-100, 0);
        var distance = At(box, "DistanceIcon", new Vector2(0.5f, 0.5f), new Vector2(44, 44), offset);
        distance.AddComponent<Image>().Sprite = RaceHudArt.FinishFlag;
        var score = At(box, "ScoreIcon", new Vector2(0.5f, 0.5f), new Vector2(44, 44), offset);
        score.AddComponent<Image>().Sprite = MenuArt.StarIcon;
        return (distance, score);
    }

    /// <summary>The winner's ribbon over a side, with the gold that flew to it.</summary>
    private static SceneObject Winner(SceneObject side, string name, out Text flyText)
    {
        // The ribbon's centre is 20 above the side's top edge, so of its 56 height 48 stick out
        // over the box. Its top then lies at 133 above the card's middle, under the header's lower
        // edge at 151.
        var ribbon = Panel(side, name, new Vector2(0.5f, 1f), new Vector2(250, 56), R.Green, new Vector2(0, 20)).Object;
        Label(ribbon, "Text", new Vector2(0.5f, 0.5f), new Vector2(130, 50), "WINNER", 28, Color.White, new Vector2(-50, 0));
        var coin = At(ribbon, "Coin", new Vector2(0.5f, 0.5f), new Vector2(36, 36), new Vector2(34, 0));
        coin.AddComponent<Image>().Sprite = MenuArt.Gold;
        flyText = Label(ribbon, "GoldFly", new Vector2(0.5f, 0.5f), new Vector2(80, 50), "0", 28, R.Sun, new Vector2(88, 0));
        // Hidden on return, with the gold text still at its starting "0".
        ribbon.SetActive(false);
        return ribbon;
    }

    /// <summary>The jackpot's coins: a burst of UI coins flying to the winner's gold.</summary>
    private static ParticleToTargetEmitter CoinEmitter() => World.Current.BuildDetached(() =>
    {
        var obj = new SceneObject("JackpotCoinFlight");
        obj.AddComponent<RectTransform>();
        var system = obj.AddComponent<ParticleSystem>();
        // Not playing on awake, not looping and with a rate of zero, the system gives off nothing
        // by itself; the coins come from the emitter's counts below.
        system.playOnAwake = false;
        system.loop = false;
        system.rateOverTime = 0f;
        // Without a speed of their own the coins stay where they appeared, spread over a radius of
        // 36, until the emitter moves them.
        system.startSpeed = 0f;
        system.startLifetime = 1.3f;
        system.startSize = 1f;
        system.shapeRadius = 36f;
        // Must not drop below the emitter's total of 10, or part of the burst would find no room.
        system.maxParticles = 12;
        system.simulationSpace = ParticleSystemSimulationSpace.World;
        // Keeps the flight running while the game's time scale is zero or slowed.
        system.useUnscaledTime = true;
        // The coins are drawn by the canvas; the system's own billboards stay invisible.
        system.startColor = new Color(1f, 1f, 1f, 0f);
        var emitter = obj.AddComponent<ParticleToTargetEmitter>();
        emitter.pSystem = system;
        // Ten coins at two per frame take five frames to appear, so they leave as a short stream
        // and not as one clump.
        emitter.totalEmitCount = 10;
        emitter.emitPerFrame = 2;
        // A coin waits between 0.05 and 0.35 before it moves, then travels for 0.6. The latest
        // arrival is thus at 0.95, inside the particle lifetime of 1.3; raising these times means
        // raising startLifetime too, or coins would vanish on the way.
        emitter.travelDuration = 0.6f;
        emitter.timeUntilParticleMoveMin = 0.05f;
        emitter.timeUntilParticleMoveMax = 0.35f;
        emitter.curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        var sprites = obj.AddComponent<UIParticleSprites>();
        // Drawer and emitter must share this one system, since the first draws the particles that
        // the second moves.
        sprites.pSystem = system;
        sprites.sprite = MenuArt.Gold;
        sprites.pixelsPerSize = 38f;
        return obj;
    }).GetComponent<ParticleToTargetEmitter>()!;

    // ---- the score challenge's bonus screen ---------------------------------------------------------------

    private static void BuildSequence(SequenceViewController screen, GameHUDViewController hud)
    {
        screen.totalDuration = 2.5f;
        var root = screen.Object;
        UiBuilder.AddImage(root, R.Dim);
        var card = Panel(root, "Card", new Vector2(0.5f, 0.5f), new Vector2(560, 360), R.Card).Object;
        Panel(card, "Header", new Vector2(0.5f, 1f), new Vector2(560, 90), R.Green, new Vector2(0, -45));
        Label(card, "Title", new Vector2(0.5f, 1f), new Vector2(520, 80), "FINISHED!", 54, Color.White, new Vector2(0, -45));
        // Unlike the other screens, the changing texts here go to the HUD controller and not to
        // the screen's own, so the HUD is the one to fill in the bonuses.
        hud.timeBonusText = BonusRow(card, "TimeBonus", "TIME LEFT", -140, MenuArt.StarIcon);
        hud.winBonusText = BonusRow(card, "WinBonus", "WIN BONUS", -230, MenuArt.StarIcon);
    }

    /// <summary>
    /// Returns the value's text for the caller to keep. The caption hangs on the row's left edge,
    /// the value and icon on its right. Rows are 72 high, and the caller's offsets of -140 and -230
    /// leave 18 between them.
    /// </summary>
    private static Text BonusRow(SceneObject card, string name, string caption, float y, Sprite icon)
    {
        var row = Panel(card, name, new Vector2(0.5f, 1f), new Vector2(480, 72), Box, new Vector2(0, y)).Object;
        Label(row, "Caption", new Vector2(0f, 0.5f), new Vector2(240, 60), caption, 30, R.Ink, new Vector2(140, 0));
        var star = At(row, "Icon", new Vector2(1f, 0.5f), new Vector2(44, 44), new Vector2(-40, 0));
        star.AddComponent<Image>().Sprite = icon;
        return Label(row, "Value", new Vector2(1f, 0.5f), new Vector2(160, 60), "0", 38, R.Ink, new Vector2(-150, 0));
    }

    // ---- the end of a watched replay ------------------------------------------------------------------

    private static void BuildRewatch(RewatchDailyChallengeViewController screen)
    {
        var root = screen.Object;
        UiBuilder.AddImage(root, R.Dim);
        var card = Panel(root, "Card", new Vector2(0.5f, 0.5f), new Vector2(560, 470), R.Card).Object;
        Panel(card, "Header", new Vector2(0.5f, 1f), new Vector2(560, 90), Blue, new Vector2(0, -45));
        Label(card, "Title", new Vector2(0.5f, 1f), new Vector2(520, 80), "REPLAY OVER", 50, Color.White, new Vector2(0, -45));
        // The balance is a child of the root and not of the card, so it keeps to the screen's top
        // right corner.
        var wallet = Panel(root, "Diamonds", new Vector2(1f, 1f), new Vector2(170, 60), Pill, new Vector2(-110, -44)).Object;
        var gem = At(wallet, "Icon", new Vector2(0f, 0.5f), new Vector2(46, 46), new Vector2(32, 0));
        gem.AddComponent<Image>().Sprite = MenuArt.Diamond;
        screen.diamondAmountText = Label(wallet, "Amount", new Vector2(0.62f, 0.5f), new Vector2(110, 50), "0", 32, Color.White);
        // The three buttons are 78 high and 95 apart, which leaves 17 between them. They cover 121
        // to 389 from the top of the 470 high card, below the 90 high header.
        R.Button(card, "WatchButton", new Vector2(0.5f, 1f), new Vector2(340, 78), Blue, "WATCH AGAIN", screen.OnClickedWatchButton, new Vector2(0, -160), 32);
        R.Button(card, "RaceButton", new Vector2(0.5f, 1f), new Vector2(340, 78), R.Green, "RACE NOW", screen.OnClickedRaceButton, new Vector2(0, -255), 32);
        R.Button(card, "NextButton", new Vector2(0.5f, 1f), new Vector2(340, 78), Grey, "MENU", screen.OnClickedNextButton, new Vector2(0, -350), 32);
    }
}
