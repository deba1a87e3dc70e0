using System.Numerics;
using Content.Art;
using Engine.Core;
using Engine.UI;
using Game.Screens.Menu;
using Game.UIKit;
using Game.UIKit.QPGUI;

namespace Content.Scenes.Menu;

/// <summary>
/// "GUI": the menu's screens on one navigation controller (main menu at the root, the world map screen and the
/// tutorial's character choice), the top bar, and the registry that hands them out.
/// </summary>
public static class MenuGuiScene
{
    public const string MaleCharacter = "CH_Surfer_Skin01", FemaleCharacter = "CH_Lifeguard_Skin01";

    private static readonly Color Ink = new(0.08f, 0.12f, 0.25f, 1f);
    public static readonly Color Orange = new(0.99f, 0.62f, 0.1f, 1f);
    public static readonly Color Green = new(0.25f, 0.82f, 0.35f, 1f);
    public static readonly Color Blue = new(0.16f, 0.55f, 0.95f, 1f);
    public static readonly Color Purple = new(0.6f, 0.38f, 0.95f, 1f);
    public static readonly Color Pink = new(0.98f, 0.38f, 0.62f, 1f);

    /// <summary>Builds the scene in stages, a group of screens each, so that a load spreads it over frames.</summary>
    public static System.Collections.IEnumerable Build()
    {
        // The canvas is the scene's root: the kit binds its input to the handler on the root.
        var canvas = UiBuilder.ScreenCanvas(MenuScenes.GuiScene, 10);
        canvas.AddComponent<Game.Core.Scenes.SceneContainerObject>().startingSceneName = MenuScenes.GuiScene;
        var root = canvas;
        var es = new SceneObject("EventSystem");
        es.SetActive(false);
        es.AddComponent<EventSystem>();
        es.AddComponent<QPEventSystemController>();
        es.AddComponent<QPGUIInputStandard>();
        es.SetActive(true);
        canvas.AddComponent<QPGraphicRaycaster>();
        canvas.AddComponent<QPCanvasEventSystemHandler>().isShowingOnEnable = true;

        var mainMenu = Screen<MainMenuViewController>(canvas, "MainMenuViewController");
        var levelSelect = Screen<LevelSelectionViewController>(canvas, "LevelSelectionViewController");
        var tutorial = Screen<TutorialViewController>(canvas, "TutorialViewController");
        var daily = DailyChallengeMenuContent.Build(canvas, name => ScreenObject(canvas, name));
        mainMenu.dailyChallengeViewController = daily;
        mainMenu.dailyChallengePromoViewcontroller = DailyChallengeMenuContent.BuildPromo(ScreenObject(canvas, "DailyChallengePromoViewController"), mainMenu);
        yield return null;
        var levelCreator = LevelCreatorScreens.Build(canvas);
        yield return null;
        var selection = SelectionScreenContent.Build(canvas);
        daily.selectionViewController = selection;
        yield return null;
        var settings = Screen<Game.Screens.Menu.Settings.SettingsViewController>(canvas, "SettingsViewController");
        var flags = Screen<Game.Screens.Menu.Settings.FlagSelectionViewController>(canvas, "FlagSelectionViewController");
        var topBar = TopBarBuilder.Build(canvas);
        daily.playerStatsView = topBar;
        yield return null;

        BuildMainMenu(mainMenu, tutorial);
        yield return null;
        BuildLevelSelection(levelSelect);
        BuildTutorial(tutorial);
        SettingsScreens.Build(settings, flags);
        tutorial.settingsViewController = settings;
        yield return null;

        var navObject = Inactive("NavigationController", canvas);
        Stretch(navObject);
        var nav = navObject.AddComponent<QPNavigationController>();
        nav.canvas = canvas.GetComponent<Canvas>();
        nav.rootViewController = mainMenu;
        topBar.navController = nav;
        SelectionScreenContent.Link(selection, nav);
        selection.selectionStartController!.selectWorldViewController = levelCreator.SelectWorld;
        navObject.SetActive(true);
        mainMenu.Object.SetActive(true);

        var registry = root.AddComponent<MainMenuViewControllerReferencer>();
        // Started on its own (not from the launch or another scene), the GUI lets the top bar and the daily login show.
        root.AddComponent<PlayerStatsEnablerFromGUI>();
        registry.mainMenuViewController = mainMenu;
        registry.levelSelectViewController = levelSelect;
        registry.playerStatsView = topBar;
        registry.topRatedLevelViewController = levelCreator.TopRated;
        registry.newLevelViewController = levelCreator.New;
        registry.downloadLevelViewController = levelCreator.Download;
        registry.createLevelViewController = levelCreator.Create;
        registry.levelEditorPromoViewController = levelCreator.Promo;
        registry.selectionViewController = selection;
        if (selection.selectionStartController is { } start) start.selectWorldViewController = levelCreator.SelectWorld;
        registry.settingsViewController = settings;
        registry.flagSelectionViewController = flags;
        yield return null;
        var storePopups = Store.StoreScreens.Build(canvas, root, registry, nav);
        TryOutPopupsContent.AddToMenu(storePopups, selection, registry);
        topBar.storeViewController = registry.storeViewController;
        mainMenu.packContentsDisplay = topBar.packContentsDisplay = Store.StoreScreens.BuildPackPanel(mainMenu.Object);
        // Low in the middle, between the gift and the rides button (clear of both): the rider on the stand above stays in view.
        var packPanel = mainMenu.packContentsDisplay.GetComponent<RectTransform>()!;
        packPanel.AnchorMin = packPanel.AnchorMax = new Vector2(0.5f, 0f);
        packPanel.AnchoredPosition = new Vector2(-42, 72);
        packPanel.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        LinkLevelSelection(levelSelect, registry, selection, nav);
        // The bar stays over the shop's screens, the shop's popups over the bar.
        topBar.Transform.SetAsLastSibling();
        topBar.buttonBack?.Transform.SetAsLastSibling();
        storePopups.Transform.SetAsLastSibling();
        yield return null;
        mainMenu.sceneInitializer = Game.Core.Scenes.SceneContainerObject.GetReference(Game.Core.Constants.KZConstants.C_SCENE_MAINMENU)?.GetComponent<Game.Core.Scenes.SceneInitializer>();
        // The reward screens show only after a grant: they are built once the menu is up.
        Rewards.RewardScreensContent.AddLaterTo(root);
        Services.PublisherScreensContent.AddToMenu(root, nav);
        // The activation of the whole scene takes a frame of its own.
        yield return null;
    }

