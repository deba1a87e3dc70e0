using System.Numerics;
using Content.Art;
using Engine.Core;
using Engine.UI;
using Game.Progression.Rewards;
using Game.UIKit.QPGUI;
using Game.UIKit.QPGUI.Tween;

namespace Content.Scenes.Rewards;

/// <summary>
/// The reward screens of a scene with screens (the menu's GUI scene, the in-race GUI scenes): the reward
/// manager with its dimming background, its own screen stacks and the generic, daily-bonus, prize-wheel,
/// chest, level-up, daily-challenge, pack and free-reward screens, in the game's bright water-park look.
/// </summary>
public static class RewardScreensContent
{
    public const int SortingOrder = 900;

    internal static readonly Color Dim = new(0.02f, 0.16f, 0.34f, 0.78f);
    internal static readonly Color Card = new(1f, 1f, 1f, 1f);
    internal static readonly Color Header = new(0.05f, 0.62f, 0.86f, 1f);
    internal static readonly Color Ink = new(0.06f, 0.2f, 0.38f, 1f);
    internal static readonly Color Orange = new(1f, 0.62f, 0.16f, 1f);
    internal static readonly Color Green = new(0.16f, 0.74f, 0.46f, 1f);
    internal static readonly Color Pink = new(0.98f, 0.4f, 0.5f, 1f);
    internal static readonly Color Sun = new(1f, 0.86f, 0.3f, 1f);

    /// <summary>Builds the screens into the scene being built (the manager under its root); returns the manager.</summary>
    public static RewardManager AddTo(SceneObject root)
    {
        // Pack rewards show the store's pack thumbnails.
        Store.StoreArt.FillPackIcons();
        var canvas = Canvas();
        var manager = Manager(root);
        foreach (var _ in Screens(manager, canvas)) { }
        return manager;
    }

    /// <summary>
    /// The manager under <paramref name="root"/> now, its screens once the menu is up (a screen a frame, or at the
    /// manager's first look-up of one); returns the manager.
    /// </summary>
    public static RewardManager AddLaterTo(SceneObject root)
    {
        var manager = Manager(root);
        manager.BuildScreensLater(ScreensLater(manager).GetEnumerator());
        return manager;
    }

    private static IEnumerable<object?> ScreensLater(RewardManager manager)
    {
        Store.StoreArt.FillPackIcons();
        var canvas = Canvas();
        // The canvas is a root of its own: it goes with the manager's scene.
        if (manager.Object.Scene is { } scene) SceneManager.MoveObjectToScene(canvas, scene);
        yield return null;
        foreach (var stage in Screens(manager, canvas)) yield return stage;
    }

    private static SceneObject Canvas()
    {
        // Its own root: the screens' input contexts bind to the canvas handler on the root of their hierarchy.
        var canvas = UiBuilder.ScreenCanvas("RewardCanvas", SortingOrder);
        canvas.AddComponent<QPGraphicRaycaster>();
        canvas.AddComponent<QPCanvasEventSystemHandler>().isShowingOnEnable = true;
        return canvas;
    }

    private static RewardManager Manager(SceneObject root)
    {
        var managerObject = new SceneObject("RewardManager");
        managerObject.Transform.SetParent(root.Transform, false);
        return managerObject.AddComponent<RewardManager>();
    }

