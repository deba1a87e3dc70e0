/*
 * Builds a hand-operated test bench for the legacy navigation and effects classes. Build creates
 * one root with a canvas, a backdrop, three screens and two navigation controllers, and hands them
 * to a TobrinRewardTester, whose press handlers are the listeners of the six buttons. Fades take
 * two steps: Template makes a dormant tween under a switched-off holder, and Group makes a player
 * that joins such a template to the object it acts on. Screen returns its screens inactive, and
 * Build switches on just the home screen.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Screens.Menu;
using Game.UIKitLegacy.QPGUIOld;

namespace Content.Scenes.Legacy;

/// <summary>
/// The developer scene of the legacy screen kit: a row of test buttons on the left and, on the right, a
/// legacy navigation stack with a home screen, a test screen that fades in and out, and a nested reward
/// stack whose screen comes and goes through effects groups. A backdrop fades in and out behind it.
/// </summary>
public static class RewardTesterScene
{
    public const string Name = "LegacyRewardTester";

    private static readonly Color Ink = new(0.08f, 0.16f, 0.3f, 1f);
    private static readonly Color Sky = new(0.62f, 0.88f, 0.98f, 1f);
    private static readonly Color Pool = new(0.1f, 0.6f, 0.88f, 1f);
    private static readonly Color ButtonOrange = new(1f, 0.62f, 0.16f, 1f);
    private static readonly Color ButtonCoral = new(0.98f, 0.4f, 0.42f, 1f);
    private static readonly Color Teal = new(0.12f, 0.74f, 0.66f, 1f);
    private static readonly Color Gold = new(1f, 0.8f, 0.18f, 1f);

    public static void Register() => SceneCatalog.Register(Name, _ => Build());

    private static void Build()
    {
        var root = new SceneObject(Name);
        new SceneObject("EventSystem").AddComponent<EventSystem>().Transform.SetParent(root.Transform, false);

        var canvasObject = UiBuilder.ScreenCanvas("TesterCanvas", 0);
        canvasObject.Transform.SetParent(root.Transform, false);
        canvasObject.AddComponent<GraphicRaycaster>();
        var canvas = canvasObject.GetComponent<Canvas>()!;

        UiBuilder.AddImage(UiBuilder.Child(canvasObject, "Sky", Vector2.Zero, Vector2.One, Vector2.Zero), Sky);
        UiBuilder.AddImage(UiBuilder.Child(canvasObject, "Pool", Vector2.Zero, new Vector2(1f, 0.3f), Vector2.Zero), Pool);
        // Both anchors are at 30 percent of the height, so this is a strip 14 units high running
        // the full width along the pool's top edge. It comes after the sky and the pool so that it
        // covers their seam.
        UiBuilder.AddImage(UiBuilder.Child(canvasObject, "PoolEdge", new Vector2(0f, 0.3f), new Vector2(1f, 0.3f), new Vector2(0f, 14f)), Color.White);

        var backdrop = UiBuilder.Child(canvasObject, "Backdrop", Vector2.Zero, Vector2.One, Vector2.Zero);
        UiBuilder.AddImage(backdrop, new Color(0.05f, 0.12f, 0.3f, 1f));
        // Starts clear, the value the fade-in begins from, so the scene opens without the dark
        // layer.
        backdrop.AddComponent<CanvasGroup>().Alpha = 0f;

        var templates = new SceneObject("Templates");
        templates.Transform.SetParent(root.Transform, false);
        // Switched off before any template is put under it, so the templates stay dormant and
        // serve as patterns for the groups.
        templates.SetActive(false);

        var tester = root.AddComponent<TobrinRewardTester>();
        // The backdrop's two fades share it: neither may set its alpha when its copy is made or reset.
        var fadeIn = Template(templates, "BackdropFadeIn", 0f, 0.55f, 0.35f);
        // Begins at 0.55, where the fade-in ends, so playing one after the other shows no jump. If
        // it were sampled on reset, that 0.55 could darken a backdrop that should still be clear.
        var fadeOut = Template(templates, "BackdropFadeOut", 0.55f, 0f, 0.35f);
        fadeIn.sampleOnReset = fadeOut.sampleOnReset = false;
        tester.backgroundIn = Group(root, "BackgroundIn", backdrop, fadeIn);
        tester.backgroundOut = Group(root, "BackgroundOut", backdrop, fadeOut);

        // Spans 30 to 97 percent of the width, to the right of the button column, which ends at 27
        // percent. It is made after the backdrop, so the screens stay in front of the dark layer.
        var stackArea = UiBuilder.Child(canvasObject, "Screens", new Vector2(0.3f, 0.08f), new Vector2(0.97f, 0.92f), Vector2.Zero);
        var home = Screen(stackArea, "HomeScreen", Color.White, "Legacy screen kit", "Push the test screen or the reward stack", Ink);
        // Screen hands its result back inactive; the home screen is the root of the outer stack
        // and has to be visible from the start.
        home.Object.SetActive(true);
        var navigation = Navigation(stackArea, "NavigationController", canvas, home);

        // Gets no transition groups, unlike the reward screen below, so pushing it exercises the
        // navigation's own fallback.
        tester.testViewController = Screen(stackArea, "TestScreen", Teal, "Test screen", "Faded in by the fallback transition", Color.White);

        var rewardScreen = Screen(stackArea, "RewardScreen", Gold, "Reward!", "+250 gold", Ink);
        // The groups need the screen's object as their target, so they are added once the screen
        // exists. They live under the scene root and not under the screen, which is inactive at
        // this point.
        rewardScreen.transitionInTween.Add(Group(root, "RewardIn", rewardScreen.Object, Template(templates, "RewardFadeIn", 0f, 1f, 0.3f)));
        rewardScreen.transitionOutTween.Add(Group(root, "RewardOut", rewardScreen.Object, Template(templates, "RewardFadeOut", 1f, 0f, 0.3f)));
        // The reward screen becomes the root of a second controller, so the tester can bring in a
        // whole stack and not just a screen.
        tester.rewardController = Navigation(stackArea, "RewardController", canvas, rewardScreen);
        tester.navigationController = navigation;

        var buttons = UiBuilder.Child(canvasObject, "TestButtons", new Vector2(0.03f, 0.08f), new Vector2(0.27f, 0.92f), Vector2.Zero);
        (string Label, Action Press, Color Colour)[] rows =
        {
            ("Background in", tester.OnBackgroundInPress, ButtonOrange),
            ("Background out", tester.OnBackgroundOutPress, ButtonOrange),
            ("Screen in", tester.OnVCInPress, Teal),
            ("Screen out", tester.OnVCOutPress, Teal),
            ("Reward in", tester.OnRewardInPress, ButtonCoral),
            ("Reward out", tester.OnRewardOutPress, ButtonCoral),
        };
        for (int i = 0; i < rows.Length; i++)
        {
            // Shares the column's height equally, from the top down: with six rows, row 1 runs
            // from 0.833 down to 0.667. The cast matters, as integer division would give 0 for
            // each row and pile the buttons on one another. The size of -16 below leaves a gap
            // between neighbours.
            float top = 1f - i / (float)rows.Length;
            var button = UiBuilder.Child(buttons, rows[i].Label, new Vector2(0f, top - 1f / rows.Length), new Vector2(1f, top), new Vector2(0f, -16f));
            UiBuilder.AddImage(button, rows[i].Colour, roundedPanel: true);
            button.AddComponent<Button>().onClick.AddListener(rows[i].Press);
            var label = UiBuilder.Child(button, "Label", Vector2.Zero, Vector2.One, Vector2.Zero);
            UiBuilder.AddText(label, rows[i].Label, 30, Ink);
        }
    }

    /// <summary>
    /// Makes a full-area panel with two lines of text. The canvas group is what the fade templates
    /// act on, so a screen without it could not be faded by them. The object is switched off last,
    /// and callers get it inactive.
    /// </summary>
    private static QPViewController Screen(SceneObject area, string name, Color panel, string title, string subtitle, Color textColour)
    {
        var obj = UiBuilder.Child(area, name, Vector2.Zero, Vector2.One, Vector2.Zero);
        UiBuilder.AddImage(obj, panel, roundedPanel: true);
        obj.AddComponent<CanvasGroup>();
        var heading = UiBuilder.Child(obj, "Title", new Vector2(0f, 0.55f), new Vector2(1f, 0.8f), Vector2.Zero);
        UiBuilder.AddText(heading, title, 64, textColour);
        var line = UiBuilder.Child(obj, "Subtitle", new Vector2(0f, 0.35f), new Vector2(1f, 0.5f), Vector2.Zero);
        UiBuilder.AddText(line, subtitle, 30, textColour);
        var screen = obj.AddComponent<QPViewController>();
        obj.SetActive(false);
        return screen;
    }

    /// <summary>
    /// The controller's object is a sibling of the screens, not their parent; it knows its first
    /// screen through rootViewController.
    /// </summary>
    private static QPNavigationController Navigation(SceneObject area, string name, Canvas canvas, QPViewController root)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(area.Transform, false);
        var navigation = obj.AddComponent<QPNavigationController>();
        navigation.canvas = canvas;
        navigation.rootViewController = root;
        return navigation;
    }

    /// <summary>A tween template (kept inactive) that fades the canvas group of the object it is copied under.</summary>
    private static QPTweenFab Template(SceneObject templates, string name, float from, float to, float duration)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(templates.Transform, false);
        var tween = obj.AddComponent<TweenAlphaCanvasGroup>();
        tween.from = from;
        tween.to = to;
        tween.duration = duration;
        tween.method = ComponentTweener.Method.EaseOut;
        // Keeps the template's tween from running by itself.
        tween.Enabled = false;
        var fab = obj.AddComponent<QPTweenFab>();
        // The link goes both ways: the tween names its template, and the template lists the tween.
        // Set both when adding another tween here.
        tween.tweenFab = fab;
        fab.tweeners.Add(new QPTweenFab.TweenObject { tween = tween });
        return fab;
    }

    /// <summary>
    /// Joins a template to its target on a separate object under the root, so the player stays
    /// active when the target is not. EnableThenPlay matters for the reward screen, which is
    /// inactive before its fade-in.
    /// </summary>
    private static QPEffectsGroup Group(SceneObject root, string name, SceneObject target, QPTweenFab template)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(root.Transform, false);
        var group = obj.AddComponent<QPEffectsGroup>();
        group.groupName = name;
        group.tweenTarget = target;
        group.ifTargetDisabledOnPlay = EnableCondition.EnableThenPlay;
        group.tweens.Add(new QPPlayableTweenObject { tweenFab = template });
        return group;
    }
}