    private static void BuildMainMenu(MainMenuViewController screen, TutorialViewController tutorial)
    {
        var panel = screen.Object;
        screen.tutorialCharacterSelectViewController = tutorial;
        // Held under the top bar as it is, at a fixed depth: on a taller window the logo keeps clear of the reward screens' titles.
        var title = UiBuilder.Child(panel, "Title", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(520, 92));
        ((RectTransform)title.Transform).AnchoredPosition = new Vector2(0f, -(1f - 0.795f) * 720f);
        LogoContent.Build(title, 52);

        // Right: the big play button over the ride and shop buttons.
        Button(panel, "ButtonPlay", "PLAY", new Vector2(0.8f, 0.3f), new Vector2(330, 120), Green, 54, screen.OnPlayButtonClick, MenuArt.StarIcon);
        Button(panel, "ButtonRideSelect", "RIDES", new Vector2(0.695f, 0.12f), new Vector2(220, 78), Orange, 30, screen.OnRideSelectButtonClick, MenuArt.Ride("RI_Tube_Skin01", false));
        Button(panel, "ButtonShop", "SHOP", new Vector2(0.875f, 0.12f), new Vector2(220, 78), Pink, 30, screen.OnShopButtonClick, MenuArt.Gold);

        // Left: the daily challenge with its leaderboard, and the diamond video offer.
        screen.objectDailyChallengeButton = Button(panel, "ButtonDailyChallenge", "mainmenu_dailychallenge_btn", new Vector2(0.12f, 0.52f), new Vector2(250, 96), Purple, 28, screen.OnDailyChallengeModeButtonClick, MenuArt.PrizeWheel).Object;
        screen.objectDailyChallengePrizeShow = DailyChallengeBadgesContent.AddTo(screen.objectDailyChallengeButton);
        screen.objectLeaderboardButton = Button(panel, "ButtonLeaderboard", "LEADERBOARD", new Vector2(0.12f, 0.37f), new Vector2(250, 70), Blue, 24, screen.OnDailyChallengeLeaderboardButtonClick, MenuArt.Experience).Object;
        var odds = WatchVideoOffers(panel, screen);

        // Bottom left corner: settings and achievements.
        Button(panel, "ButtonSettings", "SETTINGS", new Vector2(0.07f, 0.08f), new Vector2(150, 60), new Color(0.45f, 0.55f, 0.7f, 1f), 22, screen.OnSettingsButtonClick, null);
        var social = Button(panel, "ButtonSocial", "AWARDS", new Vector2(0.2f, 0.08f), new Vector2(150, 60), new Color(0.45f, 0.55f, 0.7f, 1f), 22, screen.OnSocialButtonClick, MenuArt.CheckBadge);
        // The games service's badge: the platform's button shows with it.
        screen.objectToGooglePlay = social.Transform.Find("Icon")!.Object;

        // The odds panel opens over the buttons around it.
        odds.Transform.SetAsLastSibling();

        // An invisible target over the whole screen that takes every touch while the menu waits.
        var block = UiBuilder.Child(panel, "InputBlockOverlay", Vector2.Zero, Vector2.One, Vector2.Zero);
        block.AddComponent<Game.UIKit.QPGUI.CustomRaycast.Raycastable>();
        block.SetActive(false);
        screen.objectInputblockOverlay = block;
    }