    /// <summary>The screens in stages: the stacks and the background, then one screen a stage.</summary>
    private static IEnumerable<object?> Screens(RewardManager manager, SceneObject canvas)
    {
        // The scene's screen stack: an empty root that reward playback pushes its own stack onto.
        var mainRoot = ScreenObject(canvas, "SceneRootScreen");
        var mainRootScreen = mainRoot.AddComponent<QPViewController>();
        var mainNavObject = UiBuilder.Child(canvas, "MainNavigation", Vector2.Zero, Vector2.One, Vector2.Zero);
        var mainNav = mainNavObject.AddComponent<QPNavigationController>();
        mainNav.canvas = canvas.GetComponent<Canvas>();
        mainNav.rootViewController = mainRootScreen;

        var background = UiBuilder.Child(canvas, "RewardBackground", Vector2.Zero, Vector2.One, Vector2.Zero);
        UiBuilder.AddImage(background, Dim);
        background.AddComponent<CanvasGroup>();
        manager.backgroundPanel = background;
        manager.backgroundInEffects.Add(Fade(background, "BackgroundIn", 0f, 1f, 0.25f));
        manager.backgroundOutEffects.Add(Fade(background, "BackgroundOut", 1f, 0f, 0.4f));
        background.SetActive(false);

        var rewardRoot = ScreenObject(canvas, "RewardStackRoot");
        var rewardRootScreen = rewardRoot.AddComponent<QPViewController>();
        var rewardNavObject = UiBuilder.Child(canvas, "RewardNavigation", Vector2.Zero, Vector2.One, Vector2.Zero);
        var rewardNav = rewardNavObject.AddComponent<QPNavigationController>();
        rewardNav.canvas = canvas.GetComponent<Canvas>();
        rewardNav.rootViewController = rewardRootScreen;
        // The game pushes the reward screens: a press as one slides in is meant for it.
        rewardNav.holdsPressesWhileScreensArrive = true;
        rewardRoot.SetActive(false);
        manager.MainNavigationController = mainNav;
        manager.rewardNavigationController = rewardNav;

        // Where coins fly to while no top bar shows: the balances' corner.
        var goldTarget = UiBuilder.Child(canvas, "GoldTarget", new Vector2(0.78f, 0.95f), new Vector2(0.78f, 0.95f), new Vector2(10, 10));
        var diamondTarget = UiBuilder.Child(canvas, "DiamondTarget", new Vector2(0.92f, 0.95f), new Vector2(0.92f, 0.95f), new Vector2(10, 10));
        manager.goldFlightTarget = goldTarget.Transform;
        manager.diamondFlightTarget = diamondTarget.Transform;
        yield return null;

        manager.rewardViewController = GenericRewardScreen.Build(canvas);
        yield return null;
        manager.dailyBonusViewController = DailyBonusScreen.Build(canvas, goldTarget.Transform, diamondTarget.Transform);
        yield return null;
        manager.prizeWheelViewController = PrizeWheelScreen.Build(canvas);
        yield return null;
        manager.chestRewardViewController = ChestScreen.Build(canvas);
        yield return null;
        manager.levelUpViewController = MultipleRewardScreens.BuildLevelUp(canvas);
        yield return null;
        manager.dailyChallengeViewController = MultipleRewardScreens.BuildDailyChallenge(canvas);
        yield return null;
        manager.packRewardViewController = MultipleRewardScreens.BuildPack(canvas);
        yield return null;
        manager.freeRewardViewController = MultipleRewardScreens.BuildFreeReward(canvas);
    }

    // ---- Shared builders of the reward screens ----

    /// <summary>A full-screen, initially hidden screen object with the canvas group its fade needs.</summary>
    internal static SceneObject ScreenObject(SceneObject canvas, string name)
    {
        var obj = UiBuilder.Child(canvas, name, Vector2.Zero, Vector2.One, Vector2.Zero);
        obj.AddComponent<CanvasGroup>();
        obj.SetActive(false);
        return obj;
    }

    internal static SceneObject At(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var obj = UiBuilder.Child(parent, name, anchor, anchor, size);
        ((RectTransform)obj.Transform).AnchoredPosition = offset;
        return obj;
    }

    internal static Text Label(SceneObject parent, string name, Vector2 anchor, Vector2 size, string text, int fontSize, Color colour, Vector2 offset = default)
    {
        var obj = At(parent, name, anchor, size, offset);
        // White words (on a button, a badge, a coloured slice) get a dark shadow to stand out.
        var label = colour == Color.White ? UiBuilder.AddLabel(obj, text, fontSize, colour) : UiBuilder.AddText(obj, text, fontSize, colour);
        label.RaycastTarget = false;
        return label;
    }

    internal static Image Panel(SceneObject parent, string name, Vector2 anchor, Vector2 size, Color colour, Vector2 offset = default)
    {
        var obj = At(parent, name, anchor, size, offset);
        return UiBuilder.AddImage(obj, colour, roundedPanel: true);
    }

    /// <summary>A balance pill of a wallet strip: its icon and its amount, whose text is returned.</summary>
    internal static Text BalancePill(SceneObject wallet, string name, float x, Sprite icon, Color colour)
    {
        var pill = Panel(wallet, name, new Vector2(0f, 0.5f), new Vector2(170, 56), colour, new Vector2(x, 0)).Object;
        var image = At(pill, "Icon", new Vector2(0f, 0.5f), new Vector2(44, 44), new Vector2(28, 0)).AddComponent<Image>();
        image.Sprite = icon;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return Label(pill, "Amount", new Vector2(0.62f, 0.5f), new Vector2(110, 50), "0", 30, Color.White);
    }

