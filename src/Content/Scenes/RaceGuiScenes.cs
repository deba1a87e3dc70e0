/*
 * Assembles the in-race canvas for normal play and for observing, and connects the HUD with the
 * screens it can open. Register ties each scene name to Build, an iterator that yields between
 * groups of screens, so its steps run just as far as the loader enumerates it. Build creates the
 * screen objects and links the controllers first, then fills in their layouts, and starts the
 * navigation controller once the HUD is complete. The start chain, post-race and reward screens
 * follow because they need the navigation controller, the registry or the finished canvas. Within
 * a canvas, creation order is also drawing order, so moving a step can change what covers what.
 */
using System.Numerics;
using Content.Art;
using Content.Scenes.Rewards;
using Content.Scenes.Race;
using Engine.Core;
using Engine.UI;
using Game.Race.Controller;
using Game.Screens.Race;
using Game.UIKit;
using Game.UIKit.QPGUI;
using static Content.Scenes.Rewards.RewardScreensContent;

namespace Content.Scenes;

/// <summary>
/// The in-race GUI scenes "IngameGUI_Normal" and "IngameGUI_Observer": one navigation controller whose root is
/// the HUD (clock, gold, coin event, finish-progress bar, ghost markers, boost, bonus read-outs, countdowns),
/// with the pause, game-over, results and test-complete screens it pushes (in the level editor also the editor
/// screen), and the scene's reward screens.
/// </summary>
public static class RaceGuiScenes
{
    /// <summary>
    /// The translucent backdrop of the HUD's panels and wallets. The coin event panel and the
    /// obstacle bonus take its red, green and blue but set a higher alpha of their own, so a new
    /// tint reaches them while a new opacity does not.
    /// </summary>
    private static readonly Color Pill = new(0.03f, 0.14f, 0.32f, 0.72f);
    private static readonly Color Navy = new(0.04f, 0.16f, 0.38f, 1f);
    private static readonly Color Blue = new(0.16f, 0.55f, 0.95f, 1f);
    private static readonly Color Grey = new(0.45f, 0.55f, 0.7f, 1f);
    private static readonly Color Ghost = new(0.55f, 0.85f, 1f, 1f);

    /// <summary>
    /// The same two names that Register gives to the catalog; a scene added there belongs here too.
    /// </summary>
    public static readonly string[] Names = { LevelManager.GuiSceneNormal, LevelManager.GuiSceneObserver };

    /// <summary>
    /// The flag passed to Build is the one difference between the two scenes: true adds the pause
    /// button, boost, rotation and better-ride prompts, false leaves them out. The start chain's
    /// sprite template is registered along with the scenes.
    /// </summary>
    public static void Register()
    {
        SceneCatalog.Register(LevelManager.GuiSceneNormal, _ => Build(LevelManager.GuiSceneNormal, true));
        SceneCatalog.Register(LevelManager.GuiSceneObserver, _ => Build(LevelManager.GuiSceneObserver, false));
        Race.StartChainScreens.Register();
    }

    /// <summary>Builds the scene in stages, a group of screens each, so that a load spreads it over frames.</summary>
    private static System.Collections.IEnumerable Build(string name, bool controls)
    {
        // The canvas is the scene's root: the kit binds its input to the handler on the root.
        var canvas = UiBuilder.ScreenCanvas(name, 10);
        canvas.AddComponent<Game.Core.Scenes.SceneContainerObject>().startingSceneName = name;
        var es = new SceneObject("EventSystem");
        // Kept inactive while its components are added and it is moved under the canvas, so that
        // they come alive together with their siblings and parent in place. Activating it earlier
        // would start the first component before the others exist.
        es.SetActive(false);
        es.AddComponent<EventSystem>();
        es.AddComponent<EventSystemKeeper>();
        es.AddComponent<QPGUIInputStandard>();
        es.Transform.SetParent(canvas.Transform, false);
        es.SetActive(true);
        canvas.AddComponent<QPGraphicRaycaster>();
        canvas.AddComponent<QPCanvasEventSystemHandler>().isShowingOnEnable = true;

        // The HUD object comes first, so the screens created after it draw over it. Controllers
        // are added here and linked to each other before any layout is built, because the layouts
        // bind buttons to the controllers' methods.
        var hudObject = Screen(canvas, "GameHUDViewController");
        var hud = hudObject.AddComponent<GameHUDViewController>();
        // The back key reaches the HUD while it is on top: it closes the popups that stand over the race.
        hud.backButtonEnabled = true;
        var pause = Screen(canvas, "PausedViewController").AddComponent<PausedViewController>();
        var gameOver = Screen(canvas, "GameOverNoLivesViewController").AddComponent<GameOverNoLivesViewController>();
        pause.backButtonEnabled = true;
        gameOver.backButtonEnabled = true;
        // The settings screen belongs to the pause screen, which holds the reference; its layout
        // is filled in further down by the builder that the menu's settings use.
        pause.settingsViewController = Screen(canvas, "SettingsViewController").AddComponent<Game.Screens.Menu.Settings.SettingsViewController>();
        hud.pauseViewController = pause;
        hud.gameOverViewController = gameOver;
        (hud.resultsNormalViewController, hud.resultsOtherViewController) = Race.ResultsScreenContent.Build(canvas);
        // Ends a stage: the caller resumes the iterator later, so the work of the next group falls
        // in another frame. Nothing may rely on the scene being complete at these points.
        yield return null;
        hud.testCompleteViewController = TestCompleteScreen.Build(canvas);
        // Loaded by the level editor's race controller, the GUI also holds the editor's screens.
        if (LevelManager.Instance is { IsLevelEditor: true }) LevelEditorScene.AddScreens(canvas, hud);
        yield return null;

        // Calling an iterator method runs none of its body, so BuildHud has to be enumerated here.
        // Each of its two yields is passed on as one of this method's own, which lets the HUD
        // spread over frames as well.
        foreach (var _ in BuildHud(hud, controls)) yield return null;
        BuildPause(pause);
        Menu.SettingsScreens.BuildSettings(pause.settingsViewController);
        BuildGameOver(gameOver);
        yield return null;
        Race.DailyRaceScreens.Build(canvas, hud);
        yield return null;

        // The navigation object is created inactive so that the controller does not start before
        // its canvas and root are assigned. It is activated after that, followed by the HUD, whose
        // layout is finished by now.
        var navObject = MenuGuiSceneInactive("NavigationController", canvas);
        var nav = navObject.AddComponent<QPNavigationController>();
        nav.canvas = canvas.GetComponent<Canvas>();
        nav.rootViewController = hud;
        navObject.SetActive(true);
        hudObject.SetActive(true);

        // Must be added before TryOutRaceContent runs, which looks for this component on the
        // canvas and skips the registration of its popup when there is none. The start chain and
        // the post-race screens receive it directly and fill in further entries.
        var registry = canvas.AddComponent<IngameViewControllerReferencer>();
        // Enumerated for the same reason as the HUD. It needs the navigation controller for the
        // instant-buy popup, and it assigns the line-up and powerup screens to the HUD as it goes.
        foreach (var _ in Race.StartChainScreens.Build(canvas, hud, registry, nav)) yield return null;
        Race.PostResultsScreens.AddTo(canvas, registry);
        Race.TryOutRaceContent.AddTo(canvas);
        // Popups draw over every race screen.
        canvas.Transform.Find("StartChainPopups")?.SetAsLastSibling();
        yield return null;
        RewardScreensContent.AddTo(canvas);
        // The activation of the whole scene takes a frame of its own.
        yield return null;
    }

    /// <summary>
    /// Combines two menu helpers: the object is made inactive under its parent and then stretched
    /// over it. The caller has to activate it once its components are set up.
    /// </summary>
    private static SceneObject MenuGuiSceneInactive(string name, SceneObject parent)
    {
        var obj = Menu.MenuGuiScene.Inactive(name, parent);
        Menu.MenuGuiScene.Stretch(obj);
        return obj;
    }