    /// <summary>The diamonds-for-a-video button and the gift box that offers a diamond spin, with its odds.</summary>
    private static SceneObject WatchVideoOffers(SceneObject panel, MainMenuViewController screen)
    {
        var watch = Button(panel, "ButtonWatchVideo", "FREE", new Vector2(0.12f, 0.24f), new Vector2(250, 70), new Color(0.15f, 0.75f, 0.85f, 1f), 26, screen.OnWatchVideoButtonClick, OfferArt.Play);
        var label = watch.Transform.Find("Label")!;
        var labelRect = (RectTransform)label;
        labelRect.AnchorMax = new Vector2(0.56f, 1f);
        var amount = UiBuilder.Child(watch.Object, "Amount", new Vector2(0.54f, 0f), new Vector2(0.8f, 1f), Vector2.Zero);
        screen.textWatchToEarnRewardValue = UiBuilder.AddLabel(amount, "", 28, Color.White);
        var diamond = UiBuilder.Child(watch.Object, "Diamond", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(44, 44));
        diamond.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-32, 0);
        diamond.AddComponent<Image>().Sprite = MenuArt.Diamond;
        watch.Object.SetActive(false);
        screen.buttonWatchToEarn = watch.Object;

        // The box's picture draws below; the holder takes the taps over its whole square.
        var holder = UiBuilder.Child(panel, "GiftboxSpriteHolder", new Vector2(0.285f, 0.25f), new Vector2(0.285f, 0.25f), new Vector2(104, 104));
        holder.AddComponent<Game.UIKit.QPGUI.CustomRaycast.Raycastable>();
        holder.AddComponent<Button>().onClick.AddListener(screen.GiftboxDiamondSpinButtonClick);
        var box = UiBuilder.Child(holder, "Box", Vector2.Zero, Vector2.One, Vector2.Zero);
        var boxImage = box.AddComponent<Image>();
        boxImage.Sprite = OfferArt.GiftBox;
        boxImage.RaycastTarget = false;
        holder.AddComponent<Engine.Animation.Animator>().runtimeAnimatorController = SelectionOffersContent.GiftboxController();
        holder.SetActive(false);
        screen.objectGiftboxSpriteHolder = holder;
        screen.objectGiftboxDiamondSpinWinRatesButton = SelectionOffersContent.InfoButton(panel, "GiftboxWinRatesButton", new Vector2(0.318f, 0.33f), screen.WinRateGiftDiamondSpinOpenButtonClick);

