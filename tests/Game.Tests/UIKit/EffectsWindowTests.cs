using Content.Scenes;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using Game.UIKit.QPSheen;
using Raylib = Raylib_cs.Raylib;

namespace Game.Tests.UIKit;

public class EffectsWindowTests
{
    [SkippableFact]
    public void TheShowcaseAnimatesItsButtonsCounterAndSheenInTheWindow()
    {
        Skip.If(Environment.GetEnvironmentVariable("DISPLAY") is null or "", "no display (DISPLAY unset): the window test runs under xvfb-run");
        var dir = Path.Combine(Path.GetTempPath(), "kz-effects-window-" + Guid.NewGuid().ToString("N"));
        var shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
        string pressed = Path.Combine(shots, "effects-pressed.png"), later = Path.Combine(shots, "effects-later.png");
        try
        {
            float pressedScale, sheenAtFirst, sheenLater;
            int countAtFirst, countLater;
            using (var host = new WindowHost("effects", 1280, 720, dir))
            {
                Content.ContentCatalog.Register(Game.Core.Composition.GameSettings.Unattended());
                host.Boot(EffectsShowcaseScene.Name);
                host.Run(45);
                var button = SceneObject.Find("PlayButton")!;
                var counter = SceneObject.FindFirstOfType<ShowcaseCounter>()!;
                var sheen = SceneObject.FindFirstOfType<SheenEffect>()!;
                ExecuteEvents.Execute(button, new PointerEventData(EventSystem.Current), ExecuteEvents.PointerDownHandler);
                host.Run(15);
                pressedScale = button.Transform.LocalScale.X;
                sheenAtFirst = sheen.SheenAnimationValue;
                countAtFirst = counter.Value;
                host.ScreenshotPath = pressed;
                host.Run(1);
                ExecuteEvents.Execute(button, new PointerEventData(EventSystem.Current), ExecuteEvents.PointerUpHandler);
                host.Run(40);
                sheenLater = sheen.SheenAnimationValue;
                countLater = counter.Value;
                host.ScreenshotPath = later;
                host.Run(1);
                Assert.Equal(1f, button.Transform.LocalScale.X, 3);
                Assert.Equal(1f, SceneObject.Find("ShopButtonSlot")!.Transform.LocalScale.X, 3);
            }
            Assert.InRange(pressedScale, 0.85f, 0.87f);
            Assert.True(countLater > countAtFirst && countAtFirst > 0, $"count {countAtFirst} then {countLater}");
            Assert.NotEqual(sheenAtFirst, sheenLater);
            Assert.True(BadgeDiffers(pressed, later), "the sheen moved over the badge between the two frames");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>Whether the pack badge's pixels (right half, lower third) changed between two screenshots.</summary>
    private static bool BadgeDiffers(string a, string b)
    {
        var ia = Raylib.LoadImage(a);
        var ib = Raylib.LoadImage(b);
        try
        {
            int changed = 0;
            for (int y = 430; y < 590; y += 2)
                for (int x = 750; x < 1090; x += 2)
                {
                    var ca = Raylib.GetImageColor(ia, x, y);
                    var cb = Raylib.GetImageColor(ib, x, y);
                    if (Math.Abs(ca.R - cb.R) + Math.Abs(ca.G - cb.G) + Math.Abs(ca.B - cb.B) > 60) changed++;
                }
            return changed > 200;
        }
        finally
        {
            Raylib.UnloadImage(ia);
            Raylib.UnloadImage(ib);
        }
    }
}