    private static SceneObject Screen(SceneObject canvas, string name)
    {
        var obj = ScreenObject(canvas, name);
        return obj;
    }

    // ---- the HUD ---------------------------------------------------------------------------------------

    /// <summary>The race HUD in two stages (the top readouts, then the controls and markers).</summary>
    private static System.Collections.IEnumerable BuildHud(GameHUDViewController hud, bool controls)
    {
        var root = hud.Object;
        // The HUD keeps these sprites so that it can change an icon during the race, for instance
        // to the doubled gold, without going back to the art classes.
        hud.iconGoldMediumNormal = MenuArt.Gold;
        hud.iconGoldMediumDoubled = RaceHudArt.DoubleGold;
        hud.iconScore = MenuArt.StarIcon;

        // Top left: the gold of this race.
        var gold = Panel(root, "GoldPanel", new Vector2(0f, 1f), new Vector2(210, 64), Pill, new Vector2(125, -50)).Object;
        var goldIcon = At(gold, "GoldIcon", new Vector2(0f, 0.5f), new Vector2(52, 52), new Vector2(34, 0));
        hud.imageIconGoldTopLeft = goldIcon.AddComponent<Image>();
        hud.imageIconGoldTopLeft.Sprite = MenuArt.Gold;
        hud.imageIconGoldTopLeft.PreserveAspect = true;
        hud.textGoldAmount = Label(gold, "GoldAmount", new Vector2(0.62f, 0.5f), new Vector2(140, 56), "0", 40, Color.White);
        // Counts over the scene carry a navy outline: the sun-yellow reads on sand and sky alike.
        hud.textDelayedScore = Label(gold, "DelayedScore", new Vector2(1f, 0.5f), new Vector2(130, 40), "", 30, RewardScreensContent.Sun, new Vector2(72, 0));
        GlyphOutline.Ring(hud.textDelayedScore.Object, UiBuilder.ShadowInk, 2f);
        // Both effects act on the whole gold panel, so the icon, the amount and the delayed score
        // beside it move as one.
        hud.goldEffects.inEffects.Add(Bounce(gold, "GoldIn", 1.12f));
        hud.goldEffects.bounceEffects.Add(Bounce(gold, "GoldBounce", 1.12f));

        BuildCoinEvent(hud, root);

        // Top centre: the race clock over the finish-progress bar.
        var clock = Panel(root, "ClockPanel", new Vector2(0.5f, 1f), new Vector2(236, 72), Pill, new Vector2(0, -48)).Object;
        hud.imageGameTime = Timer(clock, "GameTime", new Vector2(0.5f, 0.5f), Vector2.Zero, false);
        // The score and its star lie in the same band as the progress bar: their centres are 108
        // and 120 below the top edge. Showing both would overlap them, so each is kept in its own
        // HUD field and can be switched separately.
        var score = Label(root, "GameScore", new Vector2(0.5f, 1f), new Vector2(260, 50), "0 m", 38, Color.White, new Vector2(0, -108));
        hud.textGameScore = score;
        var scoreIcon = At(root, "ScoreIcon", new Vector2(0.5f, 1f), new Vector2(40, 40), new Vector2(-110, -108));
        scoreIcon.AddComponent<Image>().Sprite = MenuArt.StarIcon;
        hud.scoreIcon = scoreIcon;
        hud.finishProgressView = ProgressBar(root);
        // End of the HUD's first stage. The pause button, markers, banners and controls are still
        // missing here, so the HUD object must stay inactive until the second stage is done.
        yield return null;

        // Top right: pause.
        if (controls)
        {
            var pause = RoundButton(root, "PauseButton", new Vector2(1f, 1f), new Vector2(76, 76), new Vector2(-56, -50), Blue);
            Icon(pause, RaceHudArt.Pause, 44);
            // Press and release go to one handler, told apart by its bool, so the HUD knows for
            // how long the button is held and not just that it was tapped.
            var pauseButton = pause.AddComponent<Button>();
            pauseButton.onPress.AddListener(() => hud.OnButtonMenuPress(true));
            pauseButton.onRelease.AddListener(() => hud.OnButtonMenuPress(false));
        }

        // The ghosts' tags ride the scene under the race's read-outs, countdown and banners, which they never hide.
        for (int i = 0; i < LevelManager.C_MULTIPLAYER_PLAYERCOUNT - 1; i++) hud.ghostIndicators.Add(GhostMarker(root, i));
        BuildBonusReadouts(hud, root);
        BuildCountdown(hud, root);
        BuildCheckpoint(hud, root);
        // Boost, rotation and ride prompts steer or change the player's own ride, so the observer
        // scene goes without them, and the HUD's fields and lists for them stay unfilled there.
        if (controls) BuildControls(hud, root);
        if (controls) BuildBetterRidePrompts(hud, root);
        BuildPrizePanel(hud, root);

        // The markers step aside from the rank, the clock, the wallets (with the coins a pickup adds beside the gold)
        // and the control buttons, and each from the markers placed before it, so that two ghosts at one place (or both
        // behind, at the screen's edge) show two tags.
        var keepClear = new List<RectTransform?>();
        // Widgets are found by the names their builders gave them, and a name without a match is
        // skipped. That is how the observer scene gets by without the buttons, but it also means
        // that a renamed widget silently drops out of the list. DelayedScore is listed besides
        // GoldPanel because it stands to the right of that panel, outside its rectangle.
        foreach (var name in new[] { "CurrentRank", "ClockPanel", "GoldPanel", "DelayedScore", "CoinEventPanel", "PauseButton", "RotateLeftButton", "RotateRightButton", "BoostButton", "BetterRidePrompt0", "BetterRidePrompt1" })
            if (FindBelow(root, name) is { } found && found.Transform is RectTransform r) keepClear.Add(r);
        foreach (var marker in hud.ghostIndicators)
        {
            // Each marker receives the rectangles gathered so far, before its own is added, so it
            // is not told to avoid itself. Marker 0 avoids the widgets, marker 1 the widgets and
            // marker 0, and so on. The avoidance runs one way, so two markers do not keep pushing
            // each other about.
            marker.objectFollowerScript?.keepClearOf.AddRange(keepClear);
            keepClear.Add(marker.Transform as RectTransform);
        }
        yield return null;
    }

    /// <summary>
    /// Searches depth first in child order and returns the first object with the name, or null; the
    /// parent itself is not tested. Names such as "Title" or "Icon" occur in several panels and
    /// would give whichever comes first, so look up unique names.
    /// </summary>
    private static SceneObject? FindBelow(SceneObject parent, string name)
    {
        foreach (var child in parent.Transform.Children)
        {
            if (child.Object.Name == name) return child.Object;
            if (FindBelow(child.Object, name) is { } found) return found;
        }
        return null;
    }