        var odds = UiBuilder.Child(panel, "GiftboxWinRatesArea", new Vector2(0.02f, 0.12f), new Vector2(0.25f, 0.62f), Vector2.Zero);
        var oddsPanel = SelectionOffersContent.WinRatesPanel(odds, "GiftboxWinRatesPanel", "GIFT BOX ODDS",
            MainMenuViewController.DiamondSpinWheel, screen.WinRateGiftboxDiamondSpinCloseButtonClick, null);
        // Opaque here: the menu's bright buttons stand behind it.
        oddsPanel.GetComponent<Image>()!.Color = new Color(0.04f, 0.2f, 0.45f, 1f);
        foreach (var line in oddsPanel.GetComponent<Game.Screens.Menu.Selection.WinRatesDisplay>()!.lines)
            if (line != null) line.FontSize = line.ResizeTextMaxSize = 17;
        screen.objectGiftboxDiamondSpinWinRatesPanel = oddsPanel;
        return odds;
    }

    private static void BuildLevelSelection(LevelSelectionViewController screen)
    {
        var panel = screen.Object;
        // The top bar's back button and the back key lead back from here (the screen holds its back action).
        screen.backButtonEnabled = true;
        var stars = UiBuilder.Child(panel, "StarCount", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(200, 76));
        stars.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-120, -56);
        UiBuilder.AddImage(stars, new Color(0.04f, 0.24f, 0.52f, 0.85f), roundedPanel: true);
        var starIcon = UiBuilder.Child(stars, "Icon", new Vector2(0.22f, 0.5f), new Vector2(0.22f, 0.5f), new Vector2(64, 64));
        starIcon.AddComponent<Image>().Sprite = MenuArt.StarIcon;
        var count = UiBuilder.Child(stars, "Count", new Vector2(0.4f, 0f), new Vector2(1f, 1f), Vector2.Zero);
        screen.starCount = UiBuilder.AddText(count, "0", 38, Color.White);

        // The bottom bar: the level editor on the left, play on the right; it fades in when the screen opens.
        var bar = UiBuilder.Child(panel, "BottomBar", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0, 150));
        bar.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0f);
        bar.AddComponent<CanvasGroup>();
        screen.effectIn = Rewards.RewardScreensContent.Fade(bar, "BottomBarIn", 0f, 1f, 0.3f);
        screen.effectOut = Rewards.RewardScreensContent.Fade(bar, "BottomBarOut", 1f, 0f, 0.2f);
        Button(bar, "ButtonPlay", "PLAY", new Vector2(0.86f, 0.48f), new Vector2(250, 96), Green, 44, screen.OnPlayButtonClick, MenuArt.StarIcon);
        Button(bar, "ButtonLevelEditor", "LEVEL EDITOR", new Vector2(0.14f, 0.48f), new Vector2(270, 84), Purple, 26, screen.OnPress_LevelEditorButton, LevelCreatorArt.EditorBadge);
    }

    /// <summary>What the level selection reaches outside its own object: the store, the selection, the offer popups and its pack widget.</summary>
    private static void LinkLevelSelection(LevelSelectionViewController screen, MainMenuViewControllerReferencer registry, Game.Screens.Menu.Selection.SelectionViewController selection, QPNavigationController nav)
    {
        screen.storeViewController = registry.storeViewController;
        screen.selectionViewController = selection;
        screen.storeIAPPopupView = registry.iapStoreView;
        screen.packIAPPopupView = registry.iapPackView;
        var widget = Store.StoreScreens.BuildPackPanel(screen.Object);
        widget.navigationController = nav;
        // At the right edge over the sea, clear of the path and the level editor's dock on the left. It keeps to the
        // middle's height, as the map does: a taller window adds the map's room above and below the middle.
        var rect = widget.GetComponent<RectTransform>()!;
        rect.AnchorMin = rect.AnchorMax = new Vector2(1f, 0.5f);
        rect.AnchoredPosition = new Vector2(-180, -30);
        rect.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        screen.packContentsDisplay = widget;
    }

    private static void BuildTutorial(TutorialViewController screen)
    {
        var panel = screen.Object;
        screen.maleIdentifier = MaleCharacter;
        screen.femaleIdentifier = FemaleCharacter;
        // Clear of the top bar, whose 96-pixel strip reaches down to 0.87 of the screen.
        var title = UiBuilder.Child(panel, "Title", new Vector2(0.5f, 0.78f), new Vector2(0.5f, 0.78f), new Vector2(900, 80));
        Shadowed(title, "CHOOSE YOUR RACER", 54, Color.White);
        Portrait(panel, "ButtonMale", MaleCharacter, new Vector2(0.2f, 0.45f), Blue, screen.OnMaleButtonClick);
        Portrait(panel, "ButtonFemale", FemaleCharacter, new Vector2(0.8f, 0.45f), Pink, screen.OnFemaleButtonClick);
        var go = Button(panel, "ButtonContinue", "GO!", new Vector2(0.5f, 0.1f), new Vector2(280, 100), Green, 50, screen.OnContinueButtonClick, null);
        Button(panel, "ButtonSettings", "SETTINGS", new Vector2(0.07f, 0.08f), new Vector2(150, 60), new Color(0.45f, 0.55f, 0.7f, 1f), 22, screen.OnSettingsButtonClick, null);
        go.Object.SetActive(false);
        screen.continueButton = go.Object;
    }

    private static void Portrait(SceneObject panel, string name, string character, Vector2 at, Color colour, Action onClick)
    {
        var button = UiBuilder.Child(panel, name, at, at, new Vector2(230, 260));
        UiBuilder.AddImage(button, colour, roundedPanel: true);
        button.AddComponent<Button>().onClick.AddListener(onClick);
        var disc = UiBuilder.Child(button, "PortraitDisc", new Vector2(0.5f, 0.55f), new Vector2(0.5f, 0.55f), new Vector2(192, 192));
        var discImage = disc.AddComponent<Image>();
        discImage.Sprite = MenuArt.PortraitDisc;
        discImage.RaycastTarget = false;
        var picture = UiBuilder.Child(button, "Portrait", new Vector2(0.5f, 0.55f), new Vector2(0.5f, 0.55f), new Vector2(192, 192));
        picture.AddComponent<Image>().Sprite = MenuArt.Character(character, true);
    }

    private static T Screen<T>(SceneObject canvas, string name) where T : QPViewController, new() => ScreenObject(canvas, name).AddComponent<T>();

    /// <summary>The inactive, stretched object of a screen on the canvas.</summary>
    public static SceneObject ScreenObject(SceneObject canvas, string name)
    {
        var obj = Inactive(name, canvas);
        Stretch(obj);
        obj.AddComponent<CanvasGroup>();
        return obj;
    }

    /// <summary>Room between a button's label and its edges, and between the label and its icon.</summary>
    private const float LabelInset = 8f, IconGap = 8f;

    public static Button Button(SceneObject parent, string name, string label, Vector2 at, Vector2 size, Color colour, int fontSize, Action onClick, Sprite? icon)
    {
        var obj = UiBuilder.Child(parent, name, at, at, size);
        UiBuilder.AddImage(obj, colour, roundedPanel: true);
        var button = obj.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        float textLeft = 0f;
        if (icon != null)
        {
            float side = MathF.Min(size.Y - 16f, 84f);
            var image = UiBuilder.Child(obj, "Icon", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(side, side));
            image.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(side * 0.5f + 10f, 0f);
            image.AddComponent<Image>().Sprite = icon;
            textLeft = (side + 10f) / size.X;
        }
        var text = UiBuilder.Child(obj, "Label", new Vector2(textLeft, 0f), Vector2.One, Vector2.Zero);
        // The label keeps clear of the button's rounded edges (a longer translation fits inside, not up to them).
        var textRect = text.GetComponent<RectTransform>()!;
        // Beside an icon it keeps a gap from it too.
        textRect.OffsetMin = new Vector2(icon != null ? IconGap : LabelInset, 0f);
        textRect.OffsetMax = new Vector2(-LabelInset, 0f);
        UiBuilder.AddLabel(text, label, fontSize, Color.White);
        return button;
    }

    /// <summary>
    /// A white text with a dark drop shadow, readable over the bright scenes. The shadow is a copy of the
    /// text's own glyphs laid under them in its mesh: drawn first, it never covers the letters, and it
    /// follows whatever the screen later writes into the text.
    /// </summary>
    public static void Shadowed(SceneObject obj, string value, int fontSize, Color colour)
    {
        UiBuilder.AddText(obj, value, fontSize, colour);
        GlyphOutline.Shadow(obj, new Color(Ink.R, Ink.G, Ink.B, 0.55f), new Vector2(2f, -3f));
    }

    public static SceneObject Inactive(string name, SceneObject parent)
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        obj.AddComponent<RectTransform>();
        obj.Transform.SetParent(parent.Transform, false);
        return obj;
    }

    public static void Stretch(SceneObject obj)
    {
        var rt = (RectTransform)obj.Transform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
    }
}