    /// <summary>A rounded button with a label; its object is returned.</summary>
    internal static SceneObject Button(SceneObject parent, string name, Vector2 anchor, Vector2 size, Color colour, string text, Action onClick, Vector2 offset = default, int fontSize = 30)
    {
        var obj = At(parent, name, anchor, size, offset);
        UiBuilder.AddImage(obj, colour, roundedPanel: true);
        obj.AddComponent<Button>().onClick.AddListener(onClick);
        // A thin gloss along the top edge, clear of the label.
        var shine = UiBuilder.Child(obj, "Shine", new Vector2(0.08f, 0.8f), new Vector2(0.92f, 0.93f), Vector2.Zero);
        var shineImage = UiBuilder.AddImage(shine, new Color(1f, 1f, 1f, 0.25f), roundedPanel: true);
        shineImage.RaycastTarget = false;
        var label = UiBuilder.Child(obj, "Label", Vector2.Zero, Vector2.One, Vector2.Zero);
        UiBuilder.AddLabel(label, text, fontSize, Color.White).RaycastTarget = false;
        return obj;
    }

    /// <summary>An item picture: a sprite when the reward icon loads, else a coloured disc with a caption.</summary>
    internal static RewardIconView Icon(SceneObject parent, string name, Vector2 anchor, Vector2 size, int captionSize, Vector2 offset = default)
    {
        var obj = At(parent, name, anchor, size, offset);
        var view = obj.AddComponent<RewardIconView>();
        var ring = UiBuilder.Child(obj, "Ring", Vector2.Zero, Vector2.One, new Vector2(10, 10));
        var ringImage = ring.AddComponent<Image>();
        ringImage.Sprite = RewardArt.Disc;
        ringImage.Color = Color.White;
        ringImage.RaycastTarget = false;
        var badge = UiBuilder.Child(obj, "Badge", Vector2.Zero, Vector2.One, Vector2.Zero);
        view.badge = badge.AddComponent<Image>();
        view.badge.Sprite = RewardArt.Disc;
        view.badge.RaycastTarget = false;
        var gloss = UiBuilder.Child(badge, "Gloss", new Vector2(0.2f, 0.55f), new Vector2(0.8f, 0.9f), Vector2.Zero);
        var glossImage = gloss.AddComponent<Image>();
        glossImage.Sprite = RewardArt.Disc;
        glossImage.Color = new Color(1f, 1f, 1f, 0.3f);
        glossImage.RaycastTarget = false;
        var caption = UiBuilder.Child(obj, "Caption", new Vector2(-0.2f, 0f), new Vector2(1.2f, 1f), Vector2.Zero);
        view.caption = UiBuilder.AddText(caption, "", captionSize, Color.White);
        view.caption.RaycastTarget = false;
        var image = UiBuilder.Child(obj, "Image", Vector2.Zero, Vector2.One, Vector2.Zero);
        view.image = image.AddComponent<Image>();
        view.image.PreserveAspect = true;
        view.image.RaycastTarget = false;
        image.SetActive(false);
        return view;
    }

    /// <summary>A springy pop from a smaller scale to full size.</summary>
    internal static QPEffectsGroupPlayer Pop(SceneObject obj, string name, float from = 0.5f, float duration = 0.35f) =>
        EffectBuilder.Manual(obj, EffectBuilder.Tweens((EffectBuilder.Fab(name, EffectBuilder.Scale(new Vector3(from, from, 1f), Vector3.One, duration, EffectBuilder.Overshoot())), 0f)));

    /// <summary>A bounce: up a little and back, on a loop-free curve.</summary>
    internal static QPEffectsGroupPlayer Bounce(SceneObject obj, string name, float peak = 1.18f) =>
        EffectBuilder.Manual(obj, EffectBuilder.Tweens(
            (EffectBuilder.Fab(name + "Up", EffectBuilder.Scale(Vector3.One, new Vector3(peak, peak, 1f), 0.16f)), 0f),
            (EffectBuilder.Fab(name + "Down", EffectBuilder.Scale(new Vector3(peak, peak, 1f), Vector3.One, 0.3f, EffectBuilder.Overshoot())), 0.16f)));

    /// <summary>An alpha tween of the object's canvas group.</summary>
    internal static QPEffectsGroupPlayer Fade(SceneObject obj, string name, float from, float to, float duration)
    {
        if (obj.GetComponent<CanvasGroup>() == null) obj.AddComponent<CanvasGroup>();
        return EffectBuilder.Manual(obj, EffectBuilder.Tweens((EffectBuilder.Fab(name, EffectBuilder.Alpha(from, to, duration)), 0f)));
    }
}