    /// <summary>
    /// Fills the HUD's coin event fields with a panel that hangs below the gold panel: gold ends 82
    /// below the top edge and this one starts at 92, both 210 wide and with the same left edge.
    /// </summary>
    private static void BuildCoinEvent(GameHUDViewController hud, SceneObject root)
    {
        // Nearly opaque: its small texts and thin bar stay readable over any scenery the slide passes close by.
        var panel = Panel(root, "CoinEventPanel", new Vector2(0f, 1f), new Vector2(210, 96), new Color(Pill.R, Pill.G, Pill.B, 0.92f), new Vector2(125, -140)).Object;
        var diamond = At(panel, "PrizeDiamond", new Vector2(0f, 1f), new Vector2(40, 40), new Vector2(28, -26));
        diamond.AddComponent<Image>().Sprite = MenuArt.Diamond;
        hud.eventPrizeDiamond = diamond;
        // Shade returns the text it was given, so the shadow can be added within the assignment.
        // The small yellow and white lines get one, since they change rarely compared with the
        // race's running counts.
        hud.event_target_Text = UiBuilder.Shade(Label(panel, "EventTarget", new Vector2(0.58f, 1f), new Vector2(160, 26), Game.Progression.CoinEvent.CoinEventTexts.Goal(250), 17, RewardScreensContent.Sun, new Vector2(0, -20)));
        hud.time_left_Text = Label(panel, "EventTimeLeft", new Vector2(0.58f, 1f), new Vector2(160, 26), "00:15:00", 20, Color.White, new Vector2(0, -44));
        var check = At(panel, "EventCheck", new Vector2(1f, 1f), new Vector2(30, 30), new Vector2(-16, -16));
        check.AddComponent<Image>().Sprite = MenuArt.OutlinedCheck;
        hud.event_checksign = check;
        hud.slider2 = ProgressSlider(panel, "EventSlider", new Vector2(0.5f, 0f), new Vector2(186, 14), new Vector2(0, 24), RewardScreensContent.Sun);
        hud.event_status_Text = UiBuilder.Shade(Label(panel, "EventStatus", new Vector2(0.5f, 0f), new Vector2(190, 22), Game.Progression.CoinEvent.CoinEventTexts.Status(0, 250), 15, Color.White, new Vector2(0, 10)));
        // Named by EventProgressBar's own constant and created before that component is added to
        // the slider. No reference to it is assigned here, so the name is the one link between the
        // two; keep the constant and this order.
        var particles = At(panel, EventProgressBar.ParticlesObjectName, new Vector2(1f, 0f), new Vector2(26, 26), new Vector2(-12, 24));
        particles.AddComponent<Image>().Sprite = MenuArt.StarIcon;
        hud.slider2.Object.AddComponent<EventProgressBar>();
    }

    /// <summary>
    /// Makes a read-only bar, used by the HUD and the line-up screen. The slider is not
    /// interactable and its images ignore raycasts, so it shows progress without taking touches
    /// from what lies beneath.
    /// </summary>
    internal static Slider ProgressSlider(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, Color fill)
    {
        var obj = At(parent, name, anchor, size, offset);
        UiBuilder.AddImage(obj, new Color(0f, 0f, 0f, 0.35f), roundedPanel: true).RaycastTarget = false;
        var area = UiBuilder.Child(obj, "FillArea", Vector2.Zero, Vector2.One, Vector2.Zero);
        // The fill starts with both horizontal anchors at 0, which gives it no width. The slider
        // then widens it through fillRect as the value grows, measured against the stretched
        // FillArea around it.
        var fillObj = UiBuilder.Child(area, "Fill", Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero);
        UiBuilder.AddImage(fillObj, fill, roundedPanel: true).RaycastTarget = false;
        var slider = obj.AddComponent<Slider>();
        slider.fillRect = (RectTransform)fillObj.Transform;
        slider.Interactable = false;
        slider.Value = 0f;
        return slider;
    }

    /// <summary>
    /// Builds the track, its two end marks, a container for the racers' cells and the template
    /// those cells are made from. The rank text hangs on the HUD root and not on the bar, so hiding
    /// the bar's object leaves the rank visible.
    /// </summary>
    private static FinishProgressView ProgressBar(SceneObject root)
    {
        // Low enough under the clock that the racers' flags, riding above their dots, pass beneath its panel.
        var bar = At(root, "FinishProgressView", new Vector2(0.5f, 1f), new Vector2(520, 40), new Vector2(0, -120));
        var view = bar.AddComponent<FinishProgressView>();
        var line = At(bar, "Track", new Vector2(0.5f, 0.5f), new Vector2(480, 10));
        UiBuilder.AddImage(line, new Color(1f, 1f, 1f, 0.55f), roundedPanel: true).RaycastTarget = false;
        var start = At(bar, "Start", new Vector2(0.5f, 0.5f), new Vector2(8, 26), new Vector2(-240, 0));
        UiBuilder.AddImage(start, Color.White).RaycastTarget = false;
        var flag = At(bar, "Finish", new Vector2(0.5f, 0.5f), new Vector2(34, 34), new Vector2(248, 6));
        flag.AddComponent<Image>().Sprite = RaceHudArt.FinishFlag;
        // The visible end marks double as the limits given to the view, so moving one also moves
        // an end of the racers' range. Start lies at -240, the left end of the 480 wide track, and
        // the flag's centre at 248, just past its right end.
        view.progressLeftAnchor = (RectTransform)start.Transform;
        view.progressRightAnchor = (RectTransform)flag.Transform;
        var cells = At(bar, "Cells", new Vector2(0.5f, 0.5f), new Vector2(520, 40));
        view.playerProgressCellParent = cells.Transform;
        view.currentRankText = Label(root, "CurrentRank", new Vector2(0.5f, 1f), new Vector2(100, 40), "", 30, RewardScreensContent.Sun, new Vector2(300, -120));
        GlyphOutline.Ring(view.currentRankText.Object, UiBuilder.ShadowInk, 2f);

        // The cell template: a dot on the line, the player's one larger and orange.
        view.cellTemplate = World.Current.BuildDetached(() =>
        {
            var obj = new SceneObject("FinishProgressCell");
            var rect = obj.AddComponent<RectTransform>();
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
            // As large as the Cells container and centred in it, so positions inside a cell and
            // inside the bar share one origin. The 30 by 30 "Main" object below is the part that
            // is handed over for moving.
            rect.SizeDelta = new Vector2(520, 40);
            var cell = obj.AddComponent<FinishProgressCell>();
            var mover = UiBuilder.Child(obj, "Main", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(30, 30));
            cell.mainContainer = (RectTransform)mover.Transform;
            // A cell carries both kinds of dot, filed in separate lists, so one template serves
            // the player and the opponents. The player's dot fills the 30 wide mover; the
            // opponent's spans 0.15 to 0.85 of it, which makes 21.
            var local = UiBuilder.Child(mover, "Player", Vector2.Zero, Vector2.One, Vector2.Zero);
            var localImage = local.AddComponent<Image>();
            localImage.Sprite = RaceHudArt.PlayerDot;
            localImage.RaycastTarget = false;
            var other = UiBuilder.Child(mover, "Opponent", new Vector2(0.15f, 0.15f), new Vector2(0.85f, 0.85f), Vector2.Zero);
            var otherImage = other.AddComponent<Image>();
            otherImage.Sprite = RaceHudArt.GhostDot;
            otherImage.RaycastTarget = false;
            cell.localPlayerOnlyObjects.Add(local);
            cell.opponentOnlyObjects.Add(other);
            // The racer's country flag rides above its dot.
            var flag = UiBuilder.Child(mover, "Flag", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(26, 17));
            ((RectTransform)flag.Transform).AnchoredPosition = new Vector2(0f, 10f);
            cell.playerFlag = flag.AddComponent<Image>();
            cell.playerFlag.RaycastTarget = false;
            return obj;
        });
        return view;
    }

