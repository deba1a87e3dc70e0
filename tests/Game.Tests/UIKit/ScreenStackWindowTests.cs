/*
 * Drives a navigation controller in a real window and checks it both by its state and by saved
 * pictures. Screen builds three coloured full-size screens, the test pushes two above the root,
 * and scripted Escape presses pop them one at a time. Screenshots are taken when the stack has
 * settled and once in mid-fade. They are read back after the window is closed, when AssertCorner
 * tests one pixel against the colour of the screen that should be showing.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Game.UIKit;
using Game.UIKit.QPGUI;
using Raylib = Raylib_cs.Raylib;

namespace Game.Tests.UIKit;

/// <summary>
/// Raylib keeps one window per process, and xUnit runs the tests of one collection one after
/// another, so window tests in this collection do not overlap.
/// </summary>
[Collection(WindowTestHost.Collection)]
public class ScreenStackWindowTests
{
    /// <summary>
    /// Returns the screen still inactive, although its heading and panel are switched on: they stay
    /// hidden until the screen itself is activated. The test activates home and leaves the other
    /// two to the navigation controller. The background fills the canvas, which lets a corner pixel
    /// identify the screen.
    /// </summary>
    private static QPViewController Screen(SceneObject canvas, string title, Color colour)
    {
        var obj = KitFixture.Inactive(title, canvas);
        KitFixture.Stretch(obj);
        obj.AddComponent<CanvasGroup>();
        obj.AddComponent<Image>().Color = colour;
        var heading = KitFixture.Inactive(title + "Title", obj);
        var rt = (RectTransform)heading.Transform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.8f);
        rt.SizeDelta = new Vector2(900, 120);
        var text = heading.AddComponent<Text>();
        text.Value = title;
        text.FontSize = 72;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.White;
        heading.SetActive(true);
        var panel = KitFixture.Inactive(title + "Panel", obj);
        var prt = (RectTransform)panel.Transform;
        prt.SizeDelta = new Vector2(420, 160);
        panel.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.85f);
        var hint = KitFixture.Inactive(title + "Hint", panel);
        KitFixture.Stretch(hint);
        var hintText = hint.AddComponent<Text>();
        hintText.Value = title == "Home" ? "Start" : "Esc: back";
        hintText.FontSize = 44;
        hintText.Alignment = TextAnchor.MiddleCenter;
        hintText.Color = new Color(0.1f, 0.1f, 0.15f, 1f);
        hint.SetActive(true);
        panel.SetActive(true);
        var screen = obj.AddComponent<QPViewController>();
        screen.backButtonEnabled = true;
        return screen;
    }

    [SkippableFact]
    public void AScreenStackPushesPopsAndFadesWithTheBackKey()
    {
        var input = new ScriptedInput();
        string shots;
        using (var window = WindowTestHost.Open("screen stack"))
        {
            shots = window.ScreenshotFolder;
            window.Host.InputSystem.Source = input;
            QPGUIDebug.DebugLevel = DebugLogLevels.All;
            var es = KitFixture.Inactive("EventSystem");
            es.AddComponent<EventSystem>();
            es.AddComponent<QPEventSystemController>();
            es.AddComponent<QPGUIInputStandard>();
            es.SetActive(true);
            var canvasObject = KitFixture.Inactive("Canvas");
            var canvas = canvasObject.AddComponent<Canvas>();
            canvasObject.AddComponent<QPGraphicRaycaster>();
            // Set while the object is inactive, so the flag already holds when SetActive enables
            // the handler.
            canvasObject.AddComponent<QPCanvasEventSystemHandler>().isShowingOnEnable = true;
            canvasObject.SetActive(true);

            var home = Screen(canvasObject, "Home", new Color(0.1f, 0.45f, 0.85f, 1f));
            var rides = Screen(canvasObject, "Rides", new Color(0.98f, 0.6f, 0.1f, 1f));
            var details = Screen(canvasObject, "Details", new Color(0.15f, 0.7f, 0.35f, 1f));
            var navObject = KitFixture.Inactive("Navigation", canvasObject);
            var nav = navObject.AddComponent<QPNavigationController>();
            nav.canvas = canvas;
            nav.rootViewController = home;
            navObject.SetActive(true);
            home.Object.SetActive(true);
            window.Run(5);

            nav.PushViewController(rides, true);
            nav.PushViewController(details, true);
            // The second push is requested right after the first, so a gap between two transitions
            // must not count as finished: the queue has to be empty as well.
            window.RunUntil(() => !(nav.IsInTransition || nav.TransitionQueue.Count > 0), 240);
            Assert.Same(details, nav.TopViewController);
            window.Shot("uikit-stack-details.png");

            input.Press(Key.Escape);
            // The key is down for one frame, and the transition must have begun within it, as the
            // assertion after the release checks.
            window.Run(1);
            input.Release(Key.Escape);
            Assert.True(nav.IsInTransition);
            window.Run(4);
            window.Shot("uikit-stack-fading.png");
            window.RunUntil(() => !nav.IsInTransition, 240);
            Assert.Same(rides, nav.TopViewController);
            window.Shot("uikit-stack-rides.png");

            input.Press(Key.Escape);
            window.Run(1);
            input.Release(Key.Escape);
            window.RunUntil(() => !nav.IsInTransition, 240);
            Assert.Same(home, nav.TopViewController);
            // The root is not counted: home is on top with a count of 0.
            Assert.Equal(0, nav.NavigationStackCount);
            window.Shot("uikit-stack-home.png");
        }

        // Scaled by 255, details is about (38, 178, 89), rides (250, 153, 25) and home (25, 115,
        // 217), and the limits leave room around them. The fading picture needs green under 150,
        // less than details or rides has, so neither of those two may cover the corner at full
        // opacity.
        AssertCorner("uikit-stack-details.png", c => c.G > 150 && c.R < 80, "the details screen is green");
        AssertCorner("uikit-stack-rides.png", c => c.R > 200 && c.G > 110 && c.B < 60, "the rides screen is orange");
        AssertCorner("uikit-stack-home.png", c => c.B > 180 && c.R < 60, "the home screen is blue");
        AssertCorner("uikit-stack-fading.png", c => c.G < 150, "the details screen is fading out");

        void AssertCorner(string file, Func<Raylib_cs.Color, bool> check, string what)
        {
            // The image lives in native memory and needs no open window; the finally block frees
            // it even when the assertion throws.
            var image = Raylib.LoadImage(Path.Combine(shots, file));
            try
            {
                var c = Raylib.GetImageColor(image, 40, 40);
                Assert.True(check(c), $"{what}: {c.R},{c.G},{c.B}");
            }
            finally { Raylib.UnloadImage(image); }
        }
    }
}