    /// <summary>
    /// Builds one ghost's tag with its name, flag, distance and eight direction arrows. The marker
    /// returns inactive and with a follower that has no target yet; BuildHud adds it to the HUD's
    /// list and tells the follower what to avoid.
    /// </summary>
    private static GhostIndicator GhostMarker(SceneObject root, int index)
    {
        // The tag with room around it for the arrow, which points off the tag's edge and never covers its flag or
        // texts; the follower keeps that room on screen.
        const float ArrowSize = 26f;
        // The arrow room is added on both sides: 150 + 2 * 26 = 202 wide and 58 + 2 * 26 = 110
        // high. The tag is centred at its plain size, which leaves a border 26 wide all round for
        // the arrows.
        var obj = At(root, "GhostIndicator" + index, new Vector2(0.5f, 0.5f), new Vector2(150 + 2 * ArrowSize, 58 + 2 * ArrowSize));
        // The two fades made at the end of this method change the alpha of a canvas group, so the
        // marker needs one on the same object.
        obj.AddComponent<CanvasGroup>();
        var marker = obj.AddComponent<GhostIndicator>();
        var tag = Panel(obj, "Tag", new Vector2(0.5f, 0.5f), new Vector2(150, 58), new Color(0.05f, 0.3f, 0.55f, 0.96f)).Object;
        marker.playernameText = Label(tag, "Name", new Vector2(0.58f, 0.7f), new Vector2(112, 26), "", 20, Ghost);
        // A ghost's flag replaces the generic opponent, which a daily opponent (who has no flag) keeps.
        var flag = At(tag, "Flag", new Vector2(0.13f, 0.7f), new Vector2(28, 18));
        marker.avatarImage = flag.AddComponent<Image>();
        marker.avatarImage.Sprite = DailyDuelArt.Avatar;
        marker.avatarImage.PreserveAspect = true;
        marker.avatarImage.RaycastTarget = false;
        marker.distanceText = Label(tag, "Distance", new Vector2(0.5f, 0.28f), new Vector2(140, 26), "0m", 22, Color.White);
        var follower = obj.AddComponent<GUIObjectFollower>();
        // Lifts the followed point 2.2 units along the vertical axis, so the tag floats above the
        // ghost and does not cover it.
        follower.Offset = new Vector3(0f, 2.2f, 0f);
        marker.objectFollowerScript = follower;
        (Direction Direction, Vector2 Anchor, float Turn)[] arrows =
        {
            (Direction.Up, new Vector2(0.5f, 1f), 0f), (Direction.Down, new Vector2(0.5f, 0f), 180f),
            (Direction.Left, new Vector2(0f, 0.5f), 90f), (Direction.Right, new Vector2(1f, 0.5f), -90f),
            (Direction.UpperLeft, new Vector2(0f, 1f), 45f), (Direction.UpperRight, new Vector2(1f, 1f), -45f),
            (Direction.BottomLeft, new Vector2(0f, 0f), 135f), (Direction.BottomRight, new Vector2(1f, 0f), -135f),
        };
        // The arrow sprite points up at angle 0 and positive angles turn it counter-clockwise, so
        // 90 points left and -90 right. Each direction gets its own arrow, since the marker
        // switches arrows on and off by direction and does not rotate one.
        foreach (var (direction, anchor, turn) in arrows)
        {
            // The offset moves the arrow half its size inwards from its anchor on each axis where
            // that anchor is at an edge. Right has the anchor (1, 0.5), giving (-13, 0); upper
            // left has (0, 1), giving (13, -13). The arrow thus fills the border without leaving
            // the rectangle that is kept on screen.
            var arrow = At(obj, "Arrow" + direction, anchor, new Vector2(ArrowSize, ArrowSize), (new Vector2(0.5f, 0.5f) - anchor) * ArrowSize);
            arrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * MathF.PI / 180f);
            var image = arrow.AddComponent<Image>();
            image.Sprite = RaceHudArt.Arrow;
            image.RaycastTarget = false;
            arrow.SetActive(false);
            var pair = new GhostIndicator.ArrowPair { direction = direction };
            pair.objects.Add(arrow);
            marker.arrows.Add(pair);
        }
        marker.fadeInEffect = Fade(obj, "MarkerIn", 0f, 1f, 0.3f);
        marker.fadeOutEffect = Fade(obj, "MarkerOut", 1f, 0f, 0.2f);
        obj.SetActive(false);
        return marker;
    }

    /// <summary>
    /// The read-outs stack without touching: the checkpoint banner covers 152 to 262 below the top
    /// edge, the obstacle bonus 272 to 352 and the air time 362 to 422, with its score hanging
    /// lower. Change one height or offset and the others have to follow.
    /// </summary>
    private static void BuildBonusReadouts(GameHUDViewController hud, SceneObject root)
    {
        // Under the checkpoint banner, above the air-time read-out: the three may show at once.
        var bonus = At(root, "ObstacleBonus", new Vector2(0.5f, 1f), new Vector2(560, 80), new Vector2(0, -312));
        // Hidden through alpha while the object stays active, because the in effect raises this
        // same alpha when it plays. The canvas group is needed by each object that receives these
        // effects.
        bonus.AddComponent<CanvasGroup>().Alpha = 0f;
        UiBuilder.AddImage(bonus, new Color(Pill.R, Pill.G, Pill.B, 0.96f), roundedPanel: true).RaycastTarget = false;
        hud.textObstacleBonus = Label(bonus, "Text", new Vector2(0.45f, 0.5f), new Vector2(420, 70), "", 52, RewardScreensContent.Sun);
        hud.textObstacleBonusMultiplier = Label(bonus, "Multiplier", new Vector2(0.9f, 0.5f), new Vector2(110, 60), "", 40, Color.White);
        var bonusGold = At(bonus, "GoldIcon", new Vector2(0f, 0.5f), new Vector2(48, 48), new Vector2(24, 0));
        hud.imageIconGoldObstacles = bonusGold.AddComponent<Image>();
        hud.imageIconGoldObstacles.Sprite = MenuArt.Gold;
        hud.imageIconGoldObstacles.PreserveAspect = true;
        AddReadoutEffects(hud.obstacleBonusEffects, bonus, "Obstacle");

        var air = At(root, "AirTimeBonus", new Vector2(0.5f, 1f), new Vector2(300, 60), new Vector2(0, -392));
        air.AddComponent<CanvasGroup>().Alpha = 0f;
        UiBuilder.AddImage(air, Pill, roundedPanel: true).RaycastTarget = false;
        Label(air, "Title", new Vector2(0.3f, 0.5f), new Vector2(170, 50), "AIR", 36, Ghost);
        hud.textAirTimeAmount = Label(air, "Seconds", new Vector2(0.7f, 0.5f), new Vector2(130, 56), "", 44, Color.White);
        // The score part of the air-time read-out is an object of its own, so it can be hidden
        // while the seconds stay on show. It straddles the panel's lower edge, 14 below it.
        var airScore = At(air, "AirScore", new Vector2(0.5f, 0f), new Vector2(200, 36), new Vector2(0, -14));
        hud.textAirScoreAmount = Label(airScore, "Score", new Vector2(0.5f, 0.5f), new Vector2(200, 36), "", 28, RewardScreensContent.Sun);
        hud.airTimeScorePanel = airScore;
        AddReadoutEffects(hud.airtimeBonusEffects, air, "AirTime");

        // Centred at (60, -50), close to the gold icon at (54, -50), so the rays burst out of the
        // icon.
        var burst = At(root, "ComboBurst", new Vector2(0f, 1f), new Vector2(90, 90), new Vector2(60, -50));
        burst.AddComponent<CanvasGroup>().Alpha = 0f;
        burst.AddComponent<Image>().Sprite = MenuArt.SunRays;
        // One effect does the whole show: alpha jumps to 1 and falls to 0 while the scale grows
        // from 0.4 to 1.6 over the same 0.6. It ends invisible, so no separate out effect is
        // needed.
        hud.delayedScoreParticleEffect = EffectBuilder.Manual(burst, EffectBuilder.Tweens(
            (EffectBuilder.Fab("BurstFade", EffectBuilder.Alpha(1f, 0f, 0.6f)), 0f),
            (EffectBuilder.Fab("BurstGrow", EffectBuilder.Scale(new Vector3(0.4f, 0.4f, 1f), new Vector3(1.6f, 1.6f, 1f), 0.6f)), 0f)));
    }

    /// <summary>
    /// Gives a read-out its three phases by adding to the container's lists: an entrance, a bounce
    /// for a change while it is shown, and a fade that leaves it hidden. The name becomes a prefix,
    /// which keeps the tweens of different read-outs apart. Calling it twice for one container
    /// would add the effects twice.
    /// </summary>
    private static void AddReadoutEffects(GameHUDViewController.ScoreEffectContainer container, SceneObject obj, string name)
    {
        container.inEffects.Add(EffectBuilder.Manual(obj, EffectBuilder.Tweens(
            (EffectBuilder.Fab(name + "InAlpha", EffectBuilder.Alpha(0f, 1f, 0.15f)), 0f),
            (EffectBuilder.Fab(name + "InScale", EffectBuilder.Scale(new Vector3(0.4f, 0.4f, 1f), Vector3.One, 0.35f, EffectBuilder.Overshoot())), 0f))));
        container.bounceEffects.Add(Bounce(obj, name + "Bounce"));
        container.outEffects.Add(Fade(obj, name + "Out", 1f, 0f, 0.3f));
    }

    /// <summary>
    /// READY and GO share the anchor at 0.6 of the screen's height, so one takes the other's place;
    /// HURRY UP sits in the middle. All start transparent and active, and show through their
    /// effects alone.
    /// </summary>
    private static void BuildCountdown(GameHUDViewController hud, SceneObject root)
    {
        var ready = At(root, "CountdownReady", new Vector2(0.5f, 0.6f), new Vector2(600, 160));
        ready.AddComponent<CanvasGroup>().Alpha = 0f;
        Menu.MenuGuiScene.Shadowed(ready, "READY", 120, RewardScreensContent.Sun);
        hud.countdownReadyInEffect = PopIn(ready, "ReadyIn");
        hud.countdownReadyOutEffect = Fade(ready, "ReadyOut", 1f, 0f, 0.3f);

        var go = At(root, "CountdownGO", new Vector2(0.5f, 0.6f), new Vector2(600, 180));
        go.AddComponent<CanvasGroup>().Alpha = 0f;
        Menu.MenuGuiScene.Shadowed(go, "GO!", 150, RewardScreensContent.Green);
        hud.countdownGOInEffect = PopIn(go, "GoIn");
        // Unlike READY, which merely fades, GO also grows to 1.6 as it vanishes. Both tweens last
        // 0.35, so the text is gone when the growth ends.
        hud.countdownGOOutEffect = EffectBuilder.Manual(go, EffectBuilder.Tweens(
            (EffectBuilder.Fab("GoOutAlpha", EffectBuilder.Alpha(1f, 0f, 0.35f)), 0f),
            (EffectBuilder.Fab("GoOutScale", EffectBuilder.Scale(Vector3.One, new Vector3(1.6f, 1.6f, 1f), 0.35f)), 0f)));

        var hurry = At(root, "LastSeconds", new Vector2(0.5f, 0.5f), new Vector2(500, 120));
        hurry.AddComponent<CanvasGroup>().Alpha = 0f;
        Menu.MenuGuiScene.Shadowed(hurry, "HURRY UP!", 84, RewardScreensContent.Pink);
        hud.lastSecondsCountdownEffects.Add(PopIn(hurry, "HurryIn"));
        // The entrance and the exit go into the same list, so the exit has to wait by itself.
        // Started together, the text has popped in by 0.4, holds until 2.2 and is gone at 2.7. The
        // definition is filled field by field because it needs that delay.
        var hurryOut = EffectBuilder.Definition<Game.UIKit.QPGUI.Tween.TweenDefinitionAlphaCanvasGroup>(d =>
        {
            d.from = 1f;
            d.to = 0f;
            d.duration = 0.5f;
            d.delay = 2.2f;
        });
        hud.lastSecondsCountdownEffects.Add(EffectBuilder.Manual(hurry, EffectBuilder.Tweens((EffectBuilder.Fab("HurryOut", hurryOut), 0f))));
    }

    /// <summary>
    /// The shared entrance of the countdown texts and the checkpoint banner. Alpha is full after
    /// 0.12, well before the scale settles at 0.4, so the overshoot is seen at full strength. It
    /// leaves the object visible; a matching out effect must hide it again.
    /// </summary>
    private static QPEffectsGroupPlayer PopIn(SceneObject obj, string name) =>
        EffectBuilder.Manual(obj, EffectBuilder.Tweens(
            (EffectBuilder.Fab(name + "Alpha", EffectBuilder.Alpha(0f, 1f, 0.12f)), 0f),
            (EffectBuilder.Fab(name + "Scale", EffectBuilder.Scale(new Vector3(0.3f, 0.3f, 1f), Vector3.One, 0.4f, EffectBuilder.Overshoot())), 0f)));

    private static void BuildCheckpoint(GameHUDViewController hud, SceneObject root)
    {
        // Under the progress bar and its racers' flags, which stay readable while it shows.
        var banner = Panel(root, "CheckpointBanner", new Vector2(0.5f, 1f), new Vector2(420, 110), new Color(0.16f, 0.74f, 0.46f, 0.96f), new Vector2(0, -207)).Object;
        banner.AddComponent<CanvasGroup>().Alpha = 0f;
        // The title alone stands in the banner's middle; the time against the best, shown at some checkpoints, under it.
        var stack = banner.AddComponent<VerticalLayoutGroup>();
        stack.childAlignment = TextAnchor.MiddleCenter;
        // The group arranges the children but leaves their sizes alone: with control on, the
        // timer's box, computed from its digit widths, could be resized and its glyphs would no
        // longer fit it.
        stack.childControlWidth = stack.childControlHeight = stack.childForceExpandWidth = stack.childForceExpandHeight = false;
        UiBuilder.Shade(Label(banner, "Title", new Vector2(0.5f, 0.5f), new Vector2(400, 46), "CHECKPOINT", 44, Color.White));
        hud.imageGameTimeComparison = Timer(banner, "Comparison", new Vector2(0.5f, 0.5f), Vector2.Zero, true);
        // Switched off and not just made transparent, since a transparent child would still take
        // up its place in the stack and push the title off the middle.
        hud.imageGameTimeComparison.Object.SetActive(false);
        hud.checkpointInEffect = PopIn(banner, "CheckpointIn");
        hud.checkpointOutEffect = Fade(banner, "CheckpointOut", 1f, 0f, 0.35f);
    }

    /// <summary>
    /// Centre positions of a 300 wide card measured from the left edge. Shown at 170 it spans 20 to
    /// 320; hidden at -180 it spans -330 to -30, fully off the screen. A wider card needs a hidden
    /// position further out.
    /// </summary>
    private static readonly Vector3 PromptShown = new(170, 0, 0), PromptHidden = new(-180, 0, 0);

    /// <summary>
    /// The better-ride prompts on the left edge, one per kind (the level's recommended ride, an upgrade of the ride
    /// raced): a card with the ride's picture that slides in and out; a tap leads to the ride selection.
    /// </summary>
    private static void BuildBetterRidePrompts(GameHUDViewController hud, SceneObject root)
    {
        (string Title, Color Colour)[] kinds = { ("RECOMMENDED", MenuArt.Purple), ("UPGRADE YOUR RIDE", RewardScreensContent.Orange) };
        // The index ties things together: it is the place in betterUIContainers (0 for the
        // recommended ride, 1 for the upgrade) and part of the object name that BuildHud looks up
        // for the ghost markers. A third kind would need its name added to that list.
        for (int i = 0; i < kinds.Length; i++)
        {
            var card = Panel(root, "BetterRidePrompt" + i, new Vector2(0f, 0.55f), new Vector2(300, 120), kinds[i].Colour).Object;
            ((RectTransform)card.Transform).AnchoredPosition3D = PromptHidden;
            card.AddComponent<CanvasGroup>().Alpha = 0f;
            // Both prompts call the same handler without saying which was tapped. The disc, the
            // picture and the texts ignore raycasts so that a tap anywhere on the card reaches
            // this button.
            card.AddComponent<Button>().onClick.AddListener(hud.OnBetterRideUIPress);
            var disc = At(card, "RideDisc", new Vector2(0f, 0.5f), new Vector2(100, 100), new Vector2(62, 0));
            UiBuilder.AddImage(disc, new Color(1f, 1f, 1f, 0.9f), roundedPanel: true).RaycastTarget = false;
            var ride = At(disc, "Ride", new Vector2(0.5f, 0.5f), new Vector2(92, 92)).AddComponent<Image>();
            ride.PreserveAspect = true;
            ride.RaycastTarget = false;
            Label(card, "Title", new Vector2(0.69f, 0.66f), new Vector2(172, 44), kinds[i].Title, 26, Color.White).RaycastTarget = false;
            Label(card, "Subtitle", new Vector2(0.69f, 0.3f), new Vector2(172, 36), "TAP TO CHOOSE YOUR RIDE", 16, RewardScreensContent.Sun).RaycastTarget = false;
            // The braces after panelInEffects and panelOutEffects add to lists the container has
            // already created; they do not assign new ones. The out slide mirrors the in slide,
            // with positions and alpha swapped, so each ends where the other begins.
            hud.betterUIContainers.Add(new GameHUDViewController.BetterUIContainer
            {
                rideImage = ride,
                panelInEffects = { PromptSlide(card, "BetterRideIn" + i, PromptHidden, PromptShown, 0f, 1f) },
                panelOutEffects = { PromptSlide(card, "BetterRideOut" + i, PromptShown, PromptHidden, 1f, 0f) },
            });
        }
    }

    /// <summary>
    /// Moves and fades a prompt at once; the fade takes 0.25 and the move 0.35. The direction is
    /// read from the alpha values: going from 0 to 1 counts as entering and gets the overshoot
    /// curve, while 1 to 0 keeps the definition's own curve, so a leaving card does not swing past
    /// its end.
    /// </summary>
    private static QPEffectsGroupPlayer PromptSlide(SceneObject card, string name, Vector3 from, Vector3 to, float alphaFrom, float alphaTo) =>
        EffectBuilder.Manual(card, EffectBuilder.Tweens(
            (EffectBuilder.Fab(name + "Move", EffectBuilder.Definition<Game.UIKit.QPGUI.Tween.TweenDefinitionPositionAnchored>(d =>
            {
                d.from = from;
                d.to = to;
                d.duration = 0.35f;
                if (alphaTo > alphaFrom) d.animationCurve = EffectBuilder.Overshoot();
            })), 0f),
            (EffectBuilder.Fab(name + "Alpha", EffectBuilder.Alpha(alphaFrom, alphaTo, 0.25f)), 0f)));

    private static void BuildControls(GameHUDViewController hud, SceneObject root)
    {
        // Bottom right: the boost button with its cooldown sweep.
        var boost = RoundButton(root, "BoostButton", new Vector2(1f, 0f), new Vector2(170, 170), new Vector2(-120, 125), RewardScreensContent.Orange);
        Icon(boost, RaceHudArt.Boost, 96);
        // Added after the icon and before the label, so the dark sweep covers the icon while the
        // caption stays readable above it.
        var cooldown = UiBuilder.Child(boost, "Cooldown", Vector2.Zero, Vector2.One, Vector2.Zero);
        var cooldownImage = cooldown.AddComponent<Image>();
        cooldownImage.Sprite = RaceHudArt.Disc;
        cooldownImage.Color = new Color(0.02f, 0.08f, 0.2f, 0.62f);
        cooldownImage.Type = Image.ImageType.Filled;
        cooldownImage.Method = Image.FillMethod.Radial360;
        // Starts empty and switched off, which means no cooldown is showing. The HUD gets the
        // image itself and can change both the fill amount and the visibility.
        cooldownImage.FillAmount = 0f;
        cooldownImage.RaycastTarget = false;
        cooldown.SetActive(false);
        var label = Label(boost, "Label", new Vector2(0.5f, 0f), new Vector2(170, 40), "BOOST", 26, Navy, new Vector2(0, 24));
        label.Object.SetActive(true);
        var button = boost.AddComponent<Button>();
        // Boost reacts to the press alone, without a release handler, unlike the pause and
        // rotation buttons.
        button.onPress.AddListener(hud.OnDown_BoostButton);
        hud.boostButton = boost;
        hud.useBoostCollider = button;
        hud.boostCooldownImage = cooldownImage;

        // Bottom left: turning the ride.
        hud.rotateLeftButton = HoldButton(root, "RotateLeftButton", new Vector2(100, 100), RaceHudArt.RotateLeft, hud.OnButtonRotateLeft);
        // Centred at 240 against 100 for the left one; with a size of 120 they span 40 to 160 and
        // 180 to 300, so a thumb has a gap of 20 between them.
        hud.rotateRightButton = HoldButton(root, "RotateRightButton", new Vector2(240, 100), RaceHudArt.RotateRight, hud.OnButtonRotateRight);
    }

    /// <summary>
    /// A round button in the bottom left corner's coordinates that reports being held: the handler
    /// gets true on press and false on release. A handler that starts something on true must
    /// therefore end it on false.
    /// </summary>
    private static SceneObject HoldButton(SceneObject root, string name, Vector2 offset, Sprite icon, Action<bool> onHeld)
    {
        var obj = RoundButton(root, name, Vector2.Zero, new Vector2(120, 120), offset, new Color(0.05f, 0.3f, 0.55f, 0.75f));
        Icon(obj, icon, 80);
        var button = obj.AddComponent<Button>();
        button.onPress.AddListener(() => onHeld(true));
        button.onRelease.AddListener(() => onHeld(false));
        return obj;
    }

    /// <summary>
    /// Built as the last part of the HUD, so its full-screen veil covers the read-outs and takes
    /// presses that would otherwise reach the controls. It is kept switched off in
    /// event_paused_menu until the HUD shows it.
    /// </summary>
    private static void BuildPrizePanel(GameHUDViewController hud, SceneObject root)
    {
        var dim = UiBuilder.Child(root, "CoinEventPrize", Vector2.Zero, Vector2.One, Vector2.Zero);
        UiBuilder.AddImage(dim, RewardScreensContent.Dim);
        var card = Panel(dim, "Card", new Vector2(0.5f, 0.5f), new Vector2(520, 340), RewardScreensContent.Card).Object;
        Panel(card, "Header", new Vector2(0.5f, 1f), new Vector2(520, 80), RewardScreensContent.Header, new Vector2(0, -40));
        Label(card, "Title", new Vector2(0.5f, 1f), new Vector2(500, 70), "COIN EVENT PRIZE!", 40, Color.White, new Vector2(0, -40));
        var gem = At(card, "Diamond", new Vector2(0.5f, 0.55f), new Vector2(110, 110));
        gem.AddComponent<Image>().Sprite = MenuArt.Diamond;
        Label(card, "Amount", new Vector2(0.5f, 0.3f), new Vector2(500, 50), "100 DIAMONDS", 36, RewardScreensContent.Ink);
        // With an offset of 10 and a height of 80, the button reaches from 30 below the card's
        // bottom edge to 50 above it, so it straddles the edge on purpose of the layout and clears
        // the amount text.
        RewardScreensContent.Button(card, "PlayButton", new Vector2(0.5f, 0f), new Vector2(240, 80), RewardScreensContent.Green, "PLAY", hud.Event_pause_menu_play_button, new Vector2(0, 10), 38);
        dim.SetActive(false);
        hud.event_paused_menu = dim;
    }

    // ---- pause -----------------------------------------------------------------------------------------

    private static void BuildPause(PausedViewController pause)
    {
        // The fixed parts (card, header, time and wallet) are common to the kinds of pause menu;
        // what differs is the column of buttons, of which four versions are built below.
        var root = pause.Object;
        UiBuilder.AddImage(root, RewardScreensContent.Dim);
        var card = Panel(root, "Card", new Vector2(0.5f, 0.5f), new Vector2(560, PauseCardHeight), RewardScreensContent.Card).Object;
        Panel(card, "Header", new Vector2(0.5f, 1f), new Vector2(560, 90), RewardScreensContent.Header, new Vector2(0, -45));
        Label(card, "Title", new Vector2(0.5f, 1f), new Vector2(520, 80), "PAUSED", 54, Color.White, new Vector2(0, -45));
        var time = Panel(card, "TimePanel", new Vector2(0.5f, 1f), new Vector2(260, 60), new Color(0.9f, 0.95f, 1f, 1f), new Vector2(0, -130)).Object;
        pause.scoreText = Label(time, "Time", new Vector2(0.5f, 0.5f), new Vector2(250, 56), "00:00.00", 38, RewardScreensContent.Ink);

        // Top right: the player's gold and diamonds.
        var wallet = At(root, "Wallet", new Vector2(1f, 1f), new Vector2(360, 60), new Vector2(-200, -50));
        // The indicator component sits on the wallet and is given its two texts. The pills are
        // centred at 90 and 270, the middles of the two halves of the 360 wide wallet.
        var balances = wallet.AddComponent<Game.Screens.Menu.PlayerCurrencyIndicator>();
        balances.goldText = RewardScreensContent.BalancePill(wallet, "Gold", 90, MenuArt.Gold, Pill);
        balances.diamondText = RewardScreensContent.BalancePill(wallet, "Diamonds", 270, MenuArt.Diamond, Pill);

        // Four sets occupy the same area and ButtonSet returns each switched off, so the pause
        // screen must activate the one that suits the race. The multiplayer set has no retry or
        // settings, the observer set chooses between watching and racing, and the tutorial set can
        // be skipped. The array order is the order from top to bottom.
        pause.menuNormal = ButtonSet(card, "MenuNormal",
            ("ContinueButton", "CONTINUE", RewardScreensContent.Green, pause.OnContinueButtonClick),
            ("RetryButton", "RETRY", RewardScreensContent.Orange, pause.OnRetryButtonClick),
            ("SettingsButton", "SETTINGS", Blue, pause.OnSettingsButtonClick),
            ("MenuButton", "MENU", Grey, pause.OnMenuButtonClick));
        pause.menuMultiplayer = ButtonSet(card, "MenuMultiplayer",
            ("ContinueButton", "CONTINUE", RewardScreensContent.Green, pause.OnContinueButtonClick),
            ("MenuButton", "MENU", Grey, pause.OnMenuButtonClick));
        pause.menuObserver = ButtonSet(card, "MenuObserver",
            ("WatchButton", "WATCH AGAIN", Blue, pause.OnClickedWatchButton),
            ("RaceButton", "RACE NOW", RewardScreensContent.Green, pause.OnClickedRaceButton));
        pause.menuTutorial = ButtonSet(card, "MenuTutorial",
            ("ContinueButton", "CONTINUE", RewardScreensContent.Green, pause.OnContinueButtonClick),
            ("SkipTutorialButton", "SKIP TUTORIAL", Grey, pause.OnSkipTutorialButtonClick));
    }

    /// <summary>
    /// Shared by the card in BuildPause and the centring sum in ButtonSet. Both must use the same
    /// value, or the columns would no longer sit in the middle of the space below the time.
    /// </summary>
    private const float PauseCardHeight = 540f;

    /// <summary>A column of buttons centred in the card below the time.</summary>
    private static SceneObject ButtonSet(SceneObject card, string name, params (string Name, string Label, Color Colour, Action OnClick)[] buttons)
    {
        var set = UiBuilder.Child(card, name, Vector2.Zero, Vector2.One, Vector2.Zero);
        // The column may start 170 below the card's top, which is 10 under the time panel's lower
        // edge at 160. The spacing of 86 leaves 10 between buttons that are 76 high.
        const float top = 170f, spacing = 86f;
        // Takes the middle of the free space, -(170 + 540) / 2 = -355, and goes up by half the
        // column's length. Four buttons give -355 + 129 = -226 and end at -484; two give -312 and
        // -398. Five would start at -183 and end at -527, running past the card's bottom edge, so
        // four is the limit at this height.
        float first = -(top + PauseCardHeight) * 0.5f + (buttons.Length - 1) * spacing * 0.5f;
        for (int i = 0; i < buttons.Length; i++)
        {
            var (buttonName, label, colour, onClick) = buttons[i];
            RewardScreensContent.Button(set, buttonName, new Vector2(0.5f, 1f), new Vector2(340, 76), colour, label, onClick, new Vector2(0, first - i * spacing), 32);
        }
        set.SetActive(false);
        return set;
    }

    // ---- game over -------------------------------------------------------------------------------------

    private static void BuildGameOver(GameOverNoLivesViewController screen)
    {
        var root = screen.Object;
        // A light veil: the race the ride fell out of shows behind the card.
        UiBuilder.AddImage(root, new Color(0.2f, 0.04f, 0.12f, 0.4f));
        // The header hangs from the card's top and the row of buttons from its bottom, so both
        // keep their distance to the edges when the card is shortened for a run without a
        // checkpoint offer.
        var card = Panel(root, "Card", new Vector2(0.5f, 0.5f), new Vector2(640, 430), RewardScreensContent.Card).Object;
        Panel(card, "Header", new Vector2(0.5f, 1f), new Vector2(640, 96), RewardScreensContent.Pink, new Vector2(0, -48));
        UiBuilder.Shade(Label(card, "Title", new Vector2(0.5f, 1f), new Vector2(600, 86), "WIPED OUT!", 58, Color.White, new Vector2(0, -48)));

        var wallet = Panel(root, "Diamonds", new Vector2(1f, 1f), new Vector2(170, 60), Pill, new Vector2(-110, -50)).Object;
        var walletIcon = At(wallet, "Icon", new Vector2(0f, 0.5f), new Vector2(46, 46), new Vector2(32, 0));
        walletIcon.AddComponent<Image>().Sprite = MenuArt.Diamond;
        screen.playerDiamondsAmountText = Label(wallet, "Amount", new Vector2(0.62f, 0.5f), new Vector2(110, 50), "0", 34, Color.White);

        // The checkpoint area: a retry from the last (or the next) checkpoint, free, for diamonds or for a video.
        var area = Panel(card, "CheckpointRestart", new Vector2(0.5f, 1f), new Vector2(580, 170), new Color(0.9f, 0.95f, 1f, 1f), new Vector2(0, -200)).Object;
        screen.checkpointRestartParentObj = area;
        // This label and the next share one position and describe two alternatives, so one of them
        // at most should be shown. Their objects are stored and not their texts, because the
        // wording is fixed and just the visibility changes.
        screen.restartFromLastCheckpoint = Label(area, "FromLastCheckpoint", new Vector2(0.5f, 1f), new Vector2(560, 44), "RESTART FROM THE LAST CHECKPOINT", 26, RewardScreensContent.Ink, new Vector2(0, -30)).Object;
        screen.restartFromNextCheckpoint = Label(area, "FromNextCheckpoint", new Vector2(0.5f, 1f), new Vector2(560, 44), "SKIP TO THE NEXT CHECKPOINT", 26, RewardScreensContent.Ink, new Vector2(0, -30)).Object;
        // The video button further down has the same place and size, so the two are alternatives
        // as well. The caption is empty because the cost row inside the button takes its place.
        var diamondButton = RewardScreensContent.Button(area, "DiamondRestartButton", new Vector2(0.5f, 0f), new Vector2(260, 84), Blue, "", screen.OnRetryToCheckpointUsingDiamonds, new Vector2(0, 56));
        // The price and its diamond side by side about the button's middle; a free retry's "OK" alone in the centre.
        var cost = At(diamondButton, "CostRow", new Vector2(0.5f, 0.5f), new Vector2(220, 60));
        cost.AddComponent<CentredRow>().spacing = 8f;
        screen.restartCheckpointDiamondsCostText = Label(cost, "Cost", new Vector2(0.5f, 0.5f), new Vector2(110, 60), "OK", 38, Color.White);
        var costIcon = At(cost, "DiamondIcon", new Vector2(0.5f, 0.5f), new Vector2(50, 50));
        costIcon.AddComponent<Image>().Sprite = MenuArt.Diamond;
        // Kept apart from the cost text so that the diamond can be hidden for a free retry, which
        // leaves the text by itself for the row to centre.
        screen.diamondIcon = costIcon;
        screen.diamondRestartToCheckpointButton = diamondButton;
        var adButton = RewardScreensContent.Button(area, "AdRestartButton", new Vector2(0.5f, 0f), new Vector2(260, 84), RewardScreensContent.Green, "WATCH VIDEO", screen.OnRetryToCheckpointUsingAd, new Vector2(0, 56), 28);
        screen.adRestartToCheckpointButton = adButton;
        // Tells the card which part is optional and how high it is with and without it. The 430
        // matches the height the card is built with; the 180 less in the short form covers the
        // area's 170 and a gap of 10. Change the card's size or the area and these numbers must
        // change too.
        var fit = card.AddComponent<CardFit>();
        fit.optionalPart = area;
        fit.fullHeight = 430f;
        fit.shortHeight = 250f;

        // The six buttons from here on share two places, 150 to the right and 150 to the left of
        // the middle. Retry and end run compete for the right; menu, editor, free retry and video
        // retry for the left. Each has its own field, so the screen can show one per side. Both
        // plain retry buttons call the same handler, the video one has its own.
        screen.retryButtonRightSide = RewardScreensContent.Button(card, "RetryButton", new Vector2(0.5f, 0f), new Vector2(260, 84), RewardScreensContent.Orange, "RETRY", screen.OnRetryButtonClick, new Vector2(150, 66), 34);
        screen.menuButton = RewardScreensContent.Button(card, "MenuButton", new Vector2(0.5f, 0f), new Vector2(260, 84), Grey, "MENU", screen.OnMenuButtonClick, new Vector2(-150, 66), 34);
        screen.backButton = RewardScreensContent.Button(card, "BackToEditorButton", new Vector2(0.5f, 0f), new Vector2(240, 84), Blue, "EDITOR", screen.OnGoBackToLevelEditor, new Vector2(-150, 66), 34);
        screen.nextButton = RewardScreensContent.Button(card, "NextButton", new Vector2(0.5f, 0f), new Vector2(240, 84), RewardScreensContent.Green, "END RUN", screen.OnNextButtonClick, new Vector2(150, 66), 32);
        screen.retryButtonLeftSide = RewardScreensContent.Button(card, "RetryFreeButton", new Vector2(0.5f, 0f), new Vector2(240, 84), RewardScreensContent.Orange, "RETRY", screen.OnRetryButtonClick, new Vector2(-150, 66), 34);
        screen.retryAdButtonLeft = RewardScreensContent.Button(card, "RetryAdButton", new Vector2(0.5f, 0f), new Vector2(240, 84), RewardScreensContent.Green, "RETRY (VIDEO)", screen.OnRetryUsingAdButtonClick, new Vector2(-150, 66), 26);
    }

    // ---- shared pieces ---------------------------------------------------------------------------------

    /// <summary>
    /// The race screens' label: no shadow of its own, so that the HUD's read-outs change without allocating;
    /// the few that stand over the open scene get theirs from <see cref="UiBuilder.Shade"/>.
    /// </summary>
    private static Text Label(SceneObject parent, string name, Vector2 anchor, Vector2 size, string text, int fontSize, Color colour, Vector2 offset = default)
    {
        // A method of this class takes precedence over one brought in by "using static", so
        // unqualified Label calls in this class come here and not to the reward screens' version.
        // Ignoring raycasts lets a press on a caption reach the button behind it.
        var label = UiBuilder.AddText(At(parent, name, anchor, size, offset), text, fontSize, colour);
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// Makes just the coloured disc; callers add the Button component and its listeners. The disc's
    /// image still receives raycasts, which the button needs in order to be pressed.
    /// </summary>
    private static SceneObject RoundButton(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, Color colour)
    {
        var obj = At(parent, name, anchor, size, offset);
        var ring = obj.AddComponent<Image>();
        ring.Sprite = RaceHudArt.Disc;
        ring.Color = colour;
        return obj;
    }

    /// <summary>
    /// Draws a square picture in the middle of a button. It ignores raycasts, so the disc beneath
    /// it gets the press.
    /// </summary>
    private static void Icon(SceneObject parent, Sprite sprite, float side)
    {
        var icon = At(parent, "Icon", new Vector2(0.5f, 0.5f), new Vector2(side, side));
        var image = icon.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
    }

    /// <summary>A sprite-digit timer mm'ss.hh (with a minus sign when asked) centred in its parent.</summary>
    private static ImageNumberTimer Timer(SceneObject parent, string name, Vector2 anchor, Vector2 offset, bool withMinus)
    {
        // The box is the sum of the glyph advances: six digits, two separators and, when asked
        // for, the minus. Since the box is centred on its anchor, a timer without a minus would
        // look shifted if room for one were left in.
        float width = 6 * DigitAtlas.DigitAdvance + 2 * DigitAtlas.SeparatorAdvance + (withMinus ? DigitAtlas.MinusAdvance : 0f);
        var obj = At(parent, name, anchor, new Vector2(width, DigitAtlas.CellHeight), offset);
        var digits = UiBuilder.Child(obj, "Digits", Vector2.Zero, Vector2.One, Vector2.Zero);
        // Creates one glyph under the shared "Digits" object. Its cell has the atlas's full cell
        // size, while the spacing between glyphs comes from the narrower or wider advance values.
        NumberImage Digit(string digitName, Sprite sprite)
        {
            var d = UiBuilder.Child(digits, digitName, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(DigitAtlas.CellWidth, DigitAtlas.CellHeight));
            // Placed by its left edge, so that each glyph follows the advance of the one before it.
            ((RectTransform)d.Transform).Pivot = new Vector2(0f, 0.5f);
            var image = d.AddComponent<NumberImage>();
            image.Sprite = sprite;
            image.RaycastTarget = false;
            return image;
        }
        var timer = obj.AddComponent<ImageNumberTimer>();
        timer.spriteNumbers = DigitAtlas.SpriteNumbers();
        timer.quoteSprite = DigitAtlas.QuoteRecord();
        timer.dotSprite = DigitAtlas.DotRecord();
        var images = new List<NumberImage?>();
        if (withMinus)
        {
            var minus = Digit("Minus", DigitAtlas.Minus);
            // The minus gets its sprite record set directly, with its advance as the layout width,
            // whereas the quote and the dot receive theirs through SetSpriteNumber below. The
            // number -1 keeps it distinct from the digits 0 to 9.
            minus.cachedSpriteNumber = new ImageNumberTimer.SpriteNumber { sprite = DigitAtlas.Minus, layoutWidth = DigitAtlas.MinusAdvance, number = -1 };
            // The object is stored and not the image, so the sign can be switched on and off.
            // Without a minus this field stays unset.
            timer.negativeImage = minus.Object;
            images.Add(minus);
        }
        timer.timerMinuteTenth = Digit("MinuteTenth", DigitAtlas.Digit(0));
        timer.timerMinute = Digit("Minute", DigitAtlas.Digit(0));
        timer.quoteImage = Digit("Quote", DigitAtlas.Quote);
        timer.timerSecondTenth = Digit("SecondTenth", DigitAtlas.Digit(0));
        timer.timerSecond = Digit("Second", DigitAtlas.Digit(0));
        timer.dotImage = Digit("Dot", DigitAtlas.Dot);
        timer.timerMillisecondTenth = Digit("MillisecondTenth", DigitAtlas.Digit(0));
        timer.timerMillisecond = Digit("Millisecond", DigitAtlas.Digit(0));
        // The order must be that of reading, from left to right and after the minus if there is
        // one, because each glyph is placed by the advance of the one before it.
        images.AddRange(new[] { timer.timerMinuteTenth, timer.timerMinute, timer.quoteImage, timer.timerSecondTenth, timer.timerSecond, timer.dotImage, timer.timerMillisecondTenth, timer.timerMillisecond });
        timer.timerImages = images.ToArray();
        // The separators do not depend on the time, so their records are set once here. This comes
        // before the first SetToTime, so that their widths are known when the timer is first laid
        // out.
        timer.quoteImage.SetSpriteNumber(timer.quoteSprite);
        timer.dotImage.SetSpriteNumber(timer.dotSprite);
        // Puts the digits at zero, so the timer shows a complete reading before the race sets a
        // time.
        timer.SetToTime(0f);
        return timer;
    }
}
